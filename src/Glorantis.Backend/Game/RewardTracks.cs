/*
 * Keeps one row per player and reward in reward_progress, stamped with the day it belongs to, so
 * no reset job is needed: reads match only today's stamp, and the next counted video overwrites an
 * older row. Watching a video raises a card's row and the big reward's; claiming flips the claimed
 * flag with a conditional update and pays only if that update changed a row. Free gems skip the
 * claim step, since counting the video and paying for it happen in one call.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The ad-watch reward track: cards each filled by videos and claimed once when full, and a big reward filled by
/// every video, all started afresh each UTC day; and the free gems, a few paid videos a day. Progress is kept in
/// the rewards tab's progress table under ids of their own.
/// </summary>
public static class RewardTracks
{
    /// <summary>
    /// Type is either "diamonds" or a lifeline kind, which decides how Claim pays. Videos is both
    /// the cap on counting and the threshold for claiming.
    /// </summary>
    public sealed record Card(string Id, string Title, string Type, int Amount, int Videos);

    /// <summary>
    /// Keeps these ids apart from the rewards tab's tile ids in the shared table; changing it
    /// orphans progress already stored today.
    /// </summary>
    private const string Prefix = "track:";
    private const string FreeGemsId = "freegems";

    public static readonly IReadOnlyList<Card> Cards =
    [
        new("track_gems_small", "Pocket Gems", "diamonds", 50, 2),
        new("track_5050", "Half and Half", "50:50", 1, 3),
        new("track_gems_big", "Gem Stash", "diamonds", 150, 5),
        new("track_switch", "Fresh Question", "Switch", 2, 6),
    ];

    public static readonly Card Big = new("track_big", "Big Reward", "diamonds", 500, 10);

    public const int FreeGemsPerDay = 5;
    public const int FreeGemsAmount = 20;

    public static long NextReset(DateTimeOffset now) => Schedule.DayStart(now).AddDays(1).ToUnixTimeSeconds();

    private static string Period(DateTimeOffset now) => Db.Utc(Schedule.DayStart(now));

    /// <summary>
    /// With no row for today the result is the default (0, false), so an unwatched reward and one
    /// last touched yesterday read alike.
    /// </summary>
    private static (int Seen, bool Claimed) Progress(Db db, string uid, string id, DateTimeOffset now) =>
        db.QueryFirst("SELECT ads_seen, claimed FROM reward_progress WHERE uid = $uid AND reward_id = $id AND period_utc = $p",
            r => (r.GetInt32(0), r.GetInt64(1) != 0), ("$uid", uid), ("$id", id), ("$p", Period(now)));

    private static RewardInfo Info(Db db, string uid, Card card, DateTimeOffset now)
    {
        var (seen, claimed) = Progress(db, uid, Prefix + card.Id, now);
        return new RewardInfo
        {
            id = card.Id, title = card.Title, amount = card.Amount, rewardType = card.Type, watchAmount = card.Videos,
            progress = Math.Min(seen, card.Videos), claimed = claimed,
        };
    }

    public static RewardResponse State(Db db, string uid, DateTimeOffset now) => new()
    {
        bigReward = Info(db, uid, Big, now),
        rewards = [.. Cards.Select(c => Info(db, uid, c, now))],
        rewardsDate = NextReset(now),
    };

    /// <summary>
    /// A null or unlisted id ends in the throw, so callers always get a real card.
    /// </summary>
    private static Card Find(string? id) =>
        id == Big.Id ? Big : Cards.FirstOrDefault(c => c.Id == id) ?? throw new FunctionError("Unknown reward");

    /// <summary>One more video for a card and for the big reward, each capped at what it needs.</summary>
    public static void Watched(Db db, string uid, string? id, DateTimeOffset now)
    {
        var card = Find(id);
        // Letting the big reward through would count one video twice towards it, here and in the
        // second Count below.
        if (card == Big) throw new FunctionError("The big reward fills with the other rewards");
        Count(db, uid, Prefix + card.Id, card.Videos, now);
        // Runs even when the card is already full, so ten videos on one two-video card still fill
        // the big reward.
        Count(db, uid, Prefix + Big.Id, Big.Videos, now);
    }

    /// <summary>
    /// Unqualified columns are the stored row, excluded the new one. A two-video card goes 1, 2, 2
    /// within a day; the next day's first video sets it to 1 and clears claimed.
    /// </summary>
    private static void Count(Db db, string uid, string id, int cap, DateTimeOffset now) =>
        db.Execute(
            "INSERT INTO reward_progress (uid, reward_id, period_utc, ads_seen, claimed) VALUES ($uid, $id, $p, MIN(1, $cap), 0) " +
            "ON CONFLICT (uid, reward_id) DO UPDATE SET " +
            "ads_seen = CASE WHEN period_utc = excluded.period_utc THEN MIN(ads_seen + 1, $cap) ELSE MIN(1, $cap) END, " +
            "claimed = CASE WHEN period_utc = excluded.period_utc THEN claimed ELSE 0 END, period_utc = excluded.period_utc",
            ("$uid", uid), ("$id", id), ("$p", Period(now)), ("$cap", cap));

    /// <summary>Pays a full card once; refused while it is short of videos or once claimed.</summary>
    public static void Claim(Db db, string uid, string? id, DateTimeOffset now, LobbyRules rules)
    {
        var card = Find(id);
        // Checking and marking in one statement means two simultaneous claims cannot both get a
        // changed row, so payment must stay after it.
        var taken = db.Execute(
            "UPDATE reward_progress SET claimed = 1 WHERE uid = $uid AND reward_id = $id AND period_utc = $p AND claimed = 0 AND ads_seen >= $n",
            ("$uid", uid), ("$id", Prefix + card.Id), ("$p", Period(now)), ("$n", card.Videos));
        // Progress is read again only to choose the message.
        if (taken != 1)
            throw new FunctionError(Progress(db, uid, Prefix + card.Id, now).Claimed ? "This reward was already claimed" : "Not enough videos watched for this reward");
        if (card.Type == "diamonds") Diamonds.Add(db, uid, card.Amount);
        else if (Lifelines.IsKind(card.Type, rules)) Lifelines.Add(db, uid, card.Type, card.Amount);
    }

    // Free gems -----------------------------------------------------------------------------------------

    public static AdReward FreeGems(Db db, string uid, DateTimeOffset now) => new()
    {
        maxWatchAmount = FreeGemsPerDay, rewardType = "diamonds", rewardAmount = FreeGemsAmount,
        currentWatchAmount = Math.Min(Progress(db, uid, FreeGemsId, now).Seen, FreeGemsPerDay),
        timeTillNextReward = NextReset(now),
    };

    /// <summary>Pays one free-gems video at the server's amount, refused once the day's are used up.</summary>
    public static claimAdRewardResponse ClaimFreeGems(Db db, string uid, DateTimeOffset now)
    {
        // The closing WHERE makes a sixth video today change no row, so taken is 0; a row from an
        // earlier day passes it and restarts at 1.
        var taken = db.Execute(
            "INSERT INTO reward_progress (uid, reward_id, period_utc, ads_seen, claimed) VALUES ($uid, $id, $p, 1, 0) " +
            "ON CONFLICT (uid, reward_id) DO UPDATE SET " +
            "ads_seen = CASE WHEN period_utc = excluded.period_utc THEN ads_seen + 1 ELSE 1 END, period_utc = excluded.period_utc " +
            "WHERE reward_progress.period_utc <> excluded.period_utc OR reward_progress.ads_seen < $max",
            ("$uid", uid), ("$id", FreeGemsId), ("$p", Period(now)), ("$max", FreeGemsPerDay));
        if (taken != 1) throw new FunctionError("No free gems left today");
        Diamonds.Add(db, uid, FreeGemsAmount);
        // Built after the count and the payment, so the figures include this video.
        return new claimAdRewardResponse
        {
            currentWatchAmount = Progress(db, uid, FreeGemsId, now).Seen, maxWatchAmount = FreeGemsPerDay,
            timeTillNextReward = NextReset(now), gems = Diamonds.Balance(db, uid), lifeline = [.. Lifelines.Stock(db, uid)],
        };
    }
}
