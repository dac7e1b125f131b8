/*
 * Measures what a frame of the draws page costs, as a multiple of an empty scene's frame. Run
 * takes the floor first, destroys that scene, then has Page() build the page in a second one and
 * measures it idling, within one second of its countdowns, and dealing results. The page's input
 * goes through static fields such as GameController.drawStates and drawResults, so these are set
 * before the objects that show them are activated. The exit code is 1 when the page builds no
 * cards or a deal does not end.
 */
using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The draws page headless on a manual clock: update and drawing-walk time and bytes allocated per frame
/// while it idles (countdowns ticking, the winners strip bobbing) and while it deals a stack of result cards,
/// against an empty scene's frame measured in the same run.
/// </summary>
public static class DrawsPageBenchmark
{
    private const int Frames = 3_000;
    /// <summary>
    /// Used only in the printed line; Finished() makes one result for each of its seven ids, so the
    /// two must change together.
    /// </summary>
    private const int Results = 7;

    public static int Run(ReadOnlySpan<string> args)
    {
        Log.WriteToConsole = false;
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        var renderer = new NullRenderer();

        var emptyClock = new ManualClock();
        var empty = new Scene(emptyClock);
        for (int i = 0; i < 120; i++) HeadlessFrames.Frame(empty, emptyClock, renderer);
        var (floorMs, floorBytes) = HeadlessFrames.Measure(empty, emptyClock, renderer, Frames);
        empty.Destroy();

        var clock = new ManualClock();
        var scene = new Scene(clock);
        // Page() is handed no scene, so it runs only after the scene to be measured has been
        // constructed.
        var page = Page();
        // 600 frames are 10 simulated seconds, which let the page settle before its cards are
        // checked and timed.
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer);
        if (page.draws.Count == 0) { Console.Error.WriteLine("the page built no cards"); return 1; }

        Console.WriteLine("draws page, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  empty scene floor: {floorMs:F4} ms/frame  {floorBytes:F2} B/frame");
        for (int pass = 1; pass <= 3; pass++)
        {
            // 3,000 frames span 50 simulated seconds, so the average includes the cost of the
            // countdown texts changing.
            var (ms, bytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);
            Console.WriteLine($"  idle pass {pass}: {ms:F4} ms/frame ({ms / floorMs:F1}x floor)  {bytes:F2} B/frame over {Frames} frames; {page.draws[0].countdown.text}");
        }
        // Within one second no card's text changes.
        var shown = page.draws[0].countdown.text;
        while (ReferenceEquals(shown, page.draws[0].countdown.text)) HeadlessFrames.Frame(scene, clock, renderer);
        // The loop above stops on the first frame with a new text object. 50 frames at 1/60 s last
        // about 0.83 s, so the measurement ends before the next change; 60 or more would reach it.
        var (withinMs, withinBytes) = HeadlessFrames.Measure(scene, clock, renderer, 50);
        Console.WriteLine($"  idle within a second (50 frames after the texts changed): {withinMs:F4} ms/frame  {withinBytes:F2} B/frame");
        for (int pass = 1; pass <= 3; pass++)
        {
            GameController.drawResults = Finished();
            // Hiding and showing the page makes it pick up the results just assigned, so the
            // assignment has to come first.
            page.gameObject.SetActive(false);
            page.gameObject.SetActive(true);
            // The cards are made as the page shows; what follows is the stack scaling in and being dealt.
            int frames = 0;
            GC.Collect();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The cap of 10,000 frames, about 167 simulated seconds, keeps a deal that never
            // finishes from hanging the run; the check below then reports it.
            while (page.animating && frames < 10_000) { HeadlessFrames.Frame(scene, clock, renderer); frames++; }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
            if (page.animating) { Console.Error.WriteLine("the deal never ended"); return 1; }
            var (heldMs, heldBytes) = HeadlessFrames.Measure(scene, clock, renderer, 600);
            Console.WriteLine($"  deal pass {pass}: {Results} cards over {frames} frames: {ms:F4} ms/frame ({ms / floorMs:F1}x floor)  {bytes:F2} B/frame; " +
                              $"last card held: {heldMs:F4} ms/frame  {heldBytes:F2} B/frame");
        }
        scene.Destroy();
        return 0;
    }

    /// <summary>
    /// Both roots stay inactive while components are added and the static lists are filled, and are
    /// switched on only at the end.
    /// </summary>
    private static DrawsPageController Page()
    {
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        systems.AddComponent<LadderAssets>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        canvas.SetActive(false);
        // A negative Unix time. Refreshes are set 20 hours (72,000,000 ms) after it rather than
        // after the wall clock, because the scene runs on a manual clock.
        long start = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();
        GameController.drawStates = [];
        foreach (var id in (string[])["bronze", "silver", "gold", "platinum", "diamond", "ruby", "all"])
            GameController.drawStates.Add(new LadderState { id = id, jackpot = 1000, tickets = 3, nextRefresh = start + 20 * 3_600_000 });
        GameController.drawResults = [];
        DrawsRecentWinners._profiles = Enumerable.Range(0, 5).Select(i => new WinProfile { UID = "bot-" + i, Win = 100 * i, Sprite = LoginArt.GuestAvatar }).ToArray();
        var page = DrawsPageBuilder.Build(canvas);
        page.gameObject.SetActive(true);
        systems.SetActive(true);
        canvas.SetActive(true);
        return page;
    }

    /// <summary>
    /// Returns a new list for each deal, with the same ids in the same order as the ladders in
    /// Page().
    /// </summary>
    private static List<DrawResults> Finished()
    {
        var list = new List<DrawResults>();
        foreach (var id in (string[])["bronze", "silver", "gold", "platinum", "diamond", "ruby", "all"])
            list.Add(new DrawResults { ladder = id, amount = 500, name = "Winner " + id });
        return list;
    }

}
