/*
 * Plays the mystery box screen of a whole running game against a scripted box handler, and checks
 * a single prize's two labels without a backend. The whole-game tests share one backend, which
 * Start resets before each of them sets contents or an error. From there the path is fixed: show
 * the box, wait for Open, press it, wait for Collect, press it. Replies and reveals are awaited
 * through what the screen shows, while wallet, events and the ladder count are compared with
 * values read before the collect.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>The mystery box in the whole game: the closed crate, one opening, the reveal, the collect and a failed reply.</summary>
    public sealed class MysteryBoxTests : IClassFixture<RewardsBackend>
    {
        private const string Screen = "Canvas/Screens/MysteryBox";
        /// <summary>
        /// xUnit builds the fixture once for the class, so this backend and its handlers carry
        /// state from test to test until Start resets them.
        /// </summary>
        private readonly RewardsBackend _backend;

        public MysteryBoxTests(RewardsBackend backend) => _backend = backend;

        /// <summary>
        /// Rewards has to be set after Reset, because Reset swaps in a new empty list. With no
        /// arguments the box replies with no contents.
        /// </summary>
        private async Task<RewardsRig> Start(params BoxReward[] rewards)
        {
            _backend.Reset(new FinishQuizPrizes());
            _backend.Box.Rewards = rewards.ToList();
            return await RewardsRig.StartAsync(_backend);
        }

        private static BoxReward Reward(string type, int amount, string id = "") => new() { type = type, amount = amount, id = id };

        [Fact]
        public async Task ALadderBoxOpensOnceRevealsItsContentsAndCollectingCreditsThemAndReloadsTheLobby()
        {
            await using var rig = await Start(Reward("diamonds", 35), Reward("tickets", 1, "gold"), Reward("scratchcards", 3));
            rig.Box.showMysteryBox(2, false);
            Assert.True(rig.Game.IsShown(Screen));
            Assert.Equal("Lvl.2 Lucky Crate!", rig.Text(Screen + "/Title"));
            Assert.Equal("Let's see what's inside...", rig.Text(Screen + "/Subtitle"));
            Assert.Equal(BoxArt.ColourOf(2), rig.Box.closedCrate.color);
            // Open stays hidden until the reply is in, so the player cannot open a box whose
            // contents are unknown.
            Assert.False(rig.Game.IsShown(Screen + "/Open"));

            rig.Until("the contents arrived", () => rig.Game.IsShown(Screen + "/Open"));
            // The ladder comes from GameController.currentLadder, which the rig sets to "gold";
            // the second argument of showMysteryBox arrives as the request's rewards flag.
            Assert.Equal("gold", _backend.Box.Last.ladder);
            Assert.False(_backend.Box.Last.rewards);
            rig.Seconds(0.4f);
            Assert.True(rig.Click(Screen + "/Open"));
            Assert.False(rig.Click(Screen + "/Open")); // opens once
            Assert.False(rig.Box.isClosed);

            rig.Until("revealed", () => rig.Game.IsShown(Screen + "/Collect"));
            // The one request was made when the box was shown. Neither press of Open asked again,
            // so opening only plays out contents that are already there.
            Assert.Equal(1, _backend.Box.Calls);
            Assert.Equal("Here's what you've won!", rig.Text(Screen + "/Subtitle"));
            Assert.Equal(3, rig.Box.prizes.Count);
            Assert.Equal("35", rig.Box.prizes[0]._amountText.text);
            Assert.Equal("x1 Gold", rig.Box.prizes[1]._amountText.text);
            Assert.Equal("Entry", rig.Box.prizes[1]._typeText.text);
            Assert.Equal("x3 Scratch", rig.Box.prizes[2]._amountText.text);
            Assert.Equal("Cards", rig.Box.prizes[2]._typeText.text);

            // Both values are read before the press because the checks below are on the
            // difference, not on a known starting balance.
            long before = rig.Wallet.currency3;
            int ladders = rig.Hub.laddersPlayed;
            Assert.True(rig.Click(Screen + "/Collect"));
            rig.Step(25);
            // The ticket and the three cards fly one icon per unit, which brings the total to 24.
            // inFlight is a live count, so the number of frames stepped before this check matters.
            Assert.Equal(20 + 1 + 3, JuiceSpawner.instance.inFlight); // 35 diamonds fly as 20 icons
            rig.Seconds(0.2f);
            // The full 35 is credited although only 20 icons flew: the icon count is for show and
            // must not decide the amount.
            Assert.Equal(before + 35, rig.Wallet.currency3);
            Assert.Contains(("Lucky Chests", "Diamonds_Won"), rig.Events);
            rig.Seconds(1.2f);
            // laddersPlayed going up by one is how the test sees that the lobby was reloaded.
            Assert.Equal(ladders + 1, rig.Hub.laddersPlayed);
            Assert.False(rig.Game.IsShown(Screen));
            rig.Seconds(1.6f);
            // The revealed prizes are cleared some time after the screen hides, hence the extra
            // wait before the holder is checked.
            Assert.Empty(rig.Game.Find(Screen + "/Stage/Rewards").children);
        }

        [Fact]
        public async Task ABoxFromTheRewardsTabDoesNotReloadTheLobby()
        {
            await using var rig = await Start(Reward("lifelines", 2, "Switch"));
            rig.Box.showMysteryBox(1, true);
            Assert.Equal("Lvl.1 Lucky Crate!", rig.Text(Screen + "/Title"));
            rig.Until("the contents arrived", () => rig.Game.IsShown(Screen + "/Open"));
            Assert.True(_backend.Box.Last.rewards);
            rig.Seconds(0.4f);
            rig.Click(Screen + "/Open");
            rig.Until("revealed", () => rig.Game.IsShown(Screen + "/Collect"));
            Assert.Equal("x2 Switch", rig.Box.prizes[0]._amountText.text);
            Assert.Equal("Lifelines", rig.Box.prizes[0]._typeText.text);
            // This is the baseline for the check that matters here: with the flag set to true,
            // collecting must leave the count as it is.
            int ladders = rig.Hub.laddersPlayed;
            rig.Click(Screen + "/Collect");
            // The long wait gives a wrongly started reload time to show up before the counts are
            // compared.
            rig.Seconds(3.5f);
            Assert.False(rig.Game.IsShown(Screen));
            Assert.Equal(ladders, rig.Hub.laddersPlayed);
            Assert.Contains(("Lucky Chests", "Lifeline_Received"), rig.Events);
        }

        [Fact]
        public async Task AFailedReplyShowsTheErrorPopupAndReturnsToTheLobby()
        {
            await using var rig = await Start();
            // The error is set after Start, since Reset clears it; the handler then refuses every
            // call until the next reset.
            _backend.Box.Error = "out of order";
            int ladders = rig.Hub.laddersPlayed;
            rig.Box.showMysteryBox(3, false);
            rig.Until("the error", () => rig.Errors.Count > 0);
            Assert.Equal(["OnMysteryBoxReturned"], rig.Errors);
            Assert.False(rig.Game.IsShown(Screen));
            Assert.False(rig.Game.IsShown(Screen + "/Open"));
            // A ladder box that fails still counts its ladder, so the player gets a refreshed
            // lobby and not a dead end.
            Assert.Equal(ladders + 1, rig.Hub.laddersPlayed);
        }
    }

    /// <summary>A reward's face by its kind.</summary>
    public sealed class BoxPrizeFaceTests
    {
        /// <summary>
        /// The rows pin the wording rules: 1 ticket reads "Entry" and 4 read "Entries", the id
        /// gives the draw's or lifeline's name, and 1500 gets a thousands separator. Sats carry
        /// their kind as a sprite in the amount, so their second label is empty.
        /// </summary>
        [Theory]
        [InlineData("diamonds", 1500, "", "1,500", "Diamonds")]
        [InlineData("tickets", 1, "gold", "x1 Gold", "Entry")]
        [InlineData("tickets", 4, "all", "x4 All", "Entries")]
        [InlineData("scratchcards", 1, "", "x1 Scratch", "Card")]
        [InlineData("lottolines", 2, "", "x2 Lotto", "Lines")]
        [InlineData("lifelines", 1, "ExtraTime", "x1 ExtraTime", "Lifeline")]
        [InlineData("sats", 2500, "", "<sprite=1>2,500", "")]
        [InlineData("hats", 2, "", "", "")] // an unknown kind keeps the template's face
        public void TheFaceShowsTheAmountAndKind(string type, int amount, string id, string amountText, string typeText)
        {
            using var frames = new FrameStepper();
            var holder = new GameObject("Holder");
            var prize = MysteryBoxBuilder.MakePrize(holder);
            // The labels are read with no frame stepped in between, so setInfo has to write both
            // texts before it returns.
            prize.setInfo(new BoxReward { type = type, amount = amount, id = id });
            Assert.Equal(amountText, prize._amountText.text);
            Assert.Equal(typeText, prize._typeText.text);
        }
    }
}
