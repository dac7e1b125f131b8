using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// Achievements counted from the events the game records: each names an event, and its milestones are targets of
/// that count, claimed in order, each once. The definitions are the server's own.
/// </summary>
public static class Achievements
{
    public sealed record Milestone(int Target, string Type, int Amount);

    public sealed record Definition(string Key, string Name, string Description, string EventKey, IReadOnlyList<Milestone> Milestones);

    public static readonly IReadOnlyList<Definition> All =
    [
        new("lifeline_user", "Helping Hand", "Use lifelines in your ladders: {0}/{1}", "Lifeline_Used",
            [new(1, "diamonds", 50), new(10, "50:50", 2), new(50, "diamonds", 500)]),
        new("ladder_climber", "Ladder Climber", "Complete ladders: {0}/{1}", "Ladder_Completed",
            [new(1, "diamonds", 100), new(5, "Switch", 2), new(25, "diamonds", 1000)]),
        new("advert_fan", "Film Buff", "Watch rewarded videos: {0}/{1}", "Ad_Finished_Rewarded",
            [new(1, "diamonds", 25), new(10, "ExtraTime", 2), new(50, "diamonds", 400)]),
    ];

    // Counted through the (uid, description) index: a range of the player's events of that kind, never the table.
    private static int Count(Db db, string uid, string eventKey) =>
        (int)Math.Min(db.Scalar<long>("SELECT COUNT(*) FROM events WHERE uid = $uid AND description = $key",
            ("$uid", uid), ("$key", eventKey)), int.MaxValue);

    private static int Claimed(Db db, string uid, string key) =>
        (int)db.Scalar<long>("SELECT COUNT(*) FROM achievement_claims WHERE uid = $uid AND achievement = $key", ("$uid", uid), ("$key", key));

    public static AchievementResponse Get(Db db, string uid)
    {
        var reply = new AchievementResponse();
        foreach (var definition in All) reply.achievements.Add(Card(db, uid, definition));
        return reply;
    }

    private static Achievement Card(Db db, string uid, Definition definition)
    {
        var progress = Count(db, uid, definition.EventKey);
        var claimed = Claimed(db, uid, definition.Key);
        var last = definition.Milestones.Count - 1;
        var current = Math.Min(claimed, last);
        return new Achievement
        {
            key = definition.Key,
            name = definition.Name,
            description = definition.Description,
            currentMilestone = current,
            progress = progress,
            isClaimed = claimed > current,
            isComplete = progress >= definition.Milestones[current].Target,
            condition = new AchievementCondition
            {
                eventKey = definition.EventKey, type = "count", amount = [.. definition.Milestones.Select(m => m.Target)],
            },
            rewards = [.. definition.Milestones.Select(m => new Reward { type = m.Type, info = m.Amount.ToString(CultureInfo.InvariantCulture) })],
        };
    }

    /// <summary>Pays the achievement's next milestone; refused unless it is reached and not yet claimed.</summary>
    public static void Claim(Db db, string uid, string? key, DateTimeOffset now, LobbyRules rules)
    {
        var definition = All.FirstOrDefault(d => d.Key == key) ?? throw new FunctionError("Unknown achievement");
        var claimed = Claimed(db, uid, definition.Key);
        if (claimed >= definition.Milestones.Count) throw new FunctionError("This achievement is already claimed");
        var milestone = definition.Milestones[claimed];
        if (Count(db, uid, definition.EventKey) < milestone.Target) throw new FunctionError("This milestone is not reached yet");
        // The key holds the milestone, so a second claim of it inserts nothing and pays nothing.
        var taken = db.Execute(
            "INSERT INTO achievement_claims (uid, achievement, milestone, claimed_utc) VALUES ($uid, $key, $m, $now) ON CONFLICT DO NOTHING",
            ("$uid", uid), ("$key", definition.Key), ("$m", claimed), ("$now", Db.Utc(now)));
        if (taken != 1) throw new FunctionError("This achievement is already claimed");
        if (milestone.Type == "diamonds") Diamonds.Add(db, uid, milestone.Amount);
        else if (Lifelines.IsKind(milestone.Type, rules)) Lifelines.Add(db, uid, milestone.Type, milestone.Amount);
    }
}
