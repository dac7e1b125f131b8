using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-nextQuestion": plays the player's started ladder one question at a time. "" asks for the
/// waiting question (dealing the first one); an answer is judged by its exact text: right climbs a level and
/// carries the next question, wrong (or "timerEnd") fails the run and names the right answer. After a failure,
/// <c>buyingBack</c> deals a new question at the same level. No question comes twice in one run.
/// </summary>
public sealed class NextQuestion : FunctionHandler<NextQuestionRequest, NextQuestionResponse>
{
    // Read when the backend makes its handlers at start, not on the first question.
    private readonly QuestionBank _bank = QuestionBank.Default;

    public override string Name => "GlorantisAndroid-nextQuestion";

    // The run's save is guarded on the run as read; the answer count and the seen marks only add.
    public override bool PlansWrites => true;

    protected override NextQuestionResponse Handle(NextQuestionRequest request, FunctionContext ctx)
    {
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var plan = QuizLadders.Default.Require(request.ladder);
        var run = QuizRuns.RequireOpen(db, player.Uid, plan.Id);
        var answer = request.answer ?? "";
        var reply = new NextQuestionResponse();

        if (request.buyingBack && run.Failed)
        {
            // A second chance: the same level again, with a question the run has not seen.
            run.Failed = false;
            run.BuyBacks++;
            run.State = LadderRuns.Started;
            QuizRuns.Deal(db, run, plan, _bank, ctx.Random);
            reply.nextQuestion = run.PendingQuestion();
        }
        else if (answer.Length == 0 || request.buyingBack)
        {
            // A repeated buy-back whose reply was lost lands here too and gets the question it already bought.
            if (run.Failed) throw new FunctionError("The last answer was wrong: buy back or finish the ladder");
            if (run.LevelIndex >= plan.Levels.Count) throw new FunctionError("The ladder is complete");
            if (run.HasPendingQuestion)
            {
                reply.nextQuestion = run.PendingQuestion();
                return Complete(reply, ctx, player);
            }
            QuizRuns.Deal(db, run, plan, _bank, ctx.Random);
            reply.nextQuestion = run.PendingQuestion();
        }
        else
        {
            if (run.Failed) throw new FunctionError("The last answer was wrong: buy back or finish the ladder");
            if (!run.HasPendingQuestion) throw new FunctionError("There is no question to answer");
            var right = run.RightAnswer!;
            reply.correctAnswer = right;
            reply.correct = string.Equals(answer, right, StringComparison.Ordinal);
            if (answer != QuestionBank.TimeOutAnswer) Leaderboard.CountAnswer(db, player.Uid, ctx.Now);
            QuizRuns.ClearQuestion(run);
            if (reply.correct)
            {
                run.LevelIndex++;
                if (run.LevelIndex < plan.Levels.Count)
                {
                    QuizRuns.Deal(db, run, plan, _bank, ctx.Random);
                    reply.nextQuestion = run.PendingQuestion();
                }
            }
            else
            {
                run.Failed = true;
                run.State = LadderRuns.Lost;
            }
        }

        QuizRuns.Save(db, run, ctx.Now);
        return Complete(reply, ctx, player);
    }

    // Answering moves no diamonds, so the balance read with the player stands.
    private static NextQuestionResponse Complete(NextQuestionResponse reply, FunctionContext ctx, Data.Player player)
    {
        reply.lifelines = Lifelines.Stock(ctx.Db, player.Uid);
        reply.gems = (int)Math.Clamp(player.Diamonds, int.MinValue, int.MaxValue);
        return reply;
    }
}
