/*
 * Draws the house advert's pictures from shapes in code rather than from image files. Each static
 * sprite pairs a name and a nominal size with a paint method, which receives the renderer, the
 * target rectangle and a tint. The painters derive nearly all their measures from that rectangle,
 * so the pictures scale with it, and they apply the tint to whatever they draw. Later shapes cover
 * earlier ones, so the order of the calls is part of each picture.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>The house advert's pictures: the hot seat under its spotlight, the "AD" tag and the close button.</summary>
    public static class AdvertSdkArt
    {
        private static readonly Color Flame = Color.Hex("#FF7A1A");
        private static readonly Color FlameCore = Color.Hex("#FFD23D");
        private static readonly Color Seat = Color.Hex("#B3122A");
        private static readonly Color SeatLight = Color.Hex("#FF4D5E");
        private static readonly Color Chrome = Color.Hex("#C9D3F5");

        public static readonly Sprite HotSeat = Sprite.Painted("advert_hot_seat", new Vector2(360, 360), PaintHotSeat);
        public static readonly Sprite AdTag = Sprite.Painted("advert_tag", new Vector2(64, 32), PaintTag);
        public static readonly Sprite Close = Sprite.Painted("advert_close", new Vector2(56, 56), PaintClose);
        public static readonly Sprite Ring = Sprite.Painted("advert_ring", new Vector2(56, 56), PaintRing);

        /// <summary>A red seat on a chrome stand, in a ring of flames, lit from above by one spotlight.</summary>
        private static void PaintHotSeat(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            // Half the square's width is the unit for nearly every offset below, which keeps the
            // proportions at any size; y grows downwards.
            float R = s.width / 2f;

            // The spotlight's cone and the pool of light on the floor.
            r.FillTriangle(new Vector2(c.X, s.y - R * 0.2f), new Vector2(c.X - R * 0.75f, s.y + s.height * 0.9f),
                new Vector2(c.X + R * 0.75f, s.y + s.height * 0.9f), Shapes.Alpha(Color.white, 0.08f) * tint);
            Shapes.Glow(r, new Vector2(c.X, s.y + s.height * 0.88f), R * 0.7f, Palette.Gold, tint, 8);

            // Flames behind the seat.
            for (int i = 0; i < 9; i++)
            {
                // Nine flames fan from -80 to 80 degrees in steps of 20.
                float a = -80f + i * 20f;
                var basePoint = Shapes.OnCircle(new Vector2(c.X, c.Y + R * 0.25f), R * 0.55f, a);
                // Odd flames reach 0.98 R and even ones 0.88 R, which gives the ring its uneven
                // edge.
                var tip = Shapes.OnCircle(new Vector2(c.X, c.Y + R * 0.25f), R * (0.88f + (i % 2) * 0.1f), a);
                // The flame's direction turned by a right angle and cut to 0.11 R, so each base is
                // 0.22 R wide.
                var side = Vector2.Normalize(new Vector2(-(tip - basePoint).Y, (tip - basePoint).X)) * R * 0.11f;
                r.FillTriangle(tip, basePoint + side, basePoint - side, Flame * tint);
                // The bright core shares the base's midpoint but has half its width and stops 60%
                // of the way to the tip, leaving a darker rim.
                var inner = Vector2.Lerp(basePoint, tip, 0.6f);
                r.FillTriangle(inner, basePoint + side * 0.5f, basePoint - side * 0.5f, FlameCore * tint);
            }

            // The stand: a column and a round foot.
            float footY = s.y + s.height * 0.86f;
            r.FillRoundedRect(new Rect(c.X - R * 0.42f, footY - R * 0.06f, R * 0.84f, R * 0.12f), R * 0.06f, Chrome * tint);
            // The column starts 0.28 R below the centre, while the cushion reaches 0.36 R, so the
            // cushion drawn later hides the joint.
            r.FillRect(new Rect(c.X - R * 0.06f, c.Y + R * 0.28f, R * 0.12f, footY - (c.Y + R * 0.28f)), Chrome * tint);

            // The seat: back, then cushion, with a lit edge.
            var back = new Rect(c.X - R * 0.42f, c.Y - R * 0.52f, R * 0.84f, R * 0.74f);
            r.FillRoundedRect(back, R * 0.2f, Seat * tint);
            r.FillRoundedRect(new Rect(back.x + R * 0.08f, back.y + R * 0.08f, back.width - R * 0.16f, back.height * 0.45f), R * 0.14f, SeatLight * tint);
            var cushion = new Rect(c.X - R * 0.52f, c.Y + R * 0.12f, R * 1.04f, R * 0.24f);
            r.FillRoundedRect(cushion, R * 0.12f, Seat * tint);
            r.FillRoundedRect(new Rect(cushion.x + R * 0.06f, cushion.y + R * 0.03f, cushion.width - R * 0.12f, R * 0.08f), R * 0.04f, SeatLight * tint);
            // Both outlines follow both fills, so the back's lower edge stays visible across the
            // cushion. Their width of 3 does not scale with R.
            r.StrokeRoundedRect(back, R * 0.2f, 3f, Palette.Gold * tint);
            r.StrokeRoundedRect(cushion, R * 0.12f, 3f, Palette.Gold * tint);
            Shapes.Sparkle(r, new Vector2(back.xMax - R * 0.08f, back.y + R * 0.1f), R * 0.14f, tint);
        }

        private static void PaintTag(IRenderer r, Rect rect, Color tint)
        {
            // Uses the rectangle as given, not squared, to keep the tag oblong; at 64 by 32 the
            // corner radius is 9.6 and the text size 19.84.
            r.FillRoundedRect(rect, rect.height * 0.3f, Palette.Gold * tint);
            Shapes.TextCentered(r, "AD", rect.center, rect.height * 0.62f, FontWeight.Bold, Shapes.Ink * tint);
        }

        private static void PaintClose(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R, Shapes.Alpha(Color.black, 0.55f) * tint);
            r.FillRing(c, R * 0.9f, R, 0, 360, Shapes.Alpha(Color.white, 0.8f) * tint);
            // Each stroke ends about 0.51 R from the centre (0.36 times the square root of 2),
            // well inside the ring that starts at 0.9 R.
            float k = R * 0.36f;
            r.DrawLine(c + new Vector2(-k, -k), c + new Vector2(k, k), R * 0.14f, Color.white * tint);
            r.DrawLine(c + new Vector2(-k, k), c + new Vector2(k, -k), R * 0.14f, Color.white * tint);
        }

        private static void PaintRing(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            // The band runs from 0.8 to 1 of the half-width, twice as thick as the close button's
            // rim.
            r.FillRing(s.center, s.width * 0.4f, s.width * 0.5f, 0, 360, Palette.Gold * tint);
        }
    }
}
