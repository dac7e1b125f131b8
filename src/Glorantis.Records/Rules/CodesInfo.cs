namespace Glorantis
{
    /// <summary>The referral amounts shown to players; the server pays them.</summary>
    public sealed class CodesInfo
    {
        public int firstReferralReward;
        public int baseReferralReward;
        public int referredReward;
        public int maxReferrals;
        public int stampsForReward;
        public int stampCompletedReward;
        public bool codesEnabled;
    }
}
