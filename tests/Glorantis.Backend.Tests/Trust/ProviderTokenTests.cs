/*
 * Checks that a provider token that is forged, expired or revoked is refused wherever it is
 * presented. TokenThatIs always starts from a really issued token and spoils it in one way, and
 * the theory then takes that token through GetId, the credentials call and an account merge, in
 * that order. The cases share one backend and its clock, so the clock has to be set back after
 * each case.
 */
using System.Net;
using Glorantis.Backend.Tests.Login;

namespace Glorantis.Backend.Tests.Trust;

/// <summary>Only a live token of the provider reaches a social account's identity, at the identity calls and at a merge.</summary>
public sealed class ProviderTokenTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    public static TheoryData<string> BadTokens => new() { "forged", "expired", "revoked" };

    private async Task<string> TokenThatIs(string kind)
    {
        switch (kind)
        {
            case "forged":
            {
                var real = (await Provider.Issue(fixture, "chloe")).AccessToken;
                // Swaps only the first character for one it surely is not: "a1" becomes "b1" and
                // "x1" becomes "a1". The length stays the same, yet the token differs from the
                // issued one.
                return (real[0] == 'a' ? "b" : "a") + real[1..];
            }
            case "revoked":
            {
                var token = (await Provider.Issue(fixture, "chloe")).AccessToken;
                using var request = new HttpRequestMessage(HttpMethod.Post, "provider/logout") { Content = new StringContent("{}") };
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var reply = await fixture.Plain.SendAsync(request);
                return token;
            }
            default:
            {
                var token = (await Provider.Issue(fixture, "chloe")).AccessToken;
                // Moves the backend's clock one minute past the token's lifetime. The shift
                // outlasts this method; the test's finally block undoes it.
                fixture.Backend.Clock.Advance(Functions.Login.SocialProvider.TokenLifetime + TimeSpan.FromMinutes(1));
                return token;
            }
        }
    }

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task ADeadTokenReachesNoIdentityAndMergesNothing(string kind)
    {
        try
        {
            var token = await TokenThatIs(kind);

            var (status, body) = await TrustRig.GetId(fixture, token);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Equal("NotAuthorizedException", body.GetProperty("__type").GetString());

            var guest = await fixture.NewIdentity();
            var (credStatus, _) = await TrustRig.CredentialsFor(fixture, guest.IdentityId, token);
            Assert.Equal(HttpStatusCode.BadRequest, credStatus);

            var uid = "device-" + Guid.NewGuid().ToString("N");
            Assert.False((await TrustRig.Call(fixture, guest, "Framework-InitCheck", new { UID = uid, guest = true })).Failed);
            var chloe = Functions.Login.SocialProvider.ByKey("chloe")!.UserId;
            // With chloe's row gone beforehand, finding none after the refused merge shows that
            // the merge created nothing, while the guest's row must still be there.
            fixture.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", chloe)));
            var (failed, text) = await TrustRig.Call(fixture, guest, "GlorantisAndroid-mergeAccounts", new { oldID = uid, newID = chloe, token });
            Assert.True(failed, text);
            Assert.NotNull(TrustRig.Find(fixture, uid));
            Assert.Null(TrustRig.Find(fixture, chloe));
        }
        finally { fixture.Backend.Clock.Offset = TimeSpan.Zero; }
    }
}
