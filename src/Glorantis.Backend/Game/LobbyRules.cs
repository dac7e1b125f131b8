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
    private WheelRules(bool isActive, IReadOnlyList<WheelPrize> prizes)
    {
        IsActive = isActive;
        Prizes = prizes;
    }

    public bool IsActive { get; }

    /// <summary>Each distinct amount on the wheel's wedges (the rules' order), with the weight the server draws it with.</summary>
    public IReadOnlyList<WheelPrize> Prizes { get; }

    /// <summary>
    /// Only amounts that stand on a wedge of the order can be won, so the wheel always has a wedge to land on.
    /// The rules' weightings are the odds when any is set; otherwise the odds fall with the amount (1 / amount),
    /// so the two jackpot wedges come up about once in eighty spins.
    /// </summary>
    public static WheelRules From(JsonElement block)
    {
        var isActive = block.ValueKind != JsonValueKind.Object
                       || !block.TryGetProperty("isActive", out var active) || active.ValueKind != JsonValueKind.False;
        var kinds = new Dictionary<string, WheelPrize>(StringComparer.Ordinal);
        if (block.ValueKind == JsonValueKind.Object && block.TryGetProperty("WheelOptions", out var options)
                                                    && options.ValueKind == JsonValueKind.Array)
        {
            foreach (var option in options.EnumerateArray())
            {
                if (option.ValueKind != JsonValueKind.Object) continue;
                if (!option.TryGetProperty("spriteName", out var sprite) || sprite.ValueKind != JsonValueKind.String) continue;
                if (!option.TryGetProperty("amount", out var a) || !a.TryGetInt32(out var amount) || amount <= 0) continue;
                var weight = option.TryGetProperty("weighting", out var w) && w.TryGetDouble(out var wv) && wv > 0 ? wv : 0;
                var type = option.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "num";
                kinds.TryAdd(sprite.GetString()!, new WheelPrize(amount, weight, type));
            }
        }

        var prizes = new List<WheelPrize>();
        var counted = new HashSet<string>(StringComparer.Ordinal);
        if (block.ValueKind == JsonValueKind.Object && block.TryGetProperty("order", out var order) && order.ValueKind == JsonValueKind.Array)
        {
            foreach (var wedge in order.EnumerateArray())
            {
                // A kind's weighting counts once however many wedges show it.
                if (wedge.ValueKind != JsonValueKind.String || !kinds.TryGetValue(wedge.GetString()!, out var kind)) continue;
                if (!counted.Add(wedge.GetString()!)) continue;
                var found = prizes.FindIndex(p => p.Amount == kind.Amount);
                if (found >= 0) prizes[found] = prizes[found] with { Weight = prizes[found].Weight + kind.Weight };
                else prizes.Add(kind);
            }
        }
        if (prizes.Count == 0) isActive = false;
        if (!prizes.Exists(p => p.Weight > 0))
            for (var i = 0; i < prizes.Count; i++)
                prizes[i] = prizes[i] with { Weight = 1.0 / prizes[i].Amount };
        return new WheelRules(isActive, prizes);
    }

    /// <summary>The prize of the next spin. Only an active wheel is drawn.</summary>
    public int Draw(Functions.IRandomSource random)
    {
        double total = 0;
        foreach (var prize in Prizes) total += prize.Weight;
        var r = random.NextDouble() * total;
        foreach (var prize in Prizes)
        {
            if (r < prize.Weight) return prize.Amount;
            r -= prize.Weight;
        }
        return Prizes[^1].Amount;
    }

    /// <summary>The wedge kind that pays <paramref name="amount"/>, or null when none does.</summary>
    public WheelPrize? Find(int amount)
    {
        foreach (var prize in Prizes)
            if (prize.Amount == amount) return prize;
        return null;
    }
}

/// <param name="Type">The wedge's type: "num", or "jackpot_min" and "jackpot_max" for the jackpot wedges.</param>
public sealed record WheelPrize(int Amount, double Weight, string Type)
{
    public bool IsJackpot => Type.StartsWith("jackpot", StringComparison.Ordinal);
}
