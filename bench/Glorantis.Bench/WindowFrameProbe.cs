using System.Diagnostics;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>Measures whole frames from inside the host's loop once the screen is ready: time and bytes between Updates.</summary>
public sealed class WindowFrameProbe : Behaviour
{
    public const int Frames = 3_000;
    public Func<bool> ready = () => true;
    public double ms, bytes;
    /// <summary>The process's CPU time per frame, every thread counted (the rasteriser's workers among them).</summary>
    public double cpuMs;
    private TimeSpan _cpu0;
    /// <summary>The renderer's raylib calls in the last frame measured.</summary>
    public int calls;
    /// <summary>Layers held at the end, and layers drawn over the frames measured.</summary>
    public int layers;
    public long layersBuilt;
    private int _frame = -1;
    private long _t0, _b0, _built0;

    protected override void Update()
    {
        if (_frame < 0)
        {
            if (!ready()) return;
            _frame = 0;
        }
        _frame++;
        if (_frame == 300)
        {
            _t0 = Stopwatch.GetTimestamp();
            _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            _b0 = GC.GetAllocatedBytesForCurrentThread();
            _built0 = DesktopHost.Current!.Layers?.LayersBuilt ?? 0;
        }
        else if (_frame == 300 + Frames)
        {
            // Bytes first: the figures read below allocate (the process snapshot), and are not the frame's.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - _b0) / (double)Frames;
            layers = DesktopHost.Current!.Layers?.LayerCount ?? 0;
            layersBuilt = (DesktopHost.Current!.Layers?.LayersBuilt ?? 0) - _built0;
            ms = Stopwatch.GetElapsedTime(_t0).TotalMilliseconds / Frames;
            cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalMilliseconds / Frames;
            calls = DesktopHost.Current!.Renderer.CallsLastFrame;
            DesktopHost.RequestQuit();
        }
    }
}

/// <summary>
/// The process's CPU while the screen runs as the app runs it (frame cap, vsync, unchanged frames kept):
/// every thread counts, the rasteriser's workers included. Percent of one core over ten seconds of wall time.
/// </summary>
public sealed class WindowCpuProbe : Behaviour
{
    public const double Seconds = 10;
    public Func<bool> ready = () => true;
    public double cpuPercent;
    public long frames, drawn;
    private int _settle = -1;
    private long _t0, _frames0, _drawn0;
    private TimeSpan _cpu0;

    protected override void Update()
    {
        var host = DesktopHost.Current!;
        if (_settle < 0)
        {
            if (!ready()) return;
            _settle = 0;
        }
        if (++_settle == 120)
        {
            _t0 = Stopwatch.GetTimestamp();
            _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            (_frames0, _drawn0) = (host.Frames, host.DrawnFrames);
        }
        else if (_settle > 120 && Stopwatch.GetElapsedTime(_t0).TotalSeconds >= Seconds)
        {
            double wall = Stopwatch.GetElapsedTime(_t0).TotalSeconds;
            cpuPercent = (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalSeconds / wall * 100;
            (frames, drawn) = (host.Frames - _frames0, host.DrawnFrames - _drawn0);
            DesktopHost.RequestQuit();
            _settle = int.MinValue;
        }
    }

    public string Report() => $"{cpuPercent:F0}% of a core over {Seconds:F0} s; {frames} frames run, {drawn} drawn";
}

/// <summary>The window benchmarks' shared options and their floor.</summary>
public static class WindowBench
{
    /// <summary>Every frame drawn, as fast as it goes: the drawing's own cost.</summary>
    public static HostOptions Uncapped => new() { Audio = false, VSync = false, TargetFps = 0, SkipUnchangedFrames = false };

    /// <summary>The floor draws its rectangle and text every frame, without layers.</summary>
    private static HostOptions FloorOptions => new() { Audio = false, VSync = false, TargetFps = 0, SkipUnchangedFrames = false, CacheLayers = false };

    /// <summary>As the app opens its window (without sound).</summary>
    public static HostOptions AsTheApp => new() { Audio = false };

    /// <summary>The floor's scene: one rectangle and one text.</summary>
    internal static void BuildFloorScene()
    {
        var box = new GameObject("Box");
        box.transform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(300, 120));
        box.AddComponent<Image>().color = new Color(0.2f, 0.4f, 0.9f);
        var label = new GameObject("Label");
        label.transform.Place(new System.Numerics.Vector2(0.5f, 0.3f), new System.Numerics.Vector2(400, 60));
        var text = label.AddComponent<Text>();
        text.text = "Glorantis";
        text.fontSize = 36;
    }

    /// <summary>
    /// The empty-window floor: the same window drawing one rectangle and one text, every frame, uncapped.
    /// Returns ms per frame and the renderer's calls per frame.
    /// </summary>
    public static (double ms, int calls, double cpuMs) Floor()
    {
        WindowFrameProbe? probe = null;
        DesktopHost.Run(FloorOptions, scene =>
        {
            BuildFloorScene();
            probe = new GameObject("Probe").AddComponent<WindowFrameProbe>();
        });
        return probe == null ? (0, 0, 0) : (probe.ms, probe.calls, probe.cpuMs);
    }

    /// <summary>The floor's still scene run as the app runs it: the process's CPU when nothing on screen changes.</summary>
    public static int StillCpu()
    {
        WindowCpuProbe? probe = null;
        int exit = DesktopHost.Run(AsTheApp, scene =>
        {
            BuildFloorScene();
            probe = new GameObject("Probe").AddComponent<WindowCpuProbe>();
        });
        if (probe == null || probe.frames == 0) return 1;
        Console.WriteLine("a still screen (one rectangle, one text), window as the app opens it");
        Console.WriteLine("  " + probe.Report());
        return exit;
    }

    public static string Ratio(double ms, double floor) => floor > 0 ? $"{ms / floor:F1}x the floor" : "no floor";
}
