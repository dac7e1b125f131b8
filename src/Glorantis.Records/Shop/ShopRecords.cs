using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Asks the backend to convert diamonds by one of the rules' offers.</summary>
    public sealed class ConversionRequest
    {
        public string id;
        public string gameName = "glorantisandroid";
        public string UID;
    }

    /// <summary>The balances after a conversion.</summary>
    public sealed class WalletResponse
    {
        public long diamonds;
        public int currentWalletAmount;
    }

    /// <summary>One task of the offer wall and what it pays in sats.</summary>
    public sealed class OfferWallOffer
    {
        public string id;
        public string title;
        public string description;
        public int sats;
        public bool completed;
    }

    /// <summary>"list" the offers (with the caller's completions) or "complete" the one named.</summary>
    public sealed class OfferWallRequest
    {
        public string UID;
        public string action;
        public string offerId;
    }

    public sealed class OfferWallResponse
    {
        public List<OfferWallOffer> offers = new();
        /// <summary>Sats paid by this call: 0 for a list, or for an offer already paid.</summary>
        public int satsCredited;
    }
}
