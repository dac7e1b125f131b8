/*
 * Holds two separate benchmarks of the hot seat, each with its own entry point and its own floor.
 * Reel runs the screen headless: it passes a made-up start response straight to the controller,
 * lets the reel speed up and compares its frames with an empty scene's. Load starts a temporary
 * backend, gives each simulated player an identity and a signed invoker, and runs two timed phases
 * one after the other, first Runner workers playing whole runs, then Floor workers making a
 * read-only call. Phase drives both through IWorker and merges their latencies into one Result.
 */
using System.Diagnostics;
using System.Text;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The hot seat: "reel", the spinner screen with the prize reel turning at full speed, update and drawing-walk
/// time and bytes per frame headless against an empty scene; "hotseat", "GlorantisAndroid-hotSeat" "nextQuestion"
/// with 64 players climbing whole runs (start, ten right answers, finish) against a signed read-only call.
/// </summary>
public static class HotSeatBenchmark
{
    private const int Frames = 3_000;
    private const string Function = "GlorantisAndroid-hotSeat";
    /// <summary>
    /// Names the handler that ReadPlayer registers and is also the name the floor calls invoke, so
    /// both sides must use this constant.
    /// </summary>
    private const string FloorFunction = "Bench-ReadPlayer";

    public static int Reel(ReadOnlySpan<string> args)
    {
        Log.WriteToConsole = false;
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        var renderer = new NullRenderer();

        var emptyClock = new ManualClock();
        var empty = new Scene(emptyClock);
        var (floorMs, floorBytes) = HeadlessFrames.Measure(empty, emptyClock, renderer, Frames, warmUp: 200);
        empty.Destroy();

        var clock = new ManualClock();
        var scene = new Scene(clock);
        // Built only after the scene above exists, since Spinner() is handed none.
        var hot = Spinner();
        // Stands for the reply to a start call, so the reel turns without any backend.
        hot.OnStartReturned(null, new HotSeatResponse { diamonds = 1000, jackpot = 2500, prizes = [100, 250, 500, 1000, 2500, 5000, 10000] });
        for (int i = 0; i < 900; i++) HeadlessFrames.Frame(scene, clock, renderer); // spun up to its shortest step
        // Full speed still belongs to the SpinUp phase, reached after 900 frames or 15 simulated
        // seconds. In any other phase the figures would not describe a turning reel, so the run
        // stops with 1.
        if (hot.reel.phase != ReelAnimation.Phase.SpinUp) { Console.Error.WriteLine("the reel is not turning"); return 1; }

        Console.WriteLine("hot seat reel turning at full speed, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  empty scene floor: {floorMs:F4} ms/frame  {floorBytes:F2} B/frame");
        for (int pass = 1; pass <= 3; pass++)
        {
            // The reel is not reset between passes, so the printed step count keeps growing and
            // includes the 200 warm-up frames of each pass.
            var (ms, bytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames, warmUp: 200);
            Console.WriteLine($"  pass {pass}: {ms:F4} ms/frame ({ms / floorMs:0.0}x floor)  {bytes:F2} B/frame over {Frames} frames; {hot.reel.steps} steps so far");
        }
        scene.Destroy();
        return 0;
    }

    /// <summary>
    /// Systems stays inactive until the rules are assigned and the builder has been given the
    /// controller, so its components are not active with half of their data.
    /// </summary>
    private static HotSeatController Spinner()
    {
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        systems.AddComponent<LadderAssets>();
        var levels = new List<HotSeatLevelRules>();
        for (int n = 1; n <= 10; n++) levels.Add(new HotSeatLevelRules { number = n });
        systems.AddComponent<GameRules>().rules = new GameRulesResponse { hotSeat = new HotSeat { cost = 50, timerSeconds = 15, ladder = new HotSeatLadder { levels = levels } } };
        var hot = systems.AddComponent<HotSeatController>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        HotSeatBuilder.Build(canvas, hot).SetActive(true);
        systems.SetActive(true);
        return hot;
    }

    // Load ------------------------------------------------------------------------------------------------

    public sealed class ReadPlayerRequest { public string? UID; }
    public sealed class ReadPlayerResponse { public long diamonds; }

