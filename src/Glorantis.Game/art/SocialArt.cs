/*
 * Draws the social screens' pictures from circles, rings, rounded rects and polygons instead of
 * loading images. Each static Sprite field ties a name and a size to a painter, which receives the
 * renderer, the rect to fill and a tint; rows, plinths and badges go through lambdas that add the
 * colours to a shared painter. Painters keep no state and work back to front, so the order of
 * their draw calls decides what covers what. Every colour is multiplied by the tint, directly or
 * inside the Shapes helpers, so a caller can fade or recolour a whole picture.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Pictures of the social screens: the winners' bubbles, the leaderboard's rows and podium, the invite card.</summary>
    public static class SocialArt
    {
        /// <summary>
        /// The three place metals are shared by plinths and badges, and gold also by the bubble
        /// ring, trophy and crown, so changing a tone here changes all of those pictures.
        /// </summary>
        public static readonly Metal GoldPlace = Metal.Of("#FFF1A8", "#FFC83D", "#A8640A");
        public static readonly Metal SilverPlace = Metal.Of("#FFFFFF", "#C9D3E6", "#6C7A96");
        public static readonly Metal BronzePlace = Metal.Of("#FFD2A6", "#D98A4A", "#7A3E14");

        public static readonly Sprite BubbleRing = Sprite.Painted("bubble_ring", new Vector2(64, 64), PaintBubbleRing);
        public static readonly Sprite AmountPill = Sprite.Painted("amount_pill", new Vector2(96, 26), PaintAmountPill);
        public static readonly Sprite Row = Sprite.Painted("board_row", new Vector2(480, 92), (r, rect, tint) => PaintRow(r, rect, tint, Palette.PanelLight, Palette.Panel, Palette.PanelEdge));
        /// <summary>
        /// Differs from Row by its colours, the gold edge and a slightly larger size, 500 by 96
        /// against 480 by 92.
        /// </summary>
        public static readonly Sprite OwnRow = Sprite.Painted("board_own_row", new Vector2(500, 96), (r, rect, tint) => PaintRow(r, rect, tint, Color.Hex("#3B2C9A"), Color.Hex("#241A6E"), Palette.Gold));
        /// <summary>
        /// Ordered by place, so the index is the place minus one. Only the height drops, from 100
        /// to 74 to 56.
        /// </summary>
        public static readonly Sprite[] Podium =
        [
            Sprite.Painted("podium_1", new Vector2(160, 100), (r, rect, tint) => PaintPlinth(r, rect, tint, GoldPlace)),
            Sprite.Painted("podium_2", new Vector2(160, 74), (r, rect, tint) => PaintPlinth(r, rect, tint, SilverPlace)),
            Sprite.Painted("podium_3", new Vector2(160, 56), (r, rect, tint) => PaintPlinth(r, rect, tint, BronzePlace)),
        ];
        /// <summary>
        /// Same order as Podium: index 0 is gold, 1 silver, 2 bronze.
        /// </summary>
        public static readonly Sprite[] PlaceBadge =
        [
            Sprite.Painted("place_1", new Vector2(40, 40), (r, rect, tint) => PaintBadge(r, rect, tint, GoldPlace)),
            Sprite.Painted("place_2", new Vector2(40, 40), (r, rect, tint) => PaintBadge(r, rect, tint, SilverPlace)),
            Sprite.Painted("place_3", new Vector2(40, 40), (r, rect, tint) => PaintBadge(r, rect, tint, BronzePlace)),
        ];
        public static readonly Sprite TrophyIcon = Sprite.Painted("trophy_icon", new Vector2(44, 44), PaintTrophyIcon);
        public static readonly Sprite InviteIcon = Sprite.Painted("invite_icon", new Vector2(44, 44), PaintInviteIcon);
        public static readonly Sprite Crown = Sprite.Painted("crown", new Vector2(48, 32), PaintCrown);
        public static readonly Sprite CodeField = Sprite.Painted("code_field", new Vector2(440, 70), PaintCodeField);
        public static readonly Sprite Copy = Sprite.Painted("copy", new Vector2(40, 40), PaintCopy);
        public static readonly Sprite ScreenBackdrop = Sprite.Painted("social_backdrop", new Vector2(540, 960), PaintBackdrop);

        private static void PaintBubbleRing(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Glow raises its step count to at least 10, so the 4 passed here acts as 10. With an
            // opaque gold and tint the centre alpha is 1 - 0.97^10, about 0.26.
            Shapes.Glow(r, c, R, Shapes.Alpha(Palette.Gold, 0.6f), tint, 4);
            r.FillRing(c, R * 0.82f, R * 0.96f, 0, 360, GoldPlace.dark * tint);
            // Narrower than the dark ring under it, which leaves a dark edge of 0.02 R inside and
            // 0.03 R outside.
            r.FillRing(c, R * 0.84f, R * 0.93f, 0, 360, GoldPlace.mid * tint);
            // Angles run clockwise from 12 o'clock, so this highlight covers the left side, from
            // just past the bottom to just before the top.
            r.FillRing(c, R * 0.86f, R * 0.89f, 200, 340, Shapes.Alpha(GoldPlace.light, 0.9f) * tint);
        }

        private static void PaintAmountPill(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2f;
            // The shadow has the face's size but sits 2 units lower. The face stops 2 units above
            // the rect's bottom, so the shadow shows there without leaving the rect.
            r.FillRoundedRect(new Rect(rect.x, rect.y + 2, rect.width, rect.height - 2), radius, Shapes.Alpha(Color.black, 0.35f) * tint);
            // RoundedGradient caps the radius at half the face height. At 26 high the face is 24
            // and the radius 12, so the two end colours meet at mid-height with no blended band
            // between them.
            Shapes.RoundedGradient(r, new Rect(rect.x, rect.y, rect.width, rect.height - 2), radius, Color.Hex("#3DDC84"), Color.Hex("#138A41"), tint);
            r.StrokeRoundedRect(new Rect(rect.x, rect.y, rect.width, rect.height - 2), radius, 1.5f, Shapes.Alpha(Color.white, 0.45f) * tint);
        }

        /// <summary>
        /// Insets and radius are fixed units, not fractions, so the 5-unit depth at the bottom
        /// stays the same at any row size. The gloss is inset by 8 on both sides, so the rect must
        /// be wider than 16.
        /// </summary>
        private static void PaintRow(IRenderer r, Rect rect, Color tint, Color top, Color bottom, Color edge)
        {
            const float Radius = 22f;
            r.FillRoundedRect(new Rect(rect.x + 2, rect.y + 5, rect.width - 4, rect.height - 5), Radius, Shapes.Alpha(Color.black, 0.3f) * tint);
            var face = new Rect(rect.x, rect.y, rect.width, rect.height - 5);
            Shapes.RoundedGradient(r, face, Radius, top, bottom, tint);
            r.FillRoundedRect(new Rect(face.x + 8, face.y + 5, face.width - 16, face.height * 0.3f), Radius * 0.6f, Shapes.Alpha(Color.white, 0.06f) * tint);
            r.StrokeRoundedRect(face, Radius, 2f, edge * tint);
        }

        /// <summary>
        /// The slab keeps its 18 units whatever the height; only the body grows, to 88, 62 and 44
        /// for the three podium sizes.
        /// </summary>
        private static void PaintPlinth(IRenderer r, Rect rect, Color tint, Metal metal)
        {
            var top = new Rect(rect.x, rect.y, rect.width, 18);
            var body = new Rect(rect.x + 8, rect.y + 12, rect.width - 16, rect.height - 12);
            r.FillGradient(body, metal.mid * tint, metal.mid * tint, metal.dark * tint, metal.dark * tint);
            r.FillRect(new Rect(body.x, body.y, 6, body.height), Shapes.Alpha(Color.white, 0.25f) * tint);
            // Drawn after the body, which starts 6 units above the slab's lower edge, so the
            // body's top edge stays hidden and no gap shows. The slab overhangs the body by 8 on
            // each side, equal to its corner radius, so the rounded corners fall outside the body.
            Shapes.RoundedGradient(r, top, 8, metal.light, metal.mid, tint);
            r.StrokeRoundedRect(top, 8, 1.5f, metal.dark * tint);
        }

        private static void PaintBadge(IRenderer r, Rect rect, Color tint, Metal metal)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Being larger and shifted down, the dark disc shows 0.02 R above the face and 0.14 R
            // below it, which reads as thickness.
            r.FillCircle(c + new Vector2(0, R * 0.06f), R * 0.96f, metal.dark * tint);
            // The step count must be at least 2, because RadialDisc divides by steps - 1.
            Shapes.RadialDisc(r, c, R * 0.88f, metal.mid, metal.light, tint, 4);
        }

        private static void PaintTrophyIcon(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            var gold = GoldPlace;
            // Handles, cup, stem and base.
            r.FillRing(c + new Vector2(-R * 0.5f, -R * 0.3f), R * 0.16f, R * 0.28f, 90, 270, gold.dark * tint);
            r.FillRing(c + new Vector2(R * 0.5f, -R * 0.3f), R * 0.16f, R * 0.28f, -90, 90, gold.dark * tint);
            Shapes.Quad(r, c + new Vector2(-R * 0.58f, -R * 0.7f), c + new Vector2(R * 0.58f, -R * 0.7f), c + new Vector2(R * 0.3f, R * 0.1f), c + new Vector2(-R * 0.3f, R * 0.1f), gold.mid * tint);
            // Rounds off the cup: at the quad's lower edge the circle is about 0.31 R to each
            // side, close to the quad's 0.3 R, and it reaches down to 0.34 R, overlapping the stem
            // that starts at 0.25 R.
            r.FillCircle(c + new Vector2(0, R * 0.02f), R * 0.32f, gold.mid * tint);
            r.FillRect(new Rect(c.X - R * 0.1f, c.Y + R * 0.25f, R * 0.2f, R * 0.3f), gold.dark * tint);
            r.FillRoundedRect(new Rect(c.X - R * 0.45f, c.Y + R * 0.55f, R * 0.9f, R * 0.3f), R * 0.08f, gold.mid * tint);
            Shapes.Star(r, c + new Vector2(0, -R * 0.32f), R * 0.22f, R * 0.09f, 5, 0f, Color.white * tint);
        }

        private static void PaintInviteIcon(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Two friends side by side, the front one lit.
            r.FillCircle(c + new Vector2(R * 0.32f, -R * 0.35f), R * 0.26f, Palette.Blue * tint);
            r.FillRoundedRect(new Rect(c.X + R * 0.02f, c.Y - R * 0.02f, R * 0.62f, R * 0.6f), R * 0.26f, Palette.Blue * tint);
            // The front figure comes second so that it covers the back one where their bodies
            // overlap, from 0.02 R to 0.18 R.
            r.FillCircle(c + new Vector2(-R * 0.2f, -R * 0.28f), R * 0.3f, Palette.Neon * tint);
            r.FillRoundedRect(new Rect(c.X - R * 0.58f, c.Y + R * 0.08f, R * 0.76f, R * 0.66f), R * 0.3f, Palette.Neon * tint);
            // The plus of an invitation.
            r.FillCircle(c + new Vector2(R * 0.62f, R * 0.5f), R * 0.3f, Palette.Gold * tint);
            // Both bars are centred on the gold disc at (0.62 R, 0.5 R), so moving the disc means
            // moving both.
            r.FillRect(new Rect(c.X + R * 0.62f - R * 0.04f, c.Y + R * 0.34f, R * 0.08f, R * 0.32f), Palette.Panel * tint);
            r.FillRect(new Rect(c.X + R * 0.46f, c.Y + R * 0.46f, R * 0.32f, R * 0.08f), Palette.Panel * tint);
        }

        /// <summary>
        /// Uses the full width and height rather than a centred square, so the crown stretches with
        /// its rect; the jewel's radius depends on height alone and stays round.
        /// </summary>
        private static void PaintCrown(IRenderer r, Rect rect, Color tint)
        {
            var gold = GoldPlace;
            float x = rect.x, y = rect.y, w = rect.width, h = rect.height;
            ReadOnlySpan<Vector2> crown =
            [
                new(x, y + h * 0.25f), new(x + w * 0.28f, y + h * 0.55f), new(x + w * 0.5f, y), new(x + w * 0.72f, y + h * 0.55f),
                new(x + w, y + h * 0.25f), new(x + w * 0.88f, y + h), new(x + w * 0.12f, y + h),
            ];
            r.FillPolygon(crown, gold.mid * tint);
            r.FillRect(new Rect(x + w * 0.12f, y + h * 0.8f, w * 0.76f, h * 0.2f), gold.dark * tint);
            r.FillCircle(new Vector2(x + w * 0.5f, y + h * 0.6f), h * 0.12f, Palette.Red * tint);
        }

        private static void PaintCodeField(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2f;
            r.FillRoundedRect(rect, radius, Color.Hex("#0E0B33") * tint);
            r.StrokeRoundedRect(rect, radius, 2.5f, Palette.Gold * tint);
            // Inset and radius both shrink by 4, so the two outlines stay parallel round the ends:
            // at 70 high the radii are 35 and 31. The rect must be more than 8 units in each
            // direction.
            r.StrokeRoundedRect(new Rect(rect.x + 4, rect.y + 4, rect.width - 8, rect.height - 8), radius - 4, 1f, Shapes.Alpha(Palette.Gold, 0.35f) * tint);
        }

        private static void PaintCopy(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float u = s.width;
            r.StrokeRoundedRect(new Rect(s.x + u * 0.14f, s.y + u * 0.1f, u * 0.52f, u * 0.6f), u * 0.08f, u * 0.07f, Shapes.Alpha(Color.white, 0.7f) * tint);
            // The solid front sheet is offset by 0.2 u each way and drawn last, hiding the corner
            // of the outlined sheet behind it.
            r.FillRoundedRect(new Rect(s.x + u * 0.34f, s.y + u * 0.3f, u * 0.52f, u * 0.6f), u * 0.08f, Color.white * tint);
        }

        private static void PaintBackdrop(IRenderer r, Rect rect, Color tint)
        {
            r.FillGradient(rect, Palette.BackgroundTop * tint, Palette.BackgroundTop * tint, Palette.BackgroundBottom * tint, Palette.BackgroundBottom * tint);
            // The radius follows the width: at 540 by 960 it is 324 around a point 211 down, so
            // the glow's faint rim runs past the sides and the top.
            Shapes.Glow(r, new Vector2(rect.center.X, rect.y + rect.height * 0.22f), rect.width * 0.6f, Shapes.Alpha(Palette.Blue, 0.25f), tint, 10);
        }
    }
}
