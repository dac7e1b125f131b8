using Glorantis.Engine;

namespace Glorantis.Tests.ScreenFlow
{
    /// <summary>
    /// The screen flow on its own: the header's four objects, one plain panel per screen, the backend client
    /// for the transition reports and, unless told otherwise, a guest login that has completed.
    /// </summary>
    internal sealed class FlowRig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this captures the path while it
        /// is still the previous one.
        /// </summary>
        private readonly string _previousDataPath = Platform.DataPath;
        private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "glorantis-flow-" + Guid.NewGuid().ToString("N"));

        public FlowRig(bool loggedIn = true)
        {
            Directory.CreateDirectory(_dataPath);
            Platform.DataPath = _dataPath;
            StandIns.InstallIdentity.Reset();
            StandIns.SocialLogin.Reset();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Frames = new FrameStepper();
            Systems = new GameObject("Systems");
            // Systems stays inactive while its components are added and their fields filled. It is
            // switched on only after the last screen is assigned and the report handler attached,
            // so whatever runs on activation finds them in place.
            Systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Aws = Systems.AddComponent<AWS>();
            Flow = Systems.AddComponent<TransitionsController>();
            var header = Ui.Node(canvas, "Header");
            Flow.SettingsBtn = Ui.Node(header, "SettingsBtn");
            Flow.UserInfo = Ui.Node(header, "UserInfo");
            Flow.BackBtn = Button(header, "BackBtn", Flow.goBack);
            Flow.BackBtnChooseLadder = Ui.Node(header, "BackBtnChooseLadder");

            Flow.settingsScreen = Screen(canvas, "Settings");
            Flow.infoScreen = Screen(canvas, "Info");
            Flow.rewardsScreen = Screen(canvas, "Rewards");
            Flow.yourCodeScreen = Screen(canvas, "YourCode");
            Flow.redeemCodeScreen = Screen(canvas, "RedeemCode");
            Flow.leaderboardScreen = Screen(canvas, "Leaderboard");
            Flow.LottoScreen = Screen(canvas, "Lotto");
            Flow.LottoLinesScreen = Screen(canvas, "LottoLines");
            Flow.lottoCombosScreen = Screen(canvas, "Combos");
            Flow.ScratchersScreen = Screen(canvas, "Scratch");
            Flow.JackpotWheelScreen = Screen(canvas, "JackpotWheel");
            Flow.achievementScreen = Screen(canvas, "Achievements");
            Flow.drawScreen = Screen(canvas, "Draw");
            Flow.giftScreen = Screen(canvas, "Gifts");
            Flow.hotSeat = Screen(canvas, "HotSeat");

            // Keeps only the first argument of each report, in the order raised, so a test can
            // compare Reports with the expected sequence.
            AWS.OnAppTransition += (now, _) => Reports.Add(now);
            Systems.SetActive(true);
            // With loggedIn false no LoginManager is added, and a test can call LogIn itself at
            // the moment it needs.
            if (loggedIn) LogIn();
        }

        public FrameStepper Frames { get; }
        public GameObject Systems { get; }
        public AWS Aws { get; }
        public TransitionsController Flow { get; }
        public List<string> Reports { get; } = new();
        public Scene Scene => Frames.Scene;

        /// <summary>A guest login runs to completion (the provider answers on the next frame).</summary>
        public void LogIn()
        {
            Systems.AddComponent<LoginManager>();
            Frames.Until("the guest login has completed", () => LoginManager.IsInitComplete);
        }

        public void Step(int frames = 1) => Frames.Step(frames);

        /// <summary>Lets a slide or fade run out.</summary>
        public void Settle() => Frames.Step(30);

        public GameObject ScreenObject(string name) => Scene.Find("Canvas/" + name);

        private static GameObject Screen(GameObject canvas, string name)
        {
            var screen = Ui.Node(canvas, name);
            // Each panel starts hidden, so one that is active later was shown by the flow and not
            // by the setup.
            screen.SetActive(false);
            return screen;
        }

        private static GameObject Button(GameObject parent, string name, Action onClick)
        {
            var go = Ui.Box(parent, name, new(1f, 1f), new(60, 60), new(-40, -40));
            var button = go.AddComponent<Button>();
            button.targetGraphic = Ui.Fill(go, Color.white);
            button.onClick.AddListener(onClick);
            go.SetActive(false);
            return go;
        }

        public void Dispose()
        {
            // The frames are disposed while the rig's data path and store are still installed;
            // only then is the static state replaced.
            Frames.Dispose();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            StandIns.InstallIdentity.Reset();
            StandIns.SocialLogin.Reset();
            Platform.DataPath = _previousDataPath;
            // A folder that cannot be removed because of an IOException, such as a file still
            // open, must not fail a test that has passed.
            try { Directory.Delete(_dataPath, true); } catch (IOException) { }
        }
    }
}
