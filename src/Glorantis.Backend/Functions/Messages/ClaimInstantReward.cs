/*
 * Pays out a message's reward and reports the new balances. The catalogue decides the amounts, the
 * claim is recorded, and then diamonds and lifelines are added.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Messages;

/// <summary>
/// "Framework-ClaimInstantReward": pays a message's reward, as the catalogue sets it, once per player and
/// message; a second claim is refused and pays nothing.
/// </summary>
public sealed class ClaimInstantReward : FunctionHandler<InstantRewardPayload, MessageWalletResponse>
{
    public override string Name => "Framework-ClaimInstantReward";

    protected override MessageWalletResponse Handle(InstantRewardPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var reward = MessageCatalogue.For(ctx.Settings).RewardOf(request.messageGuid)
            ?? throw new FunctionError("This message has no reward");
        // Comes before any payment, so a refused claim leaves the wallet untouched.
        if (!Game.Messages.TryClaim(ctx.Db, player.Uid, request.messageGuid!, ctx.Now))
            throw new FunctionError("Reward already claimed");

        var reply = new MessageWalletResponse { UID = player.Uid };
        // The diamonds field is set only when the reward pays some, and holds the new balance, not
        // the amount paid.
        if (reward.diamonds > 0)
        {
            Diamonds.Add(ctx.Db, player.Uid, reward.diamonds);
            reply.diamonds = Diamonds.Balance(ctx.Db, player.Uid);
        }
        if (reward.lifelines is { Count: > 0 })
        {
            // Entries with an unknown kind or an amount of zero or less are skipped.
            foreach (var (id, amount) in reward.lifelines)
                if (amount > 0 && Lifelines.IsKind(id)) Lifelines.Add(ctx.Db, player.Uid, id, amount);
            // Stock is read after adding, so the reply holds totals, limited to the kinds the
            // reward names.
            reply.lifelines = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var entry in Lifelines.Stock(ctx.Db, player.Uid))
                if (reward.lifelines.ContainsKey(entry.id)) reply.lifelines[entry.id] = entry.amount;
        }
        return reply;
    }
}
