using Glorantis.Engine;

namespace Glorantis.Desktop.Fonts;

/// <summary>
/// One weight of the game font: the glyph set it can draw (in atlas order) and per-character advances.
/// Characters outside the set draw and measure as '?'.
/// </summary>
public sealed class FontFace
{
    private const int DirectRange = 0x180; // Basic Latin to Latin Extended-A, looked up without hashing
    private readonly int[] _directIndex = new int[DirectRange];
    private readonly Dictionary<char, int> _otherIndex = new();
    private readonly float[] _advanceEm;

    public FontFace(TrueTypeFont font, FontWeight weight, ReadOnlySpan<int> wanted)
    {
        Font = font;
        Weight = weight;
        var codepoints = new List<int>(wanted.Length);
        foreach (int cp in wanted)
            if (font.HasGlyph(cp) && !codepoints.Contains(cp)) codepoints.Add(cp);
        if (!codepoints.Contains('?')) codepoints.Add('?');
        Codepoints = codepoints.ToArray();

        _advanceEm = new float[Codepoints.Length];
        for (int i = 0; i < Codepoints.Length; i++) _advanceEm[i] = font.AdvanceEm(Codepoints[i]);
        QuestionIndex = Array.IndexOf(Codepoints, '?');
        Array.Fill(_directIndex, QuestionIndex);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            int cp = Codepoints[i];
            if (cp < DirectRange) _directIndex[cp] = i;
            else _otherIndex[(char)cp] = i;
        }
        SpaceAdvanceEm = font.AdvanceEm(' ');
    }

    public TrueTypeFont Font { get; }
    public FontWeight Weight { get; }
    /// <summary>The codepoints the atlas holds; a glyph's index in the atlas is its index here.</summary>
    public int[] Codepoints { get; }
    public int QuestionIndex { get; }
    public float SpaceAdvanceEm { get; }

    /// <summary>Atlas index of a character; -1 for what draws nothing (controls, spaces, the second half of a pair).</summary>
    public int GlyphIndex(char c)
    {
        if (c <= ' ' || c == '\u00A0' || char.IsLowSurrogate(c)) return -1;
        if (c < DirectRange) return _directIndex[c];
        return _otherIndex.TryGetValue(c, out int i) ? i : QuestionIndex;
    }

    /// <summary>Horizontal advance in ems, consistent with what <see cref="GlyphIndex"/> draws.</summary>
    public float AdvanceEm(char c)
    {
        if (c < ' ') return c == '\t' ? SpaceAdvanceEm : 0f;
        if (char.IsLowSurrogate(c)) return 0f;
        if (c == ' ' || c == '\u00A0') return SpaceAdvanceEm;
        return _advanceEm[GlyphIndex(c)];
    }

    public bool Covers(char c) => c < DirectRange ? Codepoints[_directIndex[c]] == c : _otherIndex.ContainsKey(c);
}

/// <summary>The characters the game's texts use; those the font lacks fall back to '?'.</summary>
public static class GlyphSet
{
    // Punctuation, currency, arrows and marks the texts use beyond the Latin blocks.
    private static readonly int[] Symbols =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2032, 0x2033, 0x2039, 0x203A,
        0x20AC, 0x20A6, 0x20B9, 0x20BF, 0x2122,           // € ₦ ₹ ₿ ™
        0x2190, 0x2191, 0x2192, 0x2193,                   // arrows
        0x2212, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716, 0x2717, 0x2718, 0x274C, 0x2705,
    ];

    public static int[] Wanted { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);   // Basic Latin
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);   // Latin-1 Supplement
        for (int c = 0x100; c <= 0x17F; c++) list.Add(c); // Latin Extended-A
        list.AddRange(Symbols);
        return list.ToArray();
    }
}
