/*
 * Holds two independent benchmarks for the lotto. DrawMachineBenchmark builds the machine with
 * Machine, lets DrumHold pin it at a steady speed, and measures frames either by stepping a scene
 * itself or through a probe inside the desktop host. LottoBackendBenchmark starts a temporary
 * backend, loads it with signed calls from many players through LoadRun, and then has Judge seed
 * and time one small and one large draw in the same store. Each compares its figures with a floor
 * measured in the same run.
 */
using System.Diagnostics;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The lotto's draw machine: 56 balls tumbling in the drum at the machine's held speed, its fixed physics step
/// alone and its whole frame (tick and drawing walk) with bytes allocated per frame, headless against an empty
/// frame, or in a real window against the empty-window floor.
/// </summary>
public static class DrawMachineBenchmark
{
    private const int Frames = 3_000;

    public static int Run(ReadOnlySpan<string> args)
    {
        Log.WriteToConsole = false;
        // Set before anything is built, so preferences read or written from here on go to a fresh
        // store in memory.
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        if (args.Length > 0 && args[0] == "window") return Windowed(WindowBench.Floor());

        var clock = new ManualClock();
        var renderer = new NullRenderer();
        var empty = new Scene(clock);
        // The empty scene is measured and destroyed before the drum's scene exists, and floorMs is
        // the divisor of the ratios printed below.
        var (floorMs, floorBytes) = HeadlessFrames.Measure(empty, clock, renderer, Frames);
        empty.Destroy();

        var scene = new Scene(clock);
        // Machine takes no scene and builds into the current one, so the new Scene has to come
        // first.
        var machine = Machine();
        for (int i = 0; i < 360; i++) HeadlessFrames.Frame(scene, clock, renderer); // the balls drop, separate and reach the held speed
        var world = machine.drum.World;
        if (Environment.GetEnvironmentVariable("GLORANTIS_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            for (int i = 0; i < 100_000; i++) HeadlessFrames.Frame(scene, clock, renderer);
            types.Print(Console.Out);
        }
        // Three of the world's bodies are not balls, so 56 balls means a BodyCount of 59.
        Console.WriteLine($"draw machine, headless: {world.BodyCount - 3} balls at clip speed {machine.rotation}, fixed step {Time.fixedDeltaTime} s, {world.SubSteps} sub-steps, sweep off");
        Console.WriteLine($"  empty frame (floor)   {floorMs:F4} ms/frame  {floorBytes:F2} B/frame");
        // The same measurement is repeated, so that the spread between passes shows how far a
        // single figure can be relied on.
        for (int pass = 1; pass <= 3; pass++)
        {
            var (ms, bytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);
            Console.WriteLine($"  pass {pass}: drum frame  {ms:F4} ms/frame  {bytes:F2} B/frame  ({ms / floorMs:0.0}x the empty frame)");
        }
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // Steps the world directly without ticking the scene, which leaves scripts and the drawing
        // walk out of the figure.
        for (int i = 0; i < Frames; i++) world.Step(0.02f);
        double stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Frames;
        Console.WriteLine($"  physics step alone    {stepMs:F4} ms/step  {(GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Frames:F2} B/step  ({stepMs / floorMs:0.0}x the empty frame)");
        scene.Destroy();
        return 0;
    }

    /// <summary>The lotto's screens and machine built in the current scene, showing a draw held at its tumbling speed.</summary>
    private static DrawAnimationController Machine()
    {
        var systems = new GameObject("Systems");
        // Both roots stay inactive while their parts are attached, so nothing starts in a
        // half-built scene. At the end the systems are switched on before the canvas that relies
        // on them.
        systems.SetActive(false);
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        canvas.SetActive(false);
        var scene = SceneBuildContext.Create(canvas, systems);
        systems.AddComponent<LadderAssets>();
        systems.AddComponent<GameRules>().rules = new GameRulesResponse
        {
            newLottoRules = new LottoRules { maxLines = 10, prizeAmounts = [new LottoPrize { correctNumbers = 5, correctBonuses = 2, type = "cash", amountSats = 50000 }] },
        };
        var lobby = Ui.Node(scene.Layer(SceneLayer.Screens), "Lobby");
        // Stored in the context before LottoBuilder.Build is given that context.
        scene.Lobby = LobbyBuilder.Build(lobby, systems);
        LottoBuilder.Build(scene);
        systems.SetActive(true);
        canvas.SetActive(true);
        // Read only after both roots are active; the code counts on the controller having set its
        // instance by then.
        var machine = DrawAnimationController.instance!;
        machine.ShowDrawAnimation([3, 14, 25, 36, 47], [BonusType.Star, BonusType.Car], [], 0);
        // Added after the showing has begun, because DrumHold works by stopping the coroutines
        // that are then running.
        new GameObject("Hold").AddComponent<DrumHold>().machine = machine;
        return machine;
    }

    /// <summary>Holds the showing at the speed-up's top speed with no ball leaving: the steady state.</summary>
    private sealed class DrumHold : Behaviour
    {
        public DrawAnimationController? machine;
        private bool _stopped;

        protected override void Update()
        {
            if (machine == null) return;
            // Done once, on the first Update: with the draw's coroutines stopped, no ball leaves
            // and the tumbling goes on for as long as the benchmark needs.
            if (!_stopped) { machine.StopAllCoroutines(); _stopped = true; }
            // Written again on every Update, using the last entry of the speed steps, so the speed
            // follows any change to that table.
            machine.rotation = DrawAnimationController.SpeedUpSteps[^1];
        }
    }

    private static int Windowed((double ms, int calls, double cpuMs) floor)
    {
        WindowFrameProbe? probe = null;
        int exit = Glorantis.Desktop.Host.DesktopHost.Run(WindowBench.Uncapped, scene =>
        {
            var machine = Machine();
            probe = new GameObject("Probe").AddComponent<WindowFrameProbe>();
            probe.ready = () => machine.isShowing;
        });
        // Covers both a setup that never ran and a probe that ended with no measured time.
        if (probe == null || probe.ms <= 0) { Console.Error.WriteLine("the machine never showed"); return 1; }
        Console.WriteLine("draw machine, real window under the host (whole frame: input, tick, physics, drawing, swap; no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame  {floor.calls} raylib calls/frame  CPU {floor.cpuMs:F2} ms/frame");
        Console.WriteLine($"  drum          {probe.ms:F3} ms/frame  {probe.bytes:F1} B/frame  {probe.calls} raylib calls/frame  {WindowBench.Ratio(probe.ms, floor.ms)}");
        Console.WriteLine($"  drum CPU      {probe.cpuMs:F2} ms/frame  {WindowBench.Ratio(probe.cpuMs, floor.cpuMs)}");
        return exit;
    }

}

/// <summary>
/// The lotto's backend: "get" from 64 concurrent players against a signed no-op call as the floor; and one draw
/// judged over 10,000 players' lines (three each) against a draw over one player's, with time and memory.
/// </summary>
public static class LottoBackendBenchmark
{
    private const string Function = "GlorantisAndroid-Lotto";
    private const string FloorFunction = LoadRun.FloorFunction;

