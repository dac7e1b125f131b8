using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"Glorantis-GetRewards": the reward track's cards, big reward and reset date.</summary>
public sealed class GetRewardsFunction : FunctionHandler<BasePayload, RewardResponse>
{
    public override string Name => "Glorantis-GetRewards";

    protected override RewardResponse Handle(BasePayload request, FunctionContext ctx) =>
        RewardTracks.State(ctx.Db, ctx.RequirePlayer(request.UID).Uid, ctx.Now);
}

/// <summary>"Glorantis-SetRewards": a video watched for a card, or the claim of a full card.</summary>
public sealed class SetRewardsFunction : FunctionHandler<RewardPayload, object>
{
    public override string Name => "Glorantis-SetRewards";

    protected override object Handle(RewardPayload request, FunctionContext ctx)
    {
        var uid = ctx.RequirePlayer(request.UID).Uid;
        if (!request.claiming)
        {
            RewardTracks.Watched(ctx.Db, uid, request.id, ctx.Now);
            return Ack.Instance;
        }
        RewardTracks.Claim(ctx.Db, uid, request.id, ctx.Now, LobbyRules.Default);
        return RewardLedger.WalletAndLifelines(ctx.Db, uid);
    }
}

/// <summary>"Glorantis-RewardedAdReward": the free gems ("get") and a watched video's pay ("claim").</summary>
public sealed class RewardedAdRewardFunction : FunctionHandler<claimAdRewardPayload, object>
{
    public override string Name => "Glorantis-RewardedAdReward";

    protected override object Handle(claimAdRewardPayload request, FunctionContext ctx)
    {
        var uid = ctx.RequirePlayer(request.UID).Uid;
        return request.param switch
        {
            "get" => new GetAdRewardResponse { rewards = [RewardTracks.FreeGems(ctx.Db, uid, ctx.Now)] },
            "claim" => RewardTracks.ClaimFreeGems(ctx.Db, uid, ctx.Now),
            _ => throw new FunctionError("Unknown param; expected get, claim"),
        };
    }
}
