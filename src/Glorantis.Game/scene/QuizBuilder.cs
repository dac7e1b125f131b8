/*
 * Builds the ladder's quiz screen and two second-chance screens, one for the ladder and one for
 * the hot seat, and hands each piece to the controller that drives it. QuizFeature.Build calls
 * QuizBuilder.Build, which makes the controllers on a sleeping holder, runs Screen once and
 * SecondChance twice to fill the controllers' fields, then wakes the screens and last the holder.
 * The controllers' fields are the shared state: a repeated Build reads its result back from them
 * instead of building again. TimerView and AnswerView take a hotSeat flag, so one layout serves
 * both quizzes. Objects added later are drawn over earlier ones, so the order of calls is also the
 * stacking order.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What the quiz builder made, for the scene builder and for tests.</summary>
    public sealed class QuizParts
    {
        public GameObject Screen;
        public GameObject SecondChanceScreen;
        public QuizController Quiz;
        public SecondChanceController SecondChance;
        /// <summary>The hot seat's own second chance, driven by the hot seat.</summary>
        public SecondChanceController HotSeatSecondChance;
        /// <summary>
        /// On a repeated build this and HotSeatSecondChance are null if the holder has no "HotSeat"
        /// child.
        /// </summary>
        public GameObject HotSeatSecondChanceScreen;
    }

    /// <summary>
    /// The ladder quiz screen (over the lobby) and its second-chance screen: the progress notches, the level
    /// header, the countdown, the question, four answers, the lifelines, the verdict banners and confetti.
    /// The controllers live on the systems object, so their routines run while the screens are hidden.
    /// Built hidden and then woken, so each component starts wired; building twice returns the first build.
    /// </summary>
    public static class QuizBuilder
    {
        /// <summary>
        /// The width the layout is worked out for: Width / 2 = 270 is the centre line, and an
        /// offset of -Width puts a centred piece off the left edge.
        /// </summary>
        public const float Width = 540f;
        /// <summary>
        /// Tied to the spacing in Notch: a sixteenth notch would be centred at 26 + 15 * 32.4 =
        /// 512, outside the 500-wide row.
        /// </summary>
        public const int NotchCount = 15;
        /// <summary>
        /// The distance from the top of the screen to the centre of the first answer row, not to
        /// its upper edge.
        /// </summary>
        public const float AnswerTop = 560f;
        /// <summary>
        /// From one row's centre to the next; rows are 62 high, so 74 leaves a gap of 12.
        /// </summary>
        public const float AnswerStep = 74f;

        /// <summary>
        /// The holder's name under systems is what marks the quiz as built. When it is found,
        /// canvas is not used and the parts are gathered from the controllers, so a caller gets a
        /// new QuizParts around the same objects.
        /// </summary>
        public static QuizParts Build(GameObject canvas, GameObject systems)
        {
            var existing = systems.Find("QuizSystems");
            if (existing != null)
            {
                // The holder itself carries the ladder's controller, while the hot seat's sits on
                // a child, which is how two components of the same type are told apart.
                var first = existing.GetComponent<SecondChanceController>();
                var hot = existing.Find("HotSeat")?.GetComponent<SecondChanceController>();
                // The screens are read from quizScreen and _secondChanceScreen, so Screen and
                // SecondChance must keep setting those fields or a second build would return
                // nulls.
                return new QuizParts { Screen = existing.GetComponent<QuizController>().quizScreen, Quiz = existing.GetComponent<QuizController>(),
                    SecondChance = first, SecondChanceScreen = first._secondChanceScreen,
                    HotSeatSecondChance = hot, HotSeatSecondChanceScreen = hot?._secondChanceScreen };
            }

            // A holder keeps the controllers asleep until everything is wired.
            var holder = new GameObject("QuizSystems", systems);
            // Must come before the components are added; on an active holder they could start with
            // their fields still empty.
            holder.SetActive(false);
            var quiz = holder.AddComponent<QuizController>();
            var second = holder.AddComponent<SecondChanceController>();
            var hotSecond = new GameObject("HotSeat", holder).AddComponent<SecondChanceController>();
            // Set before SecondChance runs on this controller, because that method reads the flag
            // to choose which progress ladder to build.
            hotSecond.isHotSeat = true;

            var screen = Ui.Node(canvas, "Quiz");
            // Hidden before its children are made, for the same reason as the holder: nothing on
            // it starts half wired.
            screen.SetActive(false);
            Screen(screen, quiz);
            var secondScreen = Ui.Node(canvas, "SecondChance");
            secondScreen.SetActive(false);
            SecondChance(secondScreen, second);
            var hotScreen = Ui.Node(canvas, "HotSeatSecondChance");
            hotScreen.SetActive(false);
            SecondChance(hotScreen, hotSecond);

            // Woken once wired; the controllers then hide both screens until a ladder starts.
            screen.SetActive(true);
            secondScreen.SetActive(true);
            hotScreen.SetActive(true);
            // Last, so that the controllers wake when their screens are already active and fully
            // built.
            holder.SetActive(true);
            return new QuizParts { Screen = screen, SecondChanceScreen = secondScreen, Quiz = quiz, SecondChance = second,
                HotSeatSecondChance = hotSecond, HotSeatSecondChanceScreen = hotScreen };
        }

        // The quiz screen ---------------------------------------------------------------------------------

        private static void Screen(GameObject screen, QuizController quiz)
        {
            // Also the field from which a repeated Build recovers the screen.
            quiz.quizScreen = screen;
            quiz.quizCG = Ui.Group(screen);
            var back = Ui.Node(screen, "Backdrop");
            Ui.Gradient(back, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true; // the lobby under it takes no presses
            var glow = Picture(screen, "Glow", LobbyArt.Rays, cx: Width / 2, cy: 430, w: 720, h: 720);
            glow.color = Palette.Neon.WithAlpha(0.08f);

            var content = Ui.Node(screen, "Content");
            // Holds everything but the backdrop and the glow, so moving or hiding the wrapper
            // leaves those two in place.
            quiz.contentWrapper = content;

            var top = Ui.Node(content, "TopBar");
            var walk = Ui.Button(top, "WalkAway", "WALK AWAY", new Vector2(0f, 1f), new Vector2(150, 46), new Vector2(90, -44), Palette.PanelLight, Palette.Text, captionSize: 18);
            var walkImage = walk.GetComponent<Image>();
            walkImage.outlineColor = Palette.Gold.WithAlpha(0.7f);
            walkImage.outlineWidth = 2f;
            // With the pivot in the middle, the offset (90, -44) is the button's centre: at 150
            // wide it runs from 15 to 165.
            walk.transform.pivot = new Vector2(0.5f, 0.5f);
            walk.onClick.AddListener(quiz.walkAway);

            // Comes before the counters below, which are stored on this header although their
            // objects sit in the top bar.
            var header = Header(content, out var questionNumber, out var ticketText, out var boxImage);
            quiz.header = header;
            quiz.questionNumberText = questionNumber;
            // Takes the ticket picture from LadderAssets; if there is no instance, or it gives
            // null, the drawn ticket from LadderArt is used instead.
            header._ticketCounter = Counter(top, "Tickets", LadderAssets.instance?.getTicket("all") ?? LadderArt.Ticket("all"), x: 372, Palette.Text);
            // Found by the name Counter gives it, so renaming that child there would break this
            // line.
            var ticketIcon = header._ticketCounter._objContainer.Find("Icon");
            ticketIcon.AddComponent<RunTicketIcon>().image = ticketIcon.GetComponent<Image>();
            header._boxCounter = Counter(top, "Boxes", BoxArt.Box(1), x: 470, Palette.Text);
            header.boxSprite = BoxArt.Box(1);

            // These calls set the stacking: Results follows Question because the banners cover the
            // countdown, and the confetti comes after them to fall over everything in the content.
            Notches(content, quiz);
            Question(content, quiz);
            Answers(content, quiz);
            Lifelines(content, quiz);
            Results(content, quiz);

            var confetti = Ui.Node(content, "Confetti");
            Ui.Picture(confetti, QuizArt.Confetti, preserveAspect: false);
            confetti.SetActive(false);
            quiz.confetti = confetti;
        }

        private static QuizHeader Header(GameObject content, out Text questionNumber, out Text ticketText, out Image boxImage)
        {
            var go = new GameObject("Header", content);
            // Starts out of sight: the centre is 540 left of the middle, so the 500-wide plate
            // ends at -540 + 250 = -290, while the left edge of a 540-wide screen is at -270. It
            // has to be moved in before it can be seen.
            go.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 60), new Vector2(-Width, -176), new Vector2(0.5f, 0.5f));
            var header = go.AddComponent<QuizHeader>();

            var bg = Ui.Node(go, "BG");
            header.questionAndBG = Ui.Group(bg);
            Ui.Picture(bg, QuizArt.HeaderPlate, preserveAspect: false);
            var number = Label(bg, "Number", "QUESTION 1", cx: 110, cy: 30, w: 190, h: 40, size: 22, colour: Palette.Gold, TextAnchor.MiddleLeft);
            questionNumber = number;
            // Added to the position At gave, so the 190-wide box moves from 15–205 to 21–211 on
            // the plate.
            number.transform.anchoredPosition += new Vector2(6, 0);

            // Centred at 340 and 300 wide, the row covers 190 to 490 of the 500-wide header; its
            // children are packed to the right, 16 in from the end.
            var row = At(go, "Prizes", cx: 340, cy: 30, w: 300, h: 48);
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 10;
            layout.childAlignment = TextAnchor.MiddleRight;
            layout.paddingRight = 16;
            header._layoutContainer = layout;

            // The row's children are made in the order they should stand: diamonds, tickets, box.
            // Their cx of 0 is only a start, as the layout group places them. The diamonds' text
            // is added further down, which does not change that order.
            var diamonds = At(row, "Diamonds", cx: 0, cy: 24, w: 120, h: 44);
            header.diamondsCG = Ui.Group(diamonds);
            // The layout sizes the text's own box, so the text sits on the row's child directly.
            var tickets = At(row, "Tickets", cx: 0, cy: 24, w: 80, h: 44);
            ticketText = tickets.AddComponent<Text>();
            ticketText.fontSize = 22;
            ticketText.bold = true;
            ticketText.color = Palette.Gold;
            ticketText.richText = true;
            ticketText.wrap = false;
            ticketText.raycastTarget = false;
            // Tickets and diamonds are set up alike but have separate lookups, so each text finds
            // its own icon for the sprites inside it.
            ticketText.spriteLookup = QuizHeader.TicketSprite;
            header._ticketText = ticketText;
            var box = At(row, "Box", cx: 0, cy: 24, w: 40, h: 40);
            boxImage = Ui.Picture(box, BoxArt.Box(1));
            header._boxImg = boxImage;
            // Hidden at the start, though the image already has a sprite, so that showing it
            // before a box is chosen would still draw something.
            box.SetActive(false);
            header._iconSize = 30;
            var diamondText = diamonds.AddComponent<Text>();
            diamondText.fontSize = 22;
            diamondText.bold = true;
            diamondText.color = Palette.Text;
            diamondText.richText = true;
            diamondText.wrap = false;
            diamondText.raycastTarget = false;
            diamondText.spriteLookup = QuizHeader.DiamondSprite;
            header._diamondText = diamondText;
            return header;
        }

        /// <summary>
        /// Builds an icon with a count beside it. The icon is a child of the container and not of
        /// the count, so hiding the count leaves the icon; hiding the container removes both.
        /// </summary>
        private static LadderRewardsCounter Counter(GameObject parent, string name, Sprite icon, float x, Color colour)
        {
            var holder = At(parent, name, cx: x, cy: 44, w: 96, h: 44);
            var counter = holder.AddComponent<LadderRewardsCounter>();
            var container = Ui.Node(holder, "Container");
            // The pill comes with the count: until the run has won one, only the icon says what can be won.
            var count = Ui.Node(container, "Count");
            // Added before the text, so the number is drawn on top of the pill.
            Ui.Picture(Ui.Node(count, "Pill"), QuizArt.CounterPill, preserveAspect: false);
            var text = Label(count, "Text", "x0", cx: 64, cy: 22, w: 56, h: 36, size: 20, colour: colour);
            Picture(container, "Icon", icon, cx: 26, cy: 22, w: 38, h: 30);
            counter._objContainer = container;
            counter._countContainer = count;
            counter._counterText = text;
            // Matches the starting text "x0" above; change the two together.
            counter.counterPrefix = "x";
            return counter;
        }

        private static void Notches(GameObject content, QuizController quiz)
        {
            // Centred at 270 and 500 wide, the row covers 20 to 520 of the screen; the positions
            // of the track and notches are within the row.
            var row = At(content, "Notches", cx: Width / 2, cy: 116, w: 500, h: 40);
            quiz.notchContainer = row;
            var track = At(row, "Track", cx: 250, cy: 20, w: 470, h: 4);
            Ui.Fill(track, Palette.PanelEdge.WithAlpha(0.6f), 2);
            // Top level first, so level index i is at list position (count − 1 − i); level 1 on the left.
            for (int pos = 0; pos < NotchCount; pos++)
            {
                // With 15 notches, pos 0 gives index 14, named Notch15, and pos 14 gives index 0,
                // named Notch1. Only the list runs from the top down; the place on screen comes
                // from the index.
                int levelIndex = NotchCount - 1 - pos;
                // Appends to the list, so this must run once per controller; a second run would
                // break the link between list position and level.
                quiz.progressNotches.Add(Notch(row, levelIndex));
            }
        }

        private static LadderProgressNotch Notch(GameObject row, int levelIndex)
        {
            // Index 0 is centred at 26 and index 14 at 26 + 14 * 32.4 = 479.6. At 30 wide they
            // cover 11 to 494.6 of the row, with 2.4 between neighbours.
            var go = At(row, "Notch" + (levelIndex + 1), cx: 26 + levelIndex * 32.4f, cy: 20, w: 30, h: 30);
            var notch = go.AddComponent<LadderProgressNotch>();
            notch._cg = Ui.Group(go);
            var container = Ui.Node(go, "Container");
            notch._container = container;
            var bgGo = Ui.Node(container, "BG");
            notch._bg = Ui.Picture(bgGo, QuizArt.NotchComplete, preserveAspect: false);
            notch._bgRect = bgGo.transform;
            var sizing = Ui.Node(container, "IncompleteSize");
            // This object has no picture and stays inactive; it only records a size. It is 8
            // smaller each way than the container it stretches over, so 22 by 22 in a 30 by 30
            // notch.
            sizing.transform.sizeDelta = new Vector2(-8, -8);
            sizing.SetActive(false);
            notch._bgIncompleteSizingRect = sizing.transform;
            var dots = At(container, "Dots", cx: 15, cy: 26, w: 10, h: 10);
            notch._dotContainer = dots;
            notch._dotFill = Ui.Picture(Ui.Node(dots, "Fill"), QuizArt.Dot, preserveAspect: false);
            // Level indexes start at 0, but players see them from 1, as in the object's name.
            notch._levelText = Label(container, "Level", Timer.NumberText(levelIndex + 1), cx: 15, cy: 14, w: 30, h: 22, size: 13, colour: Palette.Text);
            var cross = Picture(container, "Cross", QuizArt.Cross, cx: 15, cy: 15, w: 22, h: 22);
            cross.color = Color.white;
            notch._wrongCross = cross.gameObject;
            cross.gameObject.SetActive(false);
            // The notch gets a sprite for each state and swaps them on _bg, which starts with the
            // completed one.
            notch._completedSprite = QuizArt.NotchComplete;
            notch._completedMilestoneSprite = QuizArt.NotchCompleteMilestone;
            notch._currentQuestionSprite = QuizArt.NotchCurrent;
            notch._wrongSprite = QuizArt.NotchWrong;
            return notch;
        }

        private static void Question(GameObject content, QuizController quiz)
        {
            var container = Ui.Node(content, "Question");
            quiz.questionContainer = container;

            var timer = TimerView(container, cy: 282, hotSeat: false);
            timer.refreshTimeInSec = 0.8f;
            quiz.timer = timer;

            var panel = new GameObject("Panel", container);
            // Starts off the left edge like the header, and questionMover below is the handle for
            // bringing it in. Its height range, 355 to 525, fits between the countdown, which ends
            // at 337, and the first answer, which begins at 529.
            panel.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 170), new Vector2(-Width, -440), new Vector2(0.5f, 0.5f));
            Ui.Picture(panel, QuizArt.QuestionPanel, preserveAspect: false);
            quiz.questionMover = panel.transform;
            quiz.questionTextCG = Ui.Group(panel);
            var text = Ui.Label(panel, "Text", "", 26, Palette.Text, TextAnchor.MiddleCenter, bold: true);
            // The insets leave a text box of 444 by 126 inside the 500 by 170 panel.
            text.transform.Stretch(left: 28, top: 18, right: 28, bottom: 26);
            text.wrap = true;
            // Long questions wrap and then shrink, but not below 16; short ones may grow to 28,
            // past the label's own 26.
            text.autoSize = true;
            text.minFontSize = 16;
            text.maxFontSize = 28;
            quiz.questionText = text;
        }

        /// <summary>The question's countdown: two bars draining towards a ring with the seconds in it.</summary>
        internal static Timer TimerView(GameObject parent, float cy, bool hotSeat)
        {
            var go = At(parent, "Timer", cx: Width / 2, cy: cy, w: 500, h: 110);
            var timer = go.AddComponent<Timer>();
            // The flag is only passed on to the timer; the layout is the same for both quizzes.
            timer.isHotSeat = hotSeat;
            Picture(go, "LeftTrack", QuizArt.BarTrack, cx: 110, cy: 55, w: 170, h: 14).preserveAspect = false;
            Picture(go, "RightTrack", QuizArt.BarTrack, cx: 390, cy: 55, w: 170, h: 14).preserveAspect = false;
            // The bars mirror each other: their centres are 140 either side of the ring's at 250,
            // and their fill origins are opposite. They cover 25–195 and 305–475, so they meet the
            // 110-wide ring at both edges.
            timer.leftBar = Bar(go, "LeftBar", x: 110, origin: 0);
            timer.rightBar = Bar(go, "RightBar", x: 390, origin: 1);
            Picture(go, "Track", QuizArt.RingTrack, cx: 250, cy: 55, w: 110, h: 110);
            var ring = Picture(go, "Ring", QuizArt.Ring, cx: 250, cy: 55, w: 110, h: 110);
            ring.fillMethod = FillMethod.Radial360;
            ring.fillOrigin = 2;
            ring.fillAmount = 1f;
            ring.color = QuizArt.TimerYellow;
            timer.circleBar = ring;
            // The radial fill cuts a pie; a disc over its middle leaves the ring.
            var hole = Picture(go, "Hole", QuizArt.Dot, cx: 250, cy: 55, w: 75, h: 75);
            // At 75 across inside a ring of 110, the disc leaves a band 17.5 wide. It must be
            // added after the ring and before the counter, or it would hide the seconds.
            hole.preserveAspect = false;
            hole.color = QuizArt.Ink;
            timer.counter = Label(go, "Counter", "20", cx: 250, cy: 55, w: 80, h: 60, size: 40, colour: Palette.Text);
            var refresh = Picture(go, "Refresh", LobbyArt.Rays, cx: 250, cy: 55, w: 180, h: 180);
            refresh.color = QuizArt.TimerYellow.WithAlpha(0.35f);
            timer.refreshFX = refresh.gameObject;
            return timer;
        }

        /// <summary>
        /// A bar starts full. Aspect is not kept, so the picture stretches to the whole 170 by 14.
        /// </summary>
        private static Image Bar(GameObject parent, string name, float x, int origin)
        {
            var bar = Picture(parent, name, QuizArt.Bar, cx: x, cy: 55, w: 170, h: 14);
            bar.preserveAspect = false;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillOrigin = origin;
            bar.fillAmount = 1f;
            bar.color = QuizArt.TimerYellow;
            return bar;
        }

        /// <summary>
        /// Indexed by answer number, so AnswerView accepts 0 to 3 and throws for anything higher.
        /// </summary>
        private static readonly string[] Letters = ["A", "B", "C", "D"];

        private static void Answers(GameObject content, QuizController quiz)
        {
            var container = Ui.Node(content, "Answers");
            quiz.answersContainer = container;
            quiz.answersCG = Ui.Group(container);
            // Assigns by index and does not add, so quiz.answers must already have four places.
            for (int i = 0; i < 4; i++) quiz.answers[i] = AnswerView(container, i, hotSeat: false);
        }

        /// <summary>
        /// One answer row, shared by the ladder's quiz and the hot seat's; the hot seat's letters burn orange, its
        /// text runs wider and its audience share has no plate.
        /// </summary>
        internal static Answer AnswerView(GameObject container, int i, bool hotSeat)
        {
            var go = new GameObject("Answer" + (i + 1), container);
            // The centres fall at 560, 634, 708 and 782 from the top, so the last row ends at 813,
            // above the lifelines that begin at 840.
            go.transform.Place(new Vector2(0.5f, 1f), new Vector2(480, 62), new Vector2(0, -(AnswerTop + i * AnswerStep)), new Vector2(0.5f, 0.5f));
            var answer = go.AddComponent<Answer>();
            answer.isHotSeat = hotSeat;
            answer.group = Ui.Group(go);
            var bg = go.AddComponent<Image>();
            bg.sprite = QuizArt.AnswerNeutral;
            answer.bg = bg;
            answer.neutralBG = QuizArt.AnswerNeutral;
            answer.chosenBG = QuizArt.AnswerChosen;
            answer.correctBG = QuizArt.AnswerCorrect;
            answer.wrongBG = QuizArt.AnswerWrong;
            var button = go.AddComponent<Button>();
            button.targetGraphic = bg;
            // A press goes to the answer itself, which is why both quizzes can use the row without
            // wiring of their own.
            button.onClick.AddListener(answer.setSelected);
            answer.letter = Letters[i];
            Label(go, "Letter", Letters[i] + ":", cx: 52, cy: 31, w: 40, h: 40, size: 24, colour: hotSeat ? LobbyArt.FireCore : Palette.Gold);
            // Both widths start at 76, just past the letter; the ladder's text ends at 416 and the
            // hot seat's at 436.
            var text = Label(go, "Text", "", cx: hotSeat ? 256 : 246, cy: 31, w: hotSeat ? 360 : 340, h: 50, size: 22, colour: Palette.Text, TextAnchor.MiddleLeft);
            text.wrap = true;
            text.autoSize = true;
            text.minFontSize = 14;
            text.maxFontSize = 22;
            answer.answerText = text;
            var share = At(go, "Percentage", cx: 432, cy: 31, w: 64, h: 36);
            if (!hotSeat) Ui.Fill(share, QuizArt.Ink.WithAlpha(0.8f), 18);
            var anim = share.AddComponent<percentageAnimation>();
            anim.percentageText = Ui.Label(share, "Text", hotSeat ? "" : "0%", 18, Palette.Neon, bold: true);
            answer.percentage = anim;
            // Hidden until there is an audience share to show.
            share.SetActive(false);
            return answer;
        }

        private static void Lifelines(GameObject content, QuizController quiz)
        {
            var row = At(content, "Lifelines", cx: Width / 2, cy: 882, w: 440, h: 84);
            quiz.lifelinesCG = Ui.Group(row, 0f);
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = 26;
            layout.childAlignment = TextAnchor.MiddleCenter;
            quiz.lifelinesContainer = row;
            // No lifeline is made here. The quiz gets the method itself and calls it with a parent
            // for each button it needs; the row's layout group then spaces them.
            quiz.lifelineTemplate = LifelineButton;
        }

        /// <summary>The lifeline template: icon, stock badge, advert badge and the no-advert note.</summary>
        public static Lifeline LifelineButton(GameObject parent)
        {
            var go = new GameObject("Lifeline", parent);
            // The position is only a start, since the parent's layout is expected to place the
            // button.
            go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(78, 78), Vector2.Zero, new Vector2(0.5f, 0.5f));
            var lifeline = go.AddComponent<Lifeline>();
            var icon = go.AddComponent<Image>();
            icon.preserveAspect = true;
            lifeline.bg = icon;
            var button = go.AddComponent<Button>();
            button.targetGraphic = icon;
            button.onClick.AddListener(lifeline.useLifeline);
            lifeline.button = button;

            var dot = At(go, "Amount", cx: 68, cy: 10, w: 26, h: 26);
            Ui.Fill(dot, Palette.Gold, 13);
            lifeline.amountText = Ui.Label(dot, "Text", "0", 15, QuizArt.Ink, bold: true);
            lifeline.amountDot = dot;

            // Shares its corner with the stock badge. It is slightly larger and added later, so it
            // would cover the stock number if both were shown.
            var watch = At(go, "Watch", cx: 68, cy: 10, w: 28, h: 28);
            Ui.Picture(watch, QuizArt.AdBadge);
            lifeline.watchDotCG = Ui.Group(watch);
            lifeline.watchOverlay = watch;

            // Centred at 86 under a button 78 high, so the note hangs just below the icon, from 78
            // to 94.
            var note = Label(go, "NoAd", "NO AD", cx: 39, cy: 86, w: 78, h: 16, size: 11, colour: Palette.TextDim);
            lifeline.adNotReadyText = note.gameObject;
            return lifeline;
        }

        /// <summary>
        /// All three banners are made at the same spot and start hidden; the controller should show
        /// one at a time, as a later one would cover an earlier one.
        /// </summary>
        private static void Results(GameObject content, QuizController quiz)
        {
            var results = Ui.Node(content, "Results");
            quiz.resultsContainer = results;
            quiz.correctResult = Banner(results, "Correct", "CORRECT!", Palette.Green);
            quiz.wrongResult = Banner(results, "Wrong", "WRONG!", Palette.Red);
            quiz.timesUpResult = Banner(results, "TimesUp", "TIME'S UP!", Palette.Gold);
        }

        private static GameObject Banner(GameObject parent, string name, string caption, Color colour)
        {
            // In the countdown's place and a little larger, so no part of the ring or its bars shows around it.
            var go = At(parent, name, cx: Width / 2, cy: 282, w: 504, h: 120);
            var plate = Ui.Node(go, "Plate");
            Ui.Fill(plate, QuizArt.Ink, 60);
            var image = plate.GetComponent<Image>();
            image.outlineColor = colour;
            image.outlineWidth = 3f;
            var shadow = Ui.Label(go, "Shadow", caption, 46, Palette.Shadow, bold: true);
            // Two to the right and three down. The shadow is added before the caption so that it
            // stays behind it.
            shadow.transform.anchoredPosition = new Vector2(2, -3);
            Ui.Label(go, "Text", caption, 46, colour, bold: true);
            go.SetActive(false);
            return go;
        }

        // The second-chance screen ----------------------------------------------------------------------------

        private static void SecondChance(GameObject screen, SecondChanceController second)
        {
            // Read back by a repeated Build, so it must be set for both controllers.
            second._secondChanceScreen = screen;
            var back = Ui.Node(screen, "Backdrop");
            Ui.Gradient(back, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            var rays = Picture(screen, "Rays", LobbyArt.Rays, cx: Width / 2, cy: 420, w: 700, h: 700);
            rays.color = Palette.Pink.WithAlpha(0.08f);

            Label(screen, "Title", "SECOND CHANCE", cx: Width / 2, cy: 64, w: 500, h: 60, size: 40, colour: Palette.Gold);
            // Label makes all its text bold, so the lighter weight has to be set afterwards.
            Label(screen, "Subtitle", "Watch a video to keep climbing", cx: Width / 2, cy: 108, w: 500, h: 30, size: 19, colour: Palette.TextDim).bold = false;

            var column = At(screen, "Progress", cx: Width / 2, cy: 142, w: 400, h: 540);
            // Moving the pivot to the top makes 142 the column's upper edge, and the scaling below
            // then shrinks it downwards from there: 540 * 0.92 = 496.8, so it ends near 639, above
            // the question block that begins at 687.
            column.transform.pivot = new Vector2(0.5f, 1f);
            column.transform.localScale = new Vector2(0.92f);
            var levels = Ui.Node(column, "Levels");
            // Each controller gets just one kind of progress ladder, in the field that matches its
            // flag; code using the ladder must check isHotSeat before choosing a field.
            if (second.isHotSeat)
            {
                var hot = column.AddComponent<HotSeatLobbyQuiz>();
                hot.levelsContainer = levels;
                hot.notchSpacing = 4f;
                // The templates are functions that make a notch under a given parent, so the
                // levels are not built here but when the progress ladder calls them.
                hot.topLevelTemplate = p => LobbyBuilder.HotNotchTemplate(p, top: true);
                hot.levelTemplate = p => LobbyBuilder.HotNotchTemplate(p, top: false);
                second._secondChanceHotseatLadderProgressUI = hot;
            }
            else
            {
                var progress = column.AddComponent<LobbyQuiz>();
                progress.levelsContainer = levels;
                progress.topLevelTemplate = p => LobbyBuilder.NotchTemplate(p, top: true);
                progress.levelTemplate = p => LobbyBuilder.NotchTemplate(p, top: false);
                second._secondChanceLadderProgressUI = progress;
            }

            var block = At(screen, "QuestionBlock", cx: Width / 2, cy: 722, w: 300, h: 70);
            Ui.Fill(Ui.Node(block, "Plate"), QuizArt.Ink.WithAlpha(0.9f), 35).outlineColor = Palette.Red;
            // The line above ends in setting a colour and keeps no reference to the image, so the
            // plate is looked up again by name.
            block.Find("Plate").GetComponent<Image>().outlineWidth = 3f;
            Label(block, "Caption", "WRONG ON QUESTION", cx: 112, cy: 35, w: 200, h: 40, size: 17, colour: Palette.TextDim);
            second._questionText = Label(block, "Number", "1", cx: 250, cy: 35, w: 70, h: 56, size: 40, colour: Palette.Red);
            second._questionContainer = block;

            // Both colours are white so that the sprite set below keeps its own colours. The
            // caption starts empty and is filled in through the "Label" child.
            var go = Ui.Button(screen, "Continue", "", new Vector2(0f, 1f), new Vector2(330, 74), new Vector2(Width / 2, -812), Color.white, Color.white, captionSize: 28);
            go.transform.pivot = new Vector2(0.5f, 0.5f);
            var continueImage = go.GetComponent<Image>();
            continueImage.type = ImageType.Sprite;
            continueImage.sprite = LobbyArt.PlayButton;
            var label = go.gameObject.Find("Label").GetComponent<Text>();
            label.text = "CONTINUE";
            // The left inset moves the caption over to make room for the advert badge, which is
            // centred at 52.
            label.transform.Stretch(left: 40, bottom: 8);
            Picture(go.gameObject, "Ad", QuizArt.AdBadge, cx: 52, cy: 33, w: 34, h: 34);
            go.onClick.AddListener(second.WatchAdForContinue);
            second.continueButton = go;

            // The built-in caption stays empty because the two labels below supply the wording.
            var collect = Ui.Button(screen, "Collect", "", new Vector2(0f, 1f), new Vector2(260, 56), new Vector2(Width / 2, -892), Palette.PanelLight, Palette.Text, captionSize: 22);
            collect.transform.pivot = new Vector2(0.5f, 0.5f);
            var collectImage = collect.GetComponent<Image>();
            collectImage.outlineColor = Palette.PanelEdge;
            collectImage.outlineWidth = 2f;
            collect.onClick.AddListener(second.CollectToMileStone);
            // This and the next label lie on the same spot, so only one may be active at a time.
            second._walkAwayText = Ui.Label(collect.gameObject, "WalkAway", "WALK AWAY", 22, Palette.Text, bold: true).gameObject;
            second._noThanksText = Ui.Label(collect.gameObject, "NoThanks", "NO THANKS", 22, Palette.Text, bold: true).gameObject;
            second.collectButton = collect;
            // The hot seat keeps the wording the scene gives it; the quiz picks one per offer.
            second._noThanksText.SetActive(false);
        }

        // Helpers ---------------------------------------------------------------------------------------------

        private static GameObject At(GameObject parent, string name, float cx, float cy, float w, float h) => Ui.At(parent, name, cx, cy, w, h);

        private static Image Picture(GameObject parent, string name, Sprite sprite, float cx, float cy, float w, float h)
            => Ui.Picture(At(parent, name, cx, cy, w, h), sprite);

        private static Text Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour,
            TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            var label = At(parent, name, cx, cy, w, h).AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.color = colour;
            label.alignment = alignment;
            label.bold = true;
            // Labels often lie over a button, as in an answer row, and must not take its presses.
            label.raycastTarget = false;
            return label;
        }
    }

    /// <summary>The quiz screen and both second-chance screens, over the lobby.</summary>
    public sealed class QuizFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // Has to run before the next line, which reads the header made here. FlyingRewards
            // must already be set on the scene, or that line throws.
            scene.Quiz = QuizBuilder.Build(scene.Layer(SceneLayer.Screens), scene.Systems);
            // A ladder's tickets fly to the header's run counter.
            scene.FlyingRewards.ladderTicket = scene.Quiz.Quiz.header._ticketCounter.transform;
        }
    }
}
