using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The advert wrapper: every screen shows adverts only through it.</summary>
    public sealed class AdController : Behaviour
    {
        public static AdController instance { get; private set; }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Asks for adverts to load; the advert units arrive with the quiz.</summary>
        public void loadAds()
        {
        }

        public bool isInterstitialLoaded() => false;
        public bool isRewardedLoaded() => false;
    }
}
