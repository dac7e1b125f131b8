/*
 * Plays the reward track and the free gems tile through the real client screens against a
 * temporary local backend. OpenTrack starts both, waits for the first replies, and clicks from the
 * lobby through the rewards tab to the track; each test then presses buttons and compares the
 * client's state with what the server paid. Controllers are reached through their static
 * instances, so they are read only after the rig has started. CountedFetch can stand in for the
 * track's fetch to count requests and return an expired reset date.
 */
using Glorantis.Backend;
using Glorantis.Backend.Game;
using Glorantis.Tests.LadderRewards;
using Xunit;

namespace Glorantis.Tests.RewardsTab
{
    /// <summary>The reward track and free gems against the real backend, opened from the rewards tab.</summary>
    public sealed class RewardTrackTests
    {
        private static RewardController Track => RewardController.instance;

        /// <summary>The track's fetch, counted, and answering a reset date long past when told to.</summary>
        private sealed class CountedFetch : Backend.Functions.IFunctionHandler
        {
            /// <summary>
            /// Answers come from the real function until pastDate is set, so the track can open
            /// with proper cards first.
            /// </summary>
            private readonly Backend.Functions.IFunctionHandler _inner = new Backend.Functions.Prizes.GetRewardsFunction();
            public int calls;
            public bool pastDate;
            /// <summary>
            /// Carries the real function's name, so the client's usual call arrives here without
            /// any change on its side.
            /// </summary>
            public string Name => _inner.Name;

            public Task<Backend.Functions.FunctionResult> HandleAsync(Backend.Functions.FunctionContext ctx)
            {
                // Counted before the branch, so real and expired replies both add to the total,
                // and atomically, so overlapping requests are not lost.
                Interlocked.Increment(ref calls);
                if (!pastDate) return _inner.HandleAsync(ctx);
                // The reply lists no cards, only a big reward, and its date has already passed
                // whenever it is read.
                return Task.FromResult(Backend.Functions.FunctionResult.Json(new RewardResponse
                {
                    bigReward = new RewardInfo { id = "track_big", watchAmount = 10, rewardType = "diamonds" }, rewardsDate = 1,
                }));
            }
        }

        private static async Task<(LocalBackend, RewardsRig)> OpenTrack(CountedFetch fetch = null)
        {
            // Without a fetch no extra handler is registered and the backend's own function
            // answers. The fixed seed keeps the run repeatable.
            var backend = await LocalBackend.StartTemporaryAsync(seed: 9, extraHandlers: fetch == null ? null : [fetch]);
            var rig = await RewardsRig.StartAsync(backend);
            // The badge and the gems tile are filled by replies that arrive after the start, so
            // the badge text can be checked only after this wait.
            rig.Until("the badge and the free gems", () => Track.grabbedRewards && FreeGemsController.instance.gemsUI != null);
            Assert.Equal("4", Track.notificationText.text);
            Assert.True(rig.Click("Canvas/Screens/Lobby/Entries/Lifelines"));
            rig.Seconds(0.5f);
            Assert.True(rig.Click("Canvas/Screens/Lobby/Rewards/TrackButton"));
            // A card's data can be there before its view, so the wait also asks for every ui;
            // pressing a card needs it.
            rig.Until("the cards", () => Track.rewardItems.Count > 0 && Track.rewardItems.All(i => i.ui != null) && !rig.Loading);
            rig.Seconds(0.8f);
            Assert.True(RewardController.screenActive);
            return (backend, rig);
        }

        private static void Press(RewardsRig rig, RewardUI card)
        {
            Assert.True(rig.Game.Scene.Input.Click(card._button.gameObject), "the card took no press");
            // These steps let the click take effect and loading begin; without them the wait below
            // could end at once, before the request was sent.
            rig.Step(2);
            rig.Until("the reply", () => !rig.Loading);
        }

