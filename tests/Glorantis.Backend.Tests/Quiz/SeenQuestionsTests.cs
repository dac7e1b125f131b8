/*
 * Checks that a player meets every question of a difficulty before one comes back, and that this
 * memory is kept in the database for each player. SeenQuestionsTests deals straight from a
 * seven-question bank on a temporary database, where a restart and an older schema can be staged.
 * SeenQuestionsPlayTests repeats the check through the quiz functions with the default bank. Both
 * collect what was asked in order, then split the list where the pool runs out: the first part
 * must cover the pool, and the rest must not repeat itself.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;

public sealed class SeenQuestionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and an empty
    /// database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-seen-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are closed, which would
        // block the delete on some systems, so the pools are cleared first. A folder that still
        // cannot be removed does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Seven questions with ids 10 to 70, all of difficulty 1, so the pool is small enough to run
    /// out within a few short runs.
    /// </summary>
    private static readonly QuestionBank Bank = QuestionBank.Parse("[" + string.Join(",",
        Enumerable.Range(1, 7).Select(i =>
            $$"""{"id":{{i * 10}},"text":"Q{{i}}?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"}""")) + "]");

    private static readonly LadderPlan Bronze = QuizLadders.Default.Require("bronze");

    /// <summary>Plays one run of <paramref name="questions"/> deals on the first level and lists what it asked.</summary>
    private static List<int> PlayRun(Store store, string uid, int questions, IRandomSource random) =>
        store.InTransaction(db =>
        {
            // The run object is new on each call, so Deal can learn what earlier runs asked only
            // from the database.
            var run = new QuizRun { Uid = uid };
            var asked = new List<int>();
            for (var i = 0; i < questions; i++)
            {
                QuizRuns.Deal(db, run, Bronze, Bank, random);
                asked.Add(run.QuestionId!.Value);
            }
            return asked;
        });

    [Fact]
    public void APlayersRunsRepeatNoQuestionUntilTheGradesPoolIsSpentEvenAcrossARestart()
    {
        var store = new Store(_folder);
        store.Migrate();
        var random = new RandomSource(4);

        // Seven questions, runs of three: the third run spends the pool, then a new cycle begins.
        var asked = new List<int>();
        asked.AddRange(PlayRun(store, "ada", 3, random));
        asked.AddRange(PlayRun(store, "ada", 3, random));
        // A second Store on the same folder stands for a restart: whatever the first one held only
        // in memory is gone.
        store = new Store(_folder);
        asked.AddRange(PlayRun(store, "ada", 3, random));
        asked.AddRange(PlayRun(store, "ada", 3, random));

        // Four runs of three give 12 questions. The first seven, sorted, must be exactly the
        // bank's ids, and the five after them belong to the next cycle, which begins in the middle
        // of the third run.
        Assert.Equal(Bank.All.Select(q => q.Id).Order(), asked.Take(7).Order());
        // The next cycle repeats nothing either, and the question that closed the last one waits for its end.
        var next = asked.Skip(7).ToList();
        Assert.Equal(next.Count, next.Distinct().Count());
        Assert.DoesNotContain(asked[6], next);

        // Another player starts from the whole pool.
        Assert.Equal(7, PlayRun(store, "bea", 7, random).Distinct().Count());
    }

    [Fact]
    public void MarksKeptBeforeTheyWereGroupedByGradeSurviveTheRegrouping()
    {
        var store = new Store(_folder);
        // Stops before the first migration that mentions seen_by_grade, which leaves the older
        // table layout for the rows inserted below.
        store.Migrate([.. Migrations.All.TakeWhile(m => !m.Sql.Contains("seen_by_grade", StringComparison.Ordinal))]);
        using (var connection = store.Open())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "INSERT INTO seen_questions (uid, question_id, difficulty) VALUES ('ada', 10, 1), ('ada', 20, 1), ('ada', 30, 2), ('bea', 10, 1)";
            command.ExecuteNonQuery();
        }

        // Applies the remaining migrations over the existing rows. Question 10 is marked for both
        // players, so the marks must stay apart by player as well as by difficulty.
        store.Migrate();
        Assert.Equal([10, 20], store.Read(db => SeenQuestions.Of(db, "ada", 1)).Order());
        Assert.Equal([30], store.Read(db => SeenQuestions.Of(db, "ada", 2)));
        Assert.Equal([10], store.Read(db => SeenQuestions.Of(db, "bea", 1)));
    }
}

/// <summary>The same promise played through the functions: bronze runs on the shipped bank, three easy questions each.</summary>
public sealed class SeenQuestionsPlayTests(QuizFixture quiz) : IClassFixture<QuizFixture>
{
    [Fact]
    public async Task APlayersLadderRunsMeetEveryEasyQuestionOnceBeforeAnyComesBack()
    {
        var bank = QuestionBank.Default;
        var plan = QuizLadders.Default.Require("bronze");
        // Guards the premise of the test: if one of the first three levels had another difficulty,
        // its questions would not come from this pool.
        Assert.Equal([1, 1, 1], Enumerable.Range(0, 3).Select(plan.Difficulty));
        var pool = bank.OfDifficulty(1).Select(q => q.Text).ToHashSet();

        var uid = await quiz.NewPlayer();
        var asked = new List<string>();
        // Each pass adds three texts, so the list ends 30 to 32 past the pool. The pool must hold
        // at least that many questions, or the next cycle would have to repeat itself.
        while (asked.Count < pool.Count + 30)
        {
            await quiz.StartLadder(uid, "bronze");
            var reply = await quiz.Next(uid, "");
            asked.Add(reply.nextQuestion!.QuestionText!);
            // The opening question is level 0 and two right answers bring levels 1 and 2. The
            // third question is left unanswered when the next run starts, yet it still has to
            // count as seen.
            for (var level = 1; level < 3; level++)
            {
                reply = await quiz.Next(uid, quiz.RightAnswer(uid));
                asked.Add(reply.nextQuestion!.QuestionText!);
            }
        }

        Assert.All(asked, text => Assert.Contains(text, pool));
        Assert.Equal(pool.Count, asked.Take(pool.Count).Distinct().Count());
        var nextCycle = asked.Skip(pool.Count).ToList();
        Assert.Equal(nextCycle.Count, nextCycle.Distinct().Count());
    }
}
