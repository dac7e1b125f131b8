using System.Collections.Generic;

namespace Glorantis
{
    public sealed class HotSeatRequest
    {
        public string UID;
        /// <summary>"get", "start", "nextQuestion", "doubleMilestone", "buyBack" or "finish".</summary>
        public string action;
        /// <summary>"nextQuestion" only: the answer's text as shown, or "timerEnd".</summary>
        public string answer;
    }

    public sealed class HotSeatResponse
    {
        public bool canPlay;
        /// <summary>Milliseconds since 1970 UTC; 0 when no time is known.</summary>
        public long nextTime;
        public long diamonds;
        public float jackpot;
        public int highestPrize;
        public Question nextQuestion;
        public string correctAnswer;
        public bool correct;
        public List<float> prizes = [];
        public float cashout;
    }
}
