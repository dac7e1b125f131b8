/*
 * Builds the avatar frames popup and the info popup, and connects the avatar in the header to
 * them. Build puts FramesController on the systems object, fills its fields with the two tile rows
 * and the info widgets, and hands it MakeTile as the factory for both rows. The rows start empty,
 * and both popups start inactive. WireHeaderAvatar runs afterwards, since it needs the finished
 * controller for the press that opens the popup.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds the avatar frames: the frames popup (common and premium rows of tiles), the info popup of a
    /// locked frame, the press on the header's avatar that opens them, and the frame overlay on that avatar.
    /// </summary>
    public static class FramesBuilder
    {
        public static readonly Vector2 TileSize = new(104, 104);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 Top = new(0.5f, 1f);

        /// <summary>
        /// The controller is added before the popups because their close buttons bind its methods
        /// and their parts are stored in its fields.
        /// </summary>
        public static FramesController Build(GameObject popups, GameObject systems)
        {
            var c = systems.AddComponent<FramesController>();
            var popup = Ui.Node(popups, "FramesPopup");
            // The backdrop covers the area round the panel and takes raycasts, so presses outside
            // the panel do not reach the lobby.
            Ui.Fill(popup, Palette.Backdrop.WithAlpha(0.8f)).raycastTarget = true;
            var panel = Ui.At(popup, "Panel", 270, 480, 500, 540);
            Ui.Picture(panel, PopupArt.Card, preserveAspect: false);
            var title = Ui.Label(panel, "Title", "AVATAR FRAMES", 32, Palette.Gold, bold: true);
            title.transform.Place(Top, new Vector2(420, 44), new Vector2(0, -22));
            var close = Ui.Button(panel, "Close", "X", new Vector2(1f, 1f), new Vector2(52, 52), new Vector2(-12, -12), Palette.Red, Color.white, captionSize: 26);
            close.AddAction(c.closePopup);

            // Each row is placed by one figure measured from the panel's top. The two are 210
            // apart, which covers a row's caption, hint and tiles.
            c.commonFramesContainer = Row(panel, "Common", "COMMON", "Earned as you play", -130);
            c.premiumFramesContainer = Row(panel, "Premium", "PREMIUM", "Unlock, then buy with diamonds", -340);
            // Both rows use the same tile type, but each has its own factory field, so one can be
            // given another type derived from UserFrameTemplate.
            c.commonFrameTemplate = container => MakeTile<UserFrameTemplate>(container);
            c.premiumFrameTemplate = container => MakeTile<UserFrameTemplate>(container);
            popup.SetActive(false);
            c.framesPopup = popup;

            // Made after the frames popup under the same parent, so it draws over it when both are
            // open.
            var info = Ui.Node(popups, "FramesInfoPopup");
            Ui.Fill(info, Palette.Backdrop.WithAlpha(0.7f)).raycastTarget = true;
            var card = Ui.At(info, "Panel", 270, 480, 420, 420);
            Ui.Picture(card, PopupArt.Card, preserveAspect: false);
            var picture = Ui.Box(card, "Frame", Middle, new Vector2(150, 150), new Vector2(0, 60));
            Ui.Picture(Ui.Box(picture, "Avatar", Middle, new Vector2(84, 84)), LoginArt.GuestAvatar);
            // Added after the avatar so that the frame is drawn over its edge. Gold is a starting
            // picture, held in a field so that it can be replaced.
            c.framesInfoFrame = Ui.Picture(Ui.Node(picture, "Picture"), FrameArt.Frame("gold"));
            c.framesInfoTitle = Ui.Label(card, "Title", "", 30, Palette.Gold, bold: true);
            c.framesInfoTitle.transform.Place(Top, new Vector2(380, 44), new Vector2(0, -22));
            c.framesInfoDescription = Ui.Label(card, "Description", "", 22, Palette.Text);
            c.framesInfoDescription.transform.Place(Middle, new Vector2(360, 60), new Vector2(0, -60));
            var ok = Ui.Button(card, "Close", "OK", new Vector2(0.5f, 0f), new Vector2(200, 68), new Vector2(0, 60), Palette.Green, Color.white, captionSize: 28);
            ok.AddAction(c.closeInfoPopup);
            info.SetActive(false);
            c.framesInfoPopup = info;
            return c;
        }

        /// <summary>
        /// Works down from top: the caption is 36 above it, the hint 8 above and the tiles 20
        /// below. For -130 that gives -94, -122 and -150, and the 150 high row ends at -300, just
        /// above the next caption at -304.
        /// </summary>
        private static GameObject Row(GameObject panel, string name, string caption, string hint, float top)
        {
            var label = Ui.Label(panel, name + "Label", caption, 22, Palette.Text, bold: true);
            label.transform.Place(Top, new Vector2(440, 30), new Vector2(0, top + 36));
            var sub = Ui.Label(panel, name + "Hint", hint, 16, Palette.TextDim);
            sub.transform.Place(Top, new Vector2(440, 22), new Vector2(0, top + 8));
            // Tiles are 104 wide with gaps of 8, so four take 440 of the 460 width. A fifth would
            // need 552.
            var row = Ui.Box(panel, name + "Frames", Top, new Vector2(460, 150), new Vector2(0, top - 20));
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 8;
            layout.childAlignment = TextAnchor.UpperCenter;
            return row;
        }

        /// <summary>One tile: the frame round a plain avatar, its marks, and a buy button under it.</summary>
        public static T MakeTile<T>(GameObject container) where T : UserFrameTemplate, new()
        {
            var go = new GameObject("Frame", container);
            // The root is 150 high so that the buy button fits under the 104 high tile. The button
            // takes 2 to 38 from the bottom and the tile starts at 46, which leaves a gap of 8.
            go.transform.Place(Top, new Vector2(TileSize.X, 150));
            var bg = Ui.Box(go, "Tile", Top, TileSize);
            var back = Ui.Picture(bg, FrameArt.Tile, preserveAspect: false);
            back.raycastTarget = true;
            // The tile component goes on the root, above both the picture and the buy button, and
            // must exist before its pressed and buyFrame methods can be bound.
            var tile = go.AddComponent<T>();
            // The press belongs to the square tile and not to the root, so pressing the buy button
            // does not count as pressing the tile as well.
            var press = bg.AddComponent<Button>();
            press.targetGraphic = back;
            press.AddAction(tile.pressed);
            Ui.Picture(Ui.Box(bg, "Avatar", Middle, new Vector2(52, 52)), LoginArt.GuestAvatar);
            tile.frameImg = Ui.Picture(Ui.Box(bg, "Picture", Middle, new Vector2(92, 92)), FrameArt.Frame("gold"));
            var bubble = Ui.Node(bg, "Bubble");
            // The shade lies over the avatar and frame but lets raycasts through, so a shaded tile
            // can still be pressed.
            Ui.Fill(bubble, Palette.Backdrop.WithAlpha(0.55f), 16).raycastTarget = false;
            tile.bubble = bubble;
            var padlock = Ui.Box(bg, "Lock", Middle, new Vector2(34, 40));
            Ui.Picture(padlock, FrameArt.Padlock);
            tile.lockImg = padlock;
            var check = Ui.Box(bg, "Check", new Vector2(1f, 1f), new Vector2(34, 34), new Vector2(-4, -4));
            // A radius of 17 on a 34 square gives a white disc for the tick. It too ignores
            // raycasts, so the corner stays part of the tile's press area.
            Ui.Fill(check, Color.white, 17).raycastTarget = false;
            Ui.Picture(Ui.Node(check, "Tick"), PopupArt.Tick);
            tile.check = check;
            var buy = Ui.Button(go, "Buy", "", new Vector2(0.5f, 0f), new Vector2(TileSize.X, 36), new Vector2(0, 2), Palette.Gold, Palette.Panel, captionSize: 17);
            // The caption is found by its type among the button's children; true includes inactive
            // ones in the search.
            tile.buyButtonText = buy.GetComponentInChildren<Text>(true);
            tile.buyButtonText.richText = true;
            // Rich text and this lookup work together to put a picture inside the price. Key "14"
            // gives the diamond and any other key gives null.
            tile.buyButtonText.spriteLookup = key => key == "14" ? GemArt.Diamond : null;
            buy.AddAction(tile.buyFrame);
            tile.buyButton = buy;
            // The buy button is the one part hidden here. The shade, padlock and tick are left
            // active, so a tile shows all three marks until its state is applied.
            buy.gameObject.SetActive(false);
            return tile;
        }

        /// <summary>Puts the frame overlay on the header's avatar and lets a press on the avatar open the popup.</summary>
        public static void WireHeaderAvatar(GameObject header, FramesController c)
        {
            // Parts are found by name, so renaming UserInfo, Avatar, Socket or Frame in the header
            // breaks the link. The null-conditional calls let a missing header or child come
            // through as null to the check below.
            var avatar = header?.Find("UserInfo/Avatar");
            var socket = avatar?.Find("Socket")?.GetComponent<Image>();
            var frame = avatar?.Find("Frame");
            // Checked before anything is added, so a header without one of these parts is left
            // unchanged, with no overlay and no press, and no exception is thrown.
            if (avatar == null || socket == null || frame == null) return;
            var overlay = frame.AddComponent<UserFrameUI>();
            overlay.img = frame.GetComponent<Image>();
            overlay.picture = socket;
            // The button is added to the avatar, but presses land on the socket picture, so that
            // picture has to accept raycasts.
            socket.raycastTarget = true;
            var press = avatar.AddComponent<Button>();
            press.targetGraphic = socket;
            press.AddAction(c.showFramesPopup);
        }
    }

    /// <summary>The frames popups and the header avatar's frame.</summary>
    public sealed class FramesFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // Popups go in the popup layer, while the overlay goes on the header that the lobby
            // has already made; this feature therefore has to run after the lobby is built.
            var c = FramesBuilder.Build(scene.Layer(SceneLayer.Popups), scene.Systems);
            FramesBuilder.WireHeaderAvatar(scene.Lobby.Header, c);
        }
    }
}
