using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>The countdown holds while the game is paused beneath another screen and runs on after it.</summary>
    public sealed class TimerPauseTests
    {
        [Fact]
        public void TheCountdownHoldsThroughAPauseAndRunsOnAfterIt()
        {
            using var game = new FrameStepper();
            var go = new GameObject("Timer");
            var timer = go.AddComponent<Timer>();
            timer.circleBar = new GameObject("Ring", go).AddComponent<Image>();
            game.Step();
            timer.startTimer();
            game.Step(60 * 3 + 5);
            Assert.Equal(17, timer.secondsRemaining);
            float fill = timer.circleBar.fillAmount;

            game.Scene.SetApplicationPause(true);
            game.Step(60 * 10);
            Assert.Equal(17, timer.secondsRemaining);
            Assert.Equal(fill, timer.circleBar.fillAmount, 3);

            game.Scene.SetApplicationPause(false);
            game.Step(60 + 5);
            Assert.Equal(16, timer.secondsRemaining);
            Assert.True(timer.circleBar.fillAmount < fill);
        }

        [Fact]
        public void ACountdownStoppedDuringThePauseStaysStopped()
        {
            using var game = new FrameStepper();
            var timer = new GameObject("Timer").AddComponent<Timer>();
            game.Step();
            timer.startTimer();
            game.Step(60 * 2 + 5);
            game.Scene.SetApplicationPause(true);
            timer.stopTimer();
            game.Scene.SetApplicationPause(false);
            game.Step(60 * 3);
            Assert.False(timer.active);
            Assert.Equal(18, timer.secondsRemaining);
        }
    }
}
