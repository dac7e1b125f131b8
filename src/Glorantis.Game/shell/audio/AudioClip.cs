using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A sound made of mono samples, registered with the device's audio the first time it is needed.</summary>
    public sealed class AudioClip
    {
        private IAudio _loadedInto;
        private int _id = -1;

        public AudioClip(string name, float[] samples, int frequency)
        {
            this.name = name;
            this.samples = samples;
            this.frequency = frequency;
        }

        public string name { get; }
        public float[] samples { get; }
        public int frequency { get; }
        public int samplesCount => samples.Length;
        /// <summary>Seconds at pitch 1.</summary>
        public float length => frequency > 0 ? samples.Length / (float)frequency : 0f;

        /// <summary>The clip's id in <paramref name="audio"/>; a new audio service (a new host) gets the samples again.</summary>
        internal int IdIn(IAudio audio)
        {
            if (!ReferenceEquals(audio, _loadedInto))
            {
                _id = audio.Load(name, samples, frequency);
                _loadedInto = audio;
            }
            return _id;
        }

        /// <summary>Registers the samples now, so the first play does not pay for it.</summary>
        public void Preload() => IdIn(Platform.Audio);

        public override string ToString() => name;
    }
}
