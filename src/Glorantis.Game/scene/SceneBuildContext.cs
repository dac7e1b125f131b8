using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// One feature of the game: it adds its objects into the layers and its components to the systems object,
    /// takes what it needs from earlier features through the context, and shares what later ones need. A new
    /// feature is a class of its own (its popups in a popups feature of their own, their fields in a part of
    /// <see cref="PopupsManager"/>), listed once in <see cref="GameSceneBuilder.Features"/>.
    /// </summary>
    public interface ISceneFeature
    {
        void Build(SceneBuildContext scene);
    }

    /// <summary>The header's counters that rewards fly to and pulse.</summary>
    public sealed record HeaderIcons(RectTransform Diamonds, RectTransform Sats);

    /// <summary>
    /// What a feature builder is given: the systems object, the layers, and the references features share.
    /// A shared reference read before the feature that makes it has run fails at once, naming both, instead
    /// of leaving a null for a later frame to trip over.
    /// </summary>
    public sealed class SceneBuildContext
    {
        private readonly Dictionary<SceneLayer, GameObject> _layers;
        private HeaderIcons _headerIcons;
        private JuiceSpawner _flyingRewards;
        private AWS _aws;
        private DeviceChecker _device;
        private LobbyParts _lobby;
        private QuizParts _quiz;
        private LoginManager _login;
        private LoadingController _loading;
        private StatusChecker _status;

        private SceneBuildContext(GameObject canvas, GameObject systems)
        {
            Canvas = canvas;
            Systems = systems;
            _layers = SceneLayers.Make(canvas);
            Popups = PopupsBuilder.BuildLayer(Layer(SceneLayer.Popups));
        }

        /// <summary>Makes the layers under <paramref name="canvas"/> and the popups manager with its busy overlay and error popup.</summary>
        public static SceneBuildContext Create(GameObject canvas, GameObject systems) => new(canvas, systems);

        public GameObject Canvas { get; }
        /// <summary>Holds the controllers; built inactive, so each wakes with its references set.</summary>
        public GameObject Systems { get; }
        public PopupsManager Popups { get; }
        /// <summary>The overlay that blocks presses while a call is under way.</summary>
        public GameObject BusyOverlay => Popups.loadingPopup;

        public GameObject Layer(SceneLayer layer) => _layers[layer];

        public AWS Aws { get => Made(_aws, "the backend client", "the core systems"); set => _aws = value; }
        public DeviceChecker Device { get => Made(_device, "the device checker", "the core systems"); set => _device = value; }
        public HeaderIcons HeaderIcons { get => Made(_headerIcons, "the header icons", "the lobby"); set => _headerIcons = value; }
        /// <summary>The spawner of flying rewards, which holds the targets they fly to.</summary>
        public JuiceSpawner FlyingRewards { get => Made(_flyingRewards, "the flying rewards", "the flying rewards feature"); set => _flyingRewards = value; }
        public LobbyParts Lobby { get => Made(_lobby, "the lobby", "the lobby"); set => _lobby = value; }
        /// <summary>The game-state hub (made with the lobby).</summary>
        public GameController Hub => Lobby.Hub;
        /// <summary>The screen flow, where a feature sets the screen it builds (made with the lobby).</summary>
        public TransitionsController ScreenFlow => Lobby.Transitions;
        public QuizParts Quiz { get => Made(_quiz, "the quiz", "the quiz"); set => _quiz = value; }
        public LoginManager Login { get => Made(_login, "the login manager", "the login"); set => _login = value; }
        public LoadingController Loading { get => Made(_loading, "the loading controller", "the loading screen"); set => _loading = value; }
        public StatusChecker Status { get => Made(_status, "the status checker", "the status overlays"); set => _status = value; }

        /// <summary>Runs after every feature: what must stay on top of its layer goes last.</summary>
        public void Finish() => PopupsBuilder.KeepOnTop(Popups);

        private static T Made<T>(T value, string what, string maker) where T : class
            => value ?? throw new InvalidOperationException(what + " is read before " + maker + " has been built: put that feature earlier in the list");
    }
}
