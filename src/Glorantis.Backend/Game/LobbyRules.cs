using System.Text.Json;
using Glorantis.Backend.Data.Rules;

namespace Glorantis.Backend.Game;

/// <summary>
/// The blocks of the game rules that the lobby's functions obey, read once from the rules document
/// every client receives, so the server pays exactly what the client shows.
/// </summary>
public sealed class LobbyRules
{
    /// <summary>The draw every ladder's players may enter, beside their ladder's own.</summary>
    public const string AllDraw = "all";

    private static readonly Lazy<LobbyRules> Shipped = new(() => From(GameRulesDocument.Default));

    private readonly Dictionary<string, LadderRule> _byId;

    private LobbyRules(List<LadderRule> ladders, string[] lifelineIds, InitialRewards initial, ScratchRules scratch,
        LottoRules lotto, HotSeatRules hotSeat, WheelRules wheel)
    {
        Ladders = ladders;
        _byId = new Dictionary<string, LadderRule>(StringComparer.Ordinal);
        foreach (var ladder in ladders) _byId[ladder.Id] = ladder;
        LifelineIds = lifelineIds;
        Initial = initial;
        Scratch = scratch;
        Lotto = lotto;
        HotSeat = hotSeat;
        Wheel = wheel;
        var draws = new List<string>(ladders.Count + 1);
        foreach (var ladder in ladders) draws.Add(ladder.Id);
        draws.Add(AllDraw);
        DrawIds = draws;
    }

    public static LobbyRules Default => Shipped.Value;

    /// <summary>The ladders in carousel order (the rules' laddersV2), with their draw jackpots.</summary>
    public IReadOnlyList<LadderRule> Ladders { get; }

    /// <summary>Every ticket draw: one per ladder, then "all".</summary>
    public IReadOnlyList<string> DrawIds { get; }

    /// <summary>The lifeline kinds, in the order the stock is always listed.</summary>
    public IReadOnlyList<string> LifelineIds { get; }

    public InitialRewards Initial { get; }
    public ScratchRules Scratch { get; }
    public LottoRules Lotto { get; }
    public HotSeatRules HotSeat { get; }
    public WheelRules Wheel { get; }

    public LadderRule? Ladder(string? id) => id is not null && _byId.TryGetValue(id, out var ladder) ? ladder : null;

    public bool IsDraw(string? id) => id == AllDraw || Ladder(id) is not null;

    /// <summary>The sats prize of a draw: the ladder's jackpot, or for "all" the sum of every ladder's.</summary>
    public int DrawJackpot(string draw)
    {
        if (Ladder(draw) is { } ladder) return ladder.Jackpot;
        var sum = 0;
        foreach (var l in Ladders) sum += l.Jackpot;
        return sum;
    }

    public static LobbyRules From(GameRulesDocument document)
    {
        var root = document.Root;
        var rules = document.Rules;
        var jackpots = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var ladder in rules.ladders ?? [])
            if (ladder?.id is not null) jackpots[ladder.id] = ladder.jackpot;

        var ladders = new List<LadderRule>();
        foreach (var ladder in rules.laddersV2 ?? [])
        {
            if (string.IsNullOrEmpty(ladder?.id)) continue;
            ladders.Add(new LadderRule(ladder.id, Math.Max(1, ladder.requiredLevel), jackpots.GetValueOrDefault(ladder.id),
                ladder.levels?.Count ?? 0));
        }

        var lifelines = new List<string>();
        foreach (var lifeline in rules.lifelines ?? [])
            if (!string.IsNullOrEmpty(lifeline?.name)) lifelines.Add(lifeline.name);
        if (lifelines.Count == 0) lifelines.AddRange(["50:50", "AskTheNation", "ExtraTime", "Switch"]);

        var lotto = rules.newLottoRules ?? new LottoRules();
        // The server reads its own view of the hot seat block: the jackpots on offer are kept for it alone.
        var hotSeat = document.Block<HotSeatRules>("hotSeat") ?? new HotSeatRules();
        var wheel = root.TryGetProperty("jackpotWheelSettings", out var wheelBlock)
            ? WheelRules.From(wheelBlock)
            : WheelRules.From(default);

        return new LobbyRules(ladders, [.. lifelines],
            rules.initialRewards ?? new InitialRewards(),
            rules.bonusScratch ?? new ScratchRules(),
            lotto, hotSeat, wheel);
    }
}

/// <param name="Levels">Questions in the ladder.</param>
public sealed record LadderRule(string Id, int RequiredLevel, int Jackpot, int Levels);

/// <summary>The rules' hotSeat block: the jackpots on offer and the price of a run.</summary>
public sealed class HotSeatRules
{
    public int cost;
    public int timerSeconds;
    public int interEveryXPlays;
    public List<double>? prizes;
}

/// <summary>The wedges of the jackpot wheel the server may choose a prize from, with its own odds.</summary>
public sealed class WheelRules
{
    private WheelRules(bool isActive, IReadOnlyList<(int Amount, double Weight)> prizes)
    {
        IsActive = isActive;
        Prizes = prizes;
    }

    public bool IsActive { get; }

    /// <summary>Each distinct wedge amount and the chance weight the server draws it with.</summary>
    public IReadOnlyList<(int Amount, double Weight)> Prizes { get; }

    /// <summary>
    /// The rules' weightings when any is set; otherwise the odds fall with the amount (1 / amount),
    /// so the two jackpot wedges come up about once in eighty spins.
    /// </summary>
    internal static WheelRules From(JsonElement block)
    {
        var amounts = new List<(int Amount, double Weight)>();
        var isActive = block.ValueKind != JsonValueKind.Object
                       || !block.TryGetProperty("isActive", out var active) || active.ValueKind != JsonValueKind.False;
        var anyWeight = false;
        if (block.ValueKind == JsonValueKind.Object && block.TryGetProperty("WheelOptions", out var options)
                                                    && options.ValueKind == JsonValueKind.Array)
        {
            foreach (var option in options.EnumerateArray())
            {
                if (!option.TryGetProperty("amount", out var a) || !a.TryGetInt32(out var amount) || amount <= 0) continue;
                var weight = option.TryGetProperty("weighting", out var w) && w.TryGetDouble(out var wv) ? wv : 0;
                anyWeight |= weight > 0;
                var found = amounts.FindIndex(p => p.Amount == amount);
                if (found >= 0) amounts[found] = (amount, amounts[found].Weight + weight);
                else amounts.Add((amount, weight));
            }
        }
        if (amounts.Count == 0) amounts.AddRange([(10, 0), (25, 0), (50, 0)]);
        if (!anyWeight)
            for (var i = 0; i < amounts.Count; i++)
                amounts[i] = (amounts[i].Amount, 1.0 / amounts[i].Amount);
        return new WheelRules(isActive, amounts);
    }

    public int Draw(Functions.IRandomSource random)
    {
        double total = 0;
        foreach (var (_, weight) in Prizes) total += weight;
        var r = random.NextDouble() * total;
        foreach (var (amount, weight) in Prizes)
        {
            if (r < weight) return amount;
            r -= weight;
        }
        return Prizes[^1].Amount;
    }
}
