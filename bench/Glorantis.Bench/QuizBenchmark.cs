/*
 * Measures the quiz screen while a question is live, in three modes: headless by default, "window"
 * for whole-frame cost, "cpu" for the process's CPU. All three build the same screen through
 * LiveQuestion, which feeds the controller a ready-made reply in place of a server call. Figures
 * count only if the controller reaches canAnswer; otherwise the run reports that and returns 1.
 * The log and the preference store are static and are replaced before any scene is built.
 */
using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The quiz screen during a live question (countdown ticking, bars and ring draining, lifeline badges
/// polled): update and drawing-walk time and bytes allocated per frame, headless on a manual clock.
/// </summary>
public static class QuizBenchmark
{
    /// <summary>
    /// Three passes of 3,000 frames and the 600 settling frames come to 160 s at 1/60 s, which fits
    /// in the 190 s countdown.
    /// </summary>
    private const int Frames = 3_000;

    public static int Run(ReadOnlySpan<string> args)
    {
        // Silences the console log and keeps preferences in memory, so neither console nor disk
        // writes enter the figures and no saved state affects the screen.
        Log.WriteToConsole = false;
        Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        // The floor is the argument, so the empty window is measured before the quiz window is
        // opened.
        if (args.Length > 0 && args[0] == "window") return Windowed(WindowBench.Floor());
        if (args.Length > 0 && args[0] == "cpu") return Cpu();
        var clock = new ManualClock();
        var scene = new Scene(clock);
        var renderer = new NullRenderer();
        var quiz = LiveQuestion();
        for (int i = 0; i < 600; i++) HeadlessFrames.Frame(scene, clock, renderer); // the question slides in and the countdown starts
        // Without this check a question that failed to appear would be measured as a cheap, idle
        // screen.
        if (!quiz.canAnswer) { Console.Error.WriteLine("the question never went live"); return 1; }
        return Headless(scene, clock, renderer, quiz);
    }

    /// <summary>The quiz screen showing a live question with a long countdown, built in the current scene.</summary>
    private static QuizController LiveQuestion()
    {
        // Kept inactive until the ladder, rules and quiz parts are in place, so the components are
        // activated with their data already set.
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        systems.AddComponent<LadderAssets>();
        var ladder = Ladder();
        // A long countdown (within the cached counter texts), so the question stays live through every pass.
        systems.AddComponent<GameRules>().rules = new GameRulesResponse { secondsToAnswerQuiz = 190, laddersV2 = [ladder] };
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var parts = QuizBuilder.Build(canvas, systems);
        systems.SetActive(true);
        var quiz = parts.Quiz;
        // One ladder object serves the rules, the controller and the transition. Index 2 matches
        // the questionIndex of the reply below and points at level number 3, the one with tickets
        // and a box.
        quiz.currentLadderObj = ladder;
        quiz._currentQuestionIndex = 2;
        quiz.OnLobbyFadeoutStart();
        quiz.AnimateToQuiz(ladder);
        // Passes the reply straight to the handler after the transition has been started. Two
        // lifelines have stock and two have none, so the badges show both states.
        quiz.nextQuestionReturned(null, new NextQuestionResponse
        {
            nextQuestion = new Question { QuestionText = "Which metal is liquid at room temperature?", Answers = "Mercury;Iron;Tin;Lead", questionIndex = 2 },
            lifelines = [new LifelineInfo { id = "50:50", amount = 1 }, new LifelineInfo { id = "AskTheNation", amount = 0 },
                new LifelineInfo { id = "ExtraTime", amount = 2 }, new LifelineInfo { id = "Switch", amount = 0 }],
        });
        return quiz;
    }

    private static int Headless(Scene scene, ManualClock clock, NullRenderer renderer, QuizController quiz)
    {
        // Runs ahead of the passes, so the listing's own overhead is not part of any printed
        // figure.
        if (Environment.GetEnvironmentVariable("GLORANTIS_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            for (int i = 0; i < 100_000; i++) HeadlessFrames.Frame(scene, clock, renderer);
            types.Print(Console.Out);
        }

        Console.WriteLine("quiz screen during a question, headless (tick + drawing walk, 1/60 s frames, countdown ticking)");
        // Each pass is printed on its own instead of being averaged, so a drift between them
        // shows, and the counter text proves the countdown is still moving.
        for (int pass = 1; pass <= 3; pass++)
        {
            var (ms, bytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);
            Console.WriteLine($"  pass {pass}: {ms:F4} ms/frame  {bytes:F2} B/frame over {Frames} frames; counter at {quiz.timer.counter.text}");
        }
        // The same screen with the timer stopped: the difference from the passes above is what the
        // ticking countdown costs.
        quiz.timer.stopTimer();
        var (stillMs, stillBytes) = HeadlessFrames.Measure(scene, clock, renderer, Frames);
        Console.WriteLine($"  countdown paused: {stillMs:F4} ms/frame  {stillBytes:F2} B/frame");
        scene.Destroy();
        return 0;
    }

    private static int Windowed((double ms, int calls, double cpuMs) floor)
    {
        WindowFrameProbe? probe = null;
        int exit = Glorantis.Desktop.Host.DesktopHost.Run(WindowBench.Uncapped, scene =>
        {
            var quiz = LiveQuestion();
            probe = new GameObject("Probe").AddComponent<WindowFrameProbe>();
            // The probe gets canAnswer as its ready test, so the slide-in can be told apart from
            // the live question.
            probe.ready = () => quiz.canAnswer;
        });
        // A time of zero or less means the probe never produced a measurement, which is reported
        // as a failure whatever the host returned.
        if (probe == null || probe.ms <= 0) { Console.Error.WriteLine("the question never went live"); return 1; }
        Console.WriteLine("quiz screen during a question, real window under the host (whole frame: input, tick, drawing, swap; every frame drawn, no frame cap)");
        Console.WriteLine($"  empty-window floor {floor.ms:F3} ms/frame  {floor.calls} raylib calls/frame  CPU {floor.cpuMs:F2} ms/frame");
        Console.WriteLine($"  question       {probe.ms:F3} ms/frame  {probe.bytes:F1} B/frame  {probe.calls} raylib calls/frame  {WindowBench.Ratio(probe.ms, floor.ms)}");
        Console.WriteLine($"  question CPU   {probe.cpuMs:F2} ms/frame  {WindowBench.Ratio(probe.cpuMs, floor.cpuMs)}");
        Console.WriteLine($"  layers held {probe.layers}, drawn {probe.layersBuilt} times over {WindowFrameProbe.Frames} frames");
        return exit;
    }

    /// <summary>A live question run as the app runs it: the process's CPU.</summary>
    private static int Cpu()
    {
        // Differs from Windowed in using the app's own window settings and a CPU probe: with a
        // frame cap, frame time would mostly show the cap, so processor use is read instead.
        WindowCpuProbe? probe = null;
        int exit = Glorantis.Desktop.Host.DesktopHost.Run(WindowBench.AsTheApp, scene =>
        {
            var quiz = LiveQuestion();
            probe = new GameObject("Probe").AddComponent<WindowCpuProbe>();
            probe.ready = () => quiz.canAnswer;
        });
        if (probe == null || probe.frames == 0) { Console.Error.WriteLine("the question never went live"); return 1; }
        Console.WriteLine("quiz during a question, window as the app opens it (60 fps cap, vsync, unchanged frames kept)");
        Console.WriteLine("  " + probe.Report());
        return exit;
    }

    /// <summary>
    /// Fifteen levels worth 100 to 1,500 diamonds, with milestones at 5, 10 and 15. Only level 3
    /// carries tickets (2) and a box; the others have amount 0 and box level -1.
    /// </summary>
    private static RulesLadder_v2 Ladder()
    {
        var ladder = new RulesLadder_v2 { id = "silver", levels = new List<RulesLevel_v2>() };
        for (int n = 1; n <= 15; n++)
            ladder.levels.Add(new RulesLevel_v2
            {
                number = n, diamonds = n * 100, isMilestone = n % 5 == 0,
                prizes = new LevelPrizes_v2 { tickets = new TicketPrize { amount = n == 3 ? 2 : 0, draw = "silver" }, boxlevel = n == 3 ? 1 : -1 },
            });
        return ladder;
    }
}
