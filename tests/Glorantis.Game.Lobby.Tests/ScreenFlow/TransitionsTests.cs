/*
 * Drives a TransitionsController through a FlowRig and checks the screen name, slide positions,
 * header buttons and reported locations. A press changes the name at once, while slides and fades
 * need frames, which pass when a test calls Step or Settle. Tests therefore check the name
 * straight after a call and the final position or visibility after settling. The quiz, lotto and
 * scratch hooks are static members of the controller that tests set after building their rig.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.ScreenFlow
{
    public class TransitionsTests
    {
        /// <summary>
        /// Maps the words used in the theory rows to controller calls. The words are this class's
        /// own and can differ from the resulting screen name: "yourCode" leads to "your Code" and
        /// "wheel" to "jackpotwheel".
        /// </summary>
        private static void Press(TransitionsController flow, string press)
        {
            switch (press)
            {
                case "settings": flow.showSettings(); break;
                case "info": flow.showSettingsInfo(); break;
                case "rewards": flow.showRewards(); break;
                case "yourCode": flow.ShowYourCode(); break;
                case "useCode": flow.ShowUseCode(); break;
                case "leaderboard": flow.ShowLeaderBoard(); break;
                case "lotto": flow.ShowLotto(); break;
                case "lottolines": flow.ShowLottoLines(); break;
                case "combos": flow.ShowLottoCombos(); break;
                case "scratch": flow.ShowScratchers(); break;
                case "wheel": flow.ShowJackpotWheel(); break;
                case "achievements": flow.ShowAchievementScreen(); break;
                case "draw": flow.ShowDrawScreen(); break;
                case "gifts": flow.ShowGiftScreen(); break;
                case "back": flow.goBack(); break;
                // A guarded press leaves the name unchanged, so a misspelt word that was ignored
                // could look like a working guard. Throwing makes the row fail instead.
                default: throw new ArgumentException(press);
            }
        }

        /// <summary>
        /// The second list holds one name per press, read after that press. In
        /// "lotto,yourCode,back,back" the first back returns to lotto, the screen your Code was
        /// opened from, and the second reaches the lobby.
        /// </summary>
        [Theory]
        [InlineData("settings,info,back,back", "settings,info,settings,lobby")]
        [InlineData("yourCode,useCode,back,back", "your Code,redeem Code,your Code,lobby")]
        [InlineData("lotto,lottolines,combos,back,back,back", "lotto,lottolines,combos,lottolines,lotto,lobby")]
        [InlineData("rewards,back", "rewards,lobby")]
        [InlineData("leaderboard,back", "leaderboard,lobby")]
        [InlineData("achievements,back,draw,back,gifts,back", "achievements,lobby,draw,lobby,gifts,lobby")]
        [InlineData("lotto,yourCode,back,back", "lotto,your Code,lotto,lobby")]
        // Guards: settings, rewards and leaderboard open only from the lobby; info only from settings; redeem only from your Code.
        [InlineData("lotto,settings,rewards,leaderboard", "lotto,lotto,lotto,lotto")]
        [InlineData("info,useCode", "lobby,lobby")]
        [InlineData("settings,settings,back", "settings,settings,lobby")]
        // Screens without a guard replace whatever was showing.
        [InlineData("settings,lotto,back", "settings,lotto,lobby")]
        // your Code opened from settings: back returns to settings, and back from there ends in the lobby.
        [InlineData("settings,yourCode,back,back", "settings,your Code,settings,lobby")]
        [InlineData("wheel,back", "jackpotwheel,lobby")]
        [InlineData("back", "lobby")]
        public void PressesWalkTheScreenNames(string presses, string names)
        {
            using var rig = new FlowRig();
            // The starting lobby is checked here because the expected lists begin with the name
            // after the first press.
            Assert.Equal("lobby", rig.Flow.currentScreen);
            var walked = new List<string>();
            foreach (var press in presses.Split(','))
            {
                Press(rig.Flow, press);
                // The name is read before any frame runs, so it has to change within the call
                // itself. Settling afterwards lets the slide finish, so the next press does not
                // land in the middle of it.
                walked.Add(rig.Flow.currentScreen);
                rig.Settle();
            }
            Assert.Equal(names, string.Join(",", walked));
        }

        /// <summary>
        /// The lotto row is the contrast: it still opens during a quiz, which shows that the hook
        /// shuts particular screens and not navigation as a whole.
        /// </summary>
        [Theory]
        [InlineData("settings", "lobby")]
        [InlineData("rewards", "lobby")]
        [InlineData("yourCode", "lobby")]
        [InlineData("leaderboard", "lobby")]
        [InlineData("lotto", "lotto")]
        public void WhileAQuizIsActiveTheGuardedScreensStayShut(string press, string name)
        {
            using var rig = new FlowRig();
            TransitionsController.isQuizActive = () => true;
            Press(rig.Flow, press);
            Assert.Equal(name, rig.Flow.currentScreen);
        }

        /// <summary>
        /// The side is the sign of the x position where a screen waits while hidden: settings
        /// starts at -541 and rewards at 541, and both come to rest at zero.
        /// </summary>
        [Theory]
        [InlineData("settings", "Settings", -1)]
        [InlineData("leaderboard", "Leaderboard", -1)]
        [InlineData("rewards", "Rewards", 1)]
        [InlineData("lotto", "Lotto", 1)]
        [InlineData("yourCode", "YourCode", 1)]
        public void ScreensSlideInAndOutOnTheirSide(string press, string screen, int side)
        {
            using var rig = new FlowRig();
            var go = rig.ScreenObject(screen);
            Press(rig.Flow, press);
            Assert.True(go.activeSelf);
            // No frame has run yet, so the screen must already be active and placed at its outer
            // position, ready to slide.
            Assert.Equal(side * 541f, go.transform.anchoredPosition.X);
            rig.Step(10);
            float x = go.transform.anchoredPosition.X;
            // Both bounds are strict, so this fails if the slide has not started after 10 frames
            // and also if it has already arrived.
            Assert.True(MathF.Abs(x) < 541f && MathF.Abs(x) > 0f, $"mid-slide x is {x}");
            rig.Settle();
            Assert.Equal(Vector2.Zero, go.transform.anchoredPosition);

            rig.Flow.goBack();
            rig.Step(10);
            Assert.True(go.activeSelf, "the screen stays up while it slides out");
            // Multiplying by the side lets one check serve both directions: for settings, an x of
            // -200 gives -1 * -200 = 200, which is positive.
            Assert.True(side * go.transform.anchoredPosition.X > 0f, "it leaves on the side it came from");
            rig.Settle();
            Assert.False(go.activeSelf);
            // Once hidden, the screen is back at its outer position, where the next opening
            // expects to start.
            Assert.Equal(side * 541f, go.transform.anchoredPosition.X);
        }

        [Fact]
        public void TheJackpotWheelFadesInAndIsHidden0Point3SecondsAfterBack()
        {
            using var rig = new FlowRig();
            var wheel = rig.ScreenObject("JackpotWheel");
            rig.Flow.ShowJackpotWheel();
            var group = wheel.GetComponent<CanvasGroup>();
            // The wheel fades through its group's alpha instead of sliding, and starts fully
            // transparent before the first frame.
            Assert.Equal(0f, group.alpha);
            rig.Settle();
            Assert.Equal(1f, group.alpha);
            rig.Flow.goBack();
            Assert.Equal("lobby", rig.Flow.currentScreen);
            // The two steps bracket the delay: the wheel is still active after 12 frames and gone
            // after 20. At 60 frames a second that is 0.2 s and about 0.33 s, either side of 0.3
            // s.
            rig.Step(12);
            Assert.True(wheel.activeSelf);
            rig.Step(8);
            Assert.False(wheel.activeSelf);
        }

        /// <summary>
        /// Leaving the scratch cards takes two calls. goBack only invokes the scratchExit hook and
        /// keeps the name, and goBackScratchers then completes the move to the lobby.
        /// </summary>
        [Fact]
        public void BackOnTheScratchCardsWaitsForTheirExit()
        {
            using var rig = new FlowRig();
            int exits = 0;
            TransitionsController.scratchExit = () => exits++;
            rig.Flow.ShowScratchers();
            rig.Flow.goBack();
            Assert.Equal(1, exits);
            Assert.Equal("scratch", rig.Flow.currentScreen);
            rig.Flow.goBackScratchers();
            Assert.Equal("lobby", rig.Flow.currentScreen);
            rig.Settle();
            Assert.False(rig.ScreenObject("Scratch").activeSelf);
        }

        [Fact]
        public void TheHeaderShowsSettingsOnTheLobbyAndBackElsewhere()
        {
            using var rig = new FlowRig();
            var f = rig.Flow;
            Assert.True(f.SettingsBtn.activeSelf && f.UserInfo.activeSelf);
            Assert.False(f.BackBtn.activeSelf || f.BackBtnChooseLadder.activeSelf);
            f.ShowLotto();
            Assert.False(f.SettingsBtn.activeSelf);
            Assert.True(f.BackBtn.activeSelf && f.UserInfo.activeSelf);
            // The header's back button goes through the real hit test.
            Assert.True(rig.Scene.Input.Click(f.BackBtn));
            Assert.Equal("lobby", f.currentScreen);
            Assert.True(f.SettingsBtn.activeSelf);
            // The settings icon can also be hidden by itself while the lobby is showing.
            f.toggleSettingsIcon(false);
            Assert.False(f.SettingsBtn.activeSelf);
        }

        [Fact]
        public void EscapeGoesBackOnAScreenAndIsLeftAloneOnTheLobby()
        {
            using var rig = new FlowRig();
            // Counts the Escape presses that reach BackPressed. The one that closes settings must
            // not, and the one on the lobby must.
            int unhandled = 0;
            InputSystem.BackPressed += () => unhandled++;
            rig.Flow.showSettings();
            rig.Scene.Input.KeyDown(Key.Escape);
            Assert.Equal("lobby", rig.Flow.currentScreen);
            Assert.Equal(0, unhandled);
            rig.Scene.Input.KeyDown(Key.Escape);
            Assert.Equal(1, unhandled);
        }

        [Fact]
        public void TransitionsAreReportedOnlyOnceALoginHasCompleted()
        {
            using var rig = new FlowRig(loggedIn: false);
            rig.Flow.ShowLotto();
            rig.Flow.goBack();
            Assert.Empty(rig.Reports);

            // Logging in reports the place the player is in now. The earlier visit to lotto is not
            // replayed, so the list starts with a single "Lobby".
            rig.LogIn();
            Assert.Equal(["Lobby"], rig.Reports);
            rig.Flow.ShowYourCode();
            rig.Flow.goBack();
            rig.Flow.ShowJackpotWheel();
            rig.Flow.goBack();
            Assert.Equal(["Lobby", "Your Code", "Lobby", "Jackpotwheel", "Lobby"], rig.Reports);
        }

        [Fact]
        public void OnTheLobbyTheReportNamesWhatIsOnTopAndARepeatIsNotRecordedTwice()
        {
            using var rig = new FlowRig();
            // Drops whatever was recorded while the rig was set up, so the lists below hold only
            // this test's reports.
            rig.Reports.Clear();
            TransitionsController.isQuizActive = () => true;
            rig.Flow.refreshHeaders();
            rig.Flow.refreshHeaders();
            Assert.Equal(["Quiz"], rig.Reports);
            Assert.Equal("Quiz", rig.Flow.getCurrentLocation());

            TransitionsController.isQuizActive = null;
            TransitionsController.isLottoActive = () => true;
            // The player is already on the lobby, yet forceLobby works out the location again, so
            // the change from quiz to lotto is reported.
            rig.Flow.forceLobby();
            Assert.Equal(["Quiz", "Lotto"], rig.Reports);
            TransitionsController.isLottoActive = null;
            // With both hooks null nothing counts as being on top, and the location falls back to
            // the screen name.
            Assert.Equal("lobby", rig.Flow.getCurrentLocation());
            rig.Flow.ShowLottoCombos();
            Assert.Equal("combos", rig.Flow.getCurrentLocation());
        }

        /// <summary>
        /// The hot seat lies over the lobby: it is shown and hidden like a screen, but
        /// currentScreen stays "lobby" throughout.
        /// </summary>
        [Fact]
        public void TheHotSeatScreenSlidesWithoutChangingTheName()
        {
            using var rig = new FlowRig();
            var hot = rig.ScreenObject("HotSeat");
            rig.Flow.ShowHotSeat();
            Assert.True(hot.activeSelf);
            Assert.Equal("lobby", rig.Flow.currentScreen);
            rig.Settle();
            rig.Reports.Clear();
            rig.Flow.HideHotSeat();
            rig.Settle();
            Assert.False(hot.activeSelf);
            Assert.Equal("lobby", rig.Flow.currentScreen);
        }
    }
}
