using System.Globalization;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>The "Advert" layer above every screen: the advert stand-in's house card and the advert notices.</summary>
    public sealed class AdvertOverlay : Behaviour
    {
        public static AdvertOverlay instance { get; private set; }

        public AdvertPanel panel;
        public AdvertToast toast;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }
    }

    /// <summary>
    /// The full-screen advert the stand-in plays: a house card for the game itself with a countdown. A rewarded
    /// advert earns its reward when its countdown has run to the end and its close button appears only then;
    /// an interstitial can be closed at any time. Like a real advert's own screen it takes the game over: the
    /// game beneath loses focus and is paused while it shows, the back button is its own, and the reward is
    /// reported only once the card has closed and the game is back, so nothing starts behind it.
    /// </summary>
    public sealed class AdvertPanel : Behaviour, IBackHandler
    {
        public const string RewardedStatus = "Watch to the end for your reward";
        public const string RewardedDoneStatus = "Reward earned!";
        public const string InterstitialStatus = "Advert";
        public const string InterstitialDoneStatus = "Thanks for watching";

        public GameObject closeButton;
        public GameObject countdown;
        public Text countdownLabel;
        public Image progressFill;
        public Text statusLabel;
        public CanvasGroup group;

        private AdvertSdk _sdk;
        private string[] _counts = [];
        private float _seconds;
        private float _elapsed;
        private int _shownCount = -1;
        private bool _closeEarly;
        private bool _done;
        private bool _earned;
        private bool _tookFocus, _paused;

        public bool isShowing => gameObject.activeSelf && _sdk != null;
        public bool isRewarded { get; private set; }
        public bool canClose => closeButton != null && closeButton.activeSelf;
        public float elapsed => _elapsed;

        internal void Open(AdvertSdk sdk, bool rewarded, float seconds, bool closeEarly)
        {
            _sdk = sdk;
            isRewarded = rewarded;
            _seconds = MathF.Max(0.1f, seconds);
            _closeEarly = closeEarly;
            _elapsed = 0f;
            _done = false;
            _earned = false;
            _shownCount = -1;
            int whole = (int)MathF.Ceiling(_seconds);
            if (_counts.Length != whole + 1)
            {
                _counts = new string[whole + 1];
                for (int i = 0; i <= whole; i++) _counts[i] = i.ToString(CultureInfo.InvariantCulture);
            }
            closeButton?.SetActive(!rewarded);
            countdown?.SetActive(true);
            if (statusLabel != null) statusLabel.text = rewarded ? RewardedStatus : InterstitialStatus;
            if (progressFill != null) progressFill.fillAmount = 0f;
            ShowCount();
            gameObject.SetActive(true);
            if (group != null)
            {
                Tweens.Kill(group);
                group.alpha = 0f;
                group.FadeTo(1f, 0.2f).SetRealtime();
            }
            TakeOver();
        }

        /// <summary>What the game hears when another screen comes over it: focus goes first, then the pause.</summary>
        private void TakeOver()
        {
            var scene = gameObject.scene;
            scene.Input.AddBackHandler(this);
            _tookFocus = scene.HasFocus;
            if (_tookFocus) scene.SetApplicationFocus(false);
            _paused = !scene.IsPaused;
            if (_paused) scene.SetApplicationPause(true);
        }

        /// <summary>The reverse on the way back, undoing only what this card did.</summary>
        private void GiveBack()
        {
            var scene = gameObject.scene;
            scene.Input.RemoveBackHandler(this);
            if (_paused) scene.SetApplicationPause(false);
            if (_tookFocus) scene.SetApplicationFocus(true);
            _paused = _tookFocus = false;
        }

        /// <summary>The close button's press.</summary>
        public void Close()
        {
            if (_sdk == null) return;
            var sdk = _sdk;
            _sdk = null;
            gameObject.SetActive(false);
            GiveBack();
            if (isRewarded && _earned) sdk.PanelRewarded();
            sdk.PanelClosed(isRewarded);
        }

        /// <summary>Back closes the card once its close button shows; before that it is swallowed, never passed beneath.</summary>
        public bool OnBack()
        {
            if (!isShowing) return false;
            if (canClose) Close();
            return true;
        }

        /// <summary>The house card's own button: counts as a click on the advert, nothing more.</summary>
        public void Clicked() => _sdk?.PanelClicked(isRewarded);

        /// <summary>Takes the card down without any notice (the scene is going away).</summary>
        internal void Abort()
        {
            if (_sdk != null && !destroyed) gameObject.scene.Input.RemoveBackHandler(this);
            _sdk = null;
            if (!destroyed) gameObject.SetActive(false);
        }

        protected override void Update()
        {
            if (_sdk == null || _done) return;
            // Adverts play in real time, whatever the game's time scale.
            _elapsed += Time.unscaledDeltaTime;
            float k = MathF.Min(1f, _elapsed / _seconds);
            if (progressFill != null) progressFill.fillAmount = k;
            ShowCount();

            if (_closeEarly && _elapsed >= _seconds * 0.5f)
            {
                Close();
                return;
            }
            if (_elapsed < _seconds) return;
            _done = true;
            countdown?.SetActive(false);
            closeButton?.SetActive(true);
            if (statusLabel != null) statusLabel.text = isRewarded ? RewardedDoneStatus : InterstitialDoneStatus;
            _earned = isRewarded;
        }

        private void ShowCount()
        {
            int left = Math.Clamp((int)MathF.Ceiling(_seconds - _elapsed), 0, _counts.Length - 1);
            if (left == _shownCount || countdownLabel == null) return;
            _shownCount = left;
            countdownLabel.text = _counts[left];
        }
    }
}
