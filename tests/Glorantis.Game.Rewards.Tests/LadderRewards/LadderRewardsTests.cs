/*
 * Plays the rewards screen that follows a ladder, from the quiz's finish to the lobby or the
 * mystery box. Start resets the shared backend, launches the game and opens the screen with given
 * diamonds, box level and tickets; the tests then press its buttons and step frames. A double goes
 * through an advert and then a backend call, and a row changes only when the reply differs from
 * its opening amount. Collecting sends icons flying, then leads to the box if there is one and
 * otherwise reloads the lobby.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>The end-of-ladder rewards screen in the whole game: which rows show, doubling once, collecting once, and where it leads.</summary>
    public sealed class LadderRewardsTests : IClassFixture<RewardsBackend>
    {
        private readonly RewardsBackend _backend;

        public LadderRewardsTests(RewardsBackend backend) => _backend = backend;

        private async Task<RewardsRig> Start(int diamonds, int boxLevel, params (int, string)[] tickets)
        {
            // The class's tests share one backend, so each starts by clearing what the last one
            // left. It gets the same prizes as the screen, so its replies match the rows shown.
            _backend.Reset(RewardsRig.Prizes(diamonds, boxLevel, tickets));
            var rig = await RewardsRig.StartAsync(_backend);
            rig.Open(diamonds, boxLevel, tickets);
            return rig;
        }

        /// <summary>
        /// One case without a prize and one for each kind alone, so any single kind is enough to
        /// open the screen.
        /// </summary>
        [Theory]
        [InlineData(0, 0, 0, false)]
        [InlineData(0, 2, 0, true)]
        [InlineData(0, 0, 1, true)]
        [InlineData(120, 0, 0, true)]
        public async Task TheFinishOpensTheRewardsOnlyWithAPrize(int diamonds, int boxLevel, int tickets, bool opens)
        {
            _backend.Reset(new FinishQuizPrizes());
            await using var rig = await RewardsRig.StartAsync(_backend);
            rig.Quiz.Screen.SetActive(true);
            int ladders = rig.Hub.laddersPlayed;
            // With no tickets the list is left empty rather than holding an entry with a count of
            // zero.
            var prizes = tickets > 0 ? RewardsRig.Prizes(diamonds, boxLevel, (tickets, "gold")) : RewardsRig.Prizes(diamonds, boxLevel);

            // Hands the finish reply straight to its handler with no error, so no ladder has to be
            // played.
            rig.Quiz.Quiz.FinishQuizReturned(null, new FinishQuizResponse { prizes = prizes });
            rig.Seconds(1f);
            Assert.Equal(opens, rig.Game.IsShown("Canvas/Screens/LadderRewards"));
            Assert.False(rig.Game.IsShown("Canvas/Screens/Quiz"));
            Assert.Equal(opens ? ladders : ladders + 1, rig.Hub.laddersPlayed); // no prize: the hub's after-ladder reload
            if (opens) Assert.Equal(boxLevel > 0, rig.Game.IsShown(RewardsRig.Rows + "Box"));
        }

        [Fact]
        public async Task DiamondsOnlyShowOneRowAndCollectingCountsTheHeaderUpThenReloadsTheLobby()
        {
            await using var rig = await Start(500, 0);
            Assert.True(rig.Game.IsShown(RewardsRig.Rows + "Diamonds"));
            Assert.False(rig.Game.IsShown(RewardsRig.Rows + "Box"));
            Assert.False(rig.Game.IsShown(RewardsRig.Rows + "Tickets"));
            Assert.Equal("DOUBLE", rig.Text(RewardsRig.Rows + "Diamonds/Double/Label"));
            Assert.Equal("500", rig.Text(RewardsRig.Rows + "Diamonds/Amount"));
            long before = rig.Wallet.currency3;
            // Counters are compared with their value before the press, since the start of the game
            // may already have moved them.
            int ladders = rig.Hub.laddersPlayed;

            Assert.True(rig.Click("Canvas/Screens/LadderRewards/Collect"));
            rig.Step(20); // one icon a frame
            // 500 diamonds do not fly as 500 icons: the number is capped.
            Assert.Equal(LadderRewardsController.MaxFlyingIcons, JuiceSpawner.instance.inFlight);
            Assert.False(rig.Click("Canvas/Screens/LadderRewards/Collect")); // collects once
            rig.Seconds(0.3f);
            // The header has the full amount while the screen is still finishing; closing and the
            // lobby's reload come in the second after.
            Assert.Equal(before + 500, rig.Wallet.currency3);
            rig.Seconds(1f);

            Assert.False(rig.Game.IsShown("Canvas/Screens/LadderRewards"));
            Assert.Equal(1, rig.AllCollected);
            Assert.Empty(rig.BoxesCollected);
            Assert.Equal(ladders + 1, rig.Hub.laddersPlayed); // the hub's after-ladder reload
        }

        [Fact]
        public async Task ABoxAndTicketsFlyThenTheBoxOpens()
        {
            await using var rig = await Start(0, 3, (2, "gold"), (1, "all"));
            Assert.False(rig.Game.IsShown(RewardsRig.Rows + "Diamonds"));
            Assert.Equal("UPGRADE", rig.Text(RewardsRig.Rows + "Box/Double/Label"));
            Assert.Equal("Lvl. 3", rig.Text(RewardsRig.Rows + "Box/Amount"));
            Assert.Equal(BoxArt.ColourOf(3), rig.Rewards._boxReward.boxImg.color);
            Assert.Equal("DOUBLE ALL", rig.Text(RewardsRig.Rows + "Tickets/Double/Label"));
            // Tickets for different ladders share one row that shows their sum, 2 + 1.
            Assert.Equal("x3", rig.Text(RewardsRig.Rows + "Tickets/Amount"));
            int ladders = rig.Hub.laddersPlayed;

            Assert.True(rig.Click("Canvas/Screens/LadderRewards/Collect"));
            rig.Step(20);
            // Below the cap each ticket gets its own icon, and the box adds none to the count.
            Assert.Equal(3, JuiceSpawner.instance.inFlight);
            rig.Seconds(1.9f);

            Assert.Equal([3], rig.BoxesCollected);
            Assert.True(rig.Game.IsShown("Canvas/Screens/MysteryBox"));
            Assert.Equal("Lvl.3 Lucky Crate!", rig.Text("Canvas/Screens/MysteryBox/Title"));
            Assert.Equal(ladders, rig.Hub.laddersPlayed); // the box reloads the lobby later
        }

        [Fact]
        public async Task FortyTicketsFlyAsFifteenIcons()
        {
            await using var rig = await Start(0, 0, (40, "bronze"));
            rig.Click("Canvas/Screens/LadderRewards/Collect");
            rig.Step(20);
            // Twenty frames at one icon each could have launched 20, so 15 is the cap and not a
            // launch still under way.
            Assert.Equal(15, JuiceSpawner.instance.inFlight);
        }

        /// <summary>
        /// Diamonds and tickets double in number, while a box goes up by a single level, from 3 to
        /// 4.
        /// </summary>
        [Theory]
        [InlineData("diamonds", "500", "1,000")]
        [InlineData("box", "Lvl. 3", "Lvl. 4")]
        [InlineData("tickets", "x3", "x6")]
        public async Task EachKindDoublesOnceAfterTheAdvert(string prize, string before, string after)
        {
            await using var rig = await Start(500, 3, (2, "gold"), (1, "all"));
            string row = RewardsRig.Rows + RewardsRig.RowOf(prize);
            Assert.Equal(before, rig.Text(row + "/Amount"));

            Assert.True(rig.Click(row + "/Double"));
            // The call is counted before its reply has reached the row, so the overlay must be
            // down as well.
            rig.Until("doubled", () => _backend.Double.Calls == 1 && !rig.Loading);
            Assert.Equal(prize, _backend.Double.LastPrize);
            Assert.Equal("gold", _backend.Double.LastLadder);
            Assert.Equal(after, rig.Text(row + "/Amount"));
            Assert.True(rig.Game.IsShown(row + "/Doubled"));
            Assert.False(rig.Game.IsShown(row + "/Double"));
            Assert.Contains(("Double", "Ad_Started_Rewarded"), rig.Events);
            Assert.Contains(("Double", "Ad_Finished_Rewarded"), rig.Events);

            // Its button is gone; the other rows stay pressable.
            Assert.False(rig.Click(row + "/Double"));
            // Gives a stray second press time to reach the advert or the backend before both are
            // counted.
            rig.Step(30);
            Assert.Equal(1, _backend.Double.Calls);
            Assert.Equal(1, rig.Ad.shown);
            foreach (var other in new[] { "diamonds", "box", "tickets" })
                if (other != prize) Assert.True(rig.Game.IsShown(RewardsRig.Rows + RewardsRig.RowOf(other) + "/Double"));

            if (prize != "box") return;
            rig.Click("Canvas/Screens/LadderRewards/Collect");
            rig.Seconds(3f);
            // The box that opens has the raised level, so collecting uses the reply and not the
            // opening prizes.
            Assert.Equal([4], rig.BoxesCollected);
        }

        [Fact]
        public async Task ADoubleWaitsForAnAdvertBehindTheOverlayAndGivesUpAfterFifteenSeconds()
        {
            await using var rig = await Start(500, 0, (2, "gold"));
            rig.Ad.loaded = false;
            Assert.True(rig.Click(RewardsRig.Rows + "Diamonds/Double"));
            Assert.True(rig.Loading);
            Assert.True(rig.Rewards.waitingForAdvert);
            // The choice holds the other buttons until it has run.
            Assert.False(rig.Rewards.collectButton.interactable);
            Assert.False(rig.Rewards._ticketsReward._doubleBtn.interactable);

            // One second short of the limit the wait still holds; the next 1.5 seconds carry it
            // half a second past.
            rig.Seconds(LadderRewardsController.AdvertWaitSeconds - 1f);
            Assert.True(rig.Loading);
            rig.Seconds(1.5f);
            Assert.False(rig.Loading);
            Assert.False(rig.Rewards.waitingForAdvert);
            Assert.Equal(0, rig.Ad.shown);
            // Giving up costs nothing: no advert was shown and the backend was not asked, so the
            // double is still available.
            Assert.Equal(0, _backend.Double.Calls);
            Assert.True(rig.Click(RewardsRig.Rows + "Diamonds/Double")); // pressable again

            // This time the advert loads while it waits.
            rig.Seconds(1f);
            rig.Ad.loaded = true;
            // busy is part of the wait because the other buttons are held until the whole choice
            // has ended.
            rig.Until("doubled", () => _backend.Double.Calls == 1 && !rig.Loading && !rig.Rewards.busy);
            Assert.Equal("1,000", rig.Text(RewardsRig.Rows + "Diamonds/Amount"));
            Assert.True(rig.Rewards.collectButton.interactable);
        }

        [Theory]
        [InlineData(true, false)]  // the advert closed without its reward
        [InlineData(false, true)]  // the doubling call failed
        public async Task AFailedDoubleLeavesTheRowAsItWasAndPressable(bool advertFails, bool callFails)
        {
            await using var rig = await Start(500, 0);
            rig.Ad.pays = !advertFails;
            if (callFails) _backend.Double.Error = "out of order";

            Assert.True(rig.Click(RewardsRig.Rows + "Diamonds/Double"));
            // Waits on busy rather than on a call count, because an advert without its reward
            // never leads to a call.
            rig.Until("answered", () => !rig.Rewards.busy);
            rig.Step(2);
            // The backend is asked only after a paid advert: 0 calls when the advert fails, 1 when
            // the call itself does.
            Assert.Equal(callFails ? 1 : 0, _backend.Double.Calls);
            Assert.False(rig.Loading);
            Assert.Equal("500", rig.Text(RewardsRig.Rows + "Diamonds/Amount"));
            Assert.False(rig.Game.IsShown(RewardsRig.Rows + "Diamonds/Doubled"));
            Assert.True(rig.Rewards.collectButton.interactable);
            Assert.True(rig.Click(RewardsRig.Rows + "Diamonds/Double"));
        }

        [Fact]
        public async Task AReplyEqualToTheOpeningAmountsChangesNoRow()
        {
            await using var rig = await Start(500, 2, (1, "all"));
            // The reply carries no error, so what keeps the rows unchanged is the comparison with
            // the opening amounts.
            rig.Rewards.OnDoubleReturned(null, new FinishQuizResponse { prizes = RewardsRig.Prizes(500, 2, (1, "all")) });
            foreach (var row in new[] { "Diamonds", "Box", "Tickets" })
            {
                Assert.False(rig.Game.IsShown(RewardsRig.Rows + row + "/Doubled"));
                Assert.True(rig.Game.IsShown(RewardsRig.Rows + row + "/Double"));
            }
        }
    }
}
