/*
 * Turns the wallet's prize and time into a lobby button, an offer popup, a wheel screen and
 * toasts. setInfo stores the values and calls refreshLobbyAndPopup, which picks the state; a
 * countdown that runs out asks the wallet again instead of declaring the prize ready itself. The
 * screen opens from a rewarded video's callback, the wheel calls claimJackpot after its stop, and
 * jackpotWasClaimed plays the ending and leaves the screen. The dismissed flag decides whether the
 * button opens the popup or goes straight to the video.
 */
using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The jackpot wheel as the sats wallet feeds it: the lobby button (hidden, counting down or ready), the
    /// offer popup, the wheel screen after a rewarded video, the claim through the wallet, and the toasts of
    /// other players' jackpots. The wallet service decides the prize and the time; the client never does.
    /// </summary>
    public sealed class glorJackpotWheelController : Behaviour, IJackpotWheel
    {
        public const string ReadyLabel = "Jackpot Wheel";
        /// <summary>
        /// 1 once the popup has been dismissed. Awake deletes it, so the popup is offered again
        /// after the controller is next created.
        /// </summary>
        public const string DismissedKey = "JackpotWheelDimissed";
        public const string LaddersPlayedKey = "laddersPlayed";
        public const string JackpotKey = "jackpotWheel";
        public const string Reminder24 = "jackpotWheel_24", Reminder48 = "jackpotWheel_48";

        public static glorJackpotWheelController instance { get; private set; }

        public Image lobbyImg;
        public Text lobbyText;
        public GameObject wheelScreen;
        public Sprite activeLobby, inactiveLobby;
        public GameObject wheelPopup;
        public GameObject RVLobby;
        public JackpotWheelToast toastNotification;

        /// <summary>
        /// The prize, with 0 for none. The wheel compares it with the wedge amounts, and
        /// claimJackpot sends it to the wallet.
        /// </summary>
        public int _nextWin;
        /// <summary>
        /// Milliseconds since the Unix epoch; refreshLobbyAndPopup turns it into nextWinDateTime.
        /// </summary>
        public long _nextWinTime;
        public DateTime nextWinDateTime;
        /// <summary>
        /// Filled texts already queued, so that a wallet reply repeating them raises no second
        /// toast.
        /// </summary>
        public readonly List<string> notificationsShown = new();

        /// <summary>
        /// Null when no countdown runs; StopCountdown relies on that.
        /// </summary>
        private Coroutine _countDownLobby;
        private Coroutine notificationsRoutine;
        /// <summary>
        /// Not null while a popup is waiting to open, which stops a second routine from starting.
        /// </summary>
        private Coroutine _popupRoutine;

        /// <summary>The lobby button's state, as the last refresh left it.</summary>
        public enum LobbyState { Hidden, CountingDown, Ready, ReadyDismissed }

        public LobbyState state { get; private set; }

        protected override void Awake()
        {
            instance = this;
            Halvo.PlayerPrefs.DeleteKey(DismissedKey);
            if (SatsWalletController.instance != null) SatsWalletController.instance.glorJackpotWheelController = this;
            OnboardingController.showJackpotWheelAfterOnboarding = showAfterOnboarding;
        }

        protected override void Start()
        {
            // Registers again in case the wallet had no instance yet when Awake ran.
            if (SatsWalletController.instance != null) SatsWalletController.instance.glorJackpotWheelController = this;
        }

        protected override void OnDestroy()
        {
            // A controller that has already been replaced must not clear the newer one's
            // registration.
            if (instance != this) return;
            instance = null;
            OnboardingController.showJackpotWheelAfterOnboarding = null;
        }

        private static DateTime ServerNow => CurrentTime.GetCurrentTime();
        private static JackpotWheelSettings Settings => GameRules.instance?.rules?.jackpotWheelSettings;
        /// <summary>
        /// Also true before the first refresh, when nextWinDateTime still has its default value, so
        /// callers check _nextWin as well.
        /// </summary>
        private bool TimeHasCome => ServerNow >= nextWinDateTime;
        private GameObject LobbyButton => lobbyImg?.gameObject.parent;

        public bool isPopupOrScreenActive() => (wheelPopup != null && wheelPopup.activeInHierarchy) || (wheelScreen != null && wheelScreen.activeInHierarchy);

        // Wallet replies -------------------------------------------------------------------------------

        public void setInfo(int nextWin, long nextWinTime, List<NotificationData> jackpotNotifications)
        {
            // Stops the old countdown before the values it reads are replaced.
            StopCountdown();
            _nextWin = nextWin;
            _nextWinTime = nextWinTime;
            refreshLobbyAndPopup(false);
            checkNotifications(jackpotNotifications);
        }

        public void jackpotWasClaimed()
        {
            StartCoroutine(Celebrate());
            LocalNotificationSetup.SetNotification(Reminder24, Reminder48);
        }

        /// <summary>
        /// Coins first, then the wheel's items shrink, and the screen is left 0.15 s into their 0.3
        /// s shrink. Without a wheel the waits and the way back still happen.
        /// </summary>
        private IEnumerator Celebrate()
        {
            var wheel = wheelScreen?.GetComponent<JackpotWheel>();
            wheel?.showJuice();
            yield return new WaitForSeconds(1.5f);
            wheel?.hideAnimation();
            yield return new WaitForSeconds(0.15f);
            TransitionsController.instance?.goBackJackpotWheel();
        }

        public void showAfterOnboarding() => refreshLobbyAndPopup(true);

        // The lobby button -----------------------------------------------------------------------------

        public void refreshLobbyAndPopup(bool fromOnboarding)
        {
            // Off by default; only the dismissed state below switches it on again.
            RVLobby?.SetActive(false);
            if (_nextWin == 0 && _nextWinTime == 0)
            {
                SetState(LobbyState.Hidden);
                return;
            }
            LobbyButton?.SetActive(true);
            nextWinDateTime = DateTime.UnixEpoch.AddMilliseconds(_nextWinTime);
            // Comes before the check for an empty prize, so a future time with a prize of 0 still
            // shows the countdown.
            if (!TimeHasCome)
            {
                SetState(LobbyState.CountingDown);
                if (lobbyImg != null) lobbyImg.sprite = inactiveLobby;
                // A refresh during a countdown replaces it, so two never write the label together.
                StopCountdown();
                _countDownLobby = StartCoroutine(CountDown());
                return;
            }
            if (_nextWin == 0)
            {
                SetState(LobbyState.Hidden);
                return;
            }
            if (lobbyImg != null) lobbyImg.sprite = activeLobby;
            if (lobbyText != null) lobbyText.text = ReadyLabel;
            if (Halvo.PlayerPrefs.GetInt(DismissedKey, 0) == 1)
            {
                SetState(LobbyState.ReadyDismissed);
                RVLobby?.SetActive(true);
                return;
            }
            // Has to be set before PopupAllowed, which tests for Ready.
            SetState(LobbyState.Ready);
            // One popup routine at a time; it checks the rule again after each wait.
            if (PopupAllowed(fromOnboarding) && _popupRoutine == null) _popupRoutine = StartCoroutine(ShowPopup(fromOnboarding));
        }

        private void SetState(LobbyState s)
        {
            // Only Hidden touches the button here; the other states rely on the refresh having
            // switched it on.
            state = s;
            if (s == LobbyState.Hidden) LobbyButton?.SetActive(false);
        }

        /// <summary>
        /// Needs the Ready state, enough ladders played (0 when the rules give no number), the
        /// lobby on screen, and no onboarding unless the call came from its end.
        /// </summary>
        private bool PopupAllowed(bool fromOnboarding)
            => state == LobbyState.Ready
               && Halvo.PlayerPrefs.GetInt(LaddersPlayedKey, 0) >= (Settings?.showPopupAfterXLadders ?? 0)
               && TransitionsController.instance?.getCurrentLocation() == "lobby"
               && (fromOnboarding || !OnboardingController.showOnboarding);

        private IEnumerator ShowPopup(bool fromOnboarding)
        {
            while (LoadingController.instance?.isLoadingScreenActive() == true) yield return null;
            yield return new WaitForSeconds(0.5f);
            // Cleared before the check, so a popup refused now can be tried again by a later
            // refresh.
            _popupRoutine = null;
            // Checked again because the player may have left the lobby or dismissed the offer
            // during the waits.
            if (PopupAllowed(fromOnboarding) && Halvo.PlayerPrefs.GetInt(DismissedKey, 0) != 1) wheelPopup?.SetActive(true);
        }

        private void StopCountdown()
        {
            if (_countDownLobby != null) StopCoroutine(_countDownLobby);
            _countDownLobby = null;
        }

        /// <summary>The countdown label: total hours, so a wait of a day or more still reads right.</summary>
        public static string Countdown(TimeSpan left)
        {
            // A time already past reads 00:00:00 and not a negative value.
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds);
        }

        private IEnumerator CountDown()
        {
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                var left = nextWinDateTime - ServerNow;
                // The last second shows zeros and is waited out in full, so the wallet is asked
                // after the win time and not just before it.
                if (left.TotalSeconds < 1)
                {
                    if (lobbyText != null) lobbyText.text = "00:00:00";
                    yield return new WaitForSeconds(1f);
                    // Cleared first, so a refresh set off by the wallet's reply does not try to
                    // stop this routine.
                    _countDownLobby = null;
                    SatsWalletController.instance?.getWallet();
                    yield break;
                }
                if (lobbyText != null) lobbyText.text = Countdown(left);
                yield return wait;
            }
        }

        // Opening ---------------------------------------------------------------------------------------

        public void showJackpotWheel()
        {
            if (!TimeHasCome || _nextWin == 0) return;
            // Before a dismissal the button leads to the popup; after one it goes straight to the
            // video.
            if (Halvo.PlayerPrefs.GetInt(DismissedKey, 0) != 1)
            {
                wheelPopup?.SetActive(true);
                return;
            }
            AdController.instance?.waitAndShowRV(OpenScreen, null);
        }

        public void showJackpotWheelFromPopup()
        {
            // Tested again because the popup may have stood open while the wallet sent new values.
            if (!TimeHasCome || _nextWin == 0) return;
            AdController.instance?.waitAndShowRV(() => StartCoroutine(PopupToScreen()), null);
        }

        private IEnumerator PopupToScreen()
        {
            wheelPopup?.GetComponent<JackpotWheelPopupAnimation>()?.closeAnimation();
            // Shorter than the popup's 0.5 s close, so the screen comes up while the popup is
            // still fading.
            yield return new WaitForSeconds(0.25f);
            OpenScreen();
        }

        private void OpenScreen()
        {
            TransitionsController.instance?.ShowJackpotWheel();
            // Rebuilds on each opening, which also sets CanSpin again after the last spin cleared
            // it.
            wheelScreen?.GetComponent<JackpotWheel>()?.resetAndSetWheel();
        }

        public void wheelPopupDismissed()
        {
            // Stored before the refresh, which reads it and moves the button to ReadyDismissed.
            Halvo.PlayerPrefs.SetInt(DismissedKey, 1);
            wheelPopup?.GetComponent<JackpotWheelPopupAnimation>()?.closeAnimation();
            refreshLobbyAndPopup(false);
        }

        public void claimJackpot() => SatsWalletController.instance?.claimJackpot(_nextWin, JackpotKey);

        // Toasts -----------------------------------------------------------------------------------------

        /// <summary>
        /// A server text with its one placeholder filled: only the literal "{0}" is replaced, so stray braces
        /// show as they are, and the name is taken as plain text, never as markup.
        /// </summary>
        public static string Fill(string body, string playerName)
            => (body ?? "").Replace("{0}", PlainText(playerName), StringComparison.Ordinal);

        /// <summary>
        /// Swaps angle brackets for similar looking quotation marks, so a name such as &lt;b&gt;Al
        /// shows as typed instead of turning bold. Null becomes an empty string.
        /// </summary>
        public static string PlainText(string text) => (text ?? "").Replace("<", "\u2039", StringComparison.Ordinal).Replace(">", "\u203A", StringComparison.Ordinal);

        public void checkNotifications(List<NotificationData> jackpotNotifications)
        {
            var queue = new List<NotificationData>();
            foreach (var n in jackpotNotifications ?? new List<NotificationData>())
            {
                if (n == null) continue;
                // The key is the body with the name filled in, so two notices that differ in
                // amount alone count as one.
                var key = Fill(n.body, n.playerName);
                if (notificationsShown.Contains(key)) continue;
                queue.Add(n);
                // Recorded when queued, which also drops repeats within the same reply.
                notificationsShown.Add(key);
            }
            if (queue.Count == 0) return;
            if (notificationsRoutine != null) StopCoroutine(notificationsRoutine);
            foreach (var n in queue) Log.Message("notification: " + n.body);
            notificationsRoutine = StartCoroutine(ShowToasts(queue));
        }

        private IEnumerator ShowToasts(List<NotificationData> queue)
        {
            float gap = Settings?.toastNotificationSettings?.minTimeBetweenToasts ?? 0;
            foreach (var n in queue)
            {
                // Waits before the first toast too. The gap runs from one start to the next,
                // because Toast runs beside this loop.
                yield return new WaitForSeconds(gap);
                StartCoroutine(Toast(n));
            }
            notificationsRoutine = null;
        }

        private IEnumerator Toast(NotificationData n)
        {
            if (toastNotification == null) yield break;
            // Turns the server's font tags into bold. The key in notificationsShown was made from
            // the body before this change, so a repeat in its raw form still matches.
            n.body = (n.body ?? "").Replace("<font=ARCO>", "<b>", StringComparison.Ordinal).Replace("</font>", "</b>", StringComparison.Ordinal);
            // One unit more than the reference width, which puts the content fully off to the
            // left.
            float d = RectTransform.ReferenceResolution.X + 1f;
            var content = toastNotification.content;
            // Ends a slide left from an earlier toast, which would otherwise pull against the new
            // one.
            Tweens.Kill(content);
            content.anchoredPosition = new System.Numerics.Vector2(-d, 0);
            toastNotification.gameObject.SetActive(true);
            content.MoveTo(System.Numerics.Vector2.Zero, 0.5f);
            toastNotification.setInfo(n);
            // Counted from the start of the slide in: 0.5 s moving, 2 s still, and then 0.5 s
            // sliding out, so a toast takes 3 s.
            yield return new WaitForSeconds(2.5f);
            var toast = toastNotification.gameObject;
            content.MoveTo(new System.Numerics.Vector2(-d, 0), 0.5f).OnComplete(() => toast.SetActive(false));
        }
    }
}
