/*
 * Paints the parts of a prize wheel as sprites built from circles, rings, triangles and a few
 * shared shapes. The static fields bind each name and size to a painter, and where pictures are
 * variants of one another a lambda passes the pile number or flag that tells them apart. Painters
 * hold no state: they measure from the rect, multiply their colours by the tint, and lay shapes
 * from back to front, so moving a draw call changes what is hidden.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The jackpot wheel's pictures: its rim and hub, the pointer, the coin piles, the jackpot wedges' art and the lobby button.</summary>
    public static class WheelArt
    {
        /// <summary>
        /// Static fields are set in the order they are written, so the colours stay above the
        /// sprites: a painter then finds them set however early it runs.
        /// </summary>
        private static readonly Color RimDark = Color.Hex("#6E3A16");
        private static readonly Color Bulb = Color.Hex("#FFF4C4");

        /// <summary>The wedges' colours, in turn round the wheel.</summary>
        public static readonly Color[] WedgeColours = [Color.Hex("#3F2AA0"), Color.Hex("#5B3FD0"), Color.Hex("#2E2578"), Color.Hex("#7048E8")];

        public static readonly Sprite Rim = Sprite.Painted("wheel_rim", new Vector2(460, 460), PaintRim);
        public static readonly Sprite Hub = Sprite.Painted("wheel_hub", new Vector2(110, 110), PaintHub);
        public static readonly Sprite Pointer = Sprite.Painted("wheel_pointer", new Vector2(60, 90), PaintPointer);
        /// <summary>
        /// The last argument picks the arrangement in PaintCoins, where any value other than 1 or 2
        /// gives three coins.
        /// </summary>
        public static readonly Sprite Coin1 = Sprite.Painted("wheel_coin1", new Vector2(80, 80), (r, rect, tint) => PaintCoins(r, rect, tint, 1));
        public static readonly Sprite Coin2 = Sprite.Painted("wheel_coin2", new Vector2(80, 80), (r, rect, tint) => PaintCoins(r, rect, tint, 2));
        public static readonly Sprite Coin3 = Sprite.Painted("wheel_coin3", new Vector2(80, 80), (r, rect, tint) => PaintCoins(r, rect, tint, 3));
        public static readonly Sprite JackpotMin = Sprite.Painted("wheel_jackpot_min", new Vector2(90, 70), (r, rect, tint) => PaintJackpot(r, rect, tint, false));
        public static readonly Sprite JackpotMax = Sprite.Painted("wheel_jackpot_max", new Vector2(90, 70), (r, rect, tint) => PaintJackpot(r, rect, tint, true));
        public static readonly Sprite LobbyActive = Sprite.Painted("wheel_lobby_active", new Vector2(72, 72), (r, rect, tint) => PaintLobby(r, rect, tint, true));
        public static readonly Sprite LobbyInactive = Sprite.Painted("wheel_lobby_inactive", new Vector2(72, 72), (r, rect, tint) => PaintLobby(r, rect, tint, false));
        public static readonly Sprite VideoBadge = Sprite.Painted("wheel_video", new Vector2(30, 24), PaintVideo);

        private static void PaintRim(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            Shapes.Glow(r, c, R * 1.08f, Palette.Gold, tint);
            // Three bands, each narrower and painted over the last, leave dark and deep gold
            // borders round the bright one. None reaches inside 0.9 R, where the wheel's face
            // belongs.
            r.FillRing(c, R * 0.9f, R, 0, 360, RimDark * tint);
            r.FillRing(c, R * 0.91f, R * 0.97f, 0, 360, Palette.GoldDeep * tint);
            r.FillRing(c, R * 0.93f, R * 0.955f, 0, 360, Palette.Gold * tint);
            // 24 bulbs at 15 degrees close the circle, and the even count keeps the two colours
            // alternating across the join at 0.
            for (int i = 0; i < 24; i++)
            {
                var p = Shapes.OnCircle(c, R * 0.945f, i * 15f);
                r.FillCircle(p, R * 0.028f, (i % 2 == 0 ? Bulb : Palette.Gold) * tint);
            }
        }

        private static void PaintHub(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c, R, RimDark * tint);
            // Stops at 0.9 R so that the dark disc beneath shows as a border, 5.5 wide at the 110
            // size.
            Shapes.RadialDisc(r, c, R * 0.9f, Palette.GoldDeep, Color.Hex("#FFF1A8"), tint, 5);
            Shapes.Star(r, c, R * 0.5f, R * 0.24f, 5, 0f, Palette.Pink * tint);
        }

        private static void PaintPointer(IRenderer r, Rect rect, Color tint)
        {
            // The tip points down at the wheel; the pivot is the disc at the top.
            var top = Shapes.At(rect, 0.5f, 0.28f);
            // The red triangle sits inside this dark one, which shows round it as an outline. Both
            // bases lie just below the disc's centre, so the disc must come later to hide them.
            r.FillTriangle(Shapes.At(rect, 0.08f, 0.3f), Shapes.At(rect, 0.92f, 0.3f), Shapes.At(rect, 0.5f, 1f), RimDark * tint);
            r.FillTriangle(Shapes.At(rect, 0.16f, 0.32f), Shapes.At(rect, 0.84f, 0.32f), Shapes.At(rect, 0.5f, 0.94f), Palette.Red * tint);
            // The radius follows the width but the centre follows the height. At 60 by 90 both
            // come to 25.2, so the disc just touches the top edge; other proportions shift it.
            r.FillCircle(top, rect.width * 0.42f, RimDark * tint);
            Shapes.RadialDisc(r, top, rect.width * 0.36f, Palette.GoldDeep, Color.Hex("#FFF1A8"), tint, 4);
        }

        private static void PaintCoins(IRenderer r, Rect rect, Color tint, int pile)
        {
            var s = Shapes.Square(rect);
            float k = s.width;
            switch (pile)
            {
                case 1:
                    Shapes.Coin(r, s.center, k * 0.4f, tint);
                    break;
                case 2:
                    // Centres are about 0.34 of the side apart and the radii add up to 0.6, so the
                    // second coin overlaps the first.
                    Shapes.Coin(r, Shapes.At(s, 0.36f, 0.56f), k * 0.3f, tint);
                    Shapes.Coin(r, Shapes.At(s, 0.64f, 0.44f), k * 0.3f, tint);
                    break;
                default:
                    Shapes.Coin(r, Shapes.At(s, 0.3f, 0.62f), k * 0.26f, tint);
                    Shapes.Coin(r, Shapes.At(s, 0.7f, 0.62f), k * 0.26f, tint);
                    // Drawn last so that the upper coin lies over both lower ones.
                    Shapes.Coin(r, Shapes.At(s, 0.5f, 0.34f), k * 0.28f, tint);
                    break;
            }
        }

        private static void PaintJackpot(IRenderer r, Rect rect, Color tint, bool max)
        {
            var c = rect.center;
            // The shorter side sets the scale, so the star's full radius of k / 2 fits in a rect
            // that isn't square.
            float k = MathF.Min(rect.width, rect.height);
            Shapes.Star(r, c, k * 0.5f, k * 0.24f, max ? 8 : 6, 0f, (max ? Palette.Pink : Palette.Neon) * tint);
            // At 0.26 k the coin is a little wider than the star's inner radius of 0.24 k, so it
            // covers the core and leaves the points showing.
            Shapes.Coin(r, c, k * 0.26f, tint);
            Shapes.TextShadowed(r, max ? "MAX" : "MINI", c + new Vector2(0, k * 0.48f), k * 0.26f, Color.white * tint, Shapes.Alpha(Color.black, 0.5f) * tint);
        }

        private static void PaintLobby(IRenderer r, Rect rect, Color tint, bool active)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width * 0.46f;
            // Grey replaces the tint's colour, but the tint's own alpha is put back so the
            // inactive button still fades with its parent.
            var look = active ? tint : Shapes.Grey(tint) with { a = tint.a };
            if (active) Shapes.Glow(r, c, R * 1.2f, Palette.Gold, tint);
            r.FillCircle(c, R, RimDark * look);
            // An inner radius of 0 turns each ring into a 45 degree slice. Even slices take the
            // first wedge colour, slice 3 is gold, and 1, 5 and 7 take the fourth, so WedgeColours
            // needs at least four entries.
            for (int i = 0; i < 8; i++)
                r.FillRing(c, 0, R * 0.86f, i * 45f, i * 45f + 45f, (i % 2 == 0 ? WedgeColours[0] : (i == 3 ? Palette.Gold : WedgeColours[3])) * look);
            r.FillCircle(c, R * 0.2f, Palette.Gold * look);
            // Negative Y is up: the base sits just above the disc and the tip reaches down to 0.7
            // R, over the slices, which end at 0.86 R.
            r.FillTriangle(c + new Vector2(-R * 0.2f, -R * 1.02f), c + new Vector2(R * 0.2f, -R * 1.02f), c + new Vector2(0, -R * 0.7f), Palette.Red * look);
        }

        private static void PaintVideo(IRenderer r, Rect rect, Color tint)
        {
            r.FillRoundedRect(rect, rect.height * 0.3f, Palette.Red * tint);
            var c = rect.center;
            float h = rect.height * 0.28f;
            // The play mark points right and reaches h to the right but only 0.8 h to the left of
            // centre.
            r.FillTriangle(c + new Vector2(-h * 0.8f, -h), c + new Vector2(-h * 0.8f, h), c + new Vector2(h, 0), Color.white * tint);
        }
    }
}
