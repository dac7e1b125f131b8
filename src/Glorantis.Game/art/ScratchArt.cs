/*
 * Paints what a scratch card needs: its face and back, the foil over it, the squares, a highlight
 * and the symbols for the squares. The sprites tie a name and a size to a painter that draws from
 * back to front in the rect it is given. The sizes fit one another: the 396 foil is nine tenths of
 * the 440 card, and a 96 symbol centred in a 120 square leaves a margin of 12. Lengths are mostly
 * fractions of the rect, so the pictures keep their proportions when scaled.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The scratch cards' pictures: the card, its foil cover, the squares, the jackpot icon and the filler symbols.</summary>
    public static class ScratchArt
    {
        private static readonly Color CardEdge = Color.Hex("#0F6B4A");
        private static readonly Color CardTop = Color.Hex("#3FE09A");
        private static readonly Color CardBottom = Color.Hex("#137F57");
        private static readonly Color FoilLight = Color.Hex("#EEF1F8");
        private static readonly Color Foil = Color.Hex("#BFC6D8");
        private static readonly Color FoilDark = Color.Hex("#858DA8");
        /// <summary>
        /// Used for the square's face and again in PaintMoon to shape the crescent, which works
        /// only while the two are the same colour.
        /// </summary>
        private static readonly Color Tile = Color.Hex("#FFF8EC");
        private static readonly Color TileEdge = Color.Hex("#D9C9A6");

        public static readonly Sprite Card = Sprite.Painted("scratch_card_face", new Vector2(440, 440), PaintCard);
        public static readonly Sprite CardBack = Sprite.Painted("scratch_card_back", new Vector2(440, 440), PaintCardBack);
        public static readonly Sprite Cover = Sprite.Painted("scratch_cover", new Vector2(396, 396), PaintCover);
        public static readonly Sprite Square = Sprite.Painted("scratch_square", new Vector2(120, 120), PaintSquare);
        public static readonly Sprite Jackpot = Sprite.Painted("scratch_jackpot", new Vector2(96, 96), PaintJackpot);
        public static readonly Sprite Highlight = Sprite.Painted("scratch_highlight", new Vector2(120, 120), PaintHighlight);

        /// <summary>The filler symbols: none of them is the jackpot icon, so only a jackpot card shows three of those.</summary>
        public static readonly Sprite[] Fillers =
        [
            Sprite.Painted("scratch_heart", new Vector2(96, 96), PaintHeart),
            Sprite.Painted("scratch_clover", new Vector2(96, 96), PaintClover),
            Sprite.Painted("scratch_moon", new Vector2(96, 96), PaintMoon),
            Sprite.Painted("scratch_bolt", new Vector2(96, 96), PaintBolt),
            Sprite.Painted("scratch_bell", new Vector2(96, 96), PaintBell),
            Sprite.Painted("scratch_cherry", new Vector2(96, 96), PaintCherry),
        ];

        // Painters run every frame: their point lists are made once.
        private static readonly (float, float)[] Corners = [(0.06f, 0.06f), (0.94f, 0.06f), (0.06f, 0.94f), (0.94f, 0.94f)];
        private static readonly (float, float)[] Leaves = [(0.5f, 0.28f), (0.3f, 0.48f), (0.7f, 0.48f), (0.5f, 0.66f)];

        private static void PaintCard(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.width * 0.07f;
            // The shadow keeps the full height and shifts down by 6, so it reaches 6 units below
            // the rect; clipping to the rect would remove that strip.
            r.FillRoundedRect(new Rect(rect.x, rect.y + 6, rect.width, rect.height), radius, Shapes.Alpha(Color.black, 0.35f) * tint);
            r.FillRoundedRect(rect, radius, CardEdge * tint);
            Shapes.RoundedGradient(r, Shapes.Part(rect, 0.02f, 0.02f, 0.96f, 0.96f), radius * 0.8f, CardTop, CardBottom, tint);
            // Edge, face and gold line nest at insets of 0, 2 and 3.5 percent, which is 8.8 and
            // 15.4 units at 440. Their radii shrink along with them so the corners stay in step.
            r.StrokeRoundedRect(Shapes.Part(rect, 0.035f, 0.035f, 0.93f, 0.93f), radius * 0.7f, 3f, Shapes.Alpha(Palette.Gold, 0.9f) * tint);
            // Small corner studs, as on a printed ticket.
            foreach (var (u, v) in Corners)
                r.FillCircle(Shapes.At(rect, u, v), rect.width * 0.012f, Palette.Gold * tint);
        }

        /// <summary>
        /// Uses the face's insets and radii, so the two sides have the same outline when one
        /// replaces the other. The shadow and corner studs are left out and the gold line is
        /// fainter.
        /// </summary>
        private static void PaintCardBack(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.width * 0.07f;
            r.FillRoundedRect(rect, radius, CardEdge * tint);
            Shapes.RoundedGradient(r, Shapes.Part(rect, 0.02f, 0.02f, 0.96f, 0.96f), radius * 0.8f, Shapes.Shade(CardTop, 0.85f), Shapes.Shade(CardBottom, 0.8f), tint);
            r.StrokeRoundedRect(Shapes.Part(rect, 0.035f, 0.035f, 0.93f, 0.93f), radius * 0.7f, 3f, Shapes.Alpha(Palette.Gold, 0.5f) * tint);
        }

        private static void PaintCover(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.width * 0.05f;
            r.FillRoundedRect(rect, radius, FoilDark * tint);
            Shapes.RoundedGradient(r, Shapes.Part(rect, 0.012f, 0.012f, 0.976f, 0.976f), radius * 0.85f, FoilLight, Foil, tint);
            // Diagonal sheen bands across the foil.
            r.PushClip(rect);
            // The range starts and ends outside the cover because the bands lean, moving right by
            // 0.6 of the height on their way up. At i = -6 a band starts 0.72 widths left of the
            // cover, and i = 8 is the last to start inside it. The clip cuts off what lies
            // outside, and PopClip must follow or later drawing stays clipped too.
            for (int i = -6; i < 12; i++)
            {
                float x = rect.x + i * rect.width * 0.12f;
                var a = new Vector2(x, rect.yMax);
                var b = new Vector2(x + rect.height * 0.6f, rect.y);
                r.DrawLine(a, b, rect.width * 0.025f, Shapes.Alpha(Shapes.White, i % 3 == 0 ? 0.45f : 0.18f) * tint);
            }
            r.PopClip();
            // A coin in the middle, ringed by stars: rub here.
            var c = rect.center;
            Shapes.Glow(r, c, rect.width * 0.28f, Palette.Gold, tint);
            Shapes.Coin(r, c, rect.width * 0.15f, tint);
            for (int i = 0; i < 8; i++)
            {
                // The stars stand 45 degrees apart, and their circle at 0.32 of the width lies
                // outside the coin at 0.15 and the glow at 0.28.
                var p = Shapes.OnCircle(c, rect.width * 0.32f, i * 45f + 22.5f);
                Shapes.Star(r, p, rect.width * 0.035f, rect.width * 0.015f, 5, 0f, Shapes.Alpha(FoilDark, 0.9f) * tint);
            }
            Shapes.Sparkle(r, Shapes.At(rect, 0.18f, 0.16f), rect.width * 0.07f, tint);
            Shapes.Sparkle(r, Shapes.At(rect, 0.84f, 0.8f), rect.width * 0.05f, tint);
        }

        private static void PaintSquare(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.width * 0.14f;
            r.FillRoundedRect(rect, radius, TileEdge * tint);
            // The inner tile is inset 4 percent at the top and sides but 6 at the bottom, 4.8
            // against 7.2 units at 120, which gives a heavier lower lip.
            r.FillRoundedRect(Shapes.Part(rect, 0.04f, 0.04f, 0.92f, 0.9f), radius * 0.85f, Tile * tint);
        }

        /// <summary>
        /// Only a stroke, so a symbol beneath stays visible. The sprite's size and the corner
        /// radius match those of the square, which lets it lie along the square's border.
        /// </summary>
        private static void PaintHighlight(IRenderer r, Rect rect, Color tint)
            => r.StrokeRoundedRect(Shapes.Part(rect, 0.02f, 0.02f, 0.96f, 0.96f), rect.width * 0.14f, 5f, Palette.Gold * tint);

        private static void PaintJackpot(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float k = s.width;
            Shapes.Glow(r, c, k * 0.5f, Palette.Gold, tint);
            Shapes.Star(r, c, k * 0.46f, k * 0.22f, 8, 0f, Palette.GoldDeep * tint);
            Shapes.Star(r, c, k * 0.4f, k * 0.2f, 8, 0f, Palette.Gold * tint);
            r.FillCircle(c, k * 0.2f, Palette.Pink * tint);
            Shapes.RadialDisc(r, c, k * 0.17f, Shapes.Shade(Palette.Pink, 0.7f), Color.Hex("#FFB3DC"), tint, 4);
            Shapes.Gem(r, new Rect(c.X - k * 0.12f, c.Y - k * 0.11f, k * 0.24f, k * 0.22f), tint);
        }

        private static void PaintHeart(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            var red = Palette.Red * tint;
            r.FillCircle(Shapes.At(s, 0.34f, 0.38f), k * 0.19f, red);
            r.FillCircle(Shapes.At(s, 0.66f, 0.38f), k * 0.19f, red);
            // The top corners meet the outside of the lobes: at y 0.44 a lobe of radius 0.19
            // centred at (0.34, 0.38) reaches out to x 0.16, the triangle's corner. Moving the
            // lobes without the triangle puts a step in the outline.
            r.FillTriangle(Shapes.At(s, 0.16f, 0.44f), Shapes.At(s, 0.84f, 0.44f), Shapes.At(s, 0.5f, 0.86f), red);
            r.FillCircle(Shapes.At(s, 0.3f, 0.32f), k * 0.06f, Shapes.Alpha(Shapes.White, 0.6f) * tint);
        }

        private static void PaintClover(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            var g = Color.Hex("#22B35E") * tint;
            // The stem goes first so that the leaves and the pale centre cover its upper end.
            // Neighbouring leaves are at most 0.283 apart with radii of 0.15, so they overlap and
            // leave no gap.
            r.DrawLine(Shapes.At(s, 0.5f, 0.5f), Shapes.At(s, 0.62f, 0.9f), k * 0.06f, Color.Hex("#137F3E") * tint);
            foreach (var (u, v) in Leaves)
                r.FillCircle(Shapes.At(s, u, v), k * 0.15f, g);
            r.FillCircle(Shapes.At(s, 0.5f, 0.48f), k * 0.08f, Color.Hex("#5BE08F") * tint);
        }

        private static void PaintMoon(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            r.FillCircle(Shapes.At(s, 0.5f, 0.5f), k * 0.36f, Palette.Gold * tint);
            // The crescent is made by covering, not cutting: a disc in the square's colour hides
            // part of the gold one. It reaches x 0.94 where the gold ends at 0.86, so on any other
            // background it would show as a pale patch.
            r.FillCircle(Shapes.At(s, 0.64f, 0.4f), k * 0.3f, Tile * tint);
            Shapes.Star(r, Shapes.At(s, 0.74f, 0.7f), k * 0.08f, k * 0.035f, 4, 0f, Palette.GoldDeep * tint);
        }

        private static void PaintBolt(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = Palette.Blue * tint;
            r.FillTriangle(Shapes.At(s, 0.58f, 0.08f), Shapes.At(s, 0.24f, 0.56f), Shapes.At(s, 0.56f, 0.52f), c);
            r.FillTriangle(Shapes.At(s, 0.44f, 0.46f), Shapes.At(s, 0.76f, 0.44f), Shapes.At(s, 0.4f, 0.92f), c);
            // Bridges the waist of the bolt: it borrows two corners from the upper triangle and
            // one from the lower, closing the gap between them.
            r.FillTriangle(Shapes.At(s, 0.56f, 0.52f), Shapes.At(s, 0.24f, 0.56f), Shapes.At(s, 0.76f, 0.44f), c);
        }

        private static void PaintBell(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            var gold = Palette.GoldDeep * tint;
            r.FillCircle(Shapes.At(s, 0.5f, 0.42f), k * 0.26f, gold);
            // The quad's top edge runs from 0.24 to 0.76 at y 0.42, exactly the dome's width
            // through its centre, so dome and skirt join without a step.
            Shapes.Quad(r, Shapes.At(s, 0.24f, 0.42f), Shapes.At(s, 0.76f, 0.42f), Shapes.At(s, 0.86f, 0.74f), Shapes.At(s, 0.14f, 0.74f), gold);
            r.FillCircle(Shapes.At(s, 0.5f, 0.8f), k * 0.08f, Palette.GoldDeep * tint);
            r.FillCircle(Shapes.At(s, 0.5f, 0.16f), k * 0.05f, gold);
            r.FillCircle(Shapes.At(s, 0.4f, 0.36f), k * 0.06f, Shapes.Alpha(Palette.Gold, 0.9f) * tint);
        }

        private static void PaintCherry(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            var stem = Color.Hex("#2E8B3E") * tint;
            r.DrawLine(Shapes.At(s, 0.3f, 0.66f), Shapes.At(s, 0.58f, 0.16f), k * 0.04f, stem);
            r.DrawLine(Shapes.At(s, 0.7f, 0.62f), Shapes.At(s, 0.58f, 0.16f), k * 0.04f, stem);
            // The fruit is drawn after the stems to hide their lower ends. The highlights sit 0.05
            // up and left of the two centres, so they must move with the fruit.
            r.FillCircle(Shapes.At(s, 0.3f, 0.7f), k * 0.17f, Palette.Red * tint);
            r.FillCircle(Shapes.At(s, 0.7f, 0.66f), k * 0.17f, Palette.Red * tint);
            r.FillCircle(Shapes.At(s, 0.25f, 0.65f), k * 0.05f, Shapes.Alpha(Shapes.White, 0.6f) * tint);
            r.FillCircle(Shapes.At(s, 0.65f, 0.61f), k * 0.05f, Shapes.Alpha(Shapes.White, 0.6f) * tint);
        }
    }
}
