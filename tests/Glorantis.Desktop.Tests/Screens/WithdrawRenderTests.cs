/*
 * Opens the withdraw screen with a given balance and checks its states by pixel counts in fixed
 * boxes. WithdrawScene wires the wallet to the screen while both roots are inactive, activates
 * them and then asks the wallet to show the screen. One test moves from no tag to a tag to an
 * error; the other catches the payout animation halfway and then waits for the screen to close.
 */
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The withdraw screen drawn by the real renderer: ready to redeem, refused, and the coin burst of a withdrawal.</summary>
public class WithdrawRenderTests
{
    private sealed class WithdrawScene : ScreenRig
    {
        public WithdrawScene(int balance)
        {
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);
            Wallet = systems.AddComponent<SatsWalletController>();
            // Balance and minimum are set before activation and before the screen is shown; the
            // tests pass 2500 against a minimum of 1000, so only the missing tag holds redeem
            // back.
            Wallet.amount = balance;
            Wallet.minCashout = 1000;
            Screen = WithdrawBuilder.Build(canvas);
            Wallet.walletWithdrawScreen = Screen.gameObject;
            systems.SetActive(true);
            canvas.SetActive(true);
            Wallet.showCashoutScreen();
        }

        public SatsWalletController Wallet { get; }
        public CashoutWallet Screen { get; }
    }

    /// <summary>
    /// Wider than Pixels.IsGold, with green down to 121 and blue up to 149, so the button's darker
    /// and paler shades count too.
    /// </summary>
    private static bool IsWarm((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 120 && p.b < 150;
    private static bool IsRed((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 110 && p.b < 130;

    [Fact]
    public void ATaggedBalanceAtTheMinimumLightsRedeemAndARefusalShowsInRed()
    {
        using var s = new WithdrawScene(2500);
        s.Run(0.6f);
        var empty = s.Shot("withdraw-empty");
        s.Screen.gamertagText.text = "satoshi_fan";
        s.Run(0.1f);
        var ready = s.Shot("withdraw-ready");
        // The message is handed to the screen directly, so this checks how a refusal looks, not
        // how a tag is judged.
        s.Screen.showError("Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'");
        s.Run(0.1f);
        var refused = s.Shot("withdraw-error");

        // The redeem button: grey without a tag, gold with one.
        Assert.True(Pixels.Count(empty, 140, 660, 260, 60, IsWarm) < 200, "redeem looks usable without a tag");
        // The box holds 260 * 60 = 15600 pixels, so more than half must be warm.
        Assert.True(Pixels.Count(ready, 140, 660, 260, 60, IsWarm) > 8000, "redeem does not look usable");
        // The field's gold edge, then the red edge, mark and message.
        Assert.True(Pixels.Count(ready, 60, 510, 420, 8, Pixels.IsGold) > 300, "the filled field has no gold edge");
        Assert.True(Pixels.Count(refused, 60, 590, 420, 40, IsRed) > 300, "the refusal's words are missing");
        Assert.True(Pixels.Count(refused, 424, 526, 46, 36, IsRed) > 200, "the error mark is missing");
    }

    [Fact]
    public void AWithdrawalBurstsCoinsAndCountsTheBalanceDown()
    {
        using var s = new WithdrawScene(2500);
        s.Run(0.6f);
        var before = s.Shot("withdraw-before-burst");
        s.Screen.animateAndHide(0);
        s.Run(0.45f);
        var burst = s.Shot("withdraw-burst");
        // Parsing as a plain integer also fails the test if the label shows a thousands separator.
        int shown = int.Parse(s.Screen.amount.text, System.Globalization.CultureInfo.InvariantCulture);
        // Neither 2500 nor 0, which shows that the picture was taken while the count was still
        // running.
        Assert.InRange(shown, 1, 2499);
        // Coins fly out over the card around the big coin.
        Assert.True(Pixels.Count(burst, 40, 120, 460, 420, Pixels.IsGold) > Pixels.Count(before, 40, 120, 460, 420, Pixels.IsGold) + 2000, "no coins in the air");
        s.Run(2.5f);
        Assert.False(s.Screen.gameObject.activeSelf);
    }
}
