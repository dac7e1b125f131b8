/*
 * Runs the daily gift from the server's offer to the paid-out prize. SetUi quietly refreshes the
 * held reply once loading finishes, while openPopup asks again and lets OnPopupGet stage the
 * boxes. A tapped AnimatedGift calls back into giftSelected, and after its opening animation into
 * giftOpened, which brings up the claim buttons. ClaimReward sends the claim, OnClaimed delivers
 * the prize, and Close shuts the popup and fetches a fresh reply. These steps share _response,
 * currentItem and claimInFlight, so they rely on running in that order.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The daily gift: the server says whether a claim is open, what the gift is and whether a video may double it;
    /// the popup offers three boxes holding that one gift, opens the picked one, and claims it plainly or doubled.
    /// </summary>
    public sealed class DailyRewardsController : Behaviour
    {
        public const string Location = "Daily_Bonus";
        public const string Function = "GlorantisAndroid-DailyRewards";
        public const string PickText = "PICK YOUR FREE GIFT!", OpenText = "TAP TO OPEN...", WonText = "CONGRATULATIONS!";

        public static DailyRewardsController instance { get; private set; }
        /// <summary>The last "get" reply; emptied when the popup closes after a claim.</summary>
        public static DailyRewardResponse _response;
        public static event Action<bool> DailyRewardRecieved = delegate { };
        public static event Action DailyRewardClaimed = delegate { };

        public RewardTypes _rewardImages = new();
        public GameObject popup;
        public Text popupSubtitle;
        /// <summary>Makes one box under the boxes' parent.</summary>
        public Func<GameObject, AnimatedGift> giftTemplate;
        public CanvasGroup claimBtn, doubleBtn;
        public Image prizeShine;
        public RectTransform pinkPosition, greenPosition, bluePosition, centerPosition, finalPrizePos;
        public readonly List<string> _notificationIDs = ["dailyReward_A"];
        [NotWired("the gift being claimed, set when a box is picked")]
        public DailyRewardItem currentItem;
        public readonly List<AnimatedGift> gifts = [];
        /// <summary>A claim is on its way; both buttons wait for its reply.</summary>
        public bool claimInFlight;
        /// <summary>
        /// The shine's X as laid out, read once in Awake. giftOpened may shift the shine, and
        /// OnPopupGet puts it back from this value, so shifts do not add up from one opening to the
        /// next.
        /// </summary>
        private float _shineHomeX;

        /// <summary>
        /// Drops the held reply and all subscribers. The events get empty delegates rather than
        /// null because they are raised without a null check.
        /// </summary>
        public static void ResetStatics()
        {
            _response = null;
            DailyRewardRecieved = delegate { };
            DailyRewardClaimed = delegate { };
        }

        protected override void Awake()
        {
            instance = this;
            LoadingController.OnLoadingFinished += SetUi;
            if (prizeShine != null) _shineHomeX = prizeShine.transform.anchoredPosition.X;
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= SetUi;
            // Clears the static only if it still points here, so destroying an older controller
            // does not unhook a newer one.
            if (instance == this) instance = null;
        }

        private static ParamPayload Request(string param, bool doubleClaim = false) =>
            new() { UID = Halvo.Account.UID, param = param, doubleClaim = doubleClaim };

        /// <summary>A quiet "get" that refreshes the held reply.</summary>
        public void SetUi() => AWS.Instance?.CallLambdaFunctionWithTypedCallback<DailyRewardResponse>(Function, Request("get"), (error, reply) =>
        {
            // A missing reply is turned into an error, so the held reply is only ever replaced by
            // a real one here.
            if (error == null && reply == null) error = "empty daily gift reply";
            if (error != null)
            {
                Halvo.Debug.Log(error, Halvo.LogLevel.Error);
                PopupsManager.ShowError("DailyRewardsSetUi", error);
                return;
            }
            // Stored before the event is raised, so a listener that reads _response sees the new
            // reply.
            _response = reply;
            UserGiftController.RaiseGiftsCountChanged();
        });

        /// <summary>
        /// The loading cover stays up until OnPopupGet, which takes it down on both its error and
        /// its success path.
        /// </summary>
        public void openPopup()
        {
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<DailyRewardResponse>(Function, Request("get"), OnPopupGet);
        }

        public void OnPopupGet(string error, DailyRewardResponse reply)
        {
            // A reply without a gift cannot be staged: it is shown as the error it is.
            if (error == null && reply?.reward == null) error = "The daily gift is not available";
            if (error != null)
            {
                PopupsManager.instance?.hideLoading();
                Halvo.Debug.Log(error, Halvo.LogLevel.Error);
                PopupsManager.ShowError("DailyRewardsSetUi", error);
                return;
            }
            _response = reply;
            DailyRewardRecieved(reply.canClaim);
            PopupsManager.instance?.hideLoading();

            // Boxes of an earlier opening go first, and the list is emptied with them; otherwise
            // giftSelected would match a colour against destroyed boxes as well as new ones.
            foreach (var old in gifts) if (old != null) GameObject.Destroy(old.gameObject);
            gifts.Clear();
            var parent = prizeShine?.gameObject.parent;
            if (parent != null && giftTemplate != null)
                foreach (var (colour, place) in new[] { ("pink", pinkPosition), ("green", greenPosition), ("blue", bluePosition) })
                {
                    var gift = giftTemplate(parent);
                    // The colour set here is the box's identity: the box hands it back to
                    // giftSelected, which finds the picked box by it. The three colours must
                    // therefore stay distinct.
                    gift.setInfo(colour, place, centerPosition, finalPrizePos);
                    gifts.Add(gift);
                }

            if (popupSubtitle != null) popupSubtitle.text = PickText;
            if (prizeShine != null)
            {
                // The shine starts inactive, transparent and at its home place, since the last
                // opening may have left it visible and shifted.
                prizeShine.gameObject.SetActive(false);
                prizeShine.color = prizeShine.color.WithAlpha(0f);
                prizeShine.transform.anchoredPosition = prizeShine.transform.anchoredPosition with { X = _shineHomeX };
            }
            claimInFlight = false;
            Hide(claimBtn);
            Hide(doubleBtn);
            doubleBtn?.gameObject.SetActive(reply.showDouble);

            if (popup != null)
            {
                var group = Ui.Group(popup);
                // Ends any earlier fade on the popup, which would otherwise go on changing the
                // alpha being reset here.
                Tweens.Kill(group);
                group.alpha = 0f;
                popup.SetActive(true);
                group.FadeTo(1f, 0.3f);
            }
            AWS.Instance?.RecordEvent(Location, "Daily_Bonus_Shown");
            AWS.Instance?.RecordTransition(Location);
        }

        /// <summary>
        /// The running fade is killed before alpha is set, or it would bring the button back into
        /// view. The group stays unusable until giftOpened turns it on.
        /// </summary>
        private static void Hide(CanvasGroup group)
        {
            if (group == null) return;
            Tweens.Kill(group);
            group.alpha = 0f;
            group.interactable = false;
        }

        /// <summary>
        /// Called by a box on its first tap. The colour only decides which box opens: the gift
        /// comes from the held reply and is the same whichever box is picked.
        /// </summary>
        public void giftSelected(string color)
        {
            currentItem = _response?.reward;
            if (currentItem == null)
            {
                PopupsManager.ShowError("DailyRewardsSetUi", "The daily gift is not available");
                return;
            }
            var picture = _rewardImages.getRewardSprite(currentItem.prop);
            foreach (var gift in gifts)
            {
                if (gift._color == color)
                {
                    // The last argument picks the prize text's form: an amount of 50 reads "+50"
                    // for Sats and "x50" for other kinds.
                    gift.setSelected(picture, currentItem.amount, currentItem.prop == RewardKinds.Sats);
                    continue;
                }
                var group = gift.canvasGroup;
                // A box without a canvas group cannot fade, so it is switched off at once. The
                // others stop being interactable before their 0.2 s fade, so a second box is not
                // picked while it disappears.
                if (group == null) { gift.gameObject.SetActive(false); continue; }
                group.interactable = false;
                group.FadeTo(0f, 0.2f).OnComplete(() => gift.gameObject.SetActive(false));
            }
            if (popupSubtitle != null) popupSubtitle.text = OpenText;
        }

        /// <summary>
        /// Called by the picked box at the end of its opening coroutine. Both groups are made
        /// usable, but a double button that OnPopupGet left inactive stays out of sight.
        /// </summary>
        public void giftOpened()
        {
            if (popupSubtitle != null) popupSubtitle.text = WonText;
            foreach (var group in new[] { claimBtn, doubleBtn })
            {
                if (group == null) continue;
                group.interactable = true;
                group.FadeTo(1f, 0.3f);
            }
            if (prizeShine == null) return;
            // Follows the same rule the box uses for its prize, so shine and prize stay aligned:
            // an amount of 50 moves both right by 24, while 100 leaves both in place.
            if ((currentItem?.amount ?? 0) < 100)
                prizeShine.transform.anchoredPosition = prizeShine.transform.anchoredPosition with { X = _shineHomeX + AnimatedGift.SmallAmountShift };
            prizeShine.gameObject.SetActive(true);
            prizeShine.FadeTo(1f, 0.2f).SetDelay(0.3f);
        }

        /// <summary>The double button: a video first, then the doubled claim; a video that does not finish changes nothing.</summary>
        public void WatchAdForReward()
        {
            if (claimInFlight) return;
            var ads = AdController.instance;
            AWS.Instance?.RecordEvent(Location, "Ad_Started_Rewarded", SessionTracker.Rewarded, ads?.rewardedNetworkName ?? "");
            ads?.waitAndShowRV(() => ClaimReward(true), null);
        }

        public void ClaimReward(bool doubleClaim)
        {
            // Needed here as well as in WatchAdForReward: waiting for a video does not set the
            // flag, so a plain claim may already be on its way when the video's callback arrives.
            if (claimInFlight) return;
            LocalNotificationSetup.SetNotification([.. _notificationIDs]);
            if (doubleClaim)
                AWS.Instance?.RecordEvent(Location, "Ad_Finished_Rewarded", SessionTracker.Rewarded, AdController.instance?.rewardedNetworkName ?? "");
            // Locks both buttons before the request leaves, and the lock holds until OnClaimed
            // reports a failure or Close finishes.
            SetButtons(false);
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<WalletAndLifelinesResponse>(Function, Request("claim", doubleClaim), OnClaimed);
        }

        // Both buttons wait while a claim is on its way, so a second press cannot send a second claim.
        private void SetButtons(bool usable)
        {
            claimInFlight = !usable;
            if (claimBtn != null) claimBtn.interactable = usable;
            if (doubleBtn != null) doubleBtn.interactable = usable;
        }

        private void OnClaimed(string error, WalletAndLifelinesResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            // Raised before the error is looked at, so subscribers hear it for a failed claim too.
            DailyRewardClaimed();
            if (error == null && reply == null) error = "empty daily gift claim reply";
            if (error != null)
            {
                Halvo.Debug.Log(error, Halvo.LogLevel.Error);
                // A failed claim leaves the popup open and gives both buttons back, so the player
                // can try again.
                SetButtons(true);
                return;
            }
            WalletController.instance?.SetDiamonds(reply.diamonds);
            GameController.instance?.setLifelines([.. reply.lifelines ?? []]);
            var item = currentItem ?? _response?.reward;
            if (item != null)
            {
                var from = prizeShine?.transform;
                // Number of icons for the delivery. The upper bound of Next is exclusive, so
                // diamonds get 10 to 14; Sats use the amount itself, and other kinds pass 0.
                int icons = item.prop switch
                {
                    RewardKinds.Diamonds => Random.Shared.Next(10, 15),
                    RewardKinds.Sats => item.amount,
                    _ => 0,
                };
                RewardKinds.Deliver(Location, item.prop, item.amount, icons, from, diamondsAfter: reply.diamonds);
                // The claim reply is used here only for diamonds and lifelines, so the Sats
                // balance is asked for separately.
                if (item.prop == RewardKinds.Sats) SatsWalletController.instance?.getWallet();
            }
            StartCoroutine(Close());
        }

        /// <summary>
        /// Waits 0.6 s before closing, with claimInFlight still true so that no second claim starts
        /// meanwhile. The claimed reply is dropped before SetUi asks for the next one, so a late
        /// reader finds null and not a gift already paid.
        /// </summary>
        private IEnumerator Close()
        {
            AWS.Instance?.RecordEvent(Location, "Daily_Bonus_Closed");
            yield return new WaitForSeconds(0.6f);
            PopupsManager.instance?.FadeAndClosePopup(popup);
            AWS.Instance?.RecordTransition("Lobby");
            _response = null;
            claimInFlight = false;
            SetUi();
        }
    }
}
