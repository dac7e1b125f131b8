using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Plays clips through the platform's audio: one main voice (<see cref="Play"/>, looping or not) and a
    /// few overlapping one-shots. Whether it is playing is kept here from the clip lengths, so the game
    /// behaves the same with no audio device. Stops when disabled.
    /// </summary>
    public sealed class AudioSource : Behaviour
    {
        private const int OneShotVoices = 6;
        private const int Main = 0;

        private struct Voice
        {
            public int Handle;
            public bool Active;
            public bool Loop;
            public float Scale;
            public double EndsAt;
        }

        // Slot 0 is the main voice, the rest are one-shots.
        private readonly Voice[] _voices = new Voice[OneShotVoices + 1];
        private float _volume = 1f;
        private readonly Func<float> _getVolume;
        private readonly Action<float> _setVolume;

        public AudioSource()
        {
            _getVolume = () => _volume;
            _setVolume = v => volume = v;
        }

        public AudioClip clip;
        public bool loop;
        public float pitch = 1f;

        /// <summary>0..1; applies at once to everything the source is playing.</summary>
        public float volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                var audio = Platform.Audio;
                for (int i = 0; i < _voices.Length; i++)
                    if (_voices[i].Active && _voices[i].Handle > 0) audio.SetVolume(_voices[i].Handle, _volume * _voices[i].Scale);
            }
        }

        public bool isPlaying
        {
            get
            {
                for (int i = 0; i < _voices.Length; i++)
                    if (IsSounding(i)) return true;
                return false;
            }
        }

        /// <summary>Starts <see cref="clip"/> on the main voice from its beginning (restarting it when already playing).</summary>
        public void Play()
        {
            StopVoice(Main);
            if (clip == null || !isActiveAndEnabled) return;
            Start(Main, clip, 1f, loop);
        }

        /// <summary>Plays a clip once over whatever is playing; <see cref="Stop"/> ends it too.</summary>
        public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
        {
            if (oneShot == null || !isActiveAndEnabled) return;
            int slot = -1;
            double oldest = double.MaxValue;
            int oldestSlot = 1;
            for (int i = 1; i < _voices.Length; i++)
            {
                if (!IsSounding(i)) { slot = i; break; }
                if (_voices[i].EndsAt < oldest) { oldest = _voices[i].EndsAt; oldestSlot = i; }
            }
            if (slot < 0) slot = oldestSlot;
            StopVoice(slot);
            Start(slot, oneShot, volumeScale, false);
        }

        /// <summary>Stops the main voice and every one-shot.</summary>
        public void Stop()
        {
            for (int i = 0; i < _voices.Length; i++) StopVoice(i);
        }

        /// <summary>
        /// Tweens the volume (on real time, so a paused game still fades). A new fade replaces the running one:
        /// the old one stops where it is and its completion is not called.
        /// </summary>
        public Tween FadeVolume(float to, float seconds, Action onComplete = null)
        {
            Tweens.Kill(this);
            return Tween.To(_getVolume, _setVolume, to, seconds).SetTarget(this).SetRealtime().OnComplete(onComplete);
        }

        protected override void OnDisable() => Stop();

        private void Start(int slot, AudioClip what, float scale, bool looping)
        {
            float p = pitch > 0f ? pitch : 1f;
            var audio = Platform.Audio;
            int id = what.IdIn(audio);
            _voices[slot] = new Voice
            {
                Handle = audio.Play(id, _volume * scale, p, looping),
                Active = true,
                Loop = looping,
                Scale = scale,
                EndsAt = Time.realtimeSinceStartupAsDouble + what.length / p,
            };
        }

        private bool IsSounding(int slot)
        {
            ref var v = ref _voices[slot];
            if (!v.Active) return false;
            if (v.Loop || Time.realtimeSinceStartupAsDouble < v.EndsAt) return true;
            v.Active = false;
            return false;
        }

        private void StopVoice(int slot)
        {
            ref var v = ref _voices[slot];
            if (v.Active && v.Handle > 0) Platform.Audio.Stop(v.Handle);
            v.Active = false;
            v.Handle = -1;
        }
    }
}
