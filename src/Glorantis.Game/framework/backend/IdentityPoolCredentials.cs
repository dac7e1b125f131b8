using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Amazon.Runtime;

namespace Glorantis
{
    /// <summary>A provider login for the identity calls: the provider's name and the player's live token.</summary>
    public readonly record struct IdentityLogin(string Provider, string Token);

    /// <summary>
    /// Anonymous credentials from an identity pool: an identity id (GetId), then short-lived keys for it
    /// (GetCredentialsForIdentity), fetched on first use and again shortly before they expire. A guest's identity
    /// id is kept in the install's data, so the next run is the same caller; with a provider login the pool
    /// itself says which identity the social account has, on any device.
    /// </summary>
    public sealed class IdentityPoolCredentials : AWSCredentials
    {
        private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

        private readonly HttpClient _http;
        private readonly Uri _endpoint;
        private readonly string _poolId;
        private readonly TimeSpan _timeout;
        private readonly Func<IdentityLogin?> _login;
        private readonly IdentityIdCache _kept;
        private readonly SemaphoreSlim _gate = new(1, 1);
        private string _identityId;
        private ImmutableCredentials _current;
        private DateTime _expiresUtc;
        private string _currentToken;

        /// <param name="login">The login to sign in with, read before each call; null (or a null answer) for a guest.</param>
        /// <param name="kept">Where the guest's identity id is kept; the install's data folder by default.</param>
        public IdentityPoolCredentials(HttpClient unsignedClient, string identityUrl, string identityPoolId, TimeSpan callTimeout,
            Func<IdentityLogin?> login = null, IdentityIdCache kept = null)
        {
            _kept = kept ?? IdentityIdCache.ForInstall;
            _http = unsignedClient;
            _endpoint = new Uri(identityUrl);
            _poolId = identityPoolId;
            _timeout = callTimeout;
            _login = login;
        }

        public string IdentityId => _identityId;

        public override ImmutableCredentials GetCredentials() => GetCredentialsAsync().GetAwaiter().GetResult();

        public override async Task<ImmutableCredentials> GetCredentialsAsync()
        {
            var login = _login?.Invoke();
            if (IsFresh(login)) return _current;
            // One time-out for the wait and the calls, so a stalled call frees the gate and the next one starts afresh.
            using var cts = new CancellationTokenSource(_timeout);
            try
            {
                await _gate.WaitAsync(cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                throw TimedOut();
            }
            try
            {
                if (IsFresh(login)) return _current;
                return await SignIn(login, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                throw TimedOut();
            }
            finally { _gate.Release(); }
        }

        private bool IsFresh(IdentityLogin? login) =>
            _current != null && _currentToken == login?.Token && DateTime.UtcNow < _expiresUtc - RefreshMargin;

        private async Task<ImmutableCredentials> SignIn(IdentityLogin? login, CancellationToken ct)
        {
            var logins = login is { } l ? new Dictionary<string, string> { [l.Provider] = l.Token } : null;
            string identityId;
            if (logins != null)
                identityId = await GetId(logins, ct).ConfigureAwait(false);
            else
            {
                identityId = _kept.Read(_poolId);
                if (identityId == null)
                {
                    identityId = await GetId(null, ct).ConfigureAwait(false);
                    _kept.Write(_poolId, identityId);
                }
            }

            JsonElement reply;
            try
            {
                reply = await Call("GetCredentialsForIdentity", new { IdentityId = identityId, Logins = logins }, ct).ConfigureAwait(false);
            }
            catch (IdentityException e) when (logins == null && e.IsForgotten)
            {
                // The pool no longer knows the kept identity (or it became a social account's): start a new guest identity.
                identityId = await GetId(null, ct).ConfigureAwait(false);
                _kept.Write(_poolId, identityId);
                reply = await Call("GetCredentialsForIdentity", new { IdentityId = identityId, Logins = logins }, ct).ConfigureAwait(false);
            }
            var c = reply.GetProperty("Credentials");
            _current = new ImmutableCredentials(c.GetProperty("AccessKeyId").GetString(), c.GetProperty("SecretKey").GetString(), c.GetProperty("SessionToken").GetString());
            _expiresUtc = DateTimeOffset.FromUnixTimeMilliseconds((long)(c.GetProperty("Expiration").GetDouble() * 1000)).UtcDateTime;
            _identityId = reply.TryGetProperty("IdentityId", out var id) && id.GetString() is { Length: > 0 } given ? given : identityId;
            _currentToken = login?.Token;
            return _current;
        }

        private async Task<string> GetId(Dictionary<string, string> logins, CancellationToken ct) =>
            (await Call("GetId", new { IdentityPoolId = _poolId, Logins = logins }, ct).ConfigureAwait(false))
            .GetProperty("IdentityId").GetString();

        private IdentityException TimedOut() =>
            new($"Sign-in to the game service did not answer within {_timeout.TotalSeconds:0} seconds.");

        private async Task<JsonElement> Call(string operation, object body, CancellationToken ct)
        {
            using var msg = new HttpRequestMessage(HttpMethod.Post, _endpoint);
            msg.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
            msg.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8);
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
            using var reply = await _http.SendAsync(msg, ct).ConfigureAwait(false);
            var bytes = await reply.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                var type = ErrorType(bytes);
                throw new IdentityException($"Sign-in to the game service failed ({(int)reply.StatusCode}{(type == null ? "" : ": " + type)}).", type);
            }
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.Clone();
        }

        private static string ErrorType(byte[] body)
        {
            try
            {
                using var doc = JsonDocument.Parse(body);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("__type", out var t)
                    && t.ValueKind == JsonValueKind.String)
                    return t.GetString();
            }
            catch (JsonException) { }
            return null;
        }
    }

    public sealed class IdentityException : Exception
    {
        public IdentityException(string message, string errorType = null) : base(message) => ErrorType = errorType;

        /// <summary>The pool's error type, e.g. "NotAuthorizedException", when it sent one.</summary>
        public string ErrorType { get; }

        /// <summary>The pool does not know the identity, or will not hand it out without a login.</summary>
        public bool IsForgotten => ErrorType is "ResourceNotFoundException" or "NotAuthorizedException";
    }
}
