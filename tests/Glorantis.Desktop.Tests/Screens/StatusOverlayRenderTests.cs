/*
 * Checks that a status overlay fully covers a popup by comparing three pictures of one scene:
 * popup alone, overlay over popup, and overlay alone. If the overlay is opaque, the last two match
 * whether or not the popup is open beneath it.
 */
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>A status overlay drawn by the real renderer over the popups: nothing beneath it shows through.</summary>
public class StatusOverlayRenderTests
{
    private sealed class OverlayScene : ScreenRig
    {
        public OverlayScene()
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            // The checker stays asleep: the test shows its overlays by hand.
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Popups = PopupsBuilder.Build(canvas);
            // Added to the canvas after the popups; the test depends on the overlay being drawn
            // above them.
            Status = StatusOverlaysBuilder.Build(Ui.Node(canvas, "StatusOverlays"), systems);
        }

        public PopupsManager Popups { get; }
        public StatusChecker Status { get; }
    }

    [Fact]
    public void NoConnectionHidesTheOopsPopupLeftOpenBeneathIt()
    {
        using var s = new OverlayScene();
        s.Popups.errorPopup.SetActive(true);
        s.Run(0.5f);
        var oops = s.Shot("status-oops");
        s.Status.networkDown.SetActive(true);
        s.Run(0.2f);
        var over = s.Shot("status-no-connection-over-oops");
        s.Popups.errorPopup.SetActive(false);
        s.Run(0.2f);
        var alone = s.Shot("status-no-connection");

        // Guards the next check: had the popup never been drawn, the other two pictures would
        // match and prove nothing.
        Assert.True(Pixels.LargestDifference(oops, alone) > 60, "the popup was not drawn at all");
        // Up to two colour levels per channel are accepted as rendering noise.
        Assert.True(Pixels.LargestDifference(over, alone) <= 2, "the popup shows through: " + Pixels.Differences(over, alone, 2));
    }
}
