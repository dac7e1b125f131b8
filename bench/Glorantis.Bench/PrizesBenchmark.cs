/*
 * Measures the scratch card and the jackpot wheel, either headless or in a real window. Run picks
 * the screen and the mode, then a builder makes the screen in the current scene and adds a driver
 * behaviour that scratches or spins from its own Update, so no real input is needed. Headless runs
 * step a scene on a manual clock and divide time and bytes by the frame count; windowed runs let
 * the desktop host drive the frames and read a probe afterwards. The scene has to exist before a
 * builder is called, because the builders create their objects without naming one.
 */
using System.Diagnostics;
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The scratch card while it is scratched (a pointer sample every frame) and the jackpot wheel while it
/// spins: the cost of one pointer sample against an empty call, and whole-frame cost and bytes per frame,
/// headless against an empty scene and in a real window against the empty-window floor.
/// </summary>
public static class PrizesBenchmark
{
    /// <summary>
    /// Divisor for the per-frame figures; at 1/60 s a frame, 3,000 frames are 50 s of game time,
    /// enough for several wheel spins.
    /// </summary>
    private const int Frames = 3_000;

    /// <summary>
    /// Only the exact word "window" as second argument opens a window; anything else there is
    /// ignored and the run is headless.
    /// </summary>
    public static int Run(ReadOnlySpan<string> args)
    {
        string what = args.Length > 0 ? args[0] : "";
        bool window = args.Length > 1 && args[1] == "window";
        return what switch
        {
            "scratch" => window ? ScratchWindow() : ScratchHeadless(),
            "wheel" => window ? WheelWindow() : WheelHeadless(),
            _ => Usage(),
        };
    }

    /// <summary>
    /// Returns 2, the code Program also uses for an unknown benchmark name, so a caller can tell
    /// misuse from a finished run.
    /// </summary>
    private static int Usage()
    {
        Console.Error.WriteLine("  prizes scratch|wheel [window]");
        return 2;
    }

    // The screens on their own, as the scene builds them ---------------------------------------------------

    private sealed class ScratchDriver : Behaviour
    {
        public ScratchCard card = null!;
        public bool scratching = true;
        private int _frame;

        protected override void Update()
        {
            // Leaves before any stroke when scratching is off, so the idle window run has the same
            // objects and differs only in the strokes.
            if (!scratching || card?.mask == null) return;
            // Back and forth over the foil in rows, 12 px a frame, as a finger drags.
            var r = card.transform.drawRect;
            // The card must be at least 12 px wide, because steps is a divisor below. With a width
            // of 360, steps is 30, so frame 35 gives row 1, step 5. After row 7 the path wraps to
            // row 0.
            int steps = (int)(r.width / 12f);
            int row = _frame / steps % 8, step = _frame % steps;
            // Even rows run left to right and odd rows right to left: in the 360 px example, row
            // 1, step 5 lies 60 px in from the right edge.
            float x = row % 2 == 0 ? r.x + step * 12f : r.xMax - step * 12f;
            // Spreads the eight rows from 6% of the height (row 0) to 94% (row 7), so the path
            // keeps off the top and bottom edges.
            float y = r.y + r.height * (0.06f + 0.88f * row / 7f);
            var p = card.transform.LocalToCanvas(new Vector2(x, y));
            // Each row opens a new stroke, so the move from one row to the next is not drawn as a
            // line.
            if (step == 0) card.StartStroke(ScratchCard.FakeSlot, p);
            else card.Stroke(ScratchCard.FakeSlot, p);
            _frame++;
        }
    }

    /// <summary>
    /// Both roots stay inactive until everything is wired. The driver takes its card from the
    /// manager, so ScratchBuilder.Build has to run before that line, and the roots are activated
    /// only after it.
    /// </summary>
    private static ScratchDriver BuildScratch()
    {
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        canvas.SetActive(false);
        systems.AddComponent<LadderAssets>();
        var cards = systems.AddComponent<BonusScratchController>();
        var screen = ScratchBuilder.Build(canvas, cards);
        var driver = systems.AddComponent<ScratchDriver>();
        driver.card = cards.scratchCardManager.Card;
        systems.SetActive(true);
        canvas.SetActive(true);
        // No stack: the card stays on screen however far it is scratched.
        screen.SetActive(true);
        return driver;
    }

    private sealed class WheelDriver : Behaviour
    {
        public JackpotWheel wheel = null!;
        /// <summary>
        /// Counts the spins started. Zero also marks the first spin, which has no earlier outcome
        /// to wait for.
        /// </summary>
        private int _next;

