using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;
using Microsoft.Data.Sqlite;

namespace Glorantis.Backend.Game;

/// <summary>
/// The quiz's side of one ladder run (a row of ladder_runs): the level reached, the question waiting for its
/// answer with its right answer, whether the last answer failed, what the run has used, and, once finished,
/// the prizes it paid.
/// </summary>
public sealed class QuizRun
{
    public long RunId;
    public string Uid = "";
    public string Ladder = "";
    /// <summary>The ladder_runs state.</summary>
    public string State = "";
    public int LevelIndex;
    public bool Failed;
    public int BuyBacks;
    public int? QuestionId;
    public string? QuestionText;
    /// <summary>The pending question's answers joined by ";", in the order shown.</summary>
    public string? Answers;
    public string? RightAnswer;
    public string HiddenAnswers = "";
    public string LifelinesUsed = "";
    public string UsedQuestions = "";
    public string? FinishedUtc;
    public string? Outcome;
    public int PrizeDiamonds;
    public int PrizeBox;
    public string PrizeTickets = "[]";
    public long? BoxId;
    public string Doubled = "";

    /// <summary>False until the run's quiz row exists.</summary>
    internal bool Stored;

    /// <summary>The ladder_runs state as read, to write that row only when the state moves.</summary>
    internal string StoredState = "";

    /// <summary>The play state as read; the run is saved only while the row still holds it.</summary>
    internal (int Level, bool Failed, int BuyBacks, string Used, string Lifelines, string Hidden) Was = (0, false, 0, "", "", "");

    public bool HasPendingQuestion => QuestionText is not null;
    public bool IsFinished => FinishedUtc is not null;

    public Question PendingQuestion() => new() { Answers = Answers, QuestionText = QuestionText, questionIndex = LevelIndex };

    /// <summary>The pending question's answers in the order shown.</summary>
    public string[] ShownAnswers() => Answers?.Split(';') ?? [];

    public string[] Hidden() => HiddenAnswers.Length == 0 ? [] : HiddenAnswers.Split(';');

    public bool UsedLifeline(string id) => Array.IndexOf(LifelinesUsed.Split(','), id) >= 0;

    public void MarkLifelineUsed(string id) => LifelinesUsed = LifelinesUsed.Length == 0 ? id : LifelinesUsed + "," + id;

    public HashSet<int> UsedQuestionIds()
    {
        var used = new HashSet<int>();
        foreach (var part in UsedQuestions.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                used.Add(id);
        return used;
    }

    public List<TicketPrize> Tickets() => JsonSerializer.Deserialize<List<TicketPrize>>(PrizeTickets, BackendJson.Options) ?? [];

    public FinishQuizPrizes Prizes() => new() { diamonds = PrizeDiamonds, tickets = Tickets(), boxLevel = PrizeBox };
}

public static class QuizRuns
{
    /// <summary>ladder_runs states the quiz adds to the lobby's: a ladder climbed to the top, and one left by walking away.</summary>
    public const string Completed = "completed", WalkedAway = "walked";

    /// <summary>What quiz_runs.outcome records when a run is finished.</summary>
    public const string OutcomeCompleted = "completed", OutcomeWalkedAway = "walked", OutcomeFailed = "failed";

    private const string Select =
        "SELECT r.id, r.uid, r.ladder, r.state, q.run_id, q.level_index, q.failed, q.buy_backs, q.question_id, q.question_text, " +
        "q.answers, q.right_answer, q.hidden_answers, q.lifelines_used, q.used_questions, q.finished_utc, q.outcome, " +
        "q.prize_diamonds, q.prize_box, q.prize_tickets, q.box_id, q.doubled " +
        "FROM ladder_runs r LEFT JOIN quiz_runs q ON q.run_id = r.id ";

    /// <summary>
    /// The player's run of <paramref name="ladder"/>: the latest run the player started, which must be of that ladder
    /// (a player plays one ladder at a time). Its quiz row is made on first use. Null when there is none.
    /// </summary>
    public static QuizRun? Latest(Db db, string uid, string ladder)
    {
        var run = db.QueryFirst(Select + "WHERE r.uid = $uid ORDER BY r.id DESC LIMIT 1", Read, ("$uid", uid));
        if (run is null || run.Ladder != ladder) return null;
        if (run.State == LadderRuns.Abandoned) return null;
        if (!run.Stored)
        {
            run.Stored = true;
            db.Execute("INSERT INTO quiz_runs (run_id, uid, ladder) VALUES ($id, $uid, $ladder)",
                ("$id", run.RunId), ("$uid", uid), ("$ladder", ladder));
        }
        return run;
    }

