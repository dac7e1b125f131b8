using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-finishQuiz": ends the player's run of the ladder and pays it once (see <see cref="LadderPrizes"/>):
/// diamonds credited, tickets entered into their draws, the box kept as the player's box to open. The run's
/// XP and high score are counted, and a run ended by a wrong answer stays the ladder's buy-back point.
/// </summary>
public sealed class FinishQuiz : FunctionHandler<StartLadderRequest, FinishQuizResponse>
{
    public override string Name => "GlorantisAndroid-finishQuiz";

    protected override FinishQuizResponse Handle(StartLadderRequest request, FunctionContext ctx)
    {
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var plan = QuizLadders.Default.Require(request.ladder);
        var run = QuizRuns.RequireOpen(db, player.Uid, plan.Id);

        var passed = Math.Min(run.LevelIndex, plan.Levels.Count);
        var prizes = LadderPrizes.For(plan, passed, run.Failed);
        string outcome;
        if (run.Failed)
        {
            outcome = QuizRuns.OutcomeFailed;
            run.State = LadderRuns.Lost;
        }
        else if (passed == plan.Levels.Count)
        {
            outcome = QuizRuns.OutcomeCompleted;
            run.State = QuizRuns.Completed;
        }
        else
        {
            outcome = QuizRuns.OutcomeWalkedAway;
            run.State = QuizRuns.WalkedAway;
        }

        long? boxId = null;
        if (prizes.boxLevel > 0)
            boxId = MysteryBoxes.Grant(db, player.Uid, prizes.boxLevel, MysteryBoxes.FromLadder, plan.Id, RunReference(run), ctx.Now);
        if (!QuizRuns.Finish(db, run, outcome, prizes, boxId, ctx.Now))
            throw new FunctionError("This ladder is already finished");

        if (prizes.diamonds > 0) Diamonds.Add(db, player.Uid, prizes.diamonds);
        foreach (var ticket in prizes.tickets) Draws.AddTickets(db, player.Uid, ticket.draw!, ticket.amount, ctx.Now);
        HighScoreTable.Offer(db, player.Uid, plan.Id, passed);
        Levels.AddXp(db, player.Uid, LadderPrizes.Xp(plan, passed));
        return new FinishQuizResponse { prizes = prizes };
    }

    public static string RunReference(QuizRun run) => "run:" + run.RunId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
