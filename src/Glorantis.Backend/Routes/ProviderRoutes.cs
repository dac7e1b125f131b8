/*
 * Stands in for a social login provider over HTTP. IssueToken checks a test user's key and
 * password and has SocialProvider issue a token in a store transaction; Me and Logout take that
 * token back from the Authorization header through Bearer, to look its user up or to revoke it.
 * Picture serves the image whose address Me puts in its reply, and needs no token. Failures go
 * through Error, which gives them one JSON shape.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Glorantis.Backend.Routes;

/// <summary>
/// The social login provider this machine lacks, under "/provider/": tokens for its test identities, the
/// profile queries (which need a live bearer token) and the profile pictures.
/// </summary>
internal static class ProviderRoutes
{
    /// <summary>
    /// Both the route table and the picture address built in Me use this, so the two stay in step
    /// when it changes.
    /// </summary>
    public const string Prefix = "/provider";

    /// <summary>The sign-in step: a test identity's key and the test identities' secret.</summary>
    public sealed class TokenRequest
    {
        public string? user { get; set; }
        public string? password { get; set; }
    }

    public sealed class TokenReply
    {
        public string? user_id;
        public string? access_token;
        /// <summary>Unix seconds.</summary>
        public long expires;
    }

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(Prefix + "/token", IssueToken);
        routes.MapGet(Prefix + "/me", Me);
        routes.MapPost(Prefix + "/logout", Logout);
        routes.MapGet(Prefix + "/picture/{file}", Picture);
    }

    private static async Task IssueToken(HttpContext http)
    {
        var body = await Replies.ReadBody(http.Request, http.RequestServices.GetRequiredService<BackendSettings>().Limits.OtherBodyBytes, http.RequestAborted).ConfigureAwait(false);
        TokenRequest? request = null;
        // Malformed JSON is swallowed and leaves request null, as an empty body does; the user
        // lookup then gets a null key and the caller sees the 404 for an unknown user.
        try { request = body.Length == 0 ? null : JsonSerializer.Deserialize<TokenRequest>(body, BackendJson.Options); }
        catch (JsonException) { }
        var user = SocialProvider.ByKey(request?.user);
        // The user is settled before the password, so an unknown key gives 404 and a known key
        // with a wrong password gives 401.
        if (user is null)
        {
            await Error(http, StatusCodes.Status404NotFound, "Unknown test user").ConfigureAwait(false);
            return;
        }
        var secret = http.RequestServices.GetRequiredService<BackendSettings>().ProviderTestSecret;
        if (!SameText(request?.password, secret))
        {
            await Error(http, StatusCodes.Status401Unauthorized, "The password is not right for this test user.").ConfigureAwait(false);
            return;
        }
        var (store, now) = Services(http);
        // The expiry is counted from the now read with the store, so the token and the reply rest
        // on one clock reading.
        var issued = store.InTransaction(db => SocialProvider.Issue(db, user, now));
        await Replies.WriteObject(http, new TokenReply
        {
            user_id = issued.UserId,
            access_token = issued.Token,
            expires = issued.Expires.ToUnixTimeSeconds(),
        }).ConfigureAwait(false);
    }

    /// <summary>"me?fields=first_name,last_name,picture.type(large)": the fields asked for, and the id.</summary>
    private static Task Me(HttpContext http)
    {
        var (store, now) = Services(http);
        var token = Bearer(http.Request);
        // Bearer may give null here; the store lookup, the user lookup and the null check that
        // follows turn a missing, unknown or expired token into the same 401.
        var userId = store.InTransaction(db => SocialProvider.UserOf(db, token, now));
        var user = SocialProvider.ByUserId(userId);
        if (user is null) return Error(http, StatusCodes.Status401Unauthorized, "The access token is missing, unknown or expired.");

        // The id is put in first and is returned whatever fields are asked for, even none.
        var reply = new Dictionary<string, object?>(StringComparer.Ordinal) { ["id"] = user.UserId };
        // Empty entries are dropped and spaces trimmed, so "name, ,email" yields name and email. A
        // repeated field only sets its key again.
        foreach (var raw in http.Request.Query["fields"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var field = raw;
            // Despite its name, paren holds the position of the first dot: in
            // "picture.type(large)" it is 7, which leaves "picture". The modifier after the dot is
            // discarded, so the picture size is the same for any type asked for.
            int paren = field.IndexOf('.');
            if (paren >= 0) field = field[..paren];
            // A field without a case here is left out of the reply and raises no error.
            switch (field)
            {
                case "first_name": reply["first_name"] = user.FirstName; break;
                case "last_name": reply["last_name"] = user.LastName; break;
                case "name": reply["name"] = user.FirstName + " " + user.LastName; break;
                case "email": reply["email"] = user.Email; break;
                case "picture":
                    // The address is built from the scheme and host of this request, so it points
                    // back to the name the client used to reach the server. Its last part must
                    // keep the form Picture parses: the user id followed by ".png".
                    reply["picture"] = new Dictionary<string, object>
                    {
                        ["data"] = new Dictionary<string, object>
                        {
                            ["width"] = AvatarPicture.Size,
                            ["height"] = AvatarPicture.Size,
                            ["is_silhouette"] = false,
                            ["url"] = $"{http.Request.Scheme}://{http.Request.Host}{Prefix}/picture/{user.UserId}.png",
                        },
                    };
                    break;
            }
        }
        return Replies.WriteObject(http, reply);
    }

    private static Task Logout(HttpContext http)
    {
        var token = Bearer(http.Request);
        // Logging out without a bearer token is not an error; the reply is the same 200 with an
        // empty object.
        if (token != null)
        {
            var (store, _) = Services(http);
            // The 0 only gives the transaction delegate a result to return; it is not used.
            store.InTransaction(db => { SocialProvider.Revoke(db, token); return 0; });
        }
        return Replies.Write(http, StatusCodes.Status200OK, "{}");
    }

    private static async Task Picture(HttpContext http)
    {
        var file = (string)http.Request.RouteValues["file"]!;
        // The ending is matched with its case and its four characters are cut off, so "abc.png"
        // looks up "abc" while "abc.PNG" is a 404.
        var user = file.EndsWith(".png", StringComparison.Ordinal) ? SocialProvider.ByUserId(file[..^4]) : null;
        if (user is null)
        {
            await Error(http, StatusCodes.Status404NotFound, "No such picture").ConfigureAwait(false);
            return;
        }
        var png = AvatarPicture.For(user);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "image/png";
        http.Response.ContentLength = png.Length;
        await http.Response.Body.WriteAsync(png, http.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Hashing both sides first gives FixedTimeEquals two 32-byte inputs whatever the lengths of
    /// the texts. A missing password is refused before any hashing.
    /// </summary>
    private static bool SameText(string? given, string expected) =>
        given is not null && CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    private static string? Bearer(HttpRequest request)
    {
        // An absent header reads as empty text and so gives null, as any other scheme does. The
        // scheme is matched without regard to case: "bearer abc" yields "abc".
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }

    private static (Store Store, DateTimeOffset Now) Services(HttpContext http) =>
        (http.RequestServices.GetRequiredService<Store>(), http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow());

    /// <summary>
    /// The status appears twice, as the HTTP status and as the code inside the error object, and
    /// both come from the one argument.
    /// </summary>
    private static Task Error(HttpContext http, int status, string message) =>
        Replies.WriteObject(http, new Dictionary<string, object> { ["error"] = new Dictionary<string, object> { ["message"] = message, ["code"] = status } }, status);
}
