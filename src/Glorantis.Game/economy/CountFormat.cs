using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The one formatter for counts ("#,##0") and countdowns ("hh:mm:ss", whole days left out).</summary>
    public static class CountFormat
    {
        public static string Number(long value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

        /// <summary>The span's hours, minutes and seconds components, each at least two digits.</summary>
        public static string Countdown(TimeSpan span) => Countdown("", span);

        /// <summary>The countdown after a prefix, made as one string.</summary>
        public static string Countdown(string prefix, TimeSpan span)
        {
            if (span.Hours < 0 || span.Minutes < 0 || span.Seconds < 0)
                return prefix + string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
            return string.Create(prefix.Length + 8, (prefix, span.Hours, span.Minutes, span.Seconds), static (chars, v) =>
            {
                v.prefix.AsSpan().CopyTo(chars);
                var rest = chars[v.prefix.Length..];
                Two(rest, 0, v.Hours);
                rest[2] = ':';
                Two(rest, 3, v.Minutes);
                rest[5] = ':';
                Two(rest, 6, v.Seconds);
            });
        }

        private static void Two(Span<char> into, int at, int value)
        {
            into[at] = (char)('0' + value / 10);
            into[at + 1] = (char)('0' + value % 10);
        }

        /// <summary>True while any of the shown components is above 0.</summary>
        public static bool Running(TimeSpan span) => span.Hours > 0 || span.Minutes > 0 || span.Seconds > 0;
    }

    /// <summary>A label showing a countdown; it writes a new text only when the shown second changes.</summary>
    public sealed class CountdownLabel
    {
        private readonly string _prefix;
        private long _shown = long.MinValue;

        public CountdownLabel(string prefix = "") => _prefix = prefix;

        public void Show(Text label, TimeSpan span)
        {
            if (!CountFormat.Running(span)) span = TimeSpan.Zero;
            long key = (long)span.Hours * 3600 + span.Minutes * 60 + span.Seconds;
            if (label == null || key == _shown) return;
            _shown = key;
            label.text = CountFormat.Countdown(_prefix, span);
        }

        public void Show(Text label, string text)
        {
            _shown = long.MinValue;
            if (label != null) label.text = text;
        }
    }
}
