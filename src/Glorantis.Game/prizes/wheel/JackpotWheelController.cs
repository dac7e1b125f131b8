/*
 * Runs a lobby button through Disabled, CoolingDown and Ready, and leads from it through an offer
 * popup to the wheel screen. OnWalletReturned picks the state from NextWin and NextWinTime, Update
 * counts down and moves on when the time has passed, and ShowPopup opens the offer unless it was
 * dismissed. The popup reports back through two callbacks: one opens the wheel, the other stores
 * the dismissal. NextWin and NextWinTime must be set before OnWalletReturned is called, since it
 * reads both.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The older lobby button of the jackpot wheel, with its own offer popup and the wheel screen's open and
    /// close sequence. Nothing feeds it (its next-win values have no caller) and nothing opens it, so it
    /// stays hidden; the live wheel is <see cref="glorJackpotWheelController"/>. Its stored flags are its own.
    /// </summary>
    public sealed class JackpotWheelController : Behaviour
    {
        public enum JackpotState { Disabled = 0, Ready = 1, CoolingDown = 2 }

        public const string NewPlayerKey = "JackpotWheelNewPlayer";
        public const string DismissedKey = "JackpotWheelDismissed";
        public const string ReadyText = "READY NOW!", ReadyInText = "READY IN";

        /// <summary>
        /// Zero or less means there is no prize, which disables the button whatever the time says.
        /// </summary>
        public static int NextWin;
        public static DateTimeOffset NextWinTime, ServerTime;

        public RectTransform _openJackpotBtnContainer;
        public Button _openJackpotBtn;
        public Text _jackpotStateText;
        public GameObject _timerGO, _activeBackground, _readyGO;
        public Text _timerText;
        public List<string> _locationsToForcePopup = new();
        public Func<GameObject, JackpotWheel> _jackpotWheelScreenTemplate;
        public Func<GameObject, JackpotWheelPopup> _jackpotPopupTemplate;
        public GameObject _canvas;
        public JackpotWheelSettings _jackpotWheelSettings;

        /// <summary>
        /// Local clock reading taken together with ServerTime; Remaining adds the seconds since
        /// then. A server time of 12:00:00 taken at 100 s reads as 12:00:30 at 130 s.
        /// </summary>
        private float _timeServerTimeSet;
        private JackpotWheelPopup _popup;
        private JackpotWheel _jackpotWheel;
        private JackpotState _state;
        /// <summary>
        /// Set when the countdown ends in a place that does not force the popup; the next move to a
        /// listed place uses it up.
        /// </summary>
        private bool _shouldShowPopupOnTransition;
        private readonly Action<string, string> _onTransition;
        private readonly Action _onClosed;

        public JackpotWheelController()
        {
            _onTransition = OnTransition;
            // Kept in a field so that OnDestroy removes the same delegate that Start added. The
            // container is looked up when the wheel closes, not here.
            _onClosed = () => _openJackpotBtnContainer?.ScaleTo(1f, 0.5f);
        }

        public JackpotState state => _state;

        protected override void Start()
        {
            AWS.OnAppTransition += _onTransition;
            JackpotWheel.OnClosed += _onClosed;
            SetButtonState(JackpotState.Disabled, false);
        }

        protected override void OnDestroy()
        {
            AWS.OnAppTransition -= _onTransition;
            JackpotWheel.OnClosed -= _onClosed;
        }

        /// <summary>What is left until the next win, on the server's clock as it was last taken.</summary>
        public TimeSpan Remaining => NextWinTime - (ServerTime + TimeSpan.FromSeconds(Time.unscaledTime - _timeServerTimeSet));

        /// <summary>
        /// Shows the parts that belong to the state. With animatingIn the container is left at zero
        /// size, and the caller has to scale it up.
        /// </summary>
        public void SetButtonState(JackpotState state, bool animatingIn)
        {
            _state = state;
            if (_openJackpotBtnContainer != null)
            {
                _openJackpotBtnContainer.gameObject.SetActive(state != JackpotState.Disabled);
                if (animatingIn) _openJackpotBtnContainer.localScale = Vector2.Zero;
            }
            if (_openJackpotBtn != null) _openJackpotBtn.interactable = state == JackpotState.Ready;
            if (_jackpotStateText != null) _jackpotStateText.text = state == JackpotState.Ready ? ReadyText : ReadyInText;
            _readyGO?.SetActive(state == JackpotState.Ready);
            _activeBackground?.SetActive(state == JackpotState.Ready);
            _timerGO?.SetActive(state == JackpotState.CoolingDown);
        }

        protected override void Update()
        {
            if (_state != JackpotState.CoolingDown) return;
            var left = Remaining;
            // Exactly zero still counts as waiting and shows 00:00:00.
            if (left >= TimeSpan.Zero)
            {
                // Total hours are used, so 26 hours, 5 minutes and 9 seconds reads 26:05:09 and
                // not 02:05:09.
                if (_timerText != null)
                    _timerText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
                return;
            }
            if (_timerText != null) _timerText.text = "";
            // Leaving CoolingDown makes the next Update return at once, so what follows runs once
            // per countdown.
            SetButtonState(NextWin > 0 ? JackpotState.Ready : JackpotState.Disabled, false);
            if (_state != JackpotState.Ready) return;
            if (_locationsToForcePopup.Contains(AWS.Instance?.LastTransitionEventLocation ?? "")) ShowPopup();
            else _shouldShowPopupOnTransition = true;
        }

        /// <summary>The wallet's reply; no caller feeds it.</summary>
        public void OnWalletReturned(DateTimeOffset serverTime)
        {
            ServerTime = serverTime;
            // Must be taken at the same moment as ServerTime, or Remaining drifts by the gap
            // between them.
            _timeServerTimeSet = Time.unscaledTime;
            // A win time equal to the server time goes to CoolingDown, and Update makes it ready
            // on a later frame.
            if (NextWin <= 0) SetButtonState(JackpotState.Disabled, false);
            else if (NextWinTime < ServerTime) SetButtonState(JackpotState.Ready, false);
            else SetButtonState(JackpotState.CoolingDown, true);
            // While the wheel screen is up the button is not scaled in here; the wheel's OnClosed
            // handler does that.
            bool wheelOpen = _jackpotWheel != null && _jackpotWheel.gameObject.activeInHierarchy;
            if (!wheelOpen && _openJackpotBtnContainer != null)
            {
                _openJackpotBtnContainer.localScale = Vector2.Zero;
                _openJackpotBtnContainer.ScaleTo(1f, 0.5f);
            }
        }

        private void OnTransition(string to, string from)
        {
            if (_shouldShowPopupOnTransition && _locationsToForcePopup.Contains(to))
            {
                // Cleared before the popup is tried, so the request is used up even if ShowPopup
                // declines.
                _shouldShowPopupOnTransition = false;
                ShowPopup();
            }
            // The move from quiz to lobby offers the popup one time per player, and just when the
            // wait is over.
            if (to == "Lobby" && from == "Quiz" && !Halvo.PlayerPrefs.GetBool(NewPlayerKey) && Remaining < TimeSpan.Zero)
            {
                // Stored before the popup is tried, so this path does not run again even if
                // ShowPopup returns early.
                Halvo.PlayerPrefs.SetBool(NewPlayerKey, true);
                ShowPopup();
            }
        }

        public void ShowPopup()
        {
            if (Halvo.PlayerPrefs.GetBool(DismissedKey) || JackpotWheelPopup.IsAnimatingPopup || _jackpotPopupTemplate == null) return;
            // Built on first use and reused after that; Show resets its look each time.
            _popup ??= _jackpotPopupTemplate(_canvas);
            _popup.Show(OnAdWatched, () => Halvo.PlayerPrefs.SetBool(DismissedKey, true));
        }

        /// <summary>The popup's watch action; no caller invokes it.</summary>
        private void OnAdWatched()
        {
            if (_jackpotWheel == null && _jackpotWheelScreenTemplate != null)
            {
                _jackpotWheel = _jackpotWheelScreenTemplate(_canvas);
                _jackpotWheel.SetWheel(_jackpotWheelSettings);
            }
            else _jackpotWheel?.ResetWheel();
            if (_jackpotWheel == null) return;
            // The screen is switched on before the sequence starts its coroutine on it.
            _jackpotWheel.gameObject.SetActive(true);
            _openJackpotBtnContainer?.gameObject.SetActive(false);
            _jackpotWheel.AnimateScreenSequence(true, 0.3f);
            AWS.Instance?.RecordTransition("JackpotWheel");
            // Clears the stored dismissal so that ShowPopup can offer the next win.
            Halvo.PlayerPrefs.SetBool(DismissedKey, false);
        }
    }

    /// <summary>The older button's offer popup: pops in, offers the spin, and a late "no thanks".</summary>
    public sealed class JackpotWheelPopup : Behaviour
    {
        public RectTransform _popupContainer, _popupContent, _spinNowBtn;
        public CanvasGroup _popupBg, _noThanksCg;
        public float _animationDuration = 0.4f, _noThanksDelay = 1.5f, _noThanksFadeDuration = 0.3f, _spinNowScaleDelay = 0.2f;

        /// <summary>
        /// Static, so ShowPopup can check it without a popup. With the defaults it stays set for
        /// 2.4 s after Show: 0.4 + 0.2 + 1.5 s of delay and a 0.3 s fade.
        /// </summary>
        public static bool IsAnimatingPopup;

        private Action _onAdWatched, _close;

        /// <summary>
        /// The flag outlives the popup; left set, it would block every later ShowPopup.
        /// </summary>
        protected override void OnDestroy() => IsAnimatingPopup = false;

        public void Show(Action onAdWatched, Action close)
        {
            (_onAdWatched, _close) = (onAdWatched, close);
            IsAnimatingPopup = true;
            gameObject.SetActive(true);
            _noThanksCg.alpha = 0f;
            // An invisible button could still take presses, so input stays off until the fade has
            // finished.
            _noThanksCg.interactable = _noThanksCg.blocksRaycasts = false;
            _popupBg.alpha = 0f;
            _popupBg.FadeTo(1f, _animationDuration / 2f);
            _popupContent.localScale = Vector2.Zero;
            _popupContent.ScaleTo(1f, _animationDuration);
            _spinNowBtn.localScale = Vector2.Zero;
            _spinNowBtn.ScaleTo(1f, _animationDuration).SetDelay(_spinNowScaleDelay);
            _noThanksCg.FadeTo(1f, _noThanksFadeDuration).SetDelay(_animationDuration + _spinNowScaleDelay + _noThanksDelay)
                .OnComplete(() =>
                {
                    _noThanksCg.interactable = _noThanksCg.blocksRaycasts = true;
                    IsAnimatingPopup = false;
                });
        }

        public void Hide()
        {
            _noThanksCg.interactable = _noThanksCg.blocksRaycasts = false;
            _popupBg.FadeTo(0f, _animationDuration);
            _popupContent.ScaleTo(0f, _animationDuration);
            _spinNowBtn.ScaleTo(0f, _animationDuration);
            var container = _popupContainer.gameObject;
            // Waits for the closing tweens, which take the same time, before the container is
            // switched off.
            Invoke(() => container.SetActive(false), _animationDuration);
        }

        public void NoThanks()
        {
            Hide();
            // Runs what Show was given; ShowPopup passes the action that stores the dismissal.
            _close?.Invoke();
        }

        public void WatchSucceeded()
        {
            Hide();
            // Called while the popup is still closing; the wheel's own 0.3 s delay covers most of
            // that 0.4 s.
            _onAdWatched?.Invoke();
        }
    }
}
