/*
 * Stands in for the audio device and keeps what it is asked to play in a list that tests can
 * inspect. Load gives a sound its index, Play turns that index back into a name and returns a
 * voice handle, and the other calls change the recorded voice through that handle.
 */
using Glorantis.Engine;

namespace Glorantis.Tests.Sound
{
    /// <summary>An audio device that remembers every voice it was asked to play; voices play until stopped.</summary>
    public sealed class RecordingAudio : IAudio
    {
        public sealed class Voice
        {
            public int Handle;
            public string Sound;
            public float Volume;
            public float Pitch;
            public bool Loop;
            public bool Playing;
        }

        public readonly List<string> Sounds = new();
        public readonly List<Voice> Voices = new();

        public bool Available => true;

        public int Load(string name, float[] samples, int sampleRate)
        {
            Sounds.Add(name);
            return Sounds.Count - 1;
        }

        public int Play(int sound, float volume, float pitch = 1f, bool loop = false)
        {
            // Handles start at 1, one above the list index, and Find takes the one off again. They
            // stay valid because voices are not removed.
            var v = new Voice { Handle = Voices.Count + 1, Sound = Sounds[sound], Volume = volume, Pitch = pitch, Loop = loop, Playing = true };
            Voices.Add(v);
            return v.Handle;
        }

        public void SetVolume(int voice, float volume) => Find(voice).Volume = volume;
        public void Stop(int voice) => Find(voice).Playing = false;
        /// <summary>
        /// Zero or less means no voice, and is answered before Find could turn it into a bad index.
        /// </summary>
        public bool IsPlaying(int voice) => voice > 0 && Find(voice).Playing;

        private Voice Find(int handle) => Voices[handle - 1];

        public IEnumerable<string> Played => Voices.Select(v => v.Sound);
        /// <summary>
        /// Gives the newest voice of that name, or null if it was not played.
        /// </summary>
        public Voice Last(string sound) => Voices.LastOrDefault(v => v.Sound == sound);
    }
}
