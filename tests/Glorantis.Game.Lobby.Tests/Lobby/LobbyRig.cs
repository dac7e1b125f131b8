/*
 * Builds the lobby's hub, wallets, popups and level bar without a window and replaces the
 * process-wide services they use. The constructor swaps the statics first, then adds and wires the
 * components on an inactive object, and activates it last. Tests drive time through Step and
 * Until, while WalletStub answers the web requests and records them. Dispose puts the statics
 * back, so a rig must be disposed before another test builds on them.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Glorantis.Engine;
using WebRequest = Glorantis.Engine.WebRequest;

namespace Glorantis.Tests.Lobby
{
    /// <summary>
    /// The hub and its neighbours on one systems object, headless on a manual clock: header balances, the
    /// sats wallet (answered by <see cref="WalletStub"/>), the popups with a draw-winner card, the level bar.
    /// With a backend, the real backend client too.
    /// </summary>
    internal sealed class LobbyRig : IDisposable
    {
        /// <summary>
        /// Kept so that Dispose can restore the path that was in force before this rig.
        /// </summary>
        private readonly string _previousDataPath;
        private readonly string _dataPath;

        /// <summary>
        /// Without a backend, Aws stays null and the current endpoints are left alone. The wire
        /// callback runs after the rig's own wiring and before activation, which makes it the place
        /// to add components or replace references.
        /// </summary>
        public LobbyRig(BackendEndpoints backend = null, Action<LobbyRig> wire = null)
        {
            _previousDataPath = Platform.DataPath;
            // A fresh name per rig keeps one test from reading what another saved.
            _dataPath = Path.Combine(Path.GetTempPath(), "glorantis-lobby-" + Guid.NewGuid().ToString("N"));
            Platform.DataPath = _dataPath;
            StandIns.InstallIdentity.Reset();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            // Service is already set here, because property initializers run before the
            // constructor's body.
            WebRequest.SetTransport(Service);
            if (backend != null) BackendEndpoints.Current = backend;

            Frames = new FrameStepper();
            Halvo.Account.UID = "lobby-player-1";
            Systems = new GameObject("Systems");
            // Inactive until the fields below are filled, so that no component comes alive with
            // missing references.
            Systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            if (backend != null) Aws = Systems.AddComponent<AWS>();
            Rules = Systems.AddComponent<GameRules>();
            Rules.rules = new GameRulesResponse();
            Ads = Systems.AddComponent<AdController>();
            Popups = Systems.AddComponent<PopupsManager>();
            DrawPopup = Ui.Node(canvas, "DrawWinner");
            var card = Ui.Node(DrawPopup, "Content");
            DrawTitle = Ui.Label(card, "Title", "", 20, Color.white);
            DrawCollect = Ui.Button(card, "Collect", "COLLECT", new(0.5f, 0f), new(280, 64), new(0, 40), Color.white, Color.black);
            DrawPopup.SetActive(false);
            Popups.drawWinnerPopup = DrawPopup;
            Popups.drawWinnerTitle = DrawTitle;
            Popups.loadingPopup = Ui.Node(canvas, "Busy");
            Popups.loadingPopup.SetActive(false);

            Wallet = Systems.AddComponent<WalletController>();
            Wallet.currencyHeaderText = Ui.Label(canvas, "Diamonds", "", 20, Color.white);
            Wallet.satsHeaderText = Ui.Label(canvas, "Sats", "", 20, Color.white);
            Sats = Systems.AddComponent<SatsWalletController>();
            Hub = Systems.AddComponent<GameController>();
            var bar = Ui.Box(canvas, "Bar", new(0.5f, 0.5f), new(300, 20));
            Level = Systems.AddComponent<LevelController>();
            Level.slider = Ui.Fill(bar, Color.white);
            Level.levelText = Ui.Label(canvas, "Level", "", 20, Color.white);
            Level.particleSystem = Ui.Box(bar, "Sparkle", new(0, 0.5f), new(10, 10));
            Hub.levelUi = Level;
            Hub.drawWinnerContinue = DrawCollect;
            // Last chance to change the setup: the next line activates everything, and one frame
            // has run by the time the constructor returns.
            wire?.Invoke(this);
            Systems.SetActive(true);
            Frames.Step();
        }

        public FrameStepper Frames { get; }
        public GameObject Systems { get; }
        public AWS Aws { get; }
        public GameRules Rules { get; }
        public AdController Ads { get; }
        public PopupsManager Popups { get; }
        public GameObject DrawPopup { get; }
        public Text DrawTitle { get; }
        /// <summary>The popup's continue button, which the hub binds.</summary>
        public Button DrawCollect { get; }
        public WalletController Wallet { get; }
        public SatsWalletController Sats { get; }
        public GameController Hub { get; }
        public LevelController Level { get; }
        public WalletStub Service { get; } = new();

        public void Step(int frames = 1, float seconds = FrameStepper.FrameSeconds) => Frames.Step(frames, seconds);
        /// <summary>
        /// The limit is in real seconds, because replies arrive on real time whatever the manual
        /// clock says.
        /// </summary>
        public void Until(string what, Func<bool> condition, double realSeconds = 10) => Frames.Until(what, condition, realSeconds);

        /// <summary>Lets the header's counts finish (about a second of frames).</summary>
        public void SettleCounts() => Step(90);

        public void Dispose()
        {
            // The statics are restored in the finally block, so a failure while the frames are
            // disposed doesn't leak this rig's transport and store into later tests.
            try { Frames.Dispose(); }
            finally
            {
                WebRequest.SetTransport(new SocketsHttpHandler());
                BackendEndpoints.Current = new BackendEndpoints();
                Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
                StandIns.InstallIdentity.Reset();
                Platform.DataPath = _previousDataPath;
                // A missing folder also raises an IOException, so a test that saved nothing passes
                // through here quietly.
                try { Directory.Delete(_dataPath, true); } catch (IOException) { }
            }
        }
    }

    /// <summary>
    /// The sats wallet service, scripted: answers with <see cref="balance"/>, keeps every request body, and can
    /// hold back the replies of one kind until released, or never answer them.
    /// </summary>
    internal sealed class WalletStub : HttpMessageHandler
    {
        /// <summary>
        /// Guards _requests and _held, which requests and the test may touch from different
        /// threads.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<JsonElement> _requests = new();
        private readonly Dictionary<string, TaskCompletionSource> _held = new();

        public volatile int balance = 1000;
        public volatile int withdrawMin = 500;
        /// <summary>A kind answered with this status and body instead.</summary>
        public (string kind, HttpStatusCode status, string body)? failure;
        /// <summary>A kind never answered.</summary>
        public string silentKind;

        /// <summary>
        /// Returns a copy made under the lock, so a test can walk through it while more requests
        /// arrive.
        /// </summary>
        public List<JsonElement> Requests { get { lock (_gate) return new List<JsonElement>(_requests); } }
        public List<string> Kinds => Requests.ConvertAll(r => r.GetProperty("requestType").GetString());

        /// <summary>
        /// Applies to requests that arrive after this call. The option keeps SetResult in Release
        /// from running the waiting replies inline on the test's thread.
        /// </summary>
        public void Hold(string kind) { lock (_gate) _held[kind] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously); }

        public void Release(string kind)
        {
            TaskCompletionSource gate;
            // Requests waiting on one kind share a single task, so this frees them together and
            // lets later ones through. A kind that isn't held is ignored.
            lock (_gate) { if (!_held.Remove(kind, out gate)) return; }
            gate.SetResult();
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The clone doesn't depend on its JsonDocument, so it can be stored in _requests.
            var body = JsonDocument.Parse(await request.Content!.ReadAsStringAsync(ct)).RootElement.Clone();
            var kind = body.GetProperty("requestType").GetString();
            Task wait;
            lock (_gate)
            {
                // Recorded before any waiting, so held and silent requests already appear in
                // Requests and Kinds. The gate is only looked up here, since a lock can't contain
                // an await.
                _requests.Add(body);
                wait = _held.TryGetValue(kind, out var gate) ? gate.Task : Task.CompletedTask;
            }
            // Ends only by cancellation, which throws, so no reply is ever built for this kind.
            if (kind == silentKind) await Task.Delay(Timeout.Infinite, ct);
            await wait.WaitAsync(ct);
            // Read after the gate opens, so a failure or balance set while a request is held still
            // shapes its reply.
            if (failure is { } f && f.kind == kind)
                return new HttpResponseMessage(f.status) { Content = new StringContent(f.body, Encoding.UTF8, "application/json") };
            return ScriptedHttp.Json("{\"currentWalletAmount\":" + balance + ",\"withdrawMin\":" + withdrawMin + ",\"nextWin_jackpotWheel\":25,\"active\":true}");
        }
    }
}
