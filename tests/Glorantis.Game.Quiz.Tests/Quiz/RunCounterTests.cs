using Xunit;

namespace Glorantis.Tests.Quiz
{
    /// <summary>The quiz header's run counters: an icon from the first question, the pill and count from the first prize.</summary>
    public sealed class RunCounterTests
    {
        [Theory]
        [InlineData("Tickets")]
        [InlineData("Boxes")]
        public async Task ACounterShowsNoEmptyPillBeforeItsFirstPrize(string counter)
        {
            await using var rig = await QuizRig.StartAsync();
            rig.PlayBronze();
            string at = QuizRig.Screen + "TopBar/" + counter + "/Container/";
            rig.Step(30);
            Assert.True(rig.Game.IsShown(at + "Icon"));
            Assert.False(rig.Game.IsShown(at + "Count/Pill"));

            var header = rig.Quiz.header;
            (counter == "Tickets" ? header._ticketCounter : header._boxCounter).Add(1);
            Assert.True(rig.Game.IsShown(at + "Count/Pill"));
            Assert.Equal("x1", rig.Game.Find(at + "Count/Text").GetComponent<Glorantis.Engine.Text>().text);
        }
    }
}
