namespace Glorantis.Engine;

/// <summary>A per-frame step that is not a component (the tween engine, input). Runs after routines.</summary>
public interface ISceneSystem
{
    void Tick();
}

/// <summary>A fixed-step system that is not a component (a physics world). Runs after FixedUpdate, each step.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>
/// The scene tree and its frame loop. One frame: time, queued main-thread work, Start, the fixed steps
/// the frame's time allows (each: FixedUpdate, then fixed systems such as physics), Update, routines,
/// delayed calls, systems (tweens), LateUpdate.
/// </summary>
public sealed class Scene
{
    /// <summary>
    /// Most fixed steps one frame may run. A frame is already clamped to <see cref="Time.MaximumDeltaTime"/>;
    /// this also bounds a tiny fixed step or a large time scale, so a slow step cannot make the next frame
    /// slower still. Time past the cap is dropped: the fixed clock falls behind, as after any hitch.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 20;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    // Only behaviours that override FixedUpdate, so a frame of many fixed steps does not walk the whole scene.
    private readonly List<Behaviour?> _fixedBehaviours = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private double _fixedAccumulator;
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
    /// <summary>Fixed steps run since the scene was made.</summary>
    public long FixedStepCount { get; private set; }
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

    public void AddFixedSystem(IFixedStepSystem system) { if (!_fixedSystems.Contains(system)) _fixedSystems.Add(system); }
    public void RemoveFixedSystem(IFixedStepSystem system) => _fixedSystems.Remove(system);

    internal void Register(Behaviour b)
    {
        if (b.Registered) return;
        b.Registered = true;
        b.UpdateSlot = _behaviours.Count;
        _behaviours.Add(b);
        if (OverridesFixedUpdate(b.GetType()))
        {
            b.FixedSlot = _fixedBehaviours.Count;
            _fixedBehaviours.Add(b);
        }
        if (!b.Started) _pendingStart.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        if (b.UpdateSlot >= 0 && b.UpdateSlot < _behaviours.Count && _behaviours[b.UpdateSlot] == b)
            _behaviours[b.UpdateSlot] = null;
        b.UpdateSlot = -1;
        if (b.FixedSlot >= 0 && b.FixedSlot < _fixedBehaviours.Count && _fixedBehaviours[b.FixedSlot] == b)
            _fixedBehaviours[b.FixedSlot] = null;
        b.FixedSlot = -1;
        _compactNeeded = true;
    }

    private static readonly Dictionary<Type, bool> FixedOverrides = new();

    private static bool OverridesFixedUpdate(Type type)
    {
        lock (FixedOverrides)
        {
            if (FixedOverrides.TryGetValue(type, out var yes)) return yes;
            try
            {
                var method = type.GetMethod("FixedUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
                    null, Type.EmptyTypes, null);
                yes = method != null && method.DeclaringType != typeof(Behaviour);
            }
            catch (System.Reflection.AmbiguousMatchException) { yes = true; } // hidden by a method of the same name: calling costs nothing wrong
            FixedOverrides[type] = yes;
            return yes;
        }
    }

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        Current = this;
        Time.BeginFrame();
        Dispatcher.Drain();
        RunPendingStarts();
        RunFixedSteps();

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

    /// <summary>
    /// Runs main-thread work queued since this frame's drain: replies that landed while the frame still has time.
    /// For the host, between its own steps; never from inside a callback, so no callback runs inside the call that started it.
    /// </summary>
    public void RunQueuedWork()
    {
        Current = this;
        Dispatcher.Drain();
    }

    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.deltaTime;
        double step = Time.fixedDeltaTime;
        // A frame that lands on a step boundary runs that step despite float rounding in the frame lengths.
        double slack = step * 1e-4;
        int steps = 0;
        while (_fixedAccumulator + slack >= step)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= step;
            steps++;
            FixedStep();
            step = Time.fixedDeltaTime; // a FixedUpdate may change it; the next step uses the new length
            slack = step * 1e-4;
        }
    }

    private void FixedStep()
    {
        FixedStepCount++;
        Time.BeginFixedStep();
        try
        {
            int n = _fixedBehaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _fixedBehaviours[i];
                if (b == null || !b.Started) continue;
                try { b.RunFixedUpdate(); }
                catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.FixedUpdate"); }
            }
            float dt = Time.fixedDeltaTime;
            for (int i = 0; i < _fixedSystems.Count; i++)
            {
                try { _fixedSystems[i].FixedStep(dt); }
                catch (Exception e) { Log.Exception(e, _fixedSystems[i].GetType().Name); }
            }
        }
        finally { Time.EndFixedStep(); }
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
        w = 0;
        for (int r = 0; r < _fixedBehaviours.Count; r++)
        {
            var b = _fixedBehaviours[r];
            if (b == null) continue;
            b.FixedSlot = w;
            _fixedBehaviours[w++] = b;
        }
        _fixedBehaviours.RemoveRange(w, _fixedBehaviours.Count - w);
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
        _fixedSystems.Clear();
        _behaviours.Clear();
        _fixedBehaviours.Clear();
        _pendingStart.Clear();
        if (Current == this) Current = null;
        Destroyed?.Invoke();
    }
}
