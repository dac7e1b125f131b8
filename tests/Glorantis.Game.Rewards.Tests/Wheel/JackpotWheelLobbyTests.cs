/*
 * Follows the jackpot wheel through the whole game, from the lobby button to the balance in the
 * server's wallet. Start gives each test its own host on the shared backend; the test then feeds
 * the wheel's controller with values or announcements, steps frames and reads what is shown.
 * Preferences and the tutorial flag also decide the button and the offer, so they are set before
 * setInfo is called. The spin test goes the full way: click, landing, claim, closed screen and
 * stored balance.
 */
using Glorantis.Backend.Game;
using Xunit;

namespace Glorantis.Tests.Wheel
{
    /// <summary>The jackpot wheel in the whole game: the lobby button's states and offer, the toasts, and a spin claimed through the wallet.</summary>
    public sealed class JackpotWheelLobbyTests : IClassFixture<BackendFixture>
    {
        private const string Button = "Canvas/Screens/Lobby/JackpotWheelButton";
        private const string Popup = "Canvas/Popups/JackpotWheelPopup";
        private readonly BackendFixture _backend;

        public JackpotWheelLobbyTests(BackendFixture backend) => _backend = backend;

        /// <summary>
        /// Returns only when the lobby is ready, because the tests use the controllers' static
        /// instances straight away.
        /// </summary>
        private async Task<GameHost> Start()
        {
            var game = await GameHost.StartAsync(_backend.Backend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true));
            game.UntilLobbyReady();
            return game;
        }

        /// <summary>
        /// Turns an offset from the game's current time into milliseconds since the Unix epoch. A
        /// negative offset gives a moment already past: -10 takes off 10000 milliseconds.
        /// </summary>
        private static long InSeconds(double s) => (long)(CurrentTime.GetCurrentTime() - DateTime.UnixEpoch).TotalMilliseconds + (long)(s * 1000);

        /// <summary>
        /// The fourth row alone gets the popup: a prize, a time already past, nothing dismissed,
        /// five ladders played and no tutorial due. Each row after it changes one of these
        /// conditions, which shows that each can hold the offer back on its own; dismissal also
        /// changes the button's state.
        /// </summary>
        public static TheoryData<int, double, bool, int, bool, string, bool> Table => new()
        {
            // nextWin, ready in (s), dismissed, ladders played, tutorial due, button state, popup offered
            { 0, 0, false, 5, false, "Hidden", false },
            { 0, 3600, false, 5, false, "CountingDown", false },
            { 25, 3600, false, 5, false, "CountingDown", false },
            { 25, -10, false, 5, false, "Ready", true },
            { 25, -10, false, 1, false, "Ready", false },
            { 25, -10, false, 5, true, "Ready", false },
            { 25, -10, true, 5, false, "ReadyDismissed", false },
        };

        [Theory]
        [MemberData(nameof(Table))]
        public async Task TheLobbyButtonAndTheOfferFollowTheWalletsValues(int nextWin, double readyIn, bool dismissed, int ladders, bool tutorial, string state, bool offered)
        {
            await using var game = await Start();
            var wheel = glorJackpotWheelController.instance;
            typeof(OnboardingController).GetProperty(nameof(OnboardingController.showOnboarding)).SetValue(null, tutorial);
            Halvo.PlayerPrefs.SetInt(glorJackpotWheelController.LaddersPlayedKey, ladders);
            // Removes the key when the row is not dismissed, so the result does not hang on a
            // value already stored.
            if (dismissed) Halvo.PlayerPrefs.SetInt(glorJackpotWheelController.DismissedKey, 1);
            else Halvo.PlayerPrefs.DeleteKey(glorJackpotWheelController.DismissedKey);
            // A new player may spin at once, so the game may have offered the wheel while
            // starting. The popup is closed here so that only an offer caused by this row counts.
            game.Find(Popup).SetActive(false);

            // A ready time of 0 is passed on as plain 0, not as the present moment; the Hidden row
            // needs this together with a next win of 0.
            wheel.setInfo(nextWin, readyIn == 0 ? 0 : InSeconds(readyIn), null);
            // Gives the button and the popup 1.2 seconds to react. An hour's countdown has then
            // dropped below 01:00:00, and the label is matched as 00:59 with any seconds so that
            // slow runs still pass.
            game.Step((int)(1.2f / FrameStepper.FrameSeconds));
            Assert.Equal(state, wheel.state.ToString());
            Assert.Equal(state != "Hidden", game.IsShown(Button));
            Assert.Equal(offered, game.IsShown(Popup));
            Assert.Equal(state == "ReadyDismissed", game.IsShown(Button + "/Video"));
            if (state == "CountingDown") Assert.Matches(@"^00:59:[0-9]{2}$", game.TextOf(Button + "/Label"));
            if (state.StartsWith("Ready", StringComparison.Ordinal)) Assert.Equal("Jackpot Wheel", game.TextOf(Button + "/Label"));
        }

