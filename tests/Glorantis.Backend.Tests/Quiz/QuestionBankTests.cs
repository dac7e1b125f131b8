/*
 * Tests the question bank and the way a quiz run draws from it. Some tests hold the shipped bank
 * to its size, form and stable ids; the others parse small banks made by the Entry and Named
 * helpers, where the possible draws can be worked out by hand. QuestionBank.Draw picks a question
 * from sets of ids the caller passes, while QuizRuns.Deal puts the pick into a run and remembers
 * it there, so repeated deals on one run exercise the rules on repeats, groups and give-aways.
 * Tests of random picks loop over many seeds, since a single one could obey a rule by luck.
 */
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
        Assert.True(all.Count >= 1500, $"only {all.Count} questions");
        for (var d = QuestionBank.MinDifficulty; d <= QuestionBank.MaxDifficulty; d++)
            Assert.True(Shipped.OfDifficulty(d).Count >= 250, $"only {Shipped.OfDifficulty(d).Count} questions of difficulty {d}");
        Assert.True(all.Select(q => q.Category).Distinct().Count() >= 11);

        foreach (var q in all)
        {
            Assert.Equal(4, q.Answers.Count);
            // Compared without case, as "Paris" and "paris" would look like the same choice to a
            // player.
            Assert.Equal(4, q.Answers.Select(a => a.ToLowerInvariant()).Distinct().Count());
            Assert.InRange(q.Right, 0, 3);
            Assert.Contains(q.RightAnswer, q.Answers);
            // A question's answers travel as one string joined by semicolons, so a semicolon
            // inside an answer would split it in two.
            Assert.All(q.Answers, a => Assert.DoesNotContain(';', a));
            Assert.EndsWith("?", q.Text);
        }
        // Lower-cases each text and collapses runs of spaces, so two questions that differ only in
        // those count as repeats.
        var texts = all.Select(q => string.Join(' ', q.Text.ToLowerInvariant().Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(all.Count, texts.Distinct().Count());
    }

    [Fact]
    public void TheRightAnswerIsNotAlwaysInTheSamePlaceInTheFile()
    {
        // The count of 4 fails if some place never holds the right answer. Beyond that, each place
        // needs more than an eighth of the bank, half of an even share.
        var places = Shipped.All.GroupBy(q => q.Right).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(4, places.Count);
        Assert.All(places.Values, n => Assert.True(n > Shipped.All.Count / 8));
    }

    /// <summary>
    /// A constant, because the attribute arguments below can only be built from constants.
    /// </summary>
    private const string Good = """{"id":1,"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"}""";

    /// <summary>
    /// Each row has one defect and a fragment of the message it must cause. A left-out "right" is
    /// reported like one out of range and not read as 0, and a missing id is treated like a
    /// negative one. Answers "a" and "A" count as equal.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c"],"right":0,"difficulty":1,"category":"x"}]""", "4 answers")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","A"],"right":0,"difficulty":1,"category":"x"}]""", "two equal answers")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d"],"right":4,"difficulty":1,"category":"x"}]""", "no right answer")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d"],"difficulty":1,"category":"x"}]""", "no right answer")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b;c","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "cannot carry")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","timerEnd","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "cannot carry")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b ","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "stray spaces")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":6,"category":"x"}]""", "difficulty")]
    [InlineData("[" + Good + "," + """{"id":2,"text":"q?","answers":["e","f","g","h"],"right":1,"difficulty":2,"category":"y"}""" + "]", "repeats an earlier question")]
    [InlineData("""[{"id":1,"text":"Red sky?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"},""" +
                """{"id":2,"text":"red  SKY?","answers":["e","f","g","h"],"right":1,"difficulty":3,"category":"y"}]""", "repeats an earlier question")]
    [InlineData("[" + Good + "," + """{"id":1,"text":"R?","answers":["e","f","g","h"],"right":1,"difficulty":2,"category":"y"}""" + "]", "repeats the id 1")]
    [InlineData("""[{"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "has no id")]
    [InlineData("""[{"id":-1,"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x"}]""", "has no id")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d","e"],"right":0,"difficulty":1,"category":"x"}]""", "4 answers")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d"],"right":-1,"difficulty":1,"category":"x"}]""", "no right answer")]
    [InlineData("""[{"id":1,"text":"Q?","answers":["a","b","c","d"],"right":0,"difficulty":1,"category":"x","group":""}]""", "empty group")]
    [InlineData("[]", "empty")]
    public void ABadEntryStopsTheBankFromLoading(string json, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => QuestionBank.Parse(json));
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void DrawingNeverRepeatsAndMovesToTheNearestGradeWhenOneIsUsedUp()
    {
        // Two questions of grade 2, one of grade 1 and one of grade 4, so that drawing at grade 2
        // four times has to leave the grade.
        var bank = QuestionBank.Parse("[" + string.Join(",",
            Entry("One?", 2), Entry("Two?", 2), Entry("Three?", 1), Entry("Four?", 4)) + "]");
        var random = new RandomSource(3);
        var used = new HashSet<int>();

        var drawn = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var q = bank.Draw(2, used, random)!;
            Assert.DoesNotContain(q.Id, used);
            // Draw only reads the set; whoever calls it has to record the drawn id, or the same
            // question could come again.
            used.Add(q.Id);
            drawn.Add(q.Difficulty);
        }

        // Grade 2 first, then the easier neighbour before the harder one.
        Assert.Equal([2, 2, 1, 4], drawn);
        // With all four used there is no repeat to fall back on here, and the result is null
        // instead of an exception.
        Assert.Null(bank.Draw(2, used, random));
    }

    [Fact]
    public void ARunIsDealtEachQuestionOnceWithItsAnswersShuffled()
    {
        // Entry marks the third answer as right, so the right text is "c" for each question,
        // wherever the shuffle puts it.
        var bank = QuestionBank.Parse("[" + string.Join(",", Enumerable.Range(1, 6).Select(i => Entry($"Q{i}?", 1))) + "]");
        var plan = QuizLadders.Default.Require("bronze");
        var run = new QuizRun();
        var random = new RandomSource(9);

        var dealt = new List<string>();
        var orders = new HashSet<string>();
        for (var i = 0; i < 6; i++)
        {
            // Each deal overwrites the run's current question and answers, which is why they are
            // copied out before the next one.
            QuizRuns.Deal(null, run, plan, bank, random);
            dealt.Add(run.QuestionText!);
            orders.Add(run.Answers!);
            Assert.Equal("c", run.RightAnswer);
            Assert.Equal(["a", "b", "c", "d"], run.ShownAnswers().Order());
        }

        Assert.Equal(6, dealt.Distinct().Count());
        // Only asks for two different orders among the six deals, as a shuffle may well give the
        // same order twice.
        Assert.True(orders.Count > 1);
        Assert.Equal("No questions left for this ladder",
            Assert.Throws<FunctionError>(() => QuizRuns.Deal(null, run, plan, bank, random)).Message);
    }

    [Theory]
    [InlineData(0, "What is the capital of France?")]
    [InlineData(1, "On which continent is Egypt?")]
    [InlineData(506, "Which American computer scientist led the team behind the first compiler and helped create COBOL?")]
    public void ShippedQuestionsKeepTheirIdsBecausePlayersSeenQuestionsAreStoredByThem(int id, string text) =>
        Assert.Equal(text, Shipped.ById(id)?.Text);

    [Fact]
    public void AQuestionIsKnownByItsWrittenIdWhereverItStandsInTheFile()
    {
        // The second bank puts a new question in front, which shifts the positions of the old ones
        // but not their ids. Looking up 0 finds nothing, so an id is not taken as an index.
        var before = QuestionBank.Parse("[" + Entry("Old?", 1, id: 7) + "," + Entry("Older?", 2, id: 3) + "]");
        var after = QuestionBank.Parse("[" + Entry("New?", 1, id: 8) + "," + Entry("Old?", 1, id: 7) + "," + Entry("Older?", 2, id: 3) + "]");

        Assert.Equal(before.ById(7)!.Text, after.ById(7)!.Text);
        Assert.Equal("Older?", after.ById(3)!.Text);
        Assert.Null(after.ById(0));
    }

    [Fact]
    public void QuestionsOfOneGroupNeverShareARun()
    {
        var bank = QuestionBank.Parse("[" + string.Join(",",
            Entry("Thirteen squared?", 1, "169"), Entry("Root of 169?", 1, "169"), Entry("Crows?", 1, "flocks"),
            Entry("Owls?", 1, "flocks"), Entry("Geese?", 1, "flocks"), Entry("Loose one?", 1), Entry("Another?", 1)) + "]");
        var plan = QuizLadders.Default.Require("bronze");
        for (var seed = 0; seed < 40; seed++)
        {
            var run = new QuizRun();
            var random = new RandomSource(seed);
            var groups = new List<string?>();
            // Two groups and two loose questions: four can be dealt, then the bank has nothing the run may ask.
            for (var i = 0; i < 4; i++)
            {
                // A question rules out the rest of its group for this run. The seven questions
                // thus allow one from "169", one from "flocks" and the two loose ones.
                QuizRuns.Deal(null, run, plan, bank, random);
                groups.Add(bank.ById(run.QuestionId!.Value)!.Group);
            }
            Assert.Equal(2, groups.Count(g => g is null));
            Assert.Equal(["169", "flocks"], groups.OfType<string>().Order());
            // Three questions are still unasked at this point, but each shares a group with one
            // already dealt, so the deal fails instead of bending the rule.
            Assert.Throws<FunctionError>(() => QuizRuns.Deal(null, run, plan, bank, random));
        }
    }

    /// <summary>
    /// An answer has to appear as a whole word, in any case: "Down" is found in "up or down", but
    /// "Dry" is not found in "dryer", nor "Paris" in "Parisian". "10" in "10-pin" doesn't count
    /// either.
    /// </summary>
    [Theory]
    [InlineData("What is the capital of France?", "Paris", "Which river flows through Paris?", "Seine", true)]
    [InlineData("Which river flows through Paris?", "Seine", "What is the capital of France?", "Paris", true)]
    [InlineData("What is the capital of France?", "Paris", "What do you call a person from Parisian streets?", "Local", false)]
    [InlineData("How many legs does a spider have?", "Eight", "Which ocean animal has eight arms?", "Octopus", true)]
    [InlineData("How many sides has a triangle?", "Three", "Which gas makes up most of the air?", "Nitrogen", false)]
    [InlineData("What is 2 × 5?", "10", "How many pins stand in 10-pin bowling?", "Many", false)]
    [InlineData("What is the opposite of up?", "Down", "Which way does rain fall, up or down?", "Even", true)]
    [InlineData("What is the opposite of wet?", "Dry", "Which dryer spins clothes?", "Drum", false)]
    public void AQuestionNamingAnothersAnswerIsAGiveAway(string text, string right, string otherText, string otherRight, bool giveAway)
    {
        var bank = QuestionBank.Parse("[" + Named(1, text, right) + "," + Named(2, otherText, otherRight) + "]");
        // Asked both ways round, because either question may be dealt first and the pair must be
        // kept apart in both orders.
        Assert.Equal(giveAway, bank.GiveAway(1, 2));
        Assert.Equal(giveAway, bank.GiveAway(2, 1));
    }

    [Fact]
    public void ARunNeverAsksAQuestionThatGivesAwayOneItAskedBefore()
    {
        // Questions 1 and 2 exclude each other, since the second names Paris, and 3 is neutral. A
        // run can therefore hold 3 and one of the pair, and nothing more.
        var bank = QuestionBank.Parse("[" + string.Join(",", Named(1, "What is the capital of France?", "Paris"),
            Named(2, "Which river flows through Paris?", "Seine"), Named(3, "What is 2 + 2?", "Four")) + "]");
        var plan = QuizLadders.Default.Require("bronze");
        for (var seed = 0; seed < 20; seed++)
        {
            var run = new QuizRun();
            var random = new RandomSource(seed);
            QuizRuns.Deal(null, run, plan, bank, random);
            QuizRuns.Deal(null, run, plan, bank, random);
            // Holds for any order: if 1 or 2 came first, only 3 was left to deal, and otherwise 3
            // was the first.
            Assert.Contains(3, run.UsedQuestionIds());
            Assert.Throws<FunctionError>(() => QuizRuns.Deal(null, run, plan, bank, random));
        }
    }

    [Theory]
    // The only unseen question names the run's answer: still better than a repeat.
    [InlineData(new[] { 1 }, new[] { 1, 3, 4, 5 }, new[] { 2 })]
    // The only unseen question shares the run's group: a repeat it is, though not the run's own question.
    [InlineData(new[] { 4 }, new[] { 1, 2, 3, 4 }, new[] { 1, 2, 3 })]
    // Unseen questions that give nothing away come first.
    [InlineData(new[] { 1 }, new[] { 1, 4 }, new[] { 3, 5 })]
    public void AtTheEndOfACycleAnUnseenQuestionBeatsARepeatUnlessItSharesTheRunsGroup(int[] used, int[] seen, int[] expected)
    {
        var bank = QuestionBank.Parse("[" + string.Join(",", Named(1, "What is the capital of France?", "Paris"),
            Named(2, "Which river flows through Paris?", "Seine"), Named(3, "What is 2 + 2?", "Four"),
            Entry("Crows?", 1, "flocks", 4), Entry("Owls?", 1, "flocks", 5)) + "]");
        for (var seed = 0; seed < 30; seed++)
        {
            // Unseen questions that give nothing away are preferred, then unseen ones that do,
            // then repeats; the run's own questions and groups stay barred. In the last row 2, 3
            // and 5 are unseen, but 2 names the used answer Paris, so only 3 or 5 may come. In the
            // second row 5 shares the group of 4, so the draw repeats 1, 2 or 3.
            var drawn = bank.Draw(1, used.ToHashSet(), new RandomSource(seed), seen.ToHashSet())!;
            Assert.Contains(drawn.Id, expected);
        }
    }

    [Fact]
    public void EveryLadderOfTheShippedBankPlaysThroughAtItsGradesWithNothingGivenAway()
    {
        // A stress test of the shipped bank's supply: at three deals a level, a ladder of 15
        // levels needs 45 questions that don't clash.
        foreach (var plan in QuizLadders.Default.All)
            for (var seed = 0; seed < 25; seed++)
            {
                var run = new QuizRun();
                var random = new RandomSource(seed);
                var asked = new List<BankQuestion>();
                for (var level = 0; level < plan.Levels.Count; level++)
                {
                    // Set before dealing, because Deal takes the grade from the run's current
                    // level.
                    run.LevelIndex = level;
                    // A switch and a second chance deal again at the same level.
                    for (var deal = 0; deal < 3; deal++)
                    {
                        QuizRuns.Deal(null, run, plan, Shipped, random);
                        var q = Shipped.ById(run.QuestionId!.Value)!;
                        // The grade must match exactly. Moving to a neighbouring grade is allowed
                        // when one runs out, but here it would mean the bank is too small.
                        Assert.Equal(plan.Difficulty(level), q.Difficulty);
                        Assert.DoesNotContain(asked, a => a.Group is not null && a.Group == q.Group);
                        Assert.DoesNotContain(asked, a => Shipped.GiveAway(a.Id, q.Id));
                        asked.Add(q);
                    }
                }
            }
    }

    /// <summary>
    /// Puts the given right answer first, with fillers that the test questions don't mention. The
    /// text goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static string Named(int id, string text, string right) =>
        $$"""{"id":{{id}},"text":"{{text}}","answers":["{{right}}","x","y","z"],"right":0,"difficulty":1,"category":"x"}""";

    /// <summary>
    /// Entries without an id of their own get 101 and up, clear of the small ids written out in the
    /// tests, since a bank refuses two equal ids. The increment is atomic, so no two calls get the
    /// same number.
    /// </summary>
    private static int _nextId = 100;

    /// <summary>
    /// Leaves the group out entirely when it is null, as the bank refuses an empty one.
    /// </summary>
    private static string Entry(string text, int difficulty, string? group = null, int? id = null) =>
        $$"""{"id":{{id ?? Interlocked.Increment(ref _nextId)}},"text":"{{text}}","answers":["a","b","c","d"],"right":2,"difficulty":{{difficulty}},"category":"x"{{(group is null ? "" : $",\"group\":\"{group}\"")}}}""";
}
