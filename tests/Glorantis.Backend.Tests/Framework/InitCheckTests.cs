using System.Globalization;

namespace Glorantis.Backend.Tests.Framework;

public sealed class InitCheckTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private static InitChecksRequest Request(string uid, bool guest) => new()
    {
        UID = uid, email = "guest", version = "1.0.0", IDFA = "", guest = guest, deviceModel = "Desktop",
    };

    private Task<InitChecksResponse> Check(string uid, bool guest = true) =>
        fixture.Call<InitChecksResponse>("Framework-InitCheck", Request(uid, guest));

    [Fact]
    public async Task FirstVisitIsNewWithoutCountryAndLaterVisitsKeepTheAccount()
    {
        var uid = "device-" + Guid.NewGuid().ToString("N");

        var first = await Check(uid);
        var second = await Check(uid);
        fixture.Backend.Settings.Country = "FR";
        InitChecksResponse third;
        try { third = await Check(uid); }
        finally { fixture.Backend.Settings.Country = "GB"; }

        Assert.True(first.newUser2);
        Assert.Null(first.country);
        Assert.False(second.newUser2);
        Assert.Equal("GB", second.country);
        Assert.False(third.newUser2);
        Assert.Equal("GB", third.country);

        Assert.True(long.Parse(first.DBID, CultureInfo.InvariantCulture) >= Data.Players.FirstDbid);
        Assert.Equal(first.DBID, second.DBID);
        Assert.Equal(first.DBID, third.DBID);
        Assert.Matches("^User[0-9]+$", first.guestID);
        Assert.Equal(first.guestID, third.guestID);
        Assert.All([first, second, third], r => Assert.True(r.showAds && !r.isDebugUser && r.currency == "USD"));
    }

    [Fact]
    public async Task PlayersGetTheirOwnNumbersAndSocialLoginsNoGuestName()
    {
        var guestA = await Check("device-" + Guid.NewGuid().ToString("N"));
        var guestB = await Check("device-" + Guid.NewGuid().ToString("N"));
        var social = await Check("fb-" + Guid.NewGuid().ToString("N"), guest: false);

        Assert.Equal(3, new[] { guestA.DBID, guestB.DBID, social.DBID }.Distinct().Count());
        Assert.NotEqual(guestA.guestID, guestB.guestID);
        Assert.Equal("", social.guestID);
        Assert.True(social.newUser2);
    }

    [Theory]
    [InlineData("Framework-InitCheck", """{"UID":"","guest":true}""")]
    [InlineData("Framework-InitCheck", """{"guest":true}""")]
    [InlineData("Framework-RecordEvent", """{"UID":"","location":"Lobby","eventDescription":"Transition"}""")]
    [InlineData("Framework-RecordEventBatch", """{"events":[{"UID":"","location":"Lobby","eventDescription":"Transition"}]}""")]
    [InlineData("Framework-GetLifetimeStats", """{"gameName":"glorantisandroid","UID":""}""")]
    public async Task CallsWithoutAPlayerIdAreRefused(string function, string body) =>
        Assert.Equal("Missing UID", await fixture.Refused(function, body));
}
