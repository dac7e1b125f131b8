using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Functions.Quiz;

/// <summary>
/// "GlorantisAndroid-useLifeline": a lifeline on the question the player is answering. One is taken from the
/// stock unless the player watched an advert for it; each kind serves once per question.
/// "50:50" names two wrong answers to hide, "AskTheNation" gives the audience's split, "ExtraTime" lets the
/// client add its seconds, "Switch" replaces the question by another of the same level.
/// </summary>
public sealed class UseLifeline : FunctionHandler<UseLifelineRequest, UseLifelineResponse>
{
    public const string FiftyFifty = "50:50", AskTheNation = "AskTheNation", ExtraTime = "ExtraTime", Switch = "Switch";

    private readonly QuestionBank _bank = QuestionBank.Default;

    public override string Name => "GlorantisAndroid-useLifeline";

    protected override UseLifelineResponse Handle(UseLifelineRequest request, FunctionContext ctx)
    {
        var db = ctx.Db;
        var player = ctx.RequirePlayer(request.UID);
        var plan = QuizLadders.Default.Require(request.ladder);
        var id = request.lifeline;
        if (id is not (FiftyFifty or AskTheNation or ExtraTime or Switch) || !Lifelines.IsKind(id))
            throw new FunctionError("Unknown lifeline");

        var run = QuizRuns.RequireOpen(db, player.Uid, plan.Id);
        if (run.Failed || !run.HasPendingQuestion) throw new FunctionError("There is no question to use a lifeline on");
        if (run.UsedLifeline(id)) throw new FunctionError("That lifeline was already used on this question");

        if (!request.watchedAd)
        {
            var held = 0;
            foreach (var entry in Lifelines.Stock(db, player.Uid))
                if (entry.id == id) held = entry.amount;
            if (held <= 0) throw new FunctionError("No " + id + " lifelines left");
            Lifelines.Add(db, player.Uid, id, -1);
        }

        var reply = new UseLifelineResponse { lifeline = id };
        switch (id)
        {
            case FiftyFifty:
                reply.hideAnswers = HideTwo(run, ctx.Random);
                run.HiddenAnswers = string.Join(';', reply.hideAnswers);
                run.MarkLifelineUsed(id);
                break;
            case AskTheNation:
                reply.percentages = AudienceSplit.Of(run.ShownAnswers(), run.RightAnswer!, run.Hidden(),
                    plan.Difficulty(run.LevelIndex), ctx.Random);
                run.MarkLifelineUsed(id);
                break;
            case ExtraTime:
                run.MarkLifelineUsed(id);
                break;
            case Switch:
                QuizRuns.Deal(db, run, plan, _bank, ctx.Random);
                // The new question's buttons show the switch spent, so it stays spent for it too.
                run.MarkLifelineUsed(id);
                reply.nextQuestion = run.PendingQuestion();
                break;
        }

        QuizRuns.Save(db, run, ctx.Now);
        reply.lifelines = Lifelines.Stock(db, player.Uid);
        reply.gems = (int)Math.Clamp(Diamonds.Balance(db, player.Uid), int.MinValue, int.MaxValue);
        return reply;
    }

    private static List<string> HideTwo(QuizRun run, IRandomSource random)
    {
        var wrong = new List<string>(3);
        foreach (var answer in run.ShownAnswers())
            if (answer != run.RightAnswer) wrong.Add(answer);
        random.Shuffle(wrong);
        return wrong.GetRange(0, Math.Min(2, wrong.Count));
    }
}
