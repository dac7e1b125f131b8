/*
 * Presses each lifeline on a live question and checks its effect, the stock left, and whether an
 * advert was needed. StartWithStock sets the server's stock and opens the quiz, Press clicks the
 * button, UntilUsed waits for the use to be logged, and AssertUsed checks that log entry. The
 * tests then look at what the particular lifeline did to the answers, the timer or the question.
 * The last test closes the advert without a reward, so no use may be logged.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>Each lifeline pressed through its button on a live question, from stock or after a rewarded advert.</summary>
    public sealed class LifelineTests
    {
        /// <summary>
        /// Brings all four lifelines to exactly the given stock before the quiz opens.
        /// Lifelines.Add takes a difference, so a player holding 3 who should have 1 gets -2.
        /// </summary>
        private static async Task<QuizRig> StartWithStock(int stock)
        {
            var rig = await QuizRig.StartAsync();
            foreach (var id in new[] { "50:50", "AskTheNation", "ExtraTime", "Switch" })
                rig.Game.Backend.Store.InTransaction(db => { Lifelines.Add(db, Halvo.Account.UID, id, stock - HeldOf(db, id)); return 0; });
            rig.PlayBronze();
            return rig;
        }

        /// <summary>
        /// A lifeline missing from the stock list counts as 0, so the full amount is then added.
        /// </summary>
        private static int HeldOf(Glorantis.Backend.Data.Db db, string id)
        {
            foreach (var e in Lifelines.Stock(db, Halvo.Account.UID)) if (e.id == id) return e.amount;
            return 0;
        }

        /// <summary>
        /// The countdown must already stand still when the click returns, so that waiting for the
        /// server or an advert costs the player no time.
        /// </summary>
        private static void Press(QuizRig rig, string id)
        {
            Assert.True(rig.Click(rig.Game.Find(QuizRig.Screen + "Lifelines/Lifeline " + id)), "lifeline " + id + " not pressed");
            Assert.False(rig.Quiz.timer.active);
        }

        /// <summary>
        /// Ends on an error too; AssertUsed looks at the errors first and so reports it instead of
        /// a timeout.
        /// </summary>
        private static void UntilUsed(QuizRig rig, string id) =>
            rig.Until(id + " used", () => rig.Errors.Count > 0 || rig.Named("Lifeline_Used").Count > 0);

        /// <summary>
        /// Requires a single logged use, with the stock left in numberInfo2. The rewarded advert
        /// must have been shown once on the advert route and not at all when stock paid.
        /// </summary>
        private static void AssertUsed(QuizRig rig, string id, bool viaAdvert, int left)
        {
            Assert.Empty(rig.Errors);
            var used = Assert.Single(rig.Named("Lifeline_Used"));
            Assert.Equal(id, used.eventDescription3);
            Assert.Equal("Question", used.location);
            Assert.Equal(left, used.numberInfo2);
            Assert.Equal(viaAdvert ? 1 : 0, rig.Rewarded.shown);
        }

        [Theory]
        [InlineData(2, false)]
        [InlineData(0, true)]
        public async Task FiftyFiftyDimsTwoWrongAnswersWhichStayPressable(int stock, bool viaAdvert)
        {
            await using var rig = await StartWithStock(stock);
            Press(rig, "50:50");
            UntilUsed(rig, "50:50");
            // From a stock of 2 one is left; from 0 the advert covers the use, and the maximum
            // keeps the expected stock at 0 instead of -1.
            AssertUsed(rig, "50:50", viaAdvert, Math.Max(0, stock - 1));
            // The dimming needs some frames before the alpha values can be read.
            rig.Step(30);
            var right = rig.RightAnswer();
            var dimmed = Array.FindAll(rig.Quiz.answers, a => a.group.alpha < 0.5f);
            Assert.Equal(2, dimmed.Length);
            Assert.All(dimmed, a => Assert.NotEqual(right, a._answer));
            Assert.True(rig.Quiz.timer.active);
            Assert.Same(LadderAssets.instance.getLifelineUsed("50:50"), rig.Quiz.LifelineButton("50:50").bg.sprite);

            // Used once per question; a dimmed answer is still judged like any other.
            Assert.True(rig.Click(rig.Game.Find(QuizRig.Screen + "Lifelines/Lifeline 50:50")));
            rig.Step(5);
            // The second press was taken by the button but logged no further use.
            Assert.Single(rig.Named("Lifeline_Used"));
            // A dimmed answer is a wrong one, so pressing it must bring the incorrect verdict.
            rig.Answer(dimmed[0]);
            rig.Until("the verdict", () => rig.Named("Question_Incorrect").Count > 0);
        }

        [Fact]
        public async Task AskTheNationCountsEachAnswersShareUp()
        {
            await using var rig = await StartWithStock(1);
            Press(rig, "AskTheNation");
            UntilUsed(rig, "AskTheNation");
            AssertUsed(rig, "AskTheNation", false, 0);
            // Lets the count-up finish first, since the shares add up to 100 only at their final
            // values.
            rig.Step(110);
            // Starting at -1 lets even a share of 0 become the best so far; on a tie the earlier
            // answer stays.
            int total = 0, best = -1;
            string bestText = null;
            foreach (var a in rig.Quiz.answers)
            {
                Assert.True(a.percentage.gameObject.activeSelf);
                Assert.Equal(a.percentage.percentage + "%", a.percentage.percentageText.text);
                total += a.percentage.percentage;
                if (a.percentage.percentage > best) { best = a.percentage.percentage; bestText = a._answer; }
            }
            Assert.Equal(100, total);
            Assert.Equal(rig.RightAnswer(), bestText);
            Assert.True(rig.Quiz.timer.active);
        }

        [Theory]
        [InlineData(1, false)]
        [InlineData(0, true)]
        public async Task ExtraTimeAddsTenSeconds(int stock, bool viaAdvert)
        {
            await using var rig = await StartWithStock(stock);
            // 190 frames at 60 a second are a little over three seconds, which keeps the reading
            // of 17 clear of the moment a second changes.
            rig.Step(60 * 3 + 10);
            int before = rig.Quiz.timer.secondsRemaining;
            Assert.Equal(17, before);
            Press(rig, "ExtraTime");
            UntilUsed(rig, "ExtraTime");
            AssertUsed(rig, "ExtraTime", viaAdvert, 0);
            // The clock stood still from the press on, so the result is exactly 17 + 10 = 27, with
            // or without an advert.
            Assert.Equal(before + 10, rig.Quiz.timer.secondsRemaining);
            Assert.Equal("27", rig.Quiz.timer.counter.text);
            Assert.True(rig.Quiz.timer.active);
        }

        [Fact]
        public async Task SwitchShowsAnotherQuestionAtTheSameLevelWithTheSwitchSpent()
        {
            await using var rig = await StartWithStock(1);
            // Moves on to question 2 first, so that a switch which fell back to the first level
            // would be noticed.
            rig.AnswerRight();
            rig.WaitForQuestion();
            string before = rig.Quiz.questionText.text;
            Press(rig, "Switch");
            // The third start is the replacement: question 1, question 2, then the one that takes
            // its place under the same number.
            rig.Until("the replacement question", () => rig.Errors.Count > 0 || rig.Named("Question_Started").Count == 3);
            Assert.Empty(rig.Errors);
            Assert.NotEqual(before, rig.Quiz.questionText.text);
            Assert.Equal("QUESTION 2", rig.Quiz.questionNumberText.text);
            // Finds the button by the answer the server now expects, which shows that screen and
            // server have both moved to the new question.
            Assert.Equal(rig.RightAnswer(), rig.AnswerButton(rig.RightAnswer())._answer);
            var switchButton = rig.Quiz.LifelineButton("Switch");
            Assert.True(switchButton.used);
            Assert.Same(LadderAssets.instance.getLifelineUsed("Switch"), switchButton.bg.sprite);
            Assert.Equal("Switch", Assert.Single(rig.Named("Lifeline_Used")).eventDescription3);
            Assert.Equal(3, rig.Named("Question_Started").Count);
            rig.AnswerRight();
            // Two correct verdicts in all, for question 1 and the replacement; the question
            // switched away gets none.
            rig.Until("the verdict", () => rig.Named("Question_Correct").Count == 2);
        }

        [Fact]
        public async Task AnAdvertClosedWithoutItsRewardResumesTheQuestion()
        {
            await using var rig = await StartWithStock(0);
            rig.Rewarded.pays = false;
            // Holds the advert open until the test closes it, so the state in between can be
            // checked.
            rig.Rewarded.hold = true;
            Press(rig, "ExtraTime");
            Assert.True(rig.Quiz.usingLifeline);
            rig.Rewarded.close();
            rig.Step();
            Assert.False(rig.Quiz.usingLifeline);
            Assert.True(rig.Quiz.timer.active);
            Assert.Empty(rig.Named("Lifeline_Used"));
            // Without the reward the lifeline is not spent, and the question goes on with its
            // countdown running.
            Assert.False(rig.Quiz.LifelineButton("ExtraTime").used);
        }
    }
}
