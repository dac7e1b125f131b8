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
            Span<char> clock = stackalloc char[Glorantis.Countdown.MaxLength];
            return string.Concat(prefix, clock[..Glorantis.Countdown.WriteClock(clock, span.Hours, span.Minutes, span.Seconds)]);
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
