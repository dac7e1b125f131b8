/*
 * Starts a temporary local backend when the test framework initializes the fixture and stops it on
 * disposal. Five small handlers, registered under Test- names, give client tests predictable
 * replies: an echo, an error, a raw body, a qualifier check and a slow answer. Endpoints works
 * only after initialization, because it reads the running backend's address and settings.
 */
using Glorantis.Backend;
using Glorantis.Backend.Functions;

namespace Glorantis.Tests
{
    /// <summary>The real local backend on loopback, with a few fixture functions for client tests.</summary>
    public sealed class BackendFixture : IAsyncDisposable, Xunit.IAsyncLifetime
    {
        public LocalBackend Backend { get; private set; }

        public async ValueTask InitializeAsync()
            => Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: new IFunctionHandler[]
            {
                new EchoHandler(), new FailHandler(), new RawHandler(), new SlowHandler(), new QualifierHandler(),
            });

        public async ValueTask DisposeAsync()
        {
            // Backend is still null when startup threw, so there is nothing to stop.
            if (Backend != null) await Backend.DisposeAsync();
        }

        /// <summary>Points the client at this backend.</summary>
        public BackendEndpoints Endpoints(TimeSpan? timeout = null)
        {
            var e = BackendEndpoints.ForLocal(Backend.BaseUrl, Backend.Settings.IdentityPoolId, Backend.Settings.Region,
                Backend.Settings.ProviderTestSecret);
            // Without a timeout, the CallTimeout that ForLocal left stays; a value under
            // Test-Slow's three seconds lets a test see a call time out.
            if (timeout.HasValue) e.CallTimeout = timeout.Value;
            return e;
        }

        public sealed class TextRequest { public string text; public string note; }
        public sealed class EchoReply { public string text; public string qualifier; public string raw; }

        private sealed class EchoHandler : FunctionHandler<TextRequest, EchoReply>
        {
            public override string Name => "Test-Echo";
            /// <summary>
            /// Returns the body text next to the parsed field, so a test can compare what the
            /// client sent with what was read from it.
            /// </summary>
            protected override EchoReply Handle(TextRequest r, FunctionContext ctx) => new() { text = r.text, qualifier = ctx.Qualifier, raw = ctx.BodyText };
        }

        private sealed class FailHandler : FunctionHandler<TextRequest, EchoReply>
        {
            public override string Name => "Test-Fail";
            protected override EchoReply Handle(TextRequest r, FunctionContext ctx) => throw new FunctionError(r.text);
        }

        /// <summary>Answers with the request's text as the whole body.</summary>
        private sealed class RawHandler : FunctionHandler<TextRequest, FunctionResult>
        {
            public override string Name => "Test-Raw";
            protected override FunctionResult Handle(TextRequest r, FunctionContext ctx) => FunctionResult.Raw(r.text);
        }

        /// <summary>Fails unless the call came with the qualifier named in the request ("" for none).</summary>
        private sealed class QualifierHandler : FunctionHandler<TextRequest, EchoReply>
        {
            public override string Name => "Test-Qualifier";
            /// <summary>
            /// Null and empty count as equal on both sides: a call without a qualifier passes when
            /// text is null or "", while text "live" without one fails with "qualifier was none".
            /// </summary>
            protected override EchoReply Handle(TextRequest r, FunctionContext ctx)
                => (ctx.Qualifier ?? "") == (r.text ?? "") ? new EchoReply() : throw new FunctionError("qualifier was " + (ctx.Qualifier ?? "none"));
        }

        private sealed class SlowHandler : AsyncFunctionHandler<TextRequest, EchoReply>
        {
            public override string Name => "Test-Slow";
            protected override async Task<EchoReply> Handle(TextRequest r, FunctionContext ctx)
            {
                // Cancelling the call's token makes the delay throw, so an abandoned call does not
                // run out its three seconds.
                await Task.Delay(TimeSpan.FromSeconds(3), ctx.Cancellation);
                return new EchoReply { text = r.text };
            }
        }
    }
}
