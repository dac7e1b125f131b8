/*
 * Checks the state reported to a player on opening the game: starting stock, level rewards and
 * tickets for the coming draws. Each test that needs a player makes its own, because one backend
 * serves the whole class. Where a test needs progress or tickets, it writes them through
 * fixture.Db and then reads them back with a signed getState call. The clock stays on the
 * fixture's day, which the expected draw times rely on. The last test sends broken UIDs to several
 * functions.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

public sealed class GetStateTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    /// <summary>
    /// The order counts: replies are compared with this as a sequence, not as a set.
    /// </summary>
    private static readonly string[] LifelineKinds = ["50:50", "AskTheNation", "ExtraTime", "Switch"];

    private static Dictionary<string, int> Stock(Glorantis.LifelineInfo[] lifelines) => lifelines.ToDictionary(l => l.id, l => l.amount);

    [Fact]
    public async Task ANewPlayerGetsTheStartingStockOnceAndOneOpenDrawPerLadder()
    {
        var uid = await fixture.NewPlayer();

        var first = await fixture.GetState(uid);
        var second = await fixture.GetState(uid);

        // Checking both replies shows the stock is granted once: a second grant would give 1000
        // diamonds and 4 of each lifeline.
        foreach (var state in new[] { first, second })
        {
            Assert.Equal(500, state.diamonds);
            Assert.Equal(LifelineKinds, state.lifelines.Select(l => l.id));
            Assert.All(state.lifelines, l => Assert.Equal(2, l.amount));
        }
        Assert.Equal((1, 0, 100, false), (first.levelInfo.level, first.levelInfo.currentXP, first.levelInfo.xpToLevelUp, first.levelInfo.leveledUp));
        Assert.Empty(first.levelInfo.rewards);
        Assert.False(first.drawWinner);
        Assert.Empty(first.winningDraws);
        Assert.Empty(first.drawResults);
        Assert.Empty(first.buyBackInfo);

        // Tonight's draw is at 20:00 UTC, eight hours after the fixture's starting noon.
        var tonight = new DateTimeOffset(2026, 3, 2, 20, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        Assert.Equal(["bronze", "silver", "gold", "platinum", "diamond", "ruby", "all"], first.draws.Select(d => d.id));
        // The "all" jackpot is the sum of the six ladders: 100 + 250 + 500 + 1000 + 2500 + 5000 =
        // 9350.
        Assert.Equal([100, 250, 500, 1000, 2500, 5000, 9350], first.draws.Select(d => d.jackpot));
        Assert.All(first.draws, d => Assert.Equal((tonight, 0), (d.nextRefresh, d.tickets)));
        Assert.Equal(tonight, first.prizesRefresh);
    }

    [Fact]
    public async Task ALevelUpPaysEveryLevelPassedAndIsToldOnce()
    {
        var uid = await fixture.NewPlayer();
        await fixture.GetState(uid);
        // 100 + 150 + 200 + 250 reaches level 5; 30 more is progress towards 6.
        fixture.Db(db => db.Execute("UPDATE players SET xp = 730 WHERE uid = $uid", ("$uid", uid)));

        // The first read after the xp change settles the level-up and pays it; the second must
        // find nothing left to pay.
        var leveled = await fixture.GetState(uid);
        var after = await fixture.GetState(uid);

        var info = leveled.levelInfo;
        Assert.Equal((5, 30, 300, true), (info.level, info.currentXP, info.xpToLevelUp, info.leveledUp));
        // Diamonds come to 50 times each level reached, 100 + 150 + 200 + 250 = 700, reported as
        // one summed entry.
        Assert.Equal(
            [("diamonds", 50 * (2 + 3 + 4 + 5)), ("50:50", 1), ("AskTheNation", 1), ("ExtraTime", 1), ("Switch", 1)],
            info.rewards.Select(r => (r.type, r.amount)));
        Assert.Equal(500 + 700, leveled.diamonds);
        Assert.All(leveled.lifelines, l => Assert.Equal(3, l.amount));

        Assert.False(after.levelInfo.leveledUp);
        Assert.Empty(after.levelInfo.rewards);
        Assert.Equal(5, after.levelInfo.level);
        Assert.Equal(leveled.diamonds, after.diamonds);
    }

    [Fact]
    public async Task TicketsEnteredForTheComingDrawShowInTheState()
    {
        var uid = await fixture.NewPlayer();
        // Two entries for gold must add up, 3 + 2 = 5, and not replace each other.
        fixture.Db(db =>
        {
            Draws.AddTickets(db, uid, "gold", 3, fixture.Now);
            Draws.AddTickets(db, uid, "gold", 2, fixture.Now);
            Draws.AddTickets(db, uid, "all", 4, fixture.Now);
        });

        var state = await fixture.GetState(uid);

        Assert.Equal(5, state.draws.Single(d => d.id == "gold").tickets);
        Assert.Equal(4, state.draws.Single(d => d.id == "all").tickets);
        // The total of 9 shows that no other draw picked up tickets.
        Assert.Equal(9, state.draws.Sum(d => d.tickets));
    }

    public static TheoryData<string, string> PlayerFunctions => new()
    {
        { "GlorantisAndroid-getState", """{"skippingOnboarding":false,"clearDrawResults":false}""" },
        { "GlorantisAndroid-startLadder", """{"ladder":"bronze","buyingBack":false}""" },
        { "GlorantisAndroid-ScratchCards", """{"get":true}""" },
        { "GlorantisAndroid-Lotto", """{"action":"get"}""" },
        { "GlorantisAndroid-hotSeat", """{"action":"get"}""" },
        { "GlorantisAndroid-rewards", """{"action":"get"}""" },
        { "GlorantisAndroid-userFrames", """{"action":"get"}""" },
    };

    [Theory]
    [MemberData(nameof(PlayerFunctions))]
    public async Task AnEmptyOrUnknownPlayerIsRefused(string function, string fields)
    {
        // Drops the opening brace so a UID can be put in front: {"action":"get"} becomes
        // {"UID":"","action":"get"}. The fixture sends strings as they are, without serializing
        // them again.
        var rest = fields[1..];
        Assert.Equal("Missing UID", await fixture.Refused(function, """{"UID":"",""" + rest));
        Assert.Equal("Unknown player", await fixture.Refused(function, """{"UID":"nobody-here",""" + rest));
    }
}
