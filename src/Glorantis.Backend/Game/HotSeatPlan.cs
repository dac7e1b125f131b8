using Glorantis.Backend.Data.Rules;

namespace Glorantis.Backend.Game;

/// <summary>One hot seat level as the rules pay it; <see cref="Tickets"/> above 0 makes a milestone.</summary>
public sealed record HotSeatLevelPlan(int Number, int Tickets);

/// <summary>
/// The hot seat as the rules every client receives define it: the ladder's levels, the diamond price of a run,
/// and the jackpots the prize reel shows (kept whole, as sats are), read once.
/// </summary>
public sealed class HotSeatPlan
{
    /// <summary>The reel needs this many cells to turn; a shorter list is repeated.</summary>
    public const int MinReelPrizes = 5;

    private static readonly Lazy<HotSeatPlan> Shipped = new(() => From(GameRulesDocument.Default, LobbyRules.Default));

    private HotSeatPlan(IReadOnlyList<HotSeatLevelPlan> levels, int cost, IReadOnlyList<long> jackpots)
    {
        Levels = levels;
        Cost = cost;
        Jackpots = jackpots;
        var reel = new List<long>(jackpots);
        for (var i = 0; reel.Count > 0 && reel.Count < MinReelPrizes; i++) reel.Add(jackpots[i % jackpots.Count]);
        ReelPrizes = reel;
        foreach (var jackpot in jackpots) HighestPrize = Math.Max(HighestPrize, jackpot);
        // The hot seat asks like a middle ladder: harder than the first, easier than the last.
        Questions = new LadderPlan("hotseat", 1, 3, [.. levels.Select(l => new LevelPlan(l.Number, 0, l.Tickets > 0, 0, "", -1))]);
    }

    public static HotSeatPlan Default => Shipped.Value;

    /// <summary>Bottom level first; the last is the top, which wins the jackpot.</summary>
    public IReadOnlyList<HotSeatLevelPlan> Levels { get; }

    public int Cost { get; }

    /// <summary>The distinct jackpots on offer, in the rules' order.</summary>
    public IReadOnlyList<long> Jackpots { get; }

    /// <summary>The values printed on the reel: the jackpots, repeated up to <see cref="MinReelPrizes"/>.</summary>
    public IReadOnlyList<long> ReelPrizes { get; }

    public long HighestPrize { get; }

    /// <summary>The grades the questions are dealt at.</summary>
    public LadderPlan Questions { get; }

    public bool IsOpen => Levels.Count > 0 && Jackpots.Count > 0;

    /// <summary>A jackpot for <paramref name="unit"/> in [0, 1): the larger, the rarer (odds 1 / amount), as on the wheel.</summary>
    public long DrawJackpot(double unit)
    {
        double total = 0;
        foreach (var jackpot in Jackpots) total += 1.0 / jackpot;
        var r = unit * total;
        foreach (var jackpot in Jackpots)
        {
            if (r < 1.0 / jackpot) return jackpot;
            r -= 1.0 / jackpot;
        }
        return Jackpots[^1];
    }

    public static HotSeatPlan From(GameRulesDocument document, LobbyRules rules)
    {
        var levels = new List<HotSeatLevelPlan>();
        var ladder = document.Rules.hotSeat?.ladder?.levels ?? [];
        for (var i = 0; i < ladder.Count; i++)
            levels.Add(new HotSeatLevelPlan(ladder[i]?.number ?? i + 1, Math.Max(0, ladder[i]?.prizes?.tickets ?? 0)));

        var jackpots = new List<long>();
        foreach (var prize in rules.HotSeat.prizes ?? [])
        {
            if (!double.IsFinite(prize) || prize < 1 || prize > int.MaxValue) continue;
            var whole = (long)Math.Round(prize);
            if (!jackpots.Contains(whole)) jackpots.Add(whole);
        }
        return new HotSeatPlan(levels, Math.Max(0, rules.HotSeat.cost), jackpots);
    }
}
