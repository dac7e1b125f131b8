using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The bonus scratch cards' rules; the client reads only the interstitial cadence and the free cards.</summary>
    public sealed class ScratchRules
    {
        public int buyCardsCost;
        public bool buyWithTokens;
        public List<int> cardsWithInter;
        public int showRVThreshold;
        public int cardsBetweenRV;
        public int maxCards;
        public int cardsBetweenInter;
        public int buyCardsAmount;
        public float hoursFreeCards;
        public int amountFreeCards;
    }
}
