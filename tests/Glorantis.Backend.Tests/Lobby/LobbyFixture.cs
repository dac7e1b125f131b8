using System.Net;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Tests.Lobby;

/// <summary>
/// A seeded backend whose clock starts at a fixed instant, one signed client, and calls made with the
/// game's own JSON settings so replies are read the way the client reads them.
/// </summary>
public sealed class LobbyFixture : IAsyncLifetime
{
    /// <summary>Noon UTC: the day's ticket draw (20:00) is still ahead, and the next lotto draw is five minutes away.</summary>
    public static readonly DateTimeOffset Noon = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    private readonly BackendFixture _inner = new();

    public LocalBackend Backend => _inner.Backend;
    public HttpClient Plain => _inner.Plain;
    public DateTimeOffset Now => Backend.Clock.GetUtcNow();

    public async ValueTask InitializeAsync()
    {
        await _inner.InitializeAsync();
        Backend.Clock.SetUtcNow(Noon);
    }

    public async ValueTask DisposeAsync() => await _inner.DisposeAsync();

    /// <summary>
    /// Signed by the server's clock with credentials issued by it, as a client whose clock correction
    /// followed the server would sign, so moving the server's clock does not void the call.
    /// </summary>
    /// <summary>Whether the call failed, and the reply's text, for calls that may go either way.</summary>
    public Task<(bool Failed, string Text)> Outcome(string function, object request) => Invoke(function, request);

    private async Task<(bool Failed, string Text)> Invoke(string function, object request)
    {
        var identity = await _inner.Caller();
        using var client = _inner.Signed(identity, signedAt: Now.UtcDateTime);
        using var reply = await BackendFixture.Invoke(client, function, Json(request));
        return (reply.Headers.Contains("X-Amz-Function-Error"), await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A call that may fail: whether it did, and the reply's text.</summary>
    public Task<(bool Failed, string Text)> Try(string function, object request) => Invoke(function, request);

    public static string Json(object request) => request as string ?? JsonSerializer.Serialize(request, request.GetType(), AWS.JsonOptions);

    /// <summary>A player as the game makes one: the first init check of a guest.</summary>
    public async Task<string> NewPlayer()
    {
        var uid = "device-" + Guid.NewGuid().ToString("N");
        await Call<InitChecksResponse>("Framework-InitCheck", new InitChecksRequest { UID = uid, guest = true });
        return uid;
    }

    /// <summary>A call that may succeed or fail, as two racing calls do: whether it failed, and its body.</summary>
    public Task<(bool Failed, string Text)> Attempt(string function, object request) => Invoke(function, request);

    public async Task<TReply> Call<TReply>(string function, object request)
    {
        var (failed, text) = await Invoke(function, request);
        Assert.False(failed, function + " failed: " + text);
        return StrictJson.Read<TReply>(text);
    }

    /// <summary>The errorMessage of a call that must fail.</summary>
    public async Task<string?> Refused(string function, object request)
    {
        var (failed, text) = await Invoke(function, request);
        Assert.True(failed, function + " should have failed: " + text);
        return JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString();
    }

    public Task<GetStateResponse> GetState(string uid, bool clearDrawResults = false) =>
        Call<GetStateResponse>("GlorantisAndroid-getState", new { UID = uid, skippingOnboarding = false, clearDrawResults });

    /// <summary>A wallet POST signed as the fixture's caller, under the given qualifier; returns the status and the body.</summary>
    public async Task<(HttpStatusCode Status, string Body)> Wallet(object request, string qualifier = "live")
    {
        using var client = _inner.Signed(await _inner.Caller(), signedAt: Now.UtcDateTime, service: "execute-api");
        using var content = new StringContent(Json(request), Encoding.UTF8, "application/json");
        using var reply = await client.PostAsync(qualifier + "/wallet", content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    public async Task<T> WalletOk<T>(object request)
    {
        var (status, body) = await Wallet(request);
        Assert.True(status == HttpStatusCode.OK, "wallet refused: " + body);
        return StrictJson.Read<T>(body);
    }

    /// <summary>The message of a wallet request that must be refused with HTTP 400.</summary>
    public async Task<string?> WalletRefused(object request)
    {
        var (status, body) = await Wallet(request);
        Assert.True(status == HttpStatusCode.BadRequest, $"wallet should have refused ({(int)status}): {body}");
        return StrictJson.Read<SatsWalletController.ErrorMessage>(body).message;
    }

    public T Db<T>(Func<Db, T> work) => Backend.Store.InTransaction(work);

    public void Db(Action<Db> work) => Backend.Store.InTransaction(db => { work(db); return 0; });
}
