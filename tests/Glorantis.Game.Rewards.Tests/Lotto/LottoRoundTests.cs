/*
 * Plays the lotto in the whole game on the real backend, with the draw pinned so that the winning
 * line is known beforehand. The main test enters three lines, passes the draw, checks the machine
 * at set moments, then claims and tries to claim again. Another makes a get and a claim fail once
 * each and recovers from both. The rig's PassTheDraw moves the clock and waits for the outcome, so
 * every line has to be entered before it is called.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Xunit;
using static Glorantis.Tests.Lotto.LottoRig;

namespace Glorantis.Tests.Lotto
{
    /// <summary>The lotto in the whole game against the real backend: a round from the first line to the claim, and its failures.</summary>
    public sealed class LottoRoundTests
    {
        /// <summary>
        /// The same seed goes to Drawn, which tells the test the winning numbers and symbols, and
        /// to PassTheDraw, which makes the backend draw them.
        /// </summary>
        private const int Seed = 2026;

        [Fact]
        public async Task ThePrizeTableIsBuiltOncePerRulesNotOncePerReply()
        {
            await using var rig = await StartAsync();
            var c = rig.Controller;
            // Reads the container afresh on each call, so lists taken at different times can be
            // compared.
            List<GameObject> Rows() => Enumerable.Range(0, c.combosContainer.childCount).Select(c.combosContainer.GetChild).ToList();
            var rows = Rows();
            Assert.NotEmpty(rows);

            c.SetCombos(); // what every get reply does
            rig.Game.Step(2);
            // The same row objects in the same order show that the second call built nothing.
            Assert.Equal(rows, Rows());

            // New rules with one tier fewer: the table follows them.
            var rules = GameRules.instance.rules.newLottoRules;
            rules.prizeAmounts = rules.prizeAmounts.Skip(1).ToList();
            c.SetCombos();
            rig.Game.Step(2);
            Assert.Equal(rows.Count - 1, Rows().Count);
            // A count one lower could also come from deleting a single row. That no old row
            // remains shows the table was rebuilt.
            Assert.DoesNotContain(Rows(), rows.Contains);
        }

        [Fact]
        public async Task ARoundEntersLinesWatchesTheDrawAndClaimsOnce()
        {
            await using var rig = await StartAsync();
            // Adverts are switched on for the interstitial check below; the rig switches this
            // static setting off when it is disposed.
            Halvo.Account.showAds = true;
            var (w, s) = Drawn(Seed);
            // Five of the 48 numbers are drawn, which leaves 43 that are sure to miss. The symbols
            // are split the same way, so each line's score can be chosen exactly.
            var missNumbers = Enumerable.Range(1, 48).Where(n => !w.Contains(n)).ToArray();
            var missSymbols = LottoLines.Symbols.Where(x => !s.Contains(x)).ToArray();
            rig.Open();
            var c = rig.Controller;
            Assert.Equal("YOU HAVE <color=#FFA600>3</color> LINES LEFT", c.linesAvailableText.text);
            Assert.Equal("0/10 LINES\nENTERED", c.linesEnteredText.text);
            Assert.Matches(@"^DRAWING IN\n\d{2,}:\d\d:\d\d$", c.nextDrawText.text);
            Assert.Equal("3", c.lobbyNotificationText.text);

            // A lucky dip keeps the picks made and fills the rest, never twice the same.
            rig.Pick([w[0], w[1], w[2]], [s[0]]);
            // Three numbers and one symbol are not a full line, which takes five and two, so
            // Submit is still hidden.
            Assert.False(rig.Shown(LottoRig.Screen + "/Buttons/Submit"));
            Assert.True(rig.Click(LottoRig.Screen + "/Buttons/LuckyDip"));
            // Picked numbers are held as two-digit strings, so 7 is compared as "07".
            Assert.Equal([.. w[..3].Select(n => n.ToString("00", System.Globalization.CultureInfo.InvariantCulture))], c._currentNumbers.Take(3));
            // Equal totals and distinct counts, 5 with 5 and 2 with 2, prove that the dip filled
            // the line without repeats.
            Assert.Equal((5, 5, 2, 2), (c._currentNumbers.Count, c._currentNumbers.Distinct().Count(), c._currentBonus.Count, c._currentBonus.Distinct().Count()));
            Assert.Equal(LottoPrizes.BonusFrom(s[0]), c._currentBonus[0]);
            Assert.True(rig.Shown(LottoRig.Screen + "/Buttons/Submit"));
            Assert.True(rig.Click(LottoRig.Screen + "/Entry/Clip/Line/Reset"));
            Assert.Empty(c._currentNumbers);

            // Line 1 wins diamonds (4 + 1), line 2 sats (4 + 2); line 3 nothing.
            rig.Pick([w[0], w[1], w[2], w[3], missNumbers[0]], [s[0], missSymbols[0]]);
            rig.Submit(1);
            // The entry row already carries the number of the next line.
            Assert.Equal("2.", c._line.line_number.text);
            rig.Pick([missNumbers[1], w[3], w[2], w[1], w[0]], [s[1], s[0]]);
            rig.Submit(2);
            Assert.Equal(1, rig.Interstitial.shown);
            // The event's number is replaced by 0 on both sides, so only the place and description
            // are compared.
            Assert.Contains(("Lotto", "Ad_Finished_Inter", 0f), rig.Events.Select(e => (e.location, e.description, 0f)));

            // The same line in another order is refused, and the entry is cleared for another try.
            rig.Pick([missNumbers[1], w[0], w[1], w[2], w[3]], [s[0], s[1]]);
            Assert.True(rig.Click(LottoRig.Screen + "/Buttons/Submit"));
            rig.Until("the repeat is refused", () => rig.Shown("Canvas/Popups/LineAlreadyEnteredPopup"));
            Assert.Equal(2, c.lines.Count);
            Assert.Empty(c._currentNumbers);
            rig.Seconds(2.5f);
            Assert.False(rig.Shown("Canvas/Popups/LineAlreadyEnteredPopup"));

            // The range 2..7 takes five numbers, at indexes 2 to 6. None is drawn, and neither is
            // either symbol, so this line wins nothing.
            rig.Pick(missNumbers[2..7], [missSymbols[1], missSymbols[2]]);
            rig.Submit(3);
            Assert.Equal(1, rig.Interstitial.shown); // only after the counts listed
            Assert.True(rig.Shown(LottoRig.Screen + "/MoreLinesPopup"));
            Assert.Equal("Continue to receive\n3 more lines!", c.moreLinesTitle.text);
            Assert.True(rig.Click(LottoRig.Screen + "/MoreLinesPopup/Watch"));
            // maxLines is the number of lines still available, not the total: it reads 3 with
            // three lines already entered, and 2 after one line in the other test.
            rig.Until("the advert's lines", () => c.maxLines == 3);
            Assert.Equal(1, rig.Rewarded.shown);
            Assert.False(rig.Shown(LottoRig.Screen + "/MoreLinesPopup"));
            Assert.Contains(rig.Events, e => e.description == "Ad_Finished_Rewarded");
            // Copied to arrays before the draw, so the machine can be compared with what was
            // entered even if the controller's list changes.
            var entered = c.lines.Select(l => (l.numbers.ToArray(), l.bonus.ToArray())).ToList();

            rig.PassTheDraw(Seed);
            Assert.Equal("", c.lobbyNotificationText.text);
            Assert.True(c.lobbyNotificationCheck.activeSelf);
            rig.Until("the machine plays", () => rig.Draw.isShowing);
            var machine = rig.Draw;
            Assert.Equal(56, machine.balls.Count);
            Assert.Equal(entered, machine._lines.Select(l => (l.numbers.ToArray(), l.bonus.ToArray())));
            // The machine puts the drawn balls first: the five numbers at indexes 0 to 4, then the
            // two symbols at 5 and 6.
            Assert.Equal(["Ball " + w[0], "Ball " + s[0]], new[] { machine.balls[0].name, machine.balls[5].name });
            // No line leads before a ball is out, which -1 stands for.
            Assert.Equal(-1, machine.bestLineIndex);

            // Numbers come out every 2 s from 5 s, then the symbols; the best line follows half a second later.
            rig.Seconds(4.9f);
            // The waits from here add up to one running time, so changing one shifts every later
            // check. This one falls at 4.9 s, just before the first ball.
            Assert.False(machine.Numbers[0].activeSelf);
            rig.Seconds(0.2f);
            Assert.True(machine.Numbers[0].activeSelf);
            Assert.True(machine.balls[0].destroyed);
            rig.Seconds(2.7f); // 7.8 s: two out, line 1 has 2 + 0, the first tier of diamonds
            // Balls came at 5 s and 7 s, and the best line was updated at 7.5 s. Both winning
            // lines hold these two numbers, so the tie goes to the first.
            Assert.Equal((0, 20), (machine.bestLineIndex, machine.maxD));
            Assert.Equal((true, true, false), (machine.Bestline.IsLit(1), machine.Bestline.IsLit(2), machine.Bestline.IsLit(3)));
            rig.Seconds(6f); // 13.8 s: every number out; both lines at 4 + 0, the earlier stays
            // The fifth number, out at 13 s, is in neither line. Both therefore stay at four
            // matches and index 0 keeps the lead.
            Assert.Equal((0, 500), (machine.bestLineIndex, machine.maxD));
            rig.Seconds(4f); // 17.8 s: both symbols out, line 2's sats beat line 1's diamonds
            Assert.Equal((1, 500), (machine.bestLineIndex, machine.maxM));
            Assert.Equal(7, machine.balls.Take(7).Count(b => b.destroyed));
            // Of 56 balls 7 have been drawn, so 49 remain in the drum. A drawn ball has to leave
            // the physics world too, not just the screen.
            Assert.Equal(49, machine.drum.World.BodyCount - 3); // the wall and two propellers
            Assert.False(rig.Shown(Machine + "/Continue"));
            rig.Seconds(1f);
            Assert.True(rig.Shown(Machine + "/Continue"));
            Assert.False(rig.Shown(Machine + "/Skip"));

            // A reply in the middle of the results does not start the machine again.
            c.loadState();
            Assert.True(rig.Click(Machine + "/Continue"));
            rig.Until("the results", () => rig.Shown(Results));
            rig.Seconds(1.9f);
            Assert.False(machine.isShowing);
            // There is one row per kind of prize, sats first, and the line that won nothing adds
            // none.
            Assert.Equal(new[] { ("500", "SATS WON"), ("1,000", "DIAMONDS WON") }, c.winElements.Select(r => (r.amount.text, r.subtext.text)));
            Assert.All(c.winElements, r => Assert.Equal(1f, r.group.alpha));

            Assert.True(rig.Click(Results + "/Card/Claim"));
            rig.Until("the prizes fly", () => JuiceSpawner.instance.inFlight > 0);
            rig.Seconds(3f);
            Assert.False(rig.Shown(Results));
            Assert.False(machine.isShowing);
            Assert.Null(c.lottoResults);
            // Sats and diamonds land in separate wallets: this one takes the 1,000 diamonds, while
            // the 500 sats are awaited next.
            Assert.Equal(500 + 1000, WalletController.instance.currency3);
            rig.Until("the sats balance", () => SatsWalletController.instance.amount == 500);
            Assert.Contains(rig.Events, e => e.description == "Sats_Won" && e.number == 500);
            Assert.Contains(rig.Events, e => e.description == "Diamonds_Won" && e.number == 1000);
            Assert.Equal("YOU HAVE <color=#FFA600>3</color> LINES LEFT", c.linesAvailableText.text);

            // The server pays a result once: a second claim is refused.
            c.claimResultsPressed();
            // The popup is closed by now, so the claim is called directly to send a request the
            // screen no longer offers.
            rig.Until("the refusal", () => rig.Game.ErrorsShown.Contains("OnClaimReturned: " + LottoDraws.NothingToClaim));
            // Other ledger entries may exist; just one of the "lotto" kind shows that the second
            // claim paid nothing.
            Assert.Single(rig.Backend.Store.InTransaction(db => Wallet.Ledger(db, Halvo.Account.UID)), e => e.Kind == "lotto");
            Assert.Equal(1500, WalletController.instance.currency3);
        }

        [Fact]
        public async Task AFailedGetKeepsTheLinesAndAFailedClaimLeavesThePopupForARetry()
        {
            await using var rig = await StartAsync();
            var (w, s) = Drawn(Seed);
            rig.Open();
            var c = rig.Controller;
            // This line holds all five drawn numbers and both symbols, which makes it the jackpot.
            rig.Pick([w[0], w[1], w[2], w[3], w[4]], [s[0], s[1]]);
            rig.Submit(1);

            // FailNext clears itself when it refuses a call, so the next get goes through and the
            // draw can be passed below.
            rig.Lotto.FailNext = "get";
            c.loadState();
            rig.Until("the failure", () => rig.Game.ErrorsShown.Contains("OnGetLottoReturned: out of order"));
            Assert.Single(c.lines);
            // Both values are as they were before the failed reply: one line entered and two of
            // the three left.
            Assert.Equal(2, c.maxLines);
            PopupsManager.instance.hideError();

            rig.PassTheDraw(Seed);
            Assert.True(c.lottoResults.jackpotWin);
            rig.Until("the machine plays", () => rig.Draw.isShowing);
            rig.Seconds(1f);
            Assert.True(rig.Click(Machine + "/Skip"));
            Assert.True(rig.Shown(Machine + "/Continue"));
            // Skipping must leave the same end state as watching: all seven drawn balls gone, the
            // best line set and the drum at rest.
            Assert.Equal(7, rig.Draw.balls.Take(7).Count(b => b.destroyed));
            Assert.Equal((0, 50000, 0f), (rig.Draw.bestLineIndex, rig.Draw.maxM, rig.Draw.rotation));
            Assert.True(rig.Click(Machine + "/Continue"));
            rig.Until("the results", () => rig.Shown(Results));
            rig.Seconds(1.5f);
            var row = Assert.Single(c.winElements);
            // The jackpot has its own wording and shows a second amount label on its row.
            Assert.Equal(("50,000", "JACKPOT WON!", "50,000", true), (row.amount.text, row.subtext.text, row.jackpotAmount.text, row.jackpotAmount.gameObject.activeSelf));

            rig.Lotto.FailNext = "claim";
            Assert.True(rig.Click(Results + "/Card/Claim"));
            rig.Until("the failure", () => rig.Game.ErrorsShown.Contains("OnClaimReturned: out of order"));
            rig.Seconds(2f);
            // After the refusal the claim is no longer marked as running, no prizes fly and the
            // popup is still up. Without the reset flag the player could not be sure of a second
            // try.
            Assert.Equal((false, 0, true), (c.claimingWinnings, JuiceSpawner.instance.inFlight, rig.Shown(Results)));
            // The win is reported only for a claim that succeeded, so a retry does not count it
            // twice.
            Assert.DoesNotContain(rig.Events, e => e.description == "Sats_Won");
            PopupsManager.instance.hideError();

            // The scripted failure is used up, so the same button now reaches the real claim and
            // the server pays.
            Assert.True(rig.Click(Results + "/Card/Claim"));
            rig.Until("the prizes fly", () => JuiceSpawner.instance.inFlight > 0);
            rig.Seconds(2f);
            Assert.False(rig.Shown(Results));
            // The sats balance is awaited, not read at once, because it may arrive later than the
            // popup closes.
            rig.Until("the sats balance", () => SatsWalletController.instance.amount == 50000);
        }
    }
}
