using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

/// <summary>
/// The backend's one SQLite database. One connection per operation (pooled), WAL journal,
/// write transactions taken up front so concurrent calls queue instead of failing.
/// </summary>
public sealed class Store
{
    public const string FileName = "glorantis.db";

    private readonly string _connectionString;

    public Store(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        DatabasePath = Path.Combine(dataFolder, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            ForeignKeys = true,
            DefaultTimeout = 30,
            Pooling = true,
        }.ToString();
    }

    public string DatabasePath { get; }

    /// <summary>Sets the journal mode and brings the schema up to date. Returns the number of steps applied.</summary>
    public int Migrate(IReadOnlyList<Migration>? migrations = null)
    {
        using var connection = Open();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA journal_mode = WAL;";
            command.ExecuteNonQuery();
        }
        return Migrations.Apply(connection, migrations ?? Migrations.All);
    }

    public int SchemaVersion
    {
        get
        {
            using var connection = Open();
            return Migrations.CurrentVersion(connection);
        }
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout = 10000;";
        command.ExecuteNonQuery();
        return connection;
    }

    // SQLite lets one writer in at a time and makes the others sleep and retry in growing steps;
    // queueing writers here instead keeps the wait short and fair under many players at once.
    private readonly SemaphoreSlim _writer = new(1, 1);

    /// <summary>Opens a connection and a write transaction; the caller commits, then disposes (which rolls back the rest).</summary>
    public Db Begin()
    {
        _writer.Wait();
        SqliteConnection? connection = null;
        try
        {
            connection = Open();
            return new Db(connection, connection.BeginTransaction(deferred: false), () => _writer.Release());
        }
        catch
        {
            connection?.Dispose();
            _writer.Release();
            throw;
        }
    }

    public T InTransaction<T>(Func<Db, T> work)
    {
        using var db = Begin();
        var result = work(db);
        db.Transaction.Commit();
        return result;
    }

    public Task<T> InTransactionAsync<T>(Func<Db, T> work) => Task.FromResult(InTransaction(work));

    public async Task<T> InTransactionAsync<T>(Func<Db, Task<T>> work)
    {
        await _writer.WaitAsync().ConfigureAwait(false);
        var connection = Open();
        using var db = new Db(connection, connection.BeginTransaction(deferred: false), () => _writer.Release());
        var result = await work(db).ConfigureAwait(false);
        await db.Transaction.CommitAsync().ConfigureAwait(false);
        return result;
    }

    /// <summary>Drops pooled connections so the file can be moved or deleted.</summary>
    public void ReleaseConnections() => SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
}
