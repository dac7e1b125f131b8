/*
 * Sells lifelines for diamonds. Handle looks the requested id up with Find, accepts the offer only
 * if it runs from diamonds to a known lifeline kind, then takes the price before adding the stock.
 * The reply's balances are read after both writes, so they show the purchase.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Shop;

/// <summary>
/// "Framework-ConvertCurrency": buys one of the rules' shop offers. The price and what it gives come from the
/// server's own rules, never from the request; the diamonds are taken only when the balance covers them.
/// </summary>
public sealed class ConvertCurrency : FunctionHandler<ConversionRequest, WalletResponse>
{
    /// <summary>
    /// Rules without conversions give an empty list, so any id is then refused as unknown.
    /// </summary>
    private readonly IReadOnlyList<ConversionData> _offers = GameRulesDocument.Default.Rules.currencyConversions ?? [];

    public override string Name => "Framework-ConvertCurrency";

    protected override WalletResponse Handle(ConversionRequest request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var offer = Find(_offers, request.id) ?? throw new FunctionError("Unknown offer");
        if (!string.Equals(offer.fromProperty, "diamonds", StringComparison.OrdinalIgnoreCase) || offer.toAmount <= 0
            || !Lifelines.IsKind(offer.toProperty))
            throw new FunctionError("Offer not available");

        // A fractional price rounds up to whole diamonds: 99.5 costs 100.
        long price = (long)Math.Ceiling(offer.fromAmount);
        int count = (int)offer.toAmount;
        // Check and deduction are one statement, so no other spend can slip between them. With 80
        // diamonds and a price of 100 no row matches, paid is 0 and no lifeline is added.
        var paid = ctx.Db.Execute("UPDATE players SET diamonds = diamonds - $price WHERE uid = $uid AND diamonds >= $price",
            ("$price", price), ("$uid", player.Uid));
        if (paid == 0) throw new FunctionError("Not enough diamonds");
        Lifelines.Add(ctx.Db, player.Uid, offer.toProperty, count);
        return new WalletResponse
        {
            diamonds = Diamonds.Balance(ctx.Db, player.Uid),
            currentWalletAmount = (int)Math.Min(Wallet.Balance(ctx.Db, player.Uid), int.MaxValue),
        };
    }

    public static ConversionData? Find(IReadOnlyList<ConversionData> offers, string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var offer in offers)
            if (offer?.id == id) return offer;
        return null;
    }
}
