/*
 * Fills the reward cards with watched videos, claims them and the big reward, and uses up the
 * day's free gems. Watching and claiming go to the same server function and differ in the claiming
 * flag, while progress is read back through Get. The tests share the fixture's clock, so each
 * starts by setting it to Noon, and those that step to the next day set it back.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

public sealed class RewardTrackTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private Task<RewardResponse> Get(string uid) => fixture.Call<RewardResponse>("Glorantis-GetRewards", new BasePayload { UID = uid });

    /// <summary>
    /// The reply's content is ignored; the tests see the effect of a video through Get.
    /// </summary>
    private Task Watch(string uid, string id) => fixture.Call<System.Text.Json.JsonElement>("Glorantis-SetRewards", new RewardPayload { UID = uid, id = id });

    private Task<WalletAndLifelinesResponse> Claim(string uid, string id) =>
        fixture.Call<WalletAndLifelinesResponse>("Glorantis-SetRewards", new RewardPayload { UID = uid, id = id, claiming = true });

    /// <summary>
    /// Claims unless told otherwise; claiming: false tests the refusal of a watched video instead.
    /// </summary>
    private Task<string?> Refused(string uid, string id, bool claiming = true) =>
        fixture.Refused("Glorantis-SetRewards", new RewardPayload { UID = uid, id = id, claiming = claiming });

    private void NoDiamonds(string uid) => fixture.Db(db => db.Execute("UPDATE players SET diamonds = 0 WHERE uid = $uid", ("$uid", uid)));

    [Fact]
    public async Task ACardFillsToItsTargetIsClaimedOnceAndTheBigRewardFillsWithEveryVideo()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var start = await Get(uid);
        Assert.Equal(Schedule.DayStart(fixture.Now).AddDays(1).ToUnixTimeSeconds(), start.rewardsDate);
        var card = RewardTracks.Cards[0];
        Assert.Equal("Not enough videos watched for this reward", await Refused(uid, card.Id));

        // Two videos more than the card needs: with a target of 3, five are sent, the card stays
        // at 3 and the big reward reads 5. This needs a big reward whose own target is at least
        // that high, since its progress is capped too.
        for (var i = 0; i < card.Videos + 2; i++) await Watch(uid, card.Id);
        var full = await Get(uid);
        Assert.True(full.rewards.Single(r => r.id == card.Id) is { progress: var p, claimed: false } && p == card.Videos);
        Assert.Equal(card.Videos + 2, full.bigReward.progress);

        NoDiamonds(uid);
        Assert.Equal(card.Amount, (await Claim(uid, card.Id)).diamonds);
        Assert.Equal("This reward was already claimed", await Refused(uid, card.Id));
        Assert.True((await Get(uid)).rewards.Single(r => r.id == card.Id).claimed);
        // An unknown id is refused for a video as well, not only for a claim.
        Assert.Equal("Unknown reward", await Refused(uid, "../track_big", claiming: false));
        Assert.Equal("The big reward fills with the other rewards", await Refused(uid, RewardTracks.Big.Id, claiming: false));
    }

    [Fact]
    public async Task TheBigRewardIsClaimedOnceWhenFullAndANewDayStartsTheTrackAgain()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        // One card is enough to fill the big reward, because its videos go on counting there after
        // the card itself is full. The three extra ones show that the big reward stops at its
        // target.
        for (var i = 0; i < RewardTracks.Big.Videos + 3; i++) await Watch(uid, RewardTracks.Cards[3].Id);
        Assert.Equal(RewardTracks.Big.Videos, (await Get(uid)).bigReward.progress);
        NoDiamonds(uid);
        Assert.Equal(RewardTracks.Big.Amount, (await Claim(uid, RewardTracks.Big.Id)).diamonds);
        Assert.Equal("This reward was already claimed", await Refused(uid, RewardTracks.Big.Id));

        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(1));
        var next = await Get(uid);
        Assert.True(next.bigReward is { progress: 0, claimed: false });
        // The id is passed as the message, so a failure names the card that kept its progress.
        Assert.All(next.rewards, r => Assert.True(r is { progress: 0, claimed: false }, r.id));
        Assert.True(next.rewardsDate > fixture.Now.ToUnixTimeSeconds());
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }

    [Fact]
    public async Task FreeGemsPayTheServersAmountUpToTheDaysLimitAndStartAgainNextDay()
    {
        const string Function = "Glorantis-RewardedAdReward";
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var offer = Assert.Single((await fixture.Call<GetAdRewardResponse>(Function, new ParamPayload { UID = uid, param = "get" })).rewards);
        Assert.Equal((RewardTracks.FreeGemsPerDay, 0, RewardTracks.FreeGemsAmount), (offer.maxWatchAmount, offer.currentWatchAmount, offer.rewardAmount));
        NoDiamonds(uid);

        // The kind and amount the client sends are not what is paid.
        var greedy = new claimAdRewardPayload { UID = uid, param = "claim", rewardType = "sats", amount = 1_000_000 };
        // The loop below must run at least once, so the daily limit has to be above zero, or the
        // checks after it would meet a null.
        claimAdRewardResponse last = null!;
        for (var i = 0; i < RewardTracks.FreeGemsPerDay; i++) last = await fixture.Call<claimAdRewardResponse>(Function, greedy);
        // If the limit were 5 and the amount 10, this would expect 5 and 50, starting from the
        // zeroed balance. The cast makes the product a long, like the 64-bit balance.
        Assert.Equal((RewardTracks.FreeGemsPerDay, (long)RewardTracks.FreeGemsPerDay * RewardTracks.FreeGemsAmount), (last.currentWatchAmount, last.gems));
        Assert.Equal("No free gems left today", await fixture.Refused(Function, greedy));
        Assert.True(last.timeTillNextReward > fixture.Now.ToUnixTimeSeconds());

        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(1));
        // The count restarts with the day, so the same request that was just refused is now the
        // first claim.
        Assert.Equal(1, (await fixture.Call<claimAdRewardResponse>(Function, greedy)).currentWatchAmount);
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }
}
