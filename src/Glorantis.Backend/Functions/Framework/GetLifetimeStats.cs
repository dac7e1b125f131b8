using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>
/// "Framework-GetLifetimeStats": the player's lifetime statistics as a JSON object inside a text,
/// the form the client parses. A player with none gets an empty text, which the client reads as "none found".
/// </summary>
public sealed class GetLifetimeStats : FunctionHandler<BasePayload, LifetimeStatsReturnObj>
{
    public override string Name => "Framework-GetLifetimeStats";

    protected override LifetimeStatsReturnObj Handle(BasePayload request, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(request.UID)) throw new FunctionError("Missing UID");
        var stats = EventLog.LifetimeStats(ctx.Db, request.UID);
        return new LifetimeStatsReturnObj { dictionary = stats.Count == 0 ? "" : BackendJson.Serialize(stats) };
    }
}
