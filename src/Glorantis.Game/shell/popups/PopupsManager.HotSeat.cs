/*
 * Shows and hides the hot seat's popups, and routes the continue buttons of the win and lose
 * popups. Showing either one records whether the hot seat opened it, and the matching continue
 * method reads that flag later to choose the controller that carries on. The show call must
 * therefore come before the continue call.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The hot seat's popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject youWinPopup;
        public GameObject youLosePopup;
        public bool youWinIsHotSeat;
        public bool youLoseIsHotSeat;
        public GameObject HotSeatMilestoneRewardsPopup;
        public Text HotSeatMilestoneRewardsAmount;
        public GameObject theHotSeatRulesPopup;

        public void showYouWin(bool isHotSeat)
        {
            // Kept in a field because youWinContinue takes no argument and runs only after the
            // popup is up.
            youWinIsHotSeat = isHotSeat;
            showAnimatedPopup(youWinPopup);
        }

        public void hideYouWin() => hideAnimatedPopup(youWinPopup);

        public void youWinContinue()
        {
            if (youWinIsHotSeat)
            {
                var hotSeat = HotSeatController.instance;
                // The coroutine is started on the hot seat controller, not on this manager, so its
                // life is tied to that controller's object. With no controller instance the call
                // does nothing.
                hotSeat?.StartCoroutine(hotSeat.continueYouWin());
            }
            else
            {
                QuizController.instance?.youWinContinue();
            }
        }

        public void showYouLose(bool isHotSeat)
        {
            // Separate from the win flag, so showing one popup never changes where the other one
            // continues.
            youLoseIsHotSeat = isHotSeat;
            showAnimatedPopup(youLosePopup);
        }

        public void hideYouLose() => hideAnimatedPopup(youLosePopup);

        public void youLoseContinue()
        {
            if (youLoseIsHotSeat)
            {
                var hotSeat = HotSeatController.instance;
                hotSeat?.StartCoroutine(hotSeat.continueYouLose());
            }
            else
            {
                // The older ladder screen's continueResultsNoWin runs here once that screen exists.
            }
        }

        public void showHotSeatMilestoneRewards(int tickets)
        {
            // The number is placed as it is: 5 gives "x5 tickets for all draws".
            if (HotSeatMilestoneRewardsAmount != null) HotSeatMilestoneRewardsAmount.text = "x" + tickets + " tickets for all draws";
            showAnimatedPopup(HotSeatMilestoneRewardsPopup);
        }

        public void hideHotSeatMilestoneRewards() => hideAnimatedPopup(HotSeatMilestoneRewardsPopup);

        public void showTheHotSeatRules() => FadeInPopup(theHotSeatRulesPopup);
        public void hideTheHotSeatRules() => FadeOutPopup(theHotSeatRulesPopup);
    }
}