    /// <summary>The run a quiz call plays on: started, not abandoned, not finished.</summary>
    public static QuizRun RequireOpen(Db db, string uid, string ladder)
    {
        var run = Latest(db, uid, ladder) ?? throw new FunctionError("Start the ladder first");
        if (run.IsFinished) throw new FunctionError("This ladder is already finished");
        return run;
    }

    /// <summary>
    /// Writes the run's play state back, if the run still stands as it was read: unfinished, still the player's
    /// latest, in the same ladder state, with the same level, questions and lifelines. ladder_runs, which the lobby
    /// reads for lost runs, takes the level whenever the state moves (a failure, a buy-back, the finish); a right
    /// answer writes the quiz row alone.
    /// </summary>
    public static void Save(Db db, QuizRun run, DateTimeOffset now)
    {
        var saved = db.ExecuteIfUnchanged(
            "UPDATE quiz_runs SET level_index = $level, failed = $failed, buy_backs = $buyBacks, question_id = $qid, " +
            "question_text = $text, answers = $answers, right_answer = $right, hidden_answers = $hidden, " +
            "lifelines_used = $lifelines, used_questions = $used " +
            "WHERE run_id = $id AND finished_utc IS NULL AND level_index = $wasLevel AND failed = $wasFailed " +
            "AND buy_backs = $wasBuyBacks AND used_questions = $wasUsed AND lifelines_used = $wasLifelines " +
            "AND hidden_answers = $wasHidden " +
            "AND (SELECT state FROM ladder_runs WHERE id = $id) = $wasState " +
            "AND $id = (SELECT MAX(id) FROM ladder_runs WHERE uid = $uid)",
            ("$level", run.LevelIndex), ("$failed", run.Failed ? 1 : 0), ("$buyBacks", run.BuyBacks), ("$qid", run.QuestionId),
            ("$text", run.QuestionText), ("$answers", run.Answers), ("$right", run.RightAnswer), ("$hidden", run.HiddenAnswers),
            ("$lifelines", run.LifelinesUsed), ("$used", run.UsedQuestions), ("$id", run.RunId),
            ("$wasLevel", run.Was.Level), ("$wasFailed", run.Was.Failed ? 1 : 0), ("$wasBuyBacks", run.Was.BuyBacks),
            ("$wasUsed", run.Was.Used), ("$wasLifelines", run.Was.Lifelines), ("$wasHidden", run.Was.Hidden),
            ("$wasState", run.StoredState), ("$uid", run.Uid));
        if (!saved) throw new FunctionError("The ladder run changed meanwhile; try again");
        run.Was = (run.LevelIndex, run.Failed, run.BuyBacks, run.UsedQuestions, run.LifelinesUsed, run.HiddenAnswers);
        if (run.State != run.StoredState) SaveLadderRun(db, run, now);
    }

    public static void SaveLadderRun(Db db, QuizRun run, DateTimeOffset now)
    {
        db.Execute("UPDATE ladder_runs SET level_index = $level, state = $state, updated_utc = $now WHERE id = $id",
            ("$level", run.LevelIndex), ("$state", run.State), ("$now", Db.Utc(now)), ("$id", run.RunId));
        run.StoredState = run.State;
    }

