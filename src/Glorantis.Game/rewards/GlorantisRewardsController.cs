using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The rewards tab: tiles filled by watching videos. Its "get" is the last step of the loading chain.</summary>
    public sealed class GlorantisRewardsController : Behaviour
    {
        public static GlorantisRewardsController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-rewards";

        [NotWired("built with the rewards screen")]
        public Text bigRewardAmount;
        [NotWired("built with the rewards screen")]
        public loadingBar bigRewardBar;

        public int currentTab = 1;
        /// <summary>The last good reply.</summary>
        public RewardsResponse _response;
        public DateTime nextRefresh;
        public bool claiming;
        public string currentRewardClaimType;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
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
                return;
            }
            LoadingController.instance?.RewardsLoaded();
            _response = reply;
            nextRefresh = DateTimeOffset.FromUnixTimeMilliseconds(reply.nextRefresh).UtcDateTime;
            setBigReward();
        }

        /// <summary>The big reward's amount and the videos seen towards it; the tiles come with the tab.</summary>
        public void setBigReward()
        {
            var big = _response?.bigReward;
            if (big == null) return;
            if (bigRewardAmount != null) bigRewardAmount.text = "x" + big.amount;
            bigRewardBar?.setInfo(_response.rewards?.totalAdsSeen ?? 0, big.RVAmount);
        }
    }
}
