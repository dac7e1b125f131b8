using System.Globalization;
using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Game;

/// <summary>
/// A player's hot seat: one row per player holding the latest run. <see cref="RunId"/> counts the player's runs and
/// names the run's prizes; <see cref="LevelIndex"/> is the number of levels passed.
/// </summary>
public sealed class HotSeatRun
{
    public string Uid = "";
    public long RunId;
    public string State = HotSeatRuns.Idle;
    public string? NextOpenUtc;
    public long Jackpot;
    public int LevelIndex;
    public int BuyBacks;
    public int? QuestionId;
    public string? QuestionText;
    public string? Answers;
    public string? RightAnswer;
    public string UsedQuestions = "";
    /// <summary>The number of the last milestone level passed in this run, and of the last one doubled; 0 for none.</summary>
    public int MilestoneLevel, DoubledLevel;

    /// <summary>What the row held when read, so a save that lost a race changes nothing.</summary>
    internal (string State, int Level, int BuyBacks) Read;

    public bool IsOpen => State is HotSeatRuns.Playing or HotSeatRuns.Failed or HotSeatRuns.Won;

    public Question? PendingQuestion() =>
        QuestionText is null ? null : new Question { QuestionText = QuestionText, Answers = Answers, questionIndex = LevelIndex };
}

/// <summary>
/// The hot seat's runs. A run may start once per span (a setting), counted from the previous start; starting takes
/// the diamonds and claims the span in one transaction, by conditional updates, so two starts at once take them once.
/// Questions are dealt by the ladder quiz's dealer, so a player meets the same fresh questions in both modes.
/// </summary>
public static class HotSeatRuns
{
    public const string Idle = "none", Playing = "playing", Failed = "failed", Won = "won", Finished = "finished", Closed = "closed";

    /// <summary>Second chances a run may buy after a wrong answer.</summary>
    public const int MaxBuyBacks = 2;

    private const string Columns =
        "uid, run_id, state, next_open_utc, jackpot, level_index, buy_backs, question_id, question_text, answers, right_answer, " +
        "used_questions, milestone_level, doubled_level";

    /// <summary>The player's row, made on first use; a read alone once it exists, so a plain "get" writes nothing.</summary>
    public static HotSeatRun Load(Db db, string uid)
    {
        if (Find(db, uid) is { } found) return found;
        db.Execute("INSERT INTO hot_seat (uid) VALUES ($uid) ON CONFLICT (uid) DO NOTHING", ("$uid", uid));
        return Find(db, uid)!;
    }

    private static HotSeatRun? Find(Db db, string uid) =>
        db.QueryFirst($"SELECT {Columns} FROM hot_seat WHERE uid = $uid", r =>
        {
            var run = new HotSeatRun
            {
                Uid = r.GetString(0),
                RunId = r.GetInt64(1),
                State = r.GetString(2),
                NextOpenUtc = r.GetStringOrNull(3),
                Jackpot = r.GetInt64(4),
                LevelIndex = r.GetInt32(5),
                BuyBacks = r.GetInt32(6),
                QuestionId = r.IsDBNull(7) ? null : r.GetInt32(7),
                QuestionText = r.GetStringOrNull(8),
                Answers = r.GetStringOrNull(9),
                RightAnswer = r.GetStringOrNull(10),
                UsedQuestions = r.GetString(11),
                MilestoneLevel = r.GetInt32(12),
                DoubledLevel = r.GetInt32(13),
            };
            run.Read = (run.State, run.LevelIndex, run.BuyBacks);
            return run;
        }, ("$uid", uid));

    public static bool CanPlay(HotSeatRun run, DateTimeOffset now) =>
        run.NextOpenUtc is null || now >= Schedule.ParseUtc(run.NextOpenUtc);

