/*
 * Paints mystery boxes from layered flat shapes and keeps one sprite per level. The sprites are
 * made once, when the class initialises; a level's painter squares its rectangle, looks up the
 * level's colour and passes both to PaintBox. BoxRevealArt and CollectableArt call PaintBox too,
 * from their own painters, with a colour taken from the image's tint instead of the level table.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Mystery boxes: gift boxes in their level's colour with a ribbon, a bow and a question mark.</summary>
    public static class BoxArt
    {
        public const int Levels = 6;

        /// <summary>
        /// Needs at least Levels entries: ColourOf checks the level against Levels, not against
        /// this array's length, so level 6 reads index 5 unchecked.
        /// </summary>
        private static readonly Color[] LevelColours =
        [
            Rgb(48, 149, 239), Rgb(226, 76, 158), Rgb(255, 209, 31), Rgb(192, 231, 81), Rgb(125, 108, 255), Rgb(235, 82, 81),
        ];

        private static readonly Color Ribbon = Color.Hex("#FFF3C4");

        /// <summary>
        /// Static fields initialise from top to bottom, so this stays below LevelColours and
        /// Ribbon, which the painters read.
        /// </summary>
        private static readonly Sprite[] Boxes = BuildBoxes();

        /// <summary>The colour of a box level (1..6, opaque); any other level takes level 1's.</summary>
        public static Color ColourOf(int level) => level >= 1 && level <= Levels ? LevelColours[level - 1] : LevelColours[0];

        /// <summary>The box picture of a level (1..6); any other level takes level 1's.</summary>
        public static Sprite Box(int level) => level >= 1 && level <= Levels ? Boxes[level - 1] : Boxes[0];

        /// <summary>
        /// Scales 0..255 channels to 0..1 with full alpha: (255, 209, 31) becomes about (1, 0.82,
        /// 0.12, 1).
        /// </summary>
        private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

        private static Sprite[] BuildBoxes()
        {
            var boxes = new Sprite[Levels];
            for (int i = 0; i < Levels; i++)
            {
                // A fresh variable per turn, because the painter captures it. Capturing i instead
                // would share one variable that ends at 6, so i + 1 would be 7 and ColourOf would
                // give level 1's colour to all boxes.
                int level = i + 1;
                boxes[i] = Sprite.Painted("box_" + level, new Vector2(140, 140), (r, rect, tint) => PaintBox(r, Shapes.Square(rect), tint, ColourOf(level)));
            }
            return boxes;
        }

        /// <summary>
        /// Expects a square s, as its callers pass. Positions are fractions of s with y growing
        /// downwards, and later shapes cover earlier ones, so the order of calls is the depth
        /// order.
        /// </summary>
        public static void PaintBox(IRenderer r, Rect s, Color tint, Color colour)
        {
            var light = Shapes.Shade(colour, 0.35f);
            var dark = Shapes.Shade(colour, -0.35f);
            var ribbon = Ribbon;
            var ribbonDark = Palette.GoldDeep;
            Shapes.Glow(r, Shapes.At(s, 0.5f, 0.56f), s.width * 0.42f, colour, tint, 4);
            // Shadow on the floor.
            r.FillRoundedRect(Shapes.Part(s, 0.16f, 0.86f, 0.68f, 0.08f), s.width * 0.04f, Shapes.Alpha(Color.black, 0.3f) * tint);
            // Body: front face and a darker right side.
            var front = Shapes.Part(s, 0.16f, 0.44f, 0.56f, 0.46f);
            // The front spans x 0.16 to 0.72 and y 0.44 to 0.90; the side below starts on that
            // same right edge, so the two move together.
            Shapes.RoundedGradient(r, front, s.width * 0.03f, colour, dark, tint);
            Shapes.Quad(r, Shapes.At(s, 0.72f, 0.44f), Shapes.At(s, 0.84f, 0.38f), Shapes.At(s, 0.84f, 0.84f), Shapes.At(s, 0.72f, 0.9f), Shapes.Shade(dark, -0.2f) * tint);
            // Lid: wider, with its top face.
            Shapes.Quad(r, Shapes.At(s, 0.12f, 0.34f), Shapes.At(s, 0.26f, 0.26f), Shapes.At(s, 0.9f, 0.26f), Shapes.At(s, 0.76f, 0.34f), light * tint);
            // Reaches down to 0.34 + 0.14 = 0.48, past the body's top at 0.44, which hides the
            // seam.
            var lid = Shapes.Part(s, 0.12f, 0.34f, 0.64f, 0.14f);
            Shapes.RoundedGradient(r, lid, s.width * 0.02f, Shapes.Shade(colour, 0.12f), colour, tint);
            Shapes.Quad(r, Shapes.At(s, 0.76f, 0.34f), Shapes.At(s, 0.9f, 0.26f), Shapes.At(s, 0.9f, 0.4f), Shapes.At(s, 0.76f, 0.48f), dark * tint);
            // Ribbon: down the front and across the lid's top.
            r.FillRect(Shapes.Part(s, 0.39f, 0.34f, 0.1f, 0.56f), ribbon * tint);
            r.FillRect(Shapes.Part(s, 0.47f, 0.34f, 0.02f, 0.56f), Shapes.Alpha(ribbonDark, 0.5f) * tint);
            // Slants by the same 0.14 as the lid's top face (0.12 to 0.26), so 0.39 goes to 0.53
            // and the ribbon follows the perspective.
            Shapes.Quad(r, Shapes.At(s, 0.39f, 0.34f), Shapes.At(s, 0.53f, 0.26f), Shapes.At(s, 0.63f, 0.26f), Shapes.At(s, 0.49f, 0.34f), ribbon * tint);
            // Bow: two loops and a knot.
            var knot = Shapes.At(s, 0.51f, 0.27f);
            float loop = s.width * 0.13f;
            // The dark triangles are larger than the cream ones painted over them, which leaves a
            // dark edge round each loop.
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.5f, -loop * 1.1f), knot + new Vector2(-loop * 1.6f, loop * 0.3f), ribbonDark * tint);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.5f, -loop * 1.1f), knot + new Vector2(loop * 1.6f, loop * 0.3f), ribbonDark * tint);
            r.FillTriangle(knot, knot + new Vector2(-loop * 1.3f, -loop * 0.9f), knot + new Vector2(-loop * 1.4f, loop * 0.15f), ribbon * tint);
            r.FillTriangle(knot, knot + new Vector2(loop * 1.3f, -loop * 0.9f), knot + new Vector2(loop * 1.4f, loop * 0.15f), ribbon * tint);
            r.FillCircle(knot, loop * 0.42f, ribbonDark * tint);
            r.FillCircle(knot, loop * 0.3f, ribbon * tint);
            // The question mark on the front, left of the ribbon.
            Shapes.TextShadowed(r, "?", Shapes.At(s, 0.27f, 0.66f), s.width * 0.22f, Color.white * tint, Shapes.Alpha(dark, 0.9f) * tint);
            // Mirrors the first mark about the ribbon's centre at 0.44: 0.17 to either side gives
            // 0.27 and 0.61.
            Shapes.TextShadowed(r, "?", Shapes.At(s, 0.61f, 0.66f), s.width * 0.22f, Color.white * tint, Shapes.Alpha(dark, 0.9f) * tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.86f, 0.16f), s.width * 0.08f, tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.12f, 0.22f), s.width * 0.05f, tint);
        }
    }
}
