/*
 * Shared helpers for tests about who may do what to whose player. OwnedPlayer sets up a player
 * worth protecting, Call and Wallet send requests signed by a chosen identity, and GetId,
 * CredentialsFor and SocialIdentity go through the identity calls with or without a provider
 * token. Snapshot turns the game's tables into text, so a test can compare the state before and
 * after a call. The helpers keep no state of their own; everything lives in the fixture passed in.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Login;

namespace Glorantis.Backend.Tests.Trust;

/// <summary>Two callers on one backend: an owner whose player has something to lose, and whoever else signs a call.</summary>
internal static class TrustRig
{
    /// <summary>A guest's player made by its own first init check, holding sats and diamonds.</summary>
    public static async Task<(Identity Owner, string Uid)> OwnedPlayer(BackendFixture fixture)
    {
        var owner = await fixture.NewIdentity();
        var uid = "device-" + Guid.NewGuid().ToString("N");
        var (failed, text) = await Call(fixture, owner, "Framework-InitCheck", new { UID = uid, guest = true });
        Assert.False(failed, text);
        fixture.Backend.Store.InTransaction(db =>
        {
            // The init check has to come first, as this update only touches a row that already
            // exists. Diamonds are written straight into the row, while the sats go through the
            // wallet's own Credit.
            db.Execute("UPDATE players SET diamonds = 900 WHERE uid = $uid", ("$uid", uid));
            return Game.Wallet.Credit(db, uid, 5000, "test", "trust:" + uid, fixture.Backend.Clock.GetUtcNow());
        });
        return (owner, uid);
    }

    /// <summary>
    /// Signs with the backend's clock rather than the machine's, so the signature's date still fits
    /// after a test has moved that clock. A string body is sent exactly as given, which lets a test
    /// send raw JSON; anything else is serialized. Failure is read from the function error header,
    /// not from the status.
    /// </summary>
    public static async Task<(bool Failed, string Text)> Call(BackendFixture fixture, Identity caller, string function, object body)
    {
        using var client = fixture.Signed(caller, signedAt: fixture.Backend.Clock.GetUtcNow().UtcDateTime);
        using var reply = await BackendFixture.Invoke(client, function, body as string ?? JsonSerializer.Serialize(body));
        return (reply.Headers.Contains("X-Amz-Function-Error"), await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Gives null when the reply is an object without an errorMessage. The text must be a JSON
    /// object: other JSON or plain text makes this throw.
    /// </summary>
    public static string? ErrorMessage(string text) =>
        JsonDocument.Parse(text).RootElement.TryGetProperty("errorMessage", out var m) ? m.GetString() : null;

    /// <summary>A wallet POST, signed as <paramref name="caller"/> for <paramref name="service"/>, or unsigned without a caller.</summary>
    public static async Task<(HttpStatusCode Status, string Body)> Wallet(BackendFixture fixture, Identity? caller, object body,
        string service = "execute-api")
    {
        using var content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        // Without a caller this stays null, which using accepts, and the fixture's shared plain
        // client is used below without being disposed here.
        using var client = caller is null ? null : fixture.Signed(caller, signedAt: fixture.Backend.Clock.GetUtcNow().UtcDateTime, service: service);
        using var reply = await (client ?? fixture.Plain).PostAsync("live/wallet", content);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Every row the game keeps, as text; identities and credentials are left out, as minting them is not a change of game state.</summary>
    public static string Snapshot(BackendFixture fixture) => fixture.Backend.Store.InTransaction(db =>
    {
        var text = new StringBuilder();
        // The table list is read from the database itself, so a newly added table enters the
        // snapshot without a change here, unless its name is excluded.
        var tables = db.Query("SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite_%' " +
                              "AND name NOT IN ('identities', 'credentials', 'provider_tokens') ORDER BY name", r => r.GetString(0));
        foreach (var table in tables)
        {
            text.Append('#').Append(table).Append('\n');
            using var command = db.Command($"SELECT * FROM \"{table}\"");
            using var reader = command.ExecuteReader();
            var rows = new List<string>();
            while (reader.Read())
            {
                var row = new StringBuilder();
                // A null gets a mark of its own, so that it differs from an empty text: a null
                // followed by an empty text reads "∅||".
                for (var i = 0; i < reader.FieldCount; i++) row.Append(reader.IsDBNull(i) ? "∅" : reader.GetValue(i)).Append('|');
                rows.Add(row.ToString());
            }
            // The query names no order, so SQLite may return rows in any; sorting them keeps two
            // snapshots of equal data equal.
            rows.Sort(StringComparer.Ordinal);
            foreach (var row in rows) text.Append(row).Append('\n');
        }
        return text.ToString();
    });

    /// <summary>GetId, optionally with the provider login; returns the status and the parsed body.</summary>
    public static async Task<(HttpStatusCode Status, JsonElement Body)> GetId(BackendFixture fixture, string? providerToken)
    {
        // The token is filed under the configured provider's name. Without a token, Logins is sent
        // as null.
        var logins = providerToken is null ? null : new Dictionary<string, string> { [fixture.Backend.Settings.LoginProvider] = providerToken };
        using var reply = await fixture.IdentityCall("GetId", JsonSerializer.Serialize(new { IdentityPoolId = fixture.Backend.Settings.IdentityPoolId, Logins = logins }));
        // Clone makes an element that stands apart from the parsed document, so callers can keep
        // it.
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    public static async Task<(HttpStatusCode Status, JsonElement Body)> CredentialsFor(BackendFixture fixture, string identityId, string? providerToken)
    {
        var logins = providerToken is null ? null : new Dictionary<string, string> { [fixture.Backend.Settings.LoginProvider] = providerToken };
        using var reply = await fixture.IdentityCall("GetCredentialsForIdentity", JsonSerializer.Serialize(new { IdentityId = identityId, Logins = logins }));
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>The identity a provider token reaches, with credentials.</summary>
    public static async Task<Identity> SocialIdentity(BackendFixture fixture, Provider.Token token)
    {
        // The same token is needed twice: GetId turns it into an identity id, and the credentials
        // call must present it again for that id.
        var (status, body) = await GetId(fixture, token.AccessToken);
        Assert.Equal(HttpStatusCode.OK, status);
        var identityId = body.GetProperty("IdentityId").GetString()!;
        var (credStatus, cred) = await CredentialsFor(fixture, identityId, token.AccessToken);
        Assert.Equal(HttpStatusCode.OK, credStatus);
        var c = cred.GetProperty("Credentials");
        return new Identity(identityId, c.GetProperty("AccessKeyId").GetString()!, c.GetProperty("SecretKey").GetString()!,
            c.GetProperty("SessionToken").GetString()!, c.GetProperty("Expiration").GetInt64());
    }

    public static Player? Find(BackendFixture fixture, string uid) => fixture.Backend.Store.InTransaction(db => Players.Find(db, uid));
}
