/*
 * Assembles a full-screen currency chooser in the overlay layer and leaves it inactive. Build lays
 * out the headings and an empty column, then gives CurrencySelectUI the icons, the column and the
 * Tile method as a factory. No tile exists after Build: each call of the factory adds one to the
 * container it is given, with a blank icon and text.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "CurrencySelect", the display currency choice over the screens: a title and a column of
    /// currency tiles made from the game rules when it is shown. Nothing in the game opens it yet.
    /// </summary>
    public static class CurrencySelectBuilder
    {
        public const string Title = "CHOOSE YOUR CURRENCY";
        public const string Subtitle = "Cash prizes are shown in it";
        public static readonly Vector2 TileSize = new(420, 96);
        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        public static CurrencySelectUI Build(GameObject layer)
        {
            var screen = Ui.Node(layer, "CurrencySelect");
            // The backdrop takes raycasts so that presses beside the tiles do not fall through to
            // the screens below.
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            Ui.Picture(Ui.Node(screen, "Vignette"), LobbyArt.Vignette, preserveAspect: false);
            var title = Ui.Label(screen, "Title", Title, 34, Palette.Gold, bold: true);
            title.transform.Place(Top, new Vector2(500, 50), new Vector2(0, -150));
            var subtitle = Ui.Label(screen, "Subtitle", Subtitle, 22, Palette.TextDim);
            subtitle.transform.Place(Top, new Vector2(500, 32), new Vector2(0, -204));

            // The column is as wide as one tile. With tiles 96 high and gaps of 16, five need 544
            // of the 600 height, while six would need 656 and run past the box.
            var options = Ui.Box(screen, "Options", Top, new Vector2(TileSize.X, 600), new Vector2(0, -270));
            var column = options.AddComponent<VerticalLayoutGroup>();
            column.spacing = 16;
            column.childAlignment = TextAnchor.UpperCenter;

            var ui = screen.AddComponent<CurrencySelectUI>();
            ui._currencySprites.AddRange(CurrencyArt.Icons);
            ui._optionsContainer = options;
            // Passed as a method, not called. Tile must keep taking the container and returning
            // the CurrencyOption to fit this field.
            ui._optionTemplate = Tile;
            screen.SetActive(false);
            return ui;
        }

        /// <summary>One currency: its coin and code on a tile that flashes while the choice is saved.</summary>
        public static CurrencyOption Tile(GameObject container)
        {
            // The Middle anchor is just a starting place when the container is the options column,
            // because its layout group positions its children.
            var go = Ui.Box(container, "Currency", Middle, TileSize);
            var option = go.AddComponent<CurrencyOption>();
            option._bg = Ui.Picture(go, CurrencyArt.TileNeutral, preserveAspect: false);
            option._bg.raycastTarget = true;
            // The three state pictures are stored on the option so it can swap the background
            // itself; the neutral one matches the picture it starts with.
            option._neutralSprite = CurrencyArt.TileNeutral;
            option._selectedSprite = CurrencyArt.TileSelected;
            option._successSprite = CurrencyArt.TileSuccess;
            option._btn = go.AddComponent<Button>();
            option._btn.targetGraphic = option._bg;
            var icon = Ui.At(go, "Icon", cx: 64, cy: TileSize.Y / 2, w: 68, h: 68);
            option._icon = Ui.Picture(icon, null);
            option._text = Ui.Label(go, "Code", "", 34, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            // The icon is 68 wide and centred at 64, so it ends at 98. A left inset of 124 leaves
            // 26 between it and the code.
            option._text.transform.Stretch(left: 124, right: 24);
            return option;
        }
    }

    /// <summary>The display currency choice.</summary>
    public sealed class CurrencySelectFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => CurrencySelectBuilder.Build(scene.Layer(SceneLayer.Overlays));
    }
}
