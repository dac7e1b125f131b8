/*
 * Holds two unrelated measurements. Achievements starts a temporary local backend, fills its
 * store, then times signed calls one after another and compares them with a call that does no
 * table work. RewardsTab runs the whole game scene headless on a fresh store, waits for the lobby,
 * clicks through to the rewards tab and times both the opening and the settled frames. Both return
 * 0 when they finish; a failed backend call throws, and a lobby that does not open gives 1.
 */
using System.Diagnostics;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// "achievements": the signed "Framework-Achievements" get for players holding 1,000, 10,000 and 100,000 recorded
/// events (among 100,000 events of another player), against a signed call that touches no table, in one run.
/// "rewardstab": the rewards tab after a cold start, headless: press to settled screen, and bytes per frame settled.
/// </summary>
public static class RewardsBenchmark
{
    private const string Function = "Framework-Achievements";
    private const string FloorFunction = LoadRun.FloorFunction;
    /// <summary>
    /// Calls per timed figure; the total time is divided by this, so a figure is a mean and not a
    /// median.
    /// </summary>
    private const int Calls = 300;

    /// <summary>
    /// Blocks until the async run ends; GetAwaiter().GetResult() rethrows a failure as it is
    /// instead of wrapped in an AggregateException.
    /// </summary>
    public static int Achievements() => AchievementsAsync().GetAwaiter().GetResult();

    private static async Task<int> AchievementsAsync()
    {
        int[] sizes = [1_000, 10_000, 100_000];
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new LoadRun.FloorHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        // One identity per size. Index i links player, identity, request body and invoker
        // throughout, so each call is signed as the player it asks about.
        using var installs = new BenchIdentities(backend, sizes.Length);
        var now = backend.Clock.GetUtcNow();
        var bodies = new string[sizes.Length];
        // One transaction for all rows, 211,000 events in total; committing each insert by itself
        // would make the setup far slower.
        backend.Store.InTransaction(db =>
        {
            Fill(db, "bench-other", 100_000, now);
            for (var i = 0; i < sizes.Length; i++)
            {
                var uid = "bench-achiever-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                Players.Create(db, uid, now, loginType: "Guest", identityId: installs.IdentityIds[i]);
                Fill(db, uid, sizes[i], now);
                bodies[i] = "{\"UID\":\"" + uid + "\",\"gameName\":\"glorantisandroid\",\"command\":\"get\"}";
            }
            return 0;
        });

        var invokers = sizes.Select((_, i) => new LambdaInvoker(endpoints, kept: installs.Kept[i])).ToArray();
        try
        {
            // Warms both functions over each invoker's own connection, so first-call costs are not
            // charged to the first size measured.
            for (var i = 0; i < sizes.Length; i++)
                for (var k = 0; k < 20; k++) { await Call(invokers[i], bodies[i]); await Call(invokers[i], bodies[i], FloorFunction); }
            var floor = await Time(invokers[0], bodies[0], FloorFunction);
            var times = new double[sizes.Length];
            for (var i = 0; i < sizes.Length; i++) times[i] = await Time(invokers[i], bodies[i]);
            Console.WriteLine($"achievements get, {Calls} signed calls each, one after another on loopback");
            Console.WriteLine($"  signed no-op call (floor)        {floor:0.000} ms");
            for (var i = 0; i < sizes.Length; i++)
                Console.WriteLine($"  {sizes[i],7:N0} events of the player    {times[i]:0.000} ms   {times[i] / floor:0.00}x floor   above floor {times[i] - floor:0.000} ms");
            // Compares only the time above the floor. With a floor of 1 ms, 1.5 ms at 10k and 6 ms
            // at 100k, this is 5 / 0.5 = 10.0x. The lower bound keeps the divisor positive when
            // noise puts the 10k time at or below the floor.
            Console.WriteLine($"  growth 10k -> 100k events (above floor)  {(times[2] - floor) / Math.Max(1e-6, times[1] - floor):0.0}x for 10x the events");
            return 0;
        }
        finally
        {
            // Runs before the identities and the backend are disposed, since those are released
            // only on leaving the method.
            foreach (var invoker in invokers) invoker.Dispose();
        }
    }

