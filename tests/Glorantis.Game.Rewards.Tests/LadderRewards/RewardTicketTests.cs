/*
 * Builds just the rewards screen, hands it a finished quiz with tickets for given draws, and
 * compares the sprite of the tickets row with the one LadderAssets returns for the expected draw.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.LadderRewards
{
    /// <summary>The rewards screen's tickets row shows the ticket of the draw its tickets enter.</summary>
    public sealed class RewardTicketTests
    {
        /// <summary>
        /// Tickets for a single draw show that draw's ticket, however many there are. Mixed draws
        /// show "all", even for silver with platinum, where neither ticket is itself for "all".
        /// </summary>
        public static TheoryData<string[], string> Draws => new()
        {
            { ["gold"], "gold" },
            { ["gold", "gold"], "gold" },
            { ["gold", "all"], "all" },
            { ["silver", "platinum"], "all" },
            { ["all"], "all" },
        };

        [Theory]
        [MemberData(nameof(Draws))]
        public void TheTicketsRowShowsItsDrawsTicket(string[] draws, string shown)
        {
            using var game = new FrameStepper();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            var assets = systems.AddComponent<LadderAssets>();
            var rewards = LadderRewardsBuilder.Build(canvas, systems);
            // Systems is switched on only when the assets and the screen are both in place, and
            // one frame runs before the screen is used.
            systems.SetActive(true);
            game.Step();

            var prizes = new FinishQuizPrizes { diamonds = 10 };
            foreach (var draw in draws) prizes.tickets.Add(new TicketPrize { amount = 1, draw = draw });
            rewards.QuizFinished(new FinishQuizResponse { prizes = prizes });
            Assert.Same(assets.getTicket(shown), rewards._ticketsReward.boxImg.sprite);
        }
    }
}
