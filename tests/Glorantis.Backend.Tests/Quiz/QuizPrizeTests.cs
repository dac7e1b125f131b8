/*
 * Checks what a finished bronze run pays, how its prizes are doubled and what mystery boxes hold.
 * Most tests climb some levels, call Finish, then compare the reply with the player state read
 * before and after, so that a prize must be both reported and credited. Doubling needs a finished
 * run, and upgrading a box must come before opening it. Repeated calls are expected to be refused
 * and to leave the balances alone. Two tests go below the functions, granting and rolling boxes
 * through MysteryBoxes directly.
 */
using System.Text.Json;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;


public sealed class QuizPrizeTests(QuizFixture quiz) : IClassFixture<QuizFixture>
{
    private static long Diamonds(JsonElement state) => state.GetProperty("diamonds").GetInt64();

    private static int Tickets(JsonElement state, string draw) =>
        state.GetProperty("draws").EnumerateArray().Single(d => d.GetProperty("id").GetString() == draw).GetProperty("tickets").GetInt32();

    /// <summary>
    /// Puts a whole prize into one string so a single comparison covers it. Without tickets the
    /// middle part is empty and two spaces remain, as in "15  box 0".
    /// </summary>
    private static string Describe(FinishQuizPrizes prizes) =>
        $"{prizes.diamonds} {string.Join(",", prizes.tickets.Select(t => t.draw + ":" + t.amount))} box {prizes.boxLevel}";

    /// <summary>A new player who has climbed the whole bronze ladder.</summary>
    private async Task<string> CompletedBronze()
    {
        var (uid, _) = await quiz.StartedBronze();
        await quiz.AnswerRight(uid, 15);
        return uid;
    }

    [Fact]
    public async Task ACompletedLadderPaysTheTopLevelOnceWithItsTicketsXpAndHighScore()
    {
        var uid = await CompletedBronze();
        var before = await quiz.GetState(uid);

        var finished = await quiz.Finish(uid);

        Assert.Equal("500 bronze:8 box 3", Describe(finished.prizes));
        var after = await quiz.GetState(uid);
        var level = after.GetProperty("levelInfo");
        // 15 levels at 10 XP and 50 for the top reach level 2 (100 XP), which pays 100 diamonds.
        Assert.Equal((2, 100), (level.GetProperty("level").GetInt32(), level.GetProperty("currentXP").GetInt32()));
        // The balance rises by 600: the 500 of the ladder prize plus the 100 paid for reaching
        // level 2. The reported prize holds only the 500.
        Assert.Equal(Diamonds(before) + 500 + 100, Diamonds(after));
        Assert.Equal(8, Tickets(after, "bronze"));
        Assert.Equal(15, after.GetProperty("highScores").GetProperty("bronze").GetInt32());
        Assert.False(after.GetProperty("buyBackInfo").TryGetProperty("bronze", out _));

        // Finishing twice and asking for another question are both refused, and the state read
        // afterwards must show the same diamonds and tickets.
        Assert.Equal("This ladder is already finished", await quiz.Refused("GlorantisAndroid-finishQuiz", QuizFixture.FinishRequest(uid)));
        Assert.Equal("This ladder is already finished", await quiz.Refused("GlorantisAndroid-nextQuestion",
            new NextQuestionRequest { UID = uid, ladder = "bronze", answer = "" }));
        var again = await quiz.GetState(uid);
        Assert.Equal((Diamonds(after), 8), (Diamonds(again), Tickets(again, "bronze")));
    }

