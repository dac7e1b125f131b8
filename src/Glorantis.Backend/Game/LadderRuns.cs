using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>One run of a ladder: the question it is at, the opponent's, and its state ("started", "lost", ...).</summary>
public sealed record LadderRun(long Id, string Uid, string Ladder, int LevelIndex, int OpponentIndex, string State, string CreatedUtc);

/// <summary>The player's ladder runs. A player plays one ladder at a time: starting one ends any other still open.</summary>
public static class LadderRuns
{
    public const string Started = "started";
    public const string Abandoned = "abandoned";
    /// <summary>A run ended by a wrong answer; the player may buy back into it.</summary>
    public const string Lost = "lost";

    private const string Columns = "id, uid, ladder, level_index, opponent_index, state, created_utc";

    public static LadderRun Start(Db db, string uid, string ladder, DateTimeOffset now)
    {
        var at = Db.Utc(now);
        db.Execute("UPDATE ladder_runs SET state = $abandoned, updated_utc = $now WHERE uid = $uid AND state = $started",
            ("$abandoned", Abandoned), ("$now", at), ("$uid", uid), ("$started", Started));
        var id = db.Scalar<long>(
            "INSERT INTO ladder_runs (uid, ladder, level_index, opponent_index, state, created_utc) " +
            "VALUES ($uid, $ladder, 0, 0, $started, $now) RETURNING id",
            ("$uid", uid), ("$ladder", ladder), ("$started", Started), ("$now", at));
        return new LadderRun(id, uid, ladder, 0, 0, Started, at);
    }

    /// <summary>The run the player is playing, if any.</summary>
    public static LadderRun? Current(Db db, string uid) =>
        db.QueryFirst($"SELECT {Columns} FROM ladder_runs WHERE uid = $uid AND state = $started ORDER BY id DESC LIMIT 1",
            Read, ("$uid", uid), ("$started", Started));

    /// <summary>The latest lost run of each ladder, by ladder id.</summary>
    public static List<LadderRun> LatestLost(Db db, string uid) =>
        db.Query(
            $"SELECT {Columns} FROM ladder_runs r WHERE uid = $uid AND state = $lost " +
            "AND id = (SELECT MAX(id) FROM ladder_runs l WHERE l.uid = r.uid AND l.ladder = r.ladder) ORDER BY ladder",
            Read, ("$uid", uid), ("$lost", Lost));

    private static LadderRun Read(Microsoft.Data.Sqlite.SqliteDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetString(5), r.GetString(6));
}
