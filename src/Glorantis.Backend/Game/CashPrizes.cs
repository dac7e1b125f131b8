using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>A cash prize won and not yet claimed.</summary>
public sealed record CashPrize(long Id, string Type, string Ladder, long Amount);

/// <summary>
/// Cash prizes (sats) that wait for the player's claim. A prize is recorded once under its own reference when it is
/// won; the claim pays it into the sats wallet under the prize's ledger reference, so it is paid once however often
/// it is claimed, and keeps the address the player gave.
/// </summary>
public static class CashPrizes
{
    public const string HotSeat = "hotseat";

    /// <summary>Records a prize won. False when that reference was already recorded.</summary>
    public static bool Add(Db db, string uid, string type, string ladder, long amount, string reference, DateTimeOffset now) =>
        db.Execute(
            "INSERT INTO cash_prizes (uid, type, ladder, amount, ref, won_utc) VALUES ($uid, $type, $ladder, $amount, $ref, $now) " +
            "ON CONFLICT (ref) DO NOTHING",
            ("$uid", uid), ("$type", type), ("$ladder", ladder), ("$amount", amount), ("$ref", reference), ("$now", Db.Utc(now))) > 0;

    /// <summary>The player's oldest unclaimed prize of <paramref name="type"/> (of <paramref name="ladder"/> when given), or null.</summary>
    public static CashPrize? Pending(Db db, string uid, string type, string? ladder = null) =>
        db.QueryFirst(
            "SELECT id, type, ladder, amount FROM cash_prizes WHERE uid = $uid AND type = $type AND claimed_utc IS NULL " +
            "AND ($ladder IS NULL OR ladder = $ladder) ORDER BY id LIMIT 1",
            r => new CashPrize(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3)),
            ("$uid", uid), ("$type", type), ("$ladder", ladder));

    /// <summary>Pays the player's pending prize of that type and ladder at its recorded amount; returns the amount.</summary>
    public static long Claim(Db db, string uid, string type, string ladder, string email, DateTimeOffset now)
    {
        var prize = Pending(db, uid, type, ladder) ?? throw new FunctionError("There is no prize to claim");
        var claimed = db.Execute(
            "UPDATE cash_prizes SET claimed_utc = $now, email = $email WHERE id = $id AND claimed_utc IS NULL",
            ("$now", Db.Utc(now)), ("$email", email), ("$id", prize.Id));
        if (claimed == 0 || !Wallet.Credit(db, uid, prize.Amount, "cashprize", "cashprize:" + prize.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), now))
            throw new FunctionError("That prize was already claimed");
        return prize.Amount;
    }
}
