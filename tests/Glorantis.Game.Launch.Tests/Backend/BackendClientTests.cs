/*
 * Drives the AWS component's function calls and checks what their callbacks receive for successes,
 * server errors, unreadable bodies, time-outs and clock skew. Callbacks run only as frames are
 * stepped, so a test starts a call and then steps the FrameStepper until the answer is in; Typed
 * wraps that sequence. Endpoints must be set before a component is added. The last tests cover the
 * email check and the payload builders, which make no calls.
 */
using Glorantis.Engine;
using Xunit;
using static Glorantis.Tests.BackendFixture;

namespace Glorantis.Tests.Backend
{
    /// <summary>The backend client end to end against the real local backend on loopback.</summary>
    public sealed class BackendClientTests : IClassFixture<BackendFixture>, IDisposable
    {
        private readonly BackendFixture _server;
        private readonly FrameStepper _game;
        private readonly AWS _aws;
        private readonly List<(LogType type, string text)> _log = new();

        public BackendClientTests(BackendFixture server)
        {
            _server = server;
            // Set before the component is added below, so it can't start with other endpoints. The
            // one second limit keeps the time-out test short.
            BackendEndpoints.Current = server.Endpoints(TimeSpan.FromSeconds(1));
            _game = new FrameStepper();
            Log.LineWritten += Capture;
            _aws = new GameObject("AWS").AddComponent<AWS>();
        }

        /// <summary>
        /// The SDK's clock correction, the server's clock offset and the current endpoints all
        /// outlive a test. Left in place, a skewed clock would make signatures in later tests fail.
        /// </summary>
        public void Dispose()
        {
            Log.LineWritten -= Capture;
            Amazon.AWSConfigs.ManualClockCorrection = null;
            _server.Backend.Clock.Offset = TimeSpan.Zero;
            BackendEndpoints.Current = new BackendEndpoints();
            _game.Dispose();
        }

        private void Capture(LogType t, string s) { lock (_log) _log.Add((t, s)); }

        /// <summary>Makes one typed call and steps frames until its callback has run.</summary>
        private List<(string error, T reply)> Typed<T>(string function, object payload)
        {
            var calls = new List<(string, T)>();
            _aws.CallLambdaFunctionWithTypedCallback<T>(function, payload, (e, r) => calls.Add((e, r)));
            Assert.Empty(calls); // never inside the call that started it
            _game.Until(function + " answered", () => calls.Count > 0);
            // Three more frames give a wrongly repeated callback the chance to arrive, which the
            // callers' Assert.Single would then catch.
            _game.Step(3);
            return calls;
        }

        [Fact]
        public void TypedSuccessParsesTheRecordAndWritesNullsAsJsonNull()
        {
            var (error, reply) = Assert.Single(Typed<EchoReply>("Test-Echo", new TextRequest { text = "Zoë ₿ ✓", note = null }));
            Assert.Null(error);
            Assert.Equal("Zoë ₿ ✓", reply.text);
            // The raw request as the server saw it must hold the null field explicitly; a
            // serializer that skipped nulls would fail here.
            Assert.Contains("\"note\":null", reply.raw);
        }

        /// <summary>
        /// Errors reach the client by three routes: a function that fails, a function that doesn't
        /// exist, and an ordinary reply whose body has an errorMessage property. For the last,
        /// Test-Raw sends its text back as the body, so {"errorMessage": "told off ✗"} must come
        /// out as "told off ✗".
        /// </summary>
        [Theory]
        [InlineData("Test-Fail", "{\"text\":\"the ladder is closed\"}", "the ladder is closed")]
        [InlineData("Test-Nope", "{}", "Function not found: Test-Nope")]
        [InlineData("Test-Raw", "{\"text\":\"{\\\"errorMessage\\\": \\\"told off ✗\\\"}\"}", "told off ✗")]
        public void ErrorRepliesGiveTheServersTextAndNoRecord(string function, string payloadJson, string expected)
        {
            var payload = System.Text.Json.JsonSerializer.Deserialize<TextRequest>(payloadJson, AWS.JsonOptions);
            var (error, reply) = Assert.Single(Typed<EchoReply>(function, payload));
            Assert.Equal(expected, error);
            Assert.Null(reply);
        }

        [Fact]
        public void ASuccessThatMerelyMentionsErrorMessageIsARecord()
        {
            // The word appears here only inside values, never as a property name, so searching the
            // body for the text errorMessage would wrongly report a failure.
            var body = "{\"text\": \"your errorMessage was fine\", \"qualifier\": \"errorMessage\"}";
            var (error, reply) = Assert.Single(Typed<EchoReply>("Test-Raw", new TextRequest { text = body }));
            Assert.Null(error);
            Assert.Equal("your errorMessage was fine", reply.text);
        }

