/*
 * Creates identities, ties them to provider logins, and issues and looks up temporary credentials.
 * An identity comes from CreateIdentity or IdentityOfLogin; LoginsMatch and IdentityExists answer
 * questions about it, and Issue, which asks neither of them itself, then makes a key for it. Find
 * later returns the stored record for a key, and TokenMatches compares a presented session token
 * with the record's hash. Database rows are the lasting copy, and _cache holds the records this
 * instance has issued or found.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Security;

/// <summary>
/// The only record that carries the session token in clear; it goes back to the caller of Issue,
/// while the stored record has just the hash.
/// </summary>
public sealed record IssuedCredentials(string IdentityId, string AccessKeyId, string SecretKey, string SessionToken, DateTimeOffset Expiration);

/// <summary>What the backend keeps of issued credentials: the secret (needed to check signatures) and only a hash of the token.</summary>
public sealed record StoredCredential(string AccessKeyId, string IdentityId, string SecretKey, string SessionTokenSha256, long ExpiresUnix);

/// <summary>
/// Anonymous identities and the temporary credentials issued to them. Keys, secrets and tokens
/// come from the cryptographic generator, never from the seeded game randomness.
/// </summary>
public sealed class CredentialStore
{
    /// <summary>
    /// 26 letters and 6 digits make 32 symbols.
    /// </summary>
    private const string KeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ234567";

    private readonly Store _store;
    private readonly BackendSettings _settings;
    /// <summary>
    /// Keyed by access key id with case respected. It is concurrent because Find and Issue touch it
    /// outside any store transaction.
    /// </summary>
    private readonly ConcurrentDictionary<string, StoredCredential> _cache = new(StringComparer.Ordinal);

    public CredentialStore(Store store, BackendSettings settings)
    {
        _store = store;
        _settings = settings;
    }

    public string CreateIdentity(string poolId, DateTimeOffset now) => _store.InTransaction(db => NewIdentity(db, poolId, now));

    /// <summary>
    /// Takes an open Db instead of starting a transaction, so that IdentityOfLogin can create the
    /// identity and link it in the same one.
    /// </summary>
    private string NewIdentity(Db db, string poolId, DateTimeOffset now)
    {
        var identityId = _settings.Region + ":" + Guid.NewGuid().ToString("D");
        db.Execute("INSERT INTO identities (identity_id, pool_id, created_utc) VALUES ($id, $pool, $created)",
            ("$id", identityId), ("$pool", poolId), ("$created", Db.Utc(now)));
        return identityId;
    }

    /// <summary>The identity linked to a provider login, made and linked on the login's first use.</summary>
    public string IdentityOfLogin(string poolId, string loginId, DateTimeOffset now) =>
        _store.InTransaction(db =>
        {
            // The lookup has to come first: Link overwrites an existing link, so going straight to
            // it would move a returning user to a new, empty identity.
            var linked = PlayerOwnership.LinkedIdentity(db, loginId);
            if (linked is not null) return linked;
            var identityId = NewIdentity(db, poolId, now);
            PlayerOwnership.Link(db, loginId, identityId, now);
            return identityId;
        });

    /// <summary>
    /// Whether credentials may be issued for the identity with this login (null: none given). An identity with a
    /// linked login needs that login; a guest's identity given an unlinked login is linked to it.
    /// </summary>
    public bool LoginsMatch(string identityId, string? loginId, DateTimeOffset now) =>
        _store.InTransaction(db =>
        {
            // For an identity linked to login X, no login gives false, X gives true and any other
            // login gives false. For a guest identity with no link, no login gives true, a login
            // owned by another identity gives false, and an unowned login is linked and gives
            // true. The call can therefore write, though it reads like a plain test.
            var linkedHere = db.Scalar<long>("SELECT COUNT(*) FROM identity_logins WHERE identity_id = $id", ("$id", identityId)) > 0;
            if (loginId is null) return !linkedHere;
            var owner = PlayerOwnership.LinkedIdentity(db, loginId);
            if (owner is not null) return owner == identityId;
            if (linkedHere) return false;
            PlayerOwnership.Link(db, loginId, identityId, now);
            return true;
        });

    public bool IdentityExists(string identityId) =>
        _store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM identities WHERE identity_id = $id", ("$id", identityId))) > 0;

    public IssuedCredentials Issue(string identityId, DateTimeOffset now)
    {
        // The prefix and 16 random symbols make a 20-character id.
        var accessKeyId = "ASIA" + RandomNumberGenerator.GetString(KeyAlphabet, 16);
        // 30 bytes encode to 40 Base64 characters and 96 bytes to 128; both counts divide by
        // three, so no padding appears.
        var secretKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(30));
        var sessionToken = Convert.ToBase64String(RandomNumberGenerator.GetBytes(96));
        // Fractions of a second are cut off so that the expiry handed out equals the one stored:
        // 13:00:00.750 becomes 13:00:00 in both.
        var expiration = DateTimeOffset.FromUnixTimeSeconds((now + _settings.CredentialLifetime).ToUnixTimeSeconds());
        var stored = new StoredCredential(accessKeyId, identityId, secretKey, HashToken(sessionToken), expiration.ToUnixTimeSeconds());

        _store.InTransaction(db =>
        {
            // Clears only this identity's rows that have expired, including one that expires this
            // very second; its credentials still in force remain valid beside the new one.
            db.Execute("DELETE FROM credentials WHERE identity_id = $id AND expires_unix <= $now",
                ("$id", identityId), ("$now", now.ToUnixTimeSeconds()));
            return db.Execute(
                "INSERT INTO credentials (access_key_id, identity_id, secret_key, session_token_sha256, expires_unix, created_utc) " +
                "VALUES ($key, $id, $secret, $token, $expires, $created)",
                ("$key", accessKeyId), ("$id", identityId), ("$secret", secretKey), ("$token", stored.SessionTokenSha256),
                ("$expires", stored.ExpiresUnix), ("$created", Db.Utc(now)));
        });
        // Cached only after the transaction returns, so a failed insert leaves no record in memory
        // that the database lacks.
        _cache[accessKeyId] = stored;
        return new IssuedCredentials(identityId, accessKeyId, secretKey, sessionToken, expiration);
    }

    public StoredCredential? Find(string accessKeyId)
    {
        if (_cache.TryGetValue(accessKeyId, out var cached)) return cached;
        var found = _store.InTransaction(db => db.QueryFirst(
            "SELECT access_key_id, identity_id, secret_key, session_token_sha256, expires_unix FROM credentials WHERE access_key_id = $key",
            r => new StoredCredential(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4)),
            ("$key", accessKeyId)));
        // A miss is not remembered, so a key that is stored later can still be found. Expiry is
        // not tested here; ExpiresUnix comes back with the record for the caller to compare.
        if (found is not null) _cache[accessKeyId] = found;
        return found;
    }

    public static bool TokenMatches(StoredCredential credential, string? sessionToken) =>
        sessionToken is not null && CryptographicOperations.FixedTimeEquals(
            Convert.FromHexString(credential.SessionTokenSha256), SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sessionToken)));

    /// <summary>
    /// Gives 64 lowercase hex digits, which TokenMatches decodes back to 32 bytes; both must keep
    /// the same hash and text encoding, or stored tokens stop matching.
    /// </summary>
    private static string HashToken(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
