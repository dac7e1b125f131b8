using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The bonus scratch cards: dealt and judged by the server. The first step of the prize loaders.</summary>
    public sealed class BonusScratchController : Behaviour
    {
        public static BonusScratchController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-ScratchCards";

        /// <summary>The scratch screen; the card cycle arrives with the scratch cards.</summary>
        [NotWired("built with the scratch cards' screen and lobby sign")]
        public GameObject scratchScreen;
        [NotWired("built with the scratch cards' screen and lobby sign")]
        public GameObject lobbySign;
        [NotWired("built with the scratch cards' screen and lobby sign")]
        public Text lobbyAmount;

        public int cardsToGenerate;
        public bool firstload = true;

        /// <summary>The stack, the next card first; null while a "get" is in flight.</summary>
        private List<ScratchCardInfo> _cards;

        public List<ScratchCardInfo> cards => _cards;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>Its step of the loading chain: asks for the card stack.</summary>
        public void loadCards()
        {
            _cards = null;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<GetScratchCardsResponse>(lambdaFunction,
                new GetScratchCardsRequest { UID = Halvo.Account.UID, get = true }, OnGetBonusScratchReturned);
        }

        public void OnGetBonusScratchReturned(string err, GetScratchCardsResponse response)
        {
            if (err == null && response == null) err = "empty scratch-card reply";
            if (err != null)
            {
                Log.Error("get scratch bonus failed: " + err);
                PopupsManager.ShowError("OnGetBonusScratchReturned", err);
                return;
            }
            _cards = response.cards ?? new List<ScratchCardInfo>();
            cardsToGenerate = response.cardsToGenerate;
            refreshLobbySign();
            LoadingController.instance?.ScratchersLoaded();
        }

        public bool isActive() => scratchScreen != null && scratchScreen.activeInHierarchy;
        public bool anyCardLeft() => _cards != null && _cards.Count > 0;
        public int cardsLeft() => _cards?.Count ?? 0;

        /// <summary>The lobby's sign: the cards to scratch and those still to come, hidden with an empty stack.</summary>
        public void refreshLobbySign()
        {
            bool any = anyCardLeft();
            if (any && lobbyAmount != null) lobbyAmount.text = (_cards.Count + cardsToGenerate).ToString(CultureInfo.InvariantCulture);
            lobbySign?.SetActive(any);
        }
    }
}
