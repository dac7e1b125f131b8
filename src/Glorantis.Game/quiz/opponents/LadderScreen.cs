using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The ladder screen of an earlier design. Nothing in the live flow fills or shows it; what stays live is the
    /// singleton, the two profile pictures the leaderboard and the profile widget read, and the focus handler,
    /// which asks for adverts each time the app comes back.
    /// </summary>
    public sealed class LadderScreen : Behaviour
    {
        public const float ReloadAfterSeconds = 300f;
        public const string bonusTicketsFunction = "GlorantisAndroid-claimBonusTickets";

        public static LadderScreen instance { get; private set; }

        public LoginManager loginManager;
        /// <summary>The screen's own object; it stays hidden in this game.</summary>
        public GameObject ladderScreen;
        /// <summary>Written only by the older opponent search, which no live screen starts.</summary>
        public Sprite opponentProfilePic;
        public float timerNoFocus;
        public string id = "";

        public Sprite playerProfilePic => (loginManager ?? LoginManager.instance)?.ProfileSprite;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        public bool isActive() => ladderScreen != null && ladderScreen.activeSelf;

        protected override void OnApplicationFocus(bool hasFocus)
        {
            if (!hasFocus)
            {
                timerNoFocus = Time.fixedTime;
                return;
            }
            if (!Platform.IsEditor && isActive() && Time.fixedTime - timerNoFocus >= ReloadAfterSeconds)
            {
                ladderScreen.SetActive(false);
                TransitionsController.instance?.forceLobby();
                PopupsManager.instance?.showLoading();
                GameController.instance?.getState();
            }
            AdController.instance?.loadAds();
        }

        // Called back by the older opponent search.
        public void setOpponentFrames(string frame) { }
        public void returnFromPVPPopup() { }
    }
}
