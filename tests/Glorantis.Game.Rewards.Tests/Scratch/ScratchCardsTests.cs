/*
 * Plays the scratch screen inside the running game and checks both sides of it: what the screen
 * shows and what the server's store holds. Each test starts its own ScratchRig, deals a known
 * stack on the server, and then drives the client by mouse, by reported erase progress or by
 * clicks, stepping frames until the result appears. The backend comes from a class fixture shared
 * by the tests, so balances are compared with values read at the start or set outright.
 * Controllers are reached through static instances, which makes starting the rig the first step of
 * every test.
 */
using Glorantis.Backend.Game;
using Xunit;

namespace Glorantis.Tests.Scratch
{
    /// <summary>The scratch cards in the whole game against the real local backend: cards played out, the jackpot, more cards and free cards.</summary>
    public sealed class ScratchCardsTests : IClassFixture<BackendFixture>
    {
        private const string FreeCardsPopup = "Canvas/Screens/Lobby/FreeCardsPopup";
        private readonly BackendFixture _backend;

        public ScratchCardsTests(BackendFixture backend) => _backend = backend;

        [Fact]
        public async Task AStackScratchedWithTheMouseFinishesEachCardOnceAndTheServerPaysEachPrizeOnce()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal((ScratchPrize.DiamondsKind, 50), (ScratchPrize.Sats, 25), (ScratchPrize.LifelineSet, 1));
            // The interstitial counted further down needs both settings: adverts allowed for the
            // account, and a unit that reports itself loaded.
            Halvo.Account.showAds = true;
            rig.Interstitial.loaded = true;
            // Starting values, so the later checks measure only what these three cards add. The
            // header is the client's own figure and is kept apart from the server's diamonds. One
            // lifeline set gives one of each kind, which is why the stock is expected to grow by
            // the number of kinds and not by 1.
            long diamonds = rig.ServerDiamonds, sats = rig.ServerSats, header = WalletController.instance.currency3;
            int lifelines = rig.ServerLifelines, kinds = GameController.instance.lifelines.Length;
            rig.Open();
            Assert.True(rig.Shown("MainHolder/CurrentCard"));

            // Just under the finishing share of 0.65, so the card must stay open and all three
            // cards must still be pending on the server.
            rig.Cards.OnEraseProgress(0.64f);
            rig.Seconds(0.3f);
            Assert.False(rig.Cards.finished);
            Assert.Equal(3, rig.ServerPending);

            for (int card = 0; card < 3; card++)
            {
                // The id is taken before scratching, because UntilNextCard waits for a card with a
                // different id.
                int id = rig.Cards.currentCard.id;
                rig.ScratchWithTheMouse();
                Assert.True(rig.Cards.finished, "rows across the foil clear 65%");
                // The mouse rows only have to pass the threshold; finishing the card is then
                // expected to raise its progress to the full 1.
                Assert.True(rig.Cards.scratchProgress.GetProgress() >= 1f, "the finished card is revealed whole");
                rig.Cards.OnEraseProgress(0.9f); // a later report for the same card does nothing
                rig.UntilNextCard(id);
                // Gives 2, 1 and 0 for passes 0, 1 and 2: one card is settled per pass, and the
                // late progress report above must not settle another.
                Assert.Equal(2 - card, rig.ServerPending);
            }
            Assert.Equal(diamonds + 50, rig.ServerDiamonds);
            Assert.Equal(sats + 25, rig.ServerSats);
            Assert.Equal(lifelines + kinds, rig.ServerLifelines);
            Assert.Equal(1, rig.Interstitial.shown); // after the third card
            // Allows a second for the winnings to reach the banks. The lifelines bank counts sets,
            // so it shows 1 although the server's stock grew by one of each kind.
            rig.Seconds(1f);
            Assert.Equal(50, rig.Cards.diamondsBank.getAmount());
            Assert.Equal(25, rig.Cards.satsBank.getAmount());
            Assert.Equal(1, rig.Cards.lifelinesBank.getAmount());
            Assert.False(rig.Shown("AutoScratch"));
            Assert.False(rig.Busy);

            // Going back only starts the exit. The test waits for the animation flag to drop and
            // the lobby to be current, then gives the header another 1.5 seconds before comparing
            // it with its starting value plus 50.
            TransitionsController.instance.goBack();
            Assert.True(rig.Cards.animatingExit);
            rig.Until("home", () => !rig.Cards.animatingExit && TransitionsController.instance.currentScreen == TransitionsController.Lobby);
            rig.Seconds(1.5f);
            Assert.Equal(header + 50, WalletController.instance.currency3);
            Assert.False(rig.Game.IsShown(ScratchRig.Screen));
        }

