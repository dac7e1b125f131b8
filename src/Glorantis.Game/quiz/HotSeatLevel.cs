using System.Globalization;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One notch of the hot seat's ladder screen: "Question N", a prize icon on a milestone, its background by state.</summary>
    public sealed class HotSeatLevel : Behaviour
    {
        public Text number;
        public GameObject prizeIcon;
        public Image bg;
        public Sprite defaultBG, currentBG, milestoneBG;
        public CanvasGroup group;

        public void setInfo(int level, bool hasPrize, int currentLevel)
        {
            prizeIcon?.SetActive(false);
            if (bg != null) bg.sprite = defaultBG;
            if (number != null) number.text = "Question " + level.ToString(CultureInfo.InvariantCulture);
            prizeIcon?.SetActive(hasPrize);
            if (bg != null)
            {
                if (level == currentLevel) bg.sprite = currentBG;
                else if (hasPrize) bg.sprite = milestoneBG;
            }
            if (group != null) group.alpha = level < currentLevel ? 0.3f : 1f;
        }
    }
}
