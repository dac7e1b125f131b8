/*
 * Plays whole hot seat runs through HotSeatRig, which presses the game's own buttons, and reads
 * the backend's store directly to compare the screen with what the server holds. Each test starts
 * its own rig and then calls PayForARun, StopReel and Answer in that order, because each one ends
 * on the screen where the next one presses. One run is won to the top and claimed, one is lost
 * after the buy-backs run out, and one is disturbed by extra availability requests. Many waits
 * also end when the rig has recorded an error, so the check for empty Errors after them is what
 * makes such a failure visible.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.HotSeat
{
    /// <summary>Hot seat runs played end to end against the local backend: pay, reel, ladder, questions, win and claim, or lose.</summary>
    public sealed class HotSeatRunTests
    {
        /// <summary>
        /// Builds a new dictionary from the static draw states on each call, so a result kept from
        /// before a run does not change when the game state is refreshed.
        /// </summary>
        private static Dictionary<string, int> Tickets() => GameController.drawStates.ToDictionary(d => d.id, d => d.tickets);

        [Fact]
        public async Task ARunWonFromStartToClaimPaysTheServersJackpotOnce()
        {
            await using var rig = await HotSeatRig.StartAsync();
            // Taken before paying, as the base that each draw's tickets are compared with after
            // the win.
            var ticketsBefore = Tickets();
            rig.PayForARun();
            Assert.Empty(rig.Errors);
            // The price is already gone while the reel turns, before any prize is known, and the
            // wallet on screen must agree with the server.
            Assert.Equal(HotSeatRig.Diamonds - GameRules.instance.rules.hotSeat.cost, rig.ServerDiamonds());
            Assert.Equal(rig.ServerDiamonds(), WalletController.instance.currency3);

            rig.StopReel();
            // The server's reply names the jackpot. The same number is followed from here through
            // the reel, the ladder's top, the claim popup and the sats paid out.
            float jackpot = rig.Hot.response.jackpot;
            Assert.Equal(ReelAnimation.Format(jackpot), rig.Hot.reel.centreText);
            Assert.Equal(CountFormat.Number((long)jackpot), rig.Hot.topLevelPrize.text);

            var levels = GameRules.instance.rules.hotSeat.ladder.levels;
            int milestones = 0;
            for (int level = 1; level <= levels.Count; level++)
            {
                Assert.Equal(level, rig.Hot.currentLevel);
                rig.Answer(right: true);
                Assert.Empty(rig.Errors);
                // Levels count from 1 and the list from 0, so level 1 reads levels[0]. A level
                // without prizes counts as 0 tickets and expects no popup.
                int tickets = levels[level - 1].prizes?.tickets ?? 0;
                if (level < levels.Count && tickets > 0)
                {
                    // A milestone pays its tickets to every draw, so this sum is what each single
                    // draw must gain: milestones of 5 and 10 would raise each draw by 15, not
                    // share 15 out.
                    milestones += tickets;
                    Assert.Equal("x" + tickets + " tickets for all draws", PopupsManager.instance.HotSeatMilestoneRewardsAmount.text);
                    // The popup has to be collected before the loop goes on, as the next Answer
                    // begins by pressing Continue on the ladder.
                    rig.Press("Canvas/Popups/HotSeatMilestoneRewardsPopup/Content/Collect");
                }
            }
            // The top pays the jackpot alone: the win popup, no milestone popup, every notch passed.
            Assert.True(rig.PopupShown("YouWinPopup"));
            Assert.False(rig.PopupShown("HotSeatMilestoneRewardsPopup"));
            rig.Press("Canvas/Popups/YouWinPopup/Content/Continue");
            rig.Until("the claim", () => rig.Errors.Count > 0 || rig.Shown("Canvas/Popups/CashoutPopup"), 30);
            Assert.Empty(rig.Errors);
            // The new ticket counts arrive with a later game state, so the test waits for the
            // total to rise before comparing draw by draw. This needs at least one milestone with
            // tickets on the ladder, or the wait times out.
            rig.Until("the game state after the win", () => Tickets().Values.Sum() > ticketsBefore.Values.Sum());
            Assert.All(Tickets(), t => Assert.Equal(ticketsBefore[t.Key] + milestones, t.Value));

            // The claim: an invalid address keeps send unusable and never reaches the backend.
            var cashout = CashOutController.instance;
            var popup = cashout._cashOutUIController;
            Assert.Equal(CashoutUIController.AmountText(jackpot), popup._cashoutAmounts[0].text);
            rig.Press("Canvas/Popups/CashoutPopup/Content/Confirm/Claim");
            popup._email.text = "not an address";
            Assert.False(popup._button.interactable);
            // Called directly because the button cannot be pressed now; the error text shows that
            // the controller checks the address itself.
            cashout.CashoutRequested(popup._email.text);
            Assert.Equal(CashOutController.InvalidEmailText, popup._errorText.text);
            popup._email.text = "winner@example.org";
            Assert.True(popup._button.interactable);
            // Read just before sending, so the difference afterwards is the claim's payment alone.
            long sats = rig.ServerSats();
            rig.Press("Canvas/Popups/CashoutPopup/Content/Email/Send");
            // The reply is recorded either way; the busy overlay may already be down, the loading chain ends meanwhile.
            int Replies() => rig.Quiz.Named("Money_Cash_Out_Successful").Count + rig.Quiz.Named("Money_Cash_Out_Failed").Count;
            rig.Until("the claim's reply", () => Replies() > 0);
            Assert.True(rig.Shown("Canvas/Popups/CashoutPopup/Content/Done"));
            // Exactly one call has reached the claim function, which proves that the invalid
            // address was stopped on the client.
            Assert.Equal(1, rig.ClaimCalls.calls);
            Assert.Equal(sats + (long)jackpot, rig.ServerSats());

            // A repeat is refused and pays nothing more.
            cashout.CashoutRequested("winner@example.org");
            // Replies counts over the whole test and the first claim left it at 1, so the repeat's
            // answer is the one that takes it above 1.
            rig.Until("the repeat's reply", () => Replies() > 1);
            Assert.Equal("There is no prize to claim", popup._errorText.text);
            Assert.Equal(sats + (long)jackpot, rig.ServerSats());

            popup.ShareWin();
            Assert.StartsWith("I\u2019ve won ", Platform.Clipboard.GetText());
            // Only the one run's cost is missing at the end: neither the win nor the claim moved
            // any diamonds.
            Assert.Equal(HotSeatRig.Diamonds - GameRules.instance.rules.hotSeat.cost, rig.ServerDiamonds());
        }

        /// <summary>
        /// Answers wrongly once more than there are buy-backs. Each of the first misses opens the
        /// second chance and returns to the same question number; the last one must go straight to
        /// the lose popup.
        /// </summary>
        [Fact]
        public async Task ARunLostAfterTwoBuyBacksEndsWithoutAThirdOffer()
        {
            await using var rig = await HotSeatRig.StartAsync();
            rig.PayForARun();
            rig.StopReel();
            var second = rig.Hot.secondChance;
            for (int buyBack = 1; buyBack <= HotSeatController.MaxBuyBacks; buyBack++)
            {
                rig.Answer(right: false);
                rig.Until("the second chance", () => second.isShown);
                // No level has been passed, so the offer names question 1 each time.
                Assert.Equal("1", second._questionText.text);
                rig.Press("Canvas/Screens/HotSeatSecondChance/Continue");
                // Waiting for the exact count as well as the ladder ties each pass of the loop to
                // its own buy-back.
                rig.Until("the bought-back question on the ladder", () => rig.Errors.Count > 0 || rig.Hot.buybackTimes == buyBack && rig.Shown(HotSeatRig.Panel + "Ladder"));
                Assert.Equal(1, rig.Hot.currentLevel);
            }
            rig.Answer(right: false);
            rig.Until("the lose popup", () => rig.PopupShown("YouLosePopup"));
            Assert.False(second.isShown);
            Assert.Empty(rig.Errors);
            rig.Press("Canvas/Popups/YouLosePopup/Content/Continue");
            rig.Until("back in the lobby", () => !rig.Game.Game.Popups.isLoading && !rig.Shown(HotSeatRig.Panel), 30);
            // With the run over, Play in the lobby is locked, and the server's row for this player
            // is closed too, so neither side still holds an open run.
            Assert.False(rig.Hot.lobbyPlayButton.interactable);
            Assert.Equal(HotSeatRuns.Closed, rig.Game.Backend.Store.InTransaction(db => db.Scalar<string>("SELECT state FROM hot_seat WHERE uid = $uid", ("$uid", rig.Uid))));
        }

        [Fact]
        public async Task AGetArrivingMidRunLeavesTheRunPlayable()
        {
            await using var rig = await HotSeatRig.StartAsync();
            rig.PayForARun();
            rig.StopReel();
            // A loading rerun asks for the availability while a question waits and again at the second chance.
            int calls = rig.HotSeatCalls.calls;
            // Asks for the availability in the middle of the run, as a loading rerun would; the
            // reply must not take the player off the ladder.
            rig.Hot.getHotSeat();
            rig.Until("the mid-run get", () => rig.HotSeatCalls.calls > calls && rig.Hot.availability != null && !rig.Game.Game.Popups.isLoading);
            // Gives the reply's after-effects 30 frames to show before the ladder is checked.
            rig.Step(30);
            Assert.True(rig.Shown(HotSeatRig.Panel + "Ladder"));
            rig.Answer(right: true);
            Assert.Equal(2, rig.Hot.currentLevel);
            rig.Answer(right: false);
            rig.Until("the second chance", () => rig.Hot.secondChance.isShown);
            calls = rig.HotSeatCalls.calls;
            rig.Hot.getHotSeat();
            // Only the call itself is awaited here, so the frames stepped next let its reply land
            // while the second chance is still open.
            rig.Until("the get at the second chance", () => rig.HotSeatCalls.calls > calls);
            rig.Step(30);
            rig.Press("Canvas/Screens/HotSeatSecondChance/Continue");
            rig.Until("the bought-back question", () => rig.Errors.Count > 0 || rig.Hot.buybackTimes == 1 && rig.Shown(HotSeatRig.Panel + "Ladder"));
            Assert.Empty(rig.Errors);
            rig.Answer(right: true);
            // The miss came on level 2 and the buy-back kept that level, so one right answer leads
            // to level 3.
            Assert.Equal(3, rig.Hot.currentLevel);
            Assert.Empty(rig.Errors);
        }
    }
}
