using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The ladder ticket draws: one open draw per ladder and one for "all", each drawn once a day. A draw whose
/// time has passed is run by the next get-state of any player, among the players' tickets and a field of
/// simulated entrants; a player's win is paid into the sats wallet as it is drawn, under the draw's own
/// ledger reference, and told to the winner once.
/// </summary>
public static class Draws
{
    /// <summary>How many simulated entrants join each draw, and how many tickets each holds.</summary>
    public const int MinBotEntrants = 12, MaxBotEntrants = 30, MaxBotTickets = 8;

    public static DateTimeOffset NextDrawTime(DateTimeOffset now) => Schedule.NextDaily(now, Schedule.TicketDrawHourUtc);

    /// <summary>Enters tickets in the coming draw of <paramref name="draw"/> (a ladder id or "all").</summary>
    public static void AddTickets(Db db, string uid, string draw, int count, DateTimeOffset now, LobbyRules? rules = null)
    {
        rules ??= LobbyRules.Default;
        if (!rules.IsDraw(draw)) throw new ArgumentException("No such draw: " + draw, nameof(draw));
        if (count <= 0) return;
        var drawId = OpenDraw(db, draw, NextDrawTime(now), rules);
        db.Execute(
            "INSERT INTO draw_tickets (draw_id, uid, tickets) VALUES ($draw, $uid, $n) " +
            "ON CONFLICT (draw_id, uid) DO UPDATE SET tickets = tickets + excluded.tickets",
            ("$draw", drawId), ("$uid", uid), ("$n", count));
    }

    /// <summary>Makes sure every draw has its coming issue open.</summary>
    public static void EnsureOpen(Db db, DateTimeOffset now, LobbyRules rules)
    {
        var next = Db.Utc(NextDrawTime(now));
        var open = db.Scalar<long>("SELECT COUNT(*) FROM draws WHERE state = 'open' AND draw_utc = $next", ("$next", next));
        if (open >= rules.DrawIds.Count) return;
        foreach (var draw in rules.DrawIds) OpenDraw(db, draw, NextDrawTime(now), rules);
    }

    private static long OpenDraw(Db db, string draw, DateTimeOffset at, LobbyRules rules)
    {
        var when = Db.Utc(at);
        db.Execute(
            "INSERT INTO draws (draw, draw_utc, jackpot, state) VALUES ($draw, $when, $jackpot, 'open') " +
            "ON CONFLICT (draw, draw_utc) DO NOTHING",
            ("$draw", draw), ("$when", when), ("$jackpot", rules.DrawJackpot(draw)));
        return db.Scalar<long>("SELECT id FROM draws WHERE draw = $draw AND draw_utc = $when", ("$draw", draw), ("$when", when));
    }

    /// <summary>Runs every open draw whose time has come. Returns how many were run.</summary>
    public static int RunDue(Db db, DateTimeOffset now, IRandomSource random)
    {
        var due = db.Query("SELECT id, jackpot FROM draws WHERE state = 'open' AND draw_utc <= $now ORDER BY draw_utc, id",
            r => (Id: r.GetInt64(0), Jackpot: r.GetInt64(1)), ("$now", Db.Utc(now)));
        if (due.Count == 0) return 0;

        var bots = Bots.Ids(db);
        var rng = random.Fork();
        foreach (var (id, jackpot) in due)
        {
            // Real entrants in a fixed order, so a seeded run draws the same winner.
            var entrants = db.Query("SELECT uid, tickets FROM draw_tickets WHERE draw_id = $id AND tickets > 0 ORDER BY uid",
                r => (Uid: (string?)r.GetString(0), Bot: 0L, Tickets: r.GetInt64(1)), ("$id", id));
            var field = bots.ToArray();
            rng.Shuffle(field);
            var botCount = Math.Min(field.Length, rng.Next(MinBotEntrants, MaxBotEntrants + 1));
            for (var i = 0; i < botCount; i++) entrants.Add((null, field[i], rng.Next(1, MaxBotTickets + 1)));

            long total = 0;
            foreach (var e in entrants) total += e.Tickets;
            var winner = entrants.Count > 0 ? entrants[^1] : (Uid: null, Bot: 0L, Tickets: 0L);
            var pick = total > 0 ? rng.NextInt64(total) : 0;
            foreach (var e in entrants)
            {
                if (pick < e.Tickets) { winner = e; break; }
                pick -= e.Tickets;
            }

            var seq = db.Scalar<long>("SELECT COALESCE(MAX(result_seq), 0) + 1 FROM draws");
            db.Execute(
                "UPDATE draws SET state = 'done', result_seq = $seq, winner_uid = $uid, winner_bot = $bot, winner_tickets = $tickets, " +
                "run_utc = $now WHERE id = $id AND state = 'open'",
                ("$seq", seq), ("$uid", winner.Uid), ("$bot", winner.Uid is null && winner.Bot != 0 ? winner.Bot : null),
                ("$tickets", winner.Tickets), ("$now", Db.Utc(now)), ("$id", id));
            if (winner.Uid is not null && jackpot > 0)
                Wallet.Credit(db, winner.Uid, jackpot, "draw", "draw:" + id, now);
        }
        return due.Count;
    }

    /// <summary>The coming issue of every draw, with the player's tickets in it, in the rules' order.</summary>
    public static List<LadderState> States(Db db, string uid, DateTimeOffset now, LobbyRules rules)
    {
        var next = NextDrawTime(now);
        var found = db.Query(
            "SELECT d.draw, d.jackpot, COALESCE(t.tickets, 0) FROM draws d " +
            "LEFT JOIN draw_tickets t ON t.draw_id = d.id AND t.uid = $uid WHERE d.state = 'open' AND d.draw_utc = $next",
            r => (Draw: r.GetString(0), Jackpot: r.GetInt64(1), Tickets: r.GetInt64(2)), ("$uid", uid), ("$next", Db.Utc(next)));
        return StatesOf(found, next, rules);
    }

