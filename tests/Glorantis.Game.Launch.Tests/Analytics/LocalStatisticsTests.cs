using System.Text.Json;
using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis.Tests.Analytics
{
    /// <summary>Statistics counted from events, the lifetime merge, attribution events and milestones.</summary>
    public sealed class LocalStatisticsTests : IClassFixture<AnalyticsBackend>, IDisposable
    {
        /// <summary>
        /// Preference key of the lifetime totals; session values are not expected under it.
        /// </summary>
        private const string Key = "LifetimeStats";
        private readonly AnalyticsBackend _server;
        /// <summary>
        /// Field initialisers run before the constructor body, so this saves the path before it is
        /// replaced there.
        /// </summary>
        private readonly string _dataPath = Platform.DataPath;
        /// <summary>
        /// The GUID gives each test its own folder, so files from one test cannot appear in
        /// another.
        /// </summary>
        private readonly string _tempData = Path.Combine(Path.GetTempPath(), "glorantis-stats-" + Guid.NewGuid().ToString("N"));
        private readonly List<string> _log = new();

        public LocalStatisticsTests(AnalyticsBackend server)
        {
            _server = server;
            _server.Reset();
            Platform.DataPath = _tempData;
            Log.LineWritten += Capture;
        }

        public void Dispose()
        {
            Log.LineWritten -= Capture;
            // The logs are flushed while DataPath still points at the temporary folder; restoring
            // the path or deleting the folder comes after that.
            AttributionSdk.CallLog.Flush();
            AnalyticsSdk.CallLog.Flush();
            Platform.DataPath = _dataPath;
            PlayerPrefs.Store = new MemoryKeyValueStore();
            // The folder may not exist if the test wrote nothing, and Directory.Delete would then
            // throw.
            if (Directory.Exists(_tempData)) Directory.Delete(_tempData, true);
        }

        private void Capture(LogType t, string s) { lock (_log) _log.Add(s); }

        private static string Tracked(params (string description, string property, string by)[] entries)
        {
            // Entries with the same description are grouped, since one event may raise several
            // statistics and ToDictionary throws on a repeated key.
            var map = entries.GroupBy(e => e.description).ToDictionary(g => g.Key,
                g => g.Select(e => new StatsSettings.IncrementSettings { propertyToIncrement = e.property, incrementBy = e.by }).ToList());
            // A statistic's name is the prefix followed by the property: LifelinesUsed is counted
            // as sessionLifelinesUsed and totalLifelinesUsed.
            var settings = new StatsSettings { totalPrefix = "total", sessionPrefix = "session", trackedStats = map };
            return JsonSerializer.Serialize(settings, AWS.JsonOptions);
        }

        private (AnalyticsRun run, LocalStatsTracking stats) Start(string statsSettings, string cpaEvents = "null", MemoryKeyValueStore store = null)
        {
            // Scripted before the run exists, though it is fetched later, in Init. The caller has
            // to dispose the returned run.
            _server.Rules.Json = AnalyticsBackend.RulesJson(statsSettings: statsSettings, cpaEvents: cpaEvents);
            var run = new AnalyticsRun(_server, store);
            return (run, run.Add<LocalStatsTracking>());
        }

        private static void Init(AnalyticsRun run, LocalStatsTracking stats)
        {
            run.DeliverRules();
            // The flag must also turn true when the lifetime call fails; the cases with a failing
            // server depend on it.
            run.Game.Until("the lifetime statistics were answered", () => stats.lifetimeAnswered);
        }

        private static Dictionary<string, float> Stored() =>
            PlayerPrefs.HasKey(Key) ? JsonSerializer.Deserialize<Dictionary<string, float>>(PlayerPrefs.GetString(Key)) : new();

        /// <summary>
        /// An increment of "1" adds one whatever the numbers are, and numberInfo adds the first
        /// number. Any other text falls to the second number: "anything else" with 3 and 4 adds 4.
        /// </summary>
        [Theory]
        [InlineData("1", 0f, 0f, 1f)]
        [InlineData("numberInfo", 3f, 9f, 3f)]
        [InlineData("numberInfo", 0f, 9f, 0f)]
        [InlineData("numberInfo2", 3f, 2.5f, 2.5f)]
        [InlineData("anything else", 3f, 4f, 4f)]
        public void AnEventAddsToTheSessionAndTheLifetimeStatistic(string incrementBy, float number, float number2, float expected)
        {
            var (run, stats) = Start(Tracked(("Lifeline_Used", "LifelinesUsed", incrementBy)));
            using var _ = run;
            var rises = new List<(string, float, float)>();
            LocalStatsTracking.OnStatValueIncreased += (s, a, b) => rises.Add((s, a, b));
            Init(run, stats);

            run.Record("Lifeline_Used", number, number2);
            // Carries numbers as well, so counting an untracked event by mistake would give 5 and
            // not 0.
            run.Record("Not_Tracked", 5f, 5f);

            Assert.Equal((expected, expected), (stats.GetCurrentValue("sessionLifelinesUsed"), stats.GetCurrentValue("totalLifelinesUsed")));
            // Adding zero is no rise: it raises no event and does not create the stored entry.
            if (expected == 0f)
            {
                Assert.Empty(rises);
                Assert.False(PlayerPrefs.HasKey(Key));
            }
            else
            {
                // Each rise reports the name, the old value and the new one, the session statistic
                // before the total.
                Assert.Equal(new[] { ("sessionLifelinesUsed", 0f, expected), ("totalLifelinesUsed", 0f, expected) }, rises);
                Assert.Equal(new Dictionary<string, float> { ["totalLifelinesUsed"] = expected }, Stored());
            }
            Assert.Equal(0f, stats.GetCurrentValue("totalNot_Tracked"));
            Assert.Equal("session", stats.SessionPrefix);
        }

        [Theory]
        // stored totals (null: none), the server's dictionary (null: the call fails), then the values after
        // one "A" before the rules and one "A" and one "B" after the reply
        [InlineData("{\"totalA\": 5}", "{\"totalA\": 50, \"totalB\": 7, \"sessionA\": 99}", 7f, 8f, true, 1)]
        [InlineData(null, "{\"totalA\": 50}", 52f, 1f, true, 1)]
        [InlineData("{\"totalA\": 5}", null, 7f, 1f, true, 1)]
        [InlineData(null, null, 2f, 1f, false, 0)]
        [InlineData("{\"totalA\": 5}", "{}", 7f, 1f, true, 0)]
        [InlineData("{\"totalA\": 5}", "", 7f, 1f, true, 0)]
        public void StoredTotalsWinAndTheServerFillsOnlyWhatTheyLack(string stored, string server, float totalA, float totalB, bool gotStats, int statsSet)
        {
            var store = new MemoryKeyValueStore();
            if (stored != null) store.SetString(Key, stored);
            // One null scripts the failure; the handler throws before it would read the
            // dictionary.
            _server.Lifetime.Fail = server == null;
            _server.Lifetime.Dictionary = server;
            var (run, stats) = Start(Tracked(("A", "A", "1"), ("B", "B", "1")), store: store);
            using var _ = run;
            int raised = 0;
            LocalStatsTracking.OnStatsSet += () => raised++;

            // Recorded before the totals are known, so it must be added on top of them and not be
            // overwritten by the merge.
            run.Record("A");
            Init(run, stats);
            run.Record("A");
            run.Record("B");

            // In the first case the stored 5 beats the server's 50 and two events make 7, while B
            // takes the server's 7 and one event makes 8. With nothing stored, A becomes 50 + 2 =
            // 52. The server's sessionA of 99 is ignored, so the session shows 2.
            Assert.Equal((totalA, totalB, 2f), (stats.GetCurrentValue("totalA"), stats.GetCurrentValue("totalB"), stats.GetCurrentValue("sessionA")));
            // The two do not go together: stored totals with an empty reply give GotStats but no
            // OnStatsSet, while stored totals with a failed call give both.
            Assert.Equal((gotStats, statsSet), (LocalStatsTracking.GotStats, raised));
            Assert.Equal(new Dictionary<string, float> { ["totalA"] = totalA, ["totalB"] = totalB }, Stored());
            if (server == "{}") lock (_log) Assert.Contains("CPA Event Controller - No Server LT stats found", _log);
        }

        [Fact]
        public void AttributionEventsFireForLiveEventsAndCrossingsButNotForEventsBeforeTheRules()
        {
            // Includes an empty token, which must be skipped, and a second entry for Purchase,
            // whose token is not expected to fire.
            var cpa = "[{\"property\": \"Purchase\", \"type\": \"instant\", \"criteria\": [{\"token\": \"tok_p1\"}, {\"token\": \"\"}, {\"token\": \"tok_p2\"}]},"
                      + " {\"property\": \"Purchase\", \"type\": \"instant\", \"criteria\": [{\"token\": \"tok_second_entry\"}]},"
                      + " {\"property\": \"totalCoins\", \"type\": \"threshold\", \"criteria\": [{\"token\": \"tok_5\", \"threshold\": 5}, {\"token\": \"tok_10\", \"threshold\": 10}]},"
                      + " {\"property\": \"totalGems\", \"type\": \"threshold\", \"criteria\": [{\"token\": \"tok_gem\", \"threshold\": 1}]}]";
            var (run, stats) = Start(Tracked(("Coins", "Coins", "numberInfo"), ("Gems", "Gems", "numberInfo")), cpa);
            using var _ = run;

            run.Record("Purchase");
            run.Record("Gems", 3f);
            run.Record("Coins", 4f);
            Init(run, stats);
            Assert.Equal((3f, 4f), (stats.GetCurrentValue("totalGems"), stats.GetCurrentValue("totalCoins")));
            // The early events do count, and the 3 gems are already past their threshold of 1, but
            // no token may fire for them, then or later.
            Assert.Empty(AttributionSdk.CallLog.Read());

            // The total goes from 4 to 12 and so passes both 5 and 10, yet one crossing is
            // expected to fire just the first threshold listed, tok_5.
            run.Record("Coins", 8f);
            run.Record("Purchase");
            Assert.Equal(new[] { "tok_5", "tok_p1", "tok_p2" }, AttributionSdk.CallLog.Read().Select(c => c.name));
            lock (_log) Assert.Contains("CPA Event Controller - Fired event related to totalCoins, threshold: 5, token: tok_5", _log);
        }

        [Fact]
        public void AtMostFiveHundredEventsWaitForTheRules()
        {
            var (run, stats) = Start(Tracked(("A", "A", "1")));
            using var _ = run;
            for (int i = 0; i < 600; i++) run.Record("A");
            Init(run, stats);
            // Each event adds 1, so the total equals the number of events kept: 500 of the 600.
            Assert.Equal(LocalStatsTracking.MaxEventsBeforeInit, stats.GetCurrentValue("totalA"));
        }

        [Fact]
        public void MilestonesAreSentOnceEachAndOnlyWhenReachedExactly()
        {
            var (run, stats) = Start(Tracked(("Lifeline_Used", "LifelinesUsed", "1"), ("Ladder_Complete", "LaddersCompleted", "numberInfo")));
            using var _ = run;
            // Added before Init, so the controller is in place when the first statistic rises.
            run.Add<MilestoneEventController>();
            Init(run, stats);

            for (int i = 0; i < 31; i++) run.Record("Lifeline_Used");
            // The step from 4 to 6 jumps over 5, so no milestone 5 is sent. The totals 10 and 15
            // are hit exactly, and 10.5 must not send 10 a second time.
            foreach (var amount in new[] { 4f, 2f, 4f, 0.5f, 4.5f }) run.Record("Ladder_Complete", amount); // 4, 6, 10, 10.5, 15

            // Keeps the logEvent calls only, as the log can hold other kinds. The 31st lifeline
            // adds no milestone, and LaddersCompleted is reported under the name
            // Quizzes_Completed.
            Assert.Equal(new[]
            {
                "Lifeline_Used_5", "Lifeline_Used_10", "Lifeline_Used_15", "Lifeline_Used_20", "Lifeline_Used_25", "Lifeline_Used_30",
                "Quizzes_Completed_10", "Quizzes_Completed_15",
            }, AnalyticsSdk.CallLog.Read().Where(c => c.call == "logEvent").Select(c => c.name));
            lock (_log) Assert.Contains("<color=cyan>Lifelines used 31</color>", _log);
        }
    }
}
