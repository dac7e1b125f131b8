/*
 * Picks one benchmark by the first command-line word and hands it the remaining words; its return
 * value becomes the exit code of the process. One benchmark runs per process, so static state and
 * warmed-up code do not carry over from one to another. With no word or an unknown one, the usage
 * text goes to standard error and the code is 2.
 */
using Glorantis.Bench;

// One sub-command per benchmark: dotnet run -c Release --project bench/Glorantis.Bench -- <name>
var name = args.Length > 0 ? args[0] : "";
// Names are matched exactly, case included, so "Quiz" ends in the usage text. A missing name
// becomes an empty string, which matches no case.
switch (name)
{
    case "frame":
        // Slicing from 1 cannot go out of range here, because a case matches only when there is a
        // first argument. The slice is empty when nothing follows the name.
        return FrameBenchmark.Run(args.AsSpan(1));
    case "invoke":
        return InvokeBenchmark.Run(args.AsSpan(1));
    case "recordevent": return RecordEventBench.Run(args.AsSpan(1));
    case "getstate": return GetStateBenchmark.Run(args.AsSpan(1));
    case "nextquestion": return NextQuestionBenchmark.Run(args.AsSpan(1));
    case "lobby":
        return LobbyBenchmark.Run(args.AsSpan(1));
    case "quiz": return QuizBenchmark.Run(args.AsSpan(1));
    case "draws": return DrawsPageBenchmark.Run(args.AsSpan(1));
    // This and the next case enter the same class by different methods: the reel's frame cost and
    // the load on the backend call.
    case "reel": return HotSeatBenchmark.Reel(args.AsSpan(1));
    case "hotseat": return HotSeatBenchmark.Load(args.AsSpan(1));
    case "widgets": return WidgetsBenchmark.Run(args.AsSpan(1));
    // Takes no options, so further words are ignored, as with the other cases that pass no span.
    case "still": return WindowBench.StillCpu();
    case "physics": return PhysicsStepBenchmark.Run(args.AsSpan(1));
    case "social": return SocialBenchmark.Run(args.AsSpan(1));
    case "drawmachine": return DrawMachineBenchmark.Run(args.AsSpan(1));
    case "lotto": return LottoBackendBenchmark.Run(args.AsSpan(1));
    // For "prizes wheel window" the slice is "wheel", "window", so the benchmark sees the screen
    // name at index 0 and the mode at index 1.
    case "prizes": return PrizesBenchmark.Run(args.AsSpan(1));
    // Two separate measurements share one class; the first needs a local backend filled with
    // events, the second a headless game scene.
    case "achievements": return RewardsBenchmark.Achievements();
    case "rewardstab": return RewardsBenchmark.RewardsTab();
    // These probes are separate names rather than options of one, because each is a whole process
    // run to be timed from outside.
    case "hello": return StartupProbes.Hello();
    case "firstcall": return StartupProbes.FirstCall();
    case "window": return StartupProbes.Window();
    case "userloaded": return StartupProbes.UserLoaded();
    case "lobbyready": return StartupProbes.LobbyReady();
    case "loaders": return StartupProbes.Loaders();
    case "memory": return MemoryProbe.Run(args.AsSpan(1));
    // The text below is written by hand and not derived from the cases, so a new or renamed
    // benchmark has to be entered in both places. It goes to standard error, which keeps it out of
    // redirected results.
    default:
        Console.Error.WriteLine("Usage: Glorantis.Bench <benchmark> [options]");
        Console.Error.WriteLine("  frame [frames]   whole-frame cost of a 500-object headless scene against an empty one");
        Console.Error.WriteLine("  invoke [calls]   signed function call through the client against a raw POST to the same server");
        Console.Error.WriteLine("  hello | firstcall | window | userloaded | lobbyready   whole-process start-up probes, to be timed from outside");
        Console.Error.WriteLine("  loaders          a first launch from inside: to the window open, then to every loader done and the lobby ready");
        Console.Error.WriteLine("  lobby [window|cpu]   the lobby's frame cost idle and while the carousel snaps, headless or in a window");
        Console.Error.WriteLine("                       against the empty-window floor; or the process's CPU run as the app runs it");
        Console.Error.WriteLine("  quiz [window|cpu]    the same for the quiz screen during a question");
        Console.Error.WriteLine("  draws                the draws page idle and dealing result cards, headless, against an empty scene");
        Console.Error.WriteLine("  widgets [window]     the lobby with every widget animation running, headless or in a window");
        Console.Error.WriteLine("  still                the process's CPU on a still screen, run as the app runs it");
        Console.Error.WriteLine("  social leaderboard|ticker   the week's board with 10,000 players at 16 callers; the lobby's ticker's bytes per frame");
        Console.Error.WriteLine("  reel                 the hot seat reel turning, headless, against an empty scene");
        Console.Error.WriteLine("  hotseat [s] [players]  the hot seat's nextQuestion under load against a signed read-only call");
        Console.Error.WriteLine("  prizes scratch|wheel [window]   a scratch card being scratched, the jackpot wheel spinning: per sample and per frame");
        Console.Error.WriteLine("  achievements     the achievements get for players of 1k, 10k and 100k recorded events against a signed no-op");
        Console.Error.WriteLine("  rewardstab       the rewards tab headless: press to settled screen, and its frame cost and bytes once settled");
        Console.Error.WriteLine("  physics [short]  one physics step of a 56-ball drum with two propellers against an empty drum (BenchmarkDotNet)");
        Console.Error.WriteLine("  drawmachine [window]  the lotto drum's frame and physics step with 56 balls, headless or in a window");
        Console.Error.WriteLine("  memory           peak RSS of an empty window, and of the game at the lobby and after each of ten ladders");
        Console.Error.WriteLine("  lotto [seconds]  lotto get at 64 concurrent players, and a draw judged over 10,000 players' lines");
        return 2;
}
