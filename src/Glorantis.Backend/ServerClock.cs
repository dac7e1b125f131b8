namespace Glorantis.Backend;

/// <summary>
/// The backend's "now": a base clock plus an offset that tests move to jump the server ahead.
/// </summary>
public sealed class ServerClock : TimeProvider
{
    private readonly TimeProvider _inner;
    private long _offsetTicks;

    public ServerClock(TimeProvider? inner = null) => _inner = inner ?? System;

    public TimeSpan Offset
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref _offsetTicks));
        set => Interlocked.Exchange(ref _offsetTicks, value.Ticks);
    }

    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);

    /// <summary>Moves the offset so that now reads <paramref name="now"/>.</summary>
    public void SetUtcNow(DateTimeOffset now) => Offset = now - _inner.GetUtcNow();

    public override DateTimeOffset GetUtcNow() => _inner.GetUtcNow() + Offset;

    public override long GetTimestamp() => _inner.GetTimestamp();

    public override long TimestampFrequency => _inner.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => _inner.LocalTimeZone;
}
