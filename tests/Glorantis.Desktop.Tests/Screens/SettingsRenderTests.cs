using Glorantis.Desktop.Rendering;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The settings screen as a player sees it: its switch rows, the legal links and the fine print.</summary>
public class SettingsRenderTests
{
    private static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 150 && p.r < 120 && p.b < 160;

    [Fact]
    public void TheSettingsScreenShowsItsSwitchesOnAndOffAndTheLinks()
    {
        using var s = new ShellScreensRig();
        Halvo.PlayerPrefs.SetBool(Halvo.PlayerPrefsManager.SoundEnabled, true);
        s.Settings.gameObject.SetActive(true);
        s.Run(0.5f);
        var img = s.Shot("settings");

        // Sound on: its switch is green at the row's right; vibration off: no green there.
        int sound = Pixels.Count(img, 350, 222, 90, 40, IsGreen), vibration = Pixels.Count(img, 350, 312, 90, 40, IsGreen);
        Assert.True(sound > 1500, $"the sound switch is not on ({sound})");
        Assert.True(vibration < 100, $"the vibration switch is not off ({vibration})");
        // The gold title, the four link buttons' cyan outlines and the light fine print under them.
        Assert.True(Pixels.Count(img, 150, 134, 240, 56, Pixels.IsGold) > 800, "the title is missing");
        Assert.True(Pixels.Count(img, 20, 590, 500, 150, p => p.b > 200 && p.g > 180 && p.r < 120) > 800, "the links are missing");
        Assert.True(Pixels.Count(img, 30, 770, 480, 70, p => p.r > 150 && p.b > 180) > 300, "the disclaimer is missing");
    }
}
