/*
 * Builds four closed information popups: how to play, sats, scratch cards and rewards. Their texts
 * are fixed, so the popups manager keeps the popup objects alone, and each button calls the
 * manager's matching hide method.
 */
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The rules and information popups: how to play, sats, scratch cards, rewards.</summary>
    public sealed class RulesPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            // Heights are fixed and do not follow the text: the body covers 96 to 476 and the
            // button, 64 tall and 34 from the bottom, begins at 502. A longer text needs a taller
            // body and card, or it may run into the button.
            pm.theRulesPopup = Fade(root, "RulesPopup", height: 600, out var card);
            Title(card, "How to play", top: 28);
            Body(card, "Body",
                "Climb the ladder one question at a time. Each right answer takes you a step higher and raises your prize.\n\nStuck? Use a lifeline: 50:50, Ask the Nation, Switch or Extra Time.\n\nReach the top to earn tickets for the ladder's draw.",
                top: 96, height: 380, size: 21);
            Action(card, "Close", "GOT IT", bottom: 34).AddAction(pm.hideTheRules);

            pm.theSatRulesPopup = Fade(root, "SatRulesPopup", height: 560, out card);
            // The coin ends at 110, so the title and body start lower here than on the other
            // cards, at 116 and 180.
            Picture(card, "Coin", GemArt.Sats, top: 20, size: 90);
            Title(card, "What are sats?", top: 116);
            Body(card, "Body",
                "Sats are small pieces of a bitcoin. You win them in draws and prizes, and they build up in your wallet.\n\nOnce you have enough, you can withdraw them to your own wallet.",
                top: 180, height: 260, size: 21);
            Action(card, "Close", "GOT IT", bottom: 34).AddAction(pm.hideTheSatRules);

            pm.scratchRules = Fade(root, "ScratchRulesPopup", height: 520, out card);
            Title(card, "Scratch cards", top: 28);
            Body(card, "Body",
                "Scratch the card to reveal its symbols.\n\nMatch three of the same to win that prize. Bonus cards come with your ladder rewards.",
                top: 100, height: 290, size: 21);
            Action(card, "Close", "GOT IT", bottom: 34).AddAction(pm.hideScratchRules);

            // The one slide popup of the four: it has no canvas group, and its children are "BG"
            // and "Content" instead of "Dim" and "Card". Code that fades a popup or finds its card
            // by name must allow for that.
            pm.rewardInfoPopup = Slide(root, "RewardInfoPopup", height: 520, out card);
            Title(card, "Rewards", top: 28);
            Body(card, "Body",
                "Watch videos, come back every day and play ladders to fill your reward tracks.\n\nEvery track you complete pays diamonds, lifelines or tickets.",
                top: 100, height: 280, size: 21);
            Action(card, "Close", "OK", bottom: 34).AddAction(pm.hideRewardsInfo);
        }
    }
}
