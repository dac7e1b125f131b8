namespace Glorantis
{
    /// <summary>The older ladder's winners' bonus: claims the bonus tickets, multiplied after a rewarded advert.</summary>
    public sealed class BonusTicketsRequest
    {
        public string UID;
        public string ladder;
        public bool multiplying;
    }

    public sealed class BonusTicketsResponse
    {
        public int multiplier;
    }
}
