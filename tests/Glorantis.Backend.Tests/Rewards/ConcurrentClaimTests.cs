/*
 * Sends two identical claims together through Task.WhenAll, once for the daily gift and once for
 * an achievement milestone, and checks that just one is paid. Each test first brings a new player
 * to the point where a claim is open. Both use fixture.Attempt, whose result carries a Failed
 * flag, so the losing call can be examined beside the winning one.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

/// <summary>A double press sends two claims at the same moment: the server pays one and refuses the other.</summary>
public sealed class ConcurrentClaimTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private void ZeroDiamonds(string uid) =>
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = 0 WHERE uid = $uid", ("$uid", uid)));

    [Fact]
    public async Task TwoDailyGiftClaimsAtOnceArePaidOnce()
    {
        const string function = "GlorantisAndroid-DailyRewards";
        var uid = await fixture.NewPlayer();
        await fixture.Call<DailyRewardResponse>(function, new ParamPayload { UID = uid, param = "get" });
        var claim = new ParamPayload { UID = uid, param = "claim" };
        var tries = await Task.WhenAll(fixture.Attempt(function, claim), fixture.Attempt(function, claim));
        Assert.Single(tries, t => !t.Failed);
        Assert.Single(tries, t => t.Failed && t.Text.Contains("already claimed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task TwoClaimsOfOneAchievementMilestoneAtOncePayItOnce()
    {
        const string function = "Framework-Achievements";
        var uid = await fixture.NewPlayer();
        var helper = Achievements.All.Single(a => a.EventKey == "Lifeline_Used");
        // Makes as many events as the first milestone's target, so the counter reaches it in one
        // batch.
        var events = Enumerable.Range(0, helper.Milestones[0].Target)
            .Select(_ => new EventData { UID = uid, location = "Question", eventDescription = "Lifeline_Used", timeStamp = 1 });
        await fixture.Call<System.Text.Json.JsonElement>("Framework-RecordEventBatch", new EventDataBatch { events = [.. events], batchId = Guid.NewGuid().ToString("N") });
        // Zeroed after the events and before the claims, so the final balance holds only what the
        // claims paid.
        ZeroDiamonds(uid);

        var claim = new ClaimAchievementPayload { UID = uid, command = "claim", achievementKey = helper.Key };
        var tries = await Task.WhenAll(fixture.Attempt(function, claim), fixture.Attempt(function, claim));
        Assert.Single(tries, t => !t.Failed);
        // A second payment would show here as twice the amount; a milestone paid in something else
        // must leave 0.
        Assert.Equal(helper.Milestones[0].Type == "diamonds" ? helper.Milestones[0].Amount : 0, fixture.Db(db => Diamonds.Balance(db, uid)));
    }
}
