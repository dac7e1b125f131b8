/*
 * Measures how fast the embedded backend answers the quiz's next-question call when many simulated
 * players call it at once over loopback. Run reads the duration and the number of players;
 * RunAsync starts a temporary backend, creates the players, warms everything up and then runs the
 * phases one after another. Load drives one worker per player until the time is up and merges
 * their latencies into one Phase. A Player climbs ladders and times only its question calls, while
 * a FloorPlayer repeats one fixed call for comparison. Errors in a measured phase make the exit
 * code 1; slow timings do not.
 */
using System.Diagnostics;
using System.Text;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;

namespace Glorantis.Bench;

/// <summary>
/// "GlorantisAndroid-nextQuestion" under load: 64 simulated players, each with its own identity and the game's
/// signed invoker, playing whole bronze ladders back to back on loopback (start, the first question, fifteen
/// right answers, finish) for a fixed time. Two floors are measured in the same run for the same time: a signed
/// call whose handler only reads the player, and one that also writes one row (so it pays a commit, as every
/// answer does). Reports throughput and p50/p99 of each. Then the climb and the signed no-op floor of the other
/// backend benchmarks alternate in short slices for six rounds, each round's ratio taken on the same machine load.
/// </summary>
public static class NextQuestionBenchmark
{
    private const string Function = "GlorantisAndroid-nextQuestion";
    private const string FloorFunction = "Bench-ReadPlayer";
    private const string WriteFloorFunction = "Bench-WritePlayer";
    private const string SignedFloorFunction = LoadRun.FloorFunction;

    /// <summary>
    /// Both floor handlers take this request, so one prepared body per player serves them.
    /// </summary>
    public sealed class ReadPlayerRequest { public string? UID; }
    public sealed class ReadPlayerResponse { public long diamonds; }

    private sealed class ReadPlayer : FunctionHandler<ReadPlayerRequest, ReadPlayerResponse>
    {
        public override string Name => FloorFunction;
        protected override ReadPlayerResponse Handle(ReadPlayerRequest request, FunctionContext ctx) =>
            new() { diamonds = ctx.RequirePlayer(request.UID).Diamonds };
    }

    private sealed class WritePlayer : FunctionHandler<ReadPlayerRequest, ReadPlayerResponse>
    {
        public override string Name => WriteFloorFunction;
        protected override ReadPlayerResponse Handle(ReadPlayerRequest request, FunctionContext ctx)
        {
            var player = ctx.RequirePlayer(request.UID);
            // Changes only the caller's own row, which is inserted when the player is created;
            // without that row the statement would update nothing.
            ctx.Db.Execute("UPDATE bench_writes SET n = n + 1 WHERE uid = $uid", ("$uid", player.Uid));
            return new() { diamonds = player.Diamonds };
        }
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        // Arguments are seconds, then players: "2.5 16" runs 2.5 s phases with 16 players. A
        // missing or unreadable value falls back to 10 s or 64.
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var players = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 64;
        return RunAsync(TimeSpan.FromSeconds(seconds), players).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration, int players)
    {
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new ReadPlayer(), new WritePlayer(), new LoadRun.FloorHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        using var installs = new BenchIdentities(backend, players);
        // The write floor's own scratch table, in this run's throwaway database.
        backend.Store.InTransaction(db => db.Execute("CREATE TABLE bench_writes (uid TEXT PRIMARY KEY, n INTEGER NOT NULL DEFAULT 0)"));
        // The callback adds each player's row to the scratch table, so the table has to be created
        // first.
        var uids = installs.CreatePlayers(backend, "bench-quiz-",
            (db, uid) => db.Execute("INSERT INTO bench_writes (uid) VALUES ($uid)", ("$uid", uid)));
        // The players know every answer: the client side of the bench reads the same bank as the server.
        var rightAnswers = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keyed by the exact question text, which is all a player gets to identify a question.
        foreach (var q in QuestionBank.Default.All) rightAnswers[q.Text] = q.RightAnswer;

        var invokers = new LambdaInvoker[players];
        try
        {
            // Created inside the try, so that if one fails, those already made are still disposed.
            for (var i = 0; i < players; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            // Serialized once here, so that the floor phases do not spend time on it.
            var floorBodies = uids.Select(uid => BackendJson.Serialize(new ReadPlayerRequest { UID = uid })).ToArray();

            // Warm-up: identities, connections, the JIT, and one whole ladder each.
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                for (var k = 0; k < 5; k++)
                {
                    await Call(invokers[i], FloorFunction, floorBodies[i]);
                    await Call(invokers[i], WriteFloorFunction, floorBodies[i]);
                    await Call(invokers[i], SignedFloorFunction, floorBodies[i]);
                }
                var warm = new Player(invokers[i], uids[i], rightAnswers);
                // A whole ladder takes 17 steps: the start, the first question and fifteen
                // answers, the last of which also finishes. The limit of 40 leaves room and ends
                // the warm-up even if calls keep failing. Passing null records no latencies.
                for (var k = 0; k < 40 && await warm.Step(null); k++) { }
            }));

