using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>The pictures of the simulated players, "/avatars/{id}.png", named in draw results and winners lists.</summary>
internal static class AvatarRoutes
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/avatars/{file}", Picture);

    private static async Task Picture(HttpContext http)
    {
        var file = (string)http.Request.RouteValues["file"]!;
        var store = http.RequestServices.GetRequiredService<Store>();
        Bot? bot = null;
        if (file.EndsWith(".png", StringComparison.Ordinal) && long.TryParse(file.AsSpan(0, file.Length - 4),
                System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
            bot = store.InTransaction(db => Bots.Find(db, id));
        if (bot is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var png = Bots.PicturePng(store, bot);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "image/png";
        http.Response.ContentLength = png.Length;
        http.Response.Headers.CacheControl = "public, max-age=86400";
        await http.Response.Body.WriteAsync(png, http.RequestAborted).ConfigureAwait(false);
    }
}
