/*
 * Paints the lifeline badges in a fresh and a spent state, plus a group picture. Badge binds a
 * kind and a used flag into a painter callback; PaintBadge then picks the metal, greys it if used,
 * draws rim and disc, and hands over to the glyph for that kind. Glyphs are sized from R, half the
 * badge's width, and their shadows go on before the shapes they belong to. PaintSet calls
 * PaintBadge directly, so the group follows any change to the badges.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The lifeline badges: a gold-rimmed disc in the lifeline's colour with its glyph ("50:50", a crowd, swap
    /// arrows, a clock), the set of three, and the spent looks (greyed with a slash).
    /// </summary>
    public static class LifelineArt
    {
        /// <summary>
        /// A new kind needs a colour in ColourOf, which otherwise falls back to FiftyColour, and a
        /// case in PaintBadge's switch, which otherwise leaves the disc without a glyph.
        /// </summary>
        public enum Kind { FiftyFifty, Ask, Switch, ExtraTime }

        public static readonly Metal FiftyColour = Metal.Of("#8FD0FF", "#2F7BEF", "#123A9A");
        public static readonly Metal AskColour = Metal.Of("#9FF5C4", "#1FB56B", "#0A5A36");
        public static readonly Metal SwitchColour = Metal.Of("#FFC7A0", "#FF7A2F", "#9A3208");
        public static readonly Metal TimeColour = Metal.Of("#E7C2FF", "#A24BF0", "#4B1A8A");

        private static readonly Color ClockFace = Color.Hex("#F4F0FF");

        public static readonly Sprite FiftyFifty = Badge("lifeline_5050", Kind.FiftyFifty, false);
        public static readonly Sprite Ask = Badge("lifeline_Ask", Kind.Ask, false);
        public static readonly Sprite Switch = Badge("lifeline_Switch", Kind.Switch, false);
        public static readonly Sprite ExtraTime = Badge("lifeline_extraTime", Kind.ExtraTime, false);
        public static readonly Sprite FiftyFiftyUsed = Badge("lifeline_5050_used", Kind.FiftyFifty, true);
        public static readonly Sprite AskUsed = Badge("lifeline_Ask_used", Kind.Ask, true);
        public static readonly Sprite SwitchUsed = Badge("lifeline_Switch_used", Kind.Switch, true);
        public static readonly Sprite ExtraTimeUsed = Badge("lifeline_extraTime_used", Kind.ExtraTime, true);
        public static readonly Sprite Set = Sprite.Painted("lifeline_set", new Vector2(180, 128), PaintSet);

        /// <summary>
        /// The rect is squared here because PaintBadge takes its radius from the width alone and
        /// expects a square.
        /// </summary>
        private static Sprite Badge(string name, Kind kind, bool used)
            => Sprite.Painted(name, new Vector2(128, 128), (r, rect, tint) => PaintBadge(r, Shapes.Square(rect), tint, kind, used));

        public static Metal ColourOf(Kind kind) => kind switch
        {
            Kind.Ask => AskColour,
            Kind.Switch => SwitchColour,
            Kind.ExtraTime => TimeColour,
            _ => FiftyColour,
        };

        public static void PaintBadge(IRenderer r, Rect s, Color tint, Kind kind, bool used)
        {
            var m = ColourOf(kind);
            var rim = LadderArt.GoldMetal;
            // Must come before the drawing and before the glyph shadow is derived from m.dark, so
            // that disc, rim and shadow turn grey together. The white ink does not change.
            if (used) { m = m.Greyed; rim = rim.Greyed; }
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c + new Vector2(0, R * 0.06f), R * 0.96f, Shapes.Alpha(Color.black, 0.35f) * tint);
            r.FillCircle(c, R * 0.96f, rim.dark * tint);
            r.FillCircle(c, R * 0.9f, rim.mid * tint);
            // Runs from 70 degrees before 12 o'clock to 20 after it, on the outer part of the
            // mid-toned rim, which the next discs leave uncovered.
            r.FillRing(c, R * 0.8f, R * 0.9f, 290f, 360f + 20f, rim.light * tint);
            r.FillCircle(c, R * 0.78f, m.dark * tint);
            Shapes.RadialDisc(r, c, R * 0.74f, m.mid, m.light, tint, 5);
            // Glossy cap on the upper half.
            r.FillRing(c + new Vector2(0, -R * 0.02f), 0, R * 0.66f, 300f, 420f, Shapes.Alpha(Color.white, 0.16f) * tint);

            var ink = Color.white * tint;
            var shadow = Shapes.Alpha(m.dark, 0.9f) * tint;
            switch (kind)
            {
                case Kind.FiftyFifty:
                    Shapes.TextShadowed(r, "50:50", c + new Vector2(0, R * 0.02f), R * 0.46f, ink, shadow);
                    break;
                case Kind.Ask:
                    Crowd(r, c, R, ink, shadow);
                    break;
                case Kind.Switch:
                    SwapArrows(r, c, R, ink, shadow);
                    break;
                case Kind.ExtraTime:
                    // The clock takes the metal, tint and flag instead of ink and shadow, because
                    // it has fixed colours of its own to grey.
                    Clock(r, c, R, m, tint, used);
                    break;
            }

            if (used)
            {
                // A red slash across the spent badge.
                var red = Shapes.Alpha(Palette.Red, 0.9f) * tint;
                // The black line is wider and slightly longer than the red one painted over it,
                // which leaves a soft dark edge.
                r.DrawLine(c + new Vector2(-R * 0.58f, R * 0.58f), c + new Vector2(R * 0.58f, -R * 0.58f), R * 0.16f, Shapes.Alpha(Color.black, 0.4f) * tint);
                r.DrawLine(c + new Vector2(-R * 0.55f, R * 0.55f), c + new Vector2(R * 0.55f, -R * 0.55f), R * 0.11f, red);
            }
        }

        /// <summary>Three people: a big one in front of two smaller ones.</summary>
        private static void Crowd(IRenderer r, Vector2 c, float R, Color ink, Color shadow)
        {
            var back = Shapes.Alpha(ink, 0.75f);
            // The back pair go first so that the front figure and its shadow overlap them.
            Person(r, c + new Vector2(-R * 0.3f, -R * 0.02f), R * 0.7f, back, shadow);
            Person(r, c + new Vector2(R * 0.3f, -R * 0.02f), R * 0.7f, back, shadow);
            Person(r, c + new Vector2(0, R * 0.06f), R, ink, shadow);
        }

        private static void Person(IRenderer r, Vector2 at, float R, Color ink, Color shadow)
        {
            // R is the person's scale here, not the badge's radius. At R = 64 the head has radius
            // 9.6 and the shoulders about 17.3, with a gap of about 5 between them.
            float head = R * 0.15f;
            var headC = at + new Vector2(0, -R * 0.2f);
            r.FillCircle(headC + new Vector2(0, R * 0.03f), head * 1.15f, shadow);
            r.FillCircle(headC, head, ink);
            // Shoulders: the upper half of a disc.
            var shoulders = at + new Vector2(0, R * 0.3f);
            // An inner radius of 0 turns the ring into a filled sector.
            r.FillRing(shoulders + new Vector2(0, R * 0.02f), 0, R * 0.3f, 270f, 450f, shadow);
            r.FillRing(shoulders, 0, R * 0.27f, 270f, 450f, ink);
        }

        /// <summary>Two arrows chasing each other round a circle.</summary>
        private static void SwapArrows(IRenderer r, Vector2 c, float R, Color ink, Color shadow)
        {
            float radius = R * 0.38f, thick = R * 0.12f;
            // Both shadows are painted in the first pass and both arrows in the second. Done arrow
            // by arrow, the second shadow could fall on the first arrow's ink.
            for (int pass = 0; pass < 2; pass++)
            {
                var col = pass == 0 ? shadow : ink;
                var off = pass == 0 ? new Vector2(R * 0.02f, R * 0.04f) : Vector2.Zero;
                var cc = c + off;
                // The second arc is this one turned by 180 degrees. Each stops 28 degrees short of
                // its head's position, 150 against 178 and 330 against 358, to leave room for the
                // head.
                Shapes.Arc(r, cc, radius, thick, 20f, 150f, col);
                Shapes.Arc(r, cc, radius, thick, 200f, 330f, col);
                // Heads at the clockwise ends, pointing along the turn.
                Shapes.ArrowHead(r, Shapes.OnCircle(cc, radius, 178f), Tangent(178f), R * 0.24f, R * 0.34f, col);
                Shapes.ArrowHead(r, Shapes.OnCircle(cc, radius, 358f), Tangent(358f), R * 0.24f, R * 0.34f, col);
            }
        }

        /// <summary>Clockwise tangent on a y-down screen at an angle clockwise from 12 o'clock.</summary>
        private static Vector2 Tangent(float degrees)
        {
            // A point at angle a lies at (sin a, -cos a) from the centre, and the derivative (cos
            // a, sin a) is its direction of travel, already of length 1. At 0 degrees that is (1,
            // 0), to the right; at 90 it is (0, 1), downward.
            float rad = degrees * MathF.PI / 180f;
            return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        }

        private static void Clock(IRenderer r, Vector2 c, float R, Metal m, Color tint, bool used)
        {
            float face = R * 0.5f;
            r.FillCircle(c + new Vector2(0, R * 0.04f), face * 1.12f, Shapes.Alpha(m.dark, 0.9f) * tint);
            // m arrives already greyed, but white, ClockFace, red and green do not come from it,
            // so they are greyed here for a spent badge.
            Color Look(Color colour) => used ? Shapes.Grey(colour) : colour;
            r.FillCircle(c, face * 1.12f, Look(Color.white) * tint);
            r.FillCircle(c, face, Look(ClockFace) * tint);
            // The remaining time, a wedge in the lifeline's colour.
            r.FillRing(c, 0, face * 0.9f, 0f, 100f, Shapes.Alpha(m.mid, 0.35f) * tint);
            var ink = m.dark * tint;
            for (int i = 0; i < 12; i++)
            {
                // The marks at 12, 3, 6 and 9 o'clock are twice as long as the others.
                float len = i % 3 == 0 ? face * 0.2f : face * 0.1f;
                r.DrawLine(Shapes.OnCircle(c, face * 0.92f, i * 30f), Shapes.OnCircle(c, face * 0.92f - len, i * 30f), MathF.Max(1f, R * 0.03f), ink);
            }
            r.DrawLine(c, Shapes.OnCircle(c, face * 0.75f, 0f), R * 0.06f, ink);
            // This hand and the one at 0 lie along the two edges of the wedge, so its 100 degrees
            // must change together with the wedge's end.
            r.DrawLine(c, Shapes.OnCircle(c, face * 0.55f, 100f), R * 0.06f, ink);
            r.FillCircle(c, R * 0.05f, Look(Palette.Red) * tint);
            // The clock's buttons and a plus for the extra time.
            r.FillRoundedRect(new Rect(c.X - R * 0.08f, c.Y - face * 1.12f - R * 0.1f, R * 0.16f, R * 0.1f), R * 0.03f, Color.white * tint);
            // The plus disc reaches about 0.83 of R from the badge's centre, so it overlaps the
            // gold rim but stays inside the rim's 0.9 edge.
            var plus = new Vector2(c.X + face * 0.98f, c.Y + face * 0.8f);
            r.FillCircle(plus, R * 0.2f, Look(Palette.Green) * tint);
            r.FillRect(new Rect(plus.X - R * 0.12f, plus.Y - R * 0.035f, R * 0.24f, R * 0.07f), Color.white * tint);
            r.FillRect(new Rect(plus.X - R * 0.035f, plus.Y - R * 0.12f, R * 0.07f, R * 0.24f), Color.white * tint);
        }

        /// <summary>The set: three badges fanned out, the 50:50 in front.</summary>
        private static void PaintSet(IRenderer r, Rect rect, Color tint)
        {
            var s = LadderArt.Fit(rect, 180f / 128f);
            float d = s.height * 0.78f;
            // Painting order gives the overlap, with the front badge last. At 180 by 128 the side
            // badges are 99.84 across and overlap by about 19.7; the front one is 1.1 times as
            // large and ends at the bottom edge.
            PaintBadge(r, new Rect(s.x, s.y + s.height * 0.04f, d, d), tint, Kind.Ask, false);
            PaintBadge(r, new Rect(s.xMax - d, s.y + s.height * 0.04f, d, d), tint, Kind.Switch, false);
            PaintBadge(r, new Rect(s.center.X - d * 0.55f, s.yMax - d * 1.1f, d * 1.1f, d * 1.1f), tint, Kind.FiftyFifty, false);
        }
    }
}
