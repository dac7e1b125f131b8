/*
 * Runs a screen of rewards earned by watching videos. EnterScreen starts Build, which calls
 * GetRewards, waits for OnRewardsGot to set grabbedRewards, then makes the cards and gives each
 * button the action for its stage. WatchAdForReward reports a finished video and moves both that
 * card and the big reward; ClaimReward reports a claim and pays it out from the reply. Update
 * shakes waiting cards and counts down to the reset date, fetching again once it has passed.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    public enum RewardStage { uncompleted = 0, unclaimed = 1, claimed = 2 }

    /// <summary>
    /// For track items ui is null from the reply until Build makes the card, which is why code
    /// using it checks first.
    /// </summary>
    public sealed class RewardItem
    {
        public RewardInfo info;
        public RewardUI ui;
    }

    /// <summary>
    /// The ad-watch reward track: cards moved one step by each video watched for them, claimed when full, and a
    /// big reward moved by every video that claims itself when full. The server keeps the progress and the reset date.
    /// </summary>
    public sealed class RewardController : Behaviour
    {
        public const string Location = "Glorantis_Rewards";
        public const string GetFunction = "Glorantis-GetRewards", SetFunction = "Glorantis-SetRewards";
        /// <summary>A reset date that is not ahead is asked for again, but no sooner than this after the last ask.</summary>
        public const float RefetchBackoffSeconds = 5f;

        public static bool screenActive;
        public static RewardController instance { get; private set; }

        public GameObject screen;
        public GameObject rewardsListParent;
        public Func<GameObject, RewardUI> rewardUiTemplate;
        public Text timeText;
        public GameObject notificationObj;
        public Text notificationText;
        public RewardTypes rewardImages = new();
        public RewardItem bigReward = new();
        public readonly List<RewardItem> rewardItems = [];
        /// <summary>
        /// Unix seconds of the next reset; while it is null, Update has no countdown to run.
        /// </summary>
        public long? refreashTime;
        /// <summary>
        /// Set to false when a fetch starts and to true once a reply has been taken in; Build waits
        /// on it.
        /// </summary>
        public bool grabbedRewards;
        public float TimeBetweekShake;
        private Coroutine _building;
        private float _nextFetchAllowed;
        /// <summary>
        /// The second count last handled by the countdown; -1 matches no running one, so the first
        /// text is written.
        /// </summary>
        private long _shownSeconds = -1;

        /// <summary>
        /// Claimed wins over progress. Otherwise reaching watchAmount is enough: 3 of 3 is
        /// unclaimed, 2 of 3 uncompleted.
        /// </summary>
        public static RewardStage StageOf(RewardInfo info) =>
            info.claimed ? RewardStage.claimed : info.progress >= info.watchAmount ? RewardStage.unclaimed : RewardStage.uncompleted;

        protected override void Awake()
        {
            instance = this;
            screenActive = false;
            LoadingController.OnLoadingFinished += GetRewards;
            TransitionsController.isRewardsScreenActive = () => screenActive;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= GetRewards;
            TransitionsController.isRewardsScreenActive = null;
            screenActive = false;
            // Leaves the field alone when a newer controller has already taken it.
            if (instance == this) instance = null;
        }

        public void GetRewards()
        {
            grabbedRewards = false;
            // Moved forward by every fetch, including those from loading and from Build, so the
            // refetch in Update waits from whichever came last.
            _nextFetchAllowed = Time.unscaledTime + RefetchBackoffSeconds;
            Halvo.Debug.Log("Getting Rewards", Halvo.LogLevel.Info);
            AWS.Instance?.CallLambdaFunctionWithTypedCallback<RewardResponse>(GetFunction, Payloads.Base(), OnRewardsGot);
        }

        public void OnRewardsGot(string error, RewardResponse reply)
        {
            // Comes before the error check so that a failed fetch also takes down the overlay
            // Build put up.
            PopupsManager.instance?.hideLoading();
            if (error != null || reply == null)
            {
                Halvo.Debug.Log(error ?? "empty rewards reply");
                return;
            }
            // The cards must go before the list is cleared, since the list is what leads to them.
            foreach (var item in rewardItems) if (item.ui != null) GameObject.Destroy(item.ui.gameObject);
            rewardItems.Clear();
            refreashTime = reply.rewardsDate;
            bigReward.info = reply.bigReward;
            if (bigReward.ui != null && reply.bigReward != null)
            {
                bigReward.ui.SetUI(reply.bigReward, RewardStage.uncompleted, rewardImages.getRewardSprite(reply.bigReward.rewardType));
                bigReward.ui.ShowUI();
            }
            foreach (var info in reply.rewards ?? []) if (info != null) rewardItems.Add(new RewardItem { info = info });
            grabbedRewards = true;
            // The badge counts each card not yet claimed, even one whose videos are still
            // unwatched; the big reward is left out.
            int waiting = rewardItems.Count(i => !i.info.claimed);
            notificationObj?.SetActive(waiting > 0);
            if (notificationText != null) notificationText.text = waiting.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public void EnterScreen()
        {
            screen?.SetActive(true);
            // Holds the first shake back for three seconds after the screen opens.
            TimeBetweekShake = 3f;
            AWS.Instance?.RecordTransition("Rewards");
            SetRewardUI();
            screenActive = true;
        }

        public void LeaveScreen()
        {
            Cancel();
            screen?.SetActive(false);
            AWS.Instance?.RecordTransition("Lobby");
            screenActive = false;
        }

        /// <summary>
        /// Hides the overlay as well, because a Build stopped while waiting has put it up and would
        /// otherwise leave it until the reply.
        /// </summary>
        private void Cancel()
        {
            if (_building != null) StopCoroutine(_building);
            _building = null;
            PopupsManager.instance?.hideLoading();
        }

        /// <summary>One build at a time: a new one replaces the one waiting for its reply.</summary>
        public void SetRewardUI()
        {
            Cancel();
            _building = StartCoroutine(Build());
        }

        private IEnumerator Build()
        {
            PopupsManager.instance?.showLoading();
            // Clears grabbedRewards at once, so rewards already held do not end the wait below.
            GetRewards();
            while (!grabbedRewards) yield return null;
            foreach (var item in rewardItems)
            {
                var card = rewardUiTemplate(rewardsListParent);
                item.ui = card;
                var stage = StageOf(item.info);
                card.SetUI(item.info, stage, rewardImages.getRewardSprite(item.info.rewardType));
                // The button actions hold just the id and look the item up when they run, since a
                // later reply replaces the items.
                var id = item.info.id;
                if (stage == RewardStage.uncompleted) card._button.AddAction(() => WatchAdForReward(id), overwriteAll: true);
                else if (stage == RewardStage.unclaimed) card._button.AddAction(() => ClaimReward(id), overwriteAll: true);
                else card._button.interactable = false;
            }
            // Claims a big reward that is already full when the screen is built, without waiting
            // for another video.
            CheckBigReward();
            // From here on Cancel no longer stops this coroutine. The reveal walks a copy because
            // a new reply may clear rewardItems between its waits.
            _building = null;
            foreach (var item in rewardItems.ToArray())
            {
                item.ui?.ShowUI();
                yield return new WaitForSeconds(0.1f);
            }
        }

        public void WatchAdForReward(string rewardId)
        {
            var ads = AdController.instance;
            if (ads == null) return;
            // With no video loaded, the press only calls loadAds and ends; no video is shown and
            // no event recorded.
            if (!ads.IsARewardVideoLoaded())
            {
                ads.loadAds();
                return;
            }
            AWS.Instance?.RecordEvent(Location, "Ad_Started_Rewarded", SessionTracker.Rewarded, ads.rewardedNetworkName ?? "");
            ads.ShowRewardedVideo(() =>
            {
                PopupsManager.instance?.showLoading();
                AWS.Instance?.RecordEvent(Location, "Ad_Finished_Rewarded", SessionTracker.Rewarded, ads.rewardedNetworkName ?? "");
                Halvo.Debug.Log(rewardId);
                AWS.Instance.CallLambdaFunctionWithCallback(SetFunction, new RewardPayload { UID = Halvo.Account.UID, id = rewardId }, error =>
                {
                    PopupsManager.instance?.hideLoading();
                    if (error != null) { Halvo.Debug.Log(error); return; }
                    // Looked up again at reply time, as a refresh may have replaced the items
                    // while the video played; if the id is gone, the card step is skipped.
                    var item = rewardItems.Find(i => i.info.id == rewardId);
                    if (item != null)
                    {
                        // The callback carries only an error, so the step is added locally, and
                        // only after the server has accepted it.
                        item.info.progress++;
                        bool full = item.info.progress >= item.info.watchAmount;
                        item.ui?.UpdateUI(item.info.progress, full ? RewardStage.unclaimed : RewardStage.uncompleted);
                        // Turns the button from watching to claiming in place, without rebuilding
                        // the cards.
                        if (full) item.ui?._button.AddAction(() => ClaimReward(rewardId), overwriteAll: true);
                    }
                    if (bigReward.info != null)
                    {
                        bigReward.info.progress++;
                        bigReward.ui?.UpdateUI(bigReward.info.progress, RewardStage.uncompleted);
                    }
                    CheckBigReward();
                });
            }, null);
        }

        /// <summary>
        /// Called after the cards are built and after each counted video. Once a claim has been
        /// answered, the claimed flag stops it from being sent again.
        /// </summary>
        public void CheckBigReward()
        {
            var big = bigReward.info;
            if (big != null && big.progress >= big.watchAmount && !big.claimed) ClaimReward(big.id);
        }

        public void ClaimReward(string id)
        {
            PopupsManager.instance?.showLoading();
            // Found before the call, so the reply marks and pays the item that was claimed even if
            // the list is refreshed meanwhile. The big reward is tested first and wins if ids
            // match.
            var item = bigReward.info?.id == id ? bigReward : rewardItems.Find(i => i.info.id == id);
            AWS.Instance.CallLambdaFunctionWithTypedCallback<WalletAndLifelinesResponse>(SetFunction,
                new RewardPayload { UID = Halvo.Account.UID, id = id, claiming = true }, (error, reply) =>
                {
                    PopupsManager.instance?.hideLoading();
                    // Treated as a failure, because the balances below are read from the reply.
                    if (error == null && reply == null) error = "empty claim reply";
                    if (error != null)
                    {
                        Halvo.Debug.Log(error);
                        PopupsManager.ShowError("WatchRewardsClaimReward", error);
                        return;
                    }
                    if (item == null) return;
                    item.info.claimed = true;
                    item.ui?.UpdateUI(item.info.progress, RewardStage.claimed);
                    if (item != bigReward && item.ui != null) item.ui._button.interactable = false;
                    // Diamonds and lifelines are set to the totals in the reply; nothing is added
                    // up here.
                    WalletController.instance?.SetDiamonds(reply.diamonds);
                    GameController.instance?.setLifelines([.. reply.lifelines ?? []]);
                    item.ui?.PlayAnimation("RewardSpin");
                    AWS.Instance?.RecordEvent(Location, "Claim_Reward", null, id);
                    // The upper bound of Next is exclusive, so diamonds fly as 5 to 9 icons
                    // whatever the amount. Other kinds pass 0, which for lifelines makes Deliver
                    // record the event without spawning icons.
                    int icons = item.info.rewardType == RewardKinds.Diamonds ? Random.Shared.Next(5, 10) : 0;
                    RewardKinds.Deliver(Location, item.info.rewardType, item.info.amount, icons, item.ui?.rewardLocation,
                        item.info.rewardType == RewardKinds.Diamonds ? null : item.info.rewardType, reply.diamonds);
                });
        }

        protected override void Update()
        {
            TimeBetweekShake -= Time.deltaTime;
            if (screen != null && screen.activeInHierarchy && TimeBetweekShake <= 0f)
            {
                // Gives a wait of 1 to 3 seconds before the next shake.
                TimeBetweekShake = 1f + (float)Random.Shared.NextDouble() * 2f;
                var waiting = rewardItems.FindAll(i => !i.info.claimed && i.ui != null);
                if (waiting.Count > 0)
                {
                    var pick = waiting[Random.Shared.Next(waiting.Count)];
                    pick.ui.PlayAnimation("RewardShake");
                    Halvo.Debug.Log(pick.info.rewardType, Halvo.LogLevel.Info);
                }
            }
            if (refreashTime is not long reset) return;
            var left = Countdown.UntilUnixSeconds(reset, CurrentTime.GetCurrentTime());
            if (left > TimeSpan.Zero)
            {
                // The text moves once a second; made only then, not every frame.
                long shown = (long)Math.Ceiling(left.TotalSeconds);
                // The count is rounded up, so 59.9 and 59.2 seconds left both give 60 and the text
                // is written once for them.
                if (timeText != null && shown != _shownSeconds)
                {
                    Span<char> text = stackalloc char[Countdown.MaxLength];
                    timeText.SetText(text[..Countdown.Write(text, left, daysFromTwo: true)]);
                }
                _shownSeconds = shown;
                return;
            }
            // A reset date that is not ahead is asked for again, but not every frame: a server that keeps sending
            // a past date must not keep a fetch loop going behind the overlay.
            if (Time.unscaledTime < _nextFetchAllowed) return;
            // Makes later frames stop at the null check until a reply brings a new date.
            refreashTime = null;
            // An open screen needs its cards built again, as the reply destroys the old ones; a
            // closed one needs just the data and the badge.
            if (screenActive) SetRewardUI();
            else GetRewards();
        }
    }
}
