using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-ScratchCards": the player's stack of dealt cards, with the free batch dealt when due.</summary>
public sealed class ScratchCardsFunction : FunctionHandler<GetScratchCardsRequest, GetScratchCardsResponse>
{
    public override string Name => "GlorantisAndroid-ScratchCards";

    protected override GetScratchCardsResponse Handle(GetScratchCardsRequest request, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var player = ctx.RequirePlayer(request.UID);
        if (request.done || request.buy) throw NotYet.Error();
        if (!request.get) throw new FunctionError("Unknown operation");

        var db = ctx.Db;
        var lobby = LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var state = ScratchCards.Get(db, lobby, ctx.Now, ctx.Random, rules);
        return new GetScratchCardsResponse
        {
            cards = state.Cards,
            diamonds = Diamonds.Balance(db, player.Uid),
            nextRefresh = Schedule.Ms(state.NextFreeCards),
            lifelines = Lifelines.Stock(db, player.Uid, rules),
            cardsToGenerate = state.CardsToGenerate,
            addedFreeCards = state.AddedFreeCards,
            // The notification announces the next free batch, due one period after this one.
            scheduleFreeCardsNotification = state.AddedFreeCards,
        };
    }
}
