/*
 * Checks the interactive widgets, namely the carousel, toggles, input fields, scroll views and
 * layout groups, by driving them as a user would. The helpers Carousel, MakeToggle, Field and List
 * build a widget by hand inside a TestScene; the tests then send pointer, key and text input
 * through t.Input and use t.Step to let easing, springs and caret blinking run. Where a helper
 * calls t.Step itself, layout has been done before the test reads a position. Pointer positions
 * are canvas coordinates with y growing downwards, and the boxes are mostly centred on (270, 480).
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

public class CarouselTests
{
    /// <summary>A 400-wide carousel at the canvas centre with <paramref name="pages"/> pages.</summary>
    private static SnapCarousel Carousel(TestScene t, int pages)
    {
        var view = t.ImageBox("Carousel", 270, 480, 400, 300);
        view.color = Color.clear;
        var content = t.Box("Content", 270, 480, 400, 300, view.gameObject);
        // The pages are all created at the same spot; spreading them out is the carousel's work.
        for (int i = 0; i < pages; i++) t.ButtonBox("Page" + i, 270, 480, 360, 280, content);
        var c = view.gameObject.AddComponent<SnapCarousel>();
        c.content = content.transform;
        // Without this frame the pages would not yet be arranged when a test starts to drag.
        t.Step();
        return c;
    }

    /// <summary>
    /// A page is 400 wide, so -30 is 7.5 percent of it and -80 is 20 percent. -500 is 1.25 pages
    /// and rounds to 1, and -1000 is 2.5 pages, held at index 2 as the last of three.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0)]    // under the swipe share: back to the same page
    [InlineData(-80f, 1)]    // a short swipe left turns one page
    [InlineData(-500f, 1)]   // a long one may turn one page more than a page's worth: rounded
    [InlineData(-1000f, 2)]  // and stops at the last
    [InlineData(80f, 0)]     // nothing before the first
    public void ADragSnapsToAPage(float dx, int expected)
    {
        using var t = new TestScene();
        var c = Carousel(t, 3);
        var changes = new List<int>();
        c.OnPageChanged.AddListener(changes.Add);
        t.Input.Drag(new(270, 480), new(270 + dx, 480));
        t.Step(10);
        Assert.Equal(expected, c.currentPage);
        Assert.Equal(-expected * 400f, c.content!.anchoredPosition.X, 2);
        // The event fires once with the page finally reached, also when a page is skipped on the
        // way, and stays silent when the carousel returns to where it was.
        Assert.Equal(expected == 0 ? [] : new[] { expected }, changes);
    }

    [Fact]
    public void GoToPageEasesThereAndPagesAreLaidOutSideBySide()
    {
        using var t = new TestScene();
        var c = Carousel(t, 4);
        Assert.Equal(new Vector2(800, 0), c.content!.gameObject.GetChild(2).transform.anchoredPosition);
        c.GoToPage(2);
        // The page number changes at once, before a frame has run; only the content's position
        // takes time to follow.
        Assert.Equal(2, c.currentPage);
        t.Step();
        float mid = c.content.anchoredPosition.X;
        // The range leaves out both ends, so it fails if the content jumps straight to -800 or
        // hasn't moved at all.
        Assert.InRange(mid, -799f, -1f);
        t.Step(5);
        Assert.Equal(-800f, c.content.anchoredPosition.X, 2);
        Assert.Equal(new Vector2(270, 480), InputSystem.CenterOf(c.content.gameObject.GetChild(2)));
        // An index beyond the end is held at the last page, 3, and without animation the content
        // is at -3 x 400 = -1200 with no step in between.
        c.GoToPage(99, animate: false);
        Assert.Equal(3, c.currentPage);
        Assert.Equal(-1200f, c.content.anchoredPosition.X, 2);
    }

    [Fact]
    public void ATapOnAPageStillClicksItsButtonButADragDoesNot()
    {
        using var t = new TestScene();
        var c = Carousel(t, 2);
        var button = c.content!.gameObject.GetChild(0).GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.True(t.Input.Click(button.gameObject));
        t.Input.PointerDown(new(270, 480));
        Assert.True(button.isPressed);
        // A move of 40 is enough to turn the press into a drag. The button loses its pressed state
        // then, so the release at the end can't count as a click.
        t.Input.PointerMove(new(230, 480));
        Assert.False(button.isPressed); // the press became the carousel's drag
        t.Input.PointerMove(new(150, 480));
        t.Input.PointerUp(new(150, 480));
        t.Step(10);
        // The one click is the tap made before the drag, and the drag's 120, or 30 percent of a
        // page, turned the page.
        Assert.Equal(1, clicks);
        Assert.Equal(1, c.currentPage);
    }

    [Fact]
    public void DraggingPastTheFirstPageGivesWayAtHalfStrengthThenSpringsBack()
    {
        using var t = new TestScene();
        var c = Carousel(t, 2);
        t.Input.PointerDown(new(270, 480));
        t.Input.PointerMove(new(290, 480));
        t.Input.PointerMove(new(370, 480));
        // The finger is 100 from where it was pressed, and half of that is 50; the first 20 of
        // movement count as well.
        Assert.Equal(50f, c.content!.anchoredPosition.X, 2);
        t.Input.PointerUp(new(370, 480));
        t.Step(10);
        Assert.Equal(0f, c.content.anchoredPosition.X, 2);
    }
}

public class ToggleAndFieldTests
{
    /// <summary>
    /// Builds a toggle whose check mark is a child image. The mark is shown or hidden through its
    /// enabled flag, following isOn.
    /// </summary>
    private static Toggle MakeToggle(TestScene t, string name, float x, ToggleGroup? group = null)
    {
        var go = t.Box(name, x, 480, 60, 60);
        go.AddComponent<Image>();
        var check = t.ImageBox("Check", x, 480, 40, 40, go);
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.group = group;
        return toggle;
    }

    [Fact]
    public void AClickFlipsAToggleAndItsCheckMark()
    {
        using var t = new TestScene();
        var toggle = MakeToggle(t, "Sound", 100);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        // No frame has run yet, so the mark has to be hidden as soon as it is handed to a toggle
        // that is off.
        Assert.False(toggle.graphic!.enabled);
        t.Input.Click("Sound");
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        t.Input.Click("Sound");
        // This third change turns the toggle on without raising the event, so the list keeps just
        // the two clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void AGroupKeepsOneToggleOn()
    {
        using var t = new TestScene();
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var a = MakeToggle(t, "A", 100, group);
        var b = MakeToggle(t, "B", 200, group);
        a.isOn = true;
        // Turning B on has to switch A off through the group, as nothing here touches A again.
        t.Input.Click("B");
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // A lone toggle would flip off on this second click; in the group, clicking the active one
        // has no effect.
        t.Input.Click("B"); // the one on stays on
        Assert.True(b.isOn);
        Assert.Same(b, group.ActiveToggle());
    }

    /// <summary>
    /// Builds a field from a background image and two texts on top of it, one for the value and one
    /// for the hint. A limit of 0 means no limit, which the nine-character standard case relies on.
    /// </summary>
    private static InputField Field(TestScene t, ContentType type = ContentType.Standard, int limit = 0)
    {
        var go = t.Box("Field", 270, 480, 300, 60);
        go.AddComponent<Image>();
        var label = t.Box("Text", 270, 480, 280, 50, go).AddComponent<Text>();
        // The texts cover most of the field, so they are taken out of hit testing to let a press
        // reach the field under them.
        label.raycastTarget = false;
        var hint = t.Box("Placeholder", 270, 480, 280, 50, go).AddComponent<Text>();
        hint.text = "Enter code";
        hint.raycastTarget = false;
        var field = go.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = hint;
        field.contentType = type;
        field.characterLimit = limit;
        return field;
    }

    private static void Type(TestScene t, string s) { foreach (var c in s) t.Input.TextInput(c); }

    /// <summary>
    /// Characters that don't suit the type are dropped one by one while the rest is kept. For whole
    /// numbers a minus counts only at the front, so "-12a3-" loses the letter and the last sign.
    /// Alphanumeric drops the space and the underscore.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 0, "Hi there!", "Hi there!")]
    [InlineData(ContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(ContentType.Alphanumeric, 0, "ab c_9", "abc9")]
    [InlineData(ContentType.Pin, 0, "12x34", "1234")]
    public void TypedTextIsFilteredByTypeAndLimit(ContentType type, int limit, string typed, string expected)
    {
        using var t = new TestScene();
        var field = Field(t, type, limit);
        // The same text is typed before and after focusing. If the first round were stored instead
        // of ignored, the final text would hold it too.
        Type(t, typed);
        Assert.Equal("", field.text); // not focused yet
        t.Input.Click("Field");
        Assert.True(field.isFocused);
        Type(t, typed);
        Assert.Equal(expected, field.text);
    }

    [Fact]
    public void EditingKeysPasteSubmitAndFocus()
    {
        using var t = new TestScene();
        var field = Field(t);
        var ended = new List<string>();
        var submitted = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        field.onSubmit.AddListener(submitted.Add);
        t.Input.Click("Field");
        Assert.False(field.placeholder!.enabled);
        Type(t, "abc");
        t.Input.KeyDown(Key.Backspace);
        // The pasted line break is dropped in this single-line field, so "ab" becomes "abXY" and
        // the paste doesn't submit.
        Platform.Clipboard.SetText("XY\n");
        t.Input.KeyDown(Key.V, control: true);
        Assert.Equal("abXY", field.text);
        // Enter raises both events, once each, and gives up the focus. The label then shows the
        // bare text with no caret behind it.
        t.Input.KeyDown(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(["abXY"], submitted);
        Assert.Equal(["abXY"], ended);
        Assert.Equal("abXY", field.textComponent!.text);

        // Escape closes the keyboard first and is no back press.
        int back = 0;
        InputSystem.BackPressed += () => back++;
        t.Input.Click("Field");
        // The field takes the key while it has the focus, so BackPressed must stay silent;
        // otherwise closing the keyboard would also leave the screen.
        t.Input.KeyDown(Key.Escape);
        Assert.False(field.isFocused);
        Assert.Equal(0, back);

        // A press elsewhere takes the focus away.
        t.Input.Click("Field");
        // The field spans 120 to 420 across and 450 to 510 down, so (10, 10) lies well outside it.
        t.Input.PointerDown(new(10, 10));
        t.Input.PointerUp(new(10, 10));
        Assert.False(field.isFocused);
    }

    [Fact]
    public void PasswordsAreMaskedAndTheCaretBlinksWhileFocused()
    {
        using var t = new TestScene();
        var field = Field(t, ContentType.Password);
        t.Input.Click("Field");
        Type(t, "pw1");
        t.Step(1, 0.1);
        // The caret is a "|" appended to the label's text, so it is part of what is compared here.
        // After 0.1 s it is visible; after 0.6 s in all it is in the off part of its blink.
        Assert.Equal("***|", field.textComponent!.text);
        t.Step(5, 0.1);
        Assert.Equal("***", field.textComponent.text);
    }
}

public class ScrollAndLayoutTests
{
    /// <summary>
    /// Builds a masked 300 x 400 view with a column of rows, 90 tall and 10 apart. The content
    /// starts with no height and gets it from the layout's fitContent, and the scroll range follows
    /// from that.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content) List(TestScene t, int rows)
    {
        var view = t.ImageBox("List", 270, 480, 300, 400);
        view.gameObject.AddComponent<Mask>();
        var content = new GameObject("Content", view.gameObject);
        content.transform.Place(new(0.5f, 1f), new(300, 0));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10;
        layout.fitContent = true;
        layout.expandChildrenAcross = true;
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject("Row" + i, content);
            // The width of 10 is deliberately unlike the view's; expandChildrenAcross has to
            // stretch the rows to 300.
            row.transform.sizeDelta = new Vector2(10, 90);
            row.AddComponent<Image>();
        }
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        t.Step();
        return (scroll, content.transform);
    }

    [Fact]
    public void AVerticalLayoutStacksRowsFromTheTopAndFitsTheContent()
    {
        using var t = new TestScene();
        var (_, content) = List(t, 5);
        Assert.Equal(5 * 90 + 4 * 10, content.sizeDelta.Y);
        var first = content.gameObject.GetChild(0);
        var second = content.gameObject.GetChild(1);
        // The view's top edge is at 480 - 200 = 280. The first row's centre is half a row below
        // it, and the second follows 90 + 10 further down.
        Assert.Equal(new Vector2(270, 280 + 45), InputSystem.CenterOf(first));
        Assert.Equal(new Vector2(270, 280 + 145), InputSystem.CenterOf(second));
        Assert.Equal(300, first.transform.rect.width);
    }

    [Fact]
    public void AHorizontalLayoutCentresItsChildren()
    {
        using var t = new TestScene();
        var bar = t.Box("Bar", 270, 480, 300, 100);
        var layout = bar.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = 20;
        for (int i = 0; i < 3; i++) new GameObject("Item" + i, bar).transform.sizeDelta = new Vector2(40, 40);
        // Arrange is called directly, so the positions can be read without running a frame.
        layout.Arrange();
        // Three items of 40 and two gaps of 20 make 160. Centred on 270 the block starts at 190,
        // which puts the first centre at 210 and the others 60 apart.
        Assert.Equal([210f, 270f, 330f], bar.children.Select(c => InputSystem.CenterOf(c).X));
        Assert.All(bar.children, c => Assert.Equal(480f, InputSystem.CenterOf(c).Y));
    }

    [Fact]
    public void DraggingScrollsWithinRangeAndWheelStepsToo()
    {
        using var t = new TestScene();
        var (scroll, content) = List(t, 10); // 990 tall in a 400 view: 590 of range
        Assert.Equal(590f, scroll.scrollRange.Y);
        t.Input.Drag(new(270, 600), new(270, 400), steps: 10);
        // The finger moves up by 200 and the content follows one to one. A larger
        // anchoredPosition.Y means scrolled further down, from 0 at the top to 590 at the end.
        Assert.Equal(200f, content.anchoredPosition.Y, 2);
        scroll.StopMovement();
        t.Input.Wheel(new(270, 480), -1f);
        // One wheel step towards the user moves the content by 40, from 200 to 240.
        Assert.Equal(240f, content.anchoredPosition.Y, 2);
        scroll.verticalScroll = 1f;
        Assert.Equal(590f, content.anchoredPosition.Y, 2);
        t.Input.Wheel(new(270, 480), -5f);
        // Already at the end, five more steps change nothing: the wheel stops at the range's edge
        // and doesn't pull past it as a drag can.
        Assert.Equal(590f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void PulledPastTheTopItSpringsBack()
    {
        using var t = new TestScene();
        var (_, content) = List(t, 10);
        t.Input.Drag(new(270, 400), new(270, 600), steps: 10);
        // The position is read before a frame runs, since the spring would otherwise have begun to
        // pull it back.
        Assert.Equal(-100f, content.anchoredPosition.Y, 2); // half of the finger's 200
        t.Step(20);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void AFlingGlidesOnAndSlowsDown()
    {
        using var t = new TestScene();
        var (scroll, content) = List(t, 10);
        t.Input.PointerDown(new(270, 650));
        // Six moves of 20, with a frame of 1/60 s after each, amount to about 1200 per second. The
        // frames between the moves matter, because speed needs time to pass.
        for (int i = 1; i <= 6; i++)
        {
            t.Input.PointerMove(new(270, 650 - 20 * i));
            t.Step(1, 1 / 60.0);
        }
        t.Input.PointerUp(new(270, 530));
        float released = content.anchoredPosition.Y;
        t.Step(3, 1 / 60.0);
        Assert.True(content.anchoredPosition.Y > released);
        t.Step(300, 1 / 60.0);
        // The velocity has to reach exactly zero within 5 s and not just shrink towards it, and
        // the glide must neither fall back behind the release point nor leave the range.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, released, 590f);
    }
}
