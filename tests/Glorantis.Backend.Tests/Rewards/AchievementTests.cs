/*
 * Checks achievements through the backend functions: events are recorded in batches, progress is
 * read with "get" and milestones are paid with "claim". The small helpers wrap these calls for one
 * player, and the tests follow the card as events and claims change it. Progress comes from the
 * recorded events, while the current milestone moves only when a claim succeeds, so a target can
 * be reached and still wait to be claimed.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

public sealed class AchievementTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "Framework-Achievements";

    private Task<AchievementResponse> Get(string uid) =>
        fixture.Call<AchievementResponse>(Function, new ConditionPayload { UID = uid, command = "get" });

    private Task<WalletAndLifelinesResponse> Claim(string uid, string key) =>
        fixture.Call<WalletAndLifelinesResponse>(Function, new ClaimAchievementPayload { UID = uid, command = "claim", achievementKey = key });

    private Task<string?> Refused(string uid, string key) =>
        fixture.Refused(Function, new ClaimAchievementPayload { UID = uid, command = "claim", achievementKey = key });

    private static EventData Event(string uid, string description) =>
        new() { UID = uid, location = "Question", eventDescription = description, timeStamp = 1 };

    /// <summary>
    /// Sends the same event count times in one batch. The batch id decides whether a batch is new,
    /// so callers pass a fresh one unless they want to stage a repeat.
    /// </summary>
    private Task Record(string uid, string description, int count, string batchId) =>
        fixture.Call<System.Text.Json.JsonElement>("Framework-RecordEventBatch",
            new EventDataBatch { events = [.. Enumerable.Range(0, count).Select(_ => Event(uid, description))], batchId = batchId });

    [Fact]
    public async Task ProgressCountsRecordedEventsOnceAndEachMilestoneIsClaimedOnceInOrder()
    {
        var uid = await fixture.NewPlayer();
        var helper = Achievements.All.Single(a => a.EventKey == "Lifeline_Used");
        Assert.True((await Get(uid)).achievements.Single(a => a.key == helper.Key) is { progress: 0, currentMilestone: 0, isComplete: false });
        Assert.Equal("This milestone is not reached yet", await Refused(uid, helper.Key));

        var batch = Guid.NewGuid().ToString("N");
        await Record(uid, "Lifeline_Used", 10, batch);
        // Sends the same batch id again, as a client would after losing the reply. Progress must
        // stay at 10, not reach 20.
        await Record(uid, "Lifeline_Used", 10, batch);
        await Record(uid, "Ladder_Completed", 1, Guid.NewGuid().ToString("N"));
        var card = (await Get(uid)).achievements.Single(a => a.key == helper.Key);
        // Ten events reach the first target, but currentMilestone is a zero-based index and stays
        // 0 until that milestone is claimed.
        Assert.True(card is { progress: 10, currentMilestone: 0, isComplete: true, isClaimed: false });
        Assert.Equal(helper.Milestones.Select(m => m.Target), card.condition.amount);

        // Sets the balance to zero so that the diamonds in the claim reply, which are a balance,
        // equal the reward itself.
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = 0 WHERE uid = $uid", ("$uid", uid)));
        Assert.Equal(helper.Milestones[0].Amount, (await Claim(uid, helper.Key)).diamonds);
        var second = helper.Milestones[1];
        // No events were added in between, so 10 also covers the second target. This milestone
        // pays lifelines, which is why the diamonds stay at the first reward.
        var lifelines = await Claim(uid, helper.Key);
        Assert.Equal(helper.Milestones[0].Amount, lifelines.diamonds);
        Assert.Equal("This milestone is not reached yet", await Refused(uid, helper.Key));
        Assert.True((await Get(uid)).achievements.Single(a => a.key == helper.Key) is { currentMilestone: 2, isComplete: false, isClaimed: false });
        // The reply gives the whole stock, which can include lifelines held before the claim, so
        // the reward is only a lower bound.
        Assert.True(lifelines.lifelines.Single(l => l.id == second.Type).amount >= second.Amount);

        // Forty more events bring progress to 50, enough for the third and last milestone.
        await Record(uid, "Lifeline_Used", 40, Guid.NewGuid().ToString("N"));
        await Claim(uid, helper.Key);
        // After the last claim there is no further milestone to move to, so the index stays at 2
        // and isClaimed marks the end.
        Assert.True((await Get(uid)).achievements.Single(a => a.key == helper.Key) is { currentMilestone: 2, isComplete: true, isClaimed: true });
        Assert.Equal("This achievement is already claimed", await Refused(uid, helper.Key));
        Assert.Equal("Unknown achievement", await Refused(uid, "../lifeline_user"));
    }

    [Fact]
    public async Task AnotherPlayersEventsDoNotCount()
    {
        var uid = await fixture.NewPlayer();
        var other = await fixture.NewPlayer();
        // The events go to the other player only, so every card of the first must still show zero
        // progress.
        await Record(other, "Ladder_Completed", 3, Guid.NewGuid().ToString("N"));
        Assert.All((await Get(uid)).achievements, a => Assert.Equal(0, a.progress));
    }
}
