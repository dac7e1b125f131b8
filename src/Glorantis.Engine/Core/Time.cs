namespace Glorantis.Engine;

/// <summary>Frame time, advanced once per frame by the <see cref="Scene"/> from its clock.</summary>
public static class Time
{
    /// <summary>Longest step a single frame may take, so a stall does not fast-forward every timer.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time { get; private set; }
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
    }

    internal static void BeginFrame()
    {
        if (_clock == null) return;
        double now = _clock.Seconds;
        float raw = (float)(now - _lastSeconds);
        _lastSeconds = now;
        if (raw < 0) raw = 0;
        // Real time is never clamped; the frame step is, as engines do after a hitch.
        unscaledDeltaTime = MathF.Min(raw, MaximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        unscaledTime += unscaledDeltaTime;
        time += deltaTime;
        frameCount++;
    }
}
