/*
 * Lays out one named sheet of sprites on a canvas, renders it at double size and samples each
 * picture's area to prove that something was painted there. Sheet turns a name from Sheets into
 * the sprites, a column count and a cell size. The test applies the same grid arithmetic twice,
 * once to place the objects and once to build the rectangles it samples, so the two must change
 * together. The image is saved before the checks, which leaves a failing sheet available to look
 * at.
 */
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>Sheets of every painted picture in a grid, drawn by the real renderer at twice the canvas size.</summary>
public class ArtRenderTests
{
    private const int Scale = 2;
    /// <summary>
    /// Fills the canvas and is also the colour that samples are compared with, so a picture painted
    /// mostly in a near shade would count as missing.
    /// </summary>
    private static readonly EColor Background = EColor.Hex("#14123A");

    /// <summary>
    /// Each name needs a case in Sheet, except "popup-icons", which is served by the default
    /// branch; a misspelt name would silently draw the popup icons too.
    /// </summary>
    public static TheoryData<string> Sheets => new() { "tickets-badges", "lifelines-frames", "cards", "headers", "draws", "popup-icons" };

    /// <summary>
    /// The grid has to fit the 540 x 960 canvas, as pixels are read wherever a cell falls: the
    /// headers, one column of six at 156 high, reach 936.
    /// </summary>
    private static (List<Sprite> sprites, int columns, Vector2 cell) Sheet(string name, LadderAssets a)
    {
        var ids = new[] { "bronze", "silver", "gold", "platinum", "diamond", "ruby" };
        switch (name)
        {
            case "tickets-badges":
            {
                var list = ids.Select(a.getTicket).Append(a.getTicket("all")).Concat(ids.Select(a.getBigLevel))
                    .Concat(ids.Select(a.getChooseQuizLockClosed)).Concat(Enumerable.Range(0, 6).Select(i => a.gems[i])).ToList();
                return (list, 5, new Vector2(108, 150));
            }
            case "lifelines-frames":
            {
                var list = new[] { "50:50", "AskTheNation", "Switch", "ExtraTime", "SetOfLifelines" }.Select(a.getLifeline)
                    .Concat(new[] { "50:50", "AskTheNation", "Switch", "ExtraTime" }.Select(a.getLifelineUsed))
                    .Concat(new[] { "bronze", "silver", "gold", "platinum", "diamond", "red", "green", "vip" }.Select(a.getUserFrame))
                    .Concat(Enumerable.Range(1, 6).Select(BoxArt.Box)).Concat([GemArt.Diamond, GemArt.Sats]).ToList();
                return (list, 5, new Vector2(108, 150));
            }
            case "cards": return (ids.Select(a.getChooseQuizBG).ToList(), 3, new Vector2(180, 300));
            case "headers": return (ids.Select(a.getLadderHeaderBG).ToList(), 1, new Vector2(540, 156));
            case "draws":
            {
                var rows = DrawAssets.Default.draws;
                // Three pictures per draw over three columns give one grid row per draw, so seven
                // draws (952 high) still fit. The list runs kind by kind, not draw by draw.
                var list = rows.Select(r => r.winPanel).Concat(rows.Select(r => r.panelRecess)).Concat(rows.Select(r => r.listPanel)).ToList();
                return (list, 3, new Vector2(180, 136));
            }
            default:
                return ([PopupArt.Spinner, PopupArt.ErrorBadge, PopupArt.Stamp, PopupArt.StampSlot, PopupArt.TickBox, PopupArt.Tick,
                    PopupArt.Trophy, PopupArt.Shield, PopupArt.Card], 3, new Vector2(180, 200));
        }
    }

    [Theory]
    [MemberData(nameof(Sheets))]
    public void EveryPictureDrawsInItsCell(string name)
    {
        using (var rig = new ScreenRig())
        {
            var scene = rig.Scene;
            var assets = new GameObject("Systems").AddComponent<LadderAssets>();
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            Ui.Fill(canvas, Background);
            var (sprites, columns, cell) = Sheet(name, assets);
            var pictures = new List<Rect>();
            for (int i = 0; i < sprites.Count; i++)
            {
                // Fills rows from the left: with 5 columns, picture 7 gets column 2, row 1, and a
                // 108 x 150 cell then starts 216 across and 150 down.
                int col = i % columns, row = i / columns;
                var box = new GameObject(sprites[i].name, canvas);
                // Cells from the top-left, y up: anchor at the top-left corner of the canvas.
                box.transform.Place(new Vector2(0, 1), cell, new Vector2(col * cell.X, -row * cell.Y), new Vector2(0, 1));
                var pic = new GameObject("Picture", box);
                float labelHeight = 22;
                pic.transform.Stretch(6, 6, 6, labelHeight + 4);
                Ui.Picture(pic, sprites[i]);
                var label = Ui.Label(box, "Name", sprites[i].name, 11, Palette.TextDim, TextAnchor.LowerCenter);
                label.transform.Stretch(2, 0, 2, 2);
                // Mirrors the picture's margins in canvas units with y down: 6 on three sides and
                // 26 below for the label, so a 108 x 150 cell leaves 96 x 118.
                pictures.Add(new Rect(col * cell.X + 6, row * cell.Y + 6, cell.X - 12, cell.Y - labelHeight - 10));
            }
            var img = Offscreen.RenderToImage(scene, 540 * Scale, 960 * Scale);
            ScreenShots.Save(img, "art-" + name);

            var bg = Background.ToBytes();
            for (int i = 0; i < pictures.Count; i++)
            {
                var r = pictures[i];
                int drawn = 0, total = 0;
                // Stepping 2 pixels at a scale of 2 takes one sample per canvas unit in each
                // direction.
                for (int y = (int)(r.y * Scale); y < (int)(r.yMax * Scale); y += 2)
                    for (int x = (int)(r.x * Scale); x < (int)(r.xMax * Scale); x += 2)
                    {
                        var p = img[x, y];
                        total++;
                        // Sums the differences of the three channels; a total of 40 or less still
                        // counts as background.
                        if (Math.Abs(p.r - bg.r) + Math.Abs(p.g - bg.g) + Math.Abs(p.b - bg.b) > 40) drawn++;
                    }
                // A 96 x 118 picture gives 11,328 samples, so at least 907 must differ. The low
                // share leaves room for thin or mostly transparent art.
                Assert.True(drawn > total * 0.08, $"{sprites[i].name} drew almost nothing ({drawn}/{total})");
            }
        }
    }
}
