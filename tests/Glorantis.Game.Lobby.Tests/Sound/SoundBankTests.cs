/*
 * Checks the synthesised clips as raw samples: length, loudness, clean ends, the direction of the
 * pitch sweeps and the time synthesis takes. Clips are fetched by name from the shared set, while
 * the timing test makes a fresh set of its own.
 */
using System.Diagnostics;
using Xunit;

namespace Glorantis.Tests.Sound
{
    public class SoundBankTests
    {
        public static TheoryData<string, float, bool> Clips => new()
        {
            { "lobby", 8f, true },
            { "questionBG", 2f, true },
            { "ladderStart", 1.3f, false },
            { "ladderSelected", 1.2f, false },
            { "correct", 1f, false },
            { "wrong", 0.8f, false },
            { "timesUp", 1f, false },
            { "LX", 0.7f, false },
            { "recharge", 0.9f, false },
        };

        /// <summary>
        /// Single throws on a missing name and on a duplicate, so it also guards the names'
        /// uniqueness.
        /// </summary>
        private static AudioClip Clip(string name) => SoundBank.All.Single(c => c.name == name);

        [Theory]
        [MemberData(nameof(Clips))]
        public void EveryClipIsAudibleUnclippedAndOfItsLength(string name, float seconds, bool loops)
        {
            var clip = Clip(name);
            var s = clip.samples;
            Assert.Equal(44100, clip.frequency);
            // For example, 1.3 s at 44100 samples a second is 57330 samples.
            Assert.Equal((int)MathF.Round(seconds * 44100), s.Length);

            double sum = 0;
            float peak = 0, maxStep = 0;
            for (int i = 0; i < s.Length; i++)
            {
                Assert.True(float.IsFinite(s[i]), $"sample {i} is not a number");
                // Summed as double, because hundreds of thousands of tiny squares would lose
                // precision in a float.
                sum += s[i] * (double)s[i];
                peak = MathF.Max(peak, MathF.Abs(s[i]));
                // The largest jump between neighbouring samples, used below as the measure for the
                // loop's seam.
                if (i > 0) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            }
            double rms = Math.Sqrt(sum / s.Length);
            // The lower bound catches a clip that is too quiet, the upper one keeps headroom below
            // full scale at 1.
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.True(rms > 0.02, $"rms {rms:0.000} is near silence");

            if (loops)
            {
                // The jump from the last sample back to the first is no bigger than a step inside the clip.
                Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep, "the loop clicks at its seam");
            }
            else
            {
                // A sting starts and ends quietly, so it does not click.
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, "the sting starts or ends on a click");
            }
        }

        [Theory]
        [InlineData("wrong", false)]
        [InlineData("recharge", true)]
        public void SweepsGoTheirWay(string name, bool rising)
        {
            var s = Clip(name).samples;
            // Zero crossings in a window stand for its pitch.
            int Crossings(float from, float to)
            {
                int z = 0;
                // Starts one sample late so that s[i - 1] stays inside the window; a crossing is a
                // change of sign between neighbours.
                for (int i = (int)(from * 44100) + 1; i < (int)(to * 44100); i++) if (s[i - 1] < 0 != s[i] < 0) z++;
                return z;
            }
            // Both windows last 0.2 s, so the counts compare directly, and both fit in the shorter
            // clip of 0.8 s.
            int early = Crossings(0.05f, 0.25f), late = Crossings(0.45f, 0.65f);
            // The margins ask for a clear sweep: with 100 crossings late, a falling clip needs
            // more than 130 early.
            Assert.True(rising ? late > early * 1.5 : early > late * 1.3, $"{early} crossings early, {late} late");
        }

        [Fact]
        public void SynthesisIsQuick()
        {
            _ = SoundBank.All; // the first set, made with the code still being compiled
            var sw = Stopwatch.StartNew();
            var clips = SoundBank.Synthesise();
            sw.Stop();
            Assert.Equal(SoundBank.All.Count, clips.Length);
            Assert.True(sw.Elapsed.TotalMilliseconds < 100, $"synthesis took {sw.Elapsed.TotalMilliseconds:0} ms");
            TestContext.Current.SendDiagnosticMessage($"synthesis: first {SoundBank.SynthesisMilliseconds:0.0} ms, again {sw.Elapsed.TotalMilliseconds:0.0} ms");
        }
    }
}
