/*
 * Checks the sound service's music, effects and question loop by driving it through whole frames
 * and reading the result on two sides: the engine's audio sources and the voices kept by the
 * recording device. The constructor swaps in an empty preference store and the recording device,
 * Start builds the service and steps one frame, and Run then moves time on so that fades can
 * finish. The source getters read the service Start made, so a test calls Start before it touches
 * them. Dispose puts back the device that was there before.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Sound
{
    /// <summary>The sound service as the scene builds it, over a recording audio device and a manual clock.</summary>
    public sealed class AudioControllerTests : IDisposable
    {
        private readonly FrameStepper _game;
        private readonly RecordingAudio _audio = new();
        /// <summary>
        /// A field initialiser runs before the constructor body, so this holds the device in use
        /// before the swap.
        /// </summary>
        private readonly IAudio _savedAudio = Platform.Audio;
        private AudioController _sound;

        public AudioControllerTests()
        {
            // xUnit makes a new instance for each test case, so a choice stored by one test is
            // gone before the next.
            PlayerPrefs.Store = new MemoryKeyValueStore();
            Platform.Audio = _audio;
            _game = new FrameStepper();
        }

        public void Dispose()
        {
            _game.Dispose();
            Platform.Audio = _savedAudio;
        }

        /// <summary>
        /// With null the key stays absent, which is the first-run case; a value is written before
        /// the build because the service reads it as it starts. The object is inactive while it is
        /// built, so its components wake together when it is switched on, already wired.
        /// </summary>
        private AudioController Start(bool? stored = null)
        {
            if (stored.HasValue) PlayerPrefs.SetBool(PlayerPrefsManager.SoundEnabled, stored.Value);
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            _sound = SoundBuilder.Build(systems);
            systems.SetActive(true);
            _game.Step();
            return _sound;
        }

        /// <summary>
        /// Rounds up to whole frames, so at least the asked time passes and a fade shorter than it
        /// has ended.
        /// </summary>
        private void Run(float seconds) => _game.Step((int)MathF.Ceiling(seconds / FrameStepper.FrameSeconds));

        private AudioSource Music => _sound.bgSource;
        private AudioSource Effects => _sound.effectsSource;
        private AudioSource Loop => _sound.questionBGSource;

        [Fact]
        public void FirstStartStoresSoundOnAndStartsTheLobbyMusicLooping()
        {
            Start();
            // The key is spelt out here, so a change to the stored name, which would lose a
            // player's saved choice, fails this test.
            Assert.True(PlayerPrefs.HasKey("SoundsActive"));
            Assert.Equal(1, PlayerPrefs.GetInt("SoundsActive"));
            Assert.True(_sound.soundON);
            Assert.True(Music.isPlaying);
            var voice = _audio.Last("lobby");
            Assert.True(voice.Loop && voice.Playing);
            Assert.Equal(1f, voice.Volume);
            // A second request while it plays does not restart it.
            _sound.playLobby();
            Assert.Single(_audio.Voices, v => v.Sound == "lobby");
        }

        [Fact]
        public void StopLobbyFadesOutThenStopsAndRestoresFullVolume()
        {
            Start();
            _sound.stopLobby();
            // Lands inside the fade. The range below is wide because the test needs the volume to
            // be partway, not at an exact point of the curve.
            Run(0.15f);
            Assert.True(Music.isPlaying);
            Assert.InRange(Music.volume, 0.05f, 0.95f);
            Assert.Equal(Music.volume, _audio.Last("lobby").Volume);
            Run(0.2f);
            Assert.False(Music.isPlaying);
            Assert.False(_audio.Last("lobby").Playing);
            // Full volume has to come back after the stop, or the next playLobby would start
            // silent.
            Assert.Equal(1f, Music.volume);

            _sound.playLobby();
            Assert.True(Music.isPlaying);
            // Playing again after a stop opens a second voice, while the earlier, stopped one
            // stays in the list.
            Assert.Equal(2, _audio.Voices.Count(v => v.Sound == "lobby"));
            Assert.Equal(1f, _audio.Last("lobby").Volume);
        }

        [Fact]
        public void ANewFadeCancelsTheRunningOne()
        {
            Start();
            _sound.stopLobby();
            Run(0.15f);
            float reached = Music.volume;
            // Starts a fade up while the stop's fade is halfway. If the old fade lived on, the two
            // would fight over the volume and its end would stop the music.
            _sound.unMuteAll();
            Run(0.1f);
            Assert.True(Music.volume > reached, "the fade up took over at once");
            Run(0.5f);
            // The stop's completion never ran: the music plays on at full volume.
            Assert.True(Music.isPlaying);
            Assert.Equal(1f, Music.volume);

            // Muting twice must still end at zero, with the second fade replacing the first and no
            // tween left on the source.
            _sound.muteAll();
            Run(0.1f);
            _sound.muteAll();
            Run(0.5f);
            Assert.Equal(0f, Music.volume);
            Assert.True(Music.isPlaying);
            Assert.False(Tweens.IsTweening(Music));
        }

        /// <summary>
        /// Pairs each method name with the clip it must play; the names are looked up as text, so
        /// renaming a method means changing its row.
        /// </summary>
        public static TheoryData<string, string> Stings => new()
        {
            { "playLadderSelected", "ladderSelected" },
            { "playLadderStart", "ladderStart" },
            { "playQuestion", "LX" },
            { "playCorrect", "correct" },
            { "playWrong", "wrong" },
            { "playTimesup", "timesUp" },
            { "playRecharge", "recharge" },
        };

        /// <summary>
        /// GetMethod finds public methods by name and returns null for an unknown one, so a stale
        /// row fails here with a null reference. The null argument list fits methods without
        /// parameters.
        /// </summary>
        private static void Call(AudioController sound, string operation)
            => typeof(AudioController).GetMethod(operation)!.Invoke(sound, null);

        [Theory]
        [MemberData(nameof(Stings))]
        public void StingsPlayOnceOnTheEffectsSourceOnlyWithSoundOn(string operation, string clip)
        {
            Start();
            Call(_sound, operation);
            var voice = _audio.Last(clip);
            Assert.NotNull(voice);
            Assert.False(voice.Loop);
            Assert.True(Effects.isPlaying);

            // Writing the preference does not reach the service by itself; refreshToggleSound
            // makes it take up the new value.
            PlayerPrefs.SetBool("SoundsActive", false);
            _sound.refreshToggleSound();
            Run(0.4f);
            // Counted after the fade, so the three calls below are judged by whether they add a
            // voice, whatever was played before.
            int before = _audio.Voices.Count;
            Call(_sound, operation);
            _sound.playLobby();
            _sound.playQuestionBGLoop();
            Assert.Equal(before, _audio.Voices.Count);
        }

        [Fact]
        public void TheLadderStingsFadeTheMusicOut()
        {
            Start();
            _sound.playLadderSelected();
            Run(0.4f);
            Assert.False(Music.isPlaying);
            // Recorded voices play until stopped, so this also shows that fading the music did not
            // stop the sting.
            Assert.True(_audio.Last("ladderSelected").Playing);
        }

        [Fact]
        public void TurningSoundOffStopsMusicAndEffectsAndKeepsThemOff()
        {
            Start();
            _sound.playCorrect();
            PlayerPrefs.SetBool("SoundsActive", false);
            _sound.refreshToggleSound();
            // The flag changes at once, while the sources still need the following frames to fade
            // and stop.
            Assert.False(_sound.soundON);
            Run(0.4f);
            Assert.False(Music.isPlaying);
            Assert.False(Effects.isPlaying);
            Assert.DoesNotContain(_audio.Voices, v => v.Playing);
            Assert.Equal(1f, Music.volume);
            _sound.playLobby();
            Assert.False(Music.isPlaying);

            PlayerPrefs.SetBool("SoundsActive", true);
            _sound.refreshToggleSound();
            _sound.playLobby();
            Assert.True(Music.isPlaying);
        }

        [Fact]
        public void WithSoundStoredOffNothingPlaysButMutesAndStopsStillAct()
        {
            Start(stored: false);
            Assert.False(_sound.soundON);
            Assert.Empty(_audio.Voices);
            _sound.muteAll();
            Run(0.4f);
            Assert.Equal(0f, Music.volume);
            Assert.Equal(0f, Effects.volume);
            _sound.unMuteAll();
            Run(0.4f);
            Assert.Equal(1f, Music.volume);
            // Stopping what never played must not leave a source turned down, so both volumes are
            // checked after the time a fade would take.
            _sound.stopLobby();
            _sound.stopQuestionBGLoop();
            Run(0.4f);
            Assert.Equal(1f, Music.volume);
            Assert.Equal(1f, Loop.volume);
        }

        [Fact]
        public void AnAdvertDuringAQuestionFadesMusicAndEffectsButNotTheQuestionLoop()
        {
            Start();
            _sound.playQuestionBGLoop();
            _sound.playQuestion();
            Assert.True(_audio.Last("questionBG").Loop);

            _sound.muteAll();
            Run(0.15f);
            Assert.InRange(Music.volume, 0.05f, 0.95f);
            // 0.15 s and 0.2 s make 0.35 s together, enough for the mute to reach zero.
            Run(0.2f);
            Assert.Equal(0f, Music.volume);
            Assert.Equal(0f, Effects.volume);
            Assert.Equal(0f, _audio.Last("lobby").Volume);
            Assert.True(Music.isPlaying, "muting does not stop the music");
            Assert.Equal(1f, Loop.volume);
            Assert.True(_audio.Last("questionBG").Playing);
            Assert.Equal(1f, _audio.Last("questionBG").Volume);

            _sound.unMuteAll();
            Run(0.35f);
            Assert.Equal(1f, Music.volume);
            Assert.Equal(1f, Effects.volume);
            Assert.Equal(1f, _audio.Last("lobby").Volume);
        }

        [Fact]
        public void StoppingTheQuestionLoopIsImmediateAndLeavesItAtFullVolume()
        {
            Start();
            _sound.playQuestionBGLoop();
            _sound.stopQuestionBGLoop();
            // Checked before another frame runs, which is what tells an immediate stop from a
            // faded one. The 0.4 s afterwards would reveal a late volume change.
            Assert.False(Loop.isPlaying);
            Assert.False(_audio.Last("questionBG").Playing);
            Run(0.4f);
            Assert.Equal(1f, Loop.volume);
            _sound.playQuestionBGLoop();
            Assert.True(Loop.isPlaying);
            Assert.Equal(1f, _audio.Last("questionBG").Volume);
        }

        [Fact]
        public void AOneShotEndsOnItsOwnAfterItsLength()
        {
            Start();
            _sound.playWrong();
            Assert.True(Effects.isPlaying);
            // The clip lasts 0.8 s, so this runs about 0.85 s. The recording device does not end
            // voices by itself, so the ending has to come from the engine's side.
            Run(SoundBank.Wrong.length + 0.05f);
            Assert.False(Effects.isPlaying);
        }
    }
}
