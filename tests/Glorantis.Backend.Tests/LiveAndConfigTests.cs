using System.Text.Json;

namespace Glorantis.Backend.Tests;

public sealed class LiveAndConfigTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private async Task<JsonElement> Json(HttpResponseMessage reply)
    {
        reply.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
    }

    [Fact]
    public async Task TimeFollowsTheServerClock()
    {
        fixture.Backend.Clock.Offset = TimeSpan.FromDays(1);
        try
        {
            var from = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
            var time = (await Json(await fixture.Plain.GetAsync("live/time"))).GetProperty("time").GetInt64();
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
        var reply = await Json(await fixture.Plain.PostAsync("live/geo", null));

        Assert.Equal("GB", reply.GetProperty("country").GetString());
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
            var config = await Json(await fixture.Plain.GetAsync("config/android/1.0.0"));

            Assert.Equal(mustUpdateText, config.GetProperty("mustUpdate").GetString());
            Assert.Equal(isLiveText, config.GetProperty("isLive").GetString());
            Assert.Equal(inReview, config.GetProperty("isInReview").GetBoolean());
            Assert.Equal("live", config.GetProperty("awsQualifier").GetString());
            Assert.Equal("live", config.GetProperty("walletQualifier").GetString());
            Assert.StartsWith("https://", config.GetProperty("updateLink").GetString());
        }
        finally
        {
            (settings.MustUpdate, settings.NotLive, settings.InReview) = (false, false, false);
        }
    }
}
