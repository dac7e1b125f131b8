/*
 * Plays the quiz through its backend functions, using a QuizFixture shared by the whole class, and
 * checks both the replies and the player state read afterwards. Each test takes its own uid, so
 * runs and stocks do not mix. An empty answer asks for the current question, any other text is
 * judged, and "timerEnd" counts as running out of time. Replies reveal the right answer only once
 * it has been judged, so tests get it from RightAnswer, which must be read before the call that
 * moves the run on.
 */
using System.Text.Json;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;


public sealed class QuizFlowTests(QuizFixture quiz) : IClassFixture<QuizFixture>
{
    /// <summary>
    /// Single throws when the id is missing or listed twice, so reading a stock also checks that
    /// the reply lists that lifeline exactly once.
    /// </summary>
    private static int Stock(NextQuestionResponse reply, string id) => reply.lifelines.Single(l => l.id == id).amount;

    /// <summary>
    /// The level is zero-based, so the first question of a ladder has index 0. Answers arrive as
    /// one string joined by semicolons: "a;b;c;d" passes, while "a;a;b;c" has only three distinct
    /// parts and fails.
    /// </summary>
    private static void AssertWellFormed(Question question, int level)
    {
        var answers = question.Answers!.Split(';');
        Assert.Equal(4, answers.Distinct().Count());
        Assert.False(string.IsNullOrEmpty(question.QuestionText));
        Assert.Equal(level, question.questionIndex);
    }

    [Fact]
    public async Task ALadderAnsweredRightToTheTopClimbsEveryLevelWithoutRepeatingAQuestion()
    {
        var (uid, first) = await quiz.StartedBronze();
        // Nothing has been judged yet, so the opening reply carries an empty right answer, not
        // null.
        Assert.Equal("", first.correctAnswer);
        AssertWellFormed(first.nextQuestion!, 0);
        Assert.Equal(["50:50", "AskTheNation", "ExtraTime", "Switch"], first.lifelines.Select(l => l.id));

        // Asking again gives the same question, answers in the same order.
        var again = await quiz.Next(uid, "");
        Assert.Equal((first.nextQuestion!.QuestionText, first.nextQuestion.Answers), (again.nextQuestion!.QuestionText, again.nextQuestion.Answers));

        var seen = new List<string> { first.nextQuestion.QuestionText! };
        // Collects the position, 0 to 3, at which the right answer was shown. If the four places
        // are equally likely, fifteen questions all landing on one place has a chance of 1 in
        // 4^14, so the later check for more than one position does not fail by bad luck in
        // practice.
        var answerOrders = new HashSet<int>();
        for (var level = 0; level < 15; level++)
        {
            // Read before answering, because a right answer moves the run on and RightAnswer would
            // then speak of the next question.
            var right = quiz.RightAnswer(uid);
            answerOrders.Add(Array.IndexOf(quiz.Db(db => QuizRuns.Latest(db, uid, "bronze")!.ShownAnswers()), right));
            var reply = await quiz.Next(uid, right);
            Assert.True(reply.correct);
            Assert.Equal(right, reply.correctAnswer);
            Assert.Equal(4, reply.lifelines.Length);
            // Level 14 is the fifteenth and last, so its reply has no next question. Leaving here
            // keeps the list at 15 texts: the opening one plus 14 from the replies.
            if (level == 14)
            {
                Assert.Null(reply.nextQuestion);
                break;
            }
            AssertWellFormed(reply.nextQuestion!, level + 1);
            seen.Add(reply.nextQuestion!.QuestionText!);
        }
        Assert.Equal(15, seen.Distinct().Count());
        Assert.True(answerOrders.Count > 1, "the right answer was always shown in the same place");

        Assert.Equal("The ladder is complete", await quiz.Refused("GlorantisAndroid-nextQuestion",
            new NextQuestionRequest { UID = uid, ladder = "bronze", answer = "" }));
    }

    [Fact]
    public async Task AWrongAnswerFailsTheRunAndABuyBackAsksANewQuestionAtTheSameLevel()
    {
        var (uid, _) = await quiz.StartedBronze();
        // Two right answers pass levels 0 and 1, so the question now shown has index 2. That same
        // 2 is expected as the buy-back point and as the level of the bought question.
        var atThree = await quiz.AnswerRight(uid, 2);
        var right = quiz.RightAnswer(uid);

        var wrong = await quiz.Next(uid, QuizFixture.WrongAnswer(atThree, right));

        Assert.False(wrong.correct);
        Assert.Equal(right, wrong.correctAnswer);
        Assert.Null(wrong.nextQuestion);
        Assert.Equal(2, BuyBackPoint(await quiz.GetState(uid)));
        Assert.Contains("buy back", await quiz.Refused("GlorantisAndroid-nextQuestion",
            new NextQuestionRequest { UID = uid, ladder = "bronze", answer = "" }));

        var bought = await quiz.Next(uid, "", buyingBack: true);
        AssertWellFormed(bought.nextQuestion!, 2);
        Assert.NotEqual(atThree.nextQuestion!.QuestionText, bought.nextQuestion!.QuestionText);
        Assert.Equal("", bought.correctAnswer);
        // Paying for the buy-back removes the ladder's entry, so the state no longer offers one.
        Assert.Null(BuyBackPointOrNull(await quiz.GetState(uid)));

        // A repeated buy-back (its reply lost) gets the same question, not another one.
        var repeated = await quiz.Next(uid, "", buyingBack: true);
        Assert.Equal(bought.nextQuestion.QuestionText, repeated.nextQuestion!.QuestionText);

        // The replacement question is the one now judged, and passing index 2 leads to index 3 as
        // in a run that never failed.
        var onward = await quiz.Next(uid, quiz.RightAnswer(uid));
        Assert.True(onward.correct);
        Assert.Equal(3, onward.nextQuestion!.questionIndex);
    }

