using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>Ladder play end to end against the local backend: questions, verdicts, continues, time-outs, finishing.</summary>
    public sealed class QuizFlowTests
    {
        [Fact]
        public async Task AWholeLadderWonClimbsEveryLevelAndHandsThePrizesOn()
        {
            await using var rig = await QuizRig.StartAsync();
            long before = WalletController.instance.currency3;
            rig.PlayBronze();
            Assert.Empty(rig.Errors);
            Assert.Equal("QUESTION 1", rig.Quiz.questionNumberText.text);
            Assert.Single(rig.Named("Ladder_Started"));
            int levels = rig.Quiz.currentLadderObj.levels.Count;
            for (int i = 0; i < levels; i++)
            {
                Assert.Equal("QUESTION " + (i + 1), rig.Quiz.questionNumberText.text);
                Assert.Equal(LadderProgressNotch.QuestionState.Current, rig.Quiz.NotchAt(i).state);
                rig.AnswerRight();
                Assert.False(rig.Quiz.canAnswer);
                if (i < levels - 1) rig.WaitForQuestion();
            }
            rig.Until("the finish reply", () => rig.Finished.Count > 0 || rig.Errors.Count > 0, 30);
            Assert.Empty(rig.Errors);
            Assert.Equal(levels, rig.Named("Question_Correct").Count);
            Assert.Equal("Bronze", Assert.Single(rig.Named("Ladder_Completed")).location);
            Assert.Empty(rig.Named("Ladder_Failed"));
            Assert.True(rig.Finished[0].prizes.diamonds > 0);
            Assert.Single(rig.Named("Diamonds_Won"));
            Assert.Null(rig.Quiz.nextQuestion);
            Assert.Equal(0, rig.Named("Diamonds_Won")[0].numberInfo2 - before);

            // Collected, the lobby shows the balance with the ladder's diamonds in it.
            rig.BackToLobby();
            Assert.Empty(rig.Errors);
            Assert.True(WalletController.instance.currency3 >= before + rig.Finished[0].prizes.diamonds);
        }

        [Fact]
        public async Task AWrongAnswerOffersASecondChanceAndAContinueAsksAgainAtTheSameLevel()
        {
            await using var rig = await QuizRig.StartAsync();
            rig.PlayBronze();
            rig.AnswerRight();
            rig.WaitForQuestion();
            var wrong = rig.WrongAnswerButton();
            var right = rig.AnswerButton(rig.RightAnswer());
            rig.Answer(wrong);
            rig.Until("the verdict", () => rig.Named("Question_Incorrect").Count > 0);
            var incorrect = rig.Named("Question_Incorrect")[0];
            Assert.Equal("Wrong", incorrect.eventDescription3);
            Assert.True(string.IsNullOrEmpty(incorrect.location));
            Assert.Same(QuizArt.AnswerWrong, wrong.bg.sprite);
            Assert.Same(QuizArt.AnswerCorrect, right.bg.sprite);
            Assert.Equal(LadderProgressNotch.QuestionState.Wrong, rig.Quiz.NotchAt(1).state);
            Assert.False(rig.Quiz.isNextQuestionLoaded());

            rig.Until("the second chance", () => rig.SecondChance.isShown);
            Assert.Equal(new[] { 1 }, rig.SecondChances);
            Assert.False(rig.Game.IsShown("Canvas/Screens/Quiz/Content"));
            rig.Step(120);
            Assert.Equal("2", rig.SecondChance._questionText.text);
            Assert.True(rig.Game.IsShown("Canvas/Screens/SecondChance/Collect/NoThanks"));
            Assert.True(rig.Click(rig.Game.Find("Canvas/Screens/SecondChance/Continue")));
            Assert.Equal(1, rig.Rewarded.shown);
            Assert.False(rig.SecondChance.isShown);
            rig.WaitForQuestion();
            Assert.Empty(rig.Errors);
            Assert.Equal("QUESTION 2", rig.Quiz.questionNumberText.text);
            Assert.Equal(LadderProgressNotch.QuestionState.Current, rig.Quiz.NotchAt(1).state);
            Assert.Single(rig.Named("Ad_Finished_Rewarded"));

            // Continues are not limited by the client: a second wrong answer offers the screen again.
            rig.Answer(rig.WrongAnswerButton());
            rig.Until("the second chance again", () => rig.SecondChance.isShown);
            Assert.Equal(new[] { 1, 1 }, rig.SecondChances);
            rig.Step(120);
            Assert.True(rig.Click(rig.Game.Find("Canvas/Screens/SecondChance/Collect")));
            rig.Until("the ladder ends", () => !rig.Quiz.isActive() || rig.Finished.Count > 0 || rig.Errors.Count > 0, 30);
            Assert.Empty(rig.Errors);
            Assert.Equal(2f, Assert.Single(rig.Named("Ladder_Failed")).numberInfo);
        }

        [Fact]
        public async Task ATimeOutSendsTimerEndMarksTheRightAnswerAndRecordsATimeout()
        {
            await using var rig = await QuizRig.StartAsync();
            rig.PlayBronze();
            var right = rig.AnswerButton(rig.RightAnswer());
            Assert.Equal("20", rig.Quiz.timer.counter.text);
            rig.Step(60 * 10 + 5);
            Assert.Equal("10", rig.Quiz.timer.counter.text);
            rig.Step(60 * 10);
            Assert.False(rig.Quiz.canAnswer);
            Assert.True(rig.Game.IsShown(QuizRig.Screen + "Results/TimesUp"));
            Assert.False(rig.Game.IsShown(QuizRig.Screen + "Question"));
            rig.Until("the verdict", () => rig.Named("Question_Incorrect").Count > 0);
            Assert.Equal("Timeout", rig.Named("Question_Incorrect")[0].eventDescription3);
            Assert.Same(QuizArt.AnswerCorrect, right.bg.sprite);
            rig.Until("the second chance", () => rig.SecondChance.isShown);
        }

        [Fact]
        public async Task WalkingAwayDuringAQuestionFinishesTheLadderAtItsNumber()
        {
            await using var rig = await QuizRig.StartAsync();
            rig.PlayBronze();
            rig.AnswerRight();
            rig.WaitForQuestion();
            Assert.True(rig.Game.Click(QuizRig.Screen + "TopBar/WalkAway"));
            Assert.False(rig.Quiz.timer.active);
            Assert.True(rig.Game.Game.Popups.isLoading);
            rig.Until("the ladder ends", () => rig.Named("Ladder_Failed").Count > 0 || rig.Errors.Count > 0, 30);
            Assert.Empty(rig.Errors);
            Assert.Equal(2f, rig.Named("Ladder_Failed")[0].numberInfo);
            Assert.Null(rig.Quiz.nextQuestion);

            // The next ladder starts afresh.
            rig.BackToLobby();
            Assert.Empty(rig.Errors);
            rig.PlayBronze();
            Assert.Empty(rig.Errors);
            Assert.Equal("QUESTION 1", rig.Quiz.questionNumberText.text);
            Assert.Equal(LadderProgressNotch.QuestionState.Current, rig.Quiz.NotchAt(0).state);
            Assert.Equal(LadderProgressNotch.QuestionState.Incomplete, rig.Quiz.NotchAt(1).state);
            Assert.Equal(2, rig.Named("Ladder_Started").Count);
        }

        [Theory]
        [InlineData(false, true)]  // back during a live question: a time-out
        [InlineData(true, false)]  // back while a lifeline's advert shows: the question goes on
        public async Task ResumingFromAPauseTimesOutOnlyALiveQuestion(bool duringAdvert, bool timesOut)
        {
            await using var rig = await QuizRig.StartAsync();
            rig.PlayBronze();
            if (duringAdvert)
            {
                rig.Rewarded.hold = true;
                GameController.instance.setLifelines(rig.Quiz.lifelines = [new LifelineInfo { id = "ExtraTime", amount = 0 }]);
                rig.Quiz.lifelinePressed("ExtraTime");
                Assert.True(rig.Quiz.usingLifeline);
            }
            rig.Game.Scene.SetApplicationPause(true);
            rig.Step();
            rig.Game.Scene.SetApplicationPause(false);
            rig.Step();
            Assert.Equal(timesOut, rig.Game.IsShown(QuizRig.Screen + "Results/TimesUp"));
            Assert.Equal(!timesOut, rig.Quiz.canAnswer);
            if (duringAdvert)
            {
                rig.Rewarded.close();
                rig.Until("the lifeline's effect", () => rig.Quiz.timer.active || rig.Errors.Count > 0);
                Assert.Empty(rig.Errors);
                Assert.Equal("30", rig.Quiz.timer.counter.text);
            }
            else rig.Until("the verdict", () => rig.Named("Question_Incorrect").Count > 0);
        }

        public enum Failure { FirstQuestion, Verdict, Continue, Finish }

        /// <summary>Whichever call fails, the player ends up back in a usable lobby with the error shown.</summary>
        [Theory]
        [InlineData(Failure.FirstQuestion, "startLadderReturned")]
        [InlineData(Failure.Verdict, "nextQuestionReturned")]
        [InlineData(Failure.Continue, "nextQuestionReturned")]
        [InlineData(Failure.Finish, "FinishQuizReturned")]
        public async Task AFailedCallReturnsToTheLobbyWithTheError(Failure failure, string context)
        {
            var next = new QuizRig.Failing(new Glorantis.Backend.Functions.Quiz.NextQuestion());
            var finish = new QuizRig.Failing(new Glorantis.Backend.Functions.Quiz.FinishQuiz());
            await using var rig = await QuizRig.StartAsync(next, finish);
            if (failure == Failure.FirstQuestion)
            {
                next.failNext = 1;
                rig.PressPlay();
            }
            else
            {
                rig.PlayBronze();
                if (failure == Failure.Verdict) next.failNext = 1;
                if (failure == Failure.Finish) finish.failNext = 1;
                if (failure == Failure.Continue)
                {
                    rig.Answer(rig.WrongAnswerButton());
                    rig.Until("the second chance", () => rig.SecondChance.isShown);
                    rig.Step(120);
                    next.failNext = 1;
                    Assert.True(rig.Click(rig.Game.Find("Canvas/Screens/SecondChance/Continue")));
                }
                else if (failure == Failure.Finish) Assert.True(rig.Game.Click(QuizRig.Screen + "TopBar/WalkAway"));
                else rig.AnswerRight();
            }
            rig.Until("the error", () => rig.Errors.Count > 0, 30);
            Assert.StartsWith(context + ": ", rig.Errors[0]);
            rig.Until("back in the lobby", () => !rig.Quiz.isActive() && !rig.Game.Game.Popups.isLoading && GameController.instance.lobbyCG.alpha == 1f, 30);
            Assert.Single(rig.Errors);
            Assert.True(rig.Game.IsShown("Canvas/Screens/Lobby"));
            Assert.Null(rig.Quiz.nextQuestion);
        }
    }
}
