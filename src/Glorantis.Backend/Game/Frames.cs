using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The avatar frames. The catalogue (titles, descriptions, prices) is the rules' userFrames block, so the
/// popup and the server agree; which milestone unlocks each frame is the server's own table, written to match
/// those descriptions. Common frames are owned as soon as they unlock; premium frames are bought once unlocked.
/// Frame ids are keys of the catalogue, compared exactly and never used for anything else.
/// </summary>
public static class Frames
{
    public const string Unselect = "unselect";

    /// <summary>What the server counts for a milestone.</summary>
    public enum Measure { CompletedLadders, LifelinesUsed, Level, HotSeatJackpots }

    public sealed record Milestone(Measure Measure, int AtLeast);

    /// <summary>A frame without a milestone here stays locked.</summary>
    public static readonly IReadOnlyDictionary<string, Milestone> Milestones = new Dictionary<string, Milestone>(StringComparer.Ordinal)
    {
        ["bronze"] = new(Measure.CompletedLadders, 5),
        ["silver"] = new(Measure.CompletedLadders, 15),
        ["gold"] = new(Measure.CompletedLadders, 30),
        ["green"] = new(Measure.LifelinesUsed, 25),
        ["platinum"] = new(Measure.Level, 10),
        ["diamond"] = new(Measure.Level, 15),
        ["red"] = new(Measure.Level, 20),
        ["vip"] = new(Measure.HotSeatJackpots, 1),
    };

    private static readonly Lazy<GetUserFramesResponse> Shipped = new(() => GameRulesDocument.Default.Rules.userFrames ?? new GetUserFramesResponse());

    public static GetUserFramesResponse Catalogue => Shipped.Value;

    /// <summary>The player's frames: common ones whose milestone is reached become owned here, once.</summary>
    public static GetUserFramesResponse Get(Db db, Player player, DateTimeOffset now, GetUserFramesResponse? catalogue = null)
    {
        catalogue ??= Catalogue;
        var facts = new Facts(db, player);
        foreach (var frame in catalogue.common ?? [])
            if (frame?.id is not null && facts.Reached(frame.id))
                db.Execute("INSERT INTO player_frames (uid, frame_id, paid, owned_utc) VALUES ($uid, $id, 0, $now) ON CONFLICT DO NOTHING",
                    ("$uid", player.Uid), ("$id", frame.id), ("$now", Db.Utc(now)));

        var owned = new HashSet<string>(
            db.Query("SELECT frame_id FROM player_frames WHERE uid = $uid", r => r.GetString(0), ("$uid", player.Uid)), StringComparer.Ordinal);
        return new GetUserFramesResponse
        {
            common = List(catalogue.common, owned, facts),
            premium = List(catalogue.premium, owned, facts),
            selectedFrame = Selected(db, player.Uid),
            diamonds = Diamonds.Balance(db, player.Uid),
        };
    }

    /// <summary>Selects an owned frame, or none for "unselect".</summary>
    public static void Select(Db db, Player player, string? frameId, DateTimeOffset now, GetUserFramesResponse? catalogue = null)
    {
        if (frameId == Unselect)
        {
            db.Execute("DELETE FROM selected_frames WHERE uid = $uid", ("$uid", player.Uid));
            return;
        }
        var frames = Get(db, player, now, catalogue);
        var frame = Find(frames, frameId) ?? throw new FunctionError("Unknown frame");
        if (!frame.owned) throw new FunctionError("You do not own this frame");
        db.Execute("INSERT INTO selected_frames (uid, frame_id) VALUES ($uid, $id) ON CONFLICT (uid) DO UPDATE SET frame_id = excluded.frame_id",
            ("$uid", player.Uid), ("$id", frame.id));
    }

