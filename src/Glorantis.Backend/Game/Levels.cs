using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// Experience and levels. Each level needs 50 XP more than the one before (100 for level 1 to 2), up to
/// <see cref="MaxLevel"/>. Reaching a level pays 50 diamonds per level number, and every fifth level one of each lifeline.
/// </summary>
public static class Levels
{
    public const int MaxLevel = 100;

    public static int XpToLevelUp(int level) => 100 + 50 * (Math.Clamp(level, 1, MaxLevel) - 1);

    /// <summary>The level reached with <paramref name="xp"/> in total, and the XP gathered towards the next one.</summary>
    public static (int Level, long CurrentXp) Of(long xp)
    {
        var level = 1;
        var left = Math.Max(0, xp);
        while (level < MaxLevel && left >= XpToLevelUp(level))
        {
            left -= XpToLevelUp(level);
            level++;
        }
        return (level, left);
    }

    public static IEnumerable<LevelReward> RewardsOf(int level, LobbyRules? rules = null)
    {
        yield return new LevelReward { type = "diamonds", amount = 50 * level };
        if (level % 5 != 0) yield break;
        foreach (var id in (rules ?? LobbyRules.Default).LifelineIds)
            yield return new LevelReward { type = id, amount = 1 };
    }

    /// <summary>Gives XP (the quiz's way in) and pays any level reached.</summary>
    public static void AddXp(Db db, string uid, long xp)
    {
        if (xp <= 0) return;
        db.Execute("UPDATE players SET xp = xp + $n WHERE uid = $uid", ("$n", xp), ("$uid", uid));
        Settle(db, uid);
    }

    /// <summary>
    /// Brings the stored level up to the XP and pays the rewards of each level passed. The stored level moves
    /// in the same transaction as the payment, so a level is paid once.
    /// </summary>
    public static int Settle(Db db, string uid, LobbyRules? rules = null) => SettleWithXp(db, uid, rules, read: null).Level;

    private static (int Level, long Xp) SettleWithXp(Db db, string uid, LobbyRules? rules, Player? read)
    {
        var (xp, stored) = read is not null
            ? (read.Xp, read.Level)
            : db.QueryFirst("SELECT xp, level FROM players WHERE uid = $uid", r => (r.GetInt64(0), r.GetInt32(1)), ("$uid", uid));
        var (level, _) = Of(xp);
        if (level <= stored) return (stored, xp);
        for (var reached = stored + 1; reached <= level; reached++)
            foreach (var reward in RewardsOf(reached, rules))
                if (reward.type == "diamonds") Diamonds.Add(db, uid, reward.amount);
                else Lifelines.Add(db, uid, reward.type!, reward.amount);
        db.Execute("UPDATE players SET level = $level WHERE uid = $uid", ("$level", level), ("$uid", uid));
        return (level, xp);
    }

    /// <summary>
    /// The level for the reply. A level-up is told once: the rewards of every level since the last report,
    /// summed per kind, and the report mark moves on.
    /// </summary>
    /// <param name="read">The player's row when it was read in this same read snapshot, so it cannot have moved since.</param>
    public static levelInfo Report(Db db, LobbyPlayer lobby, LobbyRules? rules = null, Player? read = null)
    {
        if (read is not null && (!db.ReadOnly || read.Uid != lobby.Uid)) read = null;
        var (level, xp) = SettleWithXp(db, lobby.Uid, rules, read);
        var (_, current) = Of(xp);
        var info = new levelInfo
        {
            level = level,
            currentXP = (int)Math.Min(current, int.MaxValue),
            xpToLevelUp = XpToLevelUp(level),
        };
        if (level <= lobby.LevelReported) return info;

        var summed = new List<LevelReward>();
        for (var reached = lobby.LevelReported + 1; reached <= level; reached++)
            foreach (var reward in RewardsOf(reached, rules))
            {
                var same = summed.Find(r => r.type == reward.type);
                if (same is null) summed.Add(reward);
                else same.amount += reward.amount;
            }
        info.leveledUp = true;
        info.rewards = [.. summed];
        db.Execute("UPDATE lobby_players SET level_reported = $level WHERE uid = $uid", ("$level", level), ("$uid", lobby.Uid));
        return info;
    }
}
