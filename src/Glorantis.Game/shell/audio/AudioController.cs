using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// The game-wide sound service: lobby music, the question background loop and one-shot stings on three
    /// sources. Only the play operations look at the player's sound setting; stops, fades and mutes always act.
    /// </summary>
    public sealed class AudioController : Behaviour
    {
        public const float FadeSeconds = 0.3f;

        public static AudioController instance { get; private set; }

        public AudioClip lobby, ladderStart, ladderSelected, correct, wrong, timesUp, LX, recharge;

        public AudioSource bgSource;
        public AudioSource questionBGSource;
        public AudioSource effectsSource;

        public bool soundON = true;

        private Action _lobbyFaded, _effectsFaded, _questionFaded;

        protected override void Awake()
        {
            instance = this;
            _lobbyFaded = () => StopAndRestore(bgSource);
            _effectsFaded = () => StopAndRestore(effectsSource);
            _questionFaded = () => StopAndRestore(questionBGSource);
            if (!PlayerPrefs.HasKey(PlayerPrefsManager.SoundEnabled)) PlayerPrefs.SetBool(PlayerPrefsManager.SoundEnabled, true);
            soundON = PlayerPrefs.GetBool(PlayerPrefsManager.SoundEnabled);
        }

        // The sources may sit on objects that wake after this one, so the music starts on the first frame.
        protected override void Start() => playLobby();

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public void playLobby()
        {
            if (!soundON || bgSource == null || bgSource.isPlaying) return;
            bgSource.clip = lobby;
            bgSource.loop = true;
            bgSource.Play();
        }

        /// <summary>Reads the stored setting again (the settings screen's sound switch); off silences music and effects.</summary>
        public void refreshToggleSound()
        {
            soundON = PlayerPrefs.GetBool(PlayerPrefsManager.SoundEnabled);
            if (soundON) return;
            stopLobby();
            stopEffects();
        }

        public void stopLobby() => bgSource?.FadeVolume(0f, FadeSeconds, _lobbyFaded);

        public void stopEffects() => effectsSource?.FadeVolume(0f, FadeSeconds, _effectsFaded);

        public void stopEffectsImmediate() => effectsSource?.Stop();

        public void playLadderSelected()
        {
            if (!soundON) return;
            stopLobby();
            PlayEffect(ladderSelected);
        }

        public void playLadderStart()
        {
            if (!soundON) return;
            stopLobby();
            PlayEffect(ladderStart);
        }

        public void playQuestion() { if (soundON) PlayEffect(LX); }
        public void playCorrect() { if (soundON) PlayEffect(correct); }
        public void playWrong() { if (soundON) PlayEffect(wrong); }
        public void playTimesup() { if (soundON) PlayEffect(timesUp); }
        public void playRecharge() { if (soundON && recharge != null) PlayEffect(recharge); }

        public void playQuestionBGLoop()
        {
            if (soundON) questionBGSource?.Play();
        }

        public void stopQuestionBGLoop()
        {
            if (questionBGSource == null) return;
            questionBGSource.Stop();
            questionBGSource.FadeVolume(0f, FadeSeconds, _questionFaded);
        }

        /// <summary>Before an advert: music and effects fade out but keep playing; the question loop is left alone.</summary>
        public void muteAll()
        {
            effectsSource?.FadeVolume(0f, FadeSeconds);
            bgSource?.FadeVolume(0f, FadeSeconds);
        }

        /// <summary>After an advert ends, fails or rewards.</summary>
        public void unMuteAll()
        {
            effectsSource?.FadeVolume(1f, FadeSeconds);
            bgSource?.FadeVolume(1f, FadeSeconds);
        }

        private void PlayEffect(AudioClip clip)
        {
            if (clip != null) effectsSource?.PlayOneShot(clip);
        }

        private static void StopAndRestore(AudioSource source)
        {
            if (source == null) return;
            source.Stop();
            source.volume = 1f;
        }
    }
}
