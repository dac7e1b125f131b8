/*
 * Each time it is enabled, rolls a start, velocity, spin, size and colour for a fixed set of
 * pieces and zeroes the clock. Update only advances that clock; Draw works out every position from
 * the stored start values and the elapsed time, so no piece carries state from one frame to the
 * next. The parallel arrays share one index per piece.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Confetti bursting up and falling over its rect; restarts each time it is switched on. Allocates nothing per frame.</summary>
    public sealed class ConfettiRain : Graphic
    {
        public const int Pieces = 90;
        public float seconds = 4f;

        private static readonly Color[] Colours = [Palette.Gold, Palette.Pink, Palette.Neon, Palette.Green, Palette.Blue, Color.white];

        private readonly Vector2[] _start = new Vector2[Pieces];
        private readonly Vector2[] _velocity = new Vector2[Pieces];
        private readonly float[] _spin = new float[Pieces];
        private readonly float[] _size = new float[Pieces];
        private readonly byte[] _colour = new byte[Pieces];
        private float _elapsed;
        /// <summary>
        /// Created once per instance and not reseeded in OnEnable, so later bursts on the same
        /// object continue the sequence and differ from the first.
        /// </summary>
        private readonly System.Random _random = new(11);

        protected override void Awake() => raycastTarget = false;

        protected override void OnEnable()
        {
            _elapsed = 0f;
            for (int i = 0; i < Pieces; i++)
            {
                // Two fountains from the lower corners and a rain from the top.
                float u = (float)_random.NextDouble(), v = (float)_random.NextDouble();
                if (i % 3 == 2)
                {
                    _start[i] = new Vector2(u, -0.05f - v * 0.3f);
                    _velocity[i] = new Vector2((v - 0.5f) * 0.1f, 0.12f + u * 0.1f);
                }
                else
                {
                    bool left = i % 3 == 0;
                    _start[i] = new Vector2(left ? 0f : 1f, 1.02f);
                    // Negative Y is up. With the pull used in Draw, a launch of 0.9 peaks about
                    // 0.37 of the height above its start, and 1.5 about 1.02, close to the top
                    // edge.
                    _velocity[i] = new Vector2((left ? 1f : -1f) * (0.15f + u * 0.35f), -(0.9f + v * 0.6f));
                }
                _spin[i] = (u - 0.5f) * 12f;
                _size[i] = 7f + v * 7f;
                _colour[i] = (byte)(i % Colours.Length);
            }
        }

        protected override void Update() => _elapsed += Time.deltaTime;

        public override void Draw(IRenderer r, Rect rect, float alpha)
        {
            float t = _elapsed;
            if (t > seconds) return;
            // Full strength until the last 0.8 s: with 4 seconds, t = 3.6 gives 0.4 / 0.8 = 0.5.
            float fade = t > seconds - 0.8f ? (seconds - t) / 0.8f : 1f;
            for (int i = 0; i < Pieces; i++)
            {
                // Units of the rect: y down, gravity pulls the fountains back.
                var p = _start[i] + _velocity[i] * t + new Vector2(0, 0.55f * t * t);
                if (p.Y > 1.1f) continue;
                var c = new Vector2(rect.x + p.X * rect.width, rect.y + p.Y * rect.height);
                float angle = _spin[i] * t;
                // The width swings between 35% and 100% of the size while the height stays put,
                // which reads as a flat piece turning over.
                float w = _size[i] * (0.35f + 0.65f * MathF.Abs(MathF.Cos(angle)));
                float h = _size[i] * 0.55f;
                var colour = Colours[_colour[i]] * color;
                colour = colour with { a = colour.a * alpha * fade };
                r.FillRect(new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), colour);
            }
        }
    }
}
