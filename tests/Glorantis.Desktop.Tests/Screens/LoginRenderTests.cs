using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The login page, the splash, the account-found popup and the provider's sheet as the real renderer draws them.</summary>
public class LoginRenderTests
{
    private sealed class LoginScene : ScreenRig
    {
        public LoginScene()
        {
            var systems = new GameObject("Systems");
            systems.SetActive(false); // the manager is not started: each test shows what it draws
            systems.AddComponent<PopupsManager>();
            Canvas = new GameObject("Canvas");
            Canvas.transform.Stretch();
            Manager = LoginBuilder.Build(Canvas, systems);
            Sheet = LoginBuilder.BuildProviderSheet(Canvas);
        }

        public GameObject Canvas { get; }
        public LoginManager Manager { get; }
        public SocialLoginSheet Sheet { get; }

    }

    private static bool IsGold((byte r, byte g, byte b, byte a) p) => Pixels.IsGold(p);
    private static bool IsProviderBlue((byte r, byte g, byte b, byte a) p) => p.b > 170 && p.r < 90 && p.g > 60 && p.g < 130;
    private static bool IsWhite((byte r, byte g, byte b, byte a) p) => p.r > 235 && p.g > 235 && p.b > 235;
    private static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 120 && p.b < 130;

    private static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what) => Pixels.Count(img, x0, y0, w, h, what);

    [Fact]
    public void TheLoginPageShowsTitleProviderButtonGuestOptionAndMessage()
    {
        using var s = new LoginScene();
        s.Manager._loginPage.Show(LoginManager.LoginFailedMessage);
        var img = s.Shot("login-page");

        Assert.True(Count(img, 20, 320, 500, 100, IsGold) > 2000, "the gold title is missing");
        Assert.True(Count(img, 100, 160, 340, 160, IsGold) > 1500, "the emblem is missing");
        // The provider's button: its blue, with a white caption and mark inside it.
        Assert.True(Count(img, 60, 592, 420, 75, IsProviderBlue) > 15000, "the provider button is missing");
        Assert.True(Count(img, 60, 592, 420, 75, IsWhite) > 600, "the provider button has no caption");
        // The guest option below it is a dark panel with a light caption.
        Assert.True(Count(img, 60, 694, 420, 62, IsWhite) > 300, "the guest caption is missing");
        Assert.True(ScreenShots.Brightness(img, 60, 700, 40, 50) < 70);
        Assert.True(Count(img, 40, 527, 460, 40, IsRed) > 200, "the failure message is missing");
    }

    [Fact]
    public void TheProviderSheetIsAWhiteCardOfTestAccountsOverTheDimmedPage()
    {
        using var s = new LoginScene();
        s.Manager._loginPage.Show("");
        var before = Offscreen.RenderToImage(s.Scene, 540, 960);
        s.Sheet.Open(_ => { });
        s.Run(0.5f);
        var img = s.Shot("provider-sheet");

        // The page above the card is dimmed, not hidden.
        double top = ScreenShots.Brightness(img, 20, 200, 500, 100), topBefore = ScreenShots.Brightness(before, 20, 200, 500, 100);
        Assert.InRange(top, 1, topBefore * 0.7);
        // The card fills the lower part in white, with the provider's name in its blue.
        Assert.True(IsWhite(img[270, 940]) && IsWhite(img[20, 400]), "the card is not white");
        Assert.True(Count(img, 80, 334, 220, 40, IsProviderBlue) > 400, "the provider's name is missing");
        // Three account rows of light grey, each with a coloured avatar.
        for (int i = 0; i < SocialLogin.TestUsers.Count; i++)
        {
            int y = 320 + 230 + i * 84 + 36;
            var row = img[450, y];
            Assert.True(row.r is > 225 and < 250 && row.b > 235, $"row {i} background is {row}");
            var avatar = img[50, y]; // left of the initials, inside the disc
            Assert.True(Math.Max(avatar.r, Math.Max(avatar.g, avatar.b)) - Math.Min(avatar.r, Math.Min(avatar.g, avatar.b)) > 80, $"row {i} avatar is {avatar}");
        }
    }

    [Fact]
    public void TheSplashAndTheAccountFoundPopupDrawOverThePage()
    {
        using var s = new LoginScene();
        s.Manager.initialAnimation.SetActive(true);
        s.Run(1.2f);
        var splash = s.Shot("login-splash");
        Assert.True(Count(splash, 20, 460, 500, 120, IsGold) > 2500, "the splash title is missing");
        Assert.True(Count(splash, 160, 220, 220, 210, IsGold) > 3000, "the splash emblem is missing");

        s.Run(2f);
        Assert.False(s.Manager.initialAnimation.activeSelf);
        s.Manager._loginPage.Show("");
        s.Manager.accountFoundPopup.SetActive(true);
        var popup = s.Shot("account-found");
        Assert.True(Count(popup, 60, 332, 420, 46, IsGold) > 400, "the popup title is missing");
        Assert.True(Count(popup, 80, 530, 380, 56, IsGold) > 12000, "the continue button is missing");
    }
}
