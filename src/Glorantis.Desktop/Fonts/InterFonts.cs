using Glorantis.Engine;

namespace Glorantis.Desktop.Fonts;

/// <summary>
/// The game font, Inter, in its two weights. Measures text from the font's own advances (no window needed);
/// <see cref="Rendering.FontAtlases"/> draws it.
/// </summary>
public sealed class InterFonts : IFontMetrics
{
    public InterFonts(TrueTypeFont regular, TrueTypeFont bold)
    {
        Regular = new FontFace(regular, FontWeight.Regular, GlyphSet.Wanted);
        Bold = new FontFace(bold, FontWeight.Bold, GlyphSet.Wanted);
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Face(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    public float Advance(char c, float size, FontWeight weight) => Face(weight).AdvanceEm(c) * size;

    public float LineHeight(float size) => Regular.Font.LineHeightEm * size;

    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent(float size) => Regular.Font.AscentEm * size;

    public float Measure(ReadOnlySpan<char> text, float size, FontWeight weight)
    {
        var face = Face(weight);
        float w = 0;
        foreach (char c in text) w += face.AdvanceEm(c);
        return w * size;
    }

    /// <summary>Loads the fonts that ship beside the app, or extracts them from the font package into a cache.</summary>
    public static InterFonts Load() => LoadFrom(FontFiles.Locate());

    public static InterFonts LoadFrom(string folder) => new(
        new TrueTypeFont(File.ReadAllBytes(Path.Combine(folder, FontFiles.RegularFile))),
        new TrueTypeFont(File.ReadAllBytes(Path.Combine(folder, FontFiles.BoldFile))));
}
