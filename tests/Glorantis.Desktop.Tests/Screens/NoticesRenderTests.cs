/*
 * Checks two short-lived notices, the sats toast and the success popup, each in a small scene that
 * holds only a gradient and the notice. A test activates the notice's object, calls its show
 * method, takes a picture while it is up, runs past its time and takes another. The second picture
 * must hold almost no gold, which proves that the notice left by itself.
 */
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The sats toast drawn by the real renderer: under the header while it shows, gone after its time.</summary>
public class NoticesRenderTests
{
    private sealed class ToastScene : ScreenRig
    {
        public ToastScene()
        {
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Toast = NoticesBuilder.BuildSatsToast(canvas);
        }

        public ToastNotification Toast { get; }
    }

    [Fact]
    public void TheWonToastShowsItsGoldTitleUnderTheHeaderThenGoes()
    {
        using var s = new ToastScene();
        s.Run(0.1f);
        // The object is activated before ShowNotification, so the toast is live when its timing
        // starts.
        s.Toast.gameObject.SetActive(true);
        s.Toast.ShowNotification(WalletController.WonBitcoinToast);
        s.Run(0.6f);
        var shown = s.Shot("sats-toast");
        // The title right of the coin, the gold edge around the card.
        Assert.True(Pixels.Count(shown, 124, 138, 300, 34, Pixels.IsGold) > 300, "the gold title is missing");
        Assert.True(Pixels.Count(shown, 52, 160, 50, 30, Pixels.IsGold) > 100, "the sats coin is missing");

        // The second picture comes 2.6 seconds after the toast was shown, and the rectangle covers
        // the whole card, so a leftover edge would count too.
        s.Run(2f);
        var gone = s.Shot("sats-toast-gone");
        Assert.True(Pixels.Count(gone, 30, 120, 480, 110, Pixels.IsGold) < 20, "the toast is still up");
    }
}

/// <summary>The success notice drawn by the real renderer.</summary>
public class SuccessNoticeRenderTests
{
    private sealed class NoticeScene : ScreenRig
    {
        public NoticeScene()
        {
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            // The canvas stays inactive until the popup is fully built, so its parts come alive
            // together.
            canvas.SetActive(false);
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Popup = NoticesBuilder.BuildSuccessPopup(canvas);
            canvas.SetActive(true);
        }

        public SuccessPopup Popup { get; }
    }

    [Fact]
    public void TheNoticeShowsItsIconTitleAndTextThenFades()
    {
        using var s = new NoticeScene();
        s.Popup.gameObject.SetActive(true);
        // The second argument is the display time. The pictures fall 0.3 and 2.3 seconds after the
        // call, on either side of the 1.5 seconds, leaving 0.8 for the fade.
        s.Popup.Show(new SuccessData { Title = "Converted!", Description = "Your sats are now 500 diamonds.", Icon = GemArt.Diamond }, 1.5f);
        s.Run(0.3f);
        var shown = s.Shot("success-notice");
        Assert.True(Pixels.Count(shown, 150, 440, 240, 40, Pixels.IsGold) > 300, "the gold title is missing");
        // The description is not gold, so it is found by brightness: its band must outshine an
        // equally large one further down that holds no text.
        Assert.True(ScreenShots.Brightness(shown, 100, 510, 340, 30) > ScreenShots.Brightness(shown, 100, 700, 340, 30) + 15, "the text is missing");
        s.Run(2f);
        var gone = s.Shot("success-notice-gone");
        Assert.True(Pixels.Count(gone, 50, 200, 440, 400, Pixels.IsGold) < 20, "the notice is still up");
    }
}
