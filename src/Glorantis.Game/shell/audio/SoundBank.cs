using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The game's sounds, synthesised once per process the first time they are asked for (a few milliseconds)
    /// and shared by every scene: the lobby music, the question background loop and the stings.
    /// </summary>
    public static class SoundBank
    {
        public const int SampleRate = Synth.Rate;

        public static readonly AudioClip Lobby;
        public static readonly AudioClip QuestionLoop;
        public static readonly AudioClip LadderStart;
        public static readonly AudioClip LadderSelected;
        public static readonly AudioClip Correct;
        public static readonly AudioClip Wrong;
        public static readonly AudioClip TimesUp;
        public static readonly AudioClip NewQuestion;
        public static readonly AudioClip Recharge;

        /// <summary>Every clip, in the order above.</summary>
        public static readonly IReadOnlyList<AudioClip> All;

        /// <summary>How long synthesising them took.</summary>
        public static readonly double SynthesisMilliseconds;

        static SoundBank()
        {
            var sw = Stopwatch.StartNew();
            var clips = Synthesise();
            SynthesisMilliseconds = sw.Elapsed.TotalMilliseconds;
            All = clips;
            Lobby = clips[0];
            QuestionLoop = clips[1];
            LadderStart = clips[2];
            LadderSelected = clips[3];
            Correct = clips[4];
            Wrong = clips[5];
            TimesUp = clips[6];
            NewQuestion = clips[7];
            Recharge = clips[8];
        }

        /// <summary>Makes a fresh set of every clip.</summary>
        public static AudioClip[] Synthesise() => SoundRecipes.MakeAll();

        /// <summary>Hands every clip to the platform's audio now, so nothing is converted during play.</summary>
        public static void Preload()
        {
            for (int i = 0; i < All.Count; i++) All[i].Preload();
        }
    }

    /// <summary>How each sound is made.</summary>
    internal static class SoundRecipes
    {
        private const int SampleRate = Synth.Rate;

        public static AudioClip[] MakeAll()
        {
            var clips = new AudioClip[All.Length];
            for (int i = 0; i < All.Length; i++) clips[i] = new AudioClip(All[i].name, All[i].make(), SampleRate);
            return clips;
        }

        public static readonly (string name, Func<float[]> make)[] All =
        [
            ("lobby", LobbyMusic),
            ("questionBG", QuestionBackground),
            ("ladderStart", LadderStartSting),
            ("ladderSelected", Chime),
            ("correct", CorrectChord),
            ("wrong", WrongBuzz),
            ("timesUp", Alarm),
            ("LX", Whoosh),
            ("recharge", RisingSweep),
        ];

        // Lobby music: C, G, Am, F, two seconds each, under a soft pad, a bass on the beat and a light
        // plucked pulse on the eighths. Notes that ring past the end wrap round, so the loop has no seam.
        private static readonly int[] Roots = [48, 43, 45, 41];
        private static readonly int[][] Voicings = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
        private static readonly int[] PulseSteps = [0, 1, 2, 3, 2, 1, 0, 1];

        // The pad, bass and drones hold nothing above a couple of kilohertz, so they are made at a quarter of
        // the rate and interpolated up: a quarter of the work for the longest layers.
        private const int Slow = 4;
        private const int SlowRate = SampleRate / Slow;

        private static float[] LobbyMusic()
        {
            const float chord = 2f, beat = 0.5f, eighth = 0.25f;
            var buf = new float[Synth.Samples(chord * 4)];
            var low = new float[buf.Length / Slow];
            var pad = Envelope.Sustained(0.45f, 0.6f);
            var bass = new Envelope(0.008f, 0.22f, 0.08f);
            var pluck = new Envelope(0.003f, 0.12f, 0.1f);
            for (int c = 0; c < 4; c++)
            {
                float at = c * chord;
                var v = Voicings[c];
                for (int n = 0; n < v.Length; n++)
                {
                    float f = Synth.Midi(v[n]);
                    Synth.Note(low, at, chord + 0.5f, f * 0.997f, 0.11f, Wavetable.Soft, pad, wrap: true, rate: SlowRate);
                    Synth.Note(low, at, chord + 0.5f, f * 1.003f, 0.11f, Wavetable.Soft, pad, wrap: true, phase: 0.37f, rate: SlowRate);
                }
                float root = Synth.Midi(Roots[c]);
                for (int b = 0; b < 4; b++)
                    Synth.Note(low, at + b * beat, 0.45f, root, b % 2 == 0 ? 0.34f : 0.2f, Wavetable.Soft, bass, rate: SlowRate);
                for (int e = 0; e < 8; e++)
                {
                    int step = PulseSteps[e];
                    int note = step < 3 ? v[step] + 12 : v[0] + 24;
                    Synth.Note(buf, at + e * eighth, 0.3f, Synth.Midi(note), e % 2 == 0 ? 0.11f : 0.07f, Wavetable.Pluck, pluck, wrap: true);
                }
            }
            Synth.AddUpsampledLoop(low, Slow, buf);
            Synth.Normalize(buf, 0.5f);
            return buf;
        }

        // Question loop: a low heartbeat on every half second, a tense beating drone and clock ticks
        // between the beats. The drone's frequencies make whole cycles in two seconds, so it loops clean.
        private static float[] QuestionBackground()
        {
            var buf = new float[Synth.Samples(2f)];
            var low = new float[buf.Length / Slow];
            var whole = new Envelope(0f, float.PositiveInfinity, 0f);
            Synth.Note(low, 0f, 2f, 110f, 0.07f, Wavetable.Soft, whole, rate: SlowRate);
            Synth.Note(low, 0f, 2f, 116.5f, 0.07f, Wavetable.Soft, whole, rate: SlowRate);
            var thump = new Envelope(0.004f, 0.12f, 0.06f);
            for (int b = 0; b < 4; b++)
            {
                float at = b * 0.5f;
                Synth.Note(low, at, 0.32f, 90f, b % 2 == 0 ? 0.6f : 0.45f, Wavetable.Soft, thump, freqEnd: 52f, rate: SlowRate);
                if (b % 2 == 0) Synth.Note(low, at + 0.16f, 0.26f, 80f, 0.3f, Wavetable.Soft, thump, freqEnd: 50f, rate: SlowRate);
                Synth.Tick(buf, at + 0.25f, 0.3f, b % 2 == 0 ? 2600f : 1900f, (uint)(b * 7919 + 17));
            }
            Synth.AddUpsampledLoop(low, Slow, buf);
            Synth.Normalize(buf, 0.5f);
            return buf;
        }

        private static readonly int[] Arpeggio = [72, 76, 79, 84, 88];

        private static float[] LadderStartSting()
        {
            var buf = new float[Synth.Samples(1.3f)];
            var pad = new Envelope(0.2f, float.PositiveInfinity, 0.45f);
            foreach (int n in Voicings[0]) Synth.Note(buf, 0f, 1.3f, Synth.Midi(n), 0.1f, Wavetable.Soft, pad);
            for (int i = 0; i < Arpeggio.Length; i++)
            {
                bool last = i == Arpeggio.Length - 1;
                var env = new Envelope(0.003f, last ? 0.5f : 0.3f, 0.15f);
                Synth.Note(buf, i * 0.07f, last ? 1f : 0.8f, Synth.Midi(Arpeggio[i]), 0.32f, Wavetable.Pluck, env);
            }
            Synth.Normalize(buf, 0.8f);
            return buf;
        }

        // A struck bar: partials at the inharmonic ratios of a chime, the higher ones dying first.
        private static readonly (float ratio, float amp, float decay)[] ChimePartials = [(1f, 0.5f, 0.6f), (2f, 0.22f, 0.4f), (2.76f, 0.14f, 0.25f), (5.4f, 0.07f, 0.12f)];

        private static float[] Chime()
        {
            var buf = new float[Synth.Samples(1.2f)];
            Strike(buf, 0f, Synth.Midi(88), 1f);
            Strike(buf, 0.08f, Synth.Midi(95), 0.7f);
            Synth.Normalize(buf, 0.7f);
            return buf;
        }

        private static void Strike(float[] buf, float at, float freq, float level)
        {
            foreach (var (ratio, amp, decay) in ChimePartials)
                // A partial is inaudible after seven of its decay times.
                Synth.Note(buf, at, MathF.Min(1.2f - at, decay * 7f), freq * ratio, amp * level, Wavetable.Sine, new Envelope(0.002f, decay, 0.1f));
        }

        private static readonly int[] MajorChord = [72, 76, 79, 84];

        private static float[] CorrectChord()
        {
            var buf = new float[Synth.Samples(1f)];
            Synth.Note(buf, 0f, 0.12f, Synth.Midi(79), 0.25f, Wavetable.Pluck, new Envelope(0.003f, 0.08f, 0.03f));
            var env = new Envelope(0.005f, 0.45f, 0.2f);
            foreach (int n in MajorChord) Synth.Note(buf, 0.08f, 0.92f, Synth.Midi(n), 0.22f, Wavetable.Bright, env);
            Synth.Note(buf, 0.12f, 0.5f, Synth.Midi(96), 0.1f, Wavetable.Sine, new Envelope(0.002f, 0.18f, 0.1f));
            Synth.Normalize(buf, 0.8f);
            return buf;
        }

        private static float[] WrongBuzz()
        {
            var buf = new float[Synth.Samples(0.8f)];
            var env = new Envelope(0.01f, 1.2f, 0.18f);
            Synth.Note(buf, 0f, 0.78f, 196f, 0.4f, Wavetable.Buzz, env, freqEnd: 98f, vibratoHz: 9f, vibratoDepth: 0.02f);
            Synth.Note(buf, 0f, 0.78f, 198.5f, 0.3f, Wavetable.Buzz, env, freqEnd: 99f, phase: 0.25f);
            Synth.Normalize(buf, 0.6f);
            return buf;
        }

        private static float[] Alarm()
        {
            const float segment = 0.125f;
            var buf = new float[Synth.Samples(1f)];
            var env = new Envelope(0.004f, float.PositiveInfinity, 0.012f);
            for (int s = 0; s < 8; s++)
            {
                float level = s == 7 ? 0.25f : 0.35f;
                Synth.Note(buf, s * segment, segment, s % 2 == 0 ? 988f : 740f, level, Wavetable.Buzz, env);
            }
            Synth.Normalize(buf, 0.45f);
            return buf;
        }

        private static float[] Whoosh()
        {
            var buf = new float[Synth.Samples(0.7f)];
            Synth.Whoosh(buf, 0f, 0.7f, 1f, 300f, 4000f, 2.5f, 0.6f, 0x9E3779B9u);
            Synth.Whoosh(buf, 0f, 0.7f, 0.6f, 150f, 900f, 1.5f, 0.5f, 0x85EBCA6Bu);
            Synth.Normalize(buf, 0.75f);
            return buf;
        }

        private static float[] RisingSweep()
        {
            var buf = new float[Synth.Samples(0.9f)];
            var env = new Envelope(0.03f, float.PositiveInfinity, 0.12f);
            Synth.Note(buf, 0f, 0.72f, 220f, 0.4f, Wavetable.Soft, env, freqEnd: 880f, vibratoHz: 11f, vibratoDepth: 0.015f);
            Synth.Note(buf, 0f, 0.72f, 440f, 0.14f, Wavetable.Soft, env, freqEnd: 1760f, vibratoHz: 11f, vibratoDepth: 0.015f);
            Synth.Note(buf, 0.68f, 0.22f, Synth.Midi(93), 0.3f, Wavetable.Pluck, new Envelope(0.003f, 0.1f, 0.08f));
            Synth.Normalize(buf, 0.5f);
            return buf;
        }
    }
}
