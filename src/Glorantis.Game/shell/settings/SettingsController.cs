/*
 * Runs the settings screen, refreshing its switches, labels and button actions each time it is
 * enabled. The stored preferences and the advert SDK hold the real state; the toggles only display
 * it. A tap on sound or vibration changes the preference first and then sets the switch from the
 * stored value, while consent goes through its own popup, after which refreshConsentToggle updates
 * the switch.
 */
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// The settings screen: advertising consent, sound, vibration, the account button (log out, or as a guest
    /// go to the login) and the version. The switches are read afresh each time the screen shows.
    /// </summary>
    public sealed class SettingsController : Behaviour
    {
        public static SettingsController instance { get; private set; }

        public LoginManager loginManager;
        public Button _adConsent, _sounds, _vibrate, _account;
        public ToggleObject _adConsentToggle, _soundToggle, _vibrateToggle, _accountToggle;
        public Text _loginText, _versionText;
        public GameObject officialRules;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            // Clears the reference only if it is still this object, so a late destroy does not
            // wipe out a newer screen's registration.
            if (instance == this) instance = null;
        }

        protected override void OnEnable() => Refresh();

        /// <summary>Re-reads the consent state into its switch (the consent popup's close).</summary>
        public void refreshConsentToggle() => _adConsentToggle?.Set((AdController.instance?.sdk?.hasUserConsent == true));

        private void Refresh()
        {
            bool guest = Account.LoggedInAsGuest;
            // A missing controller, SDK or consent answer shows as off.
            _adConsentToggle?.Set((AdController.instance?.sdk?.hasUserConsent == true));
            _soundToggle?.Set(PlayerPrefs.GetBool(PlayerPrefsManager.SoundEnabled));
            _vibrateToggle?.Set(PlayerPrefs.GetBool(PlayerPrefsManager.VibrateEnabled));
            // On means signed in with an account; a guest sees it off, with the "Login" label.
            _accountToggle?.Set(!guest);
            if (_loginText != null) _loginText.text = guest ? "Login" : "Logout";
            if (_versionText != null) _versionText.text = "v" + Platform.AppVersion;

            // Refresh runs on every enable, so the action must replace the earlier one. If they
            // piled up, a second visit would toggle twice per tap and leave the setting unchanged.
            _vibrate?.AddAction(() =>
            {
                PlayerPrefs.ToggleBool(PlayerPrefsManager.VibrateEnabled);
                _vibrateToggle?.Set(PlayerPrefs.GetBool(PlayerPrefsManager.VibrateEnabled));
            }, overwriteAll: true);
            _sounds?.AddAction(() =>
            {
                PlayerPrefs.ToggleBool(PlayerPrefsManager.SoundEnabled);
                _soundToggle?.Set(PlayerPrefs.GetBool(PlayerPrefsManager.SoundEnabled));
                // Called after the preference is flipped, so the audio controller is refreshed
                // with the new value already stored.
                AudioController.instance?.refreshToggleSound();
            }, overwriteAll: true);
            _adConsent?.AddAction(() => PopupsManager.instance?.showGDPR(), overwriteAll: true);
            _account?.AddAction(() =>
            {
                // Guests take this same path, so Logout runs for them too before the screen closes
                // and navigation goes back.
                loginManager?.Logout();
                gameObject.SetActive(false);
                TransitionsController.instance?.goBack();
            }, overwriteAll: true);

            // Hidden only when the config says it is in review; a config not yet loaded leaves it
            // visible.
            officialRules?.SetActive(GameConfigLoader.config?.isInReview != true);
        }
    }
}
