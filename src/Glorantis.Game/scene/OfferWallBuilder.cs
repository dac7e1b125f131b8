/*
 * Assembles the offer wall as inactive objects and wires their presses, leaving it to other code
 * to show them. Build adds the controller first, because the lobby button and the introduction
 * popup bind their actions to its methods. Introduction makes that popup and hands its sliding
 * content back separately, while Panel makes the partner's sheet with a fixed set of rows from
 * Row. The controller receives the button, the badge and the popup; the sheet goes to the shared
 * SDK instance instead. OfferWallFeature picks the layers and needs the lobby to exist already.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// Builds the offer wall's pieces: the lobby's "FREE SATS" button with its call-to-action badge, the one-time
    /// introduction popup, the offer-wall SDK's own screen over the game, and the controller and the attribution
    /// start-up on the systems object.
    /// </summary>
    public static class OfferWallBuilder
    {
        /// <summary>
        /// Rows are built once, up front, so this is the number of row objects the panel has to
        /// fill. With four, the last one ends 788 px below the sheet's top (180 + 3 × 156 + 140).
        /// The footer takes the lowest 74 px of the sheet, so check the height before raising this.
        /// </summary>
        public const int Rows = 4;

        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 TopCentre = new(0.5f, 1f);
        private static readonly Vector2 BottomCentre = new(0.5f, 0f);

        // The partner's screen has its own plain look, not the game's.
        private static readonly Color SheetBack = Color.Hex("#F3F5F9");
        private static readonly Color SheetInk = Color.Hex("#1D2433");
        private static readonly Color SheetDim = Color.Hex("#66708A");
        private static readonly Color SheetAccent = Color.Hex("#1F8A5B");

        /// <summary>
        /// The controller has to exist before anything else here, since the button's and the
        /// popup's actions are bound to its methods while they are being built.
        /// </summary>
        public static OfferwallController Build(GameObject systems, GameObject lobby, GameObject popups, GameObject sheets)
        {
            systems.AddComponent<AttributionInitialiser>();
            var controller = systems.AddComponent<OfferwallController>();

            var at = LobbyEntriesBuilder.Slots.OfferWall;
            var button = Ui.At(lobby, "OfferWallBtn", cx: at.X, cy: at.Y, w: 78, h: 78);
            button.transform.localScale = new Vector2(JackpotWheelBuilder.SideScale);
            // Taking the index of "Entries" moves the button just before it among the lobby's
            // children, so the entries draw over the button. If the lobby has no such child, the
            // button stays where it was added.
            var entries = lobby.Find("Entries");
            if (entries != null) button.SetSiblingIndex(entries.siblingIndex);
            var face = Ui.Picture(Ui.Node(button, "Icon"), OfferWallArt.Button);
            // The icon is both the visible face and the area that takes the press; the badge's
            // fill is kept out of raycasts so that it doesn't cover a corner of it.
            face.raycastTarget = true;
            var press = button.AddComponent<ScaleButton>();
            press.targetGraphic = face;
            press.AddAction(controller.TryShowOfferWall);
            var caption = Ui.Label(button, "Caption", "FREE SATS", 11, Palette.Text, bold: true);
            // The last argument makes the caption hang by its top edge, 2 px below the button's
            // bottom edge, instead of lying inside the button.
            caption.transform.Place(new Vector2(0.5f, 0f), new Vector2(80, 14), new Vector2(0, -2), new Vector2(0.5f, 1f));
            var cta = Ui.Box(button, "Cta", new Vector2(1f, 1f), new Vector2(34, 20), new Vector2(-4, -2));
            Ui.Fill(cta, Palette.Red, 10).raycastTarget = false;
            Ui.Label(cta, "Label", "NEW", 11, Color.white, bold: true);
            cta.AddComponent<animateGrow>();
            cta.SetActive(false);
            // The button and its badge are switched off separately, so showing the button doesn't
            // show the badge.
            button.SetActive(false);
            controller._offerwallLobbyBtn = button;
            controller.setCtaButton(cta);

            controller._offerWallPopup = Introduction(popups, controller, out controller._offerWallContent);
            // The panel is kept by the SDK's single instance, so building a second time would
            // replace the one it holds.
            OfferWallSdk.Instance.panel = Panel(sheets);
            return controller;
        }

        /// <summary>
        /// Makes the popup from a dark backdrop and a card on a node of its own. The node is
        /// returned through content, so moving it shifts the card while the backdrop stays still.
        /// </summary>
        private static GameObject Introduction(GameObject popups, OfferwallController controller, out RectTransform content)
        {
            var popup = Ui.Panel(popups, "OfferWallPopup", Color.black with { a = 0.7f });
            // The backdrop covers the lobby and takes presses itself, so taps beside the card
            // don't reach what lies under it.
            popup.GetComponent<Image>().raycastTarget = true;
            var slide = Ui.Node(popup, "Content");
            content = slide.transform;
            var card = Ui.Box(slide, "Card", Middle, new Vector2(460, 520));
            var back = Ui.Gradient(card, Palette.PanelLight, Palette.Panel, 30);
            back.outlineColor = Palette.Gold;
            back.outlineWidth = 3f;
            back.raycastTarget = true;
            Ui.Picture(Ui.Box(card, "Glow", TopCentre, new Vector2(260, 260), new Vector2(0, 10)), OnboardingArt.Halo);
            Ui.Picture(Ui.Box(card, "Coin", TopCentre, new Vector2(140, 140), new Vector2(0, -50)), GemArt.Sats);
            var title = Ui.Label(card, "Title", "EARN FREE SATS", 32, Palette.Gold, bold: true);
            title.transform.Place(TopCentre, new Vector2(420, 44), new Vector2(0, -210));
            var body = Ui.Label(card, "Body", "Complete offers from our partners and the sats go straight into your wallet.", 21, Palette.Text);
            body.wrap = true;
            body.transform.Place(TopCentre, new Vector2(400, 90), new Vector2(0, -266));
            var play = Ui.Button(card, "PlayNow", "PLAY NOW", BottomCentre, new Vector2(280, 76), new Vector2(0, 40), Palette.Green, Color.white, captionSize: 28);
            // Both buttons only call the controller; nothing here closes the popup directly.
            play.AddAction(controller.popupPlayNow);
            var close = Ui.Button(card, "Close", "X", new Vector2(1f, 1f), new Vector2(48, 48), new Vector2(-14, -14), Palette.Panel, Palette.TextDim, captionSize: 22);
            close.AddAction(controller.HideOfferWallPopup);
            popup.SetActive(false);
            return popup;
        }

        /// <summary>
        /// Stacks the sheet from the top: the bar to 96 px, the status text from 112 to 162, and
        /// the first row at 180. A taller bar or status means moving the offsets below it by hand,
        /// as nothing here lays itself out.
        /// </summary>
        private static OfferWallPanel Panel(GameObject sheets)
        {
            var sheet = Ui.Panel(sheets, "OfferWall", SheetBack);
            sheet.GetComponent<Image>().raycastTarget = true;
            var panel = sheet.AddComponent<OfferWallPanel>();

            var bar = Ui.Box(sheet, "Bar", TopCentre, new Vector2(540, 96));
            Ui.Fill(bar, Color.white).raycastTarget = false;
            var name = Ui.Label(bar, "Title", "Offers", 30, SheetInk, TextAnchor.MiddleLeft, bold: true);
            name.transform.Place(new Vector2(0f, 0.5f), new Vector2(300, 40), new Vector2(28, 0));
            var close = Ui.Button(bar, "Close", "Close", new Vector2(1f, 0.5f), new Vector2(110, 48), new Vector2(-20, 0), Color.Hex("#E6E9F0"), SheetInk, captionSize: 20);
            // Closing goes to the panel itself rather than through the game's controller.
            close.AddAction(panel.Close);
            var line = Ui.Box(sheet, "Line", TopCentre, new Vector2(540, 2), new Vector2(0, -96));
            Ui.Fill(line, Color.Hex("#D8DCE6")).raycastTarget = false;

            panel.status = Ui.Label(sheet, "Status", "", 19, SheetDim);
            panel.status.wrap = true;
            panel.status.transform.Place(TopCentre, new Vector2(480, 50), new Vector2(0, -112));

            // Rows are added from the top down, so an index in the list is also the row's place on
            // the sheet.
            for (int i = 0; i < Rows; i++) panel.rows.Add(Row(sheet, i));
            var foot = Ui.Label(sheet, "Footer", "Rewards are paid by the offer wall partner once each offer is completed.", 15, SheetDim);
            foot.wrap = true;
            foot.transform.Place(BottomCentre, new Vector2(460, 44), new Vector2(0, 30));
            sheet.SetActive(false);
            return panel;
        }

        /// <summary>
        /// Builds one empty, hidden row; its texts are blank until something fills them. Each row
        /// sits 156 px below the previous one, which leaves a 16 px gap after its 140 px height:
        /// row 0 starts at 180, row 1 at 336.
        /// </summary>
        private static OfferWallRow Row(GameObject sheet, int i)
        {
            var go = Ui.Box(sheet, "Offer" + i, TopCentre, new Vector2(500, 140), new Vector2(0, -180 - i * 156));
            var card = Ui.Fill(go, Color.white, 18);
            card.outlineColor = Color.Hex("#D8DCE6");
            card.outlineWidth = 2f;
            card.raycastTarget = false;
            var row = go.AddComponent<OfferWallRow>();
            var icon = Ui.Box(go, "Icon", new Vector2(0f, 0.5f), new Vector2(72, 72), new Vector2(20, 0));
            Ui.Fill(icon, Color.Hex("#E3F4EC"), 18).raycastTarget = false;
            Ui.Picture(Ui.Box(icon, "Coin", Middle, new Vector2(50, 50)), GemArt.Sats);
            row.title = Ui.Label(go, "Title", "", 22, SheetInk, TextAnchor.MiddleLeft, bold: true);
            // The text column runs from 108 to 358 px across the 500 px row, and the pay and start
            // column begins at 368. Widening either by more than 10 px makes them overlap.
            row.title.transform.Place(new Vector2(0f, 1f), new Vector2(250, 30), new Vector2(108, -18));
            row.description = Ui.Label(go, "Description", "", 16, SheetDim, TextAnchor.UpperLeft);
            row.description.wrap = true;
            row.description.transform.Place(new Vector2(0f, 1f), new Vector2(250, 64), new Vector2(108, -54));
            row.pay = Ui.Label(go, "Pay", "", 22, SheetAccent, TextAnchor.MiddleRight, bold: true);
            row.pay.transform.Place(new Vector2(1f, 1f), new Vector2(112, 30), new Vector2(-20, -22));
            row.start = Ui.Button(go, "Start", "START", new Vector2(1f, 0f), new Vector2(112, 48), new Vector2(-20, 20), SheetAccent, Color.white, captionSize: 19);
            // The caption is looked up by the child name "Label", so this depends on the button
            // helper keeping that name.
            row.startLabel = row.start.gameObject.Find("Label").GetComponent<Text>();
            go.SetActive(false);
            return row;
        }
    }

    /// <summary>The offer wall and the attribution start-up.</summary>
    public sealed class OfferWallFeature : ISceneFeature
    {
        /// <summary>
        /// The lobby must be built before this runs, along with its "Entries" child if the button
        /// is to go under it.
        /// </summary>
        public void Build(SceneBuildContext scene) => OfferWallBuilder.Build(scene.Systems, scene.Lobby.Lobby, scene.Layer(SceneLayer.Popups), scene.Layer(SceneLayer.Sheets));
    }
}
