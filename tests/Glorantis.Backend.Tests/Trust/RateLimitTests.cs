/*
 * Drives a backend with very low limits until it answers 429, then waits for a new window and
 * checks that calls pass again. LowLimitsFixture sets the limits and the window length, and the
 * tests count replies against exactly those numbers, so the two must change together. The tests
 * share one backend and one caller address, so permits spent by one test can still be missing when
 * the next begins; those that need a full allowance wait out a window first.
 */
using System.Net;
using System.Text.Json;
using Glorantis.Backend.Functions;

namespace Glorantis.Backend.Tests.Trust;

/// <summary>A backend whose limits are set low, so a test can reach them and see them lift.</summary>
public sealed class LowLimitsFixture : IAsyncLifetime
{
    /// <summary>
    /// Short because the tests really sleep through it: each NextWindow call costs 2.3 seconds.
    /// </summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(2);

    public BackendFixture Inner { get; } = new()
    {
        Configure = settings =>
        {
        settings.Limits.IdentitiesPerAddress = 4;
        settings.Limits.EventCallsPerIdentity = 3;
        settings.Limits.CredentialsPerIdentity = 3;
        // Kept far above the per-identity limit of 3, so that the six event calls of the recording
        // test run into the identity's limit and not the address's.
        settings.Limits.EventCallsPerAddress = 50;
        settings.Limits.Window = Window;
        },
    };

    public ValueTask InitializeAsync() => Inner.InitializeAsync();
    public ValueTask DisposeAsync() => Inner.DisposeAsync();
}

public sealed class RateLimitTests(LowLimitsFixture low) : IClassFixture<LowLimitsFixture>
{
    private BackendFixture Fixture => low.Inner;

    private async Task<HttpStatusCode> GetId()
    {
        using var reply = await Fixture.IdentityCall("GetId", JsonSerializer.Serialize(new { IdentityPoolId = Fixture.Backend.Settings.IdentityPoolId }));
        return reply.StatusCode;
    }

    private async Task<(HttpStatusCode Status, string Text)> RecordEvent(Identity caller)
    {
        using var client = Fixture.Signed(caller);
        using var reply = await BackendFixture.Invoke(client, "Framework-RecordEvent",
            JsonSerializer.Serialize(new { UID = "rate-" + caller.IdentityId, eventDescription = "Transition" }));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Waits out the current window, so the next one starts with every permit.</summary>
    private static Task NextWindow() => Task.Delay(LowLimitsFixture.Window + TimeSpan.FromMilliseconds(300));

    [Fact]
    public async Task MintingIdentitiesIsLimitedPerAddressAndRecovers()
    {
        // The address's window began before this test, so the calls may span two windows: at most twice the limit pass.
        HttpResponseMessage? refused = null;
        var passed = 0;
        // Nine tries are twice the limit of 4 plus one: if four pass in the old window and four in
        // the next, the ninth is the one refused.
        for (var i = 0; i < 9 && refused is null; i++)
        {
            var reply = await Fixture.IdentityCall("GetId", JsonSerializer.Serialize(new { IdentityPoolId = Fixture.Backend.Settings.IdentityPoolId }));
            if (reply.StatusCode == HttpStatusCode.TooManyRequests) refused = reply;
            else
            {
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                passed++;
                reply.Dispose();
            }
        }
        Assert.NotNull(refused);
        // Zero is allowed, since identities minted by another test may already have used up the
        // current window.
        Assert.InRange(passed, 0, 8);
        using (refused)
        {
            var body = JsonDocument.Parse(await refused.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal("TooManyRequestsException", body.GetProperty("__type").GetString());
            Assert.False(string.IsNullOrEmpty(body.GetProperty("message").GetString()));
        }

        await NextWindow();
        Assert.Equal(HttpStatusCode.OK, await GetId());
    }

    [Fact]
    public async Task CredentialsAreLimitedPerIdentityAndRecover()
    {
        // Minting the identity needs a permit of the address, which an earlier test may have
        // exhausted.
        await NextWindow();
        var identity = await Fixture.NewIdentity();

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++) statuses.Add((await TrustRig.CredentialsFor(Fixture, identity.IdentityId, null)).Status);
        // The limit is 3, but only two calls pass here, because NewIdentity has already fetched
        // credentials once for this identity.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);

        await NextWindow();
        Assert.Equal(HttpStatusCode.OK, (await TrustRig.CredentialsFor(Fixture, identity.IdentityId, null)).Status);
    }

    [Fact]
    public async Task EventRecordingIsLimitedPerIdentityAndRecovers()
    {
        // A fresh window leaves room for the two identities minted next, out of four per address.
        await NextWindow();
        var first = await Fixture.NewIdentity();
        var second = await Fixture.NewIdentity();

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++) statuses.Add((await RecordEvent(first)).Status);
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // Another identity has its own allowance; other functions are not counted.
        Assert.Equal(HttpStatusCode.OK, (await RecordEvent(second)).Status);
        var (echo, _) = await Fixture.InvokeSigned("Test-echo", """{"text":"hi"}""");
        Assert.Equal(HttpStatusCode.OK, echo.StatusCode);

        await NextWindow();
        var (again, text) = await RecordEvent(first);
        Assert.Equal(HttpStatusCode.OK, again);
        // A function that fails can still answer with status 200 and carry its error in the body,
        // so the status alone would not show that the event was accepted.
        Assert.DoesNotContain("errorMessage", text);
    }
}