        [Fact]
        public void AJsonNullBodyGivesNoErrorAndNoRecord()
        {
            // The text null is valid JSON, so it is no parse error. Callbacks must therefore cope
            // with both arguments being null.
            var (error, reply) = Assert.Single(Typed<EchoReply>("Test-Raw", new TextRequest { text = "null" }));
            Assert.Null(error);
            Assert.Null(reply);
        }

        [Fact]
        public void AnUnparsableBodyIsOneErrorCallbackAndTheAppGoesOn()
        {
            // Declared outside the using so that only the failing call runs while the exception is
            // expected; the later call must log none.
            List<(string error, EchoReply reply)> calls;
            // The client rethrows so the dispatcher logs the fault.
            using (_game.ExpectLoggedException<System.Text.Json.JsonException>())
                calls = Typed<EchoReply>("Test-Raw", new TextRequest { text = "{\"text\": 12" });
            var (error, reply) = Assert.Single(calls);
            Assert.False(string.IsNullOrEmpty(error));
            Assert.Null(reply);
            lock (_log)
            {
                // The log gets a bare marker, while the body that failed to parse must stay out of
                // it.
                Assert.Contains((LogType.Error, "ERROR"), _log);
                Assert.DoesNotContain(_log, l => l.text.Contains("{\"text\": 12"));
            }
            // Still alive: the next call works.
            Assert.Null(Assert.Single(Typed<EchoReply>("Test-Echo", new TextRequest { text = "after" })).error);
        }

        [Fact]
        public void ATimeOutIsOneErrorCallback()
        {
            // Test-Slow takes longer than the one second limit given to the endpoints in the
            // constructor.
            var (error, reply) = Assert.Single(Typed<EchoReply>("Test-Slow", new TextRequest { text = "zzz" }));
            Assert.Contains("did not answer", error);
            Assert.Null(reply);
        }

        [Fact]
        public void AnUnreachableServerIsOneErrorCallback()
        {
            BackendEndpoints.Current = BackendEndpoints.ForLocal(new Uri("http://127.0.0.1:1/"), "eu-west-2:none");
            // A second component, made after the endpoints were switched, so it can't be using the
            // fixture's address as _aws may.
            var aws = new GameObject("AWS2").AddComponent<AWS>();
            var calls = new List<string>();
            aws.CallLambdaFunctionWithCallback("Test-Echo", new TextRequest(), e => calls.Add(e));
            _game.Until("callback", () => calls.Count > 0);
            _game.Step(3);
            Assert.Equal("Could not reach the game server.", Assert.Single(calls));
        }

        /// <summary>
        /// An empty qualifier is sent as none at all, so the server reports null rather than an
        /// empty string.
        /// </summary>
        [Theory]
        [InlineData("", null)]
        [InlineData("live", "live")]
        public void TheQualifierGoesWithTypedAndUntypedCalls(string configured, string expected)
        {
            _aws.setAwsQualifier(configured);
            Assert.Equal(expected, Assert.Single(Typed<EchoReply>("Test-Echo", new TextRequest())).reply.qualifier);
            Assert.Contains((LogType.Message, "Qualifier set to " + configured), _log);

            var results = new List<string>();
            // Test-Qualifier succeeds when its text matches the qualifier it was called with, and
            // otherwise answers with the one it saw. With "live" configured, text "live" gives a
            // null error and text "other" gives "qualifier was live".
            _aws.CallLambdaFunctionWithCallback("Test-Qualifier", new TextRequest { text = expected ?? "" }, e => results.Add(e));
            _aws.CallLambdaFunctionWithoutCallback("Test-Qualifier", new TextRequest { text = expected ?? "" });
            _aws.CallLambdaFunctionWithCallback("Test-Qualifier", new TextRequest { text = "other" }, e => results.Add(e));
            _game.Until("untyped answered", () => results.Count == 2);
            // The two answers may come in either order, so each is picked out by its content and
            // not by its position.
            Assert.Null(results.Single(r => r == null || !r.StartsWith("qualifier", StringComparison.Ordinal)));
            Assert.Equal("qualifier was " + (expected ?? "none"), results.Single(r => r != null));
        }

        [Fact]
        public void TwoCallsInOneFrameAreEachCalledBackOnce()
        {
            var seen = new List<string>();
            _aws.CallLambdaFunctionWithTypedCallback<EchoReply>("Test-Echo", new TextRequest { text = "a" }, (_, r) => seen.Add(r.text));
            _aws.CallLambdaFunctionWithTypedCallback<EchoReply>("Test-Echo", new TextRequest { text = "b" }, (_, r) => seen.Add(r.text));
            _game.Until("both answered", () => seen.Count >= 2);
            // Ten further frames would expose a callback that ran twice, since the comparison
            // below allows exactly two entries. Sorting them leaves the order of arrival open.
            _game.Step(10);
            Assert.Equal(new[] { "a", "b" }, seen.OrderBy(s => s));
        }

