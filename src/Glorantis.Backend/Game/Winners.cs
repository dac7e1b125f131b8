using System.Globalization;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The recent wins shown to every player: ticket draws, lotto sats and hot seat jackpots won by real players and by the simulated
/// field. The field also takes a hot seat jackpot now and then (one in each <see cref="SimulatedEvery"/>), worked out
/// from the slot's number alone, so every call and every restart shows the same simulated wins.
/// </summary>
public static class Winners
{
    public static readonly TimeSpan SimulatedEvery = TimeSpan.FromHours(3);

    /// <summary>A cash win, as winType counts it.</summary>
    public const int CashWin = 1;

    public const string HotSeatContext = "hotseat";
    public const string LottoContext = "lotto";

    private sealed record Win(string At, SocialActivity Activity);

    /// <summary>The wins of (<paramref name="since"/>, <paramref name="now"/>], newest first, at most <paramref name="count"/>.</summary>
    public static List<SocialActivity> Since(Db db, DateTimeOffset since, DateTimeOffset now, int count, HotSeatPlan plan,
        IServiceProvider services)
    {
        var wins = new List<Win>();
        if (count <= 0 || since >= now) return [];
        var from = Db.Utc(since);
        var to = Db.Utc(now);

        wins.AddRange(db.Query(
            "SELECT c.won_utc, c.amount, p.dbid, COALESCE(p.name, p.guest_id, 'Player'), COALESCE(p.profile_pic, '') " +
            "FROM cash_prizes c JOIN players p ON p.uid = c.uid " +
            "WHERE c.type = $type AND c.won_utc > $from AND c.won_utc <= $to ORDER BY c.won_utc DESC LIMIT $n",
            r => new Win(r.GetString(0), Player(r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(1), HotSeatContext, services)),
            ("$type", CashPrizes.HotSeat), ("$from", from), ("$to", to), ("$n", count)));

        wins.AddRange(db.Query(
            "SELECT d.run_utc, d.jackpot, d.draw, b.id, b.name, b.picture, p.dbid, COALESCE(p.name, p.guest_id, 'Player'), " +
            "COALESCE(p.profile_pic, '') FROM draws d LEFT JOIN bots b ON b.id = d.winner_bot LEFT JOIN players p ON p.uid = d.winner_uid " +
            "WHERE d.state = 'done' AND d.run_utc > $from AND d.run_utc <= $to AND (b.id IS NOT NULL OR p.uid IS NOT NULL) " +
            "ORDER BY d.run_utc DESC LIMIT $n",
            r => new Win(r.GetString(0), r.IsDBNull(3)
                ? Player(r.GetInt64(6), r.GetString(7), r.GetString(8), r.GetInt64(1), r.GetString(2), services)
                : Bot(r.GetInt64(3), r.GetString(4), r.GetString(5), r.GetInt64(1), r.GetString(2), services)),
            ("$from", from), ("$to", to), ("$n", count)));

        // A lotto win is the sats a player's lines took in one draw.
        wins.AddRange(db.Query(
            "SELECT d.run_utc, z.amount, p.dbid, COALESCE(p.name, p.guest_id, 'Player'), COALESCE(p.profile_pic, '') " +
            "FROM lotto_prizes z JOIN lotto_draws d ON d.draw_utc = z.draw_utc JOIN players p ON p.uid = z.uid " +
            "WHERE z.kind = $cash AND z.amount > 0 AND d.run_utc > $from AND d.run_utc <= $to ORDER BY d.run_utc DESC LIMIT $n",
            r => new Win(r.GetString(0), Player(r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(1), LottoContext, services)),
            ("$cash", LottoDraws.Cash), ("$from", from), ("$to", to), ("$n", count)));

        var bots = db.Query("SELECT id, name, picture FROM bots ORDER BY id", r => (Id: r.GetInt64(0), Name: r.GetString(1), Picture: r.GetString(2)));
        if (bots.Count > 0 && plan.Jackpots.Count > 0)
        {
            var every = (long)SimulatedEvery.TotalMilliseconds;
            var first = Schedule.Ms(since) / every;
            var simulated = 0;
            for (var slot = Schedule.Ms(now) / every; slot >= first && simulated < count; slot--)
            {
                // Seeded generators repeat their sequence across runs and platforms.
                var rng = new Random(unchecked((int)(slot * 2654435761L)));
                var at = DateTimeOffset.FromUnixTimeMilliseconds(slot * every + rng.NextInt64(every));
                var bot = bots[rng.Next(bots.Count)];
                var amount = plan.DrawJackpot(rng.NextDouble());
                if (at <= since || at > now) continue;
                wins.Add(new Win(Db.Utc(at), Bot(bot.Id, bot.Name, bot.Picture, amount, HotSeatContext, services)));
                simulated++;
            }
        }

        wins.Sort((a, b) => string.CompareOrdinal(b.At, a.At));
        var list = new List<SocialActivity>(Math.Min(count, wins.Count));
        for (var i = 0; i < wins.Count && i < count; i++) list.Add(wins[i].Activity);
        return list;
    }

    // Another player's id stays private: the list names winners by their player number. Their picture is one this
    // server serves: their own when it is kept here, else a disc with their initials.
    private static SocialActivity Player(long dbid, string name, string picture, long amount, string context, IServiceProvider services)
    {
        return new()
        {
            UID = "player-" + dbid.ToString(CultureInfo.InvariantCulture),
            name = name,
            profileUrl = PictureOf(dbid, picture, services),
            winType = CashWin,
            amount = amount,
            context = context,
        };
    }

    /// <summary>A player's picture as other players see it: their own when this server keeps it, else their initials.</summary>
    public static string PictureOf(long dbid, string picture, IServiceProvider services)
    {
        var drawn = Bots.PictureUrl(services, Bots.PlayerPicture(dbid));
        return SameServer(picture, drawn) ? picture : drawn;
    }

    private static bool SameServer(string picture, string ours) =>
        Uri.TryCreate(picture, UriKind.Absolute, out var a) && Uri.TryCreate(ours, UriKind.Absolute, out var b)
        && a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private static SocialActivity Bot(long id, string name, string picture, long amount, string context, IServiceProvider services) =>
        new()
        {
            UID = "bot-" + id.ToString(CultureInfo.InvariantCulture),
            name = name,
            profileUrl = Bots.PictureUrl(services, picture),
            winType = CashWin,
            amount = amount,
            context = context,
        };
}
