/*
 * Keeps the last good server reply in _response and draws the rewards tab from it. getRewards
 * fetches the state, and OnRewardsGetReturned either rebuilds the tiles with setUI or, when
 * nothing changed, refreshes the big reward alone. Watching, claiming and buying share one path:
 * Begin notes the tile and the kind of claim, Send posts the request, and OnRewardsReturned stores
 * the reply, updates balances and redraws that tile. Those notes are single fields with no link to
 * a particular request, so Begin has to come before Send, and the code counts on one action being
 * outstanding at a time.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The rewards tab: tiles filled by watching videos, claimed, or bought with diamonds. Every decision is the
    /// server's; the tab sends the action and redraws the tile concerned from the reply. Its "get" is the last
    /// step of the loading chain.
    /// </summary>
    public sealed class GlorantisRewardsController : Behaviour
    {
        public static GlorantisRewardsController instance { get; private set; }

        public const string Location = "Rewards";

        public string lambdaFunction = "GlorantisAndroid-rewards";

        public MysteryBoxController _mysteryBoxController;
        public List<LifelineCounter> _counters = [];
        public GameObject rewardsContainer;
        /// <summary>Makes one tile under the container.</summary>
        public Func<GameObject, LifelinesReward> lifelinesRewardTemplate;
        public Text bigRewardAmount;
        public loadingBar bigRewardBar;
        public GameObject lifelinesTab;
        public ScrollRect rewardsScroll;

        public int currentTab = 1;
        /// <summary>The last good reply.</summary>
        public RewardsResponse _response;
        [NotWired("the tile whose action is outstanding, set while it is")]
        public LifelinesReward currentReward;
        public DateTime nextRefresh;
        public bool claiming;
        /// <summary>
        /// Of its values, LifelinesReward.Box is the one the reply handler acts on: it clears the
        /// field and then opens the mystery box.
        /// </summary>
        public string currentRewardClaimType;

        public readonly List<LifelinesReward> tiles = [];

        protected override void Awake()
        {
            instance = this;
            GameController.OnLifeLinesChanged += onLifelinesChanged;
        }

        protected override void OnDestroy()
        {
            GameController.OnLifeLinesChanged -= onLifelinesChanged;
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain: asks for the tab's state.</summary>
        public void getRewards()
            => AWS.Instance.CallLambdaFunctionWithTypedCallback<RewardsResponse>(lambdaFunction,
                new RewardsRequest { UID = Halvo.Account.UID, action = "get" }, OnRewardsGetReturned);

        public void OnRewardsGetReturned(string error, RewardsResponse reply)
        {
            if (error == null && reply == null) error = "empty rewards reply";
            if (error != null)
            {
                Log.Error("rewards error: " + error);
                PopupsManager.ShowError("OnRewardsReturned", error);
                // Leaves before RewardsLoaded, so a failed get does not report the loading step as
                // done; the last good reply and its tiles stay.
                return;
            }
            LoadingController.instance?.RewardsLoaded();
            // Compared before Store replaces _response, as afterwards the reply would be compared
            // with itself. With no tiles made yet, equal lists still lead to a full build.
            bool sameTiles = tiles.Count > 0 && SameTiles(_response?.rewards?.lifelineRewards, reply.rewards?.lifelineRewards);
            Store(reply);
            // The loading chain asks again after every lotto reply; an unchanged tab keeps its tiles (and its scroll).
            if (sameTiles) setBigReward();
            else setUI();
        }

        /// <summary>
        /// Compares by position, so the same rewards in another order count as changed. A missing
        /// list or a null entry also counts as changed, which costs a rebuild rather than risking
        /// stale tiles.
        /// </summary>
        private static bool SameTiles(List<LifelineReward> shown, List<LifelineReward> next)
        {
            if (shown == null || next == null || shown.Count != next.Count) return false;
            for (int i = 0; i < shown.Count; i++)
            {
                LifelineReward a = shown[i], b = next[i];
                if (a == null || b == null) return false;
                if (a.id != b.id || a.lifelineID != b.lifelineID || a.amount != b.amount || a.RVAmount != b.RVAmount
                    || a.claimed != b.claimed || a.adsSeen != b.adsSeen || a.cost != b.cost) return false;
            }
            return true;
        }

        private void Store(RewardsResponse reply)
        {
            _response = reply;
            // FromUnixTimeMilliseconds throws outside its range, so the value is clamped first: -5
            // becomes 0, the Unix epoch, and an oversized one becomes the latest time
            // DateTimeOffset can hold.
            nextRefresh = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(reply.nextRefresh, 0, DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())).UtcDateTime;
        }

        /// <summary>The big reward's amount and the videos seen towards it.</summary>
        public void setBigReward()
        {
            var big = _response?.bigReward;
            if (big == null) return;
            // The invariant culture fixes the comma as separator: 12500 shows as x12,500 and 0 as
            // x0.
            if (bigRewardAmount != null) bigRewardAmount.text = "x" + big.amount.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
            bigRewardBar?.setInfo(_response.rewards?.totalAdsSeen ?? 0, big.RVAmount);
        }

        /// <summary>Rebuilds every tile from the last reply.</summary>
        public void setUI()
        {
            setBigReward();
            if (rewardsContainer == null || lifelinesRewardTemplate == null) return;
            // Walks from the last child to the first, so removing one does not shift those still
            // to come. Everything under the container goes, not just what tiles lists.
            for (int i = rewardsContainer.childCount - 1; i >= 0; i--) GameObject.Destroy(rewardsContainer.GetChild(i));
            tiles.Clear();
            // The tile it may point to has just been destroyed; a reply that arrives later finds
            // null and skips the redraw.
            currentReward = null;
            if (rewardsScroll != null) rewardsScroll.verticalScroll = 0f;
            lifelinesTab?.SetActive(true);
            foreach (var entry in _response?.rewards?.lifelineRewards ?? [])
            {
                if (entry == null) continue;
                var tile = lifelinesRewardTemplate(rewardsContainer);
                tile.transform.localScale = System.Numerics.Vector2.One;
                tile.setInfo(entry.id, entry.amount, entry.adsSeen, entry.RVAmount, entry.lifelineID, entry.cost);
                tiles.Add(tile);
            }
        }

        public void toggleTab(int tab)
        {
            if (tab == currentTab) return;
            currentTab = tab;
            // Redraws from the held reply, without asking the server.
            setUI();
        }

        public void onInviteFriendPressed() => TransitionsController.instance?.ShowYourCode();

        public void onLifelinesChanged(LifelineInfo[] stock)
        {
            if (stock == null) return;
            // Counters and stock are paired by position, and the shorter ends the loop: four
            // counters with three entries leave the fourth as it was.
            for (int i = 0; i < _counters.Count && i < stock.Length; i++)
                if (stock[i] != null) _counters[i]?.Set(stock[i].id, stock[i].amount);
        }

        // Actions --------------------------------------------------------------------------------------

        public void watchAdForReward(string rewardID, string type, LifelinesReward tile)
        {
            var ads = AdController.instance;
            AWS.Instance?.RecordEvent(Location, "Ad_Started_Rewarded", SessionTracker.Rewarded, ads?.rewardedNetworkName ?? "");
            if (ads == null) return;
            // The advert wrapper waits behind the busy overlay for one to load, and gives up after a while.
            ads.waitAndShowRV(() =>
            {
                // Begin runs inside the callback, not at the press, so an advert that never gets
                // that far leaves no tile marked as outstanding.
                Begin(tile, claimingNow: false, claimType: null);
                Send(new RewardsRequest { UID = Halvo.Account.UID, action = "adSeen", rewardID = rewardID, type = type });
                AWS.Instance?.RecordEvent(Location, "Ad_Finished_Rewarded", SessionTracker.Rewarded, ads.rewardedNetworkName ?? "");
            }, null);
        }

        public void claimReward(string rewardID, string type, LifelinesReward tile)
        {
            Begin(tile, claimingNow: true, claimType: type);
            Send(new RewardsRequest { UID = Halvo.Account.UID, action = "claim", rewardID = rewardID, type = type });
        }

        /// <summary>A bought box is opened like a claimed one; the price is the server's.</summary>
        public void buyReward(string rewardID, LifelinesReward tile)
        {
            // The request carries no type, so whether to open a box is taken from the tile:
            // another kind, or no tile, gives null and no box.
            Begin(tile, claimingNow: true, claimType: tile?.rewardType == LifelinesReward.Box ? LifelinesReward.Box : null);
            Send(new RewardsRequest { UID = Halvo.Account.UID, action = "buy", rewardID = rewardID });
            // The lifelineID is not a parameter, so it is looked up in the held reply; an unknown
            // id sends the purchase but records no event.
            var entry = _response?.rewards?.lifelineRewards?.Find(r => r?.id == rewardID);
            if (entry != null) AWS.Instance?.RecordEvent(Location, "Lifeline_Bought", 1, entry.lifelineID);
        }

        // Each action states its own claim, so a watch after a failed claim does not open a box.
        private void Begin(LifelinesReward tile, bool claimingNow, string claimType)
        {
            currentReward = tile;
            claiming = claimingNow;
            currentRewardClaimType = claimType;
        }

        private void Send(RewardsRequest request)
        {
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<RewardsResponse>(lambdaFunction, request, OnRewardsReturned);
        }

        public void OnRewardsReturned(string error, RewardsResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            if (error == null && reply == null) error = "empty rewards reply";
            if (error != null)
            {
                Log.Error("rewards error: " + error);
                PopupsManager.ShowError("OnRewardsReturned", error);
                // Drops the outstanding action, so a failed claim neither keeps its tile nor opens
                // a box on a later reply.
                Begin(null, false, null);
                return;
            }
            Store(reply);
            // A purchase spends diamonds and a full big reward pays them: the header follows the server's balance.
            WalletController.instance?.SetDiamonds(reply.gems);
            GameController.instance?.setLifelines([.. reply.lifelines ?? []]);
            setBigReward();
            // Held in a local because RefreshTile empties currentReward, while the box below still
            // needs the tile's level.
            var tile = currentReward;
            // Must run before claiming is lowered, since it reads that flag to record the claim
            // events.
            RefreshTile(tile);
            claiming = false;
            if (currentRewardClaimType == LifelinesReward.Box)
            {
                currentRewardClaimType = null;
                var box = _mysteryBoxController ?? MysteryBoxController.instance;
                // Without a tile, as after a rebuild during the request, the box opens at level 1.
                box?.showMysteryBox(tile != null ? tile.level : 1, true);
            }
        }

        private void RefreshTile(LifelinesReward tile)
        {
            currentReward = null;
            if (tile == null) return;
            // Matched by id rather than position, because setUI skips null entries and tile
            // positions can differ from the reply's. A tile missing from the reply keeps its last
            // look and records no claim.
            var entry = _response.rewards?.lifelineRewards?.Find(r => r?.id == tile._id);
            if (entry == null) return;
            if (claiming)
            {
                AWS.Instance?.RecordEvent(Location, "Claim_Reward", null, tile._id);
                AWS.Instance?.RecordEvent(Location, "Lifeline_Received", entry.amount, entry.lifelineID);
            }
            tile.setInfo(entry.id, entry.amount, entry.adsSeen, entry.RVAmount, entry.lifelineID, entry.cost);
        }
    }
}
