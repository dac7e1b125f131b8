/*
 * Plays whole hot seat runs through the signed functions: get, start, answers, buy-backs, ticket
 * doubling, finish and the prize claim. Right answers, balances and the claim email are read from
 * the database, and the tests compare them with what the replies say. Several steps are sent twice
 * at once to show that only one takes effect. The clock is shared by the class and some tests move
 * it, so a test that depends on time sets it to noon first. Expected costs, levels and tickets
 * come from the default plan, so they follow a change to the rules.
 */
using System.Globalization;
using Glorantis.Backend.Data.Questions;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Lobby;

namespace Glorantis.Backend.Tests.Prizes;

/// <summary>The hot seat played through the signed function calls, with the server's clock pinned at noon.</summary>
public sealed class HotSeatTests(LobbyFixture fixture) : IClassFixture<LobbyFixture>
{
    private const string HotSeat = "GlorantisAndroid-hotSeat", Claim = "GlorantisAndroid-claimCashout";

    private static readonly HotSeatPlan Plan = HotSeatPlan.Default;

    private Task<HotSeatResponse> Act(string uid, string action, string? answer = null) =>
        fixture.Call<HotSeatResponse>(HotSeat, new HotSeatRequest { UID = uid, action = action, answer = answer });

    private Task<string?> Refused(string uid, string action, string? answer = null) =>
        fixture.Refused(HotSeat, new HotSeatRequest { UID = uid, action = action, answer = answer });

    /// <summary>
    /// Takes the answer from the stored run, so it has to be read before the answer is sent: once
    /// judged, a different question or none is waiting. Throws when no question is pending, which
    /// points at the faulty step.
    /// </summary>
    private string RightAnswer(string uid) =>
        fixture.Db(db => HotSeatRuns.PendingRightAnswer(db, uid)) ?? throw new InvalidOperationException("No question is waiting.");

    /// <summary>
    /// Picks the first of the semicolon-separated choices that is not the right one, so the run is
    /// lost by a real choice and not by unknown text.
    /// </summary>
    private static string WrongAnswer(HotSeatResponse reply, string right) => reply.nextQuestion.Answers.Split(';').First(a => a != right);

    /// <summary>
    /// Maps each draw's id to the player's ticket count, so two snapshots can be compared draw by
    /// draw.
    /// </summary>
    private async Task<Dictionary<string, int>> Tickets(string uid) =>
        (await fixture.GetState(uid)).draws.ToDictionary(d => d.id, d => d.tickets);

    private long Diamonds(string uid) => fixture.Db(db => Game.Diamonds.Balance(db, uid));

    /// <summary>
    /// Formats without decimals and with thousands separators, so 2500 becomes "2,500" and amounts
    /// can be compared as text.
    /// </summary>
    private static string Printed(float value) => value.ToString("#,##0", CultureInfo.InvariantCulture);

    [Fact]
    public async Task ARunWonFromStartToClaimTakesTheDiamondsOnceAndPaysTheJackpotOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var open = await Act(uid, "get");
        // Read after the first get, because that call credits the starting diamonds; read earlier,
        // the balance would not match the cost check below.
        var before = Diamonds(uid);
        Assert.Equal((true, 0L, 0f), (open.canPlay, open.nextTime, open.cashout));

        // Two starts at the same moment: one run, one cost.
        var starts = await Task.WhenAll(
            fixture.Attempt(HotSeat, new HotSeatRequest { UID = uid, action = "start" }),
            fixture.Attempt(HotSeat, new HotSeatRequest { UID = uid, action = "start" }));
        Assert.Single(starts, s => !s.Failed);
        // The loser must be told that the seat is not open, which shows that the winner's start
        // had already claimed the span.
        Assert.Contains("not open yet", starts.Single(s => s.Failed).Text, StringComparison.Ordinal);
        var start = StrictJson.Read<HotSeatResponse>(starts.Single(s => !s.Failed).Text);
        // Both the reply and the stored balance must show a single cost; two charges would leave
        // the cost missing twice.
        Assert.Equal(before - Plan.Cost, start.diamonds);
        Assert.Equal(before - Plan.Cost, Diamonds(uid));
        Assert.True(start.prizes.Count >= HotSeatPlan.MinReelPrizes);
        Assert.Contains(start.prizes, p => Printed(p) == Printed(start.jackpot));
        Assert.Equal(0, start.nextQuestion.questionIndex);

