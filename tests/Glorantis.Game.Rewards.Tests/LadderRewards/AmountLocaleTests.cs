/*
 * Checks that prize labels keep the comma separator while the current culture is German. Both
 * tests run their whole body inside InGerman, which sets the culture, proves that it formats
 * differently, and puts the former one back even when an assertion throws.
 */
using System.Globalization;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>Prize amounts read the same on every device: a German locale must not turn "1,000" into "1.000".</summary>
    public sealed class AmountLocaleTests
    {
        /// <summary>
        /// The body must be synchronous, since the culture is restored as soon as act returns.
        /// </summary>
        private static void InGerman(Action act)
        {
            var before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            try
            {
                // Without this the test would pass on a machine that cannot format German at all.
                Assert.Equal("1.000", 1000.ToString("#,##0", CultureInfo.CurrentCulture));
                act();
            }
            finally { CultureInfo.CurrentCulture = before; }
        }

        [Theory]
        [InlineData("diamonds", "1,000")]
        [InlineData("sats", "<sprite=1>1,000")]
        public void ABoxPrizeShowsItsAmountWithTheGamesSeparator(string type, string shown) => InGerman(() =>
        {
            using var frames = new FrameStepper();
            var prize = MysteryBoxBuilder.MakePrize(new GameObject("Holder"));
            prize.setInfo(new BoxReward { type = type, amount = 1000 });
            Assert.Equal(shown, prize._amountText.text);
        });

        [Fact]
        public void ARewardRowShowsItsAmountAndItsDoubleWithTheGamesSeparator() => InGerman(() =>
        {
            using var frames = new FrameStepper();
            var row = new GameObject("Row").AddComponent<LadderRewardUI>();
            // The row is put together by hand with just the label and prefix that these amounts
            // need.
            row._amountText = Ui.Label(row.gameObject, "Amount", "", 20, Color.white);
            row._counterPrefix = "x";
            row.Set(1000, "Double", null);
            Assert.Equal("x1,000", row._amountText.text);
            // The new amount replaces the old one and keeps the prefix; the doubling is done by
            // the caller, not by the row.
            row.SetNewAmount(2000);
            Assert.Equal("x2,000", row._amountText.text);
        });
    }
}
