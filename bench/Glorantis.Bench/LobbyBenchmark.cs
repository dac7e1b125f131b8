/*
 * Builds the game's scene on a fresh device store, waits for the lobby to open and measures its
 * frames in one of three modes picked by the first argument. Headless steps the frames itself with
 * a manual clock. Windowed and Cpu hand control to DesktopHost.Run, whose setup callback builds
 * the scene and adds a probe component; the probe does its work inside the host's loop, and its
 * fields are read once Run has returned. InLobby is the shared test for when measuring may begin.
 */
using System.Diagnostics;
using Glorantis.Backend;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The lobby after a real cold start against the embedded backend: frame cost and bytes allocated per
/// frame while idle and while the carousel snaps from page to page, headless and in a real window.
/// </summary>
public static class LobbyBenchmark
{
    /// <summary>
    /// Both the length of a measured phase and the divisor in End and CpuMs, so a phase must span
    /// exactly this many frames for its averages to hold.
    /// </summary>
    private const int Frames = 3_000;
    /// <summary>
    /// Over 3,000 frames this gives 100 page turns per snapping phase.
    /// </summary>
    private const int SnapEvery = 30;

    public static int Run(ReadOnlySpan<string> args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        if (mode == "window")
        {
            // The empty window is measured before the lobby's own window opens, so the two never
            // share the machine.
            var floor = WindowBench.Floor();
            return FreshDevice.Run("glorantis-bench-", store => Windowed(store, floor));
        }
        if (mode == "cpu") return FreshDevice.Run("glorantis-bench-", Cpu);
        return FreshDevice.Run("glorantis-bench-", Headless);
    }

    /// <summary>
    /// The page count is part of the test because the snapping phases step to (currentPage + 1) %
    /// pageCount: zero pages would divide by zero, and a single page would turn to itself.
    /// </summary>
    private static bool InLobby(GameScene game) =>
        game.Lobby.Lobby.activeInHierarchy && !game.Loading.loadingScreen.activeSelf && game.Lobby.Snap.pageCount > 1;

    private static int Headless(IKeyValueStore store)
    {
        var clock = new ManualClock();
        var scene = new Scene(clock);
        scene.AddSystem(new KeyValueAutoSave(store));
        var game = GameSceneBuilder.Build();
        FreshDevice.SkipTutorial();
        var renderer = new NullRenderer();
        var wait = Stopwatch.StartNew();
        while (!InLobby(game))
        {
            // The limit is real time, not the manual clock's, because the cold start waits on work
            // that the simulated frames do not speed up.
            if (wait.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine("the lobby never opened"); return 1; }
            HeadlessFrames.Frame(scene, clock, renderer);
            Thread.Sleep(1);
        }
        // At 1/60 s a frame, 600 frames are ten simulated seconds.
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer); // countdowns, lights and tweens settle
        if (Environment.GetEnvironmentVariable("GLORANTIS_WHAT_MOVES") == "1")
        {
            // This diagnostic replaces the benchmark: it returns before any timing is done.
            WhatMoves.Print(scene, () => HeadlessFrames.Frame(scene, clock, renderer), 120);
            return 0;
        }

