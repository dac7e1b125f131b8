using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-GetWinners": the wins of the last <c>searchRange</c> milliseconds, newest first, at most <c>count</c>.</summary>
public sealed class GetWinners : FunctionHandler<GetActivityPayload, WinActivityWrapper>
{
    public const int MaxCount = 3000;

    /// <summary>The furthest back a list reaches, whatever the range asked for.</summary>
    public static readonly TimeSpan MaxRange = TimeSpan.FromDays(30);

    private readonly HotSeatPlan _plan = HotSeatPlan.Default;

    public override string Name => "GlorantisAndroid-GetWinners";

    protected override WinActivityWrapper Handle(GetActivityPayload request, FunctionContext ctx)
    {
        ctx.RequirePlayer(request.UID);
        var range = TimeSpan.FromMilliseconds(Math.Clamp(request.searchRange, 0, (long)MaxRange.TotalMilliseconds));
        var count = Math.Clamp(request.count, 0, MaxCount);
        return new WinActivityWrapper { activity = Winners.Since(ctx.Db, ctx.Now - range, ctx.Now, count, _plan, ctx.Services) };
    }
}
