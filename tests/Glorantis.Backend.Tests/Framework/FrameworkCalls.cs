using System.Text.Json;

namespace Glorantis.Backend.Tests.Framework;

/// <summary>Calls a function with a client record, the way the game sends it, and reads the reply strictly.</summary>
internal static class FrameworkCalls
{
    public static string Json(object request) => JsonSerializer.Serialize(request, request.GetType(), AWS.JsonOptions);

    public static async Task<TReply> Call<TReply>(this BackendFixture fixture, string function, object request)
    {
        var (reply, text) = await fixture.InvokeSigned(function, request as string ?? Json(request));
        Assert.False(reply.Headers.Contains("X-Amz-Function-Error"), function + " failed: " + text);
        return StrictJson.Read<TReply>(text);
    }

    /// <summary>The errorMessage of a call that must fail.</summary>
    public static async Task<string?> Refused(this BackendFixture fixture, string function, string body)
    {
        var (reply, text) = await fixture.InvokeSigned(function, body);
        Assert.True(reply.Headers.Contains("X-Amz-Function-Error"), function + " should have failed: " + text);
        return JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString();
    }
}
