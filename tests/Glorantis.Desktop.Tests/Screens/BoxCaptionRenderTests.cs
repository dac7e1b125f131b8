using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>A mystery-box reward's captions, drawn by the real renderer, stay clear of their tile's edges.</summary>
public class BoxCaptionRenderTests
{
    private sealed class TileScene : ScreenRig
    {
        public TileScene()
        {
            var systems = new GameObject("Systems");
            systems.AddComponent<LadderAssets>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Fill(canvas, Palette.Backdrop);
            Prize = MysteryBoxBuilder.MakePrize(canvas);
        }

        public BoxPrize Prize { get; }
    }

    // White or lavender text, not the tile's gold rim.
    private static bool IsCaption((byte r, byte g, byte b, byte a) p) => p.r + p.g + p.b > 420 && p.b > 150;

    [Theory]
    [InlineData("tickets", 10, "platinum")]
    [InlineData("lifelines", 3, "AskTheNation")]
    [InlineData("scratchcards", 10, "")]
    [InlineData("diamonds", 12500, "")]
    public void TheCaptionsKeepClearOfTheTilesEdges(string type, int amount, string id)
    {
        using var s = new TileScene();
        s.Prize.setInfo(new BoxReward { type = type, amount = amount, id = id });
        s.Run(0.1f);
        var img = s.Shot("box-caption-" + type);
        // The tile is 110 x 140 in the middle of the canvas; its captions fill its lowest 56 px.
        int left = 270 - 55, top = 480 + 70 - 56;
        Assert.True(Pixels.Count(img, left + 14, top, 82, 56, IsCaption) > 40, "the captions are missing");
        Assert.True(Pixels.Count(img, left + 3, top, 8, 56, IsCaption) < 3, "a caption touches the left edge");
        Assert.True(Pixels.Count(img, left + 99, top, 8, 56, IsCaption) < 3, "a caption touches the right edge");
    }
}
