/*
 * Checks how the hot seat's rules turn a prize list into jackpots, a reel and weighted draws. Each
 * case builds a small rules document and asks the resulting plan.
 */
using Glorantis.Backend.Data.Rules;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Prizes;

public sealed class HotSeatPlanTests
{
    /// <summary>
    /// Splices the prize array into fixed rules: three levels, tickets on the second only, and a
    /// cost of 5.
    /// </summary>
    private static HotSeatPlan Plan(string prizes)
    {
        var document = GameRulesDocument.Parse(
            """{"hotSeat": {"ladder": {"levels": [{"number": 1}, {"number": 2, "prizes": {"tickets": 2}}, {"number": 3}]}, "cost": 5, "prizes": """
            + prizes + "}}");
        return HotSeatPlan.From(document, LobbyRules.From(document));
    }

    /// <summary>
    /// Short lists repeat in order up to five cells, while seven prizes stay seven. 100.4 merges
    /// with 100, repeats collapse, and 0, -5 and 1e12 are dropped.
    /// </summary>
    [Theory]
    [InlineData("[100, 250, 500, 1000, 2500, 5000, 10000]", "100,250,500,1000,2500,5000,10000", "100,250,500,1000,2500,5000,10000")]
    [InlineData("[100, 250]", "100,250", "100,250,100,250,100")]
    [InlineData("[500]", "500", "500,500,500,500,500")]
    [InlineData("[100, 100.4, 250, 250]", "100,250", "100,250,100,250,100")]
    [InlineData("[0, -5, 1e12, 300]", "300", "300,300,300,300,300")]
    public void TheReelShowsEveryJackpotAtLeastFiveCellsLong(string prizes, string jackpots, string reel)
    {
        var plan = Plan(prizes);
        Assert.Equal(jackpots, string.Join(',', plan.Jackpots));
        Assert.Equal(reel, string.Join(',', plan.ReelPrizes));
        Assert.True(plan.IsOpen);
        foreach (var unit in new[] { 0, 0.25, 0.5, 0.75, 0.999999 }) Assert.Contains(plan.DrawJackpot(unit), plan.ReelPrizes);
    }

    [Fact]
    public void LargerJackpotsAreRarerAndNoPrizesCloseTheHotSeat()
    {
        var plan = Plan("[100, 10000]");
        // A draw of 0.98 still gives 100 and 0.995 gives 10000, so the switch lies between them.
        Assert.Equal((100L, 100L, 10000L), (plan.DrawJackpot(0), plan.DrawJackpot(0.98), plan.DrawJackpot(0.995)));
        Assert.Equal((3, 2, 5), (plan.Levels.Count, plan.Levels[1].Tickets, plan.Cost));
        Assert.False(Plan("[]").IsOpen);
    }
}
