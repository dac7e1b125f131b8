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
/// player-ownership check off, on, on and off, to show what the check costs. Last, getState and the signed
/// no-op floor alternate in short slices for six rounds, each round's ratio taken on the same machine load.
/// Arguments: [seconds per phase] [players] [rounds]; "rounds" runs one unreported phase of each, then the rounds alone.
/// </summary>
public static class GetStateBenchmark
{
    private const string Function = "GlorantisAndroid-getState";
    private const string FloorFunction = LoadRun.FloorFunction;

    public static int Run(ReadOnlySpan<string> args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var players = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 64;
        var roundsOnly = args.Length > 2 && args[2] == "rounds";
        return RunAsync(TimeSpan.FromSeconds(seconds), players, roundsOnly).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan duration, int players, bool roundsOnly)
    {
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new LoadRun.FloorHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        using var installs = new BenchIdentities(backend, players);
        var bodies = installs.CreatePlayers(backend, "bench-player-")
            .Select(uid => "{\"UID\":\"" + uid + "\",\"skippingOnboarding\":false,\"clearDrawResults\":false}").ToArray();

        var invokers = new LambdaInvoker[players];
        try
        {
            for (var i = 0; i < players; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            // Warm-up: identities, connections, the JIT and each player's first (starting) state.
            await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
            {
                for (var k = 0; k < 5; k++) await LoadRun.Signed(invokers[i], bodies[i], Function);
                for (var k = 0; k < 5; k++) await LoadRun.Signed(invokers[i], bodies[i], FloorFunction);
            }));
            using var geo = new HttpClient(new SocketsHttpHandler()) { BaseAddress = backend.BaseUrl };
            await Task.WhenAll(Enumerable.Range(0, players).Select(async _ =>
            {
                for (var k = 0; k < 5; k++) await Geo(geo);
            }));

            if (roundsOnly) return await Rounds(duration, players, invokers, bodies).ConfigureAwait(false);

            var state = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function));
            var floor = await LoadRun.Load(players, duration, _ => Geo(geo));
            var signedFloor = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], FloorFunction));
            // The first phase also warms the process up, so the check is compared on later phases only, in the order
            // off, on, on, off: throughput drifts as the database grows, and this order puts the same drift on both.
            var off1 = await WithCheck(backend, false, () => LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function)));
            var on1 = await WithCheck(backend, true, () => LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function)));
            var on2 = await WithCheck(backend, true, () => LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function)));
            var off2 = await WithCheck(backend, false, () => LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function)));

            Console.WriteLine($"getstate: {players} concurrent players on loopback, {duration.TotalSeconds:0.#} s per phase");
            LoadRun.Print("signed getState", state);
            LoadRun.Print("unsigned POST /live/geo (floor)", floor);
            LoadRun.Print("signed no-op call (floor)", signedFloor);
            Console.WriteLine($"  throughput getState / floor     {state.PerSecond / floor.PerSecond:0.00}   / signed floor {state.PerSecond / signedFloor.PerSecond:0.00}");
            Console.WriteLine($"  p99 getState / floor            {state.P99 / floor.P99:0.0}x");
            Console.WriteLine("ownership check, same players and invokers, phases interleaved:");
            LoadRun.Print("getState, check off (1st)", off1);
            LoadRun.Print("getState, check on (1st)", on1);
            LoadRun.Print("getState, check on (2nd)", on2);
            LoadRun.Print("getState, check off (2nd)", off2);
            Console.WriteLine($"  throughput check on / off       {(on1.PerSecond + on2.PerSecond) / (off1.PerSecond + off2.PerSecond):0.000}");
            Console.WriteLine($"  p50 check on / off              {(on1.P50 + on2.P50) / (off1.P50 + off2.P50):0.000}");
            Console.WriteLine($"  p99 check on / off              {(on1.P99 + on2.P99) / (off1.P99 + off2.P99):0.000}");

            var roundErrors = await AlternatingRounds(duration, players, invokers, bodies).ConfigureAwait(false);
            return state.Errors + floor.Errors + signedFloor.Errors + off1.Errors + on1.Errors + off2.Errors + on2.Errors + roundErrors == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var invoker in invokers) invoker?.Dispose();
        }
    }

    // The alternating rounds alone, after one unreported slice of each call to bring the JIT to its last tier.
    private static async Task<int> Rounds(TimeSpan duration, int players, LambdaInvoker[] invokers, string[] bodies)
    {
        var warm = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], Function)).ConfigureAwait(false);
        var warmFloor = await LoadRun.Load(players, duration, i => LoadRun.Signed(invokers[i], bodies[i], FloorFunction)).ConfigureAwait(false);
        return warm.Errors + warmFloor.Errors + await AlternatingRounds(duration, players, invokers, bodies).ConfigureAwait(false) == 0 ? 0 : 1;
    }

    private static async Task<long> AlternatingRounds(TimeSpan duration, int players, LambdaInvoker[] invokers, string[] bodies)
    {
        var slice = duration / 4;
        var rounds = await LoadRun.Alternating(6,
            () => LoadRun.Load(players, slice, i => LoadRun.Signed(invokers[i], bodies[i], Function)),
            () => LoadRun.Load(players, slice, i => LoadRun.Signed(invokers[i], bodies[i], FloorFunction))).ConfigureAwait(false);
        Console.WriteLine($"getState against the signed floor in alternating {slice.TotalSeconds:0.#} s slices ({players} players):");
        LoadRun.PrintRounds("getState", [.. rounds.Select(r => (r.Call.PerSecond, r.Call.P99, r.Floor.PerSecond, r.Floor.P99))]);
        return rounds.Sum(r => r.Call.Errors + r.Floor.Errors);
    }

    private static async Task<LoadPhase> WithCheck(LocalBackend backend, bool on, Func<Task<LoadPhase>> phase)
    {
        backend.Settings.CheckPlayerOwnership = on;
        try { return await phase().ConfigureAwait(false); }
        finally { backend.Settings.CheckPlayerOwnership = true; }
    }

    private static async Task<bool> Geo(HttpClient client)
    {
        using var content = new StringContent("{\"UID\":\"bench\",\"gameName\":\"glorantisandroid\"}", Encoding.UTF8, "application/json");
        using var reply = await client.PostAsync("live/geo", content).ConfigureAwait(false);
        await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        return reply.IsSuccessStatusCode;
    }

}
