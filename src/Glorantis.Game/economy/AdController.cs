using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One advert unit of the advert network: loaded or not, and shown with an outcome.</summary>
    public interface IAdvertUnit
    {
        bool isLoaded { get; }
        string networkName { get; }
        /// <summary>Calls exactly one of the two when the advert has closed or could not be shown.</summary>
        void Show(Action onShown, Action onFailed);
    }

    /// <summary>The advert wrapper: every screen shows adverts only through it.</summary>
    public sealed class AdController : Behaviour
    {
        public static AdController instance { get; private set; }

        /// <summary>The advert units arrive with the quiz; until then nothing is ever loaded.</summary>
        public IAdvertUnit interstitial;
        public IAdvertUnit rewarded;

        /// <summary>Whether the consent popup must be shown before adverts; the consent flow comes later.</summary>
        public static bool ShouldServeGDPRCheck { get; set; }

        public string interstitialNetworkName => interstitial?.networkName ?? "";
        public string rewardedNetworkName => rewarded?.networkName ?? "";

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            ShouldServeGDPRCheck = false;
        }

        /// <summary>Asks for adverts to load; the advert units arrive with the quiz.</summary>
        public void loadAds()
        {
        }

        public bool isInterstitialLoaded() => interstitial?.isLoaded == true;
        public bool isRewardedLoaded() => rewarded?.isLoaded == true;
        public bool IsAnInterstitialLoaded() => isInterstitialLoaded();
        public bool IsARewardVideoLoaded() => isRewardedLoaded();

        /// <summary>
        /// Shows the loaded interstitial. In review mode a loaded one reports success at once without showing;
        /// with none loaded nothing happens.
        /// </summary>
        public void ShowInterstitial(Action onSuccess, Action onFailure) => Show(interstitial, onSuccess, onFailure, countsAsInter: true);

        public void ShowRewardedVideo(Action onSuccess, Action onFailure) => Show(rewarded, onSuccess, onFailure, countsAsInter: false);

        private static void Show(IAdvertUnit unit, Action onSuccess, Action onFailure, bool countsAsInter)
        {
            if (unit == null || !unit.isLoaded) return;
            if (countsAsInter && GameConfigLoader.config?.isInReview == true)
            {
                onSuccess?.Invoke();
                return;
            }
            unit.Show(() =>
            {
                if (countsAsInter) SessionTracker.Inters++; else SessionTracker.Rewarded++;
                onSuccess?.Invoke();
            }, () => onFailure?.Invoke());
        }
    }
}
