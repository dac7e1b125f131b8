using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;

public sealed class QuestionBankTests
{
    private static readonly QuestionBank Shipped = QuestionBank.Default;

    [Fact]
    public void TheShippedBankHoldsEnoughWellFormedQuestionsAtEveryGrade()
    {
        var all = Shipped.All;
        Assert.True(all.Count >= 400, $"only {all.Count} questions");
        for (var d = QuestionBank.MinDifficulty; d <= QuestionBank.MaxDifficulty; d++)
            Assert.True(Shipped.OfDifficulty(d).Count >= 80, $"only {Shipped.OfDifficulty(d).Count} questions of difficulty {d}");
        Assert.True(all.Select(q => q.Category).Distinct().Count() >= 10);

        foreach (var q in all)
        {
            Assert.Equal(4, q.Answers.Count);
            Assert.Equal(4, q.Answers.Select(a => a.ToLowerInvariant()).Distinct().Count());
            Assert.InRange(q.Right, 0, 3);
            Assert.Contains(q.RightAnswer, q.Answers);
            Assert.All(q.Answers, a => Assert.DoesNotContain(';', a));
            Assert.EndsWith("?", q.Text);
        }
        var texts = all.Select(q => string.Join(' ', q.Text.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(all.Count, texts.Distinct().Count());
    }

    [Fact]
    public void TheRightAnswerIsNotAlwaysInTheSamePlaceInTheFile()
    {
        var places = Shipped.All.GroupBy(q => q.Right).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(4, places.Count);
        Assert.All(places.Values, n => Assert.True(n > Shipped.All.Count / 8));
    }

    private const string Good = """{"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"}""";

    [Theory]
    [InlineData("""[{"text":"Q?","answers":["a","b","c"],"right":0,"difficulty":1,"category":"x"}]""", "4 answers")]
    [InlineData("""[{"text":"Q?","answers":["a","b","c","A"],"right":0,"difficulty":1,"category":"x"}]""", "two equal answers")]
    [InlineData("""[{"text":"Q?","answers":["a","b","c","d"],"right":4,"difficulty":1,"category":"x"}]""", "no right answer")]
    [InlineData("""[{"text":"Q?","answers":["a","b","c","d"],"difficulty":1,"category":"x"}]""", "no right answer")]
    [InlineData("""[{"text":"Q?","answers":["a","b;c","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "cannot carry")]
    [InlineData("""[{"text":"Q?","answers":["a","timerEnd","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "cannot carry")]
    [InlineData("""[{"text":"Q?","answers":["a","b ","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "stray spaces")]
    [InlineData("""[{"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":6,"category":"x"}]""", "difficulty")]
    [InlineData("[" + Good + "," + """{"text":"q?","answers":["e","f","g","h"],"right":1,"difficulty":2,"category":"y"}""" + "]", "repeats")]
    [InlineData("[]", "empty")]
    public void ABadEntryStopsTheBankFromLoading(string json, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => QuestionBank.Parse(json));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void DrawingNeverRepeatsAndMovesToTheNearestGradeWhenOneIsUsedUp()
    {
        var bank = QuestionBank.Parse("[" + string.Join(",",
            Entry("One?", 2), Entry("Two?", 2), Entry("Three?", 1), Entry("Four?", 4)) + "]");
        var random = new RandomSource(3);
        var used = new HashSet<int>();

        var drawn = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var q = bank.Draw(2, used, random)!;
            Assert.DoesNotContain(q.Id, used);
            used.Add(q.Id);
            drawn.Add(q.Difficulty);
        }

        // Grade 2 first, then the easier neighbour before the harder one.
        Assert.Equal([2, 2, 1, 4], drawn);
        Assert.Null(bank.Draw(2, used, random));
    }

    [Fact]
    public void ARunIsDealtEachQuestionOnceWithItsAnswersShuffled()
    {
        var bank = QuestionBank.Parse("[" + string.Join(",", Enumerable.Range(1, 6).Select(i => Entry($"Q{i}?", 1))) + "]");
        var plan = QuizLadders.Default.Require("bronze");
        var run = new QuizRun();
        var random = new RandomSource(9);

        var dealt = new List<string>();
        var orders = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            QuizRuns.Deal(run, plan, bank, random);
            dealt.Add(run.QuestionText!);
            orders.Add(run.Answers!);
            Assert.Equal("c", run.RightAnswer);
            Assert.Equal(["a", "b", "c", "d"], run.ShownAnswers().Order());
        }

        Assert.Equal(6, dealt.Distinct().Count());
        Assert.True(orders.Count > 1);
        Assert.Equal("No questions left for this ladder",
            Assert.Throws<FunctionError>(() => QuizRuns.Deal(run, plan, bank, random)).Message);
    }

    private static string Entry(string text, int difficulty) =>
        $$"""{"text":"{{text}}","answers":["a","b","c","d"],"right":2,"difficulty":{{difficulty}},"category":"x"}""";
}
