using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>One level of a ladder as the rules pay it. <see cref="BoxLevel"/> is 0 or less for no box.</summary>
public sealed record LevelPlan(int Number, int Diamonds, bool IsMilestone, int Tickets, string TicketDraw, int BoxLevel);

/// <summary>A ladder of the rules' laddersV2 with its levels; <see cref="Rank"/> is its place in the list (0 the easiest).</summary>
public sealed class LadderPlan(string id, int rank, int ladderCount, IReadOnlyList<LevelPlan> levels)
{
    public string Id { get; } = id;
    public int Rank { get; } = rank;
    public IReadOnlyList<LevelPlan> Levels { get; } = levels;

    /// <summary>
    /// The bank grade asked at a level: the easiest ladder climbs from 1 to 5 in even steps, each later ladder
    /// starts higher and climbs less, so the hardest one runs from 3 to 5.
    /// </summary>
    public int Difficulty(int levelIndex)
    {
        var t = Levels.Count > 1 ? Math.Clamp(levelIndex, 0, Levels.Count - 1) / (double)(Levels.Count - 1) : 0;
        var lift = ladderCount > 1 ? Rank / (double)(ladderCount - 1) : 0;
        var grade = QuestionBank.MinDifficulty + (int)Math.Floor(5 * t * (1 - 0.4 * lift) + 2 * lift + 1e-9);
        return Math.Clamp(grade, QuestionBank.MinDifficulty, QuestionBank.MaxDifficulty);
    }
}

/// <summary>The ladders the quiz plays, read once from the rules document every client receives.</summary>
public sealed class QuizLadders
{
    private static readonly Lazy<QuizLadders> Shipped = new(() => From(GameRulesDocument.Default));

    private readonly Dictionary<string, LadderPlan> _byId;

    private QuizLadders(List<LadderPlan> ladders)
    {
        All = ladders;
        _byId = new Dictionary<string, LadderPlan>(StringComparer.Ordinal);
        foreach (var ladder in ladders) _byId.TryAdd(ladder.Id, ladder);
    }

    public static QuizLadders Default => Shipped.Value;

    public IReadOnlyList<LadderPlan> All { get; }

    public LadderPlan? Get(string? id) => id is not null && _byId.TryGetValue(id, out var plan) ? plan : null;

    public LadderPlan Require(string? id) => Get(id) ?? throw new FunctionError("Unknown ladder");

    public static QuizLadders From(GameRulesDocument document)
    {
        var records = new List<RulesLadder_v2>();
        foreach (var record in document.Rules.laddersV2 ?? [])
            if (!string.IsNullOrEmpty(record?.id) && record.levels is { Count: > 0 }) records.Add(record);
        var ladders = new List<LadderPlan>(records.Count);
        for (var rank = 0; rank < records.Count; rank++)
        {
            var record = records[rank];
            var levels = new List<LevelPlan>(record.levels!.Count);
            for (var i = 0; i < record.levels.Count; i++)
            {
                var level = record.levels[i] ?? new RulesLevel_v2();
                var tickets = level.prizes?.tickets;
                levels.Add(new LevelPlan(i + 1, Math.Max(0, level.diamonds), level.isMilestone,
                    Math.Max(0, tickets?.amount ?? 0), string.IsNullOrEmpty(tickets?.draw) ? record.id! : tickets.draw,
                    level.prizes?.boxlevel ?? -1));
            }
            ladders.Add(new LadderPlan(record.id!, rank, records.Count, levels));
        }
        return new QuizLadders(ladders);
    }
}
