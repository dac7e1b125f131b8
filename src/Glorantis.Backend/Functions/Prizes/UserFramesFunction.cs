/*
 * Lets a player list, wear and buy avatar frames. Handle resolves the player and the action table
 * routes to a handler; Select and Buy make their change through Frames and then answer with the
 * same listing as "get", so the client can replace its whole view from any reply.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-userFrames": the player's avatar frames, the one they wear, and premium frames bought.</summary>
public sealed class UserFramesFunction : FunctionHandler<UserFramesRequest, GetUserFramesResponse>
{
    public override string Name => "GlorantisAndroid-userFrames";

    private static readonly ActionTable<UserFramesRequest, GetUserFramesResponse> Actions = new(new()
    {
        ["get"] = Get,
        ["select"] = Select,
        ["buy"] = Buy,
    });

    protected override GetUserFramesResponse Handle(UserFramesRequest request, FunctionContext ctx) =>
        Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static GetUserFramesResponse Get(UserFramesRequest request, Player player, FunctionContext ctx) =>
        Frames.Get(ctx.Db, player, ctx.Now);

    private static GetUserFramesResponse Select(UserFramesRequest request, Player player, FunctionContext ctx)
    {
        // The frame ID goes on unchecked here, so accepting or refusing it is up to Frames.
        Frames.Select(ctx.Db, player, request.frameID, ctx.Now);
        return Frames.Get(ctx.Db, player, ctx.Now);
    }

    private static GetUserFramesResponse Buy(UserFramesRequest request, Player player, FunctionContext ctx)
    {
        Frames.Buy(ctx.Db, player, request.frameID, ctx.Now);
        // Read after the purchase so the reply reflects it; an exception from Buy skips this.
        return Frames.Get(ctx.Db, player, ctx.Now);
    }
}
