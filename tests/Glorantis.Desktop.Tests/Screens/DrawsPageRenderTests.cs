using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The ticket draws page drawn by the real renderer: the winners strip, the draw cards and the dealt results.</summary>
public class DrawsPageRenderTests
{
    /// <summary>The server clock's zero before its first reply: draw times are set from there.</summary>
    private static readonly long ClockStart = DateTimeOffset.MinValue.ToUnixTimeMilliseconds();

    private sealed class DrawsScene : ScreenRig
    {
        public DrawsScene(List<DrawResults> results)
        {
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            systems.AddComponent<LadderAssets>();
            // The lobby header stands above the page in the game.
            var header = Ui.Box(canvas, "Header", new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(540, 112));
            Ui.Picture(header, LobbyArt.HeaderBar, preserveAspect: false);

            long hour = 3_600_000;
            GameController.drawStates =
            [
                new LadderState { id = "bronze", jackpot = 100, tickets = 3, nextRefresh = ClockStart + 5 * hour + 754_000 },
                new LadderState { id = "silver", jackpot = 250, tickets = 0, nextRefresh = ClockStart + 5 * hour + 754_000 },
                new LadderState { id = "gold", jackpot = 500, tickets = 12, nextRefresh = ClockStart + 29 * hour },
                new LadderState { id = "all", jackpot = 25_000, tickets = 40, nextRefresh = ClockStart + 5 * hour },
            ];
            GameController.drawResults = results;
            DrawsRecentWinners._profiles = new[] { "Mia Stone", "Tom Reyes", "Ava Lind", "Zed", "Kai Moss", "Extra" }.Select((name, i) => new WinProfile
            {
                UID = "bot-" + i,
                PlayerName = name,
                Win = 250 * (i + 1),
                Sprite = LoginArt.InitialsAvatar(name[..1], LoginArt.AvatarColours[i % LoginArt.AvatarColours.Length]),
            }).ToArray();
            Page = DrawsPageBuilder.Build(canvas);
            Page.gameObject.SetActive(true);
            systems.SetActive(true);
            canvas.SetActive(true);
        }

        public DrawsPageController Page { get; }

        public override void Dispose()
        {
            base.Dispose();
            GameController.drawStates = new();
            GameController.drawResults = new();
            DrawsRecentWinners._profiles = null;
        }
    }

    [Fact]
    public void TheCardsShowEachDrawsJackpotEntriesAndCountdownUnderTheWinners()
    {
        using var s = new DrawsScene([]);
        s.Run(1.2f);
        var shot = s.Shot("draws-page");
        Assert.Equal("Draw in 05:12:32", s.Page.draws[0].countdown.text);
        Assert.Equal("Draw in 28:59:58", s.Page.draws[2].countdown.text);
        // The title and the winners' gold amounts, the cards' metal panels under them.
        Assert.True(Pixels.Count(shot, 150, 130, 240, 40, Pixels.IsGold) > 400, "the page title is missing");
        Assert.True(Pixels.Count(shot, 40, 300, 460, 36, Pixels.IsGold) > 300, "the winners' amounts are missing");
        Assert.True(ScreenShots.Brightness(shot, 60, 380, 420, 130) > ScreenShots.Brightness(shot, 10, 960 - 40, 20, 30), "the first card is missing");
    }

    [Fact]
    public void ResultCardsLieStackedThenAreDealtAway()
    {
        using var s = new DrawsScene(
        [
            new DrawResults { ladder = "gold", amount = 500, name = "Mia Stone" },
            new DrawResults { ladder = "ruby", amount = 9000, name = "<color=red>Tom</color>" },
            new DrawResults { ladder = "all", amount = 25_000, name = "Ava Lind" },
        ]);
        var p = s.Page;
        s.Run(p._startDelayTime + p._gbFadeTime + p._wordsfadeTime + p._resultsScaleTime + 0.2f);
        var stacked = s.Shot("draws-results-stack");
        s.Run(p._resultsDelayTime + p._resultsMoveTime);
        var dealt = s.Shot("draws-results-dealt");

        // The dimmed page behind, the gold heading and continue button, the card in the middle.
        Assert.True(Pixels.Count(stacked, 120, 200, 300, 60, Pixels.IsGold) > 500, "the results heading is missing");
        Assert.True(Pixels.Count(stacked, 130, 730, 280, 80, Pixels.IsGold) > 3000, "the continue button is missing");
        Assert.True(ScreenShots.Brightness(stacked, 20, 900, 60, 40) < 40, "the page behind is not dimmed");
        // Dealt away, the gold card gives way to the ruby one: the top card's left rim turns from gold to red.
        static bool Reddish((byte r, byte g, byte b, byte a) px) => px.r > 150 && px.g < 90 && px.b < 120;
        Assert.True(Pixels.Count(stacked, 40, 380, 14, 120, Pixels.IsGold) > 600, "the gold card is not on top");
        Assert.True(Pixels.Count(dealt, 40, 380, 14, 120, Reddish) > 600, "the ruby card is not on top after the deal");
    }
}
