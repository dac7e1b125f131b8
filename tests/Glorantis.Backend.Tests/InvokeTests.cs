using System.Net;
using System.Text;
using System.Text.Json;
using Amazon;

namespace Glorantis.Backend.Tests;

public sealed class InvokeTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Theory]
    [InlineData(null)]
    [InlineData("live")]
    public async Task SignedInvokeReachesTheHandlerByName(string? qualifier)
    {
        var identity = await fixture.NewIdentity();
        using var client = fixture.Signed(identity);

        // Exact, case-sensitive keys: "uid" and "Text" are other keys and are ignored, as is "extra".
        using var reply = await BackendFixture.Invoke(client, "Test-echo",
            """{"uid":"wrong","UID":"u-1","Text":"wrong","text":"héllo","number":7,"extra":{"a":[1,2]}}""", qualifier);
        var body = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.False(reply.Headers.Contains("X-Amz-Function-Error"));
        var json = JsonDocument.Parse(body).RootElement;
        Assert.Equal("u-1", json.GetProperty("UID").GetString());
        Assert.Equal("héllo", json.GetProperty("text").GetString());
        Assert.Equal(7, json.GetProperty("number").GetInt32());
        Assert.Equal(qualifier, json.GetProperty("qualifier").GetString());
        Assert.Equal(identity.IdentityId, json.GetProperty("identity").GetString());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("nothing").ValueKind);
    }

    [Theory]
    [InlineData("missing auth", "InvalidSignatureException")]
    [InlineData("wrong secret", "InvalidSignatureException")]
    [InlineData("wrong region", "InvalidSignatureException")]
    [InlineData("body changed after signing", "InvalidSignatureException")]
    [InlineData("query changed after signing", "InvalidSignatureException")]
    [InlineData("signed 20 minutes ago", "InvalidSignatureException")]
    [InlineData("signed 20 minutes ahead", "InvalidSignatureException")]
    [InlineData("unknown key", "UnrecognizedClientException")]
    [InlineData("wrong session token", "UnrecognizedClientException")]
    [InlineData("credentials expired", "ExpiredTokenException")]
    public async Task RejectedSignaturesAreForbidden(string scenario, string errorType)
    {
        var identity = await fixture.NewIdentity();
        var now = fixture.Backend.Clock.GetUtcNow().UtcDateTime;
        if (scenario == "credentials expired")
        {
            fixture.Backend.Clock.Offset = TimeSpan.FromHours(-2);
            try { identity = await fixture.NewIdentity(); }
            finally { fixture.Backend.Clock.Offset = TimeSpan.Zero; }
        }
        using var client = scenario switch
        {
            "missing auth" => new HttpClient { BaseAddress = fixture.Backend.BaseUrl },
            "wrong secret" => fixture.Signed(identity, secretKey: identity.SecretKey[..^4] + "AAAA"),
            "wrong region" => fixture.Signed(identity, region: RegionEndpoint.USEast1),
            "body changed after signing" => fixture.Signed(identity, transport: new Tamper(r =>
                r.Content = new StringContent("""{"text":"forged"}""", Encoding.UTF8, "application/json"))),
            "query changed after signing" => fixture.Signed(identity, transport: new Tamper(r =>
                r.RequestUri = new Uri(r.RequestUri!.ToString().Replace("Qualifier=live", "Qualifier=beta")))),
            "signed 20 minutes ago" => fixture.Signed(identity, signedAt: now.AddMinutes(-20)),
            "signed 20 minutes ahead" => fixture.Signed(identity, signedAt: now.AddMinutes(20)),
            "unknown key" => fixture.Signed(identity, accessKeyId: "ASIAAAAAAAAAAAAAAAAA"),
            "wrong session token" => fixture.Signed(identity, sessionToken: (await fixture.NewIdentity()).SessionToken),
            "credentials expired" => fixture.Signed(identity),
            _ => throw new ArgumentOutOfRangeException(nameof(scenario)),
        };

        using var reply = await BackendFixture.Invoke(client, "Test-echo", """{"text":"hi"}""", "live");

        Assert.Equal(HttpStatusCode.Forbidden, reply.StatusCode);
        Assert.Equal(errorType, Assert.Single(reply.Headers.GetValues("x-amzn-ErrorType")));
        var body = await reply.Content.ReadAsStringAsync();
        Assert.False(string.IsNullOrEmpty(JsonDocument.Parse(body).RootElement.GetProperty("message").GetString()));
        Assert.DoesNotContain("forged", body);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(-10)]
    public async Task SigningClockWithinFifteenMinutesIsAccepted(int minutes)
    {
        var identity = await fixture.NewIdentity();
        using var client = fixture.Signed(identity, signedAt: DateTime.UtcNow.AddMinutes(minutes));

        using var reply = await BackendFixture.Invoke(client, "Test-echo", "{}");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Theory]
    [InlineData("Nope-missing", "{}", "Function not found: Nope-missing")]
    [InlineData("test-echo", "{}", "Function not found: test-echo")]
    [InlineData("Test-fail", "{}", "No tickets left")]
    [InlineData("Test-crash", "{}", "Internal error")]
    [InlineData("Test-echo", "not json", "Invalid request body")]
    [InlineData("Test-echo", "null", "Invalid request body")]
    [InlineData("Test-echo", "{\"UID\":\"\"}", "Missing UID")]
    [InlineData("Test-echo", "{\"UID\":null,\"x\":1}", "Missing UID")]
    public async Task FailedFunctionsAnswerWithAnErrorReply(string function, string body, string errorMessage)
    {
        var (reply, text) = await fixture.InvokeSigned(function, body);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("Unhandled", Assert.Single(reply.Headers.GetValues("X-Amz-Function-Error")));
        Assert.Equal(errorMessage, JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString());
        Assert.DoesNotContain("secret detail", text);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("this is not JSON")]
    [InlineData("""{"note":"the word errorMessage inside a text"}""")]
    public async Task RawBodiesAreSentAsIs(string raw)
    {
        var (reply, text) = await fixture.InvokeSigned("Test-raw", JsonSerializer.Serialize(new { body = raw }));

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.False(reply.Headers.Contains("X-Amz-Function-Error"));
        Assert.Equal(raw, text);
    }

    private sealed class Tamper(Action<HttpRequestMessage> change) : DelegatingHandler(new HttpClientHandler())
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            change(request);
            return base.SendAsync(request, ct);
        }
    }
}
