/*
 * Takes one granted box through the real server: grant, show, open, collect, reload and a refused
 * second try. The server picks the contents, so the expected sum is worked out from the reply the
 * controller keeps and not written into the test.
 */
using Glorantis.Backend;
using Glorantis.Backend.Game;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>The mystery box against the real backend, which decides and credits the contents.</summary>
    public sealed class RealBoxTests
    {
        [Fact]
        public async Task ARewardsTabBoxIsCreditedOnTheServerAndCountedUpInTheHeader()
        {
            await using var backend = await LocalBackend.StartTemporaryAsync(seed: 7);
            await using var rig = await RewardsRig.StartAsync(backend);
            string uid = Halvo.Account.UID;
            // The level and source granted match the showMysteryBox(1, true) call below.
            backend.Store.InTransaction(db => MysteryBoxes.Grant(db, uid, 1, MysteryBoxes.FromRewards, null, "test:" + uid, backend.Clock.GetUtcNow()));
            long before = rig.Wallet.currency3;

            rig.Box.showMysteryBox(1, true);
            rig.Until("the contents arrived", () => rig.Game.IsShown("Canvas/Screens/MysteryBox/Open"));
            rig.Seconds(0.4f);
            Assert.True(rig.Click("Canvas/Screens/MysteryBox/Open"));
            rig.Until("revealed", () => rig.Game.IsShown("Canvas/Screens/MysteryBox/Collect"));
            var rewards = rig.Box._response.rewards;
            Assert.NotEmpty(rewards);
            Assert.Equal(rewards.Count, rig.Box.prizes.Count);
            // Only diamonds count towards currency3, so other kinds in the box are left out of the
            // sum.
            long won = rewards.Where(r => r.type == "diamonds").Sum(r => (long)r.amount);
            Assert.True(won > 0);

            rig.Click("Canvas/Screens/MysteryBox/Collect");
            rig.Seconds(3.5f);
            Assert.Equal(before + won, rig.Wallet.currency3);
            Assert.Empty(rig.Errors);

            // The server holds the same balance.
            rig.Hub.getState();
            // Until now the header held what the client had counted up. After the reload it has to
            // show the same figure from the server's state.
            rig.Until("state reloaded", () => !rig.Hub.gettingstate);
            rig.Step(5);
            Assert.Equal(before + won, rig.Wallet.currency3);

            // The box was opened once: asking again fails and the screen gives way.
            rig.Box.showMysteryBox(1, true);
            // Errors was empty before this request, so the first entry can only come from asking
            // again.
            rig.Until("refused", () => rig.Errors.Count > 0);
            Assert.False(rig.Game.IsShown("Canvas/Screens/MysteryBox"));
        }
    }
}
