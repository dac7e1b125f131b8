using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Font weights the host provides.</summary>
public enum FontWeight { Regular, Bold }

/// <summary>Glyph metrics for text layout; the host's real font, or a fixed estimate headless.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character at the given pixel size.</summary>
    float Advance(char c, float size, FontWeight weight);
    /// <summary>Distance between baselines at the given size.</summary>
    float LineHeight(float size);
}

/// <summary>
/// Drawing primitives in a local space set by <see cref="SetTransform"/> (y down, reference pixels).
/// The host maps the 540 x 960 canvas onto the window. Colours already carry the group alpha.
/// </summary>
public interface IRenderer
{
    IFontMetrics Fonts { get; }

    /// <summary>Local drawing space to canvas (y down) for the following calls.</summary>
    void SetTransform(in Matrix3x2 localToCanvas);

    void FillRect(Rect r, Color color);
    void FillRoundedRect(Rect r, float radius, Color color);
    void StrokeRoundedRect(Rect r, float radius, float thickness, Color color);
    /// <summary>Four-corner gradient: top-left, top-right, bottom-right, bottom-left.</summary>
    void FillGradient(Rect r, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft);
    void FillCircle(Vector2 center, float radius, Color color);
    /// <summary>Annulus sector; angles in degrees clockwise from 12 o'clock. inner 0 gives a pie.</summary>
    void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    /// <summary>A triangle whose colour blends between its corners': a soft glow in one fill instead of nested ones.</summary>
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC);
    /// <summary>Convex polygon, points in order.</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Draws part of a texture (uv in 0..1) into a rect.</summary>
    void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint);
    /// <summary>One run of text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, Color color);

    /// <summary>Clips what follows to a rect of the current local space (its canvas bounds); nests.</summary>
    void PushClip(Rect localRect);
    void PopClip();

    /// <summary>
    /// An erasable cover with its wiped dabs cut out. Hosts that keep a copy of the cover draw that; without
    /// one, the cover is drawn whole (headless runs read the mask's grid, not pixels).
    /// </summary>
    void DrawEraseMask(EraseMask mask, Rect destination, Color tint)
    {
        if (!mask.cleared) mask.cover?.Draw(this, destination, tint);
    }
}

/// <summary>An image from bytes (PNG or JPEG); the host uploads it on first draw.</summary>
public sealed class Texture
{
    public Texture(byte[] encoded, int width, int height)
    {
        Encoded = encoded;
        this.width = width;
        this.height = height;
    }

    public byte[] Encoded { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>The host's uploaded copy; null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Reads the size from a baseline or progressive JPEG's frame header, or null when the bytes are not one.</summary>
    public static Texture? FromJpeg(byte[] bytes)
    {
        if (bytes.Length < 4 || bytes[0] != 0xFF || bytes[1] != 0xD8) return null;
        for (int i = 2; i + 8 < bytes.Length;)
        {
            if (bytes[i] != 0xFF) return null;
            int marker = bytes[i + 1], length = (bytes[i + 2] << 8) | bytes[i + 3];
            if (marker is 0xC0 or 0xC1 or 0xC2)
            {
                int h = (bytes[i + 5] << 8) | bytes[i + 6], w = (bytes[i + 7] << 8) | bytes[i + 8];
                return w > 0 && h > 0 ? new Texture(bytes, w, h) : null;
            }
            i += 2 + length;
        }
        return null;
    }

    /// <summary>Reads the size from a PNG header, or null when the bytes are not a PNG.</summary>
    public static Texture? FromPng(byte[] bytes)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(sig)) return null;
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        return w > 0 && h > 0 ? new Texture(bytes, w, h) : null;
    }
}

/// <summary>
/// What an Image shows: a texture region, or a picture drawn by code into the given rect (our art).
/// </summary>
public sealed class Sprite
{
    private Sprite(string name) => this.name = name;

    public string name { get; }
    public Texture? texture { get; private init; }
    public Rect uv { get; private init; } = new(0, 0, 1, 1);
    public Action<IRenderer, Rect, Color>? painter { get; private init; }
    /// <summary>Natural size in reference pixels, for native-size layout.</summary>
    public Vector2 size { get; private init; }

    public static Sprite FromTexture(string name, Texture t) => new(name) { texture = t, size = new(t.width, t.height) };

    /// <summary>A part of a texture, its rectangle in pixels with y measured from the bottom (as a picture sheet's map gives it).</summary>
    public static Sprite FromTextureRegion(string name, Texture t, Rect bottomOriginPixels) => new(name)
    {
        texture = t,
        size = new(bottomOriginPixels.width, bottomOriginPixels.height),
        uv = new Rect(bottomOriginPixels.x / t.width, (t.height - bottomOriginPixels.y - bottomOriginPixels.height) / t.height,
            bottomOriginPixels.width / t.width, bottomOriginPixels.height / t.height),
    };

    public static Sprite Painted(string name, Vector2 size, Action<IRenderer, Rect, Color> painter)
        => new(name) { painter = painter, size = size };

    public void Draw(IRenderer r, Rect into, Color tint)
    {
        if (painter != null) painter(r, into, tint);
        else if (texture != null) r.DrawTexture(texture, into, uv, tint);
    }
}
