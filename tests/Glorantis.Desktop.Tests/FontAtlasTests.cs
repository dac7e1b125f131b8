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
            // A glyph a sparse atlas leaves out has an empty rectangle at the origin.
            bool held = a.Width > 0 || a.Height > 0 || a.X > 0 || a.Y > 0;
            if (held && (a.X - pad < 0 || a.Y - pad < 0 || a.X + a.Width + pad > font.Texture.Width || a.Y + a.Height + pad > font.Texture.Height)) outside++;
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

    [Fact]
    public void LargeAtlasesHoldTheGlyphsDrawnAndGrowWhenTextBringsNewOnes()
    {
        NeedsDisplay.Ensure();
        int index = Array.IndexOf(FontAtlases.Sizes, 160);
        Offscreen.Render(64, 64, r =>
        {
            using var atlases = new FontAtlases(r.InterFonts);
            var face = r.InterFonts.Face(FontWeight.Bold);
            var full = Inspect(atlases.Get(FontWeight.Bold, index));
            using var sparse = new FontAtlases(r.InterFonts);
            var first = Inspect(sparse.For(FontWeight.Bold, index, "1,2 1"));
            Assert.Equal(3, sparse.GlyphsHeld(FontWeight.Bold, index));
            Assert.True(first.TextureArea * 20 < full.TextureArea, $"{first.TextureArea} px against {full.TextureArea} px for every glyph");
            var grown = Inspect(sparse.For(FontWeight.Bold, index, "3"));
            Assert.Equal(4, sparse.GlyphsHeld(FontWeight.Bold, index));
            Assert.Equal(0, grown.Overlaps);
            Assert.Equal(0, grown.OutOfBounds);
            Assert.Equal(0, grown.ImagesKept);
            ref readonly var font = ref sparse.For(FontWeight.Bold, index, "");
            ref readonly var whole = ref atlases.Get(FontWeight.Bold, index);
            foreach (char c in "123")
            {
                int g = face.GlyphIndex(c);
                Assert.Equal((whole.Recs[g].Width, whole.Recs[g].Height), (font.Recs[g].Width, font.Recs[g].Height));
                Assert.Equal((whole.Glyphs[g].OffsetX, whole.Glyphs[g].OffsetY, whole.Glyphs[g].AdvanceX), (font.Glyphs[g].OffsetX, font.Glyphs[g].OffsetY, font.Glyphs[g].AdvanceX));
            }
            Assert.Equal(0, font.Recs[face.GlyphIndex('A')].Width);
            var small = Inspect(sparse.For(FontWeight.Bold, 3, "1"));
            Assert.Equal(face.Codepoints.Length, sparse.GlyphsHeld(FontWeight.Bold, 3));
            Assert.Equal(face.Codepoints.Length, small.Glyphs);
        });
    }

    /// <summary>Large text drawn from an atlas of the glyphs drawn so far, made again as new ones come, and from a full one.</summary>
    [Fact]
    public void LargeTextDrawsTheSamePixelsFromAGrowingAtlasAsFromAFullOne()
    {
        NeedsDisplay.Ensure();
        int index = -1;
        void Draw(RaylibRenderer r)
        {
            r.DrawText("Win", new System.Numerics.Vector2(20, 40), 72, FontWeight.Regular, Glorantis.Engine.Color.white);
            r.DrawText("1,250 sats", new System.Numerics.Vector2(20, 200), 72, FontWeight.Regular, new Glorantis.Engine.Color(1f, 0.8f, 0.2f));
        }
        int held = 0;
        var growing = Offscreen.Render(540, 960, r =>
        {
            index = FontAtlases.SizeIndexFor(72 * r.InterFonts.Face(FontWeight.Regular).Font.HeightEm);
            Draw(r);
            held = r.Atlases.GlyphsHeld(FontWeight.Regular, index);
        });
        var full = Offscreen.Render(540, 960, r =>
        {
            r.Atlases.Get(FontWeight.Regular, index);
            Draw(r);
        });
        Assert.True(FontAtlases.Sizes[index] >= FontAtlases.SparseFrom);
        Assert.InRange(held, 1, 20);
        // The same glyph pixels; sampled from another place in another texture size, filtering may round a level apart.
        Assert.True(Screens.Pixels.Count(full, 0, 0, 540, 960, p => p.r > 128) > 2000, "no text was drawn");
        Assert.True(Screens.Pixels.LargestDifference(growing, full) <= 2, Screens.Pixels.Differences(growing, full, 2));
    }
}
