namespace Glorantis
{
    /// <summary>A ticket draw the player won, as the player state reports it.</summary>
    public sealed class WinResult
    {
        /// <summary>The ladder id of the draw.</summary>
        public string id;
        /// <summary>Sats won.</summary>
        public int jackpot;
        /// <summary>Tickets the player had in the draw.</summary>
        public int tickets;
        /// <summary>Milliseconds since 1970 UTC.</summary>
        public long nextRefresh;
    }
}
