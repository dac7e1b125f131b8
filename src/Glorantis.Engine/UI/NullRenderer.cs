/*
 * Stands in for a drawing backend by keeping two numbers instead of producing pixels. Each fill,
 * stroke, line, texture or text call adds one to Calls, whatever its arguments, while PushClip and
 * PopClip move the clip depth up and down.
 */
using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Draws nothing; headless runs and benchmarks walk the scene through it.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>
    /// Pushes minus pops; back at zero once every PushClip has had its PopClip.
    /// </summary>
    private int _clipDepth;

    /// <summary>
    /// Without given metrics the shared headless ones are used, so Fonts is not null for code that
    /// measures text.
    /// </summary>
    public NullRenderer(IFontMetrics? fonts = null) => Fonts = fonts ?? HeadlessFontMetrics.Instance;

    public IFontMetrics Fonts { get; }
    /// <summary>Draw calls since construction (any primitive).</summary>
    public long Calls { get; private set; }
    public int ClipDepth => _clipDepth;

    /// <summary>
    /// Ignored and not counted, as it draws nothing by itself; Calls therefore leaves out transform
    /// and clip changes.
    /// </summary>
    public void SetTransform(in Matrix3x2 localToCanvas) { }
    public void FillRect(Rect r, Color color) => Calls++;
    public void FillRoundedRect(Rect r, float radius, Color color) => Calls++;
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Calls++;
    public void FillGradient(Rect r, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) => Calls++;
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls++;
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Calls++;
    public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) => Calls++;
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, Color color) => Calls++;
    public void PushClip(Rect localRect) => _clipDepth++;
    public void PopClip() => _clipDepth--;
}
