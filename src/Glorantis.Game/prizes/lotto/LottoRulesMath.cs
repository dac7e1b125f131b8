using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The bonus symbols; their names travel on the wire, their values stay in the client.</summary>
    public enum BonusType
    {
        Paw = 0,
        Tree = 1,
        Car = 2,
        Bear = 3,
        Crown = 4,
        Star = 5,
        Dolphin = 6,
        Plane = 7,
    }

    /// <summary>The lotto's readings of its rules: the jackpot tier, a line's tier and what a line is.</summary>
    public static class LottoPrizes
    {
        public const int Numbers = 5, Bonuses = 2, HighestNumber = 48, Symbols = 8;
        public const string Cash = "cash", DiamondsKind = "diamonds";

        public static LottoRules rules => GameRules.instance?.rules?.newLottoRules;
        public static int cap => rules?.maxLines ?? 0;

        /// <summary>The first tier with these exact counts, or null: a pair without a tier is no prize.</summary>
        public static LottoPrize TierFor(IReadOnlyList<LottoPrize> prizes, int numbers, int bonuses)
        {
            if (prizes == null) return null;
            foreach (var p in prizes)
                if (p != null && p.correctNumbers == numbers && p.correctBonuses == bonuses) return p;
            return null;
        }

        /// <summary>The jackpot tier's sats, or null when the rules hold no 5 + 2 tier (logged once per caller).</summary>
        public static int? JackpotSats(IReadOnlyList<LottoPrize> prizes) => TierFor(prizes, Numbers, Bonuses)?.amountSats;

        public static int? JackpotSats() => JackpotSats(rules?.prizeAmounts);

        /// <summary>The jackpot as shown ("#,##0"); null, logged, when the rules have none.</summary>
        public static string JackpotText()
        {
            var prizes = rules?.prizeAmounts;
            if (prizes == null) return null; // the rules have not arrived yet
            var sats = JackpotSats(prizes);
            if (sats == null)
            {
                Log.Error("lotto rules hold no 5 + 2 tier: the jackpot is not shown");
                return null;
            }
            return CountFormat.Number(sats.Value);
        }

        /// <summary>A line the client can show and judge: 5 numbers and 2 symbol names.</summary>
        public static bool IsWhole(LineResponse line) => line?.numbers is { Count: Numbers } && line.bonus is { Count: Bonuses };

        /// <summary>"??" stays; a one-character number gets its leading zero.</summary>
        public static string TwoDigits(string text) => text != null && text.Length == 1 ? "0" + text : text;

        public static string TwoDigits(int number) => number.ToString("00", CultureInfo.InvariantCulture);

        /// <summary>Exact, case-sensitive; any other text is <see cref="BonusType.Paw"/>.</summary>
        public static BonusType BonusFrom(string name) =>
            name != null && Enum.TryParse<BonusType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) && name == type.ToString()
                ? type : BonusType.Paw;
    }

    /// <summary>
    /// The draw machine's best line: over the lines in order, a line's tier by its counts of what is out so far
    /// (each drawn value counted once); sats beat diamonds, only a strictly larger value replaces the best, and the
    /// best so far and its values carry from one refresh to the next within a showing.
    /// </summary>
    public static class BestLine
    {
        public struct State
        {
            public int index;
            public int maxM;
            public int maxD;
            public static State None => new() { index = -1 };
        }

        public static State Refresh(State state, IReadOnlyList<LineResponse> lines, IReadOnlyList<int> drawnNumbers,
            IReadOnlyList<string> drawnBonuses, IReadOnlyList<LottoPrize> prizes)
        {
            if (lines == null) return state;
            for (int i = 0; i < lines.Count; i++)
            {
                var line = lines[i];
                if (!LottoPrizes.IsWhole(line)) continue;
                var tier = LottoPrizes.TierFor(prizes, Count(line.numbers, drawnNumbers), Count(line.bonus, drawnBonuses));
                if (tier == null) continue;
                int sats = tier.type == LottoPrizes.Cash ? tier.amountSats : 0;
                int diamonds = tier.type == LottoPrizes.DiamondsKind ? tier.amount : 0;
                if (sats < 1 && diamonds < 1) continue;
                if (sats > state.maxM) { state.maxM = sats; state.index = i; }
                else if (state.maxM == 0 && diamonds > state.maxD) { state.maxD = diamonds; state.index = i; }
            }
            return state;
        }

        /// <summary>How many different drawn values the line holds.</summary>
        public static int Count<T>(IReadOnlyList<T> line, IReadOnlyList<T> drawn)
        {
            if (line == null || drawn == null) return 0;
            int count = 0;
            for (int i = 0; i < drawn.Count; i++)
            {
                bool repeat = false;
                for (int j = 0; j < i && !repeat; j++) repeat = EqualityComparer<T>.Default.Equals(drawn[j], drawn[i]);
                if (!repeat && Contains(line, drawn[i])) count++;
            }
            return count;
        }

        private static bool Contains<T>(IReadOnlyList<T> list, T value)
        {
            for (int i = 0; i < list.Count; i++)
                if (EqualityComparer<T>.Default.Equals(list[i], value)) return true;
            return false;
        }
    }

    /// <summary>What the line limits show, decided from the lines, the cap, the lines left and a waiting outcome.</summary>
    public enum LottoLimit
    {
        /// <summary>An outcome waits or its results are up: nothing limits the entry.</summary>
        OutcomeWaiting,
        /// <summary>The cap is reached: the all-lines popup with the jackpot blocks the entry.</summary>
        CapReached,
        /// <summary>Lines are left: the entry is open (an offer still up fades away).</summary>
        Open,
        /// <summary>The last line has just gone in: the more-lines offer, the entry stays open.</summary>
        MoreLinesOffer,
        /// <summary>No lines left: the no-lines popup blocks the entry, the trigger brings it back.</summary>
        NoLines,
    }

    public static class LottoLimits
    {
        public static LottoLimit Decide(int linesEntered, int cap, int linesLeft, bool outcomeWaiting, bool fromAddLine)
        {
            if (outcomeWaiting) return LottoLimit.OutcomeWaiting;
            if (linesEntered >= cap) return LottoLimit.CapReached;
            if (linesLeft > 0) return LottoLimit.Open;
            return fromAddLine ? LottoLimit.MoreLinesOffer : LottoLimit.NoLines;
        }

        /// <summary>An interstitial follows an add only with adverts on, the new count listed, and one loaded.</summary>
        public static bool InterstitialAfterAdd(bool showAds, IReadOnlyList<int> showAdOnLines, int linesEntered, Func<bool> loaded)
            => showAds && showAdOnLines != null && showAdOnLines.Contains(linesEntered) && loaded != null && loaded();
    }

    /// <summary>The count-down to the next draw: total hours, never a negative field, over only once the span is gone.</summary>
    public static class LottoCountdown
    {
        public const float FirstRetrySeconds = 5f, LongestRetrySeconds = 60f;

        public static bool Running(TimeSpan span) => span > TimeSpan.Zero;

        /// <summary>Whole seconds shown: hours may pass 24, and a span already gone shows zero.</summary>
        public static long ShownSeconds(TimeSpan span) => span > TimeSpan.Zero ? (long)Math.Floor(span.TotalSeconds) : 0;

        public static string Text(string prefix, long seconds)
        {
            Span<char> text = stackalloc char[prefix.Length + Countdown.MaxLength];
            return new string(text[..Write(text, prefix, seconds)]);
        }

        /// <summary>Writes <see cref="Text"/> into <paramref name="into"/> (the prefix and <see cref="Countdown.MaxLength"/> more) and returns its length.</summary>
        public static int Write(Span<char> into, string prefix, long seconds)
        {
            prefix.CopyTo(into);
            return prefix.Length + Countdown.WriteClock(into[prefix.Length..], seconds / 3600, seconds / 60 % 60, seconds % 60);
        }

        /// <summary>The wait before asking again after the n-th reply in a row whose draw time had already passed.</summary>
        public static float RetrySeconds(int pastReplies) =>
            pastReplies <= 0 ? 0f : MathF.Min(LongestRetrySeconds, FirstRetrySeconds * MathF.Pow(2, pastReplies - 1));
    }
}
