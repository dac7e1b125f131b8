using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The game rules the backend sends every client; each subsystem reads its own blocks.</summary>
    public sealed class GameRulesResponse
    {
        public List<RulesLadder> ladders;
        public List<RulesLadder_v2> laddersV2;
        public List<RulesLifeline> lifelines;
        public List<int> bonusTicketMultipliers;
        public int secondsToAnswerQuiz;
        public int buyBackInCost;
        public List<Currency> currencies;
        public AWSEventSettings awsEventSettings;
        public ScratchRules bonusScratch;
        public CodesInfo codes;
        public StatsSettings statsSettings;
        public List<EventProperties> cpaEvents;
        public List<string> forbiddenMessageLocations;
        public List<ConversionData> currencyConversions;
        public LottoRules newLottoRules;
        public float sessionGracePeriod;
        public int timeRefreshBG;
        public int adBetweenXLadders;
        public int thresholdAdLadders;
        public List<int> leaderboardPrizes;
        public GetUserFramesResponse userFrames;
        public int bonusTicketsAmount;
        public bool canDoubleQuizTokens;
        public bool canDoubleMilestoneRewards;
        public InitialRewards initialRewards;
        public HotSeat hotSeat;
        public GiftRewardSettings giftSettings;
        public int bitcoinWonShowTimes;
        public int haveBitcoinShowThreshold;
        public bool showOnBoarding;
        public string zbdLink;
        public JackpotWheelSettings jackpotWheelSettings;
        public bool offerwallEnabled;
    }

    /// <summary>What a new account starts with; the server grants it, the client only declares it.</summary>
    public sealed class InitialRewards
    {
        public long tokens;
        public int gems;
        public int lifelines;
    }

    /// <summary>How analytics events are sent: batched on a timer, or one by one.</summary>
    public sealed class AWSEventSettings
    {
        public bool batchEvents;
        public int sendInterval;
        public List<string> immediateSendEvents;
    }

    /// <summary>Which event descriptions raise which statistics, per session and for the player's lifetime.</summary>
    public sealed class StatsSettings
    {
        public string totalPrefix;
        public string sessionPrefix;
        public Dictionary<string, List<IncrementSettings>> trackedStats;

        public sealed class IncrementSettings
        {
            public string propertyToIncrement;
            /// <summary>"1", "numberInfo", or any other text for the event's second number.</summary>
            public string incrementBy;
        }
    }

    /// <summary>An attribution rule: an event that fires its tokens at once, or a statistic that fires them at thresholds.</summary>
    public sealed class EventProperties
    {
        public string property;
        public string type;
        public List<EventCriteria> criteria;
    }

    public sealed class EventCriteria
    {
        public string token;
        public float threshold;
    }
}
