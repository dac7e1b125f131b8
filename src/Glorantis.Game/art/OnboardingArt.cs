using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The tutorial's pictures: the pointing hand and the intro pages' emblems.</summary>
    public static class OnboardingArt
    {
        public static readonly Sprite Hand = Sprite.Painted("onboarding_hand", new Vector2(80, 100), PaintHand);
        public static readonly Sprite Halo = Sprite.Painted("onboarding_halo", new Vector2(200, 200),
            (r, rect, tint) => Shapes.Glow(r, rect.center, Shapes.Min(rect) / 2f, Palette.Gold with { a = 0.55f }, tint));

        // A hand pointing up: an inked silhouette, then the skin over it, so it reads on any background.
        private static void PaintHand(IRenderer r, Rect rect, Color tint)
        {
            var ink = Shapes.Ink * tint;
            var skin = Color.Hex("#FFE2C4") * tint;
            var shade = Color.Hex("#F2B98E") * tint;
            float u = rect.width / 80f, v = rect.height / 100f;
            Rect R(float x, float y, float w, float h) => new(rect.x + x * u, rect.y + y * v, w * u, h * v);

            // Outline.
            r.FillRoundedRect(R(27, 2, 22, 62), 11 * u, ink);
            r.FillRoundedRect(R(12, 40, 60, 56), 20 * u, ink);
            r.FillRoundedRect(R(4, 46, 22, 34), 11 * u, ink);
            // Skin.
            r.FillRoundedRect(R(30, 5, 16, 58), 8 * u, skin);
            r.FillRoundedRect(R(15, 43, 54, 50), 17 * u, skin);
            r.FillRoundedRect(R(7, 49, 16, 28), 8 * u, skin);
            // Curled fingers and the nail.
            r.FillRoundedRect(R(46, 46, 10, 18), 5 * u, shade);
            r.FillRoundedRect(R(56, 50, 10, 16), 5 * u, shade);
            r.FillRoundedRect(R(33, 8, 10, 9), 4 * u, Color.white * tint);
        }
    }
}
