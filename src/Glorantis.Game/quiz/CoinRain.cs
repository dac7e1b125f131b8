using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Sats coins falling and turning over the won hot seat, each from where the scene put it, wrapping at the bottom.</summary>
    public sealed class CoinRain : Behaviour
    {
        public RectTransform[] coins = [];
        public float fallSpeed = 520f;
        public float height = 960f;

        protected override void Update()
        {
            float dt = Time.deltaTime;
            for (int i = 0; i < coins.Length; i++)
            {
                var c = coins[i];
                if (c == null) continue;
                float speed = fallSpeed * (0.7f + 0.1f * (i % 4));
                var p = c.anchoredPosition;
                float y = p.Y - speed * dt;
                if (y < -height - 60f) y = 60f;
                c.anchoredPosition = new Vector2(p.X, y);
                c.localRotation += (i % 2 == 0 ? 90f : -120f) * dt;
            }
        }
    }
}
