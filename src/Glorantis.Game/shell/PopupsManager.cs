using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The holder of every fixed popup of the lobby, the busy overlay, the error popup and the input blocker.
    /// No queue and no priorities: each operation acts on its own popup at once, and open popups are drawn
    /// in their scene order. Slide popups have a "BG" (dimmed backdrop image) and a "Content" (the card);
    /// fade popups carry a canvas group.
    /// </summary>
    public sealed class PopupsManager : Behaviour
    {
        public const float AnimationSeconds = 0.3f;
        public const float BackdropAlpha = 0.86f;
        public const float SlideOffset = 800f;
        public const float LineEnteredSeconds = 2f;
        public const float StampsUncompleteFadeSeconds = 0.5f;
        public const string ErrorPopupShownEvent = "Error_Popup_Shown";
        public const string StampsIncompleteFormat = "It's filling up! Complete your stamp card\n for an extra {0} diamonds bonus!";

        public static PopupsManager instance { get; private set; }

        /// <summary>Raised with (function, message) each time the error popup is asked for.</summary>
        public static event Action<string, string> ErrorShown = delegate { };

        // Busy overlay, blocker and error popup.
        public GameObject loadingPopup;
        public GameObject errorPopup;
        public GameObject block;

        // Consent.
        public GameObject GDPRPopupV2;
        public GameObject GDPRPopup;

        // Draw winner.
        public GameObject drawWinnerPopup;
        public Text drawWinnerTitle;
        public Text drawWinnerJackpotAmount;
        public Text[] drawText = [];
        public Image drawWinnerBG;
        public Image drawWinnerRecess;
        public DrawAssets drawWinnerAssets;

        // Hot seat results.
        public GameObject youWinPopup;
        public GameObject youLosePopup;
        public bool youWinIsHotSeat;
        public bool youLoseIsHotSeat;
        public GameObject HotSeatMilestoneRewardsPopup;
        public Text HotSeatMilestoneRewardsAmount;
        public GameObject theHotSeatRulesPopup;

        // Lotto.
        public GameObject YouDidntWinPopup;
        public Action actionWhenFinishedDidntWin;
        public GameObject lineAlreadyEnteredPopup;

        // Leaderboard.
        public GameObject topLeaderboardPopup;
        public GameObject leaderboardWinPopup;
        public Text leaderboardWinAmount;
        public Image leaderboardWinCurrency;

        // Codes and the stamp card.
        public GameObject redeemCodeSuccessPopup;
        public Text redeemAmount;
        public GameObject inviteCodeUsedPopup;
        public Text inviteCodeTitle;
        public Text inviteCodeSubtitle;
        public Text inviteCodeAmount;
        public Button inviteCodeCloseButton;
        public GameObject stampPopup;
        public ToggleObject[] stampsToggle = [];
        public PopAnimation[] stampsAnimation = [];
        public GameObject stampsComplete;
        public GameObject stampsUncomplete;
        public Text stampRewardText;
        public Text stampIncompleteText;

        // Rules and information.
        public GameObject theRulesPopup;
        public GameObject theSatRulesPopup;
        public GameObject scratchRules;
        public GameObject rewardInfoPopup;

        // The older ladder screen.
        public GameObject lastPersonStandingPopup;
        public GameObject milestoneRewardsPopup;
        public Image milestoneRewardsTicketImg;
        public Image milestoneRewardsTicketImgBtn;
        public Text milestoneRewardsTicketsAmount;
        public GameObject buyBackInPopup;
        public Text buyBackInQuestion;
        public GameObject buyBackInFromLadderPopup;
        public Text buyBackInFromLadderCost;
        public Text buyBackInFromLadderPosition;

        public string codeUsedFormat = "{0} of your friends\n used your Invite Code!";
        public string codeUsedTitleMany = "Oh, Wow!";
        public string codeUsedTitleOne = "Yeah!";

        private Coroutine _stampsRoutine;
        private Coroutine _lineEnteredRoutine;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            ErrorShown = delegate { };
        }

        // Shared animations --------------------------------------------------------------------------

        /// <summary>Slides a popup in: the backdrop fades up to 0.86 while the card moves in from the right.</summary>
        public void showAnimatedPopup(GameObject popup)
        {
            if (popup == null) return;
            var bg = Backdrop(popup);
            var content = popup.Find("Content")?.transform;
            Tweens.Kill(bg);
            if (content != null) Tweens.Kill(content);
            if (bg != null) bg.color = bg.color with { a = 0f };
            if (content != null) content.anchoredPosition = new Vector2(SlideOffset, 0f);
            popup.SetActive(true);
            bg?.FadeTo(BackdropAlpha, AnimationSeconds);
            content?.MoveTo(Vector2.Zero, AnimationSeconds);
        }

        /// <summary>Slides a popup out to the left and deactivates it when the card has gone.</summary>
        public void hideAnimatedPopup(GameObject popup) => hideAnimatedPopup(popup, null);

        private void hideAnimatedPopup(GameObject popup, Action then)
        {
            if (popup == null) { then?.Invoke(); return; }
            var bg = Backdrop(popup);
            var content = popup.Find("Content")?.transform;
            Tweens.Kill(bg);
            if (content != null) Tweens.Kill(content);
            bg?.FadeTo(0f, AnimationSeconds);
            if (content == null)
            {
                popup.SetActive(false);
                then?.Invoke();
                return;
            }
            content.MoveTo(new Vector2(-SlideOffset, 0f), AnimationSeconds).OnComplete(() =>
            {
                popup.SetActive(false);
                then?.Invoke();
            });
        }

        /// <summary>Slides any popup in (a button operation).</summary>
        public void ShowPopup(GameObject popup) => showAnimatedPopup(popup);

        /// <summary>Fades a popup's group to 0, then deactivates it and puts its alpha back to 1.</summary>
        public void FadeAndClosePopup(GameObject popup)
        {
            var group = popup?.GetComponent<CanvasGroup>();
            if (group == null) { popup?.SetActive(false); return; }
            Tweens.Kill(group);
            group.FadeTo(0f, AnimationSeconds).OnComplete(() =>
            {
                popup.SetActive(false);
                group.alpha = 1f;
            });
        }

        private void FadeInPopup(GameObject popup)
        {
            if (popup == null) return;
            var group = popup.GetComponent<CanvasGroup>();
            if (group == null) { popup.SetActive(true); return; }
            Tweens.Kill(group);
            group.alpha = 0f;
            popup.SetActive(true);
            group.FadeTo(1f, AnimationSeconds);
        }

        private void FadeOutPopup(GameObject popup)
        {
            if (popup == null) return;
            var group = popup.GetComponent<CanvasGroup>();
            if (group == null) { popup.SetActive(false); return; }
            Tweens.Kill(group);
            group.FadeTo(0f, AnimationSeconds).OnComplete(() => popup.SetActive(false));
        }

        private static Image Backdrop(GameObject popup) => popup.Find("BG")?.GetComponent<Image>();

        // Busy overlay, blocker, error ---------------------------------------------------------------

        /// <summary>Shows the busy overlay. There is no count: one <see cref="hideLoading"/> always hides it.</summary>
        public void showLoading() => loadingPopup?.SetActive(true);

        public void hideLoading() => loadingPopup?.SetActive(false);

        public bool isLoading => loadingPopup != null && loadingPopup.activeSelf;

        public void SetBlockScreen(bool set) => block?.SetActive(set);

        /// <summary>Opens the error popup (its text is fixed) and records that it was shown, with the caller and the error.</summary>
        public void showError(string errorFunction, string errorMessage)
        {
            Log.Error("Error popup: " + errorFunction + " " + errorMessage);
            errorPopup?.SetActive(true);
            var aws = AWS.Instance;
            if (aws != null) aws.RecordEvent(aws.LastTransitionEventLocation, ErrorPopupShownEvent, null, errorFunction, null, errorMessage);
            ErrorShown(errorFunction, errorMessage);
        }

        /// <summary>The error popup's own button.</summary>
        public void hideError() => errorPopup?.SetActive(false);

        /// <summary>Shows the error popup when the holder exists; logs otherwise.</summary>
        public static void ShowError(string function, string message)
        {
            if (instance != null) instance.showError(function, message);
            else { Log.Error("Error popup: " + function); ErrorShown(function, message); }
        }

        // Consent -------------------------------------------------------------------------------------

        public void showGDPR() => showAnimatedPopup(GDPRPopupV2);
        public void hideGDPR() => hideAnimatedPopup(GDPRPopupV2);

        /// <summary>The older consent popup: fade out, wait, deactivate, alpha back to 1.</summary>
        public void fadeOutGDPR()
        {
            if (GDPRPopup == null) return;
            StartCoroutine(FadeOutGDPRRoutine());
        }

        private IEnumerator FadeOutGDPRRoutine()
        {
            var group = GDPRPopup.GetComponent<CanvasGroup>();
            if (group != null)
            {
                Tweens.Kill(group);
                group.FadeTo(0f, AnimationSeconds);
            }
            yield return new WaitForSeconds(AnimationSeconds);
            GDPRPopup.SetActive(false);
            if (group == null) yield break;
            Tweens.Kill(group); // its last step may still be due this frame
            group.alpha = 1f;
        }

        // Draw winner ---------------------------------------------------------------------------------

        public void showDrawWinner(WinResult win)
        {
            if (win == null) return;
            var assets = drawWinnerAssets ?? DrawAssets.Default;
            if (drawWinnerBG != null) drawWinnerBG.sprite = assets.getDrawPanel(win.id, DrawAssets.drawPanelType.win);
            if (drawWinnerRecess != null) drawWinnerRecess.sprite = assets.getDrawPanel(win.id, DrawAssets.drawPanelType.recess);
            var colour = assets.GetDrawColor(win.id);
            if (drawText != null)
                foreach (var label in drawText)
                    if (label != null) label.color = colour;
            if (drawWinnerTitle != null) drawWinnerTitle.text = DrawTitle(win.id);
            if (drawWinnerJackpotAmount != null) drawWinnerJackpotAmount.text = JackpotText(win.jackpot);
            showAnimatedPopup(drawWinnerPopup);
        }

        /// <summary>"silver" → "Silver Draw".</summary>
        public static string DrawTitle(string id)
            => (string.IsNullOrEmpty(id) ? "" : char.ToUpperInvariant(id[0]) + id[1..]) + " Draw";

        public static string JackpotText(int jackpot) => "<sprite=1>" + CountFormat.Number(jackpot);

        /// <summary>Moves the card off to the right (the next win slides in after it).</summary>
        public void MoveWinnerOfScreen()
        {
            var content = drawWinnerPopup?.Find("Content")?.transform;
            if (content == null) return;
            Tweens.Kill(content);
            content.MoveTo(new Vector2(SlideOffset, 0f), AnimationSeconds);
        }

        public void hideDrawWinner() => hideAnimatedPopup(drawWinnerPopup);

        // Hot seat results ----------------------------------------------------------------------------

        public void showYouWin(bool isHotSeat)
        {
            youWinIsHotSeat = isHotSeat;
            showAnimatedPopup(youWinPopup);
        }

        public void hideYouWin() => hideAnimatedPopup(youWinPopup);

        public void youWinContinue()
        {
            if (youWinIsHotSeat)
            {
                // The hot seat's timed routine continueYouWin runs here once hot seat play exists.
            }
            else
            {
                QuizController.instance?.youWinContinue();
            }
        }

        public void showYouLose(bool isHotSeat)
        {
            youLoseIsHotSeat = isHotSeat;
            showAnimatedPopup(youLosePopup);
        }

        public void hideYouLose() => hideAnimatedPopup(youLosePopup);

        public void youLoseContinue()
        {
            if (youLoseIsHotSeat)
            {
                // The hot seat's timed routine continueYouLose runs here once hot seat play exists.
            }
            else
            {
                // The older ladder screen's continueResultsNoWin runs here once that screen exists.
            }
        }

        public void showHotSeatMilestoneRewards(int tickets)
        {
            if (HotSeatMilestoneRewardsAmount != null) HotSeatMilestoneRewardsAmount.text = "x" + tickets + " tickets for all draws";
            showAnimatedPopup(HotSeatMilestoneRewardsPopup);
        }

        public void hideHotSeatMilestoneRewards() => hideAnimatedPopup(HotSeatMilestoneRewardsPopup);

        // Lotto -----------------------------------------------------------------------------------------

        /// <summary>Slides in; the action runs when the player closes it (kept until the next call).</summary>
        public void showYouDidntWin(Action doWhenFinished)
        {
            actionWhenFinishedDidntWin = doWhenFinished;
            showAnimatedPopup(YouDidntWinPopup);
        }

        public void hideYouDidntWin()
        {
            var action = actionWhenFinishedDidntWin;
            hideAnimatedPopup(YouDidntWinPopup, () => action?.Invoke());
        }

        public void showAndHideLineAlreadyEntered()
        {
            if (_lineEnteredRoutine != null) StopCoroutine(_lineEnteredRoutine);
            _lineEnteredRoutine = StartCoroutine(LineAlreadyEnteredRoutine());
        }

        private IEnumerator LineAlreadyEnteredRoutine()
        {
            showAnimatedPopup(lineAlreadyEnteredPopup);
            yield return new WaitForSeconds(LineEnteredSeconds);
            _lineEnteredRoutine = null;
            hideAnimatedPopup(lineAlreadyEnteredPopup);
        }

        public void showLineEntered() => showAnimatedPopup(lineAlreadyEnteredPopup);

        public void hideLineEntered()
        {
            if (_lineEnteredRoutine != null) { StopCoroutine(_lineEnteredRoutine); _lineEnteredRoutine = null; }
            hideAnimatedPopup(lineAlreadyEnteredPopup);
        }

        // Leaderboard -----------------------------------------------------------------------------------

        public void ShowTopOfLeaderboards() => showAnimatedPopup(topLeaderboardPopup);
        public void hideTopOfLeaderboards() => hideAnimatedPopup(topLeaderboardPopup);

        /// <summary>Shows a leaderboard cash prize in the player's display currency.</summary>
        public void showLeaderboardWin(float amount)
        {
            var currency = Halvo.Account.Currency;
            if (leaderboardWinCurrency != null)
            {
                leaderboardWinCurrency.sprite = Halvo.Account.CurrencyPicture;
                leaderboardWinCurrency.enabled = Halvo.Account.CurrencyPicture != null;
            }
            if (leaderboardWinAmount != null)
                leaderboardWinAmount.text = (currency?.symbol ?? "") + amount.ToString("#,##0", CultureInfo.InvariantCulture);
            leaderboardWinPopup?.SetActive(true);
        }

        public void hideLeaderboardWin() => leaderboardWinPopup?.SetActive(false);

        // Codes and the stamp card ---------------------------------------------------------------------

        public void CodeRedeemedSuccessPopup(int rewardAmount)
        {
            if (redeemAmount != null) redeemAmount.text = "x" + rewardAmount;
            redeemCodeSuccessPopup?.SetActive(true);
        }

        public void hideCodeRedeemedSuccess() => redeemCodeSuccessPopup?.SetActive(false);

        /// <summary>Friends used the player's invite code; closing may lead on to the stamp card.</summary>
        public void CodeUsed(int amountUsed, int rewardAmount, bool showStamps, int stampProgress, int newStamps, int stampReward)
        {
            if (inviteCodeTitle != null) inviteCodeTitle.text = amountUsed <= 1 ? codeUsedTitleOne : codeUsedTitleMany;
            if (inviteCodeSubtitle != null) inviteCodeSubtitle.text = string.Format(CultureInfo.InvariantCulture, codeUsedFormat, amountUsed);
            if (inviteCodeAmount != null) inviteCodeAmount.text = "x" + rewardAmount;
            if (inviteCodeUsedPopup == null) return;
            var group = inviteCodeUsedPopup.GetComponent<CanvasGroup>();
            if (group != null) { Tweens.Kill(group); group.alpha = 1f; }
            inviteCodeUsedPopup.SetActive(true);
            inviteCodeCloseButton?.AddAction(() =>
            {
                if (showStamps)
                {
                    inviteCodeUsedPopup.SetActive(false);
                    ShowStamps(stampProgress, newStamps, stampReward);
                }
                else FadeAndClosePopup(inviteCodeUsedPopup);
            }, overwriteAll: true);
        }

        /// <summary>Opens the stamp card with the earlier stamps on, then stamps the new ones one by one.</summary>
        public void ShowStamps(int stampProgress, int newStamps, int stampReward)
        {
            stampPopup?.SetActive(true);
            int start = stampProgress - newStamps;
            if (stampsToggle != null)
                for (int i = 0; i < stampsToggle.Length; i++)
                    stampsToggle[i]?.Set(i < start);
            if (stampRewardText != null) stampRewardText.text = stampReward.ToString(CultureInfo.InvariantCulture);
            if (_stampsRoutine != null) StopCoroutine(_stampsRoutine);
            _stampsRoutine = StartCoroutine(StampsRoutine(start, newStamps));
        }

        public void hideStamps()
        {
            if (_stampsRoutine != null) { StopCoroutine(_stampsRoutine); _stampsRoutine = null; }
            stampPopup?.SetActive(false);
        }

        private IEnumerator StampsRoutine(int start, int count)
        {
            var codes = GameRules.instance?.rules?.codes;
            bool complete = codes != null && start + count == codes.stampsForReward;
            stampsUncomplete?.SetActive(false);
            stampsComplete?.SetActive(false);

            int animations = stampsAnimation?.Length ?? 0;
            for (int i = start; i < start + count; i++)
            {
                if (i < 0 || i >= animations || stampsAnimation[i] == null) continue;
                var animation = stampsAnimation[i];
                animation.Play();
                yield return new WaitWhile(() => animation.isPlaying);
            }

            if (complete)
            {
                stampsComplete?.SetActive(true);
                stampsComplete?.GetComponent<PopAnimation>()?.Play();
            }
            else if (stampsUncomplete != null)
            {
                if (stampIncompleteText != null)
                    stampIncompleteText.text = string.Format(CultureInfo.InvariantCulture, StampsIncompleteFormat, codes?.stampCompletedReward ?? 0);
                var group = stampsUncomplete.GetComponent<CanvasGroup>();
                stampsUncomplete.SetActive(true);
                if (group != null)
                {
                    Tweens.Kill(group);
                    group.alpha = 0f;
                    group.FadeTo(1f, StampsUncompleteFadeSeconds);
                }
            }
            _stampsRoutine = null;
        }

        // Rules and information ------------------------------------------------------------------------

        public void showTheRules() => FadeInPopup(theRulesPopup);
        public void hideTheRules() => FadeOutPopup(theRulesPopup);
        public void showTheSatRules() => FadeInPopup(theSatRulesPopup);
        public void hideTheSatRules() => FadeOutPopup(theSatRulesPopup);
        public void showScratchRules() => FadeInPopup(scratchRules);
        public void hideScratchRules() => FadeOutPopup(scratchRules);
        public void showTheHotSeatRules() => FadeInPopup(theHotSeatRulesPopup);
        public void hideTheHotSeatRules() => FadeOutPopup(theHotSeatRulesPopup);
        public void showRewardsInfo() => showAnimatedPopup(rewardInfoPopup);
        public void hideRewardsInfo() => hideAnimatedPopup(rewardInfoPopup);

        // The older ladder screen ----------------------------------------------------------------------

        public void showLastPersonStanding() => showAnimatedPopup(lastPersonStandingPopup);
        public void hideLastPersonStanding() => hideAnimatedPopup(lastPersonStandingPopup);

        /// <summary>
        /// Milestone tickets of the current ladder (the gems are not shown). The ladder comes from the
        /// game-state hub's current ladder once it exists; until then it is passed in, bronze by default.
        /// </summary>
        public void showMilestoneRewards(int gems, int tickets, string currentLadder = null)
        {
            var ticket = LadderAssets.instance?.getTicket(currentLadder);
            if (milestoneRewardsTicketImg != null) milestoneRewardsTicketImg.sprite = ticket;
            if (milestoneRewardsTicketImgBtn != null) milestoneRewardsTicketImgBtn.sprite = ticket;
            if (milestoneRewardsTicketsAmount != null) milestoneRewardsTicketsAmount.text = tickets.ToString(CultureInfo.InvariantCulture);
            showAnimatedPopup(milestoneRewardsPopup);
        }

        /// <summary>How many ticket icons the milestone reward flies (at most 15).</summary>
        public static int MilestoneJuiceCount(int tickets) => Math.Max(0, Math.Min(tickets, 15));

        public void showMilestoneJuice(int gems, int tickets, float timeWait)
        {
            // After timeWait seconds the reward effect flies MilestoneJuiceCount(tickets) ticket icons from
            // milestoneRewardsTicketImg, once that effect exists.
        }

        public void hideMilestoneRewards() => hideAnimatedPopup(milestoneRewardsPopup);

        public void showBuyBackIn(int cost)
        {
            // buyBackInQuestion takes the quiz's next question preview here once ladder play exists.
            showAnimatedPopup(buyBackInPopup);
        }

        public void hideBuyBackIn() => hideAnimatedPopup(buyBackInPopup);

        public void showBuyBackInFromLadder(int cost, int position, int maxLevel)
        {
            if (buyBackInFromLadderCost != null)
            {
                buyBackInFromLadderCost.text = cost.ToString(CultureInfo.InvariantCulture);
                buyBackInFromLadderCost.color = Color.white;
            }
            if (buyBackInFromLadderPosition != null) buyBackInFromLadderPosition.text = position + "/" + maxLevel;
            showAnimatedPopup(buyBackInFromLadderPopup);
        }

        public void hideBuyBackInFromLadder() => hideAnimatedPopup(buyBackInFromLadderPopup);
    }
}
