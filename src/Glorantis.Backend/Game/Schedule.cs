namespace Glorantis.Backend.Game;

/// <summary>
/// When the server's timed events happen. The rules document has no timetable, so the server keeps it:
/// the ticket draws once a day at a fixed hour (UTC), the lotto every draw period, and the free scratch cards,
/// the wheel and the rewards tab by period.
/// </summary>
public static class Schedule
{
    /// <summary>The ladder ticket draws, every day at 20:00 UTC.</summary>
    public const int TicketDrawHourUtc = 20;

    /// <summary>The lotto draws fall at 19:00 UTC and every draw period (a backend setting) from it.</summary>
    public const int LottoDrawHourUtc = 19;

    /// <summary>One jackpot wheel spin per this period, counted from the last claim.</summary>
    public static readonly TimeSpan WheelPeriod = TimeSpan.FromHours(24);

    /// <summary>The first instant at the given UTC hour that is strictly after <paramref name="now"/>.</summary>
    public static DateTimeOffset NextDaily(DateTimeOffset now, int hourUtc)
    {
        var utc = now.ToUniversalTime();
        var today = new DateTimeOffset(utc.Year, utc.Month, utc.Day, hourUtc, 0, 0, TimeSpan.Zero);
        return today > utc ? today : today.AddDays(1);
    }

    /// <summary>The start of the UTC day holding <paramref name="now"/>.</summary>
    public static DateTimeOffset DayStart(DateTimeOffset now)
    {
        var utc = now.ToUniversalTime();
        return new DateTimeOffset(utc.Year, utc.Month, utc.Day, 0, 0, 0, TimeSpan.Zero);
    }

    public static long Ms(DateTimeOffset instant) => instant.ToUnixTimeMilliseconds();

    /// <summary>Reads a *_utc column value back.</summary>
    public static DateTimeOffset ParseUtc(string stored) =>
        DateTimeOffset.Parse(stored, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal);
}