    /// <summary>
    /// Puts a fresh question of the level's grade in front of the player, one the run has not asked yet and,
    /// while the grade has any, one the player has never met (the store remembers; null <paramref name="db"/>
    /// for a run outside it), with its answers in a new order. Lifeline marks of the previous question go with it.
    /// </summary>
    public static void Deal(Db? db, QuizRun run, LadderPlan plan, QuestionBank bank, IRandomSource random)
    {
        var used = run.UsedQuestionIds();
        var grade = plan.Difficulty(run.LevelIndex);
        var seen = db is null ? null : SeenQuestions.Of(db, run.Uid, grade);
        var question = bank.Draw(grade, used, random, seen)
                       ?? throw new FunctionError("No questions left for this ladder");
        if (db is not null)
            SeenQuestions.Mark(db, run.Uid, question, bank,
                question.Difficulty == grade && seen is not null ? seen : SeenQuestions.Of(db, run.Uid, question.Difficulty));
        var answers = new string[QuestionBank.AnswerCount];
        for (var i = 0; i < answers.Length; i++) answers[i] = question.Answers[i];
        random.Shuffle(answers);
        run.QuestionId = question.Id;
        run.QuestionText = question.Text;
        run.Answers = string.Join(';', answers);
        run.RightAnswer = question.RightAnswer;
        run.HiddenAnswers = "";
        run.LifelinesUsed = "";
        run.UsedQuestions = run.UsedQuestions.Length == 0
            ? question.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : run.UsedQuestions + "," + question.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void ClearQuestion(QuizRun run)
    {
        run.QuestionId = null;
        run.QuestionText = null;
        run.Answers = null;
        run.RightAnswer = null;
        run.HiddenAnswers = "";
        run.LifelinesUsed = "";
    }

    /// <summary>The right answer of the question the player's latest run is waiting on, or null. For tests and tools.</summary>
    public static string? PendingRightAnswer(Db db, string uid) =>
        db.Scalar<string>(
            "SELECT q.right_answer FROM ladder_runs r JOIN quiz_runs q ON q.run_id = r.id WHERE r.uid = $uid ORDER BY r.id DESC LIMIT 1",
            ("$uid", uid));

    /// <summary>Marks the run finished with its prizes. False when it already was, so a run pays once.</summary>
    public static bool Finish(Db db, QuizRun run, string outcome, FinishQuizPrizes prizes, long? boxId, DateTimeOffset now)
    {
        var done = db.Execute(
            "UPDATE quiz_runs SET finished_utc = $now, outcome = $outcome, prize_diamonds = $diamonds, prize_box = $box, " +
            "prize_tickets = $tickets, box_id = $boxId, question_id = NULL, question_text = NULL, answers = NULL, right_answer = NULL " +
            "WHERE run_id = $id AND finished_utc IS NULL",
            ("$now", Db.Utc(now)), ("$outcome", outcome), ("$diamonds", prizes.diamonds), ("$box", prizes.boxLevel),
            ("$tickets", JsonSerializer.Serialize(prizes.tickets, BackendJson.Options)), ("$boxId", boxId), ("$id", run.RunId));
        if (done == 0) return false;
        SaveLadderRun(db, run, now);
        return true;
    }

    /// <summary>Stores the prizes after a doubling and marks the kind doubled. False when that kind already was.</summary>
    public static bool SaveDoubled(Db db, QuizRun run, string kind, FinishQuizPrizes prizes)
    {
        var doubled = run.Doubled.Length == 0 ? kind : run.Doubled + "," + kind;
        var done = db.Execute(
            "UPDATE quiz_runs SET prize_diamonds = $diamonds, prize_box = $box, prize_tickets = $tickets, doubled = $doubled " +
            "WHERE run_id = $id AND doubled = $before",
            ("$diamonds", prizes.diamonds), ("$box", prizes.boxLevel),
            ("$tickets", JsonSerializer.Serialize(prizes.tickets, BackendJson.Options)), ("$doubled", doubled),
            ("$id", run.RunId), ("$before", run.Doubled));
        if (done == 0) return false;
        run.Doubled = doubled;
        return true;
    }

    public static bool WasDoubled(QuizRun run, string kind) => Array.IndexOf(run.Doubled.Split(','), kind) >= 0;

    private static QuizRun Read(SqliteDataReader r)
    {
        var run = new QuizRun
        {
            RunId = r.GetInt64(0),
            Uid = r.GetString(1),
            Ladder = r.GetString(2),
            State = r.GetString(3),
        };
        run.StoredState = run.State;
        if (r.IsDBNull(4)) return run;
        run.Stored = true;
        run.LevelIndex = r.GetInt32(5);
        run.Failed = r.GetInt64(6) != 0;
        run.BuyBacks = r.GetInt32(7);
        run.QuestionId = r.IsDBNull(8) ? null : r.GetInt32(8);
        run.QuestionText = r.GetStringOrNull(9);
        run.Answers = r.GetStringOrNull(10);
        run.RightAnswer = r.GetStringOrNull(11);
        run.HiddenAnswers = r.GetString(12);
        run.LifelinesUsed = r.GetString(13);
        run.UsedQuestions = r.GetString(14);
        run.FinishedUtc = r.GetStringOrNull(15);
        run.Outcome = r.GetStringOrNull(16);
        run.PrizeDiamonds = r.GetInt32(17);
        run.PrizeBox = r.GetInt32(18);
        run.PrizeTickets = r.GetString(19);
        run.BoxId = r.IsDBNull(20) ? null : r.GetInt64(20);
        run.Doubled = r.GetString(21);
        run.Was = (run.LevelIndex, run.Failed, run.BuyBacks, run.UsedQuestions, run.LifelinesUsed, run.HiddenAnswers);
        return run;
    }
}
