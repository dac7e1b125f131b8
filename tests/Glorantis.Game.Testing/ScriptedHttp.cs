/*
 * Replaces the network under an HttpClient: each request goes to the given function with its
 * running number, and the response comes back as an already finished task.
 */
using System.Net;
using System.Text;

namespace Glorantis.Tests
{
    /// <summary>An HTTP transport that answers from a script and counts what it was asked.</summary>
    public sealed class ScriptedHttp : HttpMessageHandler
    {
        private readonly Func<HttpRequestMessage, int, HttpResponseMessage> _answer;
        private int _count;

        public ScriptedHttp(Func<HttpRequestMessage, int, HttpResponseMessage> answer) => _answer = answer;

        public int Requests => _count;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Numbers start at 1 and are taken atomically, so a script can fail request 1 and
            // answer request 2 even when sends overlap.
            int n = Interlocked.Increment(ref _count);
            return Task.FromResult(_answer(request, n));
        }

        public static HttpResponseMessage Json(string body, HttpStatusCode status = HttpStatusCode.OK)
            => new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }
}
