using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Prizes;

/// <summary>
/// "GlorantisAndroid-hotSeat": the paid run up the hot seat ladder. "get" tells whether a run may start (and closes
/// a run lost with no buy-back left), "start" takes the cost and draws the jackpot, "nextQuestion" judges an answer,
/// "buyBack" deals a second chance, "doubleMilestone" enters the last milestone's tickets again, "finish" ends a won run.
/// Every reply carries the run's jackpot, so whichever reply the client kept shows the right top prize.
/// </summary>
public sealed class HotSeatFunction : FunctionHandler<HotSeatRequest, HotSeatResponse>
{
    // Read when the backend makes its handlers at start, not on the first run.
    private readonly QuestionBank _bank = QuestionBank.Default;
    private readonly HotSeatPlan _plan = HotSeatPlan.Default;
    private readonly ActionTable<HotSeatRequest, HotSeatResponse> _actions;

    public HotSeatFunction()
    {
        _actions = new(new()
        {
            ["get"] = Get,
            ["start"] = Start,
            ["nextQuestion"] = NextQuestion,
            ["doubleMilestone"] = DoubleMilestone,
            ["buyBack"] = BuyBack,
            ["finish"] = Finish,
        });
    }

    public override string Name => "GlorantisAndroid-hotSeat";

    protected override HotSeatResponse Handle(HotSeatRequest request, FunctionContext ctx) =>
        _actions.Run(request.action, request, ctx.RequirePlayer(request.UID), ctx);

    private HotSeatResponse Get(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        LobbyPlayers.Ensure(ctx.Db, player.Uid, ctx.Now);
        var run = HotSeatRuns.Load(ctx.Db, player.Uid);
        HotSeatRuns.CloseFailed(ctx.Db, run);
        var reply = Reply(run, ctx);
        reply.canPlay = HotSeatRuns.CanPlay(run, ctx.Now);
        reply.nextTime = reply.canPlay || run.NextOpenUtc is null ? 0 : Schedule.Ms(Schedule.ParseUtc(run.NextOpenUtc));
        reply.cashout = CashPrizes.Pending(ctx.Db, player.Uid, CashPrizes.HotSeat)?.Amount ?? 0;
        return reply;
    }

    private HotSeatResponse Start(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        LobbyPlayers.Ensure(ctx.Db, player.Uid, ctx.Now);
        var run = HotSeatRuns.Start(ctx.Db, player.Uid, _plan, ctx.Settings.HotSeatSpan, _bank, ctx.Random, ctx.Now);
        return Reply(run, ctx);
    }

    private HotSeatResponse NextQuestion(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        if (string.IsNullOrEmpty(request.answer)) throw new FunctionError("Missing answer");
        var run = HotSeatRuns.Load(ctx.Db, player.Uid);
        var (correct, right) = HotSeatRuns.Answer(ctx.Db, run, request.answer, _plan, _bank, ctx.Random, ctx.Now);
        var reply = Reply(run, ctx);
        reply.correct = correct;
        reply.correctAnswer = right;
        if (run.State == HotSeatRuns.Won) reply.cashout = run.Jackpot;
        return reply;
    }

    private HotSeatResponse BuyBack(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        var run = HotSeatRuns.Load(ctx.Db, player.Uid);
        HotSeatRuns.BuyBack(ctx.Db, run, _plan, _bank, ctx.Random);
        return Reply(run, ctx);
    }

    private HotSeatResponse DoubleMilestone(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        var run = HotSeatRuns.Load(ctx.Db, player.Uid);
        HotSeatRuns.DoubleMilestone(ctx.Db, run, _plan, ctx.Now);
        return Reply(run, ctx);
    }

    private HotSeatResponse Finish(HotSeatRequest request, Player player, FunctionContext ctx)
    {
        var run = HotSeatRuns.Load(ctx.Db, player.Uid);
        var reply = Reply(run, ctx);
        reply.cashout = HotSeatRuns.Finish(ctx.Db, run);
        return reply;
    }

    private HotSeatResponse Reply(HotSeatRun run, FunctionContext ctx)
    {
        var prizes = new List<float>(_plan.ReelPrizes.Count);
        foreach (var prize in _plan.ReelPrizes) prizes.Add(prize);
        return new HotSeatResponse
        {
            diamonds = Diamonds.Balance(ctx.Db, run.Uid),
            jackpot = run.IsOpen || run.State == HotSeatRuns.Finished ? run.Jackpot : 0,
            highestPrize = (int)Math.Min(_plan.HighestPrize, int.MaxValue),
            nextQuestion = run.State == HotSeatRuns.Playing ? run.PendingQuestion() : null,
            prizes = prizes,
        };
    }
}
