using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-hotSeat": whether the player may start a run, and the jackpots on offer.</summary>
public sealed class HotSeatFunction : FunctionHandler<HotSeatRequest, HotSeatResponse>
{
    public override string Name => "GlorantisAndroid-hotSeat";

    private static readonly ActionTable<HotSeatRequest, HotSeatResponse> Actions = new(new()
    {
        ["get"] = Get,
    }, notYet: ["start", "nextQuestion", "doubleMilestone", "buyBack", "finish"]);

    protected override HotSeatResponse Handle(HotSeatRequest request, FunctionContext ctx) =>
        Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static HotSeatResponse Get(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var state = HotSeatRuns.Get(db, player.Uid, ctx.Now);
        var prizes = new List<float>();
        foreach (var prize in rules.HotSeat.prizes ?? []) prizes.Add((float)prize);
        return new HotSeatResponse
        {
            canPlay = state.CanPlay,
            nextTime = state.NextOpen is { } next ? Schedule.Ms(next) : 0,
            diamonds = Diamonds.Balance(db, player.Uid),
            highestPrize = rules.HotSeat.HighestPrize,
            prizes = prizes,
            cashout = state.Cashout,
        };
    }
}
