/*
 * Builds the first-run tutorial as hidden objects and fills the controller's references and lists,
 * which it then works from. Three intro pages go into one list and the lobby popups into another,
 * with a parallel list of the lobby elements to raise, matched by index. Page and LobbyPopup share
 * the same card look, Skip button and Next button, and each press goes back to the controller.
 * Lobby elements are looked up by path during the build, so the lobby must be complete beforehand.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Onboarding" over the screens: the dark overlay, then, on a canvas drawn above the raised lobby
    /// elements, the three intro pages with their dots and the five lobby popups, each naming the lobby elements
    /// it raises. The <see cref="OnboardingController"/> made by the core systems gets its references here.
    /// </summary>
    public static class OnboardingBuilder
    {
        /// <summary>
        /// Sorting order of the content canvas within the layer used for raised lobby elements. It
        /// has to stay above the order those elements get, or they would cover the cards.
        /// </summary>
        public const int ContentOrder = 20;
        public const float CardWidth = 470f;

        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 TopCentre = new(0.5f, 1f);
        private static readonly Vector2 BottomCentre = new(0.5f, 0f);
        private static readonly Vector2 TopRight = new(1f, 1f);

        /// <summary>One lobby popup: its words, where its card sits (centre from the top) and what it raises (paths under the lobby).</summary>
        /// <param name="HandAt">Where the pointing hand sits (centre, from the top), turned by <paramref name="HandTurn"/> degrees from pointing up.</param>
        public sealed record LobbyStep(string Name, string Title, string Body, float CardY, string[] Raise, Vector2 HandAt, float HandTurn);

        /// <summary>
        /// Order matters: the popups are handed to the controller in this sequence, and the last
        /// entry gets the closing caption. Heights are centres, so the 250 px card at 330 covers
        /// 205 to 455, below the header elements it explains. At 620 it ends at 745, clear of a 60
        /// px hand centred on 842, whose top is at 812. A hand turned by 180 points down at its
        /// entry.
        /// </summary>
        public static readonly LobbyStep[] LobbySteps =
        [
            new("Diamonds", "DIAMONDS", "Every ladder step wins diamonds. Spend them in the shop on lifelines.", 330,
                ["Header/UserInfo/Diamonds"], new Vector2(284, 32), -90),
            new("Sats", "SATS", "Prizes are paid in sats. Cash out once you pass the minimum.", 350,
                ["Header/UserInfo/Sats"], new Vector2(284, 80), -90),
            new("Lifelines", "LIFELINES", "Stuck on a question? A lifeline helps you out. See how many you hold here.", 620,
                ["Entries/Lifelines"], new Vector2(90, 842), 180),
            new("Draws", "DRAWS", "Your tickets enter the draws. See every draw and when it is drawn.", 620,
                ["Entries/Draws"], new Vector2(38, 842), 180),
            new("Prizes", "PRIZES", "Scratch cards, lotto lines and lucky crates wait for you here.", 620,
                ["Entries/Prizes"], new Vector2(500, 842), 180),
        ];

        /// <summary>
        /// Nothing here starts the tutorial; the method only creates objects and stores them in the
        /// controller. The lobby is read for its elements and is not changed.
        /// </summary>
        public static void Build(GameObject overlays, OnboardingController controller, GameObject lobby, GameController hub)
        {
            var root = Ui.Node(overlays, "Onboarding");
            controller.onboardingScreens = root;

            var overlay = Ui.Panel(root, "DarkOverlay", Color.black with { a = 0.8f });
            overlay.GetComponent<Image>().raycastTarget = true; // the lobby under it takes no presses
            // The overlay starts both transparent and inactive, so whoever shows it must activate
            // it and also raise the group's alpha.
            Ui.Group(overlay, 0f);
            overlay.SetActive(false);
            controller.darkOverlay = overlay;

            var content = Ui.Node(root, "Content");
            // The content gets its own canvas while the overlay stays outside it. That leaves room
            // for raised lobby elements between the two: above the darkness but below the cards.
            var canvas = content.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingLayerName = OnboardingController.RaisedLayer;
            canvas.sortingOrder = ContentOrder;

            var pages = Ui.Node(content, "Pages");
            // Pages are added in reading order, and each gets a callback that draws its art. Only
            // the third passes last, which changes nothing but the button's caption.
            controller.initialPopups.Add(Page(pages, "Page0", "WELCOME TO GLORANTIS",
                "Answer questions to climb the ladder. Every step up wins diamonds and draw tickets.", controller, hub, page => Emblem(page, GemArt.Diamond, LadderArt.Ticket("all"))));
            controller.initialPopups.Add(Page(pages, "Page1", "PICK YOUR LADDER",
                "Swipe between the ladders. The higher the ladder, the bigger its draw.", controller, hub, LadderPreview));
            controller.initialPopups.Add(Page(pages, "Page2", "WIN REAL PRIZES",
                "Your tickets enter the ladder's draw. Winners are paid in sats you can cash out.", controller, hub, page => Emblem(page, GemArt.Sats, BoxArt.Box(3)), last: true));

            var dots = Ui.Box(content, "Pagination", BottomCentre, new Vector2(120, 24), new Vector2(0, 196));
            // One dot per intro page, matched by index. The count is written out here and Dot
            // centres the row for three, so adding a page means changing both.
            for (int i = 0; i < 3; i++) controller.pagination.Add(Dot(dots, i));
            controller.paginationRow = dots;
            dots.SetActive(false);

            var popups = Ui.Node(content, "LobbyPopups");
            for (int i = 0; i < LobbySteps.Length; i++)
            {
                var step = LobbySteps[i];
                // The popup and its highlight entry are added in the same pass, which keeps the
                // two lists the same length and in step.
                controller.finalPopups.Add(LobbyPopup(popups, step, controller, hub, last: i == LobbySteps.Length - 1));
                var raise = new ObjectsToHighlight();
                foreach (var path in step.Raise)
                {
                    var target = lobby.Find(path);
                    // A path that finds nothing is skipped without an error. The entry is still
                    // added, perhaps empty, so later popups keep their own highlights; a renamed
                    // lobby element just stops being raised.
                    if (target != null) raise.objects.Add(target);
                }
                controller.finalPopupsHighlightObjs.Add(raise);
            }
            root.SetActive(false);
        }

        /// <summary>
        /// Builds one intro page around a 640 px card. From the top, the title covers 62 to 106,
        /// the art 112 to 382 and the body 392 to 488; the button starts at 504 (640 − 60 − 76).
        /// Longer text or taller art has little room before it meets its neighbour.
        /// </summary>
        private static GameObject Page(GameObject pages, string name, string title, string body, OnboardingController controller,
            GameController hub, Action<GameObject> art, bool last = false)
        {
            var page = Ui.Node(pages, name);
            var card = Card(page, "Card", new Vector2(CardWidth, 640), new Vector2(0, 20));
            Skip(card, controller, hub);
            var heading = Ui.Label(card, "Title", title, 30, Palette.Gold, bold: true);
            heading.transform.Place(TopCentre, new Vector2(430, 44), new Vector2(0, -62));
            var artBox = Ui.Box(card, "Art", TopCentre, new Vector2(430, 270), new Vector2(0, -112));
            // The callback runs once, right now, and fills the 430 by 270 box it is given.
            art(artBox);
            var text = Ui.Label(card, "Body", body, 23, Palette.Text);
            text.wrap = true;
            text.transform.Place(TopCentre, new Vector2(400, 96), new Vector2(0, -392));
            var next = Next(card, last ? "LET'S PLAY!" : "NEXT", controller, y: 60, height: 76);
            // The hand is offset from the button's centre: on a 280 by 76 button, (110, -30) puts
            // its middle 30 px in from the right edge and 8 px above the bottom.
            Hand(next.gameObject, new Vector2(110, -30));
            page.SetActive(false);
            return page;
        }

        /// <summary>
        /// Builds one lobby popup, with its card and hand placed by centre measured from the top,
        /// the same way the step describes them, so that they line up with the lobby elements.
        /// </summary>
        private static GameObject LobbyPopup(GameObject parent, LobbyStep step, OnboardingController controller, GameController hub, bool last)
        {
            var popup = Ui.Node(parent, step.Name);
            // The popup starts fully transparent as well as inactive, so activating it alone shows
            // nothing.
            Ui.Group(popup, 0f);
            var card = Ui.At(popup, "Card", LobbyBuilder.Width / 2, step.CardY, CardWidth, 250);
            CardLook(card);
            Skip(card, controller, hub);
            var heading = Ui.Label(card, "Title", step.Title, 30, Palette.Gold, bold: true);
            // The heading shares its line with Skip here, so it is narrower than on the pages.
            // Centred on the 470 px card it ends at 365, and Skip begins at 366 (470 − 18 − 86).
            heading.transform.Place(TopCentre, new Vector2(260, 44), new Vector2(0, -20));
            var text = Ui.Label(card, "Body", step.Body, 21, Palette.Text);
            text.wrap = true;
            text.transform.Place(TopCentre, new Vector2(410, 80), new Vector2(0, -72));
            Next(card, last ? "GOT IT" : "NEXT", controller, y: 22, height: 60);
            var hand = Ui.At(popup, "Hand", step.HandAt.X, step.HandAt.Y, 48, 60);
            hand.transform.localRotation = step.HandTurn;
            Ui.Picture(hand, OnboardingArt.Hand);
            hand.AddComponent<onboardingHandSwipe>();
            popup.SetActive(false);
            return popup;
        }

        private static GameObject Card(GameObject parent, string name, Vector2 size, Vector2 position)
        {
            var card = Ui.Box(parent, name, Middle, size, position);
            CardLook(card);
            return card;
        }

        /// <summary>
        /// Shared by the pages and the lobby popups, so a change here restyles both. The card takes
        /// presses, which keeps a tap beside its buttons from reaching what lies underneath.
        /// </summary>
        private static void CardLook(GameObject card)
        {
            var image = Ui.Gradient(card, Palette.PanelLight, Palette.Panel, 30);
            image.outlineColor = Palette.PanelEdge;
            image.outlineWidth = 3f;
            image.raycastTarget = true;
        }

        /// <param name="y">The button's bottom edge above the card's.</param>
        private static Button Next(GameObject card, string caption, OnboardingController controller, float y, float height)
        {
            var next = Ui.Button(card, "Next", caption, BottomCentre, new Vector2(280, height), new Vector2(0, y), Palette.Green, Color.white, captionSize: 28);
            // Every Next button calls the same method, whatever its caption, so the controller
            // alone decides which popup follows or whether the tutorial ends.
            next.AddAction(controller.continueNextPopup);
            return next;
        }

        /// <summary>
        /// Adds the Skip button in the card's top right corner. One press ends the tutorial in the
        /// controller and then tells the hub.
        /// </summary>
        private static void Skip(GameObject card, OnboardingController controller, GameController hub)
        {
            var skip = Ui.Button(card, "Skip", "Skip", TopRight, new Vector2(86, 38), new Vector2(-18, -18), Palette.Panel, Palette.TextDim, captionSize: 17);
            skip.AddAction(() =>
            {
                controller.skipOnboarding();
                // The hub may be null, in which case skipping still works through the controller
                // alone.
                hub?.skipOnboardingAndGetState();
            });
        }

        private static void Hand(GameObject over, Vector2 offset)
        {
            var hand = Ui.Box(over, "Hand", new Vector2(0.5f, 0.5f), new Vector2(56, 70), offset);
            var image = Ui.Picture(hand, OnboardingArt.Hand);
            hand.AddComponent<HandPressAnimation>().image = image;
        }

        /// <summary>
        /// Layers two pictures over a halo. Later children draw on top, so the side picture covers
        /// the main one's lower right corner, where their boxes overlap by 30 px across and 53 px
        /// down.
        /// </summary>
        private static void Emblem(GameObject art, Sprite main, Sprite side)
        {
            Ui.Picture(Ui.Box(art, "Halo", Middle, new Vector2(280, 280)), OnboardingArt.Halo);
            Ui.Picture(Ui.Box(art, "Main", Middle, new Vector2(170, 170), new Vector2(-40, 10)), main);
            Ui.Picture(Ui.Box(art, "Side", Middle, new Vector2(150, 96), new Vector2(90, -70)), side);
        }

        // Two ladder columns in the lobby's notch style, the second one dimmed behind the first.
        private static void LadderPreview(GameObject art)
        {
            // Both columns sit inside this masked window, so whatever slides past the art box is
            // cut off. The hand is added to the art itself, outside the mask, and so is drawn
            // whole and over the columns.
            var mask = Ui.Node(art, "Window");
            mask.AddComponent<Mask>();
            var preview = art.AddComponent<OnboardingPage2Animation>();
            preview.classicQuiz = Column(mask, "classicQuiz", 0f, "BRONZE", out preview.classicGroup);
            // The starting offset and the dimmed alpha come from the animation's own constants, so
            // the built state agrees with the values it works with.
            preview.moviesQuiz = Column(mask, "moviesQuiz", OnboardingPage2Animation.Distance, "SILVER", out preview.moviesGroup);
            preview.moviesGroup.alpha = OnboardingPage2Animation.Dim;
            var hand = Ui.Box(art, "Hand", Middle, new Vector2(56, 70), new Vector2(30, -100));
            Ui.Picture(hand, OnboardingArt.Hand);
            hand.AddComponent<onboardingHandSwipe>();
        }

        /// <summary>
        /// Builds one column of five notches and hands back its group, so the caller can fade the
        /// column as a whole.
        /// </summary>
        private static RectTransform Column(GameObject parent, string name, float x, string caption, out CanvasGroup group)
        {
            var column = Ui.Box(parent, name, Middle, new Vector2(240, 270), new Vector2(x, 0));
            group = Ui.Group(column);
            var title = Ui.Label(column, "Name", caption, 22, Palette.Gold, bold: true);
            title.transform.Place(TopCentre, new Vector2(240, 30), new Vector2(0, -2));
            for (int i = 0; i < 5; i++)
            {
                // Numbers run downwards from 5 to 1, as on a ladder climbed from the bottom. The
                // middle notch (i = 2, number 3) gets the milestone look and ink. Notches are 46
                // px apart, so the last one ends at 262 (40 + 4 × 46 + 38), just inside the 270 px
                // column.
                var notch = Ui.Box(column, "Level" + (5 - i), TopCentre, new Vector2(220, 38), new Vector2(0, -40 - i * 46));
                Ui.Picture(notch, i == 2 ? LobbyArt.NotchMilestone : LobbyArt.NotchDefault, preserveAspect: false);
                Ui.Label(notch, "Number", (5 - i).ToString(System.Globalization.CultureInfo.InvariantCulture), 18,
                    i == 2 ? LobbyArt.MilestoneInk : Palette.Text, bold: true);
            }
            return column.transform;
        }

        /// <summary>
        /// Makes one page dot from an on half and an off half lying in the same place. Subtracting
        /// 1 from the index centres three dots on the row, at -34, 0 and 34.
        /// </summary>
        private static ToggleObject Dot(GameObject row, int i)
        {
            var dot = Ui.Box(row, "Dot" + i, new Vector2(0.5f, 0.5f), new Vector2(18, 18), new Vector2((i - 1) * 34, 0));
            var toggle = dot.AddComponent<ToggleObject>();
            var on = Ui.Node(dot, "On");
            Ui.Fill(on, Palette.Gold, 9).raycastTarget = false;
            var off = Ui.Node(dot, "Off");
            Ui.Fill(off, Palette.PanelEdge, 9).raycastTarget = false;
            toggle.onObject = on;
            toggle.offObject = off;
            // Keep this after the two assignments, so that the toggle already has both halves when
            // it is set to off.
            toggle.Set(false);
            return toggle;
        }
    }

    /// <summary>The first-run tutorial over the lobby.</summary>
    public sealed class OnboardingFeature : ISceneFeature
    {
        /// <summary>
        /// The controller must already be on the systems object, since it is looked up here rather
        /// than added, and its fields are assigned straight away. Features that put elements into
        /// the lobby also have to run earlier, because the highlight paths are resolved only once.
        /// </summary>
        public void Build(SceneBuildContext scene)
        {
            var controller = scene.Systems.GetComponent<OnboardingController>();
            OnboardingBuilder.Build(scene.Layer(SceneLayer.Overlays), controller, scene.Lobby.Lobby, scene.Hub);
        }
    }
}
