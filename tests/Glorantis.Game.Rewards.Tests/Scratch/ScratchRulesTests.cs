/*
 * Checks three small rules of the scratch screen without a backend or the full game. The erase
 * mask is stroked directly, the advert cadence is called as a static function, and a bank item is
 * assembled by hand from bare objects. No state is shared between the tests.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Scratch
{
    /// <summary>The scratch screen's small rules: the cover's cleared share, the interstitial cadence, the banks' display.</summary>
    public sealed class ScratchRulesTests
    {
        [Theory]
        [InlineData(2)]   // samples far apart, as a fast drag gives
        [InlineData(40)]
        public void AStraightStrokeAcrossTheCoverClearsItsTrackWhateverTheSampling(int samples)
        {
            var mask = new EraseMask(new Vector2(400, 400), null);
            var from = new Vector2(0, 200);
            // Cuts the same line into pieces, each starting where the last one ended: 2 samples
            // give strokes 200 long, 40 samples give strokes 10 long. Both must clear the same
            // share.
            for (int i = 1; i <= samples; i++)
            {
                var to = Vector2.Lerp(new Vector2(0, 200), new Vector2(400, 200), i / (float)samples);
                mask.Stroke(from, to, 30);
                from = to;
            }
            // A 60-wide band across the whole cover.
            Assert.InRange(mask.progress, 0.14f, 0.16f);
            // A reach of 30 on either side of y = 200 clears 170 to 230, which is 60 / 400 = 0.15
            // of the cover. The centre is therefore open, while y = 240 lies 10 beyond the edge
            // and stays covered.
            Assert.False(mask.IsCovered(new Vector2(200, 200)));
            Assert.True(mask.IsCovered(new Vector2(200, 240)));
            mask.ClearAll();
            Assert.Equal(1f, mask.progress);
            mask.Restart();
            Assert.Equal(0f, mask.progress);
            Assert.True(mask.IsCovered(new Vector2(200, 200)));
        }

        [Theory]
        [InlineData(3, new[] { 3, 6, 9 })]
        [InlineData(0, new int[0])]
        [InlineData(-1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
        public void TheInterstitialIsDueByTheCadence(int between, int[] due)
        {
            // Tries the counts 0 to 9. A gap of 3 is due at 3, 6 and 9 but not at 0, a gap of 0
            // turns the advert off, and -1 makes it due at each count from 1 on.
            var found = Enumerable.Range(0, 10).Where(n => BonusScratchController.InterstitialDue(true, n, between)).ToArray();
            Assert.Equal(due, found);
            // A count of 3 with a gap of 3 is due in the table above, so only the false flag can
            // be what stops it.
            Assert.False(BonusScratchController.InterstitialDue(false, 3, 3));
        }

        [Theory]
        [InlineData(0, false, true, "0")]
        [InlineData(99, true, true, "99")]
        [InlineData(100, true, false, "100")]
        [InlineData(9999, true, false, "9999")]
        [InlineData(12345, true, false, "12k")]
        public void ABankShowsSmallAmountsSmallAndLargeOnesShortened(int amount, bool icon, bool small, string shown)
        {
            using var frames = new FrameStepper();
            var go = new GameObject("Bank");
            var bank = go.AddComponent<ScratchBankItem>();
            bank.activeImg = new GameObject("Icon", go).AddComponent<Image>();
            bank.smallNumberContainer = new GameObject("Small", go);
            bank.smallNumberText = bank.smallNumberContainer.AddComponent<Text>();
            bank.bigNumberContainer = new GameObject("Big", go);
            bank.bigNumberText = bank.bigNumberContainer.AddComponent<Text>();
            bank.reset();
            bank.addAmount(amount);
            Assert.Equal(icon, bank.activeImg.gameObject.activeSelf);
            // The small container serves up to 99 and the big one from 100. 9999 is still written
            // in full, while 12345 becomes 12k. Zero leaves the icon off but still shows its
            // digit.
            Assert.Equal(small, bank.smallNumberContainer.activeSelf);
            Assert.Equal(shown, (small ? bank.smallNumberText : bank.bigNumberText).text);
        }
    }
}