    // A third of the events are each counted kind, the rest other events of the game.
    private static void Fill(Db db, string uid, int count, DateTimeOffset now)
    {
        string[] kinds = ["Lifeline_Used", "Ladder_Completed", "Ad_Finished_Rewarded", "Transition", "Question_Answered"];
        using var insert = db.Command("INSERT INTO events (uid, location, description, time_stamp, received_utc) VALUES ($uid, 'Bench', $d, $t, $r)");
        var d = insert.Parameters.Add("$d", Microsoft.Data.Sqlite.SqliteType.Text);
        var t = insert.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Integer);
        insert.Parameters.AddWithValue("$uid", uid);
        insert.Parameters.AddWithValue("$r", Db.Utc(now));
        // The command is prepared once, and only the kind and time stamp change from row to row;
        // player and received time are the same for the whole fill.
        insert.Prepare();
        for (var i = 0; i < count; i++)
        {
            // Cycles through the five kinds, so each gets a fifth of the rows: 1,000 events give
            // 200 of each.
            d.Value = kinds[i % kinds.Length];
            t.Value = i;
            insert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Calls run strictly one after another, so this is latency without contention. A failed call
    /// throws, because a quick error would otherwise lower the mean.
    /// </summary>
    private static async Task<double> Time(LambdaInvoker invoker, string body, string function = Function)
    {
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++)
            if (!await Call(invoker, body, function)) throw new InvalidOperationException(function + " failed");
        return clock.Elapsed.TotalMilliseconds / Calls;
    }

    private static async Task<bool> Call(LambdaInvoker invoker, string body, string function = Function)
    {
        var outcome = await invoker.InvokeAsync(function, body, "live").ConfigureAwait(false);
        // All three must hold: the reply arrived, its status is 200, and the function itself did
        // not report an error.
        return outcome.Delivered && outcome.Status == 200 && !outcome.FunctionError;
    }

    // The rewards tab ---------------------------------------------------------------------------------

    public static int RewardsTab() => FreshDevice.Run("glorantis-bench-", TabHeadless);

    private static int TabHeadless(IKeyValueStore store)
    {
        var clock = new ManualClock();
        var scene = new Scene(clock);
        // Added before the game is built, so the store is attached to the scene from the first
        // frame.
        scene.AddSystem(new KeyValueAutoSave(store));
        var game = GameSceneBuilder.Build();
        var renderer = new NullRenderer();
        var wait = Stopwatch.StartNew();
        // Ready means the lobby is active, the loading screen is gone and the rewards tiles exist.
        // While the controller instance is still null the last comparison is false, so the loop
        // goes on.
        while (!(game.Lobby.Lobby.activeInHierarchy && !game.Loading.loadingScreen.activeSelf && GlorantisRewardsController.instance?.tiles.Count > 0))
        {
            // The limit is wall time, not game time, so it holds however fast the manual clock is
            // stepped.
            if (wait.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine("the lobby never opened"); return 1; }
            HeadlessFrames.Frame(scene, clock, renderer);
            Thread.Sleep(1);
        }
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer);
        // Taken before the click, as the floor that the settled tab is compared with.
        var lobbyIdle = HeadlessFrames.Measure(scene, clock, renderer, 3_000);

        var screen = game.Lobby.Transitions.rewardsScreen!;
        var entry = game.Lobby.Lobby.Find("Entries/Lifelines")!;
        long t0 = Stopwatch.GetTimestamp();
        scene.Input.Click(entry);
        int frames = 0;
        // Settled: the slide has ended and the bars' fills have reached their values.
        var tiles = GlorantisRewardsController.instance!.tiles;
        // At least two frames run, because straight after the click no tween has started and the
        // other conditions could end the loop at once.
        while (frames < 2 || Tweens.IsTweening(screen.transform) || tiles.Any(t => Tweens.IsTweening(t.bar.fill)))
        {
            HeadlessFrames.Frame(scene, clock, renderer);
            // Stops after 601 frames if some tween does not end; the figures are then printed all
            // the same, and the frame count shows it.
            if (++frames > 600) break;
        }
        double pressMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // Two more seconds of game time before measuring, so the end of the opening does not leak
        // into the settled figure.
        for (int i = 0; i < 120; i++) HeadlessFrames.Frame(scene, clock, renderer);
        var tab = HeadlessFrames.Measure(scene, clock, renderer, 3_000);
        Console.WriteLine("rewards tab, headless (tick + drawing walk, 1/60 s frames)");
        // Wall time here is computing time, as frames run back to back; the frame count gives what
        // a player would see, for example 45 frames as 0.75 s.
        Console.WriteLine($"  press to settled screen   {pressMs:F1} ms wall, {frames} frames ({frames / 60.0:F2} s of game time)");
        Console.WriteLine($"  lobby idle (floor)        {lobbyIdle.ms:F4} ms/frame  {lobbyIdle.bytes:F1} B/frame");
        Console.WriteLine($"  rewards tab settled       {tab.ms:F4} ms/frame  {tab.bytes:F1} B/frame   {tab.ms / lobbyIdle.ms:F2}x the lobby's frame");
        scene.Destroy();
        return 0;
    }

}
