/*
 * Builds the withdraw screen, fills in the references of its CashoutWallet, and turns the header's
 * sats counter into a button. WithdrawFeature.Build first makes the screen, inactive on the popups
 * layer, and gives it to SatsWalletController. HeaderButton then fits the counter with a
 * SatsHeader and takes its picture away from the hot seat controller. The systems object must
 * already hold a SatsWalletController, while a missing HotSeatController is accepted.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "WithdrawScreen" over the lobby: the balance under a sats coin, the gamertag field with its
    /// error row, the redeem button, the link to the wallet service and the close button, with the coin burst
    /// of a withdrawal. The header's sats counter becomes the button that opens it.
    /// </summary>
    public static class WithdrawBuilder
    {
        public const string Title = "WITHDRAW SATS";
        public const string BalanceCaption = "sats in your wallet";
        public const string FieldCaption = "Your wallet gamertag";
        public const string Placeholder = "Enter your gamertag";
        public const string RedeemCaption = "REDEEM";
        public const string LinkCaption = "No gamertag yet? Get the wallet";
        /// <summary>
        /// The coins are all made up front and kept inactive, so this is also the number of objects
        /// the screen holds for the burst.
        /// </summary>
        public const int BurstCoins = 18;
        public const int TagLimit = 40;
        /// <summary>
        /// Delay added for each part of the card: the six parts get 0, 0.06, 0.12, 0.18, 0.24 and
        /// 0.30.
        /// </summary>
        public const float RevealStep = 0.06f;

        /// <summary>
        /// The parts inside are placed by fixed offsets from the card's top, down to -604 for the
        /// link, so a new height does not move them.
        /// </summary>
        public static readonly Vector2 CardSize = new(480, 660);
        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>
        /// Returns the wallet component, which sits on the screen's root; its gameObject is
        /// therefore the whole screen.
        /// </summary>
        public static CashoutWallet Build(GameObject layer)
        {
            var screen = Ui.Node(layer, "WithdrawScreen");
            // Covers the layer and takes pointer input, so the lobby behind can't be pressed while
            // the screen is open.
            Ui.Fill(screen, Palette.Backdrop.WithAlpha(0.82f)).raycastTarget = true;
            var card = Ui.Box(screen, "Card", Middle, CardSize, new Vector2(0, 10));
            Ui.Picture(card, PopupArt.Card, preserveAspect: false).raycastTarget = true;
            var wallet = screen.AddComponent<CashoutWallet>();

            var close = Ui.Box(card, "Close", new Vector2(1f, 1f), new Vector2(50, 50), new Vector2(-34, -34));
            var closeImage = Ui.Picture(close, WithdrawArt.Close);
            // Must follow Ui.Picture, which turns raycasts off; the redeem button below needs the
            // same step.
            closeImage.raycastTarget = true;
            wallet.closeBtn = close.AddComponent<Button>();
            wallet.closeBtn.targetGraphic = closeImage;

            var title = Ui.Label(card, "Title", Title, 32, Palette.Gold, bold: true);
            // Narrower than the card and moved 12 to the left, so it ends 87 short of the right
            // edge and stays clear of the close button.
            title.transform.Place(Top, new Vector2(330, 50), new Vector2(-12, -36));

            var coin = Ui.Box(card, "Coin", Top, new Vector2(120, 120), new Vector2(0, -100));
            // A child of the coin, so it is shown and faded with it. It is larger than the coin
            // and added before the face, so it shines out from behind.
            var rays = Ui.Box(coin, "Rays", Middle, new Vector2(300, 300));
            Ui.Picture(rays, LobbyArt.Rays).color = Palette.Gold.WithAlpha(0.35f);
            Ui.Picture(Ui.Node(coin, "Face"), GemArt.Sats);

            wallet.amount = Ui.Label(card, "Amount", "0", 56, Palette.Text, bold: true);
            wallet.amount.transform.Place(Top, new Vector2(420, 66), new Vector2(0, -226));
            // Markup is off, so the text is shown exactly as it was set.
            wallet.amount.richText = false;
            var caption = Ui.Label(card, "Caption", BalanceCaption, 20, Palette.TextDim);
            caption.transform.Place(Top, new Vector2(420, 28), new Vector2(0, -290));

            // Has to run before the reveal list is made, which finds the field by the name
            // "Gamertag".
            Field(card, wallet);

            var redeem = Ui.Box(card, "Redeem", Top, new Vector2(320, 84), new Vector2(0, -500));
            var redeemImage = Ui.Picture(redeem, WithdrawArt.RedeemOn, preserveAspect: false);
            redeemImage.raycastTarget = true;
            wallet.redeemBtn = redeem.AddComponent<Button>();
            wallet.redeemBtn.targetGraphic = redeemImage;
            var redeemLabel = Ui.Label(redeem, "Label", RedeemCaption, 32, Palette.Panel, bold: true);
            // The bottom margin of 6 raises the caption's centre by 3.
            redeemLabel.transform.Stretch(bottom: 6);
            // Holds both pictures of the button, so the look can follow whether the button is
            // usable without the wallet dealing with sprites.
            var look = redeem.AddComponent<ButtonUsableLook>();
            look.button = wallet.redeemBtn;
            look.image = redeemImage;
            look.usable = WithdrawArt.RedeemOn;
            look.unusable = WithdrawArt.RedeemOff;

            var link = Ui.Box(card, "Link", Top, new Vector2(400, 40), new Vector2(0, -604));
            var linkLabel = Ui.Label(link, "Label", LinkCaption, 19, Palette.Neon, bold: true);
            // The link has no image, so the text itself must take the press and also serves as the
            // button's graphic.
            linkLabel.raycastTarget = true;
            wallet.linkBtn = link.AddComponent<Button>();
            wallet.linkBtn.targetGraphic = linkLabel;

            // Added after the other parts of the card, so the flying coins pass over them.
            wallet.satsAnimationCashout = Burst(card);
            // The card's parts come in one after another each time it opens.
            var reveal = screen.AddComponent<DisplayItemsDelayed>();
            float delay = 0f;
            // The order of this array is the order of appearance. Title, close button and error
            // row are left out, so they don't wait for a delay.
            foreach (var part in new[] { coin, wallet.amount.gameObject, caption.gameObject, card.Find("Gamertag"), redeem, link })
            {
                // Makes sure each part has a CanvasGroup of its own, since the labels and boxes
                // are created without one.
                Ui.Group(part);
                reveal.items.Add(new DisplayItemsDelayed.DelayedItem { delay = delay, item = part });
                delay += RevealStep;
            }
            // Switched off only after everything is wired, so the screen is complete the first
            // time it opens.
            screen.SetActive(false);
            return wallet;
        }

        /// <summary>
        /// Builds the gamertag field, its error sign and the error row under it, and stores them in
        /// the wallet. The field must be a direct child of the card with this name for Build to
        /// find it.
        /// </summary>
        private static void Field(GameObject card, CashoutWallet wallet)
        {
            var caption = Ui.Label(card, "FieldCaption", FieldCaption, 18, Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
            caption.transform.Place(Top, new Vector2(420, 26), new Vector2(0, -338));

            var field = Ui.Box(card, "Gamertag", Top, new Vector2(420, 72), new Vector2(0, -368));
            // Starts with the empty look to match the empty text; the wallet gets all three
            // pictures to change between.
            wallet.inputFieldBG = Ui.Picture(field, WithdrawArt.FieldEmpty, preserveAspect: false);
            wallet.inputFieldBG.raycastTarget = true;
            wallet.inputFieldBGEmpty = WithdrawArt.FieldEmpty;
            wallet.inputFieldBGFull = WithdrawArt.FieldFull;
            wallet.inputFieldBGError = WithdrawArt.FieldError;
            var text = Ui.Label(field, "Text", "", 26, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            text.transform.Stretch(left: 22, right: 60);
            // A player's typing is shown literally, so characters that look like markup neither
            // vanish nor change the style.
            text.richText = false;
            var placeholder = Ui.Label(field, "Placeholder", Placeholder, 24, Palette.TextDim.WithAlpha(0.6f), TextAnchor.MiddleLeft);
            // Same margins as the typed text, so the two start at the same place. The right margin
            // of 60 holds them back from the end where the error sign sits.
            placeholder.transform.Stretch(left: 22, right: 60);
            var input = field.AddComponent<InputField>();
            input.textComponent = text;
            input.placeholder = placeholder;
            input.characterLimit = TagLimit;
            wallet.gamertagText = input;

            var sign = Ui.Box(field, "ErrorSign", new Vector2(1f, 0.5f), new Vector2(36, 36), new Vector2(-34, 0));
            Ui.Picture(sign, WithdrawArt.ErrorSign);
            sign.SetActive(false);
            wallet.errorSign = sign;

            var error = Ui.Box(card, "Error", Top, new Vector2(420, 44), new Vector2(0, -446));
            var message = Ui.Label(error, "Message", "", 18, Palette.Red, bold: true);
            // Messages vary in length, so the text is sized to fit the fixed 420 by 44 row.
            message.autoSize = true;
            message.richText = false;
            error.SetActive(false);
            // The wallet gets the row object and not the label, so the row can be shown or hidden
            // as a whole; the text itself is in its "Message" child.
            wallet.errorText = error;
        }

        /// <summary>
        /// Makes the coins in advance around one small origin and lists their transforms, so a
        /// burst has no objects to create.
        /// </summary>
        private static SatsBurst Burst(GameObject card)
        {
            var origin = Ui.Box(card, "Burst", Top, new Vector2(10, 10), new Vector2(0, -160));
            var burst = origin.AddComponent<SatsBurst>();
            for (int i = 0; i < BurstCoins; i++)
            {
                // Every third coin is large: indexes 0, 3, 6, 9, 12 and 15 get 46, the other
                // twelve get 34.
                var coin = Ui.Box(origin, "Coin", Middle, new Vector2(i % 3 == 0 ? 46 : 34, i % 3 == 0 ? 46 : 34));
                Ui.Picture(coin, GemArt.Sats);
                coin.SetActive(false);
                burst.coins.Add(coin.transform);
            }
            return burst;
        }

        /// <summary>Makes the header's sats counter open the withdraw screen; its hot seat look becomes its own.</summary>
        public static SatsHeader HeaderButton(GameObject header, HotSeatController hotSeat = null)
        {
            // Stops with a clear message if the header was built without the counter, because
            // everything below works on that object.
            var pill = header.Find("UserInfo/Sats") ?? throw new InvalidOperationException("The lobby header has no sats counter");
            // The pill must already carry an Image, as the next line uses it without a check.
            var bg = pill.GetComponent<Image>();
            bg.raycastTarget = true;
            var button = pill.AddComponent<Button>();
            button.targetGraphic = bg;
            var sats = pill.AddComponent<SatsHeader>();
            sats.button = button;
            sats.bg = bg;
            // Active and inactive share a picture on purpose of layout: the counter looks the same
            // in both states, and only the hot seat changes it.
            sats.active = LobbyArt.CurrencyPill;
            sats.inactive = LobbyArt.CurrencyPill;
            sats.activeHotseat = LobbyArt.HotCurrencyPill;
            sats.inactiveHotseat = LobbyArt.HotCurrencyPill;
            if (hotSeat != null)
            {
                // One owner for the pill's picture: the button, which the hot seat look now goes through.
                int at = hotSeat.headerImages.IndexOf(bg);
                // IndexOf gives -1 when the hot seat doesn't list this image, and then there is
                // nothing to take out.
                if (at >= 0)
                {
                    // The three lists are matched by index, so the same position is removed from
                    // each. With the pill at 1 of 0 to 2, entry 2 becomes 1 in all of them and
                    // keeps its own sprites.
                    hotSeat.headerImages.RemoveAt(at);
                    // The sprite lists may be shorter than the image list, and removing past the
                    // end would throw.
                    if (at < hotSeat.hotSeatSprites.Count) hotSeat.hotSeatSprites.RemoveAt(at);
                    if (at < hotSeat.defaultSprites.Count) hotSeat.defaultSprites.RemoveAt(at);
                }
                // Set even when the image wasn't listed, so the hot seat can reach the counter
                // either way.
                hotSeat.satsHeader = sats;
            }
            return sats;
        }
    }

    /// <summary>The withdraw screen over the lobby, opened by the header's sats.</summary>
    public sealed class WithdrawFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var wallet = WithdrawBuilder.Build(scene.Layer(SceneLayer.Popups));
            // The controller must have been added to the systems object earlier; without it this
            // line throws.
            scene.Systems.GetComponent<SatsWalletController>().walletWithdrawScreen = wallet.gameObject;
            // The HotSeatController may be null here. If it is added only later, its lists keep
            // the pill's image and it gets no satsHeader.
            WithdrawBuilder.HeaderButton(scene.Lobby.Header, scene.Systems.GetComponent<HotSeatController>());
        }
    }
}
