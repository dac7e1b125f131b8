/*
 * Checks the text that a countdown label and a count show, along with whether a countdown still
 * counts as running.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.Lobby
{
    /// <summary>Counts and countdowns as every lobby label shows them.</summary>
    public sealed class CountFormatTests
    {
        /// <summary>
        /// Thirty hours are one day and six hours; the day is left out and 06 remains. Times below
        /// zero show as zeros.
        /// </summary>
        [Theory]
        // seconds to go, shown, still running
        [InlineData(30 * 3600, "06:00:00", true)]
        [InlineData(2 * 86400, "00:00:00", false)] // whole days alone end the count-down
        [InlineData(3725, "01:02:05", true)]
        [InlineData(-5, "00:00:00", false)]
        public void CountdownsShowHoursMinutesAndSeconds(int seconds, string shown, bool running)
        {
            // The label and the running flag are fed the same span, so the two results are
            // compared as a pair.
            var span = TimeSpan.FromSeconds(seconds);
            using var frames = new FrameStepper();
            var label = Ui.Label(new GameObject("Label"), "Text", "", 20, Color.white);
            new CountdownLabel().Show(label, span);
            Assert.Equal((shown, running), (label.text, CountFormat.Running(span)));
        }

        /// <summary>
        /// A negative count keeps its sign, and zero shows as a digit, not as an empty text.
        /// </summary>
        [Theory]
        [InlineData(0, "0")]
        [InlineData(1234567, "1,234,567")]
        [InlineData(-62, "-62")]
        public void CountsHaveThousandsSeparators(long value, string shown) => Assert.Equal(shown, CountFormat.Number(value));
    }
}
