using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-mysteryBox": opens the player's box (a ladder's, or with <c>rewards</c> the rewards tab's),
/// credits what it holds and lists it. A player with no box to open is refused.
/// </summary>
public sealed class MysteryBox : FunctionHandler<MysteryBoxRequest, MysteryBoxResponse>
{
    public override string Name => "GlorantisAndroid-mysteryBox";

    protected override MysteryBoxResponse Handle(MysteryBoxRequest request, FunctionContext ctx)
    {
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var source = request.rewards ? MysteryBoxes.FromRewards : MysteryBoxes.FromLadder;
        var box = MysteryBoxes.Pending(db, player.Uid, source) ?? throw new FunctionError("There is no box to open");
        var contents = MysteryBoxes.Open(db, box, ctx.Now, ctx.Random, LobbyRules.Default)
                       ?? throw new FunctionError("There is no box to open");
        return new MysteryBoxResponse { rewards = contents, diamonds = Diamonds.Balance(db, player.Uid) };
    }
}
