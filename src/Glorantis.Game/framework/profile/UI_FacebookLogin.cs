/*
 * Turns presses on the login buttons into events and shows one message on the page. Awake ties
 * each button to its event, and code elsewhere subscribes to the events to do the actual login.
 * Show and Hide switch the page's game object on and off, and Show passes its text through
 * SetMessage.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The login page: its buttons raise events the login manager listens to, and it shows a message.</summary>
    public sealed class UI_FacebookLogin : Behaviour
    {
        /// <summary>
        /// Each event starts with an empty delegate, so a press with no subscriber does nothing and
        /// needs no null check.
        /// </summary>
        public event Action FacebookLoginPressed = delegate { };
        public event Action GuestLoginPressed = delegate { };
        public event Action SnapLoginPressed = delegate { };
        public event Action AppleLoginPressed = delegate { };

        public Button _loginFBButton;
        public Button _loginGuestButton;
        [NotWired("a provider this platform does not offer")]
        public Button _loginSnapButton;
        [NotWired("a provider this platform does not offer")]
        public Button _loginAppleButton;
        /// <summary>Plain message label.</summary>
        public Text _errorText;
        /// <summary>Rich-text message label beside it.</summary>
        [NotWired("the page shows its errors in plain text")]
        public Text _errorTextRich;

        protected override void Awake()
        {
            // The lambda reads the event at the moment of the press, so a subscriber added after
            // Awake is still called.
            _loginFBButton?.onClick.AddListener(() => FacebookLoginPressed());
            _loginGuestButton?.onClick.AddListener(() => GuestLoginPressed());
            _loginSnapButton?.onClick.AddListener(() => SnapLoginPressed());
            _loginAppleButton?.onClick.AddListener(() => AppleLoginPressed());
            SetMessage("");
        }

        public void Show(string message)
        {
            AWS.Instance?.RecordTransition("Login");
            gameObject.SetActive(true);
            foreach (var b in new[] { _loginFBButton, _loginGuestButton, _loginSnapButton, _loginAppleButton })
                b?.gameObject.SetActive(true);
            // This build offers no such login.
            _loginAppleButton?.gameObject.SetActive(false);
            // Written after the page is switched on, because Awake empties the labels and would
            // wipe a message set before it ran.
            SetMessage(message);
        }

        public void Hide() => gameObject.SetActive(false);

        public void SetMessage(string text)
        {
            if (_errorText != null) _errorText.text = text;
            if (_errorTextRich != null) _errorTextRich.text = text;
        }
    }
}
