using System.Collections;
using System.Globalization;
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The withdraw screen as the wallet drives it.</summary>
    public interface ICashoutWallet
    {
        void showError(string error);
        void animateAndHide(int newAmount);
        void refreshAmount();
    }

    /// <summary>The jackpot wheel as the wallet feeds it.</summary>
    public interface IJackpotWheel
    {
        void setInfo(int nextWin, long nextWinTime, List<NotificationData> jackpotNotifications);
        void jackpotWasClaimed();
    }

    /// <summary>The store's review flow, on the wallet's own object.</summary>
    public interface IStoreReview
    {
        void showNativeReview();
    }

    /// <summary>
    /// The sats wallet service client: "get", "withdraw" and "claimJackpot" to one endpoint. Each request
    /// carries its kind to the one reply handler, so a fetch's reply never ends a pending withdrawal or
    /// claim; the balance steps run for every successful reply.
    /// </summary>
    public sealed partial class SatsWalletController : Behaviour
    {
        public const string GetKind = "get";
        public const string WithdrawKind = "withdraw";
        public const string ClaimJackpotKind = "claimJackpot";
        public const string DefaultQualifier = "live";
        public const string GamertagKey = "gamertag";
        public const float ReviewDelaySeconds = 2.5f;

        /// <summary>The wallet path qualifier from the version config.</summary>
        public static string qualifier;

        public static SatsWalletController instance { get; private set; }

        /// <summary>Carries an <see cref="ICashoutWallet"/>.</summary>
        public GameObject walletWithdrawScreen;
        /// <summary>The lobby's minimum cash-out figure; its parent is the row that holds it.</summary>
        public Text lobbyMinCashout;
        public IJackpotWheel glorJackpotWheelController;
        /// <summary>The service's base address and "/{0}/wallet"; the local backend's when empty.</summary>
        public string walletEndpoint;
        /// <summary>A request with no reply by then ends as a transport failure.</summary>
        public float requestTimeoutSeconds = 30f;

        public int amount;
        public int minCashout;
        public bool withdrawing;
        public bool claimingJackpotWheel;
        public bool firstLoad = true;
        /// <summary>Written by the game-state hub while a draw win is staged: the header leaves it out.</summary>
        public bool wonJackpot;
        public int jackpotAmount;

        private int _pendingGets;

        /// <summary>A "get" is on its way; the withdraw screen waits for it.</summary>
        public bool gettingWallet => _pendingGets > 0;

        public sealed class ErrorMessage
        {
            public string message;
        }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            qualifier = null;
        }

        public int getAmount() => amount;
        public void setQualifier(string value) => qualifier = value;
        public string getQualifier() => string.IsNullOrEmpty(qualifier) ? DefaultQualifier : qualifier;
        public void refreshHeaderAmount() => WalletController.instance?.setSats(amount);

        public void showCashoutScreen()
        {
            var scratch = BonusScratchController.instance;
            if (TransitionsController.instance?.currentScreen == TransitionsController.Scratch && scratch != null)
            {
                // The scratch screen leaves first; a second press while it is leaving does nothing.
                if (scratch.animatingExit) return;
                scratch.exit();
                StartCoroutine(ShowAfterScratchExit(scratch));
                return;
            }
            walletWithdrawScreen?.SetActive(true);
        }

        private IEnumerator ShowAfterScratchExit(BonusScratchController scratch)
        {
            while (scratch.animatingExit) yield return null;
            yield return new WaitForSeconds(0.3f);
            walletWithdrawScreen?.SetActive(true);
        }

        /// <summary>Asks for the balance; never refused, several may be in flight.</summary>
        public void getWallet()
        {
            _pendingGets++;
            Log.Message("get wallet with qualifier " + getQualifier());
            Post<GetWalletResponse>(GetKind, new GetWalletPayload { UID = Halvo.Account.UID, deviceInfo = WalletDeviceInfo.Json() });
        }

        /// <summary>Withdraws the whole last-known balance; refused while one is pending.</summary>
        public void withdrawWallet(string gamertag)
        {
            if (withdrawing) return;
            withdrawing = true;
            Post<WithdrawResponse>(WithdrawKind, new WithdrawWalletPayload { UID = Halvo.Account.UID, deviceInfo = WalletDeviceInfo.Json(), amount = amount, gamertag = gamertag });
        }

        /// <summary>Claims the wheel's prize; refused while a claim is pending.</summary>
        public void claimJackpot(int prize, string jackpotKey)
        {
            if (claimingJackpotWheel) return;
            claimingJackpotWheel = true;
            Post<GetWalletResponse>(ClaimJackpotKind, new ClaimJackpotPayload { UID = Halvo.Account.UID, deviceInfo = WalletDeviceInfo.Json(), amount = prize, jackpotKey = jackpotKey });
        }

        public string EndpointUrl()
        {
            var pattern = string.IsNullOrEmpty(walletEndpoint)
                ? BackendEndpoints.Current.WalletHost.TrimEnd('/') + "/{0}/wallet"
                : walletEndpoint;
            // The qualifier comes from the remote config: one path segment, escaped.
            return pattern.Replace("{0}", Uri.EscapeDataString(getQualifier()));
        }

        private void Post<T>(string kind, BaseWalletPayload payload) where T : BaseResponse
            => PostRequest(EndpointUrl(), payload, (error, body) =>
            {
                T reply = null;
                if (error == null)
                {
                    try { reply = JsonSerializer.Deserialize<T>(body, AWS.JsonOptions); }
                    catch (JsonException) { }
                    if (reply == null) error = "The sats wallet's reply could not be read.";
                }
                onWalletReturned(kind, error, reply);
            });

        /// <summary>One POST of the record as JSON; the callback gets an error text or the body.</summary>
        public void PostRequest(string endpoint, object payload, Action<string, byte[]> callback)
        {
            var json = JsonSerializer.Serialize(payload, payload.GetType(), AWS.JsonOptions);
            var request = WebRequest.Post(endpoint, json);
            request.timeout = TimeSpan.FromSeconds(requestTimeoutSeconds);
            // Signed like the function calls: the service acts only on the signing identity's own player.
            AWS.Instance?.Sign(request);
            // Not a routine: a reply must end its request even while the lobby is hidden.
            request.Send(gameObject.scene.Dispatcher, r =>
            {
                if (destroyed) return;
                switch (r.result)
                {
                    case WebRequestResult.Success:
                        callback(null, r.data);
                        break;
                    case WebRequestResult.ProtocolError:
                        callback(ServiceMessage(r), null);
                        break;
                    default:
                        Log.Message("Error While Sending: " + r.error);
                        callback(r.error ?? "The sats wallet could not be reached.", null);
                        break;
                }
            });
        }

        private static string ServiceMessage(WebRequest r)
        {
            try
            {
                var e = JsonSerializer.Deserialize<ErrorMessage>(r.data, AWS.JsonOptions);
                if (!string.IsNullOrEmpty(e?.message)) return e.message;
            }
            catch (JsonException) { }
            return "The sats wallet refused the request (" + r.responseCode.ToString(CultureInfo.InvariantCulture) + ").";
        }

        public void onWalletReturned(string kind, string error, BaseResponse reply)
        {
            if (kind == GetKind && _pendingGets > 0) _pendingGets--;
            if (error != null)
            {
                Log.Error("on wallet returned error: " + error);
                if (kind == ClaimJackpotKind) claimingJackpotWheel = false;
                if (kind == WithdrawKind && withdrawing)
                {
                    withdrawing = false;
                    CashoutWallet()?.showError(error);
                    AWS.Instance?.RecordEvent("Cashout Screen", "Sat_Redemption_Failed", amount, error);
                    getWallet();
                }
                return;
            }

            Log.Message("on wallet returned");
            LoadingController.instance?.GetStateLoaded();

            if (firstLoad) firstLoad = false;
            else if (reply.currentWalletAmount > amount)
                AWS.Instance?.RecordEventFromCurrentLocation("Sat_Collected", reply.currentWalletAmount - amount, Halvo.PlayerPrefs.GetString(GamertagKey, ""));

            if (kind == WithdrawKind && withdrawing)
            {
                withdrawing = false;
                CashoutWallet()?.animateAndHide(reply.currentWalletAmount);
                // amount still holds the balance that was withdrawn.
                AWS.Instance?.RecordEvent("Cashout Screen", "Sat_Redemption", amount, Halvo.PlayerPrefs.GetString(GamertagKey, ""));
                if (isActiveAndEnabled) StartCoroutine(AskForReview());
            }

            amount = reply.currentWalletAmount;
            minCashout = reply.withdrawMin;
            if (lobbyMinCashout != null)
            {
                lobbyMinCashout.text = reply.withdrawMin.ToString(CultureInfo.InvariantCulture);
                lobbyMinCashout.gameObject.parent?.SetActive(GameConfigLoader.config?.isInReview != true);
            }
            if (walletWithdrawScreen != null && walletWithdrawScreen.activeInHierarchy) CashoutWallet()?.refreshAmount();

            WalletController.instance?.setSats(wonJackpot ? amount - jackpotAmount : amount);
            glorJackpotWheelController?.setInfo(reply.nextWin_jackpotWheel, reply.nextWinTime_jackpotWheel, reply.jackpotNotifications);

            if (kind == ClaimJackpotKind && claimingJackpotWheel)
            {
                glorJackpotWheelController?.jackpotWasClaimed();
                claimingJackpotWheel = false;
            }
        }

        private ICashoutWallet CashoutWallet() => walletWithdrawScreen?.GetComponent<ICashoutWallet>();

        private IEnumerator AskForReview()
        {
            yield return new WaitForSecondsRealtime(ReviewDelaySeconds);
            GetComponent<IStoreReview>()?.showNativeReview();
        }
    }
}
