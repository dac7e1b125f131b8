/*
 * Drives the login screens through a rig against a backend shared by the class, and checks where a
 * guest who picks the social login ends up. Each test starts from GuestAtTheLoginPage, which
 * completes one guest login and then logs out, so a second completion means that a login started
 * by the test has finished. ChooseOnTheSheet then picks an account, and the players already in the
 * store decide what the backend replies. Results are read from the screens, the static account
 * state and the store.
 */
using Glorantis.Backend.Data;
using Glorantis.Backend.Functions.Login;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;
using Xunit;

namespace Glorantis.Tests.Login
{
    /// <summary>A guest who chooses the social login from the login page, through the provider sheet, to the merge reply.</summary>
    public sealed class MergeTests(BackendFixture backend) : IClassFixture<BackendFixture>
    {
        private const string Sheet = "Canvas/ProviderSheet/Panel/Card/";
        private static readonly string AnnaId = SocialProvider.ByKey("anna").UserId;

        /// <summary>
        /// Reads the store directly, so it shows what the backend holds and not what the client
        /// believes. It gives null when no player has the uid.
        /// </summary>
        private Player Find(string uid) => backend.Backend.Store.InTransaction(db => Players.Find(db, uid));

        /// <summary>
        /// Filled while GuestAtTheLoginPage builds its rig, so a guest player can be created with
        /// its identity only after that call.
        /// </summary>
        private string _guestIdentity;

        /// <summary>A guest's player belongs to the guest's kept identity; a social one to its login's.</summary>
        private void Create(string uid, string loginType) => backend.Backend.Store.InTransaction(db =>
            Players.Create(db, uid, DateTimeOffset.UtcNow, loginType: loginType, identityId: loginType == "Guest" ? _guestIdentity : null));

        /// <summary>A returning guest logs out (as the settings page does) and is back on the login page.</summary>
        private LoginRig GuestAtTheLoginPage()
        {
            // The fixture keeps one store for the whole class. A player left under Anna's id by an
            // earlier case would turn a plain merge into an "account exists" reply.
            backend.Backend.Store.InTransaction(db => db.Execute("DELETE FROM players WHERE uid = $uid", ("$uid", AnnaId)));
            var rig = new LoginRig(backend, _ =>
            {
                // With the guest preference and a kept identity in place, the rig reaches its
                // first login without a click.
                PlayerPrefs.SetBool(PlayerPrefsManager.GuestLogin, true);
                _guestIdentity = LoginRig.KeepGuestIdentity(backend);
            });
            rig.Until("the guest login", () => rig.LoginCompletions == 1);
            rig.PastSplash();
            rig.Manager.Logout();
            Assert.True(rig.IsShown("Canvas/LoginPage"));
            // Logging out clears the account but not the rig's completion count, which stays at 1.
            // That is why the cases below wait for 2.
            Assert.Equal(Account.LoginType.None, Account.loginType);
            return rig;
        }

        private static void ChooseOnTheSheet(LoginRig rig, string account)
        {
            Assert.True(rig.Click("Canvas/LoginPage/Social"));
            rig.Until("the sheet is up", () => rig.Sheet.isShown);
            rig.Step(30);
            // The click's own result is not checked; the row group turning non-interactable is the
            // proof that the choice was taken.
            rig.Click(Sheet + "Accounts/Account_" + account);
            // The choice is taken: the rows wait while the provider is asked.
            Assert.False(rig.Sheet.rowsGroup.interactable);
        }

