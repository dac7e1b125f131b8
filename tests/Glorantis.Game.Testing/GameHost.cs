using Glorantis.Backend;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis.Tests
{
    /// <summary>
    /// The whole game, headless, against the real local backend on loopback: a fresh data folder, the
    /// real scene builder, a manual clock. Tests read like play scripts: act, then step until it holds.
    /// </summary>
    public sealed class GameHost : IAsyncDisposable
    {
        private readonly bool _ownsBackend;
        private readonly string _previousDataPath;
        // A test that failed before disposing its host would leave its scene subscribed to static events.
        private static GameHost _live;

        private GameHost(LocalBackend backend, bool ownsBackend, string dataFolder)
        {
            Backend = backend;
            _ownsBackend = ownsBackend;
            DataFolder = dataFolder;
            _previousDataPath = Platform.DataPath;
        }

        public LocalBackend Backend { get; }
        /// <summary>Whether the rules keep the tutorial on; most tests play past it as a returning player would.</summary>
        public bool Tutorial { get; set; }
        public string DataFolder { get; }
        public FrameStepper Frames { get; private set; }
        /// <summary>Logged exceptions across relaunches; an unexpected one fails the test with its stack.</summary>
        public LoggedExceptions Faults { get; } = new();
        public GameScene Game { get; private set; }
        public Scene Scene => Frames.Scene;
        /// <summary>Every error popup since the host started, as "function: message".</summary>
        public List<string> ErrorsShown { get; } = new();
        private readonly Queue<string> _lastLines = new();
        private Action<LogType, string> _logListener;

        /// <summary>Starts the game on a new backend (or the one given) with an empty device.</summary>
        /// <param name="tutorial">Plays the first-run tutorial a new player gets; off, the rules arrive with it turned off.</param>
        public static async Task<GameHost> StartAsync(LocalBackend backend = null, string dataFolder = null, Action<GameHost> beforeBuild = null,
            bool tutorial = false)
        {
            if (_live != null)
            {
                // Faults of a host its test never disposed are that test's, not this one's.
                try { await _live.DisposeAsync(); } catch (UnexpectedLoggedException) { }
            }
            bool owns = backend == null;
            backend ??= await LocalBackend.StartTemporaryAsync(seed: 7);
            // Stepped game time runs far ahead of real time, so a lotto draw minutes away would fall due mid-test
            // and the lotto's re-ask would rerun the loading chain; the game's tests want one draw a day.
            backend.Settings.LottoDrawPeriod = TimeSpan.FromDays(1);
            // In-app messages pop up on transitions; a test of them switches them back on before the build.
            backend.Settings.InAppMessages = false;
            var host = new GameHost(backend, owns, dataFolder ?? NewDataFolder()) { Tutorial = tutorial };
            _live = host;
            host.Boot(beforeBuild);
            return host;
        }

        public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "glorantis-device-" + Guid.NewGuid().ToString("N"));

        private void Boot(Action<GameHost> beforeBuild)
        {
            Directory.CreateDirectory(DataFolder);
            Platform.DataPath = DataFolder;
            InstallIdentity.Reset();
            Halvo.PlayerPrefs.Store = new JsonFileKeyValueStore(Path.Combine(DataFolder, "prefs.json"));
            BackendEndpoints.Current = BackendEndpoints.ForLocal(Backend.BaseUrl, Backend.Settings.IdentityPoolId, Backend.Settings.Region,
                Backend.Settings.ProviderTestSecret);
            Frames = new FrameStepper(faults: Faults);
            PopupsManager.ErrorShown += (function, message) => ErrorsShown.Add(function + ": " + message);
            if (_logListener == null)
            {
                _logListener = (_, line) => { lock (_lastLines) { _lastLines.Enqueue(line); if (_lastLines.Count > 60) _lastLines.Dequeue(); } };
                Log.LineWritten += _logListener;
            }
            Scene.AddSystem(new KeyValueAutoSave(Halvo.PlayerPrefs.Store));
            beforeBuild?.Invoke(this);
            Game = GameSceneBuilder.Build();
            GameRules.OnRulesComplete += () =>
            {
                if (!Tutorial && GameRules.instance?.rules != null) GameRules.instance.rules.showOnBoarding = false;
            };
        }

        /// <summary>Closes the app and opens it again on the same device (same data folder).</summary>
        public void Relaunch(Action<GameHost> beforeBuild = null)
        {
            Halvo.PlayerPrefs.Save();
            Frames.Dispose();
            Boot(beforeBuild);
        }

        /// <summary>Declares an exception the test makes the game log on purpose; see <see cref="LoggedExceptions.Expect{T}"/>.</summary>
        public IDisposable ExpectLoggedException<T>(string messagePattern = null) where T : Exception => Faults.Expect<T>(messagePattern);

        public void Step(int frames = 1, float seconds = FrameStepper.FrameSeconds) => Frames.Step(frames, seconds);
        public void Until(string what, Func<bool> condition, double realSeconds = 15) => Frames.Until(what, condition, realSeconds);

        /// <summary>
        /// Waits until the loading chain has finished and its screen is gone, so nothing but the lobby takes input
        /// (a slow backend otherwise leaves the loading screen over what a test clicks next).
        /// </summary>
        public void UntilLobbyReady(Func<bool> orFailed = null, double realSeconds = 60)
        {
            try
            {
                Until("the lobby is ready", () => orFailed?.Invoke() == true || (Game.Loading.AllLoaded && IsShown("Canvas/Screens/Lobby")
                    && !IsShown("Canvas/Screens/Loading") && !IsShown("Canvas/Overlays/Splash") && !Game.Popups.isLoading), realSeconds);
            }
            catch (TimeoutException e)
            {
                var l = Game.Loading;
                throw new TimeoutException(e.Message + $" (config {GameConfigLoader.config != null}, time {CurrentTime.IsDone} after {CurrentTime.Instance?.tries} retries, init {l.initCheckDone}, rules {l.loadedGameRules}, clock {l.loadedAWS}, state {l.loadedGetState}, "
                    + $"scratch {l.scratchersDone}, lotto {l.lottoDone}, hot seat {l.hotseatDone}, rewards {l.rewardsDone}, lobby {IsShown("Canvas/Screens/Lobby")}, loading {IsShown("Canvas/Screens/Loading")}, "
                    + $"splash {IsShown("Canvas/Overlays/Splash")}, busy {Game.Popups.isLoading}, errors [{string.Join("; ", ErrorsShown)}])\nlast log lines:\n  " + LastLogLines(), e);
            }
        }

        private string LastLogLines()
        {
            lock (_lastLines) return string.Join("\n  ", _lastLines);
        }

        public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("No object at " + path);
        public bool IsShown(string path) => Scene.Find(path)?.activeInHierarchy == true;
        public string TextOf(string path) => Find(path).GetComponentInChildren<Text>(true)?.text;
        /// <summary>Clicks through the real hit test; false when something covers it or it is not interactable.</summary>
        public bool Click(string path) => Scene.Input.Click(Find(path));

        public async ValueTask DisposeAsync()
        {
            if (_live != this) return;
            _live = null;
            if (_logListener != null) Log.LineWritten -= _logListener;
            try { Frames?.Dispose(); }
            finally
            {
                Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
                Platform.DataPath = _previousDataPath;
                InstallIdentity.Reset();
                BackendEndpoints.Current = new BackendEndpoints();
                Amazon.AWSConfigs.ManualClockCorrection = null;
                if (_ownsBackend) await Backend.DisposeAsync();
                try { Directory.Delete(DataFolder, true); } catch (IOException) { }
                Faults.Dispose();
            }
        }
    }
}
