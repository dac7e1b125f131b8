using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What a caller hands the cash-prize claim.</summary>
    public sealed class CashoutWrapper
    {
        /// <summary>"hotseat" or "leaderboard".</summary>
        public string claimType = "";
        public float claimAmount;
        /// <summary>The ladder the prize belongs to; may be empty.</summary>
        public string ladder = "";
    }

    /// <summary>
    /// The cash-prize claim: opens a fresh claim popup for a prize and sends the claim with the player's address.
    /// The backend pays what it recorded for the prize; the amount here is only what the player is shown.
    /// </summary>
    public sealed class CashOutController : Behaviour
    {
        public const string ClaimFunction = "GlorantisAndroid-claimCashout";
        public const string InvalidEmailText = "Please enter a valid email!";
        public const string EventLocation = "cashout page";

        public static CashOutController instance { get; private set; }

        public CashoutWrapper _info;
        /// <summary>Makes a claim popup under a parent (the scene's template).</summary>
        public Func<GameObject, CashoutUIController> _cashOutUi;
        public GameObject _popupParent;
        [NotWired("the claim popup open now, made from the template for each claim")]
        public CashoutUIController _cashOutUIController;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        /// <summary>The claim popup is up.</summary>
        public bool isOpen => _cashOutUIController != null && !_cashOutUIController.gameObject.destroyed;

        public void CashOut(CashoutWrapper info)
        {
            // One claim popup at a time: the same pending prize comes back with every "get" (a won run brings two, its
            // own and the game state's loading chain's), and must not wipe what the player is typing.
            if (isOpen) return;
            _info = info;
            CashOut();
        }

        public void CashOut()
        {
            if (_info == null || _cashOutUi == null || _popupParent == null || isOpen) return;
            _cashOutUIController = _cashOutUi(_popupParent);
            // Under the busy overlay, which covers it while the claim is sent.
            var busy = PopupsManager.instance?.loadingPopup;
            if (busy != null && busy.parent == _popupParent) _cashOutUIController.gameObject.SetSiblingIndex(busy.siblingIndex);
            _cashOutUIController.Set(_info.claimAmount, CashoutRequested);
            _cashOutUIController.gameObject.SetActive(true);
        }

        public void CashoutRequested(string email)
        {
            var ui = _cashOutUIController;
            if (!AWS.IsValidEmail(email))
            {
                ui?.EmailSendResponse(InvalidEmailText);
                return;
            }
            var info = _info ?? new CashoutWrapper();
            PopupsManager.instance?.showLoading();
            var payload = new CashoutPayload { UID = Halvo.Account.UID, email = email, type = info.claimType, amount = info.claimAmount, ladder = info.ladder ?? "" };
            var code = Halvo.Account.Currency?.code ?? "";
            AWS.Instance?.RecordEvent(EventLocation, "Money_Cash_Out_Requested", info.claimAmount, code);
            AWS.Instance?.CallLambdaFunctionWithCallback(ClaimFunction, payload, error =>
            {
                PopupsManager.instance?.hideLoading();
                if (ui != null && !ui.gameObject.destroyed) ui.EmailSendResponse(error);
                AWS.Instance?.RecordEvent(EventLocation, error == null ? "Money_Cash_Out_Successful" : "Money_Cash_Out_Failed", info.claimAmount, code);
            });
        }
    }
}
