using System.Collections.Concurrent;

namespace Glorantis.Engine;

/// <summary>
/// Work handed over from other threads runs here, drained at the start of each frame (and by a host again
/// while replies land within the frame's time), so a callback never runs inside the call that started it.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly AutoResetEvent _queued = new(false);
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    /// <summary>Signalled on every enqueue, so a host that waits for work wakes the moment it arrives.</summary>
    public WaitHandle Queued => _queued;

    public void Enqueue(Action action)
    {
        _queue.Enqueue(action);
        _queued.Set();
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this drain; work queued meanwhile waits for the next one.</summary>
    internal void Drain()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread callback"); }
        }
    }
}

/// <summary>Lets `await` in game code continue on the frame loop.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadDispatcher _dispatcher;
    public MainThreadSynchronizationContext(MainThreadDispatcher dispatcher) => _dispatcher = dispatcher;
    public override void Post(SendOrPostCallback d, object? state) => _dispatcher.Enqueue(() => d(state));
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_dispatcher.IsMainThread) d(state);
        else throw new NotSupportedException("Synchronous send to the main thread is not supported.");
    }
    public override SynchronizationContext CreateCopy() => this;
}
