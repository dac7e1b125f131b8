/*
 * Paints the premium-currency art in code: each sprite pairs a name and nominal size with a
 * callback that draws into whatever rect it is handed. That rect is first reduced to a square and
 * shapes are placed by fractions of it, so the art scales without distortion. Pile binds a size
 * from 1 to 6 into the callback; PaintPile reads gem positions from Layouts, or hands size 6 to
 * PaintChest. Layouts and Heap are initialised after the sprites, so no pile may be painted before
 * the static initialisers have finished.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Diamonds (the premium currency) alone and in piles, and the sats coin.</summary>
    public static class GemArt
    {
        /// <summary>
        /// Five blues from darkest to lightest; GemColors takes them by position, so the order
        /// matters.
        /// </summary>
        public static readonly GemColors Ice = new(
            Color.Hex("#0B3C8C"), Color.Hex("#1A7FE0"), Color.Hex("#35C6FF"), Color.Hex("#9BEBFF"), Color.Hex("#D8FAFF"));

        private static readonly Color Wood = Color.Hex("#8B4A1C");
        private static readonly Color WoodDark = Color.Hex("#5A2C0C");

        public static readonly Sprite Diamond = Sprite.Painted("diamond", new Vector2(64, 64), PaintDiamond);
        public static readonly Sprite Sats = Sprite.Painted("sats", new Vector2(64, 64), PaintSats);

        /// <summary>gems_1 .. gems_6: one diamond up to a heaped chest.</summary>
        public static readonly Sprite[] Piles =
        [
            Pile("gems_1", 1), Pile("gems_2", 2), Pile("gems_3", 3), Pile("gems_4", 4), Pile("gems_5", 5), Pile("gems_6", 6),
        ];

        private static void PaintDiamond(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Shapes.Gem(r, Shapes.Part(s, 0.04f, 0.14f, 0.92f, 0.76f), tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.82f, 0.16f), s.width * 0.12f, tint);
        }

        private static void PaintSats(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Shapes.Coin(r, s.center - new Vector2(0, s.height * 0.02f), s.width * 0.45f, tint);
        }

        private static Sprite Pile(string name, int size) => Sprite.Painted(name, new Vector2(128, 128), (r, rect, tint) => PaintPile(r, rect, tint, size));

        // Each gem of a pile: centre (fractions of the square) and width; listed back to front.
        private static readonly (float u, float v, float w)[][] Layouts =
        [
            [(0.5f, 0.52f, 0.78f)],
            [(0.36f, 0.48f, 0.56f), (0.64f, 0.58f, 0.6f)],
            [(0.5f, 0.36f, 0.5f), (0.3f, 0.6f, 0.52f), (0.7f, 0.62f, 0.52f)],
            [(0.34f, 0.36f, 0.4f), (0.66f, 0.36f, 0.4f), (0.5f, 0.48f, 0.44f), (0.24f, 0.66f, 0.42f), (0.54f, 0.7f, 0.44f), (0.8f, 0.66f, 0.38f)],
            [(0.5f, 0.26f, 0.36f), (0.3f, 0.4f, 0.36f), (0.7f, 0.4f, 0.36f), (0.5f, 0.52f, 0.38f), (0.18f, 0.64f, 0.34f),
             (0.82f, 0.64f, 0.34f), (0.38f, 0.7f, 0.38f), (0.64f, 0.72f, 0.38f)],
        ];

        private static void PaintPile(IRenderer r, Rect rect, Color tint, int size)
        {
            var s = Shapes.Square(rect);
            // Layouts has entries for sizes 1 to 5 only, so this branch must come before the
            // lookup, where size 6 would index past the end. The size is not the gem count: 4
            // draws six gems and 5 draws eight.
            if (size >= 6)
            {
                PaintChest(r, s, tint);
                return;
            }
            if (size >= 4) Shapes.Glow(r, Shapes.At(s, 0.5f, 0.56f), s.width * 0.42f, Palette.Neon, tint, 4);
            var layout = Layouts[size - 1];
            for (int i = 0; i < layout.Length; i++)
            {
                var (u, v, w) = layout[i];
                // u and v give the gem's centre, so half its size is taken off to find the corner.
                // In a 128 square at the origin, (0.5, 0.52, 0.78) gives a gem 99.84 wide and
                // about 81.9 high, with its corner near (14.1, 25.6).
                float gw = w * s.width, gh = gw * 0.82f;
                Shapes.Gem(r, new Rect(s.x + u * s.width - gw / 2, s.y + v * s.height - gh / 2, gw, gh), tint);
            }
            Shapes.Sparkle(r, Shapes.At(s, 0.8f, 0.2f), s.width * 0.09f, tint);
            if (size >= 3) Shapes.Sparkle(r, Shapes.At(s, 0.16f, 0.34f), s.width * 0.06f, tint);
        }

        /// <summary>
        /// Same units as Layouts, and also in drawing order: later gems overlap earlier ones.
        /// </summary>
        private static readonly (float u, float v, float w)[] Heap =
        [
            (0.3f, 0.36f, 0.3f), (0.5f, 0.3f, 0.32f), (0.7f, 0.36f, 0.3f), (0.4f, 0.44f, 0.3f), (0.62f, 0.45f, 0.3f), (0.22f, 0.48f, 0.26f), (0.8f, 0.48f, 0.26f),
        ];

        /// <summary>The biggest pile: an open chest brimming with diamonds.</summary>
        private static void PaintChest(IRenderer r, Rect s, Color tint)
        {
            Shapes.Glow(r, Shapes.At(s, 0.5f, 0.5f), s.width * 0.5f, Palette.Neon, tint, 5);
            var wood = Wood; var woodDark = WoodDark;
            var band = Palette.Gold; var bandDark = Palette.GoldDeep;
            // Open lid behind the gems.
            Shapes.Quad(r, Shapes.At(s, 0.14f, 0.42f), Shapes.At(s, 0.2f, 0.16f), Shapes.At(s, 0.8f, 0.16f), Shapes.At(s, 0.86f, 0.42f), woodDark * tint);
            Shapes.Quad(r, Shapes.At(s, 0.18f, 0.4f), Shapes.At(s, 0.23f, 0.2f), Shapes.At(s, 0.77f, 0.2f), Shapes.At(s, 0.82f, 0.4f), wood * tint);
            // Fills the strip from 0.16 to 0.2, between the top edges of the dark outer lid and
            // the lighter inner one.
            r.FillRect(Shapes.Part(s, 0.2f, 0.16f, 0.6f, 0.04f), band * tint);
            // The heap.
            foreach (var (u, v, w) in Heap)
            {
                float gw = w * s.width, gh = gw * 0.82f;
                Shapes.Gem(r, new Rect(s.x + u * s.width - gw / 2, s.y + v * s.height - gh / 2, gw, gh), tint);
            }
            // Box front.
            var front = Shapes.Part(s, 0.12f, 0.52f, 0.76f, 0.38f);
            // Painted after the heap to hide the gems' lower edges: the gem at (0.4, 0.44) reaches
            // down to about 0.56, past the box top at 0.52, and so seems to sit inside.
            Shapes.RoundedGradient(r, front, s.width * 0.04f, wood, woodDark, tint);
            r.FillRect(Shapes.Part(s, 0.12f, 0.52f, 0.76f, 0.06f), band * tint);
            // The two straps stand 0.22 from either side of the square and follow the horizontal
            // band so that they cross over it.
            r.FillRect(Shapes.Part(s, 0.22f, 0.52f, 0.07f, 0.38f), bandDark * tint);
            r.FillRect(Shapes.Part(s, 0.71f, 0.52f, 0.07f, 0.38f), bandDark * tint);
            r.FillRoundedRect(Shapes.Part(s, 0.43f, 0.6f, 0.14f, 0.16f), s.width * 0.02f, band * tint);
            r.FillCircle(Shapes.At(s, 0.5f, 0.67f), s.width * 0.025f, woodDark * tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.84f, 0.2f), s.width * 0.08f, tint);
            Shapes.Sparkle(r, Shapes.At(s, 0.14f, 0.3f), s.width * 0.06f, tint);
        }
    }
}
