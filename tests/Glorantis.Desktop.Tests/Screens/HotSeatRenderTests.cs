/*
 * Plays the hot seat panel without a server, handing the controller the replies it would receive
 * and advancing time between shots. HotSeatScene sets up rules, controller and panel; its Start
 * method delivers the reply that begins a game. One test stays on the main screen, one follows the
 * reel to the ladder, and one jumps straight to a question and its verdict. The run times have to
 * cover the panel's own animations, so changing those can break the checks.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The hot seat panel's screens drawn by the real renderer: main, the reel turning and landed, the ladder, a question.</summary>
public class HotSeatRenderTests
{
    private sealed class HotSeatScene : ScreenRig
    {
        public HotSeatScene()
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            systems.AddComponent<LadderAssets>();
            var levels = new List<HotSeatLevelRules>();
            // Levels 3, 6 and 9 carry 1, 2 and 3 tickets; the others have a null prize, so the
            // ladder is also built from levels without one.
            for (int n = 1; n <= 10; n++) levels.Add(new HotSeatLevelRules { number = n, prizes = n % 3 == 0 ? new HotSeatPrize { tickets = n / 3 } : null });
            systems.AddComponent<GameRules>().rules = new GameRulesResponse
            {
                hotSeat = new HotSeat { cost = 50, timerSeconds = 15, ladder = new HotSeatLadder { levels = levels } },
            };
            Hot = systems.AddComponent<HotSeatController>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Root = HotSeatBuilder.Build(canvas, Hot);
            systems.SetActive(true);
            Root.SetActive(true);
            Hot.availability = new HotSeatResponse { canPlay = true, highestPrize = 10000 };
            Run(0.1f);
        }

        public HotSeatController Hot { get; }
        public GameObject Root { get; }

        /// <summary>
        /// The jackpot passed in should be one of the listed prizes, as the tests' 2500 and 1000
        /// are, for the reel to have it to land on.
        /// </summary>
        public void Start(float jackpot) => Hot.OnStartReturned(null, new HotSeatResponse
        {
            diamonds = 450, jackpot = jackpot, prizes = [100, 250, 500, 1000, 2500, 5000, 10000],
            nextQuestion = new Question { QuestionText = "Which gas do plants take in from the air to make their food?", Answers = "Oxygen;Carbon dioxide;Nitrogen;Helium" },
        });
    }

    [Fact]
    public void TheMainScreenShowsTheJackpotAndTheCostOnAPlayDimmedWithoutTheDiamonds()
    {
        using var rig = new HotSeatScene();
        rig.Hot.showHotSeat();
        rig.Run(1f);
        var img = rig.Shot("hotseat-main");
        Assert.Equal("10,000!", rig.Hot.jackpotText.text);
        Assert.Equal("50", rig.Hot.playCostText.text);
        Assert.True(Pixels.Count(img, 150, 520, 340, 80, Pixels.IsGold) > 400, "the jackpot's amount");
        // canPlay is true and the scene has handed out no diamonds, so it is the cost of 50 that
        // should keep the button off.
        Assert.False(rig.Hot.playButton.interactable);
    }

    [Fact]
    public void TheReelTurnsAndLandsTheJackpotInTheCentreThenTheLadderFollows()
    {
        using var rig = new HotSeatScene();
        rig.Start(2500);
        rig.Run(1.6f);
        rig.Shot("hotseat-reel-turning");
        rig.Run(1.5f);
        // Pressed 3.1 seconds after the start, with the reel already turning; the 6 seconds that
        // follow let it come to rest before the shot.
        rig.Hot.spinButtonPressed();
        rig.Run(6f);
        var landed = rig.Shot("hotseat-reel-landed");
        Assert.Equal("2,500", rig.Hot.reel.centreText);
        Assert.True(Pixels.Count(landed, 170, 400, 240, 80, Pixels.IsGold) > 300, "the landed value in the centre");

        rig.Run(4f);
        Assert.True(rig.Hot.ladderScreen.activeSelf);
        var ladder = rig.Shot("hotseat-ladder");
        // Ten levels give nine rows because the top one is shown apart, in topLevelPrize.
        Assert.Equal(9, rig.Hot.levelContainer.childCount);
        Assert.Equal("2,500", rig.Hot.topLevelPrize.text);
        Assert.True(Pixels.Count(ladder, 300, 130, 200, 60, Pixels.IsGold) > 150, "the jackpot on the top level");
    }

    [Fact]
    public void AQuestionShowsTheCountdownAndFourAnswersThenTheVerdict()
    {
        using var rig = new HotSeatScene();
        rig.Start(1000);
        // Set before the ladder and question are shown, since the question's number is read from
        // it.
        rig.Hot.currentLevel = 4;
        rig.Hot.setLadderUI();
        rig.Hot.showQuestion();
        rig.Run(2f);
        var img = rig.Shot("hotseat-quiz");
        Assert.Equal("Question 4", rig.Hot.questionNumber.text);
        Assert.True(ScreenShots.Brightness(img, 40, 540, 460, 250) > 25, "the answers");

        // As a press of the first answer leaves it, without the server.
        rig.Hot.canAnswer = false;
        rig.Hot.timer.stopTimer();
        // The reply below says only what was right, so the controller must already know which
        // answer was picked. The first, "Oxygen", is wrong and "Carbon dioxide" is the second.
        rig.Hot.selectedAnswer = rig.Hot.answers[0];
        rig.Hot.checkAnswer(new HotSeatResponse { correct = false, correctAnswer = "Carbon dioxide" });
        rig.Run(0.5f);
        var verdict = rig.Shot("hotseat-quiz-wrong");
        // Starts a band 40 high that reaches 20 either side of AnswerTop; adding AnswerStep moves
        // it to the second answer.
        int y0 = (int)QuizBuilder.AnswerTop - 20;
        Assert.True(Pixels.Count(verdict, 60, y0, 420, 40, p => p.r > 180 && p.g < 110 && p.b < 120) > 500, "the chosen answer red");
        Assert.True(Pixels.Count(verdict, 60, y0 + (int)QuizBuilder.AnswerStep, 420, 40, p => p.g > 150 && p.r < 120) > 500, "the right answer green");
    }
}
