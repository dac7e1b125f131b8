using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A sound asset the scenes play; the base plays nothing.</summary>
    public abstract class AudioEvent
    {
        public string name = "";
        /// <summary>Mixer settings carried with the asset; nothing here reads them.</summary>
        public object _settings;
        public float _pitch = 1f;
        public float _volume = 1f;
        public float _startTime;
        public AudioSource _gameplayTempAudioSource;
        public AudioSource _tempAudioSource;

        public virtual void Play(AudioSource source, GameObject sceneObject) { }

        /// <summary>Plays on this asset's own source, made the first time on a new object named after the asset.</summary>
        public void Play()
        {
            if (_gameplayTempAudioSource == null || _gameplayTempAudioSource.destroyed)
                _gameplayTempAudioSource = NewSourceObject().AddComponent<AudioSource>();
            Play(_gameplayTempAudioSource, _gameplayTempAudioSource.gameObject);
        }

        public virtual void Reset() { }

        protected GameObject NewSourceObject() => new(name + " audio source");
    }

    /// <summary>One clip played a number of times in a row, each a little higher.</summary>
    public sealed class AudioSequence : AudioEvent
    {
        public AudioClip _clip;
        public int _numberOfTimeToPlayClip;
        public float _delayBetweenClips;
        public float _pitchIncreasePerClip = 0.1f;

        /// <summary>Plays the clip <paramref name="numberOfRepetitions"/> times, <paramref name="interval"/> seconds apart, as a routine of the object's script.</summary>
        public void Play(int numberOfRepetitions, float interval, GameObject sceneObject)
        {
            _numberOfTimeToPlayClip = numberOfRepetitions;
            _delayBetweenClips = interval;
            var runner = ScriptOn(sceneObject);
            if (runner == null)
            {
                Halvo.Debug.Log("AudioSequence " + name + " needs a script on the object to play from", Halvo.LogLevel.Warning);
                return;
            }
            var source = sceneObject.GetComponent<AudioSource>() ?? NewSourceObject().AddComponent<AudioSource>();
            runner.StartCoroutine(PlayClips(source));
        }

        // A script of the game's own; the audio source alone does not count.
        private static Behaviour ScriptOn(GameObject go)
        {
            if (go == null) return null;
            foreach (var b in go.GetComponentsInChildren<Behaviour>(true))
                if (b.gameObject == go && b is not AudioSource) return b;
            return null;
        }

        private IEnumerator PlayClips(AudioSource source)
        {
            var wait = new WaitForSeconds(_delayBetweenClips);
            for (int i = 0; i < _numberOfTimeToPlayClip; i++)
            {
                if (source == null || source.destroyed) yield break;
                source.pitch = _pitch + _pitchIncreasePerClip * i;
                source.PlayOneShot(_clip, _volume);
                yield return wait;
            }
        }
    }
}
