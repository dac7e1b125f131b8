/*
 * Walks the claim popup through its pages in one continuous scene, checking control state and
 * pixels after each step. ClaimScene builds and opens the popup, and the test then drives it by
 * calling its page methods and writing to the email field directly. Each step starts from the
 * state the one before left, so their order matters.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The cash-prize claim popup drawn by the real renderer: the amount, the address (invalid, valid), the result.</summary>
public class CashPrizeRenderTests
{
    private sealed class ClaimScene : ScreenRig
    {
        public ClaimScene()
        {
            // Set before the popup is built, so preferences are held in memory during the test.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Popup = CashoutBuilder.Popup(canvas);
            Popup.Set(12.5f, _ => { });
            Popup.gameObject.SetActive(true);
            Run(0.2f);
        }

        public CashoutUIController Popup { get; }
    }

    [Fact]
    public void TheClaimShowsTheAmountThenTheAddressAndTheResult()
    {
        using var rig = new ClaimScene();
        var confirm = rig.Shot("cashprize-confirm");
        Assert.All(rig.Popup._cashoutAmounts, a => Assert.EndsWith("12.50", a.text));
        Assert.True(Pixels.Count(confirm, 200, 440, 200, 60, Pixels.IsGold) > 200, "the amount");

        rig.Popup.ShowEmailPage();
        // No dot follows the @, which is enough for the address to be refused; the later ".org"
        // makes it pass.
        rig.Popup._email.text = "winner@example";
        rig.Run(0.2f);
        var invalid = rig.Shot("cashprize-email-invalid");
        Assert.False(rig.Popup._button.interactable);
        Assert.Same(CashoutBuilder.FieldInvalid, rig.Popup._fieldBackground.sprite);

        rig.Popup._email.text = "winner@example.org";
        rig.Run(0.2f);
        var valid = rig.Shot("cashprize-email-valid");
        Assert.True(rig.Popup._button.interactable);
        // Compares the send button's area between the two shots, so the check needs a rise of over
        // 10 and no fixed brightness.
        Assert.True(ScreenShots.Brightness(valid, 150, 700, 240, 50) > ScreenShots.Brightness(invalid, 150, 700, 240, 50) + 10, "send lights up");

        rig.Popup.EmailSendResponse(null);
        rig.Run(0.2f);
        rig.Shot("cashprize-done");
        Assert.True(rig.Popup._popup.activeSelf);
        Assert.False(rig.Popup._emailScreen.activeSelf);
    }
}
