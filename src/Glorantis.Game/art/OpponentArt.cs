/*
 * Builds two sets of opponent portraits while the class is being initialised. Make pairs a disc
 * colour with a hair colour for each index, and Paint draws the person when the sprite is painted,
 * using the colours its lambda captured.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The made-up opponents' pictures: a person on a coloured disc, with short or long hair.</summary>
    public static class OpponentArt
    {
        /// <summary>
        /// Must stay above Male and Female, whose initialisers read both arrays through Make. Hair
        /// needs at least as many entries as Discs.
        /// </summary>
        private static readonly Color[] Discs = [Color.Hex("#2F9E44"), Color.Hex("#1971C2"), Color.Hex("#E8590C"), Color.Hex("#9C36B5")];
        private static readonly Color[] Hair = [Color.Hex("#3B2A1E"), Color.Hex("#D9A441"), Color.Hex("#1B1B1B"), Color.Hex("#8A3B12")];

        public static readonly Sprite[] Male = Make("male", longHair: false);
        public static readonly Sprite[] Female = Make("female", longHair: true);
        /// <summary>
        /// Must follow Male and Female, whose sprites it gathers, men first.
        /// </summary>
        public static readonly Sprite[] Default = [.. Male, .. Female];

        private static Sprite[] Make(string kind, bool longHair)
        {
            var sprites = new Sprite[Discs.Length];
            for (int i = 0; i < sprites.Length; i++)
            {
                // Long-haired portraits start two discs later, so the same hair colour gets
                // another background: index 3 takes disc 5 % 4 = 1.
                var disc = Discs[(i + (longHair ? 2 : 0)) % Discs.Length];
                var hair = Hair[i];
                sprites[i] = Sprite.Painted("opponent_" + kind + i, new Vector2(96, 96), (r, rect, tint) => Paint(r, rect, tint, disc, hair, longHair));
            }
            return sprites;
        }

        private static void Paint(IRenderer r, Rect rect, Color tint, Color disc, Color hair, bool longHair)
        {
            var sq = Shapes.Square(rect);
            var c = sq.center;
            float R = sq.width / 2f;
            var skin = Color.Hex("#F1C7A5") * tint;
            r.FillCircle(c, R, disc * tint);
            // Painted before shoulders and head so that it hangs behind them.
            if (longHair) r.FillRoundedRect(new Rect(c.X - R * 0.42f, c.Y - R * 0.5f, R * 0.84f, R * 0.95f), R * 0.3f, hair * tint);
            // Shoulders, then the head with its hair on top.
            r.FillRoundedRect(new Rect(c.X - R * 0.62f, c.Y + R * 0.38f, R * 1.24f, R * 0.9f), R * 0.45f, Color.white with { a = 0.85f } * tint);
            r.FillCircle(c + new Vector2(0, -R * 0.08f), R * 0.34f, skin);
            r.FillRing(c + new Vector2(0, -R * 0.1f), R * 0.3f, R * 0.38f, 200f, 340f, hair * tint);
            r.FillCircle(c + new Vector2(0, -R * 0.36f), R * 0.16f, hair * tint);
        }
    }
}