    public static int Run(ReadOnlySpan<string> args)
    {
        // The invariant culture makes "2.5" mean two and a half seconds on any machine; a missing
        // or unreadable argument gives 10.
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        return RunAsync(TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration)
    {
        const int players = 64;
        // The floor's handler is registered here, as the floor phase calls it by name.
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new LoadRun.FloorHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        using var installs = new BenchIdentities(backend, players);
        // The index ties the arrays together: body i, Kept[i] and invoker i must belong to the
        // same player.
        var bodies = installs.CreatePlayers(backend, "bench-player-")
            .Select(uid => "{\"UID\":\"" + uid + "\",\"action\":\"get\",\"gameName\":\"glorantisandroid\"}").ToArray();
        var invokers = new LambdaInvoker[players];
        int errors = 0;
        try
        {
            for (var i = 0; i < players; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                // Warm-up: each player makes five calls of each kind, 640 in all, and their
                // results are ignored.
                for (var k = 0; k < 5; k++) { await LoadRun.Signed(invokers[i], bodies[i], Function); await LoadRun.Signed(invokers[i], bodies[i], FloorFunction); }
            }));
            // Load gives each worker its own index, so worker i calls as player i and 64 workers
            // mean 64 calls in flight at most.
            var get = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function));
            var floor = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], FloorFunction));
            errors += (int)(get.Errors + floor.Errors);
            Console.WriteLine($"lotto get: {players} concurrent players on loopback, {duration.TotalSeconds:0.#} s per phase");
            LoadRun.Print("signed lotto get", get, 28);
            LoadRun.Print("signed no-op call (floor)", floor, 28);
            Console.WriteLine($"  throughput get / floor  {get.PerSecond / floor.PerSecond:0.00}   p50 {get.P50 / floor.P50:0.0}x   p99 {get.P99 / floor.P99:0.0}x");
        }
        finally
        {
            // If building an invoker throws, the later entries are still null, hence the null
            // check.
            foreach (var invoker in invokers) invoker?.Dispose();
        }

        // The two days give separate draws, player ids and random seeds. The earlier one is seeded
        // and judged first, so its draw is already settled when the large one runs.
        var one = Judge(backend, players: 1, day: 10);
        var many = Judge(backend, players: 10_000, day: 20);
        Console.WriteLine("one draw judged (all lines of the draw in one pass):");
        Console.WriteLine($"  1 player, 3 lines (floor)      {one.Ms,9:F2} ms  {one.Bytes / 1024.0,9:F1} KB allocated");
        Console.WriteLine($"  10,000 players, 30,000 lines   {many.Ms,9:F2} ms  {many.Bytes / 1024.0,9:F1} KB allocated  working set +{many.WorkingSet / 1048576.0:F1} MB");
        Console.WriteLine($"  ratio to the floor             {many.Ms / one.Ms,9:F1}x time  {many.Bytes / (double)one.Bytes,9:F1}x allocated  ({many.Results} results stored)");
        return errors == 0 ? 0 : 1;
    }

    private readonly record struct Judged(double Ms, long Bytes, long WorkingSet, long Results);

    private static Judged Judge(LocalBackend backend, int players, int day)
    {
        var start = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).AddDays(day);
        var period = TimeSpan.FromMinutes(5);
        var draw = LottoLines.NextDraw(start, period);
        var rules = LobbyRules.Default;
        // Seeded by the day, so each run picks the same lines.
        var rng = new Random(day);
        // Seeding is one transaction outside the timed part; the 0 it returns is not used.
        backend.Store.InTransaction(db =>
        {
            for (var p = 0; p < players; p++)
            {
                // The day in the id, as in judge-20-0, keeps the players of the two draws apart in
                // the shared store.
                var uid = "judge-" + day + "-" + p.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Players.Create(db, uid, start, loginType: "Guest", identityId: null);
                for (var l = 0; l < 3; l++)
                {
                    var (numbers, bonus) = LottoDraws.Pick(rng);
                    try { LottoLines.Add(db, uid, draw, numbers, bonus, start, rules); }
                    catch (FunctionError) { } // the rare repeat
                }
            }
            return 0;
        });
        // Clears garbage left by the seeding before the baselines are taken, so that less of it is
        // collected during the timed pass.
        GC.Collect();
        long ws0 = Process.GetCurrentProcess().WorkingSet64;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // One second past the draw time makes the draw due. The call returns how many draws it
        // judged, checked below to be one.
        var judged = backend.Store.InTransaction(db => LottoDraws.RunDue(db, draw.AddSeconds(1), new RandomSource(day), rules));
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Counts the calling thread alone, so it holds only while the store runs the transaction
        // on that thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // The working set can shrink during the pass, and a drop is reported as zero growth.
        long ws = Math.Max(0, Process.GetCurrentProcess().WorkingSet64 - ws0);
        // Filtered by draw time, so results of the other draw in the same store are left out; it
        // runs after all readings are taken.
        var results = backend.Store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM lotto_results WHERE draw_utc = $d", ("$d", Db.Utc(draw))));
        if (judged != 1) Console.Error.WriteLine($"expected one draw judged, got {judged}");
        return new Judged(ms, bytes, ws, results);
    }

}
