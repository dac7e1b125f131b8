using System.Numerics;

namespace Glorantis.Engine;

public enum LoopType { Restart, Yoyo }

/// <summary>
/// One animation over time. It reads its start value when it begins (after any delay), is stepped once
/// per frame by the scene's <see cref="TweenSystem"/>, and stops quietly when its target is destroyed.
/// Settings are chained: <c>image.FadeTo(0, 0.3f).SetEase(Ease.InQuad).OnComplete(Hide)</c>.
/// </summary>
public abstract class Tween
{
    internal Sequence? Parent;
    internal int AddedFrame;
    internal Action? CompleteAction;
    internal Action? UpdateAction;
    private double _elapsed;
    private bool _begun;
    private bool _completed;
    private bool _killed;
    private int _loop;

    public float duration { get; internal set; }
    public float delay { get; internal set; }
    /// <summary>How many times it plays in all; -1 plays for ever.</summary>
    public int loops { get; internal set; } = 1;
    public LoopType loopType { get; internal set; }
    public Ease ease { get; internal set; } = Ease.OutQuad;
    /// <summary>Runs on unscaled time, so a time scale of 0 does not hold it.</summary>
    public bool realtime { get; internal set; }
    public object? target { get; internal set; }
    public bool isPaused { get; private set; }
    /// <summary>Seconds since it was started, delay included.</summary>
    public float elapsed => (float)_elapsed;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_completed;
    public bool IsPlaying => IsActive && !isPaused;
    public bool IsComplete => _completed;

    // Factories ------------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
        => Register(new FloatTween(getter, setter, to, duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Register(new Vector2Tween(getter, setter, to, duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
        => Register(new ColorTween(getter, setter, to, duration));

    /// <summary>Animates a plain value from a fixed start; the setter receives each step (a volume, a counter).</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter)
        => Register(new FloatTween(null, setter, to, duration) { From = from });

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>.</summary>
    public static Tween Delay(float seconds, Action action)
    {
        var t = Register(new IdleTween(seconds));
        t.CompleteAction = action;
        t.ease = Ease.Linear;
        return t;
    }

    public static Sequence Sequence() => Register(new Sequence());

    private static T Register<T>(T tween) where T : Tween
    {
        var scene = Scene.Current ?? throw new InvalidOperationException("No scene: tweens run on the current scene.");
        TweenSystem.Of(scene).Add(tween);
        return tween;
    }

    // Control --------------------------------------------------------------------------------------

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        _killed = true;
    }

    /// <summary>Jumps to the end and calls the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_begun) { _begun = true; Begin(); }
        ApplyEnd();
        Finish();
    }

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    /// <summary>A routine can yield this to wait until the tween has finished or been killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(() => IsActive);

    // Stepping -------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _elapsed += dt;
        GoTo(_elapsed);
    }

    /// <summary>Plays once through with its delay and loops; infinite loops count once inside a sequence.</summary>
    internal double TotalDuration => delay + (double)duration * (loops < 0 ? 1 : Math.Max(1, loops));

    private int EffectiveLoops => loops < 0 && Parent != null ? 1 : loops;

    /// <summary>Shows the state at <paramref name="t"/> seconds from its start (delay included); true when it finished.</summary>
    internal bool GoTo(double t)
    {
        if (!IsActive) return true;
        if (t < delay)
        {
            // Played backwards by a yoyo sequence past its start: show the start.
            if (_begun) Apply(Easing.Evaluate(ease, 0f));
            return false;
        }
        if (!_begun) { _begun = true; Begin(); }

        int plays = EffectiveLoops;
        double local = t - delay;
        bool done;
        int loop;
        float p;
        if (duration <= 0f) { done = true; loop = Math.Max(0, plays - 1); p = 1f; }
        else if (plays > 0 && local >= (double)duration * plays) { done = true; loop = plays - 1; p = 1f; }
        else
        {
            done = false;
            loop = (int)Math.Floor(local / duration);
            p = (float)((local - (double)loop * duration) / duration);
        }
        if (loop != _loop) { _loop = loop; LoopChanged(loop); }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(ease, p));
        UpdateAction?.Invoke();
        if (done) Finish();
        return done;
    }

    private void Finish()
    {
        _completed = true;
        var action = CompleteAction;
        CompleteAction = null;
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "Tween completion"); }
    }

    /// <summary>Lets a looping sequence play a child again from its start values.</summary>
    internal void Rewind() => _completed = false;

    internal void KillQuietly() => _killed = true;

    internal bool TargetGone => target switch
    {
        Component c => c.destroyed,
        RectTransform rt => rt.gameObject.destroyed,
        GameObject go => go.destroyed,
        _ => false,
    };

    internal bool HasTarget(object match)
    {
        if (target == null) return false;
        if (ReferenceEquals(target, match)) return true;
        // Killing an object's tweens includes those of its components and transform.
        if (match is GameObject go)
            return target is Component c && !c.destroyed && c.gameObject == go
                || target is RectTransform rt && rt.gameObject == go;
        return false;
    }

    /// <summary>Reads the start value.</summary>
    protected abstract void Begin();
    /// <summary>Shows eased progress (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float eased);
    /// <summary>A new pass of a looping tween begins.</summary>
    protected virtual void LoopChanged(int loop) { }
    /// <summary>Shows the final state, as a full play would leave it.</summary>
    protected virtual void ApplyEnd()
    {
        int plays = EffectiveLoops;
        bool backAtStart = loopType == LoopType.Yoyo && plays > 0 && plays % 2 == 0;
        Apply(backAtStart ? 0f : 1f);
    }
}

internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _get;
    private readonly Action<float> _set;
    private readonly float _to;
    internal float From;

    public FloatTween(Func<float>? get, Action<float> set, float to, float duration)
    {
        _get = get; _set = set; _to = to; this.duration = duration;
    }

    protected override void Begin() { if (_get != null) From = _get(); }
    protected override void Apply(float e) => _set(From + (_to - From) * e);
}

internal sealed class Vector2Tween : Tween
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private readonly Vector2 _to;
    private Vector2 _from;

    public Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    {
        _get = get; _set = set; _to = to; this.duration = duration;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float e) => _set(_from + (_to - _from) * e);
}

internal sealed class ColorTween : Tween
{
    private readonly Func<Color> _get;
    private readonly Action<Color> _set;
    private readonly Color _to;
    private Color _from;

    public ColorTween(Func<Color> get, Action<Color> set, Color to, float duration)
    {
        _get = get; _set = set; _to = to; this.duration = duration;
    }

    protected override void Begin() => _from = _get();
    protected override void Apply(float e) => _set(Color.LerpUnclamped(_from, _to, e));
}

/// <summary>Only waits; used for delayed calls.</summary>
internal sealed class IdleTween : Tween
{
    public IdleTween(float duration) => this.duration = duration;
    protected override void Begin() { }
    protected override void Apply(float e) { }
}

/// <summary>Chained settings that keep the tween's own type, so a sequence stays a sequence.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = Math.Max(0f, seconds); return t; }

    /// <summary><paramref name="count"/> plays in all (-1 for ever); yoyo plays every other one backwards.</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopType = type;
        return t;
    }

    public static T SetRealtime<T>(this T t, bool realtime = true) where T : Tween { t.realtime = realtime; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }

    /// <summary>Sets the one completion callback (replacing any earlier one); called once, not on kill.</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.CompleteAction = action; return t; }

    /// <summary>Called after every step.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.UpdateAction = action; return t; }
}
