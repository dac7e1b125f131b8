using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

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

    /// <summary>A box tile's level: the number after its first "_"; an id without one is a level-1 box.</summary>
    public static int BoxLevel(string id)
    {
        var cut = id.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0) return 1;
        var digits = id.AsSpan(cut + 1);
        var end = 0;
        while (end < digits.Length && char.IsAsciiDigit(digits[end])) end++;
        return end > 0 && int.TryParse(digits[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level > 0 ? level : 1;
    }

    public static bool IsBox(string id) => id.Contains("box", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// One more video seen for a tile (capped at what it needs) and for the big reward, whose diamonds the
    /// server pays itself the first time it is full in the period. The tile is the server's; the client's type is not read.
    /// </summary>
    public static void AdSeen(Db db, string uid, string rewardId, DateTimeOffset now)
    {
        var videos = LifelineTiles.FirstOrDefault(t => t.Id == rewardId)?.Videos
                     ?? GemTiles.FirstOrDefault(t => t.Id == rewardId)?.Videos
                     ?? throw new FunctionError("Unknown reward");
        Count(db, uid, rewardId, videos, now);
        Count(db, uid, BigRewardId, BigReward.Videos, now);
        var paid = db.Execute(
            "UPDATE reward_progress SET claimed = 1 WHERE uid = $uid AND reward_id = $id AND period_utc = $period AND claimed = 0 AND ads_seen >= $n",
            ("$uid", uid), ("$id", BigRewardId), ("$period", Db.Utc(PeriodStart(now))), ("$n", BigReward.Videos));
        if (paid == 1) Diamonds.Add(db, uid, BigReward.Amount);
    }

    private static void Count(Db db, string uid, string rewardId, int cap, DateTimeOffset now) =>
        db.Execute(
            "INSERT INTO reward_progress (uid, reward_id, period_utc, ads_seen, claimed) VALUES ($uid, $id, $period, 1, 0) " +
            "ON CONFLICT (uid, reward_id) DO UPDATE SET " +
            "ads_seen = CASE WHEN period_utc = excluded.period_utc THEN MIN(ads_seen + 1, $cap) ELSE 1 END, " +
            "claimed = CASE WHEN period_utc = excluded.period_utc THEN claimed ELSE 0 END, period_utc = excluded.period_utc",
            ("$uid", uid), ("$id", rewardId), ("$period", Db.Utc(PeriodStart(now))), ("$cap", cap));

    /// <summary>Pays a full tile and starts it afresh; refused below the videos it needs. The reset is conditional, so a tile pays once.</summary>
    public static void Claim(Db db, string uid, string rewardId, DateTimeOffset now, LobbyRules rules)
    {
        var lifeline = LifelineTiles.FirstOrDefault(t => t.Id == rewardId);
        var gems = GemTiles.FirstOrDefault(t => t.Id == rewardId);
        var videos = lifeline?.Videos ?? gems?.Videos ?? throw new FunctionError("Unknown reward");
        var taken = db.Execute(
            "UPDATE reward_progress SET ads_seen = 0, claimed = 1 WHERE uid = $uid AND reward_id = $id AND period_utc = $period AND ads_seen >= $n",
            ("$uid", uid), ("$id", rewardId), ("$period", Db.Utc(PeriodStart(now))), ("$n", videos));
        if (taken != 1) throw new FunctionError("Not enough videos watched for this reward");
        if (lifeline is not null) Pay(db, uid, lifeline, now, rules);
        else Diamonds.Add(db, uid, gems!.Amount);
    }

    /// <summary>Buys a lifeline or box tile at the server's price; refused when the balance is short.</summary>
    public static void Buy(Db db, string uid, string rewardId, DateTimeOffset now, LobbyRules rules)
    {
        var tile = LifelineTiles.FirstOrDefault(t => t.Id == rewardId) ?? throw new FunctionError("This reward cannot be bought");
        var taken = db.Execute("UPDATE players SET diamonds = diamonds - $cost WHERE uid = $uid AND diamonds >= $cost",
            ("$cost", tile.Cost), ("$uid", uid));
        if (taken != 1) throw new FunctionError("Not enough diamonds");
        Pay(db, uid, tile, now, rules);
    }

    private static void Pay(Db db, string uid, LifelineTile tile, DateTimeOffset now, LobbyRules rules)
    {
        if (IsBox(tile.Id))
            MysteryBoxes.Grant(db, uid, BoxLevel(tile.Id), MysteryBoxes.FromRewards, null,
                "rewards:" + uid + ":" + tile.Id + ":" + Guid.NewGuid().ToString("N"), now);
        else if (Lifelines.IsKind(tile.LifelineId, rules))
            Lifelines.Add(db, uid, tile.LifelineId, tile.Amount);
    }
}