            // Each phase makes new workers, so every player here begins with a start call,
            // whatever the warm-up left behind.
            var quiz = await Load(players, duration, i => new Player(invokers[i], uids[i], rightAnswers));
            var floor = await Load(players, duration, i => new FloorPlayer(invokers[i], FloorFunction, floorBodies[i]));
            var writeFloor = await Load(players, duration, i => new FloorPlayer(invokers[i], WriteFloorFunction, floorBodies[i]));

            Console.WriteLine($"nextquestion: {players} concurrent players playing whole bronze ladders on loopback, {duration.TotalSeconds:0.#} s per phase");
            Print("signed nextQuestion", quiz);
            Print("signed read-player call (floor)", floor);
            Print("signed one-row write (floor)", writeFloor);
            Console.WriteLine($"  ladders completed               {quiz.Ladders} ({quiz.Ladders / quiz.Seconds:0.0} per second, start and finish calls included)");
            // Half the floor's call rate prints as 0.50, so higher is better here, while in the
            // p99 line below lower is better.
            Console.WriteLine($"  throughput nextQuestion / read floor   {quiz.PerSecond / floor.PerSecond:0.00}   / write floor {quiz.PerSecond / writeFloor.PerSecond:0.00}");
            Console.WriteLine($"  p99 nextQuestion / read floor          {quiz.P99 / floor.P99:0.0}x   / write floor {quiz.P99 / writeFloor.P99:0.0}x");

