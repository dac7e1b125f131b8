/*
 * Plays the draws page against the local backend and compares its cards with what the server's own
 * draw code gives for the same player. RefreshState brings a new state into the static
 * GameController lists, while OpenPage and LeavePage move between the lobby and the page. The
 * first test follows one round: tickets added, cards shown, draws run, results dealt, results
 * cleared. The second follows the winners list from loading to the icons of the strip.
 */
using System.Globalization;
using Glorantis.Backend.Game;
using Glorantis.Engine;
using ServerDraws = Glorantis.Backend.Game.Draws;
using Xunit;

namespace Glorantis.Tests.Draws
{
    /// <summary>The draws page in the whole game against the local backend: the server's draws, its results and the week's winners.</summary>
    public sealed class DrawsGameTests
    {
        private const string Page = "Canvas/Screens/DrawsPage";

        /// <summary>
        /// Waits for a different list object, not different contents, so a reply equal to the last
        /// one still counts. The flag must be down as well, so that callers read a state that is
        /// completely taken in.
        /// </summary>
        private static void RefreshState(GameHost game)
        {
            var before = GameController.drawStates;
            GameController.instance.getState();
            game.Until("a new state", () => !ReferenceEquals(before, GameController.drawStates) && !GameController.instance.gettingstate);
        }

        /// <summary>
        /// Goes in through the lobby's entry, so the lobby must be showing: a second visit needs
        /// LeavePage first. The 30 frames after the page appears let it fill its cards before they
        /// are read.
        /// </summary>
        private static void OpenPage(GameHost game)
        {
            Assert.True(game.Click("Canvas/Screens/Lobby/Entries/Draws/Icon"), "the lobby's draws entry takes the press");
            game.Until("the draws page", () => game.IsShown(Page));
            game.Step(30);
        }

        private static void LeavePage(GameHost game)
        {
            TransitionsController.instance.goBack();
            game.Until("back in the lobby", () => !game.IsShown(Page));
        }

        [Fact]
        public async Task ThePageShowsTheServersDrawsThenDealsAndClearsFinishedOnes()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            var uid = Halvo.Account.UID;
            var store = game.Backend.Store;
            // The tickets go straight into the store, so the client learns of them only through
            // the refresh that follows.
            store.InTransaction(db =>
            {
                ServerDraws.AddTickets(db, uid, "gold", 4, game.Backend.Clock.GetUtcNow());
                ServerDraws.AddTickets(db, uid, "all", 9, game.Backend.Clock.GetUtcNow());
                return 0;
            });
            RefreshState(game);
            OpenPage(game);

            // The expected values come from the server's code at the backend's own clock, and the
            // ids are compared in order, so the cards must keep the server's order.
            var states = store.Read(db => ServerDraws.States(db, uid, game.Backend.Clock.GetUtcNow(), LobbyRules.Default));
            var page = DrawsPageController.instance;
            Assert.Equal(states.Select(s => s.id), page.draws.Select(d => d.id));
            foreach (var s in states)
            {
                var card = page.draws.Single(d => d.id == s.id);
                Assert.Equal(PopupsManager.DrawTitle(s.id), card.title.text);
                Assert.Equal("<sprite=1>" + s.jackpot.ToString("#,##0", CultureInfo.InvariantCulture), card.prize.text);
                Assert.Equal("x" + s.tickets + " Entered", card.tickets.text);
                var left = DateTimeOffset.FromUnixTimeMilliseconds(s.nextRefresh).UtcDateTime - CurrentTime.GetCurrentTime();
                // Turns the label back into seconds: "Draw in 26:05:00" becomes 26 * 3600 + 5 * 60
                // = 93,900. The range around the time left allows for the label and this check
                // being timed at slightly different moments.
                var shown = card.countdown.text["Draw in ".Length..].Split(':').Select(int.Parse).ToArray();
                Assert.InRange(shown[0] * 3600 + shown[1] * 60 + shown[2], left.TotalSeconds - 3, left.TotalSeconds + 1);
            }
            Assert.Equal("x4 Entered", page.draws.Single(d => d.id == "gold").tickets.text);
            Assert.False(page.resultsScreen.activeSelf, "nothing has been drawn yet");
            LeavePage(game);

            // The draws fall due (moved back rather than the clock on, which the call signatures keep to); the next
            // state runs them and the page deals their results.
            store.InTransaction(db => db.Execute("UPDATE draws SET draw_utc = $at WHERE state = 'open'",
                ("$at", Glorantis.Backend.Data.Db.Utc(game.Backend.Clock.GetUtcNow().AddMinutes(-1)))));
            RefreshState(game);
            // Counted before the page opens, because the page takes the results out of the static
            // list when it shows them.
            int finished = GameController.drawResults.Count;
            // One result is expected for each draw shown earlier, as the update made all the open
            // ones due.
            Assert.Equal(states.Count, finished);
            OpenPage(game);
            Assert.Equal(finished, page.drawResultsGo.Count);
            // The cards are dealt one after another, so the wait grows with the number of draws
            // and gets a longer limit.
            game.Until("the results dealt", () => page.resultsScreen.activeSelf && !page.animating, realSeconds: 30);
            Assert.True(game.Click(Page + "/Results/Content/Continue"));
            // Waiting for the loading sign to go as well keeps the next refresh from starting
            // while the close is still at work.
            game.Until("the results closed", () => !page.resultsScreen.activeSelf && !game.Game.Popups.isLoading);

            // Seen on the server too: the next state brings no results.
            RefreshState(game);
            Assert.Empty(GameController.drawResults);
            Assert.Empty(page.drawResultsGo);
            // The tickets went with the finished draws, so the draws that follow start at zero,
            // including "gold" and "all".
            Assert.All(page.draws, d => Assert.Equal("x0 Entered", d.tickets.text));
        }

        [Fact]
        public async Task TheWinnersStripShowsTheWeeksWinnersFetchedAsLoadingEnded()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            // The list must arrive while the player is still in the lobby, so the strip finds it
            // ready when the page opens.
            game.Until("the winners list", () => DrawsRecentWinners._profiles != null);
            var profiles = DrawsRecentWinners._profiles;
            Assert.NotEmpty(profiles);
            OpenPage(game);
            var strip = game.Find(Page + "/Body/Winners/Strip").GetComponent<DrawsRecentWinners>();
            // All is true for an empty list, so the count is checked first; otherwise the wait
            // could end before there are icons.
            game.Until("the icons filled", () => strip._playerIcons.Count > 0 && strip._playerIcons.All(i => i._currentProfile?.Sprite != null));
            // The smaller number wins: 12 winners with room for 5 give 5 icons, and 3 winners give
            // 3.
            Assert.Equal(Math.Min(strip._numToShow, profiles.Length), strip._playerIcons.Count);
            for (int i = 0; i < strip._playerIcons.Count; i++)
            {
                var icon = strip._playerIcons[i];
                Assert.Same(profiles[i], icon._currentProfile);
                Assert.Equal(DrawsWinnerIcons.AmountText(profiles[i].Win), icon._cashWin.text);
                // The pictures come from the backend and are not the guest's.
                Assert.NotSame(icon._guestImage, icon._avatarImage.sprite);
            }
        }
    }
}
