/*
 * Plays questions through the quiz fixture and watches the player's count and rank on the weekly
 * board. Answers are counted by the week they fall in, so the tests set the shared clock to Noon
 * before playing, and the end of the week is also checked by itself.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Quiz;

namespace Glorantis.Backend.Tests.Social;

/// <summary>The week's board of answers, played through the ladder with the server's clock on a Monday noon.</summary>
public sealed class LeaderboardTests(QuizFixture quiz) : IClassFixture<QuizFixture>
{
    private const string Board = "Framework-Leaderboard";

    private Task<LeaderBoardResponse> Get(string uid) => quiz.Call<LeaderBoardResponse>(Board, new LeaderBoardPayload { UID = uid });

    [Fact]
    public async Task AnsweringMovesThePlayerUpAmongTheFieldAndTheWeekEndsOnMondayMidnight()
    {
        quiz.Backend.Clock.SetUtcNow(QuizFixture.Noon);
        var (uid, _) = await quiz.StartedBronze();

        var before = await Get(uid);
        // Without an answer this week the player has no place, shown as rank -1.
        Assert.Equal((-1, 0L), (before.currentUser.rank, before.currentUser.tokens));
        Assert.NotEmpty(before.users);
        Assert.All(before.users, u => Assert.StartsWith("http", u.profileURL, StringComparison.Ordinal));
        Assert.Equal(before.users.Select(u => u.tokens).OrderDescending(), before.users.Select(u => u.tokens));
        Assert.Equal(new DateTimeOffset(2026, 3, 9, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), before.endDateTime);

        await quiz.AnswerRight(uid, 1);
        var one = await Get(uid);
        Assert.Equal(1L, one.currentUser.tokens);
        // The rank is one more than the number of others with a higher count, so 4 ahead gives
        // rank 5, and a tie does not push the player down.
        Assert.Equal(1 + before.users.Count(u => u.tokens > 1), one.currentUser.rank);

        // A wrong answer counts as answered too; the time-out does not.
        var reply = await quiz.AnswerRight(uid, 7);
        // One right answer, seven more and this wrong one make the 9 expected below.
        await quiz.Next(uid, QuizFixture.WrongAnswer(reply, quiz.RightAnswer(uid)));
        var nine = await Get(uid);
        Assert.Equal(9L, nine.currentUser.tokens);
        // Strictly better, which needs somebody in the field with 2 to 9 answers to overtake.
        Assert.True(nine.currentUser.rank < one.currentUser.rank, $"rank {nine.currentUser.rank} after {one.currentUser.rank}");
        Assert.Contains(nine.users, u => u.tokens == 9 && u.name.Length > 0);
    }

    /// <summary>
    /// Monday's midnight already belongs to the new week: one second before it the end is that
    /// midnight, at it the end is seven days later. The last case starts on a Thursday, four days
    /// before its end.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02T00:00:00Z", "2026-03-09T00:00:00Z")]
    [InlineData("2026-03-08T23:59:59Z", "2026-03-09T00:00:00Z")]
    [InlineData("2026-03-09T00:00:00Z", "2026-03-16T00:00:00Z")]
    [InlineData("1970-01-01T00:00:00Z", "1970-01-05T00:00:00Z")]
    public void TheWeekEndsAtTheNextMondayMidnightUtc(string now, string end) =>
        Assert.Equal(DateTimeOffset.Parse(end, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds(),
            Leaderboard.EndOfWeek(DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public async Task LastWeeksAnswersDoNotCountThisWeek()
    {
        quiz.Backend.Clock.SetUtcNow(QuizFixture.Noon);
        var (uid, _) = await quiz.StartedBronze();
        await quiz.AnswerRight(uid, 2);
        Assert.Equal(2L, quiz.Db(db => Leaderboard.AnswersOf(db, uid, QuizFixture.Noon)));
        // The time is passed in, so next week's count can be asked for without moving the clock.
        Assert.Equal(0L, quiz.Db(db => Leaderboard.AnswersOf(db, uid, QuizFixture.Noon.AddDays(7))));
    }
}
