/*
 * Plain data for the backend's game rules, with nested blocks for analytics, tracked statistics
 * and event criteria. Nothing here has an initialiser, so an unfilled number is 0, a flag is false
 * and a block, list or string is null; readers must cope with that.
 */
using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The game rules the backend sends every client; each subsystem reads its own blocks.</summary>
    public sealed class GameRulesResponse
    {
        public AWSEventSettings awsEventSettings;
        public StatsSettings statsSettings;
        public List<EventProperties> cpaEvents;
        public List<string> forbiddenMessageLocations;
        public float sessionGracePeriod;
        public int timeRefreshBG;
        public int adBetweenXLadders;
        public int thresholdAdLadders;
        public int secondsToAnswerQuiz;
        public bool showOnBoarding;
        public bool offerwallEnabled;
        public string zbdLink;
    }

    /// <summary>How analytics events are sent: batched on a timer, or one by one.</summary>
    public sealed class AWSEventSettings
    {
        public bool batchEvents;
        public int sendInterval;
        public List<string> immediateSendEvents;
    }

    public sealed class StatsSettings
    {
        public string totalPrefix;
        public string sessionPrefix;
        /// <summary>
        /// Each key leads to a list, so one entry can drive several increments.
        /// </summary>
        public Dictionary<string, List<IncrementSettings>> trackedStats;

        public sealed class IncrementSettings
        {
            public string propertyToIncrement;
            /// <summary>
            /// Text, not a number, so whoever applies it has to interpret it first.
            /// </summary>
            public string incrementBy;
        }
    }

    public sealed class EventProperties
    {
        public string property;
        public string type;
        /// <summary>
        /// Each criterion pairs a token with its own threshold.
        /// </summary>
        public List<EventCriteria> criteria;
    }

    public sealed class EventCriteria
    {
        public string token;
        public float threshold;
    }
}
