namespace Glorantis.Engine;

/// <summary>
/// Counts transfers running off the frame whose outcome the frame loop has yet to see. A headless host
/// lets real time pass only while one is on its way; otherwise its frames run as fast as they can.
/// </summary>
public static class Transfers
{
    private static int _inFlight;
    private static readonly AutoResetEvent _ended = new(false);

    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Signalled whenever a transfer ends.</summary>
    public static WaitHandle Ended => _ended;

    public static void Begin() => Interlocked.Increment(ref _inFlight);

    /// <summary>Call once the outcome is where the frame loop reads it (set on the request, or queued).</summary>
    public static void End()
    {
        Interlocked.Decrement(ref _inFlight);
        _ended.Set();
    }
}
