using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>A plain record: the rewards function takes no base payload.</summary>
    public sealed class RewardsRequest
    {
        public string UID;
        /// <summary>"get", "adSeen", "claim" or "buy".</summary>
        public string action;
        public string rewardID;
        /// <summary>"lifelines", "box" or "gems"; for "adSeen" and "claim" only.</summary>
        public string type;
        public string lifelineID;
    }

    public sealed class RewardsResponse
    {
        public Rewards rewards = new();
        public int gems;
        public List<LifelineInfo> lifelines = [];
        /// <summary>Milliseconds since 1970 UTC.</summary>
        public long nextRefresh;
        public bool claimedBigReward;
        public GemReward bigReward = new();
    }

    public sealed class Rewards
    {
        public int totalAdsSeen;
        public long timeCreated;
        public bool claimedBigReward;
        public List<GemReward> gemRewards = [];
        public List<LifelineReward> lifelineRewards = [];
    }

    public sealed class GemReward
    {
        public string id;
        public int amount;
        /// <summary>Videos needed.</summary>
        public int RVAmount;
        public bool claimed;
        public int adsSeen;
    }

    /// <summary>A lifeline tile, or a mystery-box tile when its id contains "box" (its level after the first "_").</summary>
    public sealed class LifelineReward
    {
        public string id;
        public string lifelineID;
        public int amount;
        public int RVAmount;
        public bool claimed;
        public int adsSeen;
        /// <summary>Diamonds to buy the tile outright.</summary>
        public int cost;
    }
}
