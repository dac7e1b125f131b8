/*
 * Listens to rises announced by LocalStatsTracking and sends an analytics event when a listed
 * total lands on one of its milestone values. The static subscription lasts from Awake to
 * OnDestroy, and the controller keeps no record of what it has sent; it relies on the from and to
 * values of each rise.
 */
using System.Globalization;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>Sends a named analytics-SDK event when a lifetime total reaches one of its milestones.</summary>
    public sealed class MilestoneEventController : Behaviour
    {
        public sealed class Milestones
        {
            public Milestones(string eventFormat, params int[] values)
            {
                this.eventFormat = eventFormat;
                this.values = values;
            }

            public readonly string eventFormat;
            public readonly int[] values;
        }

        /// <summary>
        /// Keys are full statistic names and must equal the rules' total prefix plus the property
        /// name, compared by exact case.
        /// </summary>
        public readonly Dictionary<string, Milestones> milestones = new(StringComparer.Ordinal)
        {
            ["totalLifelinesUsed"] = new("Lifeline_Used_{0}", 5, 10, 15, 20, 25, 30, 40, 50, 100, 150),
            ["totalLaddersCompleted"] = new("Quizzes_Completed_{0}", 5, 10, 15, 20, 25, 30, 40, 50, 100, 150, 250),
            ["totalRVsWatched"] = new("RV_Watched_{0}", 5, 10, 20, 30, 40, 50, 100, 150, 200),
        };

        protected override void Awake() => LocalStatsTracking.OnStatValueIncreased += OnStatValueIncreased;
        protected override void OnDestroy() => LocalStatsTracking.OnStatValueIncreased -= OnStatValueIncreased;

        private void OnStatValueIncreased(string stat, float from, float to)
        {
            if (stat == null || !milestones.TryGetValue(stat, out var m)) return;
            int reached = (int)to;
            if (stat == "totalLifelinesUsed") Halvo.Debug.Log("Lifelines used " + reached.ToString(CultureInfo.InvariantCulture), Halvo.LogLevel.Info);
            // A rise within the same whole number (10 to 10.5) has already sent its milestone.
            if ((int)from >= reached || Array.IndexOf(m.values, reached) < 0) return;
            var name = string.Format(CultureInfo.InvariantCulture, m.eventFormat, reached);
            Log.Message(name);
            AnalyticsSdk.LogEvent(name);
        }
    }
}
