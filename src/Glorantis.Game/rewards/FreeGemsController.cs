/*
 * Offers videos that pay gems and counts down to the next batch. FreeGemsController fetches the
 * offer when loading finishes, makes the tile if there is none yet, and hands it the numbers and
 * the actions for its buttons. WatchAd shows a video, claims its reward and updates the tile from
 * the claim reply. FreeGemsUI checks the countdown in Update and, once the moment has passed,
 * calls back into GetFreeGems, which closes the loop.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Free gems: a few videos a period, each paying the server's amount, and a countdown to the next free gems.
    /// The tile is made on the first good reply.
    /// </summary>
    public sealed class FreeGemsController : Behaviour
    {
        public const string Location = "Rewards";
        /// <summary>A countdown that ends on a date that is not ahead waits this long before asking again.</summary>
        public const float PastTimeBackoffSeconds = 5f;

        public static FreeGemsController instance { get; private set; }

        public Func<GameObject, FreeGemsUI> freeGemsTemplate;
        public GameObject shopTransform;
        [NotWired("the tile, made on the first good reply")]
        public FreeGemsUI gemsUI;
        /// <summary>
        /// One server function serves both requests; param tells "get" from "claim".
        /// </summary>
        public string lambda = "Glorantis-RewardedAdReward";

        protected override void Awake()
        {
            instance = this;
            LoadingController.OnLoadingFinished += GetFreeGems;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= GetFreeGems;
            if (instance == this) instance = null;
        }

        /// <summary>
        /// Runs after loading and again whenever the tile's countdown ends. Only the first reward
        /// in the reply is used, and a failed or empty reply leaves the tile as it was.
        /// </summary>
        public void GetFreeGems() => AWS.Instance?.CallLambdaFunctionWithTypedCallback<GetAdRewardResponse>(lambda,
            new ParamPayload { UID = Halvo.Account.UID, param = "get" }, (error, reply) =>
            {
                if (error != null || reply == null)
                {
                    Halvo.Debug.Log(error ?? "empty free gems reply", Halvo.LogLevel.ErrorEditorOnly);
                    return;
                }
                if (reply.rewards == null || reply.rewards.Count == 0 || reply.rewards[0] == null) return;
                // Made once and reused by later replies. Without a template or a parent there is
                // no tile, and the reply is dropped.
                if (gemsUI == null && freeGemsTemplate != null && shopTransform != null) gemsUI = freeGemsTemplate(shopTransform);
                if (gemsUI == null) return;
                var offer = reply.rewards[0];
                // Null once the allowance is used up, as with 3 of 3 watched. SetActions then
                // keeps the old handler, but SetUI has made the button non-interactable.
                Action watch = offer.currentWatchAmount < offer.maxWatchAmount ? () => WatchAd(offer.rewardType, offer.rewardAmount) : null;
                gemsUI.SetUI(offer.maxWatchAmount, offer.currentWatchAmount, offer.rewardAmount, offer.timeTillNextReward);
                gemsUI.SetActions(() =>
                {
                    TransitionsController.instance?.goBack();
                    TransitionsController.instance?.ShowYourCode();
                }, watch, GetFreeGems);
            });

        /// <summary>
        /// Type and amount are those of the offer the button was set up with. The claim is sent
        /// only from the video's callback, and its reply refreshes counts and countdown but not the
        /// amount shown per video.
        /// </summary>
        public void WatchAd(string rewardType, int amount)
        {
            AdController.instance?.waitAndShowRV(() =>
            {
                PopupsManager.instance?.showLoading();
                var request = new claimAdRewardPayload { UID = Halvo.Account.UID, param = "claim", rewardType = rewardType, amount = amount };
                AWS.Instance.CallLambdaFunctionWithTypedCallback<claimAdRewardResponse>(lambda, request, (error, reply) =>
                {
                    PopupsManager.instance?.hideLoading();
                    if (error != null || reply == null)
                    {
                        Halvo.Debug.Log(error ?? "empty free gems claim reply", Halvo.LogLevel.ErrorEditorOnly);
                        return;
                    }
                    gemsUI?.UpdateUI(reply.maxWatchAmount, reply.currentWatchAmount, reply.timeTillNextReward);
                    // The header counts up to the server's balance, so the gems just won show at once.
                    if (rewardType == RewardKinds.Diamonds) WalletController.instance?.NewCurrencyAmount(reply.gems);
                });
            }, null);
        }
    }

    /// <summary>The free gems tile: videos watched of those allowed, the amount per video, and the countdown.</summary>
    public sealed class FreeGemsUI : Behaviour
    {
        public Button freeGems;
        public Text videoAmount, gemAmountText, newGemsAvalableText, gemsAvalableText;
        public ToggleObject freeGemsToggle;
        public Button stamp;
        public Action whenTimersFinish;
        public string timeFormat = "more free gem avalable in {0}";
        public string bigTimeFormat = "{0}";
        /// <summary>
        /// A moment in seconds since 1970 UTC, not a duration. Null means there is nothing to count
        /// down to, and Update returns at once.
        /// </summary>
        public long? _timeTillNewGems;
        /// <summary>
        /// Earliest Time.unscaledTime at which an expired countdown may ask again; 0 at the start,
        /// so the first expiry is not held back.
        /// </summary>
        private float _nextCheck;

        public void SetUI(int max, int current, int amount, long? time)
        {
            if (gemAmountText != null) gemAmountText.text = "x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            UpdateUI(max, current, time);
        }

        public void UpdateUI(int max, int current, long? time)
        {
            bool left = current < max;
            if (freeGems != null) freeGems.interactable = left;
            if (videoAmount != null) videoAmount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Free gems: {0}/{1}", current, max);
            // The small countdown shows only part-way through the allowance: with 3 allowed, at 1
            // or 2 watched, but not at 0 or 3.
            newGemsAvalableText?.gameObject.SetActive(current > 0 && left);
            freeGemsToggle?.Set(left);
            _timeTillNewGems = time;
        }

        /// <summary>
        /// A null stamp or watch action leaves that button's handler alone, whereas timersFinish is
        /// always taken over, null included.
        /// </summary>
        public void SetActions(Action stampAction, Action watch, Action timersFinish)
        {
            if (stampAction != null) stamp?.AddAction(stampAction, overwriteAll: true);
            if (watch != null) freeGems?.AddAction(watch, overwriteAll: true);
            whenTimersFinish = timersFinish;
        }

        protected override void Update()
        {
            if (_timeTillNewGems is not long target) return;
            var left = Countdown.UntilUnixSeconds(target, CurrentTime.GetCurrentTime());
            if (left > TimeSpan.Zero)
            {
                // From two days on the fields are days, hours and minutes: 2 days, 3 hours and 4
                // minutes reads "02:03:04", while 27 hours reads "27:00:00".
                var text = Countdown.Text(left, daysFromTwo: true);
                // A hidden text is not formatted or written, which saves that work on each frame.
                if (newGemsAvalableText != null && newGemsAvalableText.gameObject.activeInHierarchy)
                    newGemsAvalableText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, timeFormat, text);
                if (gemsAvalableText != null && gemsAvalableText.gameObject.activeInHierarchy)
                    gemsAvalableText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, bigTimeFormat, text);
                return;
            }
            // A time already past asks again, but backs off: a reply with the same past time waits its turn.
            if (Time.unscaledTime < _nextCheck) return;
            // If the countdown ends at 100 s and the reply brings another past time, the next
            // request goes out at 105 s at the earliest.
            _nextCheck = Time.unscaledTime + FreeGemsController.PastTimeBackoffSeconds;
            // Cleared before the callback, so one expiry asks once and a target set during the
            // callback is not wiped. The countdown rests until a reply sets a new time.
            _timeTillNewGems = null;
            Halvo.Debug.Log("Timer Finished", Halvo.LogLevel.Info);
            whenTimersFinish?.Invoke();
        }
    }
}
