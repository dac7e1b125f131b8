/*
 * Follows one invitation through three starts of the game on a single backend: the owner gets a
 * link, a friend starts from it and is paid, and the owner comes back to collect. The backend
 * outlives all three hosts, so it carries the redemption from one to the next. The owner's data
 * folder is copied before the first host closes, which lets the third start resume the same
 * account. Singletons such as the wallet and the code controller are read again within each start.
 */
using Glorantis.Backend;
using Glorantis.StandIns;
using Xunit;

namespace Glorantis.Tests.Social
{
    /// <summary>A friend's link across two installs (two data folders) on one backend, and the owner's pay afterwards.</summary>
    public sealed class ReferralLoopTests
    {
        private const string RedeemScreen = "Canvas/Screens/Lobby/RedeemCode";

        private static CodesInfo Rules => GameRules.instance.rules.codes;

        private static void CopyFolder(string from, string to)
        {
            // Folders come first because File.Copy does not create a missing parent.
            // GetDirectories lists only what lies below the source, so the target root is created
            // separately.
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, file.Replace(from, to, StringComparison.Ordinal), overwrite: true);
        }

        private static long Diamonds(GameHost game) => WalletController.instance.currency3;

        /// <summary>Types a code on the code-entry screen and presses redeem, as a player does.</summary>
        private static void TypeAndRedeem(GameHost game, string code)
        {
            var flow = TransitionsController.instance;
            flow.ShowYourCode();
            flow.ShowUseCode();
            // One and a half seconds of game time pass after the two screen changes, before the
            // input field is looked up and the button pressed.
            game.Step(30, 0.05f);
            game.Find(RedeemScreen + "/Input").GetComponent<Engine.InputField>().text = code;
            Assert.True(game.Click(RedeemScreen + "/Redeem"));
        }

        [Fact]
        public async Task AFriendsLinkPaysTheFriendOnceAndTheOwnerAtTheirNextLoading()
        {
            await using var backend = await LocalBackend.StartTemporaryAsync(seed: 7);
            var ownerDevice = GameHost.NewDataFolder();
            var ownerLater = GameHost.NewDataFolder();
            string link, ownCode;
            await using (var owner = await GameHost.StartAsync(backend, ownerDevice))
            {
                owner.UntilLobbyReady();
                owner.Until("the owner's link arrived", () => Halvo.Account.ShareCode.Length > 0);
                link = Halvo.Account.ShareCode;
                // Five is the length of "?ref=", so a link ending in "?ref=ABC1234" yields
                // "ABC1234", which is what a player would type.
                ownCode = link[(link.IndexOf("?ref=", StringComparison.Ordinal) + 5)..];
                Assert.StartsWith(MemberGetMemberController.instance.linkAddress + MemberGetMemberController.LinkPath, link, StringComparison.Ordinal);
                // Saved ahead of the copy, so that preferences still held in memory reach the
                // folder the owner later returns with.
                Halvo.PlayerPrefs.Save();
                // The same device, later: kept aside, as the host clears its folder when it closes.
                CopyFolder(ownerDevice, ownerLater);
            }

            // The link is set before the game is built, so it is already waiting when the friend's
            // first loading runs, as with a start from a tapped link.
            await using (var friend = await GameHost.StartAsync(backend, beforeBuild: _ => DeepLinks.SetLaunchLink(link)))
            {
                friend.UntilLobbyReady();
                var codes = MemberGetMemberController.instance;
                friend.Until("the friend was paid", () => friend.Game.Popups.redeemCodeSuccessPopup.activeSelf);
                Assert.Equal("x" + Rules.referredReward, friend.Game.Popups.redeemAmount.text);
                var paid = Diamonds(friend);
                // The mark is kept per account, with the UID as the end of its key.
                var usedKey = MemberGetMemberController.UsedCodeKey + Halvo.Account.UID;
                Assert.Equal(1, Halvo.PlayerPrefs.GetInt(usedKey));
                // Closed here so that the check after the second delivery can tell a new payment
                // from the old popup.
                friend.Game.Popups.hideCodeRedeemedSuccess();

                // The same link again, handed over by another start: nothing is sent.
                DeepLinks.Deliver(link);
                friend.Step(30);
                Assert.False(friend.Game.Popups.redeemCodeSuccessPopup.activeSelf);

                // Even with this device's mark gone, the server refuses a second redemption.
                Halvo.PlayerPrefs.DeleteKey(usedKey);
                TypeAndRedeem(friend, ownCode);
                friend.Until("the refusal arrived", () => codes.errorText.gameObject.activeSelf);
                Assert.Equal(Backend.Game.Referrals.AlreadyUsed, codes.errorText.text);
                // The balance noted after the first payment is unchanged, so the refusal is more
                // than a message.
                Assert.Equal(paid, Diamonds(friend));
                Assert.Empty(friend.ErrorsShown);
            }

            await using (var owner = await GameHost.StartAsync(backend, ownerLater))
            {
                owner.UntilLobbyReady();
                var popups = owner.Game.Popups;
                owner.Until("the owner was paid", () => popups.inviteCodeUsedPopup.activeSelf);
                Assert.Equal("x" + Rules.firstReferralReward, popups.inviteCodeAmount.text);
                // The same link as before shows that the copied folder brought back the same
                // account and not a new one.
                Assert.Equal(link, Halvo.Account.ShareCode);
                var codes = MemberGetMemberController.instance;
                // One redemption adds one stamp and uses up one of the owner's allowed referrals.
                Assert.Equal(1, codes.friendCodeStampProgress);
                Assert.Equal(Rules.maxReferrals - 1, codes.redeemsLeft);
                popups.inviteCodeUsedPopup.SetActive(false);

                // An owner's own code gets its own refusal, different from the one for a second
                // redemption, and the input is emptied afterwards.
                TypeAndRedeem(owner, ownCode);
                owner.Until("the refusal arrived", () => codes.errorText.gameObject.activeSelf);
                Assert.Equal(Backend.Game.Referrals.OwnCode, codes.errorText.text);
                Assert.Equal("", codes.codeInput.text);
            }
        }
    }
}
