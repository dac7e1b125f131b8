/*
 * Checks that recorded analytics events are stored and added to a player's lifetime totals,
 * singly, in batches and when a batch is sent again. Events go in through signed function calls;
 * the results are read back in two ways, the totals through Framework-GetLifetimeStats and the row
 * count straight from the store. The tests share one backend, so each makes new player ids and
 * counts only those.
 */
using System.Text.Json;

namespace Glorantis.Backend.Tests.Framework;

public sealed class EventRecordingTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The two numbers and the description are what the tests vary; the time stamp is the same for
    /// each event, so events are not told apart by time.
    /// </summary>
    private static EventData Event(string uid, string description, float number = 0, float number2 = 0) => new()
    {
        UID = uid, DBID = "", gameName = "glorantisandroid", sessionID = "3", version = "1.0.0", IDFA = "", deviceModel = "Desktop",
        os = "Linux", country = "GB", location = "Question", numberInfo = number, numberInfo2 = number2,
        eventDescription = description, timeStamp = 1_767_225_600_000,
    };

    private static string NewUid() => "device-" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Counts rows in the database itself, so it also sees events that raise no total.
    /// </summary>
    private long StoredEvents(string uid) =>
        fixture.Backend.Store.InTransaction(db => db.Scalar<long>("SELECT COUNT(*) FROM events WHERE uid = $uid", ("$uid", uid)));

    /// <summary>
    /// The totals are encoded twice: the reply's "dictionary" is a string that itself holds JSON,
    /// so it takes two parses to reach the numbers.
    /// </summary>
    private async Task<Dictionary<string, double>> LifetimeStats(string uid)
    {
        var (_, text) = await fixture.InvokeSigned("Framework-GetLifetimeStats",
            FrameworkCalls.Json(new BasePayload { UID = uid }));
        var dictionary = JsonDocument.Parse(text).RootElement.GetProperty("dictionary");
        Assert.Equal(JsonValueKind.String, dictionary.ValueKind);
        var inner = dictionary.GetString()!;
        // A player without totals gets an empty text, which is not valid JSON and so must not
        // reach the deserializer.
        return inner.Length == 0 ? [] : JsonSerializer.Deserialize<Dictionary<string, double>>(inner)!;
    }

    [Fact]
    public async Task EventsOfAPlayerNotYetCheckedInCountTowardsTheLifetimeTotals()
    {
        var uid = NewUid();
        var other = NewUid();
        // Mixes in an event of another player and one without a UID, to show that neither adds to
        // the first player's totals.
        var batch = new EventDataBatch
        {
            events =
            [
                Event(uid, "Lifeline_Used", 1, 2), Event(uid, "Lifeline_Used", 1, 1), Event(uid, "Lifeline_Used", 1, 0),
                Event(uid, "Ladder_Completed"), Event(uid, "Ad_Finished_Rewarded", 1), Event(uid, "Ad_Finished_Rewarded", 2),
                Event(uid, "Diamonds_Won", 250, 1200), Event(uid, "Transition"),
                Event(other, "Lifeline_Used", 1), Event("", "Ladder_Completed"),
            ],
        };

        await fixture.Call<JsonElement>("Framework-RecordEventBatch", batch);
        await fixture.Call<JsonElement>("Framework-RecordEvent", Event(uid, "Ladder_Completed"));

        // The rewarded ads carry the numbers 1 and 2 but give 2, so they are counted, not summed;
        // the diamonds give 250, the first number, not 1200. The ladder total joins one event from
        // the batch and one sent alone.
        Assert.Equal(new Dictionary<string, double>
        {
            ["totalDiamondsWon"] = 250,
            ["totalLaddersCompleted"] = 2,
            ["totalLifelinesUsed"] = 3,
            ["totalRVsWatched"] = 2,
        }, await LifetimeStats(uid));
        Assert.Equal(new Dictionary<string, double> { ["totalLifelinesUsed"] = 1 }, await LifetimeStats(other));
        // Eight events of this player in the batch plus the single one; "Transition" is stored
        // though it raises no total.
        Assert.Equal(9, StoredEvents(uid));

        // Checking in only now still reports a new user, so recording events beforehand must not
        // make the player count as known.
        var init = await fixture.Call<InitChecksResponse>("Framework-InitCheck", new InitChecksRequest { UID = uid, guest = true });
        Assert.True(init.newUser2);
    }

    [Fact]
    public async Task TheClientReadsTheDoubleEncodedTotals()
    {
        var uid = NewUid();
        await fixture.Call<JsonElement>("Framework-RecordEvent", Event(uid, "Lifeline_Used", 1));

        var reply = await fixture.Call<LifetimeStatsReturnObj>("Framework-GetLifetimeStats", new BasePayload { UID = uid });
        var none = await fixture.Call<LifetimeStatsReturnObj>("Framework-GetLifetimeStats", new BasePayload { UID = NewUid() });

        // Compares the raw text, so the inner JSON must match exactly, with 1 and not 1.0.
        Assert.Equal("""{"totalLifelinesUsed":1}""", reply.dictionary);
        Assert.Equal("", none.dictionary);
    }

    [Fact]
    public async Task ALargeBatchIsStoredWholeInOneCall()
    {
        var uid = NewUid();
        // Every fourth index from 0 to 1996 is a correct answer, which makes 500. The index is
        // also the event's number, so a total that summed numbers instead of counting events would
        // come out far higher.
        var events = Enumerable.Range(0, 2000)
            .Select(i => Event(uid, i % 4 == 0 ? "Question_Correct" : "Question_Started", i)).ToList();

        await fixture.Call<JsonElement>("Framework-RecordEventBatch", new EventDataBatch { events = events });

        Assert.Equal(2000, StoredEvents(uid));
        Assert.Equal(new Dictionary<string, double> { ["totalQuestionsCorrect"] = 500 }, await LifetimeStats(uid));
    }

    [Fact]
    public async Task ABatchSentAgainUnderItsIdIsCountedOnceAndOnlyItsNewerEventsAdd()
    {
        var uid = NewUid();
        // These two stay at the front of each resend, with the newer event after them.
        List<EventData> first = [Event(uid, "Ladder_Completed"), Event(uid, "Lifeline_Used", 1)];
        var id = Guid.NewGuid().ToString("N");

        await fixture.Call<JsonElement>("Framework-RecordEventBatch", new EventDataBatch { events = first, batchId = id });
        // The reply was lost: the same batch again, then again with an event queued since behind it.
        await fixture.Call<JsonElement>("Framework-RecordEventBatch", new EventDataBatch { events = first, batchId = id });
        await fixture.Call<JsonElement>("Framework-RecordEventBatch",
            new EventDataBatch { events = [.. first, Event(uid, "Ladder_Completed")], batchId = id });
        // Another batch, and one sent by a client that gives no id, count as they come.
        await fixture.Call<JsonElement>("Framework-RecordEventBatch",
            new EventDataBatch { events = [Event(uid, "Lifeline_Used", 1)], batchId = Guid.NewGuid().ToString("N") });
        await fixture.Call<JsonElement>("Framework-RecordEventBatch", new EventDataBatch { events = [Event(uid, "Lifeline_Used", 1)] });

        Assert.Equal(new Dictionary<string, double> { ["totalLaddersCompleted"] = 2, ["totalLifelinesUsed"] = 3 }, await LifetimeStats(uid));
        // Two from the first send, none from the repeat, one newer event from the third, and one
        // from each of the last two batches make 5.
        Assert.Equal(5, StoredEvents(uid));
    }
}
