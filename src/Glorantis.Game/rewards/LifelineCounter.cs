/*
 * Shows how many of one lifeline there are: Set keeps the id and count, then refreshes whichever
 * of the icon and text are assigned.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>One lifeline's stock on a screen: its badge and the count.</summary>
    public sealed class LifelineCounter : Behaviour
    {
        public Image icon;
        public Text amountText;
        public string id = "";
        public int amount;

        public void Set(string id, int amount)
        {
            this.id = id ?? "";
            this.amount = amount;
            if (icon != null) icon.sprite = LadderAssets.instance?.getLifeline(this.id);
            // A negative amount stays in the field but is shown as x0.
            if (amountText != null) amountText.text = "x" + Math.Max(0, amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