        /// <summary>
        /// Game time gathered since the last outcome ended, reset at each spin.
        /// </summary>
        private float _rest;

        protected override void Update()
        {
            // Both flags are checked, so a spin that has been started but is not yet turning is
            // not started a second time.
            if (wheel._isSpinning || wheel._spinStarted) return;
            // Spin again once the last outcome (highlight flashes, claim) is over.
            if (!JackpotWheel.HasFinishedOutcomeAnimation && _next > 0) return;
            _rest += Time.deltaTime;
            // Holds the wheel still for 2 s between spins, about 120 frames at 1/60 s; the first
            // spin skips the pause.
            if (_next > 0 && _rest < 2f) return;
            _rest = 0;
            // Set again before each spin rather than once at the start, so every SpinTo call here
            // finds it true. The target then steps through the segments in order and wraps at
            // their count.
            JackpotWheel.CanSpin = true;
            wheel.SpinTo(_next++ % wheel._segments.Count, 0.3f);
        }
    }

    /// <summary>
    /// The names in order match the spriteName of the options, so an option can fill several
    /// places: coin1 appears three times among the eight. The spin duration is set after SetWheel
    /// and before the driver exists, so it is in place for the first spin.
    /// </summary>
    private static JackpotWheel BuildWheel()
    {
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var screen = JackpotWheelBuilder.BuildScreen(canvas);
        var wheel = screen.GetComponent<JackpotWheel>()!;
        screen.SetActive(true);
        wheel.ResetWheel();
        wheel.SetWheel(new JackpotWheelSettings
        {
            order = ["coin1", "coin2", "coin1", "jackpot_max", "coin1", "coin3", "coin2", "jackpot_min"],
            WheelOptions =
            [
                new WheelOption { type = "num", amount = 10, spriteName = "coin1" },
                new WheelOption { type = "num", amount = 25, spriteName = "coin2" },
                new WheelOption { type = "num", amount = 50, spriteName = "coin3" },
                new WheelOption { type = "jackpot_min", amount = 500, spriteName = "jackpot_min" },
                new WheelOption { type = "jackpot_max", amount = 1000, spriteName = "jackpot_max" },
            ],
        });
        wheel._spinDuration = 3f;
        new GameObject("Driver").AddComponent<WheelDriver>().wheel = wheel;
        return wheel;
    }

    // Headless ---------------------------------------------------------------------------------------------

