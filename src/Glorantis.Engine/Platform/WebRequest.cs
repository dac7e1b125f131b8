using System.Net.Http.Headers;
using System.Text;

namespace Glorantis.Engine;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// The engine's web request: GET or POST with a raw JSON body, awaited by a routine
/// (<c>yield return request.SendWebRequest()</c>) or by a callback on the main thread.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    private static HttpMessageHandler _transport = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
    private static HttpClient _client = CreateClient(_transport);

    /// <summary>Lets tests and the host swap the transport.</summary>
    public static void SetTransport(HttpMessageHandler handler)
    {
        _transport = handler;
        _client = CreateClient(handler);
    }

    public static HttpClient Client => _client;
    /// <summary>The handler every request goes out through; a signing handler wraps it.</summary>
    public static HttpMessageHandler Transport => _transport;
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>Largest body read, so a misbehaving host cannot fill memory.</summary>
    public static long MaxBodyBytes { get; set; } = 16 * 1024 * 1024;

    private static HttpClient CreateClient(HttpMessageHandler h) => new(h, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpMethod _method;
    private readonly string? _body;
    private List<KeyValuePair<string, string>>? _headers;
    private volatile bool _done;
    private Task? _task;

    private WebRequest(HttpMethod method, string url, string? body)
    {
        _method = method;
        this.url = url;
        _body = body;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);
    public static WebRequest Post(string url, string jsonBody) => new(HttpMethod.Post, url, jsonBody ?? "");

    public string url { get; }
    public TimeSpan timeout { get; set; } = DefaultTimeout;
    /// <summary>Largest body this request reads; at most <see cref="MaxBodyBytes"/>.</summary>
    public long maxBodyBytes { get; set; } = MaxBodyBytes;

    /// <summary>Sends this request instead of the shared client, for example one that signs it; set before sending.</summary>
    public HttpClient? client { get; set; }

    /// <summary>Adds a request header (for example Authorization); set before sending.</summary>
    public void SetRequestHeader(string name, string value) => (_headers ??= new()).Add(new(name, value));
    public bool isDone => _done;
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public long responseCode { get; private set; }
    public string? error { get; private set; }
    public byte[] data { get; private set; } = [];
    public string text => Encoding.UTF8.GetString(data);
    public override bool keepWaiting => !_done;

    /// <summary>Starts the request (once) and returns it, so a routine can yield it.</summary>
    public WebRequest SendWebRequest()
    {
        _task ??= Start();
        return this;
    }

    /// <summary>Starts the request and calls back on the main thread when it ends.</summary>
    public void Send(MainThreadDispatcher dispatcher, Action<WebRequest> done)
    {
        _task ??= Start();
        // Still in flight until the callback is queued, not only until the reply is read.
        Transfers.Begin();
        _task.ContinueWith(_ =>
        {
            try { dispatcher.Enqueue(() => done(this)); }
            finally { Transfers.End(); }
        }, TaskScheduler.Default);
    }

    // The transfer runs on the pool: a connect or a reply that completes at once must neither block
    // the frame nor finish inside the caller's own step.
    private Task Start()
    {
        Transfers.Begin();
        return Task.Run(async () =>
        {
            try { await Run().ConfigureAwait(false); }
            finally { Transfers.End(); }
        });
    }

    private async Task Run()
    {
        if (!WebAddress.IsHttp(url, out var uri))
        {
            Finish(WebRequestResult.ConnectionError, 0, "Cannot connect to destination host");
            return;
        }
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var msg = new HttpRequestMessage(_method, uri);
            if (_headers != null)
                foreach (var h in _headers) msg.Headers.TryAddWithoutValidation(h.Key, h.Value);
            if (_body != null)
            {
                msg.Content = new StringContent(_body, Encoding.UTF8);
                msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }
            using var reply = await (client ?? _client).SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            data = await ReadCapped(reply.Content, Math.Min(maxBodyBytes, MaxBodyBytes), cts.Token).ConfigureAwait(false);
            if (reply.IsSuccessStatusCode) Finish(WebRequestResult.Success, (long)reply.StatusCode, null);
            else Finish(WebRequestResult.ProtocolError, (long)reply.StatusCode, "HTTP/1.1 " + (int)reply.StatusCode + " " + reply.ReasonPhrase);
        }
        catch (OperationCanceledException) { Finish(WebRequestResult.ConnectionError, 0, "Request timeout"); }
        catch (HttpRequestException e) { Finish(WebRequestResult.ConnectionError, 0, e.HttpRequestError == HttpRequestError.NameResolutionError ? "Cannot resolve destination host" : "Cannot connect to destination host"); }
        catch (InvalidDataException e) { Finish(WebRequestResult.DataProcessingError, responseCode, e.Message); }
    }

    internal static Task<byte[]> ReadCapped(HttpContent content, CancellationToken ct) => ReadCapped(content, MaxBodyBytes, ct);

    internal static async Task<byte[]> ReadCapped(HttpContent content, long limit, CancellationToken ct)
    {
        if (content.Headers.ContentLength > limit) throw new InvalidDataException("Reply too large");
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await s.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > limit) throw new InvalidDataException("Reply too large");
            ms.Write(buffer, 0, n);
        }
        return ms.ToArray();
    }

    private void Finish(WebRequestResult r, long code, string? err)
    {
        result = r;
        responseCode = code;
        error = err;
        _done = true;
    }
}
