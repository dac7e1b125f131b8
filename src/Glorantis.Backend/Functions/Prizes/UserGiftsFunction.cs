using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-UserGifts": the player's gift inbox ("GetGifts") and the claim of one by its place ("ClaimGift").</summary>
public sealed class UserGiftsFunction : FunctionHandler<UserGiftsFunction.GiftCall, object>
{
    public override string Name => "GlorantisAndroid-UserGifts";

    /// <summary>
    /// Both requests read as one, with no operation by default: the claim record names "ClaimGift" when built,
    /// and a body that names none must not claim.
    /// </summary>
    public sealed class GiftCall : BasePayload
    {
        public string? function;
        public int index;
        public bool multiplying;
    }

    protected override object Handle(GiftCall request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        switch (request.function)
        {
            case "GetGifts":
                return UserGifts.List(ctx.Db, player.Uid, ctx.Now);
            case "ClaimGift":
                UserGifts.Claim(ctx.Db, player.Uid, request.index, request.multiplying, GameRulesDocument.Default.Rules.giftSettings, ctx.Now, LobbyRules.Default);
                return RewardLedger.WalletAndLifelines(ctx.Db, player.Uid);
            default:
                throw new FunctionError("Unknown function; expected GetGifts, ClaimGift");
        }
    }
}
