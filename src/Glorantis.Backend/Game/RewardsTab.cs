using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The rewards tab: tiles filled by watching rewarded videos, the progress kept per player and started afresh
/// each UTC day. The tiles are the server's own offer; the rules document does not list them.
/// </summary>
public static class RewardsTab
{
    public const string BigRewardId = "bigReward";

    public sealed record LifelineTile(string Id, string LifelineId, int Amount, int Videos, int Cost);
    public sealed record GemTile(string Id, int Amount, int Videos);

    public static readonly IReadOnlyList<LifelineTile> LifelineTiles =
    [
        new("lifeline_5050", "50:50", 1, 2, 150),
        new("lifeline_askthenation", "AskTheNation", 1, 2, 150),
        new("lifeline_extratime", "ExtraTime", 1, 1, 75),
        new("lifeline_switch", "Switch", 1, 3, 200),
        new("box_1", "box", 1, 3, 250),
        new("box_2", "box", 1, 5, 500),
        new("box_3", "box", 1, 8, 900),
    ];

    public static readonly IReadOnlyList<GemTile> GemTiles = [new("gems_50", 50, 2), new("gems_150", 150, 5)];

    /// <summary>The big reward: diamonds for every video of the day, counted across all tiles.</summary>
    public static readonly GemTile BigReward = new(BigRewardId, 1000, 20);

    public static DateTimeOffset PeriodStart(DateTimeOffset now) => Schedule.DayStart(now);

    public static DateTimeOffset NextRefresh(DateTimeOffset now) => Schedule.DayStart(now).AddDays(1);

    /// <summary>The tab as the player sees it now; progress from an earlier day counts as none.</summary>
    public static (Rewards Rewards, GemReward Big) State(Db db, string uid, DateTimeOffset now)
    {
        var period = Db.Utc(PeriodStart(now));
        var progress = new Dictionary<string, (int Seen, bool Claimed)>(StringComparer.Ordinal);
        foreach (var (id, seen, claimed) in db.Query(
                     "SELECT reward_id, ads_seen, claimed FROM reward_progress WHERE uid = $uid AND period_utc = $period",
                     r => (r.GetString(0), r.GetInt32(1), r.GetInt64(2) != 0), ("$uid", uid), ("$period", period)))
            progress[id] = (seen, claimed);

        var rewards = new Rewards { timeCreated = Schedule.Ms(PeriodStart(now)) };
        foreach (var tile in LifelineTiles)
        {
            var (seen, claimed) = progress.GetValueOrDefault(tile.Id);
            rewards.lifelineRewards.Add(new LifelineReward
            {
                id = tile.Id, lifelineID = tile.LifelineId, amount = tile.Amount, RVAmount = tile.Videos,
                claimed = claimed, adsSeen = seen, cost = tile.Cost,
            });
        }
        foreach (var tile in GemTiles)
        {
            var (seen, claimed) = progress.GetValueOrDefault(tile.Id);
            rewards.gemRewards.Add(new GemReward { id = tile.Id, amount = tile.Amount, RVAmount = tile.Videos, claimed = claimed, adsSeen = seen });
        }
        var (total, bigClaimed) = progress.GetValueOrDefault(BigRewardId);
        rewards.totalAdsSeen = total;
        rewards.claimedBigReward = bigClaimed;
        var big = new GemReward { id = BigReward.Id, amount = BigReward.Amount, RVAmount = BigReward.Videos, claimed = bigClaimed, adsSeen = total };
        return (rewards, big);
    }
}
