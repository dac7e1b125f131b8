/*
 * Spins the jackpot wheel to a chosen wedge and compares pictures taken before, during and after
 * the spin. WheelScene builds the screen, activates it, resets the wheel, loads eight wedges and
 * lets it settle. The test then steps the manual clock frame by frame, because the pointer's swing
 * and the moment of landing can only be caught between ticks.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The jackpot wheel drawn by the real renderer: built, mid-spin with the pointer knocked aside, and landed.</summary>
public sealed class WheelRenderTests
{
    private sealed class WheelScene : ScreenRig
    {
        public WheelScene()
        {
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Screen = JackpotWheelBuilder.BuildScreen(canvas);
            Wheel = Screen.GetComponent<JackpotWheel>()!;
            Screen.SetActive(true);
            Wheel.ResetWheel();
            // The order names the eight wedges by sprite, and entries may repeat; each name
            // matches the spriteName of one of the five options.
            Wheel.SetWheel(new JackpotWheelSettings
            {
                order = ["coin1", "coin2", "coin1", "jackpot_max", "coin1", "coin3", "coin2", "jackpot_min"],
                WheelOptions =
                [
                    new WheelOption { type = "num", amount = 10, spriteName = "coin1" },
                    new WheelOption { type = "num", amount = 25, spriteName = "coin2" },
                    new WheelOption { type = "num", amount = 50, spriteName = "coin3" },
                    new WheelOption { type = "jackpot_min", amount = 500, spriteName = "jackpot_min" },
                    new WheelOption { type = "jackpot_max", amount = 1000, spriteName = "jackpot_max" },
                ],
            });
            Run(1.2f);
        }

        public GameObject Screen { get; }
        public JackpotWheel Wheel { get; }
    }

    [Fact]
    public void TheWheelSpinsWithItsPointerKnockedAsideAndLandsLitOnItsWedge()
    {
        using var s = new WheelScene();
        var still = s.Shot("wheel-built");
        // Counted from zero, wedge 3 is "jackpot_max": coin1, coin2, coin1, jackpot_max.
        s.Wheel.SpinTo(3, 0f);
        float swing = 0;
        for (int i = 0; i < 60; i++)
        {
            s.Run(1f / 60f);
            // The pointer springs back, so the largest angle to either side is kept over the first
            // second of frames.
            swing = MathF.Max(swing, MathF.Abs(s.Wheel._pointerHandle.angle));
        }
        var spinning = s.Shot("wheel-mid-spin");
        // Stops as soon as a wedge is reported, or after 420 more frames, about seven seconds, so
        // a wheel that never lands fails the test instead of hanging it.
        for (int i = 0; i < 60 * 7 && s.Wheel.pointingToSegment == null; i++) s.Run(1f / 60f);
        s.Run(1.4f); // the highlight comes on a second after the stop
        var landed = s.Shot("wheel-landed");

        Assert.Equal(3, s.Wheel.pointingToSegment!.wheelId);
        Assert.True(swing > 10f, "the pointer was never knocked aside");
        // Gold may already be in the box before the spin, so the landed picture must have 800 more
        // such pixels than the first one.
        Assert.True(Pixels.LargestDifference(still, spinning) > 60, "the wheel did not turn");
        // The jackpot wedge (gold) sits under the pointer at the top of the wheel.
        Assert.True(Pixels.Count(landed, 230, 300, 80, 80, Pixels.IsGold) > Pixels.Count(still, 230, 300, 80, 80, Pixels.IsGold) + 800, "the won wedge is not under the pointer");
    }
}
