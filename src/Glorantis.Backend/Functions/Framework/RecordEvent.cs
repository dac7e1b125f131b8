using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Functions.Framework;

/// <summary>"Framework-RecordEvent": one analytics event, sent alone when the rules turn batching off.</summary>
public sealed class RecordEvent : FunctionHandler<EventData, Ack>
{
    public override string Name => "Framework-RecordEvent";

    protected override Ack Handle(EventData request, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(request.UID)) throw new FunctionError("Missing UID");
        EventLog.CheckLimits([request], ctx.Settings.Limits);
        EventLog.Record(ctx.Db, [request], GameRulesDocument.Default.Stats, ctx.Now);
        return Ack.Instance;
    }
}

/// <summary>
/// "Framework-RecordEventBatch": the client's queued events in one call. Events without a player id
/// (recorded before login) are dropped; the rest are kept, so one stray event does not lose the batch.
/// A batch sent again under its id counts only the events beyond those its earlier sends stored.
/// </summary>
public sealed class RecordEventBatch : FunctionHandler<EventDataBatch, Ack>
{
    public override string Name => "Framework-RecordEventBatch";

    public override PlayerScope Scope => PlayerScope.Events;

    protected override Ack Handle(EventDataBatch request, FunctionContext ctx)
    {
        var events = request.events;
        if (events is null) throw new FunctionError("Missing events");
        if (events.Count == 0) return Ack.Instance;
        EventLog.CheckLimits(events, ctx.Settings.Limits);
        var fresh = EventLog.Unseen(ctx.Db, ctx.IdentityId, request.batchId, events, ctx.Now);
        if (fresh.Count == 0 && fresh.Offset > 0) return Ack.Instance;
        if (EventLog.Record(ctx.Db, fresh, GameRulesDocument.Default.Stats, ctx.Now) == 0 && fresh.Offset == 0)
            throw new FunctionError("Missing UID");
        return Ack.Instance;
    }
}
