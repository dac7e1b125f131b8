/*
 * Buys from the shop in a running game and compares the result on screen, in the client's
 * controllers and in the backend's database. The diamond balance exists twice, in the players
 * table and in WalletController. OpenShop sets both to the same amount, and the refusal test then
 * makes them differ on purpose. Tiles are addressed by their offer's position among the offers
 * that give something.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Shop
{
    /// <summary>The shop in the whole game: tiles from the rules, buying through the backend, affordability and the badges.</summary>
    public sealed class ShopTests
    {
        private const string Grid = "Canvas/Screens/Lobby/Shop/Conversions/Grid/";

        /// <summary>
        /// Writes straight to the database for the current account. The client is not told, so its
        /// header keeps the old balance until WalletController is set as well.
        /// </summary>
        private static void SetServerDiamonds(GameHost game, long amount) =>
            game.Backend.Store.InTransaction(db => db.Execute("UPDATE players SET diamonds = $n WHERE uid = $uid", ("$n", amount), ("$uid", Halvo.Account.UID)));

        private static long ServerDiamonds(GameHost game) =>
            game.Backend.Store.InTransaction(db => db.Scalar<long>("SELECT diamonds FROM players WHERE uid = $uid", ("$uid", Halvo.Account.UID)));

        /// <summary>
        /// Single also checks the data: it throws if the lifeline is missing or listed twice.
        /// </summary>
        private static int Stock(string lifeline) => GameController.instance.lifelines.Single(l => l.id == lifeline).amount;

        /// <summary>
        /// Sets the balance only after the lobby is ready, because the update needs the logged-in
        /// player's UID. The caller owns the returned host and must dispose it.
        /// </summary>
        private static async Task<GameHost> OpenShop(long diamonds)
        {
            var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            SetServerDiamonds(game, diamonds);
            WalletController.instance.SetDiamonds(diamonds);
            Assert.True(game.Click("Canvas/Screens/Lobby/Header/UserInfo/Diamonds"));
            game.Until("the shop", () => game.IsShown("Canvas/Screens/Lobby/Shop") && Glorantis.Shop.shopLoaded);
            game.Step(30);
            return game;
        }

        /// <summary>
        /// Offers with a toAmount of zero get no tile and are left out of the count. With amounts
        /// 0, 1 and 5, the third offer has index 1 and its tile is "Offer1". An id that is not
        /// found gives -1.
        /// </summary>
        private static int IndexOf(string id) =>
            ConversionManager.Data.Where(o => o.toAmount > 0).ToList().FindIndex(o => o.id == id);

        [Fact]
        public async Task ABoughtOfferTakesItsPriceShowsTheNoticeAndAddsItsAmount()
        {
            await using var game = await OpenShop(1000);
            var offers = ConversionManager.Data.Where(o => o.toAmount > 0).ToList();
            Assert.Equal(offers.Count, game.Find(Grid.TrimEnd('/')).childCount);
            // An amount above one tells adding the offer's amount apart from adding a single item.
            var offer = offers.First(o => o.toAmount > 1);
            string tile = Grid + "Offer" + IndexOf(offer.id);
            Assert.Equal("x" + offer.toAmount, game.TextOf(tile + "/Amount"));
            int before = Stock(offer.toProperty);
            Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf(tile + "/Icon/Badge"));

            Assert.True(game.Click(tile + "/Buy"));
            game.Until("the notice", () => game.IsShown("Canvas/Screens/Lobby/Shop/SuccessPopup"));
            Assert.Equal(offer.successTitle, game.TextOf("Canvas/Screens/Lobby/Shop/SuccessPopup/Title"));
            long left = 1000 - (long)offer.fromAmount;
            // The server's balance must already be reduced when the notice appears. The header
            // counts down over several frames, so it is waited for.
            Assert.Equal(left, ServerDiamonds(game));
            game.Until("the header counts down", () => WalletController.instance.currency3 == left);
            Assert.Equal(before + (int)offer.toAmount, Stock(offer.toProperty));
            Assert.Equal((before + (int)offer.toAmount).ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextOf(tile + "/Icon/Badge"));
            game.Step(150); // 1.5 s shown, then 0.5 s to fade
            Assert.False(game.IsShown("Canvas/Screens/Lobby/Shop/SuccessPopup"));
        }

        [Fact]
        public async Task ATileIsUsableOnlyWhileTheBalanceCoversItsPrice()
        {
            await using var game = await OpenShop(150);
            var cheap = ConversionManager.Data.First(o => o.toAmount > 0 && o.fromAmount <= 150);
            var dear = ConversionManager.Data.First(o => o.fromAmount > 150);
            // Looks the button up afresh on each call, so every check reads its present state.
            Button Buy(ConversionData o) => game.Find(Grid + "Offer" + IndexOf(o.id) + "/Buy").GetComponent<ClickButton>();
            Assert.True(Buy(cheap).interactable);
            Assert.False(Buy(dear).interactable);
            Assert.False(game.Click(Grid + "Offer" + IndexOf(dear.id) + "/Buy"));

            // Sets exactly the price, the lowest balance that must enable the tile. Only the
            // client's wallet changes, while the database keeps 150, so the tile follows the
            // wallet.
            WalletController.instance.SetDiamonds((long)dear.fromAmount);
            game.Step(3);
            Assert.True(Buy(dear).interactable);
        }

        [Fact]
        public async Task AConversionTheServerRefusesChangesNothing()
        {
            await using var game = await OpenShop(1000);
            var offer = ConversionManager.Data.First(o => o.toAmount > 0);
            // The wallet's 1000 keeps the Buy button usable, so the click goes through and the
            // refusal has to come from the server.
            SetServerDiamonds(game, 0); // the header still shows 1000
            int before = Stock(offer.toProperty);
            Assert.True(game.Click(Grid + "Offer" + IndexOf(offer.id) + "/Buy"));
            game.Until("the reply", () => !game.Game.Popups.isLoading);
            // Runs a few more frames so that a notice arriving just after the reply would still be
            // caught.
            game.Step(10);
            Assert.False(game.IsShown("Canvas/Screens/Lobby/Shop/SuccessPopup"));
            // The wallet keeps 1000 and does not take over the server's zero. The refusal is also
            // silent, as no error is shown.
            Assert.Equal(1000, WalletController.instance.currency3);
            Assert.Equal(before, Stock(offer.toProperty));
            Assert.Empty(game.ErrorsShown);
        }

        [Fact]
        public async Task ASecondLoadingFinishDoesNotAddTiles()
        {
            await using var game = await OpenShop(1000);
            int tiles = game.Find(Grid.TrimEnd('/')).childCount;
            // Runs the loading sequence again in the same session. If the shop built its tiles a
            // second time, the count would grow, for example from 6 to 12.
            LoadingController.instance.StartLoadingSequence();
            game.UntilLobbyReady();
            game.Step(10);
            Assert.Equal(tiles, game.Find(Grid.TrimEnd('/')).childCount);
        }
    }
}
