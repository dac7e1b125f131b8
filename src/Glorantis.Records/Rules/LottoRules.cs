using System.Collections.Generic;

namespace Glorantis
{
    public sealed class LottoRules
    {
        public List<LottoPrize> prizeAmounts;
        /// <summary>The cap of lines per draw (the lotto reply's maxLines is the lines left).</summary>
        public int maxLines;
        public int buyLinesCost;
        public int linesToAdd;
        public List<int> showAdOnLines;
    }

    /// <summary>One prize tier: what a line with these many right numbers and bonuses wins.</summary>
    public sealed class LottoPrize
    {
        public int amount;
        public int amountSats;
        /// <summary>"cash", "diamonds" or a lifeline id.</summary>
        public string type;
        public int correctNumbers;
        public int correctBonuses;
    }
}
