using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>
/// "GlorantisAndroid-Lotto": the player's lines for the coming draw, how many more they may enter, and the
/// outcome of a past draw to claim. Every call first makes any draw whose time has passed.
/// </summary>
public sealed class LottoFunction : FunctionHandler<LottoRequest, LottoResponse>
{
    public override string Name => "GlorantisAndroid-Lotto";

    private static readonly ActionTable<LottoRequest, LottoResponse> Actions = new(new()
    {
        ["get"] = Get,
        ["add"] = Add,
        ["claim"] = Claim,
        ["adSeen"] = AdSeen,
    });

    protected override LottoResponse Handle(LottoRequest request, FunctionContext ctx) =>
        Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static LottoResponse Get(LottoRequest request, Player player, FunctionContext ctx) =>
        State(player, ctx, Begin(player, ctx), claimed: false);

    private static LottoResponse Add(LottoRequest request, Player player, FunctionContext ctx)
    {
        var draw = Begin(player, ctx);
        LottoLines.Add(ctx.Db, player.Uid, draw, request.numbers, request.bonus, ctx.Now, LobbyRules.Default);
        return State(player, ctx, draw, claimed: false);
    }

    private static LottoResponse AdSeen(LottoRequest request, Player player, FunctionContext ctx)
    {
        var draw = Begin(player, ctx);
        LottoLines.AddAllowance(ctx.Db, player.Uid, draw, LobbyRules.Default);
        return State(player, ctx, draw, claimed: false);
    }

    // The amounts the request carries are the client's copy of the results; the server pays its own.
    private static LottoResponse Claim(LottoRequest request, Player player, FunctionContext ctx)
    {
        var draw = Begin(player, ctx);
        LottoDraws.Claim(ctx.Db, player.Uid, ctx.Now, LobbyRules.Default);
        return State(player, ctx, draw, claimed: true);
    }

    /// <summary>Makes the draws that are due; returns the coming draw.</summary>
    private static DateTimeOffset Begin(Player player, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        LobbyPlayers.Ensure(ctx.Db, player.Uid, ctx.Now, rules);
        LottoDraws.RunDue(ctx.Db, ctx.Now, ctx.Random, rules);
        return LottoLines.NextDraw(ctx.Now, ctx.Settings.LottoDrawPeriod);
    }

    private static LottoResponse State(Player player, FunctionContext ctx, DateTimeOffset draw, bool claimed)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        var lines = LottoLines.Entered(db, player.Uid, draw);
        return new LottoResponse
        {
            lines = lines,
            lifelines = Lifelines.Stock(db, player.Uid, rules),
            diamonds = Diamonds.Balance(db, player.Uid),
            maxLines = LottoLines.LinesLeft(db, player.Uid, draw, lines.Count, rules),
            nextDraw = Schedule.Ms(draw),
            // A claim's reply closes the results; a further waiting one comes with the next "get".
            results = claimed ? null : LottoDraws.Waiting(db, player.Uid, rules),
        };
    }
}
