/*
 * Runs the gifts screen from the state held by UserGiftController and DailyRewardsController,
 * listening to their static events. SetScreen turns the held gifts into tiles, and picking one
 * starts the chain OpenGift(tile), Move, OpenGift(), Opening, then a collect button. CollectReward
 * sends the gift's index; CollectRewardResponse takes the reply, plays Finish and ends in
 * ClearOpened. The steps share _currentGift, _reward, _selectedIndex and the pressed flags, and
 * ResetOpening brings back the idle look. Sending is a separate path: the send tile runs Sending,
 * and the countdown's event brings a new tile through CheckCanSendNewGift.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The gifts screen: received gifts as tiles opened and collected (multiplied after a video where offered), the
    /// daily gift's tile while it can be claimed, and one tile to send a gift once per interval.
    /// </summary>
    public sealed class GiftScreenController : Behaviour
    {
        public const string Location = "Gifts";

        /// <summary>
        /// Picks the artwork by purpose: blue for the daily tile, pink for a received gift and its
        /// opening box, green for the send tile.
        /// </summary>
        public enum GiftType { blue = 0, pink = 1, green = 2 }

        public sealed class GiftDisplay
        {
            public GiftType Type;
            public Sprite Closed, Open, Lid, Front, Back;
        }

        public static GiftScreenController instance { get; private set; }

        public List<GiftDisplay> _giftImages = [];
        public RewardTypes _rewardImages = new();
        public Func<GameObject, GiftItemUI> _giftTemplate;
        public Func<GameObject, OpenGiftUI> _movingGiftTemplate;
        public bool _showJuiceIcons = true;
        public GameObject _receivedGiftParent, _sendGiftParent, _recieveGiftHolder;
        public CanvasGroup _openGiftCanvasGroup, _rvButtonCanvasGroup, _collectButtonCanvasGroup;
        public Button _openButton, _rvButton, _collectButton;
        public Text _subtitleText;
        public RectTransform _finalGiftPos;
        public GameObject _noGiftsPanel, _noGiftsToSendPanel;
        public UI_TimeToNextGiftSend _nextGiftCountdown;

        /// <summary>
        /// Index into _giftsToOpen of the gift being opened; -1 means there is nothing to collect.
        /// </summary>
        public int _selectedIndex = -1;
        public bool _canMultiplyWithRV;
        [NotWired("the box being opened, made when a gift is picked")]
        public OpenGiftUI _currentGift;
        /// <summary>
        /// Received gifts in the order of GiftsAvailable; the daily and send tiles are kept out so
        /// that they do not shift the indexes.
        /// </summary>
        public readonly List<GiftItemUI> _giftsToOpen = [];
        [NotWired("the daily gift's tile, made while a claim is open")]
        public GiftItemUI _dailyRewardUI;
        [NotWired("the send tile, made while a gift can be sent")]
        public GiftItemUI _giftToSend;
        /// <summary>
        /// Guards against repeated presses: _giftSelected admits one box at a time, _openPressed
        /// one opening, _collectPressed one claim. ResetOpening lowers the three together, while
        /// OnClaimFailed lowers just the last.
        /// </summary>
        public bool _canSendGift, _giftSelected, _collectPressed, _openPressed;
        [NotWired("the gift being opened")]
        public GiftReward _reward;
        private bool _cleared;

        /// <summary>
        /// The gift and daily events are static, so each subscription here needs its match in
        /// OnDestroy; otherwise a destroyed screen would stay referenced and still be called.
        /// </summary>
        protected override void Awake()
        {
            instance = this;
            if (_nextGiftCountdown != null) _nextGiftCountdown.OnTimeElapsed += CheckCanSendNewGift;
            DailyRewardsController.DailyRewardRecieved += SetDailyReward;
            DailyRewardsController.DailyRewardClaimed += ClaimDailyReward;
            UserGiftController.SettingsRecived += SetScreen;
            UserGiftController.RecieveGift += CollectRewardResponse;
            UserGiftController.ClaimFailed += OnClaimFailed;
            _collectButton?.AddAction(() => CollectReward(false), overwriteAll: true);
            _rvButton?.AddAction(CollectReward_RV, overwriteAll: true);
            _openButton?.AddAction(OpenGift, overwriteAll: true);
        }

        protected override void OnDestroy()
        {
            if (_nextGiftCountdown != null) _nextGiftCountdown.OnTimeElapsed -= CheckCanSendNewGift;
            DailyRewardsController.DailyRewardRecieved -= SetDailyReward;
            DailyRewardsController.DailyRewardClaimed -= ClaimDailyReward;
            UserGiftController.SettingsRecived -= SetScreen;
            UserGiftController.RecieveGift -= CollectRewardResponse;
            UserGiftController.ClaimFailed -= OnClaimFailed;
            if (instance == this) instance = null;
        }

        private GiftDisplay Look(GiftType type) => _giftImages.Find(g => g.Type == type);

        /// <summary>Each showing: the held list (or a fetch), and the daily tile from the held daily reply.</summary>
        protected override void OnEnable()
        {
            if (UserGiftController.gotGifts) SetScreen();
            else UserGiftController.CheckForGifts();
            var daily = DailyRewardsController._response;
            if (daily != null) SetDailyReward(daily.canClaim);
        }

        protected override void Update()
        {
            // Polled each frame because an advert can finish loading while the screen is open;
            // without an AdController the button stays off.
            if (_rvButton != null) _rvButton.interactable = AdController.instance?.IsARewardVideoLoaded() ?? false;
        }

        public void SetScreen()
        {
            Halvo.Debug.Log("Setting Screen");
            // FillTiles comes first because ResetOpening picks the empty-screen panels from the
            // tile count and _canSendGift.
            FillTiles(UserGiftController.GiftsAvailable, UserGiftController.CanSendGift());
            ResetOpening();
        }

        private void FillTiles(IReadOnlyList<GiftReward> gifts, bool canSend)
        {
            // Old tiles go before the list is cleared, as the list is what finds them; the daily
            // tile is not in it and stays through a refill.
            foreach (var tile in _giftsToOpen) if (tile != null) GameObject.Destroy(tile.gameObject);
            _giftsToOpen.Clear();
            if (_receivedGiftParent != null && _giftTemplate != null)
                foreach (var gift in gifts)
                {
                    var tile = _giftTemplate(_receivedGiftParent);
                    // The variable tile is declared inside the loop, so each button's action holds
                    // its own tile rather than the last one made.
                    tile.Set(Look(GiftType.pink)?.Closed, "Gift received!", "open", gift, () => OpenGift(tile));
                    _giftsToOpen.Add(tile);
                }
            _canSendGift = canSend;
            if (canSend) MakeSendTile();
        }

        private void MakeSendTile()
        {
            if (_giftToSend != null || _sendGiftParent == null || _giftTemplate == null) return;
            var tile = _giftTemplate(_sendGiftParent);
            tile.Set(Look(GiftType.green)?.Closed, "Send a gift...", "send", null, () => SendGift(tile));
            _giftToSend = tile;
        }

        /// <summary>
        /// The _dailyRewardUI test keeps repeated calls, from OnEnable and from the event, to a
        /// single tile. False adds nothing and removes nothing; ClaimDailyReward takes the tile
        /// away.
        /// </summary>
        public void SetDailyReward(bool canClaim)
        {
            if (canClaim && _dailyRewardUI == null && _receivedGiftParent != null && _giftTemplate != null)
            {
                var tile = _giftTemplate(_receivedGiftParent);
                tile.Set(Look(GiftType.blue)?.Closed, "Daily Gift", "open", null, () => DailyRewardsController.instance?.openPopup());
                // Being first among the children makes screen position and claim index differ:
                // behind the daily tile, the first received gift is second in the row yet has
                // index 0.
                tile.gameObject.SetAsFirstSibling();
                _dailyRewardUI = tile;
            }
            ResetOpening();
        }

        public void ClaimDailyReward()
        {
            if (_dailyRewardUI != null) GameObject.Destroy(_dailyRewardUI.gameObject);
            _dailyRewardUI = null;
            UserGiftController.RaiseGiftsCountChanged();
            ResetOpening();
        }

        private void ResetOpening()
        {
            if (_openGiftCanvasGroup != null)
            {
                _openGiftCanvasGroup.alpha = 0f;
                _openGiftCanvasGroup.blocksRaycasts = false;
            }
            HideCollect();
            if (_rvButtonCanvasGroup != null)
            {
                // The fade is killed before the alpha is set, since one still running would write
                // its own value over the zero.
                Tweens.Kill(_rvButtonCanvasGroup);
                _rvButtonCanvasGroup.alpha = 0f;
                _rvButtonCanvasGroup.interactable = false;
            }
            _noGiftsPanel?.SetActive(_giftsToOpen.Count == 0 && _dailyRewardUI == null);
            _noGiftsToSendPanel?.SetActive(!_canSendGift);
            _openPressed = _giftSelected = _collectPressed = false;
        }

        private void HideCollect()
        {
            if (_collectButtonCanvasGroup != null)
            {
                Tweens.Kill(_collectButtonCanvasGroup);
                _collectButtonCanvasGroup.alpha = 0f;
                _collectButtonCanvasGroup.blocksRaycasts = false;
            }
            else _collectButton?.gameObject.SetActive(false);
        }

        // Opening ----------------------------------------------------------------------------------------

        public void OpenGift(GiftItemUI tile)
        {
            if (_giftSelected || tile == null) return;
            _giftSelected = true;
            _reward = tile._reward;
            _canMultiplyWithRV = _reward?.canMultiplyWithRV ?? false;
            // The place among received gifts, which the server counts by; the daily tile is not one of them.
            _selectedIndex = _giftsToOpen.IndexOf(tile);
            _cleared = false;

            if (_currentGift != null) GameObject.Destroy(_currentGift.gameObject);
            var box = _movingGiftTemplate(_recieveGiftHolder);
            var look = Look(GiftType.pink);
            box.Set(look, _rewardImages.getRewardSprite(_reward?.prop), _reward?.amount ?? 0);
            var from = tile._closedSprite != null ? tile._closedSprite.transform : tile.transform;
            box.transform.sizeDelta = from.rect.size;
            JuiceSpawner.Place(box.transform, JuiceSpawner.WorldPosition(from));
            _currentGift = box;
            StartCoroutine(Move(box));
        }

        private IEnumerator Move(OpenGiftUI box)
        {
            const float Seconds = 1.5f;
            var t = box.transform;
            if (_finalGiftPos?.gameObject.parent is { } holder)
            {
                // The world position is read before SetParent and put back after it, because the
                // same anchored position means another place under a new parent.
                var at = JuiceSpawner.WorldPosition(t);
                box.gameObject.SetParent(holder);
                JuiceSpawner.Place(t, at);
                t.MoveTo(_finalGiftPos.anchoredPosition, Seconds).SetEase(Ease.OutCubic);
                var size = _finalGiftPos.sizeDelta;
                Tween.To(() => t.sizeDelta, v => t.sizeDelta = v, size, Seconds).SetEase(Ease.OutCubic).SetTarget(t);
            }
            if (_subtitleText != null) _subtitleText.color = Color.white.WithAlpha(0f);
            if (_openGiftCanvasGroup != null)
            {
                _openGiftCanvasGroup.alpha = 0f;
                _openGiftCanvasGroup.FadeTo(1f, 0.375f);
            }
            // Matches the length of the move, so the lid shakes and the group takes clicks once
            // the box has landed.
            yield return new WaitForSeconds(Seconds);
            _subtitleText?.ColorTo(Color.white, 0.2f);
            box.ShakeLid();
            if (_openGiftCanvasGroup != null) _openGiftCanvasGroup.blocksRaycasts = true;
        }

        /// <summary>The open button: once per gift.</summary>
        public void OpenGift()
        {
            if (_openPressed || _currentGift == null) return;
            _openPressed = true;
            StartCoroutine(Opening(_currentGift));
        }

        private IEnumerator Opening(OpenGiftUI box)
        {
            _subtitleText?.ColorTo(Color.white.WithAlpha(0f), 0.2f);
            float length = box.PlayOpen();
            Halvo.Debug.Log("Gift open clip: " + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            yield return new WaitForSeconds(length);
            // Both the game-wide rule and the gift itself must allow multiplying; missing rules
            // count as no, since null == true is false.
            bool offered = GameRules.instance?.rules?.giftSettings?.canMultiplyWithRV == true && _canMultiplyWithRV;
            if (offered && _rvButtonCanvasGroup != null)
            {
                _rvButtonCanvasGroup.FadeTo(1f, 0.5f).SetEase(Ease.Linear);
                _rvButtonCanvasGroup.interactable = true;
                _rvButton?.transform.ScaleTo(0.95f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                // Collect trails the video button by the configured delay: with 2 s and the 0.9 s
                // open clip, it starts to fade in 2.9 s after the open press. With no offer it
                // follows the clip directly.
                yield return new WaitForSeconds(GameRules.instance?.rules?.giftSettings?.continueButtonDelay ?? 0f);
            }
            if (_collectButtonCanvasGroup != null)
            {
                _collectButtonCanvasGroup.blocksRaycasts = true;
                _collectButtonCanvasGroup.FadeTo(1f, 0.5f);
                yield return new WaitForSeconds(0.5f);
            }
            else _collectButton?.gameObject.SetActive(true);
        }

        // Collecting -------------------------------------------------------------------------------------

        public void CollectReward_RV()
        {
            // The claim is sent from the advert's callback, not from the press. If a plain collect
            // has gone out meanwhile, _collectPressed makes CollectReward turn the second call
            // away.
            if (_collectPressed) return;
            AdController.instance?.waitAndShowRV(() =>
            {
                CollectReward(true);
                if (_rvButton != null)
                {
                    // The pulse loops without end, so it is stopped here and the scale, caught
                    // anywhere between 1 and 0.95, is put back.
                    Tweens.Kill(_rvButton.transform);
                    _rvButton.transform.localScale = Vector2.One;
                }
            }, null);
        }

        public void CollectReward(bool multiplying)
        {
            if (_collectPressed || _selectedIndex < 0) return;
            _collectPressed = true;
            UserGiftController.OpenGift(_selectedIndex, multiplying);
            PopupsManager.instance?.showLoading();
        }

        // A refused or lost claim: the overlay goes and collect can be pressed again.
        private void OnClaimFailed()
        {
            PopupsManager.instance?.hideLoading();
            // The box, _reward and _selectedIndex are left as they are, so another press claims
            // the same gift.
            _collectPressed = false;
        }

        public void CollectRewardResponse(WalletAndLifelinesResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            WalletController.instance?.SetDiamonds(reply.diamonds);
            var hub = GameController.instance;
            if (hub != null) hub.lifelines = [.. reply.lifelines ?? []];
            // Taken now because Finish waits for the claim clip, and the field may hold another
            // gift by then.
            var reward = _reward;
            AWS.Instance?.RecordEvent(Location, "Gift_Opened");
            if (reward != null)
                RewardKinds.Deliver(Location, reward.prop, reward.amount, 0, null, diamondsAfter: reply.diamonds);
            StartCoroutine(Finish(reward));
        }

        private IEnumerator Finish(GiftReward reward)
        {
            var box = _currentGift;
            if (box != null) yield return new WaitForSeconds(box.PlayClaim());
            var from = _openButton != null ? _openButton.transform : null;
            if (reward?.prop == RewardKinds.Diamonds && _showJuiceIcons && from != null) JuiceSpawner.instance?.spawnDiamonds(20, from);
            if (reward?.prop == RewardKinds.Sats)
            {
                // The icon count follows the amount up to MaxSatsIcons, so a large prize does not
                // flood the screen; the cap affects the icons alone.
                if (from != null) JuiceSpawner.instance?.spawnSats(Math.Min(reward.amount, RewardKinds.MaxSatsIcons), from);
                SatsWalletController.instance?.getWallet();
            }
            ClearOpened();
        }

        private void ClearOpened()
        {
            if (_cleared) return;
            _cleared = true;
            if (_currentGift != null) GameObject.Destroy(_currentGift.gameObject);
            _currentGift = null;
            // The upper bound matters because SetScreen may have rebuilt a shorter list while the
            // claim was out.
            if (_selectedIndex >= 0 && _selectedIndex < _giftsToOpen.Count)
            {
                var tile = _giftsToOpen[_selectedIndex];
                // Later gifts move down one: of indexes 0, 1 and 2, opening 1 leaves the old 2 at
                // 1. If the spent tile stayed listed, the gifts after it would be claimed under
                // the wrong index.
                _giftsToOpen.RemoveAt(_selectedIndex);
                if (tile != null) GameObject.Destroy(tile.gameObject);
            }
            _selectedIndex = -1;
            ResetOpening();
        }

        // Sending ----------------------------------------------------------------------------------------

        public void SendGift(GiftItemUI tile) => StartCoroutine(Sending(tile));

        private IEnumerator Sending(GiftItemUI tile)
        {
            if (tile == null) yield break;
            // The tile stays for its 0.7 s clip and a further 0.2 s, so SendGift goes out about
            // 0.9 s after the press.
            yield return new WaitForSeconds(tile.PlaySend());
            yield return new WaitForSeconds(0.2f);
            GameObject.Destroy(tile.gameObject);
            // MakeSendTile refuses while _giftToSend is set, so it must be emptied for the next
            // interval's tile to appear.
            if (_giftToSend == tile) _giftToSend = null;
            _canSendGift = false;
            _noGiftsToSendPanel?.SetActive(true);
            UserGiftController.SendGift();
        }

        /// <summary>
        /// Runs when the countdown reports zero, once per showing of the countdown, and asks
        /// CanSendGift again before bringing the tile back.
        /// </summary>
        public void CheckCanSendNewGift()
        {
            if (!UserGiftController.CanSendGift()) return;
            _canSendGift = true;
            _noGiftsToSendPanel?.SetActive(false);
            MakeSendTile();
        }
    }
}
