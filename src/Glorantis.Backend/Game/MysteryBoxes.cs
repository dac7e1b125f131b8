using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>A box waiting to be opened (or opened), of a level from 1 up.</summary>
public sealed record MysteryBoxRow(long Id, string Uid, int Level, string Source, string? Ladder, string? OpenedUtc);

/// <summary>
/// The player's mystery boxes. A ladder or the rewards tab grants one under its own reference (so a prize is
/// granted once); opening takes the latest unopened box of its source, rolls its contents from its level and
/// credits them in the same transaction, so a box is opened once.
/// </summary>
public static class MysteryBoxes
{
    public const string FromLadder = "ladder", FromRewards = "rewards";

    /// <summary>Grants a box; returns its id, or null when <paramref name="reference"/> was already granted.</summary>
    public static long? Grant(Db db, string uid, int level, string source, string? ladder, string reference, DateTimeOffset now)
    {
        if (level <= 0) throw new ArgumentOutOfRangeException(nameof(level), "A box has a level from 1 up.");
        return db.Scalar<long?>(
            "INSERT INTO mystery_boxes (uid, level, source, ladder, ref, created_utc) VALUES ($uid, $level, $source, $ladder, $ref, $now) " +
            "ON CONFLICT (ref) DO NOTHING RETURNING id",
            ("$uid", uid), ("$level", level), ("$source", source), ("$ladder", ladder), ("$ref", reference), ("$now", Db.Utc(now)));
    }

    public static MysteryBoxRow? Pending(Db db, string uid, string source) =>
        db.QueryFirst(
            "SELECT id, uid, level, source, ladder, opened_utc FROM mystery_boxes " +
            "WHERE uid = $uid AND source = $source AND opened_utc IS NULL ORDER BY id DESC LIMIT 1",
            Read, ("$uid", uid), ("$source", source));

    public static MysteryBoxRow? Find(Db db, long id) =>
        db.QueryFirst("SELECT id, uid, level, source, ladder, opened_utc FROM mystery_boxes WHERE id = $id", Read, ("$id", id));

    /// <summary>Raises an unopened box by one level. False when it was opened already.</summary>
    public static bool Upgrade(Db db, long id) =>
        db.Execute("UPDATE mystery_boxes SET level = level + 1 WHERE id = $id AND opened_utc IS NULL", ("$id", id)) == 1;

    /// <summary>Opens the box: rolls its contents, credits every one, and records them. Null when it was already opened.</summary>
    public static List<BoxReward>? Open(Db db, MysteryBoxRow box, DateTimeOffset now, IRandomSource random, LobbyRules rules)
    {
        var taken = db.Execute("UPDATE mystery_boxes SET opened_utc = $now WHERE id = $id AND opened_utc IS NULL",
            ("$now", Db.Utc(now)), ("$id", box.Id));
        if (taken == 0) return null;

        var contents = Roll(box.Level, box.Ladder ?? LobbyRules.AllDraw, random.Fork(), rules);
        foreach (var reward in contents)
            switch (reward.type)
            {
                case "diamonds": Diamonds.Add(db, box.Uid, reward.amount); break;
                case "lifelines": Lifelines.Add(db, box.Uid, reward.id, reward.amount); break;
                case "tickets": Draws.AddTickets(db, box.Uid, reward.id, reward.amount, now, rules); break;
                case "scratchcards": ScratchCards.Deal(db, box.Uid, reward.amount, "box", now, random, rules); break;
                case "sats": Wallet.Credit(db, box.Uid, reward.amount, "box", "box:" + box.Id, now); break;
            }
        db.Execute("UPDATE mystery_boxes SET contents = $contents WHERE id = $id",
            ("$contents", JsonSerializer.Serialize(contents, BackendJson.Options)), ("$id", box.Id));
        return contents;
    }

    /// <summary>
    /// A box's contents: diamonds and a lifeline always, tickets for the box's draw more often than not,
    /// sometimes scratch cards, and now and then sats, more of each and more often the higher the level.
    /// </summary>
    public static List<BoxReward> Roll(int level, string draw, Random rng, LobbyRules rules)
    {
        level = Math.Max(1, level);
        var scale = 1 << Math.Min(level - 1, 10);
        var rewards = new List<BoxReward>(5)
        {
            new() { type = "diamonds", amount = rng.Next(20 * scale, 60 * scale + 1) },
        };
        if (rng.NextDouble() < 0.5 + 0.1 * level)
            rewards.Add(new BoxReward { type = "tickets", amount = rng.Next(1, level + 1), id = rules.IsDraw(draw) ? draw : LobbyRules.AllDraw });
        rewards.Add(new BoxReward
        {
            type = "lifelines",
            amount = rng.Next(1, Math.Min(level, 3) + 1),
            id = rules.LifelineIds[rng.Next(rules.LifelineIds.Count)],
        });
        if (rng.NextDouble() < 0.2 + 0.05 * level)
            rewards.Add(new BoxReward { type = "scratchcards", amount = rng.Next(1, Math.Min(level, 3) + 1) });
        if (rng.NextDouble() < Math.Min(0.5, 0.1 * level))
            rewards.Add(new BoxReward { type = "sats", amount = rng.Next(5 * level, 20 * level + 1) });
        return rewards;
    }

    private static MysteryBoxRow Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetStringOrNull(4), r.GetStringOrNull(5));
}
