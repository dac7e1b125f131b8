namespace Glorantis.Backend.Game;

/// <summary>
/// What a finished run pays, from the rules' levels. The run settles on one level: the top one when every
/// question was answered, the last one passed on a walk-away, the last milestone passed after a wrong
/// answer. That level's diamonds are paid; tickets are paid for every level passed up to it (each level's
/// tickets are won by answering it), summed per draw; the box is the last one reached up to it.
/// </summary>
public static class LadderPrizes
{
    /// <returns>The level settled on (from 0), or -1 when the run settles on none.</returns>
    public static int SettledLevel(LadderPlan plan, int levelsPassed, bool failed)
    {
        var passed = Math.Clamp(levelsPassed, 0, plan.Levels.Count);
        if (!failed) return passed - 1;
        for (var i = passed - 1; i >= 0; i--)
            if (plan.Levels[i].IsMilestone) return i;
        return -1;
    }

    public static FinishQuizPrizes For(LadderPlan plan, int levelsPassed, bool failed)
    {
        var prizes = new FinishQuizPrizes();
        var settled = SettledLevel(plan, levelsPassed, failed);
        if (settled < 0) return prizes;
        prizes.diamonds = plan.Levels[settled].Diamonds;
        for (var i = 0; i <= settled; i++)
        {
            var level = plan.Levels[i];
            if (level.BoxLevel > 0) prizes.boxLevel = level.BoxLevel;
            if (level.Tickets <= 0) continue;
            var entry = prizes.tickets.Find(t => t.draw == level.TicketDraw);
            if (entry is null) prizes.tickets.Add(new TicketPrize { amount = level.Tickets, draw = level.TicketDraw });
            else entry.amount += level.Tickets;
        }
        return prizes;
    }

    /// <summary>Experience for a run: more per level on harder ladders, and a bonus for reaching the top.</summary>
    public static int Xp(LadderPlan plan, int levelsPassed)
    {
        var passed = Math.Clamp(levelsPassed, 0, plan.Levels.Count);
        return passed * (10 + 5 * plan.Rank) + (passed == plan.Levels.Count ? 50 : 0);
    }
}
