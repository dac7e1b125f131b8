using System.Numerics;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// Walks what a scene would draw now and has the font atlases its text needs (on the window, and in layers)
/// rasterised on the thread pool, so the first frame only uploads them. Draws nothing; a guess that misses costs
/// only the thread pool's time.
/// </summary>
internal sealed class AtlasPrefetch(RaylibRenderer renderer, Letterbox view) : IRenderer
{
    private float _scale = view.Scale;

    public static void For(Scene scene, RaylibRenderer renderer, in Letterbox view)
    {
        try { SceneRenderer.Render(scene, new AtlasPrefetch(renderer, view)); }
        catch (Exception e) { Log.Message("Font atlases not made ahead: " + e.Message); }
    }

    public IFontMetrics Fonts => renderer.Fonts;

    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        var m = localToCanvas * view.CanvasToWindowMatrix;
        _scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, EColor color)
    {
        if (text.IsEmpty || size <= 0) return; // see-through text now is often text about to fade in
        float pixels = size * renderer.InterFonts.Face(weight).Font.HeightEm * _scale;
        renderer.Atlases.Prefetch(weight, FontAtlases.SizeIndexFor(pixels));
        if (renderer.LayerScale > 1f) renderer.Atlases.Prefetch(weight, FontAtlases.SizeIndexFor(pixels * renderer.LayerScale));
    }

    public void FillRect(Rect r, EColor color) { }
    public void FillRoundedRect(Rect r, float radius, EColor color) { }
    public void StrokeRoundedRect(Rect r, float radius, float thickness, EColor color) { }
    public void FillGradient(Rect r, EColor topLeft, EColor topRight, EColor bottomRight, EColor bottomLeft) { }
    public void FillCircle(Vector2 center, float radius, EColor color) { }
    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, EColor color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color) { }
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor colorA, EColor colorB, EColor colorC) { }
    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color) { }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, EColor color) { }
    public void DrawTexture(Texture texture, Rect destination, Rect uv, EColor tint) { }
    public void PushClip(Rect localRect) { }
    public void PopClip() { }
    public void DrawEraseMask(EraseMask mask, Rect destination, EColor tint) { }
}
