using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>A player's lobby bookkeeping: what was last reported to them and when their free cards came.</summary>
public sealed record LobbyPlayer(string Uid, string StartedUtc, int LevelReported, long ResultsSeenSeq, string? FreeCardsUtc);

public static class LobbyPlayers
{
    /// <summary>
    /// The player's lobby row, made on their first lobby call. Making it credits the rules' starting
    /// diamonds and lifelines once per player, whichever call comes first: calls are serialised by their
    /// write transactions, and a second insert of the key would fail rather than pay twice.
    /// A new player sees only the draw results that come after they arrived.
    /// </summary>
    public static LobbyPlayer Ensure(Db db, string uid, DateTimeOffset now, LobbyRules? rules = null)
    {
        var found = Find(db, uid);
        if (found is not null) return found;
        rules ??= LobbyRules.Default;
        db.Execute(
            "INSERT INTO lobby_players (uid, started_utc, results_seen_seq) " +
            "VALUES ($uid, $now, (SELECT COALESCE(MAX(result_seq), 0) FROM draws))",
            ("$uid", uid), ("$now", Db.Utc(now)));
        if (rules.Initial.gems > 0) Diamonds.Add(db, uid, rules.Initial.gems);
        if (rules.Initial.lifelines > 0)
            foreach (var id in rules.LifelineIds) Lifelines.Add(db, uid, id, rules.Initial.lifelines);
        return Find(db, uid)!;
    }

    private static LobbyPlayer? Find(Db db, string uid) =>
        db.QueryFirst(
            "SELECT uid, started_utc, level_reported, results_seen_seq, free_cards_utc FROM lobby_players WHERE uid = $uid",
            r => new LobbyPlayer(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3), r.GetStringOrNull(4)),
            ("$uid", uid));
}
