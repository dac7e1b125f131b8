/*
 * Plays the withdraw screen through the running game and its local backend, from the press on the
 * header to the entry in the ledger. StartWithSats puts a balance in the store and waits until the
 * client has fetched it; Open then presses the header and waits for the card. Tests compare what
 * the screen shows with what the store holds, since the client keeps its own copy of the balance.
 * Those that replace a static, such as the config or the browser, put it back in a finally block.
 */
using System.Reflection;
using Glorantis.Backend.Game;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Withdraw
{
    /// <summary>The withdraw screen in the whole game, against the local backend's sats wallet.</summary>
    public sealed class WithdrawTests
    {
        private const string Screen = "Canvas/Popups/WithdrawScreen";
        private const string HeaderSats = "Canvas/Screens/Lobby/Header/UserInfo/Sats";

        private static async Task<GameHost> StartWithSats(long sats)
        {
            var game = await GameHost.StartAsync();
            game.UntilLobbyReady();
            // The credit goes straight into the store, with a fresh reference each time. The
            // client does not learn of it until getWallet below; with zero nothing is credited and
            // the wait is for a balance of 0.
            if (sats > 0)
                game.Backend.Store.InTransaction(db => Wallet.Credit(db, Halvo.Account.UID, sats, "draw", "test:" + Guid.NewGuid().ToString("N"), game.Backend.Clock.GetUtcNow()));
            var sw = SatsWalletController.instance;
            sw.getWallet();
            // Waits for the amount as well as the end of the fetch, so a test does not start on an
            // older balance.
            game.Until("the balance", () => !sw.gettingWallet && sw.amount == sats);
            return game;
        }

        private static CashoutWallet Open(GameHost game)
        {
            Assert.True(game.Click(HeaderSats), "the header's sats take the press");
            game.Until("the withdraw screen", () => game.IsShown(Screen));
            game.Step(30); // the card's parts come in
            return game.Find(Screen).GetComponent<CashoutWallet>();
        }

        /// <summary>
        /// 999 and 1000 sit on either side of the minimum, which is itself enough; the first row
        /// has the money but no tag.
        /// </summary>
        public static TheoryData<long, string, bool> ButtonRules => new()
        {
            { 2500, "", false },
            { 2500, "satoshi_fan", true },
            { 999, "satoshi_fan", false },
            { 1000, "satoshi_fan", true },
        };

        [Theory]
        [MemberData(nameof(ButtonRules))]
        public async Task RedeemIsUsableOnlyWithATagAndTheMinimum(long sats, string tag, bool usable)
        {
            await using var game = await StartWithSats(sats);
            var screen = Open(game);
            screen.gamertagText.text = tag;
            Assert.Equal(usable, screen.redeemBtn.interactable);
            // Called directly, not through the button, so the method's own check is tested along
            // with the button's state.
            screen.withdraw();
            game.Step(10);
            // Ten frames may catch an accepted withdrawal under way or already paid, so either
            // counts. A refused one must show neither, which works because no row starts with a
            // balance of 0.
            Assert.Equal(usable, SatsWalletController.instance.withdrawing || game.Backend.Store.Read(db => Wallet.Balance(db, Halvo.Account.UID)) == 0);
        }

        [Fact]
        public async Task AWithdrawalSendsTheBalanceCountsDownClosesAndRemembersTheTag()
        {
            await using var game = await StartWithSats(2500);
            var screen = Open(game);
            Assert.Equal("2500", screen.amount.text);
            Assert.Equal("", screen.gamertagText.text);
            screen.gamertagText.text = "satoshi_fan";
            Assert.Same(screen.inputFieldBGFull, screen.inputFieldBG.sprite);
            Assert.True(game.Click(Screen + "/Card/Redeem"));
            // Locked straight after the press, so a second press cannot send the balance again.
            Assert.False(screen.redeemBtn.interactable);
            game.Until("the coin burst", () => screen.satsAnimationCashout.isPlaying);
            var shown = new List<string>();
            // The condition doubles as a sampler: each time it is evaluated it notes the amount
            // shown, until the screen closes.
            game.Until("the screen closed", () => { shown.Add(screen.amount.text); return !game.IsShown(Screen); });

            var ledger = game.Backend.Store.Read(db => Wallet.Ledger(db, Halvo.Account.UID));
            Assert.Equal(0, game.Backend.Store.Read(db => Wallet.Balance(db, Halvo.Account.UID)));
            Assert.Equal((-2500L, "satoshi_fan"), (ledger[^1].Amount, ledger[^1].Detail));
            // Distinct folds repeated readings of the same amount into one. Parsing relies on the
            // amount being shown as plain digits, as in 2500 above.
            var counted = shown.Distinct().Select(int.Parse).ToList();
            Assert.Equal(0, counted[^1]);
            Assert.True(counted.Count >= 30, "the balance counts down in steps");
            // Equal to its own descending order, so the amounts come down without a step back up.
            Assert.Equal(counted.OrderByDescending(v => v), counted);
            Assert.Equal("satoshi_fan", Halvo.PlayerPrefs.GetString(SatsWalletController.GamertagKey, ""));

            // The store's review sheet follows a paid-out withdrawal; the player dismisses it.
            game.Until("the review sheet", () => game.IsShown("Canvas/Sheets/StoreReviewSheet/Sheet"));
            Assert.True(game.Click("Canvas/Sheets/StoreReviewSheet/Sheet/Card/NotNow"));
            game.Step(2);
            Assert.False(game.IsShown("Canvas/Sheets/StoreReviewSheet/Sheet"));
            // A second opening must fill in the tag from the preferences and show the emptied
            // balance.
            screen = Open(game);
            Assert.Equal("satoshi_fan", screen.gamertagText.text);
            Assert.Equal("0", screen.amount.text);
            Assert.False(screen.redeemBtn.interactable, "nothing left to withdraw");
        }

        [Fact]
        public async Task ARefusedWithdrawalShowsTheServicesWordsUntilThePlayerTypes()
        {
            await using var game = await StartWithSats(1500);
            var screen = Open(game);
            // Long enough for the button, too short for the service, so the refusal comes from the
            // backend and not from the screen.
            screen.gamertagText.text = "ab";
            screen.withdraw();
            // Waits for the wallet fetch too, because its end updates the screen and could wipe
            // the message; the 20 frames after it give that time to show.
            game.Until("the refusal shown", () => screen.errorText.activeSelf && !SatsWalletController.instance.gettingWallet);
            game.Step(20);
            Assert.StartsWith("Please enter a valid gamertag", screen.errorText.GetComponentInChildren<Text>().text);
            Assert.True(screen.errorText.activeSelf, "the message stays after the wallet's wait");
            Assert.True(screen.errorSign.activeSelf);
            Assert.Same(screen.inputFieldBGError, screen.inputFieldBG.sprite);
            // The balance is untouched, so the player may correct the tag and try again.
            Assert.True(screen.redeemBtn.interactable);
            Assert.Equal(1500, game.Backend.Store.Read(db => Wallet.Balance(db, Halvo.Account.UID)));

            // Changing the text clears the error at once; no frame is stepped before the checks.
            screen.gamertagText.text = "abc";
            Assert.False(screen.errorText.activeSelf);
            Assert.False(screen.errorSign.activeSelf);
            Assert.Same(screen.inputFieldBGFull, screen.inputFieldBG.sprite);
        }

        [Fact]
        public async Task OpeningWhileTheBalanceIsFetchedWaitsForIt()
        {
            await using var game = await StartWithSats(1500);
            // With a tag stored and 1500 sats, the running fetch is what keeps the button off.
            Halvo.PlayerPrefs.SetString(SatsWalletController.GamertagKey, "satoshi_fan");
            SatsWalletController.instance.getWallet();
            Assert.True(game.Click(HeaderSats));
            // Open is not used here: it steps at least 30 frames, in which the fetch could end
            // before the button is checked.
            var screen = game.Find(Screen).GetComponent<CashoutWallet>();
            Assert.Equal("satoshi_fan", screen.gamertagText.text);
            Assert.False(screen.redeemBtn.interactable);
            game.Until("the fetch ended", () => !SatsWalletController.instance.gettingWallet);
            game.Step(10);
            Assert.True(screen.redeemBtn.interactable);
        }

        [Fact]
        public async Task InReviewTheHeadersSatsOpenNothing()
        {
            await using var game = await StartWithSats(0);
            var property = typeof(GameConfigLoader).GetProperty(nameof(GameConfigLoader.config), BindingFlags.Public | BindingFlags.Static);
            var config = GameConfigLoader.config;
            // Config is static and shared by the whole game, so it is set by reflection for this
            // test and restored in the finally block.
            property.SetValue(null, new ConfigSettings { isInReview = true });
            try
            {
                // The result of the press is left unchecked, because what matters is that the
                // screen stays hidden.
                game.Click(HeaderSats);
                game.Step(10);
                Assert.False(game.IsShown(Screen));
            }
            finally { property.SetValue(null, config); }
        }

        [Fact]
        public async Task TheLinkOpensTheRulesAddressThroughTheBrowser()
        {
            await using var game = await StartWithSats(0);
            var browser = new NullBrowser();
            var before = Platform.Browser;
            Platform.Browser = browser;
            try
            {
                var screen = Open(game);
                Assert.True(game.Click(Screen + "/Card/Link/Label"));
                Assert.Equal([GameRules.instance.rules.zbdLink], browser.Opened);

                GameRules.instance.rules.zbdLink = "javascript:alert(1)";
                // The changed address is read at this call and must not reach the browser, so the
                // list still holds just the first one.
                screen.goToZBD();
                Assert.Single(browser.Opened);
            }
            finally { Platform.Browser = before; }
        }
    }
}
