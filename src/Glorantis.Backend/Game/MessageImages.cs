/*
 * Renders promotional cards as PNG bytes, entirely in code. Png looks the file name up in a fixed
 * table of designs, and on a first request Draw computes an RGBA buffer pixel by pixel, which is
 * encoded and cached. For each pixel the shape helpers answer whether it lies in the emblem, the
 * text or the rim, and later layers overwrite earlier ones, so the order of steps in Draw is the
 * stacking order.
 */
using System.Collections.Concurrent;
using Glorantis.Backend.Functions.Login;

namespace Glorantis.Backend.Game;

/// <summary>
/// The pictures of the in-app messages, painted here: a card with a gradient, an emblem and a headline
/// in the avatar pictures' block capitals. Only the names of this table are served.
/// </summary>
public static class MessageImages
{
    public const int Width = 420, Height = 560;

    private enum Emblem { Gem, Play, Star, Gift }

    /// <summary>
    /// Colours are packed as 0xRRGGBBAA, but the last byte is not read: a pixel's alpha comes from
    /// the card's rounded outline.
    /// </summary>
    private sealed record Design(uint Top, uint Bottom, Emblem Emblem, string Headline, string Footer);

    private static readonly Dictionary<string, Design> Designs = new(StringComparer.Ordinal)
    {
        ["gems.png"] = new(0x3B2A8CFF, 0x16103FFF, Emblem.Gem, "FREE GEMS", "TAP TO CLAIM"),
        ["video.png"] = new(0x1F6E8CFF, 0x0C2740FF, Emblem.Play, "BONUS", "WATCH A VIDEO"),
        ["news.png"] = new(0x8C3B2AFF, 0x3F1610FF, Emblem.Star, "NEW PRIZES", "SEE WHAT IS NEW"),
        ["gift.png"] = new(0x2A8C55FF, 0x103F24FF, Emblem.Gift, "A GIFT", "TAP TO OPEN"),
    };

    /// <summary>
    /// Only names found in Designs reach the cache, so unknown requests cannot grow it. Callers
    /// receive the cached array itself and must not modify it.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    public static byte[]? Png(string file) =>
        Designs.TryGetValue(file, out var design) ? Cache.GetOrAdd(file, _ => AvatarPicture.Png.Encode(Draw(design), Width, Height)) : null;

