/*
 * Sets up the claiming of a cash prize, from the call that reports it to the popup that handles
 * it. CashoutFeature adds a CashOutController, gives it the popup layer and CashoutBuilder.Popup
 * as a factory, and then sets GameLinks.cashOut so that other code can start a claim without
 * holding the controller. Popup builds three page nodes on one card and hands their parts to a
 * CashoutUIController, whose methods the buttons call. It switches no page on or off, so the
 * choice of page rests with that component.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>
    /// The cash-prize claim: its controller on the systems object and the claim popup's template, made afresh for
    /// each claim with its three pages (the amount, the address, the result) over one card.
    /// </summary>
    public static class CashoutBuilder
    {
        /// <summary>
        /// One height serves all three pages: their contents are placed from the top and their
        /// buttons from the bottom, so a smaller value brings the two together.
        /// </summary>
        public const float CardHeight = 600f;

        public static readonly Sprite FieldNeutral = Field("email_field_neutral", Palette.PanelEdge);
        public static readonly Sprite FieldInvalid = Field("email_field_invalid", Palette.Red);
        public static readonly Sprite FieldValid = Field("email_field_valid", Palette.Green);

        /// <summary>
        /// Paints the rounded field at 380 by 64, the size of the input box in Popup. The edge is
        /// stroked after the fill so that it stays visible on top; only its colour differs between
        /// the three states.
        /// </summary>
        private static Sprite Field(string name, Color edge) => Sprite.Painted(name, new Vector2(380, 64), (r, rect, tint) =>
        {
            r.FillRoundedRect(rect, 18, QuizArt.Ink.WithAlpha(0.95f));
            r.StrokeRoundedRect(rect, 18, 3, edge);
        });

        /// <summary>
        /// Unqualified calls such as Slide, Title, Body and Action come from PopupKit through the
        /// static using; those on Ui are the general helpers.
        /// </summary>
        public static CashoutUIController Popup(GameObject parent)
        {
            var popup = Slide(parent, "CashoutPopup", CardHeight, out var card);
            var ui = popup.AddComponent<CashoutUIController>();
            ui._fallbackCurrency = GemArt.Sats;
            // Index 0 is neutral, 1 invalid and 2 valid. Reordering the array changes which look
            // an index gives.
            ui._fieldStates = [FieldNeutral, FieldInvalid, FieldValid];

            // The amount to confirm.
            var confirm = Ui.Node(card, "Confirm");
            ui._amountConfirm = confirm;
            Picture(confirm, "Trophy", PopupArt.Trophy, top: 20, size: 130);
            Title(confirm, "CASH PRIZE!", top: 150, size: 40);
            Body(confirm, "Body", "You won a cash prize. Claim it to have it paid out.", top: 220, height: 60, size: 20);
            Amount(confirm, ui, top: 292);
            Action(confirm, "Claim", "CLAIM", bottom: 40).AddAction(ui.ShowEmailPage);

            // The address.
            var email = Ui.Node(card, "Email");
            ui._emailScreen = email;
            Title(email, "CLAIM YOUR PRIZE", top: 30, size: 32);
            Amount(email, ui, top: 112);
            Body(email, "Body", "Enter your e-mail address. We send the payment details there.", top: 200, height: 60, size: 19);
            var field = Ui.Box(email, "Field", Top, new Vector2(380, 64), new Vector2(0, -280));
            // Kept by the component so that the sprite can be swapped among the field states;
            // neutral is the look at the start.
            ui._fieldBackground = Ui.Picture(field, FieldNeutral, preserveAspect: false);
            ui._fieldBackground.raycastTarget = true;
            var input = field.AddComponent<InputField>();
            input.contentType = ContentType.EmailAddress;
            input.characterLimit = 254;
            var typed = Ui.Label(field, "Text", "", 22, Color.white, TextAnchor.MiddleLeft);
            typed.transform.Stretch(left: 20, right: 20);
            // The address stays on one line. The typed text and the placeholder share the same
            // insets of 20, so they begin at the same place.
            typed.wrap = false;
            var hint = Ui.Label(field, "Placeholder", "name@example.com", 22, Palette.TextDim, TextAnchor.MiddleLeft);
            hint.transform.Stretch(left: 20, right: 20);
            input.textComponent = typed;
            input.placeholder = hint;
            ui._email = input;
            ui._errorText = Label(email, "Error", "", size: 18, top: 356, height: 30, Palette.Red, bold: true);
            var send = Action(email, "Send", "SEND", bottom: 40, Color.white, Color.white);
            // Takes the standard action button and gives it the play button's sprite without an
            // outline. Dimmed is bound afterwards, when the image already has its final look.
            var sendImage = send.GetComponent<Image>();
            sendImage.type = ImageType.Sprite;
            sendImage.sprite = LobbyArt.PlayButton;
            sendImage.outlineWidth = 0;
            send.AddAction(ui.Send);
            send.gameObject.AddComponent<Dimmed>().Bind(send, sendImage);
            ui._button = send;

            // The result.
            var done = Ui.Node(card, "Done");
            // Despite its name, _popup holds only the result page; the whole popup is the object
            // that carries the component.
            ui._popup = done;
            Picture(done, "Stamp", PopupArt.Stamp, top: 40, size: 110);
            Title(done, "CLAIM SENT!", top: 170, size: 40);
            Body(done, "Body", "Your prize is on its way. Watch your inbox for the payment details.", top: 240, height: 70, size: 20);
            Amount(done, ui, top: 326);
            SecondAction(done, "Share", "SHARE", bottom: 120).AddAction(ui.ShareWin);
            Action(done, "Close", "CLOSE", bottom: 40).AddAction(ui.ClosePopUp);

            // Closable from the first two pages too; a prize left unclaimed comes back with the next loading.
            var close = Ui.Button(card, "X", "X", new Vector2(1f, 1f), new Vector2(40, 40), new Vector2(10, 10), Palette.PanelLight, Palette.Text, captionSize: 18);
            close.GetComponent<Image>().outlineColor = Palette.Gold;
            close.GetComponent<Image>().outlineWidth = 2f;
            close.onClick.AddListener(ui.ClosePopUp);
            return ui;
        }

        /// <summary>
        /// Adds one amount row to a page and appends its text and icon to the component's two
        /// lists. Popup calls it once per page, so index 0 is the confirm page, 1 the address page
        /// and 2 the result, and the same index in both lists means the same row. The value starts
        /// empty and the icon as Sats.
        /// </summary>
        private static void Amount(GameObject page, CashoutUIController ui, float top)
        {
            var row = Ui.Box(page, "Amount", Top, new Vector2(300, 70), new Vector2(0, -top));
            var plate = Ui.Fill(row, QuizArt.Ink.WithAlpha(0.9f), 35);
            plate.outlineColor = Palette.Gold;
            plate.outlineWidth = 2f;
            // The y of 35 is half of the row's 70, which puts the icon and the value on one line.
            var icon = Ui.Picture(Ui.At(row, "Currency", 50, 35, 46, 46), GemArt.Sats);
            var text = Ui.Label(Ui.At(row, "Value", 188, 35, 200, 60), "Text", "", 38, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            ui._cashoutAmounts.Add(text);
            ui._currencyImages.Add(icon);
        }
    }

    /// <summary>The cash-prize claim, opened by whoever reports a pending prize.</summary>
    public sealed class CashoutFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var controller = scene.Systems.AddComponent<CashOutController>();
            controller._popupParent = scene.Layer(SceneLayer.Popups);
            controller._cashOutUi = CashoutBuilder.Popup;
            // Assigned with =, so it replaces any earlier handler. The instance is looked up at
            // each call, and a claim made while it is null does nothing.
            GameLinks.cashOut = (type, amount) => CashOutController.instance?.CashOut(new CashoutWrapper { claimType = type, claimAmount = amount });
        }
    }
}
