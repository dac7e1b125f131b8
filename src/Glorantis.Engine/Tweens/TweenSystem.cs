namespace Glorantis.Engine;

/// <summary>Steps every running tween of a scene once per frame; installed on first use.</summary>
public sealed class TweenSystem : ISceneSystem
{
    private readonly List<Tween> _tweens = new(64);

    public static TweenSystem Of(Scene scene)
    {
        var system = scene.GetSystem<TweenSystem>();
        if (system == null)
        {
            system = new TweenSystem();
            scene.AddSystem(system);
        }
        return system;
    }

    /// <summary>Top-level tweens still running (sequences count once).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive && _tweens[i].Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.AddedFrame = Time.frameCount;
        _tweens.Add(t);
    }

    public void Tick()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int frame = Time.frameCount;
        bool sweep = false;
        // Tweens made during this pass (in a callback) start next frame.
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) { sweep = true; continue; }
            if (t.TargetGone) { t.KillQuietly(); sweep = true; continue; }
            // A tween made during this frame waits for the next, so its first step is a whole frame.
            if (t.AddedFrame == frame || t.isPaused) continue;
            try { t.Step(t.realtime ? unscaled : scaled); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween step");
                t.KillQuietly();
            }
            if (!t.IsActive) sweep = true;
        }
        if (sweep) Sweep();
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.Parent != null) continue;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    public int Kill(object target, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (t.HasTarget(target)) { t.Kill(complete); count++; }
            else if (t is Sequence s) s.KillChildrenOf(target, ref count);
        }
        return count;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && t.HasTarget(target)) return true;
        }
        return false;
    }

    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].KillQuietly();
        _tweens.Clear();
    }
}

/// <summary>Tween operations across the current scene.</summary>
public static class Tweens
{
    private static TweenSystem? System => Scene.Current?.GetSystem<TweenSystem>();

    /// <summary>Kills every tween whose target is <paramref name="target"/> (for an object: also its components'); returns how many.</summary>
    public static int Kill(object? target, bool complete = false)
        => target == null ? 0 : System?.Kill(target, complete) ?? 0;

    public static bool IsTweening(object? target) => target != null && (System?.IsTweening(target) ?? false);

    public static void KillAll() => System?.KillAll();

    public static int Count => System?.Count ?? 0;
}
