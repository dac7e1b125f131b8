/*
 * Builds small scenes with TestScene, renders them through SceneRenderer and checks what was
 * drawn: order, kind, colour, rect and transform. No test steps the clock, so the drawing follows
 * straight from the state set up and the pointer events sent. Recorded rects are in the object's
 * own drawing space, here centred on the object with y down, and the recorded transform leads from
 * there to the canvas. The allocation test uses a NullRenderer, since the recorder's growing lists
 * would themselves allocate.
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

public class RenderTests
{
    /// <summary>
    /// Each call makes a new recorder, so its lists hold a single render and index 0 is the first
    /// thing drawn. A test that compares pressed and released states must render again after the
    /// event.
    /// </summary>
    private static RecordingRenderer Render(TestScene t)
    {
        var r = new RecordingRenderer();
        SceneRenderer.Render(t.Scene, r);
        return r;
    }

    [Fact]
    public void DrawsInTreeOrderAndSkipsInactiveObjectsAndDisabledGraphics()
    {
        using var t = new TestScene();
        var back = t.ImageBox("Back", 270, 480, 540, 960);
        back.color = Color.red;
        var panel = t.Box("Panel", 270, 480, 200, 200);
        var first = t.ImageBox("First", 270, 480, 50, 50, panel);
        first.color = Color.green;
        var hidden = t.ImageBox("Hidden", 270, 480, 50, 50, panel);
        hidden.gameObject.SetActive(false);
        var off = t.ImageBox("Off", 270, 480, 50, 50, panel);
        off.enabled = false;
        var last = t.ImageBox("Last", 270, 480, 50, 50, panel);
        last.color = Color.blue;

        var r = Render(t);
        // Panel has no graphic and adds no call, so three remain. Siblings come in the order they
        // were made, which paints later ones on top.
        Assert.Equal([Color.red, Color.green, Color.blue], r.Calls.Select(c => c.Color));
        Assert.Equal(new Vector2(270, 480), RecordingRenderer.CanvasCenter(r.Calls[2]));
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeUnlessAGroupIgnoresItsParents()
    {
        using var t = new TestScene();
        var outer = t.Box("Outer", 270, 480, 300, 300);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = t.Box("Inner", 270, 480, 200, 200, outer);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = t.ImageBox("Image", 270, 480, 50, 50, inner);
        image.color = Color.white.WithAlpha(0.8f);
        var loose = t.Box("Loose", 270, 480, 50, 50, inner);
        var free = loose.AddComponent<CanvasGroup>();
        free.alpha = 0.9f;
        free.ignoreParentGroups = true;
        loose.AddComponent<Image>();

        var r = Render(t);
        // 0.8 from the image times 0.5 for each of the two groups gives 0.2. The loose image keeps
        // its own group's 0.9, where multiplying on would give 0.225.
        Assert.Equal(0.2f, r.Calls[0].Color.a, 4);
        Assert.Equal(0.9f, r.Calls[1].Color.a, 4);
    }

    [Fact]
    public void MaskClipsItsChildrenToItsRect()
    {
        using var t = new TestScene();
        var viewport = t.ImageBox("Viewport", 270, 480, 200, 100);
        var mask = viewport.gameObject.AddComponent<Mask>();
        // With the mask's graphic hidden, the viewport's own image makes no call, so the push
        // comes first; its rect still sets the clip.
        mask.showMaskGraphic = false;
        t.ImageBox("Content", 270, 480, 400, 400, viewport.gameObject);
        t.ImageBox("After", 100, 100, 10, 10);

        var r = Render(t);
        // The last rect is After, a sibling outside the viewport: the pop has to come before it,
        // or it would be clipped too.
        Assert.Equal(["push", "rect", "pop", "rect"], r.Calls.Select(c => c.Kind));
        Assert.Equal(new Rect(-100, -50, 200, 100), r.Clips[0]);
        Assert.Equal(0, r.ClipDepth);
    }

    [Fact]
    public void APressedButtonIsDrawnSmallerAboutItsPivotWithItsChildren()
    {
        using var t = new TestScene();
        var button = t.ButtonBox("Button", 200, 300, 100, 40);
        t.ImageBox("Label", 220, 300, 20, 20, button.gameObject);
        t.Input.PointerDown(new Vector2(200, 300));

        var r = Render(t);
        // A fixed local corner is put through the recorded transform, so this shows the scale in
        // the transform itself: 50 shrinks to 47.5 and the left edge moves from 150 to 152.5.
        var buttonCorner = Vector2.Transform(new Vector2(-50, -20), r.Calls[0].Transform);
        Assert.Equal(200 - 50 * 0.95f, buttonCorner.X, 3);
        Assert.Equal(300 - 20 * 0.95f, buttonCorner.Y, 3);
        // The label's centre lies 20 right of the button's pivot and ends at 219: the child is
        // drawn in towards the parent's pivot, not merely shrunk in place.
        Assert.Equal(200 + 20 * 0.95f, RecordingRenderer.CanvasCenter(r.Calls[1]).X, 3);

        t.Input.PointerUp(new Vector2(200, 300));
        r = Render(t);
        // Once released, the scale must be gone exactly, with no tolerance and no step in between:
        // 200 - 50 and 300 - 20.
        Assert.Equal(new Vector2(150, 280), Vector2.Transform(new Vector2(-50, -20), r.Calls[0].Transform));
    }

    [Fact]
    public void DarkenTransitionTintsTheTargetGraphicWhilePressed()
    {
        using var t = new TestScene();
        var button = t.ButtonBox("Button", 200, 300, 100, 40);
        button.transition = Transition.Darken;
        t.Input.PointerDown(new Vector2(200, 300));
        // The test sets no target graphic, so the button has to find the image on its own object.
        // Its red of 1 becomes 0.8 while pressed.
        Assert.Equal(0.8f, Render(t).Calls[0].Color.r, 4);
        t.Input.PointerUp(new Vector2(200, 300));
        Assert.Equal(1f, Render(t).Calls[0].Color.r, 4);
    }

    /// <summary>
    /// The full bar is (-50, -20, 100, 40) with y down. Origin 0 keeps the left or bottom end and
    /// origin 1 the right or top, so a quarter from the right starts at 50 - 25 = 25, and half from
    /// the bottom starts at y 0.
    /// </summary>
    public static TheoryData<FillMethod, int, float, string, Rect> LinearFills => new()
    {
        { FillMethod.Horizontal, 0, 0.25f, "rect", new Rect(-50, -20, 25, 40) },
        { FillMethod.Horizontal, 1, 0.25f, "rect", new Rect(25, -20, 25, 40) },
        { FillMethod.Vertical, 0, 0.5f, "rect", new Rect(-50, 0, 100, 20) },
        { FillMethod.Vertical, 1, 0.5f, "rect", new Rect(-50, -20, 100, 20) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void LinearFillsDrawThePartFromTheOrigin(FillMethod method, int origin, float amount, string kind, Rect expected)
    {
        using var t = new TestScene();
        var image = t.ImageBox("Bar", 270, 480, 100, 40);
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        // A linear fill must stay one call: the rect itself is cut down, with no clip pushed
        // around it.
        var call = Assert.Single(Render(t).Calls);
        Assert.Equal(kind, call.Kind);
        Assert.Equal(expected, call.Rect);
    }

    /// <summary>
    /// Angles run clockwise from the top, so 180 is the bottom, where origin 0 starts. A clockwise
    /// quarter ends at 270, the left; an anticlockwise one is given as 90 to 180, keeping the
    /// smaller angle first.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, true, 180f, 270f)]
    [InlineData(0.25f, 0, false, 90f, 180f)]
    [InlineData(0.5f, 2, true, 0f, 180f)]
    public void RadialFillOfARoundImageIsAPieFromTheOrigin(float amount, int origin, bool clockwise, float start, float end)
    {
        using var t = new TestScene();
        var image = t.ImageBox("Dial", 270, 480, 80, 80);
        // A radius of half the 80-unit side makes the image a full circle, so its fill can be a
        // ring segment instead of polygons.
        image.SetRounded(40);
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;
        var call = Assert.Single(Render(t).Calls);
        Assert.Equal("ring", call.Kind);
        // The recorder packs a ring's start and end angles into the rect's x and y.
        Assert.Equal((start, end), (call.Rect.x, call.Rect.y));
    }

    /// <summary>
    /// At whole quarters the share of the angle equals the share of the area, by the rectangle's
    /// symmetry. At other amounts the two generally differ on a 100 by 40 box, so a new case needs
    /// its own expected share.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)] // bottom round to the left: the lower-left quarter
    [InlineData(0.5f, 0.5f)]   // the left half
    [InlineData(0.75f, 0.75f)]
    public void RadialFillOfARectIsCutIntoConvexPiecesCoveringTheSweptPart(float amount, float share)
    {
        using var t = new TestScene();
        var image = t.ImageBox("Box", 270, 480, 100, 40);
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = amount;
        var r = Render(t);
        Assert.All(r.Calls, c => Assert.Equal("polygon", c.Kind));
        float area = 0;
        foreach (var poly in r.Polygons)
        {
            // Shoelace sum: the cross products of neighbouring corners add up to twice the signed
            // area, the index wrapping from the last corner to the first.
            float twice = 0;
            for (int i = 0; i < poly.Length; i++)
            {
                var a = poly[i]; var b = poly[(i + 1) % poly.Length]; var c = poly[(i + 2) % poly.Length];
                twice += a.X * b.Y - b.X * a.Y;
                // Convex and wound one way (clockwise on a y-down canvas).
                Assert.True((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) >= -1e-3f);
            }
            area += MathF.Abs(twice) / 2;
        }
        // Summing the pieces shows up a gap as too little area and an overlap as too much: three
        // quarters of 4000 must come to 3000.
        Assert.Equal(share * 100 * 40, area, 1);
    }

    [Fact]
    public void GradientDrawsOneBandPerPairOfStopsAndOutlineGoesOnTop()
    {
        using var t = new TestScene();
        var image = t.ImageBox("G", 270, 480, 100, 90);
        image.type = ImageType.Gradient;
        image.gradientColors = [Color.red, Color.green, Color.blue];
        image.outlineWidth = 2;
        var calls = Render(t).Calls;
        // Three stops make two bands of 90 / 2 = 45 units, the second starting at the middle, y 0.
        // The stroke comes last so that the bands do not cover it.
        Assert.Equal(["gradient", "gradient", "stroke"], calls.Select(c => c.Kind));
        Assert.Equal(new Rect(-50, 0, 100, 45), calls[1].Rect);
    }

    [Fact]
    public void SpriteWithPreservedAspectIsCentredInItsRect()
    {
        using var t = new TestScene();
        Rect painted = default;
        // The painter only stores the rect it is handed, which is how the test sees the size left
        // after the aspect is kept.
        var sprite = Sprite.Painted("coin", new Vector2(50, 100), (_, rect, _) => painted = rect);
        var image = t.ImageBox("S", 270, 480, 100, 100);
        image.sprite = sprite;
        image.preserveAspect = true;
        Render(t);
        // The test never sets the type, so giving the image a sprite has to be enough to change
        // it.
        Assert.Equal(ImageType.Sprite, image.type);
        // The 50 by 100 sprite already fills the height, so it stays 50 wide with 25 free on
        // either side.
        Assert.Equal(new Rect(-25, -50, 50, 100), painted);
    }

    [Fact]
    public void RenderingAnUnchangedSceneAllocatesNothing()
    {
        using var t = new TestScene();
        var panel = t.Box("Panel", 270, 480, 400, 400);
        panel.AddComponent<CanvasGroup>().alpha = 0.7f;
        panel.AddComponent<Mask>();
        panel.AddComponent<Image>().SetRounded(8);
        var text = t.Box("Label", 270, 480, 300, 200, panel).AddComponent<Text>();
        text.text = "Rich <b>bold</b> and <color=#FFCC00>gold</color> words that wrap over lines";
        var image = t.ImageBox("Fill", 270, 480, 100, 100, panel);
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.3f;
        var renderer = new NullRenderer();
        SceneRenderer.Render(t.Scene, renderer);
        // What is made once (a cache, an unoptimised build's first calls) lands in the first batch;
        // what each render makes grows tenfold in the second.
        long hundred = AllocatedBy(100), thousand = AllocatedBy(1000);
        // If each render made k bytes, the second figure would be 1000k against 100k plus the
        // one-time cost, so the check trips unless that cost reaches 900k.
        Assert.True(thousand <= hundred, $"rendering allocates per render: {hundred} B over 100 renders, {thousand} B over 1000");
        // 1101 renders have run by now, so this guards against passing merely because nothing was
        // drawn.
        Assert.True(renderer.Calls > 1100);

        // The counter covers this thread only, so work on other threads does not disturb the
        // figure.
        long AllocatedBy(int renders)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < renders; i++) SceneRenderer.Render(t.Scene, renderer);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
