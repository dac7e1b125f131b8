using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>"GlorantisAndroid-Lotto": the player's lines for the coming draw and how many more they may enter.</summary>
public sealed class LottoFunction : FunctionHandler<LottoRequest, LottoResponse>
{
    public override string Name => "GlorantisAndroid-Lotto";

    private static readonly ActionTable<LottoRequest, LottoResponse> Actions = new(new()
    {
        ["get"] = Get,
    }, notYet: ["add", "claim", "adSeen"]);

    protected override LottoResponse Handle(LottoRequest request, FunctionContext ctx) =>
        Actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private static LottoResponse Get(LottoRequest request, Player player, FunctionContext ctx)
    {
        var rules = LobbyRules.Default;
        var db = ctx.Db;
        LobbyPlayers.Ensure(db, player.Uid, ctx.Now, rules);
        var draw = LottoLines.NextDraw(ctx.Now);
        var lines = LottoLines.Entered(db, player.Uid, draw);
        return new LottoResponse
        {
            lines = lines,
            lifelines = Lifelines.Stock(db, player.Uid, rules),
            diamonds = Diamonds.Balance(db, player.Uid),
            maxLines = LottoLines.LinesLeft(db, player.Uid, draw, lines.Count, rules),
            nextDraw = Schedule.Ms(draw),
            results = null,
        };
    }
}
