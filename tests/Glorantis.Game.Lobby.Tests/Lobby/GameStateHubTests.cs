/*
 * Runs the game's hub against a local backend that counts its calls, to check which requests go
 * out and what the lobby does with the answers. The backend is shared by the class and reset
 * before each case, while each test starts its own LobbyRig through Start or, when it needs a
 * carousel and fading groups, StartLobby. Answers arrive some frames later, so tests wait with
 * Until before they look at counts or state. The cases cover overlapping state requests, the
 * interstitial rule, leaving the lobby for a quiz and coming back after a failure, and the hub's
 * look-ups.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The hub against the local backend: the get-state guard, the interstitial cadence, Play and the lobby exit.</summary>
    public sealed class GameStateHubTests : IClassFixture<HubBackend>
    {
        /// <summary>
        /// One backend serves all cases of the class, so the constructor resets it; otherwise the
        /// call counts would include those of earlier cases.
        /// </summary>
        private readonly HubBackend _backend;
        private readonly List<(string description, string location)> _events = new();

        public GameStateHubTests(HubBackend backend)
        {
            _backend = backend;
            _backend.Reset();
        }

        /// <summary>
        /// The optional wire action is handed to the rig to set up parts that a test needs, such as
        /// adverts or lobby objects. Analytics events are collected in _events from here on.
        /// </summary>
        private LobbyRig Start(Action<LobbyRig> wire = null)
        {
            var rig = new LobbyRig(_backend.Endpoints(), wire);
            AWS.OnEventData += e => _events.Add((e.eventDescription, e.location));
            return rig;
        }

        /// <summary>
        /// An advert that is always loaded and answers inside Show, with exactly one of the two
        /// callbacks, so a test needs no waiting for it.
        /// </summary>
        private sealed class Advert : IAdvertUnit
        {
            public bool shows;
            public bool isLoaded => true;
            public string networkName => "stand-in";
            public void Show(Action onShown, Action onFailed) { if (shows) onShown(); else onFailed(); }
        }

        [Fact]
        public void TwoGetStatesInARowSendOneAndADroppedCallersLadderIsStillHonoured()
        {
            int frames = 0;
            using var rig = Start();
            // Counts how often the hub asks for the user's frames, which should happen once per
            // answered state and not once per caller.
            GameLinks.getUserFrames = () => frames++;
            rig.Hub.getState();
            rig.Hub.getStateAndLoadLadder("gold"); // its get-state is dropped; the pending reply runs its steps
            Assert.True(rig.Popups.isLoading);
            Assert.Equal("gold", rig.Hub.ladderToLoad);

            rig.Until("state arrived", () => !rig.Hub.gettingstate);
            // Further frames give the steps after the reply time to finish, and would let a
            // wrongly sent second request reach the backend.
            rig.Step(30);
            Assert.Equal(1, _backend.GetStateCalls);
            // The ladder is emptied once it has been dealt with, so a later reply does not load it
            // again.
            Assert.Equal("", rig.Hub.ladderToLoad);
            Assert.Equal(1, frames);
            Assert.False(rig.Popups.isLoading);
            Assert.Equal(250, rig.Wallet.currency3);
        }

        [Fact]
        public void ClearingDrawResultsBypassesTheGuard()
        {
            using var rig = Start();
            rig.Hub.getState();
            // Sent while the first request is still open. A plain getState would be dropped here,
            // but both of these must reach the backend.
            rig.Hub.clearDrawResults();
            rig.Until("both answered", () => _backend.GetStateCalls == 2 && !rig.Hub.gettingstate);
        }

        public static TheoryData<bool, int, int, bool, int, int, bool> Cadence => new()
        {
            // ads on, every X, run count, loaded, threshold, stored count, due
            { true, 3, 6, true, 5, 6, true },
            { true, 3, 6, true, 5, 5, false },   // the stored count must pass the threshold
            { true, 3, 5, true, 0, 9, false },   // not a multiple of X
            { true, 0, 6, true, 0, 9, false },   // X of 0 turns it off
            { false, 3, 6, true, 0, 9, false },  // adverts off for the account
            { true, 2, 4, false, 0, 9, false },  // none loaded
        };

        [Theory]
        [MemberData(nameof(Cadence))]
        public void TheInterstitialRule(bool showAds, int everyX, int runCount, bool loaded, int threshold, int stored, bool due)
            => Assert.Equal(due, GameController.InterstitialDue(showAds, everyX, runCount, () => loaded, threshold, stored));

        /// <summary>
        /// From 0, the third ladder stores 3, which does not pass the threshold of 5, so the first
        /// one due is the sixth. From 10, the third already stores 13 and is due.
        /// </summary>
        [Theory]
        // stored before this run, ladders of the run after which an interstitial may follow (of the first 12)
        [InlineData(0, "6,9,12")]
        [InlineData(10, "3,6,9,12")]
        public void AcrossARunTheInterstitialFollowsEveryThirdLadderPastTheThreshold(int storedBefore, string expected)
        {
            var due = new List<int>();
            for (int run = 1; run <= 12; run++)
                if (GameController.InterstitialDue(true, 3, run, () => true, 5, storedBefore + run)) due.Add(run);
            Assert.Equal(expected, string.Join(",", due));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void AnInterstitialShownOrNotGoesOnToTheRefresh(bool shows)
        {
            using var rig = Start(r =>
            {
                r.Ads.interstitial = new Advert { shows = shows };
            });
            Halvo.Account.showAds = true;
            // With 1 and 0 the very first ladder is due: run 1 is a multiple of 1, and a stored
            // count of 1 passes 0.
            rig.Rules.rules.adBetweenXLadders = 1;
            rig.Rules.rules.thresholdAdLadders = 0;

            rig.Hub.getStateAndLoadLadder("silver");
            Assert.Equal("silver", rig.Hub.ladderToLoad);
            rig.Until("state arrived", () => _backend.GetStateCalls == 1 && !rig.Hub.gettingstate);
            Assert.Equal(1, Halvo.PlayerPrefs.GetInt(GameController.LaddersPlayedKey));
            // The start is reported even when the advert fails to show; the finish only when it
            // was shown. In both cases the state request still goes out.
            Assert.Contains(("Ad_Started_Inter", "Ladder"), _events);
            Assert.Equal(shows, _events.Contains(("Ad_Finished_Inter", "Ladder")));
        }

        /// <summary>
        /// The levels are an empty list and not null; id doubles as the title.
        /// </summary>
        private static RulesLadder_v2 Ladder(string id) => new() { id = id, title = id, levels = new() };

        /// <summary>A lobby to leave: a carousel on its first ladder and the groups the exit fades.</summary>
        private LobbyRig StartLobby()
        {
            return Start(r =>
            {
                r.Rules.rules.laddersV2 = new() { Ladder("bronze"), Ladder("silver") };
                var lobby = Ui.Node(r.Systems.scene.Find("Canvas"), "Lobby");
                r.Hub.lobbyCG = Ui.Group(lobby);
                // The header starts visible and is faded out on the way to the quiz, while the
                // quiz frame below starts at zero and is faded in.
                r.Hub.fadeOutOnTransitionToQuiz.Add(Ui.Group(Ui.Node(lobby, "Header")));
                r.Hub.fadeInOnTransitionToQuiz.Add(Ui.Group(Ui.Node(lobby, "QuizFrame"), 0f));
                var carousel = Ui.Node(lobby, "Carousel");
                r.Hub.lobbySnap = carousel.AddComponent<SnapCarousel>();
                var strip = Ui.Node(carousel, "Strip");
                // Three panels for two ladders: panel 0 is the hot seat and belongs to no ladder,
                // so page 1 is bronze and page 2 silver.
                for (int i = 0; i < 3; i++) Ui.Node(strip, "Panel" + i);
                r.Hub.lobbySnap.content = strip.transform;
            });
        }

        /// <summary>
        /// The state the lobby must return to after an exit, whether it reached the quiz or failed:
        /// opaque, header visible, quiz frame hidden, carousel usable and Play free again.
        /// </summary>
        private static void AssertLobbyRestored(LobbyRig rig)
        {
            Assert.False(rig.Hub.isExitSequenceRunning);
            Assert.Equal(1f, rig.Hub.lobbyCG.alpha);
            Assert.Equal(1f, rig.Hub.fadeOutOnTransitionToQuiz[0].alpha);
            Assert.Equal(0f, rig.Hub.fadeInOnTransitionToQuiz[0].alpha);
            Assert.True(rig.Hub.lobbySnap.enabled);
        }

        [Fact]
        public void PlayStartsTheLadderOfThePanelAndHandsOverToTheQuiz()
        {
            using var rig = StartLobby();
            rig.Hub.lobbySnap.GoToPage(2, animate: false);
            RulesLadder_v2 ready = null, handedOver = null;
            GameController.OnLadderReady += l => ready = l;
            GameController.OnLobbyExitSequenceComplete += l => handedOver = l;
            var settingsIcon = new List<bool>();
            GameLinks.toggleSettingsIcon = settingsIcon.Add;

            rig.Hub.playSelectedLadder();
            // The backend's count at the end of the test stays at 1 because this second call sends
            // nothing.
            rig.Hub.playSelectedLadder(); // ignored while the exit runs
            Assert.Equal("silver", rig.Hub.currentLadder);
            Assert.False(rig.Hub.lobbySnap.enabled);
            // Sixty steps of 0.05 s.
            rig.Step(60, 0.05f); // the 3 s hold
            Assert.Equal(0f, rig.Hub.fadeOutOnTransitionToQuiz[0].alpha);
            rig.Until("handed over", () => handedOver != null);
            Assert.Equal("silver", ready?.id);
            // At the hand-over the lobby is still faded out; it is restored only in the 1.5 s
            // stepped afterwards, when the quiz has taken over.
            Assert.Equal(0f, rig.Hub.lobbyCG.alpha);
            Assert.Equal(new[] { false }, settingsIcon);

            rig.Step(30, 0.05f);
            AssertLobbyRestored(rig);
            Assert.Equal(1, _backend.StartLadderCalls);
        }

        [Fact]
        public void PlayOnTheHotSeatPanelSendsNothing()
        {
            using var rig = StartLobby();
            // The carousel has not been moved, so it stands on the hot seat panel, which has no
            // ladder to start.
            rig.Hub.playSelectedLadder();
            rig.Step(10);
            Assert.False(rig.Hub.isExitSequenceRunning);
            Assert.Equal(0, _backend.StartLadderCalls);
        }

        /// <summary>
        /// In the first row the backend refuses the start and its own text is shown. In the second
        /// the start succeeds but no question ever loads, so the hub's own error is shown.
        /// </summary>
        [Theory]
        [InlineData("ladder closed", "ladder closed")]
        [InlineData(null, GameController.NoFirstQuestionError)]
        public void AFailedStartOrNoFirstQuestionBringsTheLobbyBackWithTheErrorPopup(string startError, string shownError)
        {
            using var rig = StartLobby();
            _backend.StartLadderError = startError;
            GameLinks.isNextQuestionLoaded = () => false; // the quiz never gets its question
            var popups = new List<(string function, string message)>();
            PopupsManager.ErrorShown += (f, m) => popups.Add((f, m));
            bool handedOver = false;
            GameController.OnLobbyExitSequenceComplete += _ => handedOver = true;
            var settingsIcon = new List<bool>();
            GameLinks.toggleSettingsIcon = settingsIcon.Add;
            rig.Hub.lobbySnap.GoToPage(1, animate: false);

            rig.Hub.playSelectedLadder();
            // Each check also steps 0.1 s of game time, so the hub's waiting time passes quickly,
            // while realSeconds limits the wait by the clock.
            rig.Until("error shown", () => { rig.Step(1, 0.1f); return popups.Count > 0; }, realSeconds: 20);
            // Comparing the complete list also proves that the popup came up once and not twice.
            Assert.Equal(new[] { ("startLadderReturned", shownError) }, popups);
            AssertLobbyRestored(rig);
            Assert.False(handedOver);
            // The settings icon is switched on again and, on this path, was not switched off
            // before.
            Assert.Equal(new[] { true }, settingsIcon);

            // And Play works again.
            rig.Hub.playSelectedLadder();
            // The exit flag must have been cleared by the failure, or this call would be ignored
            // like any Play during an exit.
            Assert.True(rig.Hub.isExitSequenceRunning);
        }

        [Fact]
        public void LookUpsBeforeAndAfterTheFirstReply()
        {
            using var rig = Start();
            // Before the first reply the look-ups give 0 and do not fail.
            Assert.Equal(0, rig.Hub.getTicketsEnteredForDraw("all"));
            Assert.Equal(0, rig.Hub.getHighScoreForCurrentLadder());
            rig.Hub.getStateReturned(null, new GetStateResponse
            {
                draws = new() { new LadderState { id = "gold", tickets = 3 }, new LadderState { id = "ruby", tickets = 4 } },
                highScores = new HighScores { gold = 9 },
                lifelines = new[] { new LifelineInfo { id = "50:50", amount = 2 }, new LifelineInfo { id = "Switch", amount = 1 } },
            });
            // The id all is no draw of its own but the sum over the draws, 3 + 4 = 7. A draw
            // missing from the reply counts as 0.
            Assert.Equal((7, 4, 0), (rig.Hub.getTicketsEnteredForDraw("all"), rig.Hub.getTicketsEnteredForDraw("ruby"), rig.Hub.getTicketsEnteredForDraw("silver")));
            // Gold has a score of 9, but no ladder is current yet, so the result is still 0.
            Assert.Equal(0, rig.Hub.getHighScoreForCurrentLadder());
            rig.Hub.currentLadder = "gold";
            Assert.Equal(9, rig.Hub.getHighScoreForCurrentLadder());

            LifelineInfo[] changed = null;
            GameController.OnLifeLinesChanged += l => changed = l;
            rig.Hub.Add1Lifeline("Switch");
            Assert.Null(changed); // a change of one entry raises nothing
            Assert.Equal(2, rig.Hub.lifelines[1].amount);
            rig.Hub.resetLifelines();
            // A reset sets the amounts to zero and keeps the entries in the list.
            Assert.All(rig.Hub.lifelines, l => Assert.Equal(0, l.amount));
            // Replacing the whole list does raise the event, and passes on the new list.
            rig.Hub.setLifelines(new[] { new LifelineInfo { id = "ExtraTime", amount = 5 } });
            Assert.Equal("ExtraTime", Assert.Single(changed).id);
        }
    }
}
