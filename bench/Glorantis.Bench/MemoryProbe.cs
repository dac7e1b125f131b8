/*
 * Measures the resident memory of the desktop app by starting the benchmark's own executable
 * again, once for an empty window and once for the game, and setting the two peaks side by side.
 * Called without a mode, Run is the parent: it starts each child in turn, collects the samples and
 * prints the table. Called with floor or game, it is the child, which opens a window through the
 * host and writes samples to standard output. In the game child a component updated once per frame
 * steps through lobby, questions and rewards, and samples between ladders. Report writes and Child
 * parses the same positional line, so a change to one needs the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Glorantis.Backend;
using Glorantis.Backend.Game;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The process's memory as the app runs it: an empty window, then the game (embedded backend and all) at the
/// lobby and after each of ten whole ladders played through the real buttons. Each runs in its own process,
/// so one's peak is not the other's; the figures are peak RSS (VmHWM) with what holds it beside.
/// </summary>
public static partial class MemoryProbe
{
    /// <summary>
    /// A missing or unreadable value gives 10. The child inherits the environment, so parent and
    /// child work with the same count.
    /// </summary>
    private static readonly int Ladders = int.TryParse(Environment.GetEnvironmentVariable("GLORANTIS_LADDERS"), out var n) ? n : 10;
    /// <summary>
    /// Prefix that tells a sample from other text on the child's standard output.
    /// </summary>
    private const string Marker = "MEM ";

    public static int Run(ReadOnlySpan<string> args)
    {
        // Both as the app starts: the C heap tuned before anything allocates.
        if (args.Length > 0 && args[0] is "floor" or "game") NativeHeap.Tune();
        if (args.Length > 0 && args[0] == "floor") return Floor();
        if (args.Length > 0 && args[0] == "game") return FreshDevice.Run("glorantis-bench-", Game);

        // Child returns only after its process has exited, so the two windows are not open
        // together.
        var floor = Child("floor");
        var game = Child("game");
        if (floor.Count == 0 || game.Count == 0) return 1;
        // A process's peak RSS does not fall as it runs, so the last sample holds the highest
        // figure.
        double floorPeak = floor[^1].peakMb;
        Console.WriteLine("memory: peak RSS as the app runs its window (60 fps cap, vsync), each in its own process");
        Console.WriteLine("  point                    peak MB  over floor   RSS MB  managed MB  GC committed  malloc in use  malloc held");
        foreach (var s in floor.Concat(game))
            Console.WriteLine($"  {s.label,-22} {s.peakMb,8:F0}  {s.peakMb - floorPeak,+9:+0;-0;0}  {s.rssMb,7:F0}  {s.managedMb,10:F1}  {s.committedMb,12:F1}  {s.mallocUsedMb,13:F1}  {s.mallocHeldMb,11:F1}");
        // Picks the samples by the label the driver gives them: "ladder 3" counts, "lobby" does
        // not.
        var ladders = game.Where(s => s.label.StartsWith("ladder", StringComparison.Ordinal)).ToList();
        // The test for zero is not covered by the second one when Ladders is 0, and without it Max
        // and the indexing below would throw on an empty list.
        if (ladders.Count == 0 || ladders.Count < Ladders) { Console.Error.WriteLine($"only {ladders.Count} of {Ladders} ladders were played"); return 1; }
        // With a floor of 120 MB the budget prints as 200 MB. It is information for the reader and
        // does not change the exit code. The last figure is how far the peak rose between the
        // first and the last ladder.
        Console.WriteLine($"  budget: floor + 80 MB = {floorPeak + 80:F0} MB; worst peak after a ladder {ladders.Max(s => s.peakMb):F0} MB; " +
            $"ladder 1 to {Ladders}: {ladders[^1].peakMb - ladders[0].peakMb:+0;-0;0} MB");
        return 0;
    }

    /// <summary>
    /// Figures are in MB and stand in the order in which Report prints them.
    /// </summary>
    private sealed record Sample(string label, double peakMb, double rssMb, double managedMb, double committedMb, double mallocUsedMb, double mallocHeldMb);

    /// <summary>Runs this benchmark's <paramref name="mode"/> in a new process and reads its samples.</summary>
    private static List<Sample> Child(string mode)
    {
        // Redirecting output requires UseShellExecute to be off. Standard error is not redirected,
        // so the child's error messages go straight to the console.
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; otherwise the path is already the benchmark's executable.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(MemoryProbe).Assembly.Location);
        foreach (var a in new[] { "memory", mode }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var samples = new List<Sample>();
        string? line;
        // Reads to the end of the stream before waiting for exit. Waiting first could hang, with
        // the child blocked on a full pipe.
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            // Other lines are passed on, which is how the optional diagnostics of the child reach
            // the console.
            if (!line.StartsWith(Marker, StringComparison.Ordinal)) { Console.WriteLine(line); continue; }
            var f = line[Marker.Length..].Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            // "MEM ladder_3 210.4 198.0 30.1 45.2 60.3 70.5" becomes label "ladder 3", peak 210.4,
            // RSS 198.0 and so on. Both sides use the invariant culture, so a local decimal comma
            // cannot break the parsing.
            samples.Add(new Sample(f[0].Replace('_', ' '), D(1), D(2), D(3), D(4), D(5), D(6)));
        }
        child.WaitForExit();
        // A failed child still hands back the samples it printed; Run decides whether they are
        // enough.
        if (child.ExitCode != 0) Console.Error.WriteLine($"memory {mode} exited with {child.ExitCode}");
        return samples;
    }

    /// <summary>Prints one sample: peak and current RSS, the managed heap after a full collection, the native heap.</summary>
    private static void Report(string label)
    {
        // The second collection frees what the finalizers run in between have let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // This describes the latest collection, so it has to be read after the ones above.
        var gc = GC.GetGCMemoryInfo();
        var (hwm, rss) = Status();
        var m = MallInfo2();
        const double MB = 1024 * 1024;
        // Child splits on spaces, so those in the label become underscores. The status figures are
        // in kB and the others in bytes: a peak of 204800 kB prints as 200.0. Blocks that malloc
        // maps directly (hblkhd) lie outside its arenas, so they are added to both the used and
        // the held figure.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Marker}{label.Replace(' ', '_')} {hwm / 1024.0:F1} {rss / 1024.0:F1} {gc.HeapSizeBytes / MB:F1} {gc.TotalCommittedBytes / MB:F1} " +
            $"{(double)m.uordblks / MB + (double)m.hblkhd / MB:F1} {(double)m.arena / MB + (double)m.hblkhd / MB:F1}"));
        // The label test must match the text Settle passes, since that run opens no database. The
        // line starts with the label and not the marker, so Child echoes it.
        if (Environment.GetEnvironmentVariable("GLORANTIS_SMAPS") == "1") Console.WriteLine(label + ": " + Mappings(label != "empty window"));
    }

    /// <summary>SQLite's own count of its memory; none where no database was opened (the empty window).</summary>
    private static string SqliteInUse(bool opened)
        => opened ? (SQLitePCL.raw.sqlite3_memory_used() / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) : "none";

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>Resident MB by kind of mapping, from smaps, and the thread count: where the RSS is, for tuning.</summary>
    private static string Mappings(bool sqlite)
    {
        // Totals in kB. Each Rss line is added to the kind set by the mapping header last seen
        // above it.
        var kinds = new Dictionary<string, long>(StringComparer.Ordinal);
        string kind = "anonymous";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal), space = line.IndexOf(' ', StringComparison.Ordinal);
            // A header starts with an address range such as "7f12a000-7f12c000 r-xp"; attribute
            // lines such as "Rss: 12 kB" have no hexadecimal run followed by a dash before their
            // first space.
            if (dash > 0 && space > dash && !line.AsSpan(0, dash).ContainsAnyExcept(HexDigits))
            {
                // The limit of six keeps a path with spaces in one piece. Fewer than six parts
                // means that the mapping has no path.
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = parts.Length >= 6 ? parts[5].Trim() : "";
                // The first match wins, so order matters: the ASP.NET Core folder also lies under
                // "/shared/" and has to be tested before it. A library loses its folder and
                // suffix, so "/usr/lib/libfoo.so.1" counts as "lib libfoo".
                kind = path.Length == 0 ? (parts[1].Contains('x', StringComparison.Ordinal) ? "anonymous code" : "anonymous")
                    : path.StartsWith('[') ? path
                    : path.StartsWith("/memfd:", StringComparison.Ordinal) ? "memfd " + path[7..]
                    : path.EndsWith(".dll", StringComparison.Ordinal) ? "assembly " + (path.Contains("Microsoft.AspNetCore.App", StringComparison.Ordinal) ? "aspnet" : path.Contains("/shared/", StringComparison.Ordinal) ? "runtime" : "app")
                    : path.Contains(".so", StringComparison.Ordinal) ? "lib " + Path.GetFileName(path).Split('.')[0]
                    : "file";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                kinds[kind] = kinds.GetValueOrDefault(kind) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        int threads = Directory.GetDirectories("/proc/self/task").Length;
        // A collection of a higher generation is also counted in the lower ones, so the three
        // counts overlap. Kinds under 512 kB are left out and the rest come largest first.
        return "threads " + threads + "; GCs so far " + GC.CollectionCount(0) + "/" + GC.CollectionCount(1) + "/" + GC.CollectionCount(2)
            + ", paused " + GC.GetTotalPauseDuration().TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " ms; sqlite in use " + SqliteInUse(sqlite) + "; " + string.Join("; ", kinds.Where(k => k.Value >= 512).OrderByDescending(k => k.Value)
            .Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value / 1024.0:F1}")));
    }

    /// <summary>VmHWM and VmRSS in kB.</summary>
    private static (long hwm, long rss) Status()
    {
        long hwm = 0, rss = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
        }
        return (hwm, rss);
        // Both field names are six characters long with their colon, so one offset serves both:
        // "VmHWM: 204800 kB" gives 204800.
        static long Kb(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        /// <summary>
        /// Mirrors the C struct, ten size_t fields in this order. The unread ones must stay, or the
        /// later ones would be read from the wrong offset.
        /// </summary>
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    /// <summary>
    /// Returns the struct by value. It needs a C library that exports mallinfo2; elsewhere the
    /// first call throws.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    /// <summary>The empty window: one rectangle and one text, as the app opens its window, for a few seconds.</summary>
    private static int Floor()
    {
        Log.WriteToConsole = false;
        int exit = DesktopHost.Run(AsTheApp, scene =>
        {
            WindowBench.BuildFloorScene();
            new GameObject("Probe").AddComponent<Settle>();
        });
        return exit;
    }

    /// <summary>Quits after a few seconds of frames.</summary>
    private sealed class Settle : Behaviour
    {
        private int _frames;
        protected override void Update()
        {
            // At 60 frames a second, 300 frames are about five seconds. Testing for equality keeps
            // it to one report even if more frames run after the quit request.
            if (++_frames != 300) return;
            Report("empty window");
            DesktopHost.RequestQuit();
        }
    }

    /// <summary>As the app opens its window: sound on.</summary>
    private static HostOptions AsTheApp => Environment.GetEnvironmentVariable("GLORANTIS_NOLAYERS") == "1" ? new() { CacheLayers = false } : new();

    private static int Game(IKeyValueStore store, LocalBackend backend)
    {
        Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true); // no consent popup over the lobby
        // Declared outside the scene callback so that its outcome can be read once the host has
        // returned.
        LadderDriver? driver = null;
        int exit = DesktopHost.Run(AsTheApp, scene =>
        {
            scene.AddSystem(new KeyValueAutoSave(store));
            scene.AddSystem(new NativeHeapTrim()); // as the app
            var game = GameSceneBuilder.Build();
            driver = new GameObject("Probe").AddComponent<LadderDriver>();
            driver.game = game;
            driver.backend = backend;
        });
        // A null driver means that the scene callback did not get as far as creating it.
        if (driver == null || driver.failed != null)
        {
            Console.Error.WriteLine("the ladders did not run: " + driver?.failed);
            return 1;
        }
        return exit;
    }

    /// <summary>Plays whole bronze ladders through the real buttons, answering right, and reports after each.</summary>
    private sealed class LadderDriver : Behaviour
    {
        private const string Carousel = "Canvas/Screens/Lobby/Carousel/Content/";
        public GameScene? game;
        public LocalBackend? backend;
        /// <summary>
        /// Text of the first failure, null while all goes well. Setting it ends the run at the next
        /// update, and Game reads it afterwards.
        /// </summary>
        public string? failed;
        /// <summary>
        /// Ladders finished, frames left to wait in the current step, and answers given in the
        /// current ladder.
        /// </summary>
        private int _ladders, _wait, _answered;
        private string? _pendingRight;
        private enum Step { Lobby, Settle, Play, Question, Answered, Rewards }
        private Step _step;
        /// <summary>
        /// Time since the last progress; Moved restarts it.
        /// </summary>
        private readonly Stopwatch _stuck = Stopwatch.StartNew();

        protected override void Start()
        {
            // An error popup fails the run, and only the first one is kept, as later ones may just
            // follow from it.
            PopupsManager.ErrorShown += (f, m) => failed ??= f + ": " + m;
            Time.timeScale = 4f; // the ladders' animations run faster; what they load and draw is the same
        }

        protected override void Update()
        {
            if (game == null || backend == null) return;
            // The limit applies to one stretch without progress, not to the whole run. With two
            // ladders finished, the message names ladder 3.
            if (failed == null && _stuck.Elapsed.TotalSeconds > 90) failed = "stuck at " + _step + " in ladder " + (_ladders + 1);
            if (failed != null) { DesktopHost.RequestQuit(1); return; }
            var quiz = game.Quiz.Quiz;
            // Played as a returning player: the first-run tutorial is off, as in the game tests.
            if (GameRules.instance?.rules != null) GameRules.instance.rules.showOnBoarding = false;
            switch (_step)
            {
                case Step.Lobby:
                    if (!InLobby()) return;
                    _step = Step.Settle;
                    // About three seconds at 60 frames a second, so that loading and animation die
                    // down before the sample.
                    _wait = 180;
                    return;
                case Step.Settle:
                    if (--_wait > 0) return;
                    // The first visit, before any ladder, is the "lobby" sample. Run finds the
                    // later ones by the word "ladder".
                    Report(_ladders == 0 ? "lobby" : "ladder " + _ladders);
                    if (Environment.GetEnvironmentVariable("GLORANTIS_ATLASES") == "1") Console.WriteLine(DesktopHost.Current!.Renderer.Atlases.Describe());
                    if (Environment.GetEnvironmentVariable("GLORANTIS_LAYERS") == "1") Console.WriteLine(DesktopHost.Current!.Layers?.Describe(DesktopHost.Current.LastFrame));
                    // Checked after the report, so the last ladder is sampled too: ten ladders
                    // give eleven samples.
                    if (_ladders == Ladders) { DesktopHost.RequestQuit(); return; }
                    var snap = GameController.instance.lobbySnap;
                    if (snap.currentPage == 0) snap.GoToPage(1);
                    _step = Step.Play;
                    _wait = 40;
                    Moved();
                    return;
                case Step.Play:
                    if (--_wait > 0) return;
                    if (!Press(Carousel + "Ladder_bronze/Play"))
                    {
                        // A popup the lobby opened on return (messages, offers) is closed as a player would.
                        if (!CloseAPopup()) gameObject.scene.Input.KeyDown(Key.Escape);
                        // Tries again every 30 frames. The clock has run since the Settle step
                        // ended, so after 20 seconds this gives a more telling message than the
                        // general limit would.
                        if (_stuck.Elapsed.TotalSeconds > 20) failed = "Play not pressed; shown: " + Showing();
                        _wait = 30;
                        return;
                    }
                    _answered = 0;
                    _step = Step.Question;
                    Moved();
                    return;
                case Step.Question:
                    if (!quiz.canAnswer) return;
                    // The right answer is read from the embedded backend's own database for the
                    // signed-in account, then matched to the button that shows it.
                    _pendingRight = backend.Store.InTransaction(db => QuizRuns.PendingRightAnswer(db, Halvo.Account.UID));
                    var button = _pendingRight == null ? null : quiz.AnswerOf(_pendingRight);
                    if (button == null || !gameObject.scene.Input.Click(button.gameObject)) { failed = "answer not pressed"; return; }
                    _answered++;
                    _step = Step.Answered;
                    Moved();
                    return;
                case Step.Answered:
                    // Waits until the quiz has stopped taking answers. Going back to Question
                    // sooner would answer the same question twice.
                    if (quiz.canAnswer) return;
                    // With 15 levels, the 14th answer leads to another question and the 15th to
                    // the rewards.
                    _step = _answered < quiz.currentLadderObj.levels.Count ? Step.Question : Step.Rewards;
                    return;
                case Step.Rewards:
                    // Tried each frame, as these buttons appear one after another; a button not
                    // shown is passed over.
                    foreach (var path in new[] { "Canvas/Screens/LadderRewards/Collect", "Canvas/Screens/MysteryBox/Open", "Canvas/Screens/MysteryBox/Collect" })
                        if (Press(path)) Moved();
                    // The ladder counts as finished only when quiz, loading, rewards and mystery
                    // box are all gone and the lobby is back.
                    if (quiz.isActive() || game.Popups.isLoading || !InLobby()) return;
                    if (Shown("Canvas/Screens/LadderRewards") || Shown("Canvas/Screens/MysteryBox")) return;
                    _ladders++;
                    _step = Step.Lobby;
                    Moved();
                    return;
            }
        }

        private void Moved() => _stuck.Restart();

        /// <summary>
        /// The screen alone is not enough: the level must be set, the loading screen gone and the
        /// bronze button present in the scene.
        /// </summary>
        private bool InLobby() => GameController.instance?.level != null && Shown("Canvas/Screens/Lobby")
            && !game!.Loading.loadingScreen.activeSelf && gameObject.scene.Find(Carousel + "Ladder_bronze/Play") != null;

        private bool CloseAPopup()
        {
            foreach (var layer in game!.Canvas.children)
                if (layer.activeSelf && layer.name == "Popups" && CloseUnder(layer)) return true;
            return false;
        }

        /// <summary>
        /// Searches depth first, skips hidden branches and stops at the first Close button that
        /// takes the click, so one call closes at most one popup.
        /// </summary>
        private bool CloseUnder(GameObject node)
        {
            if (!node.activeSelf) return false;
            if (node.name == "Close" && node.GetComponent<Button>() != null && gameObject.scene.Input.Click(node)) return true;
            foreach (var child in node.children) if (CloseUnder(child)) return true;
            return false;
        }

        /// <summary>
        /// Text for the failure message: the active screens two levels below the canvas, and
        /// whether the bronze button is missing, hidden or shown.
        /// </summary>
        private string Showing()
        {
            var shown = new List<string>();
            foreach (var root in game!.Canvas.children)
            {
                if (!root.activeSelf) continue;
                foreach (var c in root.children) if (c.activeSelf) shown.Add(root.name + "/" + c.name);
            }
            var play = gameObject.scene.Find(Carousel + "Ladder_bronze/Play");
            return string.Join(", ", shown) + "; play " + (play == null ? "missing" : play.activeInHierarchy ? "shown" : "hidden");
        }

        /// <summary>
        /// A path that is not found counts as not shown.
        /// </summary>
        private bool Shown(string path) => gameObject.scene.Find(path)?.activeInHierarchy == true;

        /// <summary>
        /// True only if the object exists, is visible and took the click, so callers can use the
        /// result to try again.
        /// </summary>
        private bool Press(string path)
        {
            var go = gameObject.scene.Find(path);
            return go != null && go.activeInHierarchy && gameObject.scene.Input.Click(go);
        }
    }
}
