/*
 * Checks the lobby's look by building it from fixed rules and balances, rendering it off screen
 * and counting pixels of one colour range inside fixed rectangles. A test opens its own scene, may
 * turn the carousel or set fades, lets scene time run and takes a picture; a count must pass a
 * floor where something is drawn, or stay under a ceiling where it must be absent. The layer test
 * instead compares two pictures of the same scene. The preferences store is static, so the scene
 * replaces it both when it is built and when it is disposed.
 */
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>The lobby drawn by the real renderer: header, the ladder carousel and its looks, as a player sees them.</summary>
public class LobbyRenderTests
{
    private sealed class LobbyScene : ScreenRig
    {
        /// <summary>
        /// The default level 4 reaches bronze (1) and silver (3) but not gold (6) or the ladders
        /// after it, which the lock test relies on.
        /// </summary>
        public LobbyScene(int playerLevel = 4)
        {
            // The store is emptied and the level saved before anything is built, so no value left
            // by an earlier test can reach the lobby.
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Halvo.PlayerPrefs.SetInt("UserLevel", playerLevel);
            // Both roots stay inactive while their components are added and wired. The systems are
            // switched on before the lobby, so the rules are already assigned when the lobby comes
            // alive.
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            systems.AddComponent<LadderAssets>();
            systems.AddComponent<GameRules>().rules = Rules();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            var lobby = Ui.Node(canvas, "Lobby");
            lobby.SetActive(false);
            Parts = LobbyBuilder.Build(lobby, systems);
            systems.SetActive(true);
            lobby.SetActive(true);
            Run(0.1f);
            // The hub gets its level directly, with no server reply, so the level display and the
            // ladders have to be refreshed by hand afterwards. 140 of 300 XP fills the bar to
            // about 47 percent, which the header test measures on both sides of that point.
            Parts.Hub.level = new levelInfo { level = playerLevel, currentXP = 140, xpToLevelUp = 300, rewards = [] };
            Parts.Hub.levelUi.setLevel();
            Parts.Hub.setLobbyLadders();
            Parts.Wallet.SetDiamonds(1250);
            Parts.Wallet.setSats(3400);
            // As the wallet's first reply leaves it.
            Parts.Lobby.Find("MinCashout")!.SetActive(true);
            Parts.Lobby.Find("MinCashout/Amount")!.GetComponent<Text>()!.text = "5000";
            // Lets time-driven changes, such as the balances counting up, run on before a test
            // takes its first picture.
            Run(1.5f);
        }

        public LobbyParts Parts { get; }

        public override void Dispose()
        {
            // The scene is torn down before the store is swapped, so anything saved while it
            // closes lands in the old store and is dropped with it.
            base.Dispose();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        }
    }

    /// <summary>
    /// The two arrays are paired by index: Required[2] = 6 is the level gold asks for. The index
    /// also scales each ladder's prizes, so reordering the ids changes the amounts.
    /// </summary>
    private static readonly string[] Ids = ["bronze", "silver", "gold", "platinum", "diamond", "ruby"];
    private static readonly int[] Required = [1, 3, 6, 10, 15, 20];

    /// <summary>Six ladders of fifteen levels (milestones at 5, 10 and 15) and a ten-question hot seat, like the shipped rules.</summary>
    private static GameRulesResponse Rules()
    {
        var rules = new GameRulesResponse { laddersV2 = new List<RulesLadder_v2>() };
        for (int l = 0; l < Ids.Length; l++)
        {
            var ladder = new RulesLadder_v2
            {
                id = Ids[l], title = Ids[l].ToUpperInvariant() + " LADDER", subtitle = "Fifteen questions, tickets at every milestone",
                requiredLevel = Required[l], levels = new List<RulesLevel_v2>(),
            };
            // One base amount for each of the fifteen levels, multiplied by the ladder's position
            // from 1. Gold is third, so its level 5 pays 40 * 3 = 120 diamonds.
            int[] steps = [5, 10, 15, 25, 40, 60, 80, 100, 125, 150, 200, 250, 300, 400, 500];
            for (int n = 1; n <= 15; n++)
            {
                bool milestone = n % 5 == 0;
                // Tickets come only at milestones: gold's level 10 gives 10 / 5 * 3 = 6, while
                // level 11 gives 0. Just the last level of the sixth ladder enters the "all" draw;
                // other levels name their own ladder. Levels without a box carry -1.
                ladder.levels.Add(new RulesLevel_v2
                {
                    number = n, diamonds = steps[n - 1] * (l + 1), isMilestone = milestone,
                    prizes = new LevelPrizes_v2
                    {
                        tickets = new TicketPrize { amount = milestone ? n / 5 * (l + 1) : 0, draw = n == 15 && l == 5 ? "all" : Ids[l] },
                        boxlevel = n == 10 ? 1 : n == 15 ? 3 : -1,
                    },
                });
            }
            rules.laddersV2.Add(ladder);
        }
        var hot = new HotSeatLadder { levels = new List<HotSeatLevelRules>() };
        // Levels 3, 6 and 9 give 1, 2 and 3 tickets; the others have null prizes, so the lobby is
        // also built with levels that lack a prize.
        for (int n = 1; n <= 10; n++)
            hot.levels.Add(new HotSeatLevelRules { number = n, prizes = n % 3 == 0 ? new HotSeatPrize { tickets = n / 3 } : null });
        rules.hotSeat = new HotSeat { ladder = hot, cost = 50, timerSeconds = 15 };
        return rules;
    }

