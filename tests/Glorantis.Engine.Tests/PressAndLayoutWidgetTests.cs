/*
 * Checks small widgets in two ways. The sizing and timing rules (canvas resolution, collider
 * points, grid cells, growth curve) are called directly with numbers and need no scene. The press
 * widgets are placed in a TestScene, which sends them pointer and focus events; the tests then
 * read how far a transform has moved or scaled. Where a change takes time, the test steps the
 * manual clock before reading.
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

/// <summary>The small press, layout and idle widgets the screens place on their objects.</summary>
public class PressAndLayoutWidgetTests
{
    [Theory]
    [InlineData(1080, 1920, 975, 600)]   // 0.5625: a phone like the reference
    [InlineData(1080, 2340, null, null)] // 0.46: keeps the scene's
    [InlineData(1536, 2048, 1350, 600)]  // 0.75: tablet
    [InlineData(1200, 1920, 1100, 600)]  // 0.625: tall tablet
    [InlineData(1080, 2160, 850, 600)]   // 0.5: tall phone
    public void TheCanvasResolutionFollowsTheScreensShape(int width, int height, int? x, int? y)
    {
        // The cast keeps this from being an integer division, which would give 0 for every
        // portrait size; 1536 by 2048 gives 0.75.
        var chosen = new SetCanvasForTablet().Choose(width / (float)height);
        Assert.Equal(x is null ? null : new Vector2(x.Value, y!.Value), chosen);
    }

    [Theory]
    [InlineData(0.5f, 15f)]
    [InlineData(0.49f, 18f)]
    [InlineData(0.46f, 25f)]
    [InlineData(0.56f, 0f)]
    public void TheColliderWidensOnTallScreens(float ratio, float widening) => Assert.Equal(widening, GenerateCollider.Widening(ratio));

    [Fact]
    public void TheColliderIsACircleOfItsEdges()
    {
        // Four points lie a quarter turn apart, from (10, 0) to (0, 10). The second is compared to
        // four decimals because the cosine of a quarter turn is not exactly 0 in floats.
        var points = GenerateCollider.Points(4, 10f);
        Assert.Equal(4, points.Length);
        Assert.Equal(new Vector2(10, 0), points[0]);
        Assert.Equal(0f, points[1].X, 4);
        Assert.Equal(10f, points[1].Y, 4);
    }

    [Theory]
    [InlineData(7, false, 0, true, 3, AspectRatioType.None, 1f, 100f, 100f)]             // 3 columns, rows = ceil(7/3)
    [InlineData(0, false, 0, true, 4, AspectRatioType.None, 1f, 75f, 150f)]              // no children: the maximum count (8) is laid out
    [InlineData(6, true, 2, false, 0, AspectRatioType.None, 1f, 100f, 150f)]             // 2 fixed rows, columns = 3
    [InlineData(7, false, 0, true, 3, AspectRatioType.WidthControlsHeight, 0.5f, 100f, 50f)]
    [InlineData(6, true, 2, false, 0, AspectRatioType.HeightControlsWidth, 0.5f, 75f, 150f)]
    [InlineData(6, true, 2, false, 0, AspectRatioType.FitInBounds, 0.5f, 100f, 50f)]     // narrower than high: height from width
    [InlineData(4, false, 0, true, 1, AspectRatioType.FitInBounds, 0.5f, 37.5f, 75f)]   // wider than high: width from height
    public void GridCellsFillTheFrame(int children, bool fixedRows, int rows, bool fixedColumns, int columns, AspectRatioType type, float ratio,
        float width, float height)
    {
        // The frame is 300 by 300, so a cell starts as 300 / columns by 300 / rows. The ratio then
        // multiplies whichever side leads: four children in one column start at 300 by 75, and
        // FitInBounds at 0.5 makes that 37.5 by 75.
        var sizer = new Grid_SetCellSize
        {
            _fixedRows = fixedRows, _rows = rows, _fixedColumns = fixedColumns, _columns = columns, _maxChildCount = 8,
            _aspectRatioType = type, _elementAspectRatio = ratio,
        };
        var grid = new GridLayoutGroup();
        Assert.Equal(new Vector2(width, height), sizer.CellSize(children, 300, 300, grid));
        // CellSize also sets the grid's constraint as a side effect, so this check must follow the
        // call.
        Assert.Equal(fixedRows ? GridConstraint.Flexible : GridConstraint.FixedColumnCount, grid.constraint);
    }

    /// <summary>
    /// Both reads follow the pointer event with no step between, so the face has to move inside the
    /// event itself. A button that is not interactable must leave it at 0 throughout.
    /// </summary>
    [Theory]
    [InlineData(true, -4f, 0f)]
    [InlineData(false, 0f, 0f)]
    public void AClickButtonsFaceSinksWhilePressedAndOnlyWhenUsable(bool interactable, float whilePressed, float after)
    {
        using var t = new TestScene();
        var target = t.Box("Button", 270, 480, 200, 60);
        target.AddComponent<Image>();
        var face = t.Box("Face", 270, 480, 200, 60, target);
        var button = target.AddComponent<ClickButton>();
        button.moveAmount = 4f;
        button.interactable = interactable;
        float y = face.transform.anchoredPosition.Y;
        t.Step();
        t.Input.PointerDown(new Vector2(270, 480));
        Assert.Equal(whilePressed, face.transform.anchoredPosition.Y - y);
        t.Input.PointerUp(new Vector2(270, 480));
        Assert.Equal(after, face.transform.anchoredPosition.Y - y);
        Assert.False(button.moved);
    }

    /// <summary>
    /// No pointer release is sent: losing focus alone has to undo the press. Five steps of 0.1 s
    /// give each scale change half a second to finish.
    /// </summary>
    [Fact]
    public void ScalingOnPressReturnsWhenFocusIsLost()
    {
        using var t = new TestScene();
        var go = t.Box("Button", 270, 480, 200, 60);
        go.AddComponent<Image>();
        var scaled = t.Box("Picture", 270, 480, 100, 60);
        var button = go.AddComponent<ScaleObjectWhenClicked>();
        button.objectToScale = scaled.transform;
        t.Step();
        t.Input.PointerDown(new Vector2(270, 480));
        t.Step(5);
        Assert.Equal(0.92f, scaled.transform.localScale.X, 3);
        t.Scene.SetApplicationFocus(false);
        t.Step(5);
        Assert.Equal(1f, scaled.transform.localScale.X, 3);
    }

    /// <summary>
    /// The cycle lasts four seconds: up to 1.2 in the first, resting there in the second, down in
    /// the third, resting at 1 in the fourth. At 4.5 s it has wrapped to 0.5, halfway up again,
    /// hence 1.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1.1f)]
    [InlineData(1.5f, 1.2f)]
    [InlineData(2.5f, 1.1f)]
    [InlineData(3.5f, 1f)]
    [InlineData(4.5f, 1.1f)]
    public void GrowingTakesASecondEachWayWithASecondsRest(float t, float scale) => Assert.Equal(scale, animateGrow.ScaleAt(t), 3);
}
