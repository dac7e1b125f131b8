/*
 * Deals, settles and sells scratch cards through one request whose three flags choose the
 * operation. Handle checks the flags, makes sure the player's lobby record exists, then runs one
 * ScratchCards operation. All paths build their answer with Reply, which reads balances after the
 * operation; only the get path adds the free-card timing.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-ScratchCards": the player's stack of dealt cards; a scratched card's prizes; cards bought.</summary>
public sealed class ScratchCardsFunction : FunctionHandler<GetScratchCardsRequest, GetScratchCardsResponse>
{
    public override string Name => "GlorantisAndroid-ScratchCards";

    protected override GetScratchCardsResponse Handle(GetScratchCardsRequest request, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var player = ctx.RequirePlayer(request.UID);
        // Counts the flags set: get with done gives 2 and an empty request gives 0, and both are
        // refused before the lobby or the cards are touched.
        var flags = (request.get ? 1 : 0) + (request.done ? 1 : 0) + (request.buy ? 1 : 0);
        if (flags != 1) throw new FunctionError("Set exactly one of get, done and buy");

        var db = ctx.Db;
        var lobby = LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var prizes = ctx.Settings.ScratchPrizes;
        if (request.done)
        {
            // A null result means the card could not be settled for this player, and the call
            // fails instead of returning a stack.
            if (ScratchCards.Done(db, player.Uid, request.cardId, ctx.Now, rules) is null)
                throw new FunctionError("This card is not in your stack");
            return Reply(db, player.Uid, ScratchCards.Pending(db, player.Uid), rules);
        }
        if (request.buy)
        {
            ScratchCards.Buy(db, player.Uid, ctx.Now, ctx.Random, rules, prizes);
            return Reply(db, player.Uid, ScratchCards.Pending(db, player.Uid), rules);
        }

        // Reached only when get is the set flag, since done and buy have returned. Their replies
        // leave nextRefresh at 0 and both free-card flags false.
        var state = ScratchCards.Get(db, lobby, ctx.Now, ctx.Random, rules, prizes);
        var reply = Reply(db, player.Uid, state.Cards, rules);
        reply.nextRefresh = Schedule.Ms(state.NextFreeCards);
        reply.addedFreeCards = state.AddedFreeCards;
        reply.scheduleFreeCardsNotification = state.ScheduleNotification;
        return reply;
    }

    /// <summary>
    /// cardsToGenerate follows from the number of cards passed in, so callers must hand over the
    /// stack as it stands after their change.
    /// </summary>
    private static GetScratchCardsResponse Reply(Db db, string uid, List<ScratchCardInfo> cards, LobbyRules rules) => new()
    {
        cards = cards,
        diamonds = Diamonds.Balance(db, uid),
        lifelines = Lifelines.Stock(db, uid, rules),
        cardsToGenerate = ScratchCards.ToGenerate(cards.Count, rules.Scratch),
    };
}
