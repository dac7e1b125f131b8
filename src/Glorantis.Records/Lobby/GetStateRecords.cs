using System.Collections.Generic;

namespace Glorantis
{
    public sealed class GetStateRequest
    {
        public string UID;
        public bool skippingOnboarding;
        public bool clearDrawResults;
    }

    /// <summary>The player's server-owned state between screens. Lists may come back null: read them as empty.</summary>
    public sealed class GetStateResponse
    {
        public List<LadderState> draws = [];
        /// <summary>Read as 64-bit: a balance must not wrap.</summary>
        public long diamonds;
        public long prizesRefresh;
        public HighScores highScores = new();
        public List<DrawResults> drawResults = [];
        public bool drawWinner;
        public WinResult[] winningDraws = [];
        public LifelineInfo[] lifelines = [];
        public LeaderboardWin leaderboardWin = new();
        public Dictionary<string, BuyBackInfo> buyBackInfo = [];
        public levelInfo levelInfo = new();
    }

    /// <summary>One ladder's ticket draw.</summary>
    public sealed class LadderState
    {
        public string id;
        /// <summary>Milliseconds since 1970 UTC of the next draw.</summary>
        public long nextRefresh;
        public int tickets;
        /// <summary>The draw's prize in sats.</summary>
        public int jackpot;
    }

    /// <summary>The player's best result per ladder id.</summary>
    public sealed class HighScores
    {
        public int bronze;
        public int silver;
        public int gold;
        public int platinum;
        public int diamond;
        public int ruby;

        /// <summary>The score of a ladder id; 0 for any other id.</summary>
        public int Of(string ladder) => ladder switch
        {
            "bronze" => bronze,
            "silver" => silver,
            "gold" => gold,
            "platinum" => platinum,
            "diamond" => diamond,
            "ruby" => ruby,
            _ => 0,
        };

        /// <summary>Sets the score of a ladder id; any other id is ignored.</summary>
        public void Set(string ladder, int score)
        {
            switch (ladder)
            {
                case "bronze": bronze = score; break;
                case "silver": silver = score; break;
                case "gold": gold = score; break;
                case "platinum": platinum = score; break;
                case "diamond": diamond = score; break;
                case "ruby": ruby = score; break;
            }
        }
    }

    /// <summary>One finished draw.</summary>
    public sealed class DrawResults
    {
        public string ladder;
        public int amount;
        public string name;
        public string profilePic;
    }

    public sealed class LeaderboardWin
    {
        public int amount;
    }

    /// <summary>Where a ladder resumes.</summary>
    public sealed class BuyBackInfo
    {
        public int player;
        public int opponent;
    }

#pragma warning disable IDE1006 // the record is named as the wire names it
    public sealed class levelInfo
#pragma warning restore IDE1006
    {
        public int level;
        public int currentXP;
        public int xpToLevelUp;
        public bool leveledUp;
        public LevelReward[] rewards = [];
    }

    public sealed class LevelReward
    {
        /// <summary>"diamonds" or a lifeline id.</summary>
        public string type;
        public int amount;
    }

    /// <summary>The player's stock of one lifeline kind.</summary>
    public sealed class LifelineInfo
    {
        /// <summary>"50:50", "AskTheNation", "ExtraTime" or "Switch".</summary>
        public string id;
        public int amount;
    }

    public sealed class StartLadderRequest
    {
        public string UID;
        public string ladder;
        public bool buyingBack;
        public bool doubling;
        /// <summary>The client reads it from the stored country each time it makes a request.</summary>
        public string country;
    }

    public sealed class StartLadderResponse
    {
        public int gems;
        public long tokens;
        public int currentQuestionPlayer;
        public int currentQuestionOpponent;
    }
}
