using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>Popups drawn by the real renderer over the loading screen, as a player would see them.</summary>
public class PopupsRenderTests
{
    private sealed class PopupScene : ScreenRig
    {
        public PopupScene()
        {
            new GameObject("Systems").AddComponent<LadderAssets>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            LoadingBuilder.Build(canvas, out var bar, out _);
            bar.fillAmount = 0.6f;
            Popups = PopupsBuilder.Build(canvas);
        }

        public PopupsManager Popups { get; }

        public override void Dispose()
        {
            base.Dispose();
            Halvo.Account.Currency = Currency.Default;
        }
    }

    private static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 170 && p.g < 110 && p.b < 120;
    private static bool IsGold((byte r, byte g, byte b, byte a) p) => Pixels.IsGold(p);
    private static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what) => Pixels.Count(img, x0, y0, w, h, what);

    [Fact]
    public void TheErrorPopupShowsItsBadgeCardAndButtonOverADimmedScreen()
    {
        using var s = new PopupScene();
        var before = s.Shot("popup-none");
        s.Popups.showError("getStateReturned", "test");
        var img = s.Shot("popup-error");

        // The card sits in the middle (400 high): the red badge near its top, the gold OK button near its bottom.
        Assert.True(Count(img, 215, 290, 110, 110, IsRed) > 1500, "the red error badge is missing");
        Assert.True(Count(img, 140, 590, 260, 70, IsGold) > 6000, "the gold button is missing");
        // Outside the card the loading screen is dimmed, not hidden: darker than before, yet still there.
        double dimmed = ScreenShots.Brightness(img, 20, 20, 40, 200), plain = ScreenShots.Brightness(before, 20, 20, 40, 200);
        Assert.True(dimmed < plain * 0.5, $"backdrop not dimmed ({dimmed} vs {plain})");
        // The title and body texts are light on the dark card.
        Assert.True(ScreenShots.Brightness(img, 160, 505, 220, 60) > ScreenShots.Brightness(img, 160, 690, 220, 20) + 15, "the body text is missing");
    }

    [Fact]
    public void TheBusyOverlayDimsTheScreenAndTurnsItsSpinner()
    {
        using var s = new PopupScene();
        s.Popups.showLoading();
        s.Run(0.1f);
        var first = s.Shot("popup-busy");
        s.Run(0.25f);
        var later = s.Shot("popup-busy-later");

        // Bright dots in a ring round the centre; the ring has turned between the two pictures.
        Assert.True(ScreenShots.Brightness(first, 230, 440, 80, 80) > ScreenShots.Brightness(first, 20, 440, 80, 80) + 20, "the spinner is missing");
        int changed = 0;
        for (int y = 420; y < 540; y++)
            for (int x = 210; x < 330; x++)
            {
                var a = first[x, y]; var b = later[x, y];
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 60) changed++;
            }
        Assert.True(changed > 200, "the spinner did not turn");

        s.Popups.hideLoading();
        var after = s.Shot("popup-busy-hidden");
        Assert.True(ScreenShots.Brightness(after, 20, 20, 40, 200) > ScreenShots.Brightness(first, 20, 20, 40, 200) + 5);
    }

    public static TheoryData<string> Opened => new()
    {
        "draw-winner", "stamps", "invite-code", "consent", "rules", "milestone", "leaderboard-win", "buy-back", "you-win",
    };

    /// <summary>The other popups, each fully open, for a person to look at; each must draw a card over the dim.</summary>
    [Theory]
    [MemberData(nameof(Opened))]
    public void EachPopupOpensToACard(string which)
    {
        using var s = new PopupScene();
        var p = s.Popups;
        var rules = new GameObject("Rules").AddComponent<GameRules>();
        rules.rules = new GameRulesResponse { codes = new CodesInfo { stampsForReward = 5, stampCompletedReward = 250 } };
        switch (which)
        {
            case "draw-winner": p.showDrawWinner(new WinResult { id = "gold", jackpot = 12500 }); break;
            case "stamps": p.ShowStamps(4, 1, 250); break;
            case "invite-code": p.CodeUsed(3, 60, false, 0, 0, 0); break;
            case "consent": p.showGDPR(); break;
            case "rules": p.showTheRules(); break;
            case "milestone": p.showMilestoneRewards(20, 6, "ruby"); break;
            case "leaderboard-win":
                Halvo.Account.Currency = new Currency { code = "USD", symbol = "$" };
                Halvo.Account.CurrencyPicture = GemArt.Sats;
                p.showLeaderboardWin(2500);
                break;
            case "buy-back": p.showBuyBackInFromLadder(30, 7, 12); break;
            case "you-win": p.showYouWin(true); break;
        }
        s.Run(1.5f);
        var img = s.Shot("popup-" + which);
        // The card face is lighter than the dim around it.
        Assert.True(ScreenShots.Brightness(img, 170, 440, 200, 80) > ScreenShots.Brightness(img, 5, 440, 30, 80) + 10, "no card drawn");
    }
}
