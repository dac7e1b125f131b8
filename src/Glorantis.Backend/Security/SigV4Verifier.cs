/*
 * Decides whether an HTTP request was signed with a key this backend issued, by rebuilding the
 * signature from the request and comparing it with the one sent. Verify parses the Authorization
 * header, checks scope, date and session credential, settles the payload hash, then joins the
 * canonical path, query and headers into the text that ComputeSignature hashes and signs. The
 * first check that fails ends the work with a SignatureCheck carrying an error type and message; a
 * match returns the identity of the credential. The verifier's own fields are set once in the
 * constructor, and the time comes from the injected TimeProvider, so a ServerClock can move it.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Glorantis.Backend.Security;

/// <summary>The outcome of a signature check: the caller's identity, or the error type and message to answer with.</summary>
public readonly record struct SignatureCheck(string? IdentityId, string? ErrorType, string? Message)
{
    /// <summary>
    /// Rests on ErrorType alone: Pass leaves it null and Fail sets it, so read IdentityId only once
    /// this is true.
    /// </summary>
    public bool Ok => ErrorType is null;

    public static SignatureCheck Pass(string identityId) => new(identityId, null, null);
    public static SignatureCheck Fail(string errorType, string message) => new(null, errorType, message);
}

/// <summary>
/// Checks AWS Signature Version 4 (header form) on a request, against the credentials this backend issued.
/// </summary>
public sealed class SigV4Verifier
{
    public const string Algorithm = "AWS4-HMAC-SHA256";
    public const string InvalidSignature = "InvalidSignatureException";
    public const string UnrecognizedClient = "UnrecognizedClientException";
    public const string ExpiredToken = "ExpiredTokenException";

    private const string UnsignedPayload = "UNSIGNED-PAYLOAD";
    /// <summary>
    /// T and Z are quoted as literals, so parsing takes no zone from the text; Verify supplies UTC
    /// through its DateTimeStyles.
    /// </summary>
    private const string DateFormat = "yyyyMMdd'T'HHmmss'Z'";
    private static readonly TimeSpan AllowedSkew = TimeSpan.FromMinutes(15);

    private readonly CredentialStore _credentials;
    private readonly BackendSettings _settings;
    private readonly TimeProvider _time;

    public SigV4Verifier(CredentialStore credentials, BackendSettings settings, TimeProvider time)
    {
        _credentials = credentials;
        _settings = settings;
        _time = time;
    }

    /// <summary>
    /// The raw target must be the path and query as they came over the wire, still percent-encoded,
    /// because the signer worked on that spelling. The service argument is the name the credential
    /// scope has to carry.
    /// </summary>
    public SignatureCheck Verify(HttpRequest request, string rawTarget, ReadOnlySpan<byte> body, string service)
    {
        var authorization = request.Headers.Authorization.ToString();
        if (authorization.Length == 0)
            return SignatureCheck.Fail(InvalidSignature, "Missing Authentication Token");
        if (!TryParseAuthorization(authorization, out var auth))
            return SignatureCheck.Fail(InvalidSignature, "Authorization header requires 'Credential', 'SignedHeaders' and 'Signature' parameters of algorithm " + Algorithm + ".");

        // A credential reads KEY/20250102/region/service/aws4_request, which splits into exactly
        // five parts. A missing part, or an extra slash, changes the count and is refused before
        // any part is used.
        var scope = auth.Credential.Split('/');
        if (scope.Length != 5 || scope[4] != "aws4_request")
            return SignatureCheck.Fail(InvalidSignature, "Credential should be scoped to a valid region, service and request type.");
        var (accessKeyId, scopeDate, scopeRegion, scopeService) = (scope[0], scope[1], scope[2], scope[3]);
        if (scopeRegion != _settings.Region)
            return SignatureCheck.Fail(InvalidSignature, "Credential should be scoped to a valid region.");
        if (scopeService != service)
            return SignatureCheck.Fail(InvalidSignature, $"Credential should be scoped to correct service: '{service}'.");

        var amzDate = request.Headers["X-Amz-Date"].ToString();
        if (!DateTimeOffset.TryParseExact(amzDate, DateFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var signedAt))
            return SignatureCheck.Fail(InvalidSignature, "Missing or malformed X-Amz-Date.");
        // The prefix test alone would accept a shorter scope date such as 2025, so the length must
        // be 8 as well. With 20250102T030405Z only 20250102 passes, which is also the date
        // ComputeSignature cuts from the header.
        if (!amzDate.StartsWith(scopeDate, StringComparison.Ordinal) || scopeDate.Length != 8)
            return SignatureCheck.Fail(InvalidSignature, "Date in Credential scope does not match YYYYMMDD from X-Amz-Date.");

        // The clock is read once, so both skew limits and the credential's expiry are judged
        // against the same instant. A signing time exactly 15 minutes off, either way, is still
        // accepted.
        var now = _time.GetUtcNow();
        if (signedAt < now - AllowedSkew)
            return SignatureCheck.Fail(InvalidSignature,
                $"Signature expired: {amzDate} is now earlier than {(now - AllowedSkew).ToString(DateFormat, CultureInfo.InvariantCulture)} ({now.ToString(DateFormat, CultureInfo.InvariantCulture)} - 15 min.)");
        if (signedAt > now + AllowedSkew)
            return SignatureCheck.Fail(InvalidSignature,
                $"Signature not yet current: {amzDate} is still later than {(now + AllowedSkew).ToString(DateFormat, CultureInfo.InvariantCulture)} ({now.ToString(DateFormat, CultureInfo.InvariantCulture)} + 15 min.)");

        var credential = _credentials.Find(accessKeyId);
        var token = request.Headers["X-Amz-Security-Token"];
        // An unknown key, an absent or repeated token header and a wrong token share one answer,
        // so the reply does not tell which of them failed.
        if (credential is null || token.Count != 1 || !CredentialStore.TokenMatches(credential, token.ToString()))
            return SignatureCheck.Fail(UnrecognizedClient, "The security token included in the request is invalid.");
        // Expiry is compared in whole Unix seconds, and the credential already counts as expired
        // in the second it names.
        if (credential.ExpiresUnix <= now.ToUnixTimeSeconds())
            return SignatureCheck.Fail(ExpiredToken, "The security token included in the request is expired");

        var bodyHash = Convert.ToHexStringLower(SHA256.HashData(body));
        var declaredHash = request.Headers["X-Amz-Content-SHA256"].ToString();
        // A declared hash is optional. When it is a real hash it must equal that of the body
        // received, in either letter case.
        if (declaredHash.Length > 0 && declaredHash != UnsignedPayload && !string.Equals(declaredHash, bodyHash, StringComparison.OrdinalIgnoreCase))
            return SignatureCheck.Fail(InvalidSignature, "The provided 'x-amz-content-sha256' header does not match what was computed.");
        // The declared text goes into the canonical request exactly as sent, because the signer
        // hashed that spelling; a change of letter case here would change the signature.
        var payloadHash = declaredHash.Length > 0 ? declaredHash : bodyHash;

        var queryAt = rawTarget.IndexOf('?');
        var rawPath = queryAt < 0 ? rawTarget : rawTarget[..queryAt];
        var rawQuery = queryAt < 0 ? "" : rawTarget[(queryAt + 1)..];
        var headers = CanonicalHeaders(request.Headers, auth.SignedHeaders);
        if (headers is null)
            return SignatureCheck.Fail(InvalidSignature, "'Host' and 'X-Amz-Date' must be signed headers.");

        // Expected signatures are lower-case hex, so the provided one is lowered first and
        // upper-case hex also matches.
        var provided = Encoding.ASCII.GetBytes(auth.Signature.ToLowerInvariant());
        // Most signers encode the path twice for the canonical form, some once; both are the same key's work.
        foreach (var doubleEncode in (ReadOnlySpan<bool>)[true, false])
        {
            var canonicalRequest = string.Join('\n', request.Method, CanonicalUri(rawPath, doubleEncode),
                CanonicalQuery(rawQuery), headers, auth.SignedHeaders, payloadHash);
            var expected = ComputeSignature(credential.SecretKey, amzDate, scopeRegion, scopeService, canonicalRequest);
            // FixedTimeEquals does not stop at the first differing byte, so its timing does not
            // show how much of a guess was right. Differing lengths simply compare as unequal.
            if (CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), provided))
                return SignatureCheck.Pass(credential.IdentityId);
            // Without a percent sign both encodings give the same path, so a second round would
            // only repeat the same comparison.
            if (!rawPath.Contains('%')) break;
        }
        return SignatureCheck.Fail(InvalidSignature,
            "The request signature we calculated does not match the signature you provided. Check your AWS Secret Access Key and signing method. Consult the service documentation for details.");
    }

    /// <summary>Hex signature of a canonical request, as the signer computes it.</summary>
    public static string ComputeSignature(string secretKey, string amzDate, string region, string service, string canonicalRequest)
    {
        // Needs at least eight characters; Verify has already parsed amzDate in full before
        // calling.
        var date = amzDate[..8];
        var scope = $"{date}/{region}/{service}/aws4_request";
        var stringToSign = string.Join('\n', Algorithm, amzDate, scope,
            Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonicalRequest))));
        // The signing key is a chain in which each HMAC result is the key for the next step: date,
        // region, service, then the fixed ending. The order must stay as it is, or no client's
        // signature will match.
        var key = Hmac(Encoding.UTF8.GetBytes("AWS4" + secretKey), date);
        key = Hmac(key, region);
        key = Hmac(key, service);
        key = Hmac(key, "aws4_request");
        return Convert.ToHexStringLower(Hmac(key, stringToSign));
    }

    /// <summary>The path as sent, with each segment encoded again (or normalised to one encoding).</summary>
    public static string CanonicalUri(string rawPath, bool doubleEncode)
    {
        if (rawPath.Length == 0) return "/";
        // Splitting comes before decoding, so an encoded slash stays inside its segment. For
        // /a%20b the double form is /a%2520b and the single form is /a%20b.
        var segments = rawPath.Split('/');
        for (var i = 0; i < segments.Length; i++)
            segments[i] = Uri.EscapeDataString(doubleEncode ? segments[i] : Uri.UnescapeDataString(segments[i]));
        return string.Join('/', segments);
    }

    /// <summary>Query pairs decoded, re-encoded per RFC 3986 and sorted by name then value.</summary>
    public static string CanonicalQuery(string rawQuery)
    {
        if (rawQuery.Length == 0) return "";
        var pairs = new List<(string Name, string Value)>();
        foreach (var part in rawQuery.Split('&'))
        {
            if (part.Length == 0) continue;
            var eq = part.IndexOf('=');
            var name = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            // Decoding first brings differing spellings of one character to a single encoding. A
            // plus sign is not read as a space; it becomes %2B.
            pairs.Add((Uri.EscapeDataString(Uri.UnescapeDataString(name)), Uri.EscapeDataString(Uri.UnescapeDataString(value))));
        }
        // Sorting works on the encoded text by ordinal value, independent of culture. For
        // b=2&a=1&a the result is a=&a=1&b=2, the bare name having gained an equals sign and an
        // empty value.
        pairs.Sort((a, b) =>
        {
            var byName = string.CompareOrdinal(a.Name, b.Name);
            return byName != 0 ? byName : string.CompareOrdinal(a.Value, b.Value);
        });
        var text = new StringBuilder();
        foreach (var (name, value) in pairs)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(name).Append('=').Append(value);
        }
        return text.ToString();
    }

    /// <summary>
    /// Builds one name:value line per signed header, in the order the client listed them, or
    /// returns null when host or x-amz-date is not listed in lower case. Repeated values are joined
    /// by commas, and an absent header gives an empty value. Every line ends in a newline, so the
    /// join in Verify leaves the blank line that the canonical form has after the headers.
    /// </summary>
    private static string? CanonicalHeaders(IHeaderDictionary headers, string signedHeaders)
    {
        var names = signedHeaders.Split(';');
        if (Array.IndexOf(names, "host") < 0 || Array.IndexOf(names, "x-amz-date") < 0) return null;
        var text = new StringBuilder();
        foreach (var name in names)
        {
            text.Append(name).Append(':');
            var values = headers[name];
            for (var i = 0; i < values.Count; i++)
            {
                if (i > 0) text.Append(',');
                AppendTrimmed(text, values[i]);
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    // Leading and trailing spaces dropped, inner runs of spaces collapsed to one.
    private static void AppendTrimmed(StringBuilder text, string? value)
    {
        // A null value becomes an empty span and adds nothing. Trim drops any white space at the
        // ends, while the loop collapses only the space character, so inner tabs are kept.
        var span = value.AsSpan().Trim();
        var lastWasSpace = false;
        foreach (var c in span)
        {
            if (c == ' ')
            {
                if (!lastWasSpace) text.Append(' ');
                lastWasSpace = true;
            }
            else
            {
                text.Append(c);
                lastWasSpace = false;
            }
        }
    }

    /// <summary>
    /// Returns true only when all three parameters are present and not empty. Parameter names are
    /// case-sensitive, unknown ones are ignored, and the last of a repeated name wins.
    /// </summary>
    private static bool TryParseAuthorization(string header, out (string Credential, string SignedHeaders, string Signature) auth)
    {
        auth = default;
        if (!header.StartsWith(Algorithm + " ", StringComparison.Ordinal)) return false;
        string? credential = null, signedHeaders = null, signature = null;
        foreach (var part in header[(Algorithm.Length + 1)..].Split(','))
        {
            var item = part.Trim();
            // Only the first equals sign separates name from value, so later ones stay in the
            // value. Pieces without a name are skipped.
            var eq = item.IndexOf('=');
            if (eq <= 0) continue;
            var value = item[(eq + 1)..].Trim();
            switch (item[..eq].Trim())
            {
                case "Credential": credential = value; break;
                case "SignedHeaders": signedHeaders = value; break;
                case "Signature": signature = value; break;
            }
        }
        if (string.IsNullOrEmpty(credential) || string.IsNullOrEmpty(signedHeaders) || string.IsNullOrEmpty(signature)) return false;
        auth = (credential, signedHeaders, signature);
        return true;
    }

    private static byte[] Hmac(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));
}
