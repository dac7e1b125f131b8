/*
 * Plays a bronze ladder to its end on the real backend and follows its prizes through each screen
 * to the lobby. The order is the player's: answer every level, double the diamonds, collect, open
 * the box that follows, collect again. What was won is read from the server's reply, and the last
 * check compares the header with the balance in the server's store.
 */
using Glorantis.Engine;
using Glorantis.Tests.Quiz;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>A won ladder against the real backend: the rewards open with its prizes, the diamonds are doubled once, the box is opened and the lobby ends up with what the server holds.</summary>
    public sealed class WholeLadderRewardsTests
    {
        [Fact]
        public async Task AWonLadderDoublesItsDiamondsOpensItsBoxAndTheLobbyShowsTheServersBalance()
        {
            await using var rig = await QuizRig.StartAsync();
            var rewards = LadderRewardsController.instance;
            var box = MysteryBoxController.instance;
            rig.Rewarded.loaded = true;

            rig.PlayBronze();
            int levels = rig.Quiz.currentLadderObj.levels.Count;
            // A new question follows each right answer but the last, after which the rewards come
            // instead. With three levels the loop waits after the first and second.
            for (int i = 0; i < levels; i++)
            {
                rig.AnswerRight();
                if (i < levels - 1) rig.WaitForQuestion();
            }
            // The wait also ends on an error, so a failure shows up in the next assertion with its
            // name and not as a timeout.
            rig.Until("the rewards", () => rig.Errors.Count > 0 || rig.Game.IsShown("Canvas/Screens/LadderRewards"), 30);
            Assert.Empty(rig.Errors);
            var won = rig.Finished[0].prizes;
            Assert.True(won.diamonds > 0);
            Assert.Equal(won.diamonds, rewards._diamondsReward.currentAmount);
            rig.Step(60);

            Assert.True(rig.Game.Click("Canvas/Screens/LadderRewards/Rows/Diamonds/Double"));
            rig.Until("doubled", () => !rewards.busy && !PopupsManager.instance.isLoading);
            // The expected amount comes from the first reply, so a win of 50 must now stand at
            // 100.
            Assert.Equal(won.diamonds * 2, rewards._prizes.diamonds);
            Assert.True(rig.Game.IsShown("Canvas/Screens/LadderRewards/Rows/Diamonds/Doubled"));

            // The balance and box level are read before the press, because collecting changes the
            // wallet and moves on to the box.
            long before = WalletController.instance.currency3;
            int boxLevel = rewards._boxLevel;
            Assert.True(rig.Game.Click("Canvas/Screens/LadderRewards/Collect"));
            rig.Step(200);
            Assert.False(rig.Game.IsShown("Canvas/Screens/LadderRewards"));
            // The doubled amount is credited on top of the old balance, before the box adds
            // anything of its own.
            Assert.Equal(before + won.diamonds * 2, WalletController.instance.currency3);

            Assert.True(boxLevel > 0, "a whole bronze ladder pays a box");
            Assert.True(rig.Game.IsShown("Canvas/Screens/MysteryBox"));
            rig.Until("the contents", () => rig.Errors.Count > 0 || rig.Game.IsShown("Canvas/Screens/MysteryBox/Open"));
            Assert.Empty(rig.Errors);
            rig.Step(30);
            Assert.True(rig.Game.Click("Canvas/Screens/MysteryBox/Open"));
            rig.Until("revealed", () => rig.Game.IsShown("Canvas/Screens/MysteryBox/Collect"));
            rig.Game.Click("Canvas/Screens/MysteryBox/Collect");
            rig.Step(120);
            // The after-ladder reload brings the lobby the server's balance, which the header shows.
            rig.Until("the lobby state", () => !GameController.instance.gettingstate && !box.collecting);
            rig.Step(60);
            // Reads the balance straight from the store. If the client had counted up something
            // the server never credited, the two figures would differ here.
            long server = rig.Game.Backend.Store.InTransaction(db => Glorantis.Backend.Game.Diamonds.Balance(db, Halvo.Account.UID));
            Assert.Equal(server, WalletController.instance.currency3);
            Assert.Empty(rig.Errors);
        }
    }
}
