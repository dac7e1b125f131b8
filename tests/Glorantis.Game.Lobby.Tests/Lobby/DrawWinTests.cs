/*
 * Hands state replies straight to the hub of a LobbyRig and reads the popup's title, the sats held
 * back and the header's text. The rule under test is that the header shows the wallet's balance
 * less the jackpots of wins not yet dismissed. Each reply and each dismissal asks the wallet
 * again, so the helpers Apply and Continue wait for that answer and for the header's count to
 * settle before a test looks at anything. Wins form a stack, with the last one on top.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>Draw wins: shown last first, their sats held out of the header until each is dismissed.</summary>
    public sealed class DrawWinTests
    {
        /// <summary>
        /// Two calls with the same id and jackpot give entries with the same values, which the
        /// stacking test uses to send a draw a second time.
        /// </summary>
        private static WinResult Win(string id, int jackpot, long nextRefresh = 1_800_000_000_000) => new() { id = id, jackpot = jackpot, tickets = 3, nextRefresh = nextRefresh };

        private static GetStateResponse Reply(bool drawWinner, params WinResult[] wins) => new() { drawWinner = drawWinner, winningDraws = wins };

        /// <summary>Applies a reply and lets the wallet's reply and the header's count land.</summary>
        private static void Apply(LobbyRig rig, GetStateResponse reply)
        {
            // The number of requests is noted first because gettingWallet is also false before the
            // request goes out; waiting on the flag alone could end too early.
            int asked = rig.Service.Requests.Count;
            rig.Hub.getStateReturned(null, reply);
            rig.Until("wallet answered", () => rig.Service.Requests.Count > asked && !rig.Sats.gettingWallet);
            rig.SettleCounts();
        }

        private static void Continue(LobbyRig rig)
        {
            int asked = rig.Service.Requests.Count;
            // The card slides in; wait until it has arrived under the pointer.
            rig.Step(30);
            // The click goes through the scene's input, so it also proves that the button can be
            // reached on screen, and it fails if the card has not yet arrived.
            Assert.True(rig.Frames.Scene.Input.Click(rig.DrawCollect.gameObject), "the continue button takes the click");
            rig.Until("wallet answered", () => rig.Service.Requests.Count > asked && !rig.Sats.gettingWallet);
            rig.SettleCounts();
        }

        [Fact]
        public void ThreeWinsShowLastFirstAndReleaseTheirSatsOneByOne()
        {
            using var rig = new LobbyRig();
            rig.Service.balance = 1000;

            Apply(rig, Reply(true, Win("gold", 100), Win("silver", 200), Win("ruby", 300)));
            // The first entry is taken before any dismissal, so three wins give four states, the
            // last with the popup closed.
            var seen = new List<(string title, int held, string header)> { (rig.DrawTitle.text, rig.Sats.jackpotAmount, rig.Wallet.satsHeaderText.text) };
            for (int i = 0; i < 3; i++)
            {
                Continue(rig);
                seen.Add((rig.DrawPopup.activeSelf ? rig.DrawTitle.text : "(closed)", rig.Sats.jackpotAmount, rig.Wallet.satsHeaderText.text));
            }

            // With a balance of 1000 and jackpots of 100, 200 and 300, 600 is held and 400 shown.
            // Dismissing ruby releases 300, silver 200 and gold the last 100.
            Assert.Equal(new[]
            {
                ("Ruby Draw", 600, "400"),
                ("Silver Draw", 300, "700"),
                ("Gold Draw", 100, "900"),
                ("(closed)", 0, "1,000"),
            }, seen);
            Assert.False(rig.Sats.wonJackpot);
            Assert.False(rig.Hub.isWinner);
            // One wallet request for the reply and one for each of the three dismissals.
            Assert.Equal(4, rig.Service.Kinds.Count(k => k == "get"));
        }

        [Fact]
        public void WinsArrivingWhileOthersShowAreStackedOnceAndAllHeldBack()
        {
            using var rig = new LobbyRig();
            rig.Service.balance = 2000;
            Apply(rig, Reply(true, Win("gold", 100), Win("silver", 200), Win("ruby", 300)));
            Assert.Equal("Ruby Draw", rig.DrawTitle.text);

            // The same draws again (the one on show among them) and one new one.
            Apply(rig, Reply(true, Win("gold", 100), Win("ruby", 300), Win("bronze", 400)));
            // The card on show stays in place when new wins arrive. Gold and ruby are known and
            // not added again, so the sum held grows from 600 by bronze's 400 to 1000, and 2000
            // less that is shown.
            Assert.Equal("Ruby Draw", rig.DrawTitle.text);
            Assert.Equal(1000, rig.Sats.jackpotAmount);
            Assert.Equal("1,000", rig.Wallet.satsHeaderText.text);

            var order = new List<string>();
            var held = new List<int>();
            // The hub clears isWinner with the last dismissal, which ends the loop.
            while (rig.Hub.isWinner)
            {
                Continue(rig);
                order.Add(rig.DrawPopup.activeSelf ? rig.DrawTitle.text : "(closed)");
                held.Add(rig.Sats.jackpotAmount);
            }
            // Bronze was stacked beneath the card on show but above the older wins, so it follows
            // ruby. Held sats fall from 1000 by 300, 400, 200 and 100.
            Assert.Equal(new[] { "Bronze Draw", "Silver Draw", "Gold Draw", "(closed)" }, order);
            Assert.Equal(new[] { 700, 300, 100, 0 }, held);
            Assert.Equal("2,000", rig.Wallet.satsHeaderText.text);
        }

        [Fact]
        public void AReplyWithoutWinsWhileWinsShowKeepsTheirSatsHeldBack()
        {
            using var rig = new LobbyRig();
            Apply(rig, Reply(true, Win("gold", 100), Win("silver", 200)));
            // An empty reply must not clear wins still waiting to be dismissed: 100 and 200 stay
            // held.
            Apply(rig, new GetStateResponse());
            Assert.True(rig.Sats.wonJackpot);
            Assert.Equal(300, rig.Sats.jackpotAmount);
            Assert.Equal("Silver Draw", rig.DrawTitle.text);
        }

        /// <summary>
        /// A win needs both the flag and at least one entry; each row lacks one or both.
        /// </summary>
        public static TheoryData<string, GetStateResponse> NoWins => new()
        {
            { "flag without entries", Reply(true) },
            { "entries without flag", Reply(false, Win("gold", 100)) },
            { "no lists at all", new GetStateResponse() },
        };

        [Theory]
        [MemberData(nameof(NoWins))]
        public void ARepliesWithoutWinsShowsNothingAndHoldsNothingBack(string what, GetStateResponse reply)
        {
            using var rig = new LobbyRig();
            // Leftover values are set beforehand, so the test shows that the reply clears them and
            // not merely that they began at zero.
            rig.Sats.wonJackpot = true;
            rig.Sats.jackpotAmount = 50;
            Apply(rig, reply);
            Assert.False(rig.DrawPopup.activeSelf, what);
            Assert.False(rig.Sats.wonJackpot);
            Assert.Equal(0, rig.Sats.jackpotAmount);
            Assert.Equal("1,000", rig.Wallet.satsHeaderText.text);
            // Null lists read as empty.
            Assert.Empty(GameController.drawStates);
            Assert.Empty(GameController.drawResults);
            Assert.Empty(rig.Hub.lifelines);
        }
    }
}
