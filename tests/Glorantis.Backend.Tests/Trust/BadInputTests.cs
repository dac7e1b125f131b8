/*
 * Sends malformed, oversized and extreme input over HTTP to the function, identity and wallet
 * routes and checks the status and message that come back. Each bad request is followed by a good
 * one to the echo function, which shows that the server still answers. The other tests cover input
 * that is valid on its own but harmful in bulk: event numbers whose sum overflows, and batches or
 * texts over their caps. All tests share one backend, so those that look at stored events use a
 * fresh UID.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Security;

namespace Glorantis.Backend.Tests.Trust;

/// <summary>Input no handler should meet gets a clear error at the door, and the server goes on serving.</summary>
public sealed class BadInputTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the bytes are invalid
    /// although the JSON around them is well formed.
    /// </summary>
    private static readonly byte[] NotUtf8 = [.. "{\"UID\":\"dev"u8, 0xC3, 0x28, .. "\"}"u8];
    /// <summary>
    /// The surrogate is written as a JSON escape, so the bytes are valid UTF-8 and the fault only
    /// appears when the escape is decoded: a high half with no low half after it.
    /// </summary>
    private static readonly byte[] LoneSurrogate = "{\"UID\":\"dev\\ud800ice\"}"u8.ToArray();
    /// <summary>
    /// Correct JSON syntax, but beyond the largest double (about 1.8e308), so .NET parses it as
    /// infinity.
    /// </summary>
    private static readonly byte[] Infinite = "{\"UID\":\"device-1\",\"numberInfo\":1e400}"u8.ToArray();

    /// <summary>
    /// Bad content on the function route is answered with status 200 and an error body, on the
    /// other two with 400; oversized bodies get 413 on either of the routes tried. The limit
    /// depends on the function: 300 KB (307200 bytes) is over the 262144 of getState, while the
    /// event batch is allowed 1048576 and needs 1100 KB to exceed it.
    /// </summary>
    public static TheoryData<string, string, byte[], HttpStatusCode, string> Inputs => new()
    {
        { "function", "Framework-InitCheck", NotUtf8, HttpStatusCode.OK, JsonInput.NotUtf8 },
        { "function", "Framework-InitCheck", LoneSurrogate, HttpStatusCode.OK, JsonInput.BadText },
        { "function", "Framework-RecordEvent", Infinite, HttpStatusCode.OK, JsonInput.NotFinite },
        { "function", "GlorantisAndroid-getState", Encoding.UTF8.GetBytes("{\"UID\":\"" + new string('x', 300 * 1024) + "\"}"), HttpStatusCode.RequestEntityTooLarge, "262144 bytes" },
        { "function", "Framework-RecordEventBatch", Encoding.UTF8.GetBytes("{\"events\":[],\"pad\":\"" + new string('x', 1100 * 1024) + "\"}"), HttpStatusCode.RequestEntityTooLarge, "1048576 bytes" },
        { "identity", "GetId", NotUtf8, HttpStatusCode.BadRequest, JsonInput.NotUtf8 },
        { "identity", "GetCredentialsForIdentity", "{\"IdentityId\":\"eu-west-2:\\udc00\"}"u8.ToArray(), HttpStatusCode.BadRequest, JsonInput.BadText },
        { "identity", "GetId", Encoding.UTF8.GetBytes("{\"IdentityPoolId\":\"" + new string('x', 100 * 1024) + "\"}"), HttpStatusCode.RequestEntityTooLarge, "bytes" },
        { "wallet", "", "{\"UID\":\"device-1\",\"requestType\":\"withdraw\",\"amount\":1e400}"u8.ToArray(), HttpStatusCode.BadRequest, JsonInput.NotFinite },
        { "wallet", "", LoneSurrogate, HttpStatusCode.BadRequest, JsonInput.BadText },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public async Task BadInputGetsAClearErrorAndTheServerGoesOn(string route, string name, byte[] body, HttpStatusCode status, string message)
    {
        // The body waits for the server's go-ahead, as a large upload should: a body refused on its length is
        // answered before it is sent, not cut off mid-send (a broken pipe instead of the reply).
        var caller = await fixture.Caller();
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(route == "identity" ? "application/x-amz-json-1.1" : "application/json");
        HttpResponseMessage reply;
        switch (route)
        {
            case "function":
            {
                using var client = fixture.Signed(caller);
                client.DefaultRequestHeaders.ExpectContinue = true;
                // PostAsync buffers the whole reply by default, so it can still be read below
                // after this client is disposed.
                reply = await client.PostAsync(BackendFixture.FunctionsPath + name + "/invocations", content);
                break;
            }
            case "wallet":
            {
                // The wallet accepts only signatures made for execute-api; with the default scope
                // the call could be refused before its body was looked at.
                using var client = fixture.Signed(caller, service: "execute-api");
                client.DefaultRequestHeaders.ExpectContinue = true;
                reply = await client.PostAsync("live/wallet", content);
                break;
            }
            default:
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "/") { Content = content };
                // This route takes its operation from the header, not from the path, and the call
                // is sent unsigned.
                request.Headers.Add("X-Amz-Target", "AWSCognitoIdentityService." + name);
                request.Headers.ExpectContinue = true;
                reply = await fixture.Plain.SendAsync(request);
                break;
            }
        }
        using (reply)
        {
            var text = await reply.Content.ReadAsStringAsync();
            Assert.Equal(status, reply.StatusCode);
            Assert.Contains(message, text);
            // A failed function call still carries status 200, so this header is what tells the
            // client that the body is an error.
            if (route == "function" && status == HttpStatusCode.OK) Assert.True(reply.Headers.Contains("X-Amz-Function-Error"));
        }

        var (ok, okText) = await fixture.InvokeSigned("Test-echo", """{"text":"still here"}""");
        Assert.Contains("still here", okText);
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task HugeEventNumbersNeverMakeTheStatisticsUnreadable()
    {
        var uid = "stats-" + Guid.NewGuid().ToString("N");
        // 1e308 is finite and passes the input check, but two of them add up to 2e308, which no
        // double can hold.
        var huge = new { UID = uid, eventDescription = "Diamonds_Won", numberInfo = 1e308 };
        for (var i = 0; i < 2; i++)
        {
            var (reply, text) = await fixture.InvokeSigned("Framework-RecordEvent", JsonSerializer.Serialize(huge));
            Assert.False(reply.Headers.Contains("X-Amz-Function-Error"), text);
        }
        // The same pair goes through the batch function too, so both ways of recording events meet
        // the overflow.
        var (batch, batchText) = await fixture.InvokeSigned("Framework-RecordEventBatch", JsonSerializer.Serialize(new { events = new[] { huge, huge } }));
        Assert.False(batch.Headers.Contains("X-Amz-Function-Error"), batchText);

        for (var i = 0; i < 2; i++)
        {
            var (stats, statsText) = await fixture.InvokeSigned("Framework-GetLifetimeStats", JsonSerializer.Serialize(new { UID = uid }));
            Assert.False(stats.Headers.Contains("X-Amz-Function-Error"), statsText);
            // The statistics arrive as JSON text inside a JSON string, so they are parsed twice.
            var dictionary = JsonDocument.Parse(statsText).RootElement.GetProperty("dictionary").GetString()!;
            // The total stops at the largest double instead of becoming infinity, which JSON has
            // no number for.
            Assert.Equal(double.MaxValue, JsonDocument.Parse(dictionary).RootElement.GetProperty("totalDiamondsWon").GetDouble());
        }
    }

    /// <summary>
    /// Each row breaks one cap only. The 2001 short events come to roughly 200 KB, well under the
    /// batch's size limit, so it is their count that is refused; the single text is one character
    /// over 1024.
    /// </summary>
    public static TheoryData<int, int, string> EventCaps => new()
    {
        { 2001, 8, "Too many events in one call" },
        { 1, 1025, "longer than 1024 characters" },
    };

    [Theory]
    [MemberData(nameof(EventCaps))]
    public async Task EventBatchesAndTextsHaveCaps(int count, int textLength, string message)
    {
        var uid = "caps-" + Guid.NewGuid().ToString("N");
        var events = Enumerable.Range(0, count).Select(_ => new { UID = uid, eventDescription = "Transition", location = new string('l', textLength) });
        var (reply, text) = await fixture.InvokeSigned("Framework-RecordEventBatch", JsonSerializer.Serialize(new { events }));

        Assert.True(reply.Headers.Contains("X-Amz-Function-Error"), text);
        Assert.Contains(message, text);
        // The UID is new, so a count of 0 shows that the refused batch stored none of its events,
        // not even those before the limit.
        Assert.Equal(0, fixture.Backend.Store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM events WHERE uid = $uid", ("$uid", uid))));
    }
}
