/*
 * Shows the results of invite codes and plays the stamp card. CodeUsed fills its popup and gives
 * the close button an action that either fades the popup out or goes on to ShowStamps. ShowStamps
 * sets the earlier stamps and starts StampsRoutine, which plays the new ones in turn and then
 * shows the complete or the incomplete panel. _stampsRoutine holds the running routine so that a
 * new ShowStamps or hideStamps can stop it.
 */
using System.Collections;
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The invite codes' popups and the stamp card.</summary>
    public sealed partial class PopupsManager
    {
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
        public string codeUsedFormat = "{0} of your friends\n used your Invite Code!";
        public string codeUsedTitleMany = "Oh, Wow!";
        public string codeUsedTitleOne = "Yeah!";

        private Coroutine _stampsRoutine;

        public void CodeRedeemedSuccessPopup(int rewardAmount)
        {
            if (redeemAmount != null) redeemAmount.text = "x" + rewardAmount;
            redeemCodeSuccessPopup?.SetActive(true);
        }

        public void hideCodeRedeemedSuccess() => redeemCodeSuccessPopup?.SetActive(false);

        /// <summary>Friends used the player's invite code; closing may lead on to the stamp card.</summary>
        public void CodeUsed(int amountUsed, int rewardAmount, bool showStamps, int stampProgress, int newStamps, int stampReward)
        {
            // A count of 0 also gets the title for one friend.
            if (inviteCodeTitle != null) inviteCodeTitle.text = amountUsed <= 1 ? codeUsedTitleOne : codeUsedTitleMany;
            if (inviteCodeSubtitle != null) inviteCodeSubtitle.text = string.Format(CultureInfo.InvariantCulture, codeUsedFormat, amountUsed);
            if (inviteCodeAmount != null) inviteCodeAmount.text = "x" + rewardAmount;
            if (inviteCodeUsedPopup == null) return;
            var group = inviteCodeUsedPopup.GetComponent<CanvasGroup>();
            // An earlier fade may have left the group transparent, so it is stopped and the alpha
            // restored before showing.
            if (group != null) { Tweens.Kill(group); group.alpha = 1f; }
            inviteCodeUsedPopup.SetActive(true);
            // The action captures this call's stamp numbers, so it has to replace the previous
            // one; otherwise an old action could open the card with outdated stamps.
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
            // With stampProgress 7 and newStamps 2, start is 5: toggles 0 to 4 go on at once, and
            // the routine then plays animations 5 and 6.
            int start = stampProgress - newStamps;
            if (stampsToggle != null)
                for (int i = 0; i < stampsToggle.Length; i++)
                    stampsToggle[i]?.Set(i < start);
            if (stampRewardText != null) stampRewardText.text = stampReward.ToString(CultureInfo.InvariantCulture);
            // Two routines at once would play stamps and switch the result panels against each
            // other.
            if (_stampsRoutine != null) StopCoroutine(_stampsRoutine);
            _stampsRoutine = StartCoroutine(StampsRoutine(start, newStamps));
        }

        public void hideStamps()
        {
            // The routine runs on this manager, not on the popup, so hiding the popup alone would
            // not end it.
            if (_stampsRoutine != null) { StopCoroutine(_stampsRoutine); _stampsRoutine = null; }
            stampPopup?.SetActive(false);
        }

        private IEnumerator StampsRoutine(int start, int count)
        {
            var codes = GameRules.instance?.rules?.codes;
            // start + count is the stampProgress given to ShowStamps. Only an exact match counts
            // as complete; without rules the card is treated as incomplete.
            bool complete = codes != null && start + count == codes.stampsForReward;
            // Both panels stay hidden until the last stamp has landed, so the outcome is not shown
            // early or left over from the previous card.
            stampsUncomplete?.SetActive(false);
            stampsComplete?.SetActive(false);

            int animations = stampsAnimation?.Length ?? 0;
            for (int i = start; i < start + count; i++)
            {
                // A stamp with no animation is passed over without a wait. The index is negative
                // when newStamps exceeds stampProgress.
                if (i < 0 || i >= animations || stampsAnimation[i] == null) continue;
                var animation = stampsAnimation[i];
                animation.Play();
                // Holds the loop until this stamp has landed, which is what makes them come one by
                // one.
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
                    // Set to 0 in the same step that activates the panel, so it fades in rather
                    // than appearing at full strength.
                    group.alpha = 0f;
                    group.FadeTo(1f, StampsUncompleteFadeSeconds);
                }
            }
            // Marks the routine as ended, so hideStamps and the next ShowStamps have nothing to
            // stop.
            _stampsRoutine = null;
        }
    }
}
