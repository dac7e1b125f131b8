/*
 * Checks the quiz screen and its two second-chance screens by handing the controllers prepared
 * replies, then sampling pixels, texts and active flags. Each test builds its own QuizScene, which
 * wires the ladder, the rules and the quiz parts while the systems object is inactive.
 * ShowQuestion puts a live question up, and a further call to nextQuestionReturned delivers a
 * verdict on it. Animations advance through Run, so a shot must follow enough simulated seconds
 * for the state it inspects. Many pixel blocks are fixed coordinates and have to move along with
 * the layout.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The quiz screen drawn by the real renderer: a live question, a wrong verdict, and the second chance.</summary>
public class QuizRenderTests
{
    private sealed class QuizScene : ScreenRig
    {
        public QuizScene()
        {
            // A new in-memory store keeps preferences saved by an earlier test from changing what
            // the quiz shows.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            var systems = new GameObject("Systems");
            // The systems object stays inactive until the rules are filled in and QuizBuilder has
            // wired its parts, so activating it later wakes components whose references are
            // already set.
            systems.SetActive(false);
            systems.AddComponent<LadderAssets>();
            // Kept as a property because the tests pass the controllers the same ladder object
            // that the rules hold.
            Ladder = MakeLadder();
            systems.AddComponent<GameRules>().rules = new GameRulesResponse
            {
                secondsToAnswerQuiz = 20,
                laddersV2 = [Ladder],
                lifelines = [new RulesLifeline { name = "50:50" }, new RulesLifeline { name = "AskTheNation" }],
                hotSeat = new HotSeat { timerSeconds = 15, ladder = new HotSeatLadder { levels = HotLevels() } },
            };
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Parts = QuizBuilder.Build(canvas, systems);
            systems.SetActive(true);
            Run(0.1f);
        }

        public RulesLadder_v2 Ladder { get; }
        public QuizParts Parts { get; }
        public QuizController Quiz => Parts.Quiz;

        /// <summary>
        /// Builds fifteen levels whose diamonds are ten times the step: level 4 gives 25 * 10 =
        /// 250. Levels 5, 10 and 15 are milestones. Level 4 alone carries extra prizes, 3 tickets
        /// and box level 2; the others get 0 tickets and a box level of -1. The prize test depends
        /// on that one level.
        /// </summary>
        private static RulesLadder_v2 MakeLadder()
        {
            var ladder = new RulesLadder_v2 { id = "gold", title = "GOLD", levels = new List<RulesLevel_v2>() };
            int[] steps = [5, 10, 15, 25, 40, 60, 80, 100, 125, 150, 200, 250, 300, 400, 500];
            for (int n = 1; n <= 15; n++)
                ladder.levels.Add(new RulesLevel_v2
                {
                    number = n, diamonds = steps[n - 1] * 10, isMilestone = n % 5 == 0,
                    prizes = new LevelPrizes_v2 { tickets = new TicketPrize { amount = n == 4 ? 3 : 0, draw = "gold" }, boxlevel = n == 4 ? 2 : -1 },
                });
            return ladder;
        }

        /// <summary>
        /// Ten levels, of which 4 and 8 carry as many tickets as their number; the rest have null
        /// prizes, so the hot seat's ladder is also drawn with levels that have none.
        /// </summary>
        private static List<HotSeatLevelRules> HotLevels()
        {
            var levels = new List<HotSeatLevelRules>();
            for (int n = 1; n <= 10; n++)
                levels.Add(new HotSeatLevelRules { number = n, prizes = n % 4 == 0 ? new HotSeatPrize { tickets = n } : null });
            return levels;
        }

        /// <summary>Enters the quiz at a level with a question on screen, as the server's reply would.</summary>
        public void ShowQuestion(int index)
        {
            // The ladder and the index are set before the lobby fades and the quiz enters, and the
            // question arrives last. The index counts from zero, so 3 means level 4 and the header
            // reads QUESTION 4.
            Quiz.currentLadderObj = Ladder;
            Quiz._currentQuestionIndex = index;
            Quiz.OnLobbyFadeoutStart();
            Quiz.AnimateToQuiz(Ladder);
            // The answers are split in this order: Mars becomes answers[0] and Jupiter answers[1],
            // which the verdict tests use to pick a wrong or a right plate.
            Quiz.nextQuestionReturned(null, new NextQuestionResponse
            {
                nextQuestion = new Question
                {
                    QuestionText = "Which planet is known for the great storm that has raged for centuries?",
                    Answers = "Mars;Jupiter;Venus;Mercury", questionIndex = index,
                },
                lifelines = [new LifelineInfo { id = "50:50", amount = 2 }, new LifelineInfo { id = "AskTheNation", amount = 0 },
                    new LifelineInfo { id = "ExtraTime", amount = 1 }, new LifelineInfo { id = "Switch", amount = 0 }],
            });
            // Five simulated seconds carry the entry through to the point where canAnswer is true.
            Run(5f);
        }
    }

    [Fact]
    public void AQuestionShowsItsHeaderCountdownAnswersAndLifelines()
    {
        using var rig = new QuizScene();
        rig.ShowQuestion(3);
        Assert.True(rig.Quiz.canAnswer);
        // Together with ShowQuestion's 5 seconds, at most 8 of the 20 allowed have gone, so the
        // question is still open in the shot.
        Run(rig, 3f);
        var img = rig.Shot("quiz-question");
        // The countdown ring is yellow-to-red and the four answer plates fill the lower half.
        Assert.True(ScreenShots.Brightness(img, 40, 540, 460, 250) > 25);
        Assert.True(Pixels.Count(img, 20, 150, 500, 60, Pixels.IsGold) > 50, "the header's gold edge and number");
        Assert.Equal("QUESTION 4", rig.Quiz.questionNumberText.text);
    }

    [Fact]
    public void AQuestionDrawnFromLayersLooksAsItDoesDrawnDirectly()
    {
        using var rig = new QuizScene();
        rig.ShowQuestion(3);
        Run(rig, 3f);
        var (layered, direct, layers) = rig.ShotThroughLayers("quiz-question-layers");
        // Guards the comparison below: with nothing held in layers, the two pictures would match
        // without testing layering at all.
        Assert.True(layers > 0, "nothing of the question was held in layers");
        // Layers keep 8-bit premultiplied colour, so translucent shapes stacked in one round a little differently.
        Assert.True(Pixels.LargestDifference(layered, direct) <= 6, "the layers differ from direct drawing: " + Pixels.Differences(layered, direct, 6));
    }

    [Fact]
    public void AWrongVerdictColoursTheChosenAndTheRightAnswer()
    {
        using var rig = new QuizScene();
        rig.ShowQuestion(3);
        rig.Quiz.askTheNation([new AnswerPercentage { answer = "Jupiter", percentage = 64 }, new AnswerPercentage { answer = "Mars", percentage = 20 },
            new AnswerPercentage { answer = "Venus", percentage = 10 }, new AnswerPercentage { answer = "Mercury", percentage = 6 }]);
        Run(rig, 1.5f);
        // As a press leaves it, without the server.
        rig.Quiz.canAnswer = false;
        rig.Quiz.timer.stopTimer();
        // Mars is chosen while the reply names Jupiter, so a single verdict must colour two
        // different plates, the first red and the second green.
        rig.Quiz.selectedAnswer = rig.Quiz.answers[0];
        rig.Quiz.nextQuestionReturned(null, new NextQuestionResponse { correctAnswer = "Jupiter", correct = false, lifelines = rig.Quiz.lifelines });
        Run(rig, 0.6f);
        var img = rig.Shot("quiz-wrong");
        // The sampled strip is 40 pixels high, from 20 above AnswerTop to 20 below it; adding
        // AnswerStep moves it to the next answer's plate.
        int y0 = (int)QuizBuilder.AnswerTop - 20;
        Assert.True(Pixels.Count(img, 60, y0, 420, 40, p => p.r > 180 && p.g < 110 && p.b < 120) > 500, "the chosen answer red");
        Assert.True(Pixels.Count(img, 60, y0 + (int)QuizBuilder.AnswerStep, 420, 40, p => p.g > 150 && p.r < 120) > 500, "the right answer green");
        // The banner hides the countdown it sits on: no ring above or below it, no bar end beside it.
        Assert.True(Pixels.Count(img, 190, 226, 160, 12, Pixels.IsGold) < 10, "the ring shows above the banner");
        Assert.True(Pixels.Count(img, 190, 326, 160, 12, Pixels.IsGold) < 10, "the ring shows below the banner");
        Assert.True(Pixels.Count(img, 24, 270, 30, 24, Pixels.IsGold) < 10, "a bar shows beside the banner");
    }

    [Fact]
    public void TheSecondChanceShowsTheClimbAndTheFailedQuestion()
    {
        using var rig = new QuizScene();
        // The failed question is passed as a zero-based index, so 6 is shown as question 7.
        rig.Parts.SecondChance.TriggerAnimateIn(rig.Ladder, 6);
        Run(rig, 2.5f);
        var img = rig.Shot("quiz-second-chance");
        Assert.Equal("7", rig.Parts.SecondChance._questionText.text);
        Assert.True(rig.Parts.SecondChanceScreen.Find("Collect/WalkAway")!.activeSelf);
        Assert.True(Pixels.Count(img, 60, 40, 420, 50, Pixels.IsGold) > 200, "the gold title");
        // A milestone not yet reached (level 10) reads as well as the plain level under it (level 9).
        int milestone = Strokes(img, 230, 310, 80, 20), plain = Strokes(img, 230, 341, 80, 20);
        // Must be checked first: if both amounts were missing, the ratio test below would pass
        // with 0 >= 0.
        Assert.True(plain > 40, "level 9's amount is missing");
        Assert.True(milestone * 2 >= plain, $"level 10's amount is too dim to read ({milestone} stroke pixels against {plain})");
    }

    /// <summary>Pixels that stand out from their region's mean brightness: the strokes of its text.</summary>
    private static int Strokes(RgbaImage img, int x0, int y0, int w, int h)
    {
        // Measuring against the region's own mean lets a milestone and a plain level be compared
        // although their backgrounds differ. With a mean of 60, a pixel averaging 85 counts and
        // one averaging 75 does not.
        double mean = ScreenShots.Brightness(img, x0, y0, w, h);
        return Pixels.Count(img, x0, y0, w, h, p => Math.Abs((p.r + p.g + p.b) / 3.0 - mean) > 20);
    }

    [Fact]
    public void ARightAnswerOnAPrizeLevelLightsItsPrizes()
    {
        using var rig = new QuizScene();
        rig.ShowQuestion(3);
        rig.Quiz.canAnswer = false;
        rig.Quiz.timer.stopTimer();
        // The second answer is Jupiter, the one the reply confirms, so the green strip is looked
        // for one AnswerStep below the first plate.
        rig.Quiz.selectedAnswer = rig.Quiz.answers[1];
        rig.Quiz.nextQuestionReturned(null, new NextQuestionResponse
        {
            correctAnswer = "Jupiter", correct = true, lifelines = rig.Quiz.lifelines,
            nextQuestion = new Question { QuestionText = "Next?", Answers = "a;b;c;d", questionIndex = 4 },
        });
        // At 1.1 seconds the prize highlight is still showing, though the index has already moved
        // on to 4.
        Run(rig, 1.1f);
        var img = rig.Shot("quiz-right");
        // Index 3 is level 4, the ladder's one level with tickets and a box; on another level
        // there would be no extra prizes to light.
        Assert.True(rig.Quiz.header.diamondsCG.alpha < 0.5f, "the diamonds dim so the tickets and box stand out");
        Assert.Equal(1f, rig.Quiz.header._ticketText.color.a);
        int y0 = (int)(QuizBuilder.AnswerTop + QuizBuilder.AnswerStep) - 20;
        Assert.True(Pixels.Count(img, 60, y0, 420, 40, p => p.g > 150 && p.r < 120) > 500, "the chosen answer green");
        Assert.Equal(4, rig.Quiz._currentQuestionIndex);
    }

    [Fact]
    public void TheHotSeatsSecondChanceShowsItsOwnLadder()
    {
        using var rig = new QuizScene();
        // Takes no ladder argument; the ten rows expected below match the hot seat levels in the
        // rules. Index 5 reads as question 6.
        rig.Parts.HotSeatSecondChance.TriggerAnimateInHotSeat(5);
        Run(rig, 2.5f);
        rig.Shot("quiz-second-chance-hotseat");
        Assert.True(rig.Parts.HotSeatSecondChanceScreen.activeSelf);
        Assert.False(rig.Parts.SecondChanceScreen.activeSelf);
        Assert.Equal("6", rig.Parts.HotSeatSecondChance._questionText.text);
        Assert.Equal(10, rig.Parts.HotSeatSecondChanceScreen.Find("Progress/Levels")!.childCount);
    }

    private static void Run(QuizScene rig, float seconds) => rig.Run(seconds);
}
