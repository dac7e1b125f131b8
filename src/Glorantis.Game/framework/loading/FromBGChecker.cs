/*
 * Measures how long the app was without focus and restarts loading when that reaches a stored
 * limit. Losing focus stamps the time and regaining it compares; OnRulesComplete supplies the
 * limit. The static loading flag is up from the restart until loading finishes or this object is
 * destroyed.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Reruns the loading sequence when the player comes back after a long absence.</summary>
    public sealed class FromBGChecker : Behaviour
    {
        public const string RefreshKey = "timeRefreshBG";
        public const int DefaultRefreshSeconds = 300;

        public static bool loading { get; private set; }

        public List<GameObject> screensToHide = new();
        public GameObject loginScreen;

        /// <summary>
        /// Set at construction, so a focus gain with no loss before it counts from then.
        /// </summary>
        private DateTime _focusLostUtc = DeviceClock.UtcNow;

        protected override void Awake()
        {
            LoadingController.OnLoadingFinished += OnLoadingFinished;
            GameRules.OnRulesComplete += OnRulesComplete;
        }

        /// <summary>
        /// The static events would otherwise keep this object referenced, and the static flag could
        /// stay true after destruction in mid-reload.
        /// </summary>
        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= OnLoadingFinished;
            GameRules.OnRulesComplete -= OnRulesComplete;
            loading = false;
        }

        private void OnLoadingFinished() => loading = false;

        private void OnRulesComplete()
        {
            var seconds = GameRules.instance?.rules?.timeRefreshBG ?? 0;
            // A rules document without the value keeps the last one rather than reloading on every return.
            if (seconds > 0) Halvo.PlayerPrefs.SetInt(RefreshKey, seconds);
        }

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (!hasFocus)
            {
                _focusLostUtc = DeviceClock.UtcNow;
                return;
            }

            // No reload happens while the login screen is showing; an unassigned screen counts as
            // not showing.
            if (loginScreen == null || !loginScreen.activeInHierarchy)
            {
                var away = (DeviceClock.UtcNow - _focusLostUtc).TotalSeconds;
                // The limit itself counts: at 300, an absence of 300 seconds reloads and 299.9
                // does not.
                if (away >= Halvo.PlayerPrefs.GetInt(RefreshKey, DefaultRefreshSeconds) && LoadingController.instance != null)
                {
                    // Raised before the call so that code run by the sequence already sees it.
                    loading = true;
                    LoadingController.instance.StartLoadingSequence();
                    foreach (var screen in screensToHide) screen?.SetActive(false);
                }
            }
            // Runs on every return to focus, whether or not loading restarted.
            AdController.instance?.loadAds();
        }
    }
}
