/*
 * Serves the offer wall through a table of actions: Handle resolves the player first, then
 * Actions.Run picks List or Complete by the request's action. Both build their reply with Listed,
 * so a completion also returns the whole wall with its marks up to date.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Shop;

/// <summary>"OfferWall-Offers": the offer wall's list, and its completions credited in sats once per offer and player.</summary>
public sealed class OfferWallFunction : FunctionHandler<OfferWallRequest, OfferWallResponse>
{
    private static readonly ActionTable<OfferWallRequest, OfferWallResponse> Actions = new(new()
    {
        ["list"] = List,
        ["complete"] = Complete,
    });

    public override string Name => "OfferWall-Offers";

    protected override OfferWallResponse Handle(OfferWallRequest request, FunctionContext ctx)
        => Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static OfferWallResponse List(OfferWallRequest request, Player player, FunctionContext ctx)
        => new() { offers = Listed(player, ctx) };

    /// <summary>
    /// The completion is recorded before Listed runs, so the offer just finished already shows as
    /// completed in the same reply. When OfferWall.Complete returns false, satsCredited is 0 and
    /// the list still comes back.
    /// </summary>
    private static OfferWallResponse Complete(OfferWallRequest request, Player player, FunctionContext ctx)
    {
        var offer = OfferWall.Find(request.offerId) ?? throw new FunctionError("Unknown offer");
        bool paid = OfferWall.Complete(ctx.Db, player.Uid, offer, ctx.Now);
        return new OfferWallResponse { offers = Listed(player, ctx), satsCredited = paid ? offer.Sats : 0 };
    }

    /// <summary>
    /// Keeps the order of OfferWall.Offers and asks for the completed mark offer by offer, for this
    /// player alone.
    /// </summary>
    private static List<OfferWallOffer> Listed(Player player, FunctionContext ctx)
    {
        var list = new List<OfferWallOffer>(OfferWall.Offers.Count);
        foreach (var offer in OfferWall.Offers)
            list.Add(new OfferWallOffer
            {
                id = offer.Id, title = offer.Title, description = offer.Description, sats = offer.Sats,
                completed = OfferWall.Completed(ctx.Db, player.Uid, offer.Id),
            });
        return list;
    }
}
