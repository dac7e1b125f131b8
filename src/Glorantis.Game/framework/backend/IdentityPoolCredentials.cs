using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Amazon.Runtime;

namespace Glorantis
{
    /// <summary>
    /// Anonymous credentials from an identity pool: an identity id (GetId), then short-lived keys for it
    /// (GetCredentialsForIdentity), fetched on first use and again shortly before they expire.
    /// </summary>
    public sealed class IdentityPoolCredentials : AWSCredentials
    {
        private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

        private readonly HttpClient _http;
        private readonly Uri _endpoint;
        private readonly string _poolId;
        private readonly SemaphoreSlim _gate = new(1, 1);
        private string _identityId;
        private ImmutableCredentials _current;
        private DateTime _expiresUtc;

        public IdentityPoolCredentials(HttpClient unsignedClient, string identityUrl, string identityPoolId)
        {
            _http = unsignedClient;
            _endpoint = new Uri(identityUrl);
            _poolId = identityPoolId;
        }

        public string IdentityId => _identityId;

        public override ImmutableCredentials GetCredentials() => GetCredentialsAsync().GetAwaiter().GetResult();

        public override async Task<ImmutableCredentials> GetCredentialsAsync()
        {
            if (_current != null && DateTime.UtcNow < _expiresUtc - RefreshMargin) return _current;
            await _gate.WaitAsync().ConfigureAwait(false);
            try
            {
                if (_current != null && DateTime.UtcNow < _expiresUtc - RefreshMargin) return _current;
                _identityId ??= (await Call("GetId", new { IdentityPoolId = _poolId }).ConfigureAwait(false))
                    .GetProperty("IdentityId").GetString();
                var reply = await Call("GetCredentialsForIdentity", new { IdentityId = _identityId }).ConfigureAwait(false);
                var c = reply.GetProperty("Credentials");
                _current = new ImmutableCredentials(c.GetProperty("AccessKeyId").GetString(), c.GetProperty("SecretKey").GetString(), c.GetProperty("SessionToken").GetString());
                _expiresUtc = DateTimeOffset.FromUnixTimeMilliseconds((long)(c.GetProperty("Expiration").GetDouble() * 1000)).UtcDateTime;
                return _current;
            }
            finally { _gate.Release(); }
        }

        private async Task<JsonElement> Call(string operation, object body)
        {
            using var msg = new HttpRequestMessage(HttpMethod.Post, _endpoint);
            msg.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
            msg.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8);
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-amz-json-1.1");
            using var reply = await _http.SendAsync(msg).ConfigureAwait(false);
            var bytes = await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                throw new IdentityException($"Sign-in to the game service failed ({(int)reply.StatusCode}{ReadMessage(bytes)}).");
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.Clone();
        }

        private static string ReadMessage(byte[] body)
        {
            try
            {
                using var doc = JsonDocument.Parse(body);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("__type", out var t))
                    return ": " + t.GetString();
            }
            catch (JsonException) { }
            return "";
        }
    }

    public sealed class IdentityException : Exception
    {
        public IdentityException(string message) : base(message) { }
    }
}
