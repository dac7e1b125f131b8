using Glorantis.Backend.Game;
using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>
    /// The house advert played from the quiz takes the screen over: the game beneath is told it lost focus and
    /// was paused, no countdown runs under the card, and what the reward unlocks starts only once it has closed.
    /// </summary>
    public sealed class ModalAdvertTests
    {
        private const string Paused = "pause True", Resumed = "pause False", Unfocused = "focus False", Focused = "focus True";

        /// <summary>Hears the notices every behaviour of the scene is sent.</summary>
        private sealed class Listener : Behaviour
        {
            public readonly List<string> heard = new();
            protected override void OnApplicationPause(bool paused) => heard.Add("pause " + paused);
            protected override void OnApplicationFocus(bool hasFocus) => heard.Add("focus " + hasFocus);
        }

        private static async Task<(QuizRig Rig, Listener Listener)> Start(int lifelineStock = -1)
        {
            var rig = await QuizRig.StartAsync();
            if (lifelineStock >= 0)
            {
                foreach (var id in new[] { "50:50", "AskTheNation", "ExtraTime", "Switch" })
                    rig.Game.Backend.Store.InTransaction(db =>
                    {
                        int held = 0;
                        foreach (var e in Lifelines.Stock(db, Halvo.Account.UID)) if (e.id == id) held = e.amount;
                        Lifelines.Add(db, Halvo.Account.UID, id, lifelineStock - held);
                        return 0;
                    });
            }
            // The house card itself, not the rig's instant advert.
            AdController.instance.rewarded = null;
            rig.Until("a rewarded advert", () => AdController.instance.IsARewardVideoLoaded());
            var listener = new GameObject("Listener").AddComponent<Listener>();
            rig.PlayBronze();
            return (rig, listener);
        }

        private static int Frames(float seconds) => (int)MathF.Ceiling(seconds * 60);

        [Fact]
        public async Task TheContinueAdvertHoldsTheGameAndTheQuestionStartsWithItsFullTimeOnceItCloses()
        {
            var (rig, listener) = await Start();
            await using var _ = rig;
            rig.Answer(rig.WrongAnswerButton());
            rig.Until("the second chance", () => rig.SecondChance.isShown);
            rig.Step(120);
            Assert.True(rig.Click(rig.Game.Find("Canvas/Screens/SecondChance/Continue")));

            var panel = AdvertOverlay.instance.panel;
            Assert.True(panel.isShowing);
            Assert.Equal(new[] { Unfocused, Paused }, listener.heard);
            Assert.True(rig.Game.Scene.IsPaused);

            // Back does nothing before the close button shows, and nothing beneath hears it.
            rig.Step(60);
            rig.Game.Scene.Input.KeyDown(Key.Escape);
            Assert.True(panel.isShowing);
            Assert.True(rig.Quiz.isActive());

            // Watched to the end and left open a while longer: nothing starts behind the card.
            rig.Step(Frames(AdvertSdkSettings.RewardedSeconds + 5f));
            Assert.True(panel.canClose);
            Assert.False(rig.Quiz.canAnswer);
            Assert.False(rig.Quiz.timer.active);
            Assert.Empty(rig.Named("Ad_Finished_Rewarded"));

            rig.Game.Scene.Input.KeyDown(Key.Escape);
            Assert.False(panel.isShowing);
            Assert.Equal(new[] { Unfocused, Paused, Resumed, Focused }, listener.heard);
            Assert.False(rig.Game.Scene.IsPaused);
            Assert.Single(rig.Named("Ad_Finished_Rewarded"));

            rig.WaitForQuestion();
            Assert.Empty(rig.Errors);
            Assert.Equal("QUESTION 1", rig.Quiz.questionNumberText.text);
            Assert.True(rig.Quiz.timer.active);
            Assert.Equal((int)rig.Quiz.timer.totalTime, rig.Quiz.timer.secondsRemaining);
            Assert.Equal(Timer.NumberText((int)rig.Quiz.timer.totalTime), rig.Quiz.timer.counter.text);
        }

        [Fact]
        public async Task ALifelineAdvertStopsTheCountdownAndTheQuestionGoesOnAfterIt()
        {
            var (rig, listener) = await Start(lifelineStock: 0);
            await using var _ = rig;
            rig.Step(Frames(3f));
            int left = rig.Quiz.timer.secondsRemaining;
            Assert.True(rig.Click(rig.Game.Find(QuizRig.Screen + "Lifelines/Lifeline 50:50")));
            Assert.True(AdvertOverlay.instance.panel.isShowing);

            rig.Step(Frames(AdvertSdkSettings.RewardedSeconds + 3f));
            Assert.Equal(left, rig.Quiz.timer.secondsRemaining);
            Assert.Empty(rig.Named("Lifeline_Used"));

            // The game is back before the reward is told, so its return does not count as leaving the question.
            rig.Game.Scene.Input.KeyDown(Key.Escape);
            Assert.Equal(new[] { Unfocused, Paused, Resumed, Focused }, listener.heard);
            rig.Until("the lifeline used", () => rig.Errors.Count > 0 || rig.Named("Lifeline_Used").Count > 0);
            rig.Step(30);
            Assert.Empty(rig.Errors);
            Assert.Empty(rig.Named("Question_Incorrect"));
            Assert.True(rig.Quiz.canAnswer);
            Assert.True(rig.Quiz.timer.active);
            Assert.Equal(2, Array.FindAll(rig.Quiz.answers, a => a.group.alpha < 0.5f).Length);
        }
    }
}
