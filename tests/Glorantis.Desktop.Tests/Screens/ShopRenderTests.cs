/*
 * Draws the shop and the offer wall through ShellScreensRig and checks them by counting coloured
 * pixels in fixed boxes of the 540 by 960 image. The boxes follow the present layout, so moving a
 * tile, title or button means moving its box too. Each count is compared with a threshold well
 * below the box's area, which leaves room for text and rounded edges.
 */
using Glorantis.Desktop.Rendering;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The shop and the offer wall's screens as a player sees them.</summary>
public class ShopRenderTests
{
    /// <summary>
    /// Blue is left unbounded, so cyan pixels count as well.
    /// </summary>
    private static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 150 && p.r < 120;

    [Fact]
    public void TheShopShowsItsTilesWithTheUnaffordableOnesDimmed()
    {
        using var s = new ShellScreensRig();
        s.FillShop();
        s.Shop.shopScreen.SetActive(true);
        s.Shop.OnShopEnabled();
        s.Run(0.5f);
        var img = s.Shot("shop");

        // 450 diamonds: the 400 tile (top right) can be bought, the 600 one (bottom right) cannot.
        int affordable = Pixels.Count(img, 290, 336, 200, 50, IsGreen);
        // The same size of box on the 600 tile, so the two counts compare directly: dimming must
        // cost the button more than half of its green.
        int dear = Pixels.Count(img, 290, 828, 200, 50, IsGreen);
        Assert.True(affordable > 3000, $"the affordable price button is missing ({affordable})");
        Assert.True(dear < affordable / 2, $"the unaffordable tile is not dimmed ({dear} vs {affordable})");
        Assert.True(Pixels.Count(img, 150, 102, 240, 50, Pixels.IsGold) > 600, "the title is missing");
        // The 50:50 badge holds the player's two.
        Assert.True(Pixels.Count(img, 80, 222, 40, 40, p => p.r > 200 && p.g < 110) > 200, "the lifeline badge is missing");
    }

    [Fact]
    public void TheOfferWallsIntroductionAndItsOwnScreen()
    {
        using var s = new ShellScreensRig();
        s.OfferWall.ShowOfferWallPopup();
        s.Run(1f);
        var intro = s.Shot("offerwall-intro");
        Assert.True(Pixels.Count(intro, 70, 400, 400, 60, Pixels.IsGold) > 1500, "the introduction's title is missing");

        // Closed so that the introduction is not part of the second picture.
        s.OfferWall._offerWallPopup.SetActive(false);
        var panel = StandIns.OfferWallSdk.Instance.panel;
        panel.gameObject.SetActive(true);
        // The rows are filled by hand: row 0 pays 100 sats, row 1 pays 200 and is the completed
        // one, row 2 pays 300.
        for (int i = 0; i < panel.rows.Count; i++)
            panel.rows[i].Show(new OfferWallOffer { id = "o" + i, title = "Offer " + i, description = "Do a thing for a partner.", sats = 100 * (i + 1), completed = i == 1 }, _ => { });
        foreach (var row in panel.rows) row.gameObject.SetActive(true);
        panel.status.text = "Complete an offer to earn sats.";
        s.Run(0.2f);
        var wall = s.Shot("offerwall-panel");
        Assert.True(ScreenShots.Brightness(wall, 20, 300, 500, 300) > 180, "the partner's light screen is missing");
        Assert.True(Pixels.Count(wall, 380, 180, 140, 600, p => p.g > 110 && p.r < 80 && p.b < 120) > 4000, "the start buttons are missing");
    }
}
