/*
 * Opens the game on chosen days with a fresh DayStreakTracker and a device clock set by hand, then
 * checks the streak it reports and what it leaves in PlayerPrefs. Each test starts with an empty
 * preference store and PushController marked ready. The streak passes from one opening to the next
 * through the stored day, so the openings must run in date order.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.DailyGift
{
    /// <summary>The day streak across UTC days, its reports, and the stored day's form.</summary>
    public sealed class DayStreakTests : IDisposable
    {
        private static readonly DateTime Day0 = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        private readonly FrameStepper _frames = new(Day0);

        public DayStreakTests()
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            PushController.IsReady = true;
        }

        public void Dispose()
        {
            PushController.IsReady = false;
            _frames.Dispose();
        }

        /// <summary>Opens the game on a day (from day 0) and returns the streak reported, 0 for none.</summary>
        private int OpenOn(double day)
        {
            _frames.DeviceClock.UtcNow = Day0.AddDays(day);
            var tracker = new GameObject("Streak").AddComponent<Halvo.DayStreakTracker>();
            _frames.Step();
            int reported = tracker.reported;
            GameObject.Destroy(tracker.gameObject);
            return reported;
        }

        [Fact]
        public void ConsecutiveDaysCountUpAndReportTheChosenLengthsAndAGapStartsAgain()
        {
            // Days 0..9 in a row, a second opening on day 9, then a gap of two days.
            double[] days = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9.5, 12];
            // Lengths 8 and 9 are counted but report 0, which is why 10 follows them. Day 9.5 is
            // 21:00 UTC on day 9, so it adds nothing; day 12 comes after two missed days and
            // restarts at 1.
            Assert.Equal([1, 2, 3, 4, 5, 6, 7, 0, 0, 10, 0, 1], days.Select(OpenOn));
            Assert.Equal(1, Halvo.PlayerPrefs.GetInt(Halvo.PlayerPrefsManager.CurrentLoginStreak));
            // 2 March plus 12 days.
            Assert.Equal("2026-03-14", Halvo.PlayerPrefs.GetString(Halvo.PlayerPrefsManager.LastDayLoggedIn));
        }

        [Theory]
        [InlineData("not a date")]
        [InlineData("03/01/2026 00:00:00")]
        public void AnUnreadableStoredDayCountsAsNone(string stored)
        {
            Halvo.PlayerPrefs.SetString(Halvo.PlayerPrefsManager.LastDayLoggedIn, stored);
            // With 6 stored, an accepted date of the day before would report 7, so 1 proves the
            // text was rejected.
            Halvo.PlayerPrefs.SetInt(Halvo.PlayerPrefsManager.CurrentLoginStreak, 6);
            Assert.Equal(1, OpenOn(0));
        }

        [Fact]
        public void TheReportWaitsUntilThePlayerHasLoaded()
        {
            PushController.IsReady = false;
            _frames.DeviceClock.UtcNow = Day0;
            var tracker = new GameObject("Streak").AddComponent<Halvo.DayStreakTracker>();
            _frames.Step(120);
            Assert.Equal(0, tracker.reported);
            PushController.IsReady = true;
            _frames.Step(60);
            Assert.Equal(1, tracker.reported);
        }
    }
}
