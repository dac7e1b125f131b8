using System.Text.Json;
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

    private static async Task Handle(HttpContext http)
    {
        var target = http.Request.Headers["X-Amz-Target"].ToString();
        var body = await Replies.ReadBody(http.Request, http.RequestAborted).ConfigureAwait(false);
        JsonElement request;
        try
        {
            using var document = JsonDocument.Parse(body.Length == 0 ? "{}"u8.ToArray() : body);
            request = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            await Error(http, "SerializationException", "The request body is not valid JSON.").ConfigureAwait(false);
            return;
        }
        if (request.ValueKind != JsonValueKind.Object)
        {
            await Error(http, "SerializationException", "The request body must be a JSON object.").ConfigureAwait(false);
            return;
        }

        var credentials = http.RequestServices.GetRequiredService<CredentialStore>();
        var settings = http.RequestServices.GetRequiredService<BackendSettings>();
        var now = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow();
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
                    await Reply(http, new Dictionary<string, object> { ["IdentityId"] = credentials.CreateIdentity(poolId, now) }).ConfigureAwait(false);
                break;
            }
            case TargetPrefix + "GetCredentialsForIdentity":
            {
                var identityId = Text(request, "IdentityId");
                if (identityId is null)
                    await Error(http, "InvalidParameterException", "IdentityId is required.").ConfigureAwait(false);
                else if (!credentials.IdentityExists(identityId))
                    await Error(http, "ResourceNotFoundException", $"Identity '{identityId}' not found.").ConfigureAwait(false);
                else
                {
                    var issued = credentials.Issue(identityId, now);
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

    private static string? Text(JsonElement request, string key) =>
        request.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : null;

    private static Task Reply(HttpContext http, object value) =>
        Replies.Write(http, StatusCodes.Status200OK, JsonSerializer.Serialize(value), Replies.AmzJson);

    private static Task Error(HttpContext http, string type, string message) =>
        Replies.AwsError(http, StatusCodes.Status400BadRequest, type, message, typeInBody: true, Replies.AmzJson);
}
