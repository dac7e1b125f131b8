using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

public sealed class FrameTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-userFrames";

    private static object Request(string uid, string action, string? frameID = null) => new { UID = uid, action, frameID };

    private Task<Glorantis.GetUserFramesResponse> Call(string uid, string action, string? frameID = null) =>
        fixture.Call<Glorantis.GetUserFramesResponse>(Function, Request(uid, action, frameID));

    private Task<string?> Refused(string uid, string action, string? frameID) => fixture.Refused(Function, Request(uid, action, frameID));

    private void CompleteLadders(string uid, int count) => fixture.Db(db =>
    {
        for (var i = 0; i < count; i++)
        {
            var run = db.Scalar<long>(
                "INSERT INTO ladder_runs (uid, ladder, state, created_utc) VALUES ($uid, 'bronze', 'completed', $now) RETURNING id",
                ("$uid", uid), ("$now", Data.Db.Utc(fixture.Now)));
            db.Execute("INSERT INTO quiz_runs (run_id, uid, ladder, outcome) VALUES ($run, $uid, 'bronze', 'completed')", ("$run", run), ("$uid", uid));
        }
    });

    private void Reach(string uid, int level, long diamonds) => fixture.Db(db =>
    {
        long xp = 0;
        for (var l = 1; l < level; l++) xp += Levels.XpToLevelUp(l);
        db.Execute("UPDATE players SET xp = $xp, diamonds = $diamonds WHERE uid = $uid", ("$xp", xp), ("$diamonds", diamonds), ("$uid", uid));
    });

    private static Glorantis.UserFrame Frame(Glorantis.GetUserFramesResponse frames, string id) =>
        frames.common.Concat(frames.premium).Single(f => f.id == id);

    [Fact]
    public async Task ANewPlayerSeesTheWholeCatalogueLocked()
    {
        var uid = await fixture.NewPlayer();
        var frames = await Call(uid, "get");

        Assert.Equal(["bronze", "silver", "gold", "green"], frames.common.Select(f => f.id));
        Assert.Equal(["platinum", "diamond", "red", "vip"], frames.premium.Select(f => f.id));
        Assert.All(frames.common.Concat(frames.premium), f => Assert.False(f.unlocked || f.owned, f.id));
        Assert.Equal(("", 2500f), (frames.selectedFrame, Frame(frames, "platinum").price));
    }

    [Fact]
    public async Task AnOwnedFrameIsSelectedAndUnselectedAndNoOtherIdIsAccepted()
    {
        var uid = await fixture.NewPlayer();
        CompleteLadders(uid, 4);
        Assert.False(Frame(await Call(uid, "get"), "bronze").owned);
        CompleteLadders(uid, 1);

        var selected = await Call(uid, "select", "bronze");
        Assert.Equal("bronze", selected.selectedFrame);
        Assert.True(Frame(selected, "bronze") is { unlocked: true, owned: true });
        Assert.Equal("bronze", (await Call(uid, "get")).selectedFrame);

        foreach (var (frame, message) in new[]
                 {
                     ("silver", "You do not own this frame"), ("platinum", "You do not own this frame"),
                     ("../bronze", "Unknown frame"), ("Bronze", "Unknown frame"), ("", "Unknown frame"),
                 })
            Assert.True(message == await Refused(uid, "select", frame), frame);
        Assert.Equal("bronze", (await Call(uid, "get")).selectedFrame);

        Assert.Equal("", (await Call(uid, "select", "unselect")).selectedFrame);
        Assert.Equal("", (await Call(uid, "get")).selectedFrame);
    }

    [Fact]
    public async Task APremiumFrameIsBoughtOnceAtTheServersPriceAndNotAboveTheBalance()
    {
        var uid = await fixture.NewPlayer();
        Reach(uid, 10, 2499);

        Assert.True(Frame(await Call(uid, "get"), "platinum") is { unlocked: true, owned: false });
        Assert.Equal("Not enough diamonds", await Refused(uid, "buy", "platinum"));
        var refused = await Call(uid, "get");
        Assert.Equal((2499L, false), (refused.diamonds, Frame(refused, "platinum").owned));

        foreach (var (frame, message) in new[]
                 {
                     ("diamond", "This frame is still locked"), ("bronze", "This frame is not for sale"), ("gold_plus", "Unknown frame"),
                 })
            Assert.True(message == await Refused(uid, "buy", frame), frame);

        fixture.Db(db => Diamonds.Add(db, uid, 1001));
        var replies = await Task.WhenAll(fixture.Try(Function, Request(uid, "buy", "platinum")), fixture.Try(Function, Request(uid, "buy", "platinum")));
        Assert.Equal(1, replies.Count(r => !r.Failed));
        Assert.Equal("You already own this frame", await Refused(uid, "buy", "platinum"));

        var bought = await Call(uid, "select", "platinum");
        Assert.Equal((1000L, true, "platinum"), (bought.diamonds, Frame(bought, "platinum").owned, bought.selectedFrame));
    }

    [Fact]
    public async Task AHotSeatJackpotUnlocksTheVipFrameForSale()
    {
        var uid = await fixture.NewPlayer();
        Assert.False(Frame(await Call(uid, "get"), "vip").unlocked);
        fixture.Db(db => CashPrizes.Add(db, uid, CashPrizes.HotSeat, "", 10000, "test:" + uid, fixture.Now));

        Assert.True(Frame(await Call(uid, "get"), "vip") is { unlocked: true, owned: false });
    }

    [Theory]
    [InlineData("""{"action":"wear","frameID":"gold"}""", "Unknown action \"wear\"; expected get, select, buy")]
    [InlineData("""{"frameID":"gold"}""", "Missing action; expected get, select, buy")]
    public async Task AnActionOutsideTheTableIsRefused(string fields, string message)
    {
        var uid = await fixture.NewPlayer();
        Assert.Equal(message, await fixture.Refused(Function, """{"UID":""" + "\"" + uid + "\"," + fields[1..]));
    }
}
