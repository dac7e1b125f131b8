namespace Glorantis
{
    /// <summary>A display currency for cash texts, as the rules list them; the client keeps its picture beside it.</summary>
    public sealed class Currency
    {
        public string code;
        public string symbol;
        public static Currency Default => new() { code = "n/a", symbol = "[null]" };
    }
}
