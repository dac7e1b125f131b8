using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>Frames without a window, as the benchmarks run them: the manual clock stepped, a tick, the drawing walk.</summary>
public static class HeadlessFrames
{
    public const double Step = 1.0 / 60.0;

    public static void Frame(Scene scene, ManualClock clock, IRenderer renderer, double step = Step)
    {
        clock.Advance(step);
        scene.Tick();
        SceneRenderer.Render(scene, renderer);
    }

    /// <summary>
    /// Time and bytes allocated per frame over <paramref name="frames"/> frames, after <paramref name="warmUp"/>
    /// unmeasured ones; <paramref name="before"/> runs ahead of each measured frame (a page turned, a press).
    /// </summary>
    public static (double ms, double bytes) Measure(Scene scene, ManualClock clock, IRenderer renderer, int frames,
        int warmUp = 0, Action<int>? before = null)
    {
        for (int i = 0; i < warmUp; i++) Frame(scene, clock, renderer);
        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke(i);
            Frame(scene, clock, renderer);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames);
    }
}
