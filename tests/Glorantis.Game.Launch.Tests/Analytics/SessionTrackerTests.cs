/*
 * Checks how SessionTracker decides, from a stored end time and grace period, whether a returning
 * player stays in the old session or starts the next one. Each test fills a MemoryKeyValueStore,
 * opens an AnalyticsRun over it, adds the tracker and steps frames. Results are then read from the
 * recorded events, the stored preferences and the captured log. The culture, the log hook and
 * PlayerPrefs.Store are shared beyond one test, so Dispose puts them back.
 */
using System.Globalization;
using Glorantis.Engine;
using Xunit;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis.Tests.Analytics
{
    public sealed class SessionTrackerTests : IClassFixture<AnalyticsBackend>, IDisposable
    {
        /// <summary>
        /// A fixed instant, so that offsets counted back from it hit the grace boundary to the
        /// second.
        /// </summary>
        private static readonly DateTime DeviceUtc = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
        private readonly AnalyticsBackend _server;
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly List<string> _log = new();

        public SessionTrackerTests(AnalyticsBackend server)
        {
            _server = server;
            _server.Reset();
            Log.LineWritten += Capture;
        }

        public void Dispose()
        {
            Log.LineWritten -= Capture;
            CultureInfo.CurrentCulture = _culture;
            PlayerPrefs.Store = new MemoryKeyValueStore();
        }

        /// <summary>
        /// Takes the lock so that a line written on another thread can't collide with an assertion
        /// reading the list.
        /// </summary>
        private void Capture(LogType t, string s) { lock (_log) _log.Add(s); }

        private static List<EventData> SessionEnds(AnalyticsRun run) => run.Events.Where(e => e.location == "Session_end").ToList();

        /// <summary>
        /// The limit is exclusive: with no stored grace, 1800 seconds away continues the session
        /// and 1801 ends it. A stored grace of 600 moves that edge to 600 and 601. A missing or
        /// unreadable end time counts as no absence.
        /// </summary>
        [Theory]
        // seconds since the stored end, how it was written ("o" round trip, a culture name, "absent", "garbage"), stored grace
        [InlineData(1800, "o", null, false)]
        [InlineData(1801, "o", null, true)]
        [InlineData(1801, "en-US", null, true)]
        [InlineData(1799, "de-DE", null, false)]
        [InlineData(86400 * 3, "en-GB", null, true)]
        [InlineData(601, "o", 600f, true)]
        [InlineData(600, "o", 600f, false)]
        [InlineData(0, "absent", null, false)]
        [InlineData(0, "garbage", null, false)]
        public void AReturnAfterMoreThanTheGracePeriodEndsTheSession(int secondsAway, string form, float? grace, bool newSession)
        {
            var store = new MemoryKeyValueStore();
            store.SetInt("currentSessionGuid", 3);
            store.SetFloat("currentSessionLengthInSec", 42.5f);
            if (grace.HasValue) store.SetFloat("gracePeriod", grace.Value);
            // The end is local time. The "o" form writes its offset, but a culture's form has none
            // and only gives the right instant if it is read back as local.
            var end = DeviceUtc.ToLocalTime().AddSeconds(-secondsAway);
            switch (form)
            {
                case "absent": break;
                case "garbage": store.SetString("currentSessionEndTime", "yesterday-ish"); break;
                case "o": store.SetString("currentSessionEndTime", end.ToString("o", CultureInfo.InvariantCulture)); break;
                default:
                    // Stays set while the run is open, so the tracker reads the text under the
                    // culture that wrote it. The day is above 12, so day and month can't be
                    // silently swapped.
                    CultureInfo.CurrentCulture = new CultureInfo(form);
                    store.SetString("currentSessionEndTime", end.ToString(CultureInfo.CurrentCulture));
                    break;
            }

            using var run = new AnalyticsRun(_server, store, DeviceUtc);
            run.Add<SessionTracker>();
            run.Game.Step();
            run.Record("After");

            if (newSession)
            {
                var ended = Assert.Single(SessionEnds(run));
                // The closing event still carries the old id and length; only afterwards does the
                // count go from 3 to 4 and the length to zero.
                Assert.Equal(("", 42.5f, "3"), (ended.eventDescription, ended.numberInfo, ended.sessionID));
                Assert.Equal((4, 0f), (PlayerPrefs.GetInt("currentSessionGuid"), PlayerPrefs.GetFloat("currentSessionLengthInSec")));
                Assert.Equal("4", run.Events[^1].sessionID);
                lock (_log) Assert.Contains("SessionTracker: started session 4", _log);
            }
            else
            {
                Assert.Empty(SessionEnds(run));
                Assert.Equal((3, 42.5f), (PlayerPrefs.GetInt("currentSessionGuid"), PlayerPrefs.GetFloat("currentSessionLengthInSec")));
                Assert.Equal("3", run.Events[^1].sessionID);
                if (form != "garbage") lock (_log) Assert.Contains("SessionTracker: still in session 3", _log);
            }
        }

        [Fact]
        public void PausesSumTheForegroundSecondsAndAQuitStoresTheEndLikeAPause()
        {
            var store = new MemoryKeyValueStore();
            using (var run = new AnalyticsRun(_server, store, DeviceUtc))
            {
                run.Add<SessionTracker>();
                run.Game.Step();
                var scene = run.Game.Scene;

                run.Game.Step(1, 90f);
                scene.SetApplicationPause(true);
                var stored = PlayerPrefs.GetString("currentSessionEndTime");
                // Stepping 90 seconds of game time doesn't move the device clock, so the stored
                // end is exactly the start instant.
                Assert.Equal(DeviceUtc, DateTimeOffset.ParseExact(stored, "o", CultureInfo.InvariantCulture).UtcDateTime);
                Assert.Equal(90f, PlayerPrefs.GetFloat("currentSessionLengthInSec"), 0.01f);

                run.Game.DeviceClock.Advance(TimeSpan.FromSeconds(10));
                run.Game.Step(1, 10f); // paused time is not play time
                scene.SetApplicationPause(false);
                run.Game.Step(1, 30f);
                scene.SetApplicationPause(true);
                // 90 + 30 = 120: the 10 seconds stepped while paused are left out.
                Assert.Equal(120f, PlayerPrefs.GetFloat("currentSessionLengthInSec"), 0.01f);
                Assert.Empty(SessionEnds(run));

                // 2000 seconds exceeds the 1800 allowed by default, so this resume ends the
                // session that the 10 second pause did not.
                run.Game.DeviceClock.Advance(TimeSpan.FromSeconds(2000));
                scene.SetApplicationPause(false);
                Assert.Equal(120f, Assert.Single(SessionEnds(run)).numberInfo, 0.01f);
                Assert.Equal(1, SessionTracker.CurrentSessionCount);

                // No pause follows, so only disposing the run can store these 5 seconds and the
                // end time.
                run.Game.Step(1, 5f);
            }
            Assert.Equal(5f, store.GetFloat("currentSessionLengthInSec").Value, 0.01f);
            // The device clock was advanced twice: 10 + 2000 = 2010 seconds.
            Assert.Equal(DeviceUtc.AddSeconds(2010), DateTimeOffset.ParseExact(store.GetString("currentSessionEndTime"), "o", CultureInfo.InvariantCulture).UtcDateTime);
        }

        [Fact]
        public void TheFirstGracePeriodReceivedIsKeptForGood()
        {
            var store = new MemoryKeyValueStore();
            _server.Rules.Json = AnalyticsBackend.RulesJson(sessionGracePeriod: 600);
            using (var run = new AnalyticsRun(_server, store))
            {
                run.Add<SessionTracker>();
                run.DeliverRules();
                _server.Rules.Json = AnalyticsBackend.RulesJson(sessionGracePeriod: 900);
                run.DeliverRules();
            }
            lock (_log) Assert.Single(_log, l => l == "SessionTracker: session grace period stashed: 600");

            // A second run on the same store still receives 900, which shows that the stored 600
            // also survives a restart.
            using (var run = new AnalyticsRun(_server, store))
            {
                run.Add<SessionTracker>();
                run.DeliverRules();
            }
            Assert.Equal(600f, store.GetFloat("gracePeriod"));
        }
    }
}
