/*
 * Drives the rewards tab from the lobby against a temporary local backend, covering watching,
 * claiming, buying and waiting for a video. OpenTab starts the backend and the client and waits
 * for the tiles; Press clicks a real button and waits until the reply has been handled. Some tests
 * then call the tab's controller directly, to hand it a chosen reply or to make a request that the
 * buttons would not allow. Tiles, wallet, events and errors are then compared with what the server
 * should have done.
 */
using Glorantis.Backend;
using Glorantis.Tests.LadderRewards;
using Xunit;

namespace Glorantis.Tests.RewardsTab
{
    /// <summary>The rewards tab opened from the lobby, against the real backend, which counts, pays and prices every tile.</summary>
    public sealed class RewardsTabTests
    {
        private const string Screen = "Canvas/Screens/Lobby/Rewards";

        /// <summary>
        /// Looks the tile up in the current list, and Single throws if the id is missing or
        /// doubled. A rebuild replaces the tile objects, so a tile held from before one is stale.
        /// </summary>
        private static LifelinesReward Tile(string id) => GlorantisRewardsController.instance.tiles.Single(t => t._id == id);

        private static async Task<(LocalBackend Backend, RewardsRig Rig)> OpenTab()
        {
            var backend = await LocalBackend.StartTemporaryAsync(seed: 11);
            var rig = await RewardsRig.StartAsync(backend);
            Assert.True(rig.Click("Canvas/Screens/Lobby/Entries/Lifelines"));
            // The screen can be shown before its reply has filled it, so the wait asks for tiles
            // as well.
            rig.Until("the tab is open", () => rig.Game.IsShown(Screen) && GlorantisRewardsController.instance.tiles.Count > 0);
            rig.Seconds(0.4f);
            return (backend, rig);
        }

        private static void Press(RewardsRig rig, Engine.Button button)
        {
            Assert.True(rig.Game.Scene.Input.Click(button.gameObject), button.gameObject.path + " took no press");
            // Loading alone is not enough: currentReward must be cleared too, which marks the tab
            // as done with the reward and ready for the next press.
            rig.Until("the reply", () => !rig.Loading && GlorantisRewardsController.instance.currentReward == null);
        }

        [Fact]
        public async Task ARepeatedReplyKeepsTheTilesAndAChangedOneRebuildsThem()
        {
            var (backend, rig) = await OpenTab();
            await using var _ = backend;
            await using var __ = rig;
            var tab = GlorantisRewardsController.instance;
            // The reply keeps its data in public fields, which System.Text.Json leaves out by
            // default; without this the copy would come back empty.
            var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
            RewardsResponse Copy() => System.Text.Json.JsonSerializer.Deserialize<RewardsResponse>(
                System.Text.Json.JsonSerializer.Serialize(tab._response, options), options);
            // A separate list of the present tiles, so the check after the reply does not compare
            // the tab's list with itself.
            var shown = tab.tiles.ToList();

            // The loading chain asks again after every lotto reply: the same tiles stay, with their scroll.
            tab.rewardsScroll.verticalScroll = 0.5f;
            // The copy is a new object with equal contents, so the tiles stay only if replies are
            // compared by value and not by reference.
            tab.OnRewardsGetReturned(null, Copy());
            rig.Step(2);
            Assert.Equal(shown, tab.tiles);
            Assert.Equal(0.5f, tab.rewardsScroll.verticalScroll);

            var changed = Copy();
            changed.rewards.lifelineRewards.Single(t => t.id == "lifeline_extratime").adsSeen++;
            tab.OnRewardsGetReturned(null, changed);
            rig.Step(2);
            // One more video seen on a single tile is enough to rebuild the whole list, so even
            // the first tile is a new object.
            Assert.NotSame(shown[0], tab.tiles[0]);
            Assert.Equal(shown.Count, tab.tiles.Count);
            Assert.Empty(rig.Errors);
        }

