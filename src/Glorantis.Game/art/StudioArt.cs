using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The studio backdrop: spotlight beams and a floor glow, drawn by code.</summary>
    public static class StudioArt
    {
        public static readonly Sprite Beams = Sprite.Painted("studio_beams", new Vector2(540, 960), PaintBeams);
        public static readonly Sprite BarFill = Sprite.Painted("bar_fill", new Vector2(400, 22), PaintBarFill);

        private static void PaintBeams(IRenderer r, Rect rect, Color tint)
        {
            // Five fans of light from above the title, each a pale triangle.
            var top = new Vector2(rect.center.X, rect.y - rect.height * 0.05f);
            float spread = rect.width * 0.9f;
            for (int i = 0; i < 5; i++)
            {
                float x = rect.x + rect.width * (0.1f + 0.2f * i);
                float w = spread * 0.08f;
                var c = (i % 2 == 0 ? Palette.Neon : Palette.Pink).WithAlpha(0.07f * tint.a);
                r.FillTriangle(top, new Vector2(x - w, rect.yMax * 0.75f), new Vector2(x + w, rect.yMax * 0.75f), c);
            }
            var glow = Palette.Blue.WithAlpha(0.10f * tint.a);
            r.FillCircle(new Vector2(rect.center.X, rect.yMax + rect.width * 0.25f), rect.width * 0.7f, glow);
        }

        private static void PaintBarFill(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2;
            r.FillRoundedRect(rect, radius, Palette.GoldDeep * tint);
            r.FillRoundedRect(new Rect(rect.x, rect.y, rect.width, rect.height * 0.6f), radius * 0.8f, Palette.Gold * tint);
            r.FillRoundedRect(new Rect(rect.x + radius, rect.y + rect.height * 0.15f, MathF.Max(0, rect.width - 2 * radius), rect.height * 0.18f),
                rect.height * 0.09f, new Color(1, 1, 1, 0.45f * tint.a));
        }
    }
}
