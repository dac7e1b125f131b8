using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>
/// The lotto lines of each player per draw (one draw a day). Each draw the player may enter the rules'
/// linesToAdd lines for free; adverts add more, never beyond the rules' maxLines.
/// </summary>
public static class LottoLines
{
    public static DateTimeOffset NextDraw(DateTimeOffset now) => Schedule.NextDaily(now, Schedule.LottoDrawHourUtc);

    public static List<LineResponse> Entered(Db db, string uid, DateTimeOffset draw) =>
        db.Query("SELECT numbers, bonus FROM lotto_lines WHERE uid = $uid AND draw_utc = $draw ORDER BY id",
            r => new LineResponse { numbers = ParseNumbers(r.GetString(0)), bonus = [.. r.GetString(1).Split(',', StringSplitOptions.RemoveEmptyEntries)] },
            ("$uid", uid), ("$draw", Db.Utc(draw)));

    /// <summary>Lines the player may still enter in <paramref name="draw"/>.</summary>
    public static int LinesLeft(Db db, string uid, DateTimeOffset draw, int entered, LobbyRules rules)
    {
        var allowance = db.Scalar<long?>("SELECT lines FROM lotto_allowances WHERE uid = $uid AND draw_utc = $draw",
            ("$uid", uid), ("$draw", Db.Utc(draw))) ?? rules.Lotto.linesToAdd;
        var cap = Math.Min(allowance, rules.Lotto.maxLines);
        return (int)Math.Max(0, cap - entered);
    }

    private static List<int> ParseNumbers(string stored)
    {
        var numbers = new List<int>(5);
        foreach (var part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                numbers.Add(n);
        return numbers;
    }
}
