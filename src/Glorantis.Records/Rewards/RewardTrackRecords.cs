using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>A video watched for a track card ("claiming" false), or the claim of a full card.</summary>
    public sealed class RewardPayload : BasePayload
    {
        public string id;
        public bool claiming;
    }

    public sealed class RewardResponse
    {
        public RewardInfo bigReward;
        public List<RewardInfo> rewards = [];
        /// <summary>Seconds since 1970 UTC: when the track starts again.</summary>
        public long rewardsDate;
    }

    public sealed class RewardInfo
    {
        public string id;
        public string title;
        public int amount;
        /// <summary>"diamonds", "tokens" or a lifeline id.</summary>
        public string rewardType;
        public int watchAmount;
        public int progress;
        public bool claimed;
    }

    /// <summary>The free gems' state: only the first entry is used.</summary>
    public sealed class GetAdRewardResponse
    {
        public List<AdReward> rewards = [];
    }

    public sealed class AdReward
    {
        public int maxWatchAmount;
        public string rewardType;
        public int rewardAmount;
        public int currentWatchAmount;
        /// <summary>Seconds since 1970 UTC when new free gems come; absent for no countdown.</summary>
        public long? timeTillNextReward;
    }

    /// <summary>A watched free-gems video. The kind and amount are the client's copy of the offer; the server pays its own.</summary>
    public sealed class claimAdRewardPayload : ParamPayload
    {
        public string rewardType;
        public int amount;
    }

    public sealed class claimAdRewardResponse
    {
        public int currentWatchAmount;
        public int maxWatchAmount;
        public long timeTillNextReward;
        public long gems;
        public long tokens;
        public List<LifelineInfo> lifeline = [];
    }
}
