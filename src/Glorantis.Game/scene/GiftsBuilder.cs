/*
 * Builds the lobby's gifts screen and gifts button out of plain objects and fills in the fields of
 * the components that run them. GiftsFeature.Build starts it: GiftsBuilder.Build makes the screen
 * and gives its controller the pictures, the panels and two functions, MakeTile and MakeOpenGift,
 * that make gift views on demand; LobbyButton then adds the entry with its bubble. Only the first
 * state is set here, so what shows later is up to those components. The lobby must already be in
 * the scene context, because both parts are placed inside it.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Gifts", the gifts screen inside the lobby: the received gifts' list with its empty panel, the send
    /// tile's place with the countdown to the next send, and the opening area (subtitle, the box's final place,
    /// open, video and collect); and the lobby's gifts button with its bubble.
    /// </summary>
    public static class GiftsBuilder
    {
        /// <summary>
        /// Shared by a gift tile, the send slot and the countdown panel, so changing it resizes all
        /// three together.
        /// </summary>
        public static readonly Vector2 TileSize = new(500, 116);
        public static readonly Vector2 OpenBoxSize = new(260, 260);
        private static readonly Vector2 Top = RewardUi.Top;
        private static readonly Vector2 Middle = RewardUi.Middle;
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        /// <summary>
        /// The enum member's name is itself the art key, so renaming a GiftType member changes
        /// which pictures are asked for. Open and Back both take the "box" art.
        /// </summary>
        public static GiftScreenController.GiftDisplay Display(GiftScreenController.GiftType type)
        {
            var colour = type.ToString();
            return new GiftScreenController.GiftDisplay
            {
                Type = type,
                Closed = RewardArt.GiftPart("closed", colour),
                Open = RewardArt.GiftPart("box", colour),
                Lid = RewardArt.GiftPart("lid", colour),
                Front = RewardArt.GiftPart("front", colour),
                Back = RewardArt.GiftPart("box", colour),
            };
        }

        public static GameObject Build(GameObject lobby, GameObject systems)
        {
            var screen = RewardUi.Screen(lobby, "Gifts", "GIFTS");
            var controller = screen.AddComponent<GiftScreenController>();
            // One display per enum member, sorted by the members' values, so a new gift type gets
            // its entry without a change here as long as its art exists.
            controller._giftImages = [.. Enum.GetValues<GiftScreenController.GiftType>().Select(Display)];
            controller._rewardImages = DailyGiftBuilder.RewardImages();
            // These two are functions, not objects to copy: each call builds a fresh view under
            // the parent it is given.
            controller._giftTemplate = MakeTile;
            controller._movingGiftTemplate = MakeOpenGift;

            Section(screen, "ReceivedCaption", "YOUR GIFTS", 206);
            // The list starts 226 down, and 960 - 620 = 340 is kept free below it, so on a 960
            // high layout it ends at 620, clear of the send caption at 660.
            var (_, received) = RewardUi.List(screen, "Received", top: 226, bottom: 960 - 620, spacing: 10);
            controller._receivedGiftParent = received;
            var none = RewardUi.Box(screen, "NoGifts", Top, new Vector2(480, 150), new Vector2(0, -370));
            Ui.Fill(none, Palette.Backdrop.WithAlpha(0.5f), 24);
            RewardUi.Label(none, "Text", "No gifts waiting right now.\nCome back tomorrow for more!", 22, Palette.TextDim, Middle, new Vector2(440, 90), Vector2.Zero);
            controller._noGiftsPanel = none;

            Section(screen, "SendCaption", "SEND A GIFT", 660);
            controller._sendGiftParent = RewardUi.Box(screen, "Send", Top, TileSize, new Vector2(0, -744));
            // Has the same anchor, size and offset as the send slot above, so the countdown takes
            // the very place of the send tile. As the later sibling it is drawn over that slot.
            var wait = RewardUi.Box(screen, "NoGiftsToSend", Top, TileSize, new Vector2(0, -744));
            Ui.Picture(wait, RewardArt.WideTile, preserveAspect: false);
            var sleeping = Ui.Picture(RewardUi.Box(wait, "Box", Left, new Vector2(86, 86), new Vector2(70, 0)), RewardArt.GiftPart("closed", "green"));
            sleeping.color = new Color(1f, 1f, 1f, 0.45f);
            var countdown = wait.AddComponent<UI_TimeToNextGiftSend>();
            countdown._text = RewardUi.Label(wait, "Countdown", "", 24, Palette.Gold, Left, new Vector2(330, 40), new Vector2(300, 12), TextAnchor.MiddleLeft, bold: true);
            RewardUi.Label(wait, "Hint", "Your friends can get one gift a day", 16, Palette.TextDim, Left, new Vector2(330, 24), new Vector2(300, -22), TextAnchor.MiddleLeft);
            controller._noGiftsToSendPanel = wait;
            controller._nextGiftCountdown = countdown;

            // The opening area covers the screen; the moving box is drawn over it in its own holder.
            var opening = Ui.Node(screen, "Opening");
            Ui.Fill(opening, Palette.Backdrop.WithAlpha(0.88f)).raycastTarget = true;
            controller._openGiftCanvasGroup = Ui.Group(opening, 0f);
            // The fill just made takes presses, to shield the list and send tile while the area is
            // shown. Hidden, it would swallow those presses unseen, so the group starts out
            // letting them through.
            controller._openGiftCanvasGroup.blocksRaycasts = false;
            controller._subtitleText = RewardUi.Label(opening, "Subtitle", "TAP TO OPEN!", 34, Color.white, Top, new Vector2(480, 50), new Vector2(0, -250), bold: true);
            var open = RewardUi.Box(opening, "Open", Top, new Vector2(320, 320), new Vector2(0, -470));
            // The button needs a graphic that can be hit, yet the moving box is what the player
            // should see, so the fill is fully clear but still takes presses.
            var hit = Ui.Fill(open, Color.clear);
            hit.raycastTarget = true;
            controller._openButton = open.AddComponent<Button>();
            controller._openButton.targetGraphic = hit;
            var rv = RewardUi.GreenPill(opening, "Multiply", "x2 WATCH", Top, new Vector2(280, 64), new Vector2(0, -730), RewardArt.Play);
            controller._rvButton = rv;
            controller._rvButtonCanvasGroup = Ui.Group(rv.gameObject, 0f);
            var collect = RewardUi.GoldPill(opening, "Collect", "COLLECT", Top, new Vector2(280, 64), new Vector2(0, -820));
            controller._collectButton = collect;
            controller._collectButtonCanvasGroup = Ui.Group(collect.gameObject, 0f);
            controller._collectButtonCanvasGroup.blocksRaycasts = false;

            var holder = Ui.Node(screen, "GiftHolder");
            controller._recieveGiftHolder = holder;
            // The offset of -470 matches the "Open" button's, so the box comes to rest over its
            // press area. Move the two together.
            controller._finalGiftPos = RewardUi.Box(holder, "FinalGiftPosition", Top, OpenBoxSize, new Vector2(0, -470)).transform;
            return screen;
        }

        /// <summary>
        /// Here y is the distance down from the top edge, so it is negated for the anchored
        /// position: 206 becomes -206.
        /// </summary>
        private static void Section(GameObject screen, string name, string caption, float y) =>
            RewardUi.Label(screen, name, caption, 18, Palette.Neon, Top, new Vector2(480, 24), new Vector2(0, -y), TextAnchor.MiddleLeft, bold: true);

        public static GiftItemUI MakeTile(GameObject parent)
        {
            // Kept inactive until the last field is set, so that GiftItemUI does not wake with
            // missing references.
            var go = new GameObject("GiftItem", parent);
            go.SetActive(false);
            go.transform.Place(Top, TileSize);
            Ui.Picture(go, RewardArt.WideTile, preserveAspect: false);
            var tile = go.AddComponent<GiftItemUI>();
            tile._group = Ui.Group(go);
            var body = RewardUi.Box(go, "Closed", Left, new Vector2(92, 92), new Vector2(70, 2));
            tile._closedSprite = Ui.Picture(body, RewardArt.GiftPart("closed", "pink"));
            tile._body = body.transform;
            tile._title = RewardUi.Label(go, "Title", "", 24, Palette.Text, Left, new Vector2(230, 40), new Vector2(250, 0), TextAnchor.MiddleLeft, bold: true);
            tile._openButton = RewardUi.GoldPill(go, "Button", "open", Right, new Vector2(130, 52), new Vector2(-82, 0));
            // Relies on the pill naming its caption child "Label"; under another name this lookup
            // would fail while the tile is being built.
            tile._buttonText = tile._openButton.gameObject.Find("Label").GetComponent<Text>();
            tile._buttonText.fontSize = 24;
            go.SetActive(true);
            return tile;
        }

        /// <summary>The box being opened: the closed box until it opens, then its back, the prize, the front and the lid.</summary>
        public static OpenGiftUI MakeOpenGift(GameObject parent)
        {
            var go = new GameObject("OpeningGift", parent);
            go.SetActive(false);
            // Anchored as its final place is, so moving to that place's position lands on it.
            go.transform.Place(Top, OpenBoxSize, Vector2.Zero, Middle);
            var box = go.AddComponent<OpenGiftUI>();
            // Siblings draw in the order they are made, so full box, back, prize, front and lid
            // must be created in this sequence: the prize then sits between the back and the
            // front.
            box._fullBox = Ui.Picture(Ui.Node(go, "Full"), RewardArt.GiftPart("closed", "pink"));
            box._boxBack = Ui.Picture(Fraction(go, "Back", 0.1f, 0.02f, 0.9f, 0.62f), RewardArt.GiftPart("box", "pink"), preserveAspect: false);
            var prize = RewardUi.Box(go, "Prize", Middle, new Vector2(110, 110), new Vector2(0, -30));
            box._prize = prize.transform;
            box._prizeIcon = Ui.Picture(RewardUi.Box(prize, "Icon", Middle, new Vector2(70, 70), new Vector2(0, 12)), GemArt.Diamond);
            box._prizeAmount = RewardUi.Label(prize, "Amount", "", 26, Color.white, Middle, new Vector2(160, 34), new Vector2(0, -40), bold: true);
            box._boxFront = Ui.Picture(Fraction(go, "Front", 0.1f, 0.02f, 0.9f, 0.62f), RewardArt.GiftPart("front", "pink"), preserveAspect: false);
            // The lid starts at 0.56 and the front ends at 0.62, so they overlap by 0.06 of the
            // height, about 16 units on a 260 box, and no gap shows between them.
            box._boxLid = Ui.Picture(Fraction(go, "Lid", 0.04f, 0.56f, 0.96f, 0.9f), RewardArt.GiftPart("lid", "pink"), preserveAspect: false);
            go.SetActive(true);
            return box;
        }

        // A child covering a share of its parent (0..1, y up), so it grows with the box.
        private static GameObject Fraction(GameObject parent, string name, float xMin, float yMin, float xMax, float yMax)
        {
            var go = new GameObject(name, parent);
            go.transform.anchorMin = new Vector2(xMin, yMin);
            go.transform.anchorMax = new Vector2(xMax, yMax);
            // With the anchors apart, sizeDelta is added to the span between them, so zero gives
            // exactly the share asked for: 0.1 to 0.9 of a 260 wide box is 208.
            go.transform.sizeDelta = Vector2.Zero;
            go.transform.anchoredPosition = Vector2.Zero;
            return go;
        }

        /// <summary>The lobby's gifts entry, with the bubble counting what waits.</summary>
        public static UserGiftLobbyUI LobbyButton(GameObject lobby)
        {
            // Uses the holder that is already in the lobby, and makes one only when it is missing,
            // so the gifts entry joins the other entries.
            var entries = lobby.Find("Entries") ?? Ui.Node(lobby, "Entries");
            var entry = LobbyEntriesBuilder.Entry(entries, "Gifts", "GIFTS", RewardArt.GiftPart("closed", "pink"), LobbyEntriesBuilder.Slots.Gifts, open: null).gameObject;
            entry.SetActive(false);
            var picture = entry.Find("Icon").GetComponent<Image>();
            // Presses are caught by the icon, the target graphic of the button added below, so it
            // has to be a raycast target.
            picture.raycastTarget = true;
            var ui = entry.AddComponent<UserGiftLobbyUI>();
            ui.button = entry.AddComponent<Button>();
            ui.button.targetGraphic = picture;
            var bubble = RewardUi.Box(entry, "Bubble", new Vector2(1f, 1f), new Vector2(24, 24), new Vector2(-2, -2));
            Ui.Picture(bubble, RewardArt.Badge);
            ui._notificationAmount = Ui.Label(bubble, "Count", "0", 14, Color.white, bold: true);
            ui._notificationBubble = bubble;
            entry.SetActive(true);
            return ui;
        }
    }

    /// <summary>The gifts screen, its lobby button, and the gift list fetched at the end of each loading run.</summary>
    public sealed class GiftsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // Reads scene.Lobby and scene.ScreenFlow, so this feature has to come after those that
            // set them.
            scene.ScreenFlow.giftScreen = GiftsBuilder.Build(scene.Lobby.Lobby, scene.Systems);
            GiftsBuilder.LobbyButton(scene.Lobby.Lobby);
            UserGiftController.Hook();
        }
    }
}
