/*
 * Paints a stage backdrop and a gold bar fill from plain shapes. Each static field hands a name, a
 * size and a painter to Sprite.Painted; the painters keep no state and work out positions from the
 * rect they are given. Later shapes cover earlier ones, so the order of draw calls is part of the
 * picture.
 */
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
            // Fans of light from above the title down to the studio floor.
            var top = new Vector2(rect.center.X, rect.y - rect.height * 0.05f);
            float floor = rect.y + rect.height * 0.86f;
            for (int i = 0; i < 5; i++)
            {
                // Beam centres fall at 0.1, 0.3, 0.5, 0.7 and 0.9 of the width.
                float x = rect.x + rect.width * (0.1f + 0.2f * i);
                float w = rect.width * 0.07f;
                var c = (i % 2 == 0 ? Palette.Neon : Palette.Pink).WithAlpha(0.06f * tint.a);
                r.FillTriangle(top, new Vector2(x - w, floor), new Vector2(x + w, floor), c);
            }
            // The floor: a soft glow in rings, then a lit edge.
            var centre = new Vector2(rect.center.X, floor + rect.width * 0.55f);
            // The centre lies 0.55 widths below the floor line, so the smallest disc (0.62) rises
            // 0.07 above it and the largest (0.97) rises 0.42; their faint layers add up towards
            // the middle.
            for (int k = 0; k < 6; k++)
                r.FillCircle(centre, rect.width * (0.62f + 0.07f * k), Palette.Blue.WithAlpha(0.035f * tint.a));
            r.FillRect(new Rect(rect.x, floor, rect.width, rect.yMax - floor), Palette.BackgroundBottom.WithAlpha(0.55f * tint.a));
            var edge = Palette.Neon.WithAlpha(0.5f * tint.a);
            // Same hue at zero alpha, so only the opacity changes along the fade.
            var none = Palette.Neon.WithAlpha(0);
            float half = rect.width / 2;
            r.FillGradient(new Rect(rect.x, floor - 2, half, 4), none, edge, edge, none);
            r.FillGradient(new Rect(rect.x + half, floor - 2, half, 4), edge, none, none, edge);
        }

        private static void PaintBarFill(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2;
            r.FillRoundedRect(rect, radius, Palette.GoldDeep * tint);
            r.FillRoundedRect(new Rect(rect.x, rect.y, rect.width, rect.height * 0.6f), radius * 0.8f, Palette.Gold * tint);
            // Max keeps the highlight's width from going negative on a short bar: 10 wide and 22
            // high gives 10 - 22, so 0.
            r.FillRoundedRect(new Rect(rect.x + radius, rect.y + rect.height * 0.15f, MathF.Max(0, rect.width - 2 * radius), rect.height * 0.18f),
                rect.height * 0.09f, new Color(1, 1, 1, 0.45f * tint.a));
        }
    }
}