    [Fact]
    public async Task ATimeOutFailsTheRunAndNamesTheRightAnswer()
    {
        var (uid, _) = await quiz.StartedBronze();
        var right = quiz.RightAnswer(uid);

        var reply = await quiz.Next(uid, "timerEnd");

        Assert.False(reply.correct);
        Assert.Equal(right, reply.correctAnswer);
        Assert.Null(reply.nextQuestion);
        // Failing on the very first question gives buy-back point 0, which is a real entry and
        // must not be confused with having none.
        Assert.Equal(0, BuyBackPoint(await quiz.GetState(uid)));
    }

    [Fact]
    public async Task AnAnswerIsJudgedByItsExactText()
    {
        var (uid, _) = await quiz.StartedBronze();
        var right = quiz.RightAnswer(uid);

        // Builds a near miss that still differs from the right text. "Paris" becomes "PARIS",
        // while an answer without lower-case letters, such as "1969", gets a trailing space. Both
        // must be judged wrong, so neither case nor outer spaces may be ignored.
        var reply = await quiz.Next(uid, right.Any(char.IsLower) ? right.ToUpperInvariant() : right + " ");

        Assert.False(reply.correct);
        Assert.Equal(right, reply.correctAnswer);
    }

    [Theory]
    [InlineData("GlorantisAndroid-nextQuestion")]
    [InlineData("GlorantisAndroid-useLifeline")]
    [InlineData("GlorantisAndroid-finishQuiz")]
    public async Task QuizCallsNeedAKnownPlayerAndTheirStartedLadder(string function)
    {
        var uid = await quiz.NewPlayer();
        // One body carries the fields of all three functions, so the same requests can be sent to
        // each of them.
        object Request(string? player, string ladder) =>
            new { UID = player, ladder, answer = "", buyingBack = false, lifeline = "ExtraTime", watchedAd = true };

        // The requests go from least to most valid, each passing the checks before it. This fixes
        // the order of refusals: missing uid, unknown player, unknown ladder, then a ladder with
        // no run.
        Assert.Equal("Missing UID", await quiz.Refused(function, Request("", "bronze")));
        Assert.Equal("Unknown player", await quiz.Refused(function, Request("nobody", "bronze")));
        Assert.Equal("Unknown ladder", await quiz.Refused(function, Request(uid, "tin")));
        Assert.Equal("Start the ladder first", await quiz.Refused(function, Request(uid, "bronze")));

        // Starting another ladder leaves no run of the first one to play.
        await quiz.StartLadder(uid, "bronze");
        await quiz.Next(uid, "");
        Assert.Equal("Start the ladder first", await quiz.Refused(function, Request(uid, "silver")));
    }

    [Fact]
    public async Task FiftyFiftyHidesTwoWrongAnswersAndTakesOneFromTheStockOncePerQuestion()
    {
        var (uid, first) = await quiz.StartedBronze();
        var right = quiz.RightAnswer(uid);

        var reply = await quiz.Lifeline(uid, "50:50");

        Assert.Equal("50:50", reply.lifeline);
        Assert.Equal(2, reply.hideAnswers.Distinct().Count());
        Assert.All(reply.hideAnswers, a => Assert.Contains(a, first.nextQuestion!.Answers!.Split(';')));
        Assert.DoesNotContain(right, reply.hideAnswers);
        Assert.Equal(Stock(first, "50:50") - 1, reply.lifelines.Single(l => l.id == "50:50").amount);
        // The advert flag is set so that an empty stock cannot be the reason for the refusal; only
        // the once-per-question rule is left.
        Assert.Contains("already used", await quiz.Refused("GlorantisAndroid-useLifeline",
            new UseLifelineRequest { UID = uid, ladder = "bronze", lifeline = "50:50", watchedAd = true }));

        // The audience then only splits between the two answers left.
        var nation = await quiz.Lifeline(uid, "AskTheNation");
        Assert.All(nation.percentages.Where(p => reply.hideAnswers.Contains(p.answer!)), p => Assert.Equal(0, p.percentage));
    }

