/*
 * Measures what the lobby costs per frame with its widget animations running, either headless or
 * in a real window. The headless run takes four figures in a fixed order: an empty scene, the
 * widgets alone on a canvas, the lobby under the tutorial's first page, and the lobby with the
 * page advanced and the widgets added. The windowed run measures a floor in a window of its own,
 * then lets the Probe behaviour do the same steps from inside the host's loop. AddRack builds the
 * same widgets for both, so their costs can be set side by side.
 */
using System.Diagnostics;
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The lobby of a fresh device after a real cold start, with every widget animation running at once: the lobby's
/// own idle animations, the tutorial's intro page with its hand and ladder preview, the offer wall's growing badge,
/// and one of each looping, per-frame and press widget beside them. Update time and bytes allocated per frame,
/// headless and in a real window, against an empty scene measured in the same run.
/// </summary>
public static class WidgetsBenchmark
{
    private const int Frames = 3_000;

    public static int Run(ReadOnlySpan<string> args)
    {
        if (args.Length > 0 && args[0] == "window")
        {
            // Taken before the lobby's run starts, and handed to it through the closure for the
            // ratio printed at the end.
            var floor = WindowBench.Floor();
            return FreshDevice.Run("glorantis-bench-widgets-", store => Windowed(store, floor));
        }
        return FreshDevice.Run("glorantis-bench-widgets-", Headless);
    }

    /// <summary>
    /// While there is no tutorial instance the step is null, and null &gt;= 1 is false, so this
    /// also waits for the tutorial to exist.
    /// </summary>
    private static bool Ready(GameScene game) =>
        game.Lobby.Lobby.activeInHierarchy && !game.Loading.loadingScreen.activeSelf && OnboardingController.instance?.currentStep >= 1;

    /// <summary>One of each widget that loops or acts every frame, on the lobby.</summary>
    private static void AddRack(GameScene game) => AddRack(game.Lobby.Lobby, game.Lobby.DiamondsIcon);

    /// <summary>
    /// Takes any parent and target, so the same rack can stand on the bare canvas and in the lobby.
    /// The widgets form a column at x = 40, which keeps them from lying over one another.
    /// </summary>
    private static void AddRack(GameObject parent, RectTransform lookAt)
    {
        var rack = Ui.Node(parent, "WidgetRack");
        Ui.Picture(Ui.At(rack, "Grow", 40, 300, 40, 40), LobbyArt.Spark).gameObject.AddComponent<animateGrow>();
        Ui.Picture(Ui.At(rack, "Spin", 40, 350, 40, 40), LobbyArt.Spark).gameObject.AddComponent<RotateWhenActive>().linear = true;
        Ui.Picture(Ui.At(rack, "SpinEased", 40, 400, 40, 40), LobbyArt.Spark).gameObject.AddComponent<RotateWhenActive>();
        var hand = Ui.Picture(Ui.At(rack, "Hand", 40, 450, 40, 50), OnboardingArt.Hand);
        hand.gameObject.AddComponent<HandPressAnimation>().image = hand;
        Ui.Picture(Ui.At(rack, "Swipe", 40, 500, 40, 50), OnboardingArt.Hand).gameObject.AddComponent<onboardingHandSwipe>();
        var look = Ui.At(rack, "Look", 40, 550, 20, 20);
        Ui.Fill(look, Palette.Gold);
        look.AddComponent<LookAt2D>()._target = lookAt;
        var press = Ui.At(rack, "Press", 40, 600, 60, 30);
        var button = press.AddComponent<ClickButton>();
        button.targetGraphic = Ui.Fill(press, Palette.Green, 10);
        Ui.Group(press);
        // Added last, once the object has its button, the button its graphic, and the object its
        // canvas group.
        press.AddComponent<SetCanvasGroupByButton>()._button = button;
        var grid = Ui.At(rack, "Grid", 40, 660, 60, 60);
        grid.AddComponent<GridLayoutGroup>().cellSize = new Vector2(20, 20);
        for (int i = 0; i < 6; i++) Ui.Fill(Ui.Node(grid, "Cell" + i), Palette.Blue);
    }

