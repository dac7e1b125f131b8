/*
 * Walks the player through one cash claim on three pages, of which ShowPage leaves one active:
 * amount, address, result. Set has to run first, as it stores the amount and the send callback and
 * puts the fields in their starting state. Send passes the typed address to that callback, and
 * CashOutController answers through EmailSendResponse. An error leaves the current page up for
 * another try; no error opens the result page, from which the win can be shared.
 */
using System.Globalization;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// The claim popup, made afresh for each claim: the amount to confirm, the e-mail entry (send usable only with a
    /// valid address) and the result with a share button. Closing it reruns the loading sequence.
    /// </summary>
    public sealed class CashoutUIController : Behaviour
    {
        public const string ShareLink = "https://glorantis.example/play";
        public const string ProductName = "Glorantis";

        public GameObject _amountConfirm, _emailScreen, _popup;
        public InputField _email;
        public Button _button;
        /// <summary>The field's background: neutral, invalid, valid.</summary>
        public Sprite[] _fieldStates = new Sprite[3];
        public Image _fieldBackground;
        public Color _invalidColor = Palette.Red;
        public Text _errorText;
        public List<Text> _cashoutAmounts = new();
        public List<Image> _currencyImages = new();
        /// <summary>What the currency images show while the account has no currency picture.</summary>
        public Sprite _fallbackCurrency;
        public float _amount;

        private Action<string> _sendEmail;
        /// <summary>
        /// Stays null until Set has found an e-mail field, which tells OnDestroy whether there is a
        /// listener to remove.
        /// </summary>
        private Action<string> _emailChanged;

        /// <summary>The symbol shown before amounts; the account's placeholder currency has none to show.</summary>
        public static string Symbol
        {
            get
            {
                var c = Halvo.Account.Currency;
                // The placeholder is recognised by its code, not by reference. No currency, the
                // placeholder and a missing symbol all give an empty string, so the number stands
                // alone.
                return c == null || c.code == Currency.Default.code ? "" : c.symbol ?? "";
            }
        }

        /// <summary>
        /// Two decimals with a point whatever the device's language: 12.5 with the symbol "$" gives
        /// "$12.50".
        /// </summary>
        public static string AmountText(float amount) => Symbol + amount.ToString("0.00", CultureInfo.InvariantCulture);

        public void Set(float amount, Action<string> sendEmail)
        {
            _amount = amount;
            _sendEmail = sendEmail;
            ShowPage(_amountConfirm);
            if (_fieldBackground != null) _fieldBackground.sprite = _fieldStates[0];
            if (_email != null)
            {
                _emailChanged = EmailChanged;
                _email.onValueChanged.AddListener(_emailChanged);
            }
            // Nothing has been typed yet; EmailChanged enables the button once the address passes
            // the check.
            if (_button != null) _button.interactable = false;
            _errorText?.gameObject.SetActive(false);
            var text = AmountText(amount);
            foreach (var label in _cashoutAmounts) if (label != null) label.text = text;
            var picture = Halvo.Account.CurrencyPicture ?? _fallbackCurrency;
            foreach (var image in _currencyImages) if (image != null) image.sprite = picture;
        }

        protected override void OnDestroy()
        {
            if (_email != null && _emailChanged != null) _email.onValueChanged.RemoveListener(_emailChanged);
        }

        private void ShowPage(GameObject page)
        {
            // Pages are compared by reference, and one that is not wired is skipped.
            foreach (var p in new[] { _amountConfirm, _emailScreen, _popup }) p?.SetActive(p == page);
        }

        /// <summary>The confirmation page's button: on to the address.</summary>
        public void ShowEmailPage() => ShowPage(_emailScreen);

        public void EmailChanged(string text)
        {
            bool valid = AWS.IsValidEmail(text);
            if (_button != null) _button.interactable = valid;
            // Index 2 is the valid look and 1 the invalid one; the neutral 0 is set only by Set,
            // so clearing the field again shows it as invalid if the check refuses empty text.
            if (_fieldBackground != null) _fieldBackground.sprite = _fieldStates[valid ? 2 : 1];
            if (_email?.textComponent != null) _email.textComponent.color = valid ? Color.white : _invalidColor;
        }

        /// <summary>The send button.</summary>
        public void Send() => _sendEmail?.Invoke(_email?.text ?? "");

        public void EmailSendResponse(string error)
        {
            // The claim callback passes null for success, and an empty string is treated the same
            // way.
            if (string.IsNullOrEmpty(error))
            {
                ShowPage(_popup);
                return;
            }
            if (_errorText != null)
            {
                _errorText.text = error;
                _errorText.gameObject.SetActive(true);
            }
            Log.Message(error);
        }

        public void ClosePopUp()
        {
            // Comes before the reload, because that can bring a pending prize back to
            // CashOutController.CashOut, which ignores it while this popup still counts as open.
            Destroy(gameObject);
            LoadingController.instance?.StartLoadingSequence();
        }

        public void ShareWin()
        {
            // Written without fixed decimals, unlike AmountText: 12.5 reads "12.5" and 10 reads
            // "10".
            var text = "I\u2019ve won " + Symbol + _amount.ToString(CultureInfo.InvariantCulture) + " on Vaultastic! Join me and play now - " + ShareLink;
            ShareSheet.Share(text, null, null, ProductName, "text/plain", chooser: true, chooserTitle: "", ShareTarget.Any);
        }
    }
}
