/*
 * Fills and animates one achievement card from values its caller passes in; it keeps no progress
 * of its own. SetUI fills a new card and leaves it transparent, so ShowUI has to follow before the
 * player sees it. UpdateUI then refreshes the same card in place, and SetToComplete puts it in its
 * finished state. Nearly all widget references are tested for null, so a card may lack some parts
 * and still show the rest.
 */
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One achievement's card: its stars, the current milestone's reward, target and progress, and its claim button.</summary>
    public sealed class AchievementsUI : Behaviour
    {
        public const string CompleteText = "Complete!";

        public string key;
        public CanvasGroup _canvasGroup;
        public Button _button;
        public Text _title;
        public List<ToggleObject> _stars = [];
        public Image _rewardIcon;
        public Text _rewardAmount, _description, _claimText, _progressText;
        public ToggleObject _claimState;
        public loadingBar _progess;

        public RectTransform rewardLocation => _rewardIcon != null ? _rewardIcon.transform : transform;

        /// <summary>
        /// The description with the progress and target put in. The text is the server's: only the two slots are
        /// filled, so braces of any other kind stay as written instead of failing a format.
        /// </summary>
        public static string Describe(string description, int progress, int target) =>
            (description ?? "")
                .Replace("{0}", progress.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        public void SetUI(string title, int starProgress, string reward, int amount, string description, int progress, int completionAmount)
        {
            if (_canvasGroup != null) _canvasGroup.alpha = 0f;
            if (_title != null) _title.text = title ?? "";
            UpdateUI(starProgress, reward, amount, description, progress, completionAmount, false);
        }

        /// <summary>
        /// Stars light by their sibling index but pop by their place in _stars, so the list must
        /// follow sibling order from 0. With starProgress 2, siblings 0 and 1 light up and list
        /// entry 1 pops; with 0, none lights or pops.
        /// </summary>
        public void UpdateUI(int starProgress, string reward, int amount, string description, int progress, int completionAmount, bool animateStar)
        {
            for (int i = 0; i < _stars.Count; i++)
            {
                var star = _stars[i];
                if (star == null) continue;
                star.Set(star.gameObject.siblingIndex < starProgress);
                if (animateStar && i == starProgress - 1) Pop(star.transform);
            }
            if (_rewardAmount != null) _rewardAmount.text = reward + "  x" + amount.ToString("#,##0", CultureInfo.InvariantCulture);
            // Progress past the target is capped for the bar, the counter and the description
            // alike: 130 of 100 reads "100/100".
            int shown = Math.Min(progress, completionAmount);
            _progess?.setInfo(shown, completionAmount);
            if (_progressText != null) _progressText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, completionAmount);
            if (_description != null) _description.text = Describe(description, shown, completionAmount);
        }

        public void UpdateButtonState(bool canClaim)
        {
            _claimState?.Set(canClaim);
            if (_button != null) _button.interactable = canClaim;
        }

        public void SetButtonState(bool canClaim, Action click)
        {
            UpdateButtonState(canClaim);
            // A null click keeps the present handler. A given one replaces what was there, so
            // setting the card again does not stack claims on one press.
            if (click != null) _button?.AddAction(click, overwriteAll: true);
        }

        public void SetToComplete(bool animateStar)
        {
            if (_claimText != null) _claimText.text = CompleteText;
            _claimState?.Set(false);
            if (_button != null) _button.interactable = false;
            foreach (var star in _stars) star?.Set(true);
            if (animateStar && _stars.Count > 0) Pop(_stars[^1].transform);
        }

        /// <summary>
        /// A card that is inactive or not to be animated goes straight to full alpha.
        /// </summary>
        public void ShowUI(bool animate)
        {
            if (_canvasGroup == null) return;
            if (!gameObject.activeInHierarchy || !animate)
            {
                _canvasGroup.alpha = 1f;
                return;
            }
            _canvasGroup.alpha = 0f;
            _canvasGroup.FadeTo(1f, 0.5f);
            if (_button == null) return;
            var b = _button.transform;
            b.localScale = new Vector2(0.5f);
            b.ScaleTo(1.2f, 0.4f);
            // The button grows from 0.5 towards 1.2 over 0.4 s; this starts the return to 1 at
            // 0.35 s, so it settles at about 0.55 s.
            Tween.Delay(0.35f, () => b.ScaleTo(1f, 0.2f)).SetTarget(b);
        }

        private static void Pop(RectTransform star)
        {
            // Stops a pop still running, so two scale tweens do not pull at the same star.
            Tweens.Kill(star);
            star.localScale = new Vector2(1.8f);
            star.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack);
        }
    }
}
