using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Glorantis.Backend.Routes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glorantis.Backend.Security;

/// <summary>
/// The rates the backend accepts, with ASP.NET Core's rate limiter: new identities and provider sign-ins per
/// address, and event recording per address and per signing identity. A refused call gets a 429 with a clear
/// message and is logged once per limit and window, so a flood cannot flood the log too.
/// </summary>
internal static class RequestLimiting
{
    public const string TooManyRequests = "Too many requests: slow down and try again shortly.";

    private static readonly string[] EventFunctions = ["Framework-RecordEvent", "Framework-RecordEventBatch"];

    public static void AddRequestLimiting(this IServiceCollection services, BackendSettings settings)
    {
        var limits = settings.Limits;
        services.AddSingleton<PerIdentity>();
        services.AddSingleton<RefusalLog>();
        services.AddRateLimiter(options =>
        {
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http => Minting(http) is { } key
                    ? Window(key, limits.IdentitiesPerAddress, limits.Window)
                    : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(http => IsEventCall(http)
                    ? Window("events@" + Address(http), limits.EventCallsPerAddress, limits.Window)
                    : RateLimitPartition.GetNoLimiter("")),
                PartitionedRateLimiter.Create<HttpContext, string>(http => IsEventCall(http)
                    ? Window("events#" + Signer(http), limits.EventCallsPerIdentity, limits.Window)
                    : RateLimitPartition.GetNoLimiter("")));
            options.OnRejected = async (context, ct) =>
            {
                var http = context.HttpContext;
                var limit = Minting(http) ?? (IsEventCall(http) ? "events" : "other");
                http.RequestServices.GetRequiredService<RefusalLog>().Refused("rate limit for " + limit, http.Request.Path.Value);
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await Replies.AwsError(http, StatusCodes.Status429TooManyRequests, "TooManyRequestsException", TooManyRequests, typeInBody: true)
                    .ConfigureAwait(false);
            };
        });
    }

    public static void UseRequestLimiting(this WebApplication app) => app.UseRateLimiter();

    /// <summary>
    /// Credentials issued per identity: the identity is named in the body, which the middleware does not read,
    /// so the identity route asks this limiter itself.
    /// </summary>
    public sealed class PerIdentity(BackendSettings settings, RefusalLog log) : IDisposable
    {
        private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(identityId =>
            Window(identityId, settings.Limits.CredentialsPerIdentity, settings.Limits.Window), StringComparer.Ordinal);

        public bool TryIssue(string identityId)
        {
            using var lease = _limiter.AttemptAcquire(identityId);
            if (lease.IsAcquired) return true;
            log.Refused("rate limit for credentials per identity", "/");
            return false;
        }

        public void Dispose() => _limiter.Dispose();
    }

    /// <summary>One log line per kind of refusal and window: a flood of refused calls does not flood the log.</summary>
    public sealed class RefusalLog(BackendSettings settings, ILoggerFactory logs)
    {
        private readonly ConcurrentDictionary<string, long> _lastWindow = new(StringComparer.Ordinal);
        private readonly ILogger _log = logs.CreateLogger("Glorantis.Backend.Limits");

        public void Refused(string what, string? path)
        {
            var window = DateTimeOffset.UtcNow.Ticks / Math.Max(1, settings.Limits.Window.Ticks);
            var first = _lastWindow.TryGetValue(what, out var last)
                ? last != window && _lastWindow.TryUpdate(what, window, last)
                : _lastWindow.TryAdd(what, window);
            if (first) _log.LogWarning("Refused by the {Limit} at {Path}; further refusals this window are not logged", what, path);
        }
    }

    private static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = window,
            QueueLimit = 0,
            AutoReplenishment = true,
        });

    /// <summary>The minting limit's partition for a new identity or a provider sign-in, else null.</summary>
    private static string? Minting(HttpContext http)
    {
        var request = http.Request;
        if (!HttpMethods.IsPost(request.Method)) return null;
        var path = request.Path.Value;
        var mints = path == "/" && request.Headers["X-Amz-Target"] == "AWSCognitoIdentityService.GetId"
                    || path == ProviderRoutes.Prefix + "/token";
        return mints ? "mint@" + Address(http) : null;
    }

    private static bool IsEventCall(HttpContext http)
    {
        var path = http.Request.Path.Value;
        if (path is null || !path.StartsWith(InvokeRoutes.PathPrefix, StringComparison.Ordinal)) return false;
        foreach (var name in EventFunctions)
            if (path.AsSpan(InvokeRoutes.PathPrefix.Length).StartsWith(name + "/", StringComparison.Ordinal)) return true;
        return false;
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>The identity whose key signed the call, from the Credential of its Authorization header.</summary>
    private static string Signer(HttpContext http)
    {
        var authorization = http.Request.Headers.Authorization.ToString();
        var at = authorization.IndexOf("Credential=", StringComparison.Ordinal);
        if (at < 0) return "unsigned@" + Address(http);
        var start = at + "Credential=".Length;
        var end = authorization.IndexOf('/', start);
        var accessKeyId = end < 0 ? authorization[start..] : authorization[start..end];
        var credential = http.RequestServices.GetRequiredService<CredentialStore>().Find(accessKeyId);
        return credential?.IdentityId ?? "unknown-key@" + Address(http);
    }
}
