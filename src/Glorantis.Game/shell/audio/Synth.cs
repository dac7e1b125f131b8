using System.Runtime.CompilerServices;

namespace Glorantis
{
    /// <summary>
    /// One cycle of a waveform built from harmonics. The table is long enough (8192 points) to be read without
    /// interpolation, with a 32-bit phase whose top bits are the index: one load a sample, no conversions.
    /// </summary>
    internal sealed class Wavetable
    {
        public const int Bits = 13;
        public const int Size = 1 << Bits;
        public const int Shift = 32 - Bits;
        /// <summary>Phase units in one cycle.</summary>
        public const double Cycle = 4294967296.0;
        private readonly float[] _table = new float[Size + 1];

        internal float[] table => _table;

        /// <summary><paramref name="harmonics"/>[k] is the amplitude of harmonic k + 1; the cycle is scaled to a peak of 1.</summary>
        public Wavetable(params float[] harmonics)
        {
            float peak = 0f;
            // Harmonic k is the fundamental's sine and cosine stepped k times (angle addition), not a Sin call per point.
            double c1 = Math.Cos(2 * Math.PI / Size), s1 = Math.Sin(2 * Math.PI / Size);
            double ci = 1, si = 0;
            for (int i = 0; i < Size; i++)
            {
                double ck = 1, sk = 0, sum = 0;
                for (int k = 0; k < harmonics.Length; k++)
                {
                    (ck, sk) = (ck * ci - sk * si, sk * ci + ck * si);
                    sum += harmonics[k] * sk;
                }
                _table[i] = (float)sum;
                peak = MathF.Max(peak, MathF.Abs(_table[i]));
                (ci, si) = (ci * c1 - si * s1, si * c1 + ci * s1);
            }
            if (peak > 0f)
                for (int i = 0; i < Size; i++) _table[i] /= peak;
            _table[Size] = _table[0];
        }

        /// <summary>The value at <paramref name="phase"/> cycles, 0 ≤ phase &lt; 1, interpolated.</summary>
        public float At(float phase)
        {
            float x = phase * Size;
            int i = (int)x;
            if ((uint)i >= Size) i = 0;
            return _table[i] + (_table[i + 1] - _table[i]) * (x - i);
        }

        public static readonly Wavetable Sine = new(1f);
        /// <summary>Round and warm: a pad or a bass.</summary>
        public static readonly Wavetable Soft = new(1f, 0.32f, 0.12f, 0.05f);
        /// <summary>Bell-like pluck for the light pulse and arpeggios.</summary>
        public static readonly Wavetable Pluck = new(1f, 0.5f, 0.22f, 0.1f, 0.05f, 0.03f);
        /// <summary>A band-limited saw: bright chords.</summary>
        public static readonly Wavetable Bright = new(1f, 0.5f, 0.333f, 0.25f, 0.2f, 0.166f, 0.142f, 0.125f);
        /// <summary>Odd harmonics with a little even grit: buzz and alarms.</summary>
        public static readonly Wavetable Buzz = new(1f, 0.12f, 0.33f, 0.08f, 0.2f, 0.05f, 0.14f, 0.03f, 0.11f);
    }

    /// <summary>One note's shape: a linear attack, an exponential decay and a linear release at its end.</summary>
    internal readonly record struct Envelope(float attack, float decay, float release)
    {
        public static Envelope Sustained(float attack, float release) => new(attack, float.PositiveInfinity, release);
    }

    /// <summary>
    /// Writes tones and noise into float buffers of mono samples at 44.1 kHz. Everything adds into the buffer,
    /// so layers mix; a wrapping note continues from the start, which makes loops seamless.
    /// </summary>
    internal static class Synth
    {
        public const int Rate = 44100;

        public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

        public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

        public static int Samples(float seconds, int rate) => (int)MathF.Round(seconds * rate);

        /// <summary>
        /// A note from <paramref name="start"/> for <paramref name="seconds"/>, gliding exponentially from
        /// <paramref name="freq"/> to <paramref name="freqEnd"/> (0: no glide), with an optional vibrato.
        /// <paramref name="rate"/> is the buffer's sample rate (a quarter rate for slow, dark layers).
        /// </summary>
        public static void Note(float[] buf, float start, float seconds, float freq, float amp, Wavetable wave, Envelope env,
            float freqEnd = 0f, bool wrap = false, float vibratoHz = 0f, float vibratoDepth = 0f, float phase = 0f, int rate = Rate)
        {
            int first = Samples(start, rate), count = Samples(seconds, rate);
            if (!wrap) count = Math.Min(count, buf.Length - first);
            if (count <= 0 || freq <= 0f || first >= buf.Length) return;
            int attack = Math.Max(1, Samples(env.attack, rate)), release = Math.Max(1, Samples(env.release, rate));
            float decayStep = float.IsPositiveInfinity(env.decay) ? 1f : MathF.Exp(-1f / (env.decay * rate));
            if (freqEnd > 0f || vibratoDepth > 0f)
            {
                Sweep(buf, first, count, attack, release, decayStep, freq, freqEnd, amp, wave, vibratoHz / rate, vibratoDepth, phase, rate);
                return;
            }
            // A steady pitch, in three plain runs: the attack, the body and the release.
            int a = Math.Min(attack, count);
            int r = Math.Max(a, count - release);
            uint p = Phase(phase), step = (uint)(freq / rate * Wavetable.Cycle);
            float decay = 1f;
            Run(buf, wave.table, first, 0, a, ref p, step, ref decay, decayStep, amp, 0f, 1f / attack);
            Run(buf, wave.table, first, a, r, ref p, step, ref decay, decayStep, amp, 1f, 0f);
            Run(buf, wave.table, first, r, count, ref p, step, ref decay, decayStep, amp, (count - r) / (float)release, -1f / release);
        }

