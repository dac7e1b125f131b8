/*
 * Shares game-wide flags and settings texts between parts of the framework. Assigning GameConfig,
 * GameSettings, LoadingComplete or InReview stores the value and then raises its event. The
 * matching Get method calls back at once when the value is already known and otherwise subscribes
 * to that event. The Raise methods only pass their arguments to current subscribers. CallServer
 * checks the request type against a registry and writes the outcome to the log.
 */
namespace Halvo
{
    /// <summary>
    /// The framework's hub of shared flags and deferred getters. This game talks to its backend through
    /// the game's own client, so the hub's server registry is a thin stand-in.
    /// </summary>
    public static class HalvoCommon
    {
        public enum ServerRequestType { AWS = 0, HTTP = 1 }

        public static string GameName;
        public static bool CanShowMessages = true;
        public static bool GotStats;

        /// <summary>
        /// These events start with empty delegates so that the setters and Raise methods can call
        /// them without a null check.
        /// </summary>
        public static event Action<string> OnGameConfigSet = delegate { };
        public static event Action<string> OnGameSettingsSet = delegate { };
        public static event Action<bool> OnGameLoadingComplete = delegate { };
        public static event Action<bool> OnReviewSet = delegate { };
        public static event Action<string> OnReferralDetected = delegate { };
        public static event Action OnStatsSet = delegate { };
        public static event Action<string, float, float> OnStatValueIncreased = delegate { };
        public static event Action<string> OnMessageData = delegate { };
        public static event Action<string> OnWalletData = delegate { };
        /// <summary>
        /// A plain delegate field, not an event, so code outside this class can both assign and
        /// invoke it.
        /// </summary>
        public static Action ShowLoading = delegate { };
        public static Action HideLoading = delegate { };

        private static string _gameConfig, _gameSettings;
        /// <summary>
        /// _inReviewSet is needed because false is a valid answer: without it GetInReview could not
        /// tell "not in review" from "not known yet".
        /// </summary>
        private static bool _loadingComplete, _inReview, _inReviewSet;
        private static readonly Dictionary<ServerRequestType, object> ServerHandlers = new();

        /// <summary>
        /// The field is stored before the event is raised, so a subscriber that reads the property
        /// sees the new value. Assigning an equal value raises the event again.
        /// </summary>
        public static string GameConfig { get => _gameConfig; set { _gameConfig = value; OnGameConfigSet(value); } }
        public static string GameSettings { get => _gameSettings; set { _gameSettings = value; OnGameSettingsSet(value); } }
        public static bool LoadingComplete { get => _loadingComplete; set { _loadingComplete = value; OnGameLoadingComplete(value); } }
        /// <summary>
        /// _inReviewSet goes up before the event, so a subscriber that calls GetInReview is
        /// answered at once.
        /// </summary>
        public static bool InReview { get => _inReview; set { _inReview = value; _inReviewSet = true; OnReviewSet(value); } }

        /// <summary>
        /// Null or empty text counts as not known yet. A callback that has to wait stays subscribed
        /// and runs on each later assignment, while one answered at once runs a single time.
        /// </summary>
        public static void GetGameConfig(Action<string> callback) { if (!string.IsNullOrEmpty(_gameConfig)) callback(_gameConfig); else OnGameConfigSet += callback; }
        public static void GetGameSettings(Action<string> callback) { if (!string.IsNullOrEmpty(_gameSettings)) callback(_gameSettings); else OnGameSettingsSet += callback; }
        /// <summary>
        /// Only true is answered at once. A waiting callback receives whatever is assigned next,
        /// which can be false, so it has to check its argument.
        /// </summary>
        public static void GetGameLoaded(Action<bool> callback) { if (_loadingComplete) callback(true); else OnGameLoadingComplete += callback; }
        public static void GetInReview(Action<bool> callback) { if (_inReviewSet) callback(_inReview); else OnReviewSet += callback; }

        /// <summary>
        /// The code is not kept, so a listener that subscribes after this call misses it; the other
        /// Raise methods work the same way.
        /// </summary>
        public static void RaiseReferralDetected(string code) => OnReferralDetected(code);
        public static void RaiseMessageData(string guid) => OnMessageData(guid);
        public static void RaiseWalletData(string data) => OnWalletData(data);
        public static void RaiseStatsSet() => OnStatsSet();
        public static void RaiseStatValueIncreased(string stat, float from, float to) => OnStatValueIncreased(stat, from, to);

        public static void SetServerInterface(ServerRequestType type, object handler)
        {
            // The first handler for a type stays; a second one is logged and ignored.
            if (!ServerHandlers.TryAdd(type, handler)) Log("Server functions already contains a handler for " + type);
        }

        public static void SetAWSQualifier(string qualifier) => Log("AWS qualifier " + qualifier);
        public static void SetHttpQualifier(string qualifier) => Log("HTTP qualifier " + qualifier);

        public static void CallServer(ServerRequestType type, string function, object payload, Action<string, string> callback = null)
        {
            // Tested before the registry, so registering an AWS handler does not change this
            // result.
            if (type == ServerRequestType.AWS)
            {
                Debug.Log("Attempted to call AWS function without USE_AWS defined in build settings", LogLevel.Error);
                return;
            }
            if (!ServerHandlers.ContainsKey(type))
            {
                Debug.Log("Attempted to call server function of type not initialised: " + type, LogLevel.Error);
                return;
            }
            Log("Forwarding " + function + " to the " + type + " handler");
        }

        public static void CallServerWithoutBasePayload(ServerRequestType type, string function, object payload, Action<string, string> callback = null)
            => CallServer(type, function, payload, callback);

        public static void Post(string url, string body, Action<string> callback = null)
        {
            var request = Glorantis.Engine.WebRequest.Post(url, body);
            request.SendWebRequest();
            if (callback != null) Debug.Log("Callback never called, await functionality yet to be added", LogLevel.Error);
        }

        /// <summary>
        /// Hands out the live list owned by HalvoEvents, so a caller that changes it changes the
        /// session's record.
        /// </summary>
        public static List<string> SessionLocations() => HalvoEvents.allLocations;
        public static string GetCurrentLocation() => HalvoEvents.lastRecordedLocation;

        /// <summary>
        /// Gives -1 for every stat name, so callers have to read it as "no value".
        /// </summary>
        public static float GetCurrentStatValue(string stat)
        {
            Log("USE_STATS Not defined when trying to Get current stats value");
            return -1;
        }

        public static void TrackAttributionEvent(string token) => Log("Attribution is not built into the framework: " + token);

        private static void Log(string text) => Debug.Log("V:Common - " + text, LogLevel.Message);

        /// <summary>
        /// Writes the backing fields, not the properties, so that clearing them raises no events.
        /// Replacing the events drops every subscriber they had.
        /// </summary>
        internal static void Reset()
        {
            GameName = null; CanShowMessages = true; GotStats = false;
            _gameConfig = _gameSettings = null; _loadingComplete = _inReview = _inReviewSet = false;
            OnGameConfigSet = delegate { }; OnGameSettingsSet = delegate { }; OnGameLoadingComplete = delegate { };
            OnReviewSet = delegate { }; OnReferralDetected = delegate { }; OnStatsSet = delegate { };
            OnStatValueIncreased = delegate { }; OnMessageData = delegate { }; OnWalletData = delegate { };
            ServerHandlers.Clear();
        }
    }
}
