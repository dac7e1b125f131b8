/*
 * Serves message pictures and carries operator pushes to listening clients. Channel and Send meet
 * in the shared PushHub: Channel hashes the caller's token, takes a lease under that hash and
 * streams what arrives as server-sent events, while Send turns a player's UID into a token hash
 * and hands the hub one serialized message for it. The token must be registered before Channel is
 * called, because an unregistered one gets a 404 and no stream.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The messages' pictures, "/messages/images/{file}"; the push channel a registered token listens on,
/// "/push/channel"; and the local operator's send, "/operator/push", which needs the operator secret.
/// </summary>
internal static class MessageRoutes
{
    public const string TokenHeader = "X-Push-Token";
    public const string SecretHeader = "X-Operator-Secret";
    /// <summary>
    /// The longest a stream stays silent: with no push for 40 seconds, a keep-alive goes out at
    /// about 15 and again at about 30.
    /// </summary>
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    /// <summary>The operator's push: the player it goes to and the message it opens.</summary>
    public sealed class OperatorPush
    {
        /// <summary>
        /// Both properties are nullable so that a body lacking one still deserializes, and Send can
        /// answer it with its own 400.
        /// </summary>
        public string? UID { get; set; }
        public string? messageGUID { get; set; }
    }

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/messages/images/{file}", Picture);
        routes.MapGet("/push/channel", Channel);
        routes.MapPost("/operator/push", Send);
    }

    private static async Task Picture(HttpContext http)
    {
        // The route only matches with a file segment, so the value is present here; a name
        // MessageImages does not know gives null and a 404 without a body.
        var png = MessageImages.Png((string)http.Request.RouteValues["file"]!);
        if (png is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "image/png";
        http.Response.ContentLength = png.Length;
        await http.Response.Body.WriteAsync(png, http.RequestAborted).ConfigureAwait(false);
    }

    private static async Task Channel(HttpContext http)
    {
        var token = http.Request.Headers[TokenHeader].ToString();
        var store = http.RequestServices.GetRequiredService<Store>();
        // A missing or overlong token becomes a null hash, so it is never hashed or looked up and
        // gets the same 404 as an unregistered one.
        var hash = string.IsNullOrEmpty(token) || token.Length > PushHub.MaxTokenLength ? null : PushHub.Hash(token);
        if (hash is null || !store.InTransaction(db => PushHub.IsRegistered(db, hash)))
        {
            await Replies.Write(http, StatusCodes.Status404NotFound, """{"errorMessage":"Unknown push token"}""").ConfigureAwait(false);
            return;
        }

        // The stream has no end of its own, so it also stops when the host begins to shut down;
        // otherwise an idle listener would hold the shutdown up. Without a registered lifetime
        // service only the client's disconnect cancels it.
        var stopping = http.RequestServices.GetService<IHostApplicationLifetime>()?.ApplicationStopping ?? CancellationToken.None;
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, stopping);
        // Listening starts before the first bytes go out, so a push sent just after the client
        // sees the stream open already has a listener. The using declaration gives the lease up
        // however the method ends.
        using var lease = http.RequestServices.GetRequiredService<PushHub>().Listen(hash);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "text/event-stream";
        http.Response.Headers.CacheControl = "no-cache";
        try
        {
            // A line that starts with a colon is a comment in the event-stream format, which
            // clients ignore. Sending one now pushes the status and headers out at once instead of
            // with the first message.
            await Write(http, ": open\n\n", ended.Token).ConfigureAwait(false);
            while (!ended.IsCancellationRequested)
            {
                // A new source is needed on each turn, since a cancelled one cannot be reset by
                // CancelAfter. It is linked to ended, so a disconnect also wakes the read.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ended.Token);
                wait.CancelAfter(KeepAlive);
                try
                {
                    var json = await lease.Reader.ReadAsync(wait.Token).ConfigureAwait(false);
                    // The write uses ended.Token and not wait.Token, so the keep-alive timer
                    // cannot cut an event off halfway. The blank line finishes the event, and json
                    // must be a single line because only one data prefix is written.
                    await Write(http, "data: " + json + "\n\n", ended.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!ended.IsCancellationRequested)
                {
                    // Only the timer leads here: the filter lets a cancellation by disconnect or
                    // shutdown pass to the outer catch, which ends the stream quietly.
                    await Write(http, ": keep-alive\n\n", ended.Token).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (System.Threading.Channels.ChannelClosedException) { }
    }

    /// <summary>
    /// Flushes after each write, since buffered text would reach the listener late or only with
    /// later events.
    /// </summary>
    private static async Task Write(HttpContext http, string text, CancellationToken ct)
    {
        await http.Response.WriteAsync(text, ct).ConfigureAwait(false);
        await http.Response.Body.FlushAsync(ct).ConfigureAwait(false);
    }

    private static async Task Send(HttpContext http)
    {
        var settings = http.RequestServices.GetRequiredService<BackendSettings>();
        // Off unless a secret is set; the game's own client never has it.
        if (string.IsNullOrEmpty(settings.OperatorSecret) || !Same(http.Request.Headers[SecretHeader].ToString(), settings.OperatorSecret))
        {
            await Replies.Write(http, StatusCodes.Status403Forbidden, """{"errorMessage":"Operator secret missing or wrong"}""").ConfigureAwait(false);
            return;
        }
        // The body is read only after the secret has matched, so a refused caller costs no
        // parsing.
        var body = await Replies.ReadBody(http.Request, settings.Limits.OtherBodyBytes, http.RequestAborted).ConfigureAwait(false);
        OperatorPush? push = null;
        // An empty body, the JSON literal null and malformed JSON all leave push null and share
        // the 400 below.
        try { push = body.Length == 0 ? null : JsonSerializer.Deserialize<OperatorPush>(body, BackendJson.Options); }
        catch (JsonException) { }
        if (push is null || string.IsNullOrEmpty(push.UID) || string.IsNullOrEmpty(push.messageGUID))
        {
            await Replies.Write(http, StatusCodes.Status400BadRequest, """{"errorMessage":"UID and messageGUID are needed"}""").ConfigureAwait(false);
            return;
        }
        if (!MessageCatalogue.For(settings).Contains(push.messageGUID))
        {
            await Replies.Write(http, StatusCodes.Status404NotFound, """{"errorMessage":"Unknown message"}""").ConfigureAwait(false);
            return;
        }
        var store = http.RequestServices.GetRequiredService<Store>();
        // The hub is addressed by token hash, the same kind of key Channel listens under, so the
        // player's UID is translated first. Null means that no token is stored for the player.
        var hash = store.InTransaction(db => PushHub.TokenHashOf(db, push.UID));
        if (hash is null)
        {
            await Replies.Write(http, StatusCodes.Status404NotFound, """{"errorMessage":"That player has no push token"}""").ConfigureAwait(false);
            return;
        }
        var message = BackendJson.Serialize(new Dictionary<string, object>
        {
            ["from"] = "operator",
            ["data"] = new Dictionary<string, string> { ["messageGUID"] = push.messageGUID },
        });
        // The hub's count is returned to the operator as it stands; nothing in this method stores
        // the message for a later try.
        var delivered = http.RequestServices.GetRequiredService<PushHub>().Send(hash, message);
        await Replies.WriteObject(http, new Dictionary<string, int> { ["delivered"] = delivered }).ConfigureAwait(false);
    }

    /// <summary>
    /// Compares the UTF-8 bytes with FixedTimeEquals, so the time taken does not show where two
    /// texts of equal length first differ. An absent header arrives as empty text, not null.
    /// </summary>
    private static bool Same(string given, string secret) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(secret));
}
