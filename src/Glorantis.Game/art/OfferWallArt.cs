/*
 * Paints the lobby button in one pass from back to front: green discs, a soft highlight, the coin
 * from GemArt and a sparkle, with sizes taken from the squared rect.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lobby's offer-wall button: a sats coin on a green disc under a gift ribbon.</summary>
    public static class OfferWallArt
    {
        public static readonly Sprite Button = Sprite.Painted("offerwall_button", new Vector2(78, 78), PaintButton);

        private static void PaintButton(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R, Color.Hex("#0B5A36") * tint);
            r.FillCircle(c, R * 0.9f, Color.Hex("#1FB56B") * tint);
            // The alpha is set before the tint multiplies it, because "with" binds tighter than
            // "*".
            r.FillCircle(c - new Vector2(R * 0.18f, R * 0.22f), R * 0.5f, Color.Hex("#59E39A") with { a = 0.45f } * tint);
            // The coin is 1.1 R wide, about 43 at 78 pixels.
            GemArt.Sats.Draw(r, new Rect(c.X - R * 0.55f, c.Y - R * 0.5f, R * 1.1f, R * 1.1f), tint);
            Shapes.Sparkle(r, c + new Vector2(R * 0.55f, -R * 0.55f), R * 0.3f, tint);
        }
    }
}