    /// <summary>
    /// The two rows with 7 passed levels show the rule: walking away pays 60 for level 7 itself,
    /// while failing the next question falls back to the milestone's 40. Failing after 4 levels
    /// pays nothing, as no milestone was passed yet.
    /// </summary>
    [Theory]
    [InlineData(3, false, "15  box 0")]
    [InlineData(7, false, "60 bronze:1 box 1")]
    [InlineData(7, true, "40 bronze:1 box 1")]
    [InlineData(4, true, "0  box 0")]
    public async Task AnUnfinishedLadderPaysTheLastLevelPassedOrAfterAFailureTheLastMilestone(int passed, bool fail, string expected)
    {
        var (uid, first) = await quiz.StartedBronze();
        // Keeps the reply holding the question now shown, since WrongAnswer needs its answers.
        // With no level passed, that is the opening reply.
        var last = passed > 0 ? await quiz.AnswerRight(uid, passed) : first;
        if (fail) await quiz.Next(uid, QuizFixture.WrongAnswer(last, quiz.RightAnswer(uid)));
        var before = await quiz.GetState(uid);

        var finished = await quiz.Finish(uid);

        Assert.Equal(expected, Describe(finished.prizes));
        var after = await quiz.GetState(uid);
        // The rise must equal the ladder prize alone. At 10 XP a level, 7 levels give 70 XP, below
        // the 100 for level 2, so no level bonus is mixed in.
        Assert.Equal(Diamonds(before) + finished.prizes.diamonds, Diamonds(after));
        // The high score counts the levels passed, even where a failure lowers the prize.
        Assert.Equal(passed, after.GetProperty("highScores").GetProperty("bronze").GetInt32());
        // A failed run stays where it may be bought back from the lobby; a walk-away does not.
        Assert.Equal(fail, after.GetProperty("buyBackInfo").TryGetProperty("bronze", out _));
    }

