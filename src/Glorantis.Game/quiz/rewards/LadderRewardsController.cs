/*
 * Runs the rewards screen from a finish reply to the hand-over. QuizFinished stores the prizes,
 * fills and stacks the rows and shows the screen. A double press goes through an advert, then a
 * backend call, and OnDoubleReturned replaces the stored totals; failures on the way lead to
 * EndChoice, which makes the buttons usable again. Collect then plays out the latest totals and
 * raises the events. The busy flag keeps doubles and the collect from overlapping, and both read
 * _prizes and _boxLevel.
 */
using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The end-of-ladder rewards screen: lists what the finished ladder paid, doubles each kind once after a
    /// rewarded advert (the server decides the new totals), then collects with the fly-to-header celebration
    /// and hands over to the mystery box or the lobby reload.
    /// </summary>
    public sealed class LadderRewardsController : Behaviour
    {
        public const string DiamondsPrize = "diamonds", BoxPrize = "box", TicketsPrize = "tickets";
        public const string Location = "Double";
        /// <summary>How long the doubling waits for an advert to load before giving up.</summary>
        public const float AdvertWaitSeconds = 15f;
        public const float AdvertPollSeconds = 0.3f;
        public const int MaxFlyingIcons = 15;

        public static LadderRewardsController instance { get; private set; }

        /// <summary>The rewards were collected; the quiz screens hide.</summary>
        public static event Action OnAllRewardsCollected = delegate { };
        /// <summary>A box of this level was collected; the mystery box opens it.</summary>
        public static event Action<int> OnBoxCollected = delegate { };

        public LadderRewardUI _diamondsReward, _ticketsReward, _boxReward;
        public GameObject _quizScreen, _rewardsScreen;
        public Button collectButton;
        public GameObject confetti;

        /// <summary>
        /// The latest totals: set from the finish reply, replaced by each successful doubling, and
        /// read by Collect.
        /// </summary>
        public FinishQuizPrizes _prizes = new();
        /// <summary>
        /// The box level among the prizes; 0 means no box, which hides its row and sends Collect to
        /// the ladder hand-over instead.
        /// </summary>
        public int _boxLevel;
        /// <summary>
        /// The prize kind being doubled. The advert callbacks take no arguments, so the choice is
        /// held here until the request is built; EndChoice empties it.
        /// </summary>
        public string doublingType = "";
        public string doublingFunctionName = "GlorantisAndroid-doubleMilestoneRewards";

        /// <summary>A double or the collect is running; the other buttons wait for it.</summary>
        public bool busy { get; private set; }
        public bool collecting { get; private set; }
        public bool waitingForAdvert { get; private set; }

        private Coroutine _advertWait;
        private Action _doubleDiamonds, _doubleBox, _doubleTickets, _advertPaid, _advertFailed;

        protected override void Awake()
        {
            instance = this;
            _doubleDiamonds = () => OnDoublePressed(DiamondsPrize);
            _doubleBox = () => OnDoublePressed(BoxPrize);
            _doubleTickets = () => OnDoublePressed(TicketsPrize);
            _advertPaid = OnWatchAdForDoubleSuccess;
            _advertFailed = OnAdvertClosedWithoutReward;
            collectButton?.AddAction(OnCollectPressed, true);
        }

        protected override void OnDestroy()
        {
            // Clears the static only while it still points here, so destroying an old screen after
            // a new one woke leaves the new one registered.
            if (instance == this) instance = null;
        }

        /// <summary>The one draw every ticket prize enters, or "all" when they enter several.</summary>
        public static string TicketsDraw(FinishQuizPrizes prizes)
        {
            string draw = null;
            foreach (var t in prizes?.tickets ?? [])
            {
                // Entries with no amount or no draw do not count. Draws "a" and "a" give "a", "a"
                // and "b" give "all", and no usable entry also gives "all".
                if (t == null || t.amount <= 0 || string.IsNullOrEmpty(t.draw)) continue;
                if (draw == null) draw = t.draw;
                else if (draw != t.draw) return "all";
            }
            return draw ?? "all";
        }

        // The row shows the ticket of the draw its tickets enter, not always the all-draws ticket.
        private void ShowTicketOf(string draw)
        {
            var picture = _ticketsReward?.boxImg;
            var sprite = LadderAssets.instance?.getTicket(draw);
            if (picture != null && sprite != null) picture.sprite = sprite;
        }

        /// <summary>Opens the screen with a finish reply (the quiz's finish event).</summary>
        public void QuizFinished(FinishQuizResponse reply)
        {
            if (instance != this) return; // a stale subscription of an older scene
            _prizes = reply?.prizes ?? new FinishQuizPrizes();
            _boxLevel = _prizes.boxLevel;
            doublingType = "";
            busy = collecting = waitingForAdvert = false;
            int tickets = _prizes.TicketSum();

            ShowRow(_diamondsReward, _prizes.diamonds > 0, _prizes.diamonds, "Double", _doubleDiamonds);
            ShowRow(_boxReward, _boxLevel > 0, _boxLevel, "Upgrade", _doubleBox);
            ShowRow(_ticketsReward, tickets > 0, tickets, "Double all", _doubleTickets);
            ShowTicketOf(TicketsDraw(_prizes));
            // Runs after the ShowRow calls because it counts the rows left active, and before the
            // screen is shown so that rows enabled with it slide to their new homes.
            Stack();
            SetButtons(true);

            _quizScreen?.SetActive(false);
            _rewardsScreen?.SetActive(true);
            // Switching it off first forces a fresh enable even if it was still on from an earlier
            // opening; ConfettiRain resets its clock and pieces there.
            if (confetti != null) { confetti.SetActive(false); confetti.SetActive(true); }
            PopupsManager.instance?.hideLoading();
        }

        /// <summary>Centres the shown rows around the screen's middle, in their order.</summary>
        public float rowsCentreY = 0f;
        public float rowGap = 18f;

        private readonly LadderRewardUI[] _order = new LadderRewardUI[3];

        private void Stack()
        {
            _order[0] = _diamondsReward; _order[1] = _boxReward; _order[2] = _ticketsReward;
            int shown = 0;
            float height = 0f;
            for (int i = 0; i < 3; i++)
            {
                if (_order[i] == null || !_order[i].gameObject.activeSelf) continue;
                shown++;
                // The spacing comes from the last shown row and serves them all, so the rows are
                // expected to have equal heights.
                height = _order[i].transform.sizeDelta.Y + rowGap;
            }
            int k = 0;
            for (int i = 0; i < 3; i++)
            {
                var row = _order[i];
                if (row == null || !row.gameObject.activeSelf) continue;
                // Spreads the rows evenly about the centre, first row at the highest Y. With a
                // spacing of 118, three rows land at +118, 0 and -118, and two at +59 and -59.
                float y = rowsCentreY + ((shown - 1) * 0.5f - k) * height;
                row.SetHome(row.transform.anchoredPosition with { Y = y });
                k++;
            }
        }

        private static void ShowRow(LadderRewardUI row, bool shown, int amount, string caption, Action onDouble)
        {
            if (row == null) return;
            // Filled before it is activated, so its amount and button are ready when OnEnable
            // starts the entry. A hidden row is not refilled.
            if (shown) row.Set(amount, caption, onDouble);
            row.gameObject.SetActive(shown);
        }

        // Doubling -----------------------------------------------------------------------------------

        public void OnDoublePressed(string type)
        {
            if (busy) return;
            // Stays set through the advert and the backend call, and is released in EndChoice, so
            // every way out of a doubling has to end there or the screen stays locked.
            busy = true;
            SetButtons(false);
            doublingType = type;
            var ads = AdController.instance;
            AWS.Instance?.RecordEvent(Location, "Ad_Started_Rewarded", SessionTracker.Rewarded, ads?.rewardedNetworkName ?? "");
            if (ads != null && ads.IsARewardVideoLoaded())
            {
                ads.ShowRewardedVideo(_advertPaid, _advertFailed);
                return;
            }
            PopupsManager.instance?.showLoading();
            // With no advert ready, the choice stays open and the coroutine either shows one later
            // or gives up.
            _advertWait = StartCoroutine(WaitForAdvert());
        }

        // Polls for an advert behind the busy overlay; gives up after a while and leaves the row pressable.
        private IEnumerator WaitForAdvert()
        {
            waitingForAdvert = true;
            double since = Time.time;
            var poll = new WaitForSeconds(AdvertPollSeconds);
            while (true)
            {
                var ads = AdController.instance;
                if (ads != null && ads.IsARewardVideoLoaded()) break;
                // Tested after the loaded check, so an advert that arrives just at the limit is
                // still shown. The limit is only looked at once per poll, so the wait can run
                // slightly past 15 s.
                if (Time.time - since >= AdvertWaitSeconds)
                {
                    waitingForAdvert = false;
                    _advertWait = null;
                    PopupsManager.instance?.hideLoading();
                    Log.Error("no rewarded advert loaded for the doubling");
                    EndChoice();
                    yield break;
                }
                yield return poll;
                // Asks for a load again after each pause, so one failed load does not use up the
                // whole wait.
                ads?.loadAds();
            }
            waitingForAdvert = false;
            _advertWait = null;
            PopupsManager.instance?.hideLoading();
            // The instance needs no null check: the loop breaks only when it exists, and nothing
            // yields in between.
            AdController.instance.ShowRewardedVideo(_advertPaid, _advertFailed);
        }

        private void OnAdvertClosedWithoutReward() => EndChoice();

        /// <summary>
        /// Called once the advert has paid out. The buttons stay off and busy stays set until the
        /// backend answers.
        /// </summary>
        public void OnWatchAdForDoubleSuccess()
        {
            PopupsManager.instance?.showLoading();
            var request = new DoubleRewardRequest
            {
                UID = Halvo.Account.UID,
                prize = doublingType,
                ladder = GameController.instance?.currentLadder ?? "",
            };
            if (AWS.Instance != null) AWS.Instance.CallLambdaFunctionWithTypedCallback<FinishQuizResponse>(doublingFunctionName, request, OnDoubleReturned);
            else OnDoubleReturned("no backend", null);
            AWS.Instance?.RecordEvent(Location, "Ad_Finished_Rewarded", SessionTracker.Rewarded, AdController.instance?.rewardedNetworkName ?? "");
        }

        public void OnDoubleReturned(string error, FinishQuizResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            // On failure _prizes is left alone, so a later collect still pays the totals known
            // before, and the player may press double again.
            if (error != null || reply?.prizes == null)
            {
                Log.Error(error ?? "empty doubling reply");
                EndChoice();
                return;
            }
            // The reply holds the full totals, not the gain, so it replaces the old ones. All the
            // rows receive theirs, and each decides by comparison whether it was doubled.
            _prizes = reply.prizes;
            _diamondsReward?.SetNewAmount(_prizes.diamonds);
            _boxReward?.SetNewAmount(_prizes.boxLevel);
            _boxLevel = _prizes.boxLevel;
            _ticketsReward?.SetNewAmount(_prizes.TicketSum());
            EndChoice();
        }

        private void EndChoice()
        {
            doublingType = "";
            busy = false;
            // The buttons stay off if a collect is under way. A row already doubled cannot be
            // pressed again, because SetNewAmount deactivated its button.
            if (!collecting) SetButtons(true);
        }

        private void SetButtons(bool on)
        {
            Interactable(_diamondsReward, on);
            Interactable(_boxReward, on);
            Interactable(_ticketsReward, on);
            if (collectButton != null) collectButton.interactable = on;
        }

        private static void Interactable(LadderRewardUI row, bool on)
        {
            if (row?._doubleBtn != null) row._doubleBtn.interactable = on;
        }

        // Collecting ---------------------------------------------------------------------------------

        public void OnCollectPressed()
        {
            if (busy || collecting) return;
            // Both flags are needed: busy turns away a double press, and collecting keeps
            // EndChoice from switching the buttons back on.
            collecting = busy = true;
            SetButtons(false);
            StartCoroutine(Collect());
        }

        /// <summary>
        /// Plays the prizes in sequence. With currency and a box it takes 0.5 + 0.8 + 0.7 = 2 s; a
        /// kind that was not won adds no wait.
        /// </summary>
        private IEnumerator Collect()
        {
            int diamonds = _prizes?.diamonds ?? 0;
            int tickets = _prizes?.TicketSum() ?? 0;
            var juice = JuiceSpawner.instance;
            if (diamonds > 0) juice?.spawnDiamonds(MaxFlyingIcons, _diamondsReward?.getImageTransform());
            // Asks for one icon per ticket up to the cap: 4 tickets give 4 and 40 give 15.
            // Diamonds ask for the full 15 whatever the amount.
            if (tickets > 0) juice?.spawnTicketsToLobby("all", Math.Min(tickets, MaxFlyingIcons), _ticketsReward?.getImageTransform());
            if (diamonds > 0 || tickets > 0)
            {
                yield return new WaitForSeconds(0.5f);
                var wallet = WalletController.instance;
                // Adds to the balance as it stands after the half second, not one read at the
                // start, so a wallet change in between is kept.
                if (diamonds > 0 && wallet != null) wallet.SetDiamonds(wallet.currency3 + diamonds);
                yield return new WaitForSeconds(0.8f);
            }
            if (_boxLevel > 0)
            {
                juice?.spawnRewardsBox(_boxLevel, _boxReward?.getImageTransform());
                yield return new WaitForSeconds(0.7f);
            }

            // Nothing yields from here on, so hiding the screen, releasing the flags and handing
            // over happen in one step.
            _rewardsScreen?.SetActive(false);
            collecting = busy = false;
            OnAllRewardsCollected();
            // Exactly one route follows: a box goes to its subscribers, otherwise the game
            // controller moves on from the ladder.
            if (_boxLevel > 0) OnBoxCollected(_boxLevel);
            else GameController.instance?.getStateAfterLadder();
        }
    }
}
