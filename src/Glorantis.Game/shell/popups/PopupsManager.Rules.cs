/*
 * Opens and closes the rules and information popups. The three rules popups fade, while the reward
 * information uses the animated show and hide; keep each popup's two calls on the same mechanism,
 * since one undoes the other.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The rules and information popups.</summary>
    public sealed partial class PopupsManager
    {
        public GameObject theRulesPopup;
        public GameObject theSatRulesPopup;
        public GameObject scratchRules;
        public GameObject rewardInfoPopup;

        public void showTheRules() => FadeInPopup(theRulesPopup);
        public void hideTheRules() => FadeOutPopup(theRulesPopup);
        public void showTheSatRules() => FadeInPopup(theSatRulesPopup);
        public void hideTheSatRules() => FadeOutPopup(theSatRulesPopup);
        public void showScratchRules() => FadeInPopup(scratchRules);
        public void hideScratchRules() => FadeOutPopup(scratchRules);
        public void showRewardsInfo() => showAnimatedPopup(rewardInfoPopup);
        public void hideRewardsInfo() => hideAnimatedPopup(rewardInfoPopup);
    }
}
