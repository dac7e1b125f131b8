/*
 * Answers with the player's code and their referral progress, drawing both from Referrals and
 * settling new referrals on the way.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Social;

/// <summary>"Framework-GetCodes": the caller's own code, and the pay for friends who used it since the last ask.</summary>
public sealed class GetCodes : FunctionHandler<BasePayload, FriendCodeResponse>
{
    private readonly CodesInfo _rules = GameRulesDocument.Default.Rules.codes ?? new CodesInfo();

    public override string Name => "Framework-GetCodes";

    protected override FriendCodeResponse Handle(BasePayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var code = Referrals.CodeOf(ctx.Db, player.Uid, ctx.Random);
        // Must come before the reply is built: the diamonds below are read afterwards, so they
        // include whatever this call credited. Asking is therefore not a pure read, as it collects
        // what is new.
        var news = Referrals.Collect(ctx.Db, player.Uid, _rules, ctx.Now);
        // The refresh time goes out as Unix milliseconds, or null when Collect gives none.
        return new FriendCodeResponse
        {
            code = code,
            totalReferralsRemaining = news.Remaining,
            message = "",
            diamonds = (int)Math.Clamp(Diamonds.Balance(ctx.Db, player.Uid), 0, int.MaxValue),
            hasUsedReferalCode = Referrals.HasRedeemed(ctx.Db, player.Uid),
            referralReward = news.ReferralReward,
            stampReward = news.StampReward,
            newReferrals = news.Referrals,
            stampProgress = news.Stamps,
            newStampProgress = news.NewStamps,
            nextStampRefresh = news.Refresh?.ToUnixTimeMilliseconds(),
        };
    }
}
