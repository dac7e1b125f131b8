/*
 * Draws the lotto from made-up server answers and checks both its texts and its pixels. The scene
 * builds lobby and lotto together, since the lotto is reached through the shared screen flow; a
 * test then hands an answer to the controller through State, opens a screen and lets scene time
 * run before taking a picture. The order matters: an answer has to be in place before the screen
 * that shows it is opened. For the draw, two answers are given in turn, the first with the lines
 * held and the second with the results.
 */
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The lotto drawn by the real renderer: the entry screen, the lines list, the prize table, the drum mid-draw and the results.</summary>
public class LottoRenderTests
{
    private sealed class LottoScene : ScreenRig
    {
        public LottoScene()
        {
            // An empty store keeps progress saved by other tests out of this scene.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            // Canvas and systems stay inactive until the lobby, its entries and the lotto are
            // built and the rules are set. The systems are then switched on first, ahead of the
            // screens that use them.
            canvas.SetActive(false);
            var scene = SceneBuildContext.Create(canvas, systems);
            systems.AddComponent<LadderAssets>();
            systems.AddComponent<GameRules>().rules = new GameRulesResponse { newLottoRules = Rules() };
            var lobby = Ui.Node(scene.Layer(SceneLayer.Screens), "Lobby");
            scene.Lobby = LobbyBuilder.Build(lobby, systems);
            LobbyEntriesBuilder.Build(lobby, scene.Hub, scene.ScreenFlow);
            Controller = LottoBuilder.Build(scene);
            systems.SetActive(true);
            canvas.SetActive(true);
            Run(0.1f);
            scene.Lobby.Wallet.SetDiamonds(1250);
            Flow = scene.ScreenFlow;
        }

        public LottoController Controller { get; }
        public TransitionsController Flow { get; }

        /// <summary>
        /// Plays the part of the server's answer by calling the controller's handler directly. Line
        /// i holds 1, 9, 17, 30 and 41, each raised by i, so the second line is 2, 10, 18, 31, 42.
        /// Its two bonuses lie three places apart in a cycle of eight and therefore always differ.
        /// Null results mean that no draw is reported.
        /// </summary>
        public void State(int lines, int left, LottoResults? results = null)
        {
            // The draw time is marked as UTC before the conversion; an unmarked time would be read
            // as local and shift with the machine's time zone.
            var response = new LottoResponse
            {
                lines = Enumerable.Range(0, lines).Select(i => new LineResponse
                {
                    numbers = [1 + i, 9 + i, 17 + i, 30 + i, 41 + i],
                    bonus = [((BonusType)(i % 8)).ToString(), ((BonusType)((i + 3) % 8)).ToString()],
                }).ToList(),
                maxLines = left,
                // Five hours after the clock this scene starts from.
                nextDraw = new DateTimeOffset(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc).AddHours(5)).ToUnixTimeMilliseconds(),
                results = results!,
            };
            Controller.OnGetLottoReturned(null, response);
        }

