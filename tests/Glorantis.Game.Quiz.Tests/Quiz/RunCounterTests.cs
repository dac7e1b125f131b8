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
            if (counter == "Tickets")
            {
                // The ladder's own ticket, not the all-draws ticket.
                var draw = RunTicketIcon.DrawOf(rig.Quiz.currentLadderObj);
                Assert.NotNull(draw);
                Assert.NotEqual("all", draw);
                Assert.Same(LadderAssets.instance.getTicket(draw), rig.Game.Find(at + "Icon").GetComponent<Glorantis.Engine.Image>().sprite);
            }

            var header = rig.Quiz.header;
            (counter == "Tickets" ? header._ticketCounter : header._boxCounter).Add(1);
            Assert.True(rig.Game.IsShown(at + "Count/Pill"));
            Assert.Equal("x1", rig.Game.Find(at + "Count/Text").GetComponent<Glorantis.Engine.Text>().text);
        }
    }
}
