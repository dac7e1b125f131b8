/*
 * Drives the currency screen in the whole game by clicking tiles by their path, then checks both
 * the tile's look and what the backend store holds. Show switches the screen on and hands back its
 * controller, and Tile fetches one option by its code. The choice passes through stages that the
 * tests wait for in turn: tapped, saved, success look, reported. The lock on the list and the
 * report are static members of CurrencyOption, while the saved flag belongs to each tile.
 */
using Glorantis.Backend.Functions.Framework;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.CurrencyChoice
{
    /// <summary>The display currency choice in the whole game: tiles from the rules, the save while the tile flashes.</summary>
    public sealed class CurrencySelectTests
    {
        private const string Screen = "Canvas/Overlays/CurrencySelect";

        /// <summary>
        /// Steps two frames after switching the screen on, because callers look tiles up by name
        /// straight afterwards.
        /// </summary>
        private static CurrencySelectUI Show(GameHost game)
        {
            game.Find(Screen).SetActive(true);
            game.Step(2);
            return game.Find(Screen).GetComponent<CurrencySelectUI>();
        }

        private static CurrencyOption Tile(GameHost game, string code) => game.Find(Screen + "/Options/Currency_" + code).GetComponent<CurrencyOption>();

        [Fact]
        public async Task ATileTappedFlashesWhileSavedShowsSuccessAfterAtLeastOneAndAHalfSecondsThenReports()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            var ui = Show(game);
            // Compares sequences, so the tiles must follow the order of the rules as well as their
            // codes.
            Assert.Equal(GameRules.instance.rules.currencies.Select(c => "Currency_" + c.code), ui._optionsContainer.children.Select(c => c.name));
            var usd = Tile(game, "USD");
            Assert.Equal("USD", usd._text.text);
            Assert.Equal("USD_icon", usd._icon.sprite.name);

            Glorantis.Currency chosen = null;
            // Subscribed before the tap, so chosen stays null until the report and the null check
            // below can prove the success look comes first.
            CurrencyOption.OnCurrencySelected += c => chosen = c;
            float tapped = Time.realtimeSinceStartup;
            Assert.True(game.Click(Screen + "/Options/Currency_USD"));
            Assert.True(CurrencyOption.IsSelected);
            // The list is locked: a second tap does nothing.
            game.Click(Screen + "/Options/Currency_EUR");
            game.Until("saved", () => usd.isCurrencySaved);
            // A save under 1 s shows that the 1.5 s measured below comes from a minimum flashing
            // time and not from a slow reply.
            Assert.True(Time.realtimeSinceStartup - tapped < 1f, "the save came back quickly");
            Assert.Equal("USD", game.Backend.Store.Read(db => CurrencySelected.Of(db, Halvo.Account.UID)));

            var swaps = new HashSet<Sprite>();
            // Each poll records the background before testing it, so the set holds the sprites
            // seen on the way to success and can show that the selected one appeared.
            game.Until("the success look", () => { swaps.Add(usd._bg.sprite); return usd._bg.sprite == usd._successSprite; });
            float success = Time.realtimeSinceStartup;
            Assert.True(success - tapped >= 1.5f, "flashed for at least 1.5 s");
            Assert.Contains(usd._selectedSprite, swaps);
            Assert.Null(chosen);
            game.Until("reported", () => chosen != null);
            // The report follows the success look by about half a second: success at 1.6 s, say,
            // allows a report from 2.05 s to 2.2 s.
            Assert.InRange(Time.realtimeSinceStartup - success, 0.45f, 0.6f);
            Assert.Equal(("USD", "$"), (chosen.code, chosen.symbol));
            // EUR was tapped while the list was locked, so it must still look untouched and
            // unsaved.
            Assert.Same(Tile(game, "EUR")._neutralSprite, Tile(game, "EUR")._bg.sprite);
            Assert.False(Tile(game, "EUR").isCurrencySaved);
        }

        [Fact]
        public async Task AFailedSaveStopsTheFlashingShowsTheErrorAndLetsThePlayerPickAgain()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            // A currency the server does not take.
            GameRules.instance.rules.currencies.Add(new Glorantis.Currency { code = "XYZ", symbol = "X" });
            Show(game);
            var xyz = Tile(game, "XYZ");
            // A code with no icon leaves the sprite null, and the tile must still take a click.
            Assert.Null(xyz._icon.sprite);
            Assert.True(game.Click(Screen + "/Options/Currency_XYZ"));
            game.Until("the error popup", () => game.ErrorsShown.Count > 0);
            Assert.Contains("Unknown currency", game.ErrorsShown[^1]);
            // Thirty more frames give a flash that was still running time to swap the sprite again
            // before the neutral look is checked.
            game.Step(30);
            Assert.Same(xyz._neutralSprite, xyz._bg.sprite);
            Assert.False(CurrencyOption.IsSelected);
            Assert.Null(game.Backend.Store.Read(db => CurrencySelected.Of(db, Halvo.Account.UID)));

            game.Game.Popups.hideError();
            // Picking another tile reaches a save only if the failure released the lock that
            // ignored the second tap in the test above.
            Assert.True(game.Click(Screen + "/Options/Currency_GBP"));
            game.Until("saved", () => Tile(game, "GBP").isCurrencySaved);
            Assert.Equal("GBP", game.Backend.Store.Read(db => CurrencySelected.Of(db, Halvo.Account.UID)));
        }

        [Fact]
        public async Task ACodeOutsideTheRulesGivesNoCurrency()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            var ui = Show(game);
            Assert.Null(ui.GetCurrencyObjFromCode("JPY"));
            var eur = ui.GetCurrencyObjFromCode("EUR");
            Assert.Equal(("EUR", "€"), (eur.code, eur.symbol));
            // The lookup gives an object of its own with the same code and symbol, not the entry
            // held in the rules.
            Assert.NotSame(GameRules.instance.rules.currencies.Single(c => c.code == "EUR"), eur);
            // The lower-case code must still find the sprite named in upper case.
            Assert.Equal("EUR_icon", ui.GetSpriteForCurrencyCode("eur").name);
        }
    }
}
