/*
 * Fills the rows of two lotto lists: a win in the results popup and a combination in the prize
 * table. A LottoWinElement takes its content from one of the win setters, which share Set and
 * leave the row's group transparent, so Appear has to follow to fade it in. A CombosLine is filled
 * by setInfo alone, which lights the circles, hides the reward blocks and then shows at most one
 * of them. Both receive the reward kind as a string: cash and diamonds are the LottoPrizes
 * constants, and other values are handled as lifeline ids.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One row of the lotto results popup; the row fades as a group.</summary>
    public sealed class LottoWinElement : Behaviour
    {
        public const float AppearSeconds = 0.5f;

        public Image icon;
        public Text amount;
        public Text subtext;
        public Text jackpotAmount;
        /// <summary>The icon of a reward kind ("diamonds" or a lifeline id).</summary>
        public Func<string, Sprite> rewardSprites;
        public Sprite jackpot, satsIcon;
        public CanvasGroup group;
        public string type;
        public int amountNum;

        public void setCashWin(int value)
        {
            Set(satsIcon, value, "SATS WON", LottoPrizes.Cash);
            jackpotAmount?.gameObject.SetActive(false);
        }

        /// <summary>
        /// The row's own amount is the value passed in, while jackpotAmount shows the 5 + 2 tier
        /// read from the rules, so the two can differ. That text is blank when the rules are absent
        /// or hold no such tier. The stored type is still cash.
        /// </summary>
        public void setJackpotWin(int value)
        {
            Set(jackpot, value, "JACKPOT WON!", LottoPrizes.Cash);
            if (jackpotAmount == null) return;
            var sats = LottoPrizes.JackpotSats();
            jackpotAmount.text = sats == null ? "" : CountFormat.Number(sats.Value);
            jackpotAmount.gameObject.SetActive(true);
        }

        /// <summary>
        /// The id is the sprite key, the stored type and, upper-cased, the caption: "ExtraTime"
        /// reads "EXTRATIME WON". A null id leaves just " WON".
        /// </summary>
        public void setLifelinesWin(string lifeline, int value)
        {
            Set(rewardSprites?.Invoke(lifeline), value, (lifeline ?? "").ToUpperInvariant() + " WON", lifeline);
            jackpotAmount?.gameObject.SetActive(false);
        }

        public void setDiamondsWin(int value)
        {
            Set(rewardSprites?.Invoke(LottoPrizes.DiamondsKind), value, "DIAMONDS WON", LottoPrizes.DiamondsKind);
            jackpotAmount?.gameObject.SetActive(false);
        }

        private void Set(Sprite sprite, int value, string what, string kind)
        {
            if (icon != null) icon.sprite = sprite;
            if (amount != null) amount.text = CountFormat.Number(value);
            if (subtext != null) subtext.text = what;
            type = kind;
            amountNum = value;
            if (group != null) group.alpha = 0f;
        }

        public void Appear()
        {
            if (group == null) return;
            // Ends a fade still running on this group, so a repeated call starts again from zero
            // without two fades driving the same alpha.
            Tweens.Kill(group);
            group.alpha = 0f;
            group.FadeTo(1f, AppearSeconds);
        }
    }

    /// <summary>One row of the prize table: how many numbers and symbols, and what they win.</summary>
    public sealed class CombosLine : Behaviour
    {
        public Image number1, number2, number3, number4, number5, bonus1, bonus2;
        public Sprite activeNumber, activeBonus, inactive;
        public GameObject cash, lifelines, tokens;
        public Text cashText, lifelineText, tokensText;

        public void setInfo(int numbers, int bonus, string type, int value)
        {
            Image[] circles = [number1, number2, number3, number4, number5];
            // Counting from 1 lets the position be compared with the count directly: numbers = 3
            // lights circles 1 to 3, and 0 lights none.
            for (int i = 1; i <= circles.Length; i++) setNumber(circles[i - 1], i <= numbers);
            setBonus(bonus1, 1 <= bonus);
            setBonus(bonus2, 2 <= bonus);
            // Hidden before the kind is looked at, so a reused row keeps no old reward when the
            // type is empty or unknown and the method returns early.
            cash?.SetActive(false);
            tokens?.SetActive(false);
            lifelines?.SetActive(false);
            if (string.IsNullOrEmpty(type)) return;
            switch (type)
            {
                case LottoPrizes.Cash:
                    cashText.text = numbers == LottoPrizes.Numbers && bonus == LottoPrizes.Bonuses ? "JACKPOT!" : CountFormat.Number(value);
                    cash.SetActive(true);
                    break;
                case LottoPrizes.DiamondsKind:
                    tokensText.text = CountFormat.Number(value);
                    tokens.SetActive(true);
                    break;
                default:
                    // The tag is a format string whose {0} takes the value; an id without a tag
                    // leaves the row with its circles only.
                    var tag = LifelineTag(type);
                    if (tag == null) return;
                    lifelineText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, tag, value);
                    lifelines.SetActive(true);
                    break;
            }
        }

        /// <summary>The inline sprite of a lifeline id in the table's rich text, or null for an unknown id.</summary>
        public static string LifelineTag(string id) => id switch
        {
            "50:50" => "<sprite=1> {0}",
            "Switch" => "<sprite=3> {0}",
            "AskTheNation" => "<sprite=2> {0}",
            "ExtraTime" => "<sprite=0> {0}",
            _ => null,
        };

        public void setNumber(Image circle, bool on)
        {
            if (circle != null) circle.sprite = on ? activeNumber : inactive;
        }

        public void setBonus(Image circle, bool on)
        {
            if (circle != null) circle.sprite = on ? activeBonus : inactive;
        }
    }

    /// <summary>Marks the results popup.</summary>
    public sealed class LottoResultsPopup : Behaviour
    {
    }
}
