using System.Diagnostics;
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
    public static int Window() => DesktopHost.Run(new HostOptions { Audio = false }, scene =>
    {
        new GameObject("Quit").AddComponent<QuitAfterFrames>().frames = 1;
    });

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
        return FreshDevice.Run("glorantis-probe-", store =>
        {
            double at = -1;
            int exit = DesktopHost.Run(new HostOptions { Audio = false }, scene =>
            {
                scene.AddSystem(new KeyValueAutoSave(store));
                var game = GameSceneBuilder.Build();
                hook(game, () => { at = Elapsed(); DesktopHost.RequestQuit(); });
            });
            Console.WriteLine($"{what} at {at:0} ms");
            return at > 0 ? exit : 1;
        });
    }

    private static double Elapsed() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private sealed class QuitAfterFrames : Behaviour
    {
        public int frames = 1;
        protected override void Update() { if (--frames <= 0) DesktopHost.RequestQuit(); }
    }
}
