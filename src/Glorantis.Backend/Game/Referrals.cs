using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// Referral codes: each player's own code, a friend redeeming it, and the owner's pay for friends and stamps.
/// A redemption is one row keyed by the friend, so a second one is refused by the table itself; the owner's
/// news is the rows not yet counted, counted by one conditional update, so each friend pays the owner once.
/// </summary>
public static class Referrals
{
    public const int CodeLength = 7;
    // No 0/O, 1/I/L: a code is read aloud and typed by hand.
    private const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>How long a stamp card runs from its first stamp before it resets.</summary>
    public static readonly TimeSpan CardRuns = TimeSpan.FromDays(7);

    public const string UnknownCode = "That code doesn't exist, check it and try again";
    public const string OwnCode = "You can't use your own code";
    public const string AlreadyUsed = "You have already used a friend's code";
    public const string Disabled = "Codes are not available right now";

    /// <summary>The player's code, made on first ask and the same ever after.</summary>
    public static string CodeOf(Db db, string uid, IRandomSource random)
    {
        var code = db.Scalar<string>("SELECT code FROM referral_codes WHERE uid = $uid", ("$uid", uid));
        if (code is not null) return code;
        for (var attempt = 0; ; attempt++)
        {
            var chars = new char[CodeLength];
            for (var i = 0; i < chars.Length; i++) chars[i] = Alphabet[random.Next(Alphabet.Length)];
            code = new string(chars);
            if (db.Execute("INSERT INTO referral_codes (code, uid) VALUES ($code, $uid) ON CONFLICT (code) DO NOTHING",
                    ("$code", code), ("$uid", uid)) == 1)
                return code;
            if (attempt > 100) throw new InvalidOperationException("No free referral code could be drawn.");
        }
    }

    /// <summary>Codes are typed by hand: spaces around and the letters' case do not matter.</summary>
    public static string Normalise(string? code) => (code ?? "").Trim().ToUpperInvariant();

    /// <summary>The friend redeems <paramref name="code"/>; returns the owner's player number and the reward paid.</summary>
    public static (long OwnerDbid, int Reward) Redeem(Db db, Data.Player friend, string? code, CodesInfo rules, DateTimeOffset now)
    {
        if (!rules.codesEnabled) throw new FunctionError(Disabled);
        var key = Normalise(code);
        if (key.Length == 0 || key.Length > 32) throw new FunctionError(UnknownCode);
        var owner = db.QueryFirst("SELECT c.uid, p.dbid FROM referral_codes c JOIN players p ON p.uid = c.uid WHERE c.code = $code",
            r => (Uid: r.GetString(0), Dbid: r.GetInt64(1)), ("$code", key));
        if (owner.Uid is null) throw new FunctionError(UnknownCode);
        if (owner.Uid == friend.Uid) throw new FunctionError(OwnCode);
        if (db.Execute("INSERT INTO referrals (referred_uid, owner_uid, redeemed_utc) VALUES ($friend, $owner, $now) " +
                "ON CONFLICT (referred_uid) DO NOTHING", ("$friend", friend.Uid), ("$owner", owner.Uid), ("$now", Db.Utc(now))) == 0)
            throw new FunctionError(AlreadyUsed);
        var reward = Math.Max(0, rules.referredReward);
        Diamonds.Add(db, friend.Uid, reward);
        return (owner.Dbid, reward);
    }

    public static bool HasRedeemed(Db db, string uid) =>
        db.Scalar<long>("SELECT COUNT(*) FROM referrals WHERE referred_uid = $uid", ("$uid", uid)) > 0;

    public sealed record News(int Referrals, int ReferralReward, int NewStamps, int StampReward, int Stamps, int Remaining, DateTimeOffset? Refresh);

    /// <summary>Counts the owner's friends not yet counted and pays for them and for a completed card.</summary>
    public static News Collect(Db db, string uid, CodesInfo rules, DateTimeOffset now)
    {
        var card = db.QueryFirst("SELECT rewarded, stamps, refresh_utc FROM referral_cards WHERE uid = $uid",
            r => (Found: true, Rewarded: r.GetInt32(0), Stamps: r.GetInt32(1), Refresh: r.GetStringOrNull(2)), ("$uid", uid));
        var rewarded = card.Rewarded;
        var stamps = card.Stamps;
        DateTimeOffset? refresh = card.Refresh is null ? null : DateTimeOffset.Parse(card.Refresh, CultureInfo.InvariantCulture);
        // A card past its moment starts afresh, so the moment reported is always ahead.
        if (refresh is { } due && due <= now)
        {
            stamps = 0;
            refresh = null;
        }

        var fresh = db.Execute("UPDATE referrals SET counted = 1 WHERE owner_uid = $uid AND counted = 0", ("$uid", uid));
        int referralReward = 0, newStamps = 0, stampReward = 0;
        var perCard = Math.Max(1, rules.stampsForReward);
        for (var i = 0; i < fresh; i++)
        {
            if (rewarded < rules.maxReferrals)
            {
                referralReward += rewarded == 0 ? rules.firstReferralReward : rules.baseReferralReward;
                rewarded++;
            }
            // A full card waits for its reset; friends beyond it still pay, they just stamp nothing.
            if (stamps >= perCard) continue;
            if (stamps == 0) refresh = now + CardRuns;
            stamps++;
            newStamps++;
            if (stamps == perCard) stampReward += rules.stampCompletedReward;
        }
        if (referralReward + stampReward > 0) Diamonds.Add(db, uid, referralReward + stampReward);
        if (!card.Found || fresh > 0 || stamps != card.Stamps || card.Refresh is not null && refresh is null)
            db.Execute("INSERT INTO referral_cards (uid, rewarded, stamps, refresh_utc) VALUES ($uid, $rewarded, $stamps, $refresh) " +
                "ON CONFLICT (uid) DO UPDATE SET rewarded = excluded.rewarded, stamps = excluded.stamps, refresh_utc = excluded.refresh_utc",
                ("$uid", uid), ("$rewarded", rewarded), ("$stamps", stamps), ("$refresh", refresh is { } r ? Db.Utc(r) : null));
        return new News(fresh, referralReward, newStamps, stampReward, stamps, Math.Max(0, rules.maxReferrals - rewarded), refresh);
    }
}
