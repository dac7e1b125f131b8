using System.Numerics;
using Glorantis.Desktop.Fonts;
using Glorantis.Engine;
using Raylib_cs;
using EColor = Glorantis.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// Draws the runtime's primitives with raylib. Each primitive goes through rlgl's model matrix
/// (local space → canvas → window pixels), so rotated and scaled objects need no special cases;
/// clips become scissor rects in window pixels. Use between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const float CircleError = 0.35f; // screen pixels a curve may deviate from its chords

    private readonly InterFonts _fonts;
    private readonly FontAtlases _atlases;
    private readonly List<Texture> _uploaded = new();
    private readonly List<EraseMask> _covers = new();
    private readonly List<PixelRect> _clips = new(16);
    private Letterbox _view = Letterbox.Fit((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private float _screenScale = 1f;
    private bool _axisAligned = true;
    private bool _inFrame;
    private int _calls;

    public RaylibRenderer(InterFonts fonts)
    {
        _fonts = fonts;
        _atlases = new FontAtlases(fonts);
    }

    public IFontMetrics Fonts => _fonts;
    public InterFonts InterFonts => _fonts;
    public FontAtlases Atlases => _atlases;
    public Letterbox View => _view;
    public int ClipDepth => Math.Max(0, _clips.Count - 1);
    /// <summary>raylib drawing calls (shapes, textures, glyphs) the last finished frame made.</summary>
    public int CallsLastFrame { get; private set; }

    /// <summary>Starts drawing the canvas into the current target (window or render texture) with this mapping.</summary>
    public void BeginFrame(in Letterbox view)
    {
        if (_inFrame) EndFrame();
        _inFrame = true;
        _calls = 0;
        _view = view;
        // Mirrored transforms flip winding; 2D drawing has no back faces to cull.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        _clips.Clear();
        var (x, y, w, h) = view.CanvasPixels;
        _clips.Add(new PixelRect(x, y, x + w, y + h));
        ApplyClip();
        SetTransform(Matrix3x2.Identity);
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _inFrame = false;
        CallsLastFrame = _calls;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.PopMatrix();
        _clips.Clear();
    }

    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        var m = localToCanvas * _view.CanvasToWindowMatrix;
        _toScreen = m;
        _screenScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (!(_screenScale > 1e-6f)) _screenScale = 1e-6f;
        _axisAligned = m.M12 == 0f && m.M21 == 0f;

        LoadMatrix(m);
    }

    private static void LoadMatrix(in Matrix3x2 m)
    {
        float* f = stackalloc float[16];
        f[0] = m.M11; f[1] = m.M12; f[2] = 0; f[3] = 0;
        f[4] = m.M21; f[5] = m.M22; f[6] = 0; f[7] = 0;
        f[8] = 0; f[9] = 0; f[10] = 1; f[11] = 0;
        f[12] = m.M31; f[13] = m.M32; f[14] = 0; f[15] = 1;
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(f);
    }

    /// <summary>
    /// Lays the marked tiles of a cached layer (premultiplied alpha, covering the whole target at some multiple of its
    /// size) over what is drawn so far, whatever the current transform and clip; both are kept for the calls that
    /// follow. Rows of tiles marked alike go down as one band; an opaque layer replaces what is under it unblended.
    /// </summary>
    internal void DrawLayer(Texture2D layer, ReadOnlySpan<bool> tiles, bool opaque)
    {
        const int Columns = LayerCache.TileColumns, Rows = LayerCache.TileRows;
        Span<int> xs = stackalloc int[Columns + 1];
        Span<int> ys = stackalloc int[Rows + 1];
        var (cx, cy, cw, ch) = _view.CanvasPixels;
        // Shared edges come from one rounding, so neighbouring tiles meet without a gap or a seam blended twice.
        for (int c = 0; c <= Columns; c++)
            xs[c] = Math.Clamp((int)MathF.Round(_view.CanvasToWindow(new Vector2(c * LayerCache.TileSize, 0)).X), cx, cx + cw);
        for (int r = 0; r <= Rows; r++)
            ys[r] = Math.Clamp((int)MathF.Round(_view.CanvasToWindow(new Vector2(0, r * LayerCache.TileSize)).Y), cy, cy + ch);
        xs[Columns] = cx + cw;
        ys[Rows] = cy + ch;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(cx, cy, cw, ch);
        Rlgl.LoadIdentity();
        if (opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.Custom);
        }
        _calls++;
        float k = layer.Width / (float)_view.WindowWidth;
        for (int r0 = 0; r0 < Rows;)
        {
            int r1 = r0 + 1;
            while (r1 < Rows && tiles.Slice(r1 * Columns, Columns).SequenceEqual(tiles.Slice(r0 * Columns, Columns))) r1++;
            var row = tiles.Slice(r0 * Columns, Columns);
            for (int c0 = 0; c0 < Columns;)
            {
                if (!row[c0]) { c0++; continue; }
                int c1 = c0 + 1;
                while (c1 < Columns && row[c1]) c1++;
                int x0 = xs[c0], x1 = xs[c1], y0 = ys[r0], y1 = ys[r1];
                if (x1 > x0 && y1 > y0)
                {
                    // Render textures are stored bottom-up.
                    var src = new Rectangle(x0 * k, layer.Height - y1 * k, (x1 - x0) * k, -(y1 - y0) * k);
                    Raylib.DrawTexturePro(layer, src, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0f, RColor.White);
                }
                c0 = c1;
            }
            r0 = r1;
        }
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.EnableColorBlend();
        else Raylib.EndBlendMode();
        LoadMatrix(_toScreen);
        ApplyClip();
    }

    public void FillRect(Rect r, EColor color)
    {
        if (Invisible(color) || r.width <= 0 || r.height <= 0) return;
        _calls++;
        Raylib.DrawRectangleRec(ToRect(r), ToRay(color));
    }

    public void FillRoundedRect(Rect r, float radius, EColor color)
    {
        if (Invisible(color) || r.width <= 0 || r.height <= 0) return;
        float min = MathF.Min(r.width, r.height);
        if (radius <= 0f) { FillRect(r, color); return; }
        radius = MathF.Min(radius, min / 2f);
        // raylib's corner radius is roundness * min(w, h) / 2.
        _calls++;
        Raylib.DrawRectangleRounded(ToRect(r), 2f * radius / min, Segments(radius, 90f), ToRay(color));
    }

    /// <summary>The stroke lies inside the rect, so an outline never grows past the shape it outlines.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float thickness, EColor color)
    {
        if (Invisible(color) || r.width <= 0 || r.height <= 0 || thickness <= 0) return;
        float min = MathF.Min(r.width, r.height);
        float t = MathF.Min(thickness, min / 2f);
        radius = MathF.Min(MathF.Max(radius, 0f), min / 2f);
        var inner = new Rectangle(r.x + t, r.y + t, r.width - 2 * t, r.height - 2 * t);
        float innerRadius = radius - t;
        float innerMin = MathF.Min(inner.Width, inner.Height);
        var c = ToRay(color);
        if (innerRadius <= 0f || innerMin <= 0f)
        {
            _calls++;
            Raylib.DrawRectangleLinesEx(ToRect(r), t, c);
            return;
        }
        // raylib draws the band outward from the inner rect: outer radius = inner radius + thickness.
        _calls++;
        Raylib.DrawRectangleRoundedLinesEx(inner, MathF.Min(1f, 2f * innerRadius / innerMin), Segments(radius, 90f), t, c);
    }

    public void FillGradient(Rect r, EColor topLeft, EColor topRight, EColor bottomRight, EColor bottomLeft)
    {
        if (r.width <= 0 || r.height <= 0) return;
        if (topLeft.a <= 0 && topRight.a <= 0 && bottomRight.a <= 0 && bottomLeft.a <= 0) return;
        // raylib 5.5 takes the corners counter-clockwise from the top-left (the binding's parameter names differ).
        _calls++;
        Raylib.DrawRectangleGradientEx(ToRect(r), ToRay(topLeft), ToRay(bottomLeft), ToRay(bottomRight), ToRay(topRight));
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        if (Invisible(color) || radius <= 0) return;
        _calls++;
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Segments(radius, 360f), ToRay(color));
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, EColor color)
    {
        if (Invisible(color) || outerRadius <= 0 || startDegrees == endDegrees) return;
        // Ours: clockwise from 12 o'clock. raylib's: from 3 o'clock, clockwise on a y-down screen.
        float a0 = startDegrees - 90f, a1 = endDegrees - 90f;
        int segments = Segments(outerRadius, MathF.Abs(a1 - a0));
        _calls++;
        if (innerRadius <= 0f) Raylib.DrawCircleSector(center, outerRadius, a0, a1, segments, ToRay(color));
        else Raylib.DrawRing(center, innerRadius, outerRadius, a0, a1, segments, ToRay(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (Invisible(color)) return;
        _calls++;
        Raylib.DrawTriangle(a, b, c, ToRay(color));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor colorA, EColor colorB, EColor colorC)
    {
        if (Invisible(colorA) && Invisible(colorB) && Invisible(colorC)) return;
        _calls++;
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Corner(a, colorA);
        Corner(b, colorB);
        Corner(c, colorC);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, EColor color)
    {
        var c = ToRay(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (Invisible(color) || points.Length < 3) return;
        _calls++;
        fixed (Vector2* p = points) Raylib.DrawTriangleFan(p, points.Length, ToRay(color));
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        if (Invisible(color) || thickness <= 0) return;
        _calls++;
        Raylib.DrawLineEx(a, b, thickness, ToRay(color));
    }

    /// <summary>
    /// Draws a cover's render texture, which <see cref="UpdateEraseMasks"/> keeps up to date before the frame;
    /// it holds premultiplied colour, so it is laid down as a cached layer is.
    /// </summary>
    public void DrawEraseMask(EraseMask mask, Rect destination, EColor tint)
    {
        if (mask.cleared || Invisible(tint) || destination.width <= 0 || destination.height <= 0) return;
        if (mask.NativeHandle is not CoverTarget cover || cover.Target.Id == 0) return;
        var t = cover.Target.Texture;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        _calls++;
        var premultiplied = new EColor(tint.r * tint.a, tint.g * tint.a, tint.b * tint.a, tint.a);
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), ToRect(destination), Vector2.Zero, 0f, ToRay(premultiplied));
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        if (InLayer) BlendIntoLayer();
    }

    /// <summary>Set while a cached layer is drawn: its target takes premultiplied colour.</summary>
    internal bool InLayer { get; set; }

    /// <summary>How many times the window's scale layers are drawn at (their supersampling).</summary>
    internal float LayerScale { get; set; } = 1f;

    /// <summary>The blend a cached layer is drawn with: colour as usual, coverage adding up as "over" does.</summary>
    internal static void BlendIntoLayer()
    {
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// As <see cref="UpdateEraseMasks(ReadOnlySpan{EraseMask})"/> for a frame about to be drawn with
    /// <paramref name="view"/>: the covers are painted at its scale, not at the last frame's.
    /// </summary>
    public void UpdateEraseMasks(ReadOnlySpan<EraseMask> masks, in Letterbox view)
    {
        _view = view;
        UpdateEraseMasks(masks);
    }

    /// <summary>
    /// Brings each cover's render texture up to date: repaints a cover laid again, then wipes the dabs made since
    /// the last frame with a brush that takes colour and coverage away. Call before the frame's target is bound:
    /// it binds its own targets and leaves the window's bound.
    /// </summary>
    public void UpdateEraseMasks(ReadOnlySpan<EraseMask> masks)
    {
        if (masks.IsEmpty || Rlgl.GetActiveFramebuffer() != 0) return;
        foreach (var mask in masks)
        {
            if (mask.cleared) continue;
            var cover = mask.NativeHandle as CoverTarget;
            bool repaint = cover == null || cover.Generation != mask.generation;
            if (!repaint && cover!.Dabs == mask.dabCount) continue;
            if (cover == null)
            {
                cover = new CoverTarget();
                mask.NativeHandle = cover;
                _covers.Add(mask);
            }
            float k = CoverScale(mask);
            int w = Math.Max(1, (int)MathF.Ceiling(mask.size.X * k)), h = Math.Max(1, (int)MathF.Ceiling(mask.size.Y * k));
            if (cover.Target.Id == 0 || cover.Target.Texture.Width != w || cover.Target.Texture.Height != h)
            {
                if (cover.Target.Id != 0) Raylib.UnloadRenderTexture(cover.Target);
                cover.Target = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(cover.Target.Texture, TextureFilter.Bilinear);
                repaint = true;
            }
            Raylib.BeginTextureMode(cover.Target);
            if (repaint)
            {
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                BlendIntoLayer();
                PaintCover(mask, k);
                Raylib.EndBlendMode();
                cover.Dabs = 0;
                cover.Generation = mask.generation;
            }
            Rlgl.SetBlendFactors(Rlgl.ZERO, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.Custom);
            var dabs = mask.dabs;
            for (int i = cover.Dabs; i < dabs.Length; i++)
                Raylib.DrawCircleV(dabs[i].centre * k, dabs[i].radius * k, RColor.White);
            cover.Dabs = dabs.Length;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Cover pixels per local unit: the window's scale, so the cover is as sharp as what is around it.</summary>
    private float CoverScale(EraseMask mask) => Math.Clamp(_view.Scale, 0.25f, 2f);

    private void PaintCover(EraseMask mask, float k)
    {
        var (savedScreen, savedScale, savedAligned) = (_toScreen, _screenScale, _axisAligned);
        var m = Matrix3x2.CreateScale(k);
        _toScreen = m;
        _screenScale = k;
        _axisAligned = true;
        LoadMatrix(m);
        // The cover's own clips are in the target's pixels, inside the whole target.
        var savedClips = _clips.ToArray();
        _clips.Clear();
        _clips.Add(new PixelRect(0, 0, (int)MathF.Ceiling(mask.size.X * k), (int)MathF.Ceiling(mask.size.Y * k)));
        mask.cover?.Draw(this, new Rect(0, 0, mask.size.X, mask.size.Y), EColor.white);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        _clips.Clear();
        _clips.AddRange(savedClips);
        Rlgl.LoadIdentity();
        (_toScreen, _screenScale, _axisAligned) = (savedScreen, savedScale, savedAligned);
    }

    /// <summary>uv is in the image's own orientation: (0, 0) is its top-left corner.</summary>
    public void DrawTexture(Texture texture, Rect destination, Rect uv, EColor tint)
    {
        if (Invisible(tint) || destination.width <= 0 || destination.height <= 0) return;
        if (texture.NativeHandle is not UploadedTexture up) up = Upload(texture);
        if (!up.Valid) return;
        var t = up.Native;
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        _calls++;
        Raylib.DrawTexturePro(t, src, ToRect(destination), Vector2.Zero, 0f, ToRay(tint));
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, EColor color)
    {
        if (text.IsEmpty || size <= 0 || Invisible(color)) return;
        var face = _fonts.Face(weight);
        float heightEm = face.Font.HeightEm;
        float pixels = size * heightEm * _screenScale;
        int sizeIndex = FontAtlases.SizeIndexFor(pixels);
        bool firstUse = !_atlases.IsLoaded(weight, sizeIndex);
        ref readonly Font font = ref _atlases.For(weight, sizeIndex, text);
        // Text new on the window is kept in a layer once it stays still: that layer's atlas is made meanwhile.
        if (firstUse && !InLayer && LayerScale > 1f) _atlases.Prefetch(weight, FontAtlases.SizeIndexFor(pixels * LayerScale));
        if (font.GlyphCount == 0) return;
        float k = size * heightEm / font.BaseSize; // atlas pixels to local units

        if (_axisAligned)
        {
            // Start the run on a whole screen pixel; fractional origins blur every glyph.
            var s = Vector2.Transform(position, _toScreen);
            position.X += (MathF.Round(s.X) - s.X) / _toScreen.M11;
            position.Y += (MathF.Round(s.Y) - s.Y) / _toScreen.M22;
        }

        var tint = ToRay(color);
        float pad = font.GlyphPadding;
        float x = position.X;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int g = face.GlyphIndex(c);
            if (g >= 0 && g < font.GlyphCount)
            {
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * k, position.Y + (info.OffsetY - pad) * k, src.Width * k, src.Height * k);
                _calls++;
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += face.AdvanceEm(c) * size;
        }
    }

    public void PushClip(Rect localRect)
    {
        var p0 = Vector2.Transform(new Vector2(localRect.xMin, localRect.yMin), _toScreen);
        var p1 = Vector2.Transform(new Vector2(localRect.xMax, localRect.yMin), _toScreen);
        var p2 = Vector2.Transform(new Vector2(localRect.xMax, localRect.yMax), _toScreen);
        var p3 = Vector2.Transform(new Vector2(localRect.xMin, localRect.yMax), _toScreen);
        var bounds = new PixelRect(
            (int)MathF.Floor(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) + 0.001f),
            (int)MathF.Floor(MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) + 0.001f),
            (int)MathF.Ceiling(MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) - 0.001f),
            (int)MathF.Ceiling(MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) - 0.001f));
        var enclosing = _clips.Count > 0 ? _clips[^1] : new PixelRect(0, 0, _view.WindowWidth, _view.WindowHeight);
        _clips.Add(bounds.Intersect(enclosing));
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clips.Count <= 1) return; // the canvas clip stays until the frame ends
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        var c = _clips[^1];
        Raylib.BeginScissorMode(c.X0, c.Y0, c.X1 - c.X0, c.Y1 - c.Y0); // flushes what was drawn under the old clip
    }

    private UploadedTexture Upload(Texture texture)
    {
        var up = new UploadedTexture();
        texture.NativeHandle = up;
        var bytes = texture.Encoded;
        string? type = bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' ? ".png"
            : bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 ? ".jpg" : null;
        if (type == null) { Log.Warning("Texture is neither PNG nor JPEG; not drawn."); return up; }
        var image = Raylib.LoadImageFromMemory(type, bytes);
        if (image.Data == null) { Log.Warning("Texture could not be decoded; not drawn."); return up; }
        up.Native = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        up.Valid = up.Native.Id != 0;
        if (up.Valid)
        {
            Raylib.SetTextureFilter(up.Native, TextureFilter.Bilinear);
            // Repeat would bleed the opposite edge into a sprite's border under bilinear filtering.
            Raylib.SetTextureWrap(up.Native, TextureWrap.Clamp);
            _uploaded.Add(texture);
        }
        return up;
    }

    /// <summary>Segments for an arc so that its chords stay within a fraction of a screen pixel.</summary>
    private int Segments(float radius, float degrees)
    {
        float r = radius * _screenScale;
        if (r <= CircleError * 2f) return Math.Max(1, (int)MathF.Ceiling(degrees / 90f));
        float step = 2f * MathF.Acos(1f - CircleError / r);
        int n = (int)MathF.Ceiling(degrees * (MathF.PI / 180f) / step);
        return Math.Clamp(n, Math.Max(1, (int)MathF.Ceiling(degrees / 90f)), 360);
    }

    private static bool Invisible(EColor c) => c.a <= 0.5f / 255f;

    private static Rectangle ToRect(Rect r) => new(r.x, r.y, r.width, r.height);

    public static RColor ToRay(EColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        EndFrame();
        foreach (var t in _uploaded)
        {
            if (t.NativeHandle is UploadedTexture up && up.Valid) Raylib.UnloadTexture(up.Native);
            t.NativeHandle = null;
        }
        _uploaded.Clear();
        foreach (var mask in _covers)
        {
            if (mask.NativeHandle is CoverTarget cover && cover.Target.Id != 0) Raylib.UnloadRenderTexture(cover.Target);
            mask.NativeHandle = null;
        }
        _covers.Clear();
        _atlases.Dispose();
    }

    private sealed class CoverTarget
    {
        public RenderTexture2D Target;
        public int Generation = -1;
        public int Dabs;
    }

    private sealed class UploadedTexture
    {
        public Texture2D Native;
        public bool Valid;
    }

    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public PixelRect Intersect(PixelRect o)
        {
            int x0 = Math.Max(X0, o.X0), y0 = Math.Max(Y0, o.Y0);
            int x1 = Math.Min(X1, o.X1), y1 = Math.Min(Y1, o.Y1);
            return new PixelRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }
}
