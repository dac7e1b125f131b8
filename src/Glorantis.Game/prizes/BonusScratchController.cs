/*
 * Runs the scratch-card screen on a stack of cards that each server reply replaces. setScratchUI
 * lays out the first card, OnEraseProgress reports it once enough is scratched, and the reply
 * leads through nextCardAnimation and continueNextCard back to setScratchUI, or to the
 * keep-it-going offer when the stack is empty. A null _cards means a stack is awaited, and
 * setScratchUI then starts a waiting coroutine instead. Prizes gather in the bank items during a
 * visit and are settled in waitAndExit, while a jackpot's diamonds are credited by ClaimJackpot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The bonus scratch cards: dealt and judged by the server, scratched here. Runs the card cycle (set up,
    /// scratch to 65%, report, fly the prizes to the banks, next card), the jackpot popup, more cards by
    /// advert or diamonds, the free-cards popup and the lobby sign, and pays the banks out on leaving. The
    /// first step of the prize loaders.
    /// </summary>
    public sealed class BonusScratchController : Behaviour
    {
        /// <summary>
        /// Share of the cover that must be gone, from 0 to 1: progress of 0.64 leaves the card
        /// open, 0.65 finishes it.
        /// </summary>
        public const float FinishAt = 0.65f;
        /// <summary>Most icons one bank flies home on leaving; the whole amount is credited all the same.</summary>
        public const int MaxExitIcons = 15;
        public const string FreeCardsNotification = "freeCards";
        public const string LastCardBoughtKey = "lastCardBought";
        public const string SetOfLifelines = "SetOfLifelines";

        public static BonusScratchController instance { get; private set; }
        /// <summary>A finished card's prizes fly to the banks; every prize square listens.</summary>
        public static event Action OnCardScratched = delegate { };

        public string lambdaFunction = "GlorantisAndroid-ScratchCards";

        public GameObject scratchScreen;
        public GameObject mainHolder;
        public GameObject noCardsHolder;
        public RectTransform currentCardContainer;
        public GameObject nextCard;
        public GameObject cardOnTop;
        public GameObject moreCards;
        public List<GameObject> backgroundCards = new();
        public ScratchBankItem diamondsBank, ticketsBank, lifelinesBank, satsBank;
        public GameObject jackpotWinHolder;
        public RectTransform jackpotWinIcon;
        public GameObject keepItGoingScreen;
        public List<GameObject> disableForKeepItGoing = new();
        public ScratchWinPopup winPopup;
        public GameObject freeCardsPopup;
        public Text freeCardsPopupText;
        public GameObject lobbySign;
        public Text lobbyAmount;
        public CanvasGroup AutoScratchButton;
        public GameObject AutoScratchActiveImg;
        public ScratchPathAnimation fakeScratchAnimation;
        public List<string> animations = new();
        public GameObject partles;
        public ScratchCardManagerGlorantis scratchCardManager;
        public EraseProgress scratchProgress;
        /// <summary>The reference width of the screen: how far a finished card flies.</summary>
        public float screenScaler = RectTransform.ReferenceResolution.X;

        // Layout of a card's squares.
        public List<Sprite> _icons = new();
        public Sprite glorantisIcon, diamondsIcon, satsIcon;
        public GameObject resultsContainer;
        /// <summary>
        /// Numbers, 1 to 9, of the squares that hold a prize of the card on screen; decoy icons are
        /// not entered.
        /// </summary>
        public List<int> winningSquares = new();
        /// <summary>
        /// This field and the three below keep the last layout together with its card's id, so that
        /// laying out the same card again puts everything on the same squares.
        /// </summary>
        public int _lastId;
        public List<int> _lastSquares;
        public List<Sprite> _lastIcons;
        public int _lastRandomJackpot;

        /// <summary>
        /// Cards still to come beyond those in the stack; the lobby sign and the background cards
        /// count both.
        /// </summary>
        public int cardsToGenerate;
        /// <summary>
        /// Stays on the finished card after the reply has replaced the stack, because
        /// nextCardAnimation reads the won prizes from it. setScratchUI moves it on.
        /// </summary>
        public ScratchCardInfo currentCard;
        /// <summary>
        /// Counts the cards whose report succeeded and feeds the interstitial rule; a failed report
        /// is not counted.
        /// </summary>
        public int _cardsPassed;
        public bool finished;
        public bool winner;
        public int jackpotAmount;
        /// <summary>
        /// Auto-scratch is switched on. Finishing a card stops the animation but leaves this set,
        /// so continueNextCard can start it again on the next card.
        /// </summary>
        public bool faking;
        /// <summary>
        /// Marks a stack request made after a rewarded advert, so that its reply also redraws the
        /// cards behind.
        /// </summary>
        public bool fromRV;
        /// <summary>
        /// True until a card has first been laid out. Until then a stack reply does not lay one out
        /// by itself, and the first Restart is put off by a frame.
        /// </summary>
        public bool firstload = true;
        public bool animatingExit;
        public Vector2 originalPos;
        public GetScratchCardsResponse _lastResponse;

        /// <summary>The stack, the next card first; null while a "get" or an advert "buy" is in flight.</summary>
        private List<ScratchCardInfo> _cards;
        /// <summary>The stack before the call in flight, kept so that a failed call leaves the screen as it was.</summary>
        private List<ScratchCardInfo> _heldCards;
        /// <summary>
        /// Not null while a coroutine waits for the stack. Replies then leave the layout to it, so
        /// that a card is not laid out twice.
        /// </summary>
        private Coroutine _waitForCards;

        public List<ScratchCardInfo> cards => _cards;

        protected override void Awake()
        {
            instance = this;
            TransitionsController.scratchExit = exit;
            TransitionsController.isScratchActive = isActive;
            if (scratchProgress != null) scratchProgress.OnProgress += OnEraseProgress;
        }

        protected override void OnDestroy()
        {
            // If another controller has taken over in its Awake, the static field and event now
            // serve that one and must stay.
            if (instance != this) return;
            instance = null;
            // A static event outlives the scene and would keep its squares alive and listening.
            // The empty delegate, unlike null, lets nextCardAnimation raise the event without a
            // test.
            OnCardScratched = delegate { };
        }

        private static AWS Aws => AWS.Instance;
        private static PopupsManager Popups => PopupsManager.instance;
        /// <summary>
        /// Null while the rules are missing; the readers then fall back to 0, which for adverts
        /// means none between cards.
        /// </summary>
        private static ScratchRules Rules => GameRules.instance?.rules?.bonusScratch;

        // Server calls -------------------------------------------------------------------------------

        /// <summary>Its step of the loading chain: asks for the card stack.</summary>
        public void loadCards()
        {
            // Must come before the call: the null stack is what makes setScratchUI wait for the
            // reply.
            Hold();
            Aws.CallLambdaFunctionWithTypedCallback<GetScratchCardsResponse>(lambdaFunction,
                new GetScratchCardsRequest { UID = Halvo.Account.UID, get = true }, OnGetBonusScratchReturned);
        }

        private void Hold()
        {
            // Only a real stack is kept. Were a second call to start while one is in flight, the
            // null would otherwise overwrite the stack to go back to.
            if (_cards != null) _heldCards = _cards;
            _cards = null;
        }

        public void OnGetBonusScratchReturned(string err, GetScratchCardsResponse response)
        {
            // A null reply without an error would fail at response.cards, so it takes the error
            // path.
            if (err == null && response == null) err = "empty scratch-card reply";
            if (err != null)
            {
                Log.Error("get scratch bonus failed: " + err);
                Popups?.showError("OnGetBonusScratchReturned", err);
                // What was held before stays, so nothing waits on the stack forever.
                _cards = _heldCards ?? new List<ScratchCardInfo>();
                fromRV = false;
                refreshLobbySign();
                // An open screen with nothing to scratch gets the offer back, for instance after a
                // failed advert purchase. If a coroutine is waiting, it sees the restored stack
                // and sets the screen up itself.
                if (isActive() && _cards.Count == 0 && _waitForCards == null) showKeepItGoing();
                return;
            }
            _cards = response.cards ?? new List<ScratchCardInfo>();
            _heldCards = null;
            cardsToGenerate = response.cardsToGenerate;
            refreshLobbySign();
            // Before the first layout the card is left to onShowScreen, and while a coroutine
            // waits it is left to that.
            if (!firstload && isActive() && _waitForCards == null) setScratchUI();
            LoadingController.instance?.ScratchersLoaded();
            checkForFreeCards(response);
            if (fromRV) updateBGCards();
            fromRV = false;
        }

        private void checkForFreeCards(GetScratchCardsResponse response)
        {
            if (response.addedFreeCards)
            {
                Log.Message("free cards showing popup");
                // During onboarding the popup is dropped, not put off until later.
                if (!OnboardingController.showOnboarding) StartCoroutine(showFreeCardsPopup());
            }
            if (response.scheduleFreeCardsNotification)
            {
                Log.Message("scheduling free cards notifiation");
                // Hours become whole seconds: 4 hours give 14400, and missing rules give 0.
                int seconds = (int)((Rules?.hoursFreeCards ?? 0f) * 3600f);
                LocalNotificationSetup.ChangeNotifiationTimeDelay(FreeCardsNotification, seconds);
                LocalNotificationSetup.SetNotification(FreeCardsNotification);
            }
        }

        /// <summary>
        /// Shows the popup once nothing covers it: first the loading screen must go, then the
        /// jackpot wheel, with a pause after each. A controller that does not exist counts as gone,
        /// because null == true is false.
        /// </summary>
        private IEnumerator showFreeCardsPopup()
        {
            while (LoadingController.instance?.isLoadingScreenActive() == true) yield return null;
            yield return new WaitForSeconds(0.7f);
            while (glorJackpotWheelController.instance?.isPopupOrScreenActive() == true) yield return null;
            yield return new WaitForSeconds(0.5f);
            if (freeCardsPopup == null) yield break;
            if (freeCardsPopupText != null) freeCardsPopupText.text = (Rules?.amountFreeCards ?? 0).ToString(CultureInfo.InvariantCulture) + " FREE";
            var group = Ui.Group(freeCardsPopup, 0f);
            freeCardsPopup.SetActive(true);
            group.FadeTo(1f, 0.3f);
        }

        public void closeFreeCardsPopup() => freeCardsPopup?.SetActive(false);

        // The screen ----------------------------------------------------------------------------------

        public bool isActive() => scratchScreen != null && scratchScreen.activeInHierarchy;
        /// <summary>
        /// Also false while the stack is null, so a call in flight looks like an empty stack here;
        /// setScratchUI tests for null to tell the two apart.
        /// </summary>
        public bool anyCardLeft() => _cards != null && _cards.Count > 0;
        public int cardsLeft() => _cards?.Count ?? 0;

        public void showScratchScreen() => scratchScreen?.SetActive(true);

        public void onShowScreen()
        {
            setScratchUI();
            Aws?.RecordTransition("Scratch");
            // The banks count the prizes of one visit. waitAndExit hands their amounts on when
            // leaving, so a new visit must not start with the old ones.
            diamondsBank?.reset();
            ticketsBank?.reset();
            lifelinesBank?.reset();
            satsBank?.reset();
            updateBGCards();
        }

        /// <summary>The lobby's sign: the cards to scratch and those still to come, hidden with an empty stack.</summary>
        public void refreshLobbySign()
        {
            bool any = anyCardLeft();
            // Three cards in the stack and four to come show 7. With an empty stack the text is
            // left alone, since the sign is hidden.
            if (any && lobbyAmount != null) lobbyAmount.text = (_cards.Count + cardsToGenerate).ToString(CultureInfo.InvariantCulture);
            lobbySign?.SetActive(any);
        }

        /// <summary>The stack drawn behind the card: one image per card to come, seven at most.</summary>
        public void updateBGCards()
        {
            int total = cardsLeft() + cardsToGenerate;
            for (int i = 0; i < backgroundCards.Count; i++)
            {
                // With two cards in the stack and three to come, the total is 5 and the first five
                // images show. From 7 up they all show, even with an empty stack; below 7 an empty
                // stack shows none.
                bool shown = total >= 7 || (anyCardLeft() && i < total);
                backgroundCards[i].SetActive(shown);
            }
        }

        // Laying out a card ----------------------------------------------------------------------------

        public void setScratchUI()
        {
            // Without a stack, one coroutine waits and calls this method again on arrival, however
            // often the layout is asked for meanwhile.
            if (_cards == null)
            {
                if (_waitForCards == null) _waitForCards = StartCoroutine(waitForServerCall());
                return;
            }
            // With an empty stack currentCard keeps the last card, and anyCardLeft is what tells
            // that there is nothing to scratch.
            if (_cards.Count > 0) currentCard = _cards[0];
            // Squares are numbered 1 to 9. Prizes take numbers from the front of the shuffled
            // list, and the numbers left over get fillers.
            var positions = Shuffle(Enumerable.Range(1, 9).ToList());
            var icons = Shuffle(new List<Sprite>(_icons));
            // Lets OnEraseProgress report again; it ignores progress once a card is finished.
            finished = false;
            // Hides the squares while they change and the scratch cover restarts;
            // waitAndHideCardOnTop takes it away two frames later.
            cardOnTop?.SetActive(true);
            int decoys = 0;

            bool empty = _cards.Count == 0;
            noCardsHolder?.SetActive(empty);
            mainHolder?.SetActive(!empty);
            if (!empty)
            {
                // The holder may have become active only just above, so the first Restart waits a
                // frame.
                if (firstload) StartCoroutine(restartCard());
                else scratchCardManager?.Restart();
                firstload = false;
                moreCards?.SetActive(false);
                currentCardContainer?.gameObject.SetActive(true);
                nextCard?.SetActive(false);
                StartCoroutine(waitAndHideCardOnTop());
                winningSquares.Clear();
                // The upper bound is exclusive, so there are 0, 1 or 2 decoys: short of the three
                // icons that a jackpot card shows.
                decoys = Random.Shared.Next(0, 3);

                // The same card again, as when the player left and came back without finishing it:
                // squares, fillers and decoys are those of last time, so partly seen prizes do not
                // move. Copies are used because LayPrizes and the filler loop take elements out of
                // these lists.
                if (_lastIcons != null && _lastSquares != null && currentCard.id == _lastId)
                {
                    positions = new List<int>(_lastSquares);
                    icons = new List<Sprite>(_lastIcons);
                    decoys = _lastRandomJackpot;
                }
                else
                {
                    _lastId = currentCard.id;
                    // Saved before LayPrizes runs, while the list still holds all nine squares.
                    _lastSquares = new List<int>(positions);
                    _lastIcons = new List<Sprite>(icons);
                    _lastRandomJackpot = decoys;
                }
                LayPrizes(currentCard, positions, decoys);
            }

            // Fillers; with no filler icons the squares stay plain.
            var source = icons;
            // Only squares without a prize or decoy are left: a card with two decoys, diamonds and
            // tickets uses four and leaves five. With an empty stack all nine are filled.
            foreach (int position in positions)
            {
                var square = Square(position);
                if (square == null) continue;
                // When the icons run out, the full set starts over in its listed order, so fillers
                // can repeat.
                if (source.Count == 0) source = new List<Sprite>(_icons);
                if (source.Count == 0)
                {
                    square.setInfo(null, false, 0, null);
                    continue;
                }
                square.setInfo(source[0], false, 0, null);
                source.RemoveAt(0);
            }
            positions.Clear();
            if (AutoScratchButton != null) AutoScratchButton.interactable = true;
        }

        private void LayPrizes(ScratchCardInfo card, List<int> positions, int decoys)
        {
            var assets = LadderAssets.instance;
            // A jackpot card gets three jackpot icons and no diamonds square, because its
            // diamondsWin is the jackpot itself, which the popup hands out.
            if (card.jackpotWin)
            {
                for (int i = 0; i < 3; i++) Take(positions, glorantisIcon, false, 0, null, winning: true);
            }
            else
            {
                for (int i = 0; i < decoys; i++) Take(positions, glorantisIcon, false, 0, null, winning: false);
                if (card.diamondsWin != 0) Take(positions, diamondsIcon, true, card.diamondsWin, diamondsBank?.getTransform(), winning: true);
            }
            // A missing prize makes the comparison false, so it needs no null test of its own and
            // takes no square; lifelines below work alike.
            if (card.ticketsWin?.amount > 0)
                Take(positions, assets?.getTicket(card.ticketsWin.id), true, card.ticketsWin.amount, ticketsBank?.getTransform(), winning: true);
            if (card.lifelinesWin?.amount > 0)
                Take(positions, assets?.getLifeline(card.lifelinesWin.id), true, card.lifelinesWin.amount, lifelinesBank?.getTransform(), winning: true);
            if (card.satsWin > 0) Take(positions, satsIcon, true, card.satsWin, satsBank?.getTransform(), winning: true);
        }

        private void Take(List<int> positions, Sprite image, bool showAmount, long amount, RectTransform bank, bool winning)
        {
            // One card takes at most six of the nine squares: three jackpot icons, or two decoys
            // and diamonds, and then one each for tickets, lifelines and sats.
            if (positions.Count == 0) return;
            int position = positions[0];
            positions.RemoveAt(0);
            Square(position)?.setInfo(image, showAmount, amount, bank);
            if (winning) winningSquares.Add(position);
        }

        /// <summary>
        /// Found by name, "Square1" to "Square9", so the objects under resultsContainer must keep
        /// these names. Gives null when the container, the child or its component is missing.
        /// </summary>
        public ScratchSquare Square(int position)
            => resultsContainer?.Find("Square" + position.ToString(CultureInfo.InvariantCulture))?.GetComponent<ScratchSquare>();

        /// <summary>Takes, until the source is empty, an element at a uniformly random index of what is left.</summary>
        public static List<T> Shuffle<T>(List<T> source)
        {
            // The list passed in ends up empty, so a caller that still needs its list must pass a
            // copy, as setScratchUI does with _icons.
            var result = new List<T>(source.Count);
            while (source.Count > 0)
            {
                int i = Random.Shared.Next(source.Count);
                result.Add(source[i]);
                source.RemoveAt(i);
            }
            return result;
        }

        /// <summary>
        /// Ends after a failed call too, because the error path puts back a stack that is not null,
        /// if need be an empty one.
        /// </summary>
        private IEnumerator waitForServerCall()
        {
            Popups?.showLoading();
            while (_cards == null) yield return null;
            // From here on a reply may lay out cards itself again.
            _waitForCards = null;
            setScratchUI();
            yield return null;
            Popups?.hideLoading();
        }

        private IEnumerator restartCard()
        {
            yield return null;
            scratchCardManager?.Restart();
        }

        /// <summary>
        /// Two frames, because restartCard spends one before the first Restart; the cover on top
        /// must outlast it.
        /// </summary>
        private IEnumerator waitAndHideCardOnTop()
        {
            yield return null;
            yield return null;
            cardOnTop?.SetActive(false);
        }

        // Finishing a card ---------------------------------------------------------------------------

        public void OnEraseProgress(float progress)
        {
            // Progress can go on arriving past the threshold, and finished lets only the first
            // such call report the card. The stack test ignores scratching while a stack is
            // awaited or none is left.
            if (progress < FinishAt || finished || currentCard == null || !anyCardLeft()) return;
            finished = true;
            // The button's highlight stays lit, since auto-scratch goes on with the next card if
            // it is on.
            stopFakeAnim(switchOff: false);
            if (AutoScratchButton != null) AutoScratchButton.interactable = false;
            scratchCardManager?.finish();
            sendCardScratched();
        }

        /// <summary>Reports the card on screen done (the diamonds-won popup's way on).</summary>
        public void continueResults() => sendCardScratched();

        private void sendCardScratched()
        {
            // Set from each card, so a jackpot earlier never carries over to this one.
            winner = currentCard.jackpotWin;
            // The popup is claimed only after the reply, so the sum is kept in a field until
            // ClaimJackpot adds it.
            jackpotAmount = winner ? (int)currentCard.diamondsWin : 0;
            // The stack is not held back as in loadCards: it stays in place during the report and
            // after a failed one.
            Aws.CallLambdaFunctionWithTypedCallback<GetScratchCardsResponse>(lambdaFunction,
                new GetScratchCardsRequest { UID = Halvo.Account.UID, done = true, cardId = currentCard.id }, OnSendCardScratchedResponse);
        }

        public void OnSendCardScratchedResponse(string err, GetScratchCardsResponse response)
        {
            if (err == null && response == null) err = "empty scratch-card reply";
            if (err != null)
            {
                winner = false;
                Log.Error("card finished failed: " + err);
                Popups?.showError("OnSendCardScratchedResponse", err);
                return;
            }
            _lastResponse = response;
            _cards = response.cards ?? new List<ScratchCardInfo>();
            // Raised before nextCardAnimation applies the interstitial rule, so the card just
            // finished counts.
            _cardsPassed++;
            cardsToGenerate = response.cardsToGenerate;
            if (winner)
            {
                // The cycle pauses here until claimJackpot is called; ClaimJackpot then runs
                // nextCardAnimation itself.
                showJackpotWin();
                winner = false;
            }
            else StartCoroutine(nextCardAnimation());
            Aws?.RecordEvent("bonusScratch", "Scratchcard_Used");
            refreshLobbySign();
            // Lifelines are brought up to date with each card, which is why waitAndExit only flies
            // their icons and refreshes no balance for them.
            GameController.instance?.setLifelines(response.lifelines);
        }

        private void showJackpotWin()
        {
            if (jackpotWinHolder == null) return;
            var group = Ui.Group(jackpotWinHolder, 0f);
            jackpotWinHolder.SetActive(true);
            group.FadeTo(1f, 0.3f);
        }

        public void claimJackpot() => StartCoroutine(ClaimJackpot());

        private IEnumerator ClaimJackpot()
        {
            JuiceSpawner.instance?.spawnDiamonds(30, jackpotWinIcon);
            // Gives the diamonds time to fly before the header's amount rises.
            yield return new WaitForSeconds(1f);
            var wallet = WalletController.instance;
            wallet?.NewCurrencyAmount(wallet.currency3 + jackpotAmount);
            if (jackpotWinHolder != null)
            {
                var holder = jackpotWinHolder;
                Ui.Group(holder).FadeTo(0f, 0.3f).OnComplete(() => holder.SetActive(false));
            }
            yield return new WaitForSeconds(0.3f);
            // The card flies off only after the popup has faded, and any tickets, lifelines or
            // sats won beside the jackpot are banked there.
            yield return nextCardAnimation();
        }

        private IEnumerator nextCardAnimation()
        {
            // The resting place, taken before the card slides away; continueNextCard puts the
            // container back on it.
            if (currentCardContainer != null) originalPos = currentCardContainer.anchoredPosition;
            // Held locally so that the waits below keep working on the finished card, whatever
            // currentCard becomes.
            var card = currentCard;
            var aws = Aws;
            // The wallets' amounts at this moment, or 0 without a wallet. The events send them
            // with the prize added: 200 held and 50 won are reported as 250.
            long diamonds = WalletController.instance?.currency3 ?? 0;
            int sats = SatsWalletController.instance?.amount ?? 0;
            int tickets = card.ticketsWin?.amount ?? 0, lifelines = card.lifelinesWin?.amount ?? 0;
            if (card.diamondsWin > 0) aws?.RecordEvent("bonusScratch", "Diamonds_Won", card.diamondsWin, numberInfo2: diamonds + card.diamondsWin);
            if (tickets > 0) aws?.RecordEvent("bonusScratch", "Tickets_Won", tickets, card.ticketsWin.id);
            if (lifelines > 0) aws?.RecordEvent("bonusScratch", "Lifelines_Won", lifelines, card.lifelinesWin.id);
            if (card.satsWin > 0) aws?.RecordEvent("bonusScratch", "Sats_Won", card.satsWin, numberInfo2: sats + card.satsWin);

            // A card without a prize skips both the flight and its wait.
            if (card.diamondsWin > 0 || tickets > 0 || lifelines > 0 || card.satsWin > 0)
            {
                OnCardScratched();
                // The totals rise only after the icons have had time to reach the banks.
                yield return new WaitForSeconds(0.7f);
                // ClaimJackpot has already put a jackpot's diamonds in the wallet; banking them as
                // well would add them a second time on leaving.
                if (!card.jackpotWin) diamondsBank?.addAmount((int)card.diamondsWin);
                ticketsBank?.addAmount(tickets);
                lifelinesBank?.addAmount(lifelines);
                satsBank?.addAmount(card.satsWin);
            }

            // With 3 cards between adverts, cards 3, 6 and 9 bring one. The rule tests for 0
            // before taking the remainder, which would otherwise throw.
            if (!InterstitialDue(Halvo.Account.showAds, _cardsPassed, Rules?.cardsBetweenInter ?? 0))
            {
                StartCoroutine(continueNextCard());
                yield break;
            }
            ShowInterstitialThen(() => StartCoroutine(continueNextCard()));
        }

        /// <summary>Due after every <paramref name="between"/>th card since the app started; -1 is every card, 0 never.</summary>
        public static bool InterstitialDue(bool showAds, int cardsPassed, int between)
            => showAds && cardsPassed > 0 && between != 0 && cardsPassed % between == 0;

        /// <summary>
        /// The action passed in runs whether the advert is seen, fails or is not loaded, because
        /// the next card depends on it.
        /// </summary>
        private void ShowInterstitialThen(Action then)
        {
            var ads = AdController.instance;
            Popups?.showLoading();
            if (ads != null && ads.IsAnInterstitialLoaded())
            {
                // Read once, so that the started and finished events carry the same number even if
                // the tracker counts the advert in between.
                float count = SessionTracker.Inters;
                Aws?.RecordEvent("bonusScratch", "Ad_Started_Inter", count, ads.interstitialNetworkName);
                ads.ShowInterstitial(() =>
                {
                    Aws?.RecordEvent("bonusScratch", "Ad_Finished_Inter", count, ads.interstitialNetworkName);
                    Log.Message("Ad seen, saving line");
                    Popups?.hideLoading();
                    StartCoroutine(waitAndRun(then));
                    ads.loadAds();
                }, () =>
                {
                    // A failed advert must not leave the card cycle behind the overlay.
                    Popups?.hideLoading();
                    StartCoroutine(waitAndRun(then));
                });
                return;
            }
            // Asks for an advert for next time and goes on without one now.
            ads?.loadAds();
            StartCoroutine(waitforAd(then));
        }

        private IEnumerator waitforAd(Action then)
        {
            Popups?.hideLoading();
            Aws?.RecordEvent("bonusScratch", "Ad_Skipped_Interstitial", SessionTracker.Inters);
            yield return waitAndRun(then);
        }

        private static IEnumerator waitAndRun(Action then)
        {
            yield return new WaitForSeconds(0.1f);
            then();
        }

        /// <summary>A scene-bound entry: the interstitial rule, then the card set up.</summary>
        public void showAdIfNeededAndSetUI()
        {
            if (InterstitialDue(Halvo.Account.showAds, _cardsPassed, Rules?.cardsBetweenInter ?? 0)) ShowInterstitialThen(setScratchUI);
            else setScratchUI();
        }

        public void ContinueCard() => StartCoroutine(continueNextCard());

        private IEnumerator continueNextCard()
        {
            updateBGCards();
            // Decided before the slide. Cards can be bought during the wait below, so the stack is
            // tested again afterwards.
            bool empty = !anyCardLeft();
            if (empty)
            {
                showKeepItGoing();
                // fakeScratch is a toggle; called only while auto-scratch is on, it switches it
                // off, as there is nothing left to scratch.
                if (faking) fakeScratch();
            }
            else nextCard?.SetActive(true);
            if (currentCardContainer != null)
            {
                // Goes 100 units past the reference width, so that the tilted card leaves the
                // screen: a width of 1000 gives a target of 1100.
                currentCardContainer.MoveTo(new Vector2(screenScaler + 100f, 0f), 0.7f);
                currentCardContainer.RotateTo(-45f, 0.7f);
            }
            yield return new WaitForSeconds(0.7f);

            if (currentCardContainer != null)
            {
                // Stops whatever is left of the slide and the turn, which could otherwise move the
                // container again after it is put back.
                Tweens.Kill(currentCardContainer);
                // Cards bought while the last one slid away have laid out their first card here already.
                if (!(empty && anyCardLeft())) currentCardContainer.gameObject.SetActive(false);
                currentCardContainer.localRotation = 0f;
                currentCardContainer.anchoredPosition = originalPos;
            }
            // With the offer up there is no card to lay out; the reply to a purchase does that.
            if (empty) yield break;
            currentCardContainer?.gameObject.SetActive(true);
            setScratchUI();
            yield return new WaitForSeconds(0.1f);
            nextCard?.SetActive(false);
            // Read after the slide, so auto-scratch switched off during it does not start again.
            if (!faking) yield break;
            yield return new WaitForSeconds(0.3f);
            startFakeAnim();
        }

        private void showKeepItGoing()
        {
            foreach (var go in disableForKeepItGoing) go.SetActive(false);
            keepItGoingScreen?.SetActive(true);
        }

        private void hideKeepItGoing()
        {
            foreach (var go in disableForKeepItGoing) go.SetActive(true);
            keepItGoingScreen?.SetActive(false);
        }

        // More cards -----------------------------------------------------------------------------------

        public void watchAdForMoreCards()
        {
            var ads = AdController.instance;
            Popups?.showLoading();
            // The offer is hidden before the advert starts and comes back if the advert gives no
            // reward or the purchase then fails.
            hideKeepItGoing();
            if (ads != null && ads.IsARewardVideoLoaded())
            {
                Aws?.RecordEvent("bonusScratch", "Ad_Started_Rewarded", SessionTracker.Rewarded, ads.rewardedNetworkName);
                ads.ShowRewardedVideo(seenRewarded, () =>
                {
                    // Closed early or failed: nothing is granted and the offer stands.
                    Popups?.hideLoading();
                    showKeepItGoing();
                });
                return;
            }
            // With no advert loaded the cards are granted all the same, and one is requested for
            // next time. The skipped event is what tells this case apart, since seenRewarded
            // records a finished one either way.
            ads?.loadAds();
            Popups?.hideLoading();
            Aws?.RecordEvent("bonusScratch", "Ad_Skipped_Rewarded", SessionTracker.Rewarded);
            seenRewarded();
        }

        private void seenRewarded()
        {
            Popups?.hideLoading();
            Aws?.RecordEvent("bonusScratch", "Ad_Finished_Rewarded", SessionTracker.Rewarded, AdController.instance?.rewardedNetworkName);
            Log.Message("Rewarded ad seen, continue with cards");
            // Makes a layout asked for during the purchase wait for the reply; on failure the kept
            // stack comes back.
            Hold();
            fromRV = true;
            Aws.CallLambdaFunctionWithTypedCallback<GetScratchCardsResponse>(lambdaFunction,
                new GetScratchCardsRequest { UID = Halvo.Account.UID, buy = true }, OnGetBonusScratchReturned);
        }

        public void useTokensForMoreCards()
        {
            Popups?.showLoading();
            // Neither the stack nor the offer is touched until the reply, so after a failure the
            // player can simply choose again.
            Aws.CallLambdaFunctionWithTypedCallback<GetScratchCardsResponse>(lambdaFunction,
                new GetScratchCardsRequest { UID = Halvo.Account.UID, buy = true }, OnSpendTokensReturned);
        }

        public void OnSpendTokensReturned(string err, GetScratchCardsResponse response)
        {
            Popups?.hideLoading();
            if (err == null && response == null) err = "empty scratch-card reply";
            if (err != null)
            {
                Log.Error("card finished failed: " + err);
                Popups?.showError("OnSpendTokensReturned", err);
                return;
            }
            // The reply's balance already holds this visit's banked diamonds, which leaving adds to the header.
            WalletController.instance?.SetDiamonds(response.diamonds - (diamondsBank?.getAmount() ?? 0));
            // Set before setScratchUI, which lays out the first of the new cards at once, even if
            // the last finished card is still sliding away.
            _cards = response.cards ?? new List<ScratchCardInfo>();
            cardsToGenerate = response.cardsToGenerate;
            hideKeepItGoing();
            // An empty reply leaves the id stored earlier; reading the first card would throw.
            if (_cards.Count > 0) Halvo.PlayerPrefs.SetInt(LastCardBoughtKey, _cards[0].id);
            cardOnTop?.SetActive(true);
            setScratchUI();
            nextCard?.SetActive(false);
            refreshLobbySign();
        }

        // Auto-scratch -------------------------------------------------------------------------------

        public void fakeScratch()
        {
            // Switches auto-scratch on or off. Callers that only want it off, such as exit, test
            // faking first.
            if (!faking)
            {
                faking = true;
                startFakeAnim();
            }
            else
            {
                faking = false;
                stopFakeAnim(switchOff: true);
            }
        }

        public void startFakeAnim()
        {
            // Picks one of the named paths at random and plays it at speed 2. Without a name to
            // pick, the particles, the manager's own scratching and the button's highlight still
            // start.
            if (fakeScratchAnimation != null && animations.Count > 0)
            {
                fakeScratchAnimation.speed = 2f;
                fakeScratchAnimation.Play(animations[Random.Shared.Next(animations.Count)]);
            }
            partles?.SetActive(true);
            scratchCardManager?.fakeScratch();
            AutoScratchActiveImg?.SetActive(true);
        }

        /// <summary>
        /// Ending the animation this way leaves the highlight lit while auto-scratch is on and
        /// clears it otherwise.
        /// </summary>
        public void stopFakeAnim() => stopFakeAnim(switchOff: !faking);

        private void stopFakeAnim(bool switchOff)
        {
            if (scratchCardManager != null) scratchCardManager.faking = false;
            partles?.SetActive(false);
            fakeScratchAnimation?.Stop();
            if (switchOff) AutoScratchActiveImg?.SetActive(false);
        }

        // Leaving --------------------------------------------------------------------------------------

        public void exit()
        {
            // Stays true until the banks have been settled, just before goHome.
            animatingExit = true;
            if (faking) fakeScratch();
            // waitAndExit yields a frame before it reads the banks, so hiding the offer below
            // comes first and brings back the objects the offer had switched off.
            StartCoroutine(waitAndExit());
            if (keepItGoingScreen != null && keepItGoingScreen.activeSelf) hideKeepItGoing();
        }

        private IEnumerator waitAndExit()
        {
            yield return null;
            int diamonds = diamondsBank?.getAmount() ?? 0, lifelines = lifelinesBank?.getAmount() ?? 0;
            int tickets = ticketsBank?.getAmount() ?? 0, sats = satsBank?.getAmount() ?? 0;
            // Nothing was won on this visit, so there is no flight to wait for.
            if (diamonds <= 0 && lifelines <= 0 && tickets <= 0 && sats <= 0)
            {
                animatingExit = false;
                goHome();
                yield break;
            }
            var juice = JuiceSpawner.instance;
            // Diamonds fly as 15 icons whatever their amount. The others send one icon per unit up
            // to that limit: 4 tickets fly as 4 icons, 40 as 15.
            if (diamonds > 0) juice?.spawnDiamonds(MaxExitIcons, diamondsBank.getTransform());
            if (lifelines > 0) juice?.spawnLifelinesToLobby(SetOfLifelines, Math.Min(lifelines, MaxExitIcons), lifelinesBank.getTransform());
            if (tickets > 0) juice?.spawnTicketsToLobby("all", Math.Min(tickets, MaxExitIcons), ticketsBank.getTransform());
            if (sats > 0) juice?.spawnSats(Math.Min(sats, MaxExitIcons), satsBank.getTransform());
            // Lets the icons arrive before the balances change.
            yield return new WaitForSeconds(1f);
            var wallet = WalletController.instance;
            if (diamonds > 0) wallet?.NewCurrencyAmount(wallet.currency3 + diamonds);
            // Unlike diamonds, tickets and sats are not added here but asked for afresh. With
            // tickets won, getState is the only call, whether or not there are sats too.
            if (tickets > 0) GameController.instance?.getState();
            else if (sats > 0) SatsWalletController.instance?.getWallet();
            animatingExit = false;
            goHome();
        }

        private void goHome()
        {
            TransitionsController.instance?.goBackScratchers();
            // This also stops the waitAndExit that called it, so whatever has to happen on leaving
            // must come before goHome or inside it.
            StopAllCoroutines();
            // Stopping the coroutine does not clear its field. Left set, it would make
            // setScratchUI and the stack replies rely on a wait that no longer runs, and the next
            // visit could stay without a card.
            _waitForCards = null;
            if (OnboardingController.isOnboardingActive) OnboardingController.instance?.continueFinalPart();
        }
    }
}
