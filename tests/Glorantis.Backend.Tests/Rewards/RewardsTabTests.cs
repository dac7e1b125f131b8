/*
 * Exercises the rewards tab, where one server function takes the actions get, adSeen, claim and
 * buy. Videos fill a tile and a shared total, a claim pays a full tile and empties it, and a
 * purchase takes diamonds in place of videos. The checks compare the replies with the balance and
 * the mystery box rows read straight from the database. All calls that depend on the day run on
 * the fixture's shared clock, set to Noon first.
 */
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Rewards;

public sealed class RewardsTabTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-rewards";

    private Task<RewardsResponse> Call(string uid, string action, string? rewardID = null, string? type = null) =>
        fixture.Call<RewardsResponse>(Function, new RewardsRequest { UID = uid, action = action, rewardID = rewardID, type = type });

    private Task<string?> Refused(string uid, string action, string rewardID, string? type = null) =>
        fixture.Refused(Function, new RewardsRequest { UID = uid, action = action, rewardID = rewardID, type = type });

    /// <summary>
    /// Single throws when the tile is missing or listed twice, so a broken list fails at once.
    /// </summary>
    private static LifelineReward Tile(RewardsResponse reply, string id) => reply.rewards.lifelineRewards.Single(t => t.id == id);

    private void SetDiamonds(string uid, long diamonds) =>
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = $d WHERE uid = $uid", ("$d", diamonds), ("$uid", uid)));

    private long Diamonds(string uid)
    {
        long value = 0;
        fixture.Db(db => value = Game.Diamonds.Balance(db, uid));
        return value;
    }

    private List<MysteryBoxRow> Boxes(string uid)
    {
        // Ordered by id so that lists can be compared directly. The ladder and opened_utc values
        // are not carried into the rows, so a check can rest only on the first four columns.
        var rows = new List<MysteryBoxRow>();
        fixture.Db(db => rows = db.Query("SELECT id, uid, level, source, ladder, opened_utc FROM mystery_boxes WHERE uid = $uid ORDER BY id",
            r => new MysteryBoxRow(r.GetInt64(0), r.GetString(1), r.GetInt32(2), r.GetString(3), null, null), ("$uid", uid)).ToList());
        return rows;
    }

    [Fact]
    public async Task VideosFillATileUpToItsTargetAndAClaimPaysOnceAndStartsItAgain()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var before = Tile(await Call(uid, "get"), "lifeline_switch");
        var stock = (await Call(uid, "get")).lifelines.Single(l => l.id == "Switch").amount;

        Assert.Equal("Not enough videos watched for this reward", await Refused(uid, "claim", "lifeline_switch", "lifelines"));
        RewardsResponse reply = null!;
        // Two videos too many: the tile stops at its target while the total counts them all. With
        // a target of 3 the tile would read 3 and the total 5.
        for (var i = 0; i < before.RVAmount + 2; i++) reply = await Call(uid, "adSeen", "lifeline_switch", "box");
        Assert.Equal(before.RVAmount, Tile(reply, "lifeline_switch").adsSeen);
        Assert.Equal(before.RVAmount + 2, reply.rewards.totalAdsSeen);

        // The type the client sends is not read: a lifeline tile pays its own lifeline.
        var claimed = await Call(uid, "claim", "lifeline_switch", "box");
        Assert.Equal(stock + 1, claimed.lifelines.Single(l => l.id == "Switch").amount);
        Assert.Equal(0, Tile(claimed, "lifeline_switch").adsSeen);
        Assert.Empty(Boxes(uid));
        // The claim emptied the tile, so a second one is refused for lack of videos and not as
        // already claimed.
        Assert.Equal("Not enough videos watched for this reward", await Refused(uid, "claim", "lifeline_switch", "lifelines"));
    }

    [Fact]
    public async Task ABoxTilePaysAPendingBoxOfItsLevelForTheMysteryBox()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var tile = Tile(await Call(uid, "get"), "box_2");
        for (var i = 0; i < tile.RVAmount; i++) await Call(uid, "adSeen", "box_2", "box");
        await Call(uid, "claim", "box_2", "box");

        Assert.Equal([(2, MysteryBoxes.FromRewards)], Boxes(uid).Select(b => (b.Level, b.Source)));
        // With rewards set, the mystery box call opens the pending box that the claim has just
        // left.
        var opened = await fixture.Call<MysteryBoxResponse>("GlorantisAndroid-mysteryBox", new MysteryBoxRequest { UID = uid, rewards = true });
        Assert.NotEmpty(opened.rewards);
    }

    /// <summary>
    /// The prefix's case does not matter and several digits are read, so BOX_12 gives 12. Without
    /// an underscore, or with no number after the first one, the level falls back to 1: mystery_box
    /// leaves "box", which is no number.
    /// </summary>
    [Theory]
    [InlineData("box_3", 3)]
    [InlineData("BOX_12", 12)]
    [InlineData("box", 1)]
    [InlineData("box_x", 1)]
    [InlineData("mystery_box", 1)]
    public void ABoxLevelIsTheNumberAfterTheFirstUnderscore(string id, int level) => Assert.Equal(level, RewardsTab.BoxLevel(id));

    [Fact]
    public async Task BuyingTakesTheServersPriceAndIsRefusedWhenShort()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var cost = Tile(await Call(uid, "get"), "lifeline_5050").cost;
        // One diamond short is the closest balance that must still be refused, and it must stay
        // untouched.
        SetDiamonds(uid, cost - 1);
        Assert.Equal("Not enough diamonds", await Refused(uid, "buy", "lifeline_5050"));
        Assert.Equal(cost - 1, Diamonds(uid));

        // Five more than the price, so exactly 5 must be left if the server charges the cost it
        // listed.
        SetDiamonds(uid, cost + 5);
        var stock = (await Call(uid, "get")).lifelines.Single(l => l.id == "50:50").amount;
        var bought = await Call(uid, "buy", "lifeline_5050");
        Assert.Equal(5, Diamonds(uid));
        Assert.Equal(stock + 1, bought.lifelines.Single(l => l.id == "50:50").amount);
        Assert.Equal("This reward cannot be bought", await Refused(uid, "buy", "gems_50"));
        // An id that only resembles a real tile is refused before any video is counted.
        Assert.Equal("Unknown reward", await Refused(uid, "adSeen", "lifeline_6060", "lifelines"));
    }

    [Fact]
    public async Task TheBigRewardPaysItselfOnceAndANewDayStartsEveryTileAgain()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var big = (await Call(uid, "get")).bigReward;
        SetDiamonds(uid, 0);
        RewardsResponse reply = null!;
        // Videos on one gem tile fill the big reward, and three are sent beyond its target.
        for (var i = 0; i < big.RVAmount + 3; i++) reply = await Call(uid, "adSeen", "gems_150", "gems");
        Assert.Equal(big.RVAmount, reply.rewards.totalAdsSeen);
        Assert.True(reply.bigReward.claimed);
        // No claim was sent, so the big reward pays by itself. Starting from 0, a balance of
        // exactly its amount also shows that the extra videos did not pay it again and that the
        // watched gem tile paid nothing.
        Assert.Equal(big.amount, Diamonds(uid));

        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(1));
        var next = await Call(uid, "get");
        Assert.Equal(0, next.rewards.totalAdsSeen);
        Assert.All(next.rewards.gemRewards, t => Assert.Equal(0, t.adsSeen));
        Assert.True(next.nextRefresh > fixture.Now.ToUnixTimeMilliseconds());
        // Shows that the new day's tile counts again from 0, and is not just displayed as empty.
        Assert.Equal(1, (await Call(uid, "adSeen", "gems_150", "gems")).rewards.gemRewards.Single(t => t.id == "gems_150").adsSeen);
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
    }
}
