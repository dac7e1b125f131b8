using Glorantis.Desktop.Fonts;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// Glyph atlases of the game font at a ladder of pixel sizes, loaded on first use. Text picks the smallest
/// atlas at least as large as it appears on screen, so it is drawn at or slightly below the atlas's size.
/// </summary>
public sealed class FontAtlases : IDisposable
{
    /// <summary>Atlas sizes in raylib's measure (ascender to descender, in pixels).</summary>
    public static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128, 160, 200];

    private readonly InterFonts _fonts;
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool[] _regularLoaded = new bool[Sizes.Length];
    private readonly bool[] _boldLoaded = new bool[Sizes.Length];

    public FontAtlases(InterFonts fonts) => _fonts = fonts;

    public InterFonts Fonts => _fonts;

    /// <summary>Index into <see cref="Sizes"/> for text whose ascender-to-descender height is this many screen pixels.</summary>
    public static int SizeIndexFor(float screenPixels)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= screenPixels - 0.01f) return i;
        return Sizes.Length - 1;
    }

    public ref readonly Font Get(FontWeight weight, int sizeIndex)
    {
        bool bold = weight == FontWeight.Bold;
        var fonts = bold ? _bold : _regular;
        var loaded = bold ? _boldLoaded : _regularLoaded;
        if (!loaded[sizeIndex])
        {
            fonts[sizeIndex] = Load(_fonts.Face(weight), Sizes[sizeIndex]);
            loaded[sizeIndex] = true;
        }
        return ref fonts[sizeIndex];
    }

    private static Font Load(FontFace face, int pixelSize)
    {
        var cps = face.Codepoints;
        var font = Raylib.LoadFontFromMemory(".ttf", face.Font.Data, pixelSize, cps, cps.Length);
        if (font.GlyphCount != cps.Length)
            Log.Warning("Font atlas at " + pixelSize + " px has " + font.GlyphCount + " of " + cps.Length + " glyphs.");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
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

    public void Dispose()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_regularLoaded[i]) Raylib.UnloadFont(_regular[i]);
            if (_boldLoaded[i]) Raylib.UnloadFont(_bold[i]);
            _regularLoaded[i] = _boldLoaded[i] = false;
        }
    }
}
