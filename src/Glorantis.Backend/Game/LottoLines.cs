using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// The lotto lines of each player per draw. Each draw the player may enter the rules' linesToAdd lines for free;
/// adverts add more, never beyond the rules' maxLines. A new draw starts a new allowance.
/// </summary>
public static class LottoLines
{
    public const int Numbers = 5, Bonuses = 2, HighestNumber = 48;

    public const string AlreadyAdded = "line already added";

    /// <summary>The bonus symbols, by the names the game sends.</summary>
    public static readonly IReadOnlyList<string> Symbols = ["Paw", "Tree", "Car", "Bear", "Crown", "Star", "Dolphin", "Plane"];

    /// <summary>The first draw strictly after <paramref name="now"/>: the lotto's draw hour and every period from it.</summary>
    public static DateTimeOffset NextDraw(DateTimeOffset now, TimeSpan period)
    {
        if (period <= TimeSpan.Zero) period = TimeSpan.FromDays(1);
        var anchor = new DateTimeOffset(1970, 1, 1, Schedule.LottoDrawHourUtc, 0, 0, TimeSpan.Zero);
        var elapsed = (now - anchor).Ticks;
        var periods = elapsed / period.Ticks;
        if (elapsed < 0 && elapsed % period.Ticks != 0) periods--;
        return anchor + TimeSpan.FromTicks((periods + 1) * period.Ticks);
    }

    public static List<LineResponse> Entered(Db db, string uid, DateTimeOffset draw) =>
        db.Query("SELECT numbers, bonus FROM lotto_lines WHERE uid = $uid AND draw_utc = $draw ORDER BY id",
            r => new LineResponse { numbers = ParseNumbers(r.GetString(0)), bonus = [.. r.GetString(1).Split(',', StringSplitOptions.RemoveEmptyEntries)] },
            ("$uid", uid), ("$draw", Db.Utc(draw)));

    /// <summary>Lines the player may still enter in <paramref name="draw"/>.</summary>
    public static int LinesLeft(Db db, string uid, DateTimeOffset draw, int entered, LobbyRules rules) =>
        (int)Math.Max(0, Math.Min(Allowance(db, uid, draw, rules), rules.Lotto.maxLines) - entered);

    private static long Allowance(Db db, string uid, DateTimeOffset draw, LobbyRules rules) =>
        db.Scalar<long?>("SELECT lines FROM lotto_allowances WHERE uid = $uid AND draw_utc = $draw",
            ("$uid", uid), ("$draw", Db.Utc(draw))) ?? rules.Lotto.linesToAdd;

    /// <summary>Enters one line in <paramref name="draw"/>, in the order the player picked it; refuses what the rules do not allow.</summary>
    public static void Add(Db db, string uid, DateTimeOffset draw, List<int>? numbers, List<string>? bonus, DateTimeOffset now, LobbyRules rules)
    {
        if (!IsLine(numbers, bonus))
            throw new FunctionError($"A line is {Numbers} different numbers from 1 to {HighestNumber} and {Bonuses} different bonus symbols");
        var entered = db.Scalar<long>("SELECT COUNT(*) FROM lotto_lines WHERE uid = $uid AND draw_utc = $draw",
            ("$uid", uid), ("$draw", Db.Utc(draw)));
        if (entered >= rules.Lotto.maxLines) throw new FunctionError("All lines entered for this draw");
        if (LinesLeft(db, uid, draw, (int)entered, rules) <= 0) throw new FunctionError("No lines left");

        LottoDraws.Schedule(db, draw);
        // The key is the line as a set, so the same picks in another order are the same line, and the
        // unique index refuses a repeat even when two adds of it arrive together.
        var inserted = db.Execute(
            "INSERT INTO lotto_lines (uid, draw_utc, numbers, bonus, created_utc, line_key) VALUES ($uid, $draw, $numbers, $bonus, $now, $key) " +
            "ON CONFLICT (uid, draw_utc, line_key) DO NOTHING",
            ("$uid", uid), ("$draw", Db.Utc(draw)), ("$numbers", Join(numbers!)), ("$bonus", string.Join(',', bonus!)),
            ("$now", Db.Utc(now)), ("$key", Key(numbers!, bonus!)));
        if (inserted == 0) throw new FunctionError(AlreadyAdded);
    }

    /// <summary>An advert's lines: the rules' linesToAdd more for this draw, never above the cap.</summary>
    public static void AddAllowance(Db db, string uid, DateTimeOffset draw, LobbyRules rules)
    {
        var lotto = rules.Lotto;
        db.Execute(
            "INSERT INTO lotto_allowances (uid, draw_utc, lines) VALUES ($uid, $draw, MIN($free + $add, $cap)) " +
            "ON CONFLICT (uid, draw_utc) DO UPDATE SET lines = MIN(lines + $add, $cap)",
            ("$uid", uid), ("$draw", Db.Utc(draw)), ("$free", lotto.linesToAdd), ("$add", lotto.linesToAdd), ("$cap", lotto.maxLines));
    }

    public static bool IsLine(List<int>? numbers, List<string>? bonus)
    {
        if (numbers is not { Count: Numbers } || bonus is not { Count: Bonuses }) return false;
        for (var i = 0; i < numbers.Count; i++)
        {
            if (numbers[i] is < 1 or > HighestNumber) return false;
            for (var j = 0; j < i; j++)
                if (numbers[j] == numbers[i]) return false;
        }
        return bonus[0] != bonus[1] && Symbols.Contains(bonus[0]) && Symbols.Contains(bonus[1]);
    }

    private static string Key(List<int> numbers, List<string> bonus)
    {
        int[] sortedNumbers = [.. numbers];
        Array.Sort(sortedNumbers);
        string[] sortedBonus = [.. bonus];
        Array.Sort(sortedBonus, StringComparer.Ordinal);
        return Join(sortedNumbers) + "|" + string.Join(',', sortedBonus);
    }

    internal static string Join(IEnumerable<int> numbers)
    {
        var text = new System.Text.StringBuilder();
        foreach (var n in numbers)
        {
            if (text.Length > 0) text.Append(',');
            text.Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private static List<int> ParseNumbers(string stored)
    {
        var numbers = new List<int>(Numbers);
        foreach (var part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                numbers.Add(n);
        return numbers;
    }
}
