using System.Net;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Glorantis.Backend.Routes;
using Glorantis.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Glorantis.Backend;

/// <summary>
/// The local backend: an HTTP server on 127.0.0.1 answering the functions, the identity pool,
/// the server time, the geo lookup and the version config, over one SQLite store.
/// </summary>
public sealed class LocalBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly bool _deleteDataFolder;
    private bool _stopped;

    private LocalBackend(WebApplication app, Uri baseUrl, bool deleteDataFolder)
    {
        _app = app;
        BaseUrl = baseUrl;
        _deleteDataFolder = deleteDataFolder;
        Settings = app.Services.GetRequiredService<BackendSettings>();
        Store = app.Services.GetRequiredService<Store>();
        Functions = app.Services.GetRequiredService<FunctionRegistry>();
        Clock = app.Services.GetRequiredService<ServerClock>();
        Random = app.Services.GetRequiredService<IRandomSource>();
    }

    /// <summary>For example http://127.0.0.1:5080/ (always with the trailing slash).</summary>
    public Uri BaseUrl { get; }

    public int Port => BaseUrl.Port;

    /// <summary>The live settings; switches changed here show in the next reply.</summary>
    public BackendSettings Settings { get; }

    public Store Store { get; }
    public FunctionRegistry Functions { get; }

    /// <summary>The server's clock; move it to jump time on the server.</summary>
    public ServerClock Clock { get; }

    public IRandomSource Random { get; }
    public IServiceProvider Services => _app.Services;

    /// <param name="settings">Used as given and kept live.</param>
    /// <param name="extraHandlers">Handlers added to (or replacing same-named) built-in ones.</param>
    /// <param name="timeProvider">The base of the server clock; the system clock by default.</param>
    public static Task<LocalBackend> StartAsync(BackendSettings settings, IEnumerable<IFunctionHandler>? extraHandlers = null,
        TimeProvider? timeProvider = null, CancellationToken ct = default) =>
        StartAsync(settings, extraHandlers, timeProvider, deleteDataFolder: false, ct);

    /// <summary>A backend on a free port with a fresh data folder that is deleted when it stops.</summary>
    public static Task<LocalBackend> StartTemporaryAsync(int? seed = null, IEnumerable<IFunctionHandler>? extraHandlers = null,
        Action<BackendSettings>? configure = null, TimeProvider? timeProvider = null, CancellationToken ct = default)
    {
        var settings = new BackendSettings
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "glorantis-backend-" + Guid.NewGuid().ToString("N")),
            Seed = seed,
        };
        configure?.Invoke(settings);
        return StartAsync(settings, extraHandlers, timeProvider, deleteDataFolder: true, ct);
    }

    /// <summary>
    /// As <see cref="StartAsync(BackendSettings, IEnumerable{IFunctionHandler}?, TimeProvider?, CancellationToken)"/>, and
    /// runs <paramref name="listening"/> as soon as the server takes connections: the function handlers may still be
    /// being made then (a function call waits for them). The task completes once they are.
    /// </summary>
    public static Task<LocalBackend> StartAsync(BackendSettings settings, Action listening, CancellationToken ct = default) =>
        StartAsync(settings, null, null, deleteDataFolder: false, ct, listening);

    private static async Task<LocalBackend> StartAsync(BackendSettings settings, IEnumerable<IFunctionHandler>? extraHandlers,
        TimeProvider? timeProvider, bool deleteDataFolder, CancellationToken ct, Action? listening = null)
    {
        var store = new Store(settings.DataFolder);
        // The schema is brought up to date while the host is put together; nothing reads the store before it listens.
        var migrated = Task.Run(() => store.Migrate(), ct);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalBackend).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 8 * 1024 * 1024;
            kestrel.Listen(IPAddress.Loopback, settings.Port);
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var clock = new ServerClock(timeProvider);
        var extras = extraHandlers?.ToArray() ?? [];
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(clock);
        builder.Services.AddSingleton<TimeProvider>(clock);
        builder.Services.AddSingleton<IRandomSource>(new RandomSource(settings.Seed));
        builder.Services.AddSingleton<CredentialStore>();
        builder.Services.AddSingleton<SigV4Verifier>();
        builder.Services.AddSingleton<PushHub>();
        builder.Services.AddSingleton(sp => FunctionRegistry.Discover(sp, typeof(LocalBackend).Assembly, extras));
        builder.Services.AddRequestLimiting(settings);

        var app = builder.Build();
        app.Use(AnswerFailures);
        app.UseRouting();
        app.UseRequestLimiting();
        IdentityRoutes.Map(app);
        InvokeRoutes.Map(app);
        LiveRoutes.Map(app);
        ConfigRoutes.Map(app);
        ProviderRoutes.Map(app);
        WalletRoutes.Map(app);
        AvatarRoutes.Map(app);
        MessageRoutes.Map(app);
        LegalRoutes.Map(app);
        OpponentRoutes.Map(app);
        Task<FunctionRegistry>? handlers = null;
        try
        {
            // Each route's request delegate is made when the endpoints are first asked for, which would be in the
            // first request; asked for here, it is made while the schema migrates.
            _ = ((IEndpointRouteBuilder)app).DataSources.Sum(source => source.Endpoints.Count);
            await migrated.ConfigureAwait(false);

            // The function handlers are made beside the server's start, so the calls that need none of them (the
            // time, the config, the identity pool) are answered meanwhile; the first function call waits for them.
            handlers = Task.Run(() => app.Services.GetRequiredService<FunctionRegistry>(), ct);
            await app.StartAsync(ct).ConfigureAwait(false);
            listening?.Invoke();
            await handlers.ConfigureAwait(false);
        }
        catch
        {
            if (handlers != null)
                await handlers.ContinueWith(_ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        return new LocalBackend(app, new Uri($"http://127.0.0.1:{port}/"), deleteDataFolder);
    }

    // A failure outside a handler still gets a body that says what happened; the log gets the exception, never the request.
    private static async Task AnswerFailures(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http).ConfigureAwait(false);
        }
        catch (RequestTooLarge tooLarge) when (!http.Response.HasStarted)
        {
            http.RequestServices.GetRequiredService<RequestLimiting.RefusalLog>().Refused("body size limit", http.Request.Path.Value);
            await Replies.AwsError(http, StatusCodes.Status413PayloadTooLarge, "RequestEntityTooLargeException", tooLarge.Message, typeInBody: true)
                .ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is not OperationCanceledException && !http.Response.HasStarted)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Glorantis.Backend")
                .LogError(exception, "{Method} {Path} failed", http.Request.Method, http.Request.Path.Value);
            await Replies.AwsError(http, StatusCodes.Status500InternalServerError, "InternalFailure",
                "The server could not complete the request.", typeInBody: true).ConfigureAwait(false);
        }
    }

    /// <summary>Completes when the server has been told to stop.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Store.ReleaseConnections();
        if (_deleteDataFolder)
        {
            try { Directory.Delete(Settings.DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    // The host is started and stopped by its owner, never by console signals of the process it lives in.
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
