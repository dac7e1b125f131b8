using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>What the advert network reports about a filled advert.</summary>
    public sealed class AdvertInfo
    {
        public string networkName = "";
        public string adUnitId = "";
    }

    /// <summary>Whether the consent dialog applies to this user, as the advert network decides at start.</summary>
    public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

    /// <summary>
    /// The ad mediation SDK as the game sees it: start, consent, user id, mute, and per unit a load, a
    /// readiness check and a show, with notices raised on the main thread.
    /// </summary>
    public interface IAdvertSdk
    {
        bool isInitialised { get; }
        ConsentDialogState consentDialogState { get; }
        bool hasUserConsent { get; }

        event Action OnSdkInitialized;

        void SetSdkKey(string key);
        void SetMuted(bool muted);
        void Initialize();
        void Shutdown();
        void SetUserId(string userId);
        void SetHasUserConsent(bool consent);

        void LoadRewarded(string adUnitId);
        bool IsRewardedReady(string adUnitId);
        void ShowRewarded(string adUnitId);
        void LoadInterstitial(string adUnitId);
        bool IsInterstitialReady(string adUnitId);
        void ShowInterstitial(string adUnitId);

        event Action<string, AdvertInfo> OnRewardedLoaded;
        event Action<string, int> OnRewardedLoadFailed;
        event Action<string, int, AdvertInfo> OnRewardedDisplayFailed;
        event Action<string, AdvertInfo> OnRewardedDisplayed;
        event Action<string, AdvertInfo> OnRewardedClicked;
        event Action<string, AdvertInfo> OnRewardedHidden;
        event Action<string, AdvertInfo> OnRewardedReceived;

        event Action<string, AdvertInfo> OnInterstitialLoaded;
        event Action<string, int> OnInterstitialLoadFailed;
        event Action<string, int, AdvertInfo> OnInterstitialDisplayFailed;
        event Action<string, AdvertInfo> OnInterstitialHidden;
    }

    /// <summary>
    /// Knobs of the advert stand-in, so every branch of the advert flow can be reached by hand and in tests.
    /// Set them before the adverts load; <see cref="Reset"/> puts the defaults back.
    /// </summary>
    public static class AdvertSdkSettings
    {
        public const string HouseNetwork = "Glorantis House";

        /// <summary>Chance (0..1) that a load fills.</summary>
        public static float FillRate = 1f;
        /// <summary>The next this many loads of each kind fail whatever the fill rate.</summary>
        public static int ForcedRewardedLoadFailures;
        public static int ForcedInterstitialLoadFailures;
        /// <summary>Every show fails to display.</summary>
        public static bool FailDisplays;
        /// <summary>Adverts close by themselves halfway through, as a player leaving early would.</summary>
        public static bool CloseEarly;
        /// <summary>Real seconds a load takes.</summary>
        public static float LoadSeconds = 0.5f;
        /// <summary>The countdown of each kind, in real seconds.</summary>
        public static float RewardedSeconds = 5f;
        public static float InterstitialSeconds = 3f;
        /// <summary>What the stand-in answers for the consent dialog: by default the player is outside its region.</summary>
        public static ConsentDialogState ConsentState = ConsentDialogState.DoesNotApply;
        public static Random Random = new(7);

        /// <summary>
        /// Reads the knobs from environment variables so each branch can be tried by hand:
        /// GLORANTIS_AD_FILL (0..1), GLORANTIS_AD_FAIL_LOADS (count per kind), GLORANTIS_AD_FAIL_DISPLAY,
        /// GLORANTIS_AD_CLOSE_EARLY and GLORANTIS_AD_CONSENT (1 or true). Unset or unreadable values leave the default.
        /// </summary>
        public static void FromEnvironment(Func<string, string> read = null)
        {
            read ??= Environment.GetEnvironmentVariable;
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            if (float.TryParse(read("GLORANTIS_AD_FILL"), System.Globalization.NumberStyles.Float, culture, out var fill))
                FillRate = Math.Clamp(fill, 0f, 1f);
            if (int.TryParse(read("GLORANTIS_AD_FAIL_LOADS"), System.Globalization.NumberStyles.Integer, culture, out var fails) && fails >= 0)
                ForcedRewardedLoadFailures = ForcedInterstitialLoadFailures = fails;
            if (IsSet(read("GLORANTIS_AD_FAIL_DISPLAY"))) FailDisplays = true;
            if (IsSet(read("GLORANTIS_AD_CLOSE_EARLY"))) CloseEarly = true;
            if (IsSet(read("GLORANTIS_AD_CONSENT"))) ConsentState = ConsentDialogState.Applies;
        }

        private static bool IsSet(string value) => value == "1" || string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);

        public static void Reset()
        {
            FillRate = 1f;
            ForcedRewardedLoadFailures = 0;
            ForcedInterstitialLoadFailures = 0;
            FailDisplays = false;
            CloseEarly = false;
            LoadSeconds = 0.5f;
            RewardedSeconds = 5f;
            InterstitialSeconds = 3f;
            ConsentState = ConsentDialogState.DoesNotApply;
            Random = new Random(7);
        }
    }

    /// <summary>
    /// The advert network stand-in: loads fill after a short real-time delay (or fail, per the settings) and
    /// adverts play on the game's own full-screen house card (<see cref="AdvertPanel"/>). It runs as a scene system,
    /// so it needs no object of its own.
    /// </summary>
    public sealed class AdvertSdk : IAdvertSdk, ISceneSystem
    {
        public const int NoFillCode = 204;
        public const int ForcedLoadFailureCode = -5001;
        public const int NotReadyCode = -24;
        public const int NoViewCode = -23;
        public const int ForcedDisplayFailureCode = -5002;
        private const string ConsentKey = Halvo.PlayerPrefsManager.ConsentedGDPR;

        private enum SlotState { Empty, Loading, Ready, Showing }

        /// <summary>One ad unit's state; the info object is reused for every notice of the unit.</summary>
        private sealed class Slot
        {
            public readonly bool rewarded;
            public SlotState state;
            public string unitId = "";
            public double loadDoneAt;
            public int pendingDisplayFailure;
            public readonly AdvertInfo info = new() { networkName = AdvertSdkSettings.HouseNetwork };
            public Slot(bool rewarded) => this.rewarded = rewarded;
        }

        private readonly Scene _scene;
        private readonly Slot _rewarded = new(true);
        private readonly Slot _interstitial = new(false);
        private bool _started;
        private bool _initialising;
        private string _sdkKey = "";

        public AdvertSdk(Scene scene) => _scene = scene;

        public bool isInitialised { get; private set; }
        public ConsentDialogState consentDialogState { get; private set; } = ConsentDialogState.Unknown;
        public bool hasUserConsent => Halvo.PlayerPrefs.GetBool(ConsentKey);
        public bool muted { get; private set; }
        public string userId { get; private set; } = "";
        /// <summary>Whether a key was given; the key itself is never shown.</summary>
        public bool hasSdkKey => _sdkKey.Length > 0;

        public event Action OnSdkInitialized = delegate { };
        public event Action<string, AdvertInfo> OnRewardedLoaded = delegate { };
        public event Action<string, int> OnRewardedLoadFailed = delegate { };
        public event Action<string, int, AdvertInfo> OnRewardedDisplayFailed = delegate { };
        public event Action<string, AdvertInfo> OnRewardedDisplayed = delegate { };
        public event Action<string, AdvertInfo> OnRewardedClicked = delegate { };
        public event Action<string, AdvertInfo> OnRewardedHidden = delegate { };
        public event Action<string, AdvertInfo> OnRewardedReceived = delegate { };
        public event Action<string, AdvertInfo> OnInterstitialLoaded = delegate { };
        public event Action<string, int> OnInterstitialLoadFailed = delegate { };
        public event Action<string, int, AdvertInfo> OnInterstitialDisplayFailed = delegate { };
        public event Action<string, AdvertInfo> OnInterstitialHidden = delegate { };

        public void SetSdkKey(string key) => _sdkKey = key ?? "";
        public void SetMuted(bool muted) => this.muted = muted;
        public void SetUserId(string userId) => this.userId = userId ?? "";
        public void SetHasUserConsent(bool consent) => Halvo.PlayerPrefs.SetBool(ConsentKey, consent);

        /// <summary>Starting takes one frame, as the real network's asynchronous start does.</summary>
        public void Initialize()
        {
            if (_started) return;
            _started = true;
            _initialising = true;
            _scene.AddSystem(this);
        }

        public void Shutdown()
        {
            _scene.RemoveSystem(this);
            AdvertOverlay.instance?.panel?.Abort();
            _rewarded.state = _interstitial.state = SlotState.Empty;
        }

        public void LoadRewarded(string adUnitId) => Load(_rewarded, adUnitId);
        public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
        public bool IsRewardedReady(string adUnitId) => IsReady(_rewarded, adUnitId);
        public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitial, adUnitId);
        public void ShowRewarded(string adUnitId) => Show(_rewarded, adUnitId);
        public void ShowInterstitial(string adUnitId) => Show(_interstitial, adUnitId);

        private static bool IsReady(Slot slot, string unitId) => slot.state == SlotState.Ready && slot.unitId == unitId;

        private void Load(Slot slot, string unitId)
        {
            // A load in flight, a filled advert or one on screen is not asked for twice.
            if (!isInitialised || slot.state != SlotState.Empty) return;
            slot.unitId = unitId ?? "";
            slot.state = SlotState.Loading;
            slot.loadDoneAt = Time.realtimeSinceStartupAsDouble + AdvertSdkSettings.LoadSeconds;
        }

        private void Show(Slot slot, string unitId)
        {
            if (!IsReady(slot, unitId)) { slot.pendingDisplayFailure = NotReadyCode; return; }
            var panel = AdvertOverlay.instance?.panel;
            if (AdvertSdkSettings.FailDisplays || panel == null)
            {
                // The filled advert is spent; the failure is reported on the next frame, as networks do.
                slot.state = SlotState.Empty;
                slot.pendingDisplayFailure = panel == null ? NoViewCode : ForcedDisplayFailureCode;
                return;
            }
            slot.state = SlotState.Showing;
            float seconds = slot.rewarded ? AdvertSdkSettings.RewardedSeconds : AdvertSdkSettings.InterstitialSeconds;
            panel.Open(this, slot.rewarded, seconds, AdvertSdkSettings.CloseEarly);
            if (slot.rewarded) OnRewardedDisplayed(slot.unitId, slot.info);
        }

        // What the house card reports back.
        internal void PanelRewarded() => OnRewardedReceived(_rewarded.unitId, _rewarded.info);

        internal void PanelClicked(bool rewarded)
        {
            if (rewarded) OnRewardedClicked(_rewarded.unitId, _rewarded.info);
        }

        internal void PanelClosed(bool rewarded)
        {
            var slot = rewarded ? _rewarded : _interstitial;
            if (slot.state != SlotState.Showing) return;
            slot.state = SlotState.Empty;
            if (rewarded) OnRewardedHidden(slot.unitId, slot.info);
            else OnInterstitialHidden(slot.unitId, slot.info);
        }

        void ISceneSystem.Tick()
        {
            if (_initialising)
            {
                _initialising = false;
                isInitialised = true;
                consentDialogState = AdvertSdkSettings.ConsentState;
                OnSdkInitialized();
            }
            Step(_rewarded);
            Step(_interstitial);
        }

        private void Step(Slot slot)
        {
            if (slot.pendingDisplayFailure != 0)
            {
                int code = slot.pendingDisplayFailure;
                slot.pendingDisplayFailure = 0;
                if (slot.rewarded) OnRewardedDisplayFailed(slot.unitId, code, slot.info);
                else OnInterstitialDisplayFailed(slot.unitId, code, slot.info);
            }
            if (slot.state != SlotState.Loading || Time.realtimeSinceStartupAsDouble < slot.loadDoneAt) return;

            int failure = 0;
            if (slot.rewarded && AdvertSdkSettings.ForcedRewardedLoadFailures > 0) { AdvertSdkSettings.ForcedRewardedLoadFailures--; failure = ForcedLoadFailureCode; }
            else if (!slot.rewarded && AdvertSdkSettings.ForcedInterstitialLoadFailures > 0) { AdvertSdkSettings.ForcedInterstitialLoadFailures--; failure = ForcedLoadFailureCode; }
            else if (AdvertSdkSettings.Random.NextDouble() >= AdvertSdkSettings.FillRate) failure = NoFillCode;

            if (failure != 0)
            {
                slot.state = SlotState.Empty;
                if (slot.rewarded) OnRewardedLoadFailed(slot.unitId, failure);
                else OnInterstitialLoadFailed(slot.unitId, failure);
                return;
            }
            slot.state = SlotState.Ready;
            slot.info.adUnitId = slot.unitId;
            if (slot.rewarded) OnRewardedLoaded(slot.unitId, slot.info);
            else OnInterstitialLoaded(slot.unitId, slot.info);
        }
    }
}
