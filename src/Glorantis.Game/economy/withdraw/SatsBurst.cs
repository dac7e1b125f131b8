using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A burst of sats coins from the middle of its object, each flying out, spinning and fading over <see cref="duration"/>.</summary>
    public sealed class SatsBurst : Behaviour
    {
        public float duration = 1.2f;
        public float reach = 260f;
        /// <summary>The coins, made once and reused by every burst.</summary>
        public List<RectTransform> coins = new();

        private float _t = -1f;
        private Vector2[] _heading = [];

        public bool isPlaying => _t >= 0f;

        public void Play()
        {
            if (_heading.Length != coins.Count)
            {
                _heading = new Vector2[coins.Count];
                for (int i = 0; i < coins.Count; i++)
                {
                    // Spread evenly around, alternating long and short throws, so the burst reads as round.
                    float angle = i * MathF.Tau / Math.Max(1, coins.Count) + 0.3f;
                    float far = i % 2 == 0 ? 1f : 0.65f;
                    _heading[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * far;
                }
            }
            _t = 0f;
            for (int i = 0; i < coins.Count; i++) coins[i].gameObject.SetActive(true);
            Place();
        }

        protected override void Update()
        {
            if (_t < 0f) return;
            _t += Time.unscaledDeltaTime;
            if (_t >= duration)
            {
                _t = -1f;
                for (int i = 0; i < coins.Count; i++) coins[i].gameObject.SetActive(false);
                return;
            }
            Place();
        }

        private void Place()
        {
            float k = Math.Clamp(_t / duration, 0f, 1f);
            float out_ = 1f - (1f - k) * (1f - k);
            for (int i = 0; i < coins.Count; i++)
            {
                var c = coins[i];
                // Out fast, then falling a little as it slows.
                c.anchoredPosition = _heading[i] * reach * out_ + new Vector2(0f, -90f * k * k);
                c.localRotation = 360f * k * (i % 2 == 0 ? 1f : -1f);
                c.localScale = new Vector2(1f - 0.4f * k);
                var image = c.gameObject.GetComponent<Image>();
                if (image != null) image.color = Color.white.WithAlpha(1f - k * k);
            }
        }
    }
}
