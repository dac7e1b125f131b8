/*
 * Tests the quiz's rules without a running backend: how hard each ladder level is, how ladders are
 * read from the rules document, what a finished run pays, and how the audience lifeline splits its
 * votes. The ladder tests use the default ladders, except the parsing test, which builds a small
 * document and reads it through both the lobby's and the quiz's rules. The audience tests measure
 * random splits over many rounds from fixed seeds, so a result repeats from run to run.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;

public sealed class LadderRulesTests
{
    private static readonly QuizLadders Ladders = QuizLadders.Default;

    [Fact]
    public void QuestionsGetHarderUpEachLadderAndHarderLaddersStartHigher()
    {
        Assert.Equal(["bronze", "silver", "gold", "platinum", "diamond", "ruby"], Ladders.All.Select(l => l.Id));
        var bronze = Ladders.Require("bronze");
        var ruby = Ladders.Require("ruby");
        // Difficulty takes a zero-based index, so 0 and 14 are the first and fifteenth levels.
        Assert.Equal((1, 5), (bronze.Difficulty(0), bronze.Difficulty(14)));
        Assert.Equal((3, 5), (ruby.Difficulty(0), ruby.Difficulty(14)));

        // Two checks in one pass: no level is easier than the one below it, and none is easier
        // than the same level of the previous ladder. The second relies on the ladder order
        // asserted above.
        for (var l = 0; l < Ladders.All.Count; l++)
        {
            var ladder = Ladders.All[l];
            for (var i = 1; i < ladder.Levels.Count; i++)
                Assert.True(ladder.Difficulty(i) >= ladder.Difficulty(i - 1), $"{ladder.Id} gets easier at level {i + 1}");
            if (l == 0) continue;
            for (var i = 0; i < ladder.Levels.Count; i++)
                Assert.True(ladder.Difficulty(i) >= Ladders.All[l - 1].Difficulty(i), $"{ladder.Id} is easier than the ladder before at level {i + 1}");
        }
        // Every grade is asked somewhere on the easiest ladder.
        Assert.Equal([1, 2, 3, 4, 5], Enumerable.Range(0, 15).Select(bronze.Difficulty).Distinct());
    }

    [Fact]
    public void TheLobbyAndTheQuizReadTheSameLaddersFromOneDocument()
    {
        // "tin" is spread over both lists: its jackpot stands in "ladders", its required level and
        // levels in "laddersV2", and the id joins them. The other two entries are edge cases, one
        // with no levels and one with a blank id.
        var document = GameRulesDocument.Parse("""
            {"ladders": [{"id": "tin", "jackpot": 700}],
             "laddersV2": [
               {"id": "tin", "requiredLevel": 4, "levels": [
                 {"number": 1, "diamonds": 10, "isMilestone": false},
                 {"number": 2, "diamonds": 30, "isMilestone": true, "prizes": {"tickets": {"amount": 2, "draw": "all"}, "boxlevel": 2}}]},
               {"id": "empty", "levels": []},
               {"id": "", "levels": [{"number": 1}]}]}
            """);

        var lobby = LobbyRules.From(document);
        var quiz = QuizLadders.From(document);

        // The lobby keeps "empty" with the defaults 1, 0 and 0, and drops the entry with the blank
        // id.
        Assert.Equal([new LadderRule("tin", 4, 700, 2), new LadderRule("empty", 1, 0, 0)], lobby.Ladders);
        // The quiz is stricter than the lobby: a ladder without levels can't be played, so only
        // "tin" is left.
        var tin = Assert.Single(quiz.All);
        Assert.Equal("tin", tin.Id);
        // A level without prizes takes the defaults 0, its own ladder's id as the draw, and -1.
        Assert.Equal([new LevelPlan(1, 10, false, 0, "tin", -1), new LevelPlan(2, 30, true, 2, "all", 2)], tin.Levels);
    }

    // Bronze: milestones at 5 (40, 1 ticket, box 1), 10 (150, 2 tickets, box 2) and 15 (500, 5 tickets, box 3).
    [Theory]
    [InlineData("bronze", 15, false, 500, "bronze:8", 3)]
    [InlineData("bronze", 7, false, 60, "bronze:1", 1)]
    [InlineData("bronze", 11, false, 175, "bronze:3", 2)]
    [InlineData("bronze", 11, true, 150, "bronze:3", 2)]
    [InlineData("bronze", 5, true, 40, "bronze:1", 1)]
    [InlineData("bronze", 4, true, 0, "", 0)]
    [InlineData("bronze", 3, false, 15, "", 0)]
    [InlineData("bronze", 0, false, 0, "", 0)]
    [InlineData("ruby", 15, false, 6000, "ruby:9,all:15", 3)]
    [InlineData("ruby", 14, true, 1800, "ruby:9", 3)]
    public void ARunIsPaidFromTheLevelItSettlesOn(string ladder, int passed, bool failed, int diamonds, string tickets, int box)
    {
        // A run that stops unfailed keeps the diamonds of its last passed level, while a failed
        // one falls back to its last milestone: 11 passed on bronze pays 175 or 150. Tickets add
        // up over the milestones passed, so both get 1 + 2 = 3. Below the first milestone a failed
        // run gets nothing.
        var prizes = LadderPrizes.For(Ladders.Require(ladder), passed, failed);

        Assert.Equal(diamonds, prizes.diamonds);
        Assert.Equal(tickets, string.Join(",", prizes.tickets.Select(t => t.draw + ":" + t.amount)));
        Assert.Equal(box, prizes.boxLevel);
    }

    /// <summary>
    /// The bounds are shares of 3,000 rounds. Grade 1 must lead in every round, while grade 5 may
    /// lead in 1,800 to 2,220 of them.
    /// </summary>
    [Theory]
    [InlineData(1, 1.00, 1.00)]
    [InlineData(2, 0.91, 0.99)]
    [InlineData(3, 0.81, 0.93)]
    [InlineData(4, 0.70, 0.84)]
    [InlineData(5, 0.60, 0.74)]
    public void TheAudienceSplitsAHundredPercentAndLeadsWithTheRightAnswerLessOftenHigherUp(int grade, double least, double most)
    {
        string[] shown = ["Paris", "Lyon", "Nice", "Lille"];
        var random = new RandomSource(11 + grade);
        const int rounds = 3000;
        var led = 0;
        for (var round = 0; round < rounds; round++)
        {
            // The right answer moves through all four places, so a split that favoured one
            // position would not pass as knowledge.
            var right = shown[round % 4];
            var split = AudienceSplit.Of(shown, right, [], grade, random);
            Assert.Equal(shown, split.Select(p => p.answer));
            Assert.Equal(100, split.Sum(p => p.percentage));
            Assert.All(split, p => Assert.True(p.percentage >= 0));
            var rightShare = split.Single(p => p.answer == right).percentage;
            // The lead must be strict: a round where a wrong answer ties with the right one
            // doesn't count.
            if (split.Where(p => p.answer != right).All(p => p.percentage < rightShare)) led++;
        }
        Assert.InRange(led / (double)rounds, least, most);
    }

    [Fact]
    public void TheAudienceLeadsByLessHigherUpAndIgnoresHiddenAnswers()
    {
        string[] shown = ["Paris", "Lyon", "Nice", "Lille"];
        // Average lead of the right answer over the best wrong one, in points; a round the
        // audience gets wrong counts as negative. Each call starts from the same seed, so the
        // calls in the failure message repeat the numbers that were compared.
        double Margin(int grade)
        {
            var random = new RandomSource(5);
            return Enumerable.Range(0, 300).Average(_ =>
            {
                var split = AudienceSplit.Of(shown, "Paris", [], grade, random);
                return split[0].percentage - split.Skip(1).Max(p => p.percentage);
            });
        }
        Assert.True(Margin(1) > Margin(5) + 30, $"{Margin(1)} points ahead at grade 1 against {Margin(5)} at grade 5");

        var random = new RandomSource(2);
        for (var round = 0; round < 50; round++)
        {
            var afterFiftyFifty = AudienceSplit.Of(shown, "Nice", ["Lyon", "Lille"], 5, random);
            // Answers removed by a fifty-fifty stay in the split with 0 percent, and the two left
            // over share the whole hundred.
            Assert.Equal([0, 0], afterFiftyFifty.Where(p => p.answer is "Lyon" or "Lille").Select(p => p.percentage));
            Assert.Equal(100, afterFiftyFifty.Sum(p => p.percentage));
        }
    }

    /// <summary>
    /// In the second row plain rounding gives 51 + 24 + 24 = 99. The missing point goes to the
    /// share with the largest fraction cut off, 51.4 against 24.3, which makes it 52.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.333333, 0.333333, 0.333334 }, new[] { 33, 33, 34 })]
    [InlineData(new[] { 0.514, 0.243, 0.243, 0.0 }, new[] { 52, 24, 24, 0 })]
    [InlineData(new[] { 1.0, 0.0 }, new[] { 100, 0 })]
    public void SharesRoundToWholePercentsThatSumToAHundred(double[] shares, int[] expected) =>
        Assert.Equal(expected, AudienceSplit.WholePercents(shares));
}
