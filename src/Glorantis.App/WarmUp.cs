using System.Net;
using System.Text;
using System.Text.Json;
using Glorantis.Backend;
using Glorantis.Engine;

namespace Glorantis.App;

/// <summary>
/// The launch's first calls would each pay for code compiled on first use: the records' JSON, the identity calls
/// and the signing, the HTTP stack on both ends, the store's reads and writes. This pays it on the thread pool
/// while the window opens and the scene builds, with nothing sent that a player's state or the server's limits
/// would notice. A failure here costs only the time it would have saved.
/// </summary>
public static class WarmUp
{
    /// <summary>The launch's records, sent and read in the order the loaders use them.</summary>
    private static readonly Type[] Records =
    [
        typeof(BasePayload), typeof(GameRulesResponse), typeof(InitChecksRequest), typeof(InitChecksResponse),
        typeof(GetStateRequest), typeof(GetStateResponse), typeof(GetScratchCardsRequest), typeof(GetScratchCardsResponse),
        typeof(LottoRequest), typeof(LottoResponse), typeof(HotSeatRequest), typeof(HotSeatResponse),
        typeof(RewardsRequest), typeof(RewardsResponse),
    ];

    /// <summary>
    /// What needs no server: the synthesised sounds, the records' JSON and a signed call answered by a stand-in
    /// transport.
    /// </summary>
    public static Task ClientAsync() => Task.WhenAll(SoundsAsync(), RecordsAndSigningAsync());

    // The sound bank synthesises its clips when first touched, which the scene build would otherwise do on the main
    // thread: made here first, the build finds them ready.
    private static Task SoundsAsync() => Task.Run(() =>
        Guard("sounds", () => System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SoundBank).TypeHandle)));

    private static Task RecordsAndSigningAsync() => Task.Run(async () =>
    {
        // The embedded server reads and writes the same records through options of its own.
        var server = Task.Run(() => Guard("server's records", () => RoundTrip(BackendJson.Options)));
        Guard("records", () => RoundTrip(AWS.JsonOptions));
        await GuardAsync("signed call", SignedCallAsync).ConfigureAwait(false);
        await server.ConfigureAwait(false);
    });

    private static void RoundTrip(JsonSerializerOptions options)
    {
        foreach (var type in Records)
        {
            var json = JsonSerializer.Serialize(Activator.CreateInstance(type), type, options);
            JsonSerializer.Deserialize(json, type, options);
        }
    }

    /// <summary>
    /// What the server runs for every call: its HTTP pipeline (through the client's own pooled transport) once it
    /// listens, and the store once <paramref name="started"/> is done.
    /// </summary>
    public static async Task ServerAsync(Uri baseUrl, Task<LocalBackend> started)
    {
        await GuardAsync("server time", async () =>
        {
            var root = baseUrl.ToString().TrimEnd('/');
            using var reply = await Engine.WebRequest.Client.GetAsync(new Uri(root + "/live/time")).ConfigureAwait(false);
            await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }).ConfigureAwait(false);
        LocalBackend backend;
        try { backend = await started.ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException) { return; }
        Guard("store read", () => backend.Store.Read(db => db.Scalar<long>("SELECT count(*) FROM sqlite_master")));
        await GuardAsync("store write", () => backend.Store.InTransactionAsync(db => db.Scalar<long>("SELECT count(*) FROM sqlite_master")))
            .ConfigureAwait(false);
    }

    private static async Task SignedCallAsync()
    {
        var endpoints = new BackendEndpoints { ServiceUrl = StandIn.Root, IdentityUrl = StandIn.Root, IdentityPoolId = "eu-west-2:warm-up" };
        using var transport = new StandIn();
        using var invoker = new LambdaInvoker(endpoints, transport, login: () => new IdentityLogin("warm-up", "warm-up"));
        var outcome = await invoker.InvokeAsync("warm-up", "{}", "warm-up").ConfigureAwait(false);
        if (!outcome.Delivered) throw new InvalidOperationException(outcome.TransportError);
    }

    private static void Guard(string what, Action work)
    {
        try { work(); }
        catch (Exception e) { Log.Message($"Warm-up of the {what} skipped: {e.Message}"); }
    }

    private static async Task GuardAsync(string what, Func<Task> work)
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception e) { Log.Message($"Warm-up of the {what} skipped: {e.Message}"); }
    }

    /// <summary>Answers the identity calls and the invoke as the services would, without a network.</summary>
    private sealed class StandIn : HttpMessageHandler
    {
        public const string Root = "http://warm-up.invalid/";

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (request.Content != null) await request.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            var target = request.Headers.TryGetValues("X-Amz-Target", out var t) ? t.First() : "";
            var expires = DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds();
            var body = target.EndsWith(".GetId", StringComparison.Ordinal) ? """{"IdentityId":"eu-west-2:warm-up"}"""
                : target.EndsWith(".GetCredentialsForIdentity", StringComparison.Ordinal)
                    ? "{\"IdentityId\":\"eu-west-2:warm-up\",\"Credentials\":{\"AccessKeyId\":\"warm-up\",\"SecretKey\":\"warm-up\",\"SessionToken\":\"warm-up\",\"Expiration\":" + expires + "}}"
                    : "{}";
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        }
    }
}
