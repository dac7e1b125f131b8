/*
 * Feeds the frames popup a made-up server reply that mixes tile states, then checks the tiles'
 * objects and the pixels where their marks should be. The popup is built under inactive roots,
 * activated, given its reply and only then shown. Pixel positions come from the live objects, so
 * the checks follow the layout if it moves.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The frames popup drawn by the real renderer: locked, for sale, owned and selected tiles.</summary>
public sealed class FramesRenderTests
{
    [Fact]
    public void ThePopupShowsEachTilesStateAndTheBuyPrice()
    {
        using var rig = new ScreenRig();
        var systems = new GameObject("Systems");
        systems.SetActive(false);
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        canvas.SetActive(false);
        systems.AddComponent<LadderAssets>();
        var frames = FramesBuilder.Build(canvas, systems);
        systems.SetActive(true);
        canvas.SetActive(true);
        // The two flags make the state: neither set is locked, unlocked alone is for sale at the
        // price, and both set is owned.
        UserFrame Frame(string id, bool unlocked, bool owned, float price = 0) => new() { id = id, infoTitle = id, description = "", unlocked = unlocked, owned = owned, price = price };
        frames.OnUserFramesReturned(null, new GetUserFramesResponse
        {
            common = [Frame("bronze", true, true), Frame("silver", true, true), Frame("gold", false, false), Frame("green", false, false)],
            premium = [Frame("platinum", true, false, 2500), Frame("diamond", true, true, 5000), Frame("red", false, false, 7500), Frame("vip", false, false, 10000)],
            selectedFrame = "silver",
        });
        frames.showFramesPopup();
        rig.Run(0.2f);
        var img = rig.Shot("frames-popup");

        Assert.Equal(8, frames.commonFramesContainer.childCount + frames.premiumFramesContainer.childCount);
        // Children follow the reply's order, so index 1 is "silver", the selected frame, and index
        // 2 below is the locked "gold".
        var silver = frames.commonFramesContainer.GetChild(1).GetComponent<UserFrameTemplate>()!;
        Assert.True(silver.check.activeSelf);
        // "platinum" is the one frame unlocked but not owned, so its tile carries the price, with
        // 2500 grouped as 2,500.
        Assert.Equal("<sprite=14> 2,500", frames.premiumFramesContainer.GetChild(0).GetComponent<UserFrameTemplate>()!.buyButtonText.text);
        // The green check of the selected tile, and gold padlocks on the locked ones.
        var check = InputSystem.CenterOf(silver.check);
        // Looks in a 20 x 20 square around the check's centre, where over 25 of the 400 pixels
        // must be green.
        Assert.True(Pixels.Count(img, (int)check.X - 10, (int)check.Y - 10, 20, 20, p => p.g > 180 && p.r < 120) > 25, "no check on the selected tile");
        var padlock = InputSystem.CenterOf(frames.commonFramesContainer.GetChild(2).GetComponent<UserFrameTemplate>()!.lockImg);
        Assert.True(Pixels.Count(img, (int)padlock.X - 12, (int)padlock.Y - 8, 24, 24, Pixels.IsGold) > 100, "no padlock on a locked tile");
    }
}
