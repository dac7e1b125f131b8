/*
 * Runs the screen that offers a second chance after a failed question. The ladder quiz reaches it
 * through QuizController.OnSecondChanceAvailable, the hot seat through TriggerAnimateInHotSeat;
 * both paths store the failed question's zero-based index and start a coroutine that shows the
 * screen and later pops up the question number. The two buttons then lead to WatchAdForContinue or
 * CollectToMileStone, which hide the screen and report the outcome through static events for the
 * quiz or static delegates for the hot seat. _busy keeps the two choices from overlapping.
 */
using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The offer after a wrong answer or a time-out: watch a rewarded advert to continue at the same level,
    /// or collect what the ladder pays up to the last milestone. One instance for the ladder quiz, one for the hot seat.
    /// </summary>
    public sealed class SecondChanceController : Behaviour
    {
        /// <summary>
        /// Both events start with an empty handler and are reset to one, so they can be raised
        /// without a null check.
        /// </summary>
        public static event Action OnAdWatchedForContinue = delegate { };
        public static event Action OnCollectToMilestone = delegate { };

        public static SecondChanceController quizInstance { get; private set; }

        public GameObject _secondChanceScreen;
        [NotWired("each second chance shows only its own kind of ladder")]
        public LobbyQuiz _secondChanceLadderProgressUI;
        [NotWired("each second chance shows only its own kind of ladder")]
        public HotSeatLobbyQuiz _secondChanceHotseatLadderProgressUI;
        public GameObject _questionContainer;
        public Text _questionText;
        public GameObject _walkAwayText, _noThanksText;
        public Button continueButton, collectButton;
        public bool isHotSeat;

        /// <summary>The hot seat's side: buy back and exit. Set by the hot seat when it exists.</summary>
        public static Action hotSeatBuyBack, hotSeatBuyBackExit;

        public int _wrongQuestionIndex;
        public RulesLadder_v2 _ladder;

        private static readonly WaitForSeconds Wait15 = new(1.5f);
        /// <summary>
        /// These keep the delegates that Awake subscribed; null tells OnDestroy that nothing was
        /// subscribed, as on the hot seat.
        /// </summary>
        private Action<RulesLadder_v2, int> _animateIn;
        private Action _hide;
        private bool _busy;

        protected override void Awake()
        {
            _secondChanceScreen?.SetActive(false);
            // The hot seat must neither claim quizInstance nor answer the quiz's events, or a
            // failure on the ladder would open its screen too.
            if (isHotSeat) return;
            quizInstance = this;
            _animateIn = TriggerAnimateIn;
            QuizController.OnSecondChanceAvailable += _animateIn;
            _hide = Hide;
            LadderRewardsController.OnAllRewardsCollected += _hide;
        }

        protected override void OnDestroy()
        {
            // The events are static, so a subscription left behind would keep this destroyed
            // controller reachable and still call it.
            if (_animateIn != null) QuizController.OnSecondChanceAvailable -= _animateIn;
            if (_hide != null) LadderRewardsController.OnAllRewardsCollected -= _hide;
            // A hot seat, or a controller already replaced as quizInstance, must not wipe
            // listeners that the current one still serves.
            if (quizInstance != this) return;
            quizInstance = null;
            OnAdWatchedForContinue = delegate { };
            OnCollectToMilestone = delegate { };
        }

        public bool isShown => _secondChanceScreen != null && _secondChanceScreen.activeSelf;

        public void TriggerAnimateIn(RulesLadder_v2 ladder, int wrongQuestionIndex)
        {
            _ladder = ladder;
            _wrongQuestionIndex = wrongQuestionIndex;
            // Drops a number pop-up still waiting from an earlier offer, or a Collect in progress.
            // ShowBlock then clears _busy, so a stopped Collect cannot leave the buttons locked.
            StopAllCoroutines();
            StartCoroutine(AnimateScreenIn());
        }

        public void TriggerAnimateInHotSeat(int wrongQuestionIndex)
        {
            _wrongQuestionIndex = wrongQuestionIndex;
            StopAllCoroutines();
            StartCoroutine(AnimateScreenInHotSeat());
        }

        /// <summary>Milestones below the failed level count as reached; one on the failed level does not.</summary>
        public static bool MilestoneReached(RulesLadder_v2 ladder, int wrongQuestionIndex)
        {
            var levels = ladder?.levels;
            if (levels == null) return false;
            // Level numbers start at 1 and the failed index at 0, hence the minus one. With a
            // milestone at level 5, failing index 4 (level 5 itself) compares 4 < 4 and does not
            // count; failing index 5 compares 4 < 5 and does.
            foreach (var level in levels)
                if (level != null && level.isMilestone && level.number - 1 < wrongQuestionIndex) return true;
            return false;
        }

        /// <summary>
        /// Puts the parts shared by both kinds of offer back to a fresh state before the screen
        /// appears. The number stays hidden until PopQuestionBlock; index 4 is written as 5.
        /// </summary>
        private void ShowBlock()
        {
            _busy = false;
            SetButtons(true);
            _questionContainer?.SetActive(false);
            if (_questionText != null) _questionText.text = Timer.NumberText(_wrongQuestionIndex + 1);
        }

        private IEnumerator AnimateScreenIn()
        {
            ShowBlock();
            // One of the two decline texts shows: the walk-away text when a milestone lies below
            // the failed level, the no-thanks text when none does.
            bool reached = MilestoneReached(_ladder, _wrongQuestionIndex);
            _noThanksText?.SetActive(!reached);
            _walkAwayText?.SetActive(reached);
            _secondChanceScreen?.SetActive(true);
            _secondChanceLadderProgressUI?.showProgress(_ladder, _wrongQuestionIndex, true);
            yield return PopQuestionBlock();
        }

        private IEnumerator AnimateScreenInHotSeat()
        {
            ShowBlock();
            _secondChanceScreen?.SetActive(true);
            _secondChanceHotseatLadderProgressUI?.showProgress(_wrongQuestionIndex, true);
            yield return PopQuestionBlock();
        }

        /// <summary>
        /// Waits 1.5 seconds, then grows the number from nothing to full size in 0.3 seconds. An
        /// older tween on the same transform is killed first, since it would go on writing the
        /// scale.
        /// </summary>
        private IEnumerator PopQuestionBlock()
        {
            yield return Wait15;
            if (_questionContainer == null) yield break;
            _questionContainer.SetActive(true);
            Tweens.Kill(_questionContainer.transform);
            _questionContainer.transform.localScale = Vector2.Zero;
            _questionContainer.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutQuad);
        }

        /// <summary>The continue button: a rewarded advert, and on its reward the game goes on.</summary>
        public void WatchAdForContinue()
        {
            if (_busy) return;
            var ads = AdController.instance;
            AWS.Instance?.RecordEvent("Second_Chance", "Ad_Started_Rewarded", SessionTracker.Rewarded, ads?.rewardedNetworkName ?? "");
            // Leaves before _busy is set, so with no advert ready both buttons stay usable and
            // collecting is still possible.
            if (ads == null || !ads.IsARewardVideoLoaded()) return;
            // One choice at a time: the other button waits until the advert has closed.
            _busy = true;
            SetButtons(false);
            ads.ShowRewardedVideo(OnWatchAdForContinueSuccess, OnAdClosedWithoutReward);
        }

        private void OnAdClosedWithoutReward()
        {
            _busy = false;
            SetButtons(true);
        }

        private void OnWatchAdForContinueSuccess()
        {
            AWS.Instance?.RecordEvent("Second_Chance", "Ad_Finished_Rewarded", SessionTracker.Rewarded, AdController.instance?.rewardedNetworkName ?? "");
            // The screen closes before the report, so a listener that opens a new offer at once
            // does not have it hidden again.
            Hide();
            if (isHotSeat) hotSeatBuyBack?.Invoke();
            else OnAdWatchedForContinue();
        }

        /// <summary>The decline button: walk back to the last milestone, then end the run.</summary>
        public void CollectToMileStone()
        {
            if (_busy) return;
            // Set before the coroutine starts, so a second press, or the advert button, does
            // nothing while the ladder animates.
            _busy = true;
            SetButtons(false);
            StartCoroutine(Collect());
        }

        private IEnumerator Collect()
        {
            // Waits for the ladder's own walk to the milestone to finish. Without a ladder wired
            // the step is skipped and the run still ends.
            if (isHotSeat) { if (_secondChanceHotseatLadderProgressUI != null) yield return _secondChanceHotseatLadderProgressUI.AnimateToMilestone(); }
            else if (_secondChanceLadderProgressUI != null) yield return _secondChanceLadderProgressUI.AnimateToMilestone();
            Hide();
            yield return null;
            if (isHotSeat) hotSeatBuyBackExit?.Invoke();
            else OnCollectToMilestone();
        }

        /// <summary>
        /// Leaves running coroutines alone, because Collect calls it midway and must still reach
        /// its report. After a choice the buttons stay disabled until the next ShowBlock.
        /// </summary>
        public void Hide()
        {
            _secondChanceScreen?.SetActive(false);
            _busy = false;
        }

        private void SetButtons(bool on)
        {
            if (continueButton != null) continueButton.interactable = on;
            if (collectButton != null) collectButton.interactable = on;
        }
    }
}
