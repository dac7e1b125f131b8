using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Functions.Login;

namespace Glorantis.Backend.Security;

/// <summary>Which players a function's request names; the dispatch checks each against the caller before the handler runs.</summary>
public enum PlayerScope
{
    /// <summary>The top-level UID; a player not yet made may be named (its events are kept, its first check makes it).</summary>
    Uid,
    /// <summary>The top-level UID, and a player without an owner yet is adopted by the call: the first init check.</summary>
    UidAdopts,
    /// <summary>The oldID of a merge, the account that moves; newID is proved by the provider token instead.</summary>
    MergeSource,
    /// <summary>The UID of each event in the events array.</summary>
    Events,
    /// <summary>The function acts on no player.</summary>
    None,
}

/// <summary>
/// A player belongs to the identity whose signed call made it. A social id belongs to the identity its
/// provider login is linked to, even before its player exists, so nobody else can take the id first.
/// </summary>
public static class PlayerOwnership
{
    public const string ForeignPlayer = "This player belongs to another account.";
    public const string MissingUid = "Missing UID";
    public const string InvalidUid = "Invalid UID";
    public const int MaxUidLength = 128;

    /// <summary>Checks the ids the request names; throws a <see cref="FunctionError"/> for a malformed or foreign one.</summary>
    /// <param name="found">Given the row of a player the check read, so the call need not read it again.</param>
    public static void CheckRequest(JsonElement request, PlayerScope scope, Func<Db> db, string? identityId, bool checkOwner,
        Action<Player>? found = null)
    {
        if (scope == PlayerScope.None || request.ValueKind != JsonValueKind.Object) return;
        switch (scope)
        {
            case PlayerScope.Uid:
            case PlayerScope.UidAdopts:
                if (request.TryGetProperty("UID", out var uid))
                    Check(RequireUid(uid), scope == PlayerScope.UidAdopts, db, identityId, checkOwner, found);
                break;
            case PlayerScope.MergeSource:
                if (request.TryGetProperty("newID", out var newId)) RequireUid(newId);
                if (request.TryGetProperty("oldID", out var oldId)) Check(RequireUid(oldId), false, db, identityId, checkOwner);
                break;
            case PlayerScope.Events:
                if (!request.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array) return;
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var e in events.EnumerateArray())
                {
                    // Events recorded before login carry no player; the handler drops them.
                    if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("UID", out var eventUid)) continue;
                    if (eventUid.ValueKind == JsonValueKind.Null || eventUid.ValueKind == JsonValueKind.String && eventUid.GetString()!.Length == 0) continue;
                    var id = RequireUid(eventUid);
                    if (seen.Add(id)) Check(id, false, db, identityId, checkOwner);
                }
                break;
        }
    }

    /// <summary>The id as text, or a function error for a null, empty, overlong or control-holding one.</summary>
    public static string RequireUid(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Null) throw new FunctionError(MissingUid, "InvalidParameterException");
        if (value.ValueKind != JsonValueKind.String) throw new FunctionError(InvalidUid, "InvalidParameterException");
        var uid = value.GetString()!;
        if (uid.Length == 0) throw new FunctionError(MissingUid, "InvalidParameterException");
        if (!IsWellFormed(uid)) throw new FunctionError(InvalidUid, "InvalidParameterException");
        return uid;
    }

    public static bool IsWellFormed(string uid)
    {
        if (uid.Length is 0 or > MaxUidLength) return false;
        foreach (var c in uid)
            if (char.IsControl(c)) return false;
        return true;
    }

    private static void Check(string uid, bool adopts, Func<Db> openDb, string? identityId, bool checkOwner, Action<Player>? found = null)
    {
        if (!checkOwner) return;
        if (identityId is null) throw new FunctionError(ForeignPlayer, "AccessDeniedException");
        var db = openDb();
        var (player, rowOwner) = Players.FindWithOwner(db, uid);
        var linked = player is not null && rowOwner is not null ? null : LinkedIdentity(db, uid);
        if (player is not null)
        {
            // A player from before owners were kept is its social login's, or taken by the first init check that names it.
            var owner = rowOwner ?? linked;
            if (owner != identityId && !(owner is null && adopts)) throw new FunctionError(ForeignPlayer, "AccessDeniedException");
            found?.Invoke(player);
            return;
        }
        if (linked is not null ? linked != identityId : SocialProvider.ByUserId(uid) is not null)
            throw new FunctionError(ForeignPlayer, "AccessDeniedException");
    }

    /// <summary>The identity a provider login (its user id) is linked to, or null.</summary>
    public static string? LinkedIdentity(Db db, string loginId) =>
        db.Scalar<string>("SELECT identity_id FROM identity_logins WHERE login_id = $login", ("$login", loginId));

    /// <summary>Links the provider login to the identity, moving it from any other identity.</summary>
    public static void Link(Db db, string loginId, string identityId, DateTimeOffset now) =>
        db.Execute("INSERT INTO identity_logins (login_id, identity_id, linked_utc) VALUES ($login, $id, $now) " +
                   "ON CONFLICT (login_id) DO UPDATE SET identity_id = excluded.identity_id, linked_utc = excluded.linked_utc",
            ("$login", loginId), ("$id", identityId), ("$now", Db.Utc(now)));
}
