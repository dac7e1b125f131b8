using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>Rewards flying from a prize panel to the header counters, drawn mid-flight by the real renderer.</summary>
public class JuiceRenderTests
{
    private sealed class JuiceScene : ScreenRig
    {
        public JuiceScene()
        {
            new GameObject("Systems").AddComponent<LadderAssets>();
            var systems = Scene.Find("Systems")!;
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Gradient(canvas, Palette.BackgroundTop, Palette.BackgroundBottom);

            var header = Ui.Box(canvas, "Header", new Vector2(0.5f, 1f), new Vector2(540, 112), new Vector2(0, 0));
            // Moves the pivot to the top edge, so the header hangs from the top of the canvas and
            // covers y 0 to 112.
            header.transform.pivot = new Vector2(0.5f, 1f);
            Ui.Picture(Ui.Node(header, "Bar"), LobbyArt.HeaderBar, preserveAspect: false);
            Diamonds = Pill(header, "Diamonds", GemArt.Diamond, 32);
            Sats = Pill(header, "Sats", GemArt.Sats, 80);

            // Centred 120 below the middle, at y 600, so its top edge is at 490 and stays out of
            // the counted band.
            var panel = Ui.Box(canvas, "Prize", new Vector2(0.5f, 0.5f), new Vector2(300, 220), new Vector2(0, -120));
            Ui.Fill(panel, Palette.Panel, 24).outlineWidth = 3;
            panel.GetComponent<Image>()!.outlineColor = Palette.PanelEdge;
            Prize = Ui.Box(panel, "Pile", new Vector2(0.5f, 0.5f), new Vector2(120, 120)).transform;
            Ui.Picture(Prize.gameObject, GemArt.Piles[4]);

            // One button at the bottom left serves as target for both the lotto and the mystery
            // box, on the far side of the panel from the counted band.
            var lottoButton = Ui.Box(canvas, "Lotto", new Vector2(0f, 0f), new Vector2(90, 80), new Vector2(70, 60));
            Ui.Fill(lottoButton, Palette.PanelLight, 14);

            Spawner = JuiceBuilder.Build(canvas, systems);
            // A fixed seed repeats the same random choices on each run, which keeps the pixel
            // counts steady.
            Spawner.random = new Random(3);
            Spawner.headerDiamonds = Diamonds;
            Spawner.headerSats = Sats;
            Spawner.lobbyLotto = lottoButton.transform;
            Spawner.mysteryBoxImg = lottoButton.transform;
        }

        /// <summary>
        /// Returns the icon's transform, not the pill's, so that rewards fly to the icon at the
        /// left end. The value cy is the distance of the pill's centre below the header's top.
        /// </summary>
        private static RectTransform Pill(GameObject header, string name, Sprite icon, float cy)
        {
            var pill = new GameObject(name, header);
            pill.transform.Place(new Vector2(0f, 1f), new Vector2(150, 38), new Vector2(392, -cy), new Vector2(0.5f, 0.5f));
            Ui.Picture(pill, LobbyArt.CurrencyPill, preserveAspect: false);
            var label = Ui.Label(pill, "Amount", "1,250", 19, Palette.Text, bold: true);
            label.transform.Stretch(40, 0, 8, 0);
            var iconBox = new GameObject("Icon", pill);
            iconBox.transform.Place(new Vector2(0f, 0.5f), new Vector2(38, 38), new Vector2(4, 0), new Vector2(0.5f, 0.5f));
            Ui.Picture(iconBox, icon);
            return iconBox.transform;
        }

        public JuiceSpawner Spawner { get; }
        public RectTransform Diamonds { get; }
        public RectTransform Sats { get; }
        public RectTransform Prize { get; }
    }

    private static bool IsDiamondBlue((byte r, byte g, byte b, byte a) p) => p.b > 180 && p.g > 110 && p.r < 120;

    private static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what) => Pixels.Count(img, x0, y0, w, h, what);

    [Fact]
    public void DiamondsAndSatsAreOnTheirWayToTheHeaderHalfWayThrough()
    {
        using var s = new JuiceScene();
        // Taken before anything is spawned, as the baseline for both later counts; blue that
        // belongs to the scenery cancels out.
        var before = Offscreen.RenderToImage(s.Scene, 540, 960);
        s.Spawner.spawnDiamonds(10, s.Prize);
        s.Spawner.spawnSats(6, s.Prize);
        s.Spawner.spawnRewardsBox(2, s.Prize);
        s.Spawner.spawnLottoToLobby(4, s.Prize);
        s.Run(0.25f);
        ScreenShots.Save(Offscreen.RenderToImage(s.Scene, 540, 960), "juice-scatter");
        // Brings the flight to 1.05 seconds, when diamonds should be inside the band and not still
        // at the pile or already home.
        s.Run(0.8f);
        var img = Offscreen.RenderToImage(s.Scene, 540, 960);
        ScreenShots.Save(img, "juice-midflight");

        // Between the prize panel (its top near y 490) and the header (bottom at 112) the sky was empty;
        // now diamonds are crossing it.
        int now = Count(img, 0, 130, 540, 340, IsDiamondBlue), then = Count(before, 0, 130, 540, 340, IsDiamondBlue);
        // The band spans y 130 to 470, clear of the header's bottom by 18 and the panel's top by
        // 20.
        Assert.True(now > then + 300, $"no diamonds in flight ({now} blue pixels, {then} before)");

        s.Run(1.2f);
        // By 2.25 seconds everything must have landed; the count proves it for the spawner, and
        // the render below proves that no icon is still drawn in the band.
        Assert.Equal(0, s.Spawner.inFlight);
        var after = Offscreen.RenderToImage(s.Scene, 540, 960);
        ScreenShots.Save(after, "juice-after");
        // Allows 20 stray pixels over the baseline, far fewer than the 300 asked for in flight.
        Assert.True(Count(after, 0, 130, 540, 340, IsDiamondBlue) <= then + 20, "icons were left behind");
    }
}