    /// <summary>
    /// The floor: a signed call over the same route as the hot seat's that only looks up the
    /// player, so the ratio shows what the hot seat's own work adds.
    /// </summary>
    private sealed class ReadPlayer : FunctionHandler<ReadPlayerRequest, ReadPlayerResponse>
    {
        public override string Name => FloorFunction;
        protected override ReadPlayerResponse Handle(ReadPlayerRequest request, FunctionContext ctx) =>
            new() { diamonds = ctx.RequirePlayer(request.UID).Diamonds };
    }

    public static int Load(ReadOnlySpan<string> args)
    {
        // Parsed with the invariant culture, so "2.5" means two and a half seconds on any machine.
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var players = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 64;
        return LoadAsync(TimeSpan.FromSeconds(seconds), players).GetAwaiter().GetResult();
    }

    private static async Task<int> LoadAsync(TimeSpan duration, int players)
    {
        // Runs back to back: no waiting span between them.
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new ReadPlayer()], configure: s => s.HotSeatSpan = TimeSpan.Zero);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        using var installs = new BenchIdentities(backend, players);
        // The large balance keeps players from running out of diamonds while they start run after
        // run.
        var uids = installs.CreatePlayers(backend, "bench-hot-",
            (db, uid) => db.Execute("UPDATE players SET diamonds = 1000000000 WHERE uid = $uid", ("$uid", uid)));
        var rightAnswers = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keyed by question text, the only thing Runner takes from a reply to find its answer.
        // Should two questions share a text, the later one wins.
        foreach (var q in QuestionBank.Default.All) rightAnswers[q.Text] = q.RightAnswer;

        var invokers = new LambdaInvoker[players];
        try
        {
            // Filled inside the try, so if a constructor throws, the finally block still disposes
            // the invokers made so far and skips the empty slots.
            for (var i = 0; i < players; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            var floorBodies = uids.Select(uid => BackendJson.Serialize(new ReadPlayerRequest { UID = uid })).ToArray();
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                for (var k = 0; k < 5; k++) await Call(invokers[i], FloorFunction, floorBodies[i]);
                var warm = new Runner(invokers[i], uids[i], rightAnswers);
                // A run of ten questions takes 11 steps, one to start and ten to answer, so 30
                // steps play two whole runs and the start and seven answers of a third. The null
                // list means nothing is recorded.
                for (var k = 0; k < 30; k++) await warm.Step(null);
            }));

            var run = await Phase(players, duration, i => new Runner(invokers[i], uids[i], rightAnswers));
            var floor = await Phase(players, duration, i => new Floor(invokers[i], floorBodies[i]));
            Console.WriteLine($"hotseat: {players} concurrent players climbing whole hot seat runs on loopback, {duration.TotalSeconds:0.#} s per phase");
            Print("signed hotSeat nextQuestion", run);
            Print("signed read-player call (floor)", floor);
            Console.WriteLine($"  throughput nextQuestion / floor   {run.PerSecond / floor.PerSecond:0.00}");
            Console.WriteLine($"  p50 nextQuestion / floor          {run.P50 / floor.P50:0.0}x");
            Console.WriteLine($"  p99 nextQuestion / floor          {run.P99 / floor.P99:0.0}x");
            // A single failed call or wrong answer in either phase makes the exit code 1.
            return run.Errors == 0 && floor.Errors == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var invoker in invokers) invoker?.Dispose();
        }
    }

    private readonly record struct Result(long Calls, long Errors, double PerSecond, double P50, double P99);

    private static void Print(string name, Result r) =>
        Console.WriteLine($"  {name,-32} {r.PerSecond,8:0} calls/s  p50 {r.P50,7:0.00} ms  p99 {r.P99,7:0.00} ms  ({r.Calls} calls, {r.Errors} errors)");

    private interface IWorker
    {
        /// <summary>
        /// Does one unit of work and adds a latency only for the call being measured, or none when
        /// the list is null. Each worker awaits its step before the next, so Errors needs no
        /// locking.
        /// </summary>
        Task Step(List<double>? latencies);
        long Errors { get; }
    }

    /// <summary>
    /// Each worker sends its next call only after the last one is answered, so the number of
    /// workers is also the limit on calls in flight.
    /// </summary>
    private static async Task<Result> Phase(int workers, TimeSpan duration, Func<int, IWorker> make)
    {
        var latencies = new List<double>[workers];
        var errors = new long[workers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(i => Task.Run(async () =>
        {
            // Each worker writes only to its own list and array slot, so no lock disturbs the
            // timing; the initial capacity puts off regrowth.
            var mine = latencies[i] = new List<double>(8192);
            var worker = make(i);
            while (clock.Elapsed < duration) await worker.Step(mine).ConfigureAwait(false);
            errors[i] = worker.Errors;
        })));
        // Read after the last worker has stopped. Time is checked only between steps, so calls
        // begun before the deadline run past it, and the rate must be divided by this real span
        // rather than by duration.
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        // Calls are counted from the latency samples. For Runner that means answers only, while
        // the time spent on start and finish calls is still part of elapsed.
        return new Result(all.Length, errors.Sum(), all.Length / elapsed, LoadRun.Percentile(all, 0.50), LoadRun.Percentile(all, 0.99));
    }

    /// <summary>One player: start a run, answer every question right (the measured calls), finish, and again.</summary>
    private sealed class Runner(LambdaInvoker invoker, string uid, Dictionary<string, string> rightAnswers) : IWorker
    {
        private readonly string _start = BackendJson.Serialize(new HotSeatRequest { UID = uid, action = "start" });
        private readonly string _finish = BackendJson.Serialize(new HotSeatRequest { UID = uid, action = "finish" });
        /// <summary>
        /// The whole state of the worker: null means no run is open and the next step starts one,
        /// otherwise it is the text of the question to answer.
        /// </summary>
        private string? _question;

        public long Errors { get; private set; }

        public async Task Step(List<double>? latencies)
        {
            if (_question is null)
            {
                var started = await invoker.InvokeAsync(Function, _start, "live").ConfigureAwait(false);
                if (!Ok(started)) { Errors++; return; }
                // If the reply carries no question this stays null, and the next step sends start
                // again.
                _question = BackendJson.Deserialize<HotSeatResponse>(Encoding.UTF8.GetString(started.Body))!.nextQuestion?.QuestionText;
                return;
            }
            // Built before the clock is read, so serializing is not part of the latency. A
            // question text missing from the dictionary throws here and ends the phase.
            var body = BackendJson.Serialize(new HotSeatRequest { UID = uid, action = "nextQuestion", answer = rightAnswers[_question] });
            var begin = Stopwatch.GetTimestamp();
            var outcome = await invoker.InvokeAsync(Function, body, "live").ConfigureAwait(false);
            // Recorded before the outcome is checked, so failed calls count in the percentiles
            // too.
            latencies?.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            // After a failed call the state of the run is unknown, so it is dropped without a
            // finish and the next step starts afresh.
            if (!Ok(outcome)) { Errors++; _question = null; return; }
            var reply = BackendJson.Deserialize<HotSeatResponse>(Encoding.UTF8.GetString(outcome.Body))!;
            // A wrong answer is counted, but the worker goes on with whatever question the reply
            // brings.
            if (!reply.correct) Errors++;
            _question = reply.nextQuestion?.QuestionText;
            // No further question means the run is over. Finish is sent in the same step but
            // outside the timed span, so a ten-question run makes 12 calls and 10 samples.
            if (_question is null && !Ok(await invoker.InvokeAsync(Function, _finish, "live").ConfigureAwait(false))) Errors++;
        }
    }

    /// <summary>
    /// Makes one sampled call per step and keeps no state between steps apart from the error count.
    /// </summary>
    private sealed class Floor(LambdaInvoker invoker, string body) : IWorker
    {
        public long Errors { get; private set; }

        public async Task Step(List<double>? latencies)
        {
            var begin = Stopwatch.GetTimestamp();
            var ok = await Call(invoker, FloorFunction, body).ConfigureAwait(false);
            latencies?.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            if (!ok) Errors++;
        }
    }

    /// <summary>
    /// All three are needed: a Lambda invocation can return status 200 although the function itself
    /// failed, which only the error flag shows.
    /// </summary>
    private static bool Ok(InvokeOutcome outcome) => outcome.Delivered && outcome.Status == 200 && !outcome.FunctionError;

    private static async Task<bool> Call(LambdaInvoker invoker, string function, string body) =>
        Ok(await invoker.InvokeAsync(function, body, "live").ConfigureAwait(false));
}
