/*
 * Exercises a social provider's HTTP endpoints: sign-in, profile queries, logout and profile
 * pictures. The helper class sends the requests through the fixture's plain client and hands back
 * parsed values, and the tests assert on those and on the backend's store and clock. A test first
 * issues a token, then presents it as a Bearer header. xUnit builds one fixture for the test
 * class, so its clock and store are shared, and a test that moves the clock has to put it back.
 * The picture test carries its own small PNG reader, so it can check single pixels.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Functions.Login;

namespace Glorantis.Backend.Tests.Login;

/// <summary>Calls to the social provider's stand-in service.</summary>
internal static class Provider
{
    /// <summary>
    /// Holds the three values of a successful sign-in reply. Expires is a Unix time in seconds, not
    /// a duration.
    /// </summary>
    public sealed record Token(string UserId, string AccessToken, long Expires);

    /// <summary>The provider's sign-in step for a test identity, with the test identities' secret unless told otherwise.</summary>
    public static Task<HttpResponseMessage> SignIn(BackendFixture fixture, string user, string? password) =>
        fixture.Plain.PostAsync("provider/token", new StringContent(
            JsonSerializer.Serialize(new { user, password }), Encoding.UTF8, "application/json"));

    /// <summary>
    /// Signs in with the configured secret and throws on a non-success status, so a caller that
    /// gets a Token knows that the sign-in worked. Tests of refused sign-ins call SignIn directly
    /// and read the status themselves.
    /// </summary>
    public static async Task<Token> Issue(BackendFixture fixture, string user)
    {
        using var reply = await SignIn(fixture, user, fixture.Backend.Settings.ProviderTestSecret);
        reply.EnsureSuccessStatusCode();
        var root = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        return new Token(root.GetProperty("user_id").GetString()!, root.GetProperty("access_token").GetString()!, root.GetProperty("expires").GetInt64());
    }

    /// <summary>
    /// Returns the status along with the body instead of throwing, because refusals are part of
    /// what the tests check. The body is parsed whatever the status, so error replies must be JSON
    /// too. The field list goes into the query string unescaped.
    /// </summary>
    public static async Task<(HttpStatusCode Status, JsonElement Body)> Me(BackendFixture fixture, string fields, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "provider/me?fields=" + fields);
        // A null token sends no Authorization header at all, while an empty one still sends the
        // Bearer scheme with nothing after it.
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await fixture.Plain.SendAsync(request);
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }
}

public sealed class ProviderTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    [Fact]
    public async Task TokensAreIssuedOnlyForTestIdentitiesAndAreUnguessable()
    {
        var first = await Provider.Issue(fixture, "anna");
        var second = await Provider.Issue(fixture, "anna");

        // Two sign-ins for one identity share the user id but must differ in token; a token
        // derived from the identity alone would fail here.
        Assert.Equal(SocialProvider.ByKey("anna")!.UserId, first.UserId);
        Assert.NotEqual(first.AccessToken, second.AccessToken);
        Assert.True(first.AccessToken.Length >= 40);
        // The lifetime is checked as 60 days with a day's slack either way, that is 5,097,600 to
        // 5,270,400 seconds from the backend clock's present time.
        Assert.InRange(first.Expires - fixture.Backend.Clock.GetUtcNow().ToUnixTimeSeconds(), 59L * 86400, 61L * 86400);

        // The secret is right here, so the 404 can only come from the unknown identity.
        using var unknown = await Provider.SignIn(fixture, "mallory", fixture.Backend.Settings.ProviderTestSecret);
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        // The sign-in step needs the secret: a bare request for a token gets none.
        foreach (var password in new string?[] { null, "", "guess" })
        {
            using var bare = await Provider.SignIn(fixture, "anna", password);
            Assert.Equal(HttpStatusCode.Unauthorized, bare.StatusCode);
            Assert.DoesNotContain("access_token", await bare.Content.ReadAsStringAsync());
        }
        // The database keeps a hash only.
        var stored = fixture.Backend.Store.InTransaction(db => db.Scalar<long>(
            "SELECT COUNT(*) FROM provider_tokens WHERE token_sha256 = $t", ("$t", first.AccessToken)));
        Assert.Equal(0, stored);
    }

    [Fact]
    public async Task ProfileQueriesAnswerTheFieldsAskedForWithAValidToken()
    {
        var token = await Provider.Issue(fixture, "ben");

        var (status, body) = await Provider.Me(fixture, "first_name", token.AccessToken);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Ben", body.GetProperty("first_name").GetString());
        Assert.Equal(token.UserId, body.GetProperty("id").GetString());
        // Only the first name was asked for, so the last name must be absent, whereas the id comes
        // back unasked.
        Assert.False(body.TryGetProperty("last_name", out _));

        (_, body) = await Provider.Me(fixture, "last_name", token.AccessToken);
        Assert.Equal("Okafor", body.GetProperty("last_name").GetString());

        (_, body) = await Provider.Me(fixture, "picture.type(large)", token.AccessToken);
        var url = body.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        Assert.StartsWith(fixture.Backend.BaseUrl.ToString(), url);
        Assert.EndsWith("/provider/picture/" + token.UserId + ".png", url);
    }

    /// <summary>
    /// Covers no header, an empty token, a short unknown token and an overlong one of 300
    /// characters; each must get the same 401.
    /// </summary>
    public static TheoryData<string?> BadTokens => new() { (string?)null, "", "not-a-token", new string('x', 300) };

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task ProfileQueriesRefuseAMissingOrUnknownToken(string? token)
    {
        var (status, body) = await Provider.Me(fixture, "first_name", token);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.False(body.TryGetProperty("first_name", out _));
        // The refusal must still carry a readable message under error.message, not just a status.
        Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetProperty("message").GetString()));
    }

    [Fact]
    public async Task ExpiredAndRevokedTokensNoLongerWork()
    {
        // Both tokens belong to the same identity, which lets the test show that logging out one
        // leaves the other working.
        var expiring = await Provider.Issue(fixture, "chloe");
        var revoked = await Provider.Issue(fixture, "chloe");

        using (var logout = new HttpRequestMessage(HttpMethod.Post, "provider/logout"))
        {
            logout.Headers.Authorization = new AuthenticationHeaderValue("Bearer", revoked.AccessToken);
            logout.Content = new StringContent("{}");
            (await fixture.Plain.SendAsync(logout)).EnsureSuccessStatusCode();
        }
        // Checked before the clock moves, so this 401 comes from the logout and not from expiry.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Provider.Me(fixture, "first_name", revoked.AccessToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Provider.Me(fixture, "first_name", expiring.AccessToken)).Status);

        // One minute past the lifetime puts the clock clearly beyond the expiry time.
        fixture.Backend.Clock.Advance(SocialProvider.TokenLifetime + TimeSpan.FromMinutes(1));
        // The clock belongs to the shared fixture, so the offset is reset even when the assertion
        // fails; otherwise later tests in the class would run in the future.
        try
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await Provider.Me(fixture, "first_name", expiring.AccessToken)).Status);
        }
        finally { fixture.Backend.Clock.Offset = TimeSpan.Zero; }
    }

    /// <summary>
    /// A known id is served only with its .png ending. The encoded slash keeps the parent-directory
    /// case in a single path segment, so it reaches the picture route as a file name.
    /// </summary>
    [Theory]
    [InlineData("7310000000000001.png", HttpStatusCode.OK)]
    [InlineData("7310000000000001", HttpStatusCode.NotFound)]
    [InlineData("..%2Fglorantis.db", HttpStatusCode.NotFound)]
    [InlineData("999.png", HttpStatusCode.NotFound)]
    public async Task PicturesAreServedOnlyForTestIdentities(string file, HttpStatusCode expected)
    {
        using var reply = await fixture.Plain.GetAsync("provider/picture/" + file);
        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task APictureIsAPngDiscInTheIdentitysColourWithLightInitials()
    {
        var user = SocialProvider.ByKey("anna")!;
        using var reply = await fixture.Plain.GetAsync("provider/picture/" + user.UserId + ".png");
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        var png = await reply.Content.ReadAsByteArrayAsync();

        var (width, height, rgba) = DecodeRgba(png);
        Assert.Equal((AvatarPicture.Size, AvatarPicture.Size), (width, height));
        Assert.Equal(0, rgba[3]); // a corner lies outside the disc
        // Samples the disc's plain colour, away from the white letters, which would raise the blue
        // channel.
        var edge = Pixel(rgba, width, 100, 20); // inside the disc, above the letters
        Assert.Equal(255, edge.a);
        Assert.InRange(edge.r, 0xD0, 0xFF); // orange
        Assert.InRange(edge.b, 0x00, 0x30);
        // Somewhere across the middle row a letter is drawn in white.
        Assert.Contains(Enumerable.Range(0, width), x => Pixel(rgba, width, x, 100) is { r: > 240, g: > 240, b: > 240 });
    }

    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Pixels lie row by row at four bytes each: in an image 4 wide, x = 1 and y = 2 gives (2 *
        // 4 + 1) * 4 = 36.
        int i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    /// <summary>Reads back what the encoder writes: unfiltered 8-bit RGBA rows in one IDAT.</summary>
    private static (int, int, byte[]) DecodeRgba(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // Walks the chunks after the 8-byte signature; the step is taken at the end of the body
        // because it depends on each chunk's length.
        for (int at = 8; at < png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data);
                height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 mean RGBA with one byte per channel, which the
                // fixed four bytes per pixel below rely on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            if (type == "IDAT") idat.Write(data);
            // Each chunk adds 12 bytes to its data: length, type and checksum, four each. IHDR has
            // 13 data bytes, so the next chunk starts at 8 + 25 = 33. The checksum is skipped, not
            // verified.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each decompressed row is one filter byte followed by width * 4 pixel bytes. Filter 0
            // means the bytes are stored as they are, so the row can be copied without undoing a
            // prediction.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