        [Fact]
        public async Task ACardFilledByVideosIsClaimedOnceAndTheBigRewardMovesWithIt()
        {
            var (backend, rig) = await OpenTrack();
            await using var _ = backend;
            await using var __ = rig;
            var item = Track.rewardItems[0];
            long diamonds = rig.Wallet.currency3;
            // Each press plays one video and adds one to the progress, so watchAmount presses fill
            // the card exactly.
            for (int i = 0; i < item.info.watchAmount; i++) Press(rig, item.ui);
            Assert.Equal(RewardStage.unclaimed, RewardController.StageOf(item.info));
            // The same videos count towards the big reward, which started from zero, so its
            // progress equals this card's watchAmount.
            Assert.Equal(item.info.watchAmount, Track.bigReward.info.progress);
            Assert.True(item.ui._stageUI.Single(l => l.stage == RewardStage.unclaimed).ui.activeSelf);

            // The same button now claims, because the card's stage has changed from watching to
            // unclaimed.
            Press(rig, item.ui);
            Assert.True(item.info.claimed);
            Assert.Equal(diamonds + item.info.amount, rig.Wallet.currency3);
            Assert.False(item.ui._button.interactable);
            Assert.Contains(("Glorantis_Rewards", "Claim_Reward"), rig.Events);

            // A repeat is refused by the server and pays nothing.
            Track.ClaimReward(item.info.id);
            // The claim above was called directly because the card's button no longer takes
            // presses.
            rig.Until("refused", () => rig.Errors.Count > 0 && !rig.Loading);
            Assert.Equal(["WatchRewardsClaimReward"], rig.Errors);
            // Read from the backend's store rather than the client's wallet, so it shows that the
            // server itself paid only once.
            Assert.Equal(diamonds + item.info.amount, backend.Store.Read(db => Diamonds.Balance(db, Halvo.Account.UID)));
        }

        [Fact]
        public async Task AResetDateInThePastIsAskedForAgainOnlyNowAndThen()
        {
            var fetch = new CountedFetch();
            var (backend, rig) = await OpenTrack(fetch);
            await using var _ = backend;
            await using var __ = rig;
            // Switched on only after the track has opened, since the expired reply holds no cards
            // and OpenTrack waits for some.
            fetch.pastDate = true;
            int before = fetch.calls;
            Track.SetRewardUI();
            // Three back-off periods leave room for repeated requests. At least 2 shows that the
            // track keeps asking, and at most 5 rules out a fetch on every frame.
            rig.Seconds(RewardController.RefetchBackoffSeconds * 3);
            // Open: each past date rebuilds, a few seconds apart, never a fetch every frame behind the overlay.
            Assert.InRange(fetch.calls - before, 2, 5);

            Track.LeaveScreen();
            // Counted afresh, so requests made while the track was open do not fall into the
            // closed range.
            before = fetch.calls;
            rig.Seconds(RewardController.RefetchBackoffSeconds * 3);
            Assert.InRange(fetch.calls - before, 1, 4);
            Assert.False(rig.Loading);
            Assert.False(Track.screen.activeSelf); // closed, the badge was fetched and no cards were built
        }

        [Fact]
        public async Task FreeGemsArePaidUpToTheDaysLimitAndTheTileSaysSo()
        {
            var (backend, rig) = await OpenTrack();
            await using var _ = backend;
            await using var __ = rig;
            var tile = FreeGemsController.instance.gemsUI;
            // The tile is the shop's: leave the track and the tab, then open the shop from the header's diamonds.
            Assert.True(rig.Click("Canvas/Screens/RewardTrack/Close"));
            TransitionsController.instance.goBack();
            rig.Seconds(0.6f);
            Assert.True(rig.Click("Canvas/Screens/Lobby/Header/UserInfo/Diamonds"));
            rig.Seconds(0.6f);
            var shop = TransitionsController.instance.shopScreen;
            Assert.True(shop.activeInHierarchy);
            // There is one tile, and it must sit under the shop's own FreeGems object for the
            // clicks below to reach it.
            Assert.Same(shop.Find("FreeGems"), tile.gameObject.parent);
            long diamonds = rig.Wallet.currency3;
            for (int i = 0; i < RewardTracks.FreeGemsPerDay; i++)
            {
                // Checked before every press, so the tile must stay open right up to the last
                // payment of the day and close only after it.
                Assert.True(tile.freeGems.interactable);
                Assert.True(rig.Game.Scene.Input.Click(tile.freeGems.gameObject));
                rig.Step(2);
                rig.Until("paid", () => !rig.Loading);
                rig.Seconds(0.6f);
            }
            Assert.Equal($"Free gems: {RewardTracks.FreeGemsPerDay}/{RewardTracks.FreeGemsPerDay}", tile.videoAmount.text);
            Assert.False(tile.freeGems.interactable);
            Assert.False(tile.freeGemsToggle.isOn);
            Assert.False(tile.newGemsAvalableText.gameObject.activeSelf);
            // The wallet must have grown by the day's count times the amount of one payment, so a
            // payment missed or made twice fails here.
            Assert.Equal(diamonds + RewardTracks.FreeGemsPerDay * RewardTracks.FreeGemsAmount, rig.Wallet.currency3);
        }
    }
}
