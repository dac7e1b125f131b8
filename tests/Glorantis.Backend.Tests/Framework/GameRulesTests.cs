using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Glorantis.Backend.Data.Rules;

namespace Glorantis.Backend.Tests.Framework;

/// <summary>The shipped rules document, read with the client's own records.</summary>
public sealed class GameRulesTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    private static readonly string[] LadderIds = ["bronze", "silver", "gold", "platinum", "diamond", "ruby"];

    // Fields a rules document may leave out, and keys the server keeps for itself (the client ignores them).
    private static readonly HashSet<string> Optional = ["RulesLevel.prizes", "HotSeatLevelRules.prizes"];
    private static readonly HashSet<string> ServerOnly = ["HotSeat.prizes"];

    private static string FileText => File.ReadAllText(GameRulesDocument.DefaultPath);

    private static GameRulesResponse Rules => JsonSerializer.Deserialize<GameRulesResponse>(FileText, AWS.JsonOptions)!;

    [Theory]
    [InlineData("""{"gameName":"glorantisandroid","UID":"never-seen-before"}""")]
    [InlineData("")]
    public async Task EveryCallerGetsTheShippedDocumentAsIs(string body)
    {
        var (reply, text) = await fixture.InvokeSigned("GameSettings", body);

        Assert.False(reply.Headers.Contains("X-Amz-Function-Error"), text);
        Assert.Equal(FileText, text);
    }

    [Fact]
    public void DocumentHasEveryTopLevelKeyInTheRecordsOrder()
    {
        using var document = JsonDocument.Parse(FileText);
        var keys = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(FieldsOf(typeof(GameRulesResponse)).Select(f => f.Name).ToArray(), keys);
    }

    [Fact]
    public void EveryBlockMatchesItsClientRecordBothWays()
    {
        using var document = JsonDocument.Parse(FileText);
        var problems = new List<string>();

        Walk(document.RootElement, typeof(GameRulesResponse), "rules", problems);

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void LaddersAreSixFullLaddersWithMilestonesAtFiveTenFifteen()
    {
        var rules = Rules;

        Assert.Equal(LadderIds, rules.laddersV2.Select(l => l.id));
        Assert.Equal(LadderIds, rules.ladders.Select(l => l.id));
        foreach (var ladder in rules.laddersV2)
        {
            Assert.False(string.IsNullOrEmpty(ladder.title), ladder.id);
            Assert.Equal(Enumerable.Range(1, 15), ladder.levels.Select(l => l.number));
            Assert.Equal([5, 10, 15], ladder.levels.Where(l => l.isMilestone).Select(l => l.number));
            Assert.All(ladder.levels, l => Assert.NotNull(l.prizes?.tickets));
            Assert.All(ladder.levels, l => Assert.Equal(l.isMilestone, l.prizes.tickets.amount > 0));
            Assert.All(ladder.levels, l => Assert.Equal(l.isMilestone, l.prizes.boxlevel > 0));
            Assert.All(ladder.levels, l => Assert.Contains(l.prizes.tickets.draw, LadderIds.Append("all")));
            Assert.Equal(ladder.levels.Select(l => l.diamonds).Order(), ladder.levels.Select(l => l.diamonds));
            Assert.True(ladder.levels[0].diamonds > 0, ladder.id);
        }
        foreach (var ladder in rules.ladders)
        {
            Assert.Equal(15, ladder.levels.Count);
            Assert.Equal(15, ladder.buyBackCosts.Count);
            Assert.Equal(15, ladder.buyBackCostsInGame.Count);
            Assert.Equal([5, 10, 15], ladder.levels.Where(l => l.prizes != null).Select(l => l.number));
        }
        Assert.Equal(rules.laddersV2.Select(l => l.requiredLevel).Order(), rules.laddersV2.Select(l => l.requiredLevel));
    }

    [Fact]
    public void QuizAndPrizeGameRulesAreSane()
    {
        var rules = Rules;
        string[] lifelineIds = ["50:50", "AskTheNation", "ExtraTime", "Switch"];

        Assert.Equal(lifelineIds, rules.lifelines.Select(l => l.name));
        Assert.All(rules.lifelines, l => Assert.True(l.cost > 0));
        Assert.Equal(20, rules.secondsToAnswerQuiz);
        Assert.Equal(1800f, rules.sessionGracePeriod);
        Assert.Equal(300, rules.timeRefreshBG);
        Assert.Equal((2, 1), (rules.adBetweenXLadders, rules.thresholdAdLadders));
        Assert.True(rules.showOnBoarding);
        Assert.True(rules.offerwallEnabled); // the offer wall stand-in is on in local play
        Assert.StartsWith("https://", rules.zbdLink);
        Assert.Contains(rules.currencies, c => c.code == "USD" && c.symbol == "$");

        Assert.True(rules.awsEventSettings.batchEvents);
        Assert.Equal(60, rules.awsEventSettings.sendInterval);
        Assert.Contains("Lobby_Ready", rules.awsEventSettings.immediateSendEvents);

        var hotSeat = rules.hotSeat;
        Assert.Equal(Enumerable.Range(1, hotSeat.ladder.levels.Count), hotSeat.ladder.levels.Select(l => l.number));
        Assert.Contains(hotSeat.ladder.levels, l => l.prizes?.tickets > 0);
        Assert.True(hotSeat.cost > 0 && hotSeat.timerSeconds > 0);

        Assert.Single(rules.newLottoRules.prizeAmounts, p => p.correctNumbers == 5 && p.correctBonuses == 2 && p.type == "cash" && p.amountSats > 0);
        Assert.All(rules.newLottoRules.prizeAmounts, p => Assert.Contains(p.type, lifelineIds.Concat(["cash", "diamonds"])));
        Assert.True(rules.newLottoRules.maxLines > 0);

        Assert.All(rules.currencyConversions, c => Assert.Contains(c.toProperty, lifelineIds));
        Assert.All(rules.currencyConversions, c => Assert.True(c.toAmount > 0 && c.fromAmount > 0 && c.fromProperty == "diamonds"));
        Assert.Equal(rules.currencyConversions.Count, rules.currencyConversions.Select(c => c.id).Distinct().Count());

        var wheel = rules.jackpotWheelSettings;
        Assert.All(wheel.order, name => Assert.Contains(wheel.WheelOptions, o => o.spriteName == name));
        Assert.Contains(wheel.WheelOptions, o => o.type == "jackpot_min");
        Assert.Contains(wheel.WheelOptions, o => o.type == "jackpot_max");
        Assert.Equal(wheel.order.Count, wheel.segmentCount);

        Assert.True(rules.bonusScratch.cardsBetweenInter > 0 && rules.bonusScratch.amountFreeCards > 0 && rules.bonusScratch.hoursFreeCards > 0);
        Assert.True(rules.codes.codesEnabled && rules.codes.stampsForReward > 0);
        Assert.True(rules.giftSettings.sendGiftInterval > 0);
        Assert.NotEmpty(rules.leaderboardPrizes);
    }

    [Theory]
    [InlineData("Lifeline_Used", "totalLifelinesUsed")]
    [InlineData("Ladder_Completed", "totalLaddersCompleted")]
    [InlineData("Ad_Finished_Rewarded", "totalRVsWatched")]
    public void MilestoneStatisticsAreCountedFromTheirEvents(string description, string statistic)
    {
        var stats = Rules.statsSettings;

        Assert.Contains(stats.trackedStats[description], s => stats.totalPrefix + s.propertyToIncrement == statistic && s.incrementBy == "1");
        Assert.Contains(GameRulesDocument.Default.Stats.For(description).ToArray(), i => i.Statistic == statistic);
    }

    [Fact]
    public void AttributionThresholdsWatchTrackedLifetimeStatistics()
    {
        var rules = Rules;
        var tracked = rules.statsSettings.trackedStats.Values.SelectMany(s => s)
            .Select(s => rules.statsSettings.totalPrefix + s.propertyToIncrement).ToHashSet();

        Assert.All(rules.cpaEvents, e => Assert.Contains(e.type, new[] { "instant", "threshold" }));
        Assert.All(rules.cpaEvents.Where(e => e.type == "threshold"), e => Assert.Contains(e.property, tracked));
        Assert.All(rules.cpaEvents.SelectMany(e => e.criteria), c => Assert.False(string.IsNullOrEmpty(c.token)));
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken);

    // Reports keys the client would silently ignore (a typo) and fields it would silently leave at their default.
    private static void Walk(JsonElement json, Type type, string path, List<string> problems)
    {
        if (json.ValueKind == JsonValueKind.Null) return;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            var i = 0;
            foreach (var item in json.EnumerateArray()) Walk(item, element, $"{path}[{i++}]", problems);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            foreach (var entry in json.EnumerateObject()) Walk(entry.Value, type.GetGenericArguments()[1], $"{path}.{entry.Name}", problems);
            return;
        }
        if (type.Namespace != "Glorantis" || !type.IsClass || typeof(IEnumerable).IsAssignableFrom(type)) return;

        var fields = FieldsOf(type)
            .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() is null && f.FieldType != typeof(Glorantis.Engine.Sprite))
            .ToDictionary(f => f.Name);
        foreach (var key in json.EnumerateObject())
        {
            if (fields.TryGetValue(key.Name, out var field)) Walk(key.Value, field.FieldType, $"{path}.{key.Name}", problems);
            else if (!ServerOnly.Contains($"{type.Name}.{key.Name}")) problems.Add($"{path}.{key.Name} is not a field of {type.Name}");
        }
        foreach (var name in fields.Keys)
            if (!json.TryGetProperty(name, out _) && !Optional.Contains($"{type.Name}.{name}"))
                problems.Add($"{path}.{name} is missing");
    }
}
