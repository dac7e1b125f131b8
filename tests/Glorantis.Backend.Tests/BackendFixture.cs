/*
 * Starts a backend for a test class and gives its tests two ways in: unsigned identity calls
 * through the plain client, and signed function calls. xUnit awaits InitializeAsync before the
 * first test; until then Backend and Plain are null. InvokeSigned asks Caller for an identity,
 * which comes from a GetId call followed by GetCredentialsForIdentity, then signs with Signed and
 * posts with Invoke. The tests of a class share the backend, its clock and the cached caller, so a
 * test that changes the clock must put it back.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Amazon;
using Amazon.Runtime;
using Amazon.Runtime.Signing;

namespace Glorantis.Backend.Tests;

/// <summary>
/// Expiration is in Unix seconds, the unit in which Caller compares it with the server's clock.
/// </summary>
public sealed record Identity(string IdentityId, string AccessKeyId, string SecretKey, string SessionToken, long Expiration);

/// <summary>A temporary backend on a free port with the test functions, shared by one test class.</summary>
public sealed class BackendFixture : IAsyncLifetime
{
    public const string FunctionsPath = "2015-03-31/functions/";

    public LocalBackend Backend { get; private set; } = null!;
    public HttpClient Plain { get; private set; } = null!;

    /// <summary>Changes the backend's settings before it starts.</summary>
    public Action<BackendSettings>? Configure { get; init; }

    public async ValueTask InitializeAsync()
    {
        Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: TestFunctions.All, configure: Configure);
        Plain = new HttpClient { BaseAddress = Backend.BaseUrl };
    }

    public async ValueTask DisposeAsync()
    {
        Plain.Dispose();
        await Backend.DisposeAsync();
    }

    /// <summary>
    /// Sent unsigned, because these calls are how a caller gets its first credentials; a target of
    /// "GetId" goes out as "AWSCognitoIdentityService.GetId".
    /// </summary>
    public Task<HttpResponseMessage> IdentityCall(string target, string json)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/") { Content = new StringContent(json, Encoding.UTF8) };
        // Replaces the text/plain type, charset included, that StringContent sets by itself.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
        request.Headers.Add("X-Amz-Target", "AWSCognitoIdentityService." + target);
        return Plain.SendAsync(request);
    }

    public async Task<Identity> NewIdentity()
    {
        using var idReply = await IdentityCall("GetId", JsonSerializer.Serialize(new { IdentityPoolId = Backend.Settings.IdentityPoolId }));
        idReply.EnsureSuccessStatusCode();
        var identityId = JsonDocument.Parse(await idReply.Content.ReadAsStringAsync()).RootElement.GetProperty("IdentityId").GetString()!;
        return await CredentialsFor(identityId);
    }

    /// <summary>New credentials for an identity the pool knows.</summary>
    public async Task<Identity> CredentialsFor(string identityId)
    {
        using var credReply = await IdentityCall("GetCredentialsForIdentity", JsonSerializer.Serialize(new { IdentityId = identityId }));
        credReply.EnsureSuccessStatusCode();
        var root = JsonDocument.Parse(await credReply.Content.ReadAsStringAsync()).RootElement;
        var c = root.GetProperty("Credentials");
        return new Identity(root.GetProperty("IdentityId").GetString()!, c.GetProperty("AccessKeyId").GetString()!,
            c.GetProperty("SecretKey").GetString()!, c.GetProperty("SessionToken").GetString()!, c.GetProperty("Expiration").GetInt64());
    }

    /// <summary>A client that signs like the game's backend client does.</summary>
    public HttpClient Signed(Identity identity, RegionEndpoint? region = null, HttpMessageHandler? transport = null,
        string? secretKey = null, string? accessKeyId = null, string? sessionToken = null, DateTime? signedAt = null,
        string service = "lambda")
    {
        // Each override replaces one part of the identity, so a test can pair a real access key
        // with another secret or session token.
        var credentials = new SessionAWSCredentials(accessKeyId ?? identity.AccessKeyId, secretKey ?? identity.SecretKey,
            sessionToken ?? identity.SessionToken);
        // Redirects are not followed, so a test sees a 3xx reply itself.
        transport ??= new HttpClientHandler { AllowAutoRedirect = false };
        // With signedAt given, requests are signed for that fixed time instead of the current one.
        var signer = signedAt is null
            ? new SigV4SigningHandler(credentials, region ?? RegionEndpoint.EUWest2, service, transport)
            : new SigV4SigningHandler(new AWSSigV4Parameters
            {
                Credentials = credentials,
                Region = region ?? RegionEndpoint.EUWest2,
                Service = service,
                SignedAt = signedAt,
            }, transport);
        return new HttpClient(signer) { BaseAddress = Backend.BaseUrl };
    }

    public static Task<HttpResponseMessage> Invoke(HttpClient client, string function, string body, string? qualifier = null)
    {
        // "Test-echo" with "live" gives
        // "2015-03-31/functions/Test-echo/invocations?Qualifier=live"; a null qualifier leaves the
        // query out.
        var path = FunctionsPath + function + "/invocations" + (qualifier is null ? "" : "?Qualifier=" + Uri.EscapeDataString(qualifier));
        return client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
    }

    /// <summary>
    /// Null until Caller first runs. It is replaced once 60 seconds or less remain by the server's
    /// clock: an Expiration of 1000 is kept at 939 and renewed at 940. Renewal keeps the
    /// IdentityId, so players made earlier still belong to the caller.
    /// </summary>
    private Identity? _caller;

    /// <summary>The identity the fixture's own signed calls use; players made for those calls belong to it.</summary>
    public async Task<Identity> Caller()
    {
        _caller ??= await NewIdentity();
        // Tests move the server's clock by days: the same identity gets new credentials when its old ones lapse.
        if (_caller.Expiration <= Backend.Clock.GetUtcNow().ToUnixTimeSeconds() + 60) _caller = await CredentialsFor(_caller.IdentityId);
        return _caller;
    }

    public async Task<(HttpResponseMessage Reply, string Body)> InvokeSigned(string function, string body, string? qualifier = null)
    {
        var identity = await Caller();
        using var client = Signed(identity);
        // PostAsync has buffered the whole body when it returns, so the reply stays readable after
        // the client is disposed.
        var reply = await Invoke(client, function, body, qualifier);
        return (reply, await reply.Content.ReadAsStringAsync());
    }
}
