/*
 * Holds the shared ways in and out for the route handlers: ReadBody collects a request body under
 * a byte limit, and the other methods all end in Write, which sends a status, a content type and a
 * text. An oversized body leaves ReadBody as a RequestTooLarge exception, so handlers that do not
 * catch it rely on their caller to turn it into a response.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Glorantis.Backend.Routes;

internal static class Replies
{
    public const string Json = "application/json";
    public const string AmzJson = "application/x-amz-json-1.1";

    public static Task Write(HttpContext http, int status, string body, string contentType = Json)
    {
        // Status and content type are set before the body, because they can no longer change once
        // the response has started.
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

    /// <summary>The whole body, or <see cref="RequestTooLarge"/> past <paramref name="limit"/> bytes (the server's own cap set to it too).</summary>
    public static async Task<byte[]> ReadBody(HttpRequest request, long limit, CancellationToken ct)
    {
        // The server's cap can be changed only until reading of the body begins, hence the
        // read-only test; a missing feature is skipped too.
        var cap = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (cap is { IsReadOnly: false }) cap.MaxRequestBodySize = limit;
        // A chunked request has no length, and comparing null with the limit is false, so it goes
        // on to the counted loop.
        if (request.ContentLength > limit) throw new RequestTooLarge(limit);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored, so the buffer never grows past the limit:
                // with a limit of 100 and 60 bytes held, 40 more pass and 41 throw.
                if (buffer.Length + read > limit) throw new RequestTooLarge(limit);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new RequestTooLarge(limit);
        }
        return buffer.ToArray();
    }
}

/// <summary>A request body over its route's cap; answered with a 413 that says the cap.</summary>
public sealed class RequestTooLarge(long limit) : Exception($"The request body is larger than the {limit} bytes this service accepts.")
{
    public long Limit { get; } = limit;
}
