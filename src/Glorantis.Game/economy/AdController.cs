using System.Collections;
using System.Globalization;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// An advert unit that stands in for the network's unit of one kind (tools and tests): loaded or not, and
    /// shown with an outcome.
    /// </summary>
    public interface IAdvertUnit
    {
        bool isLoaded { get; }
        string networkName { get; }
        /// <summary>Calls exactly one of the two when the advert has closed or could not be shown.</summary>
        void Show(Action onShown, Action onFailed);
    }

    /// <summary>
    /// The advert wrapper: every screen shows adverts only through it. It starts the advert network, keeps one
    /// rewarded and one interstitial advert loaded (retrying failed loads after 2, 4, 8, 16, 32 then 64 s),
    /// shows them with the sound faded out, and reports each show's outcome once through the callbacks given.
    /// It also holds the consent answer.
    /// </summary>
    public sealed class AdController : Behaviour
    {
        public const string GDPRKey = "hasSeenGDPR";
        public const string RewardedFailedEvent = "Rewarded_Request_Failed";
        public const string InterFailedEvent = "Inter_Request_Failed";
        public const string RewardedLoadFailedFormat = "Rewarded failed to load error code: {0}";
        public const string RewardedDisplayFailedFormat = "Rewarded falied to display error code: {0}";
        public const string InterLoadFailedFormat = "Interstital failed to load error code: {0}";
        public const string InterDisplayFailedFormat = "Interstital failed to display error code: {0}";
        public const int MaxRetryExponent = 6;
        public const float WaitPollSeconds = 0.3f;
        /// <summary>How long a screen waiting for a rewarded advert keeps the busy overlay up before giving up.</summary>
        public const float WaitGiveUpSeconds = 10f;

        public static AdController instance { get; private set; }

        /// <summary>The SDK key passed to the network at start: a build setting, never logged.</summary>
        public static string SdkKey => AdSettings.SdkKey;

        /// <summary>Set when the network has started: whether the consent dialog applies to this user.</summary>
        public static bool UserRequiresGDPRCheck { get; private set; }
        public static bool IsInitialised { get; private set; }

        public static bool HasSeenGDPRPopup
        {
            get => Halvo.PlayerPrefs.GetBool(GDPRKey, false);
            private set => Halvo.PlayerPrefs.SetBool(GDPRKey, value);
        }

        public static bool ShouldServeGDPRCheck => IsInitialised && !HasSeenGDPRPopup && UserRequiresGDPRCheck;

        // The ad unit ids of this build (scene-set, defaulting to the settings) and those in use since start.
        public string RVAndroidID = AdSettings.RewardedUnitId;
        public string InterAndroidID = AdSettings.InterstitialUnitId;
        public static string rewardedAdUnitId { get; private set; } = "";
        public static string interstitialAdUnitId { get; private set; } = "";

        /// <summary>The pairs passed with the last show request of each kind; a new request replaces its kind's pair.</summary>
        public static Action OnRVSuccess, OnRVFail, OnInterSuccess, OnInterFail;

        /// <summary>The advert network; the stand-in unless one was set before the controller woke.</summary>
        public IAdvertSdk sdk;

        /// <summary>Units that, when set, replace the network's unit of their kind.</summary>
        public IAdvertUnit interstitial;
        public IAdvertUnit rewarded;

        public string rewardedFailError = "";
        public string interstitialFailError = "";
        public int rewardedRetryAttempt;
        public int interRetryAttempt;

        private string _rewardedNetwork = "";
        private string _interstitialNetwork = "";
        public string rewardedNetworkName => rewarded?.networkName ?? _rewardedNetwork;
        public string interstitialNetworkName => interstitial?.networkName ?? _interstitialNetwork;

        // Each show's outcome is told once: either callback, never both, never twice.
        private static bool _rvSettled = true, _interSettled = true;
        private bool _rvPaid;
        private Coroutine _waiting;

        private Action _loadRewarded, _loadInterstitial, _loginComplete;
        private Action _rvShown, _rvFailed, _interShown, _interFailed;

        public bool isWaitingForVideo => _waiting != null;

        protected override void Awake()
        {
            instance = this;
            rewardedAdUnitId = RVAndroidID;
            interstitialAdUnitId = InterAndroidID;
            _loadRewarded = LoadRewarded;
            _loadInterstitial = LoadInterstitial;
            _loginComplete = OnLoginComplete;
            _rvShown = () => { SettleRewarded(true); Unmute(); };
            _rvFailed = () => { SettleRewarded(false); Unmute(); };
            _interShown = () => { SettleInterstitial(true); Unmute(); };
            _interFailed = () => { SettleInterstitial(false); Unmute(); };

            sdk ??= new AdvertSdk(gameObject.scene);
            sdk.OnSdkInitialized += OnSdkInitialized;
            sdk.SetSdkKey(SdkKey);
            sdk.SetMuted(true);
            sdk.Initialize();
            LoginManager.OnLoginComplete += _loginComplete;
        }

        protected override void OnDestroy()
        {
            LoginManager.OnLoginComplete -= _loginComplete;
            if (sdk != null)
            {
                sdk.OnSdkInitialized -= OnSdkInitialized;
                Unsubscribe();
                sdk.Shutdown();
            }
            if (instance != this) return;
            instance = null;
            IsInitialised = false;
            UserRequiresGDPRCheck = false;
            rewardedAdUnitId = interstitialAdUnitId = "";
            OnRVSuccess = OnRVFail = OnInterSuccess = OnInterFail = null;
            _rvSettled = _interSettled = true;
        }

        private void OnLoginComplete()
        {
            sdk.SetUserId(Halvo.Account.UID);
            Halvo.Debug.Log("Advert user id: " + Halvo.Account.UID, Halvo.LogLevel.Message);
        }

        private void OnSdkInitialized()
        {
            IsInitialised = true;
            UserRequiresGDPRCheck = sdk.consentDialogState == ConsentDialogState.Applies;
            sdk.OnRewardedLoaded += OnRewardedLoaded;
            sdk.OnRewardedLoadFailed += OnRewardedLoadFailed;
            sdk.OnRewardedDisplayFailed += OnRewardedDisplayFailed;
            sdk.OnRewardedDisplayed += OnRewardedDisplayed;
            sdk.OnRewardedClicked += OnRewardedClicked;
            sdk.OnRewardedHidden += OnRewardedHidden;
            sdk.OnRewardedReceived += OnRewardedReceived;
            LoadRewarded();
            sdk.OnInterstitialLoaded += OnInterstitialLoaded;
            sdk.OnInterstitialLoadFailed += OnInterstitialLoadFailed;
            sdk.OnInterstitialDisplayFailed += OnInterstitialDisplayFailed;
            sdk.OnInterstitialHidden += OnInterstitialHidden;
            LoadInterstitial();
            loadAds();
        }

        private void Unsubscribe()
        {
            sdk.OnRewardedLoaded -= OnRewardedLoaded;
            sdk.OnRewardedLoadFailed -= OnRewardedLoadFailed;
            sdk.OnRewardedDisplayFailed -= OnRewardedDisplayFailed;
            sdk.OnRewardedDisplayed -= OnRewardedDisplayed;
            sdk.OnRewardedClicked -= OnRewardedClicked;
            sdk.OnRewardedHidden -= OnRewardedHidden;
            sdk.OnRewardedReceived -= OnRewardedReceived;
            sdk.OnInterstitialLoaded -= OnInterstitialLoaded;
            sdk.OnInterstitialLoadFailed -= OnInterstitialLoadFailed;
            sdk.OnInterstitialDisplayFailed -= OnInterstitialDisplayFailed;
            sdk.OnInterstitialHidden -= OnInterstitialHidden;
        }

        // Loading -------------------------------------------------------------------------------------

        /// <summary>Asks for an interstitial and a rewarded advert, each only when none is ready.</summary>
        public void loadAds()
        {
            if (!IsInitialised) return;
            if (!IsAnInterstitialLoaded()) LoadInterstitial();
            if (!IsARewardVideoLoaded()) LoadRewarded();
        }

        private void LoadRewarded() => sdk.LoadRewarded(rewardedAdUnitId);
        private void LoadInterstitial() => sdk.LoadInterstitial(interstitialAdUnitId);

        /// <summary>Seconds before the next load after the n-th failure in a row: 2, 4, 8, 16, 32, then 64.</summary>
        public static float RetryDelaySeconds(int failures) => 1 << Math.Clamp(failures, 0, MaxRetryExponent);

        public bool isInterstitialLoaded() => IsAnInterstitialLoaded();
        public bool isRewardedLoaded() => IsARewardVideoLoaded();

        public bool IsAnInterstitialLoaded()
            => interstitial != null ? interstitial.isLoaded : IsInitialised && sdk.IsInterstitialReady(interstitialAdUnitId);

        public bool IsARewardVideoLoaded()
            => rewarded != null ? rewarded.isLoaded : IsInitialised && sdk.IsRewardedReady(rewardedAdUnitId);

        // Showing -------------------------------------------------------------------------------------

        /// <summary>Shows the ready rewarded advert; with none ready nothing happens and neither callback runs.</summary>
        public void ShowRewardedVideo(Action onSuccess, Action onFailure)
        {
            if (!IsARewardVideoLoaded()) return;
            rewardedFailError = "";
            OnRVSuccess = onSuccess;
            OnRVFail = onFailure;
            _rvSettled = false;
            _rvPaid = false;
            SessionTracker.Rewarded++;
            // Faded before the show: a unit may report its outcome at once, and the fade back in must follow.
            AudioController.instance?.muteAll();
            if (rewarded != null) rewarded.Show(_rvShown, _rvFailed);
            else sdk.ShowRewarded(rewardedAdUnitId);
        }

        /// <summary>
        /// Shows the ready interstitial. In review mode a ready one reports success at once without showing;
        /// with none ready nothing happens.
        /// </summary>
        public void ShowInterstitial(Action onSuccess, Action onFailure)
        {
            if (!IsAnInterstitialLoaded()) return;
            if (GameConfigLoader.config?.isInReview == true)
            {
                onSuccess?.Invoke();
                return;
            }
            interstitialFailError = "";
            OnInterSuccess = onSuccess;
            OnInterFail = onFailure;
            _interSettled = false;
            SessionTracker.Inters++;
            AudioController.instance?.muteAll();
            if (interstitial != null) interstitial.Show(_interShown, _interFailed);
            else sdk.ShowInterstitial(interstitialAdUnitId);
        }

        /// <summary>
        /// Shows a rewarded advert now if one is ready; otherwise waits behind the busy overlay, asking for more
        /// to load, and gives up after <see cref="WaitGiveUpSeconds"/> with a short notice and the failure callback.
        /// </summary>
        public void waitAndShowRV(Action onSuccess, Action onFail)
        {
            if (IsARewardVideoLoaded())
            {
                ShowRewardedVideo(onSuccess, onFail);
                return;
            }
            if (_waiting != null) StopCoroutine(_waiting);
            _waiting = StartCoroutine(WaitAndShow(onSuccess, onFail));
        }

        private IEnumerator WaitAndShow(Action onSuccess, Action onFail)
        {
            PopupsManager.instance?.showLoading();
            float started = Time.unscaledTime;
            float nextLoad = started;
            // Checked every frame so the give-up comes on time; more loads are asked for every 0.3 s.
            while (!IsARewardVideoLoaded())
            {
                float now = Time.unscaledTime;
                if (now - started >= WaitGiveUpSeconds)
                {
                    _waiting = null;
                    PopupsManager.instance?.hideLoading();
                    AdvertToast.Show(AdvertToast.NoVideoText);
                    onFail?.Invoke();
                    yield break;
                }
                if (now >= nextLoad)
                {
                    loadAds();
                    nextLoad = now + WaitPollSeconds;
                }
                yield return null;
            }
            _waiting = null;
            PopupsManager.instance?.hideLoading();
            ShowRewardedVideo(onSuccess, onFail);
        }

        private void SettleRewarded(bool success)
        {
            if (_rvSettled) return;
            _rvSettled = true;
            (success ? OnRVSuccess : OnRVFail)?.Invoke();
        }

        private void SettleInterstitial(bool success)
        {
            if (_interSettled) return;
            _interSettled = true;
            (success ? OnInterSuccess : OnInterFail)?.Invoke();
        }

        private static void Unmute() => AudioController.instance?.unMuteAll();

        private static void RecordFailure(string description, int count, string error)
        {
            var aws = AWS.Instance;
            aws?.RecordEvent(aws.LastTransitionEventLocation, description, count, error);
        }

        private static string Format(string format, int code) => string.Format(CultureInfo.InvariantCulture, format, code);

        // Rewarded notices -----------------------------------------------------------------------------

        private void OnRewardedLoaded(string unitId, AdvertInfo info)
        {
            rewardedRetryAttempt = 0;
            _rewardedNetwork = info?.networkName ?? "";
        }

        private void OnRewardedLoadFailed(string unitId, int code)
        {
            rewardedFailError = Format(RewardedLoadFailedFormat, code);
            RecordFailure(RewardedFailedEvent, SessionTracker.Rewarded, rewardedFailError);
            rewardedRetryAttempt++;
            Invoke(_loadRewarded, RetryDelaySeconds(rewardedRetryAttempt));
            Unmute();
        }

        private void OnRewardedDisplayFailed(string unitId, int code, AdvertInfo info)
        {
            rewardedFailError = Format(RewardedDisplayFailedFormat, code);
            RecordFailure(RewardedFailedEvent, SessionTracker.Rewarded, rewardedFailError);
            SettleRewarded(false);
            LoadRewarded();
            Unmute();
        }

        private static void OnRewardedDisplayed(string unitId, AdvertInfo info) { }
        private static void OnRewardedClicked(string unitId, AdvertInfo info) { }

        private void OnRewardedHidden(string unitId, AdvertInfo info)
        {
            // Closed before the reward: the screen hears of it as a failure, so it never waits for nothing.
            if (!_rvPaid) SettleRewarded(false);
            LoadRewarded();
            Unmute();
        }

        private void OnRewardedReceived(string unitId, AdvertInfo info)
        {
            _rvPaid = true;
            SettleRewarded(true);
            Unmute();
        }

        // Interstitial notices -------------------------------------------------------------------------

        private void OnInterstitialLoaded(string unitId, AdvertInfo info)
        {
            interRetryAttempt = 0;
            _interstitialNetwork = info?.networkName ?? "";
        }

        private void OnInterstitialLoadFailed(string unitId, int code)
        {
            interstitialFailError = Format(InterLoadFailedFormat, code);
            RecordFailure(InterFailedEvent, SessionTracker.Inters, interstitialFailError);
            interRetryAttempt++;
            Invoke(_loadInterstitial, RetryDelaySeconds(interRetryAttempt));
            Unmute();
        }

        private void OnInterstitialDisplayFailed(string unitId, int code, AdvertInfo info)
        {
            interstitialFailError = Format(InterDisplayFailedFormat, code);
            RecordFailure(InterFailedEvent, SessionTracker.Inters, interstitialFailError);
            SettleInterstitial(false);
            LoadInterstitial();
            Unmute();
        }

        private void OnInterstitialHidden(string unitId, AdvertInfo info)
        {
            SettleInterstitial(true);
            LoadInterstitial();
            Unmute();
        }

        // Consent --------------------------------------------------------------------------------------

        /// <summary>Passes the player's answer to the network as consent and marks the popup as answered.</summary>
        public static void UpdateGDPRStatus(bool hasAccepted)
        {
            instance?.sdk?.SetHasUserConsent(hasAccepted);
            HasSeenGDPRPopup = true;
        }
    }
}