    /// <summary>
    /// Every figure follows 600 unmeasured frames, 10 s of scene time at 1/60 s, so that start-up
    /// work is not averaged into it. Returns 1 if the lobby never becomes ready, otherwise 0.
    /// </summary>
    private static int Headless(IKeyValueStore store)
    {
        var clock = new ManualClock();
        var empty = new Scene(clock);
        var renderer = new NullRenderer();
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(empty, clock, renderer);
        // Has to be measured now, while the scene holds nothing: the canvas and widgets built next
        // join this same scene.
        var (floorMs, floorBytes) = HeadlessFrames.Measure(empty, clock, renderer, Frames);
        // The widgets alone, on a bare canvas: what they cost with nothing else going on.
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        AddRack(canvas, Ui.At(canvas, "Target", 400, 100, 40, 40).transform);
        var page = Ui.At(canvas, "Preview", 300, 500, 430, 270);
        // There is no tutorial page on the bare canvas to supply the preview, so its two quiz
        // boxes and their groups are built here and assigned before the next frame runs.
        var preview = page.AddComponent<OnboardingPage2Animation>();
        preview.classicQuiz = Ui.Box(page, "classicQuiz", new Vector2(0.5f, 0.5f), new Vector2(200, 200)).transform;
        preview.moviesQuiz = Ui.Box(page, "moviesQuiz", new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(300, 0)).transform;
        preview.classicGroup = Ui.Group(preview.classicQuiz.gameObject);
        preview.moviesGroup = Ui.Group(preview.moviesQuiz.gameObject);
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(empty, clock, renderer);
        var (aloneMs, aloneBytes) = HeadlessFrames.Measure(empty, clock, renderer, Frames);
        // Destroyed before the lobby's scene is made, so the lone widgets play no part in the
        // figures that follow.
        empty.Destroy();

        var scene = new Scene(clock);
        scene.AddSystem(new KeyValueAutoSave(store));
        var game = GameSceneBuilder.Build();
        var wait = Stopwatch.StartNew();
        // Frames step the manual clock while the backend answers in real time, so the wait is
        // bounded by wall time and sleeps briefly between frames.
        while (!Ready(game))
        {
            if (wait.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine("the lobby and its tutorial never opened"); return 1; }
            HeadlessFrames.Frame(scene, clock, renderer);
            Thread.Sleep(1);
        }

        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer);
        // This is the baseline for the last ratio, so it must be taken before the tutorial
        // advances and the rack is added.
        var (introMs, introBytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);
        OnboardingController.instance!.continueNextPopup(); // the page with the ladder preview
        AddRack(game);
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer);
        // Optional pass that prints which types are allocated. The listener is disposed at the end
        // of this block, so it is not running during the measurement below.
        if (Environment.GetEnvironmentVariable("GLORANTIS_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            for (int i = 0; i < 20_000; i++) HeadlessFrames.Frame(scene, clock, renderer);
            types.Print(Console.Out);
        }
        var (ms, bytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);

        Console.WriteLine("lobby with every widget animation running, headless (tick + drawing walk, 1/60 s frames)");
        Console.WriteLine($"  empty scene                 {floorMs:F4} ms/frame  {floorBytes:F1} B/frame");
        Console.WriteLine($"  the widgets alone           {aloneMs:F4} ms/frame  {aloneBytes:F1} B/frame");
        Console.WriteLine($"  lobby under the first page  {introMs:F4} ms/frame  {introBytes:F1} B/frame");
        // The ratio is against the lobby under its first page, not the empty scene: 0.30 ms over
        // 0.20 ms prints 1.50x.
        Console.WriteLine($"  lobby, every widget running {ms:F4} ms/frame  {bytes:F1} B/frame  ({ms / introMs:F2}x the lobby under the first page; its bytes are the lobby's own calls and replies, not the widgets')");
        scene.Destroy();
        return 0;
    }

    /// <summary>
    /// Fails when the probe was never made or its time is still 0, which is how a window closed
    /// before the measurement finished shows up here.
    /// </summary>
    private static int Windowed(IKeyValueStore store, (double ms, int calls, double cpuMs) floor)
    {
        Probe? probe = null;
        int exit = DesktopHost.Run(WindowBench.Uncapped, scene =>
        {
            scene.AddSystem(new KeyValueAutoSave(store));
            var game = GameSceneBuilder.Build();
            probe = new GameObject("Probe").AddComponent<Probe>();
            probe.game = game;
        });
        if (probe == null || probe.ms <= 0) { Console.Error.WriteLine("the lobby and its tutorial never opened"); return 1; }
        Console.WriteLine("lobby with every widget animation running, real window (whole frame: input, tick, drawing, swap; no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame");
        Console.WriteLine($"  widgets        {probe.ms:F3} ms/frame  {probe.bytes:F1} B/frame  ({WindowBench.Ratio(probe.ms, floor.ms)})");
        return exit;
    }

    /// <summary>
    /// A small state machine stepped once per Update: phase 0 waits for the lobby, 1 lets the added
    /// widgets settle, 2 measures, and 3 matches no case, so Updates that still arrive after the
    /// quit request leave the results alone.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public GameScene? game;
        public double ms, bytes;
        private int _phase, _frame;
        private long _t0, _b0;

        protected override void Update()
        {
            if (game == null) return;
            switch (_phase)
            {
                case 0:
                    if (!Ready(game)) return;
                    // The same two steps as the headless run, done once, because the phase moves
                    // on in this same Update.
                    OnboardingController.instance!.continueNextPopup();
                    AddRack(game);
                    _phase = 1;
                    _frame = 0;
                    return;
                case 1:
                    // Lets 300 frames pass uncounted, so building the rack and its first drawing
                    // stay out of the figures.
                    if (++_frame < 300) return;
                    _frame = 0;
                    _t0 = Stopwatch.GetTimestamp();
                    // Counts this thread's allocations only, which are those of the thread that
                    // runs Update.
                    _b0 = GC.GetAllocatedBytesForCurrentThread();
                    _phase = 2;
                    return;
                case 2:
                    // The start was read inside an Update, so the 3,000th one after it closes
                    // exactly 3,000 whole frames, drawing and swap included. An elapsed 6,000 ms
                    // therefore gives 2 ms per frame.
                    if (++_frame < Frames) return;
                    ms = Stopwatch.GetElapsedTime(_t0).TotalMilliseconds / Frames;
                    bytes = (GC.GetAllocatedBytesForCurrentThread() - _b0) / (double)Frames;
                    _phase = 3;
                    DesktopHost.RequestQuit();
                    return;
            }
        }
    }
}
