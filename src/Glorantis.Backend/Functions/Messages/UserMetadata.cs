using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Messages;

/// <summary>"Framework-UserMetadata": keeps the caller's push token (as a hash) so a push can reach the game.</summary>
public sealed class UserMetadata : FunctionHandler<UpdatePushPayload, Ack>
{
    public override string Name => "Framework-UserMetadata";

    protected override Ack Handle(UpdatePushPayload request, FunctionContext ctx)
    {
        var player = ctx.RequirePlayer(request.UID);
        var token = request.data?.pushToken;
        if (string.IsNullOrEmpty(token) || token.Length > PushHub.MaxTokenLength) throw new FunctionError("Invalid push token");
        PushHub.Register(ctx.Db, player.Uid, token, ctx.Now);
        return Ack.Instance;
    }
}
