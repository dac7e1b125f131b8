using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Every scratch-card call; exactly one of the flags is set.</summary>
    public sealed class GetScratchCardsRequest
    {
        public string UID;
        public bool get;
        public bool done;
        public bool buy;
        public int cardId;
        public string gameName = "glorantisandroid";
    }

    public sealed class GetScratchCardsResponse
    {
        /// <summary>The cards still to scratch, the next one first.</summary>
        public List<ScratchCardInfo> cards = [];
        public long diamonds;
        public long nextRefresh;
        public LifelineInfo[] lifelines = [];
        public int cardsToGenerate;
        public bool addedFreeCards;
        public bool scheduleFreeCardsNotification;
    }

    /// <summary>One card, its prizes decided by the server.</summary>
    public sealed class ScratchCardInfo
    {
        public int id;
        public bool jackpotWin;
        public long diamondsWin;
        public ScratchCardPrizeInfo ticketsWin = new() { id = "" };
        public ScratchCardPrizeInfo lifelinesWin = new() { id = "" };
        public int satsWin;
    }

    public sealed class ScratchCardPrizeInfo
    {
        public int amount;
        /// <summary>For tickets the draw id; for lifelines the lifeline id or "SetOfLifelines".</summary>
        public string id;
    }
}
