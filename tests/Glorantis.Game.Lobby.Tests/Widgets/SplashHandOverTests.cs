using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Widgets
{
    /// <summary>The splash's hand-over to the loading screen waits for the advert service, but not for ever.</summary>
    public sealed class SplashHandOverTests
    {
        [Theory]
        [InlineData(true, 1.9f)]   // 1 s, the 0.5 s glide, the 0.3 s fade
        [InlineData(false, 6.9f)]  // the same and at most 5 s of waiting
        public void TheSplashHidesOnceTheAdvertsHaveStartedOrTheWaitRunsOut(bool advertsStart, float hiddenBy)
        {
            using var frames = new FrameStepper();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            var disclaimers = Ui.Group(Ui.Node(canvas, "Disclaimers"));
            var splash = Ui.Node(canvas, "Splash");
            splash.SetActive(false);
            Ui.Group(splash);
            var hand = splash.AddComponent<initialAnimation>();
            hand.loadingDisclaimers = disclaimers;
            hand.advertsReady = () => advertsStart;
            splash.SetActive(true);

            frames.Step((int)((hiddenBy - 0.2f) * 60));
            Assert.True(splash.activeSelf);
            Assert.Equal(0f, disclaimers.alpha);
            frames.Step(12);
            Assert.False(splash.activeSelf);
            frames.Step(60);
            Assert.Equal(1f, disclaimers.alpha);
        }
    }
}
