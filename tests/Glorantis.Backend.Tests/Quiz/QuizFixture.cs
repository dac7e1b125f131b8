/*
 * Drives the quiz through the backend's functions as a signed client would, and gives tests short
 * methods for the calls. Each request goes through Invoke, which signs and sends it; Call then
 * expects success and reads a typed reply, while Refused expects a failure and returns its
 * message. A player has to be made with NewPlayer and a ladder started before Next can ask the
 * first question, and StartedBronze does all three. The backend, its clock and the identity are
 * shared by the tests that use one instance.
 */
using System.Text.Json;
using Glorantis.Backend.Data;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Quiz;


/// <summary>
/// A seeded backend at noon UTC (the day's ticket draw still ahead) with one signed identity, and the quiz's
/// calls by name. The right answer of the waiting question is read from the store, as a test hook.
/// </summary>
public sealed class QuizFixture : IAsyncLifetime
{
    public static readonly DateTimeOffset Noon = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    private readonly BackendFixture _inner = new();
    /// <summary>
    /// Filled in by InitializeAsync, so no call can be made before that has finished.
    /// </summary>
    private Identity _identity = null!;

    public LocalBackend Backend => _inner.Backend;

    public async ValueTask InitializeAsync()
    {
        await _inner.InitializeAsync();
        Backend.Clock.SetUtcNow(Noon);
        _identity = await _inner.NewIdentity();
    }

    public async ValueTask DisposeAsync() => await _inner.DisposeAsync();

    private async Task<(bool Failed, string Text)> Invoke(string function, object request)
    {
        // Signed with the backend's clock and not the machine's, so the signature's time still
        // matches after a test moves that clock.
        using var client = _inner.Signed(_identity, signedAt: Backend.Clock.GetUtcNow().UtcDateTime);
        using var reply = await BackendFixture.Invoke(client, function, BackendJson.Serialize(request));
        // A failed function is recognised by this header and not by the HTTP status, so the body
        // is read in both cases.
        return (reply.Headers.Contains("X-Amz-Function-Error"), await reply.Content.ReadAsStringAsync());
    }

    public async Task<T> Call<T>(string function, object request)
    {
        var (failed, text) = await Invoke(function, request);
        Assert.False(failed, function + " failed: " + text);
        return StrictJson.Read<T>(text);
    }

    /// <summary>The errorMessage of a call that must fail.</summary>
    public async Task<string?> Refused(string function, object request)
    {
        var (failed, text) = await Invoke(function, request);
        Assert.True(failed, function + " should have failed: " + text);
        // Throws if the failure has no errorMessage at all; null comes back only when the field
        // itself is null.
        return JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString();
    }

    /// <summary>A new guest player, as the game's first init check makes one.</summary>
    public async Task<string> NewPlayer()
    {
        // A random uid keeps tests on the same backend from meeting each other's players.
        var uid = "quiz-" + Guid.NewGuid().ToString("N");
        await Call<JsonElement>("Framework-InitCheck", new { UID = uid, guest = true });
        return uid;
    }

    /// <summary>A new player with the bronze ladder started and its first question asked.</summary>
    public async Task<(string Uid, NextQuestionResponse First)> StartedBronze()
    {
        var uid = await NewPlayer();
        await StartLadder(uid, "bronze");
        // The empty answer asks for the first question, as there is none to answer yet.
        return (uid, await Next(uid, ""));
    }

    public Task<JsonElement> StartLadder(string uid, string ladder) =>
        Call<JsonElement>("GlorantisAndroid-startLadder", new { UID = uid, ladder, buyingBack = false, doubling = false, country = "" });

    public Task<NextQuestionResponse> Next(string uid, string answer, bool buyingBack = false, string ladder = "bronze") =>
        Call<NextQuestionResponse>("GlorantisAndroid-nextQuestion", new NextQuestionRequest { UID = uid, ladder = ladder, answer = answer, buyingBack = buyingBack });

    public Task<UseLifelineResponse> Lifeline(string uid, string lifeline, bool watchedAd = false) =>
        Call<UseLifelineResponse>("GlorantisAndroid-useLifeline", new UseLifelineRequest { UID = uid, ladder = "bronze", lifeline = lifeline, watchedAd = watchedAd });

    /// <summary>
    /// A test can pass this same body to Refused, which Finish doesn't allow because it demands
    /// success.
    /// </summary>
    public static object FinishRequest(string uid, string ladder = "bronze") =>
        new { UID = uid, ladder, buyingBack = false, doubling = false, country = "" };

    public Task<FinishQuizResponse> Finish(string uid) => Call<FinishQuizResponse>("GlorantisAndroid-finishQuiz", FinishRequest(uid));

    public Task<FinishQuizResponse> Double(string uid, string prize) =>
        Call<FinishQuizResponse>("GlorantisAndroid-doubleMilestoneRewards", new DoubleRewardRequest { UID = uid, prize = prize, ladder = "bronze" });

    public Task<MysteryBoxResponse> OpenBox(string uid, bool rewards = false) =>
        Call<MysteryBoxResponse>("GlorantisAndroid-mysteryBox", new MysteryBoxRequest { UID = uid, ladder = "bronze", rewards = rewards });

    public Task<JsonElement> GetState(string uid) =>
        Call<JsonElement>("GlorantisAndroid-getState", new { UID = uid, skippingOnboarding = false, clearDrawResults = false });

    /// <summary>
    /// Throws when no question is waiting, so a test that asks too early stops here and doesn't
    /// send a null answer.
    /// </summary>
    public string RightAnswer(string uid) =>
        Backend.Store.InTransaction(db => QuizRuns.PendingRightAnswer(db, uid)) ?? throw new InvalidOperationException("No question is waiting.");

    /// <summary>
    /// Splits the semicolon-joined answers and takes the first that isn't right. The reply must
    /// still carry a question, so the last reply of a finished run won't do.
    /// </summary>
    public static string WrongAnswer(NextQuestionResponse reply, string right) =>
        reply.nextQuestion!.Answers!.Split(';').First(a => a != right);

    /// <summary>Answers the waiting question right, <paramref name="count"/> times; returns the last reply.</summary>
    public async Task<NextQuestionResponse> AnswerRight(string uid, int count)
    {
        // With a count of 0 the loop doesn't run and the result is null.
        NextQuestionResponse reply = null!;
        for (var i = 0; i < count; i++)
        {
            // The right answer is looked up in each round, because the call before it has already
            // moved the run to a new question.
            reply = await Next(uid, RightAnswer(uid));
            Assert.True(reply.correct);
        }
        return reply;
    }

    public T Db<T>(Func<Db, T> work) => Backend.Store.InTransaction(work);
}
