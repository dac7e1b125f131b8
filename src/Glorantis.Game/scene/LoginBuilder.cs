/*
 * Builds the sign-in interface as object trees and wires it to the components that run it.
 * LoginFeature.Build is the way in: it has the login page, splash and account-found popup made
 * together with their LoginManager, then makes the provider's sheet on its own, which connects by
 * registering itself as it wakes. The manager is created between the page and the popup, because
 * the popup's buttons call its methods. Each root is switched off before it is filled, so
 * components get their references before they can wake; the sheet's root alone is switched on
 * again at the end. Backdrop and Title give the page and the splash their common look.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Glorantis
{
    /// <summary>
    /// The login page, the splash and the account-found popup, with the login manager that drives them; and the
    /// social provider's sign-in sheet. Build with the systems object inactive, as the scene builder does, so the
    /// manager wakes with its references set.
    /// </summary>
    public static class LoginBuilder
    {
        /// <summary>
        /// Joined at compile time, so SocialLogin.ProviderName has to stay a const for this to
        /// build.
        /// </summary>
        public const string ContinueCaption = "Continue with " + SocialLogin.ProviderName;

        /// <summary>Everything under one parent, for rigs that draw the login on its own.</summary>
        public static LoginManager Build(GameObject canvas, GameObject systems) => Build(canvas, canvas, systems);

        /// <summary>The login page among the screens; the splash and the account-found card over them.</summary>
        public static LoginManager Build(GameObject screens, GameObject overlays, GameObject systems)
        {
            // The page and the splash need nothing from the manager, so they can come first; the
            // popup has to wait until it exists.
            var page = BuildLoginPage(screens);
            var splash = BuildSplash(overlays);
            var manager = systems.AddComponent<LoginManager>();
            manager._loginPage = page;
            manager.initialAnimation = splash;
            manager.DefaultSprite = LoginArt.GuestAvatar;
            // Comes after AddComponent because the popup binds its two buttons to methods of this
            // very manager instance.
            manager.accountFoundPopup = BuildAccountFound(overlays, manager);
            return manager;
        }

        // Login page -----------------------------------------------------------------------------------

        private static UI_FacebookLogin BuildLoginPage(GameObject canvas)
        {
            var root = Ui.Node(canvas, "LoginPage");
            // Off before anything is added, so the view at the end of this method can't wake until
            // its buttons and message text are set.
            root.SetActive(false);
            Backdrop(root);

            var emblem = Ui.Box(root, "Emblem", new Vector2(0.5f, 0.76f), new Vector2(150, 150));
            Ui.Picture(emblem, LoginArt.Emblem);
            Title(root, new Vector2(0.5f, 0.615f), 64);
            var tagline = Ui.Box(root, "Tagline", new Vector2(0.5f, 0.555f), new Vector2(480, 40));
            Ui.Label(tagline, "Text", "Climb the ladder. Win real prizes.", 22, Palette.TextDim);

            var message = Ui.Box(root, "Message", new Vector2(0.5f, 0.43f), new Vector2(460, 40));
            var messageText = Ui.Label(message, "Text", "", 20, Palette.Red, bold: true);
            // Messages are shown as plain text, so any markup characters in one appear as typed
            // instead of restyling the label. The text starts empty, which leaves the line blank
            // until a message is written to it.
            messageText.richText = false;

            var social = Ui.Button(root, "Social", ContinueCaption, new Vector2(0.5f, 0.345f), new Vector2(450, 84), Vector2.Zero,
                LoginArt.ProviderBlue, Color.white, captionSize: 25);
            var mark = Ui.Box(social.gameObject, "Mark", new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(22, 0));
            Ui.Picture(mark, LoginArt.ProviderMarkWhite);
            // Moves the caption's left edge in by 60 to make way for the mark. The caption is
            // found by the child name "Label" that Ui.Button gives it, so a change of that name
            // there breaks this line.
            social.gameObject.Find("Label").transform.Stretch(left: 60);

            var guest = Ui.Button(root, "Guest", "Play as Guest", new Vector2(0.5f, 0.245f), new Vector2(450, 72), Vector2.Zero,
                Palette.Panel.WithAlpha(0.85f), Palette.Text, captionSize: 23);
            // Ui.Button puts the Image on the button's own object, and the outline is set there
            // afterwards to set this half-clear panel off from the backdrop.
            var guestImage = guest.GetComponent<Image>();
            guestImage.outlineColor = Palette.PanelEdge;
            guestImage.outlineWidth = 2;

            var hint = Ui.Box(root, "Hint", new Vector2(0.5f, 0.18f), new Vector2(440, 50));
            Ui.Label(hint, "Text", "Log in to keep your progress and prizes on every device.", 16, Palette.TextDim);

            // No press handler is attached in this method: the view receives both buttons and the
            // message label, and acts on them from there.
            var view = root.AddComponent<UI_FacebookLogin>();
            view._loginFBButton = social;
            view._loginGuestButton = guest;
            view._errorText = messageText;
            return view;
        }

        // Splash ---------------------------------------------------------------------------------------

        private static GameObject BuildSplash(GameObject canvas)
        {
            var root = Ui.Node(canvas, "Splash");
            root.SetActive(false);
            // The group sits on the root, so it takes in the backdrop, the emblem and the texts as
            // one.
            var group = Ui.Group(root);
            Backdrop(root);

            var emblem = Ui.Box(root, "Emblem", new Vector2(0.5f, 0.66f), new Vector2(210, 210));
            Ui.Picture(emblem, LoginArt.Emblem);
            var title = Title(root, new Vector2(0.5f, 0.44f), 72);
            var tagline = Ui.Box(root, "Tagline", new Vector2(0.5f, 0.38f), new Vector2(480, 40));
            var taglineText = Ui.Label(tagline, "Text", "The trivia ladder of real prizes", 22, Palette.TextDim);

            var animation = root.AddComponent<SplashAnimation>();
            animation.group = group;
            animation.emblem = emblem.transform;
            // The title is two labels, a shadow and a face, and both have to be listed with the
            // tagline; a label left out here is unknown to the animation.
            animation.texts = [title.shadow, title.text, taglineText];
            return root;
        }

        // Account found --------------------------------------------------------------------------------

        private static GameObject BuildAccountFound(GameObject canvas, LoginManager manager)
        {
            var popup = Ui.Node(canvas, "AccountFoundPopup");
            popup.SetActive(false);
            // Made before the content, so it is drawn beneath the card while still covering the
            // rest of the screen.
            var bg = Ui.Node(popup, "BG");
            Ui.Fill(bg, Palette.Backdrop.WithAlpha(0.86f)); // blocks what is under it

            var content = Ui.Box(popup, "Content", new Vector2(0.5f, 0.5f), new Vector2(460, 520));
            var card = Ui.Fill(content, Palette.Panel, 28);
            card.outlineColor = Palette.PanelEdge;
            card.outlineWidth = 3;

            var avatar = Ui.Box(content, "Mark", new Vector2(0.5f, 1f), new Vector2(72, 72), new Vector2(0, -30));
            Ui.Picture(avatar, LoginArt.ProviderMark);
            Ui.Label(Ui.Box(content, "Title", new Vector2(0.5f, 1f), new Vector2(420, 50), new Vector2(0, -110)), "Text",
                "Account found", 32, Palette.Gold, bold: true);
            Ui.Label(Ui.Box(content, "Body", new Vector2(0.5f, 1f), new Vector2(400, 96), new Vector2(0, -165)), "Text",
                "This " + SocialLogin.ProviderName + " account already has a Glorantis game. Continue with it, or keep playing as a guest.",
                20, Palette.Text);

            // The lower part of the card is stacked up from its bottom edge: fine print at 22,
            // this pair of buttons at 80 and 150, the error line at 224. This button is 64 high,
            // so it ends at 214, 10 short of the error; a taller one needs the error moved up too.
            var continueButton = Ui.Button(content, "Continue", "Continue", new Vector2(0.5f, 0f), new Vector2(380, 64), new Vector2(0, 150),
                Palette.Gold, Palette.BackgroundBottom, captionSize: 24);
            var stayButton = Ui.Button(content, "Cancel", "Stay as Guest", new Vector2(0.5f, 0f), new Vector2(380, 56), new Vector2(0, 80),
                Palette.PanelLight, Palette.Text, captionSize: 21);
            var error = Ui.Label(Ui.Box(content, "Error", new Vector2(0.5f, 0f), new Vector2(400, 28), new Vector2(0, 224)), "Text", "", 17, Palette.Red);
            // Only the label is switched off, not the box around it, so turning on the label's own
            // object is enough to show an error.
            error.gameObject.SetActive(false);
            var fine = Ui.Label(Ui.Box(content, "FinePrint", new Vector2(0.5f, 0f), new Vector2(400, 44), new Vector2(0, 22)), "Text",
                "Your guest progress stays with this device.", 14, Palette.TextDim);

            // The presses go straight to the manager. The prompt below gets the same two buttons
            // as references, so replacing a button means changing both places.
            continueButton.onClick.AddListener(manager.continueFBAfterMerge);
            stayButton.onClick.AddListener(manager.dontContinueFB);
            var prompt = content.AddComponent<FBLoginPrompt>();
            prompt.FBLoginBtn = continueButton;
            prompt.GuestLoginBtn = stayButton;
            prompt.ErrorText = error;
            prompt.finePrint = fine;
            return popup;
        }

        // Provider sheet -------------------------------------------------------------------------------

        /// <summary>The provider's sign-in sheet, over the game's own overlays: its own look, not the game's.</summary>
        public static SocialLoginSheet BuildProviderSheet(GameObject canvas)
        {
            var root = Ui.Node(canvas, "ProviderSheet");
            root.SetActive(false);
            var panel = Ui.Node(root, "Panel");
            // Two switches do separate jobs: the root has to be active for the controller to wake,
            // while the panel keeps everything visible hidden until a login opens it.
            panel.SetActive(false);
            var backdrop = Ui.Node(panel, "Backdrop");
            Ui.Fill(backdrop, new Color(0, 0, 0, 0.55f)); // catches every press outside the card
            // The card is a sibling of the backdrop, not its child, so this group can change the
            // dimming without touching the card.
            var backdropGroup = Ui.Group(backdrop);

            const float height = 640;
            var card = Ui.Box(panel, "Card", new Vector2(0.5f, 0f), new Vector2(540, height));
            // The white fill is a child of the card, 680 high against the card's 640, so its lower
            // corners of radius 22 fall inside the extra 40. The other pieces are placed from the
            // card itself, so that extra doesn't shift them. It must stay the first child, or it
            // would cover them.
            var sheet = Ui.Node(card, "Sheet");
            sheet.transform.Stretch(bottom: -40); // the rounded foot stays below the screen's edge
            Ui.Fill(sheet, Color.white, 22);

            Ui.Fill(Ui.Box(card, "Grabber", new Vector2(0.5f, 1f), new Vector2(44, 5), new Vector2(0, -12)), ProviderLine, 2.5f);
            var mark = Ui.Box(card, "Mark", new Vector2(0f, 1f), new Vector2(40, 40), new Vector2(30, -34));
            Ui.Picture(mark, LoginArt.ProviderMark);
            Ui.Label(Ui.Box(card, "Brand", new Vector2(0f, 1f), new Vector2(300, 40), new Vector2(80, -34)), "Text",
                SocialLogin.ProviderName, 27, LoginArt.ProviderBlue, TextAnchor.MiddleLeft, bold: true);
            Ui.Fill(Ui.Box(card, "Divider", new Vector2(0.5f, 1f), new Vector2(540, 1), new Vector2(0, -92)), ProviderLine);

            Ui.Label(Ui.Box(card, "Title", new Vector2(0.5f, 1f), new Vector2(480, 34), new Vector2(0, -112)), "Text",
                "Log in to Glorantis", 24, LoginArt.ProviderInk, TextAnchor.MiddleLeft, bold: true);
            Ui.Label(Ui.Box(card, "Subtitle", new Vector2(0.5f, 1f), new Vector2(480, 46), new Vector2(0, -148)), "Text",
                "Glorantis will receive your name and profile picture.", 17, LoginArt.ProviderGrey, TextAnchor.UpperLeft);
            Ui.Label(Ui.Box(card, "Choose", new Vector2(0.5f, 1f), new Vector2(480, 22), new Vector2(0, -200)), "Text",
                "CHOOSE A TEST ACCOUNT", 13, LoginArt.ProviderGrey, TextAnchor.MiddleLeft, bold: true);

            var rows = Ui.Node(card, "Accounts");
            // One group over all the account rows, apart from the status line and the cancel
            // button, so the rows can be changed together while those two stay as they are.
            var rowsGroup = Ui.Group(rows);
            var controller = root.AddComponent<SocialLoginSheet>();
            var users = SocialLogin.TestUsers;
            for (int i = 0; i < users.Count; i++)
            {
                // Rows are 72 high and 84 apart, leaving gaps of 12: they start at -230, -314 and
                // -398, and the third ends at -470, just above the status line at -484. A fourth
                // would start at -482 and run into it, so more accounts need a new layout. The
                // colours start again when there are more accounts than colours.
                var row = AccountRow(rows, users[i], LoginArt.AvatarColours[i % LoginArt.AvatarColours.Length], -230 - i * 84);
                // rows and keys are parallel lists: the button at an index belongs to the key at
                // that same index, so add, remove or reorder them together.
                controller.rows.Add(row);
                controller.keys.Add(users[i].Key);
            }

            var status = Ui.Label(Ui.Box(card, "Status", new Vector2(0.5f, 1f), new Vector2(480, 26), new Vector2(0, -484)), "Text",
                "", 16, LoginArt.ProviderGrey);
            var cancel = Ui.Button(card, "Cancel", "Cancel", new Vector2(0.5f, 1f), new Vector2(480, 54), new Vector2(0, -518),
                LoginArt.ProviderButton, LoginArt.ProviderInk, captionSize: 19);
            cancel.GetComponent<Image>().cornerRadius = 10;
            cancel.transition = Transition.Darken;
            Ui.Label(Ui.Box(card, "FinePrint", new Vector2(0.5f, 1f), new Vector2(480, 34), new Vector2(0, -588)), "Text",
                "Test sign-in for this build: no real account is used.", 13, LoginArt.ProviderGrey);

            // The remaining references are set while the root is still off; switching it on any
            // earlier would wake the controller without them.
            controller.panel = panel;
            controller.card = card.transform;
            controller.backdrop = backdropGroup;
            controller.rowsGroup = rowsGroup;
            controller.cancelButton = cancel;
            controller.statusText = status;
            // Wakes now (or with the canvas) to register itself; the panel waits for a login to open it.
            root.SetActive(true);
            return controller;
        }

        private static readonly Color ProviderLine = Color.Hex("#DADDE1");

        /// <summary>
        /// Makes one account's row and returns its button with no press handler; the caller files
        /// it beside the account's key. The top value is measured from the parent's upper edge and
        /// is negative going down.
        /// </summary>
        private static Button AccountRow(GameObject parent, SocialTestUser user, Color colour, float top)
        {
            var row = Ui.Box(parent, "Account_" + user.Key, new Vector2(0.5f, 1f), new Vector2(480, 72), new Vector2(0, top));
            var image = Ui.Fill(row, LoginArt.ProviderRow, 12);
            var button = row.AddComponent<Button>();
            button.targetGraphic = image;
            button.transition = Transition.Darken;

            var initials = Initials(user.DisplayName);
            Ui.Picture(Ui.Box(row, "Avatar", new Vector2(0f, 0.5f), new Vector2(48, 48), new Vector2(14, 0)), LoginArt.InitialsAvatar(initials, colour));
            Ui.Label(Ui.Box(row, "Name", new Vector2(0f, 0.5f), new Vector2(330, 28), new Vector2(76, 11)), "Text",
                user.DisplayName, 20, LoginArt.ProviderInk, TextAnchor.MiddleLeft, bold: true);
            // Takes what stands before the first space, so "Ada Byron" reads "Continue as Ada".
            // Split returns at least one piece even for an empty name, so the index holds.
            Ui.Label(Ui.Box(row, "Note", new Vector2(0f, 0.5f), new Vector2(330, 22), new Vector2(76, -13)), "Text",
                "Continue as " + user.DisplayName.Split(' ')[0], 15, LoginArt.ProviderGrey, TextAnchor.MiddleLeft);
            Ui.Label(Ui.Box(row, "Chevron", new Vector2(1f, 0.5f), new Vector2(30, 40), new Vector2(-14, 0)), "Text",
                "›", 30, LoginArt.ProviderGrey, bold: true);
            return button;
        }

        /// <summary>
        /// Gives the letters for the drawn avatar: the first of the first word and the first of the
        /// last, skipping any between. "Ada Mary Byron" gives "AB", "Ada" gives "A", and a name
        /// that is empty or only spaces gives "?". Dropping empty pieces means doubled spaces can't
        /// yield an empty word, on which the one-letter slice would throw.
        /// </summary>
        private static string Initials(string name)
        {
            var parts = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length switch { 0 => "?", 1 => parts[0][..1], _ => parts[0][..1] + parts[^1][..1] };
        }

        // Shared ---------------------------------------------------------------------------------------

        private static void Backdrop(GameObject root)
        {
            // Has to be called before the root gets its other children, since later siblings are
            // drawn on top; called last, it would hide the page.
            var bg = Ui.Node(root, "Background");
            Ui.Gradient(bg, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true; // covers what is under it
            // Stretched to the full area whatever its shape, so no bare strips show at the sides.
            Ui.Picture(Ui.Node(root, "Beams"), StudioArt.Beams, preserveAspect: false);
        }

        /// <summary>
        /// The box grows with the type, at 1.6 times its size: 102.4 high for the page's 64 and
        /// 115.2 for the splash's 72. Both labels are returned so that a caller can animate them
        /// together.
        /// </summary>
        private static (Text shadow, Text text) Title(GameObject root, Vector2 anchor, float size)
        {
            var title = Ui.Box(root, "Title", anchor, new Vector2(520, size * 1.6f));
            var shadow = Ui.Label(title, "Shadow", "GLORANTIS", size, Palette.Shadow, bold: true);
            // The shadow is made first, so it lies under the gold text, and is moved 3 right and 4
            // down to show past its edge.
            shadow.transform.anchoredPosition = new Vector2(3, -4);
            var text = Ui.Label(title, "Text", "GLORANTIS", size, Palette.Gold, bold: true);
            return (shadow, text);
        }
    }

    /// <summary>The login page, the splash and the account-found card, and the provider's sign-in sheet.</summary>
    public sealed class LoginFeature : ISceneFeature
    {
        /// <summary>
        /// Publishes the manager on the scene context for other features to use. The sheet's
        /// controller is not kept, as it registers itself on waking. The sheet goes on its own
        /// layer so that it can cover the account-found card and the splash.
        /// </summary>
        public void Build(SceneBuildContext scene)
        {
            scene.Login = LoginBuilder.Build(scene.Layer(SceneLayer.Screens), scene.Layer(SceneLayer.Overlays), scene.Systems);
            LoginBuilder.BuildProviderSheet(scene.Layer(SceneLayer.Sheets));
        }
    }
}
