using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;

namespace Glorantis.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1.0, 0, 0)]
    [InlineData(1080, 1920, 2.0, 0, 0)]
    [InlineData(450, 800, 0.8333333, 0, 0)]
    [InlineData(1000, 960, 1.0, 230, 0)]    // wide: bars left and right
    [InlineData(540, 1200, 1.0, 0, 120)]    // tall: bars above and below
    [InlineData(1280, 1024, 1.0666667, 352, 0)]
    [InlineData(541, 960, 1.0, 0, 0)]       // odd spare pixel: offset stays whole
    public void FitsCanvasCentred(int w, int h, double scale, float ox, float oy)
    {
        var v = Letterbox.Fit(w, h);
        Assert.Equal(scale, v.Scale, 5);
        Assert.Equal(ox, v.OffsetX);
        Assert.Equal(oy, v.OffsetY);
        // The canvas corners land inside the window, the far one on its edge on the fitted axis.
        var far = v.CanvasToWindow(new Vector2(540, 960));
        Assert.True(far.X <= w + 0.01f && far.Y <= h + 0.01f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 1200)]
    [InlineData(333, 777)]
    public void WindowToCanvasInvertsTheMapping(int w, int h)
    {
        var v = Letterbox.Fit(w, h);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(270, 480), new Vector2(540, 960), new Vector2(12.5f, 900) })
        {
            var back = v.WindowToCanvas(v.CanvasToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // A click in the left bar is left of the canvas.
        if (v.OffsetX > 0) Assert.True(v.WindowToCanvas(new Vector2(v.OffsetX / 2, h / 2f)).X < 0);
    }

    [Fact]
    public void ZeroSizedWindowStillMapsFinitely()
    {
        var v = Letterbox.Fit(0, 0);
        var p = v.WindowToCanvas(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    [Theory]
    [InlineData(1920, 1080, 540, 960)]
    [InlineData(1280, 1024, 450, 800)]
    [InlineData(1366, 768, 360, 640)]
    [InlineData(800, 600, 270, 480)]
    [InlineData(0, 0, 540, 960)]      // unknown monitor: the canvas size
    public void WindowFitsTheScreen(int mw, int mh, int w, int h)
        => Assert.Equal((w, h), DesktopHost.FitWindow(mw, mh));
}
