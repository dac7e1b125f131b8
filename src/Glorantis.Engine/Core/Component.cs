using System.Collections;

namespace Glorantis.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public RectTransform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.transform;
    public string name => gameObject.name;
    public bool destroyed { get; private set; }

    internal void Attach(GameObject owner)
    {
        if (_gameObject != null) throw new InvalidOperationException("A component belongs to one object.");
        _gameObject = owner;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal virtual void DestroyComponent() => destroyed = true;
}

/// <summary>
/// A component with the engine lifecycle: Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable,
/// OnDestroy, application focus and pause; it owns routines and delayed calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _started;
    internal bool Registered;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || !gameObject.activeInHierarchy) return;
            if (value) Enable(); else Disable();
        }
    }

    public bool isActiveAndEnabled => !destroyed && _enabled && gameObject.activeInHierarchy;
    internal bool Started => _started;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>Once per fixed step (<see cref="Time.fixedDeltaTime"/>), before the frame's Update.</summary>
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }

    internal void RaiseApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void RaiseApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void Activate()
    {
        if (!_awoken)
        {
            _awoken = true;
            Guard(Step.Awake);
            // Awake may have deactivated or destroyed the object.
            if (destroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled) Enable();
    }

    internal void Deactivate()
    {
        if (_enabled && Registered) Disable();
        // Routines belong to the active object, as in the engines this mirrors; delayed calls do not.
        gameObject.scene.Routines.StopAll(this);
    }

    private void Enable()
    {
        gameObject.scene.Register(this);
        Guard(Step.OnEnable);
    }

    private void Disable()
    {
        gameObject.scene.Unregister(this);
        Guard(Step.OnDisable);
    }

    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        Guard(Step.Start);
    }

    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    internal override void DestroyComponent()
    {
        if (destroyed) return;
        if (Registered) Disable();
        var scene = gameObject.scene;
        scene.Routines.StopAll(this);
        scene.Invokes.CancelAll(this);
        if (_awoken) Guard(Step.OnDestroy);
        base.DestroyComponent();
    }

    private enum Step { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // A switch rather than a delegate: objects are switched on and off every frame in places (pools, lights).
    private void Guard(Step step)
    {
        try
        {
            switch (step)
            {
                case Step.Awake: Awake(); break;
                case Step.OnEnable: OnEnable(); break;
                case Step.OnDisable: OnDisable(); break;
                case Step.Start: Start(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.{step} on '{gameObject.path}'"); }
    }

    // Routines -----------------------------------------------------------------------------------

    /// <summary>Runs the routine at once up to its first yield, then once per frame as its waits allow.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because '{(destroyed ? "(destroyed)" : gameObject.path)}' is inactive.");
            return null;
        }
        return gameObject.scene.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) gameObject.scene.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject.scene.Routines.StopAll(this);

    // Delayed calls ------------------------------------------------------------------------------

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => gameObject.scene.Invokes.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate), "The repeat rate must be positive.");
        gameObject.scene.Invokes.Add(this, action, delay, rate);
    }

    public void CancelInvoke(Action action) => gameObject.scene.Invokes.Cancel(this, action);
    public void CancelInvoke() => gameObject.scene.Invokes.CancelAll(this);
    public bool IsInvoking(Action action) => gameObject.scene.Invokes.IsInvoking(this, action);
    public bool IsInvoking() => gameObject.scene.Invokes.IsInvoking(this, null);

    // Unity-style static helpers used throughout the game code.
    public static void Destroy(GameObject? target) => GameObject.Destroy(target);
}
