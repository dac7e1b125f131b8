using System.Text;
using System.Text.Json;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Functions;

/// <summary>
/// Everything one function call may use. <see cref="Db"/> is the call's single transaction: the dispatch hands
/// it a read snapshot or its savepoint in a write batch (<see cref="Attach"/>), committed when the handler
/// returns and rolled back when it throws; without one it is opened on first use.
/// Inside a handler use <see cref="Db"/>, not <c>Store.InTransaction</c>: a second write
/// transaction would wait for the call's own.
/// </summary>
public sealed class FunctionContext : IDisposable
{
    private Db? _db;
    private string? _bodyText;

    public FunctionContext(string functionName, string? qualifier, ReadOnlyMemory<byte> body, string? identityId,
        Store store, BackendSettings settings, IRandomSource random, TimeProvider time, IServiceProvider services,
        CancellationToken cancellation)
    {
        FunctionName = functionName;
        Qualifier = qualifier;
        Body = body;
        IdentityId = identityId;
        Store = store;
        Settings = settings;
        _random = random;
        Time = time;
        Services = services;
        Cancellation = cancellation;
        Now = time.GetUtcNow();
    }

    public string FunctionName { get; }

    /// <summary>The qualifier the call was made with, or null for none.</summary>
    public string? Qualifier { get; }

    public ReadOnlyMemory<byte> Body { get; }

    public string BodyText => _bodyText ??= Encoding.UTF8.GetString(Body.Span);

    /// <summary>The caller's anonymous identity, from its signed credentials.</summary>
    public string? IdentityId { get; }

    public Store Store { get; }
    public BackendSettings Settings { get; }
    // A read that draws would draw again when it is run as a write; drawing is where it turns into one.
    public IRandomSource Random => _db is { ReadOnly: true } ? NoDrawsWhileReading.Instance : _random;
    private readonly IRandomSource _random;
    public TimeProvider Time { get; }
    public IServiceProvider Services { get; }
    public CancellationToken Cancellation { get; }

    /// <summary>The server's now, fixed for the whole call.</summary>
    public DateTimeOffset Now { get; }

    public Db Db => _db ??= Store.Begin();

    private bool _attached;

    /// <summary>Runs the call on <paramref name="db"/>, which the store ends; a second attempt starts afresh.</summary>
    internal void Attach(Db db)
    {
        Dispose();
        _db = db;
        _attached = true;
        _checkedPlayer = null;
    }

    /// <summary>Parses the body as <typeparamref name="T"/>; a body that is not such a record is a function error.</summary>
    public T Read<T>() where T : class
    {
        T? request;
        try
        {
            request = Body.IsEmpty ? null : JsonSerializer.Deserialize<T>(Body.Span, BackendJson.Options);
        }
        catch (JsonException)
        {
            throw new FunctionError("Invalid request body");
        }
        return request ?? throw new FunctionError("Invalid request body");
    }

    /// <summary>The player with this id, read inside the call's transaction.</summary>
    public Player RequirePlayer(string? uid)
    {
        // The door's ownership check read the row in this transaction; no statement has run since, so it is current.
        var checkedRow = _checkedPlayer;
        _checkedPlayer = null;
        if (checkedRow is not null && checkedRow.Uid == uid && _db is not null && _db.Statements == _checkedAt) return checkedRow;
        return Players.Require(Db, uid);
    }

    private Player? _checkedPlayer;
    private int _checkedAt;

    /// <summary>Hands <see cref="RequirePlayer"/> the row the door's check read, while no other statement has run.</summary>
    internal void PlayerChecked(Player player)
    {
        _checkedPlayer = player;
        _checkedAt = Db.Statements;
    }

    internal void Commit()
    {
        if (_db is null || _attached) return;
        _db.Transaction!.Commit();
        Dispose();
    }

    public void Dispose()
    {
        if (_db is null) return;
        if (!_attached) _db.Dispose();
        _db = null;
        _attached = false;
    }

    private sealed class NoDrawsWhileReading : IRandomSource
    {
        public static readonly NoDrawsWhileReading Instance = new();
        public int Next(int maxExclusive) => throw new NeedsWriter();
        public int Next(int minInclusive, int maxExclusive) => throw new NeedsWriter();
        public long NextInt64(long minInclusive, long maxExclusive) => throw new NeedsWriter();
        public double NextDouble() => throw new NeedsWriter();
        public T Pick<T>(IReadOnlyList<T> items) => throw new NeedsWriter();
        public void Shuffle<T>(IList<T> items) => throw new NeedsWriter();
        public Random Fork() => throw new NeedsWriter();
        public void Reseed(int seed) => throw new NeedsWriter();
    }
}
