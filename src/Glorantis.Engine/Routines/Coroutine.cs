using System.Collections;

namespace Glorantis.Engine;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner) => Owner = owner;

    internal Behaviour Owner;
    internal readonly Stack<IEnumerator> Frames = new(4);
    internal object? Waiting;
    internal double ResumeAt;
    internal int YieldFrame;

    public bool isDone { get; internal set; }
}

/// <summary>Steps every routine of a scene once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly List<Coroutine> _running = new();
    private bool _stepping;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Frames.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co.isDone) return;
        co.isDone = true;
        co.Frames.Clear();
        co.Waiting = null;
        if (!_stepping) _running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        // Backwards: outside a step each stop takes its routine out of the list.
        for (int i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Owner == owner) Stop(_running[i]);
    }

    internal void StopEverything()
    {
        foreach (var co in _running) { co.isDone = true; co.Frames.Clear(); }
        _running.Clear();
    }

    internal void Step()
    {
        _stepping = true;
        try
        {
            // Routines started during this pass already ran to their first yield; the count is fixed
            // so they wait for the next frame.
            int count = _running.Count;
            for (int i = 0; i < count; i++)
            {
                var co = _running[i];
                if (co.isDone || !Ready(co)) continue;
                Advance(co);
            }
        }
        finally { _stepping = false; }
        _running.RemoveAll(static c => c.isDone);
    }

    private static bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return Time.frameCount > co.YieldFrame;
            case WaitForSeconds: return Time.time >= co.ResumeAt;
            case WaitForSecondsRealtime: return Time.realtimeSinceStartupAsDouble >= co.ResumeAt;
            case CustomYieldInstruction c: return !c.keepWaiting;
            case Coroutine inner: return inner.isDone;
            default: return Time.frameCount > co.YieldFrame;
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    private void Advance(Coroutine co)
    {
        while (!co.isDone && co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {co.Owner.GetType().Name}");
                Stop(co);
                return;
            }
            if (co.isDone) return; // stopped from inside itself
            if (!moved)
            {
                co.Frames.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Frames.Push(nested); // runs now, up to its first wait
                    continue;
                case WaitForSeconds w:
                    co.ResumeAt = Time.time + w.seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.ResumeAt = Time.realtimeSinceStartupAsDouble + r.seconds;
                    break;
                case CustomYieldInstruction c when !c.keepWaiting:
                    continue; // already satisfied: go on in this frame
                case Coroutine inner when inner.isDone:
                    continue;
            }
            co.Waiting = y;
            co.YieldFrame = Time.frameCount;
            return;
        }
        co.isDone = true;
        co.Waiting = null;
    }
}