        // A loading rerun mid-run reports the reopening time and leaves the run as it was.
        var midRun = await Act(uid, "get");
        Assert.False(midRun.canPlay);
        // The seat reopens 24 hours after the start, in milliseconds. A range is used because the
        // start falls somewhere between the pinned noon and the present clock time.
        Assert.InRange(midRun.nextTime, LobbyFixture.Noon.AddHours(24).ToUnixTimeMilliseconds(), fixture.Now.AddHours(24).ToUnixTimeMilliseconds());
        Assert.Equal(start.nextQuestion.QuestionText, midRun.nextQuestion.QuestionText);

        // Taken before the first answer, so the later difference holds only what this run entered.
        var ticketsBefore = await Tickets(uid);
        HotSeatResponse reply = start;
        // Each reply brings the next question, so the loop runs once per level; after the last one
        // there is no question and the cashout equals the jackpot drawn at the start.
        for (var level = 1; level <= Plan.Levels.Count; level++)
        {
            var right = RightAnswer(uid);
            Assert.Contains(right, reply.nextQuestion.Answers.Split(';'));
            reply = await Act(uid, "nextQuestion", right);
            Assert.True(reply.correct);
            Assert.Equal(start.jackpot, reply.jackpot);
        }
        Assert.Null(reply.nextQuestion);
        Assert.Equal(start.jackpot, reply.cashout);

        // Every milestone below the top entered its tickets in every draw.
        var milestoneTickets = Plan.Levels.Take(Plan.Levels.Count - 1).Sum(l => l.Tickets);
        // Guards the comparison below: with no milestone tickets, it would pass even if nothing
        // had been entered.
        Assert.True(milestoneTickets > 0);
        var ticketsAfter = await Tickets(uid);
        Assert.Equal(LobbyRules.Default.DrawIds.Count, ticketsAfter.Count);
        Assert.All(ticketsAfter, t => Assert.Equal(ticketsBefore[t.Key] + milestoneTickets, t.Value));

        var finish = await Act(uid, "finish");
        Assert.Equal(start.jackpot, finish.cashout);
        // Finishing does not pay out. The prize stays pending and the seat stays shut until the
        // claim.
        var pending = await Act(uid, "get");
        Assert.Equal((false, start.jackpot), (pending.canPlay, pending.cashout));

