/*
 * Races the same request against two backends that share one data folder and checks that the
 * database pays or advances just as often as it should. Side sends even call numbers to the first
 * backend and odd ones to the second, so a loop or a race touches both by turns. Identities are
 * minted and requests signed through the first, whichever side receives them. Each test first
 * brings a new guest to its first bronze question, then fires eight calls at once and compares the
 * replies with what the database holds.
 */
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests;

/// <summary>
/// Two backend processes' worth of stores, writer queues and caches on one database file. Each keeps its
/// writers in its own queue, so only the database itself can keep a prize from being paid twice.
/// </summary>
public sealed class TwoBackendsTests : IAsyncLifetime
{
    private readonly BackendFixture _first = new();
    private LocalBackend _second = null!;

    public async ValueTask InitializeAsync()
    {
        await _first.InitializeAsync();
        // Has to follow the first backend's start, because it takes over that backend's data
        // folder; this shared folder is what makes the two compete for one database.
        _second = await LocalBackend.StartAsync(new BackendSettings { DataFolder = _first.Backend.Settings.DataFolder, Seed = 8 });
    }

    public async ValueTask DisposeAsync()
    {
        await _second.DisposeAsync();
        await _first.DisposeAsync();
    }

    private LocalBackend Side(int i) => i % 2 == 0 ? _first.Backend : _second;

    private async Task<(bool Failed, string Text)> Call(int side, Identity caller, string function, object body)
    {
        // The client comes from the first fixture, and only its address is turned to the chosen
        // side. That must happen before the first request, since HttpClient refuses a new base
        // address afterwards.
        using var client = _first.Signed(caller);
        client.BaseAddress = Side(side).BaseUrl;
        using var reply = await BackendFixture.Invoke(client, function, BackendJson.Serialize(body));
        return (reply.Headers.Contains("X-Amz-Function-Error"), await reply.Content.ReadAsStringAsync());
    }