        [Fact]
        public async Task AJackpotCardPaysThroughItsClaimAndTheNextCardIsNoJackpot()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal((ScratchPrize.Jackpot, 1000), (ScratchPrize.DiamondsKind, 20));
            long header = WalletController.instance.currency3;
            rig.Open();
            Assert.Equal(3, rig.Cards.winningSquares.Count); // three jackpot icons

            // Exactly the threshold, so the comparison has to be inclusive: 0.65 finishes a card
            // where 0.64 does not.
            rig.Cards.OnEraseProgress(0.65f);
            rig.Until("the jackpot popup", () => rig.Shown("JackpotWin"));
            // A jackpot does not set the ordinary winner flag; its 1000 diamonds are looked for in
            // the header only after the popup's Claim button is clicked.
            Assert.False(rig.Cards.winner);
            Assert.True(rig.Click("JackpotWin/Panel/Claim"));
            rig.Seconds(1.2f);
            Assert.Equal(header + 1000, WalletController.instance.currency3);
            rig.Until("the next card", () => !rig.Cards.finished && !rig.Cards.currentCard.jackpotWin);
            Assert.Equal(0, rig.Cards.diamondsBank.getAmount()); // the jackpot's diamonds went to the header, not the bank
            Assert.False(rig.Shown("JackpotWin"));

