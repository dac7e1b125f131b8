/*
 * Checks that a sequence repeats one clip at a fixed interval, a little higher each time, and that
 * it needs a script on the object it is given. Frames are stepped by hand and the recording
 * device's voice list shows what was played and when.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Sound
{
    public sealed class AudioSequenceTests : IDisposable
    {
        /// <summary>
        /// Empty on purpose: the host merely needs a script, and an AudioSource does not count as
        /// one, as the second test shows.
        /// </summary>
        private sealed class Script : Behaviour { }

        private readonly FrameStepper _game = new();
        private readonly RecordingAudio _audio = new();
        private readonly IAudio _saved = Platform.Audio;

        public AudioSequenceTests() => Platform.Audio = _audio;

        public void Dispose()
        {
            try { _game.Dispose(); }
            finally
            {
                Platform.Audio = _saved;
            }
        }

        [Fact]
        public void PlaysTheClipTheGivenNumberOfTimesEachHigher()
        {
            var seq = new AudioSequence { name = "coins", _clip = SoundBank.Correct };
            var host = new GameObject("Host");
            host.AddComponent<Script>();
            seq.Play(3, 0.2f, host);

            Assert.Single(_audio.Voices);
            _game.Step(10);
            Assert.Single(_audio.Voices);
            _game.Step(14);
            Assert.Equal(3, _audio.Voices.Count);
            // Runs well past the third play to show that no fourth follows.
            _game.Step(30);
            // Pitch goes up by 0.1 a play; rounding hides the float error of the sums.
            Assert.Equal(new[] { 1f, 1.1f, 1.2f }, _audio.Voices.Select(v => MathF.Round(v.Pitch, 3)));
            Assert.All(_audio.Voices, v => Assert.Equal("correct", v.Sound));
            Assert.NotNull(GameObject.FindPath("coins audio source"));
        }

        [Fact]
        public void WithoutAScriptOnTheObjectNothingPlays()
        {
            var seq = new AudioSequence { name = "coins", _clip = SoundBank.Correct };
            var bare = new GameObject("Bare");
            bare.AddComponent<AudioSource>();
            seq.Play(3, 0.2f, bare);
            _game.Step(60);
            Assert.Empty(_audio.Voices);
        }
    }
}
