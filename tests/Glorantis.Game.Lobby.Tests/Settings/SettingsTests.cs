/*
 * Starts the game through GameHost and works the settings screen by clicking scene paths and
 * reading what is shown. Each test waits for the lobby, opens settings from the header and then
 * acts. Results are checked on screen and in static state such as PlayerPrefs, Account and the
 * controllers' instances.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Settings
{
    /// <summary>The settings screen in the whole game: its switches, the account button and the legal links.</summary>
    public sealed class SettingsTests
    {
        private const string Screen = "Canvas/Screens/Lobby/Settings";

        /// <summary>
        /// Needs the lobby header on screen, since it clicks the button there. It waits for both
        /// the object and the screen name, then runs 30 more frames so the slide can end before
        /// rows are clicked.
        /// </summary>
        private static void OpenSettings(GameHost game)
        {
            Assert.True(game.Click("Canvas/Screens/Lobby/Header/SettingsBtn"));
            game.Until("settings shown", () => game.IsShown(Screen) && TransitionsController.instance.currentScreen == TransitionsController.Settings);
            game.Step(30);
        }

        /// <summary>
        /// Reads a switch from its On graphic, not from the stored value, so the tests check what
        /// the player sees.
        /// </summary>
        private static bool On(GameHost game, string row) => game.IsShown(Screen + "/" + row + "/Switch/On");

        [Fact]
        public async Task SwitchesAreStoredAndReadBackAfterARestart()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            OpenSettings(game);
            // A new device: sound on (the sound service sets it), vibration absent reads off.
            Assert.True(On(game, "Sounds"));
            Assert.False(On(game, "Vibrate"));
            // Checks that the key is missing, which a stored false would not satisfy even though
            // the switch would look the same.
            Assert.False(PlayerPrefs.HasKey(PlayerPrefsManager.VibrateEnabled));

            // The two switches move in opposite directions, vibration to on and sound to off. A
            // relaunch that fell back to the defaults would therefore fail both checks below.
            game.Click(Screen + "/Vibrate");
            game.Click(Screen + "/Sounds");
            Assert.True(On(game, "Vibrate"));
            Assert.False(On(game, "Sounds"));
            Assert.True(PlayerPrefs.GetBool(PlayerPrefsManager.VibrateEnabled));
            Assert.False(AudioController.instance.soundON);

            game.Relaunch();
            game.UntilLobbyReady();
            OpenSettings(game);
            Assert.True(On(game, "Vibrate"));
            Assert.False(On(game, "Sounds"));
            Assert.Equal("v" + Platform.AppVersion, game.TextOf(Screen + "/Version"));
        }

        [Fact]
        public async Task AGuestSeesLoginAndTheAccountButtonTakesThemToTheLoginPage()
        {
            await using var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            OpenSettings(game);
            Assert.Equal(Account.LoginType.Guest, Account.loginType);
            Assert.Equal("Login", game.TextOf(Screen + "/Account/State"));
            Assert.False(On(game, "Account"));

            Assert.True(game.Click(Screen + "/Account"));
            // Settings closes and the name returns to the lobby without a wait, while the login
            // page may take some frames to appear.
            Assert.False(game.IsShown(Screen));
            Assert.Equal(TransitionsController.Lobby, TransitionsController.instance.currentScreen);
            game.Until("the login page", () => game.IsShown("Canvas/Screens/LoginPage"));
            Assert.Equal(Account.LoginType.None, Account.loginType);

            Assert.True(game.Click("Canvas/Screens/LoginPage/Guest"));
            // Waits for the guest account and the start-up check together before waiting for the
            // lobby again.
            game.Until("logged in again", () => Account.loginType == Account.LoginType.Guest && LoadingController.instance.initCheckDone);
            game.UntilLobbyReady();
            OpenSettings(game);
            Assert.Equal("Login", game.TextOf(Screen + "/Account/State"));
        }

        [Fact]
        public async Task LegalLinksOpenTheLocalPagesAndReviewModeHidesTheRules()
        {
            var browser = new NullBrowser();
            var previous = Platform.Browser;
            // The browser is static and is replaced before the game starts. The finally block puts
            // the earlier one back even when an assertion fails.
            Platform.Browser = browser;
            try
            {
                await using var game = await GameHost.StartAsync();
                game.UntilLobbyReady();
                OpenSettings(game);
                Assert.True(game.IsShown(Screen + "/Links/OfficialRules"));
                foreach (var link in new[] { "Terms", "Privacy", "OfficialRules", "FAQs" }) game.Click(Screen + "/Links/" + link);
                // Only the path is compared, so the host and port the pages are served from do not
                // matter. The order is that of the clicks above.
                var paths = browser.Opened.Select(u => new Uri(u).AbsolutePath).ToArray();
                Assert.Equal(["/qarvex-terms", "/privacy-policy", "/qarvex-gamerules/", "/qarvex-faqs"], paths);

                using var http = new HttpClient();
                // Fetches each page for real, so this must run while the game host is still alive.
                // GetStringAsync throws on an error status, which also fails the test.
                foreach (var url in browser.Opened)
                    Assert.Contains("<h1>", await http.GetStringAsync(url, TestContext.Current.CancellationToken), StringComparison.Ordinal);

                // The flag changes while settings is open, so the test leaves and reopens the
                // screen before looking for the link again.
                GameConfigLoader.config.isInReview = true;
                game.Click("Canvas/Screens/Lobby/Header/BackBtn");
                game.Step(30);
                OpenSettings(game);
                Assert.False(game.IsShown(Screen + "/Links/OfficialRules"));
            }
            finally
            {
                Platform.Browser = previous;
            }
        }
    }
}
