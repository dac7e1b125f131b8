using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// Counts the consecutive UTC days the game was opened, and reports chosen streak lengths to the analytics SDK
    /// once the player has loaded.
    /// </summary>
    public sealed class DayStreakTracker : Behaviour
    {
        public const string EventFormat = "Days_in_a_row_{0}";
        /// <summary>The stored day's own form: the invariant calendar date.</summary>
        public const string DateFormat = "yyyy-MM-dd";

        public List<int> _values = [1, 2, 3, 4, 5, 6, 7, 10, 14, 18, 21, 28];
        /// <summary>The last streak this component reported (0: none yet), for the curious.</summary>
        public int reported;

        protected override void OnEnable() => OnEntityCompleted();

        public void OnEntityCompleted()
        {
            var today = DeviceClock.UtcNow.Date;
            var last = ReadLastDay();
            if (last == today) return;
            int streak = last == today.AddDays(-1) ? PlayerPrefs.GetInt(PlayerPrefsManager.CurrentLoginStreak, 1) + 1 : 1;
            PlayerPrefs.SetInt(PlayerPrefsManager.CurrentLoginStreak, streak);
            if (_values.Contains(streak))
            {
                var name = string.Format(CultureInfo.InvariantCulture, EventFormat, streak);
                if (Glorantis.PushController.IsReady) Send(name, streak);
                else StartCoroutine(SendWhenReady(name, streak));
            }
            PlayerPrefs.SetString(PlayerPrefsManager.LastDayLoggedIn, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        }

        /// <summary>The stored day; a missing or unreadable one counts as none (today's streak starts at 1).</summary>
        private static DateTime? ReadLastDay()
        {
            var stored = PlayerPrefs.GetString(PlayerPrefsManager.LastDayLoggedIn, "");
            return DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day.Date : null;
        }

        private IEnumerator SendWhenReady(string name, int streak)
        {
            while (!Glorantis.PushController.IsReady) yield return new WaitForSeconds(0.5f);
            Send(name, streak);
        }

        private void Send(string name, int streak)
        {
            reported = streak;
            Glorantis.StandIns.AnalyticsSdk.LogEvent(name);
        }
    }
}
