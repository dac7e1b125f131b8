/*
 * Runs one of two measurements, chosen by the first argument: load on a signed leaderboard call,
 * or the bytes the lobby allocates in each frame while its winners ticker animates. The
 * leaderboard path fills one week in a temporary local backend, warms the callers up, then loads
 * the board function and a no-op function in turn, so their ratio shows what the board itself adds
 * to a signed call. The ticker path steps a scene by hand, waits for the icons to fill, and keeps
 * frames with feed traffic apart from the rest. Both give an exit code, 0 for success and 1 for
 * failure.
 */
using System.Diagnostics;
using Glorantis.Backend;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Halvo.UI;

namespace Glorantis.Bench;

/// <summary>
/// "leaderboard": the week's board with 10,000 players who answered this week, 16 signed callers back to back,
/// against a signed no-op call in the same run. "ticker": the lobby after a cold start with the winners ticker
/// animating, bytes allocated in each frame.
/// </summary>
public static class SocialBenchmark
{
    private const string Board = "Framework-Leaderboard";
    private const string FloorFunction = LoadRun.FloorFunction;

    public static int Run(ReadOnlySpan<string> args)
    {
        var what = args.Length > 0 ? args[0] : "";
        if (what == "ticker") return FreshDevice.Run("glorantis-bench-", Ticker);
        // Anything but "ticker", no argument included, comes here. The seconds apply to each
        // phase, not to the whole run; they are read with a dot as the decimal sign on every
        // machine, and text that does not parse gives 10.
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        return LeaderboardAsync(TimeSpan.FromSeconds(seconds), players: 10_000, callers: 16).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The callers must not outnumber the players: only a player's row fills a body, so a caller
    /// past the last player would have none to send.
    /// </summary>
    private static async Task<int> LeaderboardAsync(TimeSpan duration, int players, int callers)
    {
        await using var backend = await LocalBackend.StartTemporaryAsync(seed: 1, extraHandlers: [new LoadRun.FloorHandler()]);
        var endpoints = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
        // One reading of the clock serves every row and WeekOf call, so all players land in the
        // same week even if the fill runs across a week's end.
        var now = backend.Clock.GetUtcNow();
        using var installs = new BenchIdentities(backend, callers);
        var bodies = new string[callers];
        // The fixed seed gives the same answer counts on each run; Next(1, 2000) yields 1 to 1999.
        var random = new Random(1);
        var fill = Stopwatch.StartNew();
        // All rows go in under one transaction instead of one for each insert. The 0 returned at
        // its end is discarded.
        backend.Store.InTransaction(db =>
        {
            for (var i = 0; i < players; i++)
            {
                var uid = "bench-week-" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture);
                // Only the first players, as many as there are callers, are tied to an identity
                // that can sign; the others just fill the board.
                Players.Create(db, uid, now, loginType: "Guest", name: "Player" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    identityId: i < callers ? installs.IdentityIds[i] : null);
                db.Execute("INSERT INTO weekly_answers (week, uid, answers) VALUES ($w, $uid, $n)",
                    ("$w", Leaderboard.WeekOf(now)), ("$uid", uid), ("$n", random.Next(1, 2000)));
                // Joined by hand without escaping, which holds because the uid is made of letters,
                // digits and hyphens, such as bench-week-00007.
                if (i < callers) bodies[i] = "{\"UID\":\"" + uid + "\",\"gameName\":\"glorantisandroid\",\"leaderboardType\":\"answers\"}";
            }
            return 0;
        });
        Console.WriteLine($"leaderboard: {players} players in the week (filled in {fill.Elapsed.TotalSeconds:0.0} s), {callers} concurrent callers, {duration.TotalSeconds:0.#} s per phase");

        var invokers = new LambdaInvoker[callers];
        try
        {
            for (var i = 0; i < callers; i++) invokers[i] = new LambdaInvoker(endpoints, kept: installs.Kept[i]);
            // Warm-up: every caller makes five calls to each function before any timing, so the
            // cost of first calls stays out of both phases.
            await Task.WhenAll(Enumerable.Range(0, callers).Select(async i =>
            {
                for (var k = 0; k < 5; k++) await LoadRun.Signed(invokers[i], bodies[i], Board);
                for (var k = 0; k < 5; k++) await LoadRun.Signed(invokers[i], bodies[i], FloorFunction);
            }));
            // The board phase ends before the floor phase starts, so the two do not compete for
            // the backend. The floor gets the same bodies from the same invokers, which leaves the
            // function called as the difference.
            var board = await LoadRun.Load(callers, duration, i => LoadRun.Signed(invokers[i], bodies[i], Board));
            var floor = await LoadRun.Load(callers, duration, i => LoadRun.Signed(invokers[i], bodies[i], FloorFunction));
            LoadRun.Print("signed leaderboard", board, 28);
            LoadRun.Print("signed no-op call (floor)", floor, 28);
            Console.WriteLine($"  p50 leaderboard / floor   {board.P50 / floor.P50:0.0}x");
            Console.WriteLine($"  p99 leaderboard / floor   {board.P99 / floor.P99:0.0}x");
            // Reads the other way round from the latency ratios: 400 calls a second against a
            // floor of 1,000 prints 0.40, and lower means a dearer board.
            Console.WriteLine($"  throughput / floor        {board.PerSecond / floor.PerSecond:0.00}");
            return board.Errors + floor.Errors == 0 ? 0 : 1;
        }
        finally
        {
            // If a constructor throws partway through the array, the remaining entries are still
            // null, hence the conditional call.
            foreach (var invoker in invokers) invoker?.Dispose();
        }
    }

