/*
 * Draws vector pictures and publishes them as static sprites, each made once from a name, a size
 * and a painter when the class initialises. A painter receives the renderer, the rect to fill and
 * a tint; it keeps no state, lays its shapes from back to front, and multiplies its colours by the
 * tint so one picture can be recoloured or faded. Most measures are fractions of the rect, and y
 * grows downwards. Variants share a painter: small lambdas or wrappers bind the hot, milestone,
 * direction or colour arguments, and the bodies lean on the Shapes helpers and the Palette
 * colours.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The lobby's pictures: the header and its pills and buttons, the ladder notches, Play buttons, the hot
    /// seat's flames and emblem, the studio bulbs and beams, the page dots and the level bar. Every picture
    /// is drawn into whatever rect shows it, so the same notch serves a wide lobby row or a small preview.
    /// </summary>
    public static class LobbyArt
    {
        public static readonly Color Fire = Color.Hex("#FF7A1A");
        public static readonly Color FireDeep = Color.Hex("#B3261E");
        public static readonly Color FireCore = Color.Hex("#FFE36B");
        /// <summary>The milestone text colour on the gold notch.</summary>
        public static readonly Color MilestoneInk = new(0f, 37f / 255f, 89f / 255f, 1f);
        public static readonly Color PlayGreen = Color.Hex("#2FCB6A");
        public static readonly Color PlayGreenDeep = Color.Hex("#138A41");

        public static readonly Sprite HeaderBar = Sprite.Painted("lobby_header", new Vector2(540, 112), PaintHeader);
        public static readonly Sprite HotHeaderBar = Sprite.Painted("lobby_header_hot", new Vector2(540, 112), PaintHotHeader);
        /// <summary>
        /// The lambda fixes the hot flag, so both pills have the same geometry and a change to
        /// PaintPill reaches the two of them.
        /// </summary>
        public static readonly Sprite CurrencyPill = Sprite.Painted("currency_pill", new Vector2(150, 40), (r, rect, tint) => PaintPill(r, rect, tint, false));
        public static readonly Sprite HotCurrencyPill = Sprite.Painted("currency_pill_hot", new Vector2(150, 40), (r, rect, tint) => PaintPill(r, rect, tint, true));
        public static readonly Sprite Gear = Sprite.Painted("gear", new Vector2(56, 56), PaintGear);
        public static readonly Sprite Back = Sprite.Painted("back", new Vector2(56, 56), PaintBack);
        /// <summary>
        /// The last argument is the side the chevron points to: -1 puts its tip left of the centre,
        /// 1 puts it right.
        /// </summary>
        public static readonly Sprite ArrowLeft = Sprite.Painted("arrow_left", new Vector2(48, 48), (r, rect, tint) => PaintArrow(r, rect, tint, -1));
        public static readonly Sprite ArrowRight = Sprite.Painted("arrow_right", new Vector2(48, 48), (r, rect, tint) => PaintArrow(r, rect, tint, 1));
        public static readonly Sprite AvatarSocket = Sprite.Painted("avatar_socket", new Vector2(96, 96), PaintSocket);

        /// <summary>
        /// The four colours are the pill's top, its bottom, its rim and its number socket. They are
        /// evaluated once, at class initialisation, and held by the closure that Notch builds,
        /// whereas colours named inside a painter's body are looked up at each paint.
        /// </summary>
        public static readonly Sprite NotchDefault = Notch("notch_default", Palette.PanelLight, Palette.Panel, Palette.PanelEdge, Palette.BackgroundBottom);
        public static readonly Sprite NotchMilestone = Notch("notch_milestone", Color.Hex("#FFE08A"), Palette.GoldDeep, Color.Hex("#FFF4C4"), Color.Hex("#B86E0C"));
        public static readonly Sprite NotchWrong = Notch("notch_wrong", Color.Hex("#FF7480"), Color.Hex("#B3122A"), Color.Hex("#FFB0B8"), Color.Hex("#6E0A18"));
        /// <summary>
        /// The two flags are hot, then milestone. The sprites here use neither or just one of them,
        /// never both.
        /// </summary>
        public static readonly Sprite NotchTop = Sprite.Painted("notch_top", new Vector2(400, 40), (r, rect, tint) => PaintTopNotch(r, rect, tint, false, false));
        public static readonly Sprite NotchTopMilestone = Sprite.Painted("notch_top_milestone", new Vector2(400, 40), (r, rect, tint) => PaintTopNotch(r, rect, tint, false, true));
        /// <summary>
        /// Color.clear as the socket colour makes PaintNotch stop before it draws the number disc.
        /// </summary>
        public static readonly Sprite HotNotchDefault = Notch("hot_notch_default", Color.Hex("#5A1E2E"), Color.Hex("#33101E"), Color.Hex("#8E3A2A"), Color.clear);
        public static readonly Sprite HotNotchMilestone = Notch("hot_notch_milestone", Color.Hex("#FFB15A"), Color.Hex("#E0561B"), Color.Hex("#FFD9A0"), Color.clear);
        public static readonly Sprite HotNotchWrong = Notch("hot_notch_wrong", Color.Hex("#FF7480"), Color.Hex("#B3122A"), Color.Hex("#FFB0B8"), Color.clear);
        public static readonly Sprite HotNotchTop = Sprite.Painted("hot_notch_top", new Vector2(400, 40), (r, rect, tint) => PaintTopNotch(r, rect, tint, true, false));
        public static readonly Sprite DarkOverlay = Sprite.Painted("notch_dark", new Vector2(400, 32), PaintDarkOverlay);
        public static readonly Sprite SafeZone = Sprite.Painted("safe_zone", new Vector2(40, 40), PaintSafeZone);
        public static readonly Sprite BoxIcon = Sprite.Painted("box_icon", new Vector2(40, 40), PaintBoxIcon);

        /// <summary>
        /// The three colours run light, mid, dark: the face shades from the first to the second,
        /// and the third is the rim that shows below it.
        /// </summary>
        public static readonly Sprite PlayButton = Sprite.Painted("play_button", new Vector2(300, 72),
            (r, rect, tint) => PaintButton(r, rect, tint, Color.Hex("#7CF0A6"), PlayGreen, PlayGreenDeep));
        public static readonly Sprite HotPlayButton = Sprite.Painted("hot_play_button", new Vector2(300, 72),
            (r, rect, tint) => PaintButton(r, rect, tint, Color.Hex("#FFC07A"), Fire, FireDeep));
        public static readonly Sprite LockedButton = Sprite.Painted("locked_button", new Vector2(300, 72),
            (r, rect, tint) => PaintButton(r, rect, tint, Color.Hex("#8C88A8"), Color.Hex("#57537A"), Color.Hex("#2E2A4A")));
        public static readonly Sprite Shine = Sprite.Painted("shine", new Vector2(70, 80), PaintShine);

        public static readonly Sprite HotSeatEmblem = Sprite.Painted("hot_seat_emblem", new Vector2(200, 200), PaintHotSeatEmblem);
        public static readonly Sprite Flame = Sprite.Painted("flame", new Vector2(80, 130), PaintFlame);
        public static readonly Sprite Rays = Sprite.Painted("rays", new Vector2(240, 240), PaintRays);
        public static readonly Sprite Bulb = Sprite.Painted("bulb", new Vector2(20, 20), PaintBulb);
        public static readonly Sprite BulbGlow = Sprite.Painted("bulb_glow", new Vector2(44, 44), PaintBulbGlow);
        public static readonly Sprite Beam = Sprite.Painted("beam", new Vector2(220, 900), PaintBeam);
        public static readonly Sprite Spotlight = Sprite.Painted("spotlight", new Vector2(60, 60), PaintSpotlight);
        public static readonly Sprite Dot = Sprite.Painted("page_dot", new Vector2(16, 16), PaintDot);
        public static readonly Sprite HotDot = Sprite.Painted("page_dot_hot", new Vector2(16, 16), PaintHotDot);
        public static readonly Sprite LevelTrack = Sprite.Painted("level_track", new Vector2(190, 18), PaintLevelTrack);
        public static readonly Sprite LevelFill = Sprite.Painted("level_fill", new Vector2(190, 18), PaintLevelFill);
        public static readonly Sprite LevelStar = Sprite.Painted("level_star", new Vector2(40, 40), PaintLevelStar);
        /// <summary>
        /// Half the shorter side is the sparkle's size, so it keeps its proportions in a rect that
        /// isn't square.
        /// </summary>
        public static readonly Sprite Spark = Sprite.Painted("spark", new Vector2(24, 24), (r, rect, tint) => Shapes.Sparkle(r, rect.center, Shapes.Min(rect) / 2f, tint));
        public static readonly Sprite FloorGlow = Sprite.Painted("floor_glow", new Vector2(540, 200), PaintFloorGlow);
        public static readonly Sprite Vignette = Sprite.Painted("vignette", new Vector2(540, 960), PaintVignette);

        // Header ---------------------------------------------------------------------------------------

        private static void PaintHeader(IRenderer r, Rect rect, Color tint) => PaintHeaderIn(r, rect, tint, Palette.BackgroundTop, Palette.Gold);

        private static void PaintHotHeader(IRenderer r, Rect rect, Color tint) => PaintHeaderIn(r, rect, tint, Color.Hex("#5A1420"), Fire);

        /// <summary>
        /// Shared by the plain and hot headers, which differ just in body and edge colour. The top
        /// colour is derived from the body by Shade, so one argument sets both ends of the
        /// gradient.
        /// </summary>
        private static void PaintHeaderIn(IRenderer r, Rect rect, Color tint, Color body, Color edge)
        {
            var top = Shapes.Shade(body, -0.45f);
            // FillGradient takes its corner colours clockwise from the top left, so the first two
            // are the top edge and the last two the bottom.
            r.FillGradient(rect, top * tint, top * tint, body * tint, body * tint);
            // A faint sheen on the upper half and a lit edge along the bottom.
            r.FillRect(new Rect(rect.x, rect.y, rect.width, rect.height * 0.45f), Shapes.Alpha(Color.white, 0.04f) * tint);
            // The floor of 2 keeps the edge visible in a small preview; it takes over below a
            // height of about 67. At 112 high the line is 3.36 thick.
            float line = MathF.Max(2f, rect.height * 0.03f);
            // This band must come before the edge line, which covers its lowest part. At 112 high
            // it is 8.4 tall and the line hides 3.36, leaving about 5 units of shadow above the
            // edge.
            r.FillRect(new Rect(rect.x, rect.yMax - line * 2.5f, rect.width, line * 2.5f), Shapes.Alpha(Color.black, 0.25f) * tint);
            r.FillRect(new Rect(rect.x, rect.yMax - line, rect.width, line), edge * tint);
            // The glint covers the middle 60 % of the width and just the upper half of the edge
            // line, so the edge colour still shows beneath it and at both ends.
            r.FillRect(new Rect(rect.x + rect.width * 0.2f, rect.yMax - line, rect.width * 0.6f, line * 0.5f), Shapes.Alpha(Color.white, 0.6f) * tint);
        }

        /// <summary>
        /// Static fields are set in textual order, so these two get their values after the sprites
        /// above are created. PaintPill reads them when it paints; a painter run during the
        /// sprites' creation would find them still at their defaults.
        /// </summary>
        private static readonly Color HotPillTop = Color.Hex("#2E0A10");
        private static readonly Color HotPillBottom = Color.Hex("#5A1420");

        /// <summary>
        /// The plus cap is sized and placed from the height alone, so a wider pill gains room for
        /// its amount without stretching the cap. At 40 high the cap is 28 across and its centre
        /// sits 20 in from the right end, concentric with the rounded corner, which leaves 6 units
        /// of pill around it.
        /// </summary>
        private static void PaintPill(IRenderer r, Rect rect, Color tint, bool hot)
        {
            float radius = rect.height / 2f;
            // The shadow is the pill itself moved down 2 units, so it reaches 2 units below the
            // rect.
            r.FillRoundedRect(new Rect(rect.x, rect.y + 2, rect.width, rect.height), radius, Shapes.Alpha(Color.black, 0.35f) * tint);
            Shapes.RoundedGradient(r, rect, radius, hot ? HotPillTop : Palette.BackgroundBottom, hot ? HotPillBottom : Palette.Panel, tint);
            r.StrokeRoundedRect(rect, radius, 2f, (hot ? Fire : Palette.PanelEdge) * tint);
            // The plus cap at the right end.
            float d = rect.height * 0.7f;
            var c = new Vector2(rect.xMax - rect.height * 0.5f, rect.center.Y);
            r.FillCircle(c, d / 2f, Palette.Green * tint);
            // The lighter disc is smaller and raised, which leaves the darker green as a thicker
            // crescent at the bottom. With d = 28 it is lifted 1.68 and has a radius of 11.76
            // inside the cap's 14.
            r.FillCircle(c + new Vector2(0, -d * 0.06f), d * 0.42f, Color.Hex("#5FE79A") * tint);
            // The arm is half the plus sign's length and w its full thickness: 6.72 and 3.36 for a
            // cap 28 across. The floor of 2 stops the bars thinning away on small pills.
            float arm = d * 0.24f, w = MathF.Max(2f, d * 0.12f);
            r.FillRect(new Rect(c.X - arm, c.Y - w / 2, arm * 2, w), Color.white * tint);
            r.FillRect(new Rect(c.X - w / 2, c.Y - arm, w, arm * 2), Color.white * tint);
        }

        /// <summary>
        /// The cog is built from eight teeth, a disc over their roots and a smaller disc in the
        /// panel colour. The centre is therefore painted over, not cut out, and has to come last.
        /// </summary>
        private static void PaintGear(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            RoundButtonBase(r, c, R, tint);
            float gr = R * 0.5f;
            var ink = Palette.Gold * tint;
            for (int i = 0; i < 8; i++)
            {
                float a = i * 45f;
                // On a circle of radius 1 round the origin, OnCircle gives a unit direction.
                // Turning it a quarter gives n, along which the tooth's width is measured.
                var d = Shapes.OnCircle(Vector2.Zero, 1f, a);
                var n = new Vector2(-d.Y, d.X);
                // A tooth runs from 0.8 to 1.3 of gr and the disc below reaches 1.02, so the roots
                // are hidden and only the outer part sticks out. For a 56 unit button gr is 14:
                // teeth from 11.2 to 18.2, disc 14.28.
                var p0 = c + d * gr * 0.8f; var p1 = c + d * gr * 1.3f;
                float w = gr * 0.26f;
                // The corners go round the tooth in order, and the outer pair is drawn in to 0.8
                // of the width to give it a taper.
                Shapes.Quad(r, p0 - n * w, p1 - n * w * 0.8f, p1 + n * w * 0.8f, p0 + n * w, ink);
            }
            r.FillCircle(c, gr * 1.02f, ink);
            r.FillCircle(c, gr * 0.48f, Palette.Panel * tint);
        }

        /// <summary>
        /// The chevron is two lines that meet at the left, 0.24 R from the centre. The small disc
        /// on that point has the lines' thickness as its diameter, so it fills the notch where
        /// their ends meet.
        /// </summary>
        private static void PaintBack(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            RoundButtonBase(r, c, R, tint);
            var ink = Palette.Gold * tint;
            float w = R * 0.16f;
            r.DrawLine(c + new Vector2(R * 0.14f, -R * 0.36f), c + new Vector2(-R * 0.24f, 0), w, ink);
            r.DrawLine(c + new Vector2(-R * 0.24f, 0), c + new Vector2(R * 0.14f, R * 0.36f), w, ink);
            r.FillCircle(c + new Vector2(-R * 0.24f, 0), w / 2f, ink);
        }

        /// <summary>
        /// The common backing for the gear and back buttons; it must be painted before their
        /// symbols, which it would otherwise cover.
        /// </summary>
        private static void RoundButtonBase(IRenderer r, Vector2 c, float R, Color tint)
        {
            // The offset of 0.08 R plus the radius of 0.92 R comes to exactly R, so the shadow's
            // lowest point touches the square's edge without crossing it.
            r.FillCircle(c + new Vector2(0, R * 0.08f), R * 0.92f, Shapes.Alpha(Color.black, 0.4f) * tint);
            r.FillCircle(c, R * 0.92f, Palette.PanelEdge * tint);
            Shapes.RadialDisc(r, c, R * 0.82f, Palette.Panel, Palette.PanelLight, tint, 4);
            r.FillRing(c, R * 0.74f, R * 0.8f, 300f, 360f, Shapes.Alpha(Color.white, 0.35f) * tint);
        }

        /// <summary>
        /// Direction must be 1 or -1, as it scales the chevron's horizontal offsets as well as
        /// mirroring them. Heights need no sign because the chevron is symmetric about the
        /// horizontal. At 48 units wide the tip lies 6.24 from the centre on the chosen side and
        /// the two ends 2.88 on the other.
        /// </summary>
        private static void PaintArrow(IRenderer r, Rect rect, Color tint, int direction)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillCircle(c + new Vector2(0, R * 0.07f), R * 0.9f, Shapes.Alpha(Color.black, 0.4f) * tint);
            r.FillCircle(c, R * 0.9f, Palette.GoldDeep * tint);
            Shapes.RadialDisc(r, c, R * 0.78f, Palette.Panel, Palette.PanelLight, tint, 4);
            var ink = Palette.Gold * tint;
            float w = R * 0.2f, k = direction;
            var tip = c + new Vector2(k * R * 0.26f, 0);
            r.DrawLine(c + new Vector2(-k * R * 0.12f, -R * 0.38f), tip, w, ink);
            r.DrawLine(tip, c + new Vector2(-k * R * 0.12f, R * 0.38f), w, ink);
            r.FillCircle(tip, w / 2f, ink);
        }

        /// <summary>
        /// Radii here are fractions of the full side, not of half of it: at 96 units the discs are
        /// 40.32 and 38.4, which leaves a rim of 1.92 and a margin of 7.68 to the square's edge.
        /// </summary>
        private static void PaintSocket(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillCircle(s.center, s.width * 0.42f, Palette.BackgroundBottom * tint);
            r.FillCircle(s.center, s.width * 0.4f, Palette.Panel * tint);
        }

        // Notches --------------------------------------------------------------------------------------

        private static Sprite Notch(string name, Color top, Color bottom, Color rim, Color socket)
            => Sprite.Painted(name, new Vector2(400, 32), (r, rect, tint) => PaintNotch(r, rect, tint, top, bottom, rim, socket));

        /// <summary>A rung of the ladder: a pill with a round socket at its left end for the level number.</summary>
        private static void PaintNotch(IRenderer r, Rect rect, Color tint, Color top, Color bottom, Color rim, Color socket)
        {
            // Half the height makes the ends full semicircles. The rect should be wider than it is
            // high, since the sheen's width below is what remains after taking one radius off each
            // end: 368 for a 400 by 32 rung.
            float radius = rect.height / 2f;
            r.FillRoundedRect(new Rect(rect.x, rect.y + 2, rect.width, rect.height), radius, Shapes.Alpha(Color.black, 0.35f) * tint);
            Shapes.RoundedGradient(r, rect, radius, top, bottom, tint);
            r.StrokeRoundedRect(rect, radius, 1.5f, Shapes.Alpha(rim, 0.9f) * tint);
            r.FillRoundedRect(new Rect(rect.x + radius, rect.y + rect.height * 0.12f, rect.width - 2 * radius, rect.height * 0.22f),
                rect.height * 0.11f, Shapes.Alpha(Color.white, 0.12f) * tint);
            // A clear socket colour draws a rung without the number socket (the hot seat's "Question N" rows).
            if (socket.a <= 0f) return;
            // The socket is centred one radius in, the centre of the pill's left semicircle, so
            // the two curves run parallel. On a rung 32 high the disc has a radius of 15.68 and
            // the ring covers it from 12.8 outwards.
            var c = new Vector2(rect.x + radius, rect.center.Y);
            r.FillCircle(c, radius * 0.98f, Shapes.Alpha(socket, 0.85f) * tint);
            r.FillRing(c, radius * 0.8f, radius * 0.98f, 0, 360, Shapes.Alpha(rim, 0.8f) * tint);
        }

        /// <summary>
        /// The top rung: a brighter, framed pill with a glow and sparkles (fiery on the hot seat; with a gold
        /// face when it is a milestone, so its dark milestone text reads).
        /// </summary>
        private static void PaintTopNotch(IRenderer r, Rect rect, Color tint, bool hot, bool milestone)
        {
            var glow = hot ? Fire : Palette.Gold;
            var body = hot ? FireDeep : Palette.GoldDeep;
            var light = hot ? Color.Hex("#FFB15A") : Color.Hex("#FFE08A");
            // Milestone is tested before hot, so it decides the face and the number disc, while
            // glow, frame and sparkles don't depend on it. The gold face is there for dark text to
            // stand out on.
            var faceTop = milestone ? Color.Hex("#FFF1A8") : hot ? Color.Hex("#7A1E14") : Color.Hex("#3A2A8C");
            var faceBottom = milestone ? Palette.Gold : hot ? Color.Hex("#2E0A10") : Palette.BackgroundBottom;
            float radius = rect.height / 2f;
            for (int i = 0; i < 3; i++)
            {
                // The growth is 3, 6 and 9 units, and the corner radius grows with it so the
                // outlines stay parallel. The layers overlap: next to the pill all three add up,
                // at the outside only one is left, which gives a stepped fade. The glow extends 9
                // units outside the rect, so a neighbour or a clip closer than that would cut into
                // it.
                float g = 3 + i * 3;
                r.FillRoundedRect(new Rect(rect.x - g, rect.y - g, rect.width + 2 * g, rect.height + 2 * g), radius + g, Shapes.Alpha(glow, 0.09f) * tint);
            }
            Shapes.RoundedGradient(r, rect, radius, light, body, tint);
            // Drawing the face 3 units inside the first pill turns what remains of that pill into
            // the frame. The corner radius shrinks by the same 3 units to keep the frame even: 20
            // outside and 17 inside at 40 high.
            var inner = new Rect(rect.x + 3, rect.y + 3, rect.width - 6, rect.height - 6);
            Shapes.RoundedGradient(r, inner, radius - 3, faceTop, faceBottom, tint);
            r.StrokeRoundedRect(inner, radius - 3, 1.5f, Shapes.Alpha(Color.white, 0.35f) * tint);
            var c = new Vector2(rect.x + radius, rect.center.Y);
            // Three shrinking discs in dark, light and face colour make a double ring round the
            // number. With a radius of 20 they measure 19.6, 16.4 and 13.2, so each ring is 3.2
            // wide. The order matters, as every disc covers the middle of the one before.
            r.FillCircle(c, radius * 0.98f, body * tint);
            r.FillCircle(c, radius * 0.82f, light * tint);
            r.FillCircle(c, radius * 0.66f, (milestone ? Color.Hex("#FFF4C4") : hot ? Color.Hex("#7A1E14") : Color.Hex("#3A2A8C")) * tint);
            Shapes.Sparkle(r, new Vector2(rect.xMax - radius * 0.7f, rect.y + rect.height * 0.1f), rect.height * 0.22f, tint);
            Shapes.Sparkle(r, new Vector2(rect.x + rect.width * 0.3f, rect.yMax - rect.height * 0.05f), rect.height * 0.14f, tint);
        }

        /// <summary>
        /// The corner radius is half the height, as in the rung painters, so in the same rect the
        /// shade follows the pill's outline and doesn't darken the corners outside it.
        /// </summary>
        private static void PaintDarkOverlay(IRenderer r, Rect rect, Color tint)
            => r.FillRoundedRect(rect, rect.height / 2f, Shapes.Alpha(Palette.Backdrop, 0.78f) * tint);

        /// <summary>The safe-zone mark: a green shield with a tick.</summary>
        private static void PaintSafeZone(IRenderer r, Rect rect, Color tint)
        {
            // The second shield is inset by 10 % at the sides and 8 % at top and bottom, which
            // leaves the dark first one showing as a border.
            var s = Shapes.Square(rect);
            Shapes.Shield(r, s, Color.Hex("#0E5A26") * tint);
            Shapes.Shield(r, Shapes.Part(s, 0.1f, 0.08f, 0.8f, 0.84f), Palette.Green * tint);
            float w = s.width * 0.12f;
            // The tick goes from a down to b and up to c. The disc on b closes the gap at the
            // bend, where the two line ends meet at an angle.
            var a = Shapes.At(s, 0.3f, 0.48f); var b = Shapes.At(s, 0.45f, 0.62f); var c = Shapes.At(s, 0.72f, 0.32f);
            r.DrawLine(a, b, w, Color.white * tint);
            r.DrawLine(b, c, w, Color.white * tint);
            r.FillCircle(b, w / 2f, Color.white * tint);
        }

        /// <summary>A white gift box; the image's colour gives it the box level's colour.</summary>
        private static void PaintBoxIcon(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var body = Shapes.Part(s, 0.12f, 0.4f, 0.76f, 0.52f);
            var lid = Shapes.Part(s, 0.06f, 0.26f, 0.88f, 0.18f);
            // Greys carry the shading because the tint multiplies them: a tint channel of 0.5
            // gives 0.5 on the white lid, 0.39 on the body and about 0.23 on the ribbon. A
            // coloured body here would mix with the tint.
            r.FillRoundedRect(body, s.width * 0.05f, new Color(0.78f, 0.78f, 0.78f) * tint);
            r.FillRoundedRect(lid, s.width * 0.04f, Color.white * tint);
            var ribbon = new Color(0.45f, 0.45f, 0.45f) * tint;
            // The ribbon spans 0.26 to 0.92 of the square, from the lid's top to the body's
            // bottom, so it has to follow both. The two bow loops reach down to 0.3 and so overlap
            // the lid slightly.
            r.FillRect(Shapes.Part(s, 0.44f, 0.26f, 0.12f, 0.66f), ribbon);
            r.FillCircle(Shapes.At(s, 0.36f, 0.2f), s.width * 0.1f, ribbon);
            r.FillCircle(Shapes.At(s, 0.64f, 0.2f), s.width * 0.1f, ribbon);
            r.FillRect(Shapes.Part(s, 0.16f, 0.46f, 0.2f, 0.08f), Shapes.Alpha(Color.white, 0.6f) * tint);
        }

        // Buttons --------------------------------------------------------------------------------------

        /// <summary>A chunky pill button: a dark rim under it, a lighter upper half and a shine line.</summary>
        private static void PaintButton(IRenderer r, Rect rect, Color tint, Color light, Color mid, Color dark)
        {
            float radius = rect.height * 0.42f;
            // The face gives up the lip's height, and the dark shape below has the same size but
            // sits one lip lower, so together they fill the rect exactly. At 72 high the lip is
            // 7.2 and the face 64.8; the radius of 30.24 stays under half the face, 32.4, so the
            // corners fit.
            float lip = rect.height * 0.1f;
            var face = new Rect(rect.x, rect.y, rect.width, rect.height - lip);
            r.FillRoundedRect(new Rect(rect.x, rect.y + lip, rect.width, rect.height - lip), radius, dark * tint);
            Shapes.RoundedGradient(r, face, radius, light, mid, tint);
            // The shine line is inset by 0.6 of the radius at each end to stay clear of the curved
            // corners, and its own corner radius is half its height, which rounds its ends fully.
            r.FillRoundedRect(new Rect(face.x + radius * 0.6f, face.y + face.height * 0.1f, face.width - radius * 1.2f, face.height * 0.3f),
                face.height * 0.15f, Shapes.Alpha(Color.white, 0.3f) * tint);
            r.StrokeRoundedRect(face, radius, 2f, Shapes.Alpha(Color.white, 0.35f) * tint);
        }

        /// <summary>A slanted band of light that sweeps across a button.</summary>
        private static void PaintShine(IRenderer r, Rect rect, Color tint)
        {
            // Both bands shift left by 0.3 of the width between top and bottom, so they stay
            // parallel with a gap of 0.05 between them. The shift is 21 units at a width of 70; as
            // it follows the width alone, a taller rect makes the slant steeper.
            var w = rect.width;
            Shapes.Quad(r, new Vector2(rect.x + w * 0.35f, rect.y), new Vector2(rect.x + w * 0.75f, rect.y),
                new Vector2(rect.x + w * 0.45f, rect.yMax), new Vector2(rect.x + w * 0.05f, rect.yMax), Shapes.Alpha(Color.white, 0.28f) * tint);
            Shapes.Quad(r, new Vector2(rect.x + w * 0.8f, rect.y), new Vector2(rect.x + w * 0.95f, rect.y),
                new Vector2(rect.x + w * 0.65f, rect.yMax), new Vector2(rect.x + w * 0.5f, rect.yMax), Shapes.Alpha(Color.white, 0.2f) * tint);
        }

        // Hot seat -------------------------------------------------------------------------------------

        /// <summary>A medal wrapped in flames with the seat itself in the middle.</summary>
        private static void PaintHotSeatEmblem(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Flames licking up around the medal.
            for (int i = 0; i < 9; i++)
            {
                // Nine tongues fan out evenly from -80 to 80 degrees, with the middle one at 0.
                float a = -80f + i * 20f;
                var baseP = Shapes.OnCircle(c, R * 0.5f, a);
                // The remainder cycles through 0, 1, 2, so heights repeat as 0.42, 0.56 and 0.70
                // R: uneven to the eye yet identical at every paint, where a random height would
                // flicker. Measured from the centre the longest tips reach 1.2 R, so some go past
                // the square.
                float h = R * (0.42f + 0.14f * ((i * 7) % 3));
                FlameTongue(r, baseP, Shapes.OnCircle(Vector2.Zero, 1f, a), R * 0.2f, h, tint);
            }
            // The medal's radius of 0.66 R is larger than the 0.5 R where the tongues start, so
            // painting it after them hides their flat bases.
            r.FillCircle(c, R * 0.66f, FireDeep * tint);
            Shapes.RadialDisc(r, c, R * 0.6f, Color.Hex("#7A1E14"), Fire, tint, 6);
            r.FillRing(c, R * 0.52f, R * 0.57f, 0, 360, Shapes.Alpha(FireCore, 0.8f) * tint);
            // The seat: a back, a cushion and legs.
            var ink = Color.Hex("#2E0A10") * tint;
            var seat = FireCore * tint;
            // Each seat part is a dark shape with a smaller bright one on top, whose margin makes
            // the outline: 0.04 R at the sides of the back. The back ends at 0.02 R below the
            // centre and the cushion starts at 0, so they overlap and no gap opens between them.
            r.FillRoundedRect(new Rect(c.X - R * 0.2f, c.Y - R * 0.34f, R * 0.4f, R * 0.36f), R * 0.08f, ink);
            r.FillRoundedRect(new Rect(c.X - R * 0.16f, c.Y - R * 0.3f, R * 0.32f, R * 0.3f), R * 0.06f, seat);
            r.FillRoundedRect(new Rect(c.X - R * 0.28f, c.Y + R * 0.0f, R * 0.56f, R * 0.12f), R * 0.05f, ink);
            r.FillRoundedRect(new Rect(c.X - R * 0.25f, c.Y + R * 0.02f, R * 0.5f, R * 0.07f), R * 0.03f, seat);
            r.FillRect(new Rect(c.X - R * 0.22f, c.Y + R * 0.12f, R * 0.07f, R * 0.22f), ink);
            r.FillRect(new Rect(c.X + R * 0.15f, c.Y + R * 0.12f, R * 0.07f, R * 0.22f), ink);
            r.FillRing(c, R * 0.6f, R * 0.64f, 300f, 350f, Shapes.Alpha(Color.white, 0.7f) * tint);
            Shapes.Sparkle(r, c + new Vector2(R * 0.5f, -R * 0.5f), R * 0.13f, tint);
        }

        /// <summary>
        /// The vector up must have length 1, because width and height are applied to it directly;
        /// width is measured to each side of the base point, so the base is twice as wide.
        /// </summary>
        private static void FlameTongue(IRenderer r, Vector2 basePoint, Vector2 up, float width, float height, Color tint)
        {
            var side = new Vector2(-up.Y, up.X);
            var tip = basePoint + up * height;
            // Only one side gets a shoulder, at 45 % of the height and 80 % of the width; the
            // other edge runs straight from base to tip, which makes the tongue bulge to one side.
            // For a tongue pointing up, that side is the left.
            Shapes.Quad(r, basePoint - side * width, basePoint + up * height * 0.45f - side * width * 0.8f, tip, basePoint + side * width, FireDeep * tint);
            var inner = basePoint + up * height * 0.1f;
            // The brighter layer starts at 10 % of the height and ends at 80 %, with a narrower
            // base, so a red border remains all round it.
            Shapes.Quad(r, inner - side * width * 0.6f, inner + up * height * 0.4f - side * width * 0.45f, basePoint + up * height * 0.8f, inner + side * width * 0.6f, Fire * tint);
        }

        /// <summary>One flame: a tall tongue with two leaning side tongues, in layers from deep red to a white-hot core.</summary>
        private static void PaintFlame(IRenderer r, Rect rect, Color tint)
        {
            float w = rect.width;
            var deep = FireDeep * tint;
            var fire = Fire * tint;
            var core = FireCore * tint;
            // All the red drops come first, then the orange, then the core. Finishing one tongue
            // at a time would let a side tongue's red cover the middle one's orange. Radii follow
            // the width only: at 80 by 130 the middle drop has a radius of 24 round a centre at y
            // 93.6, with its tip at the top edge.
            Teardrop(r, Shapes.At(rect, 0.5f, 0.72f), w * 0.3f, Shapes.At(rect, 0.5f, 0.0f), deep);
            Teardrop(r, Shapes.At(rect, 0.3f, 0.8f), w * 0.2f, Shapes.At(rect, 0.08f, 0.32f), deep);
            Teardrop(r, Shapes.At(rect, 0.7f, 0.8f), w * 0.2f, Shapes.At(rect, 0.93f, 0.4f), deep);
            Teardrop(r, Shapes.At(rect, 0.5f, 0.76f), w * 0.24f, Shapes.At(rect, 0.46f, 0.16f), fire);
            Teardrop(r, Shapes.At(rect, 0.33f, 0.82f), w * 0.14f, Shapes.At(rect, 0.18f, 0.46f), fire);
            Teardrop(r, Shapes.At(rect, 0.67f, 0.82f), w * 0.14f, Shapes.At(rect, 0.82f, 0.52f), fire);
            Teardrop(r, Shapes.At(rect, 0.5f, 0.81f), w * 0.16f, Shapes.At(rect, 0.53f, 0.42f), core);
            r.FillCircle(Shapes.At(rect, 0.5f, 0.85f), w * 0.08f, Shapes.Alpha(Color.white, 0.8f) * tint);
        }

        /// <summary>A drop: a disc at the base drawn out to a point (its silhouette is convex).</summary>
        private static void Teardrop(IRenderer r, Vector2 centre, float radius, Vector2 tip, Color colour)
        {
            r.FillCircle(centre, radius, colour);
            var d = tip - centre;
            float len = d.Length();
            if (len <= radius) return;
            // The points where lines from the tip touch the disc.
            float a = MathF.Acos(radius / len);
            // The tip lies outside the disc by now, so radius / len is below 1 and the arc cosine
            // is defined; a tip on or inside the disc has already returned with just the disc
            // drawn. The touching points lie the angle a to either side of the direction to the
            // tip. With a radius of 24 and a length of 93.6, a is about 75 degrees.
            float baseAngle = MathF.Atan2(d.Y, d.X);
            var t1 = centre + new Vector2(MathF.Cos(baseAngle + a), MathF.Sin(baseAngle + a)) * radius;
            var t2 = centre + new Vector2(MathF.Cos(baseAngle - a), MathF.Sin(baseAngle - a)) * radius;
            // The first triangle is the point, from the chord between the touching points to the
            // tip; the second joins that chord back to the disc's centre.
            r.FillTriangle(t1, tip, t2, colour);
            r.FillTriangle(t1, t2, centre, colour);
        }

        /// <summary>
        /// Twelve wedges, each 12 degrees wide, stand 30 degrees apart, leaving gaps of 18. They
        /// meet only at the centre, so their faint white doesn't build up between them, and the
        /// glow softens the place where they converge.
        /// </summary>
        private static void PaintRays(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30f;
                r.FillTriangle(c, Shapes.OnCircle(c, R, a - 6f), Shapes.OnCircle(c, R, a + 6f), Shapes.Alpha(Color.white, 0.14f) * tint);
            }
            Shapes.Glow(r, c, R * 0.55f, Color.white, tint, 4);
        }

        // Studio lights --------------------------------------------------------------------------------

        private static void PaintBulb(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // The rim, the glass and an off-centre highlight follow in that order. The highlight
            // reaches about 0.5 R from the centre, well within the glass at 0.72 R.
            r.FillCircle(c, R, Color.Hex("#5A3A0C") * tint);
            r.FillCircle(c, R * 0.72f, Color.Hex("#8A6A3A") * tint);
            r.FillCircle(c + new Vector2(-R * 0.2f, -R * 0.2f), R * 0.22f, Shapes.Alpha(Color.white, 0.4f) * tint);
        }

        /// <summary>
        /// At the declared sizes the pale disc has a radius of 7.92 against 7.2 for the bulb's
        /// glass, so when centred over a bulb it covers the unlit glass and leaves the glow around
        /// it.
        /// </summary>
        private static void PaintBulbGlow(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            Shapes.Glow(r, c, R, Palette.Gold, tint, 4);
            r.FillCircle(c, R * 0.36f, Color.Hex("#FFF4C4") * tint);
            r.FillCircle(c, R * 0.22f, Color.white * tint);
        }

        /// <summary>A spotlight's cone from a point at the top, brightest along its axis.</summary>
        private static void PaintBeam(IRenderer r, Rect rect, Color tint)
        {
            // Two halves shaded from the axis out, one fill per pixel: as bright as four nested cones of 5 %
            // along the axis and as faint at the rim, without laying the middle down four times.
            var top = new Vector2(rect.center.X, rect.y);
            var axis = new Vector2(rect.center.X, rect.yMax);
            // The 0.185 comes from stacking four layers of 5 %: 1 - 0.95^4 is about 0.185.
            var core = Shapes.Alpha(Color.white, 0.185f) * tint;
            var rim = Shapes.Alpha(Color.white, 0.03f) * tint;
            // Each colour belongs to the point in the same position. Both halves give the shared
            // axis and the apex the same core colour, so no seam shows down the middle, and only
            // the outer bottom corner fades to the rim.
            r.FillTriangle(top, new Vector2(rect.x, rect.yMax), axis, core, rim, core);
            r.FillTriangle(top, axis, new Vector2(rect.xMax, rect.yMax), core, core, rim);
        }

        /// <summary>The lamp head of a swinging spotlight.</summary>
        private static void PaintSpotlight(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            r.FillRoundedRect(Shapes.Part(s, 0.2f, 0.0f, 0.6f, 0.62f), R * 0.2f, Color.Hex("#2A2A3A") * tint);
            r.FillRoundedRect(Shapes.Part(s, 0.26f, 0.06f, 0.48f, 0.5f), R * 0.16f, Color.Hex("#4A4A60") * tint);
            // The lamp's round front overlaps the housing's lower end, and the lens sits slightly
            // lower than its surround. The glow is last so that it spills over both; centred at
            // 0.7 with a reach of 0.3 of the side, it ends at the square's bottom edge.
            r.FillCircle(Shapes.At(s, 0.5f, 0.66f), R * 0.36f, Color.Hex("#2A2A3A") * tint);
            r.FillCircle(Shapes.At(s, 0.5f, 0.68f), R * 0.28f, Color.Hex("#FFF4C4") * tint);
            Shapes.Glow(r, Shapes.At(s, 0.5f, 0.7f), R * 0.6f, Palette.Gold, tint, 3);
        }

        /// <summary>
        /// The rect gives a centre on its bottom edge and a scale, not a boundary: at 540 by 200
        /// the radii go from 162 to 378, above the rect's top and beyond its sides. Six faint discs
        /// overlap most at the centre, so the light weakens outwards in steps.
        /// </summary>
        private static void PaintFloorGlow(IRenderer r, Rect rect, Color tint)
        {
            var c = new Vector2(rect.center.X, rect.yMax);
            for (int k = 0; k < 6; k++)
                r.FillCircle(c, rect.width * (0.3f + 0.08f * k) , Shapes.Alpha(Palette.Neon, 0.03f) * tint);
        }

        /// <summary>Darkened edges that keep the eye on the middle.</summary>
        private static void PaintVignette(IRenderer r, Rect rect, Color tint)
        {
            var clear = Color.clear;
            var dark = Shapes.Alpha(Color.black, 0.45f) * tint;
            float w = rect.width * 0.16f;
            // Corner colours go clockwise from the top left, so each strip has its dark pair on
            // the outer edge and its clear pair towards the middle. The top gets no strip. In the
            // lower corners the side and bottom strips overlap and look darker than either does
            // alone.
            r.FillGradient(new Rect(rect.x, rect.y, w, rect.height), dark, clear, clear, dark);
            r.FillGradient(new Rect(rect.xMax - w, rect.y, w, rect.height), clear, dark, dark, clear);
            float h = rect.height * 0.1f;
            r.FillGradient(new Rect(rect.x, rect.yMax - h, rect.width, h), clear, clear, dark, dark);
        }

        // Page dots and level --------------------------------------------------------------------------

        private static void PaintDot(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            r.FillCircle(s.center, s.width / 2f, Color.white * tint);
            r.FillCircle(s.center + new Vector2(-s.width * 0.12f, -s.width * 0.12f), s.width * 0.14f, Shapes.Alpha(Color.white, 0.6f) * tint);
        }

        /// <summary>
        /// A white drop that takes its colour from the tint. At 16 units the disc is centred at y
        /// 10.88 with a radius of 4.8, so it ends at 15.68, just inside the square, and the tip
        /// touches the top.
        /// </summary>
        private static void PaintHotDot(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Teardrop(r, Shapes.At(s, 0.5f, 0.68f), s.width * 0.3f, Shapes.At(s, 0.5f, 0.0f), Color.white * tint);
        }

        /// <summary>
        /// Track and fill have the same declared size, and the fill insets itself, so giving both
        /// the same top left corner and height lines them up.
        /// </summary>
        private static void PaintLevelTrack(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2f;
            r.FillRoundedRect(rect, radius, Palette.BackgroundBottom * tint);
            r.StrokeRoundedRect(rect, radius, 1.5f, Palette.PanelEdge * tint);
        }

        private static void PaintLevelFill(IRenderer r, Rect rect, Color tint)
        {
            float radius = rect.height / 2f;
            // The inset of 2 units leaves the track's outline visible round the fill.
            var inset = new Rect(rect.x + 2, rect.y + 2, rect.width - 4, rect.height - 4);
            // A rect 4 units wide or less has nothing left after the inset, so an empty level
            // draws no sliver.
            if (inset.width <= 0) return;
            // The corner radius is capped at half the width so that a short fill keeps a valid
            // shape. At 18 high it is normally 7; a rect 10 wide has an inset width of 6 and gets
            // 3.
            Shapes.RoundedGradient(r, inset, MathF.Min(radius - 2, inset.width / 2f), Color.Hex("#9BEBFF"), Palette.Blue, tint);
            // The gloss loses another 2 units at each end, which would go negative for a rect
            // narrower than 8, so its width stops at zero.
            r.FillRoundedRect(new Rect(inset.x + 2, inset.y + 1, MathF.Max(0, inset.width - 4), inset.height * 0.35f), inset.height * 0.17f,
                Shapes.Alpha(Color.white, 0.4f) * tint);
        }

        /// <summary>
        /// Shadow, dark star and bright star are stacked in that order. The bright one is a scaled
        /// copy: 0.44 / 0.8 equals the 0.55 ratio of the others, so its edges run parallel to
        /// theirs and the dark gold forms an even border. Change one ratio and the border turns
        /// uneven.
        /// </summary>
        private static void PaintLevelStar(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center + new Vector2(0, s.height * 0.03f);
            float R = s.width / 2f;
            Shapes.Star(r, c + new Vector2(0, R * 0.06f), R, R * 0.55f, 5, 0f, Shapes.Alpha(Color.black, 0.4f) * tint);
            Shapes.Star(r, c, R, R * 0.55f, 5, 0f, Palette.GoldDeep * tint);
            Shapes.Star(r, c, R * 0.8f, R * 0.44f, 5, 0f, Palette.Gold * tint);
        }
    }
}