    private static byte[] Draw(Design d)
    {
        var px = new byte[Width * Height * 4];
        const float radius = 36;
        // Block capitals as large as fit the card's width, at most seven pixels a cell.
        float headCell = Math.Min(7, (Width - 64) / (6f * d.Headline.Length - 1)), footCell = Math.Min(4, (Width - 64) / (6f * d.Footer.Length - 1));
        // Text of n letters spans 6n - 1 cells, as the last letter needs no gap. "FREE GEMS" has
        // 53 cells of about 6.7 pixels, 356 in all, so it starts at x = 32.
        float headLeft = Width / 2f - headCell * (6 * d.Headline.Length - 1) / 2f, headTop = 400;
        float footLeft = Width / 2f - footCell * (6 * d.Footer.Length - 1) / 2f, footTop = 490;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cx = x + 0.5f, cy = y + 0.5f;
            float edge = CornerCoverage(cx, cy, radius);
            // Skipped pixels keep the new array's zeros, which leaves the corners fully
            // transparent.
            if (edge <= 0) continue;
            float t = cy / Height;
            var (r, g, b) = Lerp(d.Top, d.Bottom, t);
            // Sun rays behind the emblem.
            float dx = cx - Width / 2f, dy = cy - 210;
            float angle = MathF.Atan2(dy, dx);
            // The sine peaks twelve times around the circle, giving a ray every 30 degrees. The
            // whole multiplier also hides the jump of Atan2 from pi to -pi.
            if (MathF.Sin(angle * 12) > 0.55f && dx * dx + dy * dy < 200 * 200) (r, g, b) = (r * 1.18f, g * 1.18f, b * 1.18f);
            float glow = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy) / 170);
            (r, g, b) = (r + 70 * glow, g + 60 * glow, b + 40 * glow);
            if (InEmblem(d.Emblem, dx, dy)) (r, g, b) = EmblemColour(d.Emblem, dx, dy);
            if (AvatarPicture.InGlyphs(d.Headline, cx - headLeft, cy - headTop, headCell)) (r, g, b) = (255, 214, 92);
            if (AvatarPicture.InGlyphs(d.Footer, cx - footLeft, cy - footTop, footCell)) (r, g, b) = (255, 255, 255);
            // A gold rim.
            if (CornerCoverage(cx, cy, radius, inset: 6) <= 0) (r, g, b) = (232, 184, 72);
            // Rows run from the top with four bytes a pixel; brightened channels may exceed 255
            // here, so C clamps them.
            int i = (y * Width + x) * 4;
            px[i] = C(r); px[i + 1] = C(g); px[i + 2] = C(b); px[i + 3] = C(255 * edge);
        }
        return px;
    }

    /// <summary>
    /// Coordinates are relative to the emblem's centre, with y growing downwards. The gem's
    /// half-width, for example, grows from 70 at dy = -90 to 110 at dy = -30, then shrinks to 0 at
    /// dy = 110.
    /// </summary>
    private static bool InEmblem(Emblem emblem, float dx, float dy) => emblem switch
    {
        // A cut gem: a crown widening to the girdle, then the pavilion to its point.
        Emblem.Gem => dy > -90 && dy < 110 && MathF.Abs(dx) < (dy < -30 ? 70 + (dy + 90) * 40 / 60 : 110 * (110 - dy) / 140f),
        // A disc with a play triangle cut out of it.
        Emblem.Play => dx * dx + dy * dy < 110 * 110 && !(dx > -30 && dx < 55 && MathF.Abs(dy) < (55 - dx) * 0.6f),
        Emblem.Star => Star(dx, dy),
        Emblem.Gift => MathF.Abs(dx) < 100 && dy > -50 && dy < 110 || MathF.Abs(dx) < 115 && dy > -80 && dy < -40 || LoopOf(dx, dy),
        _ => false,
    };

    /// <summary>
    /// Assumes the point already passed InEmblem, so it only splits the shape into colour zones;
    /// the last arm serves Gift.
    /// </summary>
    private static (float, float, float) EmblemColour(Emblem emblem, float dx, float dy) => emblem switch
    {
        // Facets: the table lighter, the pavilion darker on one side.
        Emblem.Gem => dy < -30 ? (150, 230, 255) : dx < 0 ? (70, 170, 240) : (50, 140, 215),
        Emblem.Play => (255, 255, 255),
        Emblem.Star => (255, 205, 70),
        // A gold ribbon down the box and across the lid; the lid a shade lighter.
        _ => MathF.Abs(dx) < 14 || dy < -100 ? (255, 205, 70) : dy < -40 ? (255, 110, 135) : (240, 80, 110),
    };

    /// <summary>
    /// Taking |dx| folds both bow loops onto one ellipse with half-axes 40 and 25; the lower bound
    /// on d2 leaves its middle open.
    /// </summary>
    private static bool LoopOf(float dx, float dy)
    {
        float lx = MathF.Abs(dx) - 40, ly = dy + 105;
        float d2 = lx * lx / 1600f + ly * ly / 625f;
        return d2 < 1 && d2 > 0.45f;
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between radius 120 and 50. The first points
    /// straight up, at (0, -110) after the shift of 10.
    /// </summary>
    private static readonly (float X, float Y)[] StarPoints = Enumerable.Range(0, 10).Select(i =>
    {
        float a = MathF.PI * i / 5 - MathF.PI / 2, r = i % 2 == 0 ? 120 : 50;
        return (MathF.Cos(a) * r, MathF.Sin(a) * r + 10);
    }).ToArray();

    /// <summary>Even-odd test against the five-pointed outline.</summary>
    private static bool Star(float dx, float dy)
    {
        bool inside = false;
        for (int i = 0, j = StarPoints.Length - 1; i < StarPoints.Length; j = i++)
        {
            var (xi, yi) = StarPoints[i];
            var (xj, yj) = StarPoints[j];
            // Each edge crossed to the right of the point flips the answer. The first test rejects
            // horizontal edges, so the division never sees yj equal to yi.
            if ((yi > dy) != (yj > dy) && dx < (xj - xi) * (dy - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Returns 1 inside the rounded rectangle and 0 outside, with a one-pixel ramp along the corner
    /// arcs for smooth edges. The inset also shrinks the radius, keeping the inner arcs concentric,
    /// so an inset of 6 yields a rim of even width.
    /// </summary>
    private static float CornerCoverage(float x, float y, float radius, float inset = 0)
    {
        float l = inset, t = inset, r = Width - inset, b = Height - inset, rad = radius - inset;
        if (x < l || x > r || y < t || y > b) return 0;
        float qx = x < l + rad ? l + rad - x : x > r - rad ? x - (r - rad) : 0;
        float qy = y < t + rad ? t + rad - y : y > b - rad ? y - (b - rad) : 0;
        float d = MathF.Sqrt(qx * qx + qy * qy) - rad;
        return Math.Clamp(0.5f - d, 0, 1);
    }

    /// <summary>
    /// Blends each channel linearly: t = 0 gives a and t = 1 gives b, so red from 0x3B to 0x16 is
    /// 40.5 halfway.
    /// </summary>
    private static (float, float, float) Lerp(uint a, uint b, float t) =>
        (Ch(a, 24) + (Ch(b, 24) - Ch(a, 24)) * t, Ch(a, 16) + (Ch(b, 16) - Ch(a, 16)) * t, Ch(a, 8) + (Ch(b, 8) - Ch(a, 8)) * t);

    private static float Ch(uint c, int shift) => (c >> shift) & 0xFF;
    private static byte C(float v) => (byte)Math.Clamp(v, 0, 255);
}
