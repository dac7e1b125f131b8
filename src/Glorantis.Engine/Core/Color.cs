/*
 * Provides two immutable value types, a float colour and a rectangle, whose operations return new
 * values. Colours come from components or hex text and are blended and multiplied without range
 * checks; only the conversion to bytes limits them. Rectangles store one corner and a size, and
 * work out the far edges on each read.
 */
using System.Globalization;

namespace Glorantis.Engine;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; used by the palette, which is ours and always well formed.</summary>
    public static Color Hex(string hex)
    {
        // Part reads two hex digits as 0..255 and divides by 255. Eight digits supply alpha, six
        // leave it at 1: "#FF8000" gives (1, 128/255 = 0.502, 0, 1).
        var s = hex.AsSpan().TrimStart('#');
        return new Color(Part(s, 0), Part(s, 2), Part(s, 4), s.Length >= 8 ? Part(s, 6) : 1f);
    }

    private static float Part(ReadOnlySpan<char> s, int i)
        => int.Parse(s.Slice(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    public (byte r, byte g, byte b, byte a) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));
    /// <summary>
    /// Clamping before the byte cast keeps an overbright component from wrapping: 1.2 scales to 306
    /// and becomes 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Axis-aligned rectangle; in the y-down drawing space x, y is its top-left corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2, y + height / 2);
    public System.Numerics.Vector2 size => new(width, height);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Without the floor at 0, rectangles that don't overlap would give a negative size: x
        // spans 0..10 and 20..30 give x 20 and width 0, not -10.
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