    /// <summary>
    /// Buys an unlocked premium frame at the catalogue's price. The ownership row is the purchase: a second
    /// buy finds it and is refused before anything is charged, and a charge that cannot be met undoes it.
    /// </summary>
    public static void Buy(Db db, Player player, string? frameId, DateTimeOffset now, GetUserFramesResponse? catalogue = null)
    {
        catalogue ??= Catalogue;
        var frames = Get(db, player, now, catalogue);
        var frame = Find(frames, frameId) ?? throw new FunctionError("Unknown frame");
        if (Array.IndexOf(frames.premium, frame) < 0) throw new FunctionError("This frame is not for sale");
        if (!frame.unlocked) throw new FunctionError("This frame is still locked");
        if (frame.owned) throw new FunctionError("You already own this frame");

        var price = (long)Math.Ceiling(Math.Max(0, frame.price));
        var taken = db.Execute("INSERT INTO player_frames (uid, frame_id, paid, owned_utc) VALUES ($uid, $id, $price, $now) ON CONFLICT DO NOTHING",
            ("$uid", player.Uid), ("$id", frame.id), ("$price", price), ("$now", Db.Utc(now)));
        if (taken == 0) throw new FunctionError("You already own this frame");
        var charged = db.Execute("UPDATE players SET diamonds = diamonds - $price WHERE uid = $uid AND diamonds >= $price",
            ("$price", price), ("$uid", player.Uid));
        if (charged == 0) throw new FunctionError("Not enough diamonds");
    }

    private static UserFrame? Find(GetUserFramesResponse frames, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var frame in frames.common) if (frame.id == id) return frame;
        foreach (var frame in frames.premium) if (frame.id == id) return frame;
        return null;
    }

    private static string Selected(Db db, string uid) =>
        db.Scalar<string>("SELECT frame_id FROM selected_frames WHERE uid = $uid", ("$uid", uid)) ?? "";

    private static UserFrame[] List(UserFrame[]? shown, HashSet<string> owned, Facts facts)
    {
        var list = new List<UserFrame>();
        foreach (var frame in shown ?? [])
        {
            if (frame?.id is null) continue;
            var isOwned = owned.Contains(frame.id);
            list.Add(new UserFrame
            {
                id = frame.id,
                infoTitle = frame.infoTitle,
                description = frame.description,
                unlocked = isOwned || facts.Reached(frame.id),
                owned = isOwned,
                price = frame.price,
            });
        }
        return [.. list];
    }

    /// <summary>The player's counts, each read the first time a milestone asks for it.</summary>
    private sealed class Facts(Db db, Player player)
    {
        private readonly Dictionary<Measure, long> _values = [];

        public bool Reached(string frameId) =>
            Milestones.TryGetValue(frameId, out var milestone) && Value(milestone.Measure) >= milestone.AtLeast;

        private long Value(Measure measure)
        {
            if (_values.TryGetValue(measure, out var known)) return known;
            var value = measure switch
            {
                Measure.CompletedLadders => db.Scalar<long>("SELECT COUNT(*) FROM quiz_runs WHERE uid = $uid AND outcome = $done",
                    ("$uid", player.Uid), ("$done", QuizRuns.OutcomeCompleted)),
                Measure.LifelinesUsed => LifelinesUsed(),
                Measure.Level => Levels.Of(player.Xp).Level,
                // A hot seat jackpot counts once won, whether or not it has been cashed out yet.
                Measure.HotSeatJackpots => db.Scalar<long>("SELECT COUNT(*) FROM cash_prizes WHERE uid = $uid AND type = $type",
                    ("$uid", player.Uid), ("$type", CashPrizes.HotSeat)),
                _ => 0,
            };
            _values[measure] = value;
            return value;
        }

        private long LifelinesUsed()
        {
            long used = 0;
            foreach (var list in db.Query("SELECT lifelines_used FROM quiz_runs WHERE uid = $uid AND lifelines_used <> ''",
                         r => r.GetString(0), ("$uid", player.Uid)))
                used += list.Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
            return used;
        }
    }
}
