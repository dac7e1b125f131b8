namespace Glorantis
{
    /// <summary>A cash prize claim. The server pays what it recorded for the prize; <see cref="amount"/> is only what the player saw.</summary>
    public sealed class CashoutPayload
    {
        public string UID;
        public string email;
        /// <summary>"hotseat" or "leaderboard".</summary>
        public string type;
        public float amount;
        /// <summary>The ladder the prize belongs to; may be empty.</summary>
        public string ladder;
    }
}
