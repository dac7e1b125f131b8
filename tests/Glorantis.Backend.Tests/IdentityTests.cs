using System.Net;
using System.Text.Json;

namespace Glorantis.Backend.Tests;

public sealed class IdentityTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task GetIdThenCredentialsGivesSessionCredentialsForThatIdentity()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var identity = await fixture.NewIdentity();

        Assert.StartsWith("eu-west-2:", identity.IdentityId);
        Assert.True(Guid.TryParse(identity.IdentityId["eu-west-2:".Length..], out _));
        Assert.Matches("^ASIA[A-Z2-7]{16}$", identity.AccessKeyId);
        Assert.True(identity.SecretKey.Length >= 40);
        Assert.True(identity.SessionToken.Length >= 100);
        Assert.InRange(identity.Expiration, now + 3600 - 60, now + 3600 + 60);

        var other = await fixture.NewIdentity();
        Assert.NotEqual(identity.IdentityId, other.IdentityId);
        Assert.NotEqual(identity.AccessKeyId, other.AccessKeyId);
    }

    [Fact]
    public async Task CredentialsReplyIsTheIdentityPoolWireFormat()
    {
        using var idReply = await fixture.IdentityCall("GetId", $$"""{"IdentityPoolId":"{{fixture.Backend.Settings.IdentityPoolId}}"}""");
        var identityId = JsonDocument.Parse(await idReply.Content.ReadAsStringAsync()).RootElement.GetProperty("IdentityId").GetString();
        using var reply = await fixture.IdentityCall("GetCredentialsForIdentity", $$"""{"IdentityId":"{{identityId}}"}""");

        Assert.Equal("application/x-amz-json-1.1", reply.Content.Headers.ContentType?.MediaType);
        var credentials = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("Credentials");
        Assert.Equal(JsonValueKind.Number, credentials.GetProperty("Expiration").ValueKind);
    }

    [Theory]
    [InlineData("GetId", """{"IdentityPoolId":"eu-west-2:00000000-0000-0000-0000-000000000000"}""", "ResourceNotFoundException")]
    [InlineData("GetCredentialsForIdentity", """{"IdentityId":"eu-west-2:00000000-0000-0000-0000-000000000000"}""", "ResourceNotFoundException")]
    [InlineData("GetId", "{}", "InvalidParameterException")]
    [InlineData("GetId", "not json", "SerializationException")]
    [InlineData("DeleteIdentityPool", "{}", "UnknownOperationException")]
    public async Task BadIdentityCallsAreClientErrors(string target, string body, string errorType)
    {
        using var reply = await fixture.IdentityCall(target, body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(errorType, json.GetProperty("__type").GetString());
        Assert.False(string.IsNullOrEmpty(json.GetProperty("message").GetString()));
    }
}
