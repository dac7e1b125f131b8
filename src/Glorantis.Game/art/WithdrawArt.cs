/*
 * Paints the controls of a form: a text field in three looks, a pill button in two, a warning mark
 * and a close button. Variants share one painter and differ only in the colours or border width
 * bound in the static fields, so a change to a shared painter reaches every variant. Sizes mostly
 * scale with the rect, but some offsets and borders are fixed lengths that keep their thickness at
 * any scale.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Pictures of the withdraw screen: the tag field in its three states, the redeem button on and off, the error mark.</summary>
    public static class WithdrawArt
    {
        public static readonly Sprite FieldEmpty = Field("withdraw_field_empty", Palette.PanelEdge, 2f);
        public static readonly Sprite FieldFull = Field("withdraw_field_full", Palette.Gold, 3f);
        public static readonly Sprite FieldError = Field("withdraw_field_error", Palette.Red, 3f);
        public static readonly Sprite RedeemOn = Sprite.Painted("withdraw_redeem_on", new Vector2(320, 84),
            (r, rect, tint) => PaintPill(r, rect, tint, Color.Hex("#FFE08A"), Palette.GoldDeep, Color.Hex("#8A4E08")));
        public static readonly Sprite RedeemOff = Sprite.Painted("withdraw_redeem_off", new Vector2(320, 84),
            (r, rect, tint) => PaintPill(r, rect, tint, Color.Hex("#6B6690"), Color.Hex("#3E3A66"), Color.Hex("#27234A")));
        public static readonly Sprite ErrorSign = Sprite.Painted("withdraw_error_sign", new Vector2(40, 40), PaintErrorSign);
        public static readonly Sprite Close = Sprite.Painted("withdraw_close", new Vector2(56, 56), PaintClose);

        /// <summary>
        /// The lambda captures edge and width, so each call yields a sprite with its own border
        /// over the same body.
        /// </summary>
        private static Sprite Field(string name, Color edge, float width) => Sprite.Painted(name, new Vector2(420, 72), (r, rect, tint) =>
        {
            float radius = rect.height * 0.3f;
            Shapes.RoundedGradient(r, rect, radius, Color.Lerp(Palette.Backdrop, Palette.Panel, 0.5f), Palette.Panel, tint);
            // A shade under the top lip: the field is sunk into the card.
            r.FillRoundedRect(new Rect(rect.x + radius * 0.5f, rect.y + 3, rect.width - radius, rect.height * 0.14f), rect.height * 0.07f, Shapes.Alpha(Color.black, 0.3f) * tint);
            // Stroked last so that the border stays whole over the gradient and the shade.
            r.StrokeRoundedRect(rect, radius, width, edge * tint);
        });

        private static void PaintPill(IRenderer r, Rect rect, Color tint, Color light, Color mid, Color dark)
        {
            float radius = rect.height / 2f;
            // The dark base runs to the bottom edge while the face above it stops 6 short, which
            // leaves a lip that makes the button look raised. These offsets are fixed, so the rect
            // must be more than 6 high.
            r.FillRoundedRect(new Rect(rect.x, rect.y + 5, rect.width, rect.height - 5), radius, dark * tint);
            Shapes.RoundedGradient(r, new Rect(rect.x, rect.y, rect.width, rect.height - 6), radius, light, mid, tint);
            // Inset by 0.6 of the radius on both sides, hence 1.2 off the width: at 320 by 84 that
            // is 25.2 a side, leaving 269.6.
            r.FillRoundedRect(new Rect(rect.x + radius * 0.6f, rect.y + 6, rect.width - radius * 1.2f, rect.height * 0.22f), rect.height * 0.11f,
                Shapes.Alpha(Color.white, 0.35f) * tint);
        }

        private static void PaintErrorSign(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillCircle(s.center, s.width / 2f, Palette.Red * tint);
            r.FillCircle(s.center, s.width / 2f - 2.5f, Color.Hex("#D8283A") * tint);
            // The bar spans 0.2 to 0.58 of the height and the dot 0.66 to 0.82, so a gap of 0.08
            // keeps them apart as an exclamation mark.
            r.FillRoundedRect(new Rect(s.center.X - s.width * 0.07f, s.y + s.height * 0.2f, s.width * 0.14f, s.height * 0.38f), s.width * 0.07f, Color.white * tint);
            r.FillCircle(new Vector2(s.center.X, s.y + s.height * 0.74f), s.width * 0.08f, Color.white * tint);
        }

        private static void PaintClose(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R, Palette.PanelEdge * tint);
            r.FillCircle(c, R - 3f, Palette.PanelLight * tint);
            // Both are half measures: at the 56 size R is 28, so each stroke is about 23.5 long
            // and 5 thick.
            float arm = R * 0.42f, half = R * 0.09f;
            foreach (var d in new[] { new Vector2(1, 1), new Vector2(1, -1) })
            {
                // The diagonals have length 1.41; without normalising, the strokes would grow by
                // that factor.
                var along = Vector2.Normalize(d);
                var across = new Vector2(-along.Y, along.X) * half;
                // Corners go round the stroke in order; swapping two would make the outline cross
                // itself.
                Shapes.Quad(r, c - along * arm - across, c + along * arm - across, c + along * arm + across, c - along * arm + across, Color.white * tint);
            }
        }
    }
}
