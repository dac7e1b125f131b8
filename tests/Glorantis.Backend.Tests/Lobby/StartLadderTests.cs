/*
 * Checks the function that starts a ladder, both by its reply and by the rows it leaves in
 * ladder_runs. A refused start must leave no row. An accepted one adds a run at level 0 and ends
 * the player's earlier run.
 */
namespace Glorantis.Backend.Tests.Lobby;

public sealed class StartLadderTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-startLadder";

    /// <summary>
    /// Ordering by id lists the runs in the order they were inserted, which the comparison of the
    /// two runs below depends on.
    /// </summary>
    private List<(string Ladder, int Level, string State)> Runs(string uid) => fixture.Db(db => db.Query(
        "SELECT ladder, level_index, state FROM ladder_runs WHERE uid = $uid ORDER BY id",
        r => (r.GetString(0), r.GetInt32(1), r.GetString(2)), ("$uid", uid)));

    /// <summary>
    /// Names are matched with case, so "Bronze" is unknown although "bronze" starts a run. The
    /// silver case fails on the level instead, as a new player is below level 3.
    /// </summary>
    [Theory]
    [InlineData(null, "Unknown ladder")]
    [InlineData("", "Unknown ladder")]
    [InlineData("Bronze", "Unknown ladder")]
    [InlineData("all", "Unknown ladder")]
    [InlineData("silver", "Reach level 3 to play this ladder")]
    public async Task ALadderTheRulesDoNotOfferThePlayerIsRefused(string? ladder, string message)
    {
        var uid = await fixture.NewPlayer();

        Assert.Equal(message, await fixture.Refused(Function, new { UID = uid, ladder, buyingBack = false, doubling = false, country = "GB" }));
        Assert.Empty(Runs(uid));
    }

    [Fact]
    public async Task StartingALadderOpensARunAtItsFirstQuestionAndEndsTheOneBefore()
    {
        var uid = await fixture.NewPlayer();
        // Written straight to the row, since silver would otherwise be refused.
        fixture.Db(db => db.Execute("UPDATE players SET xp = 300 WHERE uid = $uid", ("$uid", uid))); // level 3

        var reply = await fixture.Call<Glorantis.StartLadderResponse>(Function, new { UID = uid, ladder = "bronze", buyingBack = false });
        await fixture.Call<Glorantis.StartLadderResponse>(Function, new { UID = uid, ladder = "silver", buyingBack = false });

        // This is the reply to the bronze start, taken before silver was asked for; the gems come
        // to 750.
        Assert.Equal((500 + 100 + 150, 0, 0), (reply.gems, reply.currentQuestionPlayer, reply.currentQuestionOpponent));
        // Starting silver turns the bronze run to "abandoned" rather than deleting it, so both
        // rows remain.
        Assert.Equal([("bronze", 0, "abandoned"), ("silver", 0, "started")], Runs(uid));
    }
}