    // Ticker ------------------------------------------------------------------------------------------

    private const int TickerFrames = 12_000;

    /// <summary>
    /// Returns 1 only when the icons fail to fill in time; the allocation figures are printed, not
    /// judged.
    /// </summary>
    private static int Ticker(IKeyValueStore store)
    {
        var clock = new ManualClock();
        var scene = new Scene(clock);
        scene.AddSystem(new KeyValueAutoSave(store));
        var game = GameSceneBuilder.Build();
        var renderer = new NullRenderer();
        var ticker = game.Lobby.Lobby.Find("RecentWinners")!.GetComponent<UI_RecentActivity>()!;
        var wait = Stopwatch.StartNew();
        // The scene's clock is stepped by hand but replies arrive in real time, so the limit is
        // wall time and the short sleep leaves the backend room to answer.
        while (!(game.Lobby.Lobby.activeInHierarchy && ticker._playerIcons.Count(i => i.UID != null) == ticker._numToShow))
        {
            if (wait.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine("the ticker never filled"); return 1; }
            HeadlessFrames.Frame(scene, clock, renderer);
            Thread.Sleep(1);
        }
        // Keeps the reachability probe's request out of the count, as the lobby benchmark does.
        Glorantis.StandIns.Reachability.ForceOffline = true;
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer);

        // Both arrays are allocated ahead of the loop, so recording a frame adds nothing to the
        // bytes being counted.
        var bytes = new long[TickerFrames];
        var polled = new bool[TickerFrames];
        int polls = ticker.polls;
        for (int i = 0; i < TickerFrames; i++)
        {
            // The counter covers this thread alone: what the frame allocates here is counted, what
            // pool threads allocate for a reply is not.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            HeadlessFrames.Frame(scene, clock, renderer);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            // A frame is marked when the poll count changed during it or a transfer is still out
            // at its end. A count going from 3 to 4 marks that frame, and later ones stay marked
            // while the transfer lasts.
            polled[i] = ticker.polls != polls || Transfers.InFlight > 0;
            polls = ticker.polls;
            // Replies land on the thread pool; let them come in as they would between frames.
            if (Transfers.InFlight > 0) Thread.Sleep(1);
        }
        Glorantis.StandIns.Reachability.ForceOffline = false;

        // The filter must come before the sort, because it pairs each value with its flag by frame
        // index. Sorting then puts the median in the middle and the maximum last.
        var between = bytes.Where((_, i) => !polled[i]).ToArray();
        var zero = between.Count(b => b == 0);
        Array.Sort(between);
        Console.WriteLine($"ticker: the lobby with {ticker._numToShow} winners' bubbles animating, {TickerFrames} frames of 1/60 s ({TickerFrames / 60} s)");
        Console.WriteLine($"  polls of the feed            {ticker.polls}, {polled.Count(p => p)} frames with a poll out or its reply landing");
        Console.WriteLine($"  frames between replies       {between.Length}: {zero} at 0 B ({100.0 * zero / Math.Max(1, between.Length):0.0}%), median {between[between.Length / 2]} B, "
            + $"mean {between.Average():0.0} B, max {between[^1]} B");
        Console.WriteLine($"  all frames                   mean {bytes.Average():0.0} B/frame");
        scene.Destroy();
        return 0;
    }

}