    private static bool IsGold((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 150 && p.b < 110;
    private static bool IsGreen((byte r, byte g, byte b, byte a) p) => p.g > 150 && p.r < 120 && p.b < 150;
    private static bool IsFire((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 80 && p.g < 190 && p.b < 90;
    private static bool IsLight((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 200 && p.b > 200;

    private static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what) => Pixels.Count(img, x0, y0, w, h, what);

    [Fact]
    public void TheLobbyOpensOnTheFirstLadderWithItsHeaderTitleColumnAndPlay()
    {
        using var lobby = new LobbyScene();
        // Page 0 is the hot seat, so the first ladder is page 1.
        Assert.Equal(1, lobby.Parts.Snap.currentPage);
        var img = lobby.Shot("lobby");

        // Header: the counted balances in light text inside the pills, the gold gear at the right.
        Assert.True(Count(img, 345, 18, 100, 28, IsLight) > 40, "the diamond count is missing");
        Assert.True(Count(img, 345, 66, 100, 28, IsLight) > 40, "the sats count is missing");
        Assert.True(Count(img, 484, 34, 44, 44, IsGold) > 150, "the settings gear is missing");
        // The ladder's gold title above the carousel, and its green Play button at the bottom of the panel.
        Assert.True(Count(img, 100, 118, 340, 36, IsGold) > 800, "the ladder title is missing");
        // The rectangle holds 280 * 60 = 16800 pixels, so the floor asks for about 30 percent
        // green and leaves room for the caption and the edges.
        Assert.True(Count(img, 130, 814, 280, 60, IsGreen) > 5000, "the Play button is missing");
        // Fifteen rungs: light numbers and amounts down the middle of the screen.
        Assert.True(Count(img, 80, 300, 380, 500, IsLight) > 2500, "the level column is missing");
    }

    [Fact]
    public void TheLobbyDrawnFromLayersLooksAsItDoesDrawnDirectly()
    {
        using var lobby = new LobbyScene();
        var (layered, direct, layers) = lobby.ShotThroughLayers("lobby-layers");
        // Without this check the comparison below would also pass if no part of the lobby went
        // through a layer.
        Assert.True(layers > 0, "nothing of the lobby was held in layers");
        // Layers keep 8-bit premultiplied colour, so translucent shapes stacked in one round a little differently.
        Assert.True(Pixels.LargestDifference(layered, direct) <= 6, "the layers differ from direct drawing: " + Pixels.Differences(layered, direct, 6));
    }

    [Fact]
    public void TheHeaderShowsThePictureLevelAndBalancesSharplyAtTwiceTheSize()
    {
        using var lobby = new LobbyScene();
        // Rendered at double size, so a point here is twice its place in the normal picture, and
        // the crops shift it again by their own corner.
        var big = Offscreen.RenderToImage(lobby.Scene, 1080, 1920);
        var header = Crop(big, 0, 0, 1080, 240);
        ScreenShots.Save(header, "lobby-header");
        ScreenShots.Save(Crop(big, 0, 560, 1080, 600), "lobby-detail");
        var fire = Crop(big, 0, 960, 300, 300);
        ScreenShots.Save(fire, "lobby-fire");
        // The side fire burns by the arrow and leaves the rows' edge (x 62 to 70, twice the size here) untouched.
        Assert.True(Count(fire, 20, 60, 90, 200, IsFlame) > 1500, "the side fire is missing");
        Assert.True(Count(fire, 124, 0, 16, 300, IsFlame) < 10, "the side fire burns over the rows");
        // The level bar is filled to 140 of 300 with its blue: fill on the left of the track, none on the right.
        Assert.True(Count(header, 400, 140, 40, 24, IsBlue) > 200, "the level bar's fill is missing");
        // The track's right part is sampled to catch a bar that ignores the XP ratio and simply
        // fills up.
        Assert.True(Count(header, 540, 140, 40, 24, IsBlue) < 40, "the level bar is filled too far");
        // "Lvl.4" in gold beside the star.
        Assert.True(Count(header, 270, 130, 80, 40, IsGold) > 150, "the level text is missing");
        // The gold avatar frame.
        Assert.True(Count(header, 10, 10, 200, 200, IsGold) > 2000, "the avatar frame is missing");
    }

    private static bool IsBlue((byte r, byte g, byte b, byte a) p) => p.b > 200 && p.r < 170;

    /// <summary>
    /// Green stays below 150 here, while IsGold needs it above 150, so no pixel can count as both
    /// flame and gold.
    /// </summary>
    private static bool IsFlame((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g < 150 && p.b < 90;

    /// <summary>
    /// Copies the rectangle row by row, four bytes a pixel: row y starts at ((y0 + y) * img.Width +
    /// x0) * 4 in the source and at y * w * 4 in the result. The rectangle must lie inside the
    /// image, since a row that runs past the right edge would continue with the next row's pixels.
    /// </summary>
    private static RgbaImage Crop(RgbaImage img, int x0, int y0, int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Array.Copy(img.Pixels, ((y0 + y) * img.Width + x0) * 4, pixels, y * w * 4, w * 4);
        return new RgbaImage(w, h, pixels);
    }

    [Fact]
    public void TheHotSeatPanelTurnsTheLobbyToItsHotSeatLook()
    {
        using var lobby = new LobbyScene();
        // Turning the page only starts the move; the picture waits a second for the carousel and
        // the colours to settle.
        lobby.Parts.Snap.GoToPage(0);
        lobby.Run(1f);
        var img = lobby.Shot("lobby-hotseat");
        Assert.True(Count(img, 100, 118, 340, 36, IsFire) > 600, "the HOT SEAT title is missing");
        Assert.True(lobby.Scene.Find("Canvas/Lobby/Carousel/Content/HotSeat/Play")!.activeInHierarchy);
        Assert.True(Count(img, 130, 814, 280, 60, IsFire) > 4000, "the hot seat's Play button is missing");
    }

    [Fact]
    public void PlayFadesTheCarouselIntoTheGetReadyCard()
    {
        using var lobby = new LobbyScene();
        // The end values are set by hand instead of playing the exit, so the picture does not
        // depend on its timing. Only alpha changes on the beams, which keep their own colour.
        var hub = lobby.Parts.Hub;
        // Where the exit sequence stands once its first fades have run.
        foreach (var g in hub.fadeOutOnTransitionToQuiz) g.alpha = 0f;
        foreach (var g in hub.fadeInOnTransitionToQuiz) g.alpha = 1f;
        foreach (var b in hub._beamMeshes) b.color = b.color with { a = 1f };
        hub._beams.SetActive(true);
        lobby.Run(0.2f);
        var img = lobby.Shot("lobby-exit");
        Assert.True(Count(img, 60, 410, 420, 80, IsGold) > 2000, "GET READY is missing");
        // Faded groups are still in the scene, so only the missing green shows that their alpha
        // reached the drawing.
        Assert.True(Count(img, 130, 814, 280, 60, IsGreen) < 200, "the carousel should have faded out");
    }

    [Fact]
    public void ALadderAboveThePlayersLevelShowsItsLock()
    {
        using var lobby = new LobbyScene(playerLevel: 4);
        // The page is looked up by ladder id, so the test does not depend on where gold sits in
        // the carousel.
        lobby.Parts.Snap.GoToPage(lobby.Parts.Ladders.PanelOf("gold"));
        lobby.Run(1f);
        var img = lobby.Shot("lobby-locked");
        Assert.True(lobby.Scene.Find("Canvas/Lobby/Carousel/Content/Ladder_gold/LockedLook")!.activeInHierarchy);
        // The button's place is checked as well as the lock, because an active lock object alone
        // would not prove that the green button is gone.
        Assert.True(Count(img, 130, 814, 280, 60, IsGreen) < 200, "a locked ladder must not show a green Play button");
    }
}
