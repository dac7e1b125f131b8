/*
 * Checks a prize label that counts up to the number in its text. The constructor leaves the label
 * inactive, so a test can write the text first; switching it on reads that number and shows the
 * first step at once. Shown records the text frame by frame, so the expected values follow from
 * the step size.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Sound
{
    public sealed class TickingPrizeTests : IDisposable
    {
        private readonly FrameStepper _game = new();
        private readonly GameObject _label;
        private readonly Text _text;

        public TickingPrizeTests()
        {
            _label = new GameObject("Prize");
            _label.SetActive(false);
            _text = _label.AddComponent<Text>();
            _label.AddComponent<TickingPrize>();
        }

        public void Dispose() => _game.Dispose();

        private List<string> Shown(int frames)
        {
            // Entry 0 is the text before a frame has run, so entry n is the text after n frames.
            var seen = new List<string> { _text.text };
            for (int i = 0; i < frames; i++)
            {
                _game.Step();
                seen.Add(_text.text);
            }
            return seen;
        }

        [Fact]
        public void CountsUpToTheNumberItHoldsEachTimeItIsShown()
        {
            _text.text = "1,200";
            _label.SetActive(true);
            var seen = Shown(41);
            // 1200 is counted in 40 steps of 30. The first shows on activation, so entry 38 is
            // step 39, 39 × 30 = 1170, and entry 39 is the full amount.
            Assert.Equal(["30", "60", "90"], seen.Take(3));
            Assert.Equal("1,170", seen[38]);
            Assert.Equal("1,200", seen[39]);
            Assert.All(seen.Skip(39), s => Assert.Equal("1,200", s));
            Assert.Equal(1200, _label.GetComponent<TickingPrize>().finalAmount);

            _label.SetActive(false);
            _label.SetActive(true);
            Assert.Equal("30", _text.text);
        }

        [Fact]
        public void HidingEndsTheCountOnTheFinalNumber()
        {
            _text.text = "4000";
            _label.SetActive(true);
            _game.Step(10);
            // Steps of 4000 / 40 = 100: one on activation and ten from the frames make 1,100.
            Assert.Equal("1,100", _text.text);
            _label.SetActive(false);
            // The number was given without a separator, so the comma shows that hiding writes the
            // final amount anew.
            Assert.Equal("4,000", _text.text);
        }

        [Fact]
        public void ANewPrizeCountsFromTheShownNumberToItsMultiple()
        {
            _text.text = "1,200";
            _label.SetActive(true);
            _game.Step(45);
            var prize = _label.GetComponent<TickingPrize>();
            // The target is 1200 × 3 = 3600, and the missing 2400 comes in 60 steps of 40. The
            // first is shown by the call itself, hence 1,240 at entry 0 and 3,600 at entry 59.
            prize.tickNewPrize(3);
            Assert.Equal(3600, prize.finalAmount);
            var seen = Shown(61);
            Assert.Equal("1,240", seen[0]);
            Assert.Equal("3,600", seen[59]);
            Assert.Equal("3,600", seen[^1]);
        }

        [Fact]
        public void ALabelWithoutANumberIsLeftAlone()
        {
            _text.text = "FREE";
            _label.SetActive(true);
            _game.Step(5);
            // Hiding writes a final number for a counted label, so this shows that it too leaves
            // plain text alone.
            _label.SetActive(false);
            Assert.Equal("FREE", _text.text);
        }
    }
}
