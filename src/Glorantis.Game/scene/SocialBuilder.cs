using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;
using Halvo.UI;

namespace Glorantis
{
    /// <summary>
    /// The lobby's social parts: the winners ticker (two bubbles each side of the ladder's crest), the leaderboard
    /// and invite entries in the bottom row, the feed, deep links, sharing and review components, and the
    /// stand-in sheets for sharing and store review.
    /// </summary>
    public static class SocialBuilder
    {
        /// <summary>
        /// Distance of the ticker's centre line below the lobby's top edge. With a row 80 high it
        /// covers 192 to 272.
        /// </summary>
        public const float TickerRow = 232f;
        /// <summary>
        /// The height is also the height of the ticker's row. Neighbouring slots on one side are 80
        /// apart, so bubbles 74 wide leave 6 between them.
        /// </summary>
        public static readonly Vector2 BubbleSize = new(74, 80);
        /// <summary>Bubble centres from the ticker's middle: clear of the crest and its rays.</summary>
        public static readonly Vector2[] Slots = [new(-210, 0), new(-130, 0), new(130, 0), new(210, 0)];

        /// <summary>
        /// Anchors are fractions of the parent with y up, so an offset from Top needs a negative y
        /// to move down and one from Bottom a positive y to move up.
        /// </summary>
        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>
        /// Needs the hub's fade list to exist. The returned ticker is ready to make bubbles but has
        /// none yet.
        /// </summary>
        public static UI_RecentActivity Ticker(GameObject lobby, GameController hub)
        {
            var row = Ui.At(lobby, "RecentWinners", cx: LobbyBuilder.Width / 2, cy: TickerRow, w: LobbyBuilder.Width, h: BubbleSize.Y);
            // Over the carousel, under the header and the screens that open over the lobby.
            var corner = lobby.Find("Entries");
            // Sibling order decides what covers what. With "Entries" at index 3 the row goes to 4
            // and whatever was there moves up one; without "Entries" the row stays where it was
            // created.
            if (corner != null) row.SetSiblingIndex(corner.siblingIndex + 1);
            var ticker = row.AddComponent<UI_RecentActivity>();
            // One group covers the whole row, and the hub gets the same group below, so ticker and
            // hub both act on a single alpha.
            ticker.winnersContainer = Ui.Group(row);
            ticker._slots = Slots;
            ticker._socialPlayerTemplate = Bubble;
            hub.fadeOutOnTransitionToQuiz.Add(ticker.winnersContainer);
            return ticker;
        }

        /// <summary>One winner's bubble: the picture in a gold ring, the amount on a pill under it.</summary>
        public static SocialPlayerIcon Bubble(GameObject parent)
        {
            // The root has the full bubble size, while the moving parts hang under it as Body and
            // Amount, so each can be animated without shifting the root.
            var go = Ui.Box(parent, "Winner", Middle, BubbleSize);
            // Starts at alpha 0, so a new bubble stays invisible until its alpha is raised through
            // the group handed to the clips below.
            var group = Ui.Group(go, 0f);
            var body = Ui.Box(go, "Body", Top, new Vector2(58, 58));
            var holder = Ui.Box(body, "Avatar", Middle, new Vector2(48, 48));
            // Radius 24 is half of 48, which makes the backing a circle. It leaves 5 on each side
            // of the 58-wide body for the ring.
            Ui.Fill(holder, Palette.Panel, 24);
            // The picture needs its own child object, because Ui.Picture reuses an Image already
            // present and would turn the round backing into the picture.
            var avatar = Ui.Picture(Ui.Node(holder, "Picture"), LoginArt.GuestAvatar);
            Ui.Picture(Ui.Node(body, "Ring"), SocialArt.BubbleRing);

            var pill = Ui.Box(go, "Amount", Bottom, new Vector2(84, 24), new Vector2(0, 0));
            Ui.Picture(Ui.Node(pill, "Pill"), SocialArt.AmountPill, preserveAspect: false);
            var cash = Fit(Ui.Label(pill, "Cash", "", 15, Color.white, bold: true));
            cash.transform.Stretch(left: 6, right: 6);
            // The diamonds amount carries its diamond, so showing the label shows both.
            var tokenText = Fit(Ui.Label(pill, "Tokens", "", 15, Color.white, bold: true));
            // The wider left margin makes room for the 18-wide diamond, which is shifted 18 to the
            // left from the label's own left edge.
            tokenText.transform.Stretch(left: 22, right: 6);
            Ui.Picture(Ui.Box(tokenText.gameObject, "Icon", new Vector2(0f, 0.5f), new Vector2(18, 18), new Vector2(-18, 0)), GemArt.Diamond);
            // Cash and Tokens lie over each other on the same pill, so only one may be active at a
            // time; a new bubble starts with cash.
            tokenText.gameObject.SetActive(false);

            var clips = go.AddComponent<BubbleClips>();
            clips.body = body.transform;
            clips.amount = pill.transform;
            clips.group = group;
            var icon = go.AddComponent<SocialPlayerIcon>();
            icon._guestImage = LoginArt.GuestAvatar;
            icon._avatarImage = avatar;
            icon._cashWin = cash;
            // Token and gem wins share one label, so they look alike and the text written last is
            // the one shown.
            icon._tokenWin = tokenText;
            icon._gemWin = tokenText;
            icon._animator = clips;
            return icon;
        }

