/*
 * Tests the erasable scratch cover on its own and then inside the bonus scratch screen. The first
 * test paints a grey cover over a red fill, strokes it and samples the result; the others use
 * ScratchScene, which loads two cards through the controller's response handler. Strokes go
 * straight to the EraseMask, without pointer input, and shots taken before and after show what
 * changed. Positions passed to the mask are relative to the cover, while sampled blocks are in
 * canvas pixels.
 */
using System.Numerics;
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The scratch cover as the window draws it (wiped where the brush went, whole elsewhere) and the scratch screen's states.</summary>
public sealed class ScratchRenderTests
{
    private sealed class ScratchScene : ScreenRig
    {
        public ScratchScene()
        {
            var systems = new GameObject("Systems");
            // Systems and canvas stay inactive until ScratchBuilder has linked the screen to the
            // controller; the cards then arrive before the screen itself is shown.
            systems.SetActive(false);
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            canvas.SetActive(false);
            systems.AddComponent<LadderAssets>();
            Cards = systems.AddComponent<BonusScratchController>();
            Screen = ScratchBuilder.Build(canvas, Cards);
            systems.SetActive(true);
            canvas.SetActive(true);
            Cards.OnGetBonusScratchReturned(null, new GetScratchCardsResponse
            {
                cards =
                [
                    new ScratchCardInfo { id = 1, diamondsWin = 50, satsWin = 25 },
                    new ScratchCardInfo { id = 2, ticketsWin = new ScratchCardPrizeInfo { amount = 2, id = "gold" } },
                ],
            });
            Screen.SetActive(true);
            Run(0.1f);
        }

        public BonusScratchController Cards { get; }
        public GameObject Screen { get; }
        /// <summary>
        /// Looked up through the card manager on each use, so it follows whichever mask the current
        /// card holds.
        /// </summary>
        public EraseMask Mask => Cards.scratchCardManager.Card.mask;
    }

    [Fact]
    public void AStrokeWipesItsTrackOffTheCoverAndNothingElse()
    {
        using var rig = new ScreenRig();
        var root = new GameObject("Canvas");
        root.transform.Stretch();
        var under = Ui.Node(root, "Under");
        // Red under a grey cover makes the two easy to tell apart: wiped pixels have high red and
        // low green, while covered ones have a brightness near 127, inside the 110 to 140 band.
        Ui.Fill(under, new Glorantis.Engine.Color(1f, 0f, 0f, 1f));
        var surface = Ui.Box(root, "Surface", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var mask = new EraseMask(new Vector2(400, 400), Sprite.Painted("grey", new Vector2(400, 400),
            (r, rect, tint) =>
            {
                // A cover that clips its own drawing must not leave the brush clipped.
                r.PushClip(rect);
                r.FillRect(rect, new Glorantis.Engine.Color(0.5f, 0.5f, 0.5f, 1f) * tint);
                r.PopClip();
            }));
        surface.AddComponent<EraseMaskImage>().mask = mask;
        rig.Run(1f / 60f);
        // Draws the whole cover once before the stroke, so the wipe is tested on a cover that has
        // already been painted.
        rig.Shot("scratch-cover");
        // With the surface's corner at (70, 280), this runs along canvas row 480 from x 90 to 450.
        // A radius of 30 wipes rows 450 to 510, so the blocks sampled at 300 and 620 must stay
        // grey.
        mask.Stroke(new Vector2(20, 200), new Vector2(380, 200), 30);
        var img = rig.Shot("scratch-stroke");
        // The canvas is drawn 1:1 at 540 x 960; the surface's top-left is at (70, 280).
        Assert.True(img[270, 480].r > 200 && img[270, 480].g < 60, "the stroke shows what is under the cover");
        Assert.True(ScreenShots.Brightness(img, 240, 300, 60, 40) is > 110 and < 140, "the cover stays above the stroke");
        Assert.True(ScreenShots.Brightness(img, 240, 620, 60, 40) is > 110 and < 140, "the cover stays below the stroke");
        mask.Restart();
        // Samples rows 460 to 500, inside the former stroke, where leftover wiping would show red.
        Assert.True(ScreenShots.Brightness(rig.Shot("scratch-restarted"), 240, 460, 60, 40) is > 110 and < 140, "a restart lays the whole cover again");
    }

    [Fact]
    public void AHalfScratchedCardShowsItsSquaresWhereTheFoilIsGone()
    {
        using var s = new ScratchScene();
        var whole = s.Shot("scratch-card-whole");
        // Five strokes, at y 30, 70, 110, 150 and 190, clear the upper part of the card and leave
        // the lower rows untouched.
        for (float y = 30; y < 200; y += 40) s.Mask.Stroke(new Vector2(10, y), new Vector2(386, y), ScratchBuilder.BrushRadius);
        s.Run(0.1f);
        var half = s.Shot("scratch-card-half");
        // The range has room for brush overlap and edges, yet stays low enough that the card must
        // not count as finished.
        Assert.InRange(s.Mask.progress, 0.4f, 0.64f);
        Assert.False(s.Cards.finished);
        // The top squares (cream tiles) now show; the lower half keeps its foil.
        static bool Cream((byte r, byte g, byte b, byte a) p) => p.r > 235 && p.g > 225 && p.b < 238 && p.r - p.b > 12;
        // Compared with the untouched card, so cream pixels already present in the foil do not
        // count as revealed squares.
        Assert.True(Pixels.Count(half, 90, 340, 360, 100, Cream) > Pixels.Count(whole, 90, 340, 360, 100, Cream) + 5000, "the top row did not show");
        Assert.True(LargestDifference(half, whole, 80, 560, 380, 120) < 8, "the lower half lost its foil");
    }

    [Fact]
    public void WhenTheStackRunsOutTheKeepItGoingOfferShows()
    {
        using var s = new ScratchScene();
        // An empty card list is what tells the controller that the stack has run out.
        s.Cards.OnSendCardScratchedResponse(null, new GetScratchCardsResponse { cards = [] });
        s.Run(2f);
        var img = s.Shot("scratch-keep-it-going");
        // Checks the whole parent chain, so the offer does not pass if it is switched on under a
        // hidden screen.
        Assert.True(s.Cards.keepItGoingScreen.activeInHierarchy);
        Assert.True(Pixels.Count(img, 120, 715, 300, 50, Pixels.IsGold) > 3000, "no diamonds button");
        Assert.True(Pixels.Count(img, 120, 630, 300, 50, p => p.g > 180 && p.r < 120) > 3000, "no advert button");
    }

    /// <summary>The largest colour difference between two shots inside a block.</summary>
    private static int LargestDifference(Glorantis.Desktop.Rendering.RgbaImage a, Glorantis.Desktop.Rendering.RgbaImage b, int x0, int y0, int w, int h)
    {
        // A single pixel's largest channel gap decides, so a small hole in the foil cannot be
        // averaged away. (100, 100, 100) against (100, 107, 98) gives 7, just under the limit of
        // 8; alpha is not compared.
        int largest = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                largest = Math.Max(largest, Math.Max(Math.Abs(p.r - q.r), Math.Max(Math.Abs(p.g - q.g), Math.Abs(p.b - q.b))));
            }
        return largest;
    }
}
