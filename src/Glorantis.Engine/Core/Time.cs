namespace Glorantis.Engine;

/// <summary>
/// Frame time, advanced once per frame by the <see cref="Scene"/> from its clock, and the fixed step's
/// own clock. Inside FixedUpdate, <see cref="deltaTime"/> and <see cref="time"/> read the fixed step,
/// so code written against either reads the step it runs in.
/// </summary>
public static class Time
{
    /// <summary>Longest step a single frame may take, so a stall does not fast-forward every timer.</summary>
    public const float MaximumDeltaTime = 1f / 3f;
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _deltaTime, _time, _fixedDeltaTime = DefaultFixedDeltaTime;
    private static double _fixedTime;

    public static float deltaTime { get => inFixedTimeStep ? _fixedDeltaTime : _deltaTime; private set => _deltaTime = value; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get => inFixedTimeStep ? (float)_fixedTime : _time; private set => _time = value; }

    /// <summary>Scaled seconds per fixed step; the physics and fixed timers advance by exactly this.</summary>
    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
    }

    /// <summary>Scaled time the fixed clock has reached: the end of the step running now, or of the last one.</summary>
    public static float fixedTime => (float)_fixedTime;
    public static double fixedTimeAsDouble => _fixedTime;
    public static bool inFixedTimeStep { get; private set; }
    public static float unscaledTime { get; private set; }
    public static float realtimeSinceStartup => (float)(_clock?.Seconds - _startSeconds ?? 0);
    public static double realtimeSinceStartupAsDouble => _clock?.Seconds - _startSeconds ?? 0;
    public static int frameCount { get; private set; }
    public static float timeScale { get; set; } = 1f;

    private static IClock? _clock;
    private static double _startSeconds;
    private static double _lastSeconds;

    internal static void Reset(IClock clock)
    {
        _clock = clock;
        _startSeconds = _lastSeconds = clock.Seconds;
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _fixedTime = 0;
        inFixedTimeStep = false;
    }

    internal static void BeginFixedStep()
    {
        _fixedTime += _fixedDeltaTime;
        inFixedTimeStep = true;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    internal static void BeginFrame()
    {
        if (_clock == null) return;
        double now = _clock.Seconds;
        float raw = (float)(now - _lastSeconds);
        _lastSeconds = now;
        if (raw < 0) raw = 0;
        // Real time is never clamped; the frame step is, as engines do after a hitch.
        unscaledDeltaTime = MathF.Min(raw, MaximumDeltaTime);
        _deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        _time += _deltaTime;
        frameCount++;
    }
}
