using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Three tones of one material: highlight, body and shadow.</summary>
    public readonly record struct Metal(Color light, Color mid, Color dark)
    {
        public static Metal Of(string light, string mid, string dark) => new(Color.Hex(light), Color.Hex(mid), Color.Hex(dark));

        /// <summary>The same material without colour, for spent or locked looks.</summary>
        public Metal Greyed => new(Shapes.Grey(light), Shapes.Grey(mid), Shapes.Grey(dark));
    }

    /// <summary>
    /// Drawing helpers shared by the painted sprites. Positions are given as fractions of the sprite's rect
    /// so each picture scales with the image that shows it; every colour is multiplied by the draw tint.
    /// Nothing here allocates.
    /// </summary>
    public static class Shapes
    {
        public static readonly Color White = Color.white;
        public static readonly Color Ink = Color.Hex("#1A1240");

        private static readonly Color CoinShadow = Color.Hex("#8A4A00");
        private static readonly Color CoinRim = Color.Hex("#E0921B");
        private static readonly Color CoinFace = Color.Hex("#FFB62E");
        private static readonly Color CoinInner = Color.Hex("#F7A21B");
        private static readonly Color CoinLight = Color.Hex("#FFD566");
        private static readonly Color CoinMark = Color.Hex("#9A5200");

        /// <summary>A point of the rect: (0, 0) top-left, (1, 1) bottom-right.</summary>
        public static Vector2 At(Rect rect, float u, float v) => new(rect.x + u * rect.width, rect.y + v * rect.height);

        /// <summary>A sub-rect in fractions of the rect.</summary>
        public static Rect Part(Rect rect, float u, float v, float w, float h)
            => new(rect.x + u * rect.width, rect.y + v * rect.height, w * rect.width, h * rect.height);

        /// <summary>The largest centred square inside the rect.</summary>
        public static Rect Square(Rect rect)
        {
            float s = MathF.Min(rect.width, rect.height);
            return new Rect(rect.x + (rect.width - s) / 2f, rect.y + (rect.height - s) / 2f, s, s);
        }

        public static float Min(Rect rect) => MathF.Min(rect.width, rect.height);

        /// <summary>Towards white for k above 0, towards black below.</summary>
        public static Color Shade(Color c, float k)
        {
            var to = k >= 0 ? new Color(1, 1, 1, c.a) : new Color(0, 0, 0, c.a);
            return Color.Lerp(c, to, MathF.Abs(k));
        }

        public static Color Grey(Color c)
        {
            float y = 0.30f * c.r + 0.59f * c.g + 0.11f * c.b;
            y = 0.25f + y * 0.55f; // flattened, so spent things read as dull rather than black
            return new Color(y, y, y, c.a);
        }

        public static Color Alpha(Color c, float a) => c with { a = c.a * a };

        /// <summary>A disc shaded from its rim colour to a lighter centre, in a few steps.</summary>
        public static void RadialDisc(IRenderer r, Vector2 c, float radius, Color rim, Color centre, Color tint, int steps = 6)
        {
            for (int i = 0; i < steps; i++)
            {
                float t = i / (float)(steps - 1);
                r.FillCircle(c + new Vector2(0, -radius * 0.12f * t), radius * (1f - 0.55f * t), Color.Lerp(rim, centre, t) * tint);
            }
        }

        /// <summary>A soft glow: many faint discs, so it fades out towards its edge instead of showing rings.</summary>
        public static void Glow(IRenderer r, Vector2 c, float radius, Color color, Color tint, int steps = 12)
        {
            // As bright in the middle as that many faint discs laid one over another, fading to nothing at the
            // rim, in one shaded fan: each pixel is filled once instead of once per disc.
            steps = Math.Max(steps, 10);
            var faint = Alpha(color, 0.05f) * tint;
            var core = faint with { a = 1f - MathF.Pow(1f - faint.a, steps) };
            var rim = faint with { a = 0f };
            if (radius <= 0f || core.a <= 0f) return;
            // The rim fades to nothing, so a coarse fan shows no corners.
            int segments = Math.Clamp((int)(radius / 4f), 10, 40);
            var previous = c + new Vector2(0f, -radius);
            for (int i = 1; i <= segments; i++)
            {
                float angle = i * MathF.Tau / segments;
                var next = c + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * radius;
                r.FillTriangle(c, previous, next, core, rim, rim);
                previous = next;
            }
        }

        /// <summary>
        /// A rounded rect shaded top to bottom. The corners are pies and the bands meet edge to edge,
        /// so translucent colours do not double up where pieces would overlap.
        /// </summary>
        public static void RoundedGradient(IRenderer r, Rect rect, float radius, Color top, Color bottom, Color tint)
        {
            radius = MathF.Min(radius, MathF.Min(rect.width, rect.height) / 2f);
            if (radius <= 0.5f)
            {
                r.FillGradient(rect, top * tint, top * tint, bottom * tint, bottom * tint);
                return;
            }
            var a = top * tint;
            var b = bottom * tint;
            float x0 = rect.x + radius, x1 = rect.xMax - radius, y0 = rect.y + radius, y1 = rect.yMax - radius;
            r.FillRing(new Vector2(x0, y0), 0, radius, 270f, 360f, a);
            r.FillRing(new Vector2(x1, y0), 0, radius, 0f, 90f, a);
            r.FillRing(new Vector2(x1, y1), 0, radius, 90f, 180f, b);
            r.FillRing(new Vector2(x0, y1), 0, radius, 180f, 270f, b);
            if (x1 > x0)
            {
                r.FillRect(new Rect(x0, rect.y, x1 - x0, radius), a);
                r.FillRect(new Rect(x0, y1, x1 - x0, radius), b);
            }
            if (y1 > y0)
            {
                float k0 = radius / rect.height, k1 = 1f - k0;
                var ga = Color.Lerp(top, bottom, k0) * tint;
                var gb = Color.Lerp(top, bottom, k1) * tint;
                r.FillGradient(new Rect(rect.x, y0, rect.width, y1 - y0), ga, ga, gb, gb);
            }
        }

        /// <summary>A star-shaped outline filled as a fan from its centre (so concave stars work).</summary>
        public static void Star(IRenderer r, Vector2 c, float outer, float inner, int points, float rotationDegrees, Color color)
        {
            Span<Vector2> pts = stackalloc Vector2[2 * 24 + 2];
            points = Math.Clamp(points, 3, 24);
            int n = 0;
            pts[n++] = c;
            for (int i = 0; i <= 2 * points; i++)
            {
                float rad = (rotationDegrees + 180f * i / points) * MathF.PI / 180f;
                float len = (i & 1) == 0 ? outer : inner;
                pts[n++] = c + new Vector2(MathF.Sin(rad) * len, -MathF.Cos(rad) * len);
            }
            r.FillPolygon(pts[..n], color);
        }

        public static void RegularPolygon(IRenderer r, Vector2 c, float radius, int sides, float rotationDegrees, Color color)
        {
            Span<Vector2> pts = stackalloc Vector2[24];
            sides = Math.Clamp(sides, 3, 24);
            for (int i = 0; i < sides; i++)
            {
                float rad = (rotationDegrees + 360f * i / sides) * MathF.PI / 180f;
                pts[i] = c + new Vector2(MathF.Sin(rad) * radius, -MathF.Cos(rad) * radius);
            }
            r.FillPolygon(pts[..sides], color);
        }

        /// <summary>A four-point twinkle.</summary>
        public static void Sparkle(IRenderer r, Vector2 c, float size, Color tint)
            => Star(r, c, size, size * 0.22f, 4, 0f, Alpha(White, 0.95f) * tint);

        /// <summary>A quad (convex, in order).</summary>
        public static void Quad(IRenderer r, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
        {
            Span<Vector2> pts = [a, b, c, d];
            r.FillPolygon(pts, color);
        }

        /// <summary>A thick arc, for swap arrows and shackles; angles clockwise from 12 o'clock.</summary>
        public static void Arc(IRenderer r, Vector2 c, float radius, float thickness, float from, float to, Color color)
            => r.FillRing(c, radius - thickness / 2f, radius + thickness / 2f, from, to, color);

        /// <summary>The point on a circle at an angle clockwise from 12 o'clock.</summary>
        public static Vector2 OnCircle(Vector2 c, float radius, float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            return c + new Vector2(MathF.Sin(rad) * radius, -MathF.Cos(rad) * radius);
        }

        /// <summary>Where a ray from <paramref name="origin"/> (inside the rect) at an angle clockwise from 12 o'clock leaves the rect.</summary>
        public static Vector2 EdgePoint(Rect rect, Vector2 origin, float degrees)
        {
            float rad = degrees * MathF.PI / 180f;
            float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
            float sx = dx > 1e-6f ? (rect.xMax - origin.X) / dx : dx < -1e-6f ? (rect.xMin - origin.X) / dx : float.MaxValue;
            float sy = dy > 1e-6f ? (rect.yMax - origin.Y) / dy : dy < -1e-6f ? (rect.yMin - origin.Y) / dy : float.MaxValue;
            float k = MathF.Max(0f, MathF.Min(sx, sy));
            return new Vector2(origin.X + dx * k, origin.Y + dy * k);
        }

        /// <summary>Light rays from a point out to the rect's edges: <paramref name="count"/> wedges of <paramref name="width"/> degrees.</summary>
        public static void Rays(IRenderer r, Rect rect, Vector2 origin, int count, float width, Color color)
        {
            float step = 360f / count;
            for (int i = 0; i < count; i++)
            {
                float a0 = i * step, a1 = a0 + width;
                // Split the wedge so a corner inside it is kept.
                float am = (a0 + a1) / 2f;
                var p0 = EdgePoint(rect, origin, a0);
                var pm = EdgePoint(rect, origin, am);
                var p1 = EdgePoint(rect, origin, a1);
                r.FillTriangle(origin, p0, pm, color);
                r.FillTriangle(origin, pm, p1, color);
            }
        }

        /// <summary>An arrow head at <paramref name="tip"/> pointing along <paramref name="direction"/>.</summary>
        public static void ArrowHead(IRenderer r, Vector2 tip, Vector2 direction, float length, float width, Color color)
        {
            var d = Vector2.Normalize(direction);
            var side = new Vector2(-d.Y, d.X) * (width / 2f);
            var back = tip - d * length;
            r.FillTriangle(tip, back + side, back - side, color);
        }

        /// <summary>Text centred on a point, measured with the renderer's font.</summary>
        public static void TextCentered(IRenderer r, ReadOnlySpan<char> text, Vector2 centre, float size, FontWeight weight, Color color)
        {
            float w = TextWidth(r, text, size, weight);
            float h = r.Fonts.LineHeight(size);
            r.DrawText(text, new Vector2(centre.X - w / 2f, centre.Y - h / 2f), size, weight, color);
        }

        /// <summary>Text with a dark copy under it, readable on any colour.</summary>
        public static void TextShadowed(IRenderer r, ReadOnlySpan<char> text, Vector2 centre, float size, Color color, Color shadow)
        {
            float off = MathF.Max(1f, size * 0.06f);
            TextCentered(r, text, centre + new Vector2(off * 0.5f, off), size, FontWeight.Bold, shadow);
            TextCentered(r, text, centre, size, FontWeight.Bold, color);
        }

        public static float TextWidth(IRenderer r, ReadOnlySpan<char> text, float size, FontWeight weight)
        {
            float w = 0;
            for (int i = 0; i < text.Length; i++) w += r.Fonts.Advance(text[i], size, weight);
            return w;
        }

        /// <summary>
        /// A rounded rect with half-round notches cut into its top and bottom edges at <paramref name="notchX"/>,
        /// drawn as thin columns so the notches are real holes.
        /// </summary>
        public static void NotchedRect(IRenderer r, Rect rect, float radius, float notchX, float notchRadius, Color color)
        {
            const int Columns = 40;
            radius = MathF.Min(radius, MathF.Min(rect.width, rect.height) / 2f);
            float step = rect.width / Columns;
            for (int i = 0; i < Columns; i++)
            {
                float x0 = rect.x + step * i, x1 = x0 + step;
                var (t0, b0) = NotchSpan(rect, radius, notchX, notchRadius, x0);
                var (t1, b1) = NotchSpan(rect, radius, notchX, notchRadius, x1);
                float m = (x0 + x1) / 2f;
                var (tm, bm) = NotchSpan(rect, radius, notchX, notchRadius, m);
                // The middle sample keeps curves round where a column spans the edge of a notch or a corner.
                t0 = MathF.Min(t0, tm); t1 = MathF.Min(t1, tm);
                b0 = MathF.Max(b0, bm); b1 = MathF.Max(b1, bm);
                Quad(r, new Vector2(x0, rect.y + t0), new Vector2(x1, rect.y + t1), new Vector2(x1, rect.yMax - b1), new Vector2(x0, rect.yMax - b0), color);
            }
        }

        /// <summary>How far the top and bottom edges are pushed in at x (by a corner or a notch).</summary>
        private static (float top, float bottom) NotchSpan(Rect rect, float radius, float notchX, float notchRadius, float x)
        {
            float inset = 0;
            float dl = x - rect.x, dr = rect.xMax - x;
            if (dl < radius) { float d = radius - dl; inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - d * d)); }
            else if (dr < radius) { float d = radius - dr; inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - d * d)); }
            float dn = MathF.Abs(x - notchX);
            if (dn < notchRadius) inset = MathF.Max(inset, MathF.Sqrt(notchRadius * notchRadius - dn * dn));
            return (inset, inset);
        }

        /// <summary>A shield: flat top with shoulders, straight sides, a point at the bottom (convex).</summary>
        public static void Shield(IRenderer r, Rect rect, Color color)
        {
            Span<Vector2> pts =
            [
                At(rect, 0.5f, 0.62f),
                At(rect, 0.5f, 0f), At(rect, 0.82f, 0.04f), At(rect, 1f, 0.12f), At(rect, 1f, 0.48f),
                At(rect, 0.94f, 0.68f), At(rect, 0.8f, 0.84f), At(rect, 0.5f, 1f), At(rect, 0.2f, 0.84f),
                At(rect, 0.06f, 0.68f), At(rect, 0f, 0.48f), At(rect, 0f, 0.12f), At(rect, 0.18f, 0.04f), At(rect, 0.5f, 0f),
            ];
            r.FillPolygon(pts, color);
        }

        /// <summary>A faceted diamond in a rect about 1.2 wide for 1 high.</summary>
        public static void Gem(IRenderer r, Rect rect, Color tint) => Gem(r, rect, GemArt.Ice, tint);

        public static void Gem(IRenderer r, Rect rect, GemColors g, Color tint)
        {
            var t1 = At(rect, 0.24f, 0f); var t2 = At(rect, 0.76f, 0f);
            var g0 = At(rect, 0f, 0.34f); var g1 = At(rect, 0.33f, 0.34f);
            var g2 = At(rect, 0.67f, 0.34f); var g3 = At(rect, 1f, 0.34f);
            var b = At(rect, 0.5f, 1f);
            // Outline first, a touch larger, so the facets sit on a dark edge.
            float e = Min(rect) * 0.05f;
            Span<Vector2> edge =
            [
                t1 + new Vector2(-e * 0.4f, -e), t2 + new Vector2(e * 0.4f, -e), g3 + new Vector2(e, 0), b + new Vector2(0, e * 1.3f), g0 + new Vector2(-e, 0),
            ];
            r.FillPolygon(edge, g.edge * tint);
            r.FillTriangle(t1, g0, g1, g.light * tint);
            Quad(r, t1, t2, g2, g1, g.top * tint);
            r.FillTriangle(t2, g3, g2, g.mid * tint);
            r.FillTriangle(g0, g1, b, g.mid * tint);
            r.FillTriangle(g1, g2, b, g.light * tint);
            r.FillTriangle(g2, g3, b, g.dark * tint);
            // A glint across the table.
            Quad(r, At(rect, 0.30f, 0.05f), At(rect, 0.45f, 0.05f), At(rect, 0.40f, 0.30f), At(rect, 0.25f, 0.30f), Alpha(White, 0.55f) * tint);
        }

        /// <summary>The sats coin: a gold disc with a rim and the ₿ mark (a B with two bars through it).</summary>
        public static void Coin(IRenderer r, Vector2 c, float radius, Color tint)
        {
            r.FillCircle(c + new Vector2(0, radius * 0.08f), radius, CoinShadow * tint);
            r.FillCircle(c, radius, CoinRim * tint);
            r.FillCircle(c, radius * 0.86f, CoinFace * tint);
            RadialDisc(r, c, radius * 0.74f, CoinInner, CoinLight, tint, 4);
            // Upper-left shine on the rim.
            r.FillRing(c, radius * 0.88f, radius * 0.97f, 290f, 350f, Alpha(White, 0.7f) * tint);
            var mark = CoinMark * tint;
            float s = radius * 1.05f;
            float barX0 = c.X - s * 0.10f, barX1 = c.X + s * 0.08f;
            float barLen = radius * 0.22f;
            float w = MathF.Max(1f, radius * 0.09f);
            float top = c.Y - radius * 0.48f, bottom = c.Y + radius * 0.48f;
            r.DrawLine(new Vector2(barX0, top - barLen * 0.5f), new Vector2(barX0, top + barLen * 0.6f), w, mark);
            r.DrawLine(new Vector2(barX1, top - barLen * 0.5f), new Vector2(barX1, top + barLen * 0.6f), w, mark);
            r.DrawLine(new Vector2(barX0, bottom - barLen * 0.6f), new Vector2(barX0, bottom + barLen * 0.5f), w, mark);
            r.DrawLine(new Vector2(barX1, bottom - barLen * 0.6f), new Vector2(barX1, bottom + barLen * 0.5f), w, mark);
            TextCentered(r, "B", c + new Vector2(radius * 0.02f, 0), s, FontWeight.Bold, mark);
        }
    }

    /// <summary>The tones of one gem: its dark edge and four facet shades.</summary>
    public readonly record struct GemColors(Color edge, Color dark, Color mid, Color light, Color top);
}
