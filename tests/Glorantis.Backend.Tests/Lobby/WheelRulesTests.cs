/*
 * Tests how the jackpot wheel's rules are read from JSON and how prizes are drawn from them. The
 * order lists the wedges by sprite name, and WheelOptions gives each name its amount and
 * weighting. Rules builds a WheelRules from a text, and the tests then draw thousands of times
 * with a RandomSource made from a fixed number to see which amounts come up and how often.
 */
using System.Text.Json;
using Glorantis.Backend.Functions;
using Glorantis.Backend.Game;

namespace Glorantis.Backend.Tests.Lobby;

public sealed class WheelRulesTests
{
    private static WheelRules Rules(string json)
    {
        using var document = JsonDocument.Parse(json);
        // The document is disposed on return, and its elements cannot be read after that. The
        // clone stays readable for as long as the rules hold on to it.
        return WheelRules.From(document.RootElement.Clone());
    }

    /// <summary>
    /// A property without outer braces, to be joined to an order by each test. offWheel has the
    /// largest weighting but stands in no order, so drawing its 70 would show that options off the
    /// wheel are counted.
    /// </summary>
    private const string Options = """
        "WheelOptions": [
            {"weighting": 0, "type": "num", "amount": 10, "spriteName": "coin1"},
            {"weighting": 3, "type": "num", "amount": 25, "spriteName": "coin2"},
            {"weighting": 1, "type": "jackpot_max", "amount": 1000, "spriteName": "jackpot_max"},
            {"weighting": 9, "type": "num", "amount": 70, "spriteName": "offWheel"}
        ]
        """;

    /// <summary>
    /// In the first case coin1 is on the wheel with weighting 0, so 10 must not appear. In the
    /// second it is the sole kind, all weightings are 0, and 10 is drawn after all.
    /// </summary>
    public static TheoryData<string, string, int[], bool> Cases => new()
    {
        // case, order, amounts that may be won, active
        { "weighted wedges only; an option off the order never comes up", """["coin1","coin2","jackpot_max","coin2"]""", [25, 1000], true },
        { "without weightings every wedge amount can come up", """["coin1","coin1"]""", [10], true },
        { "an empty order closes the wheel", "[]", [], false },
        { "an order of unknown kinds closes the wheel", """["coin9"]""", [], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheServerDrawsOnlyAmountsOnTheWheelsWedges(string @case, string order, int[] winnable, bool active)
    {
        var rules = Rules("{\"isActive\": true, \"order\": " + order + ", " + Options + "}");
        Assert.True(active == rules.IsActive, @case);
        // A closed wheel has no amount to draw, so the case ends here.
        if (!active) return;

        var random = new RandomSource(11);
        var drawn = new SortedSet<int>();
        for (var i = 0; i < 4000; i++) drawn.Add(rules.Draw(random));
        // SortedSet lists its values in ascending order, so the expected amounts in Cases must be
        // ascending too.
        Assert.True(drawn.SequenceEqual(winnable), @case + ": drew " + string.Join(",", drawn));
    }

    [Fact]
    public void TheRulesWeightingsAreTheOdds()
    {
        var rules = Rules("""{"order": ["coin2","jackpot_max"], """ + Options + "}");
        var random = new RandomSource(5);
        var jackpots = 0;
        for (var i = 0; i < 8000; i++) if (rules.Draw(random) == 1000) jackpots++;
        // A quarter of 8000 draws is 2000; the range leaves 300 either way for chance.
        Assert.InRange(jackpots, 1700, 2300); // weight 1 of 4
        Assert.True(rules.Find(1000)!.IsJackpot);
        Assert.False(rules.Find(25)!.IsJackpot);
    }
}