    private async Task<(bool Ok, string Text)> Wallet(int side, Identity caller, object body)
    {
        using var client = _first.Signed(caller, service: "execute-api");
        client.BaseAddress = Side(side).BaseUrl;
        using var content = new StringContent(BackendJson.Serialize(body), Encoding.UTF8, "application/json");
        using var reply = await client.PostAsync("live/wallet", content);
        return (reply.IsSuccessStatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Function failures carry errorMessage and wallet failures carry message, so both are tried in
    /// that order. Null means that neither is there.
    /// </summary>
    private static string? ErrorMessage(string text) =>
        JsonDocument.Parse(text).RootElement.TryGetProperty("errorMessage", out var m) ? m.GetString()
        : JsonDocument.Parse(text).RootElement.TryGetProperty("message", out var w) ? w.GetString() : null;

    /// <summary>
    /// Reads through the second backend's store, so checks on calls that the first side handled
    /// also depend on the shared database.
    /// </summary>
    private T Db<T>(Func<Data.Db, T> work) => _second.Store.Read(work);

    /// <summary>A new guest, its bronze ladder started on one side and its first question dealt on the other.</summary>
    private async Task<(Identity Owner, string Uid)> OnFirstBronzeQuestion(string prefix)
    {
        var owner = await _first.NewIdentity();
        var uid = prefix + Guid.NewGuid().ToString("N");
        Assert.False((await Call(0, owner, "Framework-InitCheck", new { UID = uid, guest = true })).Failed);
        Assert.False((await Call(1, owner, "GlorantisAndroid-startLadder",
            new { UID = uid, ladder = "bronze", buyingBack = false, doubling = false, country = "" })).Failed);
        // The empty answer asks for the first question of the ladder just started, so that a right
        // answer is pending when this returns.
        Assert.False((await Call(0, owner, "GlorantisAndroid-nextQuestion", new NextQuestionRequest { UID = uid, ladder = "bronze", answer = "" })).Failed);
        return (owner, uid);
    }

    [Fact]
    public async Task ConcurrentFinishBoxAndWheelCallsAcrossBothArePaidOnce()
    {
        const int Racers = 8;
        var (owner, uid) = await OnFirstBronzeQuestion("twice-");
        // Fifteen right answers, sent to the two sides by turns, take the player to the top of the
        // ladder. The pending answer is looked up anew each time because every accepted reply
        // deals another question.
        for (var i = 0; i < 15; i++)
        {
            var right = Db(db => QuizRuns.PendingRightAnswer(db, uid));
            var (failed, text) = await Call(i, owner, "GlorantisAndroid-nextQuestion", new NextQuestionRequest { UID = uid, ladder = "bronze", answer = right! });
            Assert.False(failed, text);
        }
        var diamondsBefore = Db(db => Diamonds.Balance(db, uid));

        // Task.WhenAll runs through the sequence before anything is awaited, so all eight calls
        // are under way together, four on each side.
        var finishes = await Task.WhenAll(Enumerable.Range(0, Racers).Select(i =>
            Call(i, owner, "GlorantisAndroid-finishQuiz", new { UID = uid, ladder = "bronze", buyingBack = false, doubling = false, country = "" })));
        var finished = Assert.Single(finishes, f => !f.Failed);
        Assert.All(finishes.Where(f => f.Failed), f => Assert.Equal("This ladder is already finished", ErrorMessage(f.Text)));
        var prizes = StrictJson.Read<FinishQuizResponse>(finished.Text).prizes;
        // The top level's 500 diamonds and the 100 of the level its XP reaches, once.
        Assert.Equal(500, prizes.diamonds);
        Assert.Equal(diamondsBefore + 600, Db(db => Diamonds.Balance(db, uid)));

        var boxes = await Task.WhenAll(Enumerable.Range(0, Racers).Select(i =>
            Call(i, owner, "GlorantisAndroid-mysteryBox", new MysteryBoxRequest { UID = uid, ladder = "bronze" })));
        var opened = StrictJson.Read<MysteryBoxResponse>(Assert.Single(boxes, b => !b.Failed).Text);
        Assert.All(boxes.Where(b => b.Failed), b => Assert.Equal("There is no box to open", ErrorMessage(b.Text)));
        // The reply's diamonds are the balance after opening the box, not the amount won, which is
        // why they are compared with the balance directly.
        Assert.Equal(opened.diamonds, Db(db => Diamonds.Balance(db, uid)));

        // A claim has to name its amount, so the prize on offer is read first. All racers then
        // claim that same amount.
        var wheel = await Wallet(1, owner, new { gameName = "glorantisandroid", UID = uid, deviceInfo = "{}", requestType = "get" });
        var prize = StrictJson.Read<Glorantis.GetWalletResponse>(wheel.Text).nextWin_jackpotWheel;
        var wheels = await Task.WhenAll(Enumerable.Range(0, Racers).Select(i => Wallet(i, owner,
            new { gameName = "glorantisandroid", UID = uid, deviceInfo = "{}", requestType = "claimJackpot", amount = prize, jackpotKey = "jackpotWheel" })));
        var claimed = StrictJson.Read<Glorantis.GetWalletResponse>(Assert.Single(wheels, w => w.Ok).Text);
        Assert.All(wheels.Where(w => !w.Ok), w => Assert.Equal("The jackpot wheel is not ready yet", ErrorMessage(w.Text)));
        // One successful reply is not enough proof: the ledger must also hold a single wheel
        // entry, and the balance must match the one the winner was told.
        Assert.Single(Db(db => Game.Wallet.Ledger(db, uid)), e => e.Kind == "jackpotWheel");
        Assert.Equal(claimed.currentWalletAmount, Db(db => Game.Wallet.Balance(db, uid)));
    }

    [Fact]
    public async Task OneRightAnswerSentManyTimesAtOnceAcrossBothClimbsOnce()
    {
        var (owner, uid) = await OnFirstBronzeQuestion("racer-");
        var right = Db(db => QuizRuns.PendingRightAnswer(db, uid))!;

        // All eight calls carry the right answer to the first question, whatever question is
        // pending by the time each is judged.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Call(i, owner, "GlorantisAndroid-nextQuestion", new NextQuestionRequest { UID = uid, ladder = "bronze", answer = right })));

        // As if sent one after another: the first climbs, a later one is judged against the question it dealt.
        var judged = replies.Where(r => !r.Failed).Select(r => StrictJson.Read<NextQuestionResponse>(r.Text)).ToArray();
        var climbed = judged.Count(r => r.correct);
        Assert.True(climbed >= 1);
        // A later question may happen to have the same right answer, so more than one climb is
        // legitimate. What must hold is that each reported climb moved the level once: two correct
        // replies mean level index 2.
        Assert.Equal(climbed, Db(db => QuizRuns.Latest(db, uid, "bronze")!.LevelIndex));
        // Once a late copy is judged wrong, the ladder takes no more answers, so the copies after
        // it must fail with just this message.
        Assert.All(replies.Where(r => r.Failed), r => Assert.Equal("The last answer was wrong: buy back or finish the ladder", ErrorMessage(r.Text)));
    }
}
