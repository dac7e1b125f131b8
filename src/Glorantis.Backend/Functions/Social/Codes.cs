/*
 * Redeems a friend's code by passing the player, the code and the rules to Referrals.Redeem, then
 * turns the owner and reward it returns into the reply.
 */
using System.Globalization;
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Social;

/// <summary>"Framework-Codes": the caller redeems a friend's code, once per player, never their own.</summary>
public sealed class Codes : FunctionHandler<CodeClaimPayload, ReferralResponse>
{
    private readonly CodesInfo _rules = GameRulesDocument.Default.Rules.codes ?? new CodesInfo();

    public override string Name => "Framework-Codes";

    protected override ReferralResponse Handle(CodeClaimPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var (owner, reward) = Referrals.Redeem(ctx.Db, player, request.code, _rules, ctx.Now);
        // Built after Redeem, so the balance is the one left by the redemption. It is held to the
        // int range: 3,000,000,000 would be sent as 2,147,483,647 and a negative balance as 0.
        return new ReferralResponse
        {
            diamonds = (int)Math.Clamp(Diamonds.Balance(ctx.Db, player.Uid), 0, int.MaxValue),
            rewards = [new ReferralReward { rewardAmount = reward.ToString(CultureInfo.InvariantCulture), rewardType = "diamonds" }],
            message = "",
            refererUID = "player-" + owner.ToString(CultureInfo.InvariantCulture),
        };
    }
}