    [Fact]
    public async Task EachKindOfPrizeDoublesOnce()
    {
        var uid = await CompletedBronze();
        await quiz.Finish(uid);
        // Read after finishing, so the single prizes are already credited and only the effect of
        // doubling is measured.
        var before = await quiz.GetState(uid);

        var diamonds = await quiz.Double(uid, "diamonds");
        var box = await quiz.Double(uid, "box");
        var tickets = await quiz.Double(uid, "tickets");

        // Each reply shows the whole prize with the earlier doublings kept. Diamonds go from 500
        // to 1000 and tickets from 8 to 16, but a box rises by one level, from 3 to 4.
        Assert.Equal("1000 bronze:8 box 3", Describe(diamonds.prizes));
        Assert.Equal("1000 bronze:8 box 4", Describe(box.prizes));
        Assert.Equal("1000 bronze:16 box 4", Describe(tickets.prizes));
        var after = await quiz.GetState(uid);
        // Only the second 500 is added, because finishing had already paid the first.
        Assert.Equal(Diamonds(before) + 500, Diamonds(after));
        Assert.Equal(16, Tickets(after, "bronze"));
        foreach (var kind in new[] { "diamonds", "box", "tickets" })
            Assert.Equal("That prize was already doubled", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
                new DoubleRewardRequest { UID = uid, prize = kind, ladder = "bronze" }));
        Assert.Equal(Diamonds(after), Diamonds(await quiz.GetState(uid)));
        // Checks the stored box too, since the box opened later must have the upgraded level and
        // not just be reported so.
        Assert.Equal(4, quiz.Db(db => db.Scalar<long>("SELECT level FROM mystery_boxes WHERE uid = $uid", ("$uid", uid))));
    }

    [Fact]
    public async Task DoublingNeedsAFinishedRunWithThatPrize()
    {
        var (uid, first) = await quiz.StartedBronze();
        Assert.Equal("Finish the ladder first", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
            new DoubleRewardRequest { UID = uid, prize = "diamonds", ladder = "bronze" }));
        // Two levels are enough for diamonds but earn neither tickets nor a box, so those two
        // kinds must be refused on a run that is finished.
        await quiz.AnswerRight(uid, 2);
        await quiz.Finish(uid);

        Assert.Equal("There is no box to upgrade", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
            new DoubleRewardRequest { UID = uid, prize = "box", ladder = "bronze" }));
        Assert.Equal("There are no tickets to double", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
            new DoubleRewardRequest { UID = uid, prize = "tickets", ladder = "bronze" }));
        Assert.Equal("Unknown prize", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
            new DoubleRewardRequest { UID = uid, prize = "sats", ladder = "bronze" }));
        // Two levels pay 10 diamonds, which double to 20. The refusals before this must not have
        // used up the doubling.
        Assert.Equal(20, (await quiz.Double(uid, "diamonds")).prizes.diamonds);
    }

    [Fact]
    public async Task TheLadderBoxOpensOnceAndCreditsWhatItHolds()
    {
        var uid = await CompletedBronze();
        await quiz.Finish(uid);
        var before = await quiz.GetState(uid);

        var opened = await quiz.OpenBox(uid);

        Assert.Contains(opened.rewards, r => r.type == "diamonds" && r.amount > 0);
        Assert.Contains(opened.rewards, r => r.type == "lifelines" && r.amount > 0);
        var after = await quiz.GetState(uid);
        var gained = opened.rewards.Where(r => r.type == "diamonds").Sum(r => r.amount);
        Assert.Equal(Diamonds(before) + gained, Diamonds(after));
        // The reply's diamonds field is the new balance, not the amount gained.
        Assert.Equal(Diamonds(after), opened.diamonds);
        // Each reward is compared with the stock before opening on its own, so this relies on a
        // lifeline id appearing only once among the rewards.
        foreach (var lifeline in opened.rewards.Where(r => r.type == "lifelines"))
            Assert.Equal(Stock(before, lifeline.id) + lifeline.amount, Stock(after, lifeline.id));
        foreach (var ticket in opened.rewards.Where(r => r.type == "tickets"))
            Assert.Equal(Tickets(before, ticket.id) + ticket.amount, Tickets(after, ticket.id));

        Assert.Equal("There is no box to open", await quiz.Refused("GlorantisAndroid-mysteryBox",
            new MysteryBoxRequest { UID = uid, ladder = "bronze" }));
        // Once opened, the box can no longer be upgraded, although this run never used its box
        // doubling.
        Assert.Equal("The box was already opened", await quiz.Refused("GlorantisAndroid-doubleMilestoneRewards",
            new DoubleRewardRequest { UID = uid, prize = "box", ladder = "bronze" }));
        Assert.Equal(Diamonds(after), Diamonds(await quiz.GetState(uid)));
    }

    [Fact]
    public async Task ARewardsBoxIsKeptApartFromLadderBoxes()
    {
        var uid = await quiz.NewPlayer();
        Assert.Equal("There is no box to open", await quiz.Refused("GlorantisAndroid-mysteryBox",
            new MysteryBoxRequest { UID = uid, ladder = "", rewards = true }));
        // The text built from the uid identifies this grant. A second grant with the same text
        // returns null, so repeating it gives no second box.
        quiz.Db(db => MysteryBoxes.Grant(db, uid, 1, MysteryBoxes.FromRewards, null, "test:" + uid, quiz.Backend.Clock.GetUtcNow()));
        Assert.Null(quiz.Db(db => MysteryBoxes.Grant(db, uid, 1, MysteryBoxes.FromRewards, null, "test:" + uid, quiz.Backend.Clock.GetUtcNow())));

        // The rewards box is waiting at this point, yet asking for a bronze box must not find it.
        Assert.Equal("There is no box to open", await quiz.Refused("GlorantisAndroid-mysteryBox",
            new MysteryBoxRequest { UID = uid, ladder = "bronze", rewards = false }));
        var opened = await quiz.OpenBox(uid, rewards: true);

        // A rewards box belongs to no ladder, so its tickets carry the id "all" and not the name
        // of one draw.
        Assert.All(opened.rewards.Where(r => r.type == "tickets"), r => Assert.Equal("all", r.id));
        Assert.Contains(opened.rewards, r => r.type == "diamonds" && r.amount is >= 20 and <= 60);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void ABoxHoldsMoreTheHigherItsLevel(int level)
    {
        // A fixed seed for each level makes the 400 rolls repeatable, so the checks on chance
        // prizes do not pass one time and fail the next.
        var rng = new Random(level);
        var rolls = Enumerable.Range(0, 400).Select(_ => MysteryBoxes.Roll(level, "gold", rng, Game.LobbyRules.Default)).ToList();
        // Doubles with each level: 1 at level 1, 4 at level 3 and 16 at level 5. The diamond
        // ranges are then 20 to 60, 80 to 240 and 320 to 960.
        var scale = 1 << (level - 1);

        Assert.All(rolls, roll =>
        {
            Assert.InRange(roll.Single(r => r.type == "diamonds").amount, 20 * scale, 60 * scale);
            Assert.Single(roll, r => r.type == "lifelines");
            Assert.All(roll, r => Assert.True(r.amount > 0));
            Assert.All(roll.Where(r => r.type == "tickets"), r => Assert.Equal("gold", r.id));
        });
        // Tickets and sats come by chance, so only some roll out of the 400 must hold them, while
        // diamonds and a lifeline are required in each.
        Assert.Contains(rolls, roll => roll.Any(r => r.type == "tickets"));
        if (level >= 3) Assert.Contains(rolls, roll => roll.Any(r => r.type == "sats"));
    }

    private static int Stock(JsonElement state, string id) =>
        state.GetProperty("lifelines").EnumerateArray().Single(l => l.GetProperty("id").GetString() == id).GetProperty("amount").GetInt32();
}
