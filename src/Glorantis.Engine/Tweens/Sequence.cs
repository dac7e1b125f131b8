/*
 * Plays child tweens and callbacks from one clock, itself driven as a tween. The building methods
 * store items with start times and stretch the total length; Apply then turns eased progress into
 * a time and moves the items forward or backward, depending on the last time shown. Each item's
 * Done flag keeps it from running again until a loop change or a backward move clears it.
 */
namespace Glorantis.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline: <see cref="Append"/> after everything so far,
/// <see cref="Join"/> alongside the last appended, <see cref="Insert"/> at a given time. Its children
/// stop being stepped on their own and follow the sequence's clock (and its time scale choice).
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public double Start;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;
    }

    private readonly List<Item> _items = new();
    private double _lastAppendStart;
    private double _end;
    private double _previous;

    /// <summary>
    /// The base default, OutQuad, would bend the shared clock and so the timing of all children.
    /// </summary>
    internal Sequence() => ease = Ease.Linear;

    public Sequence Append(Tween tween)
    {
        _lastAppendStart = _end;
        return Insert((float)_end, tween);
    }

    /// <summary>Starts with the last appended (or inserted) tween.</summary>
    public Sequence Join(Tween tween) => Insert((float)_lastAppendStart, tween, keepAppendPoint: true);

    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, keepAppendPoint: false);

    private Sequence Insert(float atSeconds, Tween tween, bool keepAppendPoint)
    {
        if (tween == this || tween.Parent != null) throw new InvalidOperationException("A tween can be in one sequence once.");
        tween.Parent = this;
        // Join leaves this point alone, so several joins in a row share one start.
        if (!keepAppendPoint) _lastAppendStart = atSeconds;
        _items.Add(new Item { Start = atSeconds, Tween = tween });
        // The child's length is read here, so set its delay, duration and loops first. A 1 s child
        // with a 0.5 s delay at 2 ends at 3.5; endless loops count as one play.
        Extend(atSeconds + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Extend(_end + Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)_end, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        _items.Add(new Item { Start = atSeconds, Callback = callback });
        Extend(atSeconds);
        return this;
    }

    private void Extend(double end)
    {
        if (end > _end) _end = end;
        duration = (float)_end;
    }

    protected override void Begin() { }

    protected override void Apply(float eased)
    {
        // A sequence's "ease" maps its own clock; children keep their own curves.
        double t = eased * _end;
        if (t >= _previous) Forward(t);
        else Backward(t);
        _previous = t;
    }

    protected override void ApplyEnd()
    {
        Forward(_end);
        _previous = _end;
    }

    private void Forward(double t)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Done || t < item.Start) continue;
            if (item.Callback != null)
            {
                // Marked before the call, so a callback that drives this sequence again does not
                // run twice.
                item.Done = true;
                _items[i] = item;
                try { item.Callback(); }
                catch (Exception e) { Log.Exception(e, "Sequence callback"); }
                continue;
            }
            var tw = item.Tween!;
            // Killing a child here skips its completion callback and leaves the rest of the
            // timeline running.
            if (tw.IsActive && tw.TargetGone) tw.KillQuietly();
            if (!tw.IsActive && !tw.IsComplete) continue; // killed on its own
            if (tw.GoTo(t - item.Start))
            {
                item.Done = true;
                _items[i] = item;
            }
        }
    }

    private void Backward(double t)
    {
        // Last to first, so where children drive the same value, the earliest one has the final
        // say.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween == null || t >= item.Start + item.Tween.TotalDuration) continue;
            var tw = item.Tween;
            // GoTo ignores a completed tween, so it must be reopened before it can be shown at an
            // earlier time.
            if (tw.IsComplete) tw.Rewind();
            else if (!tw.IsActive) continue;
            item.Done = false;
            _items[i] = item;
            // For a child at 1 s, moving from 1.2 to 0.8 gives 0 and so shows its start value, not
            // a negative time.
            tw.GoTo(Math.Max(0, t - item.Start));
        }
    }

    /// <summary>A restart loop finishes the old pass and replays from the start values; a yoyo turns round.</summary>
    protected override void LoopChanged(int loop)
    {
        if (loopType == LoopType.Yoyo)
        {
            // Odd passes run backward, where callbacks stay silent; even ones rearm them for the
            // way forward.
            if ((loop & 1) == 1) return;
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Callback == null) continue;
                item.Done = false;
                _items[i] = item;
            }
            return;
        }
        // Plays out what the frame skipped: with a length of 2, a step from 1.9 to 2.1 still fires
        // a callback at 1.95 before the new pass shows 0.1.
        Forward(_end);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.Done = false;
            _items[i] = item;
            // Clears completion only: start values are not read again, and killed children stay
            // killed.
            item.Tween?.Rewind();
        }
        _previous = 0;
    }

    /// <summary>
    /// A nested sequence that matches is killed whole and counts once; otherwise its own children
    /// are searched.
    /// </summary>
    internal void KillChildrenOf(object target, ref int count)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].Tween;
            if (tw == null || !tw.IsActive) continue;
            if (tw.HasTarget(target)) { tw.KillQuietly(); count++; }
            else if (tw is Sequence inner) inner.KillChildrenOf(target, ref count);
        }
    }
}
