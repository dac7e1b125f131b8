using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-doubleMilestoneRewards": doubles one kind of the prizes of the player's just-finished run,
/// each kind once: the diamonds are paid again, the box goes up a level (while it is still closed), the
/// tickets are entered again. Answers with the run's prizes as they now stand.
/// </summary>
public sealed class DoubleMilestoneRewards : FunctionHandler<DoubleRewardRequest, FinishQuizResponse>
{
    public const string DiamondsPrize = "diamonds", BoxPrize = "box", TicketsPrize = "tickets";

    public override string Name => "GlorantisAndroid-doubleMilestoneRewards";

    protected override FinishQuizResponse Handle(DoubleRewardRequest request, FunctionContext ctx)
    {
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var plan = QuizLadders.Default.Require(request.ladder);
        if (request.prize is not (DiamondsPrize or BoxPrize or TicketsPrize)) throw new FunctionError("Unknown prize");

        var run = QuizRuns.Latest(db, player.Uid, plan.Id);
        if (run is null || !run.IsFinished) throw new FunctionError("Finish the ladder first");
        if (QuizRuns.WasDoubled(run, request.prize)) throw new FunctionError("That prize was already doubled");

        var prizes = run.Prizes();
        switch (request.prize)
        {
            case DiamondsPrize:
                if (prizes.diamonds <= 0) throw new FunctionError("There are no diamonds to double");
                Diamonds.Add(db, player.Uid, prizes.diamonds);
                prizes.diamonds *= 2;
                break;
            case BoxPrize:
                if (prizes.boxLevel <= 0 || run.BoxId is not { } boxId) throw new FunctionError("There is no box to upgrade");
                if (!MysteryBoxes.Upgrade(db, boxId)) throw new FunctionError("The box was already opened");
                prizes.boxLevel++;
                break;
            case TicketsPrize:
                if (prizes.tickets.Count == 0) throw new FunctionError("There are no tickets to double");
                foreach (var ticket in prizes.tickets)
                {
                    Draws.AddTickets(db, player.Uid, ticket.draw!, ticket.amount, ctx.Now);
                    ticket.amount *= 2;
                }
                break;
        }
        if (!QuizRuns.SaveDoubled(db, run, request.prize, prizes)) throw new FunctionError("That prize was already doubled");
        return new FinishQuizResponse { prizes = prizes };
    }
}
