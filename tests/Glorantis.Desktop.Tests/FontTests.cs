/*
 * Checks the fonts that text is measured and drawn with: widths, line metrics and the fallback for
 * missing characters, then the shipped font files and the reader that takes them out of a package.
 * FontTests shares one loaded InterFonts and only queries it, so its tests do not depend on their
 * order. FontPackageTests reads the shipped folder, extracts into a temporary one, and builds a
 * small package blob in memory to reach the reader's bounds check.
 */
using Glorantis.Desktop.Fonts;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests;

public class FontTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, which would otherwise
    /// load the fonts every time.
    /// </summary>
    private static readonly InterFonts Fonts = InterFonts.Load();

    [Fact]
    public void HelloAtTwentyFourPixelsHasAPlausibleWidthAndBoldIsWider()
    {
        float regular = Fonts.Measure("Hello", 24, FontWeight.Regular);
        float bold = Fonts.Measure("Hello", 24, FontWeight.Bold);
        Assert.InRange(regular, 40f, 80f);
        Assert.True(bold > regular, $"bold {bold} <= regular {regular}");
        // Width grows in proportion to size, so 48 pixels must give twice the width of 24, to
        // three decimals.
        Assert.Equal(regular * 2, Fonts.Measure("Hello", 48, FontWeight.Regular), 3);
    }

    [Fact]
    public void LineHeightAndAscentComeFromTheFont()
    {
        Assert.InRange(Fonts.LineHeight(100), 110f, 130f);
        // Text widgets put the baseline at 0.8 of the line; the font agrees.
        Assert.Equal(0.8, Fonts.Ascent(100) / Fonts.LineHeight(100), 2);
    }

    [Theory]
    [InlineData("AZaz09 .,!?")]
    [InlineData("àéîõüçñßÅØ×÷¡¿«»")]
    [InlineData("ĀăĘęŁłŒœŠšŽžŸ")]
    [InlineData("–—‘’“”•…")]
    [InlineData("₿€£₹₦")]
    [InlineData("←→↑↓×✓✗★♥")]
    public void TheGameTextsCharactersHaveGlyphs(string text)
    {
        // Going char by char is enough because each character in the test data is a single UTF-16
        // unit.
        foreach (var face in new[] { Fonts.Regular, Fonts.Bold })
            foreach (char c in text)
                Assert.True(face.Covers(c), $"{face.Weight} lacks U+{(int)c:X4} {c}");
    }

    [Theory]
    [InlineData('\u4E00')] // CJK
    [InlineData('\u0416')] // Cyrillic, not in the set
    [InlineData('\u2714')] // heavy check, absent from the font
    public void MissingCharactersMeasureAndDrawAsQuestionMark(char c)
    {
        var face = Fonts.Regular;
        // Makes sure the character really is missing; for one the font covers, the asserts below
        // would not test the fallback.
        Assert.False(face.Covers(c));
        Assert.Equal(face.AdvanceEm('?'), face.AdvanceEm(c));
        Assert.Equal(face.GlyphIndex('?'), face.GlyphIndex(c));
    }

    [Fact]
    public void SurrogatePairCountsAsOneQuestionMark()
    {
        var face = Fonts.Regular;
        string emoji = "\U0001F600";
        // Text is measured one char at a time and this emoji takes two, so the advances of both
        // halves together must equal one question mark rather than two.
        Assert.Equal(face.AdvanceEm('?'), face.AdvanceEm(emoji[0]) + face.AdvanceEm(emoji[1]));
        // An index of -1 means no glyph, so the second half draws nothing.
        Assert.Equal(-1, face.GlyphIndex(emoji[1]));
    }

    [Theory]
    [InlineData('\n', 0f)]
    [InlineData(' ', -1f)]   // the space's own advance
    [InlineData('\t', -1f)]
    public void WhitespaceAdvances(char c, float expected)
    {
        float adv = Fonts.Regular.AdvanceEm(c);
        // A negative expected value is only a marker for the space's advance, which is read from
        // the font.
        if (expected < 0) Assert.Equal(Fonts.Regular.SpaceAdvanceEm, adv);
        else Assert.Equal(expected, adv);
        Assert.Equal(-1, Fonts.Regular.GlyphIndex(c));
    }
}

public class FontPackageTests
{
    [Fact]
    public void TheBuildShipsBothWeightsAndTheLicenceBesideTheApp()
    {
        var folder = FontFiles.ShippedFolder;
        foreach (var name in new[] { FontFiles.RegularFile, FontFiles.BoldFile, FontPackage.LicenceFileName })
            Assert.True(File.Exists(Path.Combine(folder, name)), name + " missing in " + folder);

        var regular = new TrueTypeFont(File.ReadAllBytes(Path.Combine(folder, FontFiles.RegularFile)));
        var licence = File.ReadAllText(Path.Combine(folder, FontPackage.LicenceFileName));
        Assert.StartsWith(regular.Copyright!, licence);
        Assert.Contains("Inter Project Authors", licence);
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
    }

    [Fact]
    public void ExtractsFromThePackageIntoAnyFolder()
    {
        // The package's location is read from metadata stored in the assembly. Single throws if
        // the key is missing or appears twice.
        var package = typeof(FontFiles).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().Single(a => a.Key == "InterFontPackageAssembly").Value!;
        var dir = Directory.CreateTempSubdirectory("glorantis-fonts-").FullName;
        try
        {
            var written = FontPackage.ExtractTo(package, dir, FontFiles.Names);
            Assert.Equal(3, written.Count);
            var shipped = File.ReadAllBytes(Path.Combine(FontFiles.ShippedFolder, FontFiles.BoldFile));
            Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(dir, FontFiles.BoldFile)));
            // A name the package does not hold is an error, not a shorter list of written files.
            Assert.Throws<InvalidDataException>(() => FontPackage.ExtractTo(package, dir, ["Nope.ttf"]));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ResourceIndexPointingPastTheDataIsRejected()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var index = new MemoryStream();
            using (var iw = new BinaryWriter(index, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                // After two leading integers each entry has a name, an offset and a length. A
                // takes bytes 0 to 2 of the data; B starts at 3 and claims 100 bytes, though only
                // 5 bytes of data follow the index.
                iw.Write(2); iw.Write(2);
                iw.Write("/Assets/A.ttf"); iw.Write(0); iw.Write(3);
                iw.Write("/Assets/B.ttf"); iw.Write(3); iw.Write(100);
            }
            // The index goes into a stream of its own first because its length has to be written
            // before it.
            w.Write((int)index.Length);
            w.Write(index.ToArray());
            w.Write(new byte[] { 1, 2, 3, 4, 5 });
        }
        var files = new Dictionary<string, byte[]>();
        // The filter and the result use the name without its folder. Entry B is not asked for
        // here, so its bad range does no harm; the call that accepts every name must throw.
        FontPackage.ReadBlob(ms.ToArray(), n => n == "A.ttf", files);
        Assert.Equal(new byte[] { 1, 2, 3 }, files["A.ttf"]);
        Assert.Throws<InvalidDataException>(() => FontPackage.ReadBlob(ms.ToArray(), _ => true, new()));
    }
}