    /// <summary>
    /// Opens a new run at its first question with a jackpot drawn from the plan, taking the cost. Any run left open
    /// ends with it: a won one's prize is already recorded.
    /// </summary>
    public static HotSeatRun Start(Db db, string uid, HotSeatPlan plan, TimeSpan span, QuestionBank bank, IRandomSource random,
        DateTimeOffset now)
    {
        if (!plan.IsOpen) throw new FunctionError("The hot seat is not available");
        Load(db, uid);
        var claimed = db.Execute(
            "UPDATE hot_seat SET run_id = run_id + 1, state = $playing, started_utc = $now, next_open_utc = $next, jackpot = $jackpot, " +
            "level_index = 0, buy_backs = 0, question_id = NULL, question_text = NULL, answers = NULL, right_answer = NULL, " +
            "used_questions = '', milestone_level = 0, doubled_level = 0 " +
            "WHERE uid = $uid AND (next_open_utc IS NULL OR next_open_utc <= $now)",
            ("$playing", Playing), ("$now", Db.Utc(now)), ("$next", Db.Utc(now + span)),
            ("$jackpot", plan.DrawJackpot(random.NextDouble())), ("$uid", uid));
        if (claimed == 0) throw new FunctionError("The hot seat is not open yet");
        // Refused here, the throw rolls the claimed span back with it.
        var paid = db.Execute("UPDATE players SET diamonds = diamonds - $cost WHERE uid = $uid AND diamonds >= $cost",
            ("$cost", plan.Cost), ("$uid", uid));
        if (paid == 0) throw new FunctionError("Not enough diamonds");

        var run = Load(db, uid);
        Deal(db, run, plan, bank, random);
        Save(db, run);
        return run;
    }

    /// <summary>Judges the waiting question by its exact text; a right answer at the top wins the jackpot, which is recorded at once.</summary>
    public static (bool Correct, string RightAnswer) Answer(Db db, HotSeatRun run, string answer, HotSeatPlan plan, QuestionBank bank,
        IRandomSource random, DateTimeOffset now)
    {
        if (run.State == Failed) throw new FunctionError("The last answer was wrong: buy back or leave the hot seat");
        if (run.State != Playing || run.RightAnswer is null) throw new FunctionError("There is no question to answer");
        // An answer the question does not show is a repeat of one already judged (its reply lost or sent twice),
        // not a wrong answer to the question that followed.
        if (answer != QuestionBank.TimeOutAnswer && Array.IndexOf(run.Answers?.Split(';') ?? [], answer) < 0)
            throw new FunctionError("That is not an answer to the waiting question");
        var right = run.RightAnswer;
        var correct = string.Equals(answer, right, StringComparison.Ordinal);
        if (answer != QuestionBank.TimeOutAnswer) Leaderboard.CountAnswer(db, run.Uid, now);
        ClearQuestion(run);
        if (!correct)
        {
            run.State = Failed;
        }
        else
        {
            var level = plan.Levels[Math.Min(run.LevelIndex, plan.Levels.Count - 1)];
            run.LevelIndex++;
            if (run.LevelIndex >= plan.Levels.Count)
            {
                run.State = Won;
                CashPrizes.Add(db, run.Uid, CashPrizes.HotSeat, "", run.Jackpot, PrizeReference(run), now);
            }
            else
            {
                // The top level pays the jackpot alone; a milestone below it enters tickets in every draw.
                if (level.Tickets > 0)
                {
                    EnterTickets(db, run.Uid, level.Tickets, now);
                    run.MilestoneLevel = level.Number;
                }
                Deal(db, run, plan, bank, random);
            }
        }
        Save(db, run);
        return (correct, right);
    }

    public static void BuyBack(Db db, HotSeatRun run, HotSeatPlan plan, QuestionBank bank, IRandomSource random)
    {
        if (run.State != Failed) throw new FunctionError("There is no wrong answer to buy back");
        if (run.BuyBacks >= MaxBuyBacks) throw new FunctionError("No buy-backs left in this run");
        run.BuyBacks++;
        run.State = Playing;
        Deal(db, run, plan, bank, random);
        Save(db, run);
    }

