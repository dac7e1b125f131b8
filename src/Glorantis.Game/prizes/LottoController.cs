using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The lotto: lines, the draw and its claims. One step of the loading chain.</summary>
    public sealed class LottoController : Behaviour
    {
        public const string DrawingInPrefix = "DRAWING IN\n";
        /// <summary>A next-draw time that has already passed asks again no sooner than this.</summary>
        public const float MinimumReloadSeconds = 5f;

        public static LottoController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-Lotto";

        [NotWired("built with the lotto's screens and lobby badge")]
        public GameObject lottoScreen;
        [NotWired("built with the lotto's screens and lobby badge")]
        public Text nextDrawText;
        public List<Text> headerJackpotAmount = new();
        [NotWired("built with the lotto's screens and lobby badge")]
        public Image notificationLobby;
        [NotWired("built with the lotto's screens and lobby badge")]
        public Text lobbyNotificationText;
        [NotWired("built with the lotto's screens and lobby badge")]
        public GameObject lobbyNotificationCheck;
        public Sprite redDotLobby;
        public Sprite greenDotLobby;

        public LottoResults lottoResults;
        public bool claimingWinnings;

        private List<LineResponse> _lines = new();
        private int _maxLines;
        private DateTime _nextDraw;
        private Coroutine nextDrawCountdown;
        private readonly CountdownLabel _countdownLabel = new(DrawingInPrefix);
        private static readonly WaitForSeconds Tick = new(0.1f);
        private double _lastCountdownReload = double.NegativeInfinity;
        private bool _hasNextDraw;

        public IReadOnlyList<LineResponse> lines => _lines;
        /// <summary>Lines the player may still enter now.</summary>
        public int maxLines => _maxLines;
        public DateTime nextDraw => _nextDraw;

        protected override void Awake() => instance = this;

        // Routines stop with the object; the count-down picks up again when it is shown.
        protected override void OnEnable()
        {
            if (_hasNextDraw && nextDrawCountdown == null) nextDrawCountdown = StartCoroutine(nextDrawCountDown());
        }

        protected override void OnDisable() => nextDrawCountdown = null;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain, and the count-down's reload: asks for the lotto state.</summary>
        public void loadState()
        {
            _lines.Clear();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<LottoResponse>(lambdaFunction,
                new LottoRequest { UID = Halvo.Account.UID, action = "get" }, OnGetLottoReturned);
        }

        /// <summary>The "get" and "claim" replies. The loading chain goes on whatever the outcome.</summary>
        public void OnGetLottoReturned(string err, LottoResponse response)
        {
            LoadingController.instance?.LottoLoaded();
            if (isActive()) PopupsManager.instance?.hideLoading();
            if (err == null && response == null) err = "empty lotto reply";
            if (err != null)
            {
                Log.Error("get lotto failed: " + err);
                PopupsManager.ShowError("OnGetLottoReturned", err);
                return;
            }

            // The claim animation comes with the results screen.
            if (claimingWinnings) claimingWinnings = false;
            lottoResults = response.results;
            _lines = response.lines ?? new List<LineResponse>();
            setNextDrawCountdown(response.nextDraw);
            _maxLines = response.maxLines;
            var jackpot = CountFormat.Number(JackpotSats());
            foreach (var label in headerJackpotAmount)
                if (label != null) label.text = jackpot;
            refreshLobbyNotification();
        }

        public bool isActive() => lottoScreen != null && lottoScreen.activeInHierarchy;

        /// <summary>The sats of the jackpot tier: the first with 5 numbers and 2 bonuses right.</summary>
        public static int JackpotSats()
        {
            var prizes = GameRules.instance?.rules?.newLottoRules?.prizeAmounts;
            if (prizes == null) return 0;
            foreach (var p in prizes)
                if (p != null && p.correctNumbers == 5 && p.correctBonuses == 2) return p.amountSats;
            return 0;
        }

        /// <summary>Restarts the one count-down to the next draw.</summary>
        public void setNextDrawCountdown(long ms)
        {
            _nextDraw = DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
            _hasNextDraw = true;
            if (nextDrawCountdown != null) StopCoroutine(nextDrawCountdown);
            nextDrawCountdown = isActiveAndEnabled ? StartCoroutine(nextDrawCountDown()) : null;
        }

        private IEnumerator nextDrawCountDown()
        {
            while (true)
            {
                var span = _nextDraw - CurrentTime.GetCurrentTime();
                _countdownLabel.Show(nextDrawText, span);
                if (!CountFormat.Running(span)) break;
                yield return Tick;
            }
            // A draw time already past would ask with every reply; pace those.
            double since = Time.realtimeSinceStartupAsDouble - _lastCountdownReload;
            if (since < MinimumReloadSeconds) yield return new WaitForSecondsRealtime((float)(MinimumReloadSeconds - since));
            _lastCountdownReload = Time.realtimeSinceStartupAsDouble;
            nextDrawCountdown = null;
            _hasNextDraw = false;
            if (isActive()) PopupsManager.instance?.showLoading();
            loadState();
        }

        /// <summary>The lobby badge: a green check while an outcome waits, else the lines left on a red dot.</summary>
        public void refreshLobbyNotification()
        {
            if (lottoResults != null)
            {
                ShowBadge(greenDotLobby, "");
                lobbyNotificationCheck?.SetActive(true);
                return;
            }
            lobbyNotificationCheck?.SetActive(false);
            if (_maxLines > 0) ShowBadge(redDotLobby, _maxLines.ToString(System.Globalization.CultureInfo.InvariantCulture));
            else notificationLobby?.gameObject.SetActive(false);
        }

        private void ShowBadge(Sprite sprite, string text)
        {
            if (notificationLobby != null)
            {
                if (sprite != null) notificationLobby.sprite = sprite;
                notificationLobby.gameObject.SetActive(true);
            }
            if (lobbyNotificationText != null) lobbyNotificationText.text = text;
        }
    }
}
