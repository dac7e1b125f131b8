namespace Glorantis.Engine;

/// <summary>A per-frame step that is not a component (the tween engine, input). Runs after routines.</summary>
public interface ISceneSystem
{
    void Tick();
}

/// <summary>
/// The scene tree and its frame loop. One frame: time, queued main-thread work, Start, Update,
/// routines, delayed calls, systems (tweens), LateUpdate.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<ISceneSystem> _systems = new();
    private bool _compactNeeded;

    /// <summary>Raised when a scene is destroyed, so singletons and static events can reset.</summary>
    public static event Action? Destroyed;

    public static Scene? Current { get; private set; }

    public Scene(IClock clock, IDeviceClock? deviceClock = null)
    {
        Clock = clock;
        if (deviceClock != null) DeviceClock.Current = deviceClock;
        Time.Reset(clock);
        Dispatcher.BindToCurrentThread();
        Input = new InputSystem(this);
        Current = this;
    }

    /// <summary>Pointer and keyboard input for this scene; the host feeds it.</summary>
    public InputSystem Input { get; }

    public IClock Clock { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    public RoutineRunner Routines { get; } = new();
    public InvokeScheduler Invokes { get; } = new();
    public IReadOnlyList<GameObject> roots => _roots;
    internal List<GameObject> RootList => _roots;
    public int BehaviourCount => _behaviours.Count;
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }

    internal void AddRoot(GameObject go) => _roots.Add(go);

    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
            if (r.name == first) return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    public void AddSystem(ISceneSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }
    public void RemoveSystem(ISceneSystem system) => _systems.Remove(system);
    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.UpdateSlot = _behaviours.Count;
        _behaviours.Add(b);
        if (!b.Started) _pendingStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        if (b.UpdateSlot >= 0 && b.UpdateSlot < _behaviours.Count && _behaviours[b.UpdateSlot] == b)
            _behaviours[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        _compactNeeded = true;
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        Current = this;
        Time.BeginFrame();
        Dispatcher.Drain();
        RunPendingStarts();

        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started) continue;
            try { b.RunUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.Update"); }
        }

        Routines.Step();
        Invokes.Step();
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Tick(); }
            catch (Exception e) { Log.Exception(e, _systems[i].GetType().Name); }
        }

        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started) continue;
            try { b.RunLateUpdate(); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.LateUpdate"); }
        }

        if (_compactNeeded) Compact();
    }

    private void RunPendingStarts()
    {
        // Start may enable more behaviours; they start in this same pass, before any Update.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Registered) b.RunStart();
        }
        _pendingStart.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b == null) continue;
            b.UpdateSlot = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _compactNeeded = false;
    }

    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        ForEachEnabled(b => b.RaiseApplicationFocus(hasFocus), "OnApplicationFocus");
    }

    public void SetApplicationPause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        ForEachEnabled(b => b.RaiseApplicationPause(paused), "OnApplicationPause");
    }

    private void ForEachEnabled(Action<Behaviour> call, string what)
    {
        var snapshot = _behaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (b == null || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{what}"); }
        }
    }

    /// <summary>Tears the scene down: destroys every object, stops routines and calls, resets statics.</summary>
    public void Destroy()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) GameObject.Destroy(_roots[i]);
        Routines.StopEverything();
        Invokes.Clear();
        _systems.Clear();
        _behaviours.Clear();
        _pendingStart.Clear();
        if (Current == this) Current = null;
        Destroyed?.Invoke();
    }
}
