/*
 * Checks that a backend answers from the moment it reports that it listens, even while its start
 * is still unfinished. The listening callback starts TimeThenFunctionCall in the background, which
 * asks for the time, gets an identity and credentials, and makes a signed function call. The test
 * then awaits the start first and the early calls second. Each run has its own folder and port, so
 * it shares no state with the fixture's backends.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Amazon;
using Amazon.Runtime;
using Amazon.Runtime.Signing;

namespace Glorantis.Backend.Tests;

/// <summary>A backend told when it listens, before its function handlers are all made.</summary>
public sealed class EarlyListeningTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glorantis-listening-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, which on some systems blocks
        // the delete, so the pools are emptied first. A folder that still can't be deleted, or was
        // never made, raises an IOException and does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task CallsSentTheMomentItListensAreAnsweredAFunctionCallIncluded()
    {
        var settings = new BackendSettings { DataFolder = _folder, Port = FreePort() };
        var root = new Uri($"http://127.0.0.1:{settings.Port}/");
        Task<(HttpStatusCode time, HttpStatusCode call, string body)>? early = null;
        // Declared apart from its assignment because the callback reads it, and may run before
        // StartAsync has returned the task.
        Task<LocalBackend>? starting = null;
        // Starts as true, so the later Assert.False holds only if the callback ran and saw an
        // unfinished start.
        bool startDoneWhenListening = true;
        starting = LocalBackend.StartAsync(settings, () =>
        {
            // A null task means StartAsync has not even returned yet, which counts as not done.
            startDoneWhenListening = starting?.IsCompleted ?? false;
            // Runs in the background so that the callback returns at once and does not hold up the
            // rest of the start.
            early = Task.Run(() => TimeThenFunctionCall(root, settings.IdentityPoolId));
        }, TestContext.Current.CancellationToken);

        await using var backend = await starting;
        Assert.NotNull(early);
        Assert.False(startDoneWhenListening);
        // A failed identity call surfaces here, since its exception is kept in the task until it
        // is awaited.
        var (time, call, body) = await early;
        Assert.Equal(HttpStatusCode.OK, time);
        Assert.True(call == HttpStatusCode.OK, body);
    }

    private static async Task<(HttpStatusCode, HttpStatusCode, string)> TimeThenFunctionCall(Uri root, string pool)
    {
        using var plain = new HttpClient { BaseAddress = root };
        using var time = await plain.GetAsync("live/time");
        var identityId = (await Identity(plain, "GetId", new { IdentityPoolId = pool })).GetProperty("IdentityId").GetString()!;
        var c = (await Identity(plain, "GetCredentialsForIdentity", new { IdentityId = identityId })).GetProperty("Credentials");
        var credentials = new SessionAWSCredentials(c.GetProperty("AccessKeyId").GetString(), c.GetProperty("SecretKey").GetString(),
            c.GetProperty("SessionToken").GetString());
        using var signed = new HttpClient(new SigV4SigningHandler(credentials, RegionEndpoint.EUWest2, "lambda", new HttpClientHandler()))
        {
            BaseAddress = root,
        };
        using var reply = await signed.PostAsync(BackendFixture.FunctionsPath + "GameSettings/invocations",
            new StringContent("""{"UID":"early"}""", Encoding.UTF8, "application/json"));
        // A refused function call does not throw; its body is returned so that the assertion can
        // show it as the failure message.
        return (time.StatusCode, reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    private static async Task<JsonElement> Identity(HttpClient plain, string target, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/") { Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        request.Headers.Add("X-Amz-Target", "AWSCognitoIdentityService." + target);
        using var reply = await plain.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        // The clone does not depend on the JsonDocument it was parsed from.
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port; it is read before the listener stops, and
        // stopping frees it for the backend.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try { return ((IPEndPoint)listener.LocalEndpoint).Port; }
        finally { listener.Stop(); }
    }
}