        private static uint Phase(float cycles) => (uint)((cycles - MathF.Floor(cycles)) * Wavetable.Cycle);

        // The inner loop of a steady note: samples n0..n1 (a wrapping index), the gain ramping linearly.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Run(float[] buf, float[] table, int first, int n0, int n1, ref uint phase, uint step,
            ref float decay, float decayStep, float amp, float ramp, float rampStep)
        {
            int len = buf.Length;
            int i = (first + n0) % len;
            uint p = phase;
            float d = decay;
            for (int n = n0; n < n1; n++)
            {
                buf[i] += amp * d * ramp * table[p >> Wavetable.Shift];
                p += step;
                d *= decayStep;
                ramp += rampStep;
                if (++i == len) i = 0;
            }
            phase = p;
            decay = d;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static void Sweep(float[] buf, int first, int count, int attack, int release, float decayStep, float freq, float freqEnd,
            float amp, Wavetable wave, float vibStep, float vibratoDepth, float phase, int rate)
        {
            float glide = freqEnd > 0f ? MathF.Pow(freqEnd / freq, 1f / count) : 1f;
            float f = freq, decay = 1f, vib = 0f;
            uint p = Phase(phase);
            var table = wave.table;
            int len = buf.Length;
            int i = first % len;
            double perHz = Wavetable.Cycle / rate;
            for (int n = 0; n < count; n++)
            {
                float gain = decay;
                if (n < attack) gain *= n / (float)attack;
                int left = count - n;
                if (left < release) gain *= left / (float)release;
                buf[i] += amp * gain * table[p >> Wavetable.Shift];
                if (++i == len) i = 0;

                float hz = f;
                if (vibratoDepth > 0f)
                {
                    hz *= 1f + vibratoDepth * Wavetable.Sine.At(vib);
                    vib += vibStep;
                    if (vib >= 1f) vib -= 1f;
                }
                p += (uint)(hz * perHz);
                f *= glide;
                decay *= decayStep;
            }
        }

        /// <summary>
        /// Adds a looping layer made at a lower rate into a full-rate loop, by cubic interpolation that wraps
        /// round the ends; <paramref name="into"/> is <paramref name="factor"/> times as long.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void AddUpsampledLoop(float[] low, int factor, float[] into)
        {
            int n = low.Length;
            float inv = 1f / factor;
            for (int k = 0; k < n; k++)
            {
                float y0 = low[(k - 1 + n) % n], y1 = low[k], y2 = low[(k + 1) % n], y3 = low[(k + 2) % n];
                // Catmull-Rom through the four neighbours.
                float c1 = 0.5f * (y2 - y0);
                float c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
                float c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
                int o = k * factor;
                for (int s = 0; s < factor; s++)
                {
                    float t = s * inv;
                    into[o + s] += ((c3 * t + c2) * t + c1) * t + y1;
                }
            }
        }

        /// <summary>
        /// White noise through a band-pass whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>,
        /// shaped by a smooth rise and fall (the peak at <paramref name="peakAt"/> of the way through).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Whoosh(float[] buf, float start, float seconds, float amp, float fromHz, float toHz, float resonance, float peakAt, uint seed)
        {
            int first = Samples(start), count = Samples(seconds);
            if (count <= 0 || fromHz <= 0f) return;
            float glide = MathF.Pow(toHz / fromHz, 1f / count);
            float fc = fromHz, low = 0f, band = 0f, damp = 1f / MathF.Max(0.5f, resonance);
            uint x = seed == 0 ? 2463534242u : seed;
            int peak = Math.Max(1, (int)(count * peakAt));
            for (int n = 0; n < count && first + n < buf.Length; n++)
            {
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                float white = (x & 0xFFFFFF) / (float)0x800000 - 1f;
                // State-variable filter; its tuning stays stable while fc is well under a sixth of the rate.
                float k = 2f * MathF.Sin(MathF.PI * MathF.Min(fc, Rate / 6f) / Rate);
                low += k * band;
                float high = white - low - damp * band;
                band += k * high;
                float shape = n < peak ? n / (float)peak : (count - n) / (float)(count - peak);
                shape = shape * shape * (3f - 2f * shape);
                buf[first + n] += amp * shape * band;
                fc *= glide;
            }
        }

        /// <summary>A short click of decaying noise and a ringing tone: a clock tick.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void Tick(float[] buf, float start, float amp, float toneHz, uint seed)
        {
            int first = Samples(start), count = Samples(0.03f);
            uint x = seed == 0 ? 2463534242u : seed;
            float phase = 0f, decay = 1f, step = MathF.Exp(-1f / (0.004f * Rate));
            float prev = 0f;
            for (int n = 0; n < count; n++)
            {
                int i = (first + n) % buf.Length;
                x ^= x << 13; x ^= x >> 17; x ^= x << 5;
                float white = (x & 0xFFFFFF) / (float)0x800000 - 1f;
                float bright = white - prev; // a first difference leaves the high, woody part
                prev = white;
                float ramp = n < 16 ? n / 16f : 1f;
                buf[i] += amp * ramp * decay * (0.5f * bright + 0.8f * Wavetable.Sine.At(phase));
                phase += toneHz / Rate;
                if (phase >= 1f) phase -= 1f;
                decay *= step;
            }
        }

        /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
        public static void Normalize(float[] buf, float peak)
        {
            float max = 0f;
            for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
            if (max <= 0f) return;
            float k = peak / max;
            for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        }
    }
}
