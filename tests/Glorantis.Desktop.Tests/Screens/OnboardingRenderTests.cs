using Glorantis.Desktop.Rendering;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The tutorial drawn over the lobby: an intro page, and a lobby popup with its raised element above the overlay.</summary>
public class OnboardingRenderTests
{
    [Fact]
    public void TheIntroPageCoversADimmedLobby()
    {
        using var s = new ShellScreensRig();
        var before = s.Shot("onboarding-none");
        s.Rules.rules.showOnBoarding = true;
        OnboardingController.show();
        s.Tutorial.triggerOnboarding();
        s.Run(1f);
        var img = s.Shot("onboarding-intro");

        // The header outside the card is dimmed, the card's gold title and green button are bright.
        double header = ScreenShots.Brightness(img, 20, 20, 200, 60), plain = ScreenShots.Brightness(before, 20, 20, 200, 60);
        Assert.True(header < plain * 0.4, $"the lobby is not dimmed ({header} vs {plain})");
        Assert.True(Pixels.Count(img, 60, 204, 420, 40, Pixels.IsGold) > 1500, "the page title is missing");
        Assert.True(Pixels.Count(img, 130, 640, 280, 76, p => p.g > 180 && p.r < 120) > 8000, "the next button is missing");
    }

    [Fact]
    public void ALobbyPopupRaisesItsElementAboveTheOverlay()
    {
        using var s = new ShellScreensRig();
        var before = s.Shot("onboarding-lobby-before");
        Halvo.PlayerPrefs.SetInt(OnboardingController.ProgressKey, OnboardingController.IntroDone);
        s.Rules.rules.showOnBoarding = true;
        OnboardingController.show();
        Halvo.PlayerPrefs.SetInt(OnboardingController.ProgressKey, OnboardingController.IntroDone);
        s.Tutorial.triggerOnboarding();
        s.Tutorial.continueFinalPart();
        s.Run(1f);
        var img = s.Shot("onboarding-lobby-diamonds");

        // The raised diamond balance keeps its brightness; the sats balance under it is dimmed.
        double diamonds = ScreenShots.Brightness(img, 330, 18, 120, 28), diamondsBefore = ScreenShots.Brightness(before, 330, 18, 120, 28);
        double sats = ScreenShots.Brightness(img, 330, 66, 120, 28), satsBefore = ScreenShots.Brightness(before, 330, 66, 120, 28);
        Assert.True(Math.Abs(diamonds - diamondsBefore) < 8, $"the raised element is dimmed ({diamonds} vs {diamondsBefore})");
        Assert.True(sats < satsBefore * 0.5, $"the rest of the header is not dimmed ({sats} vs {satsBefore})");
        Assert.True(Pixels.Count(img, 100, 215, 340, 44, Pixels.IsGold) > 600, "the popup's title is missing");
    }
}
