using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>What the built scene hands to the host and to tests.</summary>
    public sealed class GameScene
    {
        public GameObject Systems;
        public GameObject Canvas;
        public AWS Aws;
        public LoadingController Loading;
        public StatusChecker Status;
        public LoginManager Login;
        public PopupsManager Popups;
        public LobbyParts Lobby;
        public QuizParts Quiz;
    }

    /// <summary>
    /// Builds the game's scene, the equivalent of a scene file: every object is made inactive, wired,
    /// then switched on, so each component wakes with its references set.
    /// </summary>
    public static class GameSceneBuilder
    {
        public static GameScene Build()
        {
            GameStatics.HookSceneTeardown();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);

            var aws = systems.AddComponent<AWS>();
            var device = systems.AddComponent<DeviceChecker>();
            aws.deviceChecker = device;
            systems.AddComponent<Reachability>();
            systems.AddComponent<CurrentTime>();
            var config = systems.AddComponent<GameConfigLoader>();
            config.VersionCheckURL_Android = BackendEndpoints.Current.ConfigUrl;
            config.VersionCheckURL_IOS = BackendEndpoints.Current.ConfigUrl;
            systems.AddComponent<GameRules>();
            systems.AddComponent<SessionTracker>();
            systems.AddComponent<LocalStatsTracking>();
            systems.AddComponent<MilestoneEventController>();
            systems.AddComponent<LadderAssets>();
            systems.AddComponent<AdController>();
            systems.AddComponent<OnboardingController>();

            systems.AddComponent<BonusScratchController>();
            systems.AddComponent<LottoController>();
            systems.AddComponent<GlorantisRewardsController>();

            var lobby = Ui.Node(canvas, "Lobby");
            lobby.SetActive(false);
            var lobbyParts = LobbyBuilder.Build(lobby, systems);
            var quizParts = QuizBuilder.Build(canvas, systems);
            LadderRewardsBuilder.Build(canvas, systems, quizParts.Screen);
            MysteryBoxBuilder.Build(canvas, systems);

            var loadingScreen = LoadingBuilder.Build(canvas, out var bar, out var status);
            var loading = systems.AddComponent<LoadingController>();
            loading.loadingScreen = loadingScreen;
            loading.lobby = lobby;
            loading.loadingBar = bar;
            loading.barText = status;
            loading.deviceChecker = device;
            loading._email = new Halvo.StringVar { name = "email", StartingValue = "" };

            var login = LoginBuilder.Build(canvas, systems);
            var fromBackground = systems.AddComponent<FromBGChecker>();
            fromBackground.screensToHide.Add(lobby);
            fromBackground.loginScreen = login._loginPage.gameObject;

            var popups = PopupsBuilder.Build(canvas);
            AdvertBuilder.BindConsent(popups);
            SoundBuilder.Build(systems);
            var juice = JuiceBuilder.Build(canvas, systems); // the flying icons draw above the popups
            juice.headerDiamonds = lobbyParts.Header.Find("UserInfo/Diamonds/Icon").transform;
            juice.headerSats = lobbyParts.Header.Find("UserInfo/Sats/Icon").transform;
            var checker = StatusOverlaysBuilder.Build(canvas, systems);
            LoginBuilder.BuildProviderSheet(canvas);
            AdvertBuilder.Build(canvas); // adverts cover everything while they show

            systems.SetActive(true);
            canvas.SetActive(true);
            loading._email.OnEnable();
            return new GameScene { Systems = systems, Canvas = canvas, Aws = aws, Loading = loading, Status = checker, Login = login, Popups = popups, Lobby = lobbyParts, Quiz = quizParts };
        }
    }
}
