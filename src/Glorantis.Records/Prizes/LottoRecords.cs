using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Every lotto call; keys an action does not use go at their defaults.</summary>
    public sealed class LottoRequest
    {
        public string UID;
        /// <summary>"get", "add", "claim" or "adSeen".</summary>
        public string action;
        public int diamondsWon;
        public Dictionary<string, int> lifeLinesWon;
        public List<int> numbers;
        public List<string> bonus;
        public string gameName = "glorantisandroid";
    }

    public sealed class LottoResponse
    {
        /// <summary>The lines entered for the coming draw, in entry order.</summary>
        public List<LineResponse> lines = [];
        public LifelineInfo[] lifelines = [];
        public long diamonds;
        /// <summary>Lines LEFT to enter now, not the cap.</summary>
        public int maxLines;
        /// <summary>Milliseconds since 1970 UTC.</summary>
        public long nextDraw;
        /// <summary>A past draw's outcome waiting to be claimed; null when none waits.</summary>
        public LottoResults results;
    }

    public sealed class LineResponse
    {
        public List<int> numbers = [];
        public List<string> bonus = [];
    }

    public sealed class LottoResults
    {
        public List<int> winningNumbers = [];
        public List<string> winningBonus = [];
        public int cashWon;
        public int satsWon;
        public int diamondsWon;
        public Dictionary<string, int> lifeLinesWon = [];
        public bool jackpotWin;
        public int jackpotWinners;
    }
}
