using System.Net;
using System.Net.Sockets;
using Glorantis.Backend;

namespace Glorantis.App;

/// <summary>
/// The local backend started on the thread pool on a port chosen up front, so the window opens, the scene builds
/// and the first frames run (with the client's addresses known) while it starts; the client's requests are held
/// until it listens (see <see cref="Gate"/>). Once up, its side of the first calls' one-off costs is paid on the
/// thread pool (see <see cref="WarmUp"/>).
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    private readonly Task<LocalBackend> _started;
    private readonly TaskCompletionSource _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _warmed;
    private Action? _failed;
    private int _failureTold;

    private EmbeddedBackend(BackendSettings settings)
    {
        // A free port is taken from the system and given back for the server to bind a moment later; should
        // another process take it in between, the start fails with the address in use and says so.
        if (settings.Port == 0) settings.Port = FreePort();
        Settings = settings;
        BaseUrl = new Uri($"http://127.0.0.1:{settings.Port}/");
        _started = Task.Run(() => LocalBackend.StartAsync(settings, () => _listening.TrySetResult()));
        _warmed = WarmWhenUpAsync();
    }

    /// <summary>Completes once the server takes connections, or with the start's failure before that.</summary>
    private Task Listening => _listening.Task.IsCompleted ? _listening.Task : ListeningAsync();

    private async Task ListeningAsync()
    {
        var first = await Task.WhenAny(_listening.Task, _started).ConfigureAwait(false);
        await first.ConfigureAwait(false);
    }

    private async Task WarmWhenUpAsync()
    {
        try { await Listening.ConfigureAwait(false); }
        catch (Exception e) when (e is not OperationCanceledException) { return; } // reported by Wait and the held requests
        await WarmUp.ServerAsync(BaseUrl, _started).ConfigureAwait(false);
    }

    /// <summary>Starts the backend with <paramref name="settings"/>; a port of 0 is chosen here, so the address is known at once.</summary>
    public static EmbeddedBackend Start(BackendSettings settings) => new(settings);

    public BackendSettings Settings { get; }

    /// <summary>Where the backend will listen, known before it does.</summary>
    public Uri BaseUrl { get; }

    /// <summary>Completes when the warm-up is over (it never fails: a failed warm-up costs only the time it would have saved).</summary>
    public Task Warmed => _warmed;

    /// <summary>Waits until the backend is up (its function handlers made); throws what stopped it from starting.</summary>
    public LocalBackend Wait() => _started.GetAwaiter().GetResult();

    /// <summary>What stopped the backend from starting, once it has failed; null while it starts and once it is up.</summary>
    public string? StartFailure => _started.IsFaulted ? _started.Exception!.GetBaseException().Message : null;

    /// <summary>
    /// Runs <paramref name="failed"/> once, on the thread pool, if the start fails: before any held request is
    /// failed, so the app can stop before the game sees those failures.
    /// </summary>
    public void OnStartFailed(Action failed)
    {
        Volatile.Write(ref _failed, failed);
        _started.ContinueWith(_ => TellFailure(), CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void TellFailure()
    {
        var failed = Volatile.Read(ref _failed);
        if (failed != null && Interlocked.Exchange(ref _failureTold, 1) == 0) failed();
    }

    /// <summary>The client's addresses for this backend.</summary>
    public BackendEndpoints Endpoints(TimeSpan callTimeout)
    {
        var endpoints = BackendEndpoints.ForLocal(BaseUrl, Settings.IdentityPoolId, Settings.Region, Settings.ProviderTestSecret);
        endpoints.CallTimeout = callTimeout;
        // The function calls keep their own connections, held like every other request until the backend listens.
        endpoints.Transport = Gate(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
        return endpoints;
    }

    /// <summary>
    /// <paramref name="transport"/>, holding each request until the backend listens: the scene's first requests go
    /// out while it is built and the first frames run.
    /// </summary>
    public HttpMessageHandler Gate(HttpMessageHandler transport) => new StartGate(this, transport);

    private sealed class StartGate(EmbeddedBackend owner, HttpMessageHandler transport) : DelegatingHandler(transport)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var listening = owner.Listening;
            if (!listening.IsCompletedSuccessfully)
            {
                try { await listening.WaitAsync(ct).ConfigureAwait(false); }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    owner.TellFailure();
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
