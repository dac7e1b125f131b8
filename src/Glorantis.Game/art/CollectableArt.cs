/*
 * Paints three small icons, each held in a static sprite that is built once and drawn by its own
 * painter. The ball and the card are layered from the fixed colours below and multiplied by the
 * image's tint, so a white tint shows them unchanged. The box has no colour of its own: its
 * painter splits the tint into a body colour and an alpha and leaves the drawing to
 * BoxArt.PaintBox.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The flying icons the art registry has no picture for: a lotto ball, a scratch card and a box to tint.</summary>
    public static class CollectableArt
    {
        private static readonly Color BallRim = Color.Hex("#A3125E");
        private static readonly Color BallBody = Color.Hex("#FF4FA3");
        private static readonly Color BallLight = Color.Hex("#FFA6D2");
        private static readonly Color Label = Color.Hex("#FFF8EC");
        private static readonly Color CardEdge = Color.Hex("#0F6B4A");
        private static readonly Color CardTop = Color.Hex("#3FE09A");
        private static readonly Color CardBottom = Color.Hex("#15A06A");
        private static readonly Color Foil = Color.Hex("#C9CFE0");
        private static readonly Color FoilDark = Color.Hex("#8C93AD");

        /// <summary>
        /// Stays below the colour fields, since static fields initialise in written order and the
        /// painter reads them.
        /// </summary>
        public static readonly Sprite LottoBall = Sprite.Painted("lotto_ball", new Vector2(64, 64), PaintBall);
        public static readonly Sprite ScratchCard = Sprite.Painted("scratch_card", new Vector2(80, 64), PaintCard);

        /// <summary>A mystery box whose body takes the image's colour (the ribbon stays cream).</summary>
        public static readonly Sprite TintableBox = Sprite.Painted("box_tintable", new Vector2(140, 140), PaintTintableBox);

        private static void PaintBall(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            // Leaves room for the lowered shadow: at 64 wide the radius is 29.4 and the shadow
            // drops 1.8, so it ends near 63.2.
            float radius = s.width * 0.46f;
            r.FillCircle(c + new Vector2(0, radius * 0.06f), radius, Shapes.Alpha(Color.black, 0.3f) * tint);
            r.FillCircle(c, radius, BallRim * tint);
            // Stops at 94% of the radius, so the darker disc beneath remains visible as a rim.
            Shapes.RadialDisc(r, c, radius * 0.94f, BallBody, BallLight, tint, 5);
            r.FillCircle(c, radius * 0.5f, Label * tint);
            Shapes.TextCentered(r, "7", c, radius * 0.8f, FontWeight.Bold, BallRim * tint);
            r.FillCircle(c + new Vector2(-radius * 0.42f, -radius * 0.46f), radius * 0.14f, Shapes.Alpha(Shapes.White, 0.75f) * tint);
        }

        private static void PaintCard(IRenderer r, Rect rect, Color tint)
        {
            var card = Shapes.Part(rect, 0.04f, 0.06f, 0.92f, 0.88f);
            float radius = card.height * 0.14f;
            r.FillRoundedRect(card, radius, CardEdge * tint);
            // Inset within the card, so the dark shape beneath shows as its edge; the foil uses
            // the same trick.
            Shapes.RoundedGradient(r, Shapes.Part(card, 0.04f, 0.05f, 0.92f, 0.9f), radius * 0.8f, CardTop, CardBottom, tint);
            // The silver panel, half scratched off to show a coin.
            var foil = Shapes.Part(card, 0.14f, 0.36f, 0.72f, 0.46f);
            r.FillRoundedRect(foil, foil.height * 0.2f, FoilDark * tint);
            r.FillRoundedRect(Shapes.Part(foil, 0.03f, 0.06f, 0.94f, 0.88f), foil.height * 0.18f, Foil * tint);
            Shapes.Coin(r, Shapes.At(foil, 0.3f, 0.5f), foil.height * 0.36f, tint);
            Shapes.Sparkle(r, Shapes.At(card, 0.86f, 0.18f), card.height * 0.14f, tint);
        }

        /// <summary>
        /// PaintBox multiplies its parts by the tint, so passing the whole tint would colour the
        /// ribbon too. A tint of (1, 0.5, 0, 0.5) is split into the opaque body colour (1, 0.5, 0,
        /// 1) and the tint (1, 1, 1, 0.5), which only fades.
        /// </summary>
        private static void PaintTintableBox(IRenderer r, Rect rect, Color tint)
            => BoxArt.PaintBox(r, Shapes.Square(rect), new Color(1f, 1f, 1f, tint.a), tint with { a = 1f });
    }
}
