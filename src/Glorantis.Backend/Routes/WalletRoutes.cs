/*
 * Runs one wallet request from raw bytes to reply. Wallet reads the body, verifies the signature
 * over it, parses it twice over (as a document for the ownership check and as a WalletRequest for
 * the work), then runs the check and SatsWallet.Handle in one store transaction. The order
 * matters: nothing in the body is parsed until the signature holds, and the wallet is not touched
 * until the player is shown to be the caller's.
 */
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;
using Glorantis.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The sats wallet service: a JSON POST signed like the function calls (the HTTP API form of the signature),
/// acting only on the caller's own player. A refusal of the request itself is an HTTP 400 whose body carries
/// the message the client shows; an unsigned or foreign call is a 403. The qualifier segment only picks the route.
/// </summary>
internal static class WalletRoutes
{
    public const string Service = "execute-api";

    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost("/{qualifier}/wallet", Wallet);

    private static async Task Wallet(HttpContext http)
    {
        var body = await Replies.ReadBody(http.Request, http.RequestServices.GetRequiredService<BackendSettings>().Limits.OtherBodyBytes, http.RequestAborted).ConfigureAwait(false);
        // The signature covers the path as the client wrote it, so the undecoded target is
        // preferred; path and query are joined again only when the server offers no raw form.
        var rawTarget = http.Features.Get<IHttpRequestFeature>()?.RawTarget ?? http.Request.Path + http.Request.QueryString;
        var check = http.RequestServices.GetRequiredService<SigV4Verifier>().Verify(http.Request, rawTarget, body, Service);
        if (!check.Ok)
        {
            await Replies.AwsError(http, StatusCodes.Status403Forbidden, check.ErrorType!, check.Message!).ConfigureAwait(false);
            return;
        }

        // The document must outlive the transaction, because the ownership check reads its root
        // element there; the using declaration keeps it until the method ends.
        using var document = JsonInput.Parse(body, out var inputError);
        WalletRequest? request = null;
        if (document is not null)
        {
            try { request = document.RootElement.Deserialize<WalletRequest>(BackendJson.Options); }
            catch (JsonException) { }
        }
        if (request is null)
        {
            // inputError is null for an empty body and for JSON that does not fit WalletRequest,
            // and the fixed text covers those cases.
            await Refuse(http, inputError ?? "Invalid request body").ConfigureAwait(false);
            return;
        }

        var services = http.RequestServices;
        var now = services.GetRequiredService<TimeProvider>().GetUtcNow();
        var random = services.GetRequiredService<IRandomSource>();
        var settings = services.GetRequiredService<BackendSettings>();
        var checkOwner = settings.CheckPlayerOwnership;
        BaseResponse reply;
        try
        {
            reply = await services.GetRequiredService<Store>().InTransactionAsync(db =>
            {
                // The check gets the db of the open transaction, so ownership is read in the same
                // transaction that changes the wallet. It throws on refusal, and Handle is then
                // not reached.
                PlayerOwnership.CheckRequest(document!.RootElement, PlayerScope.Uid, () => db, check.IdentityId, checkOwner);
                return SatsWallet.Handle(db, request, now, random, LobbyRules.Default, settings.WheelPeriod);
            }).ConfigureAwait(false);
        }
        catch (FunctionError error) when (error.Message == PlayerOwnership.ForeignPlayer)
        {
            // The message text alone separates this 403 from the 400 for other function errors, so
            // ForeignPlayer must stay distinct from them. A malformed UID, for example, ends in
            // the 400 below.
            await Replies.AwsError(http, StatusCodes.Status403Forbidden, error.ErrorType, error.Message).ConfigureAwait(false);
            return;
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
