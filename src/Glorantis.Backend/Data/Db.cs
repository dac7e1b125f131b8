using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

/// <summary>
/// One open connection and its transaction, with small helpers that always bind parameters.
/// Parameters are (name, value) pairs, e.g. ("$uid", uid); null is written as SQL NULL.
/// </summary>
public sealed class Db : IDisposable
{
    private Action? _release;
    private readonly PooledConnection? _pooled;
    private readonly bool _owned;

    public Db(SqliteConnection connection, SqliteTransaction transaction, Action? release = null)
    {
        Connection = connection;
        Transaction = transaction;
        _release = release;
        _owned = true;
    }

    /// <summary>A call's view of a connection and transaction the store owns and ends itself.</summary>
    internal Db(PooledConnection pooled, SqliteTransaction? transaction, bool readOnly, WritePlan? plan = null)
    {
        _pooled = pooled;
        Connection = pooled.Connection;
        Transaction = transaction;
        ReadOnly = readOnly;
        _plan = plan;
    }

    // Set while the call reads a snapshot and its writes are held back, to be run in a write batch.
    private readonly WritePlan? _plan;

    /// <summary>Ends the transaction (rolling back what was not committed) and closes the connection, if this Db owns them.</summary>
    public void Dispose()
    {
        if (!_owned) return;
        Transaction?.Dispose();
        Connection.Dispose();
        Interlocked.Exchange(ref _release, null)?.Invoke();
    }

    /// <summary>True in a read snapshot: a write throws <see cref="NeedsWriter"/> instead of running.</summary>
    public bool ReadOnly { get; }

    public SqliteConnection Connection { get; }

    /// <summary>The driver's transaction; null in a read snapshot, which the store begins and ends with statements of its own.</summary>
    public SqliteTransaction? Transaction { get; }

    /// <summary>An instant as stored in the *_utc columns (sortable ISO 8601).</summary>
    public static string Utc(DateTimeOffset instant) =>
        instant.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many statements this transaction has made so far; a row read at one count is current while it holds.</summary>
    public int Statements { get; private set; }

    /// <summary>
    /// A command for the text, bound to the transaction; the caller disposes it. On the store's own connections
    /// disposing hands it back, still prepared, for the next statement of the same text.
    /// </summary>
    public SqliteCommand Command(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        Statements++;
        SqliteCommand command;
        if (_pooled is not null) command = _pooled.Rent(sql);
        else
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
        }
        command.Transaction = Transaction;
        Bind(command, args);
        return command;
    }

    private SqliteCommand Rent(string sql, ReadOnlySpan<(string Name, object? Value)> args) => Command(sql, args);

    private static void Return(SqliteCommand command) => command.Dispose();

    private static void Bind(SqliteCommand command, ReadOnlySpan<(string Name, object? Value)> args)
    {
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
    }

    /// <remarks>While planning the statement is held back and the count returned is 1; a call whose logic
    /// depends on a count or re-reads its own writes does not plan.</remarks>
    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (ReadOnly) throw new NeedsWriter();
        if (_plan is not null)
        {
            Statements++;
            _plan.Add(sql, args, guard: false);
            return 1;
        }
        var command = Rent(sql, args);
        try { return command.ExecuteNonQuery(); }
        finally { Return(command); }
    }

    /// <summary>
    /// A write conditional on what the call read: false when no row matched, because another call moved the
    /// rows meanwhile. While planning it is held back as the plan's guard: the plan stands only if it matches then.
    /// </summary>
    public bool ExecuteIfUnchanged(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        if (ReadOnly) throw new NeedsWriter();
        if (_plan is not null)
        {
            Statements++;
            _plan.Add(sql, args, guard: true);
            return true;
        }
        var command = Rent(sql, args);
        try { return command.ExecuteNonQuery() > 0; }
        finally { Return(command); }
    }

    /// <summary>First column of the first row, or default when there is no row or it is NULL.</summary>
    public T? Scalar<T>(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var command = Rent(sql, args);
        object? value;
        try { value = command.ExecuteScalar(); }
        finally { Return(command); }
        if (value is null or DBNull) return default;
        if (value is T typed) return typed;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var command = Rent(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(map(reader));
            return rows;
        }
        finally { Return(command); }
    }

    /// <summary>The first row mapped, or default when there is none.</summary>
    public T? QueryFirst<T>(string sql, Func<SqliteDataReader, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        var command = Rent(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : default;
        }
        finally { Return(command); }
    }
}

/// <summary>The writes a call held back while it read its snapshot, in order, with the guards they stand on.</summary>
public sealed class WritePlan
{
    private readonly List<(string Sql, (string Name, object? Value)[] Args, bool Guard)> _writes = [];

    public int Count => _writes.Count;

    internal void Add(string sql, ReadOnlySpan<(string Name, object? Value)> args, bool guard) =>
        _writes.Add((sql, args.ToArray(), guard));

    /// <summary>
    /// Runs the writes in <paramref name="db"/> inside the open <paramref name="savepoint"/>. False when a guard
    /// matched no row or a write broke a constraint: what the plan read has moved, so its writes are rolled back to
    /// the savepoint (which stays open) for the call to run afresh in it.
    /// </summary>
    internal bool Replay(Db db, string savepoint)
    {
        try
        {
            foreach (var (sql, args, guard) in _writes)
            {
                if (guard) { if (!db.ExecuteIfUnchanged(sql, args)) return Undo(); }
                else db.Execute(sql, args);
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
        {
            return Undo();
        }
        return true;

        bool Undo()
        {
            db.Execute("ROLLBACK TO " + savepoint);
            return false;
        }
    }

    private const int SqliteConstraint = 19;
}

public static class SqliteReaderExtensions
{
    public static string? GetStringOrNull(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static string? GetStringOrNull(this SqliteDataReader reader, string column) =>
        reader.GetStringOrNull(reader.GetOrdinal(column));
}