        /// <summary>
        /// The players created beforehand select the reply. With only the guest's player the
        /// accounts merge, with Anna's as well the popup asks, and with neither the backend answers
        /// "Unknown player".
        /// </summary>
        [Theory]
        [InlineData("merged")]
        [InlineData("account exists, stay a guest")]
        [InlineData("account exists, continue")]
        [InlineData("another error")]
        public void TheMergeReplyDecidesWhereTheGuestEndsUp(string @case)
        {
            using var rig = GuestAtTheLoginPage();
            var guestId = rig.DeviceId;
            if (@case != "another error") Create(guestId, "Guest");
            if (@case.StartsWith("account exists", StringComparison.Ordinal)) Create(AnnaId, "Facebook");
            // Null in the "another error" case, where no guest player exists. Only the merged case
            // compares it.
            var guestDbid = Find(guestId)?.Dbid;

            ChooseOnTheSheet(rig, "anna");

            switch (@case)
            {
                case "merged":
                    rig.Until("the social login completes", () => rig.LoginCompletions == 2);
                    Assert.Equal((Account.LoginType.Facebook, AnnaId), (Account.loginType, Account.UID));
                    // A merge moves the guest's player and makes no copy: the guest's uid finds
                    // nothing any more, and Anna's uid finds the same Dbid as before.
                    Assert.Null(Find(guestId));
                    Assert.Equal(guestDbid, Find(AnnaId).Dbid);
                    Assert.False(PlayerPrefs.GetBool(PlayerPrefsManager.GuestLogin));
                    break;

                case "account exists, stay a guest":
                    rig.Until("the account-found popup", () => rig.IsShown("Canvas/AccountFoundPopup"));
                    rig.Step(30);
                    // The popup holds the login back. The count stays at 1 until the player
                    // chooses.
                    Assert.Equal(1, rig.LoginCompletions);
                    Assert.True(rig.Click("Canvas/AccountFoundPopup/Content/Cancel"));
                    // Cancelling starts a fresh guest login, which raises the count from 1 to 2.
                    // The social token must be dropped with it, or the guest would still carry
                    // Anna's sign-in.
                    rig.Until("the guest login reloads", () => rig.LoginCompletions == 2);
                    rig.Until("the popup has slid away", () => !rig.IsShown("Canvas/AccountFoundPopup"));
                    Assert.Equal((Account.LoginType.Guest, guestId), (Account.loginType, Account.UID));
                    Assert.Null(SocialLogin.CurrentAccessToken);
                    Assert.NotNull(Find(guestId));
                    break;

                case "account exists, continue":
                    rig.Until("the account-found popup", () => rig.IsShown("Canvas/AccountFoundPopup"));
                    rig.Step(30);
                    Assert.True(rig.Click("Canvas/AccountFoundPopup/Content/Continue"));
                    rig.Until("the social login completes", () => rig.LoginCompletions == 2);
                    Assert.Equal((Account.LoginType.Facebook, AnnaId), (Account.loginType, Account.UID));
                    Assert.NotNull(Find(guestId)); // nothing was merged
                    break;

                case "another error":
                    rig.Until("the error popup", () => rig.Errors.Count == 1);
                    rig.Step(30);
                    // The error is recorded with the step that raised it, and the player stays
                    // logged out on the login page.
                    Assert.Equal(("OnMergeReturned", "Unknown player"), rig.Errors[0]);
                    Assert.Equal(1, rig.LoginCompletions);
                    Assert.Equal(Account.LoginType.None, Account.loginType);
                    Assert.True(rig.IsShown("Canvas/LoginPage"));
                    break;
            }
            // Checked after the switch, so success, both popup answers and the error must all
            // lower the flag.
            Assert.False(rig.Manager.checkingMerge);
        }

        [Fact]
        public void ACancelledSheetLeavesTheLoginPageWithTheFailureMessage()
        {
            using var rig = GuestAtTheLoginPage();
            rig.Manager.Logout(); // twice: the page's buttons still start one login each

            Assert.True(rig.Click("Canvas/LoginPage/Social"));
            rig.Until("the sheet is up", () => rig.Sheet.isShown);
            rig.Step(30);
            // An empty text here proves that the message found later comes from the cancellation
            // and not from the logout.
            Assert.Equal("", rig.Manager._loginPage._errorText.text);
            Assert.True(rig.Click(Sheet + "Cancel"));
            rig.Until("the sheet has gone", () => !rig.Sheet.isShown);

            Assert.Equal(LoginManager.LoginFailedMessage, rig.Manager._loginPage._errorText.text);
            Assert.True(rig.IsShown("Canvas/LoginPage"));
            Assert.Equal((1, Account.LoginType.None), (rig.LoginCompletions, Account.loginType));
        }

        [Fact]
        public void ASignInKeepsItsTokenOwnerOnlyAndNeverLogsIt()
        {
            var lines = new List<string>();
            void Listen(LogType _, string line) => lines.Add(line);
            // Subscribed before the rig exists, so that lines written during start-up and the
            // guest login are searched too. The event is static, so the handler has to come off
            // again in the finally block.
            Log.LineWritten += Listen;
            try
            {
                using var rig = GuestAtTheLoginPage();
                Create(rig.DeviceId, "Guest");
                ChooseOnTheSheet(rig, "anna");
                rig.Until("the social login completes", () => rig.LoginCompletions == 2);
                // The profile arrives separately from the login. Waiting for it also brings the
                // lines logged during its fetch into the search.
                rig.Until("the profile has arrived", () => LoginManager.ProfileName == "Anna S");

                var token = SocialLogin.CurrentAccessToken.TokenString;
                Assert.DoesNotContain(lines, l => l.Contains(token, StringComparison.Ordinal));
                Assert.Equal(token, SocialLoginTokenCache.Read().TokenString);
                // A leftover temporary file would be a second copy of the token on disk.
                Assert.False(File.Exists(SocialLoginTokenCache.FilePath + ".tmp"));
                // Unix file modes cannot be read on Windows, where the call throws.
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SocialLoginTokenCache.FilePath));
            }
            finally { Log.LineWritten -= Listen; }
        }
    }
}
