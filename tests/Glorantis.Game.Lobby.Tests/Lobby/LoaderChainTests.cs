/*
 * Runs the lobby's loaders against the HubBackend fixture and checks how far the chain gets and
 * what each loader leaves in the lobby. Start builds a LobbyRig with the loaders and their labels
 * and stores them in a Chain, then getState on the hub sets the sequence going. Replies arrive in
 * real time while the rig's clock is stepped by hand, so the tests wait with Until before
 * asserting.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The loader chain after the player state: wallet, scratch cards, lotto, hot seat, rewards tab.</summary>
    public sealed class LoaderChainTests : IClassFixture<HubBackend>
    {
        private readonly HubBackend _backend;

        public LoaderChainTests(HubBackend backend)
        {
            // The test class is constructed anew for each test but the fixture is shared, so a
            // failing loader chosen by an earlier test must be cleared here.
            _backend = backend;
            _backend.Reset();
        }

        /// <summary>
        /// Empty until Start's callback fills it, so its members can be read only after Start
        /// returns.
        /// </summary>
        private sealed class Chain
        {
            public LoadingController Loading;
            public BonusScratchController Scratch;
            public LottoController Lotto;
            public HotSeatController HotSeat;
            public GlorantisRewardsController Rewards;
            public GameObject Sign;
            public Text SignAmount, Badge, Availability, BigReward;

            /// <summary>
            /// Lists the loaders whose done flag is set. The order is that of the array and not of
            /// completion: with only the state and scratch flags set it gives "state,scratch".
            /// </summary>
            public string Reported => string.Join(",", new[]
            {
                Loading.loadedGetState ? "state" : null, Loading.scratchersDone ? "scratch" : null, Loading.lottoDone ? "lotto" : null,
                Loading.hotseatDone ? "hotseat" : null, Loading.rewardsDone ? "rewards" : null,
            }.Where(s => s != null));
        }

        /// <summary>
        /// The callback runs while the rig's systems object is still inactive, so the controllers
        /// have their references before they are activated.
        /// </summary>
        private LobbyRig Start(Chain chain) => new(_backend.Endpoints(), r =>
        {
            var canvas = r.Systems.scene.Find("Canvas");
            chain.Loading = r.Systems.AddComponent<LoadingController>();
            chain.Loading.loadingScreen = Ui.Node(canvas, "Loading");
            chain.Loading.loadingBar = Ui.Fill(Ui.Node(chain.Loading.loadingScreen, "Bar"), Color.white);
            chain.Loading.barText = Ui.Label(chain.Loading.loadingScreen, "Status", "", 20, Color.white);

            chain.Scratch = r.Systems.AddComponent<BonusScratchController>();
            chain.Sign = Ui.Node(canvas, "ScratchSign");
            // Hidden at first, so finding it active later proves that the scratch loader showed
            // it.
            chain.Sign.SetActive(false);
            chain.Scratch.lobbySign = chain.Sign;
            // The controller and the chain hold the same label, so the tests read exactly what the
            // controller writes.
            chain.Scratch.lobbyAmount = chain.SignAmount = Ui.Label(chain.Sign, "Amount", "", 20, Color.white);

            chain.Lotto = r.Systems.AddComponent<LottoController>();
            chain.Lotto.notificationLobby = Ui.Fill(Ui.Node(canvas, "LottoBadge"), Color.white);
            chain.Lotto.lobbyNotificationText = chain.Badge = Ui.Label(chain.Lotto.notificationLobby.gameObject, "Text", "", 20, Color.white);
            chain.Lotto.nextDrawText = Ui.Label(canvas, "NextDraw", "", 20, Color.white);

            chain.HotSeat = r.Systems.AddComponent<HotSeatController>();
            chain.HotSeat.lobbyPlayButton = Ui.Button(canvas, "HotSeatPlay", "PLAY", new(0.5f, 0.5f), new(100, 40), default, Color.white, Color.black);
            chain.HotSeat.lobbyAvailabilityText = chain.Availability = Ui.Label(canvas, "Availability", "", 20, Color.white);

            chain.Rewards = r.Systems.AddComponent<GlorantisRewardsController>();
            chain.Rewards.bigRewardAmount = chain.BigReward = Ui.Label(canvas, "BigReward", "", 20, Color.white);
        });

        /// <summary>
        /// A failure shows one popup and normally ends the chain, leaving that loader's flag and
        /// the later ones unset. Lotto is the exception: it shows its popup, still reports done,
        /// and the hot seat and rewards follow.
        /// </summary>
        [Theory]
        // failing function, what reports, error popup
        [InlineData(null, "state,scratch,lotto,hotseat,rewards", null)]
        [InlineData("GlorantisAndroid-ScratchCards", "state", "OnGetBonusScratchReturned")]
        [InlineData("GlorantisAndroid-Lotto", "state,scratch,lotto,hotseat,rewards", "OnGetLottoReturned")]
        [InlineData("GlorantisAndroid-hotSeat", "state,scratch,lotto", "OnHotSeatReturned")]
        [InlineData("GlorantisAndroid-rewards", "state,scratch,lotto,hotseat", "OnRewardsReturned")]
        public void AWalletReplyRunsTheChainUntilALoaderFails(string failing, string reported, string popup)
        {
            HubBackend.FailingLoader = failing;
            var chain = new Chain();
            using var rig = Start(chain);
            var popups = new List<string>();
            PopupsManager.ErrorShown += (f, _) => popups.Add(f);

            rig.Hub.getState();
            // Waits for the flags and the popup together, as either may come first.
            rig.Until("the chain has run", () => chain.Reported == reported && (popup == null || popups.Contains(popup)));
            // Long enough for a next loader's reply, had one been asked.
            for (int i = 0; i < 40; i++) { rig.Step(); Thread.Sleep(5); }
            // The 40 pauses of 5 ms give at least 200 ms of real time, which stepping the manual
            // clock alone would not. A loader wrongly asked after a failure would have added its
            // name by now.
            Assert.Equal(reported, chain.Reported);
            Assert.Equal(popup == null ? Array.Empty<string>() : new[] { popup }, popups);
        }

        [Fact]
        public void EachLoaderKeepsItsStateAndShowsItInTheLobby()
        {
            var chain = new Chain();
            using var rig = Start(chain);
            rig.Hub.getState();
            // Rewards is the last link, so its flag implies that the earlier loaders have run.
            rig.Until("the chain has run", () => chain.Loading.rewardsDone);
            rig.Step(10);

            Assert.Equal(2, chain.Scratch.cardsLeft());
            Assert.True(chain.Sign.activeSelf);
            // The sign adds the 3 cards still to generate to the 2 that exist, while cardsLeft
            // counts only the 2.
            Assert.Equal("5", chain.SignAmount.text);

            Assert.Single(chain.Lotto.lines);
            Assert.Equal(2, chain.Lotto.maxLines);
            // Equal to maxLines. Taking off the one line already held would give 1.
            Assert.Equal("2", chain.Badge.text);
            // The draw is 30 hours ahead when the reply is made, so the seconds vary with the run
            // and only the format is checked.
            Assert.Matches(@"^DRAWING IN\n\d{2,}:\d\d:\d\d$", chain.Lotto.nextDrawText.text);

            Assert.Equal(5000, chain.HotSeat.getHighestPrize());
            Assert.False(chain.HotSeat.lobbyPlayButton.interactable);
            Assert.Equal(HotSeatController.UnavailableText, chain.Availability.text);

            // Shows the reward's amount of 10 and not its RVAmount of 5.
            Assert.Equal("x10", chain.BigReward.text);
        }
    }
}
