using Glorantis.Desktop.Fonts;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// Glyph atlases of the game font at a ladder of pixel sizes, loaded on first use. Text picks the smallest
/// atlas at least as large as it appears on screen, so it is drawn at or slightly below the atlas's size.
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    /// <summary>Atlas sizes in raylib's measure (ascender to descender, in pixels).</summary>
    public static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 200];

    private readonly InterFonts _fonts;
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool[] _regularLoaded = new bool[Sizes.Length];
    private readonly bool[] _boldLoaded = new bool[Sizes.Length];
    // For sparse atlases, which glyphs they hold; null for an atlas of every glyph.
    private readonly bool[]?[] _regularPresent = new bool[]?[Sizes.Length];
    private readonly bool[]?[] _boldPresent = new bool[]?[Sizes.Length];
    // Full atlases asked for ahead, being rasterised on the thread pool.
    private readonly Task<Rasterised>?[] _regularPending = new Task<Rasterised>?[Sizes.Length];
    private readonly Task<Rasterised>?[] _boldPending = new Task<Rasterised>?[Sizes.Length];

    public FontAtlases(InterFonts fonts) => _fonts = fonts;

    public InterFonts Fonts => _fonts;

    /// <summary>Index into <see cref="Sizes"/> for text whose ascender-to-descender height is this many screen pixels.</summary>
    public static int SizeIndexFor(float screenPixels)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= screenPixels - 0.01f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>The atlas with every glyph of the face.</summary>
    public ref readonly Font Get(FontWeight weight, int sizeIndex)
    {
        var (fonts, loaded, present) = Slots(weight);
        if (!loaded[sizeIndex] || present[sizeIndex] != null)
        {
            if (loaded[sizeIndex])
            {
                Rlgl.DrawRenderBatchActive();
                Unload(fonts, loaded, sizeIndex);
            }
            var pending = Pending(weight);
            var rasterised = pending[sizeIndex] is { } task ? task.GetAwaiter().GetResult() : Rasterise(_fonts.Face(weight), Sizes[sizeIndex], null);
            pending[sizeIndex] = null;
            fonts[sizeIndex] = Upload(rasterised);
            loaded[sizeIndex] = true;
            present[sizeIndex] = null;
        }
        return ref fonts[sizeIndex];
    }

    public bool IsLoaded(FontWeight weight, int sizeIndex) => Slots(weight).loaded[sizeIndex];

    /// <summary>Asked for ahead (<see cref="Prefetch"/>) and not yet used.</summary>
    internal bool IsPending(FontWeight weight, int sizeIndex) => Pending(weight)[sizeIndex] != null;

    /// <summary>
    /// Rasterises a full atlas on the thread pool, ahead of its first <see cref="Get"/>, which then only uploads it:
    /// the glyphs of a size take a frame's time or more. Sizes from <see cref="SparseFrom"/> up are made with only
    /// the glyphs drawn, in a millisecond or two, so they are not made ahead.
    /// </summary>
    public void Prefetch(FontWeight weight, int sizeIndex)
    {
        if (Sizes[sizeIndex] >= SparseFrom) return;
        var pending = Pending(weight);
        if (Slots(weight).loaded[sizeIndex] || pending[sizeIndex] != null) return;
        var face = _fonts.Face(weight);
        int size = Sizes[sizeIndex];
        pending[sizeIndex] = Task.Run(() => Rasterise(face, size, null));
    }

    /// <summary>An atlas in memory, not yet a texture: made on any thread, uploaded on the window's.</summary>
    private readonly struct Rasterised(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int pixelSize)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly int Count = count, PixelSize = pixelSize;
    }

    private Task<Rasterised>?[] Pending(FontWeight weight) => weight == FontWeight.Bold ? _boldPending : _regularPending;

    /// <summary>Sizes from here up hold only the glyphs drawn so far: large text is titles and figures, a few glyphs of the whole set.</summary>
    public const int SparseFrom = 64;

    /// <summary>
    /// The atlas to draw <paramref name="text"/> from. Below <see cref="SparseFrom"/> it holds every glyph; from there up it
    /// holds the glyphs drawn so far, and is made again (drawing pending under the old one flushed first) when the text
    /// brings a new one.
    /// </summary>
    public ref readonly Font For(FontWeight weight, int sizeIndex, ReadOnlySpan<char> text)
    {
        if (Sizes[sizeIndex] < SparseFrom) return ref Get(weight, sizeIndex);
        var (fonts, loaded, present) = Slots(weight);
        if (loaded[sizeIndex] && present[sizeIndex] == null) return ref fonts[sizeIndex];
        var face = _fonts.Face(weight);
        var have = present[sizeIndex] ??= new bool[face.Codepoints.Length];
        bool added = !loaded[sizeIndex];
        foreach (char c in text)
        {
            int g = face.GlyphIndex(c);
            if (g >= 0 && g < have.Length && !have[g]) have[g] = added = true;
        }
        if (!added) return ref fonts[sizeIndex];
        if (loaded[sizeIndex])
        {
            Rlgl.DrawRenderBatchActive(); // glyphs batched from the old texture go down before it is freed
            Unload(fonts, loaded, sizeIndex);
        }
        fonts[sizeIndex] = Upload(Rasterise(face, Sizes[sizeIndex], have));
        loaded[sizeIndex] = true;
        return ref fonts[sizeIndex];
    }

    /// <summary>Glyphs the atlas holds now: 0 before it is loaded, the face's count for a full one.</summary>
    public int GlyphsHeld(FontWeight weight, int sizeIndex)
    {
        var (fonts, loaded, present) = Slots(weight);
        if (!loaded[sizeIndex]) return 0;
        return present[sizeIndex] is { } have ? have.Count(p => p) : fonts[sizeIndex].GlyphCount;
    }

    private (Font[] fonts, bool[] loaded, bool[]?[] present) Slots(FontWeight weight)
        => weight == FontWeight.Bold ? (_bold, _boldLoaded, _boldPresent) : (_regular, _regularLoaded, _regularPresent);

    private static void Unload(Font[] fonts, bool[] loaded, int sizeIndex)
    {
        Raylib.UnloadFont(fonts[sizeIndex]);
        fonts[sizeIndex] = default;
        loaded[sizeIndex] = false;
    }

    /// <summary>Blank pixels around each glyph, so bilinear sampling at the edge of its rectangle reads nothing of a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>
    /// Rasterises the codepoints of <paramref name="face"/> at <paramref name="pixelSize"/> (all, or those
    /// <paramref name="only"/> marks) and packs the glyphs row by row into a texture only as tall as they need.
    /// raylib's own atlas is a power of two each way (up to half of it empty) and keeps a copy of every glyph's
    /// pixels besides; this one keeps only the texture. Glyph and rectangle arrays are indexed as the face's
    /// codepoints either way; a glyph left out has an empty rectangle.
    /// </summary>
    private static Rasterised Rasterise(FontFace face, int pixelSize, bool[]? only)
    {
        var all = face.Codepoints;
        var cps = all;
        if (only != null)
        {
            var subset = new List<int>();
            for (int i = 0; i < all.Length; i++) if (only[i]) subset.Add(all[i]);
            cps = subset.ToArray();
            if (cps.Length == 0) cps = [all[face.QuestionIndex]];
        }
        var data = face.Font.Data;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(file, data.Length, pixelSize, codepoints, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning("Font atlas at " + pixelSize + " px could not be rasterised.");
            return new Rasterised(null, null, default, 0, pixelSize);
        }

        int count = cps.Length;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int width = AtlasWidth(glyphs, count);
        int height = Pack(glyphs, recs, count, width);

        // Grey-alpha, as raylib's own atlases: white everywhere, the glyph's coverage in alpha.
        var atlas = Raylib.GenImageColor(width, height, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var rec = recs[i];
            if (image.Data != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                var src = (byte*)image.Data;
                for (int y = 0; y < image.Height; y++)
                {
                    byte* row = pixels + (((int)rec.Y + y) * width + (int)rec.X) * 2;
                    for (int x = 0; x < image.Width; x++) row[x * 2 + 1] = src[y * image.Width + x];
                }
            }
            // Text is drawn from the texture alone; the glyph's own copy of its pixels goes now.
            Raylib.UnloadImage(image);
            glyphs[i].Image = default;
        }

        if (only != null)
        {
            // Spread over the face's indices, so text looks glyphs up the same way in every atlas.
            var allGlyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(all.Length * sizeof(GlyphInfo)));
            var allRecs = (Rectangle*)Raylib.MemAlloc((uint)(all.Length * sizeof(Rectangle)));
            new Span<byte>(allGlyphs, all.Length * sizeof(GlyphInfo)).Clear();
            new Span<byte>(allRecs, all.Length * sizeof(Rectangle)).Clear();
            for (int i = 0, k = 0; i < all.Length && k < count; i++)
            {
                if (all[i] != cps[k]) continue;
                allGlyphs[i] = glyphs[k];
                allRecs[i] = recs[k++];
            }
            Raylib.MemFree(glyphs);
            Raylib.MemFree(recs);
            glyphs = allGlyphs;
            recs = allRecs;
            count = all.Length;
        }

        return new Rasterised(glyphs, recs, atlas, count, pixelSize);
    }

    private static Font Upload(in Rasterised r)
    {
        if (r.Glyphs == null) return default;
        var font = new Font
        {
            BaseSize = r.PixelSize,
            GlyphCount = r.Count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
    }

    /// <summary>A width that makes the packed atlas about square, and at least as wide as the widest glyph.</summary>
    private static int AtlasWidth(GlyphInfo* glyphs, int count)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width + 2 * Padding, h = glyphs[i].Image.Height + 2 * Padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        int side = (int)Math.Ceiling(Math.Sqrt(area * 1.1));
        return Math.Max(widest, (side + 15) / 16 * 16);
    }

    /// <summary>Shelf packing, tallest glyphs first; fills <paramref name="recs"/> and returns the height used.</summary>
    private static int Pack(GlyphInfo* glyphs, Rectangle* recs, int count, int width)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height));
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x + w + 2 * Padding > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, w, h);
            x += w + 2 * Padding;
            shelf = Math.Max(shelf, h + 2 * Padding);
        }
        return Math.Max(1, y + shelf);
    }

    public int LoadedCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Sizes.Length; i++) n += (_regularLoaded[i] ? 1 : 0) + (_boldLoaded[i] ? 1 : 0);
            return n;
        }
    }

    public string Describe()
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_regularLoaded[i]) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"R{Sizes[i]}:{_regular[i].Texture.Width}x{_regular[i].Texture.Height}{Held(_regularPresent[i])} ");
            if (_boldLoaded[i]) sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"B{Sizes[i]}:{_bold[i].Texture.Width}x{_bold[i].Texture.Height}{Held(_boldPresent[i])} ");
        }
        return sb.ToString();
    }

    private static string Held(bool[]? present) => present == null ? "" : "(" + present.Count(p => p) + " glyphs)";

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            // Made and never used: only memory to give back.
            foreach (var pending in new[] { _regularPending, _boldPending })
            {
                if (pending[i] is not { } task) continue;
                var r = task.GetAwaiter().GetResult();
                pending[i] = null;
                if (r.Glyphs == null) continue;
                Raylib.UnloadImage(r.Atlas);
                Raylib.UnloadFontData(r.Glyphs, r.Count);
                Raylib.MemFree(r.Recs);
            }
            if (_regularLoaded[i]) Raylib.UnloadFont(_regular[i]);
            if (_boldLoaded[i]) Raylib.UnloadFont(_bold[i]);
            _regularLoaded[i] = _boldLoaded[i] = false;
            _regularPresent[i] = _boldPresent[i] = null;
        }
    }
}
