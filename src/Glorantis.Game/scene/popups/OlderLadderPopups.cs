/*
 * Builds the older ladder screen's four closed popups: last one standing, milestone tickets, and
 * two offers to buy back in. The labels and ticket pictures that depend on the ladder are stored
 * on the popups manager with neutral starting values. The closing buttons are bound to the manager
 * here, while the two buy-back buttons are left without an action for the ladder screen to bind.
 * The card variable is reused, so each card must be finished before the next popup begins.
 */
using System.Numerics;
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The older ladder screen's popups: last one standing, milestone tickets and the two buy-backs.</summary>
    public sealed class OlderLadderPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            pm.lastPersonStandingPopup = Slide(root, "LastPersonStandingPopup", height: 400, out var card);
            Picture(card, "Trophy", PopupArt.Trophy, top: 14, size: 130);
            Title(card, "Last one standing!", top: 140, size: 38);
            Body(card, "Body", "Everyone else is out. The prize is yours!", top: 200, height: 70);
            Action(card, "Continue", "CONTINUE", bottom: 32).AddAction(pm.hideLastPersonStanding);

            pm.milestoneRewardsPopup = Slide(root, "MilestoneRewardsPopup", height: 440, out card);
            Title(card, "Milestone reached!", top: 28);
            var ticket = Ui.Box(card, "Ticket", Top, new Vector2(170, 102), new Vector2(0, -96));
            // The ticket appears twice, here and on the collect button, and each picture has its
            // own manager field. Both start as bronze and must be changed together when the
            // ladder's draw is another one.
            pm.milestoneRewardsTicketImg = Ui.Picture(ticket, LadderArt.Ticket("bronze"));
            pm.milestoneRewardsTicketsAmount = Label(card, "Amount", "0", size: 48, top: 206, height: 64, Palette.Gold, bold: true);
            Label(card, "Unit", "tickets for this ladder's draw", size: 20, top: 266, height: 30, Palette.TextDim);
            var collect = Action(card, "Collect", "COLLECT", bottom: 34);
            // Narrows the caption to the span from 70 to 270 of the 280 wide button, making room
            // for the ticket icon on the left. The lookup relies on the kit's button naming its
            // caption node "Label".
            collect.gameObject.Find("Label").transform.Stretch(left: 70, right: 10);
            var icon = new GameObject("Ticket", collect.gameObject);
            icon.transform.Place(new Vector2(0f, 0.5f), new Vector2(64, 38), new Vector2(22, 0));
            pm.milestoneRewardsTicketImgBtn = Ui.Picture(icon, LadderArt.Ticket("bronze"));
            collect.AddAction(pm.hideMilestoneRewards);

            pm.buyBackInPopup = Slide(root, "BuyBackInPopup", height: 460, out card);
            Title(card, "Buy back in?", top: 28);
            Body(card, "Intro", "Keep your place on the ladder. Your next question is:", top: 92, height: 60, size: 20);
            // Starts empty; the next question's text has to be set before the popup is shown.
            pm.buyBackInQuestion = Label(card, "Question", "", size: 24, top: 156, height: 100, Palette.Gold, bold: true);
            // The older ladder screen binds its buy-back call here.
            Action(card, "BuyBack", "BUY BACK IN", bottom: 106);
            // The button above is not stored in a field, so it has to be reached by its name,
            // "BuyBack". The next popup uses the same name, so a lookup must start from the right
            // popup.
            SecondAction(card, "Close", "NO THANKS", bottom: 30).AddAction(pm.hideBuyBackIn);

            pm.buyBackInFromLadderPopup = Slide(root, "BuyBackInFromLadderPopup", height: 460, out card);
            Title(card, "Back in the game?", top: 28);
            Body(card, "Intro", "You reached step", top: 92, height: 34, size: 20);
            pm.buyBackInFromLadderPosition = Label(card, "Position", "0/0", size: 44, top: 128, height: 60, Palette.Gold, bold: true);
            // The price sits in its own strip, from 200 to 256 below the card's top, under the
            // position label that ends at 188.
            var cost = Ui.Box(card, "Cost", Top, new Vector2(300, 56), new Vector2(0, -200));
            Ui.Fill(cost, Palette.BackgroundBottom, 28);
            Ui.Picture(Ui.Box(cost, "Icon", new Vector2(0.3f, 0.5f), new Vector2(40, 40)), GemArt.Diamond);
            pm.buyBackInFromLadderCost = Ui.Label(cost, "Amount", "0", 30, Color.white, bold: true);
            // Moves the amount's area 70 units to the right so its text clears the diamond.
            pm.buyBackInFromLadderCost.transform.Stretch(left: 70);
            // The older ladder screen binds its buy-back call here.
            Action(card, "BuyBack", "BUY BACK IN", bottom: 106);
            SecondAction(card, "Close", "NO THANKS", bottom: 30).AddAction(pm.hideBuyBackInFromLadder);
        }
    }
}
