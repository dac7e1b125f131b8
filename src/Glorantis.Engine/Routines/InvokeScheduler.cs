/*
 * Runs actions for an owning behaviour after a delay, once or at a repeat rate. Add queues an
 * entry, and a per-frame Step calls those that have come due. While Step walks the list, cancels
 * only mark entries so its indexes stay valid; the marked ones are swept out when the pass ends.
 */
namespace Glorantis.Engine;

/// <summary>Delayed and repeating calls, on scaled time, checked once per frame after routines.</summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// Stored by value in the list, so a changed copy takes effect only once it is written back by
    /// index.
    /// </summary>
    private struct Entry
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public float Rate;
        public int AddedFrame;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private bool _stepping;

    public int Count => _entries.Count;

    internal void Add(Behaviour owner, Action action, float delay, float rate)
    {
        _entries.Add(new Entry { Owner = owner, Action = action, Due = Time.time + Math.Max(0, delay), Rate = rate, AddedFrame = Time.frameCount });
    }

    internal void Cancel(Behaviour owner, Action action)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner && e.Action.Equals(action)) { e.Cancelled = true; _entries[i] = e; }
        }
        if (!_stepping) _entries.RemoveAll(static e => e.Cancelled);
    }

    internal void CancelAll(Behaviour owner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Owner == owner) { e.Cancelled = true; _entries[i] = e; }
        }
        if (!_stepping) _entries.RemoveAll(static e => e.Cancelled);
    }

    /// <summary>
    /// A null action matches any pending call of the owner; entries marked but not yet swept do not
    /// count.
    /// </summary>
    internal bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (action == null || e.Action.Equals(action))) return true;
        return false;
    }

    internal void Clear() => _entries.Clear();

    internal void Step()
    {
        _stepping = true;
        bool anyDone = false;
        try
        {
            int count = _entries.Count;
            for (int i = 0; i < count; i++)
            {
                var e = _entries[i];
                if (e.Cancelled || Time.frameCount <= e.AddedFrame || Time.time < e.Due) continue;
                if (e.Owner.destroyed) { e.Cancelled = true; _entries[i] = e; anyDone = true; continue; }
                // Settled before the call, so an action can still cancel its own repeats. Due
                // grows from its old value: with Due 1.0 and Rate 0.5 at time 2.2, it runs once,
                // moves to 1.5 and runs again next frame.
                if (e.Rate > 0) e.Due += e.Rate; else e.Cancelled = true;
                _entries[i] = e;
                anyDone |= e.Cancelled;
                try { e.Action(); }
                catch (Exception ex) { Log.Exception(ex, $"Invoke on {e.Owner.GetType().Name}"); }
            }
        }
        finally { _stepping = false; }
        if (anyDone || _entries.Count > 0) _entries.RemoveAll(static e => e.Cancelled);
    }
}
