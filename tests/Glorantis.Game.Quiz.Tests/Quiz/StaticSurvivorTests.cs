using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>A scene can be torn down and built again in one process: nothing of a disposed game may stay reachable from a static.</summary>
    public sealed class StaticSurvivorTests
    {
        [Fact]
        public async Task AGamePlayedAndDisposedLeavesNoSingletonOrListenerInAStatic()
        {
            var rig = await QuizRig.StartAsync();
            try
            {
                rig.PlayBronze();
                rig.AnswerRight();
                rig.WaitForQuestion();
                rig.Answer(rig.WrongAnswerButton());
                rig.Until("the verdict", () => rig.Named("Question_Incorrect").Count > 0);
                rig.Step(600);
            }
            finally { await rig.DisposeAsync(); }

            var survivors = StaticSurvivors.In(typeof(GameStatics).Assembly)
                .Concat(StaticSurvivors.In(typeof(Scene).Assembly, staticListenersAllowed: true)).ToList();
            Assert.True(survivors.Count == 0, "Still reachable after the game was disposed:\n  " + string.Join("\n  ", survivors));
        }

        // The check above is only as good as what it can see.
        [Fact]
        public void TheScanNamesASingletonAndAListenerLeftBehindButNotTheEmptyHandler()
        {
            var finished = new List<FinishQuizResponse>();
            using (var frames = new FrameStepper())
            {
                new GameObject("Ads").AddComponent<AdController>();
                QuizController.OnQuizFinished += finished.Add;
                Action<Halvo.RandomNumbersEvent> onNumbers = e => finished.Clear();
                Halvo.EventCallbacks.Event<Halvo.RandomNumbersEvent>.RegisterListener(onNumbers);
                var live = StaticSurvivors.In(typeof(GameStatics).Assembly);
                Assert.Contains(live, s => s.StartsWith("Glorantis.AdController.instance: holds AdController on 'Ads'", StringComparison.Ordinal));
                Assert.Contains(live, s => s.StartsWith("Glorantis.QuizController.OnQuizFinished: event keeps List`1.Add", StringComparison.Ordinal));
                Assert.Contains(live, s => s.StartsWith("Halvo.EventCallbacks+Event<RandomNumbersEvent>.Listeners: collection holds StaticSurvivorTests.", StringComparison.Ordinal));
                Assert.DoesNotContain(live, s => s.StartsWith("Glorantis.GameController.OnLadderReady", StringComparison.Ordinal));
                // No quiz controller was built to reset it on teardown.
                QuizController.OnQuizFinished -= finished.Add;
            }
            Assert.Empty(StaticSurvivors.In(typeof(GameStatics).Assembly));
        }
    }
}
