/*
 * Checks the claim popup without the rest of the game: which addresses make the send button
 * usable, with the field's look following, and how the amount is written for a currency. Popup
 * builds it on a bare canvas, gives it 12.5 and a callback that collects sent addresses, then
 * shows it and steps one frame.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.HotSeat
{
    /// <summary>The claim popup on its own: when send is usable, and how the amount reads.</summary>
    public sealed class ClaimPopupTests
    {
        private static CashoutUIController Popup(FrameStepper frames, List<string> sent)
        {
            var canvas = new GameObject("Canvas");
            var popup = CashoutBuilder.Popup(canvas);
            // Set comes before the popup is switched on, so it has its amount and callback when it
            // first appears.
            popup.Set(12.5f, sent.Add);
            popup.gameObject.SetActive(true);
            frames.Step();
            return popup;
        }

        [Theory]
        [InlineData(" ", false)]
        [InlineData("winner", false)]
        [InlineData("winner@", false)]
        [InlineData("winner@example", false)]
        [InlineData("win ner@example.org", false)]
        [InlineData("winner@example.org", true)]
        [InlineData("first.last+prize@mail.example.co.uk", true)]
        public void SendIsUsableExactlyWhileTheAddressIsValid(string address, bool usable)
        {
            using var frames = new FrameStepper();
            var sent = new List<string>();
            var popup = Popup(frames, sent);
            // The untouched, empty field must already keep the button off, before an address is
            // typed.
            Assert.False(popup._button.interactable);
            popup._email.text = address;
            Assert.Equal(usable, popup._button.interactable);
            Assert.Same(usable ? CashoutBuilder.FieldValid : CashoutBuilder.FieldInvalid, popup._fieldBackground.sprite);
            Assert.Equal(usable ? Color.white : popup._invalidColor, popup._email.textComponent.color);
        }

        [Theory]
        [InlineData("USD", "$", "$12.50")]
        [InlineData("n/a", "[null]", "12.50")]
        public void EveryAmountShowsTwoDecimalsAfterTheCurrencysSymbol(string code, string symbol, string shown)
        {
            using var frames = new FrameStepper();
            // Set before the popup is built, because the amounts are written with the account's
            // currency.
            Halvo.Account.Currency = new Currency { code = code, symbol = symbol };
            var popup = Popup(frames, new List<string>());
            // Assert.All passes on an empty list, so the count is checked first.
            Assert.Equal(3, popup._cashoutAmounts.Count);
            Assert.All(popup._cashoutAmounts, a => Assert.Equal(shown, a.text));
        }
    }
}