            // The players go on climbing where they are from one slice to the next.
            var climbers = Enumerable.Range(0, players).Select(i => (IWorker)new Player(invokers[i], uids[i], rightAnswers)).ToArray();
            // Six rounds of two quarter slices add three times the phase duration: with 10 s
            // phases, slices of 2.5 s and 30 s in all.
            var slice = duration / 4;
            var rounds = await LoadRun.Alternating(6,
                () => Load(players, slice, i => climbers[i]),
                () => Load(players, slice, i => new FloorPlayer(invokers[i], SignedFloorFunction, floorBodies[i])));
            Console.WriteLine($"nextQuestion against the signed floor (\"{SignedFloorFunction}\") in alternating {slice.TotalSeconds:0.#} s slices:");
            LoadRun.PrintRounds("nextQuestion", [.. rounds.Select(r => (r.Call.PerSecond, r.Call.P99, r.Floor.PerSecond, r.Floor.P99))]);
            var roundErrors = rounds.Sum(r => r.Call.Errors + r.Floor.Errors);
            return quiz.Errors == 0 && floor.Errors == 0 && writeFloor.Errors == 0 && roundErrors == 0 ? 0 : 1;
        }
        finally
        {
            // Entries are still null if creating the invokers stopped part way.
            foreach (var invoker in invokers) invoker?.Dispose();
        }
    }

    /// <summary>
    /// Calls and PerSecond count timed calls only. Errors can also come from the untimed start and
    /// finish calls. P50 and P99 are in milliseconds.
    /// </summary>
    private readonly record struct Phase(long Calls, long Errors, long Ladders, double Seconds, double PerSecond, double P50, double P99);

    private static void Print(string name, Phase phase) =>
        Console.WriteLine($"  {name,-32} {phase.PerSecond,8:0} calls/s  p50 {phase.P50,7:0.00} ms  p99 {phase.P99,7:0.00} ms  ({phase.Calls} calls, {phase.Errors} errors)");

    private interface IWorker
    {
        /// <summary>Makes the worker's next call; adds the latency of a measured one. False once a ladder has ended.</summary>
        Task<bool> Step(List<double>? latencies);
        /// <summary>
        /// Total over the worker's whole life, not for one phase.
        /// </summary>
        long Errors { get; }
    }

    private static async Task<Phase> Load(int workers, TimeSpan duration, Func<int, IWorker> make)
    {
        // Each worker writes only to its own index, so the arrays need no lock.
        var latencies = new List<double>[workers];
        var errors = new long[workers];
        var ladders = new long[workers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(i => Task.Run(async () =>
        {
            // The initial capacity keeps the list from growing often while calls are being timed.
            var mine = latencies[i] = new List<double>(8192);
            var worker = make(i);
            // The climbers are used again in several slices, so errors from earlier ones are
            // subtracted.
            var before = worker.Errors;
            // The time is checked between steps, so a step already begun runs to its end.
            while (clock.Elapsed < duration)
            {
                if (!await worker.Step(mine).ConfigureAwait(false)) ladders[i]++;
            }
            errors[i] = worker.Errors - before;
        })));
        // Read after the last worker has stopped, so the rate is divided by the real time, overrun
        // included.
        var elapsed = clock.Elapsed.TotalSeconds;
        // Percentiles are taken over the calls of all workers together, not averaged per worker.
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new Phase(all.Length, errors.Sum(), ladders.Sum(), elapsed, all.Length / elapsed, LoadRun.Percentile(all, 0.50), LoadRun.Percentile(all, 0.99));
    }

    /// <summary>One player climbing bronze ladders: start, ask, answer right to the top, finish, and again.</summary>
    private sealed class Player(LambdaInvoker invoker, string uid, Dictionary<string, string> rightAnswers) : IWorker
    {
        /// <summary>
        /// The start and finish calls send the same body.
        /// </summary>
        private readonly string _start = BackendJson.Serialize(new { UID = uid, ladder = "bronze", buyingBack = false, doubling = false, country = "" });
        /// <summary>
        /// Null until the first question of a ladder has arrived.
        /// </summary>
        private string? _question;
        private bool _started;

        public long Errors { get; private set; }

        public async Task<bool> Step(List<double>? latencies)
        {
            if (!_started)
            {
                // Set before the call: after a failed start the next step still asks, and if that
                // fails too, the ladder begins again.
                _started = true;
                if (!await Call(invoker, "GlorantisAndroid-startLadder", _start).ConfigureAwait(false)) Errors++;
                _question = null;
                return true;
            }

            // An empty answer asks for the first question of the ladder.
            var answer = _question is null ? "" : rightAnswers[_question];
            var body = BackendJson.Serialize(new NextQuestionRequest { UID = uid, ladder = "bronze", answer = answer });
            // Only the call itself is timed; building the body and reading the reply stay outside.
            var begin = Stopwatch.GetTimestamp();
            var outcome = await invoker.InvokeAsync(Function, body, "live").ConfigureAwait(false);
            latencies?.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            if (!outcome.Delivered || outcome.Status != 200 || outcome.FunctionError)
            {
                // The latency of a failed call is already recorded. Returning true keeps the
                // abandoned ladder out of the completed count.
                Errors++;
                _started = false;
                return true;
            }
            var reply = BackendJson.Deserialize<NextQuestionResponse>(Encoding.UTF8.GetString(outcome.Body))!;
            // The answer comes from the server's own question bank, so a verdict of wrong is an
            // error. The first request carries no answer and is not checked.
            if (answer.Length > 0 && !reply.correct) Errors++;
            _question = reply.nextQuestion?.QuestionText;
            if (_question is not null) return true;

            // No next question means that the top is reached. The finish call is not timed, but
            // its failure counts as an error.
            if (!await Call(invoker, "GlorantisAndroid-finishQuiz", _start).ConfigureAwait(false)) Errors++;
            _started = false;
            return false;
        }
    }

    /// <summary>
    /// Always returns true from Step, so a floor phase reports no ladders.
    /// </summary>
    private sealed class FloorPlayer(LambdaInvoker invoker, string function, string body) : IWorker
    {
        public long Errors { get; private set; }

        public async Task<bool> Step(List<double>? latencies)
        {
            var begin = Stopwatch.GetTimestamp();
            var ok = await Call(invoker, function, body).ConfigureAwait(false);
            latencies?.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            if (!ok) Errors++;
            return true;
        }
    }

    private static async Task<bool> Call(LambdaInvoker invoker, string function, string body)
    {
        var outcome = await invoker.InvokeAsync(function, body, "live").ConfigureAwait(false);
        // A handler that throws can still come back with status 200, so the function error flag is
        // tested as well.
        return outcome.Delivered && outcome.Status == 200 && !outcome.FunctionError;
    }

}
