using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

/// <summary>
/// One open connection and its transaction, with small helpers that always bind parameters.
/// Parameters are (name, value) pairs, e.g. ("$uid", uid); null is written as SQL NULL.
/// </summary>
public sealed class Db : IDisposable
{
    private Action? _release;

    public Db(SqliteConnection connection, SqliteTransaction transaction, Action? release = null)
    {
        Connection = connection;
        Transaction = transaction;
        _release = release;
    }

    /// <summary>Ends the transaction (rolling back what was not committed) and closes the connection.</summary>
    public void Dispose()
    {
        Transaction.Dispose();
        Connection.Dispose();
        Interlocked.Exchange(ref _release, null)?.Invoke();
    }

    public SqliteConnection Connection { get; }
    public SqliteTransaction Transaction { get; }

    /// <summary>An instant as stored in the *_utc columns (sortable ISO 8601).</summary>
    public static string Utc(DateTimeOffset instant) =>
        instant.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many statements this transaction has made so far; a row read at one count is current while it holds.</summary>
    public int Statements { get; private set; }

    public SqliteCommand Command(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        Statements++;
        var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public int Execute(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        using var command = Command(sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>First column of the first row, or default when there is no row or it is NULL.</summary>
    public T? Scalar<T>(string sql, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        using var command = Command(sql, args);
        var value = command.ExecuteScalar();
        if (value is null or DBNull) return default;
        if (value is T typed) return typed;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(map(reader));
        return rows;
    }

    /// <summary>The first row mapped, or default when there is none.</summary>
    public T? QueryFirst<T>(string sql, Func<SqliteDataReader, T> map, params ReadOnlySpan<(string Name, object? Value)> args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        return reader.Read() ? map(reader) : default;
    }
}

public static class SqliteReaderExtensions
{
    public static string? GetStringOrNull(this SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static string? GetStringOrNull(this SqliteDataReader reader, string column) =>
        reader.GetStringOrNull(reader.GetOrdinal(column));
}
