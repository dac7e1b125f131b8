/*
 * Serves PNG avatars from one route whose file name picks the source. A name with the player
 * prefix leads to a picture made from a players row, any other to a simulated player found by
 * number. Both paths end in a byte array or null, and null becomes a 404.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The pictures of the simulated players, "/avatars/{id}.png", and of players without one of their own,
/// "/avatars/player-{number}.png", named in draw results and winners lists.
/// </summary>
internal static class AvatarRoutes
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet("/avatars/{file}", Picture);

    private static async Task Picture(HttpContext http)
    {
        var file = (string)http.Request.RouteValues["file"]!;
        var store = http.RequestServices.GetRequiredService<Store>();
        // "player-12.png" loses its prefix and is read as player 12, while "12.png" is looked up
        // as simulated player 12. A name that yields no number, such as "x.png", gives null
        // without touching the store.
        var png = file.StartsWith(PlayerPrefix, StringComparison.Ordinal)
            ? Number(file.AsSpan(PlayerPrefix.Length)) is { } dbid ? PlayerPicture(store, dbid) : null
            : Number(file) is { } id && store.InTransaction(db => Bots.Find(db, id)) is { } bot ? Bots.PicturePng(store, bot) : null;
        if (png is null)
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "image/png";
        http.Response.ContentLength = png.Length;
        http.Response.Headers.CacheControl = "public, max-age=86400";
        await http.Response.Body.WriteAsync(png, http.RequestAborted).ConfigureAwait(false);
    }

    private const string PlayerPrefix = "player-";

    /// <summary>The number of "12.png", or null for any other name.</summary>
    private static long? Number(ReadOnlySpan<char> file) =>
        file.EndsWith(".png", StringComparison.Ordinal) && long.TryParse(file[..^4],
            System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// The found flag tells a missing row, which gives null, from a row whose name and guest_id are
    /// both null, which still gets a picture.
    /// </summary>
    private static byte[]? PlayerPicture(Store store, long dbid)
    {
        var (found, name) = store.InTransaction(db => db.QueryFirst(
            "SELECT COALESCE(name, guest_id) FROM players WHERE dbid = $dbid", r => (true, r.GetStringOrNull(0)), ("$dbid", dbid)));
        return found ? Bots.PlayerPicturePng(dbid, name) : null;
    }
}
