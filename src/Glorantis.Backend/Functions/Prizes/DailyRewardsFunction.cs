/*
 * Answers the daily gift calls for a known player by switching on the request's param, leaving the
 * gift rules to DailyGifts and the balances to RewardLedger.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-DailyRewards": the day's gift ("get") and its claim, answered with the new balances.</summary>
public sealed class DailyRewardsFunction : FunctionHandler<ParamPayload, object>
{
    public override string Name => "GlorantisAndroid-DailyRewards";

    protected override object Handle(ParamPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var db = ctx.Db;
        // The match is exact, so "Get" or a null param falls to the error.
        switch (request.param)
        {
            case "get":
                return DailyGifts.State(db, player.Uid, ctx.Now);
            case "claim":
                DailyGifts.Claim(db, player.Uid, request.doubleClaim, ctx.Now, LobbyRules.Default);
                // Read after the claim, so the balances reflect it.
                return RewardLedger.WalletAndLifelines(db, player.Uid);
            default:
                throw new FunctionError("Unknown param; expected get, claim");
        }
    }
}
