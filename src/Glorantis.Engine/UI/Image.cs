/*
 * Draws a rectangular widget in one of four looks, whole or partly filled, with an optional
 * outline. Draw first settles the rect, then picks a route by fill amount: DrawShape for a full
 * image, DrawLinear for a straight cut, DrawRadial for a sector. DrawLinear falls back on
 * DrawShape under a clip when it has no direct way to cut the shape. The properties hold all the
 * state, and drawing only reads it.
 */
using System.Numerics;

namespace Glorantis.Engine;

public enum ImageType { Solid, Rounded, Gradient, Sprite }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum GradientDirection { Vertical, Horizontal }

/// <summary>
/// A rectangle, rounded rectangle, gradient or sprite, optionally outlined, drawn up to
/// <see cref="fillAmount"/> along <see cref="fillMethod"/>.
/// Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public ImageType type { get; set; }
    /// <summary>
    /// Read only while the type is Rounded, for the shape and for its outline alike.
    /// </summary>
    public float cornerRadius { get; set; }

    /// <summary>Gradient stops, evenly spaced, top to bottom (or left to right); tinted by <see cref="Graphic.color"/>.</summary>
    public Color[]? gradientColors { get; set; }
    public GradientDirection gradientDirection { get; set; }

    /// <summary>Setting a sprite on a solid image makes it a sprite image.</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // Only a solid image switches; a rounded or gradient one keeps its type and does not
            // show the sprite. Setting null later leaves the type as Sprite, which then draws as a
            // plain rectangle.
            if (value != null && type == ImageType.Solid) type = ImageType.Sprite;
        }
    }

    public bool preserveAspect { get; set; }
    public FillMethod fillMethod { get; set; }
    public int fillOrigin { get; set; }
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise { get; set; } = true;

    public Color outlineColor { get; set; } = Color.black;
    /// <summary>0 draws no outline.</summary>
    public float outlineWidth { get; set; }

    public void SetGradient(Color first, Color second, GradientDirection direction = GradientDirection.Vertical)
    {
        type = ImageType.Gradient;
        gradientColors = [first, second];
        gradientDirection = direction;
    }

    public void SetRounded(float radius)
    {
        type = ImageType.Rounded;
        cornerRadius = radius;
    }

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null && _sprite.size.X > 0) transform.sizeDelta = _sprite.size;
    }

    public override void Draw(IRenderer r, Rect rect, float alpha)
    {
        // Comes first because the fill and the outline below must both use the fitted rect.
        if (type == ImageType.Sprite && _sprite != null && preserveAspect) rect = Fit(rect, _sprite.size);
        float fill = _fillAmount;
        if (fill > 0f)
        {
            if (fill >= 1f) DrawShape(r, rect, alpha);
            else if (fillMethod == FillMethod.Radial360) DrawRadial(r, rect, fill, alpha);
            else DrawLinear(r, rect, fill, alpha);
        }
        // Follows the whole rect rather than the filled part, so an image at fill 0 still shows
        // its outline.
        if (outlineWidth > 0f)
            r.StrokeRoundedRect(rect, type == ImageType.Rounded ? cornerRadius : 0f, outlineWidth, Tint(outlineColor, alpha));
    }

    private void DrawShape(IRenderer r, Rect rect, float alpha)
    {
        switch (type)
        {
            case ImageType.Solid: r.FillRect(rect, Tint(color, alpha)); break;
            case ImageType.Rounded: r.FillRoundedRect(rect, cornerRadius, Tint(color, alpha)); break;
            case ImageType.Gradient: DrawGradient(r, rect, alpha); break;
            case ImageType.Sprite:
                if (_sprite != null) _sprite.Draw(r, rect, Tint(color, alpha));
                else r.FillRect(rect, Tint(color, alpha));
                break;
        }
    }

    private void DrawGradient(IRenderer r, Rect rect, float alpha)
    {
        var stops = gradientColors;
        if (stops == null || stops.Length == 0) { r.FillRect(rect, Tint(color, alpha)); return; }
        if (stops.Length == 1) { r.FillRect(rect, Tint(stops[0] * color, alpha)); return; }
        int bands = stops.Length - 1;
        bool vertical = gradientDirection == GradientDirection.Vertical;
        // N stops make N - 1 equal bands: three stops in a rect 90 high give two bands of 45, and
        // neighbouring bands share the colour where they meet.
        float step = (vertical ? rect.height : rect.width) / bands;
        for (int i = 0; i < bands; i++)
        {
            var a = Tint(stops[i] * color, alpha);
            var b = Tint(stops[i + 1] * color, alpha);
            // The corner colours go clockwise from the top left, so a vertical band has its first
            // colour on the top two corners and a horizontal one on the left two.
            if (vertical) r.FillGradient(new Rect(rect.x, rect.y + step * i, rect.width, step), a, a, b, b);
            else r.FillGradient(new Rect(rect.x + step * i, rect.y, step, rect.height), a, b, b, a);
        }
    }

    private void DrawLinear(IRenderer r, Rect rect, float fill, float alpha)
    {
        Rect part;
        float u0, v0, u1, v1; // fraction of the rect kept, y down
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = rect.width * fill;
            bool fromRight = fillOrigin == 1;
            part = new Rect(fromRight ? rect.xMax - w : rect.x, rect.y, w, rect.height);
            u0 = fromRight ? 1f - fill : 0f; u1 = fromRight ? 1f : fill; v0 = 0f; v1 = 1f;
        }
        else
        {
            float h = rect.height * fill;
            bool fromTop = fillOrigin == 1;
            part = new Rect(rect.x, fromTop ? rect.y : rect.yMax - h, rect.width, h);
            // The kept fractions must describe the same piece as the part rect. Filled 0.25 from
            // the bottom, a rect 100 high keeps its lowest 25 units, so v runs from 0.75 to 1.
            v0 = fromTop ? 0f : 1f - fill; v1 = fromTop ? fill : 1f; u0 = 0f; u1 = 1f;
        }

        if (type == ImageType.Solid || type == ImageType.Sprite && _sprite == null)
        {
            r.FillRect(part, Tint(color, alpha));
            return;
        }
        // The sprite cannot be null here, since a sprite image without one has already returned
        // above.
        if (type == ImageType.Sprite && _sprite!.texture != null)
        {
            var uv = _sprite.uv;
            // Cuts the texture area by the same fractions as the rect, so filling uncovers the
            // picture instead of squeezing it.
            var sub = new Rect(uv.x + uv.width * u0, uv.y + uv.height * v0, uv.width * (u1 - u0), uv.height * (v1 - v0));
            r.DrawTexture(_sprite.texture, part, sub, Tint(color, alpha));
            return;
        }
        // Shapes that cannot be cut exactly are clipped.
        r.PushClip(part);
        // Gets the full rect, not the part, so gradient colours and rounded corners stay in place
        // while the fill changes. The clip must be popped afterwards, or it would go on cutting
        // later drawing.
        DrawShape(r, rect, alpha);
        r.PopClip();
    }

    private void DrawRadial(IRenderer r, Rect rect, float fill, float alpha)
    {
        // Degrees run clockwise from up; 0 and any unlisted origin start at the bottom.
        float origin = fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        float sweep = 360f * fill;
        // Counter-clockwise fills move the start back, so the code below can always walk upwards
        // from start to end. A quarter from the bottom covers 180 to 270 clockwise, or 90 to 180
        // the other way.
        float start = fillClockwise ? origin : origin - sweep;
        float end = start + sweep;
        var center = rect.center;
        // A partial radial gradient is painted in one flat colour, its first stop.
        var tint = Tint(type == ImageType.Gradient && gradientColors is { Length: > 0 } g ? g[0] * color : color, alpha);

        float half = MathF.Min(rect.width, rect.height) / 2f;
        // A rounded image counts as a circle once its radius is within 0.5 of half the shorter
        // side: from 19.5 in a 100 by 40 rect.
        bool round = type == ImageType.Sprite || type == ImageType.Rounded && cornerRadius >= half - 0.5f;
        if (round)
        {
            // Round pictures (dials, wheel wedges) are cut as a pie of the inscribed circle.
            r.FillRing(center, 0f, half, start, end, tint);
            return;
        }

        // A rect cut by a sector: pieces of at most 90 degrees, each convex.
        float hw = rect.width / 2f, hh = rect.height / 2f;
        // Angle from up to the top right corner; the other three mirror it. A square gives 45,
        // 135, 225 and 315.
        float corner = MathF.Atan2(hw, hh) * 180f / MathF.PI;
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        // Seven points at most: the centre, two edge points and up to four corners.
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<float> inside = stackalloc float[4];
        // The margin stops rounding from adding a sliver at the end. A fill of 0.6 sweeps 216
        // degrees, in pieces of 90, 90 and 36.
        for (float a0 = start; a0 < end - 0.001f; a0 += 90f)
        {
            float a1 = MathF.Min(a0 + 90f, end);
            int m = 0;
            // Angles can fall below 0 or pass 360, so each corner is also tried one turn back and
            // one turn ahead. A piece from -90 to 0 in a square finds its corner at 315 - 360 =
            // -45.
            for (int k = -1; k <= 1; k++)
                for (int c = 0; c < 4; c++)
                {
                    float ca = corners[c] + 360f * k;
                    if (ca > a0 && ca < a1 && m < 4) inside[m++] = ca;
                }
            inside[..m].Sort();
            int n = 0;
            poly[n++] = center;
            poly[n++] = Edge(center, hw, hh, a0);
            for (int i = 0; i < m; i++) poly[n++] = Edge(center, hw, hh, inside[i]);
            poly[n++] = Edge(center, hw, hh, a1);
            r.FillPolygon(poly[..n], tint);
        }
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (clockwise from up) leaves the rect.</summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        // With y pointing down, up is negative, hence the minus sign.
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        // Distance along the ray to the left or right side. A nearly vertical ray never reaches
        // one, so the huge value lets the other distance win and avoids dividing by zero.
        float sx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float sy = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float s = MathF.Min(sx, sy);
        return new Vector2(c.X + dx * s, c.Y + dy * s);
    }

    /// <summary>
    /// Scales by the smaller ratio and centres the result: a 50 by 50 sprite in a 200 by 100 rect
    /// becomes 100 by 100, moved 50 to the right. An empty sprite or rect returns the rect
    /// unchanged.
    /// </summary>
    private static Rect Fit(Rect rect, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        float k = MathF.Min(rect.width / natural.X, rect.height / natural.Y);
        float w = natural.X * k, h = natural.Y * k;
        return new Rect(rect.x + (rect.width - w) / 2f, rect.y + (rect.height - h) / 2f, w, h);
    }
}
