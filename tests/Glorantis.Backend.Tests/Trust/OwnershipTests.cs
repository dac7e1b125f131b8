/*
 * Checks over HTTP that a player can be reached only with the credentials of the identity that
 * owns it, for functions, the wallet, account merges and social logins. The usual pattern is to
 * create a victim and an intruder, take a snapshot of the database, make the foreign call, and
 * require both the refusal and an unchanged snapshot. The snapshot comes after the setup, because
 * identities and tokens made later could count as changes. The backend is shared by the tests of
 * the class, so those that need a social player to be absent delete it first.
 */
using System.Net;
using System.Text.Json;
using Glorantis.Backend.Functions.Login;
using Glorantis.Backend.Security;
using Glorantis.Backend.Tests.Login;

namespace Glorantis.Backend.Tests.Trust;

/// <summary>A call acts only on the caller's own player: another identity's credentials reach nothing, and change nothing.</summary>
public sealed class OwnershipTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private const string Foreign = PlayerOwnership.ForeignPlayer;

    /// <summary>The request each function would get for <paramref name="uid"/>, by the players its scope names.</summary>
    private static object Body(PlayerScope scope, string uid, Provider.Token chloe) => scope switch
    {
        PlayerScope.Events => new { events = new[] { new { UID = uid, eventDescription = "Diamonds_Won", numberInfo = 50.0 } } },
        PlayerScope.MergeSource => new { oldID = uid, newID = chloe.UserId, token = chloe.AccessToken },
        _ => new
        {
            UID = uid, guest = true, name = "Mallory", requestType = "get", action = "get", command = "open", type = "fiftyFifty",
            ladder = "bronze", answer = 0, skippingOnboarding = false, clearDrawResults = false,
        },
    };

    [Fact]
    public async Task EveryFunctionRefusesAnotherIdentitysPlayerAndChangesNothing()
    {
        var (_, victim) = await TrustRig.OwnedPlayer(fixture);
        var intruder = await fixture.NewIdentity();
        // A genuine token, so that a merge request can be refused only for the foreign oldID and
        // not for its login.
        var chloe = await Provider.Issue(fixture, "chloe");
        var before = TrustRig.Snapshot(fixture);

        var functions = fixture.Backend.Functions.Names.Order(StringComparer.Ordinal).ToList();
        Assert.Contains("GlorantisAndroid-getState", functions);
        // Collects every function that let the intruder through, so that one run names them all. A
        // changed database stops the loop at once instead, because each later comparison would
        // fail as well.
        var answered = new List<string>();
        var refused = 0;
        foreach (var name in functions)
        {
            Assert.True(fixture.Backend.Functions.TryGet(name, out var handler));
            // These functions name no player in their request, so there is no ownership to test.
            if (handler.Scope == PlayerScope.None) continue;
            var (failed, text) = await TrustRig.Call(fixture, intruder, name, Body(handler.Scope, victim, chloe));
            // Only the foreign-player message counts as a refusal. Any other error, such as a
            // complaint about an argument, would mean that the request got past the ownership
            // check.
            if (!failed || TrustRig.ErrorMessage(text) != Foreign) answered.Add(name + ": " + text);
            else refused++;
            Assert.True(before == TrustRig.Snapshot(fixture), name + " changed the database for a foreign caller");
        }
        Assert.Empty(answered);
        // Guards the test itself: if scopes went missing, the loop would skip the functions and
        // the empty list above would still pass.
        Assert.True(refused >= 15, $"only {refused} functions were tried");

        // The owner's own credentials still work.
        var owner = TrustRig.Find(fixture, victim)!;
        // Read straight from the store: the balance is untouched after all the refused calls.
        Assert.Equal(900, owner.Diamonds);
    }

    public static TheoryData<string, object?> WalletCalls => new()
    {
        { "get", null },
        { "withdraw", "satoshi_thief" },
        { "claimJackpot", null },
    };

    [Theory]
    [MemberData(nameof(WalletCalls))]
    public async Task TheWalletRefusesUnsignedForeignAndWronglyScopedCallsAndChangesNothing(string requestType, object? gamertag)
    {
        var (owner, victim) = await TrustRig.OwnedPlayer(fixture);
        var intruder = await fixture.NewIdentity();
        // 5000 is the victim's whole wallet, as the last check shows, so a withdrawal cannot be
        // turned down merely for lack of funds.
        var request = new { UID = victim, requestType, amount = 5000, gamertag, jackpotKey = "jackpotWheel", gameName = "glorantisandroid" };
        var before = TrustRig.Snapshot(fixture);

        // Three ways to be wrong: no signature, a valid signature by someone else, and the owner's
        // own credentials signing for the functions' service instead of the wallet's.
        foreach (var (caller, service, what) in new[] { (null, "execute-api", "unsigned"), (intruder, "execute-api", "foreign"), (owner, "lambda", "scoped to functions") })
        {
            var (status, body) = await TrustRig.Wallet(fixture, caller, request, service);
            Assert.True(status == HttpStatusCode.Forbidden, $"{what} {requestType}: {(int)status} {body}");
            // The refusal itself must not tell the balance.
            Assert.DoesNotContain("currentWalletAmount", body);
            Assert.Equal(before, TrustRig.Snapshot(fixture));
        }

        // The same owner as in the last case, now without the wrong scope, so the refusals above
        // were not due to a broken wallet or player.
        var (ownStatus, ownBody) = await TrustRig.Wallet(fixture, owner, new { UID = victim, requestType = "get" });
        Assert.Equal(HttpStatusCode.OK, ownStatus);
        Assert.Equal(5000, JsonDocument.Parse(ownBody).RootElement.GetProperty("currentWalletAmount").GetInt32());
    }

    [Fact]
    public async Task AMergeOfAPlayerThatIsNotTheCallersIsRefused()
    {
        var (_, victim) = await TrustRig.OwnedPlayer(fixture);
        // Another test on this backend may have made ben's player; without this the final null
        // check could fail for a reason unrelated to the merge.
        fixture.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", SocialProvider.ByKey("ben")!.UserId)));
        var ben = await Provider.Issue(fixture, "ben");
        // The intruder is properly logged in as ben and so entitled to newID; only oldID belongs
        // to someone else.
        var intruder = await TrustRig.SocialIdentity(fixture, ben);
        var before = TrustRig.Snapshot(fixture);

        var (failed, text) = await TrustRig.Call(fixture, intruder, "GlorantisAndroid-mergeAccounts",
            new { oldID = victim, newID = ben.UserId, token = ben.AccessToken });

        Assert.True(failed);
        Assert.Equal(Foreign, TrustRig.ErrorMessage(text));
        Assert.Equal(before, TrustRig.Snapshot(fixture));
        // The refusal comes before the target is created, so ben still has no player.
        Assert.Null(TrustRig.Find(fixture, ben.UserId));
    }

    [Fact]
    public async Task ASocialIdIsOnlyItsLoginsIdentitysAndReachesTheSamePlayerFromAnyDevice()
    {
        // The test is about who may create this player first, so it must not exist yet.
        fixture.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", SocialProvider.ByKey("anna")!.UserId)));
        var firstDevice = await Provider.Issue(fixture, "anna");
        var squatter = await fixture.NewIdentity();

        // Nobody else may make the social id's player first.
        var (squatted, squatText) = await TrustRig.Call(fixture, squatter, "Framework-InitCheck", new { UID = firstDevice.UserId, guest = false });
        Assert.True(squatted);
        Assert.Equal(Foreign, TrustRig.ErrorMessage(squatText));
        // The squatter left no row behind, so the player is still free for its rightful identity
        // below.
        Assert.Null(TrustRig.Find(fixture, firstDevice.UserId));

        var anna = await TrustRig.SocialIdentity(fixture, firstDevice);
        var (failed, text) = await TrustRig.Call(fixture, anna, "Framework-InitCheck", new { UID = firstDevice.UserId, guest = false });
        Assert.False(failed, text);

        var secondDevice = await TrustRig.SocialIdentity(fixture, await Provider.Issue(fixture, "anna"));
        // The identity follows the social account, not the device or the token: a second login
        // with a new token leads to the same id, and through it to the same player.
        Assert.Equal(anna.IdentityId, secondDevice.IdentityId);
        var (again, againText) = await TrustRig.Call(fixture, secondDevice, "GlorantisAndroid-getState", new { UID = firstDevice.UserId });
        Assert.False(again, againText);

        // The social account's identity is handed out only with its login.
        var (bare, bareBody) = await TrustRig.CredentialsFor(fixture, anna.IdentityId, null);
        Assert.Equal(HttpStatusCode.BadRequest, bare);
        // The Cognito JSON protocol names the error in __type, which the client's SDK turns into
        // an exception.
        Assert.Equal("NotAuthorizedException", bareBody.GetProperty("__type").GetString());
        // A valid token, but for another account: having some login is not enough, it must be the
        // one linked to this identity.
        var ben = await Provider.Issue(fixture, "ben");
        var (otherLogin, _) = await TrustRig.CredentialsFor(fixture, anna.IdentityId, ben.AccessToken);
        Assert.Equal(HttpStatusCode.BadRequest, otherLogin);
    }

    /// <summary>
    /// One character over the limit, then three control characters. The last, DEL, lies above the
    /// printable ASCII range, so a check for characters below the space would miss it.
    /// </summary>
    public static TheoryData<string> MalformedUids => new()
    {
        new string('u', PlayerOwnership.MaxUidLength + 1),
        "device\u0000nul",
        "line\nbreak",
        "\u007f",
    };

    [Theory]
    [MemberData(nameof(MalformedUids))]
    public async Task AMalformedUidMakesNoPlayer(string uid)
    {
        var caller = await fixture.NewIdentity();
        var (failed, text) = await TrustRig.Call(fixture, caller, "Framework-InitCheck", new { UID = uid, guest = true });

        Assert.True(failed);
        Assert.Equal(PlayerOwnership.InvalidUid, TrustRig.ErrorMessage(text));
        // The refusal must come before the insert: an error reply alone would not show that no
        // player was stored.
        Assert.Null(TrustRig.Find(fixture, uid));
    }

    [Fact]
    public async Task AUidOfTheLongestAllowedLengthIsAPlayer()
    {
        var caller = await fixture.NewIdentity();
        // A GUID in N format has 32 characters, so the padding brings the total to exactly
        // MaxUidLength while the uid stays unique.
        var uid = new string('u', PlayerOwnership.MaxUidLength - 32) + Guid.NewGuid().ToString("N");
        var (failed, text) = await TrustRig.Call(fixture, caller, "Framework-InitCheck", new { UID = uid, guest = true });
        Assert.False(failed, text);
        // The first call also ties the new player to the caller's identity, the link that decides
        // who owns it.
        Assert.Equal(caller.IdentityId, fixture.Backend.Store.InTransaction(db =>
            db.Scalar<string>("SELECT identity_id FROM players WHERE uid = $uid", ("$uid", uid))));
    }
}
