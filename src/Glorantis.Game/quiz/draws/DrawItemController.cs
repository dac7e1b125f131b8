/*
 * Shows one prize draw and keeps its countdown current. SetUI gives the card its identity and
 * passes the figures to Refresh, which can also be called alone for later states; Update then
 * rewrites the countdown when the whole second changes. The values last shown are remembered so
 * that unchanged text is not assigned again, and the latest countdown string sits in static fields
 * shared between cards.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One draw's card on the draws page: title, jackpot, the player's tickets and a live countdown.</summary>
    public sealed class DrawItemController : Behaviour
    {
        public const string DefaultTimeFormat = "Draw in {0:00}:{1:00}:{2:00}";
        public const string TicketsFormat = "x{0} Entered";

        public string id = "";
        public Image background;
        public Image ticket;
        public Image[] recesses = [];
        public Text title;
        public Text prize;
        public Text tickets;
        public Text countdown;

        public DateTime? _drawEndTime;
        public string _timeFormat = DefaultTimeFormat;

        /// <summary>
        /// The range DateTimeOffset can hold. FromUnixTimeMilliseconds throws beyond it, so Refresh
        /// clamps first; long.MaxValue becomes the last moment of the year 9999.
        /// </summary>
        private static readonly long MinMs = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
        private static readonly long MaxMs = DateTimeOffset.MaxValue.ToUnixTimeMilliseconds();

        /// <summary>
        /// The minimum values stand for nothing shown yet, so the first real figure counts as a
        /// change.
        /// </summary>
        private long _shownSeconds = long.MinValue;
        private int _shownTickets = int.MinValue;
        private int _shownJackpot = int.MinValue;

        /// <summary>
        /// Picks the panels and the title colour by id, so the id has to be in place first; SetUI
        /// sets it.
        /// </summary>
        public void SetSprites(DrawAssets assets, Sprite ticketSprite)
        {
            if (background != null) background.sprite = DrawsPageController.Panel(assets, id, DrawAssets.drawPanelType.list);
            var recess = DrawsPageController.Panel(assets, id, DrawAssets.drawPanelType.recess);
            foreach (var r in recesses)
                if (r != null) r.sprite = recess;
            if (ticket != null) ticket.sprite = ticketSprite;
            if (title != null) title.color = DrawsPageController.Colour(assets, id);
        }

        public void SetUI(string drawId, int jackpot, int ticketCount, long nextRefresh)
        {
            id = drawId ?? "";
            if (title != null) title.text = PopupsManager.DrawTitle(id);
            Refresh(jackpot, ticketCount, nextRefresh);
        }

        /// <summary>A newer state of the same draw: its jackpot, tickets and time, each written only when it changed.</summary>
        public void Refresh(int jackpot, int ticketCount, long nextRefresh)
        {
            if (ticketCount != _shownTickets && tickets != null)
                tickets.text = string.Format(CultureInfo.InvariantCulture, TicketsFormat, ticketCount);
            _shownTickets = ticketCount;
            if (jackpot != _shownJackpot && prize != null) prize.text = PopupsManager.JackpotText(jackpot);
            _shownJackpot = jackpot;
            var end = DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(nextRefresh, MinMs, MaxMs)).UtcDateTime;
            // A moved draw time forgets the shown second, which forces the countdown to be written
            // again.
            if (_drawEndTime != end) _shownSeconds = long.MinValue;
            _drawEndTime = end;
            ShowCountdown();
        }

        protected override void Update() => ShowCountdown();

        private void ShowCountdown()
        {
            if (_drawEndTime is not { } end || countdown == null) return;
            // The fraction is dropped: 59.9 seconds left reads 00:00:59, and anything under one
            // second already reads 00:00:00.
            var left = end - CurrentTime.GetCurrentTime();
            // Whole seconds, never below zero: a draw that is due reads 00:00:00 until the next state moves it on.
            long seconds = left.Ticks <= 0 ? 0 : (long)Math.Floor(left.TotalSeconds);
            // A changed _timeFormat alone does not get past this check; it shows with the next
            // second.
            if (seconds == _shownSeconds) return;
            _shownSeconds = seconds;
            // The draws share one draw time, so the cards share each second's text.
            if (seconds != _lastSeconds || !ReferenceEquals(_timeFormat, _lastFormat))
            {
                _lastText = Countdown(_timeFormat, seconds);
                _lastSeconds = seconds;
                _lastFormat = _timeFormat;
            }
            countdown.text = _lastText;
        }

        /// <summary>
        /// A cache of one entry, checked on both second and format, so a card with another time or
        /// format rebuilds the text instead of showing the wrong one. Formats are compared by
        /// reference, which is quick; an equal but separate string merely costs a rebuild.
        /// </summary>
        private static long _lastSeconds = long.MinValue;
        private static string _lastFormat;
        private static string _lastText;

        /// <summary>Whole hours (days folded in), then the minutes and seconds components.</summary>
        public static string Countdown(string format, long totalSeconds)
        {
            if (totalSeconds < 0) totalSeconds = 0;
            // 93784 seconds give 26 hours, 3 minutes and 4 seconds, shown as 26:03:04.
            long h = totalSeconds / 3600, m = totalSeconds / 60 % 60, s = totalSeconds % 60;
            // A null format differs from the default as well, so it takes this slower path and is
            // replaced there.
            if (format != DefaultTimeFormat)
                return string.Format(CultureInfo.InvariantCulture, format ?? DefaultTimeFormat, h, m, s);
            // The usual format, written straight into the string: no boxed arguments.
            int hourDigits = Math.Max(2, h == 0 ? 1 : (int)Math.Floor(Math.Log10(h)) + 1);
            // The length must match what the callback fills: 8 prefix characters, at least two
            // hour digits, and 6 for two colons and four digits. That is 16 for 26 hours and 17
            // from 100 hours on. The values travel in the tuple because a static lambda captures
            // nothing.
            return string.Create(Prefix.Length + hourDigits + 6, (h, m, s, hourDigits), static (chars, v) =>
            {
                Prefix.AsSpan().CopyTo(chars);
                var rest = chars[Prefix.Length..];
                long hours = v.h;
                // Writes digits from the right: 26 puts down 6, then 2; 7 puts down 7, then a
                // leading 0.
                for (int i = v.hourDigits - 1; i >= 0; i--) { rest[i] = (char)('0' + hours % 10); hours /= 10; }
                rest = rest[v.hourDigits..];
                rest[0] = ':';
                rest[1] = (char)('0' + v.m / 10);
                rest[2] = (char)('0' + v.m % 10);
                rest[3] = ':';
                rest[4] = (char)('0' + v.s / 10);
                rest[5] = (char)('0' + v.s % 10);
            });
        }

        /// <summary>
        /// Must match the start of DefaultTimeFormat, since Countdown writes this text itself and
        /// does not parse that format.
        /// </summary>
        private const string Prefix = "Draw in ";
    }
}
