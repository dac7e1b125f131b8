using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The reply of "Framework-GetCodes": the player's own code and what their referrals just paid.</summary>
    public sealed class FriendCodeResponse
    {
        public string code;
        public int totalReferralsRemaining;
        public string message;
        /// <summary>The balance after any reward below.</summary>
        public int diamonds;
        public float money;
        public bool hasUsedReferalCode;
        public int referralReward;
        public int stampReward;
        public int newReferrals;
        public int stampProgress;
        public int newStampProgress;
        /// <summary>When the stamp card resets, milliseconds since 1970 UTC; null when no reset is pending.</summary>
        public long? nextStampRefresh;
    }

    /// <summary>A friend's code, redeemed through "Framework-Codes".</summary>
    public sealed class CodeClaimPayload : BasePayload
    {
        public string code;
    }

    public sealed class ReferralResponse
    {
        /// <summary>The balance after the reward.</summary>
        public int diamonds;
        public float money;
        public List<ReferralReward> rewards = [];
        public string message;
        public int UnclaimedRewardCount;
        /// <summary>Whose code it was, by player number.</summary>
        public string refererUID;
    }

    public sealed class ReferralReward
    {
        /// <summary>A decimal number in the invariant culture.</summary>
        public string rewardAmount;
        public string rewardType;
    }
}
