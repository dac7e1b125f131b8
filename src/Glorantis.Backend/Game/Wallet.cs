using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The sats balance (players.sats) and its ledger. Every change is one ledger row with a unique reference,
/// so a prize named by its reference is paid once however often it is asked for, and every balance can be
/// traced back to its credits and withdrawals.
/// </summary>
public static class Wallet
{
    /// <summary>The smallest balance that may be withdrawn, in sats.</summary>
    public const int WithdrawMin = 1000;

    public static long Balance(Db db, string uid) =>
        db.Scalar<long>("SELECT sats FROM players WHERE uid = $uid", ("$uid", uid));

    /// <summary>
    /// Adds <paramref name="amount"/> (negative for a withdrawal) under <paramref name="reference"/>.
    /// Returns false, changing nothing, when that reference was already booked.
    /// </summary>
    public static bool Book(Db db, string uid, long amount, string kind, string reference, DateTimeOffset now, string? detail = null)
    {
        var booked = db.Execute(
            "INSERT INTO wallet_ledger (uid, amount, kind, ref, detail, created_utc) VALUES ($uid, $amount, $kind, $ref, $detail, $now) " +
            "ON CONFLICT (ref) DO NOTHING",
            ("$uid", uid), ("$amount", amount), ("$kind", kind), ("$ref", reference), ("$detail", detail), ("$now", Db.Utc(now)));
        if (booked == 0) return false;
        db.Execute("UPDATE players SET sats = sats + $amount WHERE uid = $uid", ("$amount", amount), ("$uid", uid));
        return true;
    }

    public static bool Credit(Db db, string uid, long amount, string kind, string reference, DateTimeOffset now)
    {
        if (amount <= 0) throw new ArgumentOutOfRangeException(nameof(amount), "A credit is positive.");
        return Book(db, uid, amount, kind, reference, now);
    }

    public sealed record Entry(long Amount, string Kind, string Reference, string? Detail, string CreatedUtc);

    public static List<Entry> Ledger(Db db, string uid) =>
        db.Query("SELECT amount, kind, ref, detail, created_utc FROM wallet_ledger WHERE uid = $uid ORDER BY id",
            r => new Entry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetStringOrNull(3), r.GetString(4)), ("$uid", uid));
}
