/*
 * Tests the lotto from entering lines to paying a claim, along with the rules for draw times and
 * prize tiers. LottoCalls builds the requests, and the tests send them through the fixture to a
 * backend shared by the tests of one class. A draw is made by the first request that comes after
 * its time, so tests move the clock and then call. To know the winners beforehand, a test picks
 * them from a seed, then reseeds the backend with that seed just before the drawing call. Results
 * wait until they are claimed, and the claim pays.
 */
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

/// <summary>The lotto's calls as the game makes them.</summary>
internal static class LottoCalls
{
    public const string Function = "GlorantisAndroid-Lotto";

    /// <summary>
    /// Arguments left out travel as null or 0. The winnings are what the client says it won, which
    /// lets tests send false ones.
    /// </summary>
    public static object Request(string uid, string action, int[]? numbers = null, string[]? bonus = null,
        int diamondsWon = 0, Dictionary<string, int>? lifeLinesWon = null) =>
        new LottoRequest { UID = uid, action = action, numbers = numbers?.ToList(), bonus = bonus?.ToList(), diamondsWon = diamondsWon, lifeLinesWon = lifeLinesWon };

    public static Task<LottoResponse> Lotto(this LobbyFixture fixture, string uid, string action, int[]? numbers = null, string[]? bonus = null,
        int diamondsWon = 0, Dictionary<string, int>? lifeLinesWon = null) =>
        fixture.Call<LottoResponse>(Function, Request(uid, action, numbers, bonus, diamondsWon, lifeLinesWon));

    public static Task<string?> LottoRefused(this LobbyFixture fixture, string uid, string action, int[]? numbers = null, string[]? bonus = null) =>
        fixture.Refused(Function, Request(uid, action, numbers, bonus));

    public static long Ms(DateTimeOffset at) => at.ToUnixTimeMilliseconds();
}

