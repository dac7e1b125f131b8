using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Tests;

public unsafe class FontAtlasTests
{
    private readonly record struct Packing(int Glyphs, int Overlaps, int OutOfBounds, long GlyphArea, long TextureArea, int ImagesKept);

    private static Packing Inspect(in Font font)
    {
        int overlaps = 0, outside = 0, kept = 0;
        long glyphArea = 0;
        int pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var a = font.Recs[i];
            glyphArea += (long)(a.Width + 2 * pad) * (long)(a.Height + 2 * pad);
            if (a.X - pad < 0 || a.Y - pad < 0 || a.X + a.Width + pad > font.Texture.Width || a.Y + a.Height + pad > font.Texture.Height) outside++;
            if (font.Glyphs[i].Image.Data != null) kept++;
            for (int j = i + 1; j < font.GlyphCount; j++)
            {
                var b = font.Recs[j];
                // Padded rectangles may touch, never overlap: bilinear sampling at one glyph's edge must not read another.
                bool apart = a.X + a.Width + pad <= b.X - pad || b.X + b.Width + pad <= a.X - pad
                    || a.Y + a.Height + pad <= b.Y - pad || b.Y + b.Height + pad <= a.Y - pad;
                if (!apart && a.Width > 0 && a.Height > 0 && b.Width > 0 && b.Height > 0) overlaps++;
            }
        }
        return new Packing(font.GlyphCount, overlaps, outside, glyphArea, (long)font.Texture.Width * font.Texture.Height, kept);
    }

    [Theory]
    [InlineData(FontWeight.Regular, 12)]
    [InlineData(FontWeight.Bold, 32)]
    [InlineData(FontWeight.Bold, 160)]
    [InlineData(FontWeight.Regular, 200)]
    public void AtlasesPackEveryGlyphApartInATextureLittleLargerThanTheGlyphs(FontWeight weight, int pixels)
    {
        NeedsDisplay.Ensure();
        Packing packing = default;
        int codepoints = 0;
        Offscreen.Render(64, 64, r =>
        {
            ref readonly var font = ref r.Atlases.Get(weight, Array.IndexOf(FontAtlases.Sizes, pixels));
            packing = Inspect(font);
            codepoints = r.InterFonts.Face(weight).Codepoints.Length;
        });
        Assert.Equal(codepoints, packing.Glyphs);
        Assert.Equal(0, packing.Overlaps);
        Assert.Equal(0, packing.OutOfBounds);
        Assert.Equal(0, packing.ImagesKept);
        Assert.True(packing.TextureArea <= packing.GlyphArea * 1.35, $"texture {packing.TextureArea} px for {packing.GlyphArea} px of glyphs");
    }
}
