/*
 * Loads the player through ctx before looking at the command, so both the read and the claim work
 * on that player's Uid inside the call's single transaction.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>"Framework-Achievements": the player's achievements counted from their recorded events ("get"), and a milestone's claim.</summary>
public sealed class AchievementsFunction : FunctionHandler<ClaimAchievementPayload, object>
{
    public override string Name => "Framework-Achievements";

    protected override object Handle(ClaimAchievementPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        switch (request.command)
        {
            case "get":
                return Achievements.Get(ctx.Db, player.Uid);
            case "claim":
                Achievements.Claim(ctx.Db, player.Uid, request.achievementKey, ctx.Now, LobbyRules.Default);
                // Read after the claim on the same ctx.Db, so the reply includes what the claim
                // wrote although the call has not committed yet.
                return RewardLedger.WalletAndLifelines(ctx.Db, player.Uid);
            default:
                throw new FunctionError("Unknown command; expected get, claim");
        }
    }
}
