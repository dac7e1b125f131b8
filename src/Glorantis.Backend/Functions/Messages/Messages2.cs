/*
 * Serves a player's messages and counts what the player does with them. Handle resolves the player
 * first, then lists the messages or passes the request to the matching entry of Ops; both counting
 * entries share Count.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Messages;

/// <summary>
/// "Framework-Messages-2": with no op the player's messages; "get" one by id; "markSeen" and "clicked"
/// count a showing and a press for the caller's own player.
/// </summary>
public sealed class Messages2 : FunctionHandler<MessagesRequest, object>
{
    public override string Name => "Framework-Messages-2";

    /// <summary>
    /// Op names match by exact case. The entries are static and keep no state, so request, player
    /// and context are passed in on each call.
    /// </summary>
    private static readonly Dictionary<string, Func<MessagesRequest, Player, FunctionContext, object>> Ops = new(StringComparer.Ordinal)
    {
        ["get"] = static (r, p, ctx) => new UserMessage { messages = Game.Messages.One(ctx.Db, p.Uid, r.guid, MessageCatalogue.For(ctx.Settings), ctx.Services) },
        ["markSeen"] = static (r, p, ctx) => Count(r, p, ctx, clicked: false),
        ["clicked"] = static (r, p, ctx) => Count(r, p, ctx, clicked: true),
    };

    protected override object Handle(MessagesRequest request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        if (request.op is null)
            return new UserMessage { messages = Game.Messages.For(ctx.Db, player.Uid, MessageCatalogue.For(ctx.Settings), ctx.Services) };
        // An empty op is not null, so it ends here too; the error lists the keys, so a new entry
        // shows up in it by itself.
        if (!Ops.TryGetValue(request.op, out var op))
            throw new FunctionError("Unknown op; expected none, " + string.Join(", ", Ops.Keys));
        return op(request, player, ctx);
    }

    private static Ack Count(MessagesRequest request, Player player, FunctionContext ctx, bool clicked)
    {
        // Checked first, so that an id the catalogue lacks is never counted.
        if (!MessageCatalogue.For(ctx.Settings).Contains(request.guid)) throw new FunctionError("Unknown message");
        Game.Messages.Count(ctx.Db, player.Uid, request.guid!, clicked);
        return Ack.Instance;
    }
}