    /// <summary>Enters the last milestone's tickets again, once per milestone. Returns the tickets entered.</summary>
    public static int DoubleMilestone(Db db, HotSeatRun run, HotSeatPlan plan, DateTimeOffset now)
    {
        var level = run.MilestoneLevel > 0 ? plan.Levels.FirstOrDefault(l => l.Number == run.MilestoneLevel) : null;
        if (level is null) throw new FunctionError("There are no milestone tickets to double");
        var doubled = db.Execute(
            "UPDATE hot_seat SET doubled_level = milestone_level WHERE uid = $uid AND run_id = $run AND doubled_level < milestone_level",
            ("$uid", run.Uid), ("$run", run.RunId));
        if (doubled == 0) throw new FunctionError("Those tickets were already doubled");
        run.DoubledLevel = run.MilestoneLevel;
        EnterTickets(db, run.Uid, level.Tickets, now);
        return level.Tickets;
    }

    /// <summary>Ends a won run; its prize stays pending until claimed. A repeat answers the same amount.</summary>
    public static long Finish(Db db, HotSeatRun run)
    {
        if (run.State == Finished) return run.Jackpot;
        if (run.State != Won) throw new FunctionError("Win the hot seat first");
        run.State = Finished;
        Save(db, run);
        return run.Jackpot;
    }

    /// <summary>
    /// Closes a run that ended on a wrong answer with no buy-back left; the player walks away with the tickets
    /// already entered. One that may still buy back stays open: a "get" also comes from a loading rerun while the
    /// player looks at the second chance, and must not take it away. The next start ends it in any case.
    /// </summary>
    public static void CloseFailed(Db db, HotSeatRun run)
    {
        if (run.State != Failed || run.BuyBacks < MaxBuyBacks) return;
        run.State = Closed;
        ClearQuestion(run);
        Save(db, run);
    }

    /// <summary>The right answer of the question waiting for the player, or null. For tests and tools.</summary>
    public static string? PendingRightAnswer(Db db, string uid) =>
        db.Scalar<string>("SELECT right_answer FROM hot_seat WHERE uid = $uid", ("$uid", uid));

    private static string PrizeReference(HotSeatRun run) =>
        "hotseat:" + run.RunId.ToString(CultureInfo.InvariantCulture) + ":" + run.Uid;

    private static void EnterTickets(Db db, string uid, int tickets, DateTimeOffset now)
    {
        var rules = LobbyRules.Default;
        foreach (var draw in rules.DrawIds) Draws.AddTickets(db, uid, draw, tickets, now, rules);
    }

    private static void Deal(Db db, HotSeatRun run, HotSeatPlan plan, QuestionBank bank, IRandomSource random)
    {
        var quiz = new QuizRun { Uid = run.Uid, LevelIndex = run.LevelIndex, UsedQuestions = run.UsedQuestions };
        QuizRuns.Deal(db, quiz, plan.Questions, bank, random);
        run.QuestionId = quiz.QuestionId;
        run.QuestionText = quiz.QuestionText;
        run.Answers = quiz.Answers;
        run.RightAnswer = quiz.RightAnswer;
        run.UsedQuestions = quiz.UsedQuestions;
    }

    private static void ClearQuestion(HotSeatRun run)
    {
        run.QuestionId = null;
        run.QuestionText = null;
        run.Answers = null;
        run.RightAnswer = null;
    }

    // Conditional on what was read, so of two calls racing on one run only the first moves it.
    private static void Save(Db db, HotSeatRun run)
    {
        var saved = db.Execute(
            "UPDATE hot_seat SET state = $state, level_index = $level, buy_backs = $buyBacks, question_id = $qid, question_text = $text, " +
            "answers = $answers, right_answer = $right, used_questions = $used, milestone_level = $milestone " +
            "WHERE uid = $uid AND run_id = $run AND state = $wasState AND level_index = $wasLevel AND buy_backs = $wasBuyBacks",
            ("$state", run.State), ("$level", run.LevelIndex), ("$buyBacks", run.BuyBacks), ("$qid", run.QuestionId),
            ("$text", run.QuestionText), ("$answers", run.Answers), ("$right", run.RightAnswer), ("$used", run.UsedQuestions),
            ("$milestone", run.MilestoneLevel), ("$uid", run.Uid), ("$run", run.RunId),
            ("$wasState", run.Read.State), ("$wasLevel", run.Read.Level), ("$wasBuyBacks", run.Read.BuyBacks));
        if (saved == 0) throw new FunctionError("The hot seat run changed meanwhile; try again");
        run.Read = (run.State, run.LevelIndex, run.BuyBacks);
    }
}