    [Fact]
    public async Task AskTheNationGivesEveryShownAnswerAShareLedByTheRightOne()
    {
        var (uid, first) = await quiz.StartedBronze();
        var right = quiz.RightAnswer(uid);

        var reply = await quiz.Lifeline(uid, "AskTheNation");

        // Compares in order, so the shares must follow the answers as they are shown to the
        // player.
        Assert.Equal(first.nextQuestion!.Answers!.Split(';'), reply.percentages.Select(p => p.answer));
        // The shares must add up to exactly 100, so rounding them one by one must not lose or add
        // a point.
        Assert.Equal(100, reply.percentages.Sum(p => p.percentage));
        // MaxBy returns the first of equal maxima, so a wrong answer tied with the right one and
        // listed before it would fail the test.
        var top = reply.percentages.MaxBy(p => p.percentage)!;
        Assert.Equal(right, top.answer);
        Assert.Equal(Stock(first, "AskTheNation") - 1, reply.lifelines.Single(l => l.id == "AskTheNation").amount);
    }

    [Fact]
    public async Task ExtraTimeIsToldToTheClientAndWatchingAnAdvertLeavesTheStockAlone()
    {
        var (uid, first) = await quiz.StartedBronze();

        var reply = await quiz.Lifeline(uid, "ExtraTime", watchedAd: true);

        Assert.Equal("ExtraTime", reply.lifeline);
        Assert.Null(reply.nextQuestion);
        Assert.Empty(reply.hideAnswers);
        // Compares every id and amount in order, which shows that the advert spared the whole
        // stock and not just the lifeline used.
        Assert.Equal(first.lifelines.Select(l => (l.id, l.amount)), reply.lifelines.Select(l => (l.id, l.amount)));
    }

    [Fact]
    public async Task SwitchReplacesTheQuestionAtTheSameLevel()
    {
        var (uid, _) = await quiz.StartedBronze();
        // One right answer passes index 0, so the switch happens at index 1 and the replacement
        // must keep that index.
        var atTwo = await quiz.AnswerRight(uid, 1);

        var reply = await quiz.Lifeline(uid, "Switch");

        Assert.Equal("Switch", reply.lifeline);
        AssertWellFormed(reply.nextQuestion!, 1);
        Assert.NotEqual(atTwo.nextQuestion!.QuestionText, reply.nextQuestion!.QuestionText);
        Assert.Equal(Stock(atTwo, "Switch") - 1, reply.lifelines.Single(l => l.id == "Switch").amount);

        // The new question is the one judged, and other lifelines serve it afresh.
        Assert.Equal("50:50", (await quiz.Lifeline(uid, "50:50")).lifeline);
        var answered = await quiz.Next(uid, quiz.RightAnswer(uid));
        Assert.True(answered.correct);
        Assert.Equal(2, answered.nextQuestion!.questionIndex);
    }

    [Fact]
    public async Task ALifelineWithNoStockNeedsAnAdvert()
    {
        var (uid, first) = await quiz.StartedBronze();
        // Empties the stock directly in the table, so the test does not depend on how many
        // lifelines a new player gets.
        quiz.Db(db => db.Execute("UPDATE lifelines SET amount = 0 WHERE uid = $uid AND id = 'ExtraTime'", ("$uid", uid)));

        Assert.Equal("No ExtraTime lifelines left", await quiz.Refused("GlorantisAndroid-useLifeline",
            new UseLifelineRequest { UID = uid, ladder = "bronze", lifeline = "ExtraTime" }));
        // With the advert flag set, the stock no longer matters and the unknown name itself must
        // cause the refusal.
        Assert.Equal("Unknown lifeline", await quiz.Refused("GlorantisAndroid-useLifeline",
            new UseLifelineRequest { UID = uid, ladder = "bronze", lifeline = "Phone", watchedAd = true }));

        var watched = await quiz.Lifeline(uid, "ExtraTime", watchedAd: true);
        // An advert use at zero leaves the amount at 0 and does not take it to -1.
        Assert.Equal(0, watched.lifelines.Single(l => l.id == "ExtraTime").amount);

        // No lifeline after the question has failed.
        await quiz.Next(uid, "timerEnd");
        Assert.Equal("There is no question to use a lifeline on", await quiz.Refused("GlorantisAndroid-useLifeline",
            new UseLifelineRequest { UID = uid, ladder = "bronze", lifeline = "Switch", watchedAd = true }));
    }

    /// <summary>
    /// Throws when there is no entry, so a test expecting a level fails with a clear reason.
    /// </summary>
    private static int BuyBackPoint(JsonElement state) => BuyBackPointOrNull(state) ?? throw new InvalidOperationException("no buy-back point");

    /// <summary>
    /// A state holding {"bronze":{"player":2}} gives 2, and one without a bronze entry gives null.
    /// The buyBackInfo object itself must be present, because GetProperty throws when it is
    /// missing.
    /// </summary>
    private static int? BuyBackPointOrNull(JsonElement state) =>
        state.GetProperty("buyBackInfo").TryGetProperty("bronze", out var info) ? info.GetProperty("player").GetInt32() : null;
}