        if (Environment.GetEnvironmentVariable("GLORANTIS_ALLOC_TYPES") == "1")
        {
            // Unlike the branch above, this one goes on to the normal measurements; the sampler is
            // disposed at the end of the block, before they start.
            using var types = new AllocationTypes();
            for (int i = 0; i < 100_000; i++) HeadlessFrames.Frame(scene, clock, renderer);
            Console.WriteLine("allocations sampled over 100,000 idle frames:");
            types.Print(Console.Out);
        }
        var idle = HeadlessFrames.Measure(scene, clock, renderer, Frames);
        var snap = HeadlessFrames.Measure(scene, clock, renderer, Frames, before: Turning(game.Lobby.Snap));
        // The same without the reachability probe's request every few seconds, to tell the frame's own cost.
        Glorantis.StandIns.Reachability.ForceOffline = true;
        // Only the bytes of the two quiet runs are printed. ForceOffline is static, so it is set
        // back after them.
        var quietIdle = HeadlessFrames.Measure(scene, clock, renderer, Frames);
        var quietSnap = HeadlessFrames.Measure(scene, clock, renderer, Frames, before: Turning(game.Lobby.Snap));
        Glorantis.StandIns.Reachability.ForceOffline = false;
        Console.WriteLine("lobby, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  idle           {idle.ms:F4} ms/frame  {idle.bytes:F1} B/frame   without the network probe {quietIdle.bytes:F1} B/frame");
        Console.WriteLine($"  carousel snaps {snap.ms:F4} ms/frame  {snap.bytes:F1} B/frame   without the network probe {quietSnap.bytes:F1} B/frame  (a snap every {SnapEvery} frames)");
        scene.Destroy();
        return 0;
    }

    /// <summary>Turns the carousel a page every few frames.</summary>
    private static Action<int> Turning(SnapCarousel snap) => i =>
    {
        // With four pages, page 3 goes to (3 + 1) % 4 = 0. Frame 0 also passes the test, so a run
        // opens with a turn.
        if (i % SnapEvery == 0) snap.GoToPage((snap.currentPage + 1) % snap.pageCount);
    };

    private static int Windowed(IKeyValueStore store, (double ms, int calls, double cpuMs) floor)
    {
        GameScene? game = null;
        // Assigned in the setup callback and read after the host returns, so it stays null if
        // setup never ran.
        var probe = default(WindowProbe);
        int exit = DesktopHost.Run(WindowBench.Uncapped, scene =>
        {
            scene.AddSystem(new KeyValueAutoSave(store));
            game = GameSceneBuilder.Build();
            FreshDevice.SkipTutorial();
            probe = new GameObject("Probe").AddComponent<WindowProbe>();
            probe.game = game;
        });
        // idleMs is written at the end of the probe's idle phase, so zero also covers a window
        // closed before that point.
        if (probe == null || probe.idleMs <= 0) { Console.Error.WriteLine("the lobby never opened"); return 1; }
        Console.WriteLine("lobby, real window under the host (whole frame: input, tick, drawing, swap; every frame drawn, no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame  {floor.calls} raylib calls/frame  CPU {floor.cpuMs:F2} ms/frame");
        Console.WriteLine($"  idle           {probe.idleMs:F3} ms/frame  {probe.idleBytes:F1} B/frame  {probe.idleCalls} raylib calls/frame  {WindowBench.Ratio(probe.idleMs, floor.ms)}");
        Console.WriteLine($"  idle without the network probe  {probe.quietBytes:F2} B/frame");
        Console.WriteLine($"  carousel snaps {probe.snapMs:F3} ms/frame  {probe.snapBytes:F1} B/frame  {WindowBench.Ratio(probe.snapMs, floor.ms)}");
        Console.WriteLine($"  CPU idle {probe.idleCpuMs:F2} ms/frame  {WindowBench.Ratio(probe.idleCpuMs, floor.cpuMs)}; snapping {probe.snapCpuMs:F2} ms/frame  {WindowBench.Ratio(probe.snapCpuMs, floor.cpuMs)}");
        Console.WriteLine($"  idle frame lays down about {probe.idleCanvases:F1} canvases' worth of pixels (the floor about 1)");
        Console.WriteLine($"  layers: {probe.idleLayers} held while idle, drawn {probe.idleBuilt} times idle and {probe.snapBuilt} times while snapping, over {Frames} frames each");
        return exit;
    }

    /// <summary>The idle lobby run as the app runs it: the process's CPU.</summary>
    private static int Cpu(IKeyValueStore store)
    {
        WindowCpuProbe? probe = null;
        int exit = DesktopHost.Run(WindowBench.AsTheApp, scene =>
        {
            scene.AddSystem(new KeyValueAutoSave(store));
            var game = GameSceneBuilder.Build();
            FreshDevice.SkipTutorial();
            probe = new GameObject("Probe").AddComponent<WindowCpuProbe>();
            // Passed as a function to be asked later, since the lobby is not open yet when setup
            // returns.
            probe.ready = () => InLobby(game);
        });
        if (probe == null || probe.frames == 0) { Console.Error.WriteLine("the lobby never opened"); return 1; }
        Console.WriteLine("lobby idle, window as the app opens it (60 fps cap, vsync, unchanged frames kept)");
        Console.WriteLine("  " + probe.Report());
        return exit;
    }

    /// <summary>Measures whole frames from inside the host's loop: the time and bytes between Updates.</summary>
    private sealed class WindowProbe : Behaviour
    {
        public GameScene? game;
        public double idleMs, idleBytes, snapMs, snapBytes, idleCpuMs, snapCpuMs, quietBytes;
        /// <summary>
        /// The fields starting with an underscore and ending in 0 are baselines: Begin takes them,
        /// and End, CpuMs and the Built differences subtract them, so results must be read before
        /// the next Begin.
        /// </summary>
        private TimeSpan _cpu0;
        public int idleCalls, idleLayers;
        public float idleCanvases;
        public long idleBuilt, snapBuilt;
        private long _built0;
        /// <summary>
        /// The phase moves one way: 0 waits for the lobby, 1 settles, 2 measures idle, 3 measures
        /// snapping, 4 measures idle offline, and 5 matches no case, so Update then does nothing.
        /// </summary>
        private int _phase, _frame;
        private long _t0, _b0;

        protected override void Update()
        {
            if (game == null) return;
            switch (_phase)
            {
                case 0:
                    if (InLobby(game)) { _phase = 1; _frame = 0; }
                    return;
                case 1:
                    if (++_frame < 300) return;
                    Begin();
                    _phase = 2;
                    return;
                case 2:
                    // Begin ran inside an earlier Update with the count at 0, so stopping at the
                    // 3,000th Update after it spans 3,000 whole host frames.
                    if (++_frame < Frames) return;
                    (idleMs, idleBytes) = End();
                    idleCpuMs = CpuMs();
                    // A reading of the last frame alone, not an average, as is the canvas figure
                    // below.
                    idleCalls = DesktopHost.Current!.Renderer.CallsLastFrame;
                    idleLayers = DesktopHost.Current!.Layers?.LayerCount ?? 0;
                    idleCanvases = DesktopHost.Current!.Layers?.CanvasesLastFrame ?? 0;
                    idleBuilt = Built() - _built0;
                    if (Environment.GetEnvironmentVariable("GLORANTIS_LAYERS") == "1")
                        Console.WriteLine(DesktopHost.Current!.Layers?.Describe(DesktopHost.Current!.LastFrame));
                    // Fresh baselines are taken after the optional printing above, which keeps its
                    // cost out of the snapping phase.
                    Begin();
                    _phase = 3;
                    return;
                case 3:
                    var snap = game.Lobby.Snap;
                    // Tested before the increment, so turns fall on counts 0, 30 and so on up to
                    // 2970.
                    if (_frame % SnapEvery == 0) snap.GoToPage((snap.currentPage + 1) % snap.pageCount);
                    if (++_frame < Frames) return;
                    (snapMs, snapBytes) = End();
                    snapCpuMs = CpuMs();
                    snapBuilt = Built() - _built0;
                    // Idle again without the reachability probe's request every few seconds: the frame's own bytes.
                    Glorantis.StandIns.Reachability.ForceOffline = true;
                    _phase = 4;
                    // Phase 4 counts up from here, and Begin runs when the count reaches 0, after
                    // 300 unmeasured frames.
                    _frame = -300; // the last snap settles first
                    return;
                case 4:
                    if (++_frame == 0) Begin();
                    if (_frame < Frames) return;
                    quietBytes = End().Item2;
                    Glorantis.StandIns.Reachability.ForceOffline = false;
                    _phase = 5;
                    // Ends the host's loop, which lets DesktopHost.Run return and the report be
                    // printed.
                    DesktopHost.RequestQuit();
                    return;
            }
        }

        private static long Built() => DesktopHost.Current!.Layers?.LayersBuilt ?? 0;

        /// <summary>
        /// Processor time adds up all threads of the process, so it can exceed the frame's wall
        /// time: 6,000 ms of it over 3,000 frames is 2 ms a frame.
        /// </summary>
        private double CpuMs() => (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalMilliseconds / Frames;

        private void Begin()
        {
            _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            _built0 = Built();
            _frame = 0;
            _t0 = Stopwatch.GetTimestamp();
            // Taken last, so that what the Process query above allocates is not counted. It covers
            // the thread that runs Update and no other.
            _b0 = GC.GetAllocatedBytesForCurrentThread();
        }

        private (double, double) End() =>
            (Stopwatch.GetElapsedTime(_t0).TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - _b0) / (double)Frames);
    }
}
