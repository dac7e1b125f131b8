/*
 * Connects the lobby to an offer wall provider, a component that Awake adds to this same game
 * object. Awake only prepares the handlers and waits for LoadingController.OnLoadingFinished; Init
 * then does the setup, so the rules are read after a load and not at scene start. From there the
 * provider's events drive the screen: readiness re-evaluates the call-to-action, while closing or
 * earning fetches the wallet. Taps run the other way, through TryShowOfferWall and, until a stored
 * flag exists, the introduction popup.
 */
using System.Numerics;
using Glorantis;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// The game's side of the offer wall: opens it from the lobby button (after a one-time introduction), shows
    /// the call-to-action while the wall is ready, and fetches the sats balance again when the wall closes.
    /// </summary>
    public sealed class OfferwallController : Behaviour
    {
        /// <summary>
        /// Only the presence of this key is tested; the stored value is not read.
        /// </summary>
        public const string PopupShownKey = "OfferwallPopupShown";
        /// <summary>
        /// The content slides in from x = -1000 to 0 and leaves to x = +1000, half a second each
        /// way.
        /// </summary>
        public const float SlideSeconds = 0.5f, SlideDistance = 1000f;

        public static OfferwallController instance { get; private set; }

        public OfferWall _provider;
        public GameObject _offerwallLobbyBtn;
        public GameObject _ctaObject;
        public GameObject _offerWallPopup;
        public RectTransform _offerWallContent;
        [NotWired("no earlier provider in this build")]
        public GameObject earlierProvider;

        /// <summary>
        /// Held in fields so that Detach removes the very delegates Init added; a lambda written
        /// out again would not match.
        /// </summary>
        private Action _init, _ready, _showStart, _refresh;

        /// <summary>
        /// Missing rules count as disabled, but a missing configuration counts as not in review.
        /// </summary>
        public static bool _offerWallEnabled =>
            GameRules.instance?.rules?.offerwallEnabled == true && GameConfigLoader.config?.isInReview != true;

        protected override void Awake()
        {
            instance = this;
            _provider = gameObject.AddComponent<SdkOfferWall>();
            if (earlierProvider != null) GameObject.Destroy(earlierProvider);
            _init = Init;
            _ready = CheckShouldDisable;
            _showStart = () => _ctaObject?.SetActive(false);
            _refresh = () => SatsWalletController.instance?.getWallet();
            LoadingController.OnLoadingFinished += _init;
        }

        protected override void OnDisable() => _provider?.CleanupListeners();

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= _init;
            Detach();
            // A newer controller may have taken the slot in its own Awake, so only this one's
            // entry is cleared.
            if (instance == this) instance = null;
        }

        private void Init()
        {
            DebugDev.Log("init offerwall ");
            if (!_offerWallEnabled)
            {
                _offerwallLobbyBtn?.SetActive(false);
                _ctaObject?.SetActive(false);
                return;
            }
            _offerwallLobbyBtn?.SetActive(true);
            // Each loading finish comes here again: the handlers are attached once, not once per finish.
            Detach();
            // Attached before the provider's Init, so that an event raised during it is not
            // missed.
            _provider.OnInitComplete += _ready;
            _provider.OnPlacementReady += _ready;
            _provider.OnPlacementShowStart += _showStart;
            _provider.OnPlacementClosed += _refresh;
            _provider.OnCurrencyEarned += _refresh;
            _provider.SetupListeners();
            _provider.Init(true);
        }

        private void Detach()
        {
            if (_provider == null) return;
            _provider.OnInitComplete -= _ready;
            _provider.OnPlacementReady -= _ready;
            _provider.OnPlacementShowStart -= _showStart;
            _provider.OnPlacementClosed -= _refresh;
            _provider.OnCurrencyEarned -= _refresh;
        }

        public void TryShowOfferWall()
        {
            bool ready = _provider != null && _provider.IsContentReady();
            DebugDev.Log("Offerwall controller - IsContentReady: " + (ready ? "True" : "False"));
            if (!ready) return;
            if (PlayerPrefs.HasKey(PopupShownKey)) _provider.ShowContent();
            else ShowOfferWallPopup();
        }

        public void popupPlayNow()
        {
            // Stored on "play now" and not when the popup opens: a player who only closes the
            // introduction sees it again.
            PlayerPrefs.SetInt(PopupShownKey, 1);
            if (_provider != null && _provider.IsContentReady()) _provider.ShowContent();
            HideOfferWallPopup();
        }

        public void ShowOfferWallPopup()
        {
            if (_offerWallPopup == null) return;
            _offerWallPopup.SetActive(true);
            if (_offerWallContent == null) return;
            // Stops a slide still running, so that two tweens do not move the same content.
            Tweens.Kill(_offerWallContent);
            _offerWallContent.anchoredPosition = new Vector2(-SlideDistance, 0f);
            _offerWallContent.MoveTo(Vector2.Zero, SlideSeconds);
        }

        public void HideOfferWallPopup()
        {
            if (_offerWallPopup == null) return;
            if (_offerWallContent == null) { _offerWallPopup.SetActive(false); return; }
            Tweens.Kill(_offerWallContent);
            var popup = _offerWallPopup;
            // The popup is switched off only when the slide ends; doing it at once would hide the
            // movement.
            _offerWallContent.MoveTo(new Vector2(SlideDistance, 0f), SlideSeconds).OnComplete(() => popup.SetActive(false));
        }

        public void setCtaButton(GameObject button)
        {
            // The provider may have reported readiness before this button existed, so the state is
            // worked out again at once.
            _ctaObject = button;
            CheckShouldDisable();
        }

        /// <summary>
        /// Shows as well as hides, despite the name: the object is active only while the wall is
        /// enabled and content is ready.
        /// </summary>
        public void CheckShouldDisable() => _ctaObject?.SetActive(_offerWallEnabled && _provider != null && _provider.IsContentReady());
    }
}