        public override void Dispose()
        {
            // Closing the scene first lets its last writes go to the store that is then thrown
            // away.
            base.Dispose();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        }
    }

    /// <summary>
    /// Covers all 6 * 3 = 18 pairs of correct numbers (0 to 5) and bonuses (0 to 2). The last three
    /// pay nothing, which leaves the 15 rows the prize table test expects. Cash tiers fill
    /// amountSats and leave amount at 0; the other types do the reverse.
    /// </summary>
    private static LottoRules Rules()
    {
        (int n, int b, string type, int amount)[] tiers =
        [
            (5, 2, "cash", 50000), (5, 1, "cash", 5000), (5, 0, "cash", 1000), (4, 2, "cash", 500), (4, 1, "diamonds", 1000),
            (4, 0, "diamonds", 500), (3, 2, "Switch", 3), (3, 1, "AskTheNation", 2), (3, 0, "50:50", 2), (2, 2, "ExtraTime", 1),
            (2, 1, "diamonds", 100), (1, 2, "diamonds", 50), (2, 0, "diamonds", 20), (1, 1, "diamonds", 10), (0, 2, "diamonds", 10),
            (1, 0, "diamonds", 0), (0, 1, "diamonds", 0), (0, 0, "diamonds", 0),
        ];
        return new LottoRules
        {
            maxLines = 10, linesToAdd = 3, showAdOnLines = [2, 5, 8],
            prizeAmounts = tiers.Select(t => new LottoPrize
            {
                correctNumbers = t.n, correctBonuses = t.b, type = t.type,
                amountSats = t.type == "cash" ? t.amount : 0, amount = t.type == "cash" ? 0 : t.amount,
            }).ToList(),
        };
    }

    /// <summary>
    /// The ball colour needs blue above 200 as well, which keeps saturated gold out of the count.
    /// </summary>
    private static bool IsIvory((byte r, byte g, byte b, byte a) p) => p.r > 215 && p.g > 210 && p.b > 200;
    private static bool IsPanel((byte r, byte g, byte b, byte a) p) => p.b > 90 && p.r < 90 && p.g < 80;

    [Fact]
    public void TheLottoScreenShowsTheJackpotTheEntryLineAndThePicks()
    {
        using var s = new LottoScene();
        // Two lines are held and one is left, so the entry line has to be numbered "3.".
        s.State(lines: 2, left: 1);
        s.Flow.ShowLotto();
        s.Run(0.6f);
        // Presses go straight to the components, without pointer input. The object names carry two
        // digits, so 7 is "Number 07".
        foreach (var n in new[] { "07", "12", "33" }) s.Controller.lottoScreen.Find("Numbers/Number " + n)!.GetComponent<Number>()!.Pressed();
        s.Controller.lottoScreen.Find("Bonuses/Crown")!.GetComponent<Bonus>()!.Pressed();
        s.Run(0.5f);
        var shot = s.Shot("lotto-entry");
        // The jackpot is the top tier's 50000 sats, written with a thousands separator.
        Assert.Equal("50,000", s.Controller.headerJackpotAmount[0].text);
        Assert.True(Pixels.Count(shot, 180, 150, 200, 40, Pixels.IsGold) > 400, "the jackpot is missing");
        // Number 07 is lit on the grid (column 7 of row 1) and first on the entry line.
        Assert.True(Pixels.Count(shot, 400, 410, 40, 40, Pixels.IsGold) > 400, "07 is not lit on the grid");
        Assert.True(Pixels.Count(shot, 70, 300, 40, 36, Pixels.IsGold) > 300, "the entry line's first cell is not lit");
        Assert.Equal("3.", s.Controller._line.line_number.text);
    }

    [Fact]
    public void TheLinesListAndThePrizeTableShowEveryRow()
    {
        using var s = new LottoScene();
        // With no lines left, opening the lotto brings up the no-lines popup, which is pictured
        // before moving on to the list.
        s.State(lines: 4, left: 0);
        s.Flow.ShowLotto();
        s.Run(0.6f);
        var limits = s.Shot("lotto-no-lines");
        Assert.True(Pixels.Count(limits, 60, 460, 420, 60, Pixels.IsGold) > 300, "the no-lines popup's title is missing");

        s.Flow.ShowLottoLines();
        s.Run(0.6f);
        var lines = s.Shot("lotto-lines");
        Assert.Equal(4, s.Controller.linesContainer.childCount);
        // The newest line comes first: child 0 of four carries number 4.
        Assert.Equal("4.", s.Controller.linesContainer.GetChild(0).GetComponentInChildren<Line>()!.line_number.text);
        Assert.True(Pixels.Count(lines, 20, 230, 500, 270, IsPanel) > 20000, "the rows are missing");

        s.Flow.ShowLottoCombos();
        s.Run(0.6f);
        var table = s.Shot("lotto-combos");
        // 18 tiers less the three that pay nothing.
        Assert.Equal(15, s.Controller.combosContainer.childCount);
        Assert.True(Pixels.Count(table, 20, 224, 500, 660, Pixels.IsGold) > 1500, "the cash prizes are missing");
    }

    [Fact]
    public void TheDrumTumblesItsBallsAndTheResultsShowWhatWasWon()
    {
        using var s = new LottoScene();
        var results = new LottoResults
        {
            winningNumbers = [1, 9, 20, 33, 47], winningBonus = ["Paw", "Bear"],
            satsWon = 500, diamondsWon = 120, lifeLinesWon = new() { ["Switch"] = 3 },
        };
        // The lines come with the first answer and the results with the second, which holds none.
        // The drum therefore has to judge the lines it was given before.
        s.State(lines: 3, left: 0);
        s.State(lines: 0, left: 3, results);
        s.Flow.ShowLotto();
        // The wait is tuned to stop mid-draw, with exactly two balls out; a change to the draw's
        // pace needs a new value here.
        s.Run(8.2f);
        var machine = DrawAnimationController.instance!;
        Assert.True(machine.isShowing);
        var drum = s.Shot("lotto-drum");
        Assert.True(Pixels.Count(drum, 90, 160, 360, 400, IsIvory) > 4000, "the balls are missing");
        Assert.Equal(2, machine.Numbers.Count(n => n.activeSelf));
        Assert.True(Pixels.Count(drum, 28, 590, 130, 60, IsIvory) > 800, "the drawn balls are missing");
        Assert.Equal(0, machine.bestLineIndex); // line 1 holds 1 and 9: two numbers, twenty diamonds

        // Skipping jumps over the remaining balls, and the results are opened by a separate call,
        // so the end of the draw can be pictured in between.
        machine.skip();
        s.Run(0.5f);
        s.Shot("lotto-drum-end");
        machine.goToResults();
        s.Run(2.2f);
        var popup = s.Shot("lotto-results");
        // The whole list is compared, so a missing, extra or reordered row fails: sats first, then
        // the lifeline, then diamonds.
        Assert.Equal(["SATS WON", "SWITCH WON", "DIAMONDS WON"], s.Controller.winElements.Select(r => r.subtext.text));
        Assert.True(Pixels.Count(popup, 100, 200, 340, 60, Pixels.IsGold) > 500, "the title is missing");
        Assert.True(Pixels.Count(popup, 90, 260, 360, 300, Pixels.IsGold) > 600, "the rows are missing");
    }
}
