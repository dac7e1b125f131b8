using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The sats wallet service: a plain JSON POST, not a signed function. A refusal is an HTTP 400 whose body
/// carries the message the client shows; the qualifier segment only picks the route.
/// </summary>
internal static class WalletRoutes
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost("/{qualifier}/wallet", Wallet);

    private static async Task Wallet(HttpContext http)
    {
        var body = await Replies.ReadBody(http.Request, http.RequestAborted).ConfigureAwait(false);
        WalletRequest? request = null;
        try { request = body.Length == 0 ? null : JsonSerializer.Deserialize<WalletRequest>(body, BackendJson.Options); }
        catch (JsonException) { }
        if (request is null)
        {
            await Refuse(http, "Invalid request body").ConfigureAwait(false);
            return;
        }

        var services = http.RequestServices;
        var now = services.GetRequiredService<TimeProvider>().GetUtcNow();
        var random = services.GetRequiredService<IRandomSource>();
        BaseResponse reply;
        try
        {
            reply = services.GetRequiredService<Store>().InTransaction(db =>
                SatsWallet.Handle(db, request, now, random, LobbyRules.Default));
        }
        catch (WalletRefused refused)
        {
            await Refuse(http, refused.Message).ConfigureAwait(false);
            return;
        }
        catch (FunctionError error)
        {
            await Refuse(http, error.Message).ConfigureAwait(false);
            return;
        }
        await Replies.WriteObject(http, reply).ConfigureAwait(false);
    }

    private static Task Refuse(HttpContext http, string message) =>
        Replies.WriteObject(http, new WalletErrorMessage { message = message }, StatusCodes.Status400BadRequest);
}
