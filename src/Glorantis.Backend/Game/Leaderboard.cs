using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The week's board of questions answered, ladder and hot seat alike. Weeks are UTC weeks from Monday 00:00.
/// Every judged answer adds one to the player's row of the week, so a place is a count over the week's index,
/// never a scan of the answers. The simulated field answers at a steady pace of its own, worked out from the
/// week and the bot alone, so every call sees the same field.
/// </summary>
public static class Leaderboard
{
    public const int BoardSize = 50;

    private static readonly long Week = (long)TimeSpan.FromDays(7).TotalSeconds;
    // 1970-01-01 was a Thursday; weeks start on the Monday after it.
    private static readonly long FirstMonday = (long)TimeSpan.FromDays(4).TotalSeconds;

    public static long WeekOf(DateTimeOffset now) => Math.DivRem(now.ToUnixTimeSeconds() - FirstMonday, Week, out var rest) - (rest < 0 ? 1 : 0);

    /// <summary>The end of the week <paramref name="now"/> falls in, seconds since 1970 UTC.</summary>
    public static long EndOfWeek(DateTimeOffset now) => FirstMonday + (WeekOf(now) + 1) * Week;

    /// <summary>Counts one answer for the player in this week.</summary>
    public static void CountAnswer(Db db, string uid, DateTimeOffset now) =>
        db.Execute("INSERT INTO weekly_answers (week, uid, answers) VALUES ($week, $uid, 1) " +
            "ON CONFLICT (week, uid) DO UPDATE SET answers = answers + 1", ("$week", WeekOf(now)), ("$uid", uid));

    public static long AnswersOf(Db db, string uid, DateTimeOffset now) =>
        db.Scalar<long>("SELECT answers FROM weekly_answers WHERE week = $week AND uid = $uid", ("$week", WeekOf(now)), ("$uid", uid));

    private sealed record Place(long Answers, int Order, LeaderBoardEntry Entry);

    public static LeaderBoardResponse Board(Db db, string uid, DateTimeOffset now, IServiceProvider services)
    {
        var week = WeekOf(now);
        var field = Field(db, now, services);
        var places = db.Query(
            "SELECT w.answers, p.dbid, COALESCE(p.name, p.guest_id, 'Player'), COALESCE(p.profile_pic, ''), COALESCE(f.frame_id, '') " +
            "FROM weekly_answers w JOIN players p ON p.uid = w.uid LEFT JOIN selected_frames f ON f.uid = w.uid " +
            "WHERE w.week = $week ORDER BY w.answers DESC, w.uid DESC LIMIT $n",
            r => new Place(r.GetInt64(0), 0, new LeaderBoardEntry
            {
                name = r.GetString(2),
                profileURL = Winners.PictureOf(r.GetInt64(1), r.GetString(3), services),
                tokens = r.GetInt64(0),
                frame = r.GetString(4),
            }), ("$week", week), ("$n", BoardSize));
        // Read backwards along the week's index (count, then id, both descending), so the top is read, never sorted.
        // Real players first at an equal count; the sort is stable, so each side keeps its own order.
        places.AddRange(field.Select(b => b with { Order = 1 }));
        var board = places.OrderByDescending(p => p.Answers).ThenBy(p => p.Order).Take(BoardSize).Select(p => p.Entry).ToList();

        var mine = AnswersOf(db, uid, now);
        var rank = -1;
        if (mine > 0)
        {
            // Two ranges of the index rather than one condition with an OR, which would walk the whole week.
            var ahead = db.Scalar<long>("SELECT COUNT(*) FROM weekly_answers WHERE week = $week AND answers > $mine",
                    ("$week", week), ("$mine", mine))
                + db.Scalar<long>("SELECT COUNT(*) FROM weekly_answers WHERE week = $week AND answers = $mine AND uid > $uid",
                    ("$week", week), ("$mine", mine), ("$uid", uid));
            rank = (int)Math.Min(int.MaxValue, 1 + ahead + field.Count(b => b.Answers > mine));
        }
        return new LeaderBoardResponse
        {
            currentUser = new CurrentUser { rank = rank, tokens = mine },
            users = board,
            endDateTime = EndOfWeek(now),
        };
    }

    /// <summary>The simulated players' counts so far this week: each answers at its own pace from the week's start.</summary>
    private static List<Place> Field(Db db, DateTimeOffset now, IServiceProvider services)
    {
        var week = WeekOf(now);
        var hours = (now.ToUnixTimeSeconds() - (FirstMonday + week * Week)) / 3600.0;
        var bots = db.Query("SELECT id, name, picture FROM bots ORDER BY id", r => (Id: r.GetInt64(0), Name: r.GetString(1), Picture: r.GetString(2)));
        var field = new List<Place>(bots.Count);
        foreach (var bot in bots)
        {
            // Seeded generators repeat their sequence across runs and platforms.
            var rng = new Random(unchecked((int)((week * 31 + bot.Id) * 2654435761L)));
            var perHour = 0.2 + rng.NextDouble() * 2.8;
            var answers = (long)(perHour * hours);
            if (answers <= 0) continue;
            field.Add(new Place(answers, 1, new LeaderBoardEntry
            {
                name = bot.Name,
                profileURL = Bots.PictureUrl(services, bot.Picture),
                tokens = answers,
                frame = "",
            }));
        }
        return field;
    }
}
