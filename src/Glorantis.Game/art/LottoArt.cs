/*
 * Draws the lotto's pictures from code, as discs, rings, rectangles and triangles laid over one
 * another through IRenderer. Static fields pair a name and a nominal size with a painter that
 * receives the renderer, a target rect and a tint. Layers go from back to front, so the order of
 * the calls inside a painter is part of the picture. Bonus symbols pass through Symbol, which
 * turns the rect into a centre and a radius, and SymbolOf maps a BonusType to one of them.
 * Painters keep nothing between calls; they share only the colour fields and BallBands, which they
 * read and do not change.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lotto's pictures: the eight bonus symbols, the balls, the drum, its propellers and the pick cells.</summary>
    public static class LottoArt
    {
        /// <summary>
        /// Static fields are set in the order they are written, so these colours and BallBands have
        /// their values before the sprites below are created. Keep them above the sprites.
        /// </summary>
        private static readonly Color Ivory = Color.Hex("#FFF8EC");
        private static readonly Color IvoryShade = Color.Hex("#C9BFD9");
        private static readonly Color GoldLight = Color.Hex("#FFE58A");
        private static readonly Color GlassDeep = Color.Hex("#0B0A2E");
        private static readonly Color GlassMid = Color.Hex("#241C6E");
        private static readonly Color Steel = Color.Hex("#C9D3E6");
        private static readonly Color SteelDark = Color.Hex("#5E6A8A");

        /// <summary>The bands of the three ball looks.</summary>
        public static readonly Color[] BallBands = [Color.Hex("#FF4FA3"), Color.Hex("#35A8FF"), Color.Hex("#34D67B")];

        public static readonly Sprite Paw = Symbol("lotto_paw", PaintPaw);
        public static readonly Sprite Tree = Symbol("lotto_tree", PaintTree);
        public static readonly Sprite Car = Symbol("lotto_car", PaintCar);
        public static readonly Sprite Bear = Symbol("lotto_bear", PaintBear);
        public static readonly Sprite Crown = Symbol("lotto_crown", PaintCrown);
        public static readonly Sprite Star = Symbol("lotto_star", PaintStar);
        public static readonly Sprite Dolphin = Symbol("lotto_dolphin", PaintDolphin);
        public static readonly Sprite Plane = Symbol("lotto_plane", PaintPlane);
        public static readonly Sprite Empty = Symbol("lotto_empty", PaintEmpty);

        /// <summary>
        /// Both balls come from PaintBall and differ only by the flag. Neither holds a label or a
        /// band: the coloured band is a sprite of its own, so one ball picture serves every look.
        /// </summary>
        public static readonly Sprite NumberBall = Sprite.Painted("lotto_number_ball", new Vector2(64, 64), (r, rect, tint) => PaintBall(r, rect, tint, false));
        public static readonly Sprite BonusBall = Sprite.Painted("lotto_bonus_ball", new Vector2(64, 64), (r, rect, tint) => PaintBall(r, rect, tint, true));
        /// <summary>The coloured band round a ball's label; the ball's look tints it.</summary>
        public static readonly Sprite BallBand = Sprite.Painted("lotto_ball_band", new Vector2(64, 64), PaintBand);
        /// <summary>
        /// Back and glass are separate pictures so that whatever is drawn between them appears
        /// inside the drum.
        /// </summary>
        public static readonly Sprite DrumBack = Sprite.Painted("lotto_drum_back", new Vector2(480, 480), PaintDrumBack);
        public static readonly Sprite DrumGlass = Sprite.Painted("lotto_drum_glass", new Vector2(480, 480), PaintDrumGlass);
        public static readonly Sprite Propeller = Sprite.Painted("lotto_propeller", new Vector2(270, 270), PaintPropeller);
        /// <summary>A pick or line cell: the dim socket and the lit highlight over it.</summary>
        public static readonly Sprite Cell = Sprite.Painted("lotto_cell", new Vector2(56, 56), (r, rect, tint) => PaintCell(r, rect, tint, false));
        /// <summary>
        /// Uses the same outer radius as the dim cell, 0.46 of the width, so drawn at the same rect
        /// it covers the socket exactly.
        /// </summary>
        public static readonly Sprite CellLit = Sprite.Painted("lotto_cell_lit", new Vector2(56, 56), (r, rect, tint) => PaintCell(r, rect, tint, true));
        public static readonly Sprite BonusCellLit = Sprite.Painted("lotto_bonus_cell_lit", new Vector2(56, 56), PaintBonusCellLit);
        /// <summary>The prize table's circles.</summary>
        public static readonly Sprite ActiveNumber = Sprite.Painted("lotto_combo_number", new Vector2(28, 28), (r, rect, tint) => PaintDot(r, rect, tint, Palette.Neon));
        public static readonly Sprite ActiveBonus = Sprite.Painted("lotto_combo_bonus", new Vector2(28, 28), (r, rect, tint) => PaintDot(r, rect, tint, Palette.Gold));
        public static readonly Sprite Inactive = Sprite.Painted("lotto_combo_off", new Vector2(28, 28), (r, rect, tint) => PaintDot(r, rect, tint, Palette.PanelEdge));
        public static readonly Sprite RedDot = Sprite.Painted("lotto_red_dot", new Vector2(32, 32), (r, rect, tint) => PaintDot(r, rect, tint, Palette.Red));
        public static readonly Sprite GreenDot = Sprite.Painted("lotto_green_dot", new Vector2(32, 32), (r, rect, tint) => PaintDot(r, rect, tint, Palette.Green));
        public static readonly Sprite LineGlow = Sprite.Painted("lotto_line_glow", new Vector2(520, 120), PaintLineGlow);
        public static readonly Sprite Jackpot = Sprite.Painted("lotto_jackpot", new Vector2(64, 64), PaintJackpot);
        /// <summary>The lobby's way in: three balls in a tray.</summary>
        public static readonly Sprite LobbyIcon = Sprite.Painted("lotto_lobby", new Vector2(64, 64), PaintLobbyIcon);

        /// <summary>
        /// A value outside the eight named types, including a number cast to BonusType, falls to
        /// the question-mark picture instead of throwing. A new type needs its own arm here, or it
        /// will show as Empty.
        /// </summary>
        public static Sprite SymbolOf(BonusType type) => type switch
        {
            BonusType.Paw => Paw,
            BonusType.Tree => Tree,
            BonusType.Car => Car,
            BonusType.Bear => Bear,
            BonusType.Crown => Crown,
            BonusType.Star => Star,
            BonusType.Dolphin => Dolphin,
            BonusType.Plane => Plane,
            _ => Empty,
        };

        /// <summary>
        /// Adapts a painter that thinks in centre and radius to the rect that Sprite.Painted
        /// supplies. At the nominal 64 by 64 the centre is 32 in from each side and u is 32, so an
        /// offset of 0.5 means 16 pixels.
        /// </summary>
        private static Sprite Symbol(string name, Action<IRenderer, Vector2, float, Color> paint) =>
            Sprite.Painted(name, new Vector2(64, 64), (r, rect, tint) =>
            {
                // Squaring first gives both axes the same unit, so a wide or tall target does not
                // stretch the symbol.
                var s = Shapes.Square(rect);
                paint(r, s.center, s.width / 2f, tint);
            });

        // Symbols: each painted in a unit of radius u about its centre, with a dark outline under the body. -------

        private static void PaintPaw(IRenderer r, Vector2 c, float u, Color tint)
        {
            // Each colour is multiplied by tint before use, so a tint that fades or recolours the
            // sprite reaches all layers alike.
            var dark = Color.Hex("#6E2E0E") * tint;
            var body = Color.Hex("#FF9A3D") * tint;
            var pad = c + new Vector2(0, u * 0.28f);
            // The outline is only a larger dark disc left showing round the body: 0.42 minus 0.35
            // gives a rim of 0.07u, about 2.2 pixels at the nominal size.
            r.FillCircle(pad, u * 0.42f, dark);
            r.FillCircle(pad, u * 0.35f, body);
            // Offsets from the symbol's centre in units of u, with y growing downwards, so
            // negative values sit above. The toes clear the pad and one another: the outer ones
            // are about 0.73u from the pad's centre, while the two dark radii add up to 0.62u.
            // That is why each toe can be outlined and filled in a single step.
            ReadOnlySpan<Vector2> toes = [new(-0.55f, -0.2f), new(-0.22f, -0.55f), new(0.22f, -0.55f), new(0.55f, -0.2f)];
            foreach (var t in toes)
            {
                r.FillCircle(c + t * u, u * 0.2f, dark);
                r.FillCircle(c + t * u, u * 0.15f, body);
            }
            r.FillCircle(pad + new Vector2(-u * 0.12f, -u * 0.12f), u * 0.1f, Shapes.Alpha(Color.white, 0.5f) * tint);
        }

        private static void PaintTree(IRenderer r, Vector2 c, float u, Color tint)
        {
            var trunk = Color.Hex("#8A4A1C") * tint;
            var dark = Color.Hex("#0E5A26") * tint;
            var leaf = Color.Hex("#34D67B") * tint;
            // The trunk goes first because the lowest layer of leaves, whose outline reaches down
            // to 0.49u, must cover its top at 0.35u.
            r.FillRect(new Rect(c.X - u * 0.13f, c.Y + u * 0.35f, u * 0.26f, u * 0.5f), trunk);
            for (int i = 0; i < 3; i++)
            {
                // Each layer starts 0.35u lower and is 0.16u wider to each side, but is always
                // 0.6u tall, so neighbours overlap by 0.25u. The tops are -0.85, -0.5 and -0.15,
                // and the last layer ends at 0.45. Going downwards lets each layer's dark edge
                // show against the leaves above it.
                float top = -0.85f + i * 0.35f, w = 0.42f + i * 0.16f, bottom = top + 0.6f;
                r.FillTriangle(c + new Vector2(0, top - 0.06f) * u, c + new Vector2(w + 0.08f, bottom + 0.04f) * u, c + new Vector2(-w - 0.08f, bottom + 0.04f) * u, dark);
                r.FillTriangle(c + new Vector2(0, top) * u, c + new Vector2(w, bottom) * u, c + new Vector2(-w, bottom) * u, leaf);
            }
            r.FillCircle(c + new Vector2(-0.12f, -0.45f) * u, u * 0.07f, Shapes.Alpha(Color.white, 0.55f) * tint);
        }

        private static void PaintCar(IRenderer r, Vector2 c, float u, Color tint)
        {
            var dark = Color.Hex("#7A0E18") * tint;
            var body = Color.Hex("#FF4D5E") * tint;
            var glass = Color.Hex("#BDEBFF") * tint;
            r.FillRoundedRect(new Rect(c.X - u * 0.88f, c.Y - u * 0.12f, u * 1.76f, u * 0.58f), u * 0.2f, dark);
            r.FillRoundedRect(new Rect(c.X - u * 0.82f, c.Y - u * 0.07f, u * 1.64f, u * 0.48f), u * 0.16f, body);
            // The cabin is drawn over the finished lower body. Its dark shape ends at -0.05u, just
            // below the lower body's top at -0.07u, so the two join without a gap.
            r.FillRoundedRect(new Rect(c.X - u * 0.48f, c.Y - u * 0.55f, u * 0.96f, u * 0.5f), u * 0.2f, dark);
            r.FillRoundedRect(new Rect(c.X - u * 0.42f, c.Y - u * 0.5f, u * 0.84f, u * 0.44f), u * 0.16f, body);
            r.FillRoundedRect(new Rect(c.X - u * 0.34f, c.Y - u * 0.43f, u * 0.3f, u * 0.3f), u * 0.06f, glass);
            r.FillRoundedRect(new Rect(c.X + u * 0.04f, c.Y - u * 0.43f, u * 0.3f, u * 0.3f), u * 0.06f, glass);
            foreach (var x in new[] { -0.48f, 0.48f })
            {
                // The wheels are centred on 0.46u, the lower edge of the dark body, so half of
                // each hangs below the car. They come last to cover that edge.
                r.FillCircle(c + new Vector2(x, 0.46f) * u, u * 0.22f, Shapes.Ink * tint);
                r.FillCircle(c + new Vector2(x, 0.46f) * u, u * 0.1f, Steel * tint);
            }
        }

        private static void PaintBear(IRenderer r, Vector2 c, float u, Color tint)
        {
            var dark = Color.Hex("#4A2410") * tint;
            var fur = Color.Hex("#B8703A") * tint;
            var snout = Color.Hex("#F2C99A") * tint;
            // The ears are painted before the head, so the head's outline cuts across their inner
            // edges and they seem to stand behind it.
            foreach (var x in new[] { -0.55f, 0.55f })
            {
                r.FillCircle(c + new Vector2(x, -0.5f) * u, u * 0.28f, dark);
                r.FillCircle(c + new Vector2(x, -0.5f) * u, u * 0.22f, fur);
                r.FillCircle(c + new Vector2(x, -0.5f) * u, u * 0.11f, snout);
            }
            r.FillCircle(c + new Vector2(0, 0.08f) * u, u * 0.78f, dark);
            r.FillCircle(c + new Vector2(0, 0.08f) * u, u * 0.71f, fur);
            r.FillCircle(c + new Vector2(0, 0.32f) * u, u * 0.32f, snout);
            r.FillCircle(c + new Vector2(0, 0.2f) * u, u * 0.11f, Shapes.Ink * tint);
            r.FillCircle(c + new Vector2(-0.3f, -0.08f) * u, u * 0.09f, Shapes.Ink * tint);
            r.FillCircle(c + new Vector2(0.3f, -0.08f) * u, u * 0.09f, Shapes.Ink * tint);
        }

        private static void PaintCrown(IRenderer r, Vector2 c, float u, Color tint)
        {
            var dark = Color.Hex("#8A4F06") * tint;
            var gold = Palette.Gold * tint;
            // Draws the whole silhouette in one colour, pushed outwards by grow. It runs once in
            // dark with 0.07 and once in gold with 0, so the outline follows band and points
            // together. Finishing each piece in turn would leave dark seams where they meet.
            void Crown(float grow, Color colour)
            {
                r.FillRect(new Rect(c.X - u * (0.8f + grow), c.Y + u * (0.1f - grow), u * (1.6f + 2 * grow), u * (0.5f + 2 * grow)), colour);
                // The points stand on 0.15u, a little below the band's top edge at 0.1u, so they
                // merge with it. Here and in the right-hand point the inner corner also moves by
                // grow, towards the middle.
                r.FillTriangle(c + new Vector2(-0.8f - grow, 0.15f) * u, c + new Vector2(-0.75f - grow, -0.7f - grow) * u, c + new Vector2(-0.3f + grow, 0.15f) * u, colour);
                r.FillTriangle(c + new Vector2(-0.4f - grow, 0.15f) * u, c + new Vector2(0, -0.85f - grow) * u, c + new Vector2(0.4f + grow, 0.15f) * u, colour);
                r.FillTriangle(c + new Vector2(0.3f - grow, 0.15f) * u, c + new Vector2(0.75f + grow, -0.7f - grow) * u, c + new Vector2(0.8f + grow, 0.15f) * u, colour);
            }
            Crown(0.07f, dark);
            Crown(0f, gold);
            r.FillRect(new Rect(c.X - u * 0.8f, c.Y + u * 0.42f, u * 1.6f, u * 0.1f), GoldLight * tint);
            r.FillCircle(c + new Vector2(0, 0.3f) * u, u * 0.12f, Palette.Red * tint);
            r.FillCircle(c + new Vector2(-0.45f, 0.3f) * u, u * 0.09f, Palette.Neon * tint);
            r.FillCircle(c + new Vector2(0.45f, 0.3f) * u, u * 0.09f, Palette.Green * tint);
            // The beads sit on the tips of the ungrown points, the middle one at -0.85u and the
            // outer ones at -0.7u. The exact comparison with 0 is sound because x comes straight
            // from the literals.
            foreach (var x in new[] { -0.75f, 0f, 0.75f })
                r.FillCircle(c + new Vector2(x, x == 0 ? -0.85f : -0.7f) * u, u * 0.1f, GoldLight * tint);
        }

        private static void PaintStar(IRenderer r, Vector2 c, float u, Color tint)
        {
            // Three stars are laid one on another, each smaller than the last. The first two share
            // a centre and leave a dark rim, while the pale one is moved up and left to look like
            // light falling from that side.
            Shapes.Star(r, c + new Vector2(0, 0.04f * u), u * 0.98f, u * 0.46f, 5, 0, Color.Hex("#A8660B") * tint);
            Shapes.Star(r, c + new Vector2(0, 0.04f * u), u * 0.86f, u * 0.38f, 5, 0, Palette.Gold * tint);
            Shapes.Star(r, c + new Vector2(-0.06f, -0.04f) * u, u * 0.42f, u * 0.2f, 5, 0, GoldLight * tint);
        }

        private static void PaintDolphin(IRenderer r, Vector2 c, float u, Color tint)
        {
            var dark = Color.Hex("#0D4399") * tint;
            var body = Color.Hex("#38B6FF") * tint;
            var belly = Color.Hex("#C8F6FF") * tint;
            // The body arcs as a row of discs from the tail to the snout.
            for (int pass = 0; pass < 2; pass++)
            {
                // The full dark shape is painted before any of the body colour. Outlining disc by
                // disc would let each dark disc cover part of the one filled before it, and the
                // body would look striped.
                var colour = pass == 0 ? dark : body;
                float grow = pass == 0 ? 0.07f : 0f;
                for (int i = 0; i <= 10; i++)
                {
                    float t = i / 10f;
                    // The angle runs from 1.05 pi at the tail down to 0.15 pi at the snout. In
                    // units of u the discs go from about (-0.61, 0.38), over the back at (-0.19,
                    // -0.18) halfway, to (0.55, 0.07).
                    float a = MathF.PI * (1.05f - 0.9f * t);
                    var p = c + new Vector2(MathF.Cos(a) * 0.62f, -MathF.Sin(a) * 0.5f + 0.3f) * u;
                    // The radius swells from 0.12 at the tail to about 0.32 near t = 0.4 and
                    // returns to 0.12 at the snout. The cap at 1 holds it there for the last two
                    // discs; without it the sine would turn negative and shrink the last one to
                    // about 0.03.
                    r.FillCircle(p, u * (0.12f + 0.2f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.15f)) + grow), colour);
                }
                r.FillTriangle(c + new Vector2(-0.05f, -0.3f - grow) * u, c + new Vector2(-0.35f - grow, -0.72f - grow) * u, c + new Vector2(0.25f + grow, -0.28f) * u, colour);
                r.FillTriangle(c + new Vector2(-0.66f, 0.28f) * u, c + new Vector2(-0.98f - grow, 0.62f + grow) * u, c + new Vector2(-0.5f + grow, 0.7f + grow) * u, colour);
            }
            r.FillCircle(c + new Vector2(0.2f, -0.02f) * u, u * 0.16f, belly);
            r.FillCircle(c + new Vector2(0.4f, -0.12f) * u, u * 0.06f, Shapes.Ink * tint);
        }

        private static void PaintPlane(IRenderer r, Vector2 c, float u, Color tint)
        {
            var dark = Color.Hex("#123A9A") * tint;
            var body = Color.Hex("#F0FBFA") * tint;
            var wing = Color.Hex("#3F8CF5") * tint;
            // The plane points to the right, so the wing tips lie further left than the roots.
            // Both dark wings and both coloured ones come before the fuselage, which then hides
            // the roots.
            Shapes.Quad(r, c + new Vector2(-0.1f, -0.12f) * u, c + new Vector2(0.2f, -0.12f) * u, c + new Vector2(-0.2f, -0.92f) * u, c + new Vector2(-0.42f, -0.92f) * u, dark);
            Shapes.Quad(r, c + new Vector2(-0.1f, 0.12f) * u, c + new Vector2(0.2f, 0.12f) * u, c + new Vector2(-0.2f, 0.92f) * u, c + new Vector2(-0.42f, 0.92f) * u, dark);
            Shapes.Quad(r, c + new Vector2(-0.06f, -0.1f) * u, c + new Vector2(0.14f, -0.1f) * u, c + new Vector2(-0.22f, -0.84f) * u, c + new Vector2(-0.36f, -0.84f) * u, wing);
            Shapes.Quad(r, c + new Vector2(-0.06f, 0.1f) * u, c + new Vector2(0.14f, 0.1f) * u, c + new Vector2(-0.22f, 0.84f) * u, c + new Vector2(-0.36f, 0.84f) * u, wing);
            r.FillRoundedRect(new Rect(c.X - u * 0.92f, c.Y - u * 0.18f, u * 1.84f, u * 0.36f), u * 0.18f, dark);
            r.FillRoundedRect(new Rect(c.X - u * 0.88f, c.Y - u * 0.13f, u * 1.76f, u * 0.26f), u * 0.13f, body);
            r.FillTriangle(c + new Vector2(-0.86f, -0.05f) * u, c + new Vector2(-0.98f, -0.5f) * u, c + new Vector2(-0.6f, -0.05f) * u, wing);
            r.FillCircle(c + new Vector2(0.62f, -0.02f) * u, u * 0.08f, wing);
        }

        private static void PaintEmpty(IRenderer r, Vector2 c, float u, Color tint)
        {
            // There is no outline here, only a see-through disc with the sign on it, so the
            // picture stays quieter than the real symbols.
            r.FillCircle(c, u * 0.7f, Shapes.Alpha(Palette.PanelEdge, 0.6f) * tint);
            Shapes.TextCentered(r, "?", c, u * 0.9f, FontWeight.Bold, Palette.TextDim * tint);
        }

        // Balls and drum ---------------------------------------------------------------------------------

        private static void PaintBall(IRenderer r, Rect rect, Color tint, bool bonus)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            // The ball fills 0.48 of the width instead of half, leaving a small margin inside the
            // rect. PaintBand repeats this figure and the 0.56 of the label disc below, so change
            // them in both places.
            float radius = s.width * 0.48f;
            r.FillCircle(c, radius, (bonus ? Color.Hex("#8A4F06") : IvoryShade * 0.7f) * tint);
            Shapes.RadialDisc(r, c, radius * 0.95f, bonus ? Palette.GoldDeep : IvoryShade, bonus ? GoldLight : Color.white, tint, 6);
            r.FillCircle(c, radius * 0.56f, Ivory * tint);
            r.FillCircle(c + new Vector2(-radius * 0.45f, -radius * 0.5f), radius * 0.16f, Shapes.Alpha(Color.white, 0.85f) * tint);
        }

        private static void PaintBand(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float radius = s.width * 0.48f;
            // The ring starts exactly where the label disc ends. At 64 pixels the radius is 30.72,
            // so the band runs from about 17.2 to 21.5. The tint is the band's whole colour, which
            // is how one sprite gives the three looks in BallBands.
            r.FillRing(s.center, radius * 0.56f, radius * 0.7f, 0, 360, tint);
        }

        private static void PaintDrumBack(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            Shapes.Glow(r, c, R, Palette.Neon, Shapes.Alpha(tint, 0.6f));
            // Four full discs, each slightly smaller, leave the rim's metal rings showing between
            // 0.99 and 0.92 of R.
            r.FillCircle(c, R * 0.99f, Color.Hex("#5A3A06") * tint);
            r.FillCircle(c, R * 0.97f, Palette.GoldDeep * tint);
            r.FillCircle(c, R * 0.94f, GoldLight * tint);
            r.FillCircle(c, R * 0.92f, Color.Hex("#A8660B") * tint);
            // Depth: the inside darkens towards the back wall and lightens on the floor where the light falls.
            for (int i = 0; i < 8; i++)
            {
                float t = i / 7f;
                // Eight discs shrink from 0.9 to 0.4 of R while their centre sinks by up to 0.08
                // of R, and the colour moves from GlassDeep to GlassMid. They must go from large
                // to small, or the first disc would hide the rest.
                r.FillCircle(c + new Vector2(0, R * 0.08f * t), R * (0.9f - 0.5f * t), Color.Lerp(GlassDeep, GlassMid, t) * tint);
            }
            Shapes.Glow(r, c + new Vector2(0, R * 0.55f), R * 0.45f, Palette.Neon, Shapes.Alpha(tint, 0.35f));
            for (int i = 0; i < 12; i++)
            {
                float a = i * 30f;
                // The twelve studs stand 30 degrees apart at 0.955 of R, on the gold rings of the
                // rim. At 480 pixels that is about 229 from the centre, each with a radius of
                // about 4.3.
                var p = Shapes.OnCircle(c, R * 0.955f, a);
                r.FillCircle(p, R * 0.018f, Color.Hex("#FFF4C4") * tint);
            }
        }

        private static void PaintDrumGlass(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width / 2f;
            // Only see-through strokes are painted, so what lies beneath the glass remains
            // visible.
            Shapes.Arc(r, c, R * 0.8f, R * 0.06f, 290f, 350f, Shapes.Alpha(Color.white, 0.28f) * tint);
            Shapes.Arc(r, c, R * 0.72f, R * 0.025f, 300f, 335f, Shapes.Alpha(Color.white, 0.35f) * tint);
            Shapes.Arc(r, c, R * 0.84f, R * 0.03f, 110f, 160f, Shapes.Alpha(Palette.Neon, 0.22f) * tint);
            // This dark ring straddles 0.9 of R, where PaintDrumBack begins the inside, and so
            // shades the seam between rim and glass.
            r.FillRing(c, R * 0.88f, R * 0.92f, 0, 360, Shapes.Alpha(Color.black, 0.35f) * tint);
        }

        private static void PaintPropeller(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            // The blades are 18 wide when the picture is 270 wide, and they scale with it.
            float half = s.width / 2f, w = s.width * 18f / 270f;
            for (int pass = 0; pass < 2; pass++)
            {
                // The dark edge is 2 units of the target rect whatever its size, unlike the blade.
                // It widens the blades but not their length, so their ends have no extra border.
                // Both dark blades come before both light ones, or the second blade's edge would
                // cut across the first at the crossing.
                float g = pass == 0 ? 2f : 0f;
                var colour = (pass == 0 ? SteelDark : Steel) * tint;
                r.FillRoundedRect(new Rect(c.X - half, c.Y - w / 2 - g, half * 2, w + 2 * g), w / 2, colour);
                r.FillRoundedRect(new Rect(c.X - w / 2 - g, c.Y - half, w + 2 * g, half * 2), w / 2, colour);
            }
            r.FillCircle(c, w * 1.4f, SteelDark * tint);
            r.FillCircle(c, w * 1.0f, Palette.Gold * tint);
        }

        private static void PaintCell(IRenderer r, Rect rect, Color tint, bool lit)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width * 0.46f;
            if (lit)
            {
                r.FillCircle(c, R, Palette.GoldDeep * tint);
                Shapes.RadialDisc(r, c, R * 0.9f, Palette.Gold, GoldLight, tint, 5);
                return;
            }
            r.FillCircle(c, R, Palette.PanelEdge * tint);
            r.FillCircle(c, R * 0.9f, Palette.PanelLight * tint);
            // The hollow is moved down by 0.08 of R, leaving a lip of 0.2 R at the top and 0.04 R
            // at the bottom, which makes the socket look sunken.
            r.FillCircle(c + new Vector2(0, R * 0.08f), R * 0.78f, Palette.Panel * tint);
        }

        private static void PaintBonusCellLit(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            var c = s.center;
            float R = s.width * 0.46f;
            r.FillCircle(c, R, Color.Hex("#0D4399") * tint);
            Shapes.RadialDisc(r, c, R * 0.9f, Palette.Blue, Palette.Neon, tint, 5);
        }

        private static void PaintDot(IRenderer r, Rect rect, Color tint, Color colour)
        {
            var s = Shapes.Square(rect);
            float R = s.width * 0.46f;
            // The rim is derived from the dot's own colour, so a new dot needs only one colour. At
            // 28 pixels the outer radius is about 12.9 and the fill about 10.3.
            r.FillCircle(s.center, R, Shapes.Shade(colour, -0.35f) * tint);
            r.FillCircle(s.center, R * 0.8f, colour * tint);
            r.FillCircle(s.center + new Vector2(-R * 0.3f, -R * 0.3f), R * 0.22f, Shapes.Alpha(Color.white, 0.5f) * tint);
        }

        /// <summary>
        /// Works on the rect as given instead of squaring it, since a line is much wider than it is
        /// tall.
        /// </summary>
        private static void PaintLineGlow(IRenderer r, Rect rect, Color tint)
        {
            for (int i = 0; i < 10; i++)
            {
                // Ten faint layers shrink towards the middle, so their opacity adds up there and
                // fades at the edges. At 520 by 120 the innermost is about 478 by 91. With an
                // opaque tint and ordinary blending, the middle reaches about 46 percent gold.
                float t = i / 9f;
                var inset = new Rect(rect.x + rect.width * 0.04f * t, rect.y + rect.height * 0.12f * t, rect.width * (1 - 0.08f * t), rect.height * (1 - 0.24f * t));
                r.FillRoundedRect(inset, inset.height / 2, Shapes.Alpha(Palette.Gold, 0.06f) * tint);
            }
        }

        private static void PaintJackpot(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            Shapes.Glow(r, s.center, s.width * 0.5f, Palette.Gold, tint);
            Shapes.Coin(r, s.center + new Vector2(0, s.width * 0.08f), s.width * 0.3f, tint);
            // Only the centre and the width of this rect are used. At 64 pixels it is 38.4 wide,
            // so PaintCrown gets a unit of 19.2. The crown is drawn last because its lower part
            // overlaps the coin.
            var crown = new Rect(s.x + s.width * 0.2f, s.y, s.width * 0.6f, s.height * 0.45f);
            PaintCrown(r, crown.center, crown.width / 2f, tint);
        }

        private static void PaintLobbyIcon(IRenderer r, Rect rect, Color tint)
        {
            var s = Shapes.Square(rect);
            float u = s.width;
            // Centres as fractions of the square. The balls overlap, and the upper one is listed
            // last so that it lies in front of the lower two. The index also picks the colour, so
            // BallBands needs at least as many entries as this list.
            ReadOnlySpan<Vector2> at = [new(0.3f, 0.62f), new(0.7f, 0.62f), new(0.5f, 0.36f)];
            for (int i = 0; i < at.Length; i++)
            {
                var c = new Vector2(s.x + at[i].X * u, s.y + at[i].Y * u);
                float R = u * 0.22f;
                r.FillCircle(c, R, Shapes.Shade(BallBands[i], -0.4f) * tint);
                Shapes.RadialDisc(r, c, R * 0.92f, BallBands[i], Shapes.Shade(BallBands[i], 0.45f), tint, 5);
                r.FillCircle(c, R * 0.5f, Ivory * tint);
                r.FillCircle(c + new Vector2(-R * 0.4f, -R * 0.45f), R * 0.16f, Shapes.Alpha(Color.white, 0.8f) * tint);
            }
        }
    }
}
