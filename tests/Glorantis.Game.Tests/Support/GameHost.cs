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

        private GameHost(LocalBackend backend, bool ownsBackend, string dataFolder)
        {
            Backend = backend;
            _ownsBackend = ownsBackend;
            DataFolder = dataFolder;
            _previousDataPath = Platform.DataPath;
        }

        public LocalBackend Backend { get; }
        public string DataFolder { get; }
        public FrameStepper Frames { get; private set; }
        public GameScene Game { get; private set; }
        public Scene Scene => Frames.Scene;

        /// <summary>Starts the game on a new backend (or the one given) with an empty device.</summary>
        public static async Task<GameHost> StartAsync(LocalBackend backend = null, string dataFolder = null, Action<GameHost> beforeBuild = null)
        {
            bool owns = backend == null;
            backend ??= await LocalBackend.StartTemporaryAsync(seed: 7);
            var host = new GameHost(backend, owns, dataFolder ?? NewDataFolder());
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
            BackendEndpoints.Current = BackendEndpoints.ForLocal(Backend.BaseUrl, Backend.Settings.IdentityPoolId, Backend.Settings.Region);
            Frames = new FrameStepper();
            Scene.AddSystem(new KeyValueAutoSave(Halvo.PlayerPrefs.Store));
            beforeBuild?.Invoke(this);
            Game = GameSceneBuilder.Build();
        }

        /// <summary>Closes the app and opens it again on the same device (same data folder).</summary>
        public void Relaunch(Action<GameHost> beforeBuild = null)
        {
            Halvo.PlayerPrefs.Save();
            Frames.Dispose();
            Boot(beforeBuild);
        }

        public void Step(int frames = 1, float seconds = FrameStepper.FrameSeconds) => Frames.Step(frames, seconds);
        public void Until(string what, Func<bool> condition, double realSeconds = 15) => Frames.Until(what, condition, realSeconds);

        public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException("No object at " + path);
        public bool IsShown(string path) => Scene.Find(path)?.activeInHierarchy == true;
        public string TextOf(string path) => Find(path).GetComponentInChildren<Text>(true)?.text;
        /// <summary>Clicks through the real hit test; false when something covers it or it is not interactable.</summary>
        public bool Click(string path) => Scene.Input.Click(Find(path));

        public async ValueTask DisposeAsync()
        {
            Frames?.Dispose();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Platform.DataPath = _previousDataPath;
            InstallIdentity.Reset();
            BackendEndpoints.Current = new BackendEndpoints();
            Amazon.AWSConfigs.ManualClockCorrection = null;
            if (_ownsBackend) await Backend.DisposeAsync();
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
        }
    }
}
