/*
 * Posts a JSON body to a function's invocation path and turns the reply, or a failure it catches,
 * into an InvokeOutcome. The constructor layers two clients over one transport: the unsigned one
 * carries the identity calls that obtain keys, and the signed one adds SigV4 with those keys.
 * InvokeAsync waits for the keys first, then sends, with one time limit over both steps.
 */
using System.Net.Http.Headers;
using System.Text;
using Amazon;
using Amazon.Runtime.Signing;

namespace Glorantis
{
    /// <summary>What came back from one invoke, before the client reads it on the main thread.</summary>
    public readonly record struct InvokeOutcome(int Status, bool FunctionError, byte[] Body, string TransportError)
    {
        /// <summary>
        /// True for any HTTP reply, so a 500 or a function error still counts as delivered; Status
        /// and FunctionError must be checked as well.
        /// </summary>
        public bool Delivered => TransportError == null;
    }

    /// <summary>
    /// Invokes named cloud functions through the Lambda Invoke REST API, signed with SigV4 using the
    /// identity pool's anonymous credentials. Never throws: every failure becomes an outcome.
    /// </summary>
    public sealed class LambdaInvoker : IDisposable
    {
        private readonly HttpClient _signed;
        /// <summary>
        /// Sign-in has to go over this client: signing those calls would need the very credentials
        /// they fetch.
        /// </summary>
        private readonly HttpClient _unsigned;
        private readonly Uri _service;
        private readonly TimeSpan _timeout;
        private readonly RegionEndpoint _region;

        public LambdaInvoker(BackendEndpoints endpoints, HttpMessageHandler transport = null, Func<IdentityLogin?> login = null,
            IdentityIdCache kept = null)
        {
            transport ??= new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
            // The clients' own time-out is off because each call carries a token with CallTimeout.
            // The handler is not disposed with the client, since both clients share the transport.
            _unsigned = new HttpClient(transport, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
            Credentials = new IdentityPoolCredentials(_unsigned, endpoints.IdentityUrl, endpoints.IdentityPoolId, endpoints.CallTimeout, login, kept);
            _region = RegionEndpoint.GetBySystemName(endpoints.Region);
            var signer = new SigV4SigningHandler(Credentials, _region, "lambda", transport);
            _signed = new HttpClient(signer, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
            _service = new Uri(endpoints.ServiceUrl.EndsWith('/') ? endpoints.ServiceUrl : endpoints.ServiceUrl + "/");
            _timeout = endpoints.CallTimeout;
        }

        public IdentityPoolCredentials Credentials { get; }

        /// <summary>Signs requests to an HTTP API behind the same identity pool (the sats wallet's "execute-api").</summary>
        public HttpMessageHandler SigningHandler(string service, HttpMessageHandler transport) =>
            new SigV4SigningHandler(Credentials, _region, service, transport);

        public async Task<InvokeOutcome> InvokeAsync(string functionName, string json, string qualifier)
        {
            using var cts = new CancellationTokenSource(_timeout);
            try
            {
                var path = "2015-03-31/functions/" + Uri.EscapeDataString(functionName) + "/invocations";
                if (!string.IsNullOrEmpty(qualifier)) path += "?Qualifier=" + Uri.EscapeDataString(qualifier);
                using var msg = new HttpRequestMessage(HttpMethod.Post, new Uri(_service, path));
                msg.Content = new StringContent(json, Encoding.UTF8);
                msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                // The result is dropped because Credentials keeps the keys itself; awaiting it
                // here makes a sign-in failure surface before the request is sent. WaitAsync ends
                // only this caller's wait, not the sign-in behind it.
                await Credentials.GetCredentialsAsync().WaitAsync(cts.Token).ConfigureAwait(false);
                using var reply = await _signed.SendAsync(msg, cts.Token).ConfigureAwait(false);
                var body = await reply.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
                // HTTP error statuses do not throw here: a 404 gives Status 404 with its body and
                // a null TransportError.
                return new InvokeOutcome((int)reply.StatusCode, reply.Headers.Contains("X-Amz-Function-Error"), body, null);
            }
            catch (OperationCanceledException)
            {
                return new InvokeOutcome(0, false, null, $"The game server did not answer within {_timeout.TotalSeconds:0} seconds.");
            }
            catch (HttpRequestException)
            {
                return new InvokeOutcome(0, false, null, "Could not reach the game server.");
            }
            catch (IdentityException e)
            {
                return new InvokeOutcome(0, false, null, e.Message);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or KeyNotFoundException)
            {
                // Raised while the sign-in reply is read: malformed JSON, a value of the wrong
                // kind or a missing property.
                return new InvokeOutcome(0, false, null, "The game server's sign-in reply could not be read.");
            }
        }

        public void Dispose()
        {
            _signed.Dispose();
            _unsigned.Dispose();
        }
    }
}
