using System.Security.Cryptography;
using System.Text;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Functions.Login;

/// <summary>One of the provider's test identities.</summary>
public sealed record TestUser(string Key, string UserId, string FirstName, string LastName, string Email, uint Colour)
{
    public string Initials => FirstName[..1] + LastName[..1];
}

/// <summary>
/// The social login provider's side of this backend: its test identities and the access tokens it issues.
/// Only a hash of each token is kept, so the database alone cannot be used to sign in.
/// </summary>
public static class SocialProvider
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(60);

    public static readonly IReadOnlyList<TestUser> TestUsers =
    [
        new("anna", "7310000000000001", "Anna", "Smith", "anna.smith@friendbook.example", 0xE8590CFF),
        new("ben", "7310000000000002", "Ben", "Okafor", "ben.okafor@friendbook.example", 0x2F9E44FF),
        new("chloe", "7310000000000003", "Chloe", "Martin", "chloe.martin@friendbook.example", 0x7048E8FF),
    ];

    public static TestUser? ByKey(string? key)
    {
        foreach (var u in TestUsers) if (string.Equals(u.Key, key, StringComparison.Ordinal)) return u;
        return null;
    }

    public static TestUser? ByUserId(string? userId)
    {
        foreach (var u in TestUsers) if (string.Equals(u.UserId, userId, StringComparison.Ordinal)) return u;
        return null;
    }

    public sealed record IssuedToken(string UserId, string Token, DateTimeOffset Expires);

    public static IssuedToken Issue(Db db, TestUser user, DateTimeOffset now)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var expires = DateTimeOffset.FromUnixTimeSeconds((now + TokenLifetime).ToUnixTimeSeconds());
        db.Execute("DELETE FROM provider_tokens WHERE user_id = $user AND expires_unix <= $now",
            ("$user", user.UserId), ("$now", now.ToUnixTimeSeconds()));
        db.Execute("INSERT INTO provider_tokens (token_sha256, user_id, expires_unix, created_utc) VALUES ($hash, $user, $expires, $created)",
            ("$hash", Hash(token)), ("$user", user.UserId), ("$expires", expires.ToUnixTimeSeconds()), ("$created", Db.Utc(now)));
        return new IssuedToken(user.UserId, token, expires);
    }

    /// <summary>The user a live token belongs to, or null for a missing, unknown or expired token.</summary>
    public static string? UserOf(Db db, string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        return db.Scalar<string>("SELECT user_id FROM provider_tokens WHERE token_sha256 = $hash AND expires_unix > $now",
            ("$hash", Hash(token)), ("$now", now.ToUnixTimeSeconds()));
    }

    public static void Revoke(Db db, string token) =>
        db.Execute("DELETE FROM provider_tokens WHERE token_sha256 = $hash", ("$hash", Hash(token)));

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
