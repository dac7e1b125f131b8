/*
 * Maps two small endpoints that take a service from the request's container and reply through
 * Replies.WriteObject: the time is the registered TimeProvider's clock in Unix milliseconds, and
 * the country is the configured one, whatever the caller sends.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>The server time and the geo lookup.</summary>
internal static class LiveRoutes
{
    public sealed class TimeResponse { public long time; }

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/live/time", (HttpContext http) => Replies.WriteObject(http, new TimeResponse
        {
            time = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds(),
        }));
        routes.MapPost("/live/geo", (HttpContext http) => Replies.WriteObject(http, new CountryLookupResponse
        {
            country = http.RequestServices.GetRequiredService<BackendSettings>().Country,
        }));
    }
}
