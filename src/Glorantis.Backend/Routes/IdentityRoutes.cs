/*
 * Answers the identity-pool calls, which share one POST route and are told apart by a header. A
 * request passes through the same steps first: the body is read and parsed, then its optional
 * social login is resolved to an account or to null for a guest. Only then does the operation run:
 * GetId yields an identity, and GetCredentialsForIdentity takes such an identity and issues
 * temporary keys for it. Clients therefore call them in that order, sending the same login both
 * times.
 */
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;
using Glorantis.Backend.Security;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The two unsigned identity-pool calls (JSON protocol, operation in X-Amz-Target) that hand out
/// anonymous identities and their temporary credentials.
/// </summary>
internal static class IdentityRoutes
{
    private const string TargetPrefix = "AWSCognitoIdentityService.";

    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost("/", Handle);

    public const string NotAuthorized = "NotAuthorizedException";
    public const string LoginsDoNotMatch = "Logins don't match. Please include at least one valid login for this identity or identity pool.";

    private static async Task Handle(HttpContext http)
    {
        // A missing header gives an empty string here, which matches no case below and ends as an
        // unknown operation.
        var target = http.Request.Headers["X-Amz-Target"].ToString();
        var body = await Replies.ReadBody(http.Request, http.RequestServices.GetRequiredService<BackendSettings>().Limits.OtherBodyBytes, http.RequestAborted).ConfigureAwait(false);
        string? inputError = null;
        // An empty body counts as an empty object, so GetId without a body is answered with
        // "IdentityPoolId is required." and not with a JSON error.
        using var document = body.Length == 0 ? JsonDocument.Parse("{}") : JsonInput.Parse(body, out inputError);
        if (document is null)
        {
            await Error(http, "SerializationException", "The request body is not valid JSON: " + inputError).ConfigureAwait(false);
            return;
        }
        var request = document.RootElement;
        // Arrays, strings and numbers are valid JSON too, but the property lookups below throw on
        // anything except an object.
        if (request.ValueKind != JsonValueKind.Object)
        {
            await Error(http, "SerializationException", "The request body must be a JSON object.").ConfigureAwait(false);
            return;
        }

        var services = http.RequestServices;
        var credentials = services.GetRequiredService<CredentialStore>();
        var settings = services.GetRequiredService<BackendSettings>();
        var store = services.GetRequiredService<Store>();
        // Taken once, so the login check and the issuing of credentials work from the same
        // instant.
        var now = services.GetRequiredService<TimeProvider>().GetUtcNow();
        // Runs before the operation is looked at, so a bad login is refused with
        // NotAuthorizedException even when the operation is unknown.
        if (!TryReadLogin(request, settings, store, now, out var login, out var loginError))
        {
            await Error(http, NotAuthorized, loginError!).ConfigureAwait(false);
            return;
        }
        switch (target)
        {
            case TargetPrefix + "GetId":
            {
                var poolId = Text(request, "IdentityPoolId");
                if (poolId is null)
                    await Error(http, "InvalidParameterException", "IdentityPoolId is required.").ConfigureAwait(false);
                else if (poolId != settings.IdentityPoolId)
                    await Error(http, "ResourceNotFoundException", $"IdentityPool '{poolId}' not found.").ConfigureAwait(false);
                else
                {
                    // A social account has one identity, the same on every device; a guest gets a new one.
                    var identityId = login is null ? credentials.CreateIdentity(poolId, now) : credentials.IdentityOfLogin(poolId, login, now);
                    await Reply(http, new Dictionary<string, object> { ["IdentityId"] = identityId }).ConfigureAwait(false);
                }
                break;
            }
            case TargetPrefix + "GetCredentialsForIdentity":
            {
                // The checks run from cheap to binding: the id is present, the identity exists,
                // the login fits it, and last the per-identity limit. TryIssue stays last so that
                // requests refused for another reason never reach the limiter.
                var identityId = Text(request, "IdentityId");
                if (identityId is null)
                    await Error(http, "InvalidParameterException", "IdentityId is required.").ConfigureAwait(false);
                else if (!credentials.IdentityExists(identityId))
                    await Error(http, "ResourceNotFoundException", $"Identity '{identityId}' not found.").ConfigureAwait(false);
                else if (!credentials.LoginsMatch(identityId, login, now))
                    await Error(http, NotAuthorized, LoginsDoNotMatch).ConfigureAwait(false);
                else if (!services.GetRequiredService<RequestLimiting.PerIdentity>().TryIssue(identityId))
                    await Replies.AwsError(http, StatusCodes.Status429TooManyRequests, "TooManyRequestsException", RequestLimiting.TooManyRequests,
                        typeInBody: true, Replies.AmzJson).ConfigureAwait(false);
                else
                {
                    var issued = credentials.Issue(identityId, now);
                    // Expiration goes out as a number of whole Unix seconds, not as date text.
                    await Reply(http, new Dictionary<string, object>
                    {
                        ["IdentityId"] = issued.IdentityId,
                        ["Credentials"] = new Dictionary<string, object>
                        {
                            ["AccessKeyId"] = issued.AccessKeyId,
                            ["SecretKey"] = issued.SecretKey,
                            ["SessionToken"] = issued.SessionToken,
                            ["Expiration"] = issued.Expiration.ToUnixTimeSeconds(),
                        },
                    }).ConfigureAwait(false);
                }
                break;
            }
            default:
                await Error(http, "UnknownOperationException", "Unknown operation.").ConfigureAwait(false);
                break;
        }
    }

    /// <summary>The social account a request's Logins prove, null when it has none; false for a login that proves nothing.</summary>
    private static bool TryReadLogin(JsonElement request, BackendSettings settings, Store store, DateTimeOffset now,
        out string? login, out string? error)
    {
        // A null login with a true result means a guest. Callers may use login only when the
        // result is true, since an entry refused later in the loop can leave an earlier value in
        // it.
        login = null;
        error = null;
        if (!request.TryGetProperty("Logins", out var logins) || logins.ValueKind == JsonValueKind.Null) return true;
        if (logins.ValueKind != JsonValueKind.Object)
        {
            error = "Logins must be a map of provider names to tokens.";
            return false;
        }
        // Each entry has to pass, and the first that fails ends the check. An empty map runs no
        // round and so counts as a guest, like a missing or null Logins.
        foreach (var entry in logins.EnumerateObject())
        {
            if (entry.Name != settings.LoginProvider)
            {
                error = "Unsupported login provider.";
                return false;
            }
            // A token that isn't a string is passed on as null; whatever UserOf can't resolve to
            // an account is refused below.
            var token = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
            login = store.InTransaction(db => SocialProvider.UserOf(db, token, now));
            if (login is null)
            {
                error = "Invalid login token. The token is unknown or expired.";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Missing, non-string and empty values all come back as null, so callers need a single check
    /// for "required". The element must be a JSON object.
    /// </summary>
    private static string? Text(JsonElement request, string key) =>
        request.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : null;

    private static Task Reply(HttpContext http, object value) =>
        Replies.Write(http, StatusCodes.Status200OK, JsonSerializer.Serialize(value), Replies.AmzJson);

    /// <summary>
    /// Sends status 400 whatever the error type; the rate-limit refusal above calls AwsError itself
    /// because it needs 429.
    /// </summary>
    private static Task Error(HttpContext http, string type, string message) =>
        Replies.AwsError(http, StatusCodes.Status400BadRequest, type, message, typeInBody: true, Replies.AmzJson);
}