        /// <summary>
        /// Keeps an amount on one line by shrinking it. The current font size becomes the upper
        /// limit, so the size must be set before this call: a label made at 15 may go down to 9 but
        /// never grows past 15.
        /// </summary>
        private static Text Fit(Text label)
        {
            label.wrap = false;
            label.autoSize = true;
            label.minFontSize = 9;
            label.maxFontSize = label.fontSize;
            return label;
        }

        /// <summary>The share sheet's stand-in notice: what was shared and where it went.</summary>
        public static ShareNotice Notice(GameObject sheets)
        {
            // The component sits on the host, which stays active, and only the panel is switched
            // on and off. On the panel itself the component would be inactive along with it.
            var host = Ui.Node(sheets, "ShareNotice");
            var notice = Ui.Box(host, "Panel", Bottom, new Vector2(480, 96), new Vector2(0, 150));
            Ui.Group(notice);
            var face = Ui.Node(notice, "Face");
            Ui.Picture(face, SocialArt.Row, preserveAspect: false);
            Ui.Picture(Ui.Box(notice, "Icon", new Vector2(0f, 0.5f), new Vector2(48, 48), new Vector2(20, 2)), SocialArt.InviteIcon);
            var title = Ui.Label(notice, "Title", "Copied to the clipboard", 20, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            // The margins split the panel's height of 96: the title gets 14 to 50 and the body 48
            // to 82. The left margin of 84 keeps both clear of the icon.
            title.transform.Stretch(left: 84, top: 14, right: 18, bottom: 46);
            var body = Ui.Label(notice, "Body", "Paste it in any app to share", 16, Palette.TextDim, TextAnchor.MiddleLeft);
            body.transform.Stretch(left: 84, top: 48, right: 18, bottom: 14);
            body.wrap = false;
            var component = host.AddComponent<ShareNotice>();
            component.panel = notice;
            component.title = title;
            component.body = body;
            notice.SetActive(false);
            return component;
        }

        /// <summary>The store's review sheet stand-in: five stars and two buttons, whichever is pressed it closes.</summary>
        public static StoreReviewSheet ReviewSheet(GameObject sheets)
        {
            // Same split as the notice: the host carries the component and stays active, while the
            // sheet under it is what opens and closes.
            var host = Ui.Node(sheets, "StoreReviewSheet");
            var sheet = Ui.Node(host, "Sheet");
            // Takes pointer input over the full area, so the lobby beneath can't be pressed while
            // the sheet is open. It has no button, so a tap on it does not close the sheet.
            Ui.Fill(Ui.Node(sheet, "Dim"), Palette.Backdrop.WithAlpha(0.6f)).raycastTarget = true;
            var card = Ui.Box(sheet, "Card", Bottom, new Vector2(540, 330));
            Ui.Fill(card, Color.Hex("#F6F4FF"), 26).raycastTarget = true;
            Ui.Picture(Ui.Box(card, "Icon", Top, new Vector2(64, 64), new Vector2(0, -24)), LoginArt.Emblem);
            var title = Ui.Label(card, "Title", "Enjoying Glorantis?", 24, Shapes.Ink, bold: true);
            title.transform.Place(Top, new Vector2(480, 34), new Vector2(0, -96));
            var body = Ui.Label(card, "Body", "Tap a star to rate it on the store.", 17, Color.Hex("#5A5480"));
            body.transform.Place(Top, new Vector2(480, 26), new Vector2(0, -132));
            var stars = Ui.Box(card, "Stars", Top, new Vector2(300, 48), new Vector2(0, -170));
            // Added before the loop because the star handlers capture it and the loop fills its
            // star list.
            var component = host.AddComponent<StoreReviewSheet>();
            component.sheet = sheet;
            for (int i = 0; i < StoreReviewSheet.Stars; i++)
            {
                var star = new GameObject("Star" + i, stars);
                // Left edges fall at 6, 66, 126, 186 and 246 for five stars, so the last one ends
                // at 294 and leaves the same 6 on the right of the 300-wide box.
                star.transform.Place(new Vector2(0f, 0.5f), new Vector2(48, 48), new Vector2(6 + i * 60, 0), new Vector2(0f, 0.5f));
                var image = Ui.Picture(star, LobbyArt.LevelStar);
                // Ui.Picture switches this off, so it must be set again afterwards or the star
                // could not be pressed.
                image.raycastTarget = true;
                image.color = Color.Hex("#C9C4E6");
                var button = star.AddComponent<Button>();
                button.targetGraphic = image;
                // A copy made for each pass. The handlers would otherwise share the loop variable,
                // and after five passes every star would report 6.
                int rating = i + 1;
                button.AddAction(() => component.Rate(rating));
                // Added in order, so the star at index i stands for rating i + 1.
                component.stars.Add(image);
            }
            // The two buttons are 200 wide with centres 110 either side of the middle, which
            // leaves a gap of 20.
            var later = Ui.Button(card, "NotNow", "NOT NOW", Bottom, new Vector2(200, 56), new Vector2(-110, 28), Color.Hex("#E4E0F7"), Shapes.Ink, captionSize: 20);
            later.AddAction(component.Close);
            var submit = Ui.Button(card, "Submit", "SUBMIT", Bottom, new Vector2(200, 56), new Vector2(110, 28), Palette.Blue, Color.white, captionSize: 20);
            submit.AddAction(component.Close);
            component.submit = submit;
            sheet.SetActive(false);
            return component;
        }
    }

