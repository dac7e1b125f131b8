/*
 * Tests the sats wallet: withdrawals, jackpot wheel claims, and the notices other players get
 * about a win. Requests go through the fixture's wallet calls, and the outcome is checked against
 * the balance and ledger in the database. A wheel claim needs the prize the server has already
 * stored, so the tests first send "get" to learn it and then claim that amount. The clock is
 * shared through the fixture, so the test of the waiting period sets it before it starts.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

public sealed class WalletTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private async Task<string> PlayerWithSats(long sats)
    {
        var uid = await fixture.NewPlayer();
        // With 0 the credit is skipped, so such a player starts without an entry from this helper.
        // The uid in the reference makes it different for each player.
        if (sats > 0) fixture.Db(db => Wallet.Credit(db, uid, sats, "test", "test:" + uid, fixture.Now));
        return uid;
    }

    private long Balance(string uid) => fixture.Db(db => Wallet.Balance(db, uid));

    /// <summary>
    /// deviceInfo is JSON held in a string, not a nested object, so it is escaped once more when
    /// the request is serialized.
    /// </summary>
    private static object Withdraw(string uid, int amount, string? gamertag) => new
    {
        gameName = "glorantisandroid", UID = uid, deviceInfo = """{"deviceModel":"Desktop"}""",
        requestType = "withdraw", amount, gamertag,
    };

    private static object Claim(string uid, int amount) => new
    {
        gameName = "glorantisandroid", UID = uid, deviceInfo = "{}", requestType = "claimJackpot", amount, jackpotKey = "jackpotWheel",
    };

    /// <summary>
    /// Each row breaks one rule while the other values would pass. For example, 999 of 999 is
    /// covered by the balance but under the minimum of 1000, and the 41 letters are one over the
    /// longest gamertag.
    /// </summary>
    public static TheoryData<string, long, int, string?, string> WithdrawRefusals => new()
    {
        // case, balance, amount asked, gamertag, message
        { "below the minimum", 999, 999, "sat_stacker", "The minimum withdrawal is 1000 sats" },
        { "more than the balance", 1500, 2000, "sat_stacker", "The amount is more than your balance" },
        { "nothing", 1500, 0, "sat_stacker", "Nothing to withdraw" },
        { "negative", 1500, -100, "sat_stacker", "Nothing to withdraw" },
        { "no gamertag", 1500, 1500, null, "Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'" },
        { "gamertag too short", 1500, 1500, "ab", "Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'" },
        { "gamertag with a space", 1500, 1500, "sat stacker", "Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'" },
        { "gamertag too long", 1500, 1500, new string('a', 41), "Please enter a valid gamertag: 3 to 40 letters, digits, '_', '-' or '.'" },
    };

    [Theory]
    [MemberData(nameof(WithdrawRefusals))]
    public async Task AWithdrawalOutsideTheRulesIsRefusedAndTakesNothing(string @case, long balance, int amount, string? gamertag, string message)
    {
        var uid = await PlayerWithSats(balance);

        // Assert.True is used for its message, so that a failure names the case.
        Assert.True(message == await fixture.WalletRefused(Withdraw(uid, amount, gamertag)), @case);
        Assert.Equal(balance, Balance(uid));
    }

    [Fact]
    public async Task AWithdrawalTakesTheAmountFromTheBalanceAndIsInTheLedger()
    {
        var uid = await PlayerWithSats(2500);

        // Withdrawing the entire balance is allowed and leaves 0. The gamertag uses '.' and '-',
        // two of the permitted signs.
        var reply = await fixture.WalletOk<Glorantis.WithdrawResponse>(Withdraw(uid, 2500, "sat.stacker-9"));

        Assert.Equal((true, 0, 1000), (reply.success, reply.currentWalletAmount, reply.withdrawMin));
        // Withdrawals are booked as negative amounts, with the gamertag as the detail.
        var taken = fixture.Db(db => Wallet.Ledger(db, uid)).Last();
        Assert.Equal((-2500L, "withdraw", "sat.stacker-9"), (taken.Amount, taken.Kind, taken.Detail));
        Assert.Equal("The amount is more than your balance", await fixture.WalletRefused(Withdraw(uid, 2500, "sat.stacker-9")));
    }

    [Fact]
    public async Task TheWheelPaysTheServersPrizeOncePerPeriod()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await PlayerWithSats(0);
        var before = await fixture.WalletOk<Glorantis.GetWalletResponse>(new { UID = uid, requestType = "get" });
        // The prize is drawn before the claim and told to the client; a claim has to repeat this
        // very amount.
        var prize = before.nextWin_jackpotWheel;
        Assert.True(before.isNewPlayer);
        Assert.Contains(prize, new[] { 10, 25, 50, 500, 1000 });
        Assert.True(before.nextWinTime_jackpotWheel <= fixture.Now.ToUnixTimeMilliseconds(), "a new player's wheel is ready");

        // The client's amount is checked against the server's prize, never paid as given.
        Assert.Equal("The amount is not the jackpot wheel's prize", await fixture.WalletRefused(Claim(uid, 1_000_000)));
        // One more than the prize is refused too, so the check is for equality and not for an
        // upper limit.
        Assert.Equal("The amount is not the jackpot wheel's prize", await fixture.WalletRefused(Claim(uid, prize + 1)));
        Assert.Equal(0, Balance(uid));

        // The claim happens somewhere between these two readings, so the next wheel time must fall
        // between them as well.
        var claimedFrom = (fixture.Now + Schedule.WheelPeriod).ToUnixTimeMilliseconds();
        var claimed = await fixture.WalletOk<Glorantis.GetWalletResponse>(Claim(uid, prize));
        var claimedBy = (fixture.Now + Schedule.WheelPeriod).ToUnixTimeMilliseconds();
        var again = await fixture.WalletRefused(Claim(uid, prize));

        Assert.Equal(prize, claimed.currentWalletAmount);
        Assert.InRange(claimed.nextWinTime_jackpotWheel, claimedFrom, claimedBy);
        Assert.Contains(claimed.nextWin_jackpotWheel, new[] { 10, 25, 50, 500, 1000 });
        Assert.Equal("The jackpot wheel is not ready yet", again);
        Assert.Equal(prize, Balance(uid));

        fixture.Backend.Clock.Advance(Schedule.WheelPeriod - TimeSpan.FromMinutes(1));
        // Uses the new prize, so that the amount is right and the time is the one thing left to
        // refuse.
        Assert.Equal("The jackpot wheel is not ready yet", await fixture.WalletRefused(Claim(uid, claimed.nextWin_jackpotWheel)));
        // Two minutes from one minute before the end puts the clock past the period, and the same
        // claim now succeeds.
        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(2));
        var nextPeriod = await fixture.WalletOk<Glorantis.GetWalletResponse>(Claim(uid, claimed.nextWin_jackpotWheel));

        // The second claim pays the prize announced by the first reply: 25 followed by 500 would
        // make 525.
        Assert.Equal(prize + claimed.nextWin_jackpotWheel, nextPeriod.currentWalletAmount);
        Assert.Equal(2, fixture.Db(db => Wallet.Ledger(db, uid)).Count(e => e.Kind == "jackpotWheel"));
    }

    [Fact]
    public async Task TwoClaimsAtOnceArePaidOnce()
    {
        var uid = await PlayerWithSats(0);
        var prize = (await fixture.WalletOk<Glorantis.GetWalletResponse>(new { UID = uid, requestType = "get" })).nextWin_jackpotWheel;

        // Both claims carry the right amount and are started together, so whichever is handled
        // second must find the wheel already used.
        var replies = await Task.WhenAll(fixture.Wallet(Claim(uid, prize)), fixture.Wallet(Claim(uid, prize)));

        Assert.Equal(1, replies.Count(r => r.Status == System.Net.HttpStatusCode.OK));
        Assert.Equal(prize, Balance(uid));
    }

    [Fact]
    public async Task AnotherPlayersWheelJackpotIsToldToEveryoneButTheWinner()
    {
        var winner = await PlayerWithSats(0);
        var watcher = await PlayerWithSats(0);
        // The UPDATE of jackpot_wheel below changes an existing row and creates none, so the
        // winner's wallet is asked for first.
        await fixture.WalletOk<Glorantis.GetWalletResponse>(new { UID = winner, requestType = "get" });
        fixture.Db(db =>
        {
            // The braces look like a format placeholder. The name must come back unchanged, and
            // the toast's body must keep its own {0}.
            db.Execute("UPDATE players SET name = 'Wheel{1}Winner' WHERE uid = $uid", ("$uid", winner));
            // Fixes the stored prize at 1000, because a claim for any other amount would be
            // refused.
            db.Execute("UPDATE jackpot_wheel SET next_win = 1000 WHERE uid = $uid", ("$uid", winner));
        });

        var own = await fixture.WalletOk<Glorantis.GetWalletResponse>(Claim(winner, 1000));
        var told = await fixture.WalletOk<Glorantis.GetWalletResponse>(new { UID = watcher, requestType = "get" });

        Assert.DoesNotContain(own.jackpotNotifications, n => n.playerName == "Wheel{1}Winner");
        var toast = told.jackpotNotifications.First();
        Assert.Equal((1000, "Wheel{1}Winner", "jackpotWheel"), (toast.amount, toast.playerName, toast.jackpotName));
        Assert.Equal("<font=ARCO>{0}</font> just won the Jackpot Wheel!", toast.body);
        // The list may hold further notices besides this one, so the test checks its bounds and
        // not an exact count.
        Assert.InRange(told.jackpotNotifications.Count, 1, SatsWallet.NotificationCount);
    }

    [Theory]
    [InlineData("""{"UID":"","requestType":"get"}""", "Missing UID")]
    [InlineData("""{"requestType":"get"}""", "Missing UID")]
    [InlineData("""{"UID":"nobody-here","requestType":"get"}""", "Unknown player")]
    [InlineData("""{"UID":"nobody-here","requestType":"claimJackpot","amount":1000}""", "Unknown player")]
    [InlineData("""not json""", "Invalid request body")]
    public async Task AnEmptyOrUnknownPlayerIsRefused(string body, string message) =>
        Assert.Equal(message, await fixture.WalletRefused(body));

    [Theory]
    [InlineData("""{"requestType":"grant","amount":5000}""", "Unknown request type")]
    [InlineData("""{"requestType":"claimJackpot","amount":1000,"jackpotKey":"lotto"}""", "Unknown jackpot")]
    public async Task AnUnknownRequestIsRefused(string fields, string message)
    {
        var uid = await PlayerWithSats(0);
        // The UID is spliced in after the opening brace, so the request reaches the check of its
        // type or jackpot key with a known player.
        Assert.Equal(message, await fixture.WalletRefused("""{"UID":""" + "\"" + uid + "\"," + fields[1..]));
        Assert.Equal(0, Balance(uid));
    }
}
