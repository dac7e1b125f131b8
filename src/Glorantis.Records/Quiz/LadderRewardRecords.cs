using System.Collections.Generic;

namespace Glorantis
{
    // The wire records of the end of a ladder: the finish and doubling replies, and the mystery box.

    // TicketPrize (amount, draw) is the rules' record, the same keys.

    public sealed class FinishQuizPrizes
    {
        public int diamonds;
        public List<TicketPrize> tickets = new();
        public int boxLevel;

        /// <summary>All the tickets won, over every draw.</summary>
        public int TicketSum()
        {
            int sum = 0;
            if (tickets == null) return 0;
            for (int i = 0; i < tickets.Count; i++) sum += tickets[i]?.amount ?? 0;
            return sum;
        }
    }

    /// <summary>The finish call's reply, and the doubling call's too (with the prizes as they now stand).</summary>
    public sealed class FinishQuizResponse
    {
        public FinishQuizPrizes prizes = new();
    }

    public sealed class DoubleRewardRequest
    {
        public string UID;
        /// <summary>"diamonds", "box" or "tickets".</summary>
        public string prize;
        public string ladder;
    }

    public sealed class MysteryBoxRequest
    {
        public string UID;
        public string ladder;
        /// <summary>The box comes from the rewards tab rather than a ladder.</summary>
        public bool rewards;
    }

    public sealed class MysteryBoxResponse
    {
        public List<BoxReward> rewards = new();
        public long diamonds;
    }

    public sealed class BoxReward
    {
        /// <summary>"diamonds", "tickets", "scratchcards", "lottolines", "lifelines" or "sats".</summary>
        public string type;
        public int amount;
        /// <summary>The draw for tickets, the lifeline for lifelines.</summary>
        public string id = "";
    }
}
