using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Data;

/// <summary>
/// The backend's one SQLite database, in WAL mode. Reads run on pooled read-only connections, each in its own
/// snapshot, and never wait for a writer. Writes go through one queue: the writer takes every call waiting,
/// runs them in one transaction with a savepoint each (a failing call rolls back only its own work) and
/// commits once, so the calls of a batch share one fsync. Replies wait for that commit. A call that plans reads
/// and decides in a snapshot beside the writer, and its batch only replays its writes (<see cref="Plan{T}"/>).
/// </summary>
/// <remarks>
/// The queue only makes writers cheap; it is not what keeps a prize paid once. That is the database's job
/// (unique ledger references, conditional updates), so two processes on one file stay correct: their
/// writers meet in SQLite's own write lock.
/// </remarks>
public sealed class Store
{
    public const string FileName = "glorantis.db";

    // Enough to drain 64 players' calls in one commit while keeping one batch's latency bounded.
    private const int MaxBatch = 128;
    private const int IdleReaders = 32;
    private const int SqliteReadOnly = 8;

    private readonly string _connectionString;
    private readonly ConcurrentQueue<IWrite> _writes = new();
    private readonly ConcurrentBag<PooledConnection> _readers = [];
    private PooledConnection? _writer;
    private int _draining;

    [ThreadStatic] private static Store? t_writingFor;

