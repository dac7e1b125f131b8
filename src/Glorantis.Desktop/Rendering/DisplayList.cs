/*
 * Packs each recorded call into a byte for its kind and a run of floats for its arguments, with
 * characters, textures and masks kept in side arrays. A recording method calls Begin, which notes
 * where the call starts in every array and makes room, then writes its arguments with Put in the
 * order Replay later reads them back, so the two must change together. Comparison works on the raw
 * arrays, for whole lists or single calls. Weigh follows the recorded transforms and clips without
 * drawing, and its results can be passed on: the seen flags to Replay, the bounds to
 * CoversCanvasOpaquely. Clear must come before a new frame is recorded, or its calls are appended
 * to the old ones.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// One frame's drawing calls, recorded instead of drawn, so the host can tell whether a frame differs from
/// the last one shown before paying for it, and replay it when it does. Recording walks the scene and copies
/// arguments; it never touches the GPU. Equal lists draw equal pixels, whatever changed in the tree to get there.
/// </summary>
public sealed class DisplayList : IRenderer
{
    /// <summary>
    /// Stored as one byte per call and cast back when read. A new kind needs a case in Replay, and
    /// in Weigh unless its arguments begin with its rectangle; it needs one in SameCall if it keeps
    /// anything outside the float array.
    /// </summary>
    internal enum Op : byte
    {
        Transform, FillRect, FillRoundedRect, StrokeRoundedRect, FillGradient, FillCircle, FillRing,
        FillTriangle, FillPolygon, DrawLine, DrawTexture, DrawText, PushClip, PopClip, DrawEraseMask,
        FillShadedTriangle,
    }

    /// <summary>
    /// Indexed by call, while the float array below is indexed by argument: a FillRect takes one
    /// entry here and eight there.
    /// </summary>
    private byte[] _ops = new byte[1024];
    private float[] _data = new float[8192];
    private char[] _chars = new char[2048];
    private Texture[] _textures = new Texture[16];
    private EraseMask[] _masks = new EraseMask[4];
    private int _maskCount;
    private int _opCount, _dataCount, _charCount, _textureCount;
    /// <summary>
    /// Scratch space for Replay, for polygons too large for its stack buffer. It is no part of the
    /// recorded content, so comparisons ignore it.
    /// </summary>
    private Vector2[] _bigPolygon = [];
    // Where each call's arguments start, so one call can be compared or replayed on its own.
    private int[] _dataAt = new int[1024], _charAt = new int[1024], _textureAt = new int[1024], _maskAt = new int[1024];

    public DisplayList(IFontMetrics fonts) => Fonts = fonts;

    public IFontMetrics Fonts { get; }

    /// <summary>Drawing calls recorded since the last <see cref="Clear"/>.</summary>
    public int Count => _opCount;

    /// <summary>
    /// Only the counts go back to zero; the arrays keep their size, so a later frame of similar
    /// length allocates nothing. What lies beyond a count is stale, which is why readers slice by
    /// the counts.
    /// </summary>
    public void Clear() => _opCount = _dataCount = _charCount = _textureCount = _maskCount = 0;

    /// <summary>The erasable covers this frame draws, for the host to bring its copies up to date before drawing.</summary>
    public ReadOnlySpan<EraseMask> Masks => _masks.AsSpan(0, _maskCount);

    /// <summary>Whether both lists make the same calls with the same arguments (bit for bit).</summary>
    public bool SameAs(DisplayList other) =>
        _opCount == other._opCount && _dataCount == other._dataCount && _charCount == other._charCount
        && _textureCount == other._textureCount
        && _ops.AsSpan(0, _opCount).SequenceEqual(other._ops.AsSpan(0, _opCount))
        && MemoryMarshal.AsBytes(_data.AsSpan(0, _dataCount)).SequenceEqual(MemoryMarshal.AsBytes(other._data.AsSpan(0, _dataCount)))
        && _chars.AsSpan(0, _charCount).SequenceEqual(other._chars.AsSpan(0, _charCount))
        && SameTextures(other) && _maskCount == other._maskCount && SameMasks(other);

    /// <summary>
    /// Needs equal mask counts, which SameAs checks first. Masks are compared by identity; a change
    /// in a mask's version shows in the float data instead.
    /// </summary>
    private bool SameMasks(DisplayList other)
    {
        for (int i = 0; i < _maskCount; i++)
            if (!ReferenceEquals(_masks[i], other._masks[i])) return false;
        return true;
    }

    /// <summary>
    /// Needs equal texture counts, which SameAs checks before calling this; otherwise the index
    /// could run into the other list's stale entries.
    /// </summary>
    private bool SameTextures(DisplayList other)
    {
        for (int i = 0; i < _textureCount; i++)
            if (!ReferenceEquals(_textures[i], other._textures[i])) return false;
        return true;
    }

    internal Op OpAt(int i) => (Op)_ops[i];

    /// <summary>Whether call <paramref name="i"/> here and call <paramref name="j"/> of <paramref name="other"/> are the same call.</summary>
    internal bool SameCall(int i, DisplayList other, int j)
    {
        if (_ops[i] != other._ops[j]) return false;
        // A call's floats end where the next call's begin, or at the total for the last call. A
        // FillRect followed by a FillCircle starts at 0 and 8 with a total of 15, giving lengths
        // of 8 and 7.
        int d0 = _dataAt[i], d1 = i + 1 < _opCount ? _dataAt[i + 1] : _dataCount;
        int e0 = other._dataAt[j], e1 = j + 1 < other._opCount ? other._dataAt[j + 1] : other._dataCount;
        // With the kind already equal, only polygons can differ here, as every other kind has a
        // fixed number of floats.
        if (d1 - d0 != e1 - e0) return false;
        // Comparing bytes rather than floats makes 0 and -0 differ, and makes a NaN equal to
        // another with the same bits.
        if (!MemoryMarshal.AsBytes(_data.AsSpan(d0, d1 - d0)).SequenceEqual(MemoryMarshal.AsBytes(other._data.AsSpan(e0, e1 - e0)))) return false;
        switch ((Op)_ops[i])
        {
            case Op.DrawText:
                // The text length is the first float of the call. The characters live outside the
                // float data, so they still have to be compared.
                int n = (int)_data[d0], m = (int)other._data[e0];
                return n == m && _chars.AsSpan(_charAt[i], n).SequenceEqual(other._chars.AsSpan(other._charAt[j], m));
            case Op.DrawTexture:
                return ReferenceEquals(_textures[_textureAt[i]], other._textures[other._textureAt[j]]);
            case Op.DrawEraseMask:
                return ReferenceEquals(_masks[_maskAt[i]], other._masks[other._maskAt[j]]);
            default:
                // The remaining kinds keep all their arguments in the floats compared above.
                return true;
        }
    }

    /// <summary>
    /// How much drawing each call does, roughly, in canvas pixels: the area of its bounds inside the clip it is
    /// drawn under, plus a fixed cost per shape or glyph; transforms and clips weigh nothing. And whether any of
    /// it can show: bounds are generous (text is measured without its font), so a call marked unseen draws nothing.
    /// </summary>
    internal void Weigh(float[] into, bool[] seen, Rect[] bounds)
    {
        // Keeps small or fully clipped shapes from weighing nothing: a 10 by 10 rectangle wholly
        // inside its clip, under the identity transform, weighs 100 + 64 = 164, and one outside
        // its clip still weighs 64.
        const float PerCall = 64f;
        // Holds the transform in force as the walk goes on. Calls recorded before any transform
        // are taken to be in canvas coordinates already.
        var m = Matrix3x2.Identity;
        // Clips saved by PushClip, in canvas coordinates. The depth goes on counting past the end
        // of this stack, so that pushes and pops stay paired.
        Span<Rect> clips = stackalloc Rect[32];
        int depth = 0;
        var clip = new Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight);
        for (int i = 0; i < _opCount; i++)
        {
            int d = _dataAt[i];
            var op = (Op)_ops[i];
            switch (op)
            {
                case Op.Transform:
                    // Each recorded transform replaces the last one instead of being multiplied
                    // onto it. The six floats are in the order SetTransform wrote them.
                    m = new Matrix3x2(_data[d], _data[d + 1], _data[d + 2], _data[d + 3], _data[d + 4], _data[d + 5]);
                    into[i] = 0;
                    seen[i] = true;
                    bounds[i] = default;
                    continue;
                case Op.PushClip:
                    if (depth < clips.Length) clips[depth] = clip;
                    depth++;
                    // The new clip is mapped with the transform in force at the push, then
                    // narrowed by the clip around it, so a nested clip can't reach outside its
                    // parent. A rotated clip counts as its upright bounding box.
                    clip = Intersect(clip, Bounds(m, _data[d], _data[d + 1], _data[d] + _data[d + 2], _data[d + 1] + _data[d + 3]));
                    into[i] = 0;
                    seen[i] = true;
                    bounds[i] = default;
                    continue;
                case Op.PopClip:
                    // A pop with nothing pushed is ignored, and the depth is then left at zero.
                    if (depth > 0 && --depth < clips.Length) clip = clips[depth];
                    into[i] = 0;
                    seen[i] = true;
                    bounds[i] = default;
                    continue;
            }
            // Finds the shape's bounds before the transform. A ring uses its outer radius, a
            // polygon skips the point count stored before its points, and a line is widened by its
            // whole thickness on each side. The last case serves the kinds whose arguments begin
            // with their rectangle. Ten characters of size 20 at (100, 50) give a box at (80, 30),
            // 10 * 20 * 1.2 + 40 = 280 wide and 60 high.
            Rect local = op switch
            {
                Op.FillCircle => Around(_data[d], _data[d + 1], _data[d + 2]),
                Op.FillRing => Around(_data[d], _data[d + 1], _data[d + 3]),
                Op.FillTriangle or Op.FillShadedTriangle => Span(d, 3),
                Op.FillPolygon => Span(d + 1, (int)_data[d]),
                Op.DrawLine => Grow(Span(d, 2), _data[d + 4]),
                // Advances are not recorded: no glyph is wider than 1.2 of the size, none reaches past a size around its line.
                Op.DrawText => new Rect(_data[d + 1] - _data[d + 3], _data[d + 2] - _data[d + 3],
                    _data[d] * _data[d + 3] * 1.2f + 2 * _data[d + 3], 3 * _data[d + 3]),
                _ => new Rect(_data[d], _data[d + 1], _data[d + 2], _data[d + 3]),
            };
            var around = Bounds(m, local.x, local.y, local.x + local.width, local.y + local.height);
            // The weight uses the exact clip, while visibility uses the clip grown by 2. With a
            // clip from 0 to 100, a shape from 101 to 105 has no area here but is 1 wide in the
            // grown clip, so it counts as seen.
            var b = Intersect(clip, around);
            // Scissors are whole pixels, so a shape just outside its clip may still touch one.
            bounds[i] = Intersect(Grow(clip, 2f), around);
            seen[i] = bounds[i] is { width: > 0, height: > 0 };
            // Text pays the fixed cost for each character, so 12 characters add 768; an empty text
            // still pays once.
            int calls = op == Op.DrawText ? Math.Max(1, (int)_data[d]) : 1;
            into[i] = b.width * b.height + PerCall * calls;
        }
    }

    /// <summary>
    /// Whether call <paramref name="i"/> is a rectangle of opaque colour, drawn upright, whose
    /// <paramref name="bounds"/> (as weighed) cover the whole canvas.
    /// </summary>
    internal bool CoversCanvasOpaquely(int i, Rect bounds)
    {
        var op = (Op)_ops[i];
        // Other kinds are turned down even if they would cover the canvas, so false means only
        // that coverage is not established.
        if (op is not (Op.FillRect or Op.FillGradient)) return false;
        if (bounds.x > 0 || bounds.y > 0 || bounds.x + bounds.width < Letterbox.CanvasWidth || bounds.y + bounds.height < Letterbox.CanvasHeight)
            return false;
        // The colours follow the four floats of the rectangle, each with its alpha last. Counted
        // from the start of the call, the alphas are at 7 for a plain fill, and at 7, 11, 15 and
        // 19 for a gradient.
        int d = _dataAt[i] + 4, colours = op == Op.FillRect ? 1 : 4;
        for (int k = 0; k < colours; k++)
            if (_data[d + 4 * k + 3] < 1f) return false;
        // The bounds are an upright box around the shape, and a rotated rectangle can leave that
        // box's corners bare. So the nearest transform before the call is looked up to rule out
        // rotation and skew.
        for (int j = i - 1; j >= 0; j--)
        {
            if ((Op)_ops[j] != Op.Transform) continue;
            int t = _dataAt[j];
            // These are M12 and M21, both zero when the transform only scales and moves. A quarter
            // turn is refused too, although its result would be upright.
            return _data[t + 1] == 0f && _data[t + 2] == 0f;
        }
        // With no transform recorded before it, the call is taken as upright, matching the
        // identity Weigh starts from.
        return true;
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    private static Rect Around(float x, float y, float r) => new(x - r, y - r, 2 * r, 2 * r);

    /// <summary>
    /// Bounds of consecutive x, y pairs, where d is the index of the first x. With no points it
    /// gives an empty rectangle rather than the inside-out limits the search starts with.
    /// </summary>
    private Rect Span(int d, int points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < points; k++)
        {
            float x = _data[d + 2 * k], y = _data[d + 2 * k + 1];
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        return points > 0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>
    /// Maps all four corners, because after a rotation any of them may be the outermost. A box 10
    /// wide and 4 high at the origin, under a quarter turn that sends (x, y) to (-y, x), becomes a
    /// box at (-4, 0), 4 wide and 10 high.
    /// </summary>
    private static Rect Bounds(in Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x1, y1), m);
        var e = Vector2.Transform(new Vector2(x0, y1), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, e.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, e.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, e.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, e.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Rectangles that don't meet give a size of zero, never a negative one: 0 to 10 against 15 to
    /// 20 starts at 15 with width 0. Weigh's visibility test and area rely on that.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Makes the recorded calls on <paramref name="r"/>, in order.</summary>
    public void Replay(IRenderer r) => Replay(r, 0, _opCount, stateOnly: false);

    /// <summary>
    /// Makes calls <paramref name="from"/> to <paramref name="to"/> (exclusive); with <paramref name="stateOnly"/>
    /// only the transforms and clips, so that what follows is drawn where it belongs.
    /// </summary>
    internal void Replay(IRenderer r, int from, int to, bool stateOnly, bool[]? seen = null)
    {
        // Also covers an empty list, where the start indexes read next would be stale.
        if (from >= to) return;
        // Cursors into the four argument arrays. Each case below must move them by exactly what
        // its call recorded, or every call after it is misread.
        int d = _dataAt[from], c = _charAt[from], t = _textureAt[from], k0 = _maskAt[from];
        // Allocated once outside the loop, since stack memory taken inside it would not be given
        // back until the method returns.
        Span<Vector2> points = stackalloc Vector2[64];
        for (int i = from; i < to; i++)
        {
            // Transforms and clips are made even when unseen or in a state-only run, because later
            // calls depend on them and each pop needs its push.
            if ((stateOnly || (seen != null && !seen[i])) && (Op)_ops[i] is not (Op.Transform or Op.PushClip or Op.PopClip))
            {
                // A skipped call reads none of its arguments, so all four cursors jump to the
                // start of the next call, or to the totals after the last one.
                d = i + 1 < _opCount ? _dataAt[i + 1] : _dataCount;
                c = i + 1 < _opCount ? _charAt[i + 1] : _charCount;
                t = i + 1 < _opCount ? _textureAt[i + 1] : _textureCount;
                k0 = i + 1 < _opCount ? _maskAt[i + 1] : _maskCount;
                continue;
            }
            switch ((Op)_ops[i])
            {
                case Op.Transform:
                    r.SetTransform(new Matrix3x2(_data[d], _data[d + 1], _data[d + 2], _data[d + 3], _data[d + 4], _data[d + 5]));
                    d += 6;
                    break;
                case Op.FillRect:
                    // C# evaluates arguments from left to right, so each read moves the cursor on
                    // before the next; the order here is the recorded order.
                    r.FillRect(ReadRect(ref d), ReadColor(ref d));
                    break;
                case Op.FillRoundedRect:
                    r.FillRoundedRect(ReadRect(ref d), _data[d++], ReadColor(ref d));
                    break;
                case Op.StrokeRoundedRect:
                {
                    var rect = ReadRect(ref d);
                    float radius = _data[d++], thickness = _data[d++];
                    r.StrokeRoundedRect(rect, radius, thickness, ReadColor(ref d));
                    break;
                }
                case Op.FillGradient:
                    r.FillGradient(ReadRect(ref d), ReadColor(ref d), ReadColor(ref d), ReadColor(ref d), ReadColor(ref d));
                    break;
                case Op.FillCircle:
                {
                    var center = ReadPoint(ref d);
                    float radius = _data[d++];
                    r.FillCircle(center, radius, ReadColor(ref d));
                    break;
                }
                case Op.FillRing:
                {
                    var center = ReadPoint(ref d);
                    float inner = _data[d++], outer = _data[d++], start = _data[d++], end = _data[d++];
                    r.FillRing(center, inner, outer, start, end, ReadColor(ref d));
                    break;
                }
                case Op.FillTriangle:
                    r.FillTriangle(ReadPoint(ref d), ReadPoint(ref d), ReadPoint(ref d), ReadColor(ref d));
                    break;
                case Op.FillShadedTriangle:
                    r.FillTriangle(ReadPoint(ref d), ReadPoint(ref d), ReadPoint(ref d), ReadColor(ref d), ReadColor(ref d), ReadColor(ref d));
                    break;
                case Op.FillPolygon:
                {
                    int n = (int)_data[d++];
                    // Grown only when a polygon exceeds both buffers, then kept for later replays.
                    // The receiver gets a slice of exactly n points, as the buffer may be longer.
                    if (n > points.Length && n > _bigPolygon.Length) _bigPolygon = new Vector2[n];
                    var span = n <= points.Length ? points[..n] : _bigPolygon.AsSpan(0, n);
                    for (int k = 0; k < n; k++) span[k] = ReadPoint(ref d);
                    r.FillPolygon(span, ReadColor(ref d));
                    break;
                }
                case Op.DrawLine:
                {
                    var a = ReadPoint(ref d);
                    var b = ReadPoint(ref d);
                    float thickness = _data[d++];
                    r.DrawLine(a, b, thickness, ReadColor(ref d));
                    break;
                }
                case Op.DrawTexture:
                    r.DrawTexture(_textures[t++], ReadRect(ref d), ReadRect(ref d), ReadColor(ref d));
                    break;
                case Op.DrawText:
                {
                    int n = (int)_data[d++];
                    var position = ReadPoint(ref d);
                    float size = _data[d++];
                    var weight = (FontWeight)(int)_data[d++];
                    // The text is passed as a slice of this list's own characters, without a copy.
                    // The cursor moves on only after the call.
                    r.DrawText(_chars.AsSpan(c, n), position, size, weight, ReadColor(ref d));
                    c += n;
                    break;
                }
                case Op.DrawEraseMask:
                {
                    var mask = _masks[k0++];
                    var rect = ReadRect(ref d);
                    var tint = ReadColor(ref d);
                    d++; // the version, recorded only so a wiped cover counts as a change
                    r.DrawEraseMask(mask, rect, tint);
                    break;
                }
                case Op.PushClip:
                    r.PushClip(ReadRect(ref d));
                    break;
                case Op.PopClip:
                    r.PopClip();
                    break;
            }
        }
    }

    /// <summary>
    /// Takes four floats in the order Put wrote them and moves the caller's cursor past them; the
    /// colour and point readers work the same way.
    /// </summary>
    private Rect ReadRect(ref int d)
    {
        var rect = new Rect(_data[d], _data[d + 1], _data[d + 2], _data[d + 3]);
        d += 4;
        return rect;
    }

    private EColor ReadColor(ref int d)
    {
        var color = new EColor(_data[d], _data[d + 1], _data[d + 2], _data[d + 3]);
        d += 4;
        return color;
    }

    private Vector2 ReadPoint(ref int d)
    {
        var p = new Vector2(_data[d], _data[d + 1]);
        d += 2;
        return p;
    }

    // Calls that would lay down nothing visible (clear catch-all surfaces, faded-out art) are not kept:
    // under "over" blending they cost a full fill and change no pixel.
    public void SetTransform(in Matrix3x2 localToCanvas)
    {
        // The number given to Begin must match the floats put after it, as it is what reserves
        // their space.
        Begin(Op.Transform, 6);
        Put(localToCanvas.M11); Put(localToCanvas.M12); Put(localToCanvas.M21);
        Put(localToCanvas.M22); Put(localToCanvas.M31); Put(localToCanvas.M32);
    }

    public void FillRect(Rect r, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.FillRect, 8);
        Put(r); Put(color);
    }

    public void FillRoundedRect(Rect r, float radius, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.FillRoundedRect, 9);
        Put(r); Put(radius); Put(color);
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.StrokeRoundedRect, 10);
        Put(r); Put(radius); Put(thickness); Put(color);
    }

    public void FillGradient(Rect r, EColor topLeft, EColor topRight, EColor bottomRight, EColor bottomLeft)
    {
        // Dropped only if all four corners are clear; one visible corner is enough to colour part
        // of the rectangle.
        if (topLeft.a <= 0f && topRight.a <= 0f && bottomRight.a <= 0f && bottomLeft.a <= 0f) return;
        Begin(Op.FillGradient, 20);
        Put(r); Put(topLeft); Put(topRight); Put(bottomRight); Put(bottomLeft);
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.FillCircle, 7);
        Put(center); Put(radius); Put(color);
    }

    public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.FillRing, 10);
        Put(center); Put(innerRadius); Put(outerRadius); Put(startDegrees); Put(endDegrees); Put(color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.FillTriangle, 10);
        Put(a); Put(b); Put(c); Put(color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, EColor colorA, EColor colorB, EColor colorC)
    {
        if (colorA.a <= 0f && colorB.a <= 0f && colorC.a <= 0f) return;
        Begin(Op.FillShadedTriangle, 18);
        Put(a); Put(b); Put(c); Put(colorA); Put(colorB); Put(colorC);
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, EColor color)
    {
        if (color.a <= 0f) return;
        // One float for the count, two for each point and four for the colour: a polygon of 3
        // points takes 11.
        Begin(Op.FillPolygon, 5 + 2 * points.Length);
        // The count goes first because Replay and Weigh need it to know how many points follow.
        Put(points.Length);
        foreach (var p in points) Put(p);
        Put(color);
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.DrawLine, 9);
        Put(a); Put(b); Put(thickness); Put(color);
    }

    public void DrawTexture(Texture texture, Rect destination, Rect uv, EColor tint)
    {
        if (tint.a <= 0f) return;
        Begin(Op.DrawTexture, 12);
        if (_textureCount == _textures.Length) Array.Resize(ref _textures, _textures.Length * 2);
        // Added after Begin, which has already noted this slot as the call's texture; the other
        // way round, the call would point one past it.
        _textures[_textureCount++] = texture;
        Put(destination); Put(uv); Put(tint);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, EColor color)
    {
        if (color.a <= 0f) return;
        Begin(Op.DrawText, 9);
        // Doubles, or goes straight to the needed size if that is larger: with 2000 of 2048
        // characters used, a text of 3000 makes it 5000.
        if (_charCount + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _charCount + text.Length));
        // The characters are copied because the caller's span need not outlive this call.
        text.CopyTo(_chars.AsSpan(_charCount));
        _charCount += text.Length;
        Put(text.Length); Put(position); Put(size); Put((int)weight); Put(color);
    }

    public void DrawEraseMask(EraseMask mask, Rect destination, EColor tint)
    {
        // Recorded whatever the tint's alpha, unlike the shapes above, so the mask is listed in
        // Masks even when drawn clear.
        Begin(Op.DrawEraseMask, 9);
        if (_maskCount == _masks.Length) Array.Resize(ref _masks, _masks.Length * 2);
        _masks[_maskCount++] = mask;
        // Exact as a float up to 2^24; a wrap after that many dabs only risks one unredrawn frame.
        Put(destination); Put(tint); Put((float)(mask.version & 0xFFFFFF));
    }

    public void PushClip(Rect localRect)
    {
        // Kept even for an empty rectangle, so that the matching PopClip has something to undo.
        Begin(Op.PushClip, 4);
        Put(localRect);
    }

    public void PopClip() => Begin(Op.PopClip, 0);

    /// <summary>
    /// Opens a call: records where its arguments start, then its kind, and reserves its floats.
    /// Every recording method calls this before it stores anything.
    /// </summary>
    private void Begin(Op op, int floats)
    {
        if (_opCount == _ops.Length)
        {
            // The kinds are resized first, because the four index arrays take their new length
            // from them. All five must stay equally long, as only this one is checked.
            Array.Resize(ref _ops, _ops.Length * 2);
            Array.Resize(ref _dataAt, _ops.Length);
            Array.Resize(ref _charAt, _ops.Length);
            Array.Resize(ref _textureAt, _ops.Length);
            Array.Resize(ref _maskAt, _ops.Length);
        }
        // Taken before any argument is stored, so these are the call's first positions. A call
        // that stores nothing in an array shares its start with the next call.
        _dataAt[_opCount] = _dataCount;
        _charAt[_opCount] = _charCount;
        _textureAt[_opCount] = _textureCount;
        _maskAt[_opCount] = _maskCount;
        _ops[_opCount++] = (byte)op;
        // The only capacity check for the floats. A polygon of 10000 points needs 20005, more than
        // one doubling of 8192 gives, so the larger of the two is used.
        if (_dataCount + floats > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, _dataCount + floats));
    }

    // Begin has made room for every argument of the call.
    private void Put(float v) => _data[_dataCount++] = v;
    /// <summary>
    /// Lengths and enum values share the float array and are cast back when read; whole numbers are
    /// exact up to 16,777,216.
    /// </summary>
    private void Put(int v) => _data[_dataCount++] = v;
    private void Put(Vector2 v) { Put(v.X); Put(v.Y); }
    /// <summary>
    /// Position first, then size, the order ReadRect and the bounds code in Weigh expect.
    /// </summary>
    private void Put(Rect r) { Put(r.x); Put(r.y); Put(r.width); Put(r.height); }
    /// <summary>
    /// Alpha goes last; CoversCanvasOpaquely finds it by that position.
    /// </summary>
    private void Put(EColor c) { Put(c.r); Put(c.g); Put(c.b); Put(c.a); }
}
