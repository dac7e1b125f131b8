using System.Net;
using System.Net.Sockets;
using Glorantis.Backend;

namespace Glorantis.App;

/// <summary>
/// The local backend started on the thread pool on a port chosen up front, so the window opens and the scene
/// builds (with the client's addresses known) while it starts; the frames, and so the first calls, wait until it
/// listens. Once up, its side of the first calls' one-off costs is paid on the thread pool (see <see cref="WarmUp"/>).
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly Task<LocalBackend> _started;
    private readonly Task _warmed;

    private EmbeddedBackend(BackendSettings settings)
    {
        // A free port is taken from the system and given back for the server to bind a moment later; should
        // another process take it in between, the start fails with the address in use and says so.
        if (settings.Port == 0) settings.Port = FreePort();
        Settings = settings;
        BaseUrl = new Uri($"http://127.0.0.1:{settings.Port}/");
        _started = Task.Run(() => LocalBackend.StartAsync(settings));
        _warmed = WarmWhenUpAsync(_started);
    }

    private static async Task WarmWhenUpAsync(Task<LocalBackend> started)
    {
        LocalBackend backend;
        try { backend = await started.ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException) { return; } // reported by Wait and the held requests
        await WarmUp.ServerAsync(backend).ConfigureAwait(false);
    }

    /// <summary>Starts the backend with <paramref name="settings"/>; a port of 0 is chosen here, so the address is known at once.</summary>
    public static EmbeddedBackend Start(BackendSettings settings) => new(settings);

    public BackendSettings Settings { get; }

    /// <summary>Where the backend will listen, known before it does.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Completes when the warm-up is over (it never fails: a failed warm-up costs only the time it would have saved).</summary>
    public Task Warmed => _warmed;

    /// <summary>Waits until the backend listens; throws what stopped it from starting.</summary>
    public LocalBackend Wait() => _started.GetAwaiter().GetResult();

    /// <summary>The client's addresses for this backend.</summary>
    public BackendEndpoints Endpoints(TimeSpan callTimeout)
    {
        var endpoints = BackendEndpoints.ForLocal(BaseUrl, Settings.IdentityPoolId, Settings.Region, Settings.ProviderTestSecret);
        endpoints.CallTimeout = callTimeout;
        return endpoints;
    }

    /// <summary>
    /// The engine's transport, holding each request until the backend listens: the scene's first requests go
    /// out while it is built, before the frames wait for the backend.
    /// </summary>
    public HttpMessageHandler Gate(HttpMessageHandler transport) => new StartGate(_started, transport);

    private sealed class StartGate(Task started, HttpMessageHandler transport) : DelegatingHandler(transport)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (!started.IsCompletedSuccessfully)
            {
                try { await started.WaitAsync(ct).ConfigureAwait(false); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    throw new HttpRequestException("The local backend did not start: " + e.Message, e);
                }
            }
            return await base.SendAsync(request, ct).ConfigureAwait(false);
        }
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try { return ((IPEndPoint)listener.LocalEndpoint).Port; }
        finally { listener.Stop(); }
    }

    public async ValueTask DisposeAsync()
    {
        await _warmed.ConfigureAwait(false);
        LocalBackend? backend;
        try { backend = await _started.ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException) { return; } // reported when it was waited for
        await backend.DisposeAsync().ConfigureAwait(false);
    }
}
