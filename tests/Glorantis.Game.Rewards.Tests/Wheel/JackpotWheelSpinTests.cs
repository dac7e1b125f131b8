/*
 * Tests the wheel screen with no lobby or server behind it, on a bare canvas and with settings
 * written here. A spin needs its calls in order: ResetWheel, then SetWheel, then SpinTo or
 * SpinWheel, after which frames are stepped until pointingToSegment is set and the wheel is at
 * rest. The last two tests call text functions of the controller that need no screen.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Wheel
{
    /// <summary>The wheel screen on its own: the build from the rules' order, the spin to a wedge, the pointer over the pegs.</summary>
    public sealed class JackpotWheelSpinTests
    {
        /// <summary>
        /// The order lists sprite names, and each name is matched to an option with that
        /// spriteName. Called without names, it gives an empty order while the five options stay
        /// defined.
        /// </summary>
        public static JackpotWheelSettings Rules(params string[] order) => new()
        {
            order = order.ToList(),
            WheelOptions =
            [
                new WheelOption { type = "num", amount = 10, spriteName = "coin1" },
                new WheelOption { type = "num", amount = 25, spriteName = "coin2" },
                new WheelOption { type = "num", amount = 50, spriteName = "coin3" },
                new WheelOption { type = "jackpot_min", amount = 500, spriteName = "jackpot_min" },
                new WheelOption { type = "jackpot_max", amount = 1000, spriteName = "jackpot_max" },
            ],
        };

        /// <summary>
        /// Eight wedges of 45 degrees each. Coin1 stands at 0, 2 and 4 and coin2 at 1 and 6, so a
        /// landing can only be identified by its index, not by its prize.
        /// </summary>
        private static readonly string[] Order = ["coin1", "coin2", "coin1", "jackpot_max", "coin1", "coin3", "coin2", "jackpot_min"];

        private static JackpotWheel Screen(FrameStepper frames)
        {
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            var screen = JackpotWheelBuilder.BuildScreen(canvas);
            screen.SetActive(true);
            // One frame passes after activation, so the screen's components have had a step before
            // a test uses them.
            frames.Step();
            return screen.GetComponent<JackpotWheel>();
        }

        [Fact]
        public void TheWedgesFollowTheOrderClockwiseAndAnUnknownNameTakesTheFirstOption()
        {
            using var frames = new FrameStepper();
            var wheel = Screen(frames);
            wheel.SetWheel(Rules("coin3", "nothing", "jackpot_max"));
            // No option has the sprite name "nothing", so wedge 1 falls back to the first option,
            // coin1 with 10.
            Assert.Equal(["Wedge 0. num - 50", "Wedge 1. num - 10", "Wedge 2. jackpot_max - 1000"], wheel._segments.Select(s => s.name));
            // Three wedges take 360 / 3 = 120 degrees each, placed at falling angles. The
            // container is turned by half a wedge, 60 degrees, and each wedge weighs a third
            // whatever its prize.
            Assert.Equal([0f, -120f, -240f], wheel._segments.Select(s => s.startRot));
            Assert.Equal(60f, wheel._segmentsContainer.localRotation);
            Assert.Equal(3, wheel._spokeGenerator.gameObject.childCount);
            Assert.All(wheel._segments, s => Assert.Equal(1f / 3, s.Option.weighting, 5));
        }

        [Fact]
        public void ASpinComesToRestInsideTheChosenWedgeForEveryWedgeAndThePointerFlicksOverThePegs()
        {
            using var frames = new FrameStepper();
            var wheel = Screen(frames);
            // Three landing offsets for each of the eight wedges make 24 spins on the same screen.
            foreach (float jitter in new[] { -1f, 0f, 1f })
                for (int i = 0; i < Order.Length; i++)
                {
                    // Each pass starts afresh: pointingToSegment must be null again, or the loop
                    // below would end without stepping a frame.
                    wheel.ResetWheel();
                    wheel.SetWheel(Rules(Order));
                    frames.Step();
                    wheel.SpinTo(i, jitter);
                    float swing = 0;
                    // At most 480 frames, so a wheel that fails to stop ends in a failed assertion
                    // and not in an endless loop.
                    for (int f = 0; f < 60 * 8 && wheel.pointingToSegment == null; f++)
                    {
                        frames.Step();
                        // Keeps the largest deflection to either side, since the pointer may have
                        // swung back by the time the wheel rests.
                        swing = MathF.Max(swing, MathF.Abs(wheel._pointerHandle.angle));
                    }
                    Assert.NotNull(wheel.pointingToSegment);
                    Assert.Equal(i, wheel.pointingToSegment.wheelId);
                    // Works the wedge out from the resting angle as well, so the recorded result
                    // and the visible position must agree.
                    Assert.Equal(i, wheel.WedgeAt(wheel._segmentsContainer.localRotation));
                    Assert.True(swing > 10f, "the pegs knocked the pointer aside");
                    // Pressing again before the next open does nothing.
                    float rest = wheel._segmentsContainer.localRotation;
                    wheel.SpinWheel();
                    frames.Step(10);
                    Assert.Equal(rest, wheel._segmentsContainer.localRotation);
                }
        }

        [Fact]
        public void AWheelWithoutWedgesOrWithoutThePrizeDoesNotSpin()
        {
            using var frames = new FrameStepper();
            var wheel = Screen(frames);
            wheel.ResetWheel();
            // With an empty order there are no wedges to land on, so spinning is refused and the
            // button is hidden, although the options themselves exist.
            wheel.SetWheel(Rules());
            Assert.Empty(wheel._segments);
            Assert.False(JackpotWheel.CanSpin);
            Assert.False(wheel.spinButton.activeSelf);

            wheel.ResetWheel();
            wheel.SetWheel(Rules(Order));
            Assert.True(wheel.spinButton.activeSelf);
            wheel.SpinWheel(); // no controller, so no prize: nothing to land on
            // Thirty frames give a spin time to show itself. The press must start nothing, and
            // CanSpin must read false afterwards even though the wheel now has wedges.
            frames.Step(30);
            Assert.False(wheel._isSpinning);
            Assert.False(JackpotWheel.CanSpin);
        }

        /// <summary>
        /// Only {0} is replaced; other placeholders and loose braces pass through. Angle brackets
        /// in the name become look-alike characters, so its size tag appears as text while the
        /// body's own bold tag still works. A null body gives an empty string.
        /// </summary>
        [Theory]
        [InlineData("{0} won the wheel", "Ann", "Ann won the wheel")]
        [InlineData("{1} {0} }{ {", "Ann", "{1} Ann }{ {")]
        [InlineData("<b>{0}</b> won", "<size=90>Bo", "<b>\u2039size=90\u203ABo</b> won")]
        [InlineData(null, "Ann", "")]
        public void AServerTextFillsOnlyItsPlaceholderAndTheNameStaysPlainText(string body, string name, string shown)
            => Assert.Equal(shown, glorJackpotWheelController.Fill(body, name));

        /// <summary>
        /// Hours run on past a day: 30 * 3600 + 60 seconds must read 30:01:00, where the
        /// hours-of-day part alone would give 06:01:00.
        /// </summary>
        [Theory]
        [InlineData(0, "00:00:00")]
        [InlineData(59, "00:00:59")]
        [InlineData(3 * 3600 + 7 * 60 + 5, "03:07:05")]
        [InlineData(30 * 3600 + 60, "30:01:00")]
        public void TheCountdownShowsTotalHours(int seconds, string shown)
            => Assert.Equal(shown, glorJackpotWheelController.Countdown(TimeSpan.FromSeconds(seconds)));
    }
}
