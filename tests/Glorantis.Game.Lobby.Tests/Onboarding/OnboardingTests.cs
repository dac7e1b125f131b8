/*
 * Plays the first-run tutorial in a complete game: three intro pages, a wait in the lobby until a
 * ladder is finished, then a chain of popups over the lobby. The stored progress is 0 during the
 * intro, 1 once its pages are done and 2 after the end or a skip, and a relaunch picks up from it.
 * The tests press the real buttons, call continueFinalPart in place of a finished ladder, and
 * compare storage, currentStep, visible objects and reported events. LobbyTakesInput tells whether
 * the tutorial lets presses through to the lobby.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Onboarding
{
    /// <summary>The first-run tutorial in the whole game, from the init check's new player to the last lobby popup.</summary>
    public sealed class OnboardingTests
    {
        private const string Root = "Canvas/Overlays/Onboarding";
        private const string Pages = Root + "/Content/Pages/";
        private const string Popups = Root + "/Content/LobbyPopups/";
        private const string Key = OnboardingController.ProgressKey;

        /// <summary>
        /// Null means that no progress was ever written, which differs from 0, an intro that has
        /// begun.
        /// </summary>
        private static int? Stored => PlayerPrefs.HasKey(Key) ? PlayerPrefs.GetInt(Key) : null;
        /// <summary>
        /// Looked up on each use, because a relaunch replaces the controller and a kept reference
        /// would point at the old one.
        /// </summary>
        private static OnboardingController Tutorial => OnboardingController.instance;

        /// <summary>
        /// Keeps only the tutorial's own events. Call it before the lobby loads, or the start event
        /// is missed.
        /// </summary>
        private static List<string> RecordEvents()
        {
            var events = new List<string>();
            AWS.OnEventData += e => { if (e.location == "Onboarding") events.Add(e.eventDescription); };
            return events;
        }

        private static void UntilSettled(GameHost game) => game.Step(40); // slides and fades take 0.3 s

        /// <summary>
        /// Presses a card's next button and lets the slide finish, so the following page can take a
        /// press when this returns.
        /// </summary>
        private static void Next(GameHost game, string path)
        {
            Assert.True(game.Click(path + "/Card/Next"), "next on " + path);
            UntilSettled(game);
        }

        private static void PlayIntro(GameHost game)
        {
            // Page0 to Page2; the last press ends the intro and stores 1.
            for (int i = 0; i < 3; i++) Next(game, Pages + "Page" + i);
        }

        private static void UntilLoaded(GameHost game) => game.UntilLobbyReady();

        /// <summary>Whether a press on the header's gear reaches it (nothing of the tutorial covers it).</summary>
        private static bool LobbyTakesInput(GameHost game)
        {
            var gear = game.Find("Canvas/Screens/Lobby/Header/SettingsBtn");
            // The topmost hit may be a child of the gear, such as its icon, so the search climbs
            // the parents until it meets the gear or runs out.
            for (var hit = game.Scene.Input.FindTopmostAt(gear.transform.CanvasBounds().center); hit != null; hit = hit.parent)
                if (hit == gear) return true;
            return false;
        }

        [Fact]
        public async Task ANewPlayerIsWalkedThroughTheIntroAndThenTheLobbyPopups()
        {
            await using var game = await GameHost.StartAsync(tutorial: true);
            var events = RecordEvents();
            // The scene hands the tutorial the jackpot wheel's own offer; counted here instead.
            Assert.Equal(glorJackpotWheelController.instance.showAfterOnboarding, OnboardingController.showJackpotWheelAfterOnboarding);
            // Replaced only after the check above that the scene had set the real offer; a counter
            // shows that the offer is made once.
            int wheelOffers = 0;
            OnboardingController.showJackpotWheelAfterOnboarding = () => wheelOffers++;
            UntilLoaded(game);
            game.Until("the first intro page", () => game.IsShown(Pages + "Page0"));
            UntilSettled(game);
            Assert.Equal(0, Stored);
            Assert.True(game.IsShown(Root + "/DarkOverlay"));
            Assert.True(game.IsShown(Root + "/Content/Pagination/Dot0/On"));
            Assert.False(LobbyTakesInput(game));

            Next(game, Pages + "Page0");
            Assert.True(game.IsShown(Pages + "Page1") && !game.IsShown(Pages + "Page0"));
            Assert.True(game.IsShown(Root + "/Content/Pagination/Dot1/On"));
            Next(game, Pages + "Page1");
            Next(game, Pages + "Page2");
            // The three pages are done, and this is what a relaunch would start from.
            Assert.Equal(1, Stored);
            // Step 4 is the wait in the lobby between the intro and the popups; the wheel is
            // offered on entering it.
            Assert.Equal((4, 1), (Tutorial.currentStep, wheelOffers));
            Assert.False(game.IsShown(Root + "/DarkOverlay"));
            Assert.True(LobbyTakesInput(game));
            // Still active though nothing covers the lobby: the popups are yet to come.
            Assert.True(OnboardingController.isOnboardingActive);

            // A finished ladder moves the lobby part on; the popups then follow their next buttons.
            Tutorial.continueFinalPart();
            UntilSettled(game);
            Assert.True(game.IsShown(Popups + "Diamonds"));
            var diamonds = game.Find("Canvas/Screens/Lobby/Header/UserInfo/Diamonds");
            // The explained item is lifted above the dark overlay by its own sorting canvas, and
            // its raycaster is off so that it can be seen but not pressed.
            Assert.True(diamonds.GetComponent<Canvas>().overrideSorting);
            Assert.False(diamonds.GetComponent<GraphicRaycaster>().enabled);
            foreach (var name in new[] { "Diamonds", "Sats", "Lifelines", "Draws" })
            {
                Next(game, Popups + name);
                Assert.False(game.IsShown(Popups + name));
            }
            // Moving on to the next popup puts the item back to its normal drawing order.
            Assert.False(diamonds.GetComponent<Canvas>().overrideSorting);
            Assert.True(game.IsShown(Popups + "Prizes"));
            // Pressed directly and not through Next, whose 40 frames would run past the moment
            // checked after one step.
            Assert.True(game.Click(Popups + "Prizes/Card/Next"));
            game.Step(1);
            Assert.True(game.IsShown(Root + "/DarkOverlay"));
            // Seven steps of 0.05 s make 0.35 s, just over the 0.3 s fade.
            game.Step(7, 0.05f);
            Assert.False(game.IsShown(Root));
            Assert.Equal(2, Stored);
            Assert.Equal(-1, Tutorial.currentStep);
            Assert.False(OnboardingController.isOnboardingActive);
            // The last item raised gets its presses back, or Prizes would stay dead in the lobby.
            Assert.True(game.Find("Canvas/Screens/Lobby/Entries/Prizes").GetComponent<GraphicRaycaster>().enabled);
            Assert.Equal(["Onboarding_Started", "Onboarding_Finished"], events);
        }

        /// <summary>
        /// One name for each starting situation: the rule switched off, a relaunch in the intro or
        /// after it, the backend in review mode, and a relaunch after the intro with the rule now
        /// off.
        /// </summary>
        public enum Case { RuleOff, RestartAt0, RestartAt1, ReviewMode, StoredOneRuleOff }

        [Theory]
        [InlineData(Case.RuleOff)]
        [InlineData(Case.RestartAt0)]
        [InlineData(Case.RestartAt1)]
        [InlineData(Case.ReviewMode)]
        [InlineData(Case.StoredOneRuleOff)]
        public async Task WhereTheTutorialStarts(Case c)
        {
            await using var game = await GameHost.StartAsync(tutorial: c != Case.RuleOff);
            // Set before loading goes on, so that the start of this run already sees it.
            if (c == Case.ReviewMode) game.Backend.Settings.InReview = true;
            UntilLoaded(game);
            switch (c)
            {
                case Case.RuleOff:
                    game.Step(30);
                    Assert.False(game.IsShown(Root));
                    // Both flags keep the values the new player's check gave them for the run.
                    Assert.True(OnboardingController.showOnboarding);
                    Assert.False(OnboardingController.isOnboardingActive);
                    Assert.True(LobbyTakesInput(game));
                    break;
                case Case.RestartAt0:
                    game.Until("the intro", () => game.IsShown(Pages + "Page0"));
                    Next(game, Pages + "Page0");
                    // Leaves after one of the three pages. Pages are not stored one by one, so the
                    // intro begins again at Page0 with progress still 0.
                    game.Relaunch();
                    UntilLoaded(game);
                    game.Until("the intro again from its first page", () => game.IsShown(Pages + "Page0"));
                    Assert.Equal(0, Stored);
                    break;
                case Case.RestartAt1:
                case Case.StoredOneRuleOff:
                    game.Until("the intro", () => game.IsShown(Pages + "Page0"));
                    UntilSettled(game);
                    // Brings storage to 1, the shared starting point of both relaunch cases.
                    PlayIntro(game);
                    // Decided before the relaunch, as the new run reads the rule while it starts.
                    game.Tutorial = c == Case.RestartAt1;
                    int wheelOffers = 0;
                    game.Relaunch(_ => { });
                    // Set after the relaunch, because building the scene hands over the wheel's
                    // own offer and would overwrite a counter set earlier.
                    OnboardingController.showJackpotWheelAfterOnboarding = () => wheelOffers++;
                    UntilLoaded(game);
                    game.Step(30);
                    Assert.False(game.IsShown(Pages + "Page0"));
                    Assert.Equal(1, Stored);
                    if (c == Case.RestartAt1)
                    {
                        // The new run skips the intro, goes straight to the lobby wait and makes
                        // the wheel's offer again.
                        Assert.Equal((4, 1), (Tutorial.currentStep, wheelOffers));
                        Tutorial.continueFinalPart();
                        UntilSettled(game);
                        Assert.True(game.IsShown(Popups + "Diamonds"));
                    }
                    else
                    {
                        // Pending from the last run but not started in this one: a finished ladder moves nothing.
                        Tutorial.continueFinalPart();
                        UntilSettled(game);
                        // -1 means that no step is running; the stored 1 alone does not start the
                        // lobby part.
                        Assert.Equal((-1, 0), (Tutorial.currentStep, wheelOffers));
                        Assert.False(game.IsShown(Popups + "Diamonds"));
                        Assert.True(LobbyTakesInput(game));
                    }
                    break;
                case Case.ReviewMode:
                    game.Step(30);
                    Assert.False(game.IsShown(Pages + "Page0"));
                    Assert.Null(Stored);
                    // The intro is passed over and nothing is stored, yet the controller stands at
                    // the lobby wait and leaves the lobby open to presses.
                    Assert.Equal(4, Tutorial.currentStep);
                    Assert.True(LobbyTakesInput(game));
                    break;
            }
        }

        /// <summary>
        /// Skips once from the first page, with nothing raised, and once from the Diamonds popup,
        /// with the header's diamonds raised above the overlay.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public async Task SkippingHidesEverythingAndLowersWhatWasRaised(bool inLobbyPart)
        {
            await using var game = await GameHost.StartAsync(tutorial: true);
            var events = RecordEvents();
            UntilLoaded(game);
            game.Until("the intro", () => game.IsShown(Pages + "Page0"));
            UntilSettled(game);
            string skip = Pages + "Page0/Card/Skip";
            if (inLobbyPart)
            {
                PlayIntro(game);
                Tutorial.continueFinalPart();
                UntilSettled(game);
                skip = Popups + "Diamonds/Card/Skip";
            }
            Assert.True(game.Click(skip));
            // Skipping loads the state again behind the busy overlay, so the checks wait until
            // that is down.
            game.Until("the state after skipping", () => !game.Game.Popups.isLoading);
            Assert.False(game.IsShown(Root));
            Assert.Equal(2, Stored);
            Assert.Equal(-1, Tutorial.currentStep);
            Assert.False(OnboardingController.isOnboardingActive);
            // Only the last event is compared, since the start event comes before it.
            Assert.Equal("Onboarding_Skipped", events[^1]);
            var diamonds = game.Find("Canvas/Screens/Lobby/Header/UserInfo/Diamonds");
            // Without the lobby part the diamonds may never have been given a canvas; a missing
            // one counts as not raised.
            Assert.False(diamonds.GetComponent<Canvas>()?.overrideSorting ?? false);
            Assert.True(LobbyTakesInput(game));
        }
    }
}
