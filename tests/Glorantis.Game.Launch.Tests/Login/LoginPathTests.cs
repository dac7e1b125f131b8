/*
 * Checks which login path a launch takes and what that login leaves in the account, preferences,
 * token cache and backend. Tests use LoginRig, which builds only the login objects, and share one
 * backend through the class fixture. Stored state is seeded in the rig's callback, then frames are
 * stepped until the rig's counters or lists show the outcome.
 */
using Glorantis.Backend.Data;
using Glorantis.StandIns;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Login
{
    /// <summary>Which login path a launch takes, from the stored flag and the provider's cached token.</summary>
    public sealed class LoginPathTests(BackendFixture backend) : IClassFixture<BackendFixture>
    {
        /// <summary>
        /// The rows set the precedence: a stored guest flag wins even over a valid cached token, an
        /// expired token leads to the login page and not to a guest login, and a device with
        /// nothing stored becomes a guest.
        /// </summary>
        [Theory]
        [InlineData("first run", false, "none", "guest")]
        [InlineData("a cached valid token", false, "valid", "social")]
        [InlineData("an expired token", false, "expired", "login page")]
        [InlineData("stored GuestLogin", true, "none", "guest")]
        [InlineData("stored GuestLogin and a cached token", true, "valid", "guest")]
        public void ALaunchTakesThePathItsStoredStateCallsFor(string @case, bool guestFlag, string token, string expected)
        {
            var anna = LoginRig.IssueToken(backend, "anna");
            // Seeding has to happen in this callback: the rig's constructor swaps in a new
            // preference store and data folder first, so anything written earlier would be lost.
            // The callback uses r because rig is not assigned yet.
            using var rig = new LoginRig(backend, r =>
            {
                if (guestFlag) PlayerPrefs.SetBool(PlayerPrefsManager.GuestLogin, true);
                if (token == "valid") LoginRig.CacheToken(anna.userId, anna.token, anna.expires);
                // The token is a real one; only its expiry is moved, to one day before the device
                // clock's current time.
                if (token == "expired") LoginRig.CacheToken(anna.userId, anna.token, r.Frames.DeviceClock.UtcNow.AddDays(-1));
            });

            if (expected == "login page")
            {
                rig.Until("the login page is up", () => rig.IsShown("Canvas/LoginPage"));
                // The page being up does not prove that nothing logs in behind it, so 120 more
                // frames pass before the zero is checked.
                rig.Step(120);
                Assert.Equal(0, rig.LoginCompletions);
                Assert.Equal((Account.LoginType.None, ""), (Account.loginType, Account.UID));
                return;
            }

            rig.Until(@case + " completes a login", () => rig.LoginCompletions == 1);
            // The wait ends at the first completion; these frames would expose a second one.
            rig.Step(30);
            Assert.Equal(1, rig.LoginCompletions);
            Assert.True(LoginManager.IsInitComplete);
            Assert.False(rig.IsShown("Canvas/LoginPage"));
            if (expected == "guest")
            {
                Assert.Equal((Account.LoginType.Guest, rig.DeviceId), (Account.loginType, Account.UID));
                Assert.Equal((1, 0), (rig.GuestCompletions, rig.FacebookCompletions));
                Assert.Contains("Login_Guest", rig.Events);
                Assert.True(PlayerPrefs.GetBool(PlayerPrefsManager.GuestLogin));
                // A guest does not keep a provider session.
                Assert.Null(SocialLogin.CurrentAccessToken);
                // In the row that starts with a cached token the file did exist, so this shows
                // that the guest path removes it from disk as well as from memory.
                Assert.False(File.Exists(SocialLoginTokenCache.FilePath));
            }
            else
            {
                Assert.Equal((Account.LoginType.Facebook, anna.userId), (Account.loginType, Account.UID));
                Assert.Equal((0, 1), (rig.GuestCompletions, rig.FacebookCompletions));
                Assert.Contains("Login_Facebook", rig.Events);
                Assert.True(PlayerPrefs.GetBool(PlayerPrefsManager.HasPlayedBefore));
            }
        }

        [Fact]
        public void TheSocialPathFetchesTheProfileAndSavesNameAndPicture()
        {
            var ben = LoginRig.IssueToken(backend, "ben");
            backend.Backend.Store.InTransaction(db =>
            {
                // The database is shared through the fixture, so the player is deleted and created
                // again to start without a name or picture saved by an earlier login.
                db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", ben.userId));
                return Players.Create(db, ben.userId, DateTimeOffset.UtcNow, loginType: "Facebook");
            });
            using var rig = new LoginRig(backend, _ => LoginRig.CacheToken(ben.userId, ben.token, ben.expires));

            // Name and picture arrive through separate events, so the wait needs both.
            rig.Until("the name and picture have arrived", () => LoginManager.ProfileName == "Ben O" && rig.Pictures.Count > 0);
            Assert.Contains("Ben O", rig.Names);
            var picture = rig.Manager.ProfileSprite;
            Assert.NotSame(rig.Manager.DefaultSprite, picture);
            Assert.Equal((200, 200), (picture.texture.width, picture.texture.height));
            Assert.Same(picture, rig.Pictures[^1]);
            Assert.Equal(("Ben", "Okafor", ben.userId), (rig.Manager.Profile.FirstName, rig.Manager.Profile.LastName, rig.Manager.Profile.GameId));
            Assert.EndsWith("/provider/picture/" + ben.userId + ".png", rig.Manager.Profile.ProfileUrl);

            (string name, string pic) Saved() => backend.Backend.Store.InTransaction(db => db.QueryFirst(
                "SELECT name, profile_pic FROM players WHERE uid = $uid", r => (r.GetStringOrNull(0), r.GetStringOrNull(1)), ("$uid", ben.userId)));
            // The save reaches the backend on its own schedule, so the row is queried again on
            // each check until both columns match.
            rig.Until("the backend has the name and picture", () => Saved() == ("Ben O", rig.Manager.Profile.ProfileUrl));
        }

        /// <summary>
        /// With no name set, the received one is taken whatever it looks like. With "Anna S" set,
        /// "User100001" is ignored, but "Quizmaster" replaces it.
        /// </summary>
        [Theory]
        [InlineData("", "User100001", "User100001")]
        [InlineData("Anna S", "User100001", "Anna S")]
        [InlineData("Anna S", "Quizmaster", "Quizmaster")]
        [InlineData("", "Userfriendly", "Userfriendly")]
        public void AServerGuestNameReplacesTheDisplayNameUnlessItIsAUserNameAndOneIsSet(string before, string received, string after)
        {
            using var rig = new LoginRig(backend);
            rig.Until("the guest login", () => rig.LoginCompletions == 1);
            // Set after the guest login has completed, and no frame is stepped from here on, so
            // the assertion measures the direct call below.
            LoginManager.ProfileName = before;

            rig.Manager.OnGuestIDReceived(received);

            Assert.Equal(after, LoginManager.ProfileName);
        }
    }
}
