using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The hot seat mode. Its availability ("get") is one step of the loading chain.</summary>
    public sealed class HotSeatController : Behaviour
    {
        public const string PlayNowText = "PLAY NOW!";
        public const string UnavailableText = "UNAVAILABLE";

        public static readonly Color HotSeatTint = new(254 / 255f, 118 / 255f, 0f, 1f);
        public static readonly Color DefaultTint = new(0f, 158 / 255f, 1f, 1f);

        public static HotSeatController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-hotSeat";

        // The lobby's hot seat entry.
        [NotWired("set when the carousel makes the hot seat panel from the rules")]
        public Button lobbyPlayButton;
        [NotWired("set when the carousel makes the hot seat panel from the rules")]
        public Text lobbyAvailabilityText;

        // The header's hot seat look: each image takes the sprite at its index.
        public List<Image> headerImages = new();
        public List<Sprite> hotSeatSprites = new();
        public List<Sprite> defaultSprites = new();
        public List<Graphic> minCashoutGraphics = new();

        /// <summary>The last successful reply.</summary>
        public HotSeatResponse response;
        public int sessionPlays;
        public bool finishing;
        public bool needToGetLadderState;
        public DateTime nextTime;

        private readonly CountdownLabel _countdownLabel = new();
        private static readonly WaitForSeconds Tick = new(0.1f);
        private static readonly WaitForSeconds Settle = new(1f);
        private bool _counting;
        private Coroutine _countdown;

        protected override void Awake() => instance = this;

        // Routines stop with the object; the lobby countdown picks up again when it is shown.
        protected override void OnEnable()
        {
            if (_counting && _countdown == null) _countdown = StartCoroutine(LobbyCountdown());
        }

        protected override void OnDisable() => _countdown = null;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public int getHighestPrize() => response?.highestPrize ?? 0;

        /// <summary>Its step of the loading chain, and the end of the lobby countdown: is a run open?</summary>
        public void getHotSeat()
        {
            if (lobbyPlayButton != null) lobbyPlayButton.interactable = false;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<HotSeatResponse>(lambdaFunction,
                new HotSeatRequest { UID = Halvo.Account.UID, action = "get" }, OnHotSeatReturned);
        }

        public void OnHotSeatReturned(string error, HotSeatResponse reply)
        {
            if (error == null && reply == null) error = "empty hot seat reply";
            if (error != null)
            {
                Log.Error("get hotseat error: " + error);
                PopupsManager.ShowError("OnHotSeatReturned", error);
                return;
            }
            LoadingController.instance?.HotseatLoaded();
            // Closing a lost run comes with hot seat play.
            response = reply;

            if (reply.canPlay)
            {
                // A countdown of an earlier reply would write over the availability.
                _counting = false;
                if (_countdown != null) StopCoroutine(_countdown);
                _countdown = null;
                if (lobbyPlayButton != null) lobbyPlayButton.interactable = true;
                _countdownLabel.Show(lobbyAvailabilityText, PlayNowText);
                int cost = GameRules.instance?.rules?.hotSeat?.cost ?? 0;
                long diamonds = WalletController.instance?.currency3 ?? 0;
                if (!OnboardingController.isOnboardingActive && diamonds >= cost) GameController.instance?.goToHotSeatLobby();
            }
            else
            {
                if (lobbyPlayButton != null) lobbyPlayButton.interactable = false;
                StopAllCoroutines();
                _countdown = null;
                _counting = false;
                if (reply.nextTime != 0)
                {
                    nextTime = DateTimeOffset.FromUnixTimeMilliseconds(reply.nextTime).UtcDateTime;
                    _counting = true;
                    if (isActiveAndEnabled) _countdown = StartCoroutine(LobbyCountdown());
                }
                else _countdownLabel.Show(lobbyAvailabilityText, UnavailableText);
            }

            if (reply.cashout > 0) GameLinks.cashOut?.Invoke("hotseat", reply.cashout);
        }

        private IEnumerator LobbyCountdown()
        {
            while (true)
            {
                var span = nextTime - CurrentTime.GetCurrentTime();
                _countdownLabel.Show(lobbyAvailabilityText, span);
                if (!CountFormat.Running(span)) break;
                yield return Tick;
            }
            yield return Settle;
            _counting = false;
            _countdown = null;
            getHotSeat();
        }

        /// <summary>The header's look while the lobby's hot seat panel is in view.</summary>
        public void OnHotSeatEnabled(bool enabled)
        {
            var sprites = enabled ? hotSeatSprites : defaultSprites;
            for (int i = 0; i < headerImages.Count && i < sprites.Count; i++)
                if (headerImages[i] != null && sprites[i] != null) headerImages[i].sprite = sprites[i];
            var tint = enabled ? HotSeatTint : DefaultTint;
            foreach (var g in minCashoutGraphics)
                if (g != null) g.color = tint;
        }
    }
}
