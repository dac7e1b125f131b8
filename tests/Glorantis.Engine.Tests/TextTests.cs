/*
 * Checks how Text wraps, aligns, parses rich-text tags, places inline sprites, fits its font size
 * and avoids garbage while drawing. A test makes its own TestScene, gets a label from Label,
 * changes a property or two and then either queries the label directly or sends the scene through
 * SceneRenderer. RecordingRenderer keeps the draw calls so that their text, rect and colour can be
 * read back; NullRenderer serves where allocations are counted. The expected numbers come from the
 * fixed headless metrics noted above Label, so a change to those metrics shifts the break points,
 * positions and sizes expected here.
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

public class TextTests
{
    // Headless metrics at size 10: 5.5 per character (6 bold), 12 per line.
    private static Text Label(TestScene t, string text, float width, float height, float size = 10)
    {
        // The text is assigned before the caller sets wrap, richText, alignment or spriteLookup,
        // so these tests also need such later changes to take effect without the text being set
        // again.
        var label = t.Box("Label", 270, 480, width, height).AddComponent<Text>();
        label.fontSize = size;
        label.text = text;
        return label;
    }

    /// <summary>
    /// With 5.5 per character, "hello world" needs 60.5 and just misses 60, so the break falls
    /// after "hello". The 44 wide case holds exactly 8 characters, which shows that a line may fill
    /// the width completely. In the bold case "words" takes 30 and " x" 11, together 41 against 40;
    /// at normal weight they would need 38.5 and share a line.
    /// </summary>
    [Theory]
    [InlineData("hello world foo", 60f, true, new[] { "hello", "world foo" })]
    [InlineData("hello world foo", 60f, false, new[] { "hello world foo" })]
    [InlineData("one\ntwo", 500f, true, new[] { "one", "two" })]
    [InlineData("abcdefghijklmnop", 44f, true, new[] { "abcdefgh", "ijklmnop" })]    // a word too long is cut
    [InlineData("aa  bb", 16.5f, true, new[] { "aa", "bb" })]                     // spaces at the break vanish
    [InlineData("", 100f, true, new[] { "" })]
    [InlineData("<b>bold words</b> x", 40f, true, new[] { "bold", "words", "x" })] // bold is wider
    public void WrapsAtSpacesWithinTheWidth(string text, float width, bool wrap, string[] lines)
    {
        using var t = new TestScene();
        var label = Label(t, text, width, 200);
        label.wrap = wrap;
        Assert.Equal(lines.Length, label.lineCount);
        Assert.Equal(lines, Enumerable.Range(0, label.lineCount).Select(label.GetLineText));
    }

    /// <summary>
    /// The rect runs from -50 to 50 on both axes with y growing downwards. Right alignment gives 50
    /// - 22 = 28, centre gives -22 / 2 = -11, middle gives -12 / 2 = -6 and lower gives 50 - 12 =
    /// 38.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50f, -50f)]
    [InlineData(TextAnchor.UpperCenter, -11f, -50f)]
    [InlineData(TextAnchor.UpperRight, 28f, -50f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, -6f)]
    [InlineData(TextAnchor.MiddleCenter, -11f, -6f)]
    [InlineData(TextAnchor.LowerRight, 28f, 38f)]
    public void AlignsTheBlockInsideTheRect(TextAnchor anchor, float x, float y)
    {
        using var t = new TestScene();
        var label = Label(t, "abcd", 100, 100); // 22 wide, 12 tall in a 100 x 100 rect centred on the pivot
        label.alignment = anchor;
        var r = new RecordingRenderer();
        // Single also proves that an untagged one-line text goes out as one draw call.
        SceneRenderer.Render(t.Scene, r);
        var call = Assert.Single(r.Calls);
        Assert.Equal("abcd", call.Text);
        Assert.Equal(x, call.Rect.x, 3);
        Assert.Equal(y, call.Rect.y, 3);
    }

    /// <summary>
    /// The index counts characters of the visible text, after recognised tags are taken out. A tag
    /// that is unknown, or a colour that can't be read, stays in the text as typed:
    /// "&lt;font=ARCO&gt;" fills indices 0 to 10, so x is at 11. Eight hex digits carry alpha, and
    /// a percentage size is relative to the label's 10, so 50% gives 5.
    /// </summary>
    [Theory]
    [InlineData("CORRECT ANSWER: <color=#FFCC00>B</color>", "CORRECT ANSWER: B", 16, "#FFCC00FF", false, 10f)]
    [InlineData("<color=#FF000080>x</color>", "x", 0, "#FF000080", false, 10f)]
    [InlineData("<color=cyan>log</color>", "log", 1, "#00FFFFFF", false, 10f)]
    [InlineData("a<b>b</b>c", "abc", 1, "#FFFFFFFF", true, 10f)]
    [InlineData("a<b>b</b>c", "abc", 2, "#FFFFFFFF", false, 10f)]
    [InlineData("<size=30>big</size> small", "big small", 0, "#FFFFFFFF", false, 30f)]
    [InlineData("<size=30>big</size> small", "big small", 5, "#FFFFFFFF", false, 10f)]
    [InlineData("<size=50%>half</size>", "half", 0, "#FFFFFFFF", false, 5f)]
    [InlineData("<font=ARCO>x</font>", "<font=ARCO>x</font>", 11, "#FFFFFFFF", false, 10f)]
    [InlineData("1 < 2 and <i>", "1 < 2 and <i>", 2, "#FFFFFFFF", false, 10f)]
    [InlineData("<color=nope>x", "<color=nope>x", 0, "#FFFFFFFF", false, 10f)]
    [InlineData("<color=#0F0>g</color>", "g", 0, "#00FF00FF", false, 10f)]
    [InlineData("<b><color=red>r</color></b>", "r", 0, "#FF0000FF", true, 10f)]
    public void ParsesTheRichTextSubset(string source, string visible, int index, string color, bool isBold, float size)
    {
        using var t = new TestScene();
        var label = Label(t, source, 500, 200);
        Assert.Equal(visible, label.visibleText);
        Assert.Equal(Color.Hex(color), label.GetCharacterColor(index));
        Assert.Equal(isBold, label.IsCharacterBold(index));
        Assert.Equal(size, label.GetCharacterSize(index), 3);
    }

    [Fact]
    public void RichTextCanBeSwitchedOff()
    {
        using var t = new TestScene();
        var label = Label(t, "<b>x</b>", 500, 100);
        label.richText = false;
        Assert.Equal("<b>x</b>", label.visibleText);
    }

    [Fact]
    public void InlineSpritesComeFromTheTextsLookupThenTheSharedResolver()
    {
        using var t = new TestScene();
        var coin = Sprite.Painted("coin", new Vector2(20, 10), (_, _, _) => { });
        var heart = Sprite.Painted("heart", new Vector2(10, 10), (_, _, _) => { });
        // The resolver is static and would outlive this test, hence the reset in the finally
        // block.
        Text.SpriteResolver = key => key == "heart" ? heart : null;
        try
        {
            var label = Label(t, "<sprite=1>{0} <sprite name=heart> <sprite name=\"none\">!", 500, 100);
            label.spriteLookup = key => key == "1" ? coin : null;
            // A resolved sprite takes one visible character, U+FFFC. "heart" gets null from the
            // label's own lookup and is then found by the resolver; "none" is found by neither and
            // leaves nothing behind but the space before it. "{0}" is no tag and passes through.
            Assert.Equal("\uFFFC{0} \uFFFC !", label.visibleText);
            Assert.Equal([coin, heart], label.GetInlineSprites());

            // A sprite is as tall as the text and keeps its aspect: 20 wide at size 10.
            label.text = "<sprite=1>";
            label.alignment = TextAnchor.UpperLeft;
            Assert.Equal(20f, label.preferredWidth, 3);
        }
        finally { Text.SpriteResolver = null; }
    }

    [Fact]
    public void InlineSpriteIsDrawnWithItsLineAndTakesTheSizeTag()
    {
        using var t = new TestScene();
        var drawn = new List<Rect>();
        // A painted sprite draws through its callback, so the rects are collected there rather
        // than from the recorder's text calls.
        var gem = Sprite.Painted("gem", new Vector2(10, 10), (_, rect, _) => drawn.Add(rect));
        var label = Label(t, "<size=20><sprite=4></size> 1,250", 300, 100);
        label.spriteLookup = _ => gem;
        var r = new RecordingRenderer();
        SceneRenderer.Render(t.Scene, r);
        var box = Assert.Single(drawn);
        // The gem is square, so the size tag's 20 sets both its height and its width, while the
        // label itself stays at 10.
        Assert.Equal((20f, 20f), (box.width, box.height));
        var text = Assert.Single(r.Calls, c => c.Kind == "text");
        Assert.Equal(" 1,250", text.Text);
        // The text run starts exactly where the sprite ends; its leading space belongs to the run
        // and adds no separate gap.
        Assert.Equal(box.xMax, text.Rect.x, 3);
    }

    [Theory]
    [InlineData("short", 40f)]                                       // fits at the largest size
    [InlineData("a much longer sentence that has to shrink a lot", 15f)]
    [InlineData("word*60", 8f)]                                      // too long even at the minimum
    public void AutoSizeShrinksToFit(string text, float expected)
    {
        using var t = new TestScene();
        if (text == "word*60") text = string.Concat(Enumerable.Repeat("word ", 60));
        var label = Label(t, text, 200, 50);
        label.autoSize = true;
        label.minFontSize = 8;
        label.maxFontSize = 40;
        Assert.Equal(expected, label.resolvedFontSize);
    }

    [Fact]
    public void PreferredSizesMeasureTheText()
    {
        using var t = new TestScene();
        var label = Label(t, "abc\nabcdefgh", 30, 100);
        // The preferred width ignores wrapping: the longest source line has 8 characters, 8 x 5.5
        // = 44, although the rect is only 30 wide. The preferred height does wrap at the rect's
        // width.
        Assert.Equal(44f, label.preferredWidth, 3);
        Assert.Equal(36f, label.preferredHeight, 3); // abc / abcde / fgh at 30 wide
        label.lineSpacing = 1.5f;
        // Line spacing scales the last line too: 3 x 12 x 1.5 = 54.
        Assert.Equal(54f, label.preferredHeight, 3);
    }

    [Fact]
    public void LayoutIsKeptUntilTheTextOrTheRectChanges()
    {
        using var t = new TestScene();
        var label = Label(t, "some words to wrap here", 60, 100);
        var renderer = new NullRenderer();
        // This first render builds the layout outside the measured stretch, so the loop below sees
        // only the cost of repeated frames.
        SceneRenderer.Render(t.Scene, renderer);
        int lines = label.lineCount;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            label.text = "some words to wrap here"; // the same text again
            SceneRenderer.Render(t.Scene, renderer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Only the width changes here. At 500 the 23 characters need 126.5 and fit on one line, so
        // a layout kept from the 60 wide rect would show up as a wrong count.
        label.transform.sizeDelta = new Vector2(500, 100);
        Assert.Equal(1, label.lineCount);
        Assert.True(lines > 1);
        label.text = "x\ny";
        Assert.Equal(2, label.lineCount);
    }

    [Fact]
    public void TextSetFromCharactersDrawsAsAStringWouldAndChangesWithoutAllocating()
    {
        using var t = new TestScene();
        var label = Label(t, "", 300, 100);
        var renderer = new NullRenderer();
        // The buffer is on the stack, so changing it costs no heap memory and can't blur the
        // measurement.
        Span<char> chars = stackalloc char[32];
        "<b>00:00:09</b>".CopyTo(chars);
        // The slice is 15 long: 3 for the opening tag, 8 for the time and 4 for the closing tag.
        // The rest of the buffer is unused.
        label.SetText(chars[..15]);
        var r = new RecordingRenderer();
        SceneRenderer.Render(t.Scene, r);
        Assert.Equal("00:00:09", Assert.Single(r.Calls).Text);
        Assert.Equal("<b>00:00:09</b>", label.text);

        // A count-down: a new text every second, set from characters, laid out and drawn.
        SceneRenderer.Render(t.Scene, renderer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // Index 10 is the last digit of the time. The loop ends with i = 49, which writes '9'
            // again, and so the final text equals the first one.
            chars[10] = (char)('0' + i % 10);
            label.SetText(chars[..15]);
            SceneRenderer.Render(t.Scene, renderer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The text is read as a string only after the measurement, since building that string may
        // allocate.
        Assert.Equal("<b>00:00:09</b>", label.text);

        // A string set afterwards, and the same characters again, behave as ever.
        label.text = "later";
        Assert.Equal("later", label.visibleText);
        label.SetText("later");
        Assert.Equal("later", label.text);
        label.SetText("<b>x</b>");
        Assert.Equal("x", label.visibleText);
        Assert.True(label.IsCharacterBold(0));
    }

    [Fact]
    public void TextTakesTheGroupAlphaAndColourTagsKeepTheTextsAlpha()
    {
        using var t = new TestScene();
        var label = Label(t, "a<color=#FF0000>b</color>", 300, 100);
        label.color = Color.white.WithAlpha(0.5f);
        label.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var r = new RecordingRenderer();
        SceneRenderer.Render(t.Scene, r);
        // The text's 0.5 times the group's 0.5 gives 0.25 for both runs. The six-digit colour tag
        // replaces red, green and blue only; were its alpha taken as opaque, the second run would
        // come out at 0.5.
        Assert.Equal([0.25f, 0.25f], r.Calls.Select(c => c.Color.a));
        Assert.Equal(1f, r.Calls[1].Color.r);
        Assert.Equal(0f, r.Calls[1].Color.g);
    }
}
