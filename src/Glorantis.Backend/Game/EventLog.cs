using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Functions;
using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Game;

/// <summary>
/// Stores analytics events and keeps each player's lifetime statistics by the rules' statsSettings.
/// Events of players the backend has not met yet are kept too: a first run records events before its init checks.
/// </summary>
public static class EventLog
{
    private const string InsertSql =
        "INSERT INTO events (uid, location, description, description2, description3, number_info, number_info2, " +
        "session_id, time_stamp, received_utc) VALUES ($uid, $location, $d1, $d2, $d3, $n1, $n2, $session, $time, $received)";

    // A sum past the largest double would be stored as infinity, which no reply can carry: it stops at the largest.
    private const string AddSql =
        "INSERT INTO lifetime_stats (uid, name, value) VALUES ($uid, $name, $by) " +
        "ON CONFLICT (uid, name) DO UPDATE SET value = MAX(MIN(value + excluded.value, 1.7976931348623157e308), -1.7976931348623157e308)";

    public const int MaxBatchIdLength = 64;

    /// <summary>
    /// The events of this send not stored by an earlier send of the same batch, and marks the whole batch as
    /// stored; in the call's transaction, so the mark and the events stand or fall together. A resend may
    /// carry events queued since, after the batch's own: those are new.
    /// </summary>
    public static ArraySegment<EventData> Unseen(Db db, string? identityId, string? batchId, List<EventData> events, DateTimeOffset now)
    {
        var all = new ArraySegment<EventData>([.. events]);
        if (string.IsNullOrEmpty(batchId)) return all;
        if (batchId.Length > MaxBatchIdLength)
            throw new FunctionError($"A batch id is longer than {MaxBatchIdLength} characters.", "InvalidParameterException");
        // The call's write transaction is already held, so nothing comes between the look and the mark.
        var stored = db.Scalar<long>("SELECT events FROM event_batches WHERE identity_id = $id AND batch_id = $batch",
            ("$id", identityId ?? ""), ("$batch", batchId));
        if (events.Count > stored)
            db.Execute("INSERT INTO event_batches (identity_id, batch_id, events, received_utc) VALUES ($id, $batch, $n, $now) " +
                       "ON CONFLICT (identity_id, batch_id) DO UPDATE SET events = excluded.events",
                ("$id", identityId ?? ""), ("$batch", batchId), ("$n", events.Count), ("$now", Db.Utc(now)));
        var skip = (int)Math.Min(stored, events.Count);
        return all[skip..];
    }

    /// <summary>Refuses a batch with more events than the limit, or an event with an overlong text field.</summary>
    public static void CheckLimits(IReadOnlyList<EventData?> events, RequestLimits limits)
    {
        if (events.Count > limits.EventsPerBatch)
            throw new FunctionError($"Too many events in one call: at most {limits.EventsPerBatch}.", "RequestTooLargeException");
        foreach (var e in events)
        {
            if (e is null) continue;
            foreach (var text in (ReadOnlySpan<string?>)[e.DBID, e.gameName, e.sessionID, e.version, e.IDFA, e.deviceModel, e.os,
                         e.country, e.location, e.eventDescription, e.eventDescription2, e.eventDescription3])
                if (text is not null && text.Length > limits.EventTextLength)
                    throw new FunctionError($"An event's text is longer than {limits.EventTextLength} characters.", "RequestTooLargeException");
        }
    }

    private static double Finite(double value) =>
        double.IsNaN(value) ? 0 : Math.Clamp(value, double.MinValue, double.MaxValue);

    /// <summary>Stores the events that name a player, in order, and returns how many were stored.</summary>
    public static int Record(Db db, IReadOnlyList<EventData> events, StatsRules stats, DateTimeOffset now)
    {
        if (events.Count == 0) return 0;
        var received = Db.Utc(now);
        var totals = new Dictionary<(string Uid, string Name), double>();

        using var insert = db.Command(InsertSql);
        var uid = insert.Parameters.Add("$uid", SqliteType.Text);
        var location = insert.Parameters.Add("$location", SqliteType.Text);
        var d1 = insert.Parameters.Add("$d1", SqliteType.Text);
        var d2 = insert.Parameters.Add("$d2", SqliteType.Text);
        var d3 = insert.Parameters.Add("$d3", SqliteType.Text);
        var n1 = insert.Parameters.Add("$n1", SqliteType.Real);
        var n2 = insert.Parameters.Add("$n2", SqliteType.Real);
        var session = insert.Parameters.Add("$session", SqliteType.Text);
        var time = insert.Parameters.Add("$time", SqliteType.Integer);
        insert.Parameters.AddWithValue("$received", received);
        insert.Prepare();

        var stored = 0;
        foreach (var e in events)
        {
            if (e is null || string.IsNullOrEmpty(e.UID)) continue;
            double number1 = e.numberInfo;
            double number2 = e.numberInfo2;
            uid.Value = e.UID;
            location.Value = (object?)e.location ?? DBNull.Value;
            d1.Value = (object?)e.eventDescription ?? DBNull.Value;
            d2.Value = (object?)e.eventDescription2 ?? DBNull.Value;
            d3.Value = (object?)e.eventDescription3 ?? DBNull.Value;
            n1.Value = number1;
            n2.Value = number2;
            session.Value = (object?)e.sessionID ?? DBNull.Value;
            time.Value = e.timeStamp;
            insert.ExecuteNonQuery();
            stored++;

            foreach (var increment in stats.For(e.eventDescription))
            {
                var amount = increment.AmountFor(number1, number2);
                if (amount == 0) continue;
                var key = (e.UID, increment.Statistic);
                totals[key] = Finite(totals.GetValueOrDefault(key) + Finite(amount));
            }
        }

        if (totals.Count > 0)
        {
            using var add = db.Command(AddSql);
            var statUid = add.Parameters.Add("$uid", SqliteType.Text);
            var name = add.Parameters.Add("$name", SqliteType.Text);
            var by = add.Parameters.Add("$by", SqliteType.Real);
            add.Prepare();
            foreach (var ((playerUid, statistic), amount) in totals)
            {
                statUid.Value = playerUid;
                name.Value = statistic;
                by.Value = amount;
                add.ExecuteNonQuery();
            }
        }
        return stored;
    }

    /// <summary>The player's lifetime statistics, by name.</summary>
    public static Dictionary<string, double> LifetimeStats(Db db, string uid)
    {
        var stats = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (name, value) in db.Query("SELECT name, value FROM lifetime_stats WHERE uid = $uid ORDER BY name",
                     r => (r.GetString(0), r.GetDouble(1)), ("$uid", uid)))
            stats[name] = Finite(value);
        return stats;
    }
}
