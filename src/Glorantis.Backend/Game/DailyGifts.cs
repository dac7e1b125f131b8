using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The daily gift: one claim per UTC day, the gift taken from a table by the day of the streak. The streak grows
/// on consecutive days and starts again at day 1 after a missed day. The table is the server's own.
/// </summary>
public static class DailyGifts
{
    public sealed record Gift(string Prop, int Amount, bool Double);

    public static readonly IReadOnlyList<Gift> Table =
    [
        new("diamonds", 100, true),
        new("50:50", 1, false),
        new("diamonds", 150, true),
        new("sats", 20, true),
        new("ExtraTime", 2, false),
        new("diamonds", 250, true),
        new("diamonds", 500, true),
    ];

    private static string Date(DateTimeOffset instant) => instant.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static (string? Last, int Streak) Stored(Db db, string uid) =>
        db.QueryFirst("SELECT last_claim_date, streak FROM daily_gifts WHERE uid = $uid", r => ((string?)r.GetString(0), r.GetInt32(1)), ("$uid", uid));

    /// <summary>Whether today's gift is open, and the streak day a claim now would be (or, once claimed, today's).</summary>
    private static (bool CanClaim, int Day) Today(Db db, string uid, DateTimeOffset now)
    {
        var (last, streak) = Stored(db, uid);
        var today = Date(now);
        if (last == today) return (false, streak);
        return (true, last == Date(now.AddDays(-1)) ? streak + 1 : 1);
    }

    public static Gift GiftFor(int day) => Table[(Math.Max(day, 1) - 1) % Table.Count];

    public static DailyRewardResponse State(Db db, string uid, DateTimeOffset now)
    {
        var (canClaim, day) = Today(db, uid, now);
        var gift = GiftFor(day);
        return new DailyRewardResponse
        {
            canClaim = canClaim,
            reward = new DailyRewardItem { prop = gift.Prop, amount = gift.Amount },
            claimStreak = canClaim ? day - 1 : day,
            showDouble = canClaim && gift.Double,
            nextDate = Schedule.Ms(Schedule.DayStart(now).AddDays(1)),
        };
    }

    /// <summary>Pays today's gift, twice over only when asked and the gift offers it. Refused once claimed today.</summary>
    public static void Claim(Db db, string uid, bool doubleClaim, DateTimeOffset now, LobbyRules rules)
    {
        var (canClaim, day) = Today(db, uid, now);
        if (!canClaim) throw new FunctionError("Today's gift was already claimed");
        var today = Date(now);
        // Conditional on the stored date, so two racing claims pay once.
        var taken = db.Execute(
            "INSERT INTO daily_gifts (uid, last_claim_date, streak) VALUES ($uid, $today, $day) " +
            "ON CONFLICT (uid) DO UPDATE SET last_claim_date = excluded.last_claim_date, streak = excluded.streak " +
            "WHERE daily_gifts.last_claim_date <> excluded.last_claim_date",
            ("$uid", uid), ("$today", today), ("$day", day));
        if (taken != 1) throw new FunctionError("Today's gift was already claimed");
        var gift = GiftFor(day);
        var amount = doubleClaim && gift.Double ? gift.Amount * 2 : gift.Amount;
        switch (gift.Prop)
        {
            case "diamonds": Diamonds.Add(db, uid, amount); break;
            case "sats": Wallet.Credit(db, uid, amount, "daily", "daily:" + uid + ":" + today, now); break;
            default: if (Lifelines.IsKind(gift.Prop, rules)) Lifelines.Add(db, uid, gift.Prop, amount); break;
        }
    }
}