    static Store()
    {
        // SQLite's allocation counters sit behind one process-wide mutex that every statement takes several times;
        // with a reader on every core that mutex was where reads queued. Nothing here reads the counters. The
        // setting only takes before SQLite's first use in the process; later it is refused and changes nothing.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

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
            // Also how long a statement retries while another process holds the write lock.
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

    /// <summary>A plain connection of the driver's pool, outside the queue; for schema work and tools.</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Opens a connection and a write transaction outside the queue; the caller commits, then disposes.</summary>
    public Db Begin()
    {
        var connection = Open();
        try
        {
            return new Db(connection, connection.BeginTransaction(deferred: false));
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Runs <paramref name="work"/> in the next write batch and returns once that batch is committed.</summary>
    public T InTransaction<T>(Func<Db, T> work)
    {
        if (t_writingFor == this)
            throw new InvalidOperationException("A write inside a write would wait for itself; use the Db you were given.");
        return InTransactionAsync(work).GetAwaiter().GetResult();
    }

    public Task<T> InTransactionAsync<T>(Func<Db, T> work)
    {
        var write = new Write<T>(work);
        _writes.Enqueue(write);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.Drain(), this, preferLocal: false);
        return write.Task;
    }

    /// <summary>
    /// Replays <paramref name="plan"/> in the next write batch and returns <paramref name="planned"/> once it is
    /// committed; when the plan is stale its writes are taken back and <paramref name="afresh"/> runs in their place,
    /// in the same savepoint of the batch.
    /// </summary>
    public Task<T> ReplayAsync<T>(WritePlan plan, T planned, Func<Db, T> afresh) =>
        InTransactionAsync(db => plan.Replay(db, CallSavepoint) ? planned : afresh(db));

    private const string CallSavepoint = "call";

    /// <summary>
    /// Runs <paramref name="work"/> in a read snapshot on a read-only connection, beside any writer.
    /// Work that tries to write throws <see cref="NeedsWriter"/>, having changed nothing.
    /// </summary>
    public T Read<T>(Func<Db, T> work) => InSnapshot(work, plan: null);

    /// <summary>
    /// Runs <paramref name="work"/> in a read snapshot beside any writer, holding its writes back in
    /// <paramref name="plan"/>; a write batch then replays them (<see cref="WritePlan"/>), so the batch pays for the
    /// writes alone. Work that must write to go on reading (a write through a query) throws <see cref="NeedsWriter"/>.
    /// </summary>
    public T Plan<T>(Func<Db, T> work, out WritePlan plan)
    {
        var held = new WritePlan();
        var result = InSnapshot(work, held);
        plan = held;
        return result;
    }

    private T InSnapshot<T>(Func<Db, T> work, WritePlan? plan)
    {
        if (!_readers.TryTake(out var pooled)) pooled = OpenPooled(readOnly: true);
        var keep = true;
        try
        {
            // The snapshot's BEGIN and COMMIT run on the connection's cached statements: a driver transaction would
            // prepare both afresh on every read.
            pooled.Run("BEGIN DEFERRED", transaction: null);
            var db = new Db(pooled, transaction: null, readOnly: plan is null, plan);
            T result;
            try
            {
                result = work(db);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly)
            {
                throw new NeedsWriter();
            }
            pooled.Run("COMMIT", transaction: null);
            return result;
        }
        catch (SqliteException)
        {
            keep = false;
            throw;
        }
        finally
        {
            // A snapshot left open would pin the log and show stale rows to the connection's next user, even in
            // the driver's pool, so a connection that cannot roll back is not handed on at all.
            var ended = pooled.EndTransaction();
            if (keep && ended && _readers.Count < IdleReaders) _readers.Add(pooled);
            else
            {
                if (!ended) SqliteConnection.ClearPool(pooled.Connection);
                pooled.Dispose();
            }
        }
    }

    /// <summary>Closes the store's own connections and drops the driver's pooled ones, so the file can be moved or deleted.</summary>
    public void ReleaseConnections()
    {
        // The writer's connection is the writer's: it is closed between batches by a write of its own.
        if (t_writingFor != this && (Volatile.Read(ref _writer) is not null || !_writes.IsEmpty))
        {
            try { InTransactionAsync(_ => { CloseWriterAfterBatch = true; return 0; }).GetAwaiter().GetResult(); }
            // A batch that cannot even begin has closed the writer's connection already.
            catch (SqliteException) { }
        }
        while (_readers.TryTake(out var reader)) reader.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    private bool CloseWriterAfterBatch { get; set; }

    private PooledConnection OpenPooled(bool readOnly)
    {
        var connection = Open();
        try
        {
            using var command = connection.CreateCommand();
            // Readers refuse writes, so a call that meant only to read cannot change anything outside the queue.
            // The writer syncs the log on each commit: a committed prize survives a power cut, not only a crash.
            command.CommandText = readOnly ? "PRAGMA query_only = 1;" : "PRAGMA synchronous = FULL;";
            command.ExecuteNonQuery();
            return new PooledConnection(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Drain()
    {
        t_writingFor = this;
        var batch = new List<IWrite>(MaxBatch);
        try
        {
            while (true)
            {
                while (batch.Count < MaxBatch && _writes.TryDequeue(out var write)) batch.Add(write);
                if (batch.Count == 0)
                {
                    Volatile.Write(ref _draining, 0);
                    // A write queued after the last look and before the flag dropped would wait for nobody.
                    if (_writes.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0) return;
                    continue;
                }
                RunBatch(batch);
                batch.Clear();
            }
        }
        finally
        {
            t_writingFor = null;
        }
    }

    private void RunBatch(List<IWrite> batch)
    {
        SqliteTransaction transaction;
        try
        {
            _writer ??= OpenPooled(readOnly: false);
            transaction = _writer.Connection.BeginTransaction(deferred: false);
        }
        catch (Exception e)
        {
            ResetWriter();
            foreach (var write in batch) write.Fail(e);
            return;
        }

        try
        {
            using (transaction)
            {
                foreach (var write in batch)
                {
                    _writer.Run("SAVEPOINT " + CallSavepoint, transaction);
                    try
                    {
                        write.Run(new Db(_writer, transaction, readOnly: false));
                        _writer.Run("RELEASE " + CallSavepoint, transaction);
                    }
                    catch (Exception e)
                    {
                        _writer.Run("ROLLBACK TO " + CallSavepoint, transaction);
                        _writer.Run("RELEASE " + CallSavepoint, transaction);
                        write.Failed(e);
                    }
                }
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            // The batch did not commit: nothing of it stands, so every call of it fails, even those that ran well.
            ResetWriter();
            foreach (var write in batch) write.Fail(e);
            return;
        }

        if (CloseWriterAfterBatch)
        {
            CloseWriterAfterBatch = false;
            ResetWriter();
        }
        foreach (var write in batch) write.Complete();
    }

    private void ResetWriter()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private interface IWrite
    {
        void Run(Db db);
        /// <summary>The call's own work failed; it is told so once the batch is over.</summary>
        void Failed(Exception error);
        /// <summary>The whole batch failed.</summary>
        void Fail(Exception error);
        void Complete();
    }

    private sealed class Write<T>(Func<Db, T> work) : IWrite
    {
        // Callers continue on their own threads, never on the writer's.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public void Run(Db db) => _result = work(db);

        public void Failed(Exception error) => _error = error;

        public void Fail(Exception error) => _done.TrySetException(error);

        public void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }
    }
}

/// <summary>Thrown by a read that tried to write: run the work again as a write.</summary>
public sealed class NeedsWriter : Exception
{
    public NeedsWriter() : base("This work writes; run it as a write.") { }
    public NeedsWriter(string message) : base(message) { }
    public NeedsWriter(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A connection the store keeps open, with its statements prepared once and reused.</summary>
internal sealed class PooledConnection(SqliteConnection connection) : IDisposable
{
    // Texts built at run time (IN lists, table names) must not grow the cache without end.
    private const int MaxCommands = 256;
    private readonly Dictionary<string, PooledCommand> _idle = new(StringComparer.Ordinal);
    private bool _disposed;

    public SqliteConnection Connection { get; } = connection;

    /// <summary>The prepared command for this text, or a fresh one when it is in use further up the stack.</summary>
    public SqliteCommand Rent(string sql)
    {
        if (_idle.Remove(sql, out var command)) return command;
        return new PooledCommand(this) { Connection = Connection, CommandText = sql };
    }

    /// <summary>Runs one statement of the store's own (a savepoint, a snapshot's BEGIN) on its cached command.</summary>
    public void Run(string sql, SqliteTransaction? transaction)
    {
        using var command = Rent(sql);
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>Rolls back a transaction still open on the connection; false when that failed and the connection must go.</summary>
    public bool EndTransaction()
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(Connection.Handle) != 0) return true;
        try
        {
            Run("ROLLBACK", transaction: null);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>Takes the command back; false when it should really be disposed.</summary>
    private bool Return(PooledCommand command)
    {
        if (_disposed || _idle.Count >= MaxCommands || _idle.ContainsKey(command.CommandText)) return false;
        command.Parameters.Clear();
        command.Transaction = null;
        _idle.Add(command.CommandText, command);
        return true;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var command in _idle.Values) command.Dispose();
        _idle.Clear();
        Connection.Dispose();
    }

    /// <summary>A command that goes back to its connection's cache when the code that used it disposes it.</summary>
    private sealed class PooledCommand(PooledConnection owner) : SqliteCommand
    {
        protected override void Dispose(bool disposing)
        {
            if (disposing && owner.Return(this)) return;
            base.Dispose(disposing);
        }
    }
}
