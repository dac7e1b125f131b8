/*
 * Shows the message popups and the reminder banner on a plain gradient canvas and checks them by
 * counting coloured pixels in fixed rectangles. The two popups are made inside an
 * inactive-until-needed holder, filled in and then revealed by activating it, while the banner
 * sits on the canvas and runs on its own timer. The data path is process-wide, so the scene points
 * it at a temporary folder and puts the old path back when disposed.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>An in-app message's picture popup, the rating card and a reminder's banner, drawn by the real renderer.</summary>
public class MessagesRenderTests
{
    private sealed class MessageScene : ScreenRig
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this keeps the path as it was
        /// before the scene replaced it.
        /// </summary>
        private readonly string _dataPath = Platform.DataPath;

        public MessageScene()
        {
            // A new GUID for each scene keeps two runs from sharing files.
            Platform.DataPath = Path.Combine(Path.GetTempPath(), "glorantis-render-" + Guid.NewGuid().ToString("N"));
            Canvas = new GameObject("Canvas");
            Canvas.transform.Stretch();
            Ui.Gradient(Canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Holder = MessagesPopups.BuildHolder(Canvas);
        }

        public GameObject Canvas { get; }
        public GameObject Holder { get; }

        public override void Dispose()
        {
            base.Dispose();
            GameStatics.ResetAll();
            // The folder is deleted while DataPath still names the temporary one; restoring the
            // path first would delete the real data. It may never have been created, hence the
            // check.
            if (Directory.Exists(Platform.DataPath)) Directory.Delete(Platform.DataPath, true);
            Platform.DataPath = _dataPath;
        }
    }

    [Fact]
    public void AMessagePictureFillsThePopupWithItsCloseControlOnTop()
    {
        using var s = new MessageScene();
        // The picture is decoded from real PNG bytes, so a missing or unreadable image stops the
        // test before anything is drawn.
        var png = MessageImages.Png("gems.png")!;
        var picture = Sprite.FromTexture("gems", Texture.FromPng(png)!);
        var popup = MessagesPopups.FullScreenImage.Make(s.Holder);
        popup.SetButton_InstantReward(_ => { }, "first-ladder-gems", picture, null);
        s.Holder.SetActive(true);
        s.Run(0.2f);
        var shot = s.Shot("message-popup");

        // The picture's gold headline low on the card, its bright emblem in the middle, the close cross at the corner.
        Assert.True(Pixels.Count(shot, 120, 600, 300, 60, Pixels.IsGold) > 800, "the headline is missing");
        Assert.True(Pixels.Count(shot, 200, 300, 140, 140, p => p.b > 180 && p.g > 120) > 2000, "the gem is missing");
        Assert.True(Pixels.Count(shot, 440, 170, 70, 70, Pixels.IsGold) > 150, "the close control is missing");
        // Behind the popup the backdrop dims the screen.
        Assert.True(ScreenShots.Brightness(shot, 0, 0, 40, 960) < 40, "the backdrop is missing");
    }

    [Fact]
    public void TheRatingCardShowsItsStarsTitleAndButton()
    {
        using var s = new MessageScene();
        var popup = MessagesPopups.Rating.Make(s.Holder);
        popup.SetRateUsCallbacks(() => { }, null);
        s.Holder.SetActive(true);
        s.Run(0.2f);
        var shot = s.Shot("message-rating");
        // The stars and the button are counted in separate rectangles, so one cannot make up for
        // the other.
        Assert.True(Pixels.Count(shot, 90, 290, 360, 80, Pixels.IsGold) > 3000, "the stars are missing");
        Assert.True(Pixels.Count(shot, 130, 610, 280, 64, Pixels.IsGold) > 8000, "the rate button is missing");
    }

    [Fact]
    public void AReminderBannerSlidesInUnderTheTopWithItsTextsAndGoesAfterItsTime()
    {
        using var s = new MessageScene();
        var banner = MessagesFeature.BuildBanner(s.Canvas);
        s.Run(0.1f);
        banner.Show(new StoredNotification { title = "Your daily gift is ready", body = "Come back and claim today's gift to keep your streak.", color = "#7AD1FF" });
        s.Run(0.6f);
        var shown = s.Shot("notification-banner");
        Assert.True(Pixels.Count(shown, 130, 30, 300, 40, Pixels.IsGold) > 300, "the gold title is missing");
        Assert.True(Pixels.Count(shown, 40, 40, 90, 80, Pixels.IsGold) > 300, "the bell is missing");
        // The notification's colour #7AD1FF is (122, 209, 255), which passes blue above 200 and
        // red below 160. A banner that ignored the given colour would be caught here.
        Assert.True(Pixels.Count(shown, 30, 40, 20, 80, p => p.b > 200 && p.r < 160) > 60, "the accent is missing");

        // 0.6 seconds have already passed since Show, so the picture is taken 1.1 seconds after
        // the display time, with room for the slide out.
        s.Run(NotificationBanner.ShowSeconds + 0.5f);
        var gone = s.Shot("notification-banner-gone");
        Assert.True(Pixels.Count(gone, 20, 0, 500, 160, Pixels.IsGold) < 20, "the banner is still up");
    }
}
