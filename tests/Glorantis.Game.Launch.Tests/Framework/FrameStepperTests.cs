using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Framework
{
    public sealed class FrameStepperTests
    {
        /// <summary>
        /// A wait whose condition presses a button succeeds once: asked twice in a frame while a reply is awaited, the
        /// second ask (the button gone) would undo the first one's success and the wait would run out.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void UntilAsksItsConditionOncePerFrameAndKeepsASuccess(bool transferOnItsWay)
        {
            using var frames = new FrameStepper();
            int asks = 0, askedInFrame = -1;
            int Frame() => (int)Math.Round(frames.Clock.Seconds / FrameStepper.FrameSeconds);
            if (transferOnItsWay) Transfers.Begin();
            try
            {
                bool pressed = false;
                frames.Until("the one press", () =>
                {
                    Assert.NotEqual(askedInFrame, Frame());
                    askedInFrame = Frame();
                    asks++;
                    if (Frame() < 3 || pressed) return false;
                    pressed = true;
                    return true;
                }, realSeconds: 2);
                Assert.Equal(4, asks);
            }
            finally
            {
                if (transferOnItsWay) Transfers.End();
            }
        }
    }
}