        [Fact]
        public void TheClockCorrectionLetsASkewedDeviceSign()
        {
            // The server runs a day ahead of this device: signatures made by the device clock are refused.
            _server.Backend.Clock.Offset = TimeSpan.FromDays(1);
            var (error, _) = Assert.Single(Typed<EchoReply>("Test-Echo", new TextRequest { text = "early" }));
            // The refusal comes back as an ordinary error callback that includes the HTTP status.
            Assert.Contains("403", error);

            var corrected = 0;
            // Subscribed before CurrentTime is added, so the correction can't be missed.
            // CurrentTime fetches the server's time, and that sets the correction which later
            // signatures use.
            AWS.OnClockCorrected += () => corrected++;
            new GameObject("Time").AddComponent<CurrentTime>();
            _game.Until("clock corrected", () => corrected == 1);
            var (after, reply) = Assert.Single(Typed<EchoReply>("Test-Echo", new TextRequest { text = "in time" }));
            Assert.Null(after);
            Assert.Equal("in time", reply.text);
        }

        /// <summary>
        /// Runs one success and one failure, because each takes its own path through the client and
        /// either could log the payload.
        /// </summary>
        [Fact]
        public void NothingOfTheRequestsRepliesOrCredentialsIsLogged()
        {
            Typed<EchoReply>("Test-Echo", new TextRequest { text = "secret-ish payload" });
            Typed<EchoReply>("Test-Fail", new TextRequest { text = "secret-ish error" });
            lock (_log)
                Assert.DoesNotContain(_log, l => l.text.Contains("secret-ish") || l.text.Contains("SessionToken") || l.text.Contains("AccessKeyId"));
        }

        /// <summary>
        /// A top-level domain of one letter is refused, while quoted local parts and bracketed IP
        /// addresses pass. Empty and null input give false and don't throw.
        /// </summary>
        [Theory]
        [InlineData("player@example.com", true)]
        [InlineData("first.last+tag@sub.example.co.uk", true)]
        [InlineData("\"quoted local\"@example.com", true)]
        [InlineData("name@[192.168.0.1]", true)]
        [InlineData("two..dots@example.com", false)]
        [InlineData("no-at-sign.example.com", false)]
        [InlineData("trailing.@example.com", false)]
        [InlineData("short@example.c", false)]
        [InlineData("", false)]
        [InlineData(null, false)]
        public void EmailCheck(string email, bool valid) => Assert.Equal(valid, AWS.IsValidEmail(email));

        [Fact]
        public void TheStartLadderRecordReadsTheIdAndTheStoredCountryAsItIsBuilt()
        {
            Halvo.Account.UID = "abc";
            Halvo.PlayerPrefs.SetString("Country", "DE");
            var request = Payloads.StartLadder("gold");
            // Changed after the record is built: if it read these values lazily, the assertion
            // would see "changed" and "FR".
            Halvo.Account.UID = "changed";
            Halvo.PlayerPrefs.SetString("Country", "FR");
            Assert.Equal(("abc", "gold", "DE", false, false),
                (request.UID, request.ladder, request.country, request.buyingBack, request.doubling));
        }

        [Fact]
        public void BasePayloadsCarryTheIdAtConstruction()
        {
            Halvo.Account.UID = "";
            var before = Payloads.Base();
            Halvo.Account.UID = "abc";
            Halvo.Account.loginType = Halvo.Account.LoginType.Guest;
            var after = Payloads.Base();
            // Built while the id is still "abc" but serialized after it changes, so the JSON shows
            // whether the id was captured at construction. Unlike the payload from Payloads.Base,
            // it has no game name, and that is written as null.
            var framework = new Halvo.BasePayload();
            Halvo.Account.UID = "changed";
            Assert.Equal(("glorantisandroid", ""), (before.gameName, before.UID));
            Assert.Equal("abc", after.UID);
            var json = System.Text.Json.JsonSerializer.Serialize(framework, AWS.JsonOptions);
            Assert.Contains("\"gameName\":null", json);
            Assert.Contains("\"FBid\":\"abc\"", json);
            Assert.Contains("\"guest\":true", json);
            Assert.Contains("\"loginType\":\"Guest\"", json);
            Assert.Contains("\"IDFA\":\"\"", json);
        }
    }
}
