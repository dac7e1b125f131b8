/*
 * Fills one reward tile and passes its button presses on to GlorantisRewardsController. setInfo
 * decides from the id whether the tile shows a box with a level or a lifeline with an amount, and
 * stores the id and kind that the button methods send later. Progress against max picks which of
 * the watch and claim buttons is visible, while Update keeps the watch button in step with ad
 * loading.
 */
using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>A rewards-tab tile paying lifelines, or a mystery box when its id names a box (its level after the first "_").</summary>
    public sealed class LifelinesReward : Behaviour
    {
        public Button watchBtn, claimBtn, buyBtn;
        public Image lifelineIcon;
        public loadingBar bar;
        public Text amountText, boxLevelText, costText;
        public GameObject adNotReadyText, boxLevel, rewardAmount;
        public Sprite greyBoxSprite;

        public string rewardType = "lifelines";
        public string _id = "";
        public string _lifelineID = "";
        public int level;

        public const string Box = "box", Lifelines = "lifelines";

        /// <summary>
        /// The match ignores letter case, so "MysteryBox_2" is a box; a null id is not.
        /// </summary>
        public static bool IsBox(string id) => id != null && id.ToLowerInvariant().Contains("box", StringComparison.Ordinal);

        /// <summary>The integer after the first "_"; an id without one is a level-1 box.</summary>
        public static int LevelOf(string id)
        {
            int cut = id?.IndexOf('_', StringComparison.Ordinal) ?? -1;
            if (cut < 0) return 1;
            int end = cut + 1;
            while (end < id.Length && char.IsAsciiDigit(id[end])) end++;
            // Reads just the digits right after the underscore: "box_12_a" gives 12, while "box_",
            // "box_0" and a number too large for an int give 1.
            return int.TryParse(id.AsSpan(cut + 1, end - cut - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level > 0 ? level : 1;
        }

        public void setInfo(string id, int amount, int progress, int max, string lifelineID, int cost)
        {
            _id = id ?? "";
            _lifelineID = lifelineID ?? "";
            bool box = IsBox(_id);
            rewardType = box ? Box : Lifelines;
            boxLevel?.SetActive(box);
            rewardAmount?.SetActive(!box);
            bar?.setInfo(progress, max);
            if (box)
            {
                level = LevelOf(_id);
                if (lifelineIcon != null)
                {
                    lifelineIcon.sprite = greyBoxSprite;
                    lifelineIcon.color = LadderAssets.instance?.getBoxColor(level) ?? BoxArt.ColourOf(level);
                }
                if (boxLevelText != null) boxLevelText.text = "Lvl." + level.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                if (lifelineIcon != null)
                {
                    lifelineIcon.sprite = LadderAssets.instance?.getLifeline(_lifelineID);
                    // Clears the tint a box may have left if the same tile is filled again.
                    lifelineIcon.color = Color.white;
                }
                if (amountText != null) amountText.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
            }
            if (costText != null) costText.text = cost.ToString("#,##0", CultureInfo.InvariantCulture);
            // Reaching max exactly is enough: 3 of 3 offers the claim, 2 of 3 the video.
            bool full = progress >= max;
            watchBtn?.gameObject.SetActive(!full);
            claimBtn?.gameObject.SetActive(full);
        }

        protected override void Update()
        {
            bool loaded = AdController.instance?.IsARewardVideoLoaded() ?? false;
            if (watchBtn != null) watchBtn.interactable = loaded;
            // Tied to the watch button being shown, so a tile ready to claim says nothing about
            // missing ads.
            adNotReadyText?.SetActive(!loaded && (watchBtn?.gameObject.activeSelf ?? false));
        }

        public void watchAd() => GlorantisRewardsController.instance?.watchAdForReward(_id, rewardType, this);
        public void claim() => GlorantisRewardsController.instance?.claimReward(_id, rewardType, this);
        public void buy() => GlorantisRewardsController.instance?.buyReward(_id, this);
    }
}
