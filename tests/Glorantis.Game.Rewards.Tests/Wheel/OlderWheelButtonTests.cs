/*
 * Checks one wheel button scenario per data row: it builds the button's objects by hand, sets the
 * static next-win values, passes in a wallet reply and compares state, texts and visibility. For a
 * running countdown it also steps past the end and expects the button to become ready without
 * another reply.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Wheel
{
    /// <summary>The older wheel button, which nothing feeds: its states from a wallet reply and the end of its countdown.</summary>
    public sealed class OlderWheelButtonTests
    {
        [Theory]
        [InlineData(0, -60, "Disabled", false, false)]
        [InlineData(25, -60, "Ready", true, false)]
        [InlineData(25, 3600, "CoolingDown", false, true)]
        public void AWalletReplySetsTheButtonsState(int nextWin, int readyInSeconds, string state, bool ready, bool timer)
        {
            using var frames = new FrameStepper();
            var go = new GameObject("Button");
            var c = go.AddComponent<JackpotWheelController>();
            c._openJackpotBtnContainer = go.transform;
            c._openJackpotBtn = new GameObject("Open", go).AddComponent<Button>();
            c._jackpotStateText = new GameObject("State", go).AddComponent<Text>();
            c._timerGO = new GameObject("Timer", go);
            c._timerText = c._timerGO.AddComponent<Text>();
            c._readyGO = new GameObject("Ready", go);
            c._activeBackground = new GameObject("Active", go);
            frames.Step();
            var now = new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);
            JackpotWheelController.NextWin = nextWin;
            // Both statics are set before the reply, since OnWalletReturned is given only the
            // time; -60 puts the win a minute in the past, 3600 an hour ahead.
            JackpotWheelController.NextWinTime = now.AddSeconds(readyInSeconds);
            c.OnWalletReturned(now);
            frames.Step();

            Assert.Equal(state, c.state.ToString());
            Assert.Equal(state != "Disabled", go.activeSelf);
            Assert.Equal(ready, c._openJackpotBtn.interactable);
            Assert.Equal(ready ? "READY NOW!" : "READY IN", c._jackpotStateText.text);
            Assert.Equal(timer, c._timerGO.activeSelf);
            if (timer)
            {
                Assert.Matches(@"^00:59:[0-9]{2}$", c._timerText.text);
                // At 1/60 s a frame, 60 * 3610 frames advance the clock by 3610 s, ten more than
                // the 3600 s countdown.
                frames.Step(60 * 3610);
                Assert.Equal(JackpotWheelController.JackpotState.Ready, c.state);
                Assert.Equal("", c._timerText.text);
            }
        }
    }
}
