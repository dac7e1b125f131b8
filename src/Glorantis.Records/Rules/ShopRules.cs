using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>Base of the records a shop tile can be built from.</summary>
    public class MessageData
    {
    }

    /// <summary>A shop offer: pay <see cref="fromAmount"/> of one thing for <see cref="toAmount"/> of another.</summary>
    public class ConversionData : MessageData
    {
        public string id;
        public float fromAmount;
        public string fromProperty;
        public float toAmount;
        public string toProperty;
        public string fromSpriteName;
        public string spriteName;
        public string successTitle;
        public string successMessage;
    }

    public sealed class ConversionDataWrapper
    {
        public List<ConversionData> currencyConversions;
    }
}