/// <summary>A whole round on its own backend, so no other test's draw shares the seeded pick.</summary>
public sealed class LottoRoundTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    /// <summary>
    /// Used both to predict the winners and to reseed the backend; the two must match or the lines
    /// below match the wrong numbers.
    /// </summary>
    private const int DrawSeed = 2026;

    [Fact]
    public async Task ARoundEntersLinesDrawsJudgesAndPaysTheClaimOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var drawAt = LobbyFixture.Noon.AddMinutes(5);
        // Works out the winners before the draw is made. This holds as long as the backend's draw
        // takes the first fork after the reseed, so no other draw may come between.
        var (w, s) = LottoDraws.Pick(new RandomSource(DrawSeed).Fork());
        // With 5 winning numbers out of 48, 43 losing ones are left. The lines below are built
        // from these two lists to hit an exact count of matches.
        var missNumbers = Enumerable.Range(1, 48).Where(n => !w.Contains(n)).ToArray();
        var missSymbols = LottoLines.Symbols.Where(x => !s.Contains(x)).ToArray();

        var start = await fixture.Lotto(uid, "get");
        // maxLines is the number of lines still to be entered, not the total: it starts at 3 and
        // falls with each line accepted.
        Assert.Equal((0, 3, LottoCalls.Ms(drawAt)), (start.lines.Count, start.maxLines, start.nextDraw));

        int[] jackpot = [.. w];
        await fixture.Lotto(uid, "add", jackpot, [s[0], s[1]]);
        int[] fourAndOne = [w[0], w[1], w[2], w[3], missNumbers[0]];
        var two = await fixture.Lotto(uid, "add", fourAndOne, [s[0], missSymbols[0]]);
        Assert.Equal(1, two.maxLines);
        // The same line picked in another order is the same line.
        Assert.Equal(LottoLines.AlreadyAdded, await fixture.LottoRefused(uid, "add", [.. Enumerable.Reverse(jackpot)], [s[1], s[0]]));
        int[] threeAndTwo = [w[0], w[1], w[2], missNumbers[1], missNumbers[2]];
        var three = await fixture.Lotto(uid, "add", threeAndTwo, [s[0], s[1]]);
        // Three accepted lines use up the three free ones, so the refused duplicate in between
        // cost nothing.
        Assert.Equal(0, three.maxLines);
        // Matches stand between misses, and the matching symbol comes second, so a judge that
        // looked at position would miscount this line.
        int[] twoAndOne = [missNumbers[3], w[3], missNumbers[4], w[4], missNumbers[5]];
        Assert.Equal("No lines left", await fixture.LottoRefused(uid, "add", twoAndOne, [missSymbols[1], s[1]]));

        // An advert adds 3 lines to the 0 left. Two more entries then bring it down to 1.
        var advert = await fixture.Lotto(uid, "adSeen");
        Assert.Equal(3, advert.maxLines);
        // Indexes 6 to 10, five losing numbers, entered with two losing symbols for a line with no
        // match at all.
        int[] nothing = [.. missNumbers[6..11]];
        await fixture.Lotto(uid, "add", twoAndOne, [missSymbols[1], s[1]]);
        var entered = await fixture.Lotto(uid, "add", nothing, [missSymbols[2], missSymbols[3]]);
        // Lines must come back in the order of entry, with their numbers in the order they were
        // sent.
        Assert.Equal([jackpot, fourAndOne, threeAndTwo, twoAndOne, nothing], entered.lines.Select(l => l.numbers.ToArray()));
        Assert.Equal([s[0], s[1]], entered.lines[0].bonus);
        Assert.Equal((1, LottoCalls.Ms(drawAt)), (entered.maxLines, entered.nextDraw));

        fixture.Backend.Clock.SetUtcNow(drawAt.AddSeconds(1));
        // Reseeding comes after the entries and right before the call that makes the draw, so
        // nothing else uses up the seeded pick.
        fixture.Backend.Random.Reseed(DrawSeed);
        var drawn = await fixture.Lotto(uid, "get");
        var results = Assert.IsType<LottoResults>(drawn.results);
        Assert.Equal(w, results.winningNumbers);
        Assert.Equal(s, results.winningBonus);
        // The 5+2 line pays the 50000 sats and the 3+2 line the 3 Switch. The 1100 diamonds come
        // from the 4+1 and 2+1 lines, and the line without a match adds nothing.
        Assert.Equal((50000, true, 1000 + 100), (results.satsWon, results.jackpotWin, results.diamondsWon));
        Assert.Equal(new Dictionary<string, int> { ["Switch"] = 3 }, results.lifeLinesWon);
        Assert.Equal((0, 3, LottoCalls.Ms(drawAt.AddMinutes(5))), (drawn.lines.Count, drawn.maxLines, drawn.nextDraw));
        // Still the starting 500: a result is only shown here, and nothing is credited before the
        // claim.
        Assert.Equal(500, drawn.diamonds);

        var switchBefore = drawn.lifelines.Single(l => l.id == "Switch").amount;
        // The request claims far more than was won. The payment must follow the stored result: 500
        // + 1100 = 1600 diamonds, and 3 Switch, not 99.
        var claimed = await fixture.Lotto(uid, "claim", diamondsWon: 1_000_000, lifeLinesWon: new() { ["50:50"] = 99, ["Switch"] = 99 });
        Assert.Null(claimed.results);
        Assert.Equal(1600, claimed.diamonds);
        Assert.Equal(LottoDraws.NothingToClaim, await fixture.LottoRefused(uid, "claim"));

        var state = await fixture.GetState(uid);
        var wallet = await fixture.WalletOk<GetWalletResponse>(new { UID = uid, requestType = "get" });
        Assert.Equal((1600L, 50000), (state.diamonds, wallet.currentWalletAmount));
        Assert.Equal(switchBefore + 3, state.lifelines.Single(l => l.id == "Switch").amount);
        // No line won a 50:50, so the 99 asked for must leave that stock unchanged.
        Assert.Equal(drawn.lifelines.Single(l => l.id == "50:50").amount, state.lifelines.Single(l => l.id == "50:50").amount);
        // One ledger entry of the full amount shows that the refused second claim added no
        // payment.
        Assert.Single(fixture.Db(db => Wallet.Ledger(db, uid)), e => e.Kind == "lotto" && e.Amount == 50000);
        Assert.Null((await fixture.Lotto(uid, "get")).results);
    }
}

