/*
 * Lays out the ticket draws page and the templates its controllers use to fill it. Build makes a
 * body below the header line with the winners strip and a scrolling list, then a results screen
 * over it, and links them to DrawsPageController. WinnerIcon, DrawCard and ResultCard are passed
 * on as factories, so the page starts without icons or cards and they are added when the factories
 * are called. DrawsPageFeature gives the page to the screen flow and puts the winners feed on the
 * systems object.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "DrawsPage", the ticket draws screen under the lobby header: its title, the strip of the week's
    /// winners, the scrolling list of draw cards and, over everything, the results screen whose stacked cards
    /// are dealt off one by one. The page carries <see cref="DrawsPageController"/>; the screen flow opens it.
    /// </summary>
    public static class DrawsPageBuilder
    {
        /// <summary>
        /// Width of the scrolling content, and the figure to use when working out what lies off the
        /// sides of the screen.
        /// </summary>
        public const float Width = 540f;
        /// <summary>The lobby header stays in view and takes presses above this line.</summary>
        public const float HeaderHeight = 112f;
        public const string Title = "TICKET DRAWS";
        public const string WinnersTitle = "THIS WEEK'S WINNERS";
        public const string ResultsTitle = "DRAW RESULTS";
        public const string WinnerCaption = "WINNER";
        public const string ContinueCaption = "CONTINUE";

        public static readonly Vector2 CardSize = new(480, 150);
        public static readonly Vector2 ResultSize = new(460, 270);
        /// <summary>
        /// The height is also used for the strip that holds the icons, so a taller icon makes the
        /// strip grow into the caption above it.
        /// </summary>
        public static readonly Vector2 IconSize = new(90, 112);
        /// <summary>Where a dealt result card goes: off the screen's left edge, a little low.</summary>
        public static readonly Vector2 CardEnd = new(-620, -60);

        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 Top = new(0.5f, 1f);

        public static DrawsPageController Build(GameObject layer)
        {
            var page = Ui.Node(layer, "DrawsPage");
            var body = Ui.Node(page, "Body");
            // The page object has no graphic of its own, so with the body starting 112 down,
            // nothing of the closed results or the body covers the header or takes its presses.
            body.transform.Stretch(top: HeaderHeight);
            // Takes the presses that miss a control, so they do not reach the lobby behind the
            // page.
            Ui.Gradient(body, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            Ui.Picture(Ui.Node(body, "Vignette"), LobbyArt.Vignette, preserveAspect: false);

            var title = Ui.Label(body, "Title", Title, 34, Palette.Gold, bold: true);
            title.transform.Place(Top, new Vector2(500, 48), new Vector2(0, -18));

            var controller = page.AddComponent<DrawsPageController>();
            controller.drawAssets = DrawAssets.Default;
            WinnersStrip(body);
            controller.drawItemHolder = List(body);
            // The lambda reads drawAssets when a card is made, not now. Changing the controller's
            // assets later affects cards made after that and leaves existing ones as they are.
            controller.drawItemTemplate = holder => DrawCard(holder, controller.drawAssets);
            // Built after the body so that it is the later sibling and draws over the strip and
            // the list.
            Results(page, controller);
            page.SetActive(false);
            return controller;
        }

        // Winners strip ---------------------------------------------------------------------------------

        private static void WinnersStrip(GameObject body)
        {
            var panel = Ui.Box(body, "Winners", Top, new Vector2(500, 160), new Vector2(0, -74));
            var face = Ui.Fill(panel, Color.Lerp(Palette.PanelLight, Palette.Panel, 0.4f).WithAlpha(0.94f), 22);
            face.outlineWidth = 2;
            face.outlineColor = Palette.Gold.WithAlpha(0.8f);
            var caption = Ui.Label(panel, "Caption", WinnersTitle, 18, Palette.Gold, bold: true);
            caption.transform.Place(Top, new Vector2(460, 26), new Vector2(0, -8));

            // The strip stands 8 above the panel's lower edge and is 112 high, which leaves 40 of
            // the panel's 160. The caption uses the first 34 of those, so there are 6 to spare.
            var strip = Ui.Box(panel, "Strip", new Vector2(0.5f, 0f), new Vector2(480, IconSize.Y), new Vector2(0, 8));
            var row = strip.AddComponent<HorizontalLayoutGroup>();
            // Icons are 90 wide, so five with gaps of 4 take 466 of the 480 width. A sixth would
            // need 560.
            row.spacing = 4;
            row.childAlignment = TextAnchor.MiddleCenter;
            // The component shares its object with the layout group, so icons made under that
            // object are lined up without being placed by hand.
            var winners = strip.AddComponent<DrawsRecentWinners>();
            winners._animation = strip.AddComponent<WinnersStripAnimation>();
            winners._socialPlayerTemplate = WinnerIcon;
        }

        /// <summary>One winner: a socketed picture over the sats they won.</summary>
        public static DrawsWinnerIcons WinnerIcon(GameObject holder)
        {
            var go = Ui.Box(holder, "Winner", Middle, IconSize);
            // The layout group positions the outer object. The visible parts and the animation sit
            // on this child instead, so the animation can move them without working against the
            // layout.
            var faceNode = Ui.Node(go, "Face");
            // The group starts fully transparent, so a new icon takes up its place in the row but
            // is not seen until the alpha is raised. WinnerIconAnimation receives this group
            // below.
            var group = Ui.Group(faceNode, 0f);
            group.blocksRaycasts = false;
            var socket = Ui.Box(faceNode, "Socket", Top, new Vector2(76, 76), new Vector2(0, -2));
            Ui.Picture(socket, LobbyArt.AvatarSocket);
            var area = Ui.Box(socket, "Area", Middle, new Vector2(54, 54));
            var avatar = Ui.Box(area, "Avatar", Middle, new Vector2(54, 54));
            var picture = Ui.Picture(avatar, null, preserveAspect: false);
            var cash = Ui.Label(faceNode, "Cash", "", 17, Palette.Gold, bold: true);
            // 94 wide is the icon's 90 plus the strip's gap of 4, so the amounts of two neighbours
            // can meet but do not overlap.
            cash.transform.Place(new Vector2(0.5f, 0f), new Vector2(IconSize.X + 4, 26), new Vector2(0, 2));
            cash.spriteLookup = SatsInline;
            cash.autoSize = true;

            var icon = go.AddComponent<DrawsWinnerIcons>();
            icon._guestImage = LoginArt.GuestAvatar;
            icon._avatarImage = picture;
            icon._cashWin = cash;
            var animation = faceNode.AddComponent<WinnerIconAnimation>();
            animation.group = group;
            icon._iconAnimation = animation;
            return icon;
        }

        // Draw cards ------------------------------------------------------------------------------------

        private static GameObject List(GameObject body)
        {
            var view = Ui.Node(body, "List");
            // The winners panel starts at 74 and is 160 high, so it ends at 234. An inset of 246
            // leaves 12 below it and has to change along with the panel.
            view.transform.Stretch(top: 246, bottom: 8);
            Ui.Fill(view, Color.white.WithAlpha(0f)).raycastTarget = true; // drags anywhere in the list scroll it
            // Clips the cards to the view. A mask works through a graphic on its own object, here
            // the transparent fill above, which is not itself to be drawn.
            view.AddComponent<Mask>().showMaskGraphic = false;
            // The height of 100 is a starting value, as fitContent below sizes the box to its
            // cards. Three cards give 6 + 3 × 150 + 2 × 14 + 12 = 496.
            var content = Ui.Box(view, "Cards", Top, new Vector2(Width, 100));
            var column = content.AddComponent<VerticalLayoutGroup>();
            column.spacing = 14;
            column.paddingTop = 6;
            column.paddingBottom = 12;
            column.childAlignment = TextAnchor.UpperCenter;
            column.fitContent = true;
            var scroll = view.AddComponent<ScrollRect>();
            // The scroller moves this content box inside the fixed view. The box is also what is
            // returned, so cards go under it and not under the view, where they would neither be
            // laid out nor scroll.
            scroll.content = content.transform;
            scroll.vertical = true;
            return content;
        }

        /// <summary>A draw's card: its ticket, title and entries on the left, the jackpot in a well, the countdown under it.</summary>
        public static DrawItemController DrawCard(GameObject holder, DrawAssets assets)
        {
            // Pictures start as null and texts as empty; the sizes here are fixed, and the assets
            // argument is not read in this method.
            var go = Ui.Box(holder, "Draw", Middle, CardSize);
            var card = go.AddComponent<DrawItemController>();
            card.background = Ui.Picture(go, null, preserveAspect: false);

            var ticket = Ui.At(go, "Ticket", cx: 82, cy: 75, w: 124, h: 74);
            ticket.transform.localRotation = -8f;
            card.ticket = Ui.Picture(ticket, null);

            card.title = Ui.Label(go, "Title", "", 28, Color.white, TextAnchor.MiddleLeft, bold: true);
            // These insets leave a band 38 high out of the card's 150. The left inset of 160
            // clears the ticket, which reaches 144 before it is tilted.
            card.title.transform.Stretch(left: 160, top: 12, right: 20, bottom: 100);
            card.tickets = Ui.Label(go, "Tickets", "", 20, Palette.Text, TextAnchor.MiddleLeft);
            // The prize well runs from 299 to 469 across the card. A right inset of 196 ends this
            // line at 284, which is 15 short of it, and the text shrinks instead of wrapping when
            // it is too long.
            card.tickets.transform.Stretch(left: 160, top: 58, right: 196, bottom: 62);
            card.tickets.wrap = false;
            card.tickets.autoSize = true;

            var well = Ui.At(go, "Recess", cx: 384, cy: 78, w: 170, h: 52);
            var recess = Ui.Picture(well, null, preserveAspect: false);
            // The field takes a collection, and this card has a single well to put in it.
            card.recesses = [recess];
            card.prize = Ui.Label(well, "Prize", "", 28, Palette.Text, bold: true);
            card.prize.spriteLookup = SatsInline;
            card.prize.autoSize = true;

            card.countdown = Ui.Label(go, "Countdown", "", 20, Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
            // The well is 52 high and centred at 78, so it ends at 104. The countdown starts there
            // and can therefore run beneath it across the card.
            card.countdown.transform.Stretch(left: 160, top: 104, right: 20, bottom: 14);
            return card;
        }

        // Results ---------------------------------------------------------------------------------------

        private static void Results(GameObject page, DrawsPageController controller)
        {
            // Its parent is the page and not the body, so the results also span the strip left
            // free for the header.
            var screen = Ui.Node(page, "Results");
            var dim = Ui.Fill(screen, Color.black.WithAlpha(0f));
            dim.raycastTarget = true; // the results take every press until closed
            var content = Ui.Node(screen, "Content");
            // The dim fill is outside this group, so background and content can be faded
            // separately. Both start at zero alpha.
            var group = Ui.Group(content, 0f);

            var heading = Ui.Label(content, "Title", ResultsTitle, 40, Palette.Gold, bold: true);
            heading.transform.Place(Top, new Vector2(500, 60), new Vector2(0, -200));
            // Made before the card holder, and centred on the same point, so the glow lies behind
            // the cards.
            var glow = Ui.Box(content, "Glow", Middle, new Vector2(620, 620), new Vector2(0, 40));
            Ui.Picture(glow, LobbyArt.Rays).color = Palette.Gold.WithAlpha(0.35f);

            var holder = Ui.Box(content, "Holder", Middle, ResultSize, new Vector2(0, 40));
            // An empty marker measured from the centre of the stack. A card is 460 wide, so with
            // its centre at -620 its right edge is at -390, well past the left edge of a 540 wide
            // screen at -270.
            var end = Ui.Box(holder, "CardEnd", Middle, new Vector2(10, 10), CardEnd);

            var close = Ui.Button(content, "Continue", ContinueCaption, new Vector2(0.5f, 0f), new Vector2(300, 84), new Vector2(0, 150),
                Palette.Gold, Palette.Panel, captionSize: 32);

            controller.resultsScreen = screen;
            controller.resultsBackground = dim;
            controller.resultsGroup = group;
            controller.drawResultsHolder = holder.transform;
            controller.cardEndPosition = end.transform;
            controller.closeResultsButton = close;
            controller.drawResultTemplate = h => ResultCard(h);
            // Switched off separately from the page, so opening the page does not show the
            // results.
            screen.SetActive(false);
        }

        /// <summary>A finished draw's card: the draw's name, the prize in its well, and who won it.</summary>
        public static DrawResultsUI ResultCard(GameObject holder)
        {
            // All cards are placed at the centre of the holder, so several made under it lie
            // exactly on top of each other until something moves them.
            var go = Ui.Box(holder, "Result", Middle, ResultSize);
            var card = go.AddComponent<DrawResultsUI>();
            card.background = Ui.Picture(go, null, preserveAspect: false);
            card.title = Ui.Label(go, "Title", "", 34, Color.white, bold: true);
            card.title.transform.Place(Top, new Vector2(420, 44), new Vector2(0, -16));
            var well = Ui.Box(go, "Recess", Middle, new Vector2(300, 70), new Vector2(0, 24));
            card.recess = Ui.Picture(well, null, preserveAspect: false);
            card.prize = Ui.Label(well, "Prize", "", 40, Palette.Text, bold: true);
            card.prize.spriteLookup = SatsInline;
            card.prize.autoSize = true;
            card.subtext = Ui.Label(go, "Subtext", WinnerCaption, 16, Color.white, bold: true);
            // Clear of the card's lower edge, which is all that shows of a card lower in the stack.
            card.subtext.transform.Place(new Vector2(0.5f, 0f), new Vector2(420, 22), new Vector2(0, 86));
            // Measured from the lower edge, the name takes 48 to 82, the caption 86 to 108, and
            // the well begins at 124. Moving one of them means checking the other two.
            card.winnerName = Ui.Label(go, "Name", "", 26, Color.white, bold: true);
            card.winnerName.transform.Place(new Vector2(0.5f, 0f), new Vector2(420, 34), new Vector2(0, 48));
            // Names vary in length, so the text is sized to fit its box of 420 by 34.
            card.winnerName.autoSize = true;
            return card;
        }

        /// <summary>
        /// Supplies the pictures that may stand inside the prize and cash texts. Key "1" gives the
        /// sats picture and any other key gives null, so a new inline picture needs its own key
        /// here.
        /// </summary>
        private static Sprite SatsInline(string key) => key == "1" ? GemArt.Sats : null;
    }

    /// <summary>The ticket draws page, opened from the lobby's draws entry; the winners list is fetched as loading ends.</summary>
    public sealed class DrawsPageFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // The page is returned inactive and handed to the screen flow on the next line, which
            // is what allows it to be opened.
            var page = DrawsPageBuilder.Build(scene.Layer(SceneLayer.Screens));
            scene.ScreenFlow.drawScreen = page.gameObject;
            // The feed sits on the systems object because the page starts inactive; its work does
            // not have to wait for the page to be opened.
            scene.Systems.AddComponent<DrawsWinnersFeed>();
        }
    }
}
