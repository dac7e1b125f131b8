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
            Span<char> text = stackalloc char[MaxLength];
            return new string(text[..Write(text, left, daysFromTwo)]);
        }

        /// <summary>Longest text <see cref="Write"/> makes.</summary>
        public const int MaxLength = 32;

        /// <summary>Writes <see cref="Text"/> into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
        public static int Write(Span<char> into, TimeSpan left, bool daysFromTwo = false)
        {
            if (left <= TimeSpan.Zero) return WriteClock(into, 0, 0, 0);
            long seconds = (long)Math.Ceiling(left.TotalSeconds);
            if (daysFromTwo && seconds >= 2 * 86400) return WriteClock(into, seconds / 86400, seconds / 3600 % 24, seconds / 60 % 60);
            return WriteClock(into, seconds / 3600, seconds / 60 % 60, seconds % 60);
        }

        /// <summary>
        /// "aa:bb:cc", each field at least two digits. Formatted field by field: an interpolated write boxes its
        /// numbers until the runtime optimises it, and a text that changes once a second may never get there.
        /// </summary>
        public static int WriteClock(Span<char> into, long a, long b, long c)
        {
            int n = Field(into, a);
            into[n++] = ':';
            n += Field(into[n..], b);
            into[n++] = ':';
            return n + Field(into[n..], c);
        }

        private static int Field(Span<char> into, long value)
        {
            value.TryFormat(into, out int n, "00", CultureInfo.InvariantCulture);
            return n;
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
