using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The older ladder screen's popups.</summary>
    public sealed partial class PopupsManager
    {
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
