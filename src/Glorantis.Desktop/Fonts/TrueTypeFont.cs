/*
 * Reads a TrueType font held in memory and answers which glyph a character maps to and how far it
 * advances. The constructor checks the table directory first, because the later steps find their
 * tables through it, then copies out the vertical metrics and advances and picks one character
 * map. Lookups then search that map in the kept bytes on each call: GlyphIndex hands over to
 * Format4 or Format12, and AdvanceEm scales the result by UnitsPerEm. The byte array is held, not
 * copied, so its contents must stay unchanged while the font is in use.
 */
using System.Buffers.Binary;

namespace Glorantis.Desktop.Fonts;

/// <summary>
/// The few tables of a TrueType font that layout needs: units per em, vertical metrics, the character map
/// and advance widths. Layout reads advances from here, so measured and drawn text agree at every atlas size.
/// </summary>
public sealed class TrueTypeFont
{
    private readonly byte[] _data;
    private readonly Dictionary<uint, (int offset, int length)> _tables = new();
    private readonly ushort[] _advances;
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;

    public TrueTypeFont(byte[] data)
    {
        _data = data;
        if (data.Length < 12) throw new InvalidDataException("Font file too short.");
        int numTables = U16(4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(rec);
            int offset = (int)U32(rec + 8), length = (int)U32(rec + 12);
            // Values above int.MaxValue turn negative in the casts and are refused here; the long
            // sum keeps two large values from wrapping past the length check.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException("Font table out of range.");
            _tables[tag] = (offset, length);
        }

        int head = Table("head");
        UnitsPerEm = U16(head + 18);
        int hhea = Table("hhea");
        Ascender = (short)U16(hhea + 4);
        Descender = (short)U16(hhea + 6);
        LineGap = (short)U16(hhea + 8);
        int numberOfHMetrics = U16(hhea + 34);
        int numGlyphs = U16(Table("maxp") + 4);

        int hmtx = Table("hmtx");
        // Glyphs beyond the metrics count share the last stored advance: with 5 glyphs and 3
        // metrics, glyphs 3 and 4 repeat entry 2. Each stored metric takes 4 bytes, the advance
        // first.
        _advances = new ushort[Math.Max(numGlyphs, numberOfHMetrics)];
        for (int g = 0; g < _advances.Length; g++)
            _advances[g] = g < numberOfHMetrics ? (ushort)U16(hmtx + g * 4) : _advances[numberOfHMetrics - 1];

        (_cmapOffset, _cmapFormat) = FindCharacterMap(Table("cmap"));
        Copyright = FontPackage.ReadCopyright(data);
    }

    public byte[] Data => _data;
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public string? Copyright { get; }

    /// <summary>Ascender to descender as a share of the em: what a raylib font size measures.</summary>
    public float HeightEm => (Ascender - Descender) / (float)UnitsPerEm;
    public float AscentEm => Ascender / (float)UnitsPerEm;
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance in ems; the missing glyph's advance for codepoints the font lacks.</summary>
    public float AdvanceEm(int codepoint) => _advances[Math.Min(GlyphIndex(codepoint), _advances.Length - 1)] / (float)UnitsPerEm;

    /// <summary>
    /// Glyph 0 means the font has no glyph for the codepoint.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return _cmapFormat == 12 ? Format12(codepoint) : Format4(codepoint);
    }

    private int Table(string tag)
    {
        // Packs four characters big-endian to match the directory's keys: "head" becomes
        // 0x68656164.
        uint t = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        return _tables.TryGetValue(t, out var e) ? e.offset : throw new InvalidDataException("Font has no " + tag + " table.");
    }

    private (int offset, int format) FindCharacterMap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins at once since it reaches past 0xFFFF; the first format 4 map is only
            // the fallback.
            if (format == 12) return (sub, 12);
            if (format == 4 && best < 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("Font has no Unicode character map.");
        return (best, bestFormat);
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int t = _cmapOffset;
        int segX2 = U16(t + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the
        // ends.
        int ends = t + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        // Finds the first segment ending at or after cp, which needs segments sorted and not
        // overlapping.
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = (short)U16(deltas + mid * 2);
            int roAt = rangeOffsets + mid * 2;
            int ro = U16(roAt);
            // The delta wraps at 16 bits: cp 65 with delta -29 gives glyph 36.
            if (ro == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts from its own position in the file, hence roAt in the sum.
            int g = U16(roAt + ro + (cp - start) * 2);
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private int Format12(int cp)
    {
        int t = _cmapOffset;
        int groups = (int)U32(t + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // A group is 12 bytes: first codepoint, last codepoint, first glyph. A group starting
            // at 100 with glyph 7 maps 102 to 9.
            int g = t + 16 + mid * 12;
            uint start = U32(g), end = U32(g + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (cp - start));
        }
        return 0;
    }

    /// <summary>
    /// Font numbers are big-endian. Zero past the end of the data lets a search in a cut-off map
    /// run on to "no glyph".
    /// </summary>
    private int U16(int at) => at >= 0 && at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : 0;
    private uint U32(int at) => at >= 0 && at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0;
}
