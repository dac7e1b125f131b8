/*
 * Builds the hot seat's four closed popups: win, lose, milestone tickets and rules. Win, lose and
 * rules close through methods of the popups manager, while the two milestone buttons go to the hot
 * seat controller, which decides what happens to the tickets.
 */
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The hot seat's popups: win, lose, milestone tickets and its rules.</summary>
    public sealed class HotSeatPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            // Declares the card variable that the later calls overwrite, so pieces must be added
            // to a card before the next popup is made.
            pm.youWinPopup = Slide(root, "YouWinPopup", height: 420, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, top: 14, size: 140);
            Title(card, "YOU WIN!", top: 150, size: 48);
            Body(card, "Body", "You beat the hot seat. Your prize is on its way!", top: 218, height: 70);
            Action(card, "Continue", "CONTINUE", bottom: 34).AddAction(pm.youWinContinue);

            pm.youLosePopup = Slide(root, "YouLosePopup", height: 380, out card);
            Title(card, "SO CLOSE!", top: 40, size: 48);
            Body(card, "Body", "That was the wrong answer.\nTake a breath and try again!", top: 116, height: 100);
            Action(card, "Continue", "CONTINUE", bottom: 34).AddAction(pm.youLoseContinue);

            pm.HotSeatMilestoneRewardsPopup = Slide(root, "HotSeatMilestoneRewardsPopup", height: 490, out card);
            Title(card, "Milestone reached!", top: 28);
            Picture(card, "Ticket", LadderArt.Ticket("all"), top: 100, size: 130);
            pm.HotSeatMilestoneRewardsAmount = Label(card, "Amount", "x0 tickets for all draws", size: 28, top: 236, height: 50, Palette.Gold, bold: true);
            // Doubling plays a rewarded advert first; either way the popup closes.
            Action(card, "Double", "DOUBLE", bottom: 108).AddAction(() => HotSeatController.instance?.doubleMilestoneRewards());
            // The lambda looks the controller up at the press, not during Build, so the controller
            // may be created after the popups. With no controller the press does nothing. The pair
            // is stacked from the bottom: this button covers 34 to 98 and DOUBLE starts at 108.
            SecondAction(card, "Collect", "COLLECT", bottom: 34).AddAction(() => HotSeatController.instance?.dontDoubleMilestoneRewads());

            // Made with Fade, so it carries a canvas group and names its card "Card", where the
            // three slide popups name theirs "Content".
            pm.theHotSeatRulesPopup = Fade(root, "HotSeatRulesPopup", height: 560, out card);
            Title(card, "Hot seat rules", top: 28);
            Body(card, "Body",
                "Take the hot seat and answer against the clock.\n\nEvery right answer moves the prize up. Reach a milestone to earn tickets for every draw.\n\nOne wrong answer and your turn is over.",
                top: 100, height: 330, size: 21);
            Action(card, "Close", "GOT IT", bottom: 34).AddAction(pm.hideTheHotSeatRules);
        }
    }
}