/// <summary>
/// These tests share one backend and set its clock freely, which works because xUnit runs the tests
/// of a class one at a time.
/// </summary>
public sealed class LottoTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    // Each test keeps to its own day, so the draws one test makes never hold another's lines.
    private static DateTimeOffset Day(int n) => LobbyFixture.Noon.AddDays(n);

    private static readonly string[] Bonus = ["Paw", "Tree"];

    /// <summary>
    /// Each row breaks one half of the line and keeps the other valid: wrong count, a repeat, a
    /// number outside 1 to 48, an unknown symbol, wrong letter case or null.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { """[1,2,3,4]""", """["Paw","Tree"]""" },
        { """[1,2,3,4,5,6]""", """["Paw","Tree"]""" },
        { """[1,2,3,4,4]""", """["Paw","Tree"]""" },
        { """[0,2,3,4,5]""", """["Paw","Tree"]""" },
        { """[1,2,3,4,49]""", """["Paw","Tree"]""" },
        { "null", """["Paw","Tree"]""" },
        { """[1,2,3,4,5]""", """["Paw"]""" },
        { """[1,2,3,4,5]""", """["Paw","Paw"]""" },
        { """[1,2,3,4,5]""", """["Paw","Dragon"]""" },
        { """[1,2,3,4,5]""", """["paw","Tree"]""" },
        { """[1,2,3,4,5]""", """["Paw","Tree","Car"]""" },
        { """[1,2,3,4,5]""", "null" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public async Task ALineThatIsNotFiveNumbersAndTwoSymbolsIsRefused(string numbers, string bonus)
    {
        fixture.Backend.Clock.SetUtcNow(Day(1));
        var uid = await fixture.NewPlayer();
        // The body is written as raw JSON so that null and badly sized lists reach the server just
        // as the row gives them.
        var message = await fixture.Refused(LottoCalls.Function,
            $$"""{"UID":"{{uid}}","action":"add","numbers":{{numbers}},"bonus":{{bonus}},"diamondsWon":0,"lifeLinesWon":null,"gameName":"glorantisandroid"}""");
        Assert.Equal("A line is 5 different numbers from 1 to 48 and 2 different bonus symbols", message);
        Assert.Empty((await fixture.Lotto(uid, "get")).lines);
    }

    [Fact]
    public async Task AdvertsAddLinesUpToTheCapAndTheCapRefusesTheNextLine()
    {
        fixture.Backend.Clock.SetUtcNow(Day(2));
        var uid = await fixture.NewPlayer();
        var lefts = new List<int>();
        for (var i = 0; i < 3; i++) lefts.Add((await fixture.Lotto(uid, "adSeen")).maxLines);
        Assert.Equal([6, 9, 10], lefts); // 3 free, 3 per advert, clamped to the cap of 10

        // The first number runs from 1 to 10 and never meets the fixed 11 to 14, so the ten lines
        // are valid and none is refused as a repeat.
        for (var i = 1; i <= 10; i++) await fixture.Lotto(uid, "add", [i, 11, 12, 13, 14], Bonus);
        // A different message from "No lines left": at the cap of 10 another advert cannot help,
        // as the next call shows.
        Assert.Equal("All lines entered for this draw", await fixture.LottoRefused(uid, "add", [20, 21, 22, 23, 24], Bonus));
        var after = await fixture.Lotto(uid, "adSeen");
        Assert.Equal((10, 0), (after.lines.Count, after.maxLines));
    }

    [Fact]
    public async Task TheDrawClearsTheLinesAndResetsTheAllowance()
    {
        fixture.Backend.Clock.SetUtcNow(Day(3));
        var uid = await fixture.NewPlayer();
        var bystander = await fixture.NewPlayer();
        // Raises the allowance to 6, and the entry leaves 5, so the 3 found after the draw proves
        // a reset and not a leftover.
        await fixture.Lotto(uid, "adSeen");
        await fixture.Lotto(uid, "add", [1, 2, 3, 4, 5], Bonus);

        // One draw period, which brings the clock to the draw holding the line. The get that
        // follows makes it.
        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        var after = await fixture.Lotto(uid, "get");
        Assert.NotNull(after.results);
        Assert.Equal((0, 3), (after.lines.Count, after.maxLines));
        Assert.Null((await fixture.Lotto(bystander, "get")).results); // no lines, no result
    }

    [Fact]
    public async Task ANoWinResultIsClaimedWithNothingPaid()
    {
        fixture.Backend.Clock.SetUtcNow(Day(4));
        var uid = await fixture.NewPlayer();
        var before = await fixture.Lotto(uid, "get"); // makes any draw other tests left due
        var (w, s) = LottoDraws.Pick(new RandomSource(4).Fork());
        // Five losing numbers and two losing symbols give 0 matches of either kind, a pair that is
        // priced at nothing.
        int[] miss = [.. Enumerable.Range(1, 48).Where(n => !w.Contains(n)).Take(5)];
        await fixture.Lotto(uid, "add", miss, [.. LottoLines.Symbols.Where(x => !s.Contains(x)).Take(2)]);

        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        fixture.Backend.Random.Reseed(4);
        var drawn = await fixture.Lotto(uid, "get");
        var results = Assert.IsType<LottoResults>(drawn.results);
        Assert.Equal(w, results.winningNumbers);
        Assert.Equal((0, 0, false), (results.satsWon, results.diamondsWon, results.jackpotWin));
        Assert.Empty(results.lifeLinesWon);

        // Made-up winnings again: the claim must succeed and clear the result, yet leave diamonds
        // and lifelines as they were.
        var claimed = await fixture.Lotto(uid, "claim", diamondsWon: 1000, lifeLinesWon: new() { ["Switch"] = 5 });
        Assert.Equal((before.diamonds, (LottoResults?)null), (claimed.diamonds, claimed.results));
        Assert.Equal(before.lifelines.Select(l => l.amount), claimed.lifelines.Select(l => l.amount));
        Assert.Equal(LottoDraws.NothingToClaim, await fixture.LottoRefused(uid, "claim"));
    }

    [Fact]
    public async Task RequestsArrivingTogetherAfterTheDrawJudgeItOnce()
    {
        fixture.Backend.Clock.SetUtcNow(Day(5));
        var players = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var uid = await fixture.NewPlayer();
            // Six different lines, from 1,2,3,4,5 to 1,2,3,4,10, one for each player.
            await fixture.Lotto(uid, "add", [1, 2, 3, 4, 5 + i], Bonus);
            players.Add(uid);
        }
        // Taken before the clock moves on; afterwards NextDraw would give the following draw, not
        // the one that holds these lines.
        var drawAt = LottoLines.NextDraw(fixture.Now, fixture.Backend.Settings.LottoDrawPeriod);

        fixture.Backend.Clock.SetUtcNow(drawAt.AddSeconds(1));
        // Each player asks twice, so 12 requests race to make the same draw.
        var replies = await Task.WhenAll(players.Concat(players).Select(uid => fixture.Lotto(uid, "get")));

        var draw = Data.Db.Utc(drawAt);
        Assert.All(replies, r => Assert.Equal(replies[0].results!.winningNumbers, r.results!.winningNumbers));
        // One result for each of the six players, not one for each of the 12 requests, and below
        // it a single finished draw.
        Assert.Equal(6L, fixture.Db(db => db.Scalar<long>("SELECT COUNT(*) FROM lotto_results WHERE draw_utc = $d", ("$d", draw))));
        Assert.Equal(1L, fixture.Db(db => db.Scalar<long>("SELECT COUNT(*) FROM lotto_draws WHERE draw_utc = $d AND state = 'done'", ("$d", draw))));
    }

    [Fact]
    public async Task TwoClaimsAtOnceArePaidOnce()
    {
        fixture.Backend.Clock.SetUtcNow(Day(6));
        var uid = await fixture.NewPlayer();
        var before = await fixture.Lotto(uid, "get"); // makes any draw other tests left due
        var (w, s) = LottoDraws.Pick(new RandomSource(6).Fork());
        // Four winning numbers, the lowest losing one and both winning symbols: a 4+2 line.
        await fixture.Lotto(uid, "add", [w[0], w[1], w[2], w[3], Enumerable.Range(1, 48).First(n => !w.Contains(n))], [s[0], s[1]]);
        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        fixture.Backend.Random.Reseed(6);
        Assert.Equal(500, (await fixture.Lotto(uid, "get")).results!.satsWon); // 4 + 2

        var claim = LottoCalls.Request(uid, "claim");
        // WhenAll starts both claims before waiting for either. Outcome reports a failure without
        // asserting, since which of the two wins the race is not known.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => fixture.Outcome(LottoCalls.Function, claim)));

        Assert.Single(outcomes, o => !o.Failed);
        Assert.Single(outcomes, o => o.Failed && o.Text.Contains(LottoDraws.NothingToClaim, StringComparison.Ordinal));
        var wallet = await fixture.WalletOk<GetWalletResponse>(new { UID = uid, requestType = "get" });
        // 500 and not 1000, so the losing claim paid nothing.
        Assert.Equal(500, wallet.currentWalletAmount);
        Assert.Equal(before.diamonds, (await fixture.GetState(uid)).diamonds);
    }

    [Fact]
    public async Task ResultsLeftUnclaimedWaitTheirTurnOldestFirst()
    {
        fixture.Backend.Clock.SetUtcNow(Day(7));
        var uid = await fixture.NewPlayer();
        await fixture.Lotto(uid, "add", [1, 2, 3, 4, 5], Bonus);
        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(5));
        // This add comes after the first draw is due, so its reply already carries that draw's
        // result while the new line goes into the next one.
        var first = (await fixture.Lotto(uid, "add", [6, 7, 8, 9, 10], Bonus)).results;
        fixture.Backend.Clock.Advance(TimeSpan.FromMinutes(5));

        // Two results are waiting now, and get must show the older. The newer comes up once the
        // first is claimed.
        Assert.Equal(first!.winningNumbers, (await fixture.Lotto(uid, "get")).results!.winningNumbers);
        await fixture.Lotto(uid, "claim");
        var second = (await fixture.Lotto(uid, "get")).results;
        // Day(7) is the latest day these tests use, so draws after its noon belong to this test.
        // Sorted by time, they give the expected order of the results.
        var drawn = fixture.Db(db => db.Query("SELECT numbers FROM lotto_draws WHERE state = 'done' AND draw_utc > $day ORDER BY draw_utc",
            r => r.GetString(0), ("$day", Data.Db.Utc(Day(7)))));
        Assert.Equal(drawn, [string.Join(',', first.winningNumbers), string.Join(',', second!.winningNumbers)]);
        await fixture.Lotto(uid, "claim");
        Assert.Null((await fixture.Lotto(uid, "get")).results);
    }

    /// <summary>
    /// A time that falls exactly on a draw belongs to the next one: 12:05:00 gives 12:10. The last
    /// row, 18:59:59, gives 19:00, which is 420 minutes after noon.
    /// </summary>
    public static TheoryData<string, int> TimesAndNextDraws => new()
    {
        { "2026-03-02T12:00:00Z", 5 },
        { "2026-03-02T12:04:59Z", 5 },
        { "2026-03-02T12:05:00Z", 10 },
        { "2026-03-02T18:59:59Z", 7 * 60 },
    };

    [Theory]
    [MemberData(nameof(TimesAndNextDraws))]
    public void DrawsFallEveryPeriodStrictlyAfterNow(string now, int minutesAfterNoon)
    {
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(LobbyFixture.Noon.AddMinutes(minutesAfterNoon), LottoLines.NextDraw(at, TimeSpan.FromMinutes(5)));
        // With a period of a day the draw falls at 19:00 UTC, still ahead of each row's time, so
        // the answer is the same for them all.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 19, 0, 0, TimeSpan.Zero), LottoLines.NextDraw(at, TimeSpan.FromDays(1)));
    }

    [Fact]
    public void OnlyTheFirstTierWithAPairOfCountsPricesIt()
    {
        // An amount left out is 0, which makes a tier without a price.
        LottoPrize Tier(int n, int b, string type, int amount = 0, int sats = 0) =>
            new() { correctNumbers = n, correctBonuses = b, type = type, amount = amount, amountSats = sats };
        // The first 5+2 tier wins and, being cash, takes its 900 sats, not its amount of 7. The
        // unpriced 1+1 and the "tokens" 2+0 are dropped, and they still block the later tiers for
        // the same counts. The 3+1 tier stands.
        LottoPrize[] prizes =
        [
            Tier(5, 2, "cash", amount: 7, sats: 900), Tier(5, 2, "diamonds", amount: 50),
            Tier(1, 1, "diamonds"), Tier(1, 1, "diamonds", amount: 30),
            Tier(2, 0, "tokens", amount: 5), Tier(2, 0, "diamonds", amount: 5),
            Tier(3, 1, "ExtraTime", amount: 2),
        ];
        Assert.Equal([new(5, 2, "cash", 900), new LottoDraws.Tier(3, 1, "ExtraTime", 2)], LottoDraws.Tiers(prizes, LobbyRules.Default));
    }

    [Fact]
    public void TheShippedTiersPriceEveryPairOfCountsOnce()
    {
        var prizes = LobbyRules.Default.Lotto.prizeAmounts;
        var pairs = prizes.Select(p => (p.correctNumbers, p.correctBonuses)).ToList();
        // 0 to 5 numbers with 0 to 2 symbols make 18 pairs. Comparing sorted lists catches a
        // missing pair as well as a repeated one.
        var all = from n in Enumerable.Range(0, 6) from b in Enumerable.Range(0, 3) select (n, b);
        Assert.Equal(all.Order(), pairs.Order());

        var tiers = LottoDraws.Tiers(LobbyRules.Default);
        // The round test above counts on these two prizes, so changing the shipped rules means
        // changing its expected winnings too.
        Assert.Contains(new LottoDraws.Tier(5, 2, "cash", 50000), tiers);
        Assert.Contains(new LottoDraws.Tier(3, 2, "Switch", 3), tiers);
        Assert.DoesNotContain(tiers, t => t is { Numbers: 0, Bonuses: 0 }); // priced, but at nothing
    }
}