        // The claim pays the server's amount, whatever the client says it saw; of two at once one pays, a repeat is refused.
        var sats = fixture.Db(db => Wallet.Balance(db, uid));
        // The amount is far above any real prize; the wallet must grow by the stored jackpot, not
        // by this figure.
        var forged = new CashoutPayload { UID = uid, email = "winner@example.org", type = "hotseat", amount = 999_999f };
        var claims = await Task.WhenAll(fixture.Attempt(Claim, forged), fixture.Attempt(Claim, forged));
        Assert.Single(claims, c => !c.Failed);
        Assert.Equal(sats + (long)start.jackpot, fixture.Db(db => Wallet.Balance(db, uid)));
        Assert.Equal("There is no prize to claim",
            await fixture.Refused(Claim, new CashoutPayload { UID = uid, email = "winner@example.org", type = "hotseat", amount = start.jackpot }));
        Assert.Equal(sats + (long)start.jackpot, fixture.Db(db => Wallet.Balance(db, uid)));
        Assert.Equal("winner@example.org", fixture.Db(db => db.Scalar<string>("SELECT email FROM cash_prizes WHERE uid = $uid", ("$uid", uid))));
        // After the claim nothing is pending, and the claim itself has moved no diamonds.
        Assert.Equal(0f, (await Act(uid, "get")).cashout);
        Assert.Equal(before - Plan.Cost, Diamonds(uid));
    }

    [Fact]
    public async Task ARunLostAfterTwoBuyBacksRefusesAThirdAndIsClosedByTheNextGet()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        var reply = await Act(uid, "start");
        // A fresh run has no wrong answer yet, so the buy-back is refused before any is used.
        Assert.Equal("There is no wrong answer to buy back", await Refused(uid, "buyBack"));
        // Collects the question texts of this run; Add returns false for a repeat, so a buy-back
        // that served an old question would fail the test.
        var asked = new HashSet<string> { reply.nextQuestion.QuestionText };

        // Two wrong answers bought back (one of them a time-out), each with a fresh question at the same level.
        foreach (var answer in new[] { "wrong", QuestionBank.TimeOutAnswer })
        {
            var right = RightAnswer(uid);
            // The time-out answer is sent as it stands and must be judged wrong like any other,
            // with the right answer revealed.
            var verdict = await Act(uid, "nextQuestion", answer == "wrong" ? WrongAnswer(reply, right) : answer);
            Assert.Equal((false, right), (verdict.correct, verdict.correctAnswer));
            Assert.Null(verdict.nextQuestion);
            // Even the right answer is refused here, so knowing it from the verdict does not
            // rescue the run without a buy-back.
            Assert.Equal("The last answer was wrong: buy back or leave the hot seat", await Refused(uid, "nextQuestion", right));
            // A loading rerun's "get" at the second chance leaves the buy-back open.
            Assert.False((await Act(uid, "get")).canPlay);
            reply = await Act(uid, "buyBack");
            Assert.Equal(0, reply.nextQuestion.questionIndex);
            Assert.True(asked.Add(reply.nextQuestion.QuestionText));
        }

        var last = await Act(uid, "nextQuestion", WrongAnswer(reply, RightAnswer(uid)));
        Assert.False(last.correct);
        Assert.Equal("No buy-backs left in this run", await Refused(uid, "buyBack"));

        // With no buy-backs left, this get ends the run. The refusal then changes from "No
        // buy-backs left" to "no wrong answer", which shows that the run is gone and not merely
        // stuck.
        var closed = await Act(uid, "get");
        Assert.Equal((false, 0f), (closed.canPlay, closed.cashout));
        Assert.Null(closed.nextQuestion);
        Assert.Equal("There is no wrong answer to buy back", await Refused(uid, "buyBack"));
        Assert.Equal("There is no question to answer", await Refused(uid, "nextQuestion", "anything"));
        Assert.Equal("Win the hot seat first", await Refused(uid, "finish"));
    }

    [Fact]
    public async Task TheLastMilestonesTicketsAreDoubledOnce()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        await Act(uid, "start");
        Assert.Equal("There are no milestone tickets to double", await Refused(uid, "doubleMilestone"));

        var milestone = Plan.Levels.First(l => l.Tickets > 0);
        var before = await Tickets(uid);
        // Answers the levels below the milestone, so the milestone's own question is the one
        // waiting: for a milestone at level 3, levels 1 and 2.
        for (var level = 1; level < milestone.Number; level++) Assert.True((await Act(uid, "nextQuestion", RightAnswer(uid))).correct);

        // The milestone's answer sent twice at once is judged once and enters its tickets once.
        var answer = new HotSeatRequest { UID = uid, action = "nextQuestion", answer = RightAnswer(uid) };
        var verdicts = await Task.WhenAll(fixture.Attempt(HotSeat, answer), fixture.Attempt(HotSeat, answer));
        Assert.Single(verdicts, v => !v.Failed);
        // The winner has already moved the run to the next question, so the same answer no longer
        // fits what is waiting.
        Assert.Contains("not an answer to the waiting question", verdicts.Single(v => v.Failed).Text, StringComparison.Ordinal);
        Assert.All(await Tickets(uid), t => Assert.Equal(before[t.Key] + milestone.Tickets, t.Value));

        // Two doublings at once double once.
        var doublings = await Task.WhenAll(
            fixture.Attempt(HotSeat, new HotSeatRequest { UID = uid, action = "doubleMilestone" }),
            fixture.Attempt(HotSeat, new HotSeatRequest { UID = uid, action = "doubleMilestone" }));
        Assert.Single(doublings, d => !d.Failed);
        Assert.Equal("Those tickets were already doubled", await Refused(uid, "doubleMilestone"));
        // Doubling adds the milestone's tickets once more: a milestone of 3 gives 3, then 6 in
        // total, and a second doubling would give more.
        Assert.All(await Tickets(uid), t => Assert.Equal(before[t.Key] + 2 * milestone.Tickets, t.Value));

        // The run plays on after the doubling.
        Assert.True((await Act(uid, "nextQuestion", RightAnswer(uid))).correct);
    }

    [Fact]
    public async Task AStartNeedsAnOpenSpanAndTheDiamonds()
    {
        fixture.Backend.Clock.SetUtcNow(LobbyFixture.Noon);
        var uid = await fixture.NewPlayer();
        await Act(uid, "get"); // the first lobby call credits the starting diamonds
        // One diamond short of the cost is the closest balance that must still be refused.
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = $n WHERE uid = $uid", ("$n", Plan.Cost - 1), ("$uid", uid)));

        // Refused for want of diamonds, the span stays unclaimed.
        Assert.Equal("Not enough diamonds", await Refused(uid, "start"));
        Assert.True((await Act(uid, "get")).canPlay);

        // Exactly two costs, so the first and second start both succeed and the balance ends at 0.
        fixture.Db(db => db.Execute("UPDATE players SET diamonds = $n WHERE uid = $uid", ("$n", 2 * Plan.Cost), ("$uid", uid)));
        await Act(uid, "start");
        fixture.Backend.Clock.Advance(TimeSpan.FromHours(23));
        Assert.Equal("The hot seat is not open yet", await Refused(uid, "start"));

        // Together with the 23 hours above this makes 24, the moment at which the span reopens.
        fixture.Backend.Clock.Advance(TimeSpan.FromHours(1));
        var reopened = await Act(uid, "get");
        Assert.Equal((true, 0L), (reopened.canPlay, reopened.nextTime));
        var second = await Act(uid, "start");
        Assert.Equal(0L, second.diamonds);
        Assert.Equal(0, second.nextQuestion.questionIndex);
    }

    /// <summary>
    /// A new player has no prize, yet a bad address gets the email error, so the address is checked
    /// before the prize. The empty type gets its own message.
    /// </summary>
    public static TheoryData<string, string, string> RefusedClaims => new()
    {
        { "hotseat", "not-an-address", "Please enter a valid email!" },
        { "hotseat", "", "Please enter a valid email!" },
        { "hotseat", "someone@example.org", "There is no prize to claim" },
        { "leaderboard", "someone@example.org", "There is no prize to claim" },
        { "", "someone@example.org", "Missing prize type" },
    };

    [Theory]
    [MemberData(nameof(RefusedClaims))]
    public async Task AClaimWithoutAPendingPrizeOrAnAddressIsRefused(string type, string email, string message)
    {
        var uid = await fixture.NewPlayer();
        Assert.Equal(message, await fixture.Refused(Claim, new CashoutPayload { UID = uid, email = email, type = type, amount = 500f }));
        // The payload asks for 500, but a refused claim must leave the wallet at 0.
        Assert.Equal(0L, fixture.Db(db => Wallet.Balance(db, uid)));
    }
}
