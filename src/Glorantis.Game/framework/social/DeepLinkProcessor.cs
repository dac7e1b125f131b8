using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// Takes referral links (the one the app started with, and ones handed over while it runs) and the store's
    /// install referrer, holds a link that comes before the game has loaded, reads the query's parameters and
    /// raises <see cref="OnOpenWithReferral"/> with the referral code. Links are only ever read as text.
    /// </summary>
    public sealed class DeepLinkProcessor : Behaviour
    {
        public static DeepLinkProcessor Instance { get; private set; }
        public static event Action<string> OnOpenWithReferral = delegate { };

        public static string SOURCE_KEY = "utm_source";
        public static string CONTENT_KEY = "utm_content";
        /// <summary>The share link's own key for the code; read when the link carries no content key.</summary>
        public static string REF_KEY = "ref";

        public bool loadedAWS;
        public string savedUrl = "";

        private Action _loaded, _installReferrer;
        private bool _subscribed;

        protected override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                Destroy(gameObject);
                return;
            }
            _loaded = Loaded;
            _installReferrer = AskInstallReferrer;
            LoadingController.OnLoadingFinished += _loaded;
            Instance = this;
            if (DeepLinks.LaunchLink != null) onDeepLinkActivated(DeepLinks.LaunchLink);
        }

        protected override void OnEnable()
        {
            if (Instance != this || _subscribed) return;
            _subscribed = true;
            LoadingController.OnLoadingFinished += _installReferrer;
        }

        protected override void OnDisable()
        {
            if (!_subscribed) return;
            _subscribed = false;
            LoadingController.OnLoadingFinished -= _installReferrer;
        }

        protected override void OnDestroy()
        {
            if (Instance != this) return;
            LoadingController.OnLoadingFinished -= _loaded;
            Instance = null;
            OnOpenWithReferral = delegate { };
        }

        // The platform's deep-link event: links handed over by another start of the app.
        protected override void Update()
        {
            while (_subscribed && DeepLinks.TryTake(out var link)) onDeepLinkActivated(link);
        }

        public void onDeepLinkActivated(string url)
        {
            if (!loadedAWS)
            {
                Log("Deeplink received before app is loaded: " + url);
                savedUrl = url;
                return;
            }
            var query = url.IndexOf('?', StringComparison.Ordinal);
            if (query < 0)
            {
                Log("Deeplink activated without params");
                return;
            }
            Log("Deeplink received: " + url);
            var end = url.IndexOf('?', query + 1);
            savedUrl = "";
            ReadParameters(end < 0 ? url[(query + 1)..] : url[(query + 1)..end]);
        }

        private void Loaded()
        {
            loadedAWS = true;
            if (string.IsNullOrEmpty(savedUrl)) return;
            Log("Deeplink processing now that app is loaded");
            onDeepLinkActivated(savedUrl);
        }

        private void AskInstallReferrer() => InstallReferrer.GetInstallDetails(text =>
        {
            if (destroyed) return;
            Log("playstore referral data received " + text);
            ReadParameters(text);
        });

        /// <summary>Reads "key=value" parts split at "&amp;" (later keys win, no decoding) and raises the referral code.</summary>
        public static void ReadParameters(string text)
        {
            Log(text);
            if (string.IsNullOrEmpty(text)) return;
            var values = Parameters(text);
            if (values.TryGetValue(CONTENT_KEY, out var code) || values.TryGetValue(REF_KEY, out code))
                OnOpenWithReferral(code);
        }

        public static Dictionary<string, string> Parameters(string text)
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in text.Split('&'))
            {
                var pieces = part.Split('=');
                if (pieces.Length >= 2) values[pieces[0]] = pieces[1];
            }
            return values;
        }

        private static void Log(string text) => Halvo.Debug.Log("Deeplinks - " + text, Halvo.LogLevel.Info);
    }
}
