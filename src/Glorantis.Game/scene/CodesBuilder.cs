/*
 * Constructs the two lobby screens for referral codes and ties their widgets to one
 * MemberGetMemberController. Build adds that controller to the systems object first, then runs
 * YourCode and RedeemCode, which store labels, buttons and animations in its fields and register
 * its methods as handlers. Each screen object is also stored on the TransitionsController, and the
 * controller's two open methods become that class's static open callbacks. CodesFeature starts it
 * all with the lobby, systems and flow of the scene.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds the "your Code" screen (the share link with its copy button, the next reward, the share button and
    /// the stamp card) and the "redeem Code" screen (the code entry), both closed and under the lobby's header,
    /// and the <see cref="MemberGetMemberController"/> that fills them.
    /// </summary>
    public static class CodesBuilder
    {
        /// <summary>
        /// Anchor at the middle of the parent's top edge. Offsets from it count upwards, so the
        /// buttons placed with it use negative y values to move down.
        /// </summary>
        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>
        /// The controller has to exist before either screen is built, because both methods write to
        /// its fields and bind its methods as handlers. The order of the two screen calls matters
        /// less, since neither reads what the other sets.
        /// </summary>
        public static MemberGetMemberController Build(GameObject lobby, GameObject systems, TransitionsController flow)
        {
            var codes = systems.AddComponent<MemberGetMemberController>();
            YourCode(lobby, codes, flow);
            RedeemCode(lobby, codes, flow);
            return codes;
        }

        /// <summary>
        /// Makes two objects: a box called name, centred on cx and cy, and a child "Text" that
        /// carries the label. The returned Text belongs to the child, so switching off its
        /// gameObject leaves the named box active.
        /// </summary>
        private static Text Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour, bool bold = true)
        {
            var label = Ui.Label(Ui.At(parent, name, cx, cy, w, h), "Text", text, size, colour, bold: bold);
            return label;
        }

        /// <summary>
        /// The active state is not set here but left to LeaderboardBuilder.Screen. Children made
        /// with Ui.At are placed by their centre, with y growing downwards, while the two wide
        /// buttons hang from the Top anchor with negative offsets.
        /// </summary>
        private static void YourCode(GameObject lobby, MemberGetMemberController codes, TransitionsController flow)
        {
            var screen = LeaderboardBuilder.Screen(lobby, "YourCode");
            flow.yourCodeScreen = screen;
            Label(screen, "Title", "INVITE FRIENDS", 270, 150, 500, 50, 38, Palette.Gold);
            Label(screen, "Subtitle", "Friends who use your code get diamonds, and so do you:", 270, 192, 480, 30, 17, Palette.TextDim, bold: false);

            var reward = Ui.At(screen, "NextReward", 270, 262, 300, 96);
            // Coordinates are now local to the 300 by 96 reward box, so a centre at y 48 puts the
            // gem halfway down it.
            var gem = Ui.At(reward, "Gem", 80, 48, 86, 86);
            Ui.Picture(gem, GemArt.Piles[2]);
            codes.gemSpin = gem.AddComponent<PopAnimation>();
            codes.gemSpin.fromScale = 1.25f;
            codes.firstRedeemText = Ui.Label(Ui.At(reward, "Amount", 200, 40, 160, 56), "Text", "+0", 46, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            // The field keeps the box rather than its Text, so hiding the subtitle takes the label
            // with it.
            codes.firstTimeRewardSubtitle = Ui.At(reward, "FirstTime", 210, 80, 180, 22);
            Ui.Label(codes.firstTimeRewardSubtitle, "Text", "for your first friend!", 15, Palette.TextDim, TextAnchor.MiddleLeft);

            var field = Ui.At(screen, "Link", 270, 366, 460, 72);
            Ui.Picture(field, SocialArt.CodeField, preserveAspect: false);
            Label(field, "Caption", "YOUR LINK", 60, -10, 110, 20, 12, Palette.Gold);
            codes.memberCodeText = Ui.Label(Ui.At(field, "Code", 200, 36, 360, 40), "Text", "", 16, Color.white, bold: true);
            // The link must stay on one line in a box 360 wide, so wrapping is off and the size
            // may shrink from 16 down to 9 for long links.
            codes.memberCodeText.wrap = false;
            codes.memberCodeText.autoSize = true;
            codes.memberCodeText.minFontSize = 9;
            codes.memberCodeText.maxFontSize = 16;
            var copy = Ui.At(field, "Copy", 418, 36, 56, 56);
            // The corner radius of 28 is half the 56 side, which turns the square into a disc.
            var copyImage = Ui.Fill(copy, Palette.Blue, 28);
            // The Button sits on this same object and is pressed through its graphic, so the disc
            // has to accept raycasts.
            copyImage.raycastTarget = true;
            Ui.Picture(Ui.Box(copy, "Icon", Middle, new Vector2(28, 28)), SocialArt.Copy);
            codes.codeCopy = copy.AddComponent<Button>();
            codes.codeCopy.targetGraphic = copyImage;
            codes.codeCopy.AddAction(codes.OnCopyPressed);
            var copied = Ui.At(screen, "Copied", 420, 318, 120, 32);
            Ui.Fill(copied, Palette.Green, 16);
            Ui.Label(copied, "Text", "COPIED!", 15, Color.white, bold: true);
            // The controller holds the animation component, not the badge object, and reaches the
            // badge through the component's gameObject. The badge is switched off below once it is
            // complete, so "COPIED!" is not seen when the screen first opens.
            codes.verificationObject = copied.AddComponent<PopAnimation>();
            codes.verificationObject.fromScale = 1.6f;
            copied.SetActive(false);

            var share = Ui.Button(screen, "Share", "SHARE", Top, new Vector2(300, 76), new Vector2(0, -450), Palette.Gold, Palette.Panel, captionSize: 32);
            share.gameObject.AddComponent<Halvo.ShareText>();
            codes.shareShake = share.gameObject.AddComponent<PopAnimation>();
            codes.shareShake.fromScale = 1.12f;

            var card = Ui.At(screen, "StampCard", 270, 660, 480, 250);
            Ui.Picture(card, PopupArt.Card, preserveAspect: false);
            codes.stampsRewardText = Ui.Label(Ui.At(card, "Reward", 240, 42, 440, 56), "Text", "", 19, Palette.Gold, bold: true);
            var stamps = Ui.At(card, "Stamps", 240, 116, 420, 76);
            codes.stampsParent = stamps;
            // Centres are 84 apart and begin at half that, 42, so the 420 wide row has room for
            // five stamps: the one with i = 4 is centred at 378 and ends at 412. A StampCount
            // above five would run past the row unless the spacing or size changes too.
            for (int i = 0; i < CodesPopupsFeature.StampCount; i++)
            {
                var stamp = Ui.At(stamps, "Stamp" + i, 42 + i * 84, 38, 68, 68);
                var off = Ui.Node(stamp, "Off");
                Ui.Picture(off, PopupArt.StampSlot);
                var on = Ui.Node(stamp, "On");
                Ui.Picture(on, PopupArt.Stamp);
                var toggle = stamp.AddComponent<ToggleObject>();
                toggle.onObject = on;
                toggle.offObject = off;
                // Set comes after both pictures are assigned, because they are what the toggle
                // switches between. Every stamp begins in its off state.
                toggle.Set(false);
            }
            codes.stampCompleteText = Ui.Label(Ui.At(card, "Complete", 240, 180, 440, 44), "Text", "", 15, Palette.Text);
            codes.refreshTimeText = Ui.Label(Ui.At(card, "Refresh", 240, 224, 300, 22), "Text", "", 14, Palette.TextDim, bold: true);

            var redeem = Ui.Button(screen, "RedeemCode", "HAVE A CODE?", Top, new Vector2(260, 56), new Vector2(0, -826), Palette.PanelLight, Palette.Gold, captionSize: 22);
            // This press goes to the screen flow and not to the codes controller, since it changes
            // screens.
            redeem.AddAction(flow.ShowUseCode);
            // The callback is static and is set by plain assignment, so a second Build would
            // replace it and the controller built last would receive the calls.
            TransitionsController.openYourCodeScreen = codes.OpenYourCodeScreen;
        }

        /// <summary>
        /// Assembles the text field by hand from a background, a text label and a placeholder, then
        /// gives the controller the input and the error label it works with.
        /// </summary>
        private static void RedeemCode(GameObject lobby, MemberGetMemberController codes, TransitionsController flow)
        {
            var screen = LeaderboardBuilder.Screen(lobby, "RedeemCode");
            flow.redeemCodeScreen = screen;
            Label(screen, "Title", "REDEEM A CODE", 270, 160, 500, 50, 38, Palette.Gold);
            Label(screen, "Body", "Got a code from a friend? Enter it to get your diamonds.", 270, 206, 470, 30, 17, Palette.TextDim, bold: false);
            Ui.Picture(Ui.At(screen, "Gem", 270, 300, 120, 120), GemArt.Piles[3]);

            var field = Ui.At(screen, "Input", 270, 410, 440, 72);
            var background = Ui.Picture(field, SocialArt.CodeField, preserveAspect: false);
            // The background is the input's target graphic, so it must take raycasts for a press
            // anywhere on the 440 by 72 field to reach the input.
            background.raycastTarget = true;
            var input = field.AddComponent<InputField>();
            input.targetGraphic = background;
            // Together with the content type below, this limits an entry to 16 letters and digits.
            // A code written with a hyphen, such as AB-12, cannot be typed as it stands, so a
            // change of code format has to be matched here.
            input.characterLimit = 16;
            input.contentType = ContentType.Alphanumeric;
            var text = Ui.Label(field, "Text", "", 28, Color.white, bold: true);
            input.textComponent = text;
            var placeholder = Ui.Label(field, "Placeholder", "ENTER CODE", 24, Palette.TextDim.WithAlpha(0.6f), bold: true);
            input.placeholder = placeholder;
            // EnteringCode is called as the text changes, while UseCode waits for the button, so
            // typing and submitting are handled separately.
            input.onValueChanged.AddListener(codes.EnteringCode);
            codes.codeInput = input;

            codes.errorText = Ui.Label(Ui.At(screen, "Error", 270, 474, 470, 30), "Text", "", 17, Palette.Red, bold: true);
            // This switches off the "Text" child and not the "Error" box round it. Code that shows
            // a message has to activate errorText.gameObject as well as set the text.
            codes.errorText.gameObject.SetActive(false);

            var redeem = Ui.Button(screen, "Redeem", "REDEEM", Top, new Vector2(300, 76), new Vector2(0, -556), LobbyArt.PlayGreen, Color.white, captionSize: 32);
            redeem.AddAction(codes.UseCode);
            TransitionsController.openUseCodeScreen = codes.OpenUseCodeScreen;
        }
    }

    /// <summary>The referral code screens, set in the screen flow.</summary>
    public sealed class CodesFeature : ISceneFeature
    {
        /// <summary>
        /// The returned controller is not kept here. It lives on as a component of the systems
        /// object and is reached through the handlers and callbacks set during the build.
        /// </summary>
        public void Build(SceneBuildContext scene) => CodesBuilder.Build(scene.Lobby.Lobby, scene.Systems, scene.ScreenFlow);
    }
}
