using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-claimBonusTickets": the older ladder's winners' bonus answers with its multiplier, the rules'
/// <c>bonusTicketsAmount</c> after a rewarded advert, else 1. No live screen reaches the older ladder, so nothing
/// is credited here: a call on its own must not be a source of tickets.
/// </summary>
public sealed class ClaimBonusTickets : FunctionHandler<BonusTicketsRequest, BonusTicketsResponse>
{
    private readonly int _bonus = GameRulesDocument.Default.Rules.bonusTicketsAmount;

    public override string Name => "GlorantisAndroid-claimBonusTickets";

    protected override BonusTicketsResponse Handle(BonusTicketsRequest request, FunctionContext ctx)
    {
        ctx.RequirePlayer(request.UID);
        if (LobbyRules.Default.Ladder(request.ladder) is null) throw new FunctionError("Unknown ladder");
        return new BonusTicketsResponse { multiplier = request.multiplying ? _bonus : 1 };
    }
}
