/*
 * Draws the quiz screen's pictures from code, as sprites that hold a name, a size and a painter.
 * Looks that share a shape share its painter: Plate and Notch wrap PaintPlate and PaintNotch in a
 * lambda that carries the metal and, for plates, the edge colour. Static fields are set from top
 * to bottom, so the order of declarations matters here. The ring, bar, cross and dot are painted
 * in the bare tint and take their colour from whoever draws them.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The quiz screen's art: answer plates in their four looks, the countdown, the progress notches, confetti.</summary>
    public static class QuizArt
    {
        public static readonly Color Ink = Color.Hex("#140E3A");
        public static readonly Color TimerYellow = Color.Hex("#FFD93D");
        public static readonly Color TimerRed = Palette.Red;
        public static readonly Color Milestone = Palette.Gold;
        public static readonly Color CurrentText = Ink;

        /// <summary>
        /// The metals must stay above the sprites: Plate and Notch are given the metal while the
        /// class initialises, so one declared further down would be captured unset.
        /// </summary>
        public static readonly Metal Neutral = Metal.Of("#3D3290", "#261D6E", "#120C40");
        public static readonly Metal Chosen = Metal.Of("#FFE08A", "#FFB020", "#A86008");
        public static readonly Metal Right = Metal.Of("#8DF7B8", "#22C46A", "#0B5E30");
        public static readonly Metal WrongMetal = Metal.Of("#FF9AA5", "#E8334A", "#7A0B1C");

        public static readonly Sprite AnswerNeutral = Plate("answer_neutral", Neutral, Palette.Neon);
        public static readonly Sprite AnswerChosen = Plate("answer_chosen", Chosen, Color.Hex("#FFF4C2"));
        public static readonly Sprite AnswerCorrect = Plate("answer_correct", Right, Color.Hex("#D8FFE8"));
        public static readonly Sprite AnswerWrong = Plate("answer_wrong", WrongMetal, Color.Hex("#FFD6DB"));

        public static readonly Sprite QuestionPanel = Sprite.Painted("question_panel", new Vector2(500, 170), PaintQuestionPanel);
        public static readonly Sprite HeaderPlate = Sprite.Painted("quiz_header", new Vector2(500, 64), PaintHeaderPlate);
        public static readonly Sprite RingTrack = Sprite.Painted("timer_track", new Vector2(110, 110), PaintRingTrack);
        public static readonly Sprite Ring = Sprite.Painted("timer_ring", new Vector2(110, 110), PaintRing);
        public static readonly Sprite Bar = Sprite.Painted("timer_bar", new Vector2(170, 14), PaintBar);
        public static readonly Sprite BarTrack = Sprite.Painted("timer_bar_track", new Vector2(170, 14), PaintBarTrack);

        public static readonly Sprite NotchComplete = Notch("notch_complete", Metal.Of("#7FE0FF", "#2F8FE8", "#123F8A"));
        public static readonly Sprite NotchCompleteMilestone = Notch("notch_complete_milestone", Metal.Of("#FFF1A8", "#FFC83D", "#A8660B"));
        public static readonly Sprite NotchCurrent = Notch("notch_current", Metal.Of("#FFFFFF", "#FFE7A0", "#D69A1A"));
        public static readonly Sprite NotchWrong = Notch("notch_wrong", WrongMetal);
        public static readonly Sprite Cross = Sprite.Painted("cross", new Vector2(32, 32), PaintCross);
        public static readonly Sprite Dot = Sprite.Painted("notch_dot", new Vector2(12, 12), (r, s, tint) =>
            r.FillCircle(new Vector2(s.x + s.width / 2, s.y + s.height / 2), s.width / 2, tint));

        public static readonly Sprite Confetti = Sprite.Painted("confetti", new Vector2(540, 960), PaintConfetti);
        public static readonly Sprite CounterPill = Sprite.Painted("run_counter", new Vector2(96, 40), (r, s, tint) =>
        {
            r.FillRoundedRect(s, s.height / 2, Shapes.Alpha(Ink, 0.85f) * tint);
            r.StrokeRoundedRect(s, s.height / 2, 2f, Shapes.Alpha(Palette.Neon, 0.6f) * tint);
        });
        public static readonly Sprite AdBadge = Sprite.Painted("ad_badge", new Vector2(28, 28), PaintAdBadge);

        private static Sprite Plate(string name, Metal m, Color edge) =>
            Sprite.Painted(name, new Vector2(480, 62), (r, s, tint) => PaintPlate(r, s, tint, m, edge));

        private static Sprite Notch(string name, Metal m) =>
            Sprite.Painted(name, new Vector2(30, 30), (r, s, tint) => PaintNotch(r, s, tint, m));

        /// <summary>The answer plate: a pointed lozenge with a bright edge, like a studio quiz board.</summary>
        private static void PaintPlate(IRenderer r, Rect s, Color tint, Metal m, Color edge)
        {
            // At 480 by 62 the tips are 27.9 long and the body is 424.2 wide. The rect must be
            // wider than 0.9 of its height, or the two tips use up the whole width and leave no
            // body.
            float h = s.height, tip = h * 0.45f, midY = s.y + h / 2;
            // The line runs the full width but the plate, which starts 4 units in, soon covers it,
            // so it shows only at the two ends, like a wire the plate hangs on.
            r.DrawLine(new Vector2(s.x, midY), new Vector2(s.xMax, midY), 3f, Shapes.Alpha(edge, 0.7f) * tint);
            var body = new Rect(s.x + tip, s.y + 2, s.width - 2 * tip, h - 4);
            Span<Vector2> left = [new(s.x + 4, midY), new(body.x, body.y), new(body.x, body.yMax)];
            Span<Vector2> right = [new(body.xMax, body.y), new(s.xMax - 4, midY), new(body.xMax, body.yMax)];
            r.FillPolygon(left, Shapes.Alpha(edge, 0.95f) * tint);
            r.FillPolygon(right, Shapes.Alpha(edge, 0.95f) * tint);
            r.FillRect(new Rect(body.x, body.y, body.width, body.height), edge * tint);
            // A second lozenge sits inside the first, 3 units in at top and bottom and 6 at the
            // points; what it leaves uncovered becomes the bright edge.
            var inner = new Rect(body.x + 2, body.y + 3, body.width - 4, body.height - 6);
            Span<Vector2> li = [new(s.x + 10, midY), new(inner.x, inner.y), new(inner.x, inner.yMax)];
            Span<Vector2> ri = [new(inner.xMax, inner.y), new(s.xMax - 10, midY), new(inner.xMax, inner.yMax)];
            r.FillPolygon(li, m.mid * tint);
            r.FillPolygon(ri, m.mid * tint);
            r.FillGradient(inner, m.light * tint, m.light * tint, m.dark * tint, m.dark * tint);
            r.FillRect(new Rect(inner.x, inner.y, inner.width, inner.height * 0.45f), Shapes.Alpha(m.light, 0.35f) * tint);
        }

        private static void PaintQuestionPanel(IRenderer r, Rect s, Color tint)
        {
            // The shadow reaches the rect's bottom while the panel stops 6 short of it, so 6 units
            // of shadow show below. The strokes allow for the shortened panel: in a 170-high rect
            // the inner one runs from 7 to 157, which is 7 inside a panel that ends at 164.
            r.FillRoundedRect(new Rect(s.x, s.y + 4, s.width, s.height - 4), 22, Shapes.Alpha(Color.black, 0.35f) * tint);
            Shapes.RoundedGradient(r, new Rect(s.x, s.y, s.width, s.height - 6), 22, Color.Hex("#3A2F95"), Color.Hex("#1A1352"), tint);
            r.StrokeRoundedRect(new Rect(s.x + 1, s.y + 1, s.width - 2, s.height - 8), 21, 3f, Shapes.Alpha(Palette.Neon, 0.8f) * tint);
            r.StrokeRoundedRect(new Rect(s.x + 7, s.y + 7, s.width - 14, s.height - 20), 16, 1.5f, Shapes.Alpha(Color.white, 0.18f) * tint);
        }

        private static void PaintHeaderPlate(IRenderer r, Rect s, Color tint)
        {
            Shapes.RoundedGradient(r, s, s.height / 2, Color.Hex("#2B2273"), Color.Hex("#160F47"), tint);
            r.StrokeRoundedRect(s, s.height / 2, 2f, Shapes.Alpha(Palette.Gold, 0.75f) * tint);
        }

        /// <summary>
        /// The empty groove runs from 0.68 to 0.86 of the radius, the same band PaintRing fills, so
        /// a ring of equal size covers it exactly. Change these two numbers in both methods
        /// together.
        /// </summary>
        private static void PaintRingTrack(IRenderer r, Rect s, Color tint)
        {
            var c = new Vector2(s.x + s.width / 2, s.y + s.height / 2);
            float rad = s.width / 2;
            Shapes.Glow(r, c, rad, Shapes.Alpha(Palette.Neon, 0.25f), tint);
            r.FillCircle(c, rad * 0.86f, Ink * tint);
            r.FillRing(c, rad * 0.68f, rad * 0.86f, 0, 360, Shapes.Alpha(Color.white, 0.12f) * tint);
        }

        /// <summary>The ring itself is white so the image's colour (yellow to red) shows through; a radial fill drains it.</summary>
        private static void PaintRing(IRenderer r, Rect s, Color tint)
        {
            var c = new Vector2(s.x + s.width / 2, s.y + s.height / 2);
            float rad = s.width / 2;
            r.FillRing(c, rad * 0.68f, rad * 0.86f, 0, 360, tint);
        }

        private static void PaintBar(IRenderer r, Rect s, Color tint)
        {
            r.FillRoundedRect(s, s.height / 2, tint);
            // The gloss takes only the tint's alpha, so the bar's hue does not colour it but it
            // still fades out with the bar.
            r.FillRoundedRect(new Rect(s.x + 3, s.y + 2, s.width - 6, s.height * 0.35f), s.height * 0.2f, Shapes.Alpha(Color.white, 0.45f) * tint.a);
        }

        private static void PaintBarTrack(IRenderer r, Rect s, Color tint)
            => r.FillRoundedRect(s, s.height / 2, Shapes.Alpha(Ink, 0.9f) * tint);

        private static void PaintNotch(IRenderer r, Rect s, Color tint, Metal m)
        {
            var c = new Vector2(s.x + s.width / 2, s.y + s.height / 2);
            // Taking the smaller side keeps the notch round and inside a rect that is not square.
            // At 30 by 30 the radius is 15 and the face 12.9, leaving a dark rim of 2.1.
            float rad = MathF.Min(s.width, s.height) / 2;
            r.FillCircle(c, rad, m.dark * tint);
            Shapes.RadialDisc(r, c, rad * 0.86f, m.mid, m.light, tint);
        }

        private static void PaintCross(IRenderer r, Rect s, Color tint)
        {
            float k = s.width * 0.2f;
            r.DrawLine(new Vector2(s.x + k, s.y + k), new Vector2(s.xMax - k, s.yMax - k), s.width * 0.16f, tint);
            r.DrawLine(new Vector2(s.xMax - k, s.y + k), new Vector2(s.x + k, s.yMax - k), s.width * 0.16f, tint);
        }

        private static void PaintAdBadge(IRenderer r, Rect s, Color tint)
        {
            var c = new Vector2(s.x + s.width / 2, s.y + s.height / 2);
            r.FillCircle(c, s.width / 2, Palette.Pink * tint);
            float k = s.width * 0.22f;
            r.FillTriangle(new Vector2(c.X - k * 0.7f, c.Y - k), new Vector2(c.X + k, c.Y), new Vector2(c.X - k * 0.7f, c.Y + k), Color.white * tint);
        }

        /// <summary>Scattered paper bits: fixed positions from a small hash, so the picture is the same every draw.</summary>
        private static void PaintConfetti(IRenderer r, Rect s, Color tint)
        {
            ReadOnlySpan<Color> colours = [Palette.Gold, Palette.Pink, Palette.Neon, Palette.Green, Palette.Red, Color.white];
            uint seed = 2166136261;
            for (int i = 0; i < 90; i++)
            {
                // Multiplication binds tighter than XOR, so this is (seed * a) ^ (i * b). The
                // unsigned products overflow and wrap; in a checked context they would throw. The
                // seed starts from a constant and i is the one other input, so a bit's place
                // depends only on its index.
                seed = seed * 16777619 ^ (uint)i * 2654435761;
                // The low 16 bits give the horizontal place and the high 16 the vertical one, both
                // from 0 to 1 inclusive. These place the bit's centre, so a bit near the border
                // can stick out of the rect.
                float u = (seed & 0xFFFF) / 65535f;
                float v = (seed >> 16) / 65535f;
                var p = new Vector2(s.x + u * s.width, s.y + v * s.height);
                float size = 5 + (i % 5) * 2;
                float angle = i * 37f * MathF.PI / 180f;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size;
                // d points along the bit, and n, a quarter turn from it, is 0.45 as long. Both are
                // half lengths: for i = 0 the size is 5 and the angle 0, so d is (5, 0), n is (0,
                // 2.25) and the bit measures 10 by 4.5.
                var n = new Vector2(-d.Y, d.X) * 0.45f;
                Shapes.Quad(r, p - d - n, p + d - n, p + d + n, p - d + n, colours[i % colours.Length] * tint);
            }
        }
    }
}
