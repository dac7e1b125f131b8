/*
 * Lists recent wins by reading a bounded window from Winners.Since and, if a filter is given,
 * narrowing it in memory.
 */
using Glorantis.Backend.Functions.Prizes;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Social;

/// <summary>"Framework-RecentActivity": the winners feed, newest first; a <c>filter</c> keeps one entity's wins.</summary>
public sealed class RecentActivity : FunctionHandler<GetFilteredActivityPayload, SocialActivityWrapper>
{
    private readonly HotSeatPlan _plan = HotSeatPlan.Default;

    public override string Name => "Framework-RecentActivity";

    public override bool ReadsFirst => true;

    protected override SocialActivityWrapper Handle(GetFilteredActivityPayload request, FunctionContext ctx)
    {
        ctx.RequirePlayer(request.UID);
        // Range and count are held to the limits of GetWinners; negative values become 0.
        var range = TimeSpan.FromMilliseconds(Math.Clamp(request.searchRange, 0, (long)GetWinners.MaxRange.TotalMilliseconds));
        var count = Math.Clamp(request.count, 0, GetWinners.MaxCount);
        // The filter applies after the read, so a filtered request reads up to MaxCount wins and
        // then keeps the first count matches. Matches beyond those MaxCount wins are not found, so
        // fewer than count may return.
        var wins = Winners.Since(ctx.Db, ctx.Now - range, ctx.Now, string.IsNullOrEmpty(request.filter) ? count : GetWinners.MaxCount, _plan, ctx.Services);
        if (!string.IsNullOrEmpty(request.filter))
            wins = wins.Where(w => string.Equals(w.context, request.filter, StringComparison.Ordinal)).Take(count).ToList();
        return new SocialActivityWrapper { activity = wins };
    }
}
