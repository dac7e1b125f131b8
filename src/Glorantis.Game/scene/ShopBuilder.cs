/*
 * Lays out the shop and connects it to the components that run it. ShopFeature.Build calls
 * ShopBuilder.Build, gives the screen to the screen flow and makes the header's diamond balance
 * open it. The builder puts ConversionManager, ShopImages and Shop on the systems object, and the
 * hidden screen holds only what is seen. Offer tiles are not made here: Shop receives a template
 * function, and each call to it adds one tile to the grid through Tile. Tiles and the success
 * notice are made without content, for ShopItem and SuccessPopup to fill.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Shop" under the lobby's header: the conversion offers as a grid of tiles, each with its lifeline,
    /// how many it gives, the count the player holds and a price button that sinks when pressed; the success
    /// notice over them; and the <see cref="ConversionManager"/> on the systems object.
    /// </summary>
    public static class ShopBuilder
    {
        /// <summary>
        /// Two tiles and one gap make the grid 2 * 236 + 14 = 486 wide. Its height gives room for
        /// four rows; nothing stops a ninth tile, which would land below the grid's edge.
        /// </summary>
        public const float TileWidth = 236f, TileHeight = 150f, Gap = 14f, GridTop = 222f;

        private static readonly Vector2 TopCentre = new(0.5f, 1f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>The pictures the rules' offers name.</summary>
        public static readonly (string Name, Sprite Sprite)[] Sprites =
        [
            ("diamond", GemArt.Diamond),
            ("lifeline_5050", LifelineArt.FiftyFifty),
            ("lifeline_Ask", LifelineArt.Ask),
            ("lifeline_Switch", LifelineArt.Switch),
            ("lifeline_extraTime", LifelineArt.ExtraTime),
        ];

        /// <summary>
        /// Expects the lobby and its header to be built, as the header is looked up by name to put
        /// the shop under it. Without a header the screen keeps the place it was made in.
        /// </summary>
        public static Shop Build(GameObject lobby, GameObject systems)
        {
            systems.AddComponent<ConversionManager>();
            var screen = Ui.Node(lobby, "Shop");
            var header = lobby.Find("Header");
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;

            // On the systems object, so the table is filled at start, before the first tiles are built.
            var images = systems.AddComponent<ShopImages>();
            foreach (var (name, sprite) in Sprites) images._shopSprites.Add(new ShopImages.ShopSprites { name = name, sprite = sprite });

            var title = Ui.Label(screen, "Title", "SHOP", 40, Palette.Gold, bold: true);
            title.transform.Place(TopCentre, new Vector2(480, 56), new Vector2(0, -126));

            var groupGo = Ui.Node(screen, "Conversions");
            var group = groupGo.AddComponent<ShopGroup>();
            group._subtitleText = Ui.Label(groupGo, "Subtitle", "Turn your diamonds into lifelines", 21, Palette.TextDim);
            group._subtitleText.transform.Place(TopCentre, new Vector2(480, 30), new Vector2(0, -178));
            group._groupElementParent = Ui.Box(groupGo, "Grid", TopCentre, new Vector2(2 * TileWidth + Gap, 4 * (TileHeight + Gap)), new Vector2(0, -GridTop));
            var loading = Ui.Box(groupGo, "Loading", Middle, new Vector2(90, 90));
            Ui.Picture(loading, PopupArt.Spinner);
            loading.AddComponent<Spinner>();
            group._loadingObject = loading;

            Ui.Group(screen);
            // On the systems object, so the offers are laid out at the first loading finish, as the screen itself rests hidden.
            var shop = systems.AddComponent<Shop>();
            shop._conversionShopGroup = group;
            shop.shopScreen = screen;
            // The number of tiles already in the grid becomes the new tile's index, so the first
            // call gives 0. The parent passed in has to be this same grid, and old tiles must have
            // left it before a refill, or the numbering goes on after them.
            shop._conversionItemTemplate = parent => Tile(parent, group._groupElementParent.childCount);
            shop._successPopup = Success(screen);
            // The free-gems tile is made here on the first good reply, below the offers.
            var freeGems = systems.GetComponent<FreeGemsController>();
            // The controller is optional, but it must be on the systems object before the shop is
            // built to be given this place.
            if (freeGems != null) freeGems.shopTransform = Ui.Box(screen, "FreeGems", new Vector2(0.5f, 0f), new Vector2(500, 86), new Vector2(0, 4));
            screen.SetActive(false);
            return shop;
        }

        // Tiles fill the grid two to a row, in the rules' order.
        private static GameObject Tile(GameObject grid, int index)
        {
            // Index 3 gives column 1 and row 1, so the tile's top left corner is at (250, -164)
            // from the grid's.
            int column = index % 2, row = index / 2;
            var tile = new GameObject("Offer" + index, grid);
            tile.transform.Place(new Vector2(0f, 1f), new Vector2(TileWidth, TileHeight),
                new Vector2(column * (TileWidth + Gap), -row * (TileHeight + Gap)), new Vector2(0f, 1f));
            var face = Ui.Gradient(tile, Palette.PanelLight, Palette.Panel, 24);
            face.outlineColor = Palette.PanelEdge;
            face.outlineWidth = 2f;
            var item = tile.AddComponent<ShopItem>();

            var icon = Ui.Box(tile, "Icon", new Vector2(0f, 0.5f), new Vector2(70, 70), new Vector2(16, 20));
            // Pictures get no sprite and texts no words here; ShopItem holds references to them
            // and has to be given the offer before the tile means anything.
            item._icon = Ui.Picture(icon, null);
            var badge = Ui.Box(icon, "Badge", new Vector2(1f, 1f), new Vector2(34, 34), new Vector2(-2, -2));
            Ui.Fill(badge, Palette.Red, 17).raycastTarget = false;
            item._lifelineAmount = Ui.Label(badge, "Count", "0", 17, Color.white, bold: true);
            // The count is a child of the badge, so hiding the badge hides both. Whoever shows a
            // count must switch the badge on, not only set the text.
            badge.SetActive(false);

            item._amountText = Ui.Label(tile, "Amount", "", 38, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            item._amountText.transform.Place(new Vector2(0f, 1f), new Vector2(120, 44), new Vector2(104, -22));
            item._descriptionText = Ui.Label(tile, "Description", "", 15, Palette.TextDim, TextAnchor.MiddleLeft);
            item._descriptionText.transform.Place(new Vector2(0f, 1f), new Vector2(120, 22), new Vector2(104, -66));
            item._bannerText = Ui.Label(tile, "BannerText", "", 13, Palette.Gold, bold: true);
            item._bannerText.transform.Place(TopCentre, new Vector2(120, 18), new Vector2(0, -4));
            var banner = Ui.Box(tile, "Banner", new Vector2(1f, 1f), new Vector2(40, 40), new Vector2(-24, -24));
            item._banner = Ui.Picture(banner, null);
            banner.SetActive(false);

            // The price: a green pill whose face (diamond and cost) sinks while pressed.
            var price = Ui.Box(tile, "Buy", new Vector2(0.5f, 0f), new Vector2(208, 46), new Vector2(0, 12));
            // The back stays still and the face moves over it, which gives the sinking look. Only
            // the face's picture takes presses.
            var priceBack = Ui.Node(price, "Back");
            Ui.Fill(priceBack, LobbyArt.PlayGreenDeep, 25).raycastTarget = false;
            var faceGo = Ui.Node(price, "Face");
            var priceImage = Ui.Fill(faceGo, LobbyArt.PlayGreen, 25);
            var costIcon = Ui.Box(faceGo, "CostIcon", new Vector2(0.5f, 0.5f), new Vector2(32, 32), new Vector2(-40, 3));
            item._costIcon = Ui.Picture(costIcon, null);
            item._costText = Ui.Label(faceGo, "Cost", "", 24, Color.white, TextAnchor.MiddleLeft, bold: true);
            item._costText.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 36), new Vector2(30, 3));
            var button = price.AddComponent<ClickButton>();
            button.targetGraphic = priceImage;
            // Moves the face instead of the button's own object, so the icon and cost sink along
            // with it by 4. The transition is off, so the movement is the only sign of a press.
            button.targetOverride = faceGo.transform;
            button.moveAmount = 4f;
            button.transition = Transition.None;
            priceImage.raycastTarget = true;
            var dim = price.AddComponent<SetCanvasGroupByButton>();
            // The group is on the price object, so a change to it reaches the back, face and cost
            // together, while the rest of the tile keeps its look.
            Ui.Group(price);
            dim._button = button;
            item._button = button;
            return tile;
        }

        /// <summary>
        /// Builds the notice over the tiles. Neither the group nor the face takes presses, so the
        /// tiles beneath stay usable while it is up. It is returned switched on, with its parts
        /// handed to SuccessPopup.
        /// </summary>
        private static SuccessPopup Success(GameObject screen)
        {
            var notice = Ui.Box(screen, "SuccessPopup", Middle, new Vector2(420, 250), new Vector2(0, 40));
            var group = Ui.Group(notice);
            group.blocksRaycasts = false;
            var face = Ui.Gradient(notice, Palette.PanelLight, Palette.Panel, 30);
            face.outlineColor = Palette.Gold;
            face.outlineWidth = 3f;
            face.raycastTarget = false;
            var popup = notice.AddComponent<SuccessPopup>();
            var icon = Ui.Box(notice, "Icon", TopCentre, new Vector2(90, 90), new Vector2(0, -20));
            popup._icon = Ui.Picture(icon, null);
            popup._title = Ui.Label(notice, "Title", "", 32, Palette.Gold, bold: true);
            popup._title.transform.Place(TopCentre, new Vector2(380, 44), new Vector2(0, -120));
            popup._description = Ui.Label(notice, "Description", "", 20, Palette.Text);
            popup._description.wrap = true;
            popup._description.transform.Place(TopCentre, new Vector2(380, 60), new Vector2(0, -166));
            return popup;
        }
    }

    /// <summary>The shop screen, opened by a press on the header's diamond balance.</summary>
    public sealed class ShopFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var shop = ShopBuilder.Build(scene.Lobby.Lobby, scene.Systems);
            var flow = scene.ScreenFlow;
            // Set before the press action is added, so the flow has its screen by the time
            // ShowShop can be called from it.
            flow.shopScreen = shop.shopScreen;
            var pill = scene.Lobby.Header.Find("UserInfo/Diamonds");
            // Without the balance the shop is still built and known to the flow, but this feature
            // adds no press that opens it.
            if (pill == null) return;
            var image = pill.GetComponent<Image>();
            if (image != null) image.raycastTarget = true;
            // An existing button is kept and simply gets one more action, so what it did before
            // isn't lost. The picture above has to take raycasts for presses to reach it.
            var button = pill.GetComponent<Button>() ?? pill.AddComponent<Button>();
            button.AddAction(() =>
            {
                // The screen is shown first and the shop told after, so its work for opening
                // happens with the screen already up.
                flow.ShowShop();
                shop.OnShopEnabled();
            });
        }
    }
}
