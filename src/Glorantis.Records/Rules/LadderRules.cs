using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>One ladder of the lobby carousel: its levels, bottom first, one question each.</summary>
    public sealed class RulesLadder_v2
    {
        public string id;
        public string title;
        public string subtitle;
        public List<RulesLevel_v2> levels;
        public int requiredLevel;
    }

    public sealed class RulesLevel_v2
    {
        public int number;
        public int diamonds;
        public bool isMilestone;
        public LevelPrizes_v2 prizes;
    }

    public sealed class LevelPrizes_v2
    {
        public TicketPrize tickets;
        /// <summary>Mystery-box level won here; -1 for none. (Spelled so; the finish reply says boxLevel.)</summary>
        public int boxlevel = -1;
    }

    /// <summary>Draw tickets: how many, and which draw (a ladder id, or "all").</summary>
    public sealed class TicketPrize
    {
        public int amount;
        public string draw;
    }

    public sealed class RulesLifeline
    {
        public string name;
        public int cost;
    }

    /// <summary>A ladder of the older ladder screen.</summary>
    public sealed class RulesLadder
    {
        public string id;
        public int jackpot;
        public int cost;
        public List<RulesLevel> levels;
        public List<int> buyBackCosts;
        public List<int> buyBackCostsInGame;
        public int requiredLevel;
    }

    public sealed class RulesLevel
    {
        public int number;
        public int tokens;
        /// <summary>Milestone prizes; null on ordinary levels.</summary>
        public LevelPrizes prizes;
    }

    public sealed class LevelPrizes
    {
        public int gems;
        public int tickets;
    }
}
