/*
 * Plays the daily gift through its get and claim calls while the fixture's clock is moved from day
 * to day. The tests share that clock, so those that depend on the date start at day 0 and go back
 * to it at the end. Each test makes its own player, which keeps streaks and balances apart.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

public sealed class DailyGiftTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-DailyRewards";

    private Task<DailyRewardResponse> Get(string uid) =>
        fixture.Call<DailyRewardResponse>(Function, new ParamPayload { UID = uid, param = "get" });

    private Task<WalletAndLifelinesResponse> Claim(string uid, bool doubleClaim = false) =>
        fixture.Call<WalletAndLifelinesResponse>(Function, new ParamPayload { UID = uid, param = "claim", doubleClaim = doubleClaim });

    private void SetDiamonds(string uid) =>
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = 0 WHERE uid = $uid", ("$uid", uid)));

    /// <summary>
    /// Counts from the fixed Noon and not from the clock's present time, so At(2) after At(1) is
    /// two days past Noon, not three.
    /// </summary>
    private void At(int day) => fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(day));

    [Fact]
    public async Task ADayIsClaimedOnceAndTheStreakGrowsOnConsecutiveDaysAndRestartsAfterAGap()
    {
        At(0);
        var uid = await fixture.NewPlayer();
        var days = new List<(bool CanClaim, string Prop, int Amount)>();
        // Days 0, 1 and 2 follow each other and offer table entries 0, 1 and 2; day 3 is left out,
        // so day 4 offers entry 0 again.
        foreach (var day in new[] { 0, 1, 2, 4 })
        {
            At(day);
            var state = await Get(uid);
            // Noted before the claim, because claiming turns canClaim to false for the rest of the
            // day.
            days.Add((state.canClaim, state.reward.prop, state.reward.amount));
            Assert.True(state.nextDate > fixture.Now.ToUnixTimeMilliseconds());
            await Claim(uid);
            Assert.False((await Get(uid)).canClaim);
            Assert.Equal("Today's gift was already claimed",
                await fixture.Refused(Function, new ParamPayload { UID = uid, param = "claim" }));
        }
        var table = DailyGifts.Table;
        Assert.Equal([(true, table[0].Prop, table[0].Amount), (true, table[1].Prop, table[1].Amount),
            (true, table[2].Prop, table[2].Amount), (true, table[0].Prop, table[0].Amount)], days);
        At(0);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public async Task AGiftIsDoubledOnlyWhenAskedAndOffered(bool doubleClaim, int times)
    {
        At(0);
        var uid = await fixture.NewPlayer();
        SetDiamonds(uid);
        var offered = await Get(uid);
        Assert.True(offered is { showDouble: true, reward.prop: "diamonds" });
        // The balance was set to 0, so the reply's total is the gift alone, times 1 or 2.
        Assert.Equal(offered.reward.amount * times, (await Claim(uid, doubleClaim)).diamonds);

        // Day 2 gives a lifeline, which is not offered doubled: asking for it anyway pays it once.
        At(1);
        var lifeline = await Get(uid);
        Assert.False(lifeline.showDouble);
        var before = fixture.Backend.Store.Read(db => Lifelines.Stock(db, uid)).Single(l => l.id == lifeline.reward.prop).amount;
        var after = (await Claim(uid, doubleClaim: true)).lifelines.Single(l => l.id == lifeline.reward.prop).amount;
        // Comparing the difference keeps the check independent of the lifelines a new player
        // starts with.
        Assert.Equal(lifeline.reward.amount, after - before);
        At(0);
    }

    [Fact]
    public async Task AnUnknownParamIsRefused() =>
        Assert.Equal("Unknown param; expected get, claim",
            await fixture.Refused(Function, new ParamPayload { UID = await fixture.NewPlayer(), param = "open" }));
}
