using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>The gifts function's request; <see cref="function"/> is "GetGifts".</summary>
    public class GetGiftPayload : BasePayload
    {
        public string function = "GetGifts";
    }

    /// <summary>The claim of the gift at a position of the inbox ("ClaimGift").</summary>
    public sealed class RecieveGiftPayload : GetGiftPayload
    {
        /// <summary>The gift's position in the list the player holds, not its own <see cref="GiftReward.index"/>.</summary>
        public int index;
        public bool multiplying;

        public RecieveGiftPayload() => function = "ClaimGift";
    }

    public sealed class UserGiftSettings
    {
        public List<GiftReward> giftsAvailable = [];
        /// <summary>The gift reminders should be scheduled again.</summary>
        public bool showNotifcation;
    }

    public sealed class GiftReward
    {
        public int index;
        /// <summary>"diamonds", "sats" or a lifeline id.</summary>
        public string prop;
        public int amount;
        public bool canMultiplyWithRV;
    }
}