        [Fact]
        public async Task ASpinIsClaimedOnceThroughTheWalletAndASecondClaimIsRefused()
        {
            await using var game = await Start();
            var wheel = glorJackpotWheelController.instance;
            var uid = Halvo.Account.UID;
            Assert.True(wheel._nextWin > 0, "a new player may spin at once");
            // Both the prize and the balance are noted before the spin, because the claim changes
            // the wallet and moves the controller on to its next countdown.
            int prize = wheel._nextWin;
            long before = game.Backend.Store.Read(db => Wallet.Balance(db, uid));

            TransitionsController.instance.ShowJackpotWheel();
            wheel.wheelScreen.GetComponent<JackpotWheel>().resetAndSetWheel();
            game.Step(30);
            Assert.True(game.Click("Canvas/Screens/Lobby/JackpotWheel/Spin"));
            // The claiming flag can also be down before the claim has begun, so the wait asks as
            // well for the lobby to be current and the wheel to be hidden.
            game.Until("the claim is paid and the screen closes", () => !SatsWalletController.instance.claimingJackpotWheel
                && TransitionsController.instance.currentScreen == TransitionsController.Lobby && !game.IsShown("Canvas/Screens/Lobby/JackpotWheel"));
            // The wedge where the wheel stopped must carry the prize known before the spin, so
            // what the player sees agrees with what the server pays.
            var landed = wheel.wheelScreen.GetComponent<JackpotWheel>().pointingToSegment;
            Assert.Equal(prize, landed.Option.amount);
            Assert.Equal(before + prize, game.Backend.Store.Read(db => Wallet.Balance(db, uid)));
            Assert.Equal(glorJackpotWheelController.LobbyState.CountingDown, wheel.state);

            // Goes past the wheel and asks the wallet directly, with the same prize and key. The
            // flag must drop again once the refusal is answered, and the balance must stay at one
            // prize above the start, not two.
            SatsWalletController.instance.claimJackpot(prize, glorJackpotWheelController.JackpotKey);
            game.Until("the second claim is answered", () => !SatsWalletController.instance.claimingJackpotWheel);
            game.Step(5);
            Assert.Equal(before + prize, game.Backend.Store.Read(db => Wallet.Balance(db, uid)));
        }

        [Fact]
        public async Task AnAnnouncementIsToastedOncePerRunWithItsBodyShownAsText()
        {
            await using var game = await Start();
            var wheel = glorJackpotWheelController.instance;
            // Read from the game's rules, so the waits below keep pace if the setting changes.
            var gap = GameRules.instance.rules.jackpotWheelSettings.toastNotificationSettings.minTimeBetweenToasts;
            // The body mixes a font tag, a second placeholder and stray braces. The tag is shown
            // as bold, {0} takes the player's name, and the rest stays as written; string.Format
            // would throw on such text.
            NotificationData Note(string name) => new() { amount = 500, title = "JACKPOT!", body = "<font=ARCO>{0}</font> won {1} }{", playerName = name };

            // Repeats the announcement both within one call and in a later call, so duplicates
            // must be dropped in either case.
            wheel.checkNotifications([Note("Ann"), Note("Ann")]);
            wheel.checkNotifications([Note("Ann")]);
            game.Step((int)((gap + 0.7f) / FrameStepper.FrameSeconds));
            Assert.True(game.IsShown("Canvas/Screens/Lobby/JackpotToast"));
            Assert.Equal("<b>Ann</b> won {1} }{", game.TextOf("Canvas/Screens/Lobby/JackpotToast/Content/Subtitle"));
            Assert.Equal("500", game.TextOf("Canvas/Screens/Lobby/JackpotToast/Content/Amount/Text"));
            // The toast has to be gone 3.5 seconds later. The next wait, longer than the gap
            // between toasts, leaves room for a queued repeat to come up.
            game.Step((int)(3.5f / FrameStepper.FrameSeconds));
            Assert.False(game.IsShown("Canvas/Screens/Lobby/JackpotToast"));
            game.Step((int)((gap + 4f) / FrameStepper.FrameSeconds));
            Assert.False(game.IsShown("Canvas/Screens/Lobby/JackpotToast")); // the repeats were not queued
            Assert.Single(wheel.notificationsShown);
        }
    }
}
