/*
 * Checks which of the update, not-live and network overlays is visible for given server flags, an
 * unreachable config or a lost network. Each test starts its own temporary backend and a game on
 * it, waits for a known state, then steps enough game time for the periodic watches to run. Forced
 * offline mode and the endpoints are static, so they are changed around the game's life and put
 * back afterwards.
 */
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Loading
{
    public sealed class StatusOverlayTests : IDisposable
    {
        /// <summary>
        /// xUnit creates and disposes an instance for each test case, so forced offline mode ends
        /// with the case even when an assertion fails.
        /// </summary>
        public void Dispose() => Reachability.ForceOffline = false;

        /// <summary>
        /// The rows also fix the precedence: with both flags set only the update overlay shows, a
        /// config that can't be fetched counts as not live, and being offline at the start shows
        /// the network overlay alone.
        /// </summary>
        [Theory]
        // must update, not live, config reachable, offline at start, expected overlays on: update / not live / network
        [InlineData(true, true, true, false, true, false, false)]
        [InlineData(false, true, true, false, false, true, false)]
        [InlineData(false, false, true, false, false, false, false)]
        [InlineData(false, false, false, false, false, true, false)]
        [InlineData(false, false, true, true, false, false, true)]
        public async Task OverlaysFollowTheConfigAndTheNetwork(bool mustUpdate, bool notLive, bool configReachable, bool offline,
            bool update, bool live, bool network)
        {
            var backend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync(configure: s => { s.MustUpdate = mustUpdate; s.NotLive = notLive; });
            try
            {
                Reachability.ForceOffline = offline;
                await using var game = await GameHost.StartAsync(backend, beforeBuild: _ =>
                {
                    // Changing just the path makes the config request fail while the host itself
                    // still answers, so the network overlay must stay off.
                    if (!configReachable) BackendEndpoints.Current.ConfigUrl = BackendEndpoints.Current.ConfigUrl.Replace("/config/", "/missing/");
                });
                var settled = offline ? (Func<bool>)(() => game.IsShown("Canvas/StatusOverlays/NetworkDown"))
                    : configReachable ? () => GameConfigLoader.config != null : () => !GameConfigLoader.wasAbleToGetConfig;
                game.Until("config settled", settled);
                // 90 frames of 1/30 second are three seconds, which covers several of the watch's
                // checks.
                game.Step(90, 1f / 30); // the watch checks once a second
                Assert.Equal((update, live, network), (
                    game.IsShown("Canvas/StatusOverlays/Update"),
                    game.IsShown("Canvas/StatusOverlays/NotLive"),
                    game.IsShown("Canvas/StatusOverlays/NetworkDown")));
            }
            finally { await backend.DisposeAsync(); }
        }

        [Fact]
        public async Task TheNetworkProbeSeesTheHostGoAndComeBack()
        {
            var backend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync();
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                game.UntilLobbyReady();
                var probe = game.Game.Systems.GetComponent<Reachability>();
                probe.enabled = false;
                // Set while the component is disabled, so the short interval is in place when the
                // probe is enabled again.
                probe.probeSeconds = 0.05f;
                probe.enabled = true;
                var host = BackendEndpoints.Current.TimeHost;
                // Port 0 lets the system pick a free port. It is read before Stop, while the
                // listener is still bound, and afterwards nothing listens there, so the probe
                // finds no host.
                var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                closed.Start();
                int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
                closed.Stop();
                try
                {
                    BackendEndpoints.Current.TimeHost = "http://127.0.0.1:" + port;
                    game.Until("the probe found no host", () => !Reachability.internetReachable);
                    // 180 frames of 1/30 second are six seconds, one more than the watch's
                    // interval.
                    game.Step(180, 1f / 30); // the watch checks every five seconds
                    Assert.True(game.IsShown("Canvas/StatusOverlays/NetworkDown"));
                }
                finally { BackendEndpoints.Current.TimeHost = host; }
                game.Until("the probe found the host again", () => Reachability.internetReachable);
            }
            finally { await backend.DisposeAsync(); }
        }

        [Fact]
        public async Task GoingOfflineUnderTheUpdateOverlayShowsNoNetworkOverlay()
        {
            var backend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync(configure: s => s.MustUpdate = true);
            try
            {
                await using var game = await GameHost.StartAsync(backend);
                game.Until("update overlay", () => game.IsShown("Canvas/StatusOverlays/Update"));
                // Goes offline only once the update overlay is up, since starting offline would
                // bring up the network overlay instead. The 400 frames that follow are about 13
                // seconds, room for at least two five-second checks.
                Reachability.ForceOffline = true;
                game.Step(400, 1f / 30); // several network checks
                Assert.False(game.IsShown("Canvas/StatusOverlays/NetworkDown"));
                Assert.Equal("https", new Uri(game.Game.Status.updateButton.url).Scheme);
            }
            finally { await backend.DisposeAsync(); }
        }
    }
}
