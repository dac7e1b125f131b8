using System.Globalization;

namespace Glorantis
{
    /// <summary>
    /// The one countdown text of the reward screens: total hours (never folded into days), minutes and seconds,
    /// "00:00:00" once the moment has passed. The readers take each reply's own unit.
    /// </summary>
    public static class Countdown
    {
        /// <param name="daysFromTwo">From two days left on, show days, hours and minutes instead.</param>
        public static string Text(TimeSpan left, bool daysFromTwo = false)
        {
            if (left <= TimeSpan.Zero) return "00:00:00";
            long seconds = (long)Math.Ceiling(left.TotalSeconds);
            if (daysFromTwo && seconds >= 2 * 86400)
                return string.Create(CultureInfo.InvariantCulture, $"{seconds / 86400:00}:{seconds / 3600 % 24:00}:{seconds / 60 % 60:00}");
            return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
        }

        /// <summary>Time left until a moment given in seconds since 1970 UTC.</summary>
        public static TimeSpan UntilUnixSeconds(long seconds, DateTime nowUtc) => DateTimeOffset.FromUnixTimeSeconds(Clamp(seconds, 1)).UtcDateTime - nowUtc;

        /// <summary>Time left until a moment given in milliseconds since 1970 UTC.</summary>
        public static TimeSpan UntilUnixMilliseconds(long milliseconds, DateTime nowUtc) => DateTimeOffset.FromUnixTimeMilliseconds(Clamp(milliseconds, 1000)).UtcDateTime - nowUtc;

        // A garbled moment far outside the calendar reads as the nearest end of it rather than throwing.
        private static long Clamp(long value, long perSecond) =>
            Math.Clamp(value, DateTimeOffset.MinValue.ToUnixTimeSeconds() * perSecond, DateTimeOffset.MaxValue.ToUnixTimeSeconds() * perSecond);
    }
}
