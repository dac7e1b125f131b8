using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Glorantis.Backend.Routes;

internal static class Replies
{
    public const string Json = "application/json";
    public const string AmzJson = "application/x-amz-json-1.1";

    public static Task Write(HttpContext http, int status, string body, string contentType = Json)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = contentType;
        return http.Response.WriteAsync(body, http.RequestAborted);
    }

    public static Task WriteObject(HttpContext http, object value, int status = StatusCodes.Status200OK, string contentType = Json) =>
        Write(http, status, BackendJson.Serialize(value), contentType);

    /// <summary>An AWS-style error: the type in x-amzn-ErrorType, the text in the body.</summary>
    public static Task AwsError(HttpContext http, int status, string errorType, string message, bool typeInBody = false, string contentType = Json)
    {
        http.Response.Headers["x-amzn-ErrorType"] = errorType;
        var body = typeInBody
            ? JsonSerializer.Serialize(new Dictionary<string, string> { ["__type"] = errorType, ["message"] = message })
            : JsonSerializer.Serialize(new Dictionary<string, string> { ["message"] = message });
        return Write(http, status, body, contentType);
    }

    public static async Task<byte[]> ReadBody(HttpRequest request, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, ct).ConfigureAwait(false);
        return buffer.ToArray();
    }
}
