using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.HotSeat
{
    /// <summary>The prize reel on a manual clock: it lands the stop value's printed text in the centre and reports once.</summary>
    public sealed class ReelTests
    {
        private sealed class Reel : IDisposable
        {
            public readonly FrameStepper Frames = new();
            public readonly ReelAnimation Animation;
            public int finished;

            public Reel(float[] prizes)
            {
                var go = new GameObject("Reel");
                Animation = go.AddComponent<ReelAnimation>();
                for (int i = 0; i < ReelAnimation.MinCells; i++)
                {
                    var cell = new GameObject("Cell" + i, go);
                    Animation.numbers[i] = cell.transform;
                    Animation.numberTexts[i] = new GameObject("Value", cell).AddComponent<Text>();
                }
                Animation.finished = () => finished++;
                Animation.setPrizesAndInitialValues(prizes);
            }

            /// <summary>Starts, lets it spin up for <paramref name="spinSeconds"/>, gives the stop and runs until it has landed and pulsed.</summary>
            public void Spin(float stop, float spinSeconds = 3f)
            {
                Animation.startAnimation();
                Frames.Step((int)(spinSeconds * 60));
                Animation.prizeReturned(stop);
                Frames.Until("the reel at rest", () => Animation.phase == ReelAnimation.Phase.Idle, 10);
            }

            public void Dispose() => Frames.Dispose();
        }

        public static TheoryData<float[], float, string> Landings => new()
        {
            // The match is on the printed text, not the number.
            { [100, 250, 500, 1000, 2500, 5000, 10000], 250.4f, "250" },
            { [100, 250, 500, 1000, 2500, 5000, 10000], 10000f, "10,000" },
            // A value twice in the list lands on whichever copy reaches the slot first.
            { [5, 10, 25, 10, 50, 100], 10f, "10" },
            // A value no cell shows is written on the next cell to enter, so it still lands.
            { [100, 250, 500, 1000, 2500], 777f, "777" },
            // Four values are repeated to fill five cells.
            { [1, 2, 3, 4], 3f, "3" },
        };

        [Theory]
        [MemberData(nameof(Landings))]
        public void TheReelLandsThePrintedStopValueInTheCentre(float[] prizes, float stop, string shown)
        {
            using var reel = new Reel(prizes);
            reel.Spin(stop);
            Assert.Equal(shown, reel.Animation.centreText);
            Assert.Equal(1, reel.finished);
            Assert.Equal(1f, reel.Animation.numbers[reel.Animation.landedCell].localScale.X, 3);
        }

        [Fact]
        public void SpinUpShortensEachStepToItsFloorAndAStopAtFullSpeedSlowsDownFirst()
        {
            using var reel = new Reel([100, 250, 500, 1000, 2500, 5000, 10000]);
            reel.Animation.startAnimation();
            reel.Frames.Step(60 * 8);
            Assert.Equal(ReelAnimation.Phase.SpinUp, reel.Animation.phase);
            Assert.InRange(reel.Animation.speed, 0.134f, 0.135f);
            // Read before the next step, which comes within one step's length.
            reel.Animation.prizeReturned(500);
            reel.Frames.Step(10);
            Assert.Equal(ReelAnimation.Phase.SlowDown, reel.Animation.phase);
            reel.Frames.Until("landed", () => reel.finished > 0, 10);
            Assert.Equal("500", reel.Animation.centreText);
        }

        [Fact]
        public void AStopWhileStepsAreStillSlowSkipsTheSlowDown()
        {
            using var reel = new Reel([100, 250, 500, 1000, 2500]);
            reel.Animation.startAnimation();
            reel.Animation.prizeReturned(500);
            reel.Frames.Step(40);
            Assert.Equal(ReelAnimation.Phase.Landing, reel.Animation.phase);
            reel.Frames.Until("landed", () => reel.finished > 0, 10);
            Assert.Equal("500", reel.Animation.centreText);
        }

        [Theory]
        [InlineData(false, 0)]
        [InlineData(true, 1)]
        public void EachStepTapsTheHapticsOnlyWithVibrationOn(bool vibrate, int tapsPerStep)
        {
            using var reel = new Reel([100, 250, 500, 1000, 2500]);
            Halvo.PlayerPrefs.SetBool(Halvo.PlayerPrefsManager.VibrateEnabled, vibrate);
            Haptics.Reset();
            reel.Spin(500, spinSeconds: 2f);
            Assert.Equal(tapsPerStep * reel.Animation.steps, Haptics.Count);
        }
    }
}
