namespace Glorantis.Backend.Tests;

public sealed class LiveAndConfigTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    // Read as the client reads each reply, strictly.
    private static async Task<T> Read<T>(HttpResponseMessage reply)
    {
        reply.EnsureSuccessStatusCode();
        return StrictJson.Read<T>(await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task TimeFollowsTheServerClock()
    {
        fixture.Backend.Clock.Offset = TimeSpan.FromDays(1);
        try
        {
            var from = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
            var time = (await Read<CurrentTime.TimeResponse>(await fixture.Plain.GetAsync("live/time"))).time;
            var by = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();

            Assert.InRange(time, from, by);
        }
        finally
        {
            fixture.Backend.Clock.Offset = TimeSpan.Zero;
        }
    }

    [Fact]
    public async Task GeoAnswersTheConfiguredCountry()
    {
        var reply = await Read<CountryLookupResponse>(await fixture.Plain.PostAsync("live/geo", null));

        Assert.Equal("GB", reply.country);
    }

    [Theory]
    [InlineData(false, false, false, "0", "1")]
    [InlineData(true, false, false, "1", "1")]
    [InlineData(false, true, false, "0", "0")]
    [InlineData(true, true, true, "1", "0")]
    public async Task ConfigFollowsTheSwitches(bool mustUpdate, bool notLive, bool inReview, string mustUpdateText, string isLiveText)
    {
        var settings = fixture.Backend.Settings;
        (settings.MustUpdate, settings.NotLive, settings.InReview) = (mustUpdate, notLive, inReview);
        try
        {
            var config = await Read<ConfigSettings>(await fixture.Plain.GetAsync("config/android/1.0.0"));

            Assert.Equal(mustUpdateText, config.mustUpdate);
            Assert.Equal(isLiveText, config.isLive);
            Assert.Equal(inReview, config.isInReview);
            Assert.Equal("live", config.awsQualifier);
            Assert.Equal("live", config.walletQualifier);
            Assert.StartsWith("https://", config.updateLink);
        }
        finally
        {
            (settings.MustUpdate, settings.NotLive, settings.InReview) = (false, false, false);
        }
    }
}
