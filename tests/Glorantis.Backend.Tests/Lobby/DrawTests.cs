using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

public sealed class DrawTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private List<Wallet.Entry> Ledger(string uid) => fixture.Db(db => Wallet.Ledger(db, uid));

    [Fact]
    public async Task ADrawIsRunOnceAfterItsTimeAndPaysItsWinnerOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon.AddDays(10));
        var winner = await fixture.NewPlayer();
        var onlooker = await fixture.NewPlayer();
        await fixture.GetState(winner);
        await fixture.GetState(onlooker);
        // So many tickets against the simulated field that the seeded draw cannot miss.
        fixture.Db(db => Draws.AddTickets(db, winner, "gold", 1_000_000, fixture.Now));
        var tonight = new DateTimeOffset(2026, 3, 12, 20, 0, 0, TimeSpan.Zero);

        fixture.Backend.Clock.SetUtcNow(tonight.AddMinutes(5));
        var first = await fixture.GetState(winner);
        var second = await fixture.GetState(winner);
        var wallet = await fixture.WalletOk<Glorantis.GetWalletResponse>(new { UID = winner, requestType = "get" });

        Assert.True(first.drawWinner);
        var win = Assert.Single(first.winningDraws);
        Assert.Equal(("gold", 500, 1_000_000), (win.id, win.jackpot, win.tickets));
        Assert.False(second.drawWinner);
        Assert.Empty(second.winningDraws);
        var credit = Assert.Single(Ledger(winner));
        Assert.Equal((500L, "draw"), (credit.Amount, credit.Kind));
        Assert.Equal(500, wallet.currentWalletAmount);

        // Every draw ran, the simulated players winning the others; the next issue is tomorrow's.
        Assert.Equal(["bronze", "silver", "gold", "platinum", "diamond", "ruby", "all"], first.drawResults.Select(r => r.ladder));
        var gold = first.drawResults.Single(r => r.ladder == "gold");
        Assert.Equal(500, gold.amount);
        Assert.StartsWith("User", gold.name);
        var botResult = first.drawResults.First(r => r.ladder != "gold");
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/avatars/\d+\.png$", botResult.profilePic);
        Assert.All(second.draws, d => Assert.Equal((tonight.AddDays(1).ToUnixTimeMilliseconds(), 0), (d.nextRefresh, d.tickets)));

        // Results are shown until cleared; a player who came before the draw sees them too.
        Assert.Equal(first.drawResults.Count, second.drawResults.Count);
        Assert.Equal(7, (await fixture.GetState(onlooker)).drawResults.Count);
        Assert.Empty((await fixture.GetState(winner, clearDrawResults: true)).drawResults);
        Assert.Empty((await fixture.GetState(winner)).drawResults);
        Assert.Empty((await fixture.GetState(await fixture.NewPlayer())).drawResults);
        Assert.Single(Ledger(winner));
    }

    [Fact]
    public async Task TheWinnersPictureIsServed()
    {
        using var reply = await fixture.Plain.GetAsync("avatars/3.png");
        var png = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47], png[..4]);
        using var missing = await fixture.Plain.GetAsync("avatars/999.png");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Theory]
    [InlineData("Maya_R", "Maya", "R")]
    [InlineData("LucasT", "Lucas", "T")]
    [InlineData("Yuki.S", "Yuki", "S")]
    [InlineData("Zed", "Zed", "ed")]
    public void ABotsInitialsComeFromTheTwoPartsOfItsName(string name, string first, string last) =>
        Assert.Equal((first, last), Bots.SplitName(name));
}
