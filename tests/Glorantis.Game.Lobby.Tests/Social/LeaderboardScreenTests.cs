/*
 * Drives the lobby's leaderboard screen from opening to closing against a running backend. Scores
 * are written straight into the backend's store, so the screen learns of them only at its next
 * fetch. Each stage therefore notes the fetch counter, steps one refresh period and waits for the
 * counter to move before checking places and the popup. The stages build on each other: unplaced,
 * then placed, then first, then first again, then closed while rows are still entering.
 */
using Glorantis.Backend.Game;
using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>The leaderboard screen against the real backend: the field, the player's place, the top popup once.</summary>
    public sealed class LeaderboardScreenTests
    {
        private static void Answer(GameHost game, int answers) => game.Backend.Store.InTransaction(db =>
        {
            for (int i = 0; i < answers; i++) Leaderboard.CountAnswer(db, Halvo.Account.UID, game.Backend.Clock.GetUtcNow());
            return 0;
        });

        /// <summary>
        /// Players of this week beside the made-up field, which is still empty in the first hours of a week.
        /// </summary>
        private static void Rivals(GameHost game, int count) => game.Backend.Store.InTransaction(db =>
        {
            // Rival i gets 2 * i answers, so twelve rivals hold 2, 4 and so on up to 24, and an
            // account with 3 answers passes only the first of them.
            for (int i = 1; i <= count; i++)
            {
                db.Execute("INSERT INTO players (uid, dbid, created_utc, name) VALUES ($uid, $dbid, $at, $name)",
                    ("$uid", "rival-" + i), ("$dbid", 900_000 + i), ("$at", "2026-01-01T00:00:00Z"), ("$name", "Rival " + i));
                for (int k = 0; k < 2 * i; k++) Leaderboard.CountAnswer(db, "rival-" + i, game.Backend.Clock.GetUtcNow());
            }
            return 0;
        });

        private static string Place(GameHost game, string row) => game.TextOf("Canvas/Screens/Lobby/Leaderboard/" + row + "/Place");

        [Fact]
        public async Task ThePlayerClimbsToTheTopAndThePopupShowsOncePerReach()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            var board = game.Find("Canvas/Screens/Lobby/Leaderboard").GetComponent<LeaderBoardController>();
            var top = game.Game.Popups.topLeaderboardPopup;
            Rivals(game, 12);

            TransitionsController.instance.ShowLeaderBoard();
            game.Until("the board arrived", () => board.users.Count > 3 && !game.Game.Popups.isLoading);
            // Twenty seconds of game time let the rows finish entering, as they join otherUsers
            // gradually and the count below needs them all.
            game.Step(200, 0.1f);
            Assert.Equal("N/A", Place(game, "You"));
            Assert.Equal(board.users[0].name, game.TextOf("Canvas/Screens/Lobby/Leaderboard/Podium/First/Name"));
            // The first three users stand on the podium, and the remaining ones become rows.
            Assert.Equal(board.users.Count - 3, board.otherUsers.Count);
            Assert.Matches(@"^\d+D \d{1,2}H \d{1,2}M$", board.timeText.text);
            Assert.False(top.activeSelf);

            Answer(game, 3);
            // Read before the step, so the wait below cannot be satisfied by the reply already on
            // screen.
            int fetches = board.fetches;
            game.Step(1, LeaderBoardController.RefreshSeconds);
            game.Until("the board was fetched again", () => board.fetches > fetches && !game.Game.Popups.isLoading);
            var place = int.Parse(Place(game, "You"), System.Globalization.CultureInfo.InvariantCulture);
            // The place is one more than the number of users with a higher score, so users tied on
            // 3 do not push the player down.
            Assert.Equal(1 + board.users.Count(u => u.tokens > 3), place);
            Assert.False(top.activeSelf);

            Answer(game, 100000);
            fetches = board.fetches;
            game.Step(1, LeaderBoardController.RefreshSeconds);
            game.Until("the player's first place arrived", () => board.fetches > fetches && Place(game, "You") == "1");
            Assert.True(top.activeSelf);
            Assert.Equal(1, Halvo.PlayerPrefs.GetInt(LeaderBoardController.RankKey + Halvo.Account.UID));
            // Hidden by hand, so that an active popup after the next fetch could only be a second
            // showing.
            game.Game.Popups.hideTopOfLeaderboards();
            game.Step(30, 0.1f);

            // Still first at the next fetch: no second popup.
            fetches = board.fetches;
            game.Step(1, LeaderBoardController.RefreshSeconds);
            game.Until("the next board arrived", () => board.fetches > fetches && !game.Game.Popups.isLoading);
            game.Step(10, 0.1f);
            Assert.False(top.activeSelf);

            // Closing mid-entrance stops the rows where they are, once the screen has slid away.
            TransitionsController.instance.goBack();
            game.Step(5, 0.1f);
            Assert.False(board.gameObject.activeInHierarchy);
            var rows = board.otherUsers.Count;
            // Proves that the entrance really was cut short. With all rows already in, the
            // unchanged count after six more seconds would show nothing.
            Assert.True(rows < board.users.Count - 3, rows + " rows");
            game.Step(60, 0.1f);
            Assert.Equal(rows, board.otherUsers.Count);
        }
    }
}
