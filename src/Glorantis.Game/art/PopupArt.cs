/*
 * Describes the popup pictures as sprites that pair a name and a size with a paint method. A paint
 * method receives the renderer, the rect to fill and a tint, and builds its picture from back to
 * front, so later shapes cover earlier ones. Lengths are mostly fractions of the rect's side, so a
 * picture scales with it. The tint is multiplied into plain colours or handed to the Shapes
 * helpers beside untinted ones; a shape that skipped it would not fade with the rest.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Pictures of the popups: the busy spinner, the error badge, stamps and tick boxes, trophies.</summary>
    public static class PopupArt
    {
        private static readonly Color ErrorShadow = Color.Hex("#7A0E18");
        private static readonly Color ErrorRim = Color.Hex("#B3122A");
        private static readonly Color ErrorLight = Color.Hex("#FF8A94");
        private static readonly Color ShieldInner = Color.Hex("#2154C8");

        public static readonly Sprite Spinner = Sprite.Painted("spinner", new Vector2(96, 96), PaintSpinner);
        public static readonly Sprite ErrorBadge = Sprite.Painted("error_badge", new Vector2(110, 110), PaintErrorBadge);
        public static readonly Sprite Stamp = Sprite.Painted("stamp", new Vector2(72, 72), PaintStamp);
        public static readonly Sprite StampSlot = Sprite.Painted("stamp_slot", new Vector2(72, 72), PaintStampSlot);
        public static readonly Sprite TickBox = Sprite.Painted("tick_box", new Vector2(40, 40), PaintTickBox);
        public static readonly Sprite Tick = Sprite.Painted("tick", new Vector2(40, 40), PaintTick);
        public static readonly Sprite Trophy = Sprite.Painted("trophy", new Vector2(140, 140), PaintTrophy);
        public static readonly Sprite Card = Sprite.Painted("popup_card", new Vector2(460, 400), PaintCard);
        public static readonly Sprite Shield = Sprite.Painted("privacy_shield", new Vector2(110, 110), PaintShield);

        /// <summary>The popup card: a rounded panel shaded from the top, with a lit top edge and a rim.</summary>
        private static void PaintCard(IRenderer r, Rect rect, Color tint)
        {
            const float Radius = 28f;
            Shapes.RoundedGradient(r, rect, Radius, Palette.PanelLight, Palette.Panel, tint);
            // The light band is a quarter of the card's height but at most 84: the 400-high card
            // would give 100 and is held at 84.
            var band = new Rect(rect.x + 10, rect.y + 8, rect.width - 20, MathF.Min(84f, rect.height * 0.25f));
            r.FillRoundedRect(band, Radius * 0.7f, Shapes.Alpha(Color.white, 0.05f) * tint);
            r.StrokeRoundedRect(rect, Radius, 3f, Palette.PanelEdge * tint);
            // Insetting by 3 and cutting the radius by 3 as well, from 28 to 25, keeps this thin
            // line parallel to the rim round the corners.
            r.StrokeRoundedRect(new Rect(rect.x + 3, rect.y + 3, rect.width - 6, rect.height - 6), Radius - 3, 1.5f, Shapes.Alpha(Color.white, 0.12f) * tint);
        }

        /// <summary>A ring of dots fading round the circle; turning the object makes it spin.</summary>
        private static void PaintSpinner(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R, Shapes.Alpha(Palette.Panel, 0.9f) * tint);
            r.FillRing(c, R * 0.94f, R, 0, 360, Shapes.Alpha(Palette.PanelEdge, 0.9f) * tint);
            const int Dots = 12;
            for (int i = 0; i < Dots; i++)
            {
                // Dividing by Dots - 1 makes k run from 0 to exactly 1. The cast avoids integer
                // division, which would give 0 for all dots but the last.
                float k = i / (float)(Dots - 1);
                var colour = Color.Lerp(Color.white, Palette.Gold, k);
                // The angle divides by Dots instead, so the dots sit 30 degrees apart and the
                // last, at 330, does not land on the first. In a 96-wide spinner R is 48, and the
                // dots grow from radius 3.4 to 6.7 as they turn opaque.
                r.FillCircle(Shapes.OnCircle(c, R * 0.62f, i * 360f / Dots), R * (0.07f + 0.07f * k), Shapes.Alpha(colour, 0.3f + 0.7f * k) * tint);
            }
        }

        private static void PaintErrorBadge(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            Shapes.Glow(r, c, R, Palette.Red, tint, 4);
            // This disc sits R * 0.05 lower than the equal-sized rim disc drawn next, so only a
            // thin crescent of it shows below as a shadow.
            r.FillCircle(c + new Vector2(0, R * 0.05f), R * 0.74f, ErrorShadow * tint);
            r.FillCircle(c, R * 0.74f, ErrorRim * tint);
            Shapes.RadialDisc(r, c, R * 0.66f, Palette.Red, ErrorLight, tint, 5);
            // The exclamation mark, drawn so it does not depend on the font.
            var ink = Color.white * tint;
            // The bar's half width tapers from 0.11 R to 0.06 R. The next circle has the same 0.11
            // radius and rounds off the top; the dot starts 0.24 R below the centre, a gap of 0.1
            // R after the bar's end at 0.14.
            Shapes.Quad(r, c + new Vector2(-R * 0.11f, -R * 0.42f), c + new Vector2(R * 0.11f, -R * 0.42f), c + new Vector2(R * 0.06f, R * 0.14f), c + new Vector2(-R * 0.06f, R * 0.14f), ink);
            r.FillCircle(c + new Vector2(0, -R * 0.42f), R * 0.11f, ink);
            r.FillCircle(c + new Vector2(0, R * 0.34f), R * 0.1f, ink);
        }

        private static void PaintStamp(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            var ink = Palette.Pink;
            // The 18-point star makes the serrated edge. Its notches reach in to 0.86 R and the
            // disc over it stops at 0.84 R, so a thin dark line stays unbroken between them.
            Shapes.Star(r, c, R * 0.98f, R * 0.86f, 18, 0f, Shapes.Shade(ink, -0.35f) * tint);
            r.FillCircle(c, R * 0.84f, ink * tint);
            r.FillRing(c, R * 0.66f, R * 0.72f, 0, 360, Shapes.Alpha(Color.white, 0.85f) * tint);
            Shapes.Star(r, c, R * 0.48f, R * 0.2f, 5, 0f, Color.white * tint);
        }

        /// <summary>
        /// Sixteen dashes step by 22.5 degrees to close the circle, 12 degrees long with gaps of
        /// 10.5. The rim ends at 0.86 R, as do the notches in PaintStamp, so an opaque stamp of the
        /// same size laid on top hides the slot.
        /// </summary>
        private static void PaintStampSlot(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R * 0.84f, Shapes.Alpha(Color.black, 0.3f) * tint);
            // A dashed rim.
            for (int i = 0; i < 16; i++) r.FillRing(c, R * 0.78f, R * 0.86f, i * 22.5f, i * 22.5f + 12f, Shapes.Alpha(Palette.TextDim, 0.7f) * tint);
            Shapes.Star(r, c, R * 0.4f, R * 0.17f, 5, 0f, Shapes.Alpha(Palette.TextDim, 0.25f) * tint);
        }

        private static void PaintTickBox(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillRoundedRect(s, s.width * 0.22f, Palette.PanelEdge * tint);
            r.FillRoundedRect(Shapes.Part(s, 0.1f, 0.1f, 0.8f, 0.8f), s.width * 0.16f, Palette.BackgroundBottom * tint);
        }

        private static void PaintTick(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float w = s.width * 0.16f;
            var ink = Palette.Green * tint;
            r.DrawLine(Shapes.At(s, 0.2f, 0.52f), Shapes.At(s, 0.42f, 0.74f), w, ink);
            r.DrawLine(Shapes.At(s, 0.42f, 0.74f), Shapes.At(s, 0.84f, 0.24f), w, ink);
            // The strokes share the point (0.42, 0.74); a disc of half the stroke width fills the
            // outside of the bend, where square line ends would leave a nick.
            r.FillCircle(Shapes.At(s, 0.42f, 0.74f), w / 2f, ink);
        }

        private static void PaintTrophy(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var m = LadderArt.GoldMetal;
            Shapes.Glow(r, Shapes.At(s, 0.5f, 0.48f), s.width * 0.46f, Palette.Gold, tint, 4);
            // Handles.
            Shapes.Arc(r, Shapes.At(s, 0.28f, 0.34f), s.width * 0.12f, s.width * 0.05f, 180f, 360f, m.dark * tint);
            Shapes.Arc(r, Shapes.At(s, 0.72f, 0.34f), s.width * 0.12f, s.width * 0.05f, 0f, 180f, m.dark * tint);
            // Cup: a wide top narrowing to the stem.
            Shapes.Quad(r, Shapes.At(s, 0.26f, 0.16f), Shapes.At(s, 0.74f, 0.16f), Shapes.At(s, 0.6f, 0.52f), Shapes.At(s, 0.4f, 0.52f), m.mid * tint);
            // The disc rounds the cup's bottom and reaches down to 0.6, past the stem's top at
            // 0.56. Stem, foot and base overlap in the same way, so no slit opens between them
            // when the picture is scaled.
            r.FillCircle(Shapes.At(s, 0.5f, 0.48f), s.width * 0.12f, m.mid * tint);
            Shapes.Quad(r, Shapes.At(s, 0.3f, 0.18f), Shapes.At(s, 0.4f, 0.18f), Shapes.At(s, 0.45f, 0.5f), Shapes.At(s, 0.41f, 0.5f), Shapes.Alpha(m.light, 0.9f) * tint);
            r.FillRect(Shapes.Part(s, 0.26f, 0.14f, 0.48f, 0.05f), m.light * tint);
            r.FillRect(Shapes.Part(s, 0.46f, 0.56f, 0.08f, 0.16f), m.dark * tint);
            r.FillRoundedRect(Shapes.Part(s, 0.32f, 0.7f, 0.36f, 0.08f), s.width * 0.02f, m.mid * tint);
            r.FillRoundedRect(Shapes.Part(s, 0.26f, 0.77f, 0.48f, 0.1f), s.width * 0.02f, m.dark * tint);
            Shapes.Star(r, Shapes.At(s, 0.5f, 0.32f), s.width * 0.09f, s.width * 0.04f, 5, 0f, Color.white * tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.82f, 0.14f), s.width * 0.07f, tint);
        }

        private static void PaintShield(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var body = Shapes.Part(s, 0.18f, 0.1f, 0.64f, 0.8f);
            Shapes.Glow(r, s.center, s.width * 0.48f, Palette.Neon, tint, 4);
            Shapes.Shield(r, body, Palette.Blue * tint);
            Shapes.Shield(r, Shapes.Part(s, 0.24f, 0.16f, 0.52f, 0.66f), ShieldInner * tint);
            var ink = Color.white * tint;
            float w = s.width * 0.07f;
            r.DrawLine(Shapes.At(s, 0.36f, 0.46f), Shapes.At(s, 0.47f, 0.58f), w, ink);
            r.DrawLine(Shapes.At(s, 0.47f, 0.58f), Shapes.At(s, 0.66f, 0.34f), w, ink);
            r.FillCircle(Shapes.At(s, 0.47f, 0.58f), w / 2f, ink);
        }
    }
}
