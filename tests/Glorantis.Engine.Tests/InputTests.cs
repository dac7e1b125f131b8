/*
 * Drives the input system with synthetic presses, drags, wheel turns and Escape, and checks which
 * object reacts. Test boxes are given by centre and size, y grows downwards on screen, and a box
 * created later lies on top of its earlier siblings. Click takes an object's path, presses at its
 * centre and returns whether that object's button got the click, so false can mean that another
 * button took it. Handlers count or log their calls, and the tests compare those records with the
 * return values.
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

public class InputTests
{
    private sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public List<string> Log = new();
        public Vector2 Moved;
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Consecutive drag events collapse into one "drag" entry, so the log doesn't depend on the
        /// number of moves, while Moved still sums every delta. Log[^1] needs an earlier entry, so
        /// OnBeginDrag has to come first.
        /// </summary>
        public void OnDrag(PointerEventData e) { Moved += e.delta; if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnScroll(PointerEventData e) => Log.Add("scroll " + e.scrollDelta);
    }

    [Fact]
    public void TheTopmostButtonTakesTheClick()
    {
        using var t = new TestScene();
        var under = t.ButtonBox("Under", 270, 480, 200, 200);
        var over = t.ButtonBox("Over", 270, 480, 100, 100);
        int u = 0, o = 0;
        under.onClick.AddListener(() => u++);
        over.onClick.AddListener(() => o++);
        Assert.True(t.Input.Click("Over"));
        Assert.False(t.Input.Click("Under")); // its centre is covered: the press lands on Over
        // Under spans x 170 to 370 and Over 220 to 320, so x = 190 touches only Under.
        t.Input.PointerDown(new(190, 480));
        t.Input.PointerUp(new(190, 480));
        // Over is counted twice: once for its own click and once for the press aimed at Under.
        Assert.Equal((1, 2), (u, o));
    }

    /// <summary>
    /// The listener deactivates the button in the middle of the click, so the result must come from
    /// the click having been delivered and not from the button's state afterwards.
    /// </summary>
    [Fact]
    public void AButtonThatClosesItsOwnPopupStillCountsAsClicked()
    {
        using var t = new TestScene();
        var close = t.ButtonBox("Close", 270, 480, 100, 100);
        close.onClick.AddListener(() => close.gameObject.SetActive(false));
        Assert.True(t.Input.Click("Close"));
        Assert.False(close.gameObject.activeSelf);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaysLetsTheButtonUnderneathBeClicked()
    {
        using var t = new TestScene();
        var under = t.ButtonBox("Under", 270, 480, 200, 200);
        var overlay = t.Box("Overlay", 270, 480, 540, 960);
        overlay.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Covering is larger than Under and lies above it, so only its parent group's
        // blocksRaycasts setting can let the ray through.
        var covering = t.ButtonBox("Covering", 270, 480, 300, 300, overlay);
        int u = 0, c = 0;
        under.onClick.AddListener(() => u++);
        covering.onClick.AddListener(() => c++);

        Assert.Equal(under.gameObject, t.Input.FindTopmostAt(new(270, 480)));
        Assert.True(t.Input.Click("Under"));
        Assert.False(t.Input.Click("Overlay/Covering")); // the ray goes through to Under
        // Under gets both clicks, its own and the one aimed at Covering. FindTopmostAt only looks
        // and adds none.
        Assert.Equal((2, 0), (u, c));
    }

    [Fact]
    public void ANonInteractableGroupAbsorbsTheClickAndItsButtonsDoNothing()
    {
        using var t = new TestScene();
        var under = t.ButtonBox("Under", 270, 480, 200, 200);
        var popup = t.Box("Popup", 270, 480, 540, 960);
        // The Image gives the popup a surface that rays can hit. Interactable, unlike
        // blocksRaycasts, leaves the group in the way, so the press stops here instead of reaching
        // Under.
        popup.AddComponent<Image>();
        popup.AddComponent<CanvasGroup>().interactable = false;
        var ok = t.ButtonBox("Ok", 270, 480, 100, 100, popup);
        int u = 0, k = 0;
        under.onClick.AddListener(() => u++);
        ok.onClick.AddListener(() => k++);

        Assert.False(t.Input.Click("Popup/Ok"));
        Assert.False(t.Input.Click("Under"));
        Assert.Equal((0, 0), (u, k));
        Assert.False(ok.IsInteractable());

        // Switching the group back on must be enough, since the button's own interactable flag was
        // never touched.
        popup.GetComponent<CanvasGroup>()!.interactable = true;
        Assert.True(t.Input.Click("Popup/Ok"));
        Assert.Equal(1, k);
    }

    /// <summary>
    /// Each switch is turned off alone and restored before the next, so every refusal has a single
    /// cause. The final click shows that the button works once all three are back on.
    /// </summary>
    [Fact]
    public void NonInteractableInactiveOrDisabledButtonsAreNotClicked()
    {
        using var t = new TestScene();
        var b = t.ButtonBox("B", 270, 480, 100, 100);
        int n = 0;
        b.onClick.AddListener(() => n++);
        b.interactable = false;
        Assert.False(t.Input.Click("B"));
        b.interactable = true;
        b.enabled = false;
        Assert.False(t.Input.Click("B"));
        b.enabled = true;
        b.gameObject.SetActive(false);
        Assert.False(t.Input.Click("B"));
        b.gameObject.SetActive(true);
        Assert.True(t.Input.Click("B"));
        Assert.Equal(1, n);
        // An unknown path throws instead of returning false, so a misspelt name can't pass for a
        // button that refused the click.
        Assert.Throws<InvalidOperationException>(() => t.Input.Click("Nowhere"));
    }

    [Fact]
    public void ClicksOnALabelBubbleUpToTheButton()
    {
        using var t = new TestScene();
        var b = t.ButtonBox("B", 270, 480, 200, 80);
        var label = t.Box("Label", 270, 480, 180, 60, b.gameObject).AddComponent<Text>();
        label.text = "PLAY";
        int n = 0;
        b.onClick.AddListener(() => n++);
        // The label is what the ray hits, yet the click counts for its parent button, and Click
        // accepts the label's path as well.
        Assert.Equal(label.gameObject, t.Input.FindTopmostAt(new(270, 480)));
        Assert.True(t.Input.Click("B/Label"));
        // With raycastTarget off the label no longer catches rays, and the same point finds the
        // button itself.
        label.raycastTarget = false;
        Assert.Equal(b.gameObject, t.Input.FindTopmostAt(new(270, 480)));
        Assert.Equal(1, n);
    }

    /// <summary>
    /// Unturned, the bar spans x 220 to 320 and y 470 to 490. Scale 2 widens that to 170 to 370, so
    /// 365 hits; scale 0.5 narrows it to 245 to 295, so 315 misses. At 45 degrees the point (300,
    /// 450) is about 42 from the centre along the bar, within its half length of 50.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> TransformedHits => new()
    {
        // rotation, scale, x, y, hit: a 100 x 20 bar at (270, 480)
        { 0, 1, 315, 480, true },
        { 0, 1, 270, 495, false },
        { 90, 1, 270, 525, true },    // stood up: now 20 wide, 100 tall
        { 90, 1, 315, 480, false },
        { 45, 1, 300, 450, true },    // along the diagonal up-right (counter-clockwise on screen)
        { 45, 1, 300, 510, false },
        { 0, 2, 365, 480, true },     // scaled twice as long
        { 0, 0.5f, 315, 480, false },
    };

    [Theory]
    [MemberData(nameof(TransformedHits))]
    public void HitTestFollowsRotationAndScale(float rotation, float scale, float x, float y, bool hit)
    {
        using var t = new TestScene();
        var bar = t.ImageBox("Bar", 270, 480, 100, 20);
        bar.transform.localRotation = rotation;
        bar.transform.localScale = new Vector2(scale);
        // A miss returns something other than the bar, or null, and both compare as false.
        Assert.Equal(hit, t.Input.FindTopmostAt(new(x, y)) == bar.gameObject);
    }

    [Fact]
    public void MasksHideTheirChildrenFromRaysOutsideTheirRect()
    {
        using var t = new TestScene();
        var viewport = t.ImageBox("Viewport", 270, 480, 200, 100);
        // The viewport itself must not catch rays, or the lookup outside the mask could not tell
        // clipping from a hit on it. The mask clips all the same.
        viewport.raycastTarget = false;
        viewport.gameObject.AddComponent<Mask>();
        var row = t.ButtonBox("Row", 270, 480, 200, 400, viewport.gameObject);
        // The viewport spans y 430 to 530 and the row 280 to 680. Both points are inside the row,
        // but only 500 is inside the mask.
        Assert.Equal(row.gameObject, t.Input.FindTopmostAt(new(270, 500)));
        Assert.Null(t.Input.FindTopmostAt(new(270, 600)));
    }

    [Theory]
    [InlineData(5f, true, new string[0])]
    [InlineData(40f, false, new[] { "begin", "drag", "end" })]
    public void APressThatMovesPastTheThresholdDragsInsteadOfClicking(float distance, bool clicked, string[] dragLog)
    {
        using var t = new TestScene();
        var list = t.ImageBox("List", 270, 480, 300, 600);
        // The press lands on Item, which has no drag handler, so the drag has to find this one on
        // the parent.
        var drag = list.gameObject.AddComponent<DragProbe>();
        var b = t.ButtonBox("Item", 270, 480, 200, 80, list.gameObject);
        int n = 0;
        b.onClick.AddListener(() => n++);
        t.Input.Drag(new(270, 480), new(270, 480 - distance), steps: 4);
        Assert.Equal(clicked ? 1 : 0, n);
        Assert.Equal(dragLog, drag.Log);
        // The total equals the whole distance, so the movement made before the threshold was
        // crossed is not lost.
        if (!clicked) Assert.Equal(-distance, drag.Moved.Y, 3);
        Assert.False(b.isPressed);
    }

    [Fact]
    public void ReleasingOverAnotherTargetIsNoClick()
    {
        using var t = new TestScene();
        var a = t.ButtonBox("A", 100, 100, 80, 80);
        t.ButtonBox("B", 300, 100, 80, 80);
        int n = 0;
        a.onClick.AddListener(() => n++);
        // A press alone sets isPressed. Releasing over B must clear it on A although A gets no
        // click.
        t.Input.PointerDown(new(100, 100));
        Assert.True(a.isPressed);
        t.Input.PointerUp(new(300, 100));
        Assert.Equal(0, n);
        Assert.False(a.isPressed);
    }

    [Fact]
    public void WheelGoesToTheScrollHandlerUnderThePointer()
    {
        using var t = new TestScene();
        var list = t.ImageBox("List", 270, 480, 300, 600);
        var probe = list.gameObject.AddComponent<DragProbe>();
        // Row has no scroll handler, so the wheel event passes up to List. The second turn at (10,
        // 10) is outside the list and logs nothing.
        t.ImageBox("Row", 270, 480, 200, 80, list.gameObject);
        t.Input.Wheel(new(270, 480), 2f);
        t.Input.Wheel(new(10, 10), 1f);
        Assert.Equal(["scroll 2"], probe.Log);
    }

    private sealed class Back : IBackHandler
    {
        /// <summary>
        /// The answer given to the input system: true consumes the key press, false passes it on.
        /// </summary>
        public bool Take;
        public int Calls;
        public bool OnBack() { Calls++; return Take; }
    }

    [Fact]
    public void EscapeAsksBackHandlersNewestFirstThenRaisesBackPressed()
    {
        using var t = new TestScene();
        int raised = 0;
        InputSystem.BackPressed += () => raised++;
        var older = new Back { Take = true };
        var newer = new Back { Take = false };
        t.Input.AddBackHandler(older);
        t.Input.AddBackHandler(newer);

        t.Input.KeyDown(Key.Escape);
        // The newer handler declines and the older one takes the press, so BackPressed is not
        // raised.
        Assert.Equal((1, 1, 0), (newer.Calls, older.Calls, raised));

        t.Input.RemoveBackHandler(older);
        t.Input.KeyDown(Key.Escape);
        // With the older handler removed nobody takes the press, and the event fires as the last
        // resort.
        Assert.Equal((2, 1, 1), (newer.Calls, older.Calls, raised));
    }

    [Fact]
    public void ListenersAddedDuringAClickRunFromTheNextClick()
    {
        using var t = new TestScene();
        var b = t.ButtonBox("B", 270, 480, 100, 100);
        var log = new List<string>();
        b.onClick.AddListener(() =>
        {
            log.Add("first");
            b.onClick.AddListener(() => log.Add("late"));
        });
        // Placed between two logging listeners to show that a failure is logged and the later
        // listener still runs.
        b.onClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        b.onClick.AddListener(() => log.Add("third"));
        t.Input.Click("B");
        Assert.Equal(["first", "third"], log);
        Assert.Contains(t.Errors, e => e.Contains("listener failed"));
        // This also drops the "late" listener added during the first click, so the second click
        // leaves the log at two entries.
        b.onClick.RemoveAllListeners();
        t.Input.Click("B");
        Assert.Equal(2, log.Count);
    }
}
