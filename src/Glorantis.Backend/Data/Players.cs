using Glorantis.Backend.Functions;
using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

/// <summary>A row of the players table.</summary>
public sealed record Player(
    string Uid,
    long Dbid,
    string CreatedUtc,
    string? Country,
    string? GuestId,
    string? LoginType,
    string? Name,
    long Diamonds,
    long Sats,
    long Xp,
    int Level,
    string? StateJson);

public static class Players
{
    /// <summary>Player numbers start here so they read like account ids.</summary>
    public const long FirstDbid = 100001;

    private const string Columns =
        "uid, dbid, created_utc, country, guest_id, login_type, name, diamonds, sats, xp, level, state_json";

    public static Player? Find(Db db, string uid) =>
        db.QueryFirst($"SELECT {Columns} FROM players WHERE uid = $uid", Read, ("$uid", uid));

    /// <summary>The player and the identity it belongs to (null for a player from before owners were kept).</summary>
    public static (Player? Player, string? Owner) FindWithOwner(Db db, string uid) =>
        db.QueryFirst($"SELECT {Columns}, identity_id FROM players WHERE uid = $uid",
            r => ((Player?)Read(r), r.GetStringOrNull(12)), ("$uid", uid));

    /// <summary>The player with this id, or a <see cref="FunctionError"/> for an empty or unknown id.</summary>
    public static Player Require(Db db, string? uid)
    {
        if (string.IsNullOrEmpty(uid)) throw new FunctionError("Missing UID");
        return Find(db, uid) ?? throw new FunctionError("Unknown player");
    }

    /// <summary>Creates the player with the next free player number and returns the row.</summary>
    public static Player Create(Db db, string uid, DateTimeOffset now, string? loginType = null, string? name = null,
        string? country = null, string? guestId = null, string? identityId = null)
    {
        if (string.IsNullOrEmpty(uid)) throw new FunctionError("Missing UID");
        var dbid = db.Scalar<long?>("SELECT MAX(dbid) + 1 FROM players") ?? FirstDbid;
        db.Execute(
            "INSERT INTO players (uid, dbid, created_utc, country, guest_id, login_type, name, identity_id) " +
            "VALUES ($uid, $dbid, $created, $country, $guest, $login, $name, $identity)",
            ("$uid", uid), ("$dbid", dbid), ("$created", Db.Utc(now)), ("$country", country),
            ("$guest", guestId), ("$login", loginType), ("$name", name), ("$identity", identityId));
        return Find(db, uid)!;
    }

    private static Player Read(SqliteDataReader r) => new(
        r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetStringOrNull(3), r.GetStringOrNull(4),
        r.GetStringOrNull(5), r.GetStringOrNull(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9),
        r.GetInt32(10), r.GetStringOrNull(11));
}
