/*
 * Renders the rewarded advert's card and the no-video notice, and checks them by how many pixels
 * of a colour, or how much brightness, a region holds. AdvertScene sets up the controller and
 * overlay on a gradient; tests then advance it with Run and capture it with Shot.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The advert stand-in's house card drawn by the real renderer over the lobby's backdrop.</summary>
public class AdvertRenderTests
{
    private sealed class AdvertScene : ScreenRig
    {
        public AdvertScene()
        {
            // The store and the advert settings are static and outlive a scene, so they are made
            // fresh before the components that come after.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            AdvertSdkSettings.Reset();
            var systems = new GameObject("Systems");
            systems.AddComponent<LadderAssets>();
            Ads = systems.AddComponent<AdController>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Overlay = AdvertBuilder.Build(canvas);
        }

        public AdController Ads { get; }
        public AdvertOverlay Overlay { get; }

        public override void Dispose()
        {
            // The scene goes first, so its teardown still runs with the settings it used.
            base.Dispose();
            AdvertSdkSettings.Reset();
        }
    }

    /// <summary>
    /// Accepts orange only: (255, 140, 30) passes, while a yellow such as (255, 215, 0) has too
    /// much green.
    /// </summary>
    private static bool IsFlame((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 80 && p.g < 190 && p.b < 80;

    private static bool IsWhite((byte r, byte g, byte b, byte a) p) => p.r > 220 && p.g > 220 && p.b > 220;

    [Fact]
    public void TheRewardedHouseCardCountsDownThenOffersItsCloseButton()
    {
        using var s = new AdvertScene();
        s.Run(1f);
        Assert.True(s.Ads.IsARewardVideoLoaded());
        int paid = 0;
        s.Ads.ShowRewardedVideo(() => paid++, null);
        s.Run(2f);
        var running = s.Shot("advert");

        // The title in gold under the seat, the seat's flames in the middle, the gold countdown ring top right.
        Assert.True(Pixels.Count(running, 40, 580, 460, 60, Pixels.IsGold) > 1500, "the gold title is missing");
        Assert.True(Pixels.Count(running, 90, 220, 360, 360, IsFlame) > 3000, "the hot seat's flames are missing");
        Assert.True(Pixels.Count(running, 436, 48, 56, 56, Pixels.IsGold) > 200, "the countdown ring is missing");
        Assert.Equal(0, paid);

        // Brings the time since the advert was shown to 5.2 seconds, by which the countdown has
        // ended.
        s.Run(3.2f);
        var done = s.Shot("advert-done");
        Assert.Equal(0, paid); // paid when the card closes
        // The close button (a light ring on a dark disc) has replaced the countdown.
        Assert.True(Pixels.Count(done, 436, 48, 56, 56, Pixels.IsGold) < 40, "the countdown is still up");
        Assert.True(Pixels.Count(done, 436, 48, 56, 56, IsWhite) > 150, "the close button is missing");
    }

    [Fact]
    public void TheNoVideoNoticeSitsNearTheBottom()
    {
        using var s = new AdvertScene();
        AdvertToast.Show(AdvertToast.NoVideoText);
        s.Run(0.5f);
        var img = s.Shot("advert-toast");
        // Both samples cover the same rows, so the backdrop's vertical gradient cannot account for
        // the difference.
        double toast = ScreenShots.Brightness(img, 180, 765, 180, 26), beside = ScreenShots.Brightness(img, 20, 765, 60, 26);
        Assert.True(toast > beside + 20, $"the notice's text is missing ({toast} vs {beside})");
    }
}
