/*
 * Paints avatar frames, with the tile and padlock used beside them. Frame wraps PaintFrame in a
 * sprite for an id; PaintFrame then picks the metal, lays the ring from dark to light, adds studs,
 * and finishes with an ornament and laurels chosen by the id. Red, green and vip have metals here,
 * while other ids take theirs, and their crest, from LadderArt. Angles are in degrees, with 0 at
 * the top and 180 at the bottom, growing clockwise.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Avatar frames: a ring in a metal or colour with studs and an ornament on top; the middle stays open
    /// for the avatar under it.
    /// </summary>
    public static class FrameArt
    {
        /// <summary>
        /// An id added here also passes through MetalOf, StudColour and the ornament switch in
        /// PaintFrame; without a case of its own it gets LadderArt's metal, pearl studs and a
        /// crest.
        /// </summary>
        public static readonly string[] FrameIds = ["bronze", "silver", "gold", "platinum", "diamond", "red", "green", "vip"];

        public static readonly Metal RedFrame = Metal.Of("#FF9C9C", "#E8333F", "#7A0E18");
        public static readonly Metal GreenFrame = Metal.Of("#B6F7B0", "#2FC45A", "#0E5A26");
        public static readonly Metal VipFrame = Metal.Of("#FFF1A8", "#FFC83D", "#8A4F06");

        private static readonly Color Amethyst = Color.Hex("#B04BFF");
        private static readonly Color IceStud = Color.Hex("#BFF6FF");
        private static readonly Color RoseStud = Color.Hex("#FFD1D1");
        private static readonly Color MintStud = Color.Hex("#E0FFD6");
        private static readonly Color PearlStud = Color.Hex("#FFF4E0");

        public static Metal MetalOf(string id) => id switch
        {
            "red" => RedFrame,
            "green" => GreenFrame,
            "vip" => VipFrame,
            _ => LadderArt.MetalOf(id),
        };

        /// <summary>The frames popup's tile and the padlock of a locked frame.</summary>
        public static readonly Sprite Tile = Sprite.Painted("frame_tile", new Vector2(110, 110), PaintTile);
        public static readonly Sprite Padlock = Sprite.Painted("frame_padlock", new Vector2(40, 48), PaintPadlock);

        private static void PaintTile(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.width * 0.16f;
            r.FillRoundedRect(rect, radius, Palette.PanelEdge * tint);
            Shapes.RoundedGradient(r, Shapes.Part(rect, 0.03f, 0.03f, 0.94f, 0.94f), radius * 0.85f, Palette.PanelLight, Palette.Panel, tint);
        }

        private static void PaintPadlock(IRenderer r, Rect rect, Color tint)
        {
            var body = Shapes.Part(rect, 0.1f, 0.42f, 0.8f, 0.56f);
            // Runs from 270 over the top to 450, which is 90 after a full turn. Painted before the
            // body, which covers what falls below its top edge at 0.42.
            Shapes.Arc(r, Shapes.At(rect, 0.5f, 0.42f), rect.width * 0.26f, rect.width * 0.11f, 270f, 450f, Color.Hex("#C9CFE0") * tint);
            r.FillRoundedRect(body, body.height * 0.2f, Palette.GoldDeep * tint);
            r.FillRoundedRect(Shapes.Part(body, 0.06f, 0.08f, 0.88f, 0.84f), body.height * 0.16f, Palette.Gold * tint);
            r.FillCircle(Shapes.At(body, 0.5f, 0.42f), body.height * 0.14f, Shapes.Ink * tint);
            // The slot starts at the height of the circle's centre, so the two join into one
            // keyhole.
            r.FillRect(Shapes.Part(body, 0.45f, 0.42f, 0.1f, 0.34f), Shapes.Ink * tint);
        }

        /// <summary>
        /// Calls Sprite.Painted on every call and keeps no result here, unlike the static sprites
        /// above. The id is captured and resolved to a metal when the frame is painted.
        /// </summary>
        public static Sprite Frame(string id) => Sprite.Painted("frame_" + id, new Vector2(160, 160), (r, rect, tint) => PaintFrame(r, Shapes.Square(rect), tint, id));

        private static void PaintFrame(IRenderer r, Rect s, Color tint, string id)
        {
            var m = MetalOf(id);
            var c = s.center;
            // The 0.86 leaves a margin for ornaments that stand outside the ring. At 160 wide R is
            // 68.8, and the laurel tips at 1.14 R reach 78.4 of the 80 available.
            float R = s.width / 2f * 0.86f;
            float band = R * 0.2f;
            float inner = R - band;
            // Soft shadow, then the band in three tones so it reads as a rounded ring.
            r.FillRing(c + new Vector2(0, R * 0.04f), inner, R + R * 0.02f, 0, 360, Shapes.Alpha(Color.black, 0.35f) * tint);
            r.FillRing(c, inner, R, 0, 360, m.dark * tint);
            r.FillRing(c, inner + band * 0.18f, R - band * 0.18f, 0, 360, m.mid * tint);
            // Cuts 0.4 of the band inside and 0.42 outside, leaving a thin highlight of 0.18 band,
            // about 2.5 units at 160 wide.
            r.FillRing(c, inner + band * 0.4f, R - band * 0.42f, 0, 360, m.light * tint);
            // Darkens only the lower third of the ring, 60 degrees to each side of the bottom.
            r.FillRing(c, inner + band * 0.18f, R - band * 0.18f, 120f, 240f, Shapes.Alpha(m.dark, 0.35f) * tint);
            r.FillRing(c, inner - R * 0.02f, inner + R * 0.015f, 0, 360, Shapes.Alpha(m.dark, 0.9f) * tint);

            // Studs round the ring, skipping the top where the ornament sits.
            var gem = StudColour(id);
            int studs = id == "bronze" ? 6 : 8;
            for (int i = 0; i < studs; i++)
            {
                // The half step keeps studs off the exact top. Eight studs fall at 22.5, 67.5 and
                // so on to 337.5, and the test below drops the first and last. Six fall at 30 to
                // 330, which the strict comparisons keep, so both counts draw six studs.
                float a = 360f * (i + 0.5f) / studs;
                if (a > 330f || a < 30f) continue;
                var p = Shapes.OnCircle(c, R - band / 2f, a);
                r.FillCircle(p, band * 0.42f, m.dark * tint);
                r.FillCircle(p, band * 0.3f, gem * tint);
                r.FillCircle(p + new Vector2(-band * 0.08f, -band * 0.1f), band * 0.1f, Shapes.Alpha(Color.white, 0.8f) * tint);
            }

            // The middle of the band at the top, the anchor for the ornaments below.
            var top = Shapes.OnCircle(c, R - band / 2f, 0f);
            switch (id)
            {
                case "vip":
                    // Crown takes its bottom centre, so moving down by 0.16 R seats its base over
                    // the band.
                    Crown(r, top + new Vector2(0, R * 0.16f), R * 0.56f, m, tint);
                    Ribbon(r, Shapes.OnCircle(c, R - band * 0.3f, 180f), R, Palette.Pink, "VIP", tint);
                    break;
                case "diamond":
                    Shapes.Gem(r, new Rect(top.X - R * 0.26f, top.Y - R * 0.2f, R * 0.52f, R * 0.42f), tint);
                    break;
                case "red":
                case "green":
                    // A larger dark star under a smaller light one gives the star an outline.
                    Shapes.Star(r, top, R * 0.26f, R * 0.12f, 5, 0f, m.dark * tint);
                    Shapes.Star(r, top, R * 0.2f, R * 0.09f, 5, 0f, m.light * tint);
                    break;
                default:
                    // Metal frames carry a small crest of their ladder.
                    LadderArt.PaintCrest(r, new Rect(top.X - R * 0.2f, top.Y - R * 0.24f, R * 0.4f, R * 0.46f), m, tint, LadderArt.RankOf(id));
                    break;
            }
            // Laurel leaves at the sides for the top three metals and the vip.
            if (id is "gold" or "platinum" or "diamond" or "vip")
            {
                Laurel(r, c, R, m, tint, left: true);
                Laurel(r, c, R, m, tint, left: false);
            }
        }

        private static Color StudColour(string id) => id switch
        {
            "vip" => Amethyst,
            "diamond" => IceStud,
            "red" => RoseStud,
            "green" => MintStud,
            "gold" => Palette.Red,
            "platinum" => Palette.Neon,
            _ => PearlStud,
        };

        /// <summary>
        /// Draws upwards from bottomCentre, so heights are negative y and the middle peak is at -h.
        /// </summary>
        private static void Crown(IRenderer r, Vector2 bottomCentre, float w, Metal m, Color tint)
        {
            float h = w * 0.62f;
            var b = bottomCentre;
            Span<Vector2> pts =
            [
                b + new Vector2(0, -h * 0.3f),
                b + new Vector2(-w / 2, 0), b + new Vector2(-w / 2, -h * 0.55f), b + new Vector2(-w * 0.25f, -h * 0.28f),
                b + new Vector2(0, -h), b + new Vector2(w * 0.25f, -h * 0.28f), b + new Vector2(w / 2, -h * 0.55f), b + new Vector2(w / 2, 0),
                b + new Vector2(-w / 2, 0),
            ];
            // The points begin with one inside the crown, then follow the outline from the bottom
            // left corner and repeat that corner to close it.
            r.FillPolygon(pts, m.dark * tint);
            // Copies the span, not its points: the loop overwrites pts itself, so the dark crown
            // has to be filled first. Each point shrinks towards the base and rises a little; the
            // peak at -h moves to -0.84h - 0.04h = -0.88h.
            var inner = pts;
            for (int i = 0; i < inner.Length; i++) inner[i] = b + (inner[i] - b) * 0.84f + new Vector2(0, -h * 0.04f);
            r.FillPolygon(inner, m.mid * tint);
            r.FillRect(new Rect(b.X - w / 2, b.Y - h * 0.18f, w, h * 0.2f), m.dark * tint);
            r.FillRect(new Rect(b.X - w / 2 + 1, b.Y - h * 0.16f, w - 2, h * 0.12f), m.light * tint);
            r.FillCircle(b + new Vector2(0, -h), w * 0.07f, m.light * tint);
            r.FillCircle(b + new Vector2(-w / 2, -h * 0.55f), w * 0.06f, m.light * tint);
            r.FillCircle(b + new Vector2(w / 2, -h * 0.55f), w * 0.06f, m.light * tint);
            r.FillCircle(b + new Vector2(0, -h * 0.45f), w * 0.08f, Amethyst * tint);
        }

        private static void Ribbon(IRenderer r, Vector2 centre, float R, Color colour, string text, Color tint)
        {
            // Sized from the ring's radius; the tails add 0.8 h beyond the band at each end.
            float w = R * 0.9f, h = R * 0.26f;
            var dark = Shapes.Shade(colour, -0.4f);
            // Folded tails, then the band.
            r.FillTriangle(centre + new Vector2(-w / 2 - h * 0.8f, -h * 0.2f), centre + new Vector2(-w / 2, -h * 0.5f), centre + new Vector2(-w / 2, h * 0.6f), dark * tint);
            r.FillTriangle(centre + new Vector2(w / 2 + h * 0.8f, -h * 0.2f), centre + new Vector2(w / 2, -h * 0.5f), centre + new Vector2(w / 2, h * 0.6f), dark * tint);
            r.FillRoundedRect(new Rect(centre.X - w / 2, centre.Y - h / 2, w, h), h * 0.2f, colour * tint);
            Shapes.TextShadowed(r, text, centre, h * 0.8f, Color.white * tint, dark * tint);
        }

        private static void Laurel(IRenderer r, Vector2 c, float R, Metal m, Color tint, bool left)
        {
            // Turns the lean of the leaves round, so both sides point up towards the top.
            float side = left ? -1f : 1f;
            for (int i = 0; i < 4; i++)
            {
                // Left leaves start at 200, 222, 244 and 266; subtracting from 360 mirrors them to
                // 160, 138, 116 and 94 on the right.
                float a = 200f + i * 22f;
                if (!left) a = 360f - a;
                var p = Shapes.OnCircle(c, R * 1.04f, a);
                var tip = Shapes.OnCircle(c, R * 1.14f, a + side * -14f);
                var mid = (p + tip) / 2f;
                // Needs a positive R: the tip lies further out than the base by 0.1 R, so the
                // difference has a length to normalise; at zero it would give NaN.
                var n = Vector2.Normalize(tip - p);
                var perp = new Vector2(-n.Y, n.X) * (R * 0.06f);
                Shapes.Quad(r, p, mid + perp, tip, mid - perp, m.dark * tint);
                // The light leaf is 1.5 units shorter at each end and 0.6 as wide, so the dark one
                // beneath outlines it.
                Shapes.Quad(r, p + n * 1.5f, mid + perp * 0.6f, tip - n * 1.5f, mid - perp * 0.6f, m.light * tint);
            }
        }
    }
}
