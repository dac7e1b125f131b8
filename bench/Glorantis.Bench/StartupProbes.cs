using System.Diagnostics;
using Glorantis.App;
using Glorantis.Backend;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// Whole-process probes, to be timed from outside (several runs, medians): each does one road of the
/// app's start and exits, with a bare counterpart to hold it against in the same run.
/// </summary>
public static class StartupProbes
{
    /// <summary>Nothing: the floor of starting a .NET process.</summary>
    public static int Hello() => 0;

    /// <summary>Embedded backend up, then one signed function call answered through the client.</summary>
    public static int FirstCall()
    {
        Log.WriteToConsole = false;
        var backend = LocalBackend.StartTemporaryAsync().GetAwaiter().GetResult();
        try
        {
            BackendEndpoints.Current = BackendEndpoints.ForLocal(backend.BaseUrl, backend.Settings.IdentityPoolId);
            var scene = new Scene(new StopwatchClock());
            var aws = new GameObject("AWS").AddComponent<AWS>();
            string result = "pending";
            aws.CallLambdaFunctionWithTypedCallback<GameRulesResponse>("GameSettings", new BasePayload { UID = "probe" },
                (error, _) => result = error ?? "ok");
            while (result == "pending") { scene.Tick(); Thread.Yield(); }
            Console.WriteLine($"first signed call answered ({result}) at {Elapsed():0} ms");
            scene.Destroy();
            return result == "ok" ? 0 : 1;
        }
        finally { backend.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
    }

    /// <summary>The host's window opened and closed after its first frame.</summary>
    public static int Window()
    {
        double opened = -1;
        int exit = DesktopHost.Run(new HostOptions { Audio = false }, scene =>
        {
            opened = Elapsed();
            new GameObject("Quit").AddComponent<QuitAfterFrames>().frames = 1;
        });
        Console.WriteLine($"window open at {opened:0} ms, first frame at {_firstFrame:0} ms");
        return exit;
    }

    /// <summary>
    /// The launch as the app runs it on a fresh data folder, from inside: process start to the window open and to
    /// its first frame, then from the window open to every loader done and to the lobby taking input.
    /// </summary>
    public static int Loaders()
    {
        double opened = -1, firstFrame = -1, loaded = -1, ready = -1;
        Stages watch = null!;
        int exit = RunLikeTheApp((game, opening) =>
        {
            opened = opening;
            watch = new GameObject("LoadersWatch").AddComponent<Stages>();
            watch.game = game;
            watch.firstFrame = () => firstFrame = Elapsed();
            watch.loaded = () => loaded = Elapsed();
            watch.ready = () => { ready = Elapsed(); DesktopHost.RequestQuit(); };
        });
        Console.WriteLine($"window open at {opened:0} ms, first frame at {firstFrame:0} ms; from the window open: "
                          + $"loaders done +{loaded - opened:0} ms, lobby taking input +{ready - opened:0} ms");
        Console.WriteLine("  each loader done, from the window open: "
                          + string.Join(", ", watch.Done.Select(d => $"{d.name} +{d.at - opened:0}")));
        return ready > 0 ? exit : 1;
    }

    private sealed class Stages : Behaviour
    {
        public GameScene? game;
        public Action? firstFrame, loaded, ready;
        public readonly List<(string name, double at)> Done = [];
        private int _stage;
        protected override void Update()
        {
            var loading = game!.Loading;
            Note("clock", loading.loadedAWS);
            Note("rules", loading.loadedGameRules);
            Note("init", loading.initCheckDone);
            Note("state", loading.loadedGetState);
            Note("cards", loading.scratchersDone);
            Note("lotto", loading.lottoDone);
            Note("seat", loading.hotseatDone);
            Note("rewards", loading.rewardsDone);
            if (_stage == 0) { _stage = 1; firstFrame?.Invoke(); }
            if (_stage == 1 && loading.AllLoaded) { _stage = 2; loaded?.Invoke(); }
            if (_stage == 2 && !loading.loadingScreen.activeSelf && game.Lobby.Lobby.activeInHierarchy) { _stage = 3; ready?.Invoke(); }
        }

        /// <summary>When each flag was first seen set (the frame it was seen in; a flag set late in a frame shows in the next).</summary>
        private void Note(string name, bool set)
        {
            if (set && !Done.Exists(d => d.name == name)) Done.Add((name, Elapsed()));
        }
    }

    /// <summary>The whole game from process start until the player is loaded (OnUserLoaded).</summary>
    public static int UserLoaded() => RunGameUntil(LoadingController_OnUserLoaded, "user loaded");

    /// <summary>The whole game from process start until the lobby takes input (the loading screen has gone).</summary>
    public static int LobbyReady() => RunGameUntil(LoadingController_LobbyReady, "lobby accepting input");

    private static void LoadingController_OnUserLoaded(GameScene game, Action done) => LoadingController.OnUserLoaded += done;

    private static void LoadingController_LobbyReady(GameScene game, Action done)
        => new GameObject("LobbyWatch").AddComponent<Watch>().Set(() => !game.Loading.loadingScreen.activeSelf && game.Lobby.Lobby.activeInHierarchy, done);

    private sealed class Watch : Behaviour
    {
        private Func<bool>? _condition;
        private Action? _done;
        public void Set(Func<bool> condition, Action done) { _condition = condition; _done = done; }
        protected override void Update()
        {
            if (_condition == null || !_condition()) return;
            _condition = null;
            _done?.Invoke();
        }
    }

    private static int RunGameUntil(Action<GameScene, Action> hook, string what)
    {
        double at = -1;
        int exit = RunLikeTheApp((game, _) => hook(game, () => { at = Elapsed(); DesktopHost.RequestQuit(); }));
        Console.WriteLine($"{what} at {at:0} ms");
        return at > 0 ? exit : 1;
    }

    /// <summary>
    /// A first launch on an empty device as the app composes it: the client's warm-up, the embedded backend
    /// starting beside the window, the scene's build and the first frames, the requests held until it listens.
    /// </summary>
    /// <param name="hook">Given the scene built and when the window opened (ms since process start).</param>
    private static int RunLikeTheApp(Action<GameScene, double> hook)
    {
        Log.WriteToConsole = false;
        var clientWarmed = WarmUp.ClientAsync();
        var data = Path.Combine(Path.GetTempPath(), "glorantis-probe-" + Guid.NewGuid().ToString("N"));
        Platform.DataPath = data;
        var embedded = EmbeddedBackend.Start(new BackendSettings { DataFolder = Path.Combine(data, "backend") });
        BackendEndpoints.Current = embedded.Endpoints(BackendEndpoints.Current.CallTimeout);
        var transport = WebRequest.Transport;
        WebRequest.SetTransport(embedded.Gate(transport));
        embedded.OnStartFailed(() => DesktopHost.RequestQuit(DesktopHost.ExitFailed));
        try
        {
            var store = new JsonFileKeyValueStore(Path.Combine(data, "prefs.json"));
            Halvo.PlayerPrefs.Store = store;
            return DesktopHost.Run(new HostOptions { Audio = false }, scene =>
            {
                double opened = Elapsed();
                scene.AddSystem(new KeyValueAutoSave(store));
                hook(GameSceneBuilder.Build(), opened);
                if (embedded.StartFailure != null) DesktopHost.RequestQuit(DesktopHost.ExitFailed);
            });
        }
        finally
        {
            WebRequest.SetTransport(transport);
            clientWarmed.GetAwaiter().GetResult();
            embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Elapsed() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static double _firstFrame = -1;

    private sealed class QuitAfterFrames : Behaviour
    {
        public int frames = 1;
        protected override void Update()
        {
            if (_firstFrame < 0) _firstFrame = Elapsed();
            if (--frames <= 0) DesktopHost.RequestQuit();
        }
    }
}
