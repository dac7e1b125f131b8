/*
 * Builds the hot seat panel and connects it to an existing HotSeatController. HotSeatFeature.Build
 * finds or adds the controller, then HotSeatBuilder.Build makes one root with the main, spinner,
 * ladder and quiz screens and the win effects, storing in the controller the objects it later
 * changes and pointing the buttons, reel and timer back at its methods. Only the main screen is
 * left switched on, inside a root that is itself off. The feature finally places the root below
 * the second chance screen and sets the static callbacks of Answer and SecondChanceController, so
 * the lobby and quiz parts must be built first.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "HotSeat", the hot seat panel that slides over the lobby, with its four screens: the main screen
    /// (jackpot and Play with its diamond cost), the spinner (the prize reel and its stop button), the ladder
    /// (the levels under the jackpot, continue) and the quiz (countdown, question, four answers, verdicts).
    /// The controller is the one the lobby made; this wires it to the screens.
    /// </summary>
    public static class HotSeatBuilder
    {
        /// <summary>
        /// The layout width that every centred element halves to 270; the helpers below place
        /// things by their centre, measured from the parent's top left corner.
        /// </summary>
        public const float Width = 540f;
        public const float NotchHeight = 46f;
        /// <summary>
        /// Together with NotchHeight it gives the ladder's step of 52 units per level, used for
        /// both a notch's offset and the container's height.
        /// </summary>
        public const float NotchGap = 6f;

        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Color Ember = Color.Hex("#4A0E24");
        private static readonly Color Coal = Color.Hex("#1A0618");

        /// <summary>The reel's pointers: a flame-gold wedge with a dark rim, pointing at the centre cell.</summary>
        public static readonly Sprite PointerRight = Sprite.Painted("reel_pointer_right", new Vector2(44, 56), (r, rect, tint) => Pointer(r, rect, 1));
        /// <summary>
        /// The names tell where the wedge points, not where it stands: PointerRight goes on the
        /// left of the reel and PointerLeft on the right. The tint passed in is not used, so the
        /// wedge keeps its own colours.
        /// </summary>
        public static readonly Sprite PointerLeft = Sprite.Painted("reel_pointer_left", new Vector2(44, 56), (r, rect, tint) => Pointer(r, rect, -1));

        /// <summary>
        /// Draws three triangles, each over the last: the dark rim, the bright core inside it, and
        /// a second colour over one half of the core. With side 1 the base is at rect.x and the tip
        /// on the far edge; side -1 swaps them.
        /// </summary>
        private static void Pointer(IRenderer r, Rect rect, int side)
        {
            float x0 = side > 0 ? rect.x : rect.x + rect.width, x1 = side > 0 ? rect.x + rect.width : rect.x;
            float midY = rect.y + rect.height / 2;
            r.FillTriangle(new Vector2(x0, rect.y), new Vector2(x1, midY), new Vector2(x0, rect.y + rect.height), Color.Hex("#2E0A10"));
            // Signed, so the same sums shrink the core inwards for both directions. On a 44 wide
            // rect, side 1 gives a base at 6 and a tip at 35.6; side -1 gives 38 and 8.4.
            float inset = 6f * side;
            r.FillTriangle(new Vector2(x0 + inset, rect.y + 9), new Vector2(x1 - inset * 1.4f, midY), new Vector2(x0 + inset, rect.y + rect.height - 9), LobbyArt.FireCore);
            r.FillTriangle(new Vector2(x0 + inset, midY), new Vector2(x1 - inset * 1.4f, midY), new Vector2(x0 + inset, rect.y + rect.height - 9), LobbyArt.Fire);
        }

        public static GameObject Build(GameObject layer, HotSeatController hot)
        {
            var root = Ui.Node(layer, "HotSeat");
            Ui.Gradient(root, Ember, Coal).raycastTarget = true; // the lobby under it takes no presses
            var rays = Picture(root, "Rays", LobbyArt.Rays, cx: Width / 2, cy: 400, w: 760, h: 760);
            rays.color = LobbyArt.Fire.WithAlpha(0.10f);
            rays.gameObject.AddComponent<shineAnimation>();

            // Each method fills the node it is given, stores its parts in the controller and
            // returns the same node, so the controller can switch whole screens.
            hot.mainScreen = Main(Ui.Node(root, "Main"), hot);
            hot.spinnerScreen = Spinner(Ui.Node(root, "Spinner"), hot);
            hot.ladderScreen = Ladder(Ui.Node(root, "Ladder"), hot);
            hot.quizScreen = Quiz(Ui.Node(root, "Quiz"), hot);
            // Made after the screens, so the coins and lights are drawn over whichever one is
            // showing.
            Effects(root, hot);
            // The main screen is left on, so switching on the root alone is enough to open the
            // panel there.
            foreach (var s in new[] { hot.spinnerScreen, hot.ladderScreen, hot.quizScreen }) s.SetActive(false);
            root.SetActive(false);
            return root;
        }

        // Main ------------------------------------------------------------------------------------------

        private static GameObject Main(GameObject screen, HotSeatController hot)
        {
            var back = Ui.Button(screen, "Back", "", new Vector2(0f, 1f), new Vector2(56, 56), new Vector2(44, -44), Color.white, Color.white);
            // The button hangs from the top left corner, and a middle pivot makes (44, -44) its
            // centre: at 56 wide it spans 16 to 72 from the left edge.
            back.transform.pivot = Middle;
            var backImage = back.GetComponent<Image>();
            backImage.type = ImageType.Sprite;
            backImage.sprite = LobbyArt.Back;
            back.onClick.AddListener(hot.closeHotSeat);

            var glow = Picture(screen, "EmblemRays", LobbyArt.Rays, cx: Width / 2, cy: 250, w: 420, h: 420);
            glow.color = LobbyArt.Fire.WithAlpha(0.55f);
            glow.gameObject.AddComponent<shineAnimation>();
            var emblem = Picture(screen, "Emblem", LobbyArt.HotSeatEmblem, cx: Width / 2, cy: 250, w: 240, h: 240);
            emblem.gameObject.AddComponent<idleMovement>();
            Label(screen, "Title", "HOT SEAT", cx: Width / 2, cy: 410, w: 500, h: 70, size: 56, colour: LobbyArt.FireCore);
            Label(screen, "Subtitle", "Answer every question against the clock", cx: Width / 2, cy: 460, w: 500, h: 30, size: 20, colour: Palette.Text, bold: false);

            // What goes on the plate is placed in the plate's own 420 by 120 space, so 210 is its
            // middle, not 270.
            var plate = At(screen, "Jackpot", cx: Width / 2, cy: 560, w: 420, h: 120);
            var plateImage = Ui.Fill(plate, Color.Hex("#2E0A10").WithAlpha(0.92f), 28);
            plateImage.outlineColor = LobbyArt.Fire;
            plateImage.outlineWidth = 3f;
            Label(plate, "Caption", "WIN UP TO", cx: 210, cy: 28, w: 400, h: 30, size: 20, colour: Palette.TextDim);
            Picture(plate, "Coin", GemArt.Sats, cx: 96, cy: 78, w: 52, h: 52);
            hot.jackpotText = Label(plate, "Amount", "0!", cx: 266, cy: 78, w: 270, h: 60, size: 46, colour: LobbyArt.FireCore, TextAnchor.MiddleLeft);

            // The Label helper turns wrapping off; this text is longer than one line of its box,
            // so wrapping is turned back on.
            Label(screen, "Rules", "Two second chances per run. Milestones pay tickets for every draw.", cx: Width / 2, cy: 660, w: 460, h: 56, size: 18,
                colour: Palette.TextDim, bold: false).wrap = true;

            var play = PlayButton(screen, "Play", "PLAY", cy: 780, LobbyArt.HotPlayButton);
            play.onClick.AddListener(hot.startHotSeat);
            // Measured inside the 300 by 72 button: the badge spans 214 to 310 across and -14 to
            // 18 down, so it hangs over the top right corner.
            var fee = At(play.gameObject, "Cost", cx: 262, cy: 2, w: 96, h: 32);
            var feeImage = Ui.Fill(fee, Color.Hex("#2E0A10"), 16);
            feeImage.outlineColor = LobbyArt.FireCore;
            feeImage.outlineWidth = 1.5f;
            // The badge lies over the button, so it must not take presses, or a tap on the cost
            // would miss Play.
            feeImage.raycastTarget = false;
            Picture(fee, "Diamond", GemArt.Diamond, cx: 24, cy: 16, w: 24, h: 24);
            hot.playCostText = Label(fee, "Text", "0", cx: 66, cy: 16, w: 52, h: 28, size: 18, colour: LobbyArt.FireCore, TextAnchor.MiddleLeft);
            play.gameObject.AddComponent<Dimmed>().Bind(play, play.GetComponent<Image>());
            hot.playButton = play;
            return screen;
        }

        // Spinner ---------------------------------------------------------------------------------------

        private static GameObject Spinner(GameObject screen, HotSeatController hot)
        {
            Label(screen, "Title", "SPIN FOR YOUR JACKPOT", cx: Width / 2, cy: 120, w: 520, h: 60, size: 38, colour: LobbyArt.FireCore);
            Label(screen, "Subtitle", "Stop the reel to set the top prize", cx: Width / 2, cy: 166, w: 500, h: 30, size: 20, colour: Palette.Text, bold: false);

            var frame = At(screen, "ReelFrame", cx: Width / 2, cy: 440, w: 380, h: 470);
            var frameImage = Ui.Fill(frame, Color.Hex("#2E0A10").WithAlpha(0.95f), 36);
            frameImage.outlineColor = LobbyArt.Fire;
            frameImage.outlineWidth = 4f;
            // Bulbs around the frame, as on the lobby's stage.
            for (int i = 0; i < 10; i++)
            {
                Picture(frame, "BulbL" + i, LobbyArt.Bulb, cx: 10, cy: 35 + i * 44, w: 14, h: 14);
                Picture(frame, "BulbR" + i, LobbyArt.Bulb, cx: 370, cy: 35 + i * 44, w: 14, h: 14);
            }

            // The mask clips what the reel holds to this window; without it, cells and lines
            // further up or down would show over the frame and the screen.
            var window = At(frame, "Window", cx: 190, cy: 235, w: 330, h: 430);
            window.AddComponent<Mask>();
            Ui.Fill(window, Coal, 24);
            var reelGo = Ui.Box(window, "Reel", Middle, new Vector2(330, 430));
            var lines = Ui.Box(reelGo, "Lines", Middle, new Vector2(330, 700));
            // Nine lines, 88 apart, run from 352 down to -352 about the middle. The window reaches
            // only 215 either way, so the outer ones start out of sight.
            for (int i = 0; i < 9; i++)
                Ui.Fill(Ui.Box(lines, "Line" + i, Middle, new Vector2(300, 2), new Vector2(0, 352 - i * 88f)), LobbyArt.Fire.WithAlpha(0.25f));
            // Made before the cells, so that the values are drawn on top of the highlighted band
            // and not behind it.
            var centre = Ui.Box(reelGo, "Centre", Middle, new Vector2(316, 84));
            var centreImage = Ui.Fill(centre, Color.Hex("#5A1E2E").WithAlpha(0.9f), 20);
            centreImage.outlineColor = LobbyArt.FireCore;
            centreImage.outlineWidth = 3f;

            var reel = reelGo.AddComponent<ReelAnimation>();
            reel.Lines = lines.transform;
            // The cell count comes from ReelAnimation, and numbers[i] and numberTexts[i] must stay
            // a pair for the same cell. Object names count from 1, the arrays from 0.
            for (int i = 0; i < ReelAnimation.MinCells; i++)
            {
                var cell = Ui.Box(reelGo, "Cell" + (i + 1), Middle, new Vector2(300, 80));
                Picture(cell, "Coin", GemArt.Sats, cx: 48, cy: 40, w: 50, h: 50);
                var value = Label(cell, "Value", "", cx: 200, cy: 40, w: 220, h: 70, size: 48, colour: LobbyArt.FireCore, TextAnchor.MiddleLeft);
                reel.numbers[i] = cell.transform;
                reel.numberTexts[i] = value;
            }
            var left = At(screen, "LeftArrow", cx: 44, cy: 440, w: 44, h: 56);
            Ui.Picture(left, PointerRight);
            var right = At(screen, "RightArrow", cx: Width - 44, cy: 440, w: 44, h: 56);
            Ui.Picture(right, PointerLeft);
            reel.leftArrow = left.transform;
            reel.rightArrow = right.transform;
            // Hands the end of a spin back to the controller, which carries on from
            // reelAnimationFinished.
            reel.finished = hot.reelAnimationFinished;
            // Called once the cells, lines and arrows are in place, because it gives the reel its
            // prizes and first values.
            reel.setPrizesAndInitialValues(ReelAnimation.DefaultPrizes);
            hot.reel = reel;

            var spinHolder = At(screen, "SpinHolder", cx: Width / 2, cy: 780, w: 320, h: 90);
            var spin = PlayButton(spinHolder, "Spin", "SPIN", cy: 45, LobbyArt.HotPlayButton, x: 160);
            spin.onClick.AddListener(hot.spinButtonPressed);
            hot.spinButtonHolder = spinHolder;
            hot.spinButton = spin.gameObject;
            // Sits exactly where the spin holder does, and starts switched off so that only Spin
            // can be seen and pressed at first.
            var stopHolder = At(screen, "StopHolder", cx: Width / 2, cy: 780, w: 320, h: 90);
            hot.stopButtonHolder = Ui.Group(stopHolder);
            var stop = PlayButton(stopHolder, "Stop", "STOP", cy: 45, LobbyArt.PlayButton, x: 160);
            // Spin and Stop both call spinButtonPressed, which is not told which one was pressed,
            // so the controller has to know from its own state.
            stop.onClick.AddListener(hot.spinButtonPressed);
            hot.stopButton = stop;
            stopHolder.SetActive(false);

            hot.counterText = Label(screen, "Counter", "STARTING IN 3...", cx: Width / 2, cy: 880, w: 520, h: 60, size: 36, colour: Palette.Text);
            // This switches off the inner "Text" object that Label returns, not the "Counter" box
            // around it, so showing the counter again means switching on that same text object.
            hot.counterText.gameObject.SetActive(false);
            return screen;
        }

        // Ladder ----------------------------------------------------------------------------------------

        private static GameObject Ladder(GameObject screen, HotSeatController hot)
        {
            Picture(screen, "Emblem", LobbyArt.HotSeatEmblem, cx: Width / 2, cy: 70, w: 90, h: 90);
            var top = At(screen, "TopLevel", cx: Width / 2, cy: 160, w: 440, h: 70);
            Ui.Picture(top, LobbyArt.HotNotchTop, preserveAspect: false);
            hot.topLevelNumber = Label(top, "Number", "Question 10", cx: 160, cy: 35, w: 150, h: 50, size: 22, colour: Palette.Text, TextAnchor.MiddleLeft);
            Picture(top, "Coin", GemArt.Sats, cx: 272, cy: 35, w: 38, h: 38);
            hot.topLevelPrize = Label(top, "Prize", "0", cx: 366, cy: 35, w: 140, h: 50, size: 30, colour: LobbyArt.FireCore, TextAnchor.MiddleLeft);
            hot.topPrizeAnchor = top.transform;

            var view = At(screen, "Scroll", cx: Width / 2, cy: 480, w: 440, h: 540);
            view.AddComponent<Mask>();
            var scroll = view.AddComponent<ScrollRect>();
            var content = new GameObject("Levels", view);
            // Anchor and pivot are both at the top middle and the height starts at zero, so the
            // list grows downwards as LevelNotch adds to it.
            content.transform.Place(new Vector2(0.5f, 1f), new Vector2(440, 0), Vector2.Zero, new Vector2(0.5f, 1f));
            scroll.content = content.transform;
            hot.scroll = scroll;
            hot.levelContainer = content;
            // A function rather than an object to copy: the controller passes a container and gets
            // back a new notch.
            hot.levelTemplate = LevelNotch;

            var go = PlayButton(screen, "Continue", "CONTINUE", cy: 840, LobbyArt.HotPlayButton);
            go.onClick.AddListener(hot.showQuestion);
            hot.continueButton = go;
            return screen;
        }

        /// <summary>A notch of the ladder screen, stacked under those already in the container (which grows to hold it).</summary>
        public static HotSeatLevel LevelNotch(GameObject container)
        {
            // Read before the new object joins the container, so the first notch gets 0. The third
            // gets 2, is placed at -104 and sets the height to 3 * 52 = 156.
            int index = container.childCount;
            var go = new GameObject("Level", container);
            go.transform.Place(new Vector2(0.5f, 1f), new Vector2(420, NotchHeight), new Vector2(0, -index * (NotchHeight + NotchGap)));
            var size = container.transform.sizeDelta;
            // The height is worked out anew from the index, not added to, so it stays right only
            // while every child of the container is a notch. The width is left as it was.
            container.transform.sizeDelta = new Vector2(size.X, (index + 1) * (NotchHeight + NotchGap));
            var level = go.AddComponent<HotSeatLevel>();
            level.group = Ui.Group(go);
            level.bg = Ui.Picture(go, LobbyArt.HotNotchDefault, preserveAspect: false);
            level.defaultBG = LobbyArt.HotNotchDefault;
            level.currentBG = LobbyArt.NotchTop;
            level.milestoneBG = LobbyArt.HotNotchMilestone;
            level.number = Label(go, "Number", "", cx: 210, cy: NotchHeight / 2, w: 300, h: NotchHeight, size: 20, colour: Palette.Text);
            // Keeps the object and not the image, so that the ticket can be switched on or off for
            // a level.
            level.prizeIcon = Picture(go, "Prize", LadderArt.Ticket("all"), cx: 366, cy: NotchHeight / 2, w: 44, h: 28).gameObject;
            return level;
        }

        // Quiz ------------------------------------------------------------------------------------------

        private static GameObject Quiz(GameObject screen, HotSeatController hot)
        {
            var header = At(screen, "Header", cx: Width / 2, cy: 120, w: 500, h: 60);
            Ui.Picture(header, QuizArt.HeaderPlate, preserveAspect: false);
            hot.questionNumber = Label(header, "Number", "Question 1", cx: 130, cy: 30, w: 220, h: 40, size: 22, colour: LobbyArt.FireCore, TextAnchor.MiddleLeft);
            Picture(header, "Coin", GemArt.Sats, cx: 330, cy: 30, w: 30, h: 30);
            Label(header, "Caption", "HOT SEAT", cx: 420, cy: 30, w: 140, h: 40, size: 20, colour: Palette.Text);

            // Holds only the timer. The question panel and the answers hang from the screen
            // itself, so switching this area off leaves them on view.
            var question = Ui.Node(screen, "QuestionArea");
            hot.questionArea = question;
            hot.timer = TimerView(question, hot);

            var panel = At(screen, "Panel", cx: Width / 2, cy: 440, w: 500, h: 170);
            Ui.Picture(panel, QuizArt.QuestionPanel, preserveAspect: false);
            var text = Ui.Label(panel, "Text", "", 26, Palette.Text, TextAnchor.MiddleCenter, bold: true);
            text.transform.Stretch(left: 28, top: 18, right: 28, bottom: 26);
            text.wrap = true;
            // Long questions shrink to no less than 16 and short ones grow to at most 28, so the
            // text can fill the panel without a size set per question.
            text.autoSize = true;
            text.minFontSize = 16;
            text.maxFontSize = 28;
            hot.questionText = text;

            var answers = Ui.Node(screen, "Answers");
            // The slot number ties each view to its place in hot.answers, which must have room for
            // four.
            for (int i = 0; i < 4; i++) hot.answers[i] = QuizBuilder.AnswerView(answers, i, hotSeat: true);

            var results = Ui.Node(screen, "Results");
            hot.resultsArea = results;
            // The three verdicts share one place and each starts off inside an area that is off
            // too, so showing one takes both the results area and that banner being switched on.
            hot.correctHeader = Banner(results, "Correct", "CORRECT!", Palette.Green, out var correctText);
            hot.correctHeaderText = correctText;
            hot.incorrectHeader = Banner(results, "Incorrect", "WRONG ANSWER", Palette.Red, out _);
            hot.timeUpHeader = Banner(results, "TimeUp", "TIME'S UP!", Palette.Gold, out _);
            results.SetActive(false);
            return screen;
        }

        /// <summary>
        /// Reuses the quiz's timer in its hot seat form; only the callback differs here, so running
        /// out of time goes to this controller.
        /// </summary>
        private static Timer TimerView(GameObject parent, HotSeatController hot)
        {
            var timer = QuizBuilder.TimerView(parent, cy: 262, hotSeat: true);
            timer.timeUp = hot.timerFinished;
            return timer;
        }

        private static GameObject Banner(GameObject parent, string name, string caption, Color colour, out Text text)
        {
            // Centred at 262, the same height as the timer, so a verdict appears where the
            // countdown was. The plate's radius of 60 is half its height, which rounds the ends
            // fully.
            var go = At(parent, name, cx: Width / 2, cy: 262, w: 504, h: 120);
            var plate = Ui.Fill(Ui.Node(go, "Plate"), QuizArt.Ink, 60);
            plate.outlineColor = colour;
            plate.outlineWidth = 3f;
            text = Ui.Label(go, "Text", caption, 40, colour, bold: true);
            text.richText = true;
            go.SetActive(false);
            return go;
        }

        // Win staging -------------------------------------------------------------------------------------

        private static void Effects(GameObject root, HotSeatController hot)
        {
            var rain = Ui.Node(root, "CoinRain");
            var coins = new RectTransform[18];
            for (int i = 0; i < coins.Length; i++)
            {
                // The places are fixed by arithmetic, not random: x grows by 29 from 20 to 513,
                // while the remainder of 137 steps scatters the heights. Coin 6 starts at 822 down
                // and coin 7 at 959 % 900 = 59.
                var coin = Ui.Box(rain, "Coin" + i, new Vector2(0f, 1f), new Vector2(40, 40), new Vector2(20 + i * 29 % 520, -(i * 137 % 900)));
                Ui.Picture(coin, GemArt.Sats);
                coins[i] = coin.transform;
            }
            rain.AddComponent<CoinRain>().coins = coins;
            rain.SetActive(false);
            hot.coinRain = rain;

            var rig = Ui.Node(root, "Lights");
            var lights = new RectTransform[4];
            // Mirrored about the middle: 70 + 470 and 200 + 340 both make the full width of 540.
            // There must be one value per light.
            float[] xs = [70, 200, 340, 470];
            for (int i = 0; i < lights.Length; i++)
            {
                var arm = new GameObject("Light" + i, rig);
                // The pivot is at the top middle, beside the lamp, so turning an arm swings its
                // beam from the lamp and not around the beam's centre.
                arm.transform.Place(new Vector2(0f, 1f), new Vector2(200, 820), new Vector2(xs[i], -20), new Vector2(0.5f, 1f));
                Ui.Picture(arm, LobbyArt.Beam, preserveAspect: false).color = LobbyArt.Fire.WithAlpha(0.9f);
                Picture(arm, "Lamp", LobbyArt.Spotlight, cx: 100, cy: 18, w: 44, h: 44);
                lights[i] = arm.transform;
            }
            rig.AddComponent<hotseatLights>().lights = lights;
            rig.SetActive(false);
            hot.lightsObject = rig;
        }

        // Helpers ---------------------------------------------------------------------------------------

        private static Button PlayButton(GameObject parent, string name, string caption, float cy, Sprite sprite, float x = Width / 2)
        {
            // With the pivot moved to the middle, x and cy give the button's centre. The default x
            // suits a full-width screen; inside a 320 wide holder the callers pass 160.
            var button = Ui.Button(parent, name, caption, new Vector2(0f, 1f), new Vector2(300, 72), new Vector2(x, -cy), Color.white, Color.white, captionSize: 30);
            button.transform.pivot = Middle;
            var image = button.GetComponent<Image>();
            image.type = ImageType.Sprite;
            image.sprite = sprite;
            // The space of 8 at the bottom lifts the centred caption by 4.
            button.gameObject.Find("Label").transform.Stretch(bottom: 8);
            return button;
        }

        private static GameObject At(GameObject parent, string name, float cx, float cy, float w, float h) => Ui.At(parent, name, cx, cy, w, h);

        private static Image Picture(GameObject parent, string name, Sprite sprite, float cx, float cy, float w, float h)
            => Ui.Picture(At(parent, name, cx, cy, w, h), sprite);

        /// <summary>
        /// Makes a box of the given name with a child called "Text", and returns the text on that
        /// child. Its gameObject is therefore the child, and the named box is its parent.
        /// </summary>
        private static Text Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour,
            TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
        {
            var label = Ui.Label(At(parent, name, cx, cy, w, h), "Text", text, size, colour, alignment, bold);
            label.wrap = false;
            return label;
        }
    }

    /// <summary>The hot seat panel, over the lobby and under the hot seat's second chance.</summary>
    public sealed class HotSeatFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // There must be one controller for the lobby and this panel, so an existing one is
            // taken, and a new one is added only if there is none.
            var hot = scene.Systems.GetComponent<HotSeatController>() ?? scene.Systems.AddComponent<HotSeatController>();
            var layer = scene.Layer(SceneLayer.Screens);
            var root = HotSeatBuilder.Build(layer, hot);
            var second = scene.Quiz.HotSeatSecondChanceScreen;
            // Taking the second chance screen's index pushes that screen one place on, so it is
            // drawn over the panel. With it at 3, the panel becomes 3 and it becomes 4. Without
            // one, the panel stays last in the layer.
            if (second != null) root.SetSiblingIndex(second.siblingIndex);
            scene.ScreenFlow.hotSeat = root;
            hot.secondChance = scene.Quiz.HotSeatSecondChance;
            // These callbacks are static and are assigned, not added, so building another scene
            // points them at that scene's controller. The lambda reads canAnswer afresh at each
            // call, so an answer sees the current state and not the one at build time.
            Answer.hotSeatCanAnswer = () => hot.canAnswer;
            Answer.hotSeatAnswerSelected = hot.answerSelected;
            SecondChanceController.hotSeatBuyBack = hot.buyBackHotSeat;
            SecondChanceController.hotSeatBuyBackExit = hot.buyBackExit;
        }
    }
}