    private static int ScratchHeadless()
    {
        // One pointer sample: a 12 px stroke of the 30 px brush over a fresh cover, against an empty call.
        var mask = new EraseMask(ScratchBuilder.CoverSize, null);
        // The byte count starts before the empty loop and so spans both loops, while the timer is
        // restarted between them.
        const int Samples = 200_000;
        Action<int> empty = static _ => { };
        var from = new Vector2(10, 10);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Samples; i++) empty(i);
        double floorNs = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Samples;
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Samples; i++)
        {
            // Restores the cover 50 times in the run, so later samples do not all fall on foil
            // that is already gone. The restarts are inside the timed loop and spread over its
            // samples.
            if (i % 4000 == 0) mask.Restart();
            // Walks a 31 by 31 grid from 10 to 370 in both directions. A sample that starts a new
            // row, one in 31, runs back from x 370 to 10, so its stroke is longer than 12 px.
            var to = new Vector2(10 + (i % 31) * 12f, 10 + (i / 31 % 31) * 12f);
            mask.Stroke(from, to, ScratchBuilder.BrushRadius);
            from = to;
        }
        double sampleNs = Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Samples;
        double sampleBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Samples;

        var (empty1, _) = HeadlessFrames(() => { });
        var (scratch, scratchBytes) = HeadlessFrames(() => BuildScratch());
        Console.WriteLine("scratch card, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  pointer sample (12 px stroke, 30 px brush, grid update) {sampleNs:F0} ns  {sampleBytes:F2} B/sample  (empty call {floorNs:F1} ns)");
        Console.WriteLine($"  empty scene    {empty1:F4} ms/frame");
        Console.WriteLine($"  scratching     {scratch:F4} ms/frame  {scratchBytes:F1} B/frame  {WindowBench.Ratio(scratch, empty1)}");
        return 0;
    }

    private static int WheelHeadless()
    {
        var (empty, _) = HeadlessFrames(() => { });
        JackpotWheel wheel = null!;
        // This pass averages over every frame, pauses and outcomes included; the scene below is
        // built anew so that turning frames can be picked out.
        var (all, allBytes) = HeadlessFrames(() => wheel = BuildWheel());
        // The turning frames alone: the outcome between spins (highlight fades, the winner routine) aside.
        var clock = new ManualClock();
        var scene = new Scene(clock);
        wheel = BuildWheel();
        var renderer = new NullRenderer();
        // The full name is needed because the private method HeadlessFrames hides the class of the
        // same name here.
        for (int i = 0; i < 600; i++) Glorantis.Bench.HeadlessFrames.Frame(scene, clock, renderer);
        long bytes = 0, ticks = 0;
        int spinning = 0;
        for (int i = 0; i < Frames; i++)
        {
            // Read before the frame runs, so the frame in which a spin ends is counted and the one
            // in which it begins is not.
            bool turning = wheel._isSpinning;
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            Glorantis.Bench.HeadlessFrames.Frame(scene, clock, renderer);
            if (!turning) continue;
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            spinning++;
        }
        scene.Destroy();
        // Ticks become milliseconds through the timer frequency. The lower bound of 1 turns a run
        // without turning frames into 0 instead of a division by zero.
        double spinMs = ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, spinning);
        Console.WriteLine("jackpot wheel, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  empty scene    {empty:F4} ms/frame");
        Console.WriteLine($"  spinning       {spinMs:F4} ms/frame  {bytes / (double)Math.Max(1, spinning):F1} B/frame  {WindowBench.Ratio(spinMs, empty)}  ({spinning} turning frames)");
        Console.WriteLine($"  spin after spin, outcomes included {all:F4} ms/frame  {allBytes:F1} B/frame");
        return 0;
    }

    /// <summary>
    /// Builds one scene, settles it, measures it and destroys it, so the empty and the full scene
    /// go through the same steps. The build action runs after the scene is created, since that is
    /// where its objects go.
    /// </summary>
    private static (double ms, double bytes) HeadlessFrames(Action build)
    {
        var clock = new ManualClock();
        var scene = new Scene(clock);
        build();
        var renderer = new NullRenderer();
        for (int i = 0; i < 600; i++) Glorantis.Bench.HeadlessFrames.Frame(scene, clock, renderer); // tweens and the first spin settle in
        // Optional listing of allocated types. It runs before the counters are read, so its own
        // cost stays out of the result, but the scene is 20,000 frames further on when measuring
        // starts.
        if (Environment.GetEnvironmentVariable("GLORANTIS_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            for (int i = 0; i < 20_000; i++) Glorantis.Bench.HeadlessFrames.Frame(scene, clock, renderer);
            types.Print(Console.Out);
        }
        // Collects garbage left by the build and settling frames, so that less of it falls to the
        // timed loop.
        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) Glorantis.Bench.HeadlessFrames.Frame(scene, clock, renderer);
        var result = (Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Frames);
        scene.Destroy();
        return result;
    }

    // In the window ----------------------------------------------------------------------------------------

    private static int ScratchWindow()
    {
        // The floor is measured first, in a run of its own, and both card states are then divided
        // by it.
        var floor = WindowBench.Floor();
        var idle = Windowed(() => BuildScratch().scratching = false);
        var scratching = Windowed(() => BuildScratch());
        Console.WriteLine("scratch card, real window (whole frame: input, tick, drawing, swap; every frame drawn, no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame  {floor.calls} raylib calls/frame");
        Console.WriteLine($"  card, not scratched {idle.ms:F3} ms/frame  {idle.bytes:F1} B/frame  {WindowBench.Ratio(idle.ms, floor.ms)}");
        Console.WriteLine($"  scratching (a sample a frame) {scratching.ms:F3} ms/frame  {scratching.bytes:F1} B/frame  {WindowBench.Ratio(scratching.ms, floor.ms)}");
        return 0;
    }

    private static int WheelWindow()
    {
        var floor = WindowBench.Floor();
        var spin = Windowed(() => BuildWheel());
        Console.WriteLine("jackpot wheel, real window (whole frame: input, tick, drawing, swap; every frame drawn, no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame  {floor.calls} raylib calls/frame");
        Console.WriteLine($"  spinning       {spin.ms:F3} ms/frame  {spin.bytes:F1} B/frame  {spin.calls} raylib calls/frame  {WindowBench.Ratio(spin.ms, floor.ms)}");
        return 0;
    }

    /// <summary>
    /// Builds inside the host's callback, where the scene exists, and adds the probe last. The
    /// figures are read after Run has returned.
    /// </summary>
    private static WindowFrameProbe Windowed(Action build)
    {
        WindowFrameProbe? probe = null;
        DesktopHost.Run(WindowBench.Uncapped, scene =>
        {
            build();
            probe = new GameObject("Probe").AddComponent<WindowFrameProbe>();
        });
        return probe!;
    }
}
