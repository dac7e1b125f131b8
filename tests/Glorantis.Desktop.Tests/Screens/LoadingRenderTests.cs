using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The loading screen drawn by the real renderer: backdrop, title, bar and status text where they belong.</summary>
public class LoadingRenderTests
{
    [Fact]
    public void TheLoadingScreenShowsItsTitleBarAndText()
    {
        using (var rig = new ScreenRig())
        {
            var scene = rig.Scene;
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            LoadingBuilder.Build(canvas, out var bar, out var status);
            bar.fillAmount = 0.5f;
            status.text = "Finishing up..";
            var img = Offscreen.RenderToImage(scene, 540, 960);
            ScreenShots.Save(img, "loading");

            // Title: gold letters around 38% from the top.
            Assert.True(CountGold(img, 40, 330, 460, 80) > 2000, "the gold title is missing");
            // Bar: the left half filled with gold, the right half the dark track.
            var filled = img[150, 768];
            var empty = img[400, 768];
            Assert.True(filled.r > 180 && filled.g > 120 && filled.b < 120, $"bar fill pixel is {filled}");
            Assert.True(empty.r < 80 && empty.g < 80, $"bar track pixel is {empty}");
            // Status text below the bar: light pixels in its box, none far to the side.
            Assert.True(ScreenShots.Brightness(img, 190, 795, 160, 30) > ScreenShots.Brightness(img, 10, 795, 60, 30) + 10);
        }
    }

    private static int CountGold(Rendering.RgbaImage img, int x0, int y0, int w, int h) => Pixels.Count(img, x0, y0, w, h, Pixels.IsGold);
}