        [Fact]
        public async Task AVideoFillsATileWhichIsClaimedOnceForItsLifeline()
        {
            var (backend, rig) = await OpenTab();
            await using var _ = backend;
            await using var __ = rig;
            var tab = GlorantisRewardsController.instance;
            var tile = Tile("lifeline_extratime");
            // Taken before the claim, because the checks below are about the gain of one and not
            // about the starting stock.
            int before = rig.Hub.lifelines.Single(l => l.id == "ExtraTime").amount;

            Press(rig, tile.watchBtn);
            Assert.Equal(1, rig.Ad.shown);
            // This tile needs a single video, so one press swaps the watch button for the claim
            // button.
            Assert.Equal((false, true), (tile.watchBtn.gameObject.activeSelf, tile.claimBtn.gameObject.activeSelf));
            Assert.Equal("1/20", tab.bigRewardBar.text.text);

            Press(rig, tile.claimBtn);
            Assert.Equal(before + 1, rig.Hub.lifelines.Single(l => l.id == "ExtraTime").amount);
            // The tab's own counter must follow the hub's new amount without the tab being opened
            // again.
            Assert.Equal("x" + (before + 1), tab._counters[2].amountText.text);
            Assert.True(tile.watchBtn.gameObject.activeSelf);
            Assert.Contains(("Rewards", "Claim_Reward"), rig.Events);
            Assert.Contains(("Rewards", "Lifeline_Received"), rig.Events);

            // The server started the tile again: a second claim is refused and changes nothing.
            tab.claimReward(tile._id, tile.rewardType, tile);
            // The claim above went straight to the controller, since the tile now shows its watch
            // button and offers nothing to claim.
            rig.Until("refused", () => rig.Errors.Count > 0 && !rig.Loading);
            Assert.Equal(["OnRewardsReturned"], rig.Errors);
            Assert.Equal(before + 1, rig.Hub.lifelines.Single(l => l.id == "ExtraTime").amount);
            // A refusal must clear the claim state just as a success does, or the tab would still
            // count a claim as under way.
            Assert.False(tab.claiming);
            Assert.Null(tab.currentRewardClaimType);
        }

        [Fact]
        public async Task ABoughtBoxIsPaidAtTheServersPriceAndOpensAtItsLevel()
        {
            var (backend, rig) = await OpenTab();
            await using var _ = backend;
            await using var __ = rig;
            long diamonds = rig.Wallet.currency3;
            var tile = Tile("box_2");
            // A box tile shows its level in place of an amount, so exactly one of the two objects
            // is active.
            Assert.Equal(("Lvl.2", true, false), (tile.boxLevelText.text, tile.boxLevel.activeSelf, tile.rewardAmount.activeSelf));

            GlorantisRewardsController.instance.rewardsScroll.verticalScroll = 1f; // the box tiles are at the foot of the list
            rig.Step(2);
            // Press sends a real click and fails if the button does not take it, hence the scroll
            // to the foot and the steps before it.
            Press(rig, tile.buyBtn);
            // The screen may be shown before its content arrives, so the title is read only once
            // the response is there.
            rig.Until("the box opens", () => rig.Game.IsShown("Canvas/Screens/MysteryBox") && rig.Box._response != null);
            Assert.StartsWith("Lvl.2", rig.Box.title.text);
            Assert.True(rig.Box._fromRewards);
            rig.Seconds(1.2f);
            // The price of 500 is taken off once, and opening the box adds no diamonds within this
            // time.
            Assert.Equal(diamonds - 500, rig.Wallet.currency3);
            Assert.Contains(("Rewards", "Lifeline_Bought"), rig.Events);
            Assert.Empty(rig.Errors);
        }

        [Fact]
        public async Task WithNoVideoTheWatchButtonWaitsAndTheWaitGivesUp()
        {
            var (backend, rig) = await OpenTab();
            await using var _ = backend;
            await using var __ = rig;
            rig.Ad.loaded = false;
            // The tile notices the missing video while the game is stepping, so the button is
            // checked only after this.
            rig.Step(2);
            var tile = Tile("lifeline_5050");
            Assert.False(tile.watchBtn.interactable);
            Assert.True(tile.adNotReadyText.activeSelf);

            // Called directly because the disabled button would take no press; this starts the
            // wait for a video.
            GlorantisRewardsController.instance.watchAdForReward(tile._id, tile.rewardType, tile);
            Assert.True(rig.Loading);
            // Half a second past the limit, so the wait has certainly run out. Giving up must end
            // the loading without showing an advert or counting a video, which leaves the bar at
            // 0/2.
            rig.Seconds(AdController.WaitGiveUpSeconds + 0.5f);
            Assert.False(rig.Loading);
            Assert.Equal(0, rig.Ad.shown);
            Assert.Equal("0/2", tile.bar.text.text);
        }
    }
}
