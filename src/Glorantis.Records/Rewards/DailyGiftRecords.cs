namespace Glorantis
{
    /// <summary>The daily gift's state: whether a claim is open today, the gift, and whether it may be doubled by a video.</summary>
    public sealed class DailyRewardResponse
    {
        public bool canClaim;
        public DailyRewardItem reward;
        public int claimStreak;
        public bool showDouble;
        /// <summary>Milliseconds since 1970 UTC: when the next gift opens.</summary>
        public long nextDate;
    }

    public sealed class DailyRewardItem
    {
        /// <summary>"diamonds", "sats" or a lifeline id.</summary>
        public string prop;
        public int amount;
    }
}
