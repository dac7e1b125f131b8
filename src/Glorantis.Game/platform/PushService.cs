/*
 * Keeps a registration token in the preferences and holds a long-lived HTTP stream to the backend,
 * whose "data: " lines become MessageReceived events. Open creates the shared instance.
 * CheckDependencies hands out the token through the dispatcher, and Listen starts Run on the
 * thread pool; Run passes data lines to Deliver, which queues the event back on the dispatcher.
 * Cancelling _stop, as ResetStatics does, ends the loop.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// The push-messaging service this machine lacks: a registration token made once per install, and a channel
    /// of server-sent events from the backend for that token. Messages arrive on the main thread.
    /// </summary>
    public sealed class PushService
    {
        public const string Available = "Available";
        public const string TokenPref = "PushRegistrationToken";
        private static readonly TimeSpan RetryFirst = TimeSpan.FromSeconds(1), RetryMost = TimeSpan.FromSeconds(30);

        private static PushService _instance;

        private readonly MainThreadDispatcher _dispatcher;
        private readonly CancellationTokenSource _stop = new();
        private bool _tokenSent;
        private bool _listening;

        public event Action<string> TokenReceived = delegate { };
        public event Action<string, IReadOnlyDictionary<string, string>> MessageReceived = delegate { };

        /// <summary>True while the channel is open (for tests and the debug overlay).</summary>
        public bool connected { get; private set; }

        private PushService(MainThreadDispatcher dispatcher) => _dispatcher = dispatcher;

        /// <summary>
        /// The first dispatcher is kept until ResetStatics; one passed by a later call is ignored.
        /// </summary>
        public static PushService Open(MainThreadDispatcher dispatcher) => _instance ??= new PushService(dispatcher);

        public static PushService instance => _instance;

        internal static void ResetStatics()
        {
            // Cancelled before the reference is dropped, or the old loop would go on reconnecting.
            _instance?._stop.Cancel();
            _instance = null;
        }

        /// <summary>Answers on a later frame, as the device's check does; then hands out the token once.</summary>
        public void CheckDependencies(Action<string> answer) => _dispatcher.Enqueue(() =>
        {
            // The answer comes before the token, so a caller can still subscribe to TokenReceived
            // inside it.
            answer(Available);
            if (_tokenSent) return;
            _tokenSent = true;
            TokenReceived(Token());
        });

        private static string Token()
        {
            var token = Halvo.PlayerPrefs.GetString(TokenPref, "");
            if (token.Length == 0)
            {
                // 32 random bytes become 64 hex characters.
                token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                Halvo.PlayerPrefs.SetString(TokenPref, token);
            }
            return token;
        }

        /// <summary>Opens the token's channel (once) and keeps it open, reconnecting after a failure.</summary>
        public void Listen(string token)
        {
            // Later calls are ignored, even with a different token.
            if (_listening) return;
            _listening = true;
            var url = Halvo.PushEndpoint.ChannelUrl;
            var ct = _stop.Token;
            _ = Task.Run(() => Run(url, token, ct), ct);
        }

        private async Task Run(string url, string token, CancellationToken ct)
        {
            // The handler is shared, so disposing this client must leave it open.
            using var client = new HttpClient(WebRequest.Transport, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
            var wait = RetryFirst;
            while (!ct.IsCancellationRequested)
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, url);
                    request.Headers.Add("X-Push-Token", token);
                    // Returns once the headers are in; waiting for the whole body would hold back
                    // messages for as long as the stream stays open.
                    using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode) throw new HttpRequestException("push channel answered " + (int)response.StatusCode);
                    connected = true;
                    wait = RetryFirst;
                    using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false));
                    // A null line means the server ended the stream, which leads to the wait and
                    // reconnect below without an exception. Each data line is taken as one whole
                    // message, minus its six-character prefix.
                    while (!ct.IsCancellationRequested && await reader.ReadLineAsync(ct).ConfigureAwait(false) is { } line)
                        if (line.StartsWith("data: ", StringComparison.Ordinal)) Deliver(line[6..]);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
                catch (Exception e) when (e is HttpRequestException or IOException)
                {
                    Log.Message("push channel closed: " + e.Message);
                }
                connected = false;
                try { await Task.Delay(wait, ct).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                // Repeated failures wait 1, 2, 4, 8, 16 and then 30 seconds; a successful
                // connection starts again at 1.
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, RetryMost.Ticks));
            }
        }

        /// <summary>
        /// Default JSON options match names by exact case, so these stay lower-case like the
        /// message's fields.
        /// </summary>
        private sealed class PushMessage
        {
            public string from { get; set; }
            public Dictionary<string, string> data { get; set; }
        }

        private void Deliver(string json)
        {
            PushMessage message;
            // Caught here because Run does not catch JsonException: one bad message is dropped and
            // the channel stays open.
            try { message = JsonSerializer.Deserialize<PushMessage>(json); }
            catch (JsonException e)
            {
                Log.Message("push message unreadable: " + e.Message);
                return;
            }
            // The JSON text "null" parses without error to a null message.
            if (message == null || _stop.IsCancellationRequested) return;
            _dispatcher.Enqueue(() => MessageReceived(message.from ?? "", message.data ?? new Dictionary<string, string>()));
        }
    }
}

namespace Halvo
{
    /// <summary>Where the push stand-in's channel is.</summary>
    public static class PushEndpoint
    {
        /// <summary>
        /// Trimming keeps a host that ends in a slash from producing a double slash before "push".
        /// </summary>
        public static string ChannelUrl => Glorantis.BackendEndpoints.Current.PushHost.TrimEnd('/') + "/push/channel";
    }
}