    /// <summary>
    /// <see cref="States"/> in one statement that also sees whether <see cref="RunDue"/> or <see cref="EnsureOpen"/>
    /// would write: null when a draw is due or a coming issue is not open yet, and the call has to run as a write.
    /// </summary>
    public static List<LadderState>? SettledStates(Db db, string uid, DateTimeOffset now, LobbyRules rules)
    {
        var next = NextDrawTime(now);
        var nextUtc = Db.Utc(next);
        // The coming issue is always later than now, so a row is either due or coming.
        var rows = db.Query(
            "SELECT d.draw, d.jackpot, COALESCE(t.tickets, 0), d.draw_utc = $next FROM draws d " +
            "LEFT JOIN draw_tickets t ON t.draw_id = d.id AND t.uid = $uid " +
            "WHERE d.state = 'open' AND (d.draw_utc <= $now OR d.draw_utc = $next)",
            r => (Draw: r.GetString(0), Jackpot: r.GetInt64(1), Tickets: r.GetInt64(2), Coming: r.GetBoolean(3)),
            ("$uid", uid), ("$next", nextUtc), ("$now", Db.Utc(now)));
        var found = new List<(string Draw, long Jackpot, long Tickets)>(rows.Count);
        foreach (var row in rows)
        {
            if (!row.Coming) return null;
            found.Add((row.Draw, row.Jackpot, row.Tickets));
        }
        if (found.Count < rules.DrawIds.Count) return null;
        return StatesOf(found, next, rules);
    }

    private static List<LadderState> StatesOf(List<(string Draw, long Jackpot, long Tickets)> found, DateTimeOffset next, LobbyRules rules)
    {
        var states = new List<LadderState>(rules.DrawIds.Count);
        foreach (var draw in rules.DrawIds)
        {
            var state = new LadderState { id = draw, nextRefresh = Schedule.Ms(next), jackpot = rules.DrawJackpot(draw) };
            foreach (var f in found)
                if (f.Draw == draw)
                {
                    state.tickets = (int)Math.Min(f.Tickets, int.MaxValue);
                    state.jackpot = (int)Math.Min(f.Jackpot, int.MaxValue);
                }
            states.Add(state);
        }
        return states;
    }

    /// <summary>The latest result of each draw finished since the player last cleared the results.</summary>
    public static List<DrawResults> Results(Db db, LobbyPlayer lobby, IServiceProvider services)
    {
        var rows = db.Query(
            "SELECT d.draw, d.jackpot, COALESCE(b.name, p.name, p.guest_id, 'Player'), COALESCE(b.picture, p.profile_pic, '') " +
            "FROM draws d LEFT JOIN bots b ON b.id = d.winner_bot LEFT JOIN players p ON p.uid = d.winner_uid " +
            "WHERE d.result_seq > $seen AND d.result_seq = (SELECT MAX(result_seq) FROM draws l WHERE l.draw = d.draw) " +
            "ORDER BY d.result_seq",
            r => (Draw: r.GetString(0), Jackpot: r.GetInt64(1), Name: r.GetString(2), Picture: r.GetString(3)),
            ("$seen", lobby.ResultsSeenSeq));
        var results = new List<DrawResults>(rows.Count);
        foreach (var row in rows)
            results.Add(new DrawResults
            {
                ladder = row.Draw,
                amount = (int)Math.Min(row.Jackpot, int.MaxValue),
                name = row.Name,
                profilePic = Bots.PictureUrl(services, row.Picture),
            });
        return results;
    }

    /// <summary>The player has seen every result so far.</summary>
    public static void ClearResults(Db db, string uid) =>
        db.Execute("UPDATE lobby_players SET results_seen_seq = (SELECT COALESCE(MAX(result_seq), 0) FROM draws) WHERE uid = $uid",
            ("$uid", uid));

    /// <summary>The player's wins not told yet, in the order they were drawn; telling them marks them told.</summary>
    public static List<WinResult> TakeWins(Db db, string uid, DateTimeOffset now)
    {
        var wins = db.Query(
            "SELECT id, draw, jackpot, COALESCE(winner_tickets, 0) FROM draws WHERE winner_uid = $uid AND win_reported = 0 ORDER BY result_seq",
            r => (Id: r.GetInt64(0), Draw: r.GetString(1), Jackpot: r.GetInt64(2), Tickets: r.GetInt64(3)), ("$uid", uid));
        if (wins.Count == 0) return [];
        db.Execute("UPDATE draws SET win_reported = 1 WHERE winner_uid = $uid AND win_reported = 0", ("$uid", uid));
        var next = Schedule.Ms(NextDrawTime(now));
        var results = new List<WinResult>(wins.Count);
        foreach (var w in wins)
            results.Add(new WinResult
            {
                id = w.Draw,
                jackpot = (int)Math.Min(w.Jackpot, int.MaxValue),
                tickets = (int)Math.Min(w.Tickets, int.MaxValue),
                nextRefresh = next,
            });
        return results;
    }

    /// <summary>The latest draws won by simulated players, newest first.</summary>
    public static List<(string Draw, long Jackpot, string Name)> RecentBotWins(Db db, int count) =>
        db.Query(
            "SELECT d.draw, d.jackpot, b.name FROM draws d JOIN bots b ON b.id = d.winner_bot " +
            "WHERE d.state = 'done' ORDER BY d.result_seq DESC LIMIT $n",
            r => (r.GetString(0), r.GetInt64(1), r.GetString(2)), ("$n", count));
}
