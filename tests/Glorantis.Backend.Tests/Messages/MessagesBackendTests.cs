/*
 * Drives the message, reward, reminder and push-token functions as a signed-in player, and the
 * push channel, operator push and picture routes over plain HTTP. Each function call goes through
 * Call, and Ok or Refused then insists on the outcome and unwraps the reply or the error text.
 * Tests make their own players, so counters and balances do not mix between them. The operator
 * secret lives in the shared fixture's settings, so the push test must clear it again when it
 * ends.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Glorantis.Backend.Game;
using Glorantis.Backend.Tests.Trust;

namespace Glorantis.Backend.Tests.Messages;

/// <summary>The in-app messages, their counters and one-time rewards, the reminder configurations, the push token and the push route.</summary>
public sealed class MessagesBackendTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private const string Messages = "Framework-Messages-2";
    private const string Claim = "Framework-ClaimInstantReward";

    /// <summary>
    /// Serialises by the body's runtime type, so payload classes and anonymous objects both write
    /// their own members although the parameter is a plain object.
    /// </summary>
    private Task<(bool Failed, string Text)> Call(Identity caller, string function, object body) =>
        TrustRig.Call(fixture, caller, function, JsonSerializer.Serialize(body, body.GetType(), AWS.JsonOptions));

    /// <summary>
    /// Fails the test when the function reports an error, quoting the function name and reply, and
    /// otherwise deserialises the reply as T.
    /// </summary>
    private async Task<T> Ok<T>(Identity caller, string function, object body)
    {
        var (failed, text) = await Call(caller, function, body);
        Assert.False(failed, function + ": " + text);
        return JsonSerializer.Deserialize<T>(text, AWS.JsonOptions)!;
    }

    /// <summary>
    /// The mirror of Ok: a successful answer fails the test, and the caller gets the error message
    /// to compare.
    /// </summary>
    private async Task<string?> Refused(Identity caller, string function, object body)
    {
        var (failed, text) = await Call(caller, function, body);
        Assert.True(failed, function + " answered " + text);
        return TrustRig.ErrorMessage(text);
    }

    /// <summary>
    /// Reads the counters straight from the store, so a test can check them without a fetch. The
    /// Game prefix is needed because the bare name Messages is the constant above.
    /// </summary>
    private (long Seen, long Clicked) Counts(string uid, string guid) =>
        fixture.Backend.Store.InTransaction(db => Game.Messages.CountsOf(db, uid, guid));

    [Fact]
    public async Task TheFetchCarriesEachPlayersCountsAndDropsWhatIsDoneWith()
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        var first = await Ok<UserMessage>(owner, Messages, new BasePayload { UID = uid });
        // A new player has no counters yet, so the fetch must return the whole catalogue in its
        // own order.
        Assert.Equal(MessageCatalogue.Default.Guids, first.messages.Select(m => m.guid));
        var gems = first.messages.Single(m => m.guid == "first-ladder-gems");
        Assert.StartsWith(fixture.Backend.BaseUrl.ToString(), gems.info.imageURL, StringComparison.Ordinal);
        // The word must not occur anywhere in the reply as read, so the fetch does not tell the
        // client what a message pays.
        Assert.DoesNotContain("reward", JsonSerializer.Serialize(first, AWS.JsonOptions), StringComparison.Ordinal);

        // One sighting is enough to retire the gems message, while the rating message is seen
        // twice and clicked once and must still be offered. That gives the counts (2, 1) below and
        // shows that the limit belongs to each message.
        await Ok<JsonElement>(owner, Messages, new MessageSeenPayload { UID = uid, guid = "first-ladder-gems" });
        await Ok<JsonElement>(owner, Messages, new MessageSeenPayload { UID = uid, guid = "rate-the-game" });
        await Ok<JsonElement>(owner, Messages, new MessageSeenPayload { UID = uid, guid = "rate-the-game" });
        await Ok<JsonElement>(owner, Messages, new MessageClickedPayload { UID = uid, guid = "rate-the-game" });
        Assert.Equal((2, 1), Counts(uid, "rate-the-game"));

        var second = await Ok<UserMessage>(owner, Messages, new BasePayload { UID = uid });
        Assert.DoesNotContain(second.messages, m => m.guid == "first-ladder-gems");
        // The reply carries this player's own count inside the message's conditions, not just the
        // catalogue's fixed text.
        Assert.Equal(2, second.messages.Single(m => m.guid == "rate-the-game").recurringConditions.seen);

        // A push names a message whatever its counters say; an unknown id is an empty list.
        var byId = await Ok<UserMessage>(owner, Messages, new GetMessageByGUIDPayload { UID = uid, guid = "first-ladder-gems" });
        Assert.Equal("first-ladder-gems", Assert.Single(byId.messages).guid);
        Assert.Empty((await Ok<UserMessage>(owner, Messages, new GetMessageByGUIDPayload { UID = uid, guid = "nope" })).messages);

        // Another player's counters are untouched.
        var (other, otherUid) = await TrustRig.OwnedPlayer(fixture);
        Assert.Contains((await Ok<UserMessage>(other, Messages, new BasePayload { UID = otherUid })).messages, m => m.guid == "first-ladder-gems");
    }

    /// <summary>
    /// The last case uses a real message id, so its refusal can only come from the unknown op.
    /// </summary>
    [Theory]
    [InlineData("markSeen", "no-such-message", "Unknown message")]
    [InlineData("clicked", "", "Unknown message")]
    [InlineData("delete", "first-ladder-gems", "Unknown op; expected none, get, markSeen, clicked")]
    public async Task BadReportsAreRefused(string op, string guid, string error)
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        Assert.Equal(error, await Refused(owner, Messages, new { UID = uid, gameName = "glorantisandroid", op, guid }));
    }

    [Fact]
    public async Task AMessageRewardIsPaidOncePerPlayerEvenWhenClaimsRace()
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        // Six claims start together for one message. Exactly one may succeed and the other five
        // must get the already-claimed error, not some failure caused by the clash.
        var claims = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
            Call(owner, Claim, new InstantRewardPayload { UID = uid, messageGuid = "first-ladder-gems" })));

        var paid = Assert.Single(claims, c => !c.Failed);
        Assert.Equal(950, JsonSerializer.Deserialize<MessageWalletResponse>(paid.Text, AWS.JsonOptions)!.diamonds);
        Assert.All(claims.Where(c => c.Failed), c => Assert.Equal("Reward already claimed", TrustRig.ErrorMessage(c.Text)));
        // The stored balance must match the one in the winning reply; a second payment that
        // slipped through would show here.
        Assert.Equal(950, TrustRig.Find(fixture, uid)!.Diamonds);

        var lifelines = await Ok<MessageWalletResponse>(owner, Claim, new InstantRewardPayload { UID = uid, messageGuid = "lifeline-video" });
        // This reward pays in lifelines only, so the diamonds field is 0 and the one lifeline is
        // listed by name.
        Assert.Equal(0, lifelines.diamonds);
        Assert.Equal(new Dictionary<string, int> { ["50:50"] = 1 }, lifelines.lifelines);

        Assert.Equal("This message has no reward", await Refused(owner, Claim, new InstantRewardPayload { UID = uid, messageGuid = "rate-the-game" }));
        // An id that is not in the catalogue gets the same answer as a known message without a
        // reward.
        Assert.Equal("This message has no reward", await Refused(owner, Claim, new InstantRewardPayload { UID = uid, messageGuid = "../x" }));
        // A claimed message is not offered again.
        Assert.DoesNotContain((await Ok<UserMessage>(owner, Messages, new BasePayload { UID = uid })).messages, m => m.guid == "first-ladder-gems");
    }

    [Fact]
    public async Task TheRemindersTheGameNamesAreConfigured()
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        // Taken before the call, so the reply's InitTime can be bracketed between this second and
        // the one after it.
        var before = fixture.Backend.Clock.GetUtcNow().ToUnixTimeSeconds();
        var reply = await Ok<ScheduledNotifications>(owner, "Framework-Notifications", new BasePayload { UID = uid });
        Assert.Equal(
            ["freeCards", "jackpotWheel_24", "jackpotWheel_48", "dailyReward_A", "userGift_A", "userGift_B", "userGift_C", "userGift_D"],
            reply.notifications.Select(n => n.guid));
        // Each reminder needs a positive delay and a title.
        Assert.All(reply.notifications, n => Assert.True(n.scheduling.fireTimeDelay > 0 && !string.IsNullOrEmpty(n.content.title)));
        Assert.InRange(reply.InitTime, before, fixture.Backend.Clock.GetUtcNow().ToUnixTimeSeconds());
    }

    /// <summary>
    /// The parameter covers the empty and missing token; the body also tries one character over the
    /// maximum length, which gets the same error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public async Task AnEmptyPushTokenIsRefused(string? token)
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        Assert.Equal("Invalid push token", await Refused(owner, "Framework-UserMetadata",
            new UpdatePushPayload { UID = uid, data = new SetPushTokenRequest { pushToken = token } }));
        Assert.Equal("Invalid push token", await Refused(owner, "Framework-UserMetadata",
            new UpdatePushPayload { UID = uid, data = new SetPushTokenRequest { pushToken = new string('a', PushHub.MaxTokenLength + 1) } }));
    }

    [Fact]
    public async Task AnOperatorPushReachesTheTokensChannelAndNeedsTheSecret()
    {
        var (owner, uid) = await TrustRig.OwnedPlayer(fixture);
        // A random token keeps this registration apart from others in the store.
        var token = "token-" + Guid.NewGuid().ToString("N");
        await Ok<JsonElement>(owner, "Framework-UserMetadata", new UpdatePushPayload { UID = uid, data = new SetPushTokenRequest { pushToken = token } });
        // Only a hash is kept.
        Assert.Equal(0L, fixture.Backend.Store.InTransaction(db => db.Scalar<long>(
            "SELECT COUNT(*) FROM push_tokens WHERE token_hash = $t OR uid = $t", ("$t", token))));

        // A channel opens only for a registered token, which is why the registration above comes
        // first.
        using var unknown = await Listen("not-registered");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        using var channel = await Listen(token);
        Assert.Equal(HttpStatusCode.OK, channel.StatusCode);
        using var reader = new StreamReader(await channel.Content.ReadAsStreamAsync());
        // The opening line is read before the push goes out, so the channel is known to be live
        // and the delivered count of 1 has a listener behind it.
        Assert.Equal(": open", await reader.ReadLineAsync());

        var body = JsonSerializer.Serialize(new { UID = uid, messageGUID = "push-gift" });
        // With no secret configured, a request without one must still be refused: two empty values
        // do not count as a match.
        fixture.Backend.Settings.OperatorSecret = "";
        Assert.Equal(HttpStatusCode.Forbidden, (await Send(body, secret: "")).Status);
        fixture.Backend.Settings.OperatorSecret = "operator-" + Guid.NewGuid().ToString("N");
        try
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await Send(body, secret: "guess")).Status);
            // The secret is right this time, so the 404 is about the unknown message.
            Assert.Equal(HttpStatusCode.NotFound, (await Send(JsonSerializer.Serialize(new { UID = uid, messageGUID = "nope" }), fixture.Backend.Settings.OperatorSecret)).Status);
            var sent = await Send(body, fixture.Backend.Settings.OperatorSecret);
            Assert.Equal((HttpStatusCode.OK, """{"delivered":1}"""), sent);

            string? line;
            // Skips other lines until the first data line. Each read waits at most ten seconds, so
            // an undelivered push fails the test instead of hanging it, and a closed stream ends
            // the loop with null, which the next assertion rejects.
            do line = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            while (line is not null && !line.StartsWith("data: ", StringComparison.Ordinal));
            Assert.Equal("""data: {"from":"operator","data":{"messageGUID":"push-gift"}}""", line);
        }
        finally { fixture.Backend.Settings.OperatorSecret = ""; }
    }

    [Theory]
    [InlineData("gems.png", HttpStatusCode.OK)]
    [InlineData("gift.png", HttpStatusCode.OK)]
    [InlineData("..%2Fmessages.json", HttpStatusCode.NotFound)]
    [InlineData("missing.png", HttpStatusCode.NotFound)]
    public async Task OnlyTheMessagePicturesAreServed(string file, HttpStatusCode status)
    {
        using var reply = await fixture.Plain.GetAsync("messages/images/" + file);
        Assert.Equal(status, reply.StatusCode);
        // Only a served picture has PNG bytes to decode; the body of a 404 is left unread.
        if (status == HttpStatusCode.OK)
            Assert.NotNull(Glorantis.Engine.Texture.FromPng(await reply.Content.ReadAsByteArrayAsync()));
    }

    private async Task<HttpResponseMessage> Listen(string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "push/channel");
        request.Headers.Add("X-Push-Token", token);
        // Returns as soon as the headers arrive. The default would wait for the whole body, and a
        // channel that stays open has no end to wait for. The caller disposes the response.
        return await fixture.Plain.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
    }

    private async Task<(HttpStatusCode Status, string Body)> Send(string body, string secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "operator/push") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // An empty secret means that the header is left out, not sent blank.
        if (secret.Length > 0) request.Headers.Add("X-Operator-Secret", secret);
        using var reply = await fixture.Plain.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }
}
