/*
 * Walks the offer wall through a running game and its backend: the lobby button leads to an
 * introduction once, then straight to the wall. Payment is judged by the sats column in the
 * backend's database, not by what the client displays. The other tests cover when the button is
 * hidden and what a press does before the SDK is ready.
 */
using Glorantis.StandIns;
using Halvo;
using Xunit;

namespace Glorantis.Tests.OfferWall
{
    /// <summary>The offer wall in the whole game: the lobby button, the one-time introduction, and offers paid once.</summary>
    public sealed class OfferWallTests
    {
        private const string Button = "Canvas/Screens/Lobby/OfferWallBtn";
        private const string Intro = "Canvas/Popups/OfferWallPopup";
        private const string Wall = "Canvas/Sheets/OfferWall";

        /// <summary>
        /// Reads the player's sats from the server's own store, so a payment counts only if the
        /// backend recorded it.
        /// </summary>
        private static long ServerSats(GameHost game) =>
            game.Backend.Store.InTransaction(db => db.Scalar<long>("SELECT sats FROM players WHERE uid = $uid", ("$uid", Account.UID)));

        [Fact]
        public async Task TheFirstPressIntroducesTheWallWhoseOffersPayOnceAndItsCloseFetchesTheWallet()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            Assert.True(game.IsShown(Button));
            Assert.True(game.IsShown(Button + "/Cta"));

            Assert.True(game.Click(Button));
            // Gives the introduction time to come in before its button is pressed.
            game.Step(40);
            Assert.True(game.IsShown(Intro));
            Assert.False(game.IsShown(Wall));
            Assert.True(game.Click(Intro + "/Content/Card/PlayNow"));
            game.Until("the wall's offers", () => game.IsShown(Wall + "/Offer0"));
            game.Step(40);
            Assert.False(game.IsShown(Intro));
            // This stored flag makes the introduction a one-time matter; the presses at the end of
            // the test rely on it.
            Assert.Equal(1, PlayerPrefs.GetInt(OfferwallController.PopupShownKey));

            long before = ServerSats(game);
            Assert.True(game.Click(Wall + "/Offer0/Start"));
            game.Until("the offer is done", () => game.TextOf(Wall + "/Offer0/Start") == "DONE");
            long paid = ServerSats(game) - before;
            Assert.True(paid > 0);
            // A finished offer no longer takes a press, so it cannot be paid again from the wall.
            Assert.False(game.Click(Wall + "/Offer0/Start"));

            // A second loading finish attaches nothing twice: one close, one wallet fetch.
            LoadingController.instance.StartLoadingSequence();
            game.UntilLobbyReady();
            // Still 1 after the second loading finish, so the SDK was not started again.
            Assert.Equal(1, OfferWallSdk.Instance.initialisations);
            int gets = 0;
            Glorantis.Engine.Log.LineWritten += Counter;
            // Fetches are counted by the text the client logs, so changing the start of that log
            // line would leave the count at 0.
            void Counter(Glorantis.Engine.LogType _, string line) { if (line.StartsWith("get wallet with qualifier", StringComparison.Ordinal)) gets++; }
            try
            {
                Assert.True(game.Click(Wall + "/Bar/Close"));
                // The header is updated when the fetch's reply is in, so reaching the server's
                // figure shows that closing the wall fetched the new balance.
                game.Until("the header shows the sats", () => WalletController.instance.sats == ServerSats(game), realSeconds: 20);
            }
            finally { Glorantis.Engine.Log.LineWritten -= Counter; }
            // Handlers attached once per loading finish would give 2 here.
            Assert.Equal(1, gets);
            // Neither the second loading nor the close paid anything further.
            Assert.Equal(paid, ServerSats(game) - before);

            // Later presses open the wall at once.
            Assert.True(game.Click(Button));
            game.Step(5);
            Assert.True(game.IsShown(Wall));
            Assert.False(game.IsShown(Intro));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public async Task InReviewOrWithTheRuleOffTheButtonIsHidden(bool review)
        {
            await using var game = await GameHost.StartAsync();
            // Set after the launch but before the lobby is ready, while loading can still take it
            // into account.
            if (review) game.Backend.Settings.InReview = true;
            else GameRules.OnRulesComplete += () => GameRules.instance.rules.offerwallEnabled = false;
            game.UntilLobbyReady();
            Assert.False(game.IsShown(Button));
            Assert.False(game.Find(Button + "/Cta").activeSelf);
        }

        [Fact]
        public async Task APressBeforeTheSdkHasStartedDoesNothing()
        {
            await using var game = await GameHost.StartAsync();
            // Waits for the controller only, not for the lobby, to catch the time before the SDK
            // has started.
            game.Until("the controller", () => OfferwallController.instance != null);
            Assert.False(OfferWallSdk.Instance.isInitialised);
            OfferwallController.instance.TryShowOfferWall();
            game.Step(5);
            Assert.False(game.IsShown(Intro));
            Assert.False(game.IsShown(Wall));
        }
    }
}
