using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>A player's hot seat: whether a run may start, when it reopens, and a cash prize waiting to be claimed.</summary>
public sealed record HotSeatState(bool CanPlay, DateTimeOffset? NextOpen, long Cashout);

public static class HotSeatRuns
{
    /// <summary>Open unless a past run set a reopening time still ahead.</summary>
    public static HotSeatState Get(Db db, string uid, DateTimeOffset now)
    {
        var row = db.QueryFirst("SELECT next_open_utc, cashout FROM hot_seat WHERE uid = $uid",
            r => (Found: true, NextOpen: r.GetStringOrNull(0), Cashout: r.GetInt64(1)), ("$uid", uid));
        if (!row.Found) return new HotSeatState(true, null, 0);
        DateTimeOffset? next = row.NextOpen is null ? null : Schedule.ParseUtc(row.NextOpen);
        var canPlay = next is null || now >= next.Value;
        return new HotSeatState(canPlay, canPlay ? null : next, row.Cashout);
    }
}
