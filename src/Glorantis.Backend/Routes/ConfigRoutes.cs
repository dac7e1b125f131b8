/*
 * Answers the version-config request from the live settings, which are read per request, so a
 * changed switch shows in the next reply. The platform and version in the path only have to be
 * present; they don't alter the answer.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>The remote version config, one document for every platform and version, following the settings' switches.</summary>
internal static class ConfigRoutes
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapGet("/config/{platform}/{version}", (HttpContext http) =>
        {
            var settings = http.RequestServices.GetRequiredService<BackendSettings>();
            // NotLive is inverted here: true is sent as isLive "0".
            return Replies.WriteObject(http, new ConfigSettings
            {
                mustUpdate = settings.MustUpdate ? "1" : "0",
                isLive = settings.NotLive ? "0" : "1",
                isInReview = settings.InReview,
                updateLink = settings.UpdateLink,
                awsQualifier = settings.AwsQualifier,
                walletQualifier = settings.WalletQualifier,
            });
        });
}
