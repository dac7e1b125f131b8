/*
 * Checks how the wallet header counts its sats and diamonds labels towards a new total, and when a
 * rise in sats raises a toast. Each test builds its own LobbyRig, sets a balance, advances the
 * manual clock and compares the label text with the stored balance. The two currencies differ:
 * currency3 takes a new diamond total at once, while sats keeps the old value until its count
 * ends. Where the starting balance matters, SetSats or SettleCounts lets it finish counting before
 * the change under test.
 */
using System.Globalization;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>The header's counts: 31 steps 1/31 s apart, one at a time per label, always ending at the newest total.</summary>
    public sealed class HeaderBalanceTests
    {
        /// <summary>
        /// Records the toast names in call order, so a test can check both which toast came and how
        /// many.
        /// </summary>
        private sealed class Toast : Behaviour, IToastNotification
        {
            public readonly List<string> Shown = new();
            public void ShowNotification(string notificationName) => Shown.Add(notificationName);
        }

        /// <summary>Every distinct value the label shows, frame by frame, until it stops changing.</summary>
        private static List<string> Watch(LobbyRig rig, Text label, Action start, int frames = 120)
        {
            var seen = new List<string>();
            start();
            // Read before any frame runs, so the first entry shows what the setter itself put on
            // the label.
            seen.Add(label.text);
            for (int i = 0; i < frames; i++)
            {
                rig.Step();
                // Compares with the last entry only, so a value that comes back later is listed
                // again and a label that climbs and falls is noticed.
                if (label.text != seen[^1]) seen.Add(label.text);
            }
            return seen;
        }

        private static void SetSats(LobbyRig rig, int value)
        {
            rig.Wallet.setSats(value);
            rig.SettleCounts();
        }

        [Theory]
        [InlineData(100, 105, "101,102,103,104,105")]
        [InlineData(100, 101, "101")]
        [InlineData(100, 96, "99,98,97,96")]
        [InlineData(0, 3100, "100,200,300,400,500,600,700,800,900,1,000,1,100,1,200,1,300,1,400,1,500,1,600,1,700,1,800,1,900,2,000,2,100,2,200,2,300,2,400,2,500,2,600,2,700,2,800,2,900,3,000,3,100")]
        public void SatsCountInStepsToTheTotal(int from, int to, string shown)
        {
            using var rig = new LobbyRig();
            SetSats(rig, from);
            // Getting 101 first for 100 to 105 means setSats takes a step by itself, before a
            // frame runs. Small changes move by 1, so 105 needs five steps, while 0 to 3100 takes
            // 31 steps of 3100 / 31 = 100.
            var seen = Watch(rig, rig.Wallet.satsHeaderText, () => rig.Wallet.setSats(to));
            Assert.Equal(shown, string.Join(",", seen));
            Assert.Equal(to, rig.Wallet.sats);
        }

        [Fact]
        public void ADiamondCountOfFewerThan31ShowsTheOldValueThenTheNew()
        {
            using var rig = new LobbyRig();
            rig.Wallet.SetDiamonds(250);
            rig.SettleCounts();
            var seen = Watch(rig, rig.Wallet.currencyHeaderText, () => rig.Wallet.SetDiamonds(260));
            // The step is a whole number, and 10 / 31 gives 0, so the label stays at 250 until the
            // end of the count writes 260.
            Assert.Equal(new[] { "250", "260" }, seen);
            Assert.Equal(260, rig.Wallet.currency3);
        }

        [Fact]
        public void ANewDiamondCountReplacesTheRunningOneFromTheValueOnDisplay()
        {
            using var rig = new LobbyRig();
            rig.Wallet.SetDiamonds(3100);
            // Ten frames are well short of the second that 31 steps take, so the count is still
            // running and diamondsShown lies strictly between 0 and 3100.
            rig.Step(10);
            long midway = rig.Wallet.diamondsShown;
            Assert.InRange(midway, 1, 3099);

            var seen = Watch(rig, rig.Wallet.currencyHeaderText, () => rig.Wallet.SetDiamonds(100));
            Assert.Equal(100, rig.Wallet.currency3); // set at once
            // Labels carry thousands separators, which are stripped before parsing.
            var values = seen.Select(s => long.Parse(s.Replace(",", ""), CultureInfo.InvariantCulture)).ToList();
            Assert.True(values.Zip(values.Skip(1)).All(p => p.Second <= p.First), "a fall never climbs again: " + string.Join(" ", seen));
            Assert.Equal(100, values[^1]);
            // The new count starts from the value on display and its first step is already taken.
            // With midway at 600, the step is 500 / 31 = 16 and the label shows 584.
            Assert.Equal(midway - (midway - 100) / 31, values[0]);
        }

        [Fact]
        public void ANewSatsCountReplacesTheRunningOneAndTheBalanceEndsAtTheNewest()
        {
            using var rig = new LobbyRig();
            SetSats(rig, 0);
            rig.Wallet.setSats(3100);
            rig.Step(10);
            Assert.Equal(0, rig.Wallet.sats); // written only when a count ends
            rig.Wallet.setSats(50);
            // Enough frames for both counts to have ended, so a first count left running would
            // overwrite 50 with 3100.
            rig.Step(200);
            Assert.Equal(50, rig.Wallet.sats);
            Assert.Equal("50", rig.Wallet.satsHeaderText.text);
        }

        [Fact]
        public void ACountCutShortByHidingTheHeaderEndsAtItsTotal()
        {
            using var rig = new LobbyRig();
            rig.Wallet.setSats(3100);
            rig.Wallet.SetDiamonds(9000);
            rig.Step(5);
            rig.Systems.SetActive(false);
            // No frame runs after the object is hidden, so hiding must itself write the final
            // labels and the sats balance.
            Assert.Equal(("3,100", 3100, "9,000"), (rig.Wallet.satsHeaderText.text, rig.Wallet.sats, rig.Wallet.currencyHeaderText.text));
        }

        /// <summary>
        /// The won toast still shows when the stored count equals the limit (2 of 2) and stops at
        /// 3. After that the have toast needs a rise that crosses the threshold: 90 to 150 passes
        /// 100, 120 to 150 starts above it and 90 to 99 stays below. A fall shows nothing.
        /// </summary>
        [Theory]
        // shown before, show times, threshold, from, to, toast
        [InlineData(0, 2, 100, 10, 20, "WonBitcoin")]
        [InlineData(2, 2, 100, 10, 20, "WonBitcoin")]
        [InlineData(3, 2, 100, 90, 150, "HaveBitcoin")]
        [InlineData(3, 2, 100, 120, 150, "")]
        [InlineData(3, 2, 100, 90, 99, "")]
        [InlineData(0, 2, 100, 20, 10, "")]
        public void ARiseShowsTheSatsToastByTheRules(int shownBefore, int showTimes, int threshold, int from, int to, string toast)
        {
            // Set by the wire callback inside the rig's constructor. The compiler doesn't count an
            // assignment in a lambda, hence the null.
            Toast sink = null;
            using var rig = new LobbyRig(wire: r =>
            {
                r.Wallet.satsToastNotification = new GameObject("Toast", r.Systems);
                sink = r.Wallet.satsToastNotification.AddComponent<Toast>();
            });
            rig.Rules.rules.bitcoinWonShowTimes = showTimes;
            rig.Rules.rules.haveBitcoinShowThreshold = threshold;
            SetSats(rig, from); // the launch's first update shows nothing
            Assert.Empty(sink.Shown);
            // Stored after the first balance has settled, so the rise below is judged against
            // exactly this count.
            Halvo.PlayerPrefs.SetInt(WalletController.BitCoinWonKey, shownBefore);

            SetSats(rig, to);
            Assert.Equal(toast == "" ? Array.Empty<string>() : new[] { toast }, sink.Shown);
            Assert.Equal(toast == "WonBitcoin" ? shownBefore + 1 : shownBefore, Halvo.PlayerPrefs.GetInt(WalletController.BitCoinWonKey));
        }

        [Fact]
        public void TheSameRiseTwiceWhileCountingShowsOneToast()
        {
            Toast sink = null;
            using var rig = new LobbyRig(wire: r =>
            {
                r.Wallet.satsToastNotification = new GameObject("Toast", r.Systems);
                sink = r.Wallet.satsToastNotification.AddComponent<Toast>();
            });
            // High enough that the show limit can't be what holds back a second toast.
            rig.Rules.rules.bitcoinWonShowTimes = 5;
            SetSats(rig, 100);
            rig.Wallet.setSats(5000);
            rig.Step(3);
            rig.Wallet.setSats(5000);
            rig.SettleCounts();
            Assert.Single(sink.Shown);
        }
    }
}
