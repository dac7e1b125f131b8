/*
 * Takes one player through the whole game: guest login, logout, social login and a relaunch. The
 * static Account state is compared along the way to show that the user id and login type change
 * while DBID stays the same. Each stage waits for the one before it, because the next press or
 * comparison depends on its result.
 */
using Glorantis.StandIns;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Login
{
    /// <summary>The login inside the whole game: the guest's account follows them to the social login, and the next launch keeps it.</summary>
    public sealed class FullGameLoginTests
    {
        [Fact]
        public async Task AGuestWhoLogsInWithTheProviderKeepsTheirAccountAndStaysLoggedInNextLaunch()
        {
            var locations = new List<string>();
            // Subscribed before the game is built, so transitions during the launch are recorded
            // too.
            await using var game = await GameHost.StartAsync(beforeBuild: _ => AWS.OnEventData += e => { if (e.eventDescription == "Transition") locations.Add(e.location); });
            game.Until("the guest's first load", () => LoadingController.instance.initCheckDone);
            // Copied now, because the static Account holds the social login's values later on.
            var guestDbid = Account.DBID;
            Assert.Equal(Account.LoginType.Guest, Account.loginType);
            game.Until("the splash has ended", () => !game.IsShown("Canvas/Overlays/Splash"));

            // Waiting for a positive balance gives the zero after the logout its meaning.
            game.Until("the guest's diamonds", () => WalletController.instance.GetDiamonds() > 0);
            game.Game.Login.Logout(); // the settings page's account switch
            Assert.Equal(0, WalletController.instance.GetDiamonds());
            Assert.Equal("Login", locations[^1]);
            Assert.True(game.Click("Canvas/Screens/LoginPage/Social"));
            game.Until("the provider sheet is up", () => SocialLoginSheet.instance.isShown);
            game.Step(30);
            game.Click("Canvas/Sheets/ProviderSheet/Panel/Card/Accounts/Account_chloe");

            // initCheckDone already held for the guest, so the login type is tested with it.
            game.Until("the social login has loaded", () => Account.loginType == Account.LoginType.Facebook && LoadingController.instance.initCheckDone);
            var chloe = SocialLogin.CurrentAccessToken.UserId;
            Assert.Equal((chloe, guestDbid), (Account.UID, Account.DBID));
            game.Until("the display name", () => LoginManager.ProfileName == "Chloe M");

            game.Relaunch();
            // The instance can be null while the relaunched game is being built.
            game.Until("the returning player has loaded", () => LoadingController.instance != null && LoadingController.instance.initCheckDone);
            Assert.Equal((Account.LoginType.Facebook, chloe, guestDbid), (Account.loginType, Account.UID, Account.DBID));
            Assert.False(game.IsShown("Canvas/Screens/LoginPage"));
        }
    }
}
