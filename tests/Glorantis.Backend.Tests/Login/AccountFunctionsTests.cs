/*
 * Tests the two account functions: merging a guest account into a social login, and setting a
 * player's name and picture. Players are written straight to the store, the function is called
 * through the fixture, and the rows are read again to see what changed. The social identities are
 * fixed and shared by the tests, so those that merge call ForgetSocialAccounts first, while guests
 * get a fresh random id each time.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;
using Glorantis.Backend.Tests.Framework;

namespace Glorantis.Backend.Tests.Login;

public sealed class AccountFunctionsTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private const string Merge = "GlorantisAndroid-mergeAccounts";
    private const string SetInfo = "Glorantis-setUserInfo";

    private static string NewGuestId() => "device-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// The player is stored with the identity id of the fixture's caller. xUnit could await here,
    /// but the helper waits for the call itself so that tests can use it as a plain method.
    /// </summary>
    private Player CreatePlayer(string uid, string loginType = "Guest")
    {
        var owner = fixture.Caller().GetAwaiter().GetResult().IdentityId;
        return fixture.Backend.Store.InTransaction(db => Players.Create(db, uid, fixture.Backend.Clock.GetUtcNow(), loginType: loginType, identityId: owner));
    }

    private Player? Find(string uid) => fixture.Backend.Store.InTransaction(db => Players.Find(db, uid));

    /// <summary>The test identities are fixed, so each test starts with them having no game account.</summary>
    private void ForgetSocialAccounts()
    {
        // Clears the players row of each test user. Without this, an account left by an earlier
        // merge would make the next one fail because the social id is taken.
        foreach (var user in SocialProvider.TestUsers)
            fixture.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", user.UserId)));
    }

    /// <summary>
    /// The token may be null, which the refusal cases use to send a merge without one.
    /// </summary>
    private static string MergeBody(string oldId, string newId, string? token) =>
        FrameworkCalls.Json(new MergeAccountsRequest { oldID = oldId, newID = newId, token = token });

    [Fact]
    public async Task MergeMovesTheGuestsRecordAndRowsToTheSocialId()
    {
        ForgetSocialAccounts();
        var guestId = NewGuestId();
        var guest = CreatePlayer(guestId);
        // Sets recognizable values, so that the assertions can tell a moved record from a newly
        // created one.
        fixture.Backend.Store.InTransaction(db => db.Execute("UPDATE players SET diamonds = 75, name = 'User9' WHERE uid = $uid", ("$uid", guestId)));
        fixture.Backend.Store.InTransaction(db => db.Execute(
            "INSERT INTO lifetime_stats (uid, name, value) VALUES ($uid, 'totalDiamondsWon', 75)", ("$uid", guestId)));
        var token = await Provider.Issue(fixture, "anna");

        await fixture.Call<Ack>(Merge, MergeBody(guestId, token.UserId, token.AccessToken));

        Assert.Null(Find(guestId));
        var moved = Find(token.UserId)!;
        // The Dbid stays the same while the uid and login type change: the guest's record now goes
        // by the social id.
        Assert.Equal((guest.Dbid, 75L, "User9", "Facebook"), (moved.Dbid, moved.Diamonds, moved.Name, moved.LoginType));
        // The row in lifetime_stats must follow to the new uid, or the player would lose it in the
        // merge.
        var stats = fixture.Backend.Store.InTransaction(db => db.Scalar<double>(
            "SELECT value FROM lifetime_stats WHERE uid = $uid AND name = 'totalDiamondsWon'", ("$uid", token.UserId)));
        Assert.Equal(75, stats);
    }

    /// <summary>
    /// The case texts also steer the set-up and the final checks, so they must match the
    /// comparisons in the test word for word. An empty token holder means that no token is sent.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // case, token holder, expected errorMessage
        { "token of another identity", "ben", "The access token does not belong to newID" },
        { "no token", "", "The access token does not belong to newID" },
        { "social id already has an account", "anna", MergeAccounts.NewUserExists },
        { "unknown guest", "anna", "Unknown player" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task MergeIsRefusedAndChangesNothing(string @case, string tokenHolder, string expected)
    {
        ForgetSocialAccounts();
        var anna = SocialProvider.ByKey("anna")!;
        var guestId = NewGuestId();
        if (@case != "unknown guest") CreatePlayer(guestId);
        // The occupied account is made directly, so the merge meets a social id that already has a
        // player.
        if (@case == "social id already has an account") CreatePlayer(anna.UserId, "Facebook");
        var token = tokenHolder == "" ? null : (await Provider.Issue(fixture, tokenHolder)).AccessToken;

        // The new id is anna's in every case, so a token issued to ben belongs to someone else.
        var error = await fixture.Refused(Merge, MergeBody(guestId, anna.UserId, token));

        Assert.Equal(expected, error);
        // The guest must still exist unless it was never created, and anna must have an account
        // just where the set-up made one.
        Assert.Equal(@case != "unknown guest", Find(guestId) != null);
        Assert.Equal(@case == "social id already has an account", Find(anna.UserId) != null);
    }

    [Fact]
    public async Task SetUserInfoKeepsWhatANullFieldLeaves()
    {
        var uid = NewGuestId();
        CreatePlayer(uid);
        // Reads the store anew at each call, so the later assertions see the current picture.
        string? Picture() => fixture.Backend.Store.InTransaction(db => SetUserInfo.PictureOf(db, uid));

        await fixture.Call<Ack>(SetInfo, new Glorantis.SetUserInfoRequest { UID = uid, name = "Anna S" });
        // The name is left null here and the picture in the next call; each must keep the value
        // stored before.
        await fixture.Call<Ack>(SetInfo,
            new Glorantis.SetUserInfoRequest { UID = uid, profilePic = "http://127.0.0.1:5080/provider/picture/1.png" });
        Assert.Equal(("Anna S", "http://127.0.0.1:5080/provider/picture/1.png"), (Find(uid)!.Name, Picture()));

        await fixture.Call<Ack>(SetInfo, new Glorantis.SetUserInfoRequest { UID = uid, name = "Ben O" });
        Assert.Equal(("Ben O", "http://127.0.0.1:5080/provider/picture/1.png"), (Find(uid)!.Name, Picture()));
    }

    [Theory]
    [InlineData("""{"UID":"nobody-here","name":"X"}""", "Unknown player")]
    [InlineData("""{"UID":"","name":"X"}""", "Missing UID")]
    [InlineData("""{"UID":"@uid","profilePic":"file:///etc/passwd"}""", "Invalid picture address")]
    [InlineData("""{"UID":"@uid","profilePic":"javascript:alert(1)"}""", "Invalid picture address")]
    public async Task SetUserInfoRefusesUnknownPlayersAndNonWebPictures(string body, string expected)
    {
        // The player is created for all cases, also those that name another UID, so the last
        // assertion can check that no picture was stored for it.
        var uid = NewGuestId();
        CreatePlayer(uid);

        Assert.Equal(expected, await fixture.Refused(SetInfo, body.Replace("@uid", uid)));
        Assert.Null(fixture.Backend.Store.InTransaction(db => SetUserInfo.PictureOf(db, uid)));
    }
}
