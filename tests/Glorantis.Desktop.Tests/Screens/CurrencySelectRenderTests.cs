/*
 * Builds the currency chooser from a hand-made set of rules and checks its tiles by count,
 * brightness and colour. CurrencyScene prepares the rules and the UI while their roots are
 * inactive, then activates them. The test shoots the tiles as first shown, swaps one tile's sprite
 * and shoots again.
 */
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The display currency choice drawn by the real renderer: a coin and code per currency, the chosen one flashing then green.</summary>
public class CurrencySelectRenderTests
{
    private sealed class CurrencyScene : ScreenRig
    {
        public CurrencyScene()
        {
            var systems = new GameObject("Systems");
            // Both roots stay inactive until the rules are assigned and the UI is built; the
            // systems are then activated first, so the rules are in place before the canvas goes
            // live.
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            systems.AddComponent<GameRules>().rules = new GameRulesResponse
            {
                currencies =
                [
                    new Currency { code = "USD", symbol = "$" }, new Currency { code = "GBP", symbol = "£" }, new Currency { code = "EUR", symbol = "€" },
                    new Currency { code = "CAD", symbol = "C$" }, new Currency { code = "AUD", symbol = "A$" },
                ],
            };
            Ui = CurrencySelectBuilder.Build(canvas);
            systems.SetActive(true);
            canvas.SetActive(true);
            Ui.gameObject.SetActive(true);
        }

        /// <summary>
        /// Inside this class the name Ui means this property and hides the Ui drawing helper.
        /// </summary>
        public CurrencySelectUI Ui { get; }
    }

    private static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 150 && p.r < 120 && p.b < 140;

    [Fact]
    public void TheTilesShowEachCurrencyAndTheChosenOneEndsGreen()
    {
        using var s = new CurrencyScene();
        s.Run(0.2f);
        var tiles = s.Shot("currency-tiles");
        Assert.Equal(5, s.Ui._optionsContainer.childCount);
        Assert.True(Pixels.Count(tiles, 40, 150, 460, 50, Pixels.IsGold) > 500, "the gold title is missing");
        // Coins are sampled every 112 units from y 290, the fifth at 738, and each must outshine
        // the empty strip at y 850 by over 40.
        for (int row = 0; row < 5; row++)
            Assert.True(ScreenShots.Brightness(tiles, 90, 290 + row * 112, 70, 56) > ScreenShots.Brightness(tiles, 90, 850, 70, 56) + 40, "coin " + row + " is missing");

        // The look a finished save leaves (the save itself is played against the backend in the game's tests).
        var usd = s.Ui._optionsContainer.GetChild(0).GetComponent<CurrencyOption>()!;
        usd._bg.sprite = usd._successSprite;
        s.Run(0.1f);
        var chosen = s.Shot("currency-chosen");
        Assert.True(Pixels.Count(chosen, 60, 275, 420, 90, IsGreen) > 8000, "the chosen tile is not green");
    }
}