    /// <summary>The ticker, the feed, the entries to the leaderboard and the invite screen, sharing, review and links.</summary>
    public sealed class SocialFeature : ISceneFeature
    {
        public const string LeadersCaption = "LEADERS";
        public const string InviteCaption = "INVITE";

        /// <summary>
        /// The lobby, the hub and the screen flow must already be set on the scene, as they are all
        /// used here at once.
        /// </summary>
        public void Build(SceneBuildContext scene)
        {
            var systems = scene.Systems;
            systems.AddComponent<SocialController>();
            systems.AddComponent<DeepLinkProcessor>();
            systems.AddComponent<ShareScript>();
            systems.AddComponent<NativeReviewController>();
            SocialBuilder.Ticker(scene.Lobby.Lobby, scene.Hub);

            var flow = scene.ScreenFlow;
            var entries = Ui.Node(scene.Lobby.Lobby, "SocialEntries");

            // With the lobby's own entries, under the screens that open over the lobby.
            var corner = scene.Lobby.Lobby.Find("Entries");
            // Uses the same position as the ticker, which was placed a moment earlier and is
            // pushed up by one. The order becomes Entries, SocialEntries, RecentWinners.
            if (corner != null) entries.SetSiblingIndex(corner.siblingIndex + 1);
            // The entries have a group of their own, so they fade on the way to the quiz just as
            // the ticker does.
            scene.Hub.fadeOutOnTransitionToQuiz.Add(Ui.Group(entries));
            LobbyEntriesBuilder.Entry(entries, "Invite", InviteCaption, SocialArt.InviteIcon, LobbyEntriesBuilder.Slots.Invite, open: flow.ShowYourCode);
            LobbyEntriesBuilder.Entry(entries, "Leaders", LeadersCaption, SocialArt.TrophyIcon, LobbyEntriesBuilder.Slots.Leaders, open: flow.ShowLeaderBoard);

            // The sheets go on a layer of their own, not under the lobby, so they don't fade with
            // the lobby's groups.
            var sheets = scene.Layer(SceneLayer.Sheets);
            SocialBuilder.Notice(sheets);
            SocialBuilder.ReviewSheet(sheets);
        }
    }
}
