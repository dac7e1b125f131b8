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
    /// Builds the game's scene, the equivalent of a scene file: the layers are made once, then each feature
    /// adds itself into them, everything inactive; then the scene is switched on, so each component wakes
    /// with its references set.
    /// </summary>
    public static class GameSceneBuilder
    {
        /// <summary>
        /// Every feature, in build order. The order places the systems' components (their wake order) and a
        /// feature's objects within its layer; the layers themselves draw in <see cref="SceneLayers.Order"/>.
        /// A feature reads what an earlier one shared through the context.
        /// </summary>
        public static readonly IReadOnlyList<ISceneFeature> Features =
        [
            new CoreSystemsFeature(),
            new FlyingRewardsFeature(),
            new DrawWinnerFeature(),
            new LobbyFeature(),
            new LobbyEntriesFeature(),
            new LottoFeature(),
            new NoticesFeature(),
            new DrawsPageFeature(),
            new WithdrawFeature(),
            new CurrencySelectFeature(),
            new QuizFeature(),
            new HotSeatFeature(),
            new CashoutFeature(),
            new LadderRewardsFeature(),
            new MysteryBoxFeature(),
            new ScratchFeature(),
            new JackpotWheelFeature(),
            new FramesFeature(),
            new RewardsTabFeature(),
            new RewardTrackFeature(),
            new DailyGiftFeature(),
            new GiftsFeature(),
            new DayStreakFeature(),
            new AchievementsFeature(),
            new LoadingFeature(),
            new LoginFeature(),
            new BackgroundReturnFeature(),
            new ConsentFeature(),
            new HotSeatPopupsFeature(),
            new LottoPopupsFeature(),
            new LeaderboardPopupsFeature(),
            new CodesPopupsFeature(),
            new SocialFeature(),
            new LeaderboardFeature(),
            new CodesFeature(),
            new RulesPopupsFeature(),
            new OlderLadderPopupsFeature(),
            new SoundFeature(),
            new StatusOverlaysFeature(),
            new AdvertsFeature(),
            new MessagesPopupsFeature(),
            new MessagesFeature(),
            new SettingsFeature(),
            new OnboardingFeature(),
            new ShopFeature(),
            new OfferWallFeature(),
            new OpponentsFeature(),
        ];

        public static GameScene Build() => Build(Features);

        /// <summary>Builds a scene of the given features (tests add their own).</summary>
        public static GameScene Build(IEnumerable<ISceneFeature> features)
        {
            GameStatics.HookSceneTeardown();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);

            var scene = SceneBuildContext.Create(canvas, systems);
            foreach (var feature in features) feature.Build(scene);
            scene.Finish();

            systems.SetActive(true);
            canvas.SetActive(true);
            scene.Loading._email.OnEnable();
            return new GameScene
            {
                Systems = systems, Canvas = canvas, Aws = scene.Aws, Loading = scene.Loading, Status = scene.Status,
                Login = scene.Login, Popups = scene.Popups, Lobby = scene.Lobby, Quiz = scene.Quiz,
            };
        }
    }

    /// <summary>The services every screen stands on: backend client, device, clocks, config, rules, trackers.</summary>
    public sealed class CoreSystemsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var systems = scene.Systems;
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
            scene.Aws = aws;
            scene.Device = device;
        }
    }

    /// <summary>Coming back from the background hides the screens and may return to the login page.</summary>
    public sealed class BackgroundReturnFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var fromBackground = scene.Systems.AddComponent<FromBGChecker>();
            fromBackground.screensToHide.Add(scene.Lobby.Lobby);
            fromBackground.loginScreen = scene.Login._loginPage.gameObject;
        }
    }
}
