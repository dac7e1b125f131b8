/*
 * Exercises the scratch card function from outside: requests go through the fixture to the
 * backend, and the results are checked against both the replies and the server's own rows. Most
 * tests start from PlayerWithEmptyStack, put known cards in the stack with DealOne, fetch them
 * with Get to learn their ids, then report them with Done and compare Holding before and after.
 * The clock, the settings and the database belong to the shared fixture, so a test that depends on
 * the time sets it first, and one that changes the prize table puts it back.
 */
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

/// <summary>
/// The fixture is created once for the class and serves its tests one after another. Each test
/// makes its own players, so rows left by one do not disturb the sums of the next.
/// </summary>
public sealed class ScratchCardTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string Function = "GlorantisAndroid-ScratchCards";

    /// <summary>
    /// Get, Done and Buy each set exactly one of the three flags, as the function refuses any other
    /// combination. The cardId carries meaning for Done and is 0 in the other two.
    /// </summary>
    private static object Get(string uid) => new { UID = uid, get = true, done = false, buy = false, cardId = 0, gameName = "glorantisandroid" };
    private static object Done(string uid, int cardId) => new { UID = uid, get = false, done = true, buy = false, cardId, gameName = "glorantisandroid" };
    private static object Buy(string uid) => new { UID = uid, get = false, done = false, buy = true, cardId = 0, gameName = "glorantisandroid" };

    private Task<Glorantis.GetScratchCardsResponse> Call(object request) => fixture.Call<Glorantis.GetScratchCardsResponse>(Function, request);

    /// <summary>Everything a card may pay into, read from the server's own rows.</summary>
    private sealed record Holdings(long Diamonds, long Sats, string Lifelines, string Tickets);

    /// <summary>
    /// Lifelines and tickets are flattened to text such as "gold=3,ruby=1", so the record's value
    /// equality compares the whole holding in one assertion. Both lists need a stable order for
    /// that, and the ticket query gets its order from ORDER BY.
    /// </summary>
    private Holdings Holding(string uid) => fixture.Db(db => new Holdings(
        Diamonds.Balance(db, uid),
        Wallet.Balance(db, uid),
        string.Join(",", Lifelines.Stock(db, uid).Select(l => l.id + "=" + l.amount)),
        string.Join(",", db.Query("SELECT d.draw, t.tickets FROM draw_tickets t JOIN draws d ON d.id = t.draw_id WHERE t.uid = $uid ORDER BY d.draw",
            r => r.GetString(0) + "=" + r.GetInt64(1), ("$uid", uid)))));

    /// <summary>Holdings' tickets with <paramref name="count"/> more in <paramref name="draw"/>: the free batch may have paid some already.</summary>
    private static string WithTickets(string tickets, string draw, long count)
    {
        // An empty ticket text gives an empty dictionary, because empty entries are dropped before
        // the split on '='. A draw may occur just once in the text, since ToDictionary throws on a
        // duplicate key.
        var byDraw = tickets.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(t => t.Split('='))
            .ToDictionary(p => p[0], p => long.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);
        // A draw without tickets counts as 0: "gold=2" with 3 more in gold gives "gold=5", while 3
        // more in ruby gives "gold=2,ruby=3".
        byDraw[draw] = byDraw.GetValueOrDefault(draw) + count;
        // Sorting by draw repeats the order of Holding's query, without which equal holdings could
        // differ as text.
        return string.Join(",", byDraw.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
    }

    /// <summary>A player whose free batch is played out, so that only the cards a test deals are in the stack.</summary>
    private async Task<string> PlayerWithEmptyStack()
    {
        // The first Get deals the free batch and each Done plays one card of it. The next free
        // batch then waits for the timer, so later Gets add nothing unless the clock is moved on
        // far enough. The batch may have paid prizes, which is why tests read Holding after this
        // call.
        var uid = await fixture.NewPlayer();
        foreach (var card in (await Call(Get(uid))).cards) await Call(Done(uid, card.id));
        return uid;
    }

    /// <summary>
    /// A table with one prize of weight 1 leaves the draw no choice, so the kind is certain, and a
    /// single amount fixes the value too. ScratchPrize.Nothing is dealt with no amounts at all.
    /// </summary>
    private void DealOne(string uid, string kind, params int[] amounts) => fixture.Db(db =>
        ScratchCards.Deal(db, uid, 1, "test", fixture.Now, fixture.Backend.Random, LobbyRules.Default,
            [new ScratchPrize { Kind = kind, Weight = 1, Amounts = amounts }]));

    [Fact]
    public async Task AStackPlayedOutCreditsEveryPrizeOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await PlayerWithEmptyStack();
        // The order of these deals matters, as the assertions below find the cards by position: 1
        // is the tickets card, 2 the single lifeline and 5 the jackpot.
        DealOne(uid, ScratchPrize.DiamondsKind, 50);
        DealOne(uid, ScratchPrize.Tickets, 3);
        DealOne(uid, ScratchPrize.Lifeline, 1);
        DealOne(uid, ScratchPrize.LifelineSet, 1);
        DealOne(uid, ScratchPrize.Sats, 25);
        DealOne(uid, ScratchPrize.Jackpot, 1000);
        DealOne(uid, ScratchPrize.Nothing);
        var before = Holding(uid);
        // The free batch may already have left "scratch" entries in the ledger, so the test
        // compares counts instead of expecting exactly one.
        var scratchCredits = fixture.Db(db => Wallet.Ledger(db, uid)).Count(e => e.Kind == "scratch");
        var stack = (await Call(Get(uid))).cards;
        Assert.Equal(7, stack.Count);

        var last = new Glorantis.GetScratchCardsResponse();
        foreach (var card in stack) last = await Call(Done(uid, card.id));
        // Read before the repeated reports below, so that comparing it with a fresh Holding later
        // shows that the refused repeats paid nothing.
        var after = Holding(uid);
        foreach (var card in stack)
            Assert.Equal("This card is not in your stack", await fixture.Refused(Function, Done(uid, card.id)));

        // The server picks the draw and the lifeline, so their ids are taken from the dealt cards
        // rather than assumed.
        var tickets = stack[1].ticketsWin;
        var single = stack[2].lifelinesWin.id;
        Assert.Equal((true, 1000L), (stack[5].jackpotWin, stack[5].diamondsWin));
        // The jackpot card pays in diamonds as well, so the two cards together add 50 + 1000 =
        // 1050.
        Assert.Equal(before.Diamonds + 50 + 1000, after.Diamonds);
        Assert.Equal(before.Sats + 25, after.Sats);
        Assert.Equal(ExpectedLifelines(before.Lifelines, single), after.Lifelines);
        Assert.Equal(WithTickets(before.Tickets, tickets.id, 3), after.Tickets);
        Assert.Equal(after, Holding(uid));
        Assert.Empty(last.cards);
        Assert.Equal((after.Diamonds, after.Lifelines), (last.diamonds, string.Join(",", last.lifelines.Select(l => l.id + "=" + l.amount))));
        // Of the seven cards only the sats card pays into the wallet, hence one new entry.
        Assert.Equal(scratchCredits + 1, fixture.Db(db => Wallet.Ledger(db, uid)).Count(e => e.Kind == "scratch"));
    }

    /// <summary>One of each kind for the set, and one more of the single lifeline.</summary>
    private static string ExpectedLifelines(string before, string single) =>
        string.Join(",", before.Split(',').Select(entry =>
        {
            // With a stock of 2 and 0 and the second as the single lifeline, the result is 3 and
            // 2. The stock text must not be empty, because an entry without '=' has no second part
            // to parse.
            var (id, amount) = (entry.Split('=')[0], int.Parse(entry.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            return id + "=" + (amount + 1 + (id == single ? 1 : 0));
        }));

    [Fact]
    public async Task ACardThatIsNotThePlayersOrReportedAtOnceTwiceIsPaidOnce()
    {
        var owner = await PlayerWithEmptyStack();
        var other = await PlayerWithEmptyStack();
        DealOne(owner, ScratchPrize.DiamondsKind, 75);
        var card = (await Call(Get(owner))).cards.Single();
        var otherBefore = Holding(other);

        Assert.Equal("This card is not in your stack", await fixture.Refused(Function, Done(other, card.id)));
        // An id far beyond the dealt card's stands for a card that does not exist; it gets the
        // same answer as a card held by someone else.
        Assert.Equal("This card is not in your stack", await fixture.Refused(Function, Done(owner, card.id + 1_000_000)));
        Assert.Equal(otherBefore, Holding(other));
        // The refused attempts must leave the card with its owner, or the race below would have
        // nothing to pay.
        Assert.Equal([card.id], (await Call(Get(owner))).cards.Select(c => c.id));

        var ownerBefore = Holding(owner);
        // Both reports are started before either is awaited. One may succeed, and the balance must
        // grow by 75, not 150.
        var replies = await Task.WhenAll(fixture.Try(Function, Done(owner, card.id)), fixture.Try(Function, Done(owner, card.id)));
        Assert.Equal(1, replies.Count(r => !r.Failed));
        Assert.Equal(ownerBefore.Diamonds + 75, Holding(owner).Diamonds);
    }

    [Fact]
    public async Task BuyingChargesTheRulesPriceUpToTheCapAndIsRefusedWhenUnaffordable()
    {
        var scratch = LobbyRules.Default.Scratch;
        var uid = await PlayerWithEmptyStack();
        var start = Holding(uid).Diamonds;
        // Guards the set-up: with fewer diamonds the second purchase would fail for lack of funds
        // and the cap would not be reached.
        Assert.True(start >= 2L * scratch.buyCardsCost, "the starting diamonds buy two batches");

        var first = await Call(Buy(uid));
        Assert.Equal((scratch.buyCardsAmount, start - scratch.buyCardsCost), (first.cards.Count, first.diamonds));
        var second = await Call(Buy(uid));
        // The second batch is cut off at maxCards. The refusal that follows relies on the default
        // rules letting two batches reach that cap.
        Assert.Equal(Math.Min(scratch.maxCards, 2 * scratch.buyCardsAmount), second.cards.Count);
        // Cards already held keep their ids and their place at the front; bought ones come after
        // them.
        Assert.Equal(first.cards.Select(c => c.id), second.cards.Take(first.cards.Count).Select(c => c.id));
        Assert.Equal(second.cards.Count, second.cards.Select(c => c.id).Distinct().Count());

        // At the cap nothing is sold and nothing is charged.
        Assert.Equal("You already hold as many cards as you can", await fixture.Refused(Function, Buy(uid)));
        Assert.Equal(second.diamonds, Holding(uid).Diamonds);

        var poor = await PlayerWithEmptyStack();
        // Adds the difference to the present balance, which may be negative, so that the player
        // ends exactly one diamond short of the price.
        fixture.Db(db => Diamonds.Add(db, poor, scratch.buyCardsCost - 1 - Diamonds.Balance(db, poor)));
        Assert.Equal("Not enough diamonds", await fixture.Refused(Function, Buy(poor)));
        Assert.Equal(scratch.buyCardsCost - 1L, Holding(poor).Diamonds);
        Assert.Empty((await Call(Get(poor))).cards);
    }

    [Fact]
    public async Task BoughtCardsComeFromTheConfiguredTable()
    {
        var uid = await PlayerWithEmptyStack();
        fixture.Backend.Settings.ScratchPrizes = [new ScratchPrize { Kind = ScratchPrize.Sats, Weight = 1, Amounts = [7] }];
        try
        {
            Assert.All((await Call(Buy(uid))).cards, c => Assert.Equal((7, 0L, 0, 0), (c.satsWin, c.diamondsWin, c.ticketsWin.amount, c.lifelinesWin.amount)));
        }
        finally
        {
            // The backend is shared with the other tests of the class, so the table of one prize
            // has to go even when an assertion fails.
            fixture.Backend.Settings.ScratchPrizes = [];
        }
    }

    [Fact]
    public async Task FreeCardsComeOnTheTimerOnceTheStackIsEmpty()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var scratch = LobbyRules.Default.Scratch;
        var uid = await fixture.NewPlayer();

        var first = await Call(Get(uid));
        Assert.Equal((scratch.amountFreeCards, true, false, 0), (first.cards.Count, first.addedFreeCards, first.scheduleFreeCardsNotification, first.cardsToGenerate));
        // Twice the waiting time passes while the cards are still held, which shows that time
        // alone brings no new batch.
        fixture.Backend.Clock.Advance(TimeSpan.FromHours(scratch.hoursFreeCards * 2));
        var stillHeld = await Call(Get(uid));
        Assert.Equal((first.cards.Count, false), (stillHeld.cards.Count, stillHeld.addedFreeCards));

        // Readings before and after the stack is played out bracket the moment the wait starts
        // from, so nextRefresh must lie between the two plus one period.
        var emptiedFrom = fixture.Now;
        foreach (var card in first.cards) await Call(Done(uid, card.id));
        var emptiedBy = fixture.Now;
        var waiting = await Call(Get(uid));
        // The second Get shows that the request to schedule a notification is given once per wait
        // and not repeated.
        var again = await Call(Get(uid));
        Assert.Equal((0, false, true, scratch.amountFreeCards), (waiting.cards.Count, waiting.addedFreeCards, waiting.scheduleFreeCardsNotification, waiting.cardsToGenerate));
        var period = TimeSpan.FromHours(scratch.hoursFreeCards);
        Assert.InRange(waiting.nextRefresh, (emptiedFrom + period).ToUnixTimeMilliseconds(), (emptiedBy + period).ToUnixTimeMilliseconds());
        Assert.Equal((0, false, false), (again.cards.Count, again.addedFreeCards, again.scheduleFreeCardsNotification));

        // Stops one second short of a full period, where nothing may be dealt yet; the second
        // added below completes it.
        fixture.Backend.Clock.Advance(TimeSpan.FromHours(scratch.hoursFreeCards) - TimeSpan.FromSeconds(1));
        Assert.Empty((await Call(Get(uid))).cards);
        fixture.Backend.Clock.Advance(TimeSpan.FromSeconds(1));
        var dealt = await Call(Get(uid));
        var afterwards = await Call(Get(uid));
        Assert.Equal((scratch.amountFreeCards, true), (dealt.cards.Count, dealt.addedFreeCards));
        Assert.Equal((dealt.cards.Count, false), (afterwards.cards.Count, afterwards.addedFreeCards));
        // A new batch gets new ids, so a late report for an old card cannot match one of these.
        Assert.Empty(dealt.cards.Select(c => c.id).Intersect(first.cards.Select(c => c.id)));
    }

    [Theory]
    [InlineData("""{"get":false}""")]
    [InlineData("""{"get":true,"buy":true}""")]
    [InlineData("""{"done":true,"buy":true,"cardId":1}""")]
    public async Task ARequestWithoutExactlyOneOperationIsRefused(string fields)
    {
        var uid = await fixture.NewPlayer();
        // fields[1..] drops the opening brace so that the UID can be put in front: {"get":false}
        // becomes {"UID":"abc","get":false}. The cases set none of the flags, then two different
        // pairs.
        Assert.Equal("Set exactly one of get, done and buy", await fixture.Refused(Function, """{"UID":""" + "\"" + uid + "\"," + fields[1..]));
    }
}
