using System.Text.Json;

namespace Glorantis.Backend.Tests;

/// <summary>The contract tests' reader refuses a reply whose keys differ from the shared record's in any way.</summary>
public sealed class StrictReadTests
{
    // A reply as the server writes it: every field, nested records included.
    private static string Reply() => BackendJson.Serialize(new GetStateResponse
    {
        diamonds = 120,
        levelInfo = new levelInfo { level = 3, currentXP = 40, xpToLevelUp = 200 },
        lifelines = [new LifelineInfo { id = "50:50", amount = 2 }],
    });

    [Fact]
    public void TheServersOwnReplyReads()
    {
        var state = StrictJson.Read<GetStateResponse>(Reply());
        Assert.Equal((120L, 40, "50:50"), (state.diamonds, state.levelInfo.currentXP, state.lifelines[0].id));
    }

    [Theory]
    [InlineData("\"diamonds\":", "\"diamond\":")]          // renamed
    [InlineData("\"currentXP\":", "\"currentXp\":")]        // renamed in a nested record, casing only
    [InlineData("\"amount\":2", "\"amount\":2,\"extra\":1")] // a key the record lacks
    [InlineData("\"drawWinner\":false,", "")]                // a field the reply lacks
    public void ARenamedMissingOrExtraKeyFails(string key, string replacement)
    {
        var json = Reply();
        Assert.Contains(key, json);
        Assert.Throws<JsonException>(() => StrictJson.Read<GetStateResponse>(json.Replace(key, replacement)));
    }
}
