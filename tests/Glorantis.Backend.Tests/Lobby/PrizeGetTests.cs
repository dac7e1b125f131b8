/*
 * Checks what a new player gets from the scratch card, lotto, hot seat and rewards functions, and
 * how three of them refuse an action they do not know. The tests share one backend, so those that
 * depend on the time set the clock to noon before making their player. Replies are read into the
 * game's own types through the fixture.
 */
namespace Glorantis.Backend.Tests.Lobby;

public sealed class PrizeGetTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    [Fact]
    public async Task ScratchCardsDealTheFreeBatchOncePerPeriod()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        object get = new { UID = uid, get = true, done = false, buy = false, cardId = 0, gameName = "glorantisandroid" };

        // The clock is read before and after the deal, so the refresh check holds even if time
        // passes during the call.
        var dealtFrom = fixture.Now.AddHours(6).ToUnixTimeMilliseconds();
        var first = await fixture.Call<Glorantis.GetScratchCardsResponse>("GlorantisAndroid-ScratchCards", get);
        var dealtBy = fixture.Now.AddHours(6).ToUnixTimeMilliseconds();
        var again = await fixture.Call<Glorantis.GetScratchCardsResponse>("GlorantisAndroid-ScratchCards", get);
        // Brings the clock to the refresh time, so the last call shows what a held stack does to a
        // batch that is due.
        fixture.Backend.Clock.Advance(TimeSpan.FromHours(6));
        var later = await fixture.Call<Glorantis.GetScratchCardsResponse>("GlorantisAndroid-ScratchCards", get);

        Assert.Equal((3, true, false, 0), (first.cards.Count, first.addedFreeCards, first.scheduleFreeCardsNotification, first.cardsToGenerate));
        Assert.InRange(first.nextRefresh, dealtFrom, dealtBy); // six hours after the deal
        // The starting stock is untouched, so the free cards cost nothing.
        Assert.Equal((500, 2), (first.diamonds, first.lifelines[0].amount));
        Assert.All(first.cards, c => Assert.NotNull(c.ticketsWin));
        // The same ids mean the second call returned the stack already dealt and did not deal a
        // new one.
        Assert.Equal(first.cards.Select(c => c.id), again.cards.Select(c => c.id));
        Assert.False(again.addedFreeCards);
        // A stack still held waits: the next free batch comes only once it is played out.
        Assert.Equal((3, false), (later.cards.Count, later.addedFreeCards));
        Assert.Equal(first.cards.Select(c => c.id), later.cards.Select(c => c.id));
    }

    [Fact]
    public async Task LottoHotSeatAndRewardsAnswerANewPlayer()
    {
        // The scratch card test moves this shared clock on by six hours, and the order of tests is
        // not fixed. Without this line the expected lotto time of 12:05 could be wrong.
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();

        var lotto = await fixture.Call<Glorantis.LottoResponse>("GlorantisAndroid-Lotto", new { UID = uid, action = "get", gameName = "glorantisandroid" });
        var hotSeat = await fixture.Call<Glorantis.HotSeatResponse>("GlorantisAndroid-hotSeat", new { UID = uid, action = "get" });
        var rewards = await fixture.Call<Glorantis.RewardsResponse>("GlorantisAndroid-rewards", new { UID = uid, action = "get" });

        Assert.Empty(lotto.lines);
        Assert.Null(lotto.results);
        // 3 free lines are left, and the diamonds are the starting 500.
        Assert.Equal((3, 500L), (lotto.maxLines, lotto.diamonds));
        // Draws come every few minutes by default, so local play sees them.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 12, 5, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), lotto.nextDraw);

        // A new player can play at once, with no waiting time and nothing to cash out.
        Assert.Equal((true, 0L, 10000, 0f), (hotSeat.canPlay, hotSeat.nextTime, hotSeat.highestPrize, hotSeat.cashout));

        Assert.Equal(7, rewards.rewards.lifelineRewards.Count);
        // Three of the seven reward ids contain "box", whatever the letter case.
        Assert.Equal(3, rewards.rewards.lifelineRewards.Count(r => r.id.Contains("box", StringComparison.OrdinalIgnoreCase)));
        Assert.All(rewards.rewards.lifelineRewards, r => Assert.Equal(0, r.adsSeen));
        Assert.Equal((1000, 20, 0), (rewards.bigReward.amount, rewards.bigReward.RVAmount, rewards.rewards.totalAdsSeen));
        Assert.Equal(["50:50", "AskTheNation", "ExtraTime", "Switch"], rewards.lifelines.Select(l => l.id));
        // Rewards refresh at the next midnight UTC, twelve hours after this noon.
        Assert.Equal(new DateTimeOffset(2026, 3, 3, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), rewards.nextRefresh);
    }

    /// <summary>
    /// "Get" is refused because action names are matched by exact letter case, and a null action is
    /// reported as missing, not as unknown.
    /// </summary>
    [Theory]
    [InlineData("GlorantisAndroid-Lotto", "\"action\":\"spin\"", "Unknown action \"spin\"; expected get, add, claim, adSeen")]
    [InlineData("GlorantisAndroid-hotSeat", "\"action\":\"Get\"", "Unknown action \"Get\"; expected get, start, nextQuestion, doubleMilestone, buyBack, finish")]
    [InlineData("GlorantisAndroid-rewards", "\"action\":null", "Missing action; expected get, adSeen, claim, buy")]
    public async Task AnActionOutsideTheTableIsRefusedWithTheActionsItKnows(string function, string action, string message)
    {
        // A real player, so that an unknown UID cannot be the reason for the refusal.
        var uid = await fixture.NewPlayer();
        // The body is joined as text so that a row can put null, or a name outside the table, in
        // the action field.
        Assert.Equal(message, await fixture.Refused(function, "{\"UID\":\"" + uid + "\"," + action + "}"));
    }
}