            // The second card is a plain win. If jackpot state were left over from the first card,
            // its popup would open again here.
            rig.Cards.OnEraseProgress(1f);
            rig.Until("the stack ran out", () => rig.Shown("KeepItGoing"));
            Assert.False(rig.Shown("JackpotWin"));
            rig.Seconds(1f);
            Assert.Equal(20, rig.Cards.diamondsBank.getAmount());
        }

        [Fact]
        public async Task MoreCardsForDiamondsAreRefusedWhenUnaffordableAndAnAdvertWithoutItsRewardGrantsNothing()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal((ScratchPrize.Nothing, 0));
            rig.Open();
            rig.Cards.OnEraseProgress(0.7f);
            rig.Until("the offer", () => rig.Shown("KeepItGoing"));
            // Changes the balance in the server's store only. The purchase at the end takes 500
            // down to 400, so the price is 100 and a balance of 50 has to be refused by the
            // server, with no cards granted and no diamonds taken.
            rig.SetServerDiamonds(50);

            Assert.True(rig.Click("KeepItGoing/UseDiamonds"));
            rig.Until("the refusal", () => rig.Errors.Contains("OnSpendTokensReturned"));
            Assert.False(rig.Busy);
            Assert.True(rig.Shown("KeepItGoing"));
            Assert.Equal(0, rig.ServerPending);
            Assert.Equal(50, rig.ServerDiamonds);
            PopupsManager.instance.hideError();

            rig.Rewarded.loaded = true;
            // With pays off, the rig's advert calls its failure callback: the showing is counted,
            // yet the offer must stay open and the stack empty.
            rig.Rewarded.pays = false;
            Assert.True(rig.Click("KeepItGoing/WatchAd"));
            rig.Seconds(0.5f);
            Assert.Equal(1, rig.Rewarded.shown);
            Assert.False(rig.Busy);
            Assert.True(rig.Shown("KeepItGoing"));
            Assert.Equal(0, rig.ServerPending);

            rig.SetServerDiamonds(500);
            Assert.True(rig.Click("KeepItGoing/UseDiamonds"));
            rig.Until("the cards", () => rig.Cards.anyCardLeft() && !rig.Busy);
            Assert.False(rig.Shown("KeepItGoing"));
            Assert.True(rig.Shown("MainHolder/CurrentCard"));
            Assert.Equal(5, rig.Cards.cardsLeft());
            Assert.Equal(400, rig.ServerDiamonds);
            // The client's header must follow the server's balance after the purchase, although
            // the test wrote the 500 behind the client's back.
            Assert.Equal(400, WalletController.instance.currency3);
            Assert.Equal(rig.Cards.cards[0].id, Halvo.PlayerPrefs.GetInt(BonusScratchController.LastCardBoughtKey, 0));
        }

        [Fact]
        public async Task CardsBoughtWhileTheLastCardSlidesAwayShowTheirFirstCard()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal((ScratchPrize.Nothing, 0));
            rig.Open();
            // Funded before the card is finished, so nothing stands between the offer appearing
            // and the purchase.
            rig.SetServerDiamonds(500);
            rig.Cards.OnEraseProgress(0.7f);
            rig.Until("the offer", () => rig.Shown("KeepItGoing"));

            // Bought at once, before the finished card's slide-out is over.
            Assert.True(rig.Click("KeepItGoing/UseDiamonds"));
            rig.Until("the cards", () => rig.Cards.anyCardLeft() && !rig.Busy);
            rig.Seconds(1f);
            Assert.True(rig.Shown("MainHolder/CurrentCard"));
            // Being visible is not enough: the card must also be back at rotation zero, after a
            // second in which the old slide-out has had time to end.
            Assert.Equal(0f, rig.Game.Find(ScratchRig.Screen + "/MainHolder/CurrentCard").transform.localRotation);
        }

        [Fact]
        public async Task AnEmptyStackSchedulesTheReminderOnceAndTheFreeCardsComeAfterTheTimer()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal();
            // A deal without prizes only closes the old cards and reloads. That empty load
            // schedules the reminder, 6 * 3600 = 21600 seconds ahead, and the second empty load
            // below must not schedule it again.
            Assert.Equal(1, rig.Scheduled.Count(BonusScratchController.FreeCardsNotification));
            Assert.Equal(6 * 3600, rig.Scheduled.delays[BonusScratchController.FreeCardsNotification]);
            rig.Reload();
            Assert.Equal(1, rig.Scheduled.Count(BonusScratchController.FreeCardsNotification));
            rig.Open();
            Assert.True(rig.Shown("NoCards"));
            Assert.False(rig.Shown("MainHolder"));
            TransitionsController.instance.goBack();
            rig.Seconds(1f);

            // A new player is due the tutorial, which the popup keeps out of the way of.
            Assert.True(OnboardingController.showOnboarding);
            // A tenth of an hour past the six-hour wait, so the next load brings the three free
            // cards.
            rig.FreeCardsTimerStartedAgo(TimeSpan.FromHours(6.1));
            rig.Reload();
            Assert.Equal(3, rig.Cards.cardsLeft());
            // The cards are granted even while the tutorial is due; only the popup is held back,
            // and two seconds give it time to appear if it were not.
            rig.Seconds(2f);
            Assert.False(rig.Game.IsShown(FreeCardsPopup));

            // Switches the static tutorial flag off by reflection, empties the stack and repeats
            // the same steps, so the flag is what decides whether the popup opens.
            typeof(OnboardingController).GetProperty(nameof(OnboardingController.showOnboarding)).SetValue(null, false);
            rig.Deal();
            rig.FreeCardsTimerStartedAgo(TimeSpan.FromHours(6.1));
            rig.Reload();
            Assert.Equal(3, rig.Cards.cardsLeft());
            rig.Until("the free-cards popup", () => rig.Game.IsShown(FreeCardsPopup));
            Assert.Equal("3 FREE", rig.Game.TextOf("Canvas/Screens/Lobby/FreeCardsPopup/Panel/Amount"));
            Assert.Equal("3", rig.Game.TextOf("Canvas/Screens/Lobby/Entries/Prizes/ScratchSign"));
        }

        [Fact]
        public async Task TheHeadersSatsLeaveTheScratchScreenFirstThenOpenTheWithdrawScreen()
        {
            const string withdraw = "Canvas/Popups/WithdrawScreen";
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal();
            rig.Open();
            Assert.True(rig.Game.Click("Canvas/Screens/Lobby/Header/UserInfo/Sats"));
            Assert.True(rig.Cards.animatingExit);
            rig.Until("the scratch screen left", () => !rig.Cards.animatingExit);
            Assert.Equal(TransitionsController.Lobby, TransitionsController.instance.currentScreen);
            Assert.False(rig.Game.IsShown(withdraw));
            // The withdraw screen must not open the moment the scratch screen is gone, so it is
            // still expected closed after 0.2 seconds. Once it has opened, a further second checks
            // that it stays open.
            rig.Seconds(0.2f);
            Assert.False(rig.Game.IsShown(withdraw));
            rig.Until("the withdraw screen", () => rig.Game.IsShown(withdraw));
            rig.Seconds(1f);
            Assert.True(rig.Game.IsShown(withdraw));
            Assert.Empty(rig.Errors);
        }

        [Fact]
        public async Task AFailedGetKeepsTheStackHeldAndEndsTheWait()
        {
            await using var rig = await ScratchRig.StartAsync(_backend.Backend);
            rig.Deal((ScratchPrize.DiamondsKind, 10));
            rig.Open();
            // An unknown function name makes the request fail while the player's one card is still
            // held.
            rig.Cards.lambdaFunction = "GlorantisAndroid-NoSuchFunction";
            rig.Cards.loadCards();
            // Loading sets the stack to null until an answer comes, and drawing the screen in that
            // state raises the loading flag. The failed answer has to lower the flag, report the
            // error and bring back the one card held before.
            Assert.Null(rig.Cards.cards);
            rig.Cards.setScratchUI();
            Assert.True(rig.Busy);
            rig.Until("the wait ended", () => !rig.Busy);
            Assert.Contains("OnGetBonusScratchReturned", rig.Errors);
            Assert.Equal(1, rig.Cards.cardsLeft());
            Assert.True(rig.Shown("MainHolder/CurrentCard"));
        }
    }
}
