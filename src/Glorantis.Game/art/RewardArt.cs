/*
 * Paints the reward screens' pictures: fixed sprites made when the class initialises, and gift
 * parts and pills made on first request. GiftPart and Pill look in one cache, build a sprite whose
 * lambda carries the chosen colours if none is there, and hand the same one back on later calls.
 * PaintClosed assembles the closed gift from the front and lid painters that the loose parts use,
 * so a change to either shows in both. Lengths given as fractions follow the rect, while plain
 * numbers such as line widths stay fixed.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The reward screens' art: tiles, bars, the play glyph, the daily gift's boxes, achievement stars.</summary>
    public static class RewardArt
    {
        public static readonly Sprite Tile = Sprite.Painted("reward_tile", new Vector2(160, 230), (r, rect, tint) => PaintTile(r, rect, tint, Palette.PanelEdge));
        public static readonly Sprite WideTile = Sprite.Painted("reward_wide_tile", new Vector2(500, 150), (r, rect, tint) => PaintTile(r, rect, tint, Palette.PanelEdge));
        public static readonly Sprite GoldTile = Sprite.Painted("reward_gold_tile", new Vector2(500, 150), (r, rect, tint) => PaintTile(r, rect, tint, Palette.Gold));
        public static readonly Sprite IconDisc = Sprite.Painted("reward_icon_disc", new Vector2(110, 110), PaintDisc);
        public static readonly Sprite Play = Sprite.Painted("reward_play", new Vector2(28, 28), PaintPlay);
        public static readonly Sprite StarOn = Sprite.Painted("reward_star_on", new Vector2(40, 40), (r, rect, tint) => PaintStar(r, rect, tint, true));
        public static readonly Sprite StarOff = Sprite.Painted("reward_star_off", new Vector2(40, 40), (r, rect, tint) => PaintStar(r, rect, tint, false));
        public static readonly Sprite Shine = Sprite.Painted("reward_shine", new Vector2(400, 400), PaintShine);
        /// <summary>A light box tinted to a level's colour on a rewards tile.</summary>
        public static readonly Sprite GreyBox = Sprite.Painted("reward_grey_box", new Vector2(96, 96), (r, rect, tint) => BoxArt.PaintBox(r, rect, tint, Color.Hex("#F2F0FA")));
        public static readonly Sprite Badge = Sprite.Painted("reward_badge", new Vector2(30, 30), PaintBadge);

        /// <summary>The daily gift's three colours.</summary>
        public static readonly string[] GiftColours = ["pink", "green", "blue"];

        /// <summary>
        /// Any string but "pink" and "green" gives blue, so a misspelt name raises no error. A
        /// colour added to the list above needs its own arm here, or it comes out blue.
        /// </summary>
        private static Color GiftColour(string colour) => colour switch
        {
            "pink" => Palette.Pink,
            "green" => Palette.Green,
            _ => Palette.Blue,
        };

        /// <summary>
        /// Shared by GiftPart and Pill; the "pill_" prefix keeps their keys apart. Entries are
        /// added and not removed, so a caller that keeps asking for new sizes or colours keeps
        /// growing it. A Dictionary does not support concurrent writes, hence the lock; holding it
        /// over lookup and insert together also gives racing callers the same sprite.
        /// </summary>
        private static readonly Dictionary<string, Sprite> Parts = new(StringComparer.Ordinal);

        /// <summary>A gift box's part ("lid", "box" or "front") in a colour ("pink", "green", "blue").</summary>
        public static Sprite GiftPart(string part, string colour)
        {
            var key = part + "_" + colour;
            lock (Parts)
            {
                if (Parts.TryGetValue(key, out var sprite)) return sprite;
                var c = GiftColour(colour);
                // "closed" is accepted too, and the last arm serves "box" along with any unknown
                // part. For example, GiftPart("lid", "pink") is stored as lid_pink, named
                // gift_lid_pink and sized 220 by 80.
                sprite = part switch
                {
                    "lid" => Sprite.Painted("gift_" + key, new Vector2(220, 80), (r, rect, tint) => PaintLid(r, rect, tint, c)),
                    "front" => Sprite.Painted("gift_" + key, new Vector2(200, 150), (r, rect, tint) => PaintFront(r, rect, tint, c)),
                    "closed" => Sprite.Painted("gift_" + key, new Vector2(200, 200), (r, rect, tint) => PaintClosed(r, rect, tint, c)),
                    _ => Sprite.Painted("gift_" + key, new Vector2(200, 150), (r, rect, tint) => PaintInside(r, rect, tint, c)),
                };
                Parts[key] = sprite;
                return sprite;
            }
        }

        /// <summary>A lit pill of a button at its own size, so its round ends stay round.</summary>
        public static Sprite Pill(Color top, Color bottom, Vector2 size)
        {
            // Whatever the painter captures has to be in the key, along with the size, or two
            // different buttons would share the first one's picture.
            var key = "pill_" + top + "_" + bottom + "_" + size.X + "x" + size.Y;
            lock (Parts)
            {
                if (Parts.TryGetValue(key, out var sprite)) return sprite;
                sprite = Sprite.Painted(key, size, (r, rect, tint) => PaintPill(r, rect, tint, top, bottom));
                Parts[key] = sprite;
                return sprite;
            }
        }

        private static void PaintPill(IRenderer r, Rect rect, Color tint, Color top, Color bottom)
        {
            float radius = rect.height / 2f;
            // The darker base reaches the rect's bottom and the face stops 4 above it, so a 4-unit
            // lip shows underneath as the button's thickness.
            r.FillRoundedRect(new Rect(rect.x, rect.y + 3, rect.width, rect.height - 3), radius, Shapes.Shade(bottom, -0.4f) * tint);
            Shapes.RoundedGradient(r, new Rect(rect.x, rect.y, rect.width, rect.height - 4), radius, top, bottom, tint);
            r.FillRoundedRect(new Rect(rect.x + radius * 0.6f, rect.y + 3, rect.width - radius * 1.2f, rect.height * 0.28f), rect.height * 0.14f, Shapes.Alpha(Color.white, 0.22f) * tint);
        }

        private static void PaintTile(IRenderer r, Rect rect, Color tint, Color rim)
        {
            const float Radius = 20f;
            Shapes.RoundedGradient(r, rect, Radius, Palette.PanelLight, Palette.Panel, tint);
            // The band is 30 percent of the tile's height but at most 60: the 230-high tile would
            // give 69 and is held to 60, while the 150-high ones get 45.
            var band = new Rect(rect.x + 8, rect.y + 6, rect.width - 16, MathF.Min(60f, rect.height * 0.3f));
            r.FillRoundedRect(band, Radius * 0.7f, Shapes.Alpha(Color.white, 0.05f) * tint);
            r.StrokeRoundedRect(rect, Radius, 3f, rim * tint);
            r.StrokeRoundedRect(new Rect(rect.x + 3, rect.y + 3, rect.width - 6, rect.height - 6), Radius - 3, 1.2f, Shapes.Alpha(Color.white, 0.12f) * tint);
        }

        private static void PaintDisc(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Shapes.Glow(r, s.center, s.width * 0.5f, Shapes.Alpha(Palette.Neon, 0.25f), tint);
            Shapes.RadialDisc(r, s.center, s.width * 0.4f, Palette.Panel, Palette.PanelLight, tint);
            r.FillRing(s.center, s.width * 0.38f, s.width * 0.41f, 0, 360, Shapes.Alpha(Palette.PanelEdge, 0.9f) * tint);
        }

        private static void PaintPlay(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillCircle(s.center, s.width / 2f, Color.white * tint);
            // The corners average to x 0.513 and y 0.5, so the triangle's centre of mass sits
            // almost in the middle of the disc.
            r.FillTriangle(Shapes.At(s, 0.4f, 0.28f), Shapes.At(s, 0.4f, 0.72f), Shapes.At(s, 0.74f, 0.5f), LobbyArt.PlayGreenDeep * tint);
        }

        private static void PaintStar(IRenderer r, Rect rect, Color tint, bool on)
        {
            var s = Shapes.Square(rect);
            var c = s.center + new Vector2(0, s.width * 0.03f);
            float outer = s.width * 0.48f, inner = s.width * 0.21f;
            Shapes.Star(r, c + new Vector2(0, 2), outer, inner, 5, -90, Shapes.Alpha(Color.black, 0.35f) * tint);
            Shapes.Star(r, c, outer, inner, 5, -90, (on ? Palette.GoldDeep : Shapes.Shade(Palette.PanelEdge, -0.2f)) * tint);
            // Scaling both radii by 0.78 keeps the star's proportions, so the layer beneath shows
            // as an outline. At 40 wide the points shrink from 19.2 to 15.
            Shapes.Star(r, c, outer * 0.78f, inner * 0.78f, 5, -90, (on ? Palette.Gold : Palette.Panel) * tint);
            if (on) Shapes.Sparkle(r, Shapes.At(s, 0.4f, 0.38f), s.width * 0.12f, tint);
        }

        private static void PaintShine(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Shapes.Glow(r, s.center, s.width * 0.5f, Shapes.Alpha(Palette.Gold, 0.45f), tint, steps: 16);
            Shapes.Rays(r, s, s.center, 14, 0.09f, Shapes.Alpha(Color.Hex("#FFE9A8"), 0.35f) * tint);
        }

        private static void PaintBadge(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillCircle(s.center, s.width / 2f, Shapes.Shade(Palette.Red, 0.7f) * tint);
            r.FillCircle(s.center, s.width * 0.44f, Palette.Red * tint);
        }

        // The whole closed box: the body with its ribbon and the lid with its bow on top.
        private static void PaintClosed(IRenderer r, Rect rect, Color tint, Color c)
        {
            Shapes.Glow(r, Shapes.At(rect, 0.5f, 0.62f), rect.width * 0.48f, Shapes.Alpha(c, 0.5f), tint, 10);
            // In a 200 by 200 rect the front's body begins at about y 90 and the lid's slab ends
            // at about 89, so the two meet. Both are centred on x 100, which lines up their
            // ribbons. Moving one without the other opens a gap or breaks the ribbon.
            PaintFront(r, new Rect(rect.x + rect.width * 0.1f, rect.y + rect.height * 0.38f, rect.width * 0.8f, rect.height * 0.6f), tint, c);
            PaintLid(r, new Rect(rect.x + rect.width * 0.04f, rect.y + rect.height * 0.1f, rect.width * 0.92f, rect.height * 0.36f), tint, c);
            Shapes.Sparkle(r, Shapes.At(rect, 0.84f, 0.18f), rect.width * 0.07f, tint);
        }

        // The box's inside: the back wall seen over the front once the lid is off.
        private static void PaintInside(IRenderer r, Rect rect, Color tint, Color c)
        {
            // Matches PaintFront's body at the sides and the bottom but starts higher, at 0.08 of
            // the height against 0.12. With both at 200 by 150 in the same place, 6 units of dark
            // back wall rise above the front.
            var body = new Rect(rect.x + rect.width * 0.05f, rect.y + rect.height * 0.08f, rect.width * 0.9f, rect.height * 0.9f);
            Shapes.RoundedGradient(r, body, 14f, Shapes.Shade(c, -0.55f), Shapes.Shade(c, -0.7f), tint);
        }

        private static void PaintFront(IRenderer r, Rect rect, Color tint, Color c)
        {
            var body = new Rect(rect.x + rect.width * 0.05f, rect.y + rect.height * 0.12f, rect.width * 0.9f, rect.height * 0.86f);
            Shapes.RoundedGradient(r, body, 14f, Shapes.Shade(c, 0.1f), Shapes.Shade(c, -0.25f), tint);
            r.FillRoundedRect(new Rect(body.x + 8, body.y + 6, body.width - 16, body.height * 0.18f), 8f, Shapes.Alpha(Color.white, 0.16f) * tint);
            var ribbon = new Rect(body.center.X - body.width * 0.09f, body.y, body.width * 0.18f, body.height);
            r.FillRect(ribbon, Palette.Gold * tint);
            r.FillRect(new Rect(ribbon.x + ribbon.width * 0.7f, ribbon.y, ribbon.width * 0.3f, ribbon.height), Palette.GoldDeep * tint);
            r.StrokeRoundedRect(body, 14f, 3f, Shapes.Shade(c, -0.5f) * tint);
        }

        private static void PaintLid(IRenderer r, Rect rect, Color tint, Color c)
        {
            // The slab takes only the lower part of the rect, from 42 to 96 percent of its height,
            // to leave room for the bow. At 80 high that is 33.6 to 76.8.
            var lid = new Rect(rect.x + 4, rect.y + rect.height * 0.42f, rect.width - 8, rect.height * 0.54f);
            Shapes.RoundedGradient(r, lid, 12f, Shapes.Shade(c, 0.22f), Shapes.Shade(c, -0.1f), tint);
            r.StrokeRoundedRect(lid, 12f, 3f, Shapes.Shade(c, -0.5f) * tint);
            var ribbon = new Rect(lid.center.X - lid.width * 0.08f, lid.y, lid.width * 0.16f, lid.height);
            r.FillRect(ribbon, Palette.Gold * tint);
            // The bow on top.
            var knot = new Vector2(lid.center.X, lid.y - 2);
            // The bow scales with the width but its headroom with the height, so a much flatter
            // rect would push it out of the top. At 220 by 80 the loop is 30.8 and the wings rise
            // 27.7 from a knot at 31.6, ending 3.9 below the top edge.
            float loop = rect.width * 0.14f;
            // The deep gold wings go down first and smaller bright ones over them, so the
            // uncovered margin outlines the bow. Left and right differ only in the sign of x.
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.4f, -loop * 0.9f), knot + new Vector2(-loop * 1.5f, loop * 0.25f), Palette.GoldDeep * tint);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.4f, -loop * 0.9f), knot + new Vector2(loop * 1.5f, loop * 0.25f), Palette.GoldDeep * tint);
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.2f, -loop * 0.7f), knot + new Vector2(-loop * 1.3f, loop * 0.1f), Palette.Gold * tint);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.2f, -loop * 0.7f), knot + new Vector2(loop * 1.3f, loop * 0.1f), Palette.Gold * tint);
            r.FillCircle(knot, loop * 0.35f, Palette.GoldDeep * tint);
            r.FillCircle(knot, loop * 0.24f, Palette.Gold * tint);
        }
    }
}
