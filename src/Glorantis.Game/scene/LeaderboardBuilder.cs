/*
 * Builds the leaderboard screen and gives its LeaderBoardController the labels, rows and row
 * factory it fills with data. Screen makes the closed full-size backdrop, then Build adds the
 * title, countdown, podium, own row and scrolling list from top to bottom. The podium places, the
 * own row and the list rows all use LeaderBoardUserUI and share the Avatar helper, so a change
 * there shows in all three. The controller sits on the screen object itself, which is how the
 * feature class gets the screen for the screen flow.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Leaderboard" (closed), under the lobby's header: the prize title and countdown, the podium of the
    /// top three, the player's own row and the scrolling list of the rest, with the <see cref="LeaderBoardController"/>.
    /// </summary>
    public static class LeaderboardBuilder
    {
        /// <summary>
        /// List rows are 92 high, so a step of 100 leaves a gap of 8 between them.
        /// </summary>
        public const float RowHeight = 100f;
        public const float ListTop = 630f;

        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        /// <summary>A full screen under the lobby's header, so the header's back button stays on top.</summary>
        public static GameObject Screen(GameObject lobby, string name)
        {
            var screen = Ui.Node(lobby, name);
            var header = lobby.Find("Header");
            // Moving to the header's index shifts the header one later, so it draws over the
            // screen and its back button can still be pressed. With no Header child, the screen
            // stays where it was added.
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            Ui.Picture(screen, SocialArt.ScreenBackdrop, preserveAspect: false).raycastTarget = true;
            screen.SetActive(false);
            return screen;
        }

        public static LeaderBoardController Build(GameObject lobby, PopupsManager popups)
        {
            var screen = Screen(lobby, "Leaderboard");
            var board = screen.AddComponent<LeaderBoardController>();

            var title = Ui.Label(Ui.At(screen, "Title", 270, 152, 500, 64), "Text", "", 21, Palette.Gold, bold: true);
            board.title = title;
            var countdown = Ui.At(screen, "Countdown", 270, 204, 250, 34);
            Ui.Fill(countdown, Palette.Panel.WithAlpha(0.9f), 17).outlineWidth = 0;
            var caption = Ui.Label(countdown, "Caption", "ENDS IN", 13, Palette.TextDim, TextAnchor.MiddleLeft, bold: true);
            // The caption and the time fill the same box and align to opposite ends, each inset by
            // 22 to clear the rounded ends.
            caption.transform.Stretch(left: 22);
            board.timeText = Ui.Label(countdown, "Time", "0D 0H 0M", 18, Color.white, TextAnchor.MiddleRight, bold: true);
            board.timeText.transform.Stretch(right: 22);

            var podium = Ui.Node(screen, "Podium");
            // The place argument counts from zero because it indexes the podium and badge art. The
            // columns are 170 wide and centred on 100, 270 and 440, so they meet at 185 and 355
            // without overlapping.
            board.secondPlace = PodiumPlace(podium, "Second", 1, cx: 100, avatarY: 316, size: 72);
            board.thirdPlace = PodiumPlace(podium, "Third", 2, cx: 440, avatarY: 330, size: 68);
            board.firstPlace = PodiumPlace(podium, "First", 0, cx: 270, avatarY: 290, size: 84);

            board.user = OwnRow(screen);

            // The position is a centre, so half the height is added to the top: 630 + 165 = 795
            // with a height of 330, which spans 630 to 960. Changing ListTop keeps the bottom edge
            // in place.
            var view = Ui.At(screen, "List", 270, ListTop + (960 - ListTop) / 2, 500, 960 - ListTop);
            // The clear fill gives the mask its shape and catches drags that start between rows.
            Ui.Fill(view, Color.clear).raycastTarget = true;
            view.AddComponent<Mask>().showMaskGraphic = false;
            // The content has no height yet, so it must be resized as rows are added before there
            // is anything to scroll.
            var content = Ui.Box(view, "Content", Top, new Vector2(500, 0));
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content.transform;
            board.userList = content;
            board.rowHeight = RowHeight;
            // A method rather than an object: the controller calls it with the list to make each
            // row.
            board._uiTemplate = ListRow;

            // The top-of-the-board popup's line about the prize shows only when there are prizes.
            board.winPrizeTextPopup = popups.topLeaderboardPopup.Find("Content/Body") ?? popups.topLeaderboardPopup;
            return board;
        }

        private static LeaderBoardUserUI PodiumPlace(GameObject podium, string name, int place, float cx, float avatarY, float size)
        {
            var column = Ui.At(podium, name, cx, 380, 170, 300);
            var row = column.AddComponent<LeaderBoardUserUI>();
            row._canvasGroup = Ui.Group(column);
            var plinth = SocialArt.Podium[place];
            // The column is 300 high and centred on 380, so its top is at 230 and a screen height
            // y becomes y - 380 + 150 inside it. The floor at 530 becomes 300, the column's bottom
            // edge. Each plinth is centred half its own height above that, so plinths of different
            // heights stand level.
            var baseY = 530f - 380f + 150f; // the plinths stand on one floor, in the column's top-down terms
            Ui.Picture(Ui.At(column, "Plinth", 85, baseY - plinth.size.Y / 2, 160, plinth.size.Y), plinth, preserveAspect: false);
            var number = Ui.Label(Ui.At(column, "Number", 85, baseY - plinth.size.Y / 2 + 8, 80, 50), "Text", (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                place == 0 ? 44 : 36, Color.white.WithAlpha(0.85f), bold: true);
            number.raycastTarget = false;

            // The same conversion for the avatar: 290 becomes 60 for first place, 316 becomes 86
            // for second and 330 becomes 100 for third. The crown, badge, name, answers and prize
            // are placed from this value and the size, so they move with the avatar.
            float top = avatarY - 380f + 150f;
            Avatar(column, row, 85, top, size);
            if (place == 0) Ui.Picture(Ui.At(column, "Crown", 85, top - size / 2 - 10, 44, 30), SocialArt.Crown);
            // An offset of 0.36 of the size both ways puts the badge's centre on the avatar's rim
            // at the lower right. For size 84 that is about 30 each way, or 43 diagonally, against
            // a radius of 42.
            row._teir = Ui.Label(Ui.At(column, "Place", 85 + size * 0.36f, top + size * 0.36f, 30, 30), "Text", "", 15, Shapes.Ink, bold: true);
            // The badge goes on the label's parent, so the number is drawn on top of it.
            Ui.Picture(row._teir.gameObject.parent, SocialArt.PlaceBadge[place]);
            row._name = Ui.Label(Ui.At(column, "Name", 85, top + size / 2 + 16, 166, 24), "Text", "N/A", 17, Color.white, bold: true);
            row._name.wrap = false;
            row._coinAmount = Ui.Label(Ui.At(column, "Answers", 85, top + size / 2 + 44, 166, 34), "Text", "", 12, Palette.TextDim);
            row._coinAmount.wrap = false;
            var prize = Ui.At(column, "Prize", 85, top + size / 2 + 78, 92, 26);
            row.shadowPrizeAmount = Ui.Label(prize, "Shadow", "", 19, Palette.Shadow, bold: true);
            // The shadow is created before the gold text and sits 1 right and 2 down, so it shows
            // behind it. The two are separate labels and must be given the same text.
            row.shadowPrizeAmount.transform.anchoredPosition = new Vector2(1, -2);
            row.prizeAmount = Ui.Label(prize, "Text", "", 19, Palette.Gold, bold: true);
            return row;
        }

        private static void Avatar(GameObject parent, LeaderBoardUserUI row, float cx, float cy, float size)
        {
            var holder = Ui.At(parent, "Avatar", cx, cy, size, size);
            // A corner radius of half the size turns the square into a circle.
            Ui.Fill(holder, Palette.Panel, size / 2);
            row._profilePic = Ui.Picture(Ui.Node(holder, "Picture"), LoginArt.GuestAvatar);
            // The row keeps the guest picture as well as showing it, so it has a fallback when a
            // player has no picture.
            row.guestSprite = LoginArt.GuestAvatar;
            var ring = Ui.Node(holder, "Ring");
            ring.transform.Stretch(-3, -3, -3, -3);
            Ui.Picture(ring, SocialArt.BubbleRing);
            // The frame replaces the plain ring while a row has one.
            var frame = Ui.Node(ring, "Frame");
            // The ring reaches 3 beyond the avatar, so 3 brings the frame back to the avatar's
            // edge and the second term pushes it out by 16% of the size. For size 58 this gives 3
            // - 9.28 = -6.28, so the frame grows with the avatar.
            var inset = 3 - size * 0.16f;
            frame.transform.Stretch(inset, inset, inset, inset);
            Ui.Picture(frame, null).raycastTarget = false;
            row.opponentFrame = frame.AddComponent<OpponentFrameUI>();
        }

        private static LeaderBoardUserUI OwnRow(GameObject screen)
        {
            // Spans 524 to 620: it covers the last 6 of the plinths, which end at 530, and stops
            // 10 above the list. It gets no prize labels, unlike the podium and list rows.
            var go = Ui.At(screen, "You", 270, 572, 500, 96);
            Ui.Picture(Ui.Node(go, "Face"), SocialArt.OwnRow, preserveAspect: false);
            var row = go.AddComponent<LeaderBoardUserUI>();
            row._canvasGroup = Ui.Group(go);
            row._teir = Ui.Label(Ui.At(go, "Place", 46, 46, 70, 44), "Text", "N/A", 26, Palette.Gold, bold: true);
            Avatar(go, row, 118, 46, 64);
            var you = Ui.Label(Ui.At(go, "Caption", 250, 28, 170, 20), "Text", "YOU", 12, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            you.raycastTarget = false;
            row._name = Ui.Label(Ui.At(go, "Name", 250, 52, 170, 28), "Text", "", 20, Color.white, TextAnchor.MiddleLeft, bold: true);
            row._name.wrap = false;
            row._coinAmount = Ui.Label(Ui.At(go, "Answers", 410, 46, 160, 56), "Text", "", 14, Palette.TextDim, TextAnchor.MiddleRight, bold: true);
            row._coinAmount.wrap = false;
            return row;
        }

        /// <summary>One list row: place, picture in its frame, name, answers and any prize.</summary>
        public static LeaderBoardUserUI ListRow(GameObject list)
        {
            var go = new GameObject("Row", list);
            // Anchored at the list's top but pivoted on its middle, so a row's position refers to
            // its centre. Each row is created at offset zero, and the caller must move it into its
            // slot.
            go.transform.Place(Top, new Vector2(480, 92), default, Middle);
            Ui.Picture(Ui.Node(go, "Face"), SocialArt.Row, preserveAspect: false);
            var row = go.AddComponent<LeaderBoardUserUI>();
            row._canvasGroup = Ui.Group(go);
            row._teir = Ui.Label(Ui.At(go, "Place", 38, 44, 56, 40), "Text", "", 22, Palette.TextDim, bold: true);
            Avatar(go, row, 104, 44, 58);
            row._name = Ui.Label(Ui.At(go, "Name", 235, 30, 170, 28), "Text", "", 19, Color.white, TextAnchor.MiddleLeft, bold: true);
            row._name.wrap = false;
            row._coinAmount = Ui.Label(Ui.At(go, "Answers", 235, 62, 170, 34), "Text", "", 12, Palette.TextDim, TextAnchor.MiddleLeft);
            row._coinAmount.wrap = false;
            var prize = Ui.At(go, "Prize", 420, 44, 90, 40);
            row.shadowPrizeAmount = Ui.Label(prize, "Shadow", "", 22, Palette.Shadow, bold: true);
            row.shadowPrizeAmount.transform.anchoredPosition = new Vector2(1, -2);
            row.prizeAmount = Ui.Label(prize, "Text", "", 22, Palette.Gold, bold: true);
            return row;
        }
    }

    /// <summary>The leaderboard screen, set in the screen flow.</summary>
    public sealed class LeaderboardFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // The lobby must already hold its Header, and the popups their topLeaderboardPopup,
            // because Build looks both up straight away.
            var board = LeaderboardBuilder.Build(scene.Lobby.Lobby, scene.Popups);
            scene.ScreenFlow.leaderboardScreen = board.gameObject;
        }
    }
}
