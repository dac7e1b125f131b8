using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The player's gift inbox: a welcome gift, then one gift for each day the player comes by, listed oldest first
/// so a position in the list stays with its gift while newer ones are added at the end. Each is claimed once.
/// </summary>
public static class UserGifts
{
    public sealed record Gift(string Prop, int Amount, bool Multiply);

    public static readonly Gift Welcome = new("diamonds", 200, true);

    /// <summary>The day's gift, in turn by the day of the year.</summary>
    public static readonly IReadOnlyList<Gift> Daily =
    [
        new("diamonds", 50, true),
        new("Switch", 1, false),
        new("sats", 10, true),
        new("AskTheNation", 1, false),
    ];

    private sealed record Row(long Id, string Prop, int Amount, bool Multiply);

    public static Gift DailyFor(DateTimeOffset now) => Daily[now.UtcDateTime.DayOfYear % Daily.Count];

    /// <summary>Adds the welcome gift and today's gift unless granted already; the unique reference grants each once.</summary>
    private static void Grant(Db db, string uid, DateTimeOffset now)
    {
        var today = now.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Insert(db, uid, Welcome, "welcome:" + uid, now);
        Insert(db, uid, DailyFor(now), "day:" + uid + ":" + today, now);
    }

    private static void Insert(Db db, string uid, Gift gift, string reference, DateTimeOffset now) =>
        db.Execute(
            "INSERT INTO user_gifts (uid, prop, amount, can_multiply, ref, created_utc) VALUES ($uid, $prop, $amount, $m, $ref, $now) " +
            "ON CONFLICT (ref) DO NOTHING",
            ("$uid", uid), ("$prop", gift.Prop), ("$amount", gift.Amount), ("$m", gift.Multiply ? 1 : 0), ("$ref", reference), ("$now", Db.Utc(now)));

    private static List<Row> Waiting(Db db, string uid) =>
        [.. db.Query("SELECT id, prop, amount, can_multiply FROM user_gifts WHERE uid = $uid AND claimed_utc IS NULL ORDER BY id",
            r => new Row(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3) != 0), ("$uid", uid))];

    public static UserGiftSettings List(Db db, string uid, DateTimeOffset now)
    {
        Grant(db, uid, now);
        var waiting = Waiting(db, uid);
        var reply = new UserGiftSettings { showNotifcation = waiting.Count > 0 };
        foreach (var row in waiting)
            reply.giftsAvailable.Add(new GiftReward
            {
                index = (int)Math.Min(row.Id, int.MaxValue), prop = row.Prop, amount = row.Amount, canMultiplyWithRV = row.Multiply,
            });
        return reply;
    }

    /// <summary>
    /// Pays the gift at <paramref name="position"/> of the waiting list, multiplied by the rules' multiplier only
    /// when asked and both the gift and the rules offer it.
    /// </summary>
    public static void Claim(Db db, string uid, int position, bool multiplying, GiftRewardSettings? settings, DateTimeOffset now, LobbyRules rules)
    {
        Grant(db, uid, now);
        var waiting = Waiting(db, uid);
        if (position < 0 || position >= waiting.Count) throw new FunctionError("There is no gift at that place");
        var gift = waiting[position];
        var taken = db.Execute("UPDATE user_gifts SET claimed_utc = $now WHERE id = $id AND claimed_utc IS NULL", ("$now", Db.Utc(now)), ("$id", gift.Id));
        if (taken != 1) throw new FunctionError("This gift was already claimed");
        bool multiply = multiplying && gift.Multiply && settings is { canMultiplyWithRV: true };
        long amount = multiply ? (long)gift.Amount * Math.Max(1, settings!.rvMultiplier) : gift.Amount;
        switch (gift.Prop)
        {
            case "diamonds": Diamonds.Add(db, uid, amount); break;
            case "sats": Wallet.Credit(db, uid, amount, "gift", "gift:" + gift.Id.ToString(CultureInfo.InvariantCulture), now); break;
            default: if (Lifelines.IsKind(gift.Prop, rules)) Lifelines.Add(db, uid, gift.Prop, (int)Math.Min(amount, int.MaxValue)); break;
        }
    }
}
