/*
 * Asks for the week's winners three times: unfiltered, with a filter that matches nothing, and
 * with a real entity. The clock is set first because the search range reaches back from the
 * server's time.
 */
using Glorantis.Backend.Tests.Quiz;

namespace Glorantis.Backend.Tests.Social;

/// <summary>The winners feed: the simulated field's wins, each with a picture this server serves, and the entity filter.</summary>
public sealed class RecentActivityTests(QuizFixture quiz) : IClassFixture<QuizFixture>
{
    [Fact]
    public async Task TheWeeksWinsComeWithPicturesTheServerServesAndTheFilterKeepsOneEntity()
    {
        quiz.Backend.Clock.SetUtcNow(QuizFixture.Noon);
        var uid = await quiz.NewPlayer();
        // The range is in milliseconds: 7 days of 86,400,000 each.
        var week = await quiz.Call<SocialActivityWrapper>("Framework-RecentActivity",
            new GetActivityPayload { UID = uid, count = 3000, activity = "winners", searchRange = 604800000 });
        Assert.NotEmpty(week.activity);
        Assert.All(week.activity, w => Assert.True(w.amount > 0 && w.name.Length > 0 && w.UID.Length > 0));

        using var http = new HttpClient();
        // A separate client fetches the address just as the feed gives it, so it must be absolute
        // and work without the fixture's help.
        using var picture = await http.GetAsync(new Uri(week.activity[0].profileUrl));
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);

        var none = await quiz.Call<SocialActivityWrapper>("Framework-RecentActivity",
            new GetFilteredActivityPayload { UID = uid, count = 3000, activity = "winners", searchRange = 604800000, filter = "no-such-entity" });
        // An unknown entity gives an empty feed, not a refusal.
        Assert.Empty(none.activity);
        var hotSeat = await quiz.Call<SocialActivityWrapper>("Framework-RecentActivity",
            new GetFilteredActivityPayload { UID = uid, count = 3, activity = "winners", searchRange = 604800000, filter = "hotseat" });
        // At least one is required, because the check on each entry below would pass on an empty
        // list.
        Assert.InRange(hotSeat.activity.Count, 1, 3);
        Assert.All(hotSeat.activity, w => Assert.Equal("hotseat", w.context));
    }
}
