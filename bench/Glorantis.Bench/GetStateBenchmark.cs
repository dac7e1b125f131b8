using System.Diagnostics;
using System.Text;
using Glorantis.Backend;
using Glorantis.Backend.Data;

namespace Glorantis.Bench;

/// <summary>
/// "GlorantisAndroid-getState" under load: 64 simulated players (each with its own identity and signed
/// client, the game's invoker) calling back to back on loopback for a fixed time; then, in the same run and
/// for the same time, 64 concurrent unsigned POSTs of "/live/geo" as the floor. Reports throughput and
/// p50/p99 latency of each and their ratios. Then the getState phase runs four times more, with the
/// player-ownership check off, on, on and off, to show what the check costs.
/// </summary>
public static class GetStateBenchmark
{
    private const string Function = "GlorantisAndroid-getState";
    private const string FloorFunction = "Bench-Nothing";

    public sealed class Nothing { public string? UID; }

    // The signed floor: signature check, dispatch and reply of a call that touches no database.
    private sealed class NothingHandler : Glorantis.Backend.Functions.FunctionHandler<Nothing, Nothing>
    {
        public override string Name => FloorFunction;
        public override Glorantis.Backend.Security.PlayerScope Scope => Glorantis.Backend.Security.PlayerScope.None;
        protected override Nothing Handle(Nothing request, Glorantis.Backend.Functions.FunctionContext ctx) => request;
    }

    public static int Run(ReadOnlySpan<string> args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var players = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 64;
        return RunAsync(TimeSpan.FromSeconds(seconds), players).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration, int players)
    {
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new NothingHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        var now = backend.Clock.GetUtcNow();
        var bodies = new string[players];
        using var installs = new BenchIdentities(backend, players);
        backend.Store.InTransaction(db =>
        {
            for (var i = 0; i < players; i++)
            {
                var uid = "bench-player-" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
                Players.Create(db, uid, now, loginType: "Guest", identityId: installs.IdentityIds[i]);
                bodies[i] = "{\"UID\":\"" + uid + "\",\"skippingOnboarding\":false,\"clearDrawResults\":false}";
            }
            return 0;
        });

        var invokers = new LambdaInvoker[players];
        try
        {
            for (var i = 0; i < players; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            // Warm-up: identities, connections, the JIT and each player's first (starting) state.
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                for (var k = 0; k < 5; k++) await Signed(invokers[i], bodies[i]);
                for (var k = 0; k < 5; k++) await Signed(invokers[i], bodies[i], FloorFunction);
            }));
            using var geo = new HttpClient(new SocketsHttpHandler()) { BaseAddress = backend.BaseUrl };
            await Task.WhenAll(Enumerable.Range(0, players).Select(async _ =>
            {
                for (var k = 0; k < 5; k++) await Geo(geo);
            }));

            var state = await Load(players, duration, i => Signed(invokers[i], bodies[i]));
            var floor = await Load(players, duration, _ => Geo(geo));
            var signedFloor = await Load(players, duration, i => Signed(invokers[i], bodies[i], FloorFunction));
            // The first phase also warms the process up, so the check is compared on later phases only, in the order
            // off, on, on, off: throughput drifts as the database grows, and this order puts the same drift on both.
            var off1 = await WithCheck(backend, false, () => Load(players, duration, i => Signed(invokers[i], bodies[i])));
            var on1 = await WithCheck(backend, true, () => Load(players, duration, i => Signed(invokers[i], bodies[i])));
            var on2 = await WithCheck(backend, true, () => Load(players, duration, i => Signed(invokers[i], bodies[i])));
            var off2 = await WithCheck(backend, false, () => Load(players, duration, i => Signed(invokers[i], bodies[i])));

            Console.WriteLine($"getstate: {players} concurrent players on loopback, {duration.TotalSeconds:0.#} s per phase");
            Print("signed getState", state);
            Print("unsigned POST /live/geo (floor)", floor);
            Print("signed no-op call (floor)", signedFloor);
            Console.WriteLine($"  throughput getState / floor     {state.PerSecond / floor.PerSecond:0.00}   / signed floor {state.PerSecond / signedFloor.PerSecond:0.00}");
            Console.WriteLine($"  p99 getState / floor            {state.P99 / floor.P99:0.0}x");
            Console.WriteLine("ownership check, same players and invokers, phases interleaved:");
            Print("getState, check off (1st)", off1);
            Print("getState, check on (1st)", on1);
            Print("getState, check on (2nd)", on2);
            Print("getState, check off (2nd)", off2);
            Console.WriteLine($"  throughput check on / off       {(on1.PerSecond + on2.PerSecond) / (off1.PerSecond + off2.PerSecond):0.000}");
            Console.WriteLine($"  p50 check on / off              {(on1.P50 + on2.P50) / (off1.P50 + off2.P50):0.000}");
            Console.WriteLine($"  p99 check on / off              {(on1.P99 + on2.P99) / (off1.P99 + off2.P99):0.000}");
            return state.Errors + floor.Errors + signedFloor.Errors + off1.Errors + on1.Errors + off2.Errors + on2.Errors == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var invoker in invokers) invoker?.Dispose();
        }
    }

    private static async Task<Phase> WithCheck(LocalBackend backend, bool on, Func<Task<Phase>> phase)
    {
        backend.Settings.CheckPlayerOwnership = on;
        try { return await phase().ConfigureAwait(false); }
        finally { backend.Settings.CheckPlayerOwnership = true; }
    }

    private readonly record struct Phase(long Calls, long Errors, double PerSecond, double P50, double P99);

    private static void Print(string name, Phase phase) =>
        Console.WriteLine($"  {name,-32} {phase.PerSecond,8:0} calls/s  p50 {phase.P50,7:0.00} ms  p99 {phase.P99,7:0.00} ms  ({phase.Calls} calls, {phase.Errors} errors)");

    /// <summary>Each of <paramref name="workers"/> calls back to back until the time is up.</summary>
    private static async Task<Phase> Load(int workers, TimeSpan duration, Func<int, Task<bool>> call)
    {
        var latencies = new List<double>[workers];
        var errors = new long[workers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(i => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<double>(4096);
            while (clock.Elapsed < duration)
            {
                var start = Stopwatch.GetTimestamp();
                var ok = await call(i).ConfigureAwait(false);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!ok) errors[i]++;
            }
        })));
        var elapsed = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new Phase(all.Length, errors.Sum(), all.Length / elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    private static async Task<bool> Signed(LambdaInvoker invoker, string body, string function = Function)
    {
        var outcome = await invoker.InvokeAsync(function, body, "live").ConfigureAwait(false);
        return outcome.Delivered && outcome.Status == 200 && !outcome.FunctionError;
    }

    private static async Task<bool> Geo(HttpClient client)
    {
        using var content = new StringContent("{\"UID\":\"bench\",\"gameName\":\"glorantisandroid\"}", Encoding.UTF8, "application/json");
        using var reply = await client.PostAsync("live/geo", content).ConfigureAwait(false);
        await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return reply.IsSuccessStatusCode;
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
