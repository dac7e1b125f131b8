/*
 * Launches the game against a local backend and checks the requests, replies and events an outside
 * peer could see. The constructor installs Wire as the static transport, where it records requests
 * and can fail the first config ones. InitCheckSpy is handed to the backend, where it keeps what
 * it was sent and can alter the reply. Their settings must be made before GameHost.StartAsync, as
 * the launch starts sending by itself. Dispose puts the static state back. The progress widget
 * test needs none of this and runs on a bare FrameStepper.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Functions.Framework;
using Glorantis.Backend.Security;
using Glorantis.Engine;
using Glorantis.StandIns;
using Xunit;
using WebRequest = Glorantis.Engine.WebRequest;

namespace Glorantis.Tests.Loading
{
    /// <summary>
    /// What a real peer would notice of the launch: the config's qualifiers on every call, the config's four
    /// attempts, the init check's request and reply rules, and the launch's own events.
    /// </summary>
    public sealed class LaunchContractTests : IDisposable
    {
        /// <summary>The real transport, with every request seen and the first config attempts failed.</summary>
        private sealed class Wire : DelegatingHandler
        {
            /// <summary>
            /// A concurrent queue, since requests may be sent on other threads while the test reads
            /// it.
            /// </summary>
            public readonly ConcurrentQueue<Uri> Seen = new();
            public int ConfigFailures;
            private int _configTries;

            public Wire() : base(new SocketsHttpHandler()) { }

            public int ConfigTries => _configTries;

            protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
            {
                Seen.Enqueue(request.RequestUri!);
                // The counter moves only for config paths, because the path is tested first. With
                // ConfigFailures at 3, tries 1 to 3 get a 502 and the fourth goes out to the
                // network.
                if (request.RequestUri!.AbsolutePath.StartsWith("/config/", StringComparison.Ordinal) && Interlocked.Increment(ref _configTries) <= ConfigFailures)
                    return Task.FromResult(new HttpResponseMessage(HttpStatusCode.BadGateway) { Content = new StringContent("{}") });
                return base.SendAsync(request, ct);
            }
        }

        /// <summary>The backend's own init check, with what it was sent kept and its reply rewritten as asked.</summary>
        private sealed class InitCheckSpy : IFunctionHandler
        {
            private readonly InitCheck _inner = new();
            public readonly ConcurrentQueue<(string qualifier, JsonObject body)> Calls = new();
            public Action<JsonObject> Rewrite = _ => { };

            /// <summary>
            /// Name and Scope come from the inner check, so the spy is registered and called on the
            /// same terms.
            /// </summary>
            public string Name => _inner.Name;
            public PlayerScope Scope => ((IFunctionHandler)_inner).Scope;

            public async Task<FunctionResult> HandleAsync(FunctionContext ctx)
            {
                // Recorded before the inner check runs, so the call is kept even if that throws.
                Calls.Enqueue((ctx.Qualifier, JsonNode.Parse(ctx.BodyText)!.AsObject()));
                var reply = JsonNode.Parse((await _inner.HandleAsync(ctx)).Body)!.AsObject();
                Rewrite(reply);
                return FunctionResult.Raw(reply.ToJsonString());
            }
        }

        private static Task<Glorantis.Backend.LocalBackend> Backend(InitCheckSpy spy, Action<Glorantis.Backend.BackendSettings> configure = null)
            => Glorantis.Backend.LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: new IFunctionHandler[] { spy }, configure: configure);

        private readonly InitCheckSpy _spy = new();
        private readonly Wire _wire = new();

        /// <summary>
        /// xUnit builds a new instance for each case, so the spy and the wire start empty and are
        /// in place before a host starts.
        /// </summary>
        public LaunchContractTests() => WebRequest.SetTransport(_wire);

        public void Dispose()
        {
            // Later tests must not send through this test's Wire. AdvertisingId.Supported is
            // static too, and one test switches it off.
            WebRequest.SetTransport(new SocketsHttpHandler());
            AdvertisingId.Supported = true;
        }

        [Fact]
        public async Task TheConfigsQualifiersReachEveryFunctionCallAndTheWallet()
        {
            // Two different values, so a mix-up of the function and wallet qualifiers would show.
            var backend = await Backend(_spy, s => { s.AwsQualifier = "blue"; s.WalletQualifier = "green"; });
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                game.UntilLobbyReady();
                Assert.Equal("blue", Assert.Single(_spy.Calls).qualifier);
                var wallet = _wire.Seen.Where(u => u.AbsolutePath.EndsWith("/wallet", StringComparison.Ordinal)).ToList();
                // Assert.All passes on an empty list, so it proves something only after this
                // check.
                Assert.NotEmpty(wallet);
                Assert.All(wallet, u => Assert.Equal("/green/wallet", u.AbsolutePath));
            }
            finally { await backend.DisposeAsync(); }
        }

        [Theory]
        // failed attempts, config loaded
        [InlineData(3, true)]
        [InlineData(4, false)]
        public async Task TheConfigIsTriedFourTimesInAll(int failures, bool loaded)
        {
            _wire.ConfigFailures = failures;
            await using var game = await GameHost.StartAsync();
            // Waits for either outcome; waiting for the config alone would time out in the row
            // where it never loads.
            game.Until("the config settled", () => GameConfigLoader.config != null || !GameConfigLoader.wasAbleToGetConfig);
            // Extra frames in which a fifth attempt would show.
            game.Step(30);
            // Three failures give Math.Min(4, 4) = 4 tries with the last succeeding; four give
            // Math.Min(5, 4) = 4 with none.
            Assert.Equal((loaded, Math.Min(failures + 1, 4)), (GameConfigLoader.config != null, _wire.ConfigTries));
            Assert.Equal(loaded, GameConfigLoader.wasAbleToGetConfig);
        }

        /// <summary>
        /// The one-letter "A" is not taken as the guest's name, while "AB" is. A country in the
        /// reply is stored as it is; a null one leads to the geo look-up, which gives the backend's
        /// "SE".
        /// </summary>
        [Theory]
        // the reply's guestID and country; the name the guest then has, the stored country, a geo look-up made
        [InlineData("A", "FR", false, "FR", false)]
        [InlineData("AB", null, true, "SE", true)]
        public async Task TheInitCheckSendsAGuestAndFollowsTheReply(string guestId, string country, bool named, string storedCountry, bool lookedUp)
        {
            _spy.Rewrite = reply =>
            {
                reply["guestID"] = guestId;
                reply["country"] = country;
            };
            var backend = await Backend(_spy, s => s.Country = "SE");
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                game.Until("the init check handled", () => LoadingController.instance.initCheckDone);
                // A wait of its own, because with a null country the value comes from a further
                // request.
                game.Until("the country stored", () => Halvo.PlayerPrefs.GetString("Country") != "");

                var sent = Assert.Single(_spy.Calls).body;
                Assert.Equal("guest", (string)sent["email"]!);
                Assert.True((bool)sent["guest"]!);
                Assert.Equal(Platform.Device.Model, (string)sent["deviceModel"]!);
                Assert.Equal((named, storedCountry), (LoginManager.ProfileName == guestId, Halvo.PlayerPrefs.GetString("Country")));
                Assert.Equal(lookedUp, _wire.Seen.Any(u => u.AbsolutePath == "/live/geo"));
            }
            finally { await backend.DisposeAsync(); }
        }

        [Fact]
        public async Task ALaunchRecordsAppInitialisedAndLobbyReadyOnceEach()
        {
            var events = new ConcurrentQueue<string>();
            // Subscribed before the scene is built, so that events raised early in the launch are
            // caught as well.
            await using var game = await GameHost.StartAsync(beforeBuild: _ => AWS.OnEventData += e => events.Enqueue(e.location + "/" + e.eventDescription));
            game.UntilLobbyReady();
            game.Until("the lobby is ready", () => events.Contains("Lobby/Lobby_Ready"));
            // Sixty more frames in which a repeated event would show.
            game.Step(60);
            Assert.Equal(1, events.Count(e => e == "Loading/App_Initialised"));
            Assert.Equal(1, events.Count(e => e == "Lobby/Lobby_Ready"));
        }

        [Fact]
        public async Task WithoutAnAdvertisingIdTheDeviceStillGivesItsModelAndSystem()
        {
            // Switched off before the host starts, because the launch reads it while preparing the
            // init check.
            AdvertisingId.Supported = false;
            var idfas = new ConcurrentQueue<string>();
            await using var backend = await Backend(_spy);
            // Declared after the backend, so it is disposed first and the backend is still there
            // while the game shuts down.
            await using var game = await GameHost.StartAsync(backend, beforeBuild: _ => AWS.OnEventData += e => idfas.Enqueue(e.IDFA + "|" + e.deviceModel + "|" + e.os));
            game.Until("the init check handled", () => LoadingController.instance.initCheckDone);
            var sent = Assert.Single(_spy.Calls).body;
            Assert.Equal("", (string)sent["IDFA"]!);
            Assert.Equal(Platform.Device.Model, (string)sent["deviceModel"]!);
            // One whole entry must equal this text, so the leading bar means that the IDFA before
            // it was empty.
            Assert.Contains("|" + Platform.Device.Model + "|" + Platform.Device.OperatingSystem, idfas);
        }

        [Theory]
        // progress, max, text, fill
        [InlineData(3, 5, "3/5", 0.6f)]
        [InlineData(0, 0, "0/0", 0f)]
        [InlineData(7, 5, "7/5", 1.4f)]
        public void TheProgressWidgetReadsProgressSlashMax(int progress, int max, string text, float percentage)
        {
            using var frames = new FrameStepper();
            var go = new GameObject("Bar");
            var bar = go.AddComponent<loadingBar>();
            bar.text = go.AddComponent<Text>();
            bar.setInfo(progress, max);
            // 3 / 5 gives 0.6, a maximum of 0 gives 0 and not NaN, and 7 / 5 is left at 1.4, so
            // the widget does not cap the fill at 1.
            Assert.Equal((text, percentage), (bar.text.text, bar.percentage));
        }
    }
}
