/*
 * Checks the glyph textures that text is drawn from: how they are packed, how they are made ahead
 * of use, and how large sizes hold only the glyphs drawn so far. Inspect reduces a font to counts
 * and areas, Describe adds the texture size and the glyph rectangles, and Atlases lists the weight
 * and size pairs that meet a condition. Atlases are used inside the Offscreen.Render callback, so
 * a test either asserts there or copies plain values into locals for later. NeedsDisplay.Ensure
 * has to come before the rendering.
 */
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using System.Numerics;
using Raylib_cs;

namespace Glorantis.Desktop.Tests;

/// <summary>
/// Raylib's Font exposes Recs and Glyphs as raw pointers, so the class is unsafe and indexing has
/// no bounds check: every index must stay below GlyphCount.
/// </summary>
public unsafe class FontAtlasTests
{
    /// <summary>
    /// Record equality compares all the fields, so a single assert on two values covers every count
    /// and area.
    /// </summary>
    private readonly record struct Packing(int Glyphs, int Overlaps, int OutOfBounds, long GlyphArea, long TextureArea, int ImagesKept);

    /// <summary>
    /// Widens each glyph rectangle by the font's padding on all sides, then tests it against the
    /// texture's edges and against every later glyph.
    /// </summary>
    private static Packing Inspect(in Font font)
    {
        int overlaps = 0, outside = 0, kept = 0;
        long glyphArea = 0;
        int pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var a = font.Recs[i];
            // Padding counts on both sides: a 10 by 20 glyph with padding 2 adds 14 * 24 = 336
            // pixels.
            glyphArea += (long)(a.Width + 2 * pad) * (long)(a.Height + 2 * pad);
            // A glyph a sparse atlas leaves out has an empty rectangle at the origin.
            bool held = a.Width > 0 || a.Height > 0 || a.X > 0 || a.Y > 0;
            if (held && (a.X - pad < 0 || a.Y - pad < 0 || a.X + a.Width + pad > font.Texture.Width || a.Y + a.Height + pad > font.Texture.Height)) outside++;
            // A pointer that is not null means the glyph's bitmap is still in main memory beside
            // the texture. The tests expect none.
            if (font.Glyphs[i].Image.Data != null) kept++;
            // Starting at i + 1 counts each pair once and never compares a glyph with itself.
            for (int j = i + 1; j < font.GlyphCount; j++)
            {
                // Two rectangles are apart when a gap separates them on at least one axis. With
                // padding 2, a glyph ending at 20 and one starting at 24 meet at 22 and are apart;
                // one starting at 23 would not be, unless they are apart vertically.
                var b = font.Recs[j];
                // Padded rectangles may touch, never overlap: bilinear sampling at one glyph's edge must not read another.
                bool apart = a.X + a.Width + pad <= b.X - pad || b.X + b.Width + pad <= a.X - pad
                    || a.Y + a.Height + pad <= b.Y - pad || b.Y + b.Height + pad <= a.Y - pad;
                // Empty rectangles are left out: those at the origin all lie on one another and
                // would count as overlaps.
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
            // IndexOf gives -1 for a size that is not listed, so the sizes in the test data must
            // be among FontAtlases.Sizes.
            ref readonly var font = ref r.Atlases.Get(weight, Array.IndexOf(FontAtlases.Sizes, pixels));
            packing = Inspect(font);
            codepoints = r.InterFonts.Face(weight).Codepoints.Length;
        });
        Assert.Equal(codepoints, packing.Glyphs);
        Assert.Equal(0, packing.Overlaps);
        Assert.Equal(0, packing.OutOfBounds);
        Assert.Equal(0, packing.ImagesKept);
        // The texture may be at most 35 percent larger than the padded glyphs: 100,000 pixels of
        // glyphs allow 135,000 of texture.
        Assert.True(packing.TextureArea <= packing.GlyphArea * 1.35, $"texture {packing.TextureArea} px for {packing.GlyphArea} px of glyphs");
    }

    [Fact]
    public void AnAtlasMadeAheadOnTheThreadPoolIsTheOneMadeOnFirstUse()
    {
        NeedsDisplay.Ensure();
        int index = Array.IndexOf(FontAtlases.Sizes, 48);
        (Packing packing, int width, int height, float[] recs) direct = default, ahead = default;
        // Each flag starts at the opposite of what is expected, so the asserts cannot pass on
        // values the callback never set.
        bool pending = false, loadedBefore = true, pendingAfter = true, loadedAfter = false, sparseAhead = true;
        Offscreen.Render(64, 64, r =>
        {
            using var atlases = new FontAtlases(r.InterFonts);
            direct = Describe(atlases.Get(FontWeight.Bold, index));
            atlases.Prefetch(FontWeight.Bold, index); // already there: nothing to make

            // A second set of atlases, so that Get below cannot return the one already made in the
            // first.
            using var early = new FontAtlases(r.InterFonts);
            early.Prefetch(FontWeight.Bold, index);
            early.Prefetch(FontWeight.Bold, index);
            (pending, loadedBefore) = (early.IsPending(FontWeight.Bold, index), early.IsLoaded(FontWeight.Bold, index));
            // Get takes over the work under way: afterwards the atlas is loaded and no longer
            // pending.
            ahead = Describe(early.Get(FontWeight.Bold, index));
            (pendingAfter, loadedAfter) = (early.IsPending(FontWeight.Bold, index), early.IsLoaded(FontWeight.Bold, index));
            // Made ahead and never used: given back with the atlases.
            early.Prefetch(FontWeight.Regular, Array.IndexOf(FontAtlases.Sizes, 56));
            // Large sizes hold only the glyphs drawn: nothing to make ahead.
            early.Prefetch(FontWeight.Regular, Array.IndexOf(FontAtlases.Sizes, FontAtlases.SparseFrom));
            sparseAhead = early.IsPending(FontWeight.Regular, Array.IndexOf(FontAtlases.Sizes, FontAtlases.SparseFrom));
        });
        Assert.Equal((true, false), (pending, loadedBefore));
        Assert.Equal((false, true), (pendingAfter, loadedAfter));
        Assert.False(sparseAhead);
        // Without this, two empty atlases would compare as equal below.
        Assert.NotEqual(0, direct.packing.Glyphs);
        Assert.Equal(direct.packing, ahead.packing);
        Assert.Equal((direct.width, direct.height), (ahead.width, ahead.height));
        Assert.Equal(direct.recs, ahead.recs);
    }

    [Fact]
    public void EveryAtlasABuiltSceneDrawsWithIsAskedForAheadForTheWindowAndForLayers()
    {
        NeedsDisplay.Ensure();
        // The labels are never handed to the scene, so it must exist before they are made.
        var scene = new Scene(new ManualClock());
        // Both under the sizes made from the glyphs drawn, on the window and in a layer at twice its pixels.
        Label("Loading cash vault", 22, new Vector2(0.5f, 0.3f)).bold = true;
        Label("Finishing up..", 14, new Vector2(0.5f, 0.7f));
        var view = Letterbox.Fit(450, 800);
        List<(FontWeight weight, int index)> ahead = [], uploadedAhead = [], drawn = [];
        Offscreen.Render(64, 64, r =>
        {
            using var renderer = new RaylibRenderer(r.InterFonts) { LayerScale = 2 };
            // Both lists are taken between this call and the first drawing, because drawing turns
            // pending atlases into loaded ones.
            AtlasPrefetch.For(scene, renderer, view);
            ahead = Atlases(renderer.Atlases, (a, w, i) => a.IsPending(w, i));
            uploadedAhead = Atlases(renderer.Atlases, (a, w, i) => a.IsLoaded(w, i));
            renderer.BeginFrame(view);
            SceneRenderer.Render(scene, renderer);
            renderer.EndFrame();
            // The renderer started with nothing loaded, so what is loaded now is what drawing
            // used: one atlas for each of the two labels, which differ in weight and size.
            drawn = Atlases(renderer.Atlases, (a, w, i) => a.IsLoaded(w, i));
        });
        scene.Destroy();

        Assert.Empty(uploadedAhead); // nothing drawn, nothing uploaded
        Assert.Equal(2, drawn.Count);
        Assert.Empty(drawn.Except(ahead));
        // The layers' atlases, twice the window's pixels, are asked for too.
        Assert.All(drawn, d => Assert.Contains(ahead, a => a.weight == d.weight && FontAtlases.Sizes[a.index] > FontAtlases.Sizes[d.index]));
    }

    private static Text Label(string text, int size, Vector2 at)
    {
        var go = new GameObject(text);
        go.transform.Place(at, new Vector2(500, 120));
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        return label;
    }

    /// <summary>
    /// The condition is passed in so that one walk over both weights and all sizes serves IsPending
    /// and IsLoaded alike. The index in each pair refers to FontAtlases.Sizes.
    /// </summary>
    private static List<(FontWeight weight, int index)> Atlases(FontAtlases atlases, Func<FontAtlases, FontWeight, int, bool> has)
    {
        var found = new List<(FontWeight, int)>();
        foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
            for (int i = 0; i < FontAtlases.Sizes.Length; i++)
                if (has(atlases, weight, i)) found.Add((weight, i));
        return found;
    }

    /// <summary>
    /// Copies the rectangles into managed memory, four floats to a glyph, so they can be compared
    /// once the font is gone. Glyph 3, for instance, fills elements 12 to 15 with X, Y, width and
    /// height.
    /// </summary>
    private static (Packing, int, int, float[]) Describe(in Font font)
    {
        var recs = new float[font.GlyphCount * 4];
        for (int i = 0; i < font.GlyphCount; i++)
            (recs[4 * i], recs[4 * i + 1], recs[4 * i + 2], recs[4 * i + 3]) = (font.Recs[i].X, font.Recs[i].Y, font.Recs[i].Width, font.Recs[i].Height);
        return (Inspect(font), font.Texture.Width, font.Texture.Height, recs);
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
            // Three glyphs are held for this text: the digits 1 and 2 and the comma. The space has
            // no glyph and the second 1 adds nothing.
            var first = Inspect(sparse.For(FontWeight.Bold, index, "1,2 1"));
            Assert.Equal(3, sparse.GlyphsHeld(FontWeight.Bold, index));
            Assert.True(first.TextureArea * 20 < full.TextureArea, $"{first.TextureArea} px against {full.TextureArea} px for every glyph");
            var grown = Inspect(sparse.For(FontWeight.Bold, index, "3"));
            Assert.Equal(4, sparse.GlyphsHeld(FontWeight.Bold, index));
            Assert.Equal(0, grown.Overlaps);
            Assert.Equal(0, grown.OutOfBounds);
            Assert.Equal(0, grown.ImagesKept);
            // Empty text brings no new glyph, so this fetches the atlas as it stands. The
            // reference is taken after the last growth because growing makes the atlas again.
            ref readonly var font = ref sparse.For(FontWeight.Bold, index, "");
            ref readonly var whole = ref atlases.Get(FontWeight.Bold, index);
            // Size, offsets and advance must match the full atlas. Positions are not compared,
            // since a smaller set of glyphs is packed differently.
            foreach (char c in "123")
            {
                int g = face.GlyphIndex(c);
                Assert.Equal((whole.Recs[g].Width, whole.Recs[g].Height), (font.Recs[g].Width, font.Recs[g].Height));
                Assert.Equal((whole.Glyphs[g].OffsetX, whole.Glyphs[g].OffsetY, whole.Glyphs[g].AdvanceX), (font.Glyphs[g].OffsetX, font.Glyphs[g].OffsetY, font.Glyphs[g].AdvanceX));
            }
            // A glyph never asked for keeps its slot, with an empty rectangle, so the face's glyph
            // indices fit both kinds of atlas.
            Assert.Equal(0, font.Recs[face.GlyphIndex('A')].Width);
            // Size index 3 lies below the sparse sizes, so asking for a single character still
            // gives every glyph of the face.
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
            // Set during the first render and used by the second and by the asserts, so the two
            // renders must stay in this order.
            index = FontAtlases.SizeIndexFor(72 * r.InterFonts.Face(FontWeight.Regular).Font.HeightEm);
            Draw(r);
            held = r.Atlases.GlyphsHeld(FontWeight.Regular, index);
        });
        var full = Offscreen.Render(540, 960, r =>
        {
            // Loading every glyph first means the drawing that follows has nothing to add to the
            // atlas.
            r.Atlases.Get(FontWeight.Regular, index);
            Draw(r);
        });
        // At a smaller size both renders would use a full atlas and the comparison would prove
        // nothing about growing.
        Assert.True(FontAtlases.Sizes[index] >= FontAtlases.SparseFrom);
        // The two strings have 11 different visible characters: W, i, n, 1, the comma, 2, 5, 0, s,
        // a and t.
        Assert.InRange(held, 1, 20);
        // The same glyph pixels; sampled from another place in another texture size, filtering may round a level apart.
        Assert.True(Screens.Pixels.Count(full, 0, 0, 540, 960, p => p.r > 128) > 2000, "no text was drawn");
        Assert.True(Screens.Pixels.LargestDifference(growing, full) <= 2, Screens.Pixels.Differences(growing, full, 2));
    }
}
