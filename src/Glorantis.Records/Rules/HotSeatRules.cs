using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The hot seat's fixed prize ladder and run rules.</summary>
    public sealed class HotSeat
    {
        public HotSeatLadder ladder;
        public int cost;
        public int timerSeconds;
        /// <summary>An interstitial after every Nth run of the app's life; 0 for never.</summary>
        public int interEveryXPlays;
    }

    public sealed class HotSeatLadder
    {
        /// <summary>Bottom level first; the last one wins the jackpot.</summary>
        public List<HotSeatLevelRules> levels;
    }

    public sealed class HotSeatLevelRules
    {
        public int number;
        /// <summary>Null on ordinary levels; tickets above 0 make a milestone.</summary>
        public HotSeatPrize prizes;
    }

    public sealed class HotSeatPrize
    {
        public int tickets;
    }
}
