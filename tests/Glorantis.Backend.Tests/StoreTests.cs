/*
 * Runs the SQLite store against real files in a temporary folder: migrations and restarts in
 * StoreTests, and the behaviour of batched writes, read-only reads and planned writes in
 * StoreQueueTests. xUnit creates a new instance of the class for each test, so every test has a
 * folder of its own, named by a GUID, and Dispose removes it afterwards. StoreQueueTests also
 * migrates its store in the constructor, to a single small table, so its tests start from an empty
 * notes table. Connections have to be let go before the folder is deleted.
 */
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Tests;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-store-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the database file open after use, and Windows does not delete an
        // open file, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that is missing or still in use raises an IOException; a leftover temporary
        // folder should not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task RestartOnTheSameFolderKeepsDataAndSchemaVersion()
    {
        var settings = new BackendSettings { DataFolder = _folder };
        long dbid;
        // The block disposes the first backend before the second one starts, which is what makes
        // this a restart and not two servers on one folder.
        await using (var first = await LocalBackend.StartAsync(settings))
        {
            Assert.Equal(Migrations.Latest, first.Store.SchemaVersion);
            dbid = first.Store.InTransaction(db => Players.Create(db, "keeper", DateTimeOffset.UtcNow, name: "Ada")).Dbid;
        }

        await using var second = await LocalBackend.StartAsync(settings);

        Assert.Equal(Migrations.Latest, second.Store.SchemaVersion);
        // Migrate returns how many migrations it ran, so 0 means that starting the backend had
        // already left nothing to do.
        Assert.Equal(0, second.Store.Migrate());
        var player = second.Store.InTransaction(db => Players.Find(db, "keeper"));
        Assert.NotNull(player);
        Assert.Equal(dbid, player.Dbid);
        Assert.Equal("Ada", player.Name);
    }

    [Fact]
    public void OnlyNewMigrationsRunAndAFailingOneLeavesNoTrace()
    {
        var store = new Store(_folder);
        // Each list extends the one before, as a growing program's would. In v3 the first
        // statement succeeds and the second fails on a table that does not exist, so the table
        // half has been created by the time the migration breaks.
        Migration[] v1 = [new(1, "CREATE TABLE notes (text TEXT NOT NULL);")];
        Migration[] v2 = [.. v1, new(2, "INSERT INTO notes (text) VALUES ('seeded');")];
        Migration[] v3 = [.. v2, new(3, "CREATE TABLE half (x INTEGER); INSERT INTO missing_table VALUES (1);")];

        Assert.Equal(1, store.Migrate(v1));
        Assert.Equal(1, store.Migrate(v2));
        Assert.Equal(0, store.Migrate(v2));
        Assert.ThrowsAny<Exception>(() => store.Migrate(v3));

        // The version stays at 2, the last migration that finished, so a later run would start
        // again at 3.
        Assert.Equal(2, store.SchemaVersion);
        // Migration 2 inserts a row each time it runs; a count of 1 shows that neither the
        // repeated v2 call nor the v3 call ran it again.
        Assert.Equal(1L, store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM notes")));
        // sqlite_master lists the tables that exist, so 0 shows that the CREATE TABLE was rolled
        // back along with the failing insert.
        Assert.Equal(0L, store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE name = $n", ("$n", "half"))));
    }

    [Fact]
    public void MigrationsOutOfOrderAreRefused()
    {
        var store = new Store(_folder);

        Assert.Throws<InvalidOperationException>(() =>
            store.Migrate([new(2, "SELECT 1;"), new(1, "SELECT 1;")]));
        Assert.Equal(0, store.SchemaVersion);
    }

    [Fact]
    public void StoreUsesTheWriteAheadLog()
    {
        var store = new Store(_folder);
        store.Migrate();

        Assert.Equal("wal", store.InTransaction(db => db.Scalar<string>("PRAGMA journal_mode;")));
    }
}

public sealed class StoreQueueTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-queue-test-" + Guid.NewGuid().ToString("N"));
    private readonly Store _store;

    public StoreQueueTests()
    {
        _store = new Store(_folder);
        // The test passes its own migration list, so the game's tables are absent here. The
        // primary key makes a number inserted twice an error.
        _store.Migrate([new(1, "CREATE TABLE notes (n INTEGER PRIMARY KEY);")]);
    }

    public void Dispose()
    {
        _store.ReleaseConnections();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task AFailingWriteInABatchTakesBackOnlyItsOwnWork()
    {
        // Many writers at once land in shared batches; every third fails after writing its row.
        var writes = Enumerable.Range(1, 300).Select(n => Task.Run(() => _store.InTransactionAsync(db =>
        {
            db.Execute("INSERT INTO notes (n) VALUES ($n)", ("$n", n));
            // The throw comes after the insert, so the row has to be undone without touching its
            // neighbours in the batch: 1 and 2 stay, 3 goes. Of the 300 writes 200 remain.
            if (n % 3 == 0) throw new InvalidOperationException("fails after writing " + n);
            return n;
        }))).ToArray();
        // A failed write becomes 0, a number no writer uses, so WhenAll returns all the outcomes
        // instead of throwing at a failure.
        var outcomes = await Task.WhenAll(writes.Select(async w =>
        {
            try { return await w; }
            catch (InvalidOperationException) { return 0; }
        }));

        var kept = _store.Read(db => db.Query("SELECT n FROM notes ORDER BY n", r => r.GetInt32(0)));
        Assert.Equal(Enumerable.Range(1, 300).Where(n => n % 3 != 0), kept);
        // The writers told that they succeeded must be exactly the ones whose rows are stored, so
        // no failure is reported to the wrong caller.
        Assert.Equal(kept, outcomes.Where(n => n != 0).Order());
    }

    [Fact]
    public void AReadThatWritesChangesNothingAndAsksForTheWriter()
    {
        Assert.Throws<NeedsWriter>(() => _store.Read(db => db.Execute("INSERT INTO notes (n) VALUES (1)")));
        // A write the helpers cannot see coming is refused by the read-only connection itself.
        Assert.Throws<NeedsWriter>(() => _store.Read(db =>
        {
            using var command = db.Command("INSERT INTO notes (n) VALUES (2)");
            return command.ExecuteNonQuery();
        }));

        Assert.Equal(0L, _store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM notes")));
    }

    [Fact]
    public async Task AReadThatStopsHalfwayLeavesNoSnapshotOpenForTheNextRead()
    {
        // Each gives up after its first statement, which has already taken the snapshot.
        Assert.Throws<NeedsWriter>(() => _store.Read<long>(db =>
        {
            db.Scalar<long>("SELECT COUNT(*) FROM notes");
            throw new NeedsWriter();
        }));
        Assert.Throws<InvalidOperationException>(() => _store.Read<long>(db =>
        {
            db.Scalar<long>("SELECT COUNT(*) FROM notes");
            throw new InvalidOperationException("the handler failed");
        }));

        await _store.InTransactionAsync(db => db.Execute("INSERT INTO notes (n) VALUES (1)"));

        // A read transaction in SQLite keeps seeing the state it started with, so a connection
        // still holding one of the abandoned snapshots would count 0 here.
        Assert.Equal(1L, _store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM notes")));
        Assert.Equal(1L, _store.Read(db => db.Scalar<long>("SELECT COUNT(*) FROM notes")));
    }

    [Fact]
    public async Task APlannedWriteChangesNothingUntilReplayedAndAStalePlanChangesNothingAtAll()
    {
        await _store.InTransactionAsync(db => db.Execute("INSERT INTO notes (n) VALUES (1)"));
        // Reads the snapshot, adds a row, and moves row 1 on to 2 only if it is still 1.
        int Work(Db db)
        {
            var count = db.Scalar<int>("SELECT COUNT(*) FROM notes");
            db.Execute("INSERT INTO notes (n) VALUES ($n)", ("$n", 100 + count));
            // The condition that can make the plan stale: if this update no longer matches its row
            // at replay, the whole plan is dropped.
            db.ExecuteIfUnchanged("UPDATE notes SET n = 2 WHERE n = 1");
            return count;
        }
        List<int> Notes() => _store.Read(db => db.Query("SELECT n FROM notes ORDER BY n", r => r.GetInt32(0)));

        // Plan returns Work's own result, the count of 1 in the snapshot, and hands out the writes
        // (insert 101, move 1 to 2) without applying them.
        Assert.Equal(1, _store.Plan(Work, out var stale));
        Assert.Equal([1], Notes());
        // Row 1 moves before the plan is replayed: none of the plan's writes stand, the earlier insert included,
        // and the call runs afresh in their place.
        await _store.InTransactionAsync(db => db.Execute("UPDATE notes SET n = 3 WHERE n = 1"));
        // The result tells which path ran: the second argument comes back if the plan stands, the
        // callback's value if it is stale.
        Assert.Equal("afresh", await _store.ReplayAsync(stale, "planned", db =>
        {
            db.Execute("INSERT INTO notes (n) VALUES (50)");
            return "afresh";
        }));
        Assert.Equal([3, 50], Notes());

        // Puts row 1 back so that the condition holds for the second plan. The table is now 1 and
        // 50, which gives a count of 2 and a planned insert of 102.
        await _store.InTransactionAsync(db => db.Execute("UPDATE notes SET n = 1 WHERE n = 3"));
        Assert.Equal(2, _store.Plan(Work, out var fresh));
        Assert.Equal("planned", await _store.ReplayAsync(fresh, "planned", _ => "afresh"));
        // Both planned writes took effect: 1 became 2, and 102 was added beside the 50 of the
        // earlier run.
        Assert.Equal([2, 50, 102], Notes());

        // A write the helpers cannot hold back still cannot run in the snapshot.
        Assert.Throws<NeedsWriter>(() => _store.Plan(db => db.Scalar<long>("INSERT INTO notes (n) VALUES (7) RETURNING n"), out _));
    }

    /// <summary>
    /// The inner call begins while the outer one still holds the writer and cannot finish before
    /// the inner returns, so waiting would never end; the store has to throw.
    /// </summary>
    [Fact]
    public void AWriteInsideAWriteIsRefusedInsteadOfWaitingForItself() =>
        Assert.Throws<InvalidOperationException>(() => _store.InTransaction(_ => _store.InTransaction(_ => 0)));
}
