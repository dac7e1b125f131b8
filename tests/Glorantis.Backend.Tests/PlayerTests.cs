/*
 * Checks how the backend's functions find a player, commit or roll back their writes, and number
 * new players. Players are created directly in the store, then changed through signed calls to a
 * test function that adds diamonds. Balances are read back from the store, so the checks do not
 * rest on the replies alone.
 */
using System.Net;
using System.Text.Json;
using Glorantis.Backend.Data;

namespace Glorantis.Backend.Tests;

public sealed class PlayerTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Runs in its own transaction, so the player is committed before a test calls a function on
    /// it. The uid must be new; the tests append a random part.
    /// </summary>
    private Player CreatePlayer(string uid)
    {
        var owner = fixture.Caller().GetAwaiter().GetResult().IdentityId;
        return fixture.Backend.Store.InTransaction(db => Players.Create(db, uid, fixture.Backend.Clock.GetUtcNow(), loginType: "Guest", identityId: owner));
    }

    /// <summary>
    /// Expects an existing player; an unknown uid throws instead of giving 0.
    /// </summary>
    private long DiamondsOf(string uid) => fixture.Backend.Store.InTransaction(db => Players.Find(db, uid)!.Diamonds);

    [Theory]
    [InlineData("""{"diamonds":5}""", "Missing UID")]
    [InlineData("""{"UID":"","diamonds":5}""", "Missing UID")]
    [InlineData("""{"UID":"nobody","diamonds":5}""", "Unknown player")]
    public async Task CallsForNoKnownPlayerAreRefused(string body, string errorMessage)
    {
        var (reply, text) = await fixture.InvokeSigned("Test-grant", body);

        // A function error is signalled by this header, so tests look for it rather than for a
        // status code.
        Assert.True(reply.Headers.Contains("X-Amz-Function-Error"));
        Assert.Equal(errorMessage, JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString());
    }

    [Fact]
    public async Task HandlerWritesCommitOnSuccessAndRollBackOnError()
    {
        var player = CreatePlayer("grant-" + Guid.NewGuid().ToString("N"));

        var (ok, okText) = await fixture.InvokeSigned("Test-grant", $$"""{"UID":"{{player.Uid}}","diamonds":5}""");
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.Equal(5, JsonDocument.Parse(okText).RootElement.GetProperty("diamonds").GetInt64());

        // The handler fails after writing 100 more, so a balance of 105 below would mean that the
        // write had outlived its error.
        var (failed, _) = await fixture.InvokeSigned("Test-grant", $$"""{"UID":"{{player.Uid}}","diamonds":100,"failAfterWrite":true}""");
        Assert.True(failed.Headers.Contains("X-Amz-Function-Error"));

        Assert.Equal(5, DiamondsOf(player.Uid));
    }

    [Fact]
    public async Task ConcurrentCallsOnOnePlayerAllApply()
    {
        var player = CreatePlayer("busy-" + Guid.NewGuid().ToString("N"));
        var identity = await fixture.Caller();
        using var client = fixture.Signed(identity);

        // Twenty calls of 1 diamond must add up to exactly 20; two calls reading the same old
        // balance would lose one and leave less.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            BackendFixture.Invoke(client, "Test-grant", $$"""{"UID":"{{player.Uid}}","diamonds":1}""")));

        Assert.All(replies, r => Assert.False(r.Headers.Contains("X-Amz-Function-Error")));
        Assert.Equal(20, DiamondsOf(player.Uid));
    }

    [Fact]
    public void NewPlayersGetDistinctStableNumbers()
    {
        var first = CreatePlayer("n1-" + Guid.NewGuid().ToString("N"));
        var second = CreatePlayer("n2-" + Guid.NewGuid().ToString("N"));

        Assert.True(first.Dbid >= Players.FirstDbid);
        // Holds only while no other player is created in between, which works because xUnit runs
        // the tests of one class one after another.
        Assert.Equal(first.Dbid + 1, second.Dbid);
        Assert.Equal(1, first.Level);
        Assert.Equal(0, first.Diamonds);
    }
}
