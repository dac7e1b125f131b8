/*
 * Starts the game through GameHost, adds the lobby's controllers and waits until the lobby screen
 * shows, then checks that each loader left its data behind. AddLobbySystems must run before the
 * first wait, since the loaders that fill the state live in those components.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>A cold start through the real loader chain against the real local backend.</summary>
    public sealed class LobbyLoadingTests
    {
        /// <summary>The hub and its loaders on the systems object, as the lobby builder adds them.</summary>
        private static (GameController hub, WalletController wallet, SatsWalletController sats) AddLobbySystems(GameHost game)
        {
            // The components share the game's own systems object, the one the host already runs,
            // rather than a separate one.
            var systems = game.Game.Systems;
            var wallet = systems.AddComponent<WalletController>();
            var sats = systems.AddComponent<SatsWalletController>();
            var hub = systems.AddComponent<GameController>();
            systems.AddComponent<BonusScratchController>();
            systems.AddComponent<LottoController>();
            systems.AddComponent<HotSeatController>();
            systems.AddComponent<GlorantisRewardsController>();
            return (hub, wallet, sats);
        }

        [Fact]
        public async Task AColdStartLoadsThePlayerStateThroughEveryLoader()
        {
            await using var game = await GameHost.StartAsync();
            var (hub, wallet, sats) = AddLobbySystems(game);
            var popups = new List<string>();
            PopupsManager.ErrorShown += (f, m) => popups.Add(f + ": " + m);

            // An error popup ends the wait too, so a failed load is reported at once with its
            // message by the next assert instead of timing out after 30 seconds.
            game.Until("the lobby is revealed", () => popups.Count > 0 || game.IsShown("Canvas/Screens/Lobby"), realSeconds: 30);
            Assert.Empty(popups);
            Assert.True(game.Game.Loading.AllLoaded);
            Assert.NotNull(hub.level);
            Assert.NotEmpty(hub.lifelines);
            Assert.NotEmpty(GameController.drawStates);
            Assert.True(wallet.currency3 > 0);
            // False once the sats wallet's request is no longer under way.
            Assert.False(sats.gettingWallet);
            Assert.NotNull(LottoController.instance.lines);
            Assert.NotNull(HotSeatController.instance.availability);
            Assert.NotNull(GlorantisRewardsController.instance._response);
        }
    }
}
