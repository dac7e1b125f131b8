/*
 * Assembles the lotto's object tree in code and wires it to the components that run it.
 * LottoFeature.Build calls LottoBuilder.Build, which gets the controller first, because the screen
 * builders bind its methods to buttons and store labels, groups and objects in its fields.
 * Repeated rows (entered lines, prize tiers, wins, balls) are not made during the build: the
 * builder hands over template delegates that append one row or ball to a given parent when
 * invoked. Screens and popups are left inactive, so nothing of the lotto shows until other code
 * activates it. Positions are fixed numbers on a 540-unit-wide layout, so changing one size
 * usually means checking its neighbours.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.Engine.Physics;

namespace Glorantis
{
    /// <summary>
    /// Builds the lotto: its three screens over the lobby and under its header ("Lotto" with the entry line and the
    /// pick grid, "LottoLines", "LottoCombos"), the draw machine and the results popup in the popups layer, and the
    /// lobby entry's badge; and hands every reference to <see cref="LottoController"/> and the machine.
    /// </summary>
    public static class LottoBuilder
    {
        /// <summary>
        /// Layout width that the hard-coded x positions assume: 270 is the middle, and list rows
        /// are Width - 40 = 500 wide. Build also passes it to the controller as ScreensScaler.
        /// </summary>
        public const float Width = 540f;
        /// <summary>The lobby header's height: the screens start under it.</summary>
        public const float HeaderHeight = 112f;
        /// <summary>
        /// Cell is the side of a pick button and CellPitch the distance between centres, which
        /// leaves a 6-unit gap. LineCell is the cell size of the large line views, the entry line
        /// and the best line.
        /// </summary>
        public const float Cell = 54f, CellPitch = 60f, LineCell = 50f;
        /// <summary>
        /// Eight columns at a pitch of 60 make a grid 480 wide, leaving 30 units on either side.
        /// The grid's height is set separately for six rows, so fewer columns may need more rows
        /// there.
        /// </summary>
        public const int GridColumns = 8;
        /// <summary>
        /// Centred at y 368, the drum spans 153 to 583. The simulation scale follows this size, but
        /// the title, jackpot panel and result row around it have fixed positions.
        /// </summary>
        public const float DrumSize = 430f;
        /// <summary>
        /// Distance from the top of one win row to the next. The row itself is 10 units shorter,
        /// which forms the gap.
        /// </summary>
        public const float ResultRowHeight = 96f;

        /// <summary>
        /// Anchor for objects placed relative to the centre of their parent, as opposed to At,
        /// which measures from the top-left corner.
        /// </summary>
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        // Layout helpers: y-down from the parent's top-left, as the lobby builder measures.
        private static GameObject At(GameObject parent, string name, float cx, float cy, float w, float h) => Ui.At(parent, name, cx, cy, w, h);

        /// <summary>
        /// The Text sits on a child named "Text" inside a box that carries the given name. Finding
        /// the name therefore yields the box, while the returned component's gameObject is the
        /// inner child. Wrapping is turned off here, so callers with text of more than one line's
        /// width switch it back on.
        /// </summary>
        private static Text Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour,
            bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
        {
            var label = Ui.Label(At(parent, name, cx, cy, w, h), "Text", text, size, colour, alignment, bold);
            label.wrap = false;
            return label;
        }

        /// <summary>
        /// The root carries the Button, while the visible parts are children made in drawing order:
        /// shadow, face, caption. The caption child must keep the name "Label", because
        /// BuildLottoScreen finds it by that name. A null action is allowed and leaves the button
        /// unbound, so the caller can add one later.
        /// </summary>
        private static Button PillButton(GameObject parent, string name, string caption, float cx, float cy, float w, float h, Color background,
            Color captionColour, float captionSize, Action action)
        {
            var go = At(parent, name, cx, cy, w, h);
            var shadow = Ui.Node(go, "Shadow");
            // Equal and opposite insets keep the shadow as tall as the button but move it 5 units
            // down, so only its lower edge shows beneath the face.
            shadow.transform.Stretch(top: 5, bottom: -5);
            // A radius of half the height gives the pill its fully rounded ends; the shadow uses
            // the same radius as the face so that their outlines match.
            Ui.Fill(shadow, Shapes.Shade(background, -0.45f), h / 2).raycastTarget = false;
            var image = Ui.Fill(Ui.Node(go, "Face"), background, h / 2);
            image.outlineColor = Shapes.Shade(background, 0.35f);
            image.outlineWidth = 2.5f;
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            Ui.Label(go, "Label", caption, captionSize, captionColour, bold: true);
            if (action != null) button.AddAction(action);
            return button;
        }

        /// <summary>
        /// The background does not take raycasts, so a panel never swallows a press meant for
        /// something behind it. Children are positioned from the panel's own top-left corner, not
        /// the screen's.
        /// </summary>
        private static GameObject Panel(GameObject parent, string name, float cx, float cy, float w, float h, float radius = 22)
        {
            var go = At(parent, name, cx, cy, w, h);
            var image = Ui.Gradient(go, Palette.PanelLight, Palette.Panel, radius);
            image.outlineColor = Palette.PanelEdge;
            image.outlineWidth = 2.5f;
            image.raycastTarget = false;
            return go;
        }

        /// <summary>
        /// Call it once per scene. Only the controller is looked up before being added; the sprites
        /// and the draw machine are added each time, and lists such as headerJackpotAmount and
        /// hideIfFullLines are appended to without being cleared.
        /// </summary>
        public static LottoController Build(SceneBuildContext scene)
        {
            var systems = scene.Systems;
            // An existing controller on the systems object is reused, so references already held
            // to it stay valid.
            var controller = systems.GetComponent<LottoController>() ?? systems.AddComponent<LottoController>();
            var sprites = systems.AddComponent<LottoSprites>();
            sprites._paw = LottoArt.Paw;
            sprites._tree = LottoArt.Tree;
            sprites._car = LottoArt.Car;
            sprites._bear = LottoArt.Bear;
            sprites._crown = LottoArt.Crown;
            sprites._star = LottoArt.Star;
            sprites._dolphin = LottoArt.Dolphin;
            sprites._plane = LottoArt.Plane;
            sprites._empty = LottoArt.Empty;

            var lobby = scene.Lobby.Lobby;
            var header = lobby.Find("Header");
            var flow = scene.ScreenFlow;
            controller.ScreensScaler = Width;

            var lotto = Screen(lobby, header, "Lotto");
            // Screen returns the object already inactive, so adding the hooks here does not run
            // their OnEnable, which would call onShowLottoScreen before the entry line and the
            // other references exist.
            lotto.AddComponent<LottoScreenHooks>();
            controller.lottoScreen = lotto;
            flow.LottoScreen = lotto;
            // The flag is assigned once during the build; nothing in this builder updates it if
            // the controller's isActive changes afterwards.
            TransitionsController.isLottoActive = controller.isActive;
            BuildLottoScreen(lotto, controller);

            var lines = Screen(lobby, header, "LottoLines");
            flow.LottoLinesScreen = lines;
            BuildLinesScreen(lines, controller);

            var combos = Screen(lobby, header, "LottoCombos");
            flow.lottoCombosScreen = combos;
            BuildCombosScreen(combos, controller);

            // Both popups go into the same layer, the draw machine first. The results are
            // therefore the later sibling and lie over the draw when both are active.
            var popups = scene.Layer(SceneLayer.Popups);
            BuildDrawMachine(popups, systems);
            BuildResults(popups, controller);
            LobbyBadge(lobby, controller);
            return controller;
        }

        /// <summary>A screen over the lobby's content and under its header, so the header's back button and balances stay.</summary>
        private static GameObject Screen(GameObject lobby, GameObject header, string name)
        {
            // The new node starts as the lobby's last child, above the header. Taking the header's
            // index moves it just below: the three calls in Build end up in the order lotto,
            // lines, combos, header. Without a header the screen stays last and covers the whole
            // lobby.
            var screen = Ui.Node(lobby, name);
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true; // covers the lobby
            Ui.Picture(Ui.Node(screen, "Studio"), StudioArt.Beams, preserveAspect: false).color = Color.white with { a = 0.5f };
            screen.SetActive(false);
            return screen;
        }

        // The lotto screen ------------------------------------------------------------------------------

        private static void BuildLottoScreen(GameObject screen, LottoController c)
        {
            var banner = Panel(screen, "Jackpot", cx: Width / 2, cy: 168, w: 500, h: 84, radius: 28);
            Ui.Picture(At(banner, "Glow", 250, 42, 500, 84), LottoArt.LineGlow, preserveAspect: false);
            Ui.Picture(At(banner, "Icon", 52, 42, 72, 72), LottoArt.Jackpot);
            Label(banner, "Caption", "LOTTO JACKPOT", cx: 270, cy: 22, w: 300, h: 24, size: 17, Palette.TextDim);
            var amount = Label(banner, "Amount", "0", cx: 250, cy: 56, w: 260, h: 44, size: 38, Palette.Gold);
            Ui.Picture(At(banner, "Sats", 412, 56, 36, 36), GemArt.Sats);
            // The controller keeps a list of header jackpot labels, so this one is added to it and
            // not assigned.
            c.headerJackpotAmount.Add(amount);

            var draw = Panel(screen, "NextDraw", cx: 140, cy: 248, w: 250, h: 60, radius: 20);
            c.nextDrawText = Label(draw, "Countdown", LottoController.DrawingInPrefix + "00:00:00", cx: 125, cy: 30, w: 230, h: 56, size: 18, Palette.Text);
            // Label turns wrapping off, but the countdown box is 56 high to hold the prefix and
            // the time on two lines.
            c.nextDrawText.wrap = true;
            var mine = PillButton(screen, "MyLines", "", cx: 400, cy: 248, w: 250, h: 60, Palette.Blue, Color.white, 18, c.showLines);
            // PillButton returns only the Button, so its caption is fetched through the "Label"
            // child. The text set next is a starting value with the line break that the two-line
            // pill expects.
            c.linesEnteredText = mine.gameObject.Find("Label").GetComponent<Text>();
            c.linesEnteredText.text = "0/0 LINES\nENTERED";

            var entry = Panel(screen, "Entry", cx: Width / 2, cy: 318, w: 510, h: 72, radius: 24);
            var mask = Ui.Node(entry, "Clip");
            mask.AddComponent<Mask>();
            // This overload also builds the loading and reset marks and returns them with the
            // tick, since only the entry line needs them. The line sits in a masked node, so
            // whatever extends beyond the entry panel is cut off.
            c._line = MakeLine(mask, "Line", LineCell, listElement: false, out var marks);
            // MakeLine gives a 50-unit line a size of 495 by 58; this replaces it with 500 by 64.
            // The cells keep their offsets from the line's top-left corner.
            c._line.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 64));
            c.lineCheck = marks.check;
            c.lineLoading = marks.loading;
            c.lineReset = marks.reset;
            // A lambda is needed because a button action takes no arguments, while reset expects a
            // flag.
            marks.reset.GetComponent<Button>().AddAction(() => c.reset(false));

            c.linesAvailableText = Label(screen, "LinesLeft", "", cx: Width / 2, cy: 374, w: 500, h: 30, size: 20, Palette.Text);
            c.linesAvailableText.richText = true;

            // The box is 480 by 360, spanning y 400 to 760. Six rows of eight hold 48 numbers; if
            // HighestNumber went above that, the extra buttons would run below the box towards the
            // bonus caption.
            var grid = At(screen, "Numbers", Width / 2, 580, GridColumns * CellPitch, 6 * CellPitch);
            grid.AddComponent<PickNumbers>();
            // One group per block lets the whole grid be faded or blocked as a unit; it joins
            // hideIfFullLines further down.
            var gridGroup = Ui.Group(grid);
            // Numbers start at 1 but cells at 0, hence n - 1. For n = 10, 9 % 8 gives column 1 and
            // 9 / 8 gives row 1, so the centre is at (90, 90) inside the grid.
            for (int n = 1; n <= LottoPrizes.HighestNumber; n++)
            {
                int col = (n - 1) % GridColumns, row = (n - 1) / GridColumns;
                NumberButton(grid, n, CellPitch * (col + 0.5f), CellPitch * (row + 0.5f));
            }

            Label(screen, "BonusCaption", "PICK 2 BONUS SYMBOLS", cx: Width / 2, cy: 782, w: 400, h: 24, size: 16, Palette.TextDim);
            // The row's width follows the number of symbols, so it stays centred. Up to nine
            // symbols fit in the 540-unit width.
            var symbols = At(screen, "Bonuses", Width / 2, 822, LottoPrizes.Symbols * CellPitch, CellPitch);
            var symbolsGroup = Ui.Group(symbols);
            // The cast relies on BonusType having its symbols at the consecutive values 0 to
            // Symbols - 1; a gap or another starting value would produce buttons for undefined
            // types.
            for (int b = 0; b < LottoPrizes.Symbols; b++) BonusButton(symbols, (BonusType)b, CellPitch * (b + 0.5f), CellPitch / 2);

            var buttons = At(screen, "Buttons", Width / 2, 900, 300, 72);
            var buttonsGroup = Ui.Group(buttons);
            // Lucky Dip and Submit occupy exactly the same spot, so only one of them should be
            // active at a time. Submit starts hidden, which makes Lucky Dip the button seen first.
            c.luckyDipBtn = PillButton(buttons, "LuckyDip", "LUCKY DIP", cx: 150, cy: 36, w: 280, h: 68, Palette.Gold, Palette.BackgroundBottom, 28, c.randomize).gameObject;
            c.submitBtn = PillButton(buttons, "Submit", "SUBMIT LINE", cx: 150, cy: 36, w: 280, h: 68, Palette.Green, Color.white, 28, c.addLine).gameObject;
            c.submitBtn.SetActive(false);
            // These three groups are the pickers and their buttons. A new control that must
            // disappear when the lines are full has to be put in one of them or added to this
            // list.
            c.hideIfFullLines.Add(gridGroup);
            c.hideIfFullLines.Add(symbolsGroup);
            c.hideIfFullLines.Add(buttonsGroup);

            // An invisible press area from y 360 to 920, over the pickers. It is created after
            // them so that it receives the press first, and before the popups so that their
            // buttons stay reachable above it. It must stay inactive while numbers can be picked.
            var trigger = At(screen, "AddMoreLines", Width / 2, 640, 520, 560);
            var catcher = Ui.Fill(trigger, Color.clear);
            catcher.raycastTarget = true;
            trigger.AddComponent<Button>().AddAction(c.addMoreLinesTriggerPressed);
            trigger.SetActive(false);
            c.addMoreLinesTrigger = trigger;

            // The title is left empty and its Text goes straight into the controller's field
            // through the out argument, so the wording can be set at run time. The other two
            // popups have fixed titles and discard it.
            c.moreLinesPopup = LimitPopup(screen, "MoreLinesPopup", "", "Watch a short video and keep playing.", out var moreCard, out c.moreLinesTitle);
            PillButton(moreCard, "Watch", "WATCH VIDEO", cx: 220, cy: 214, w: 260, h: 62, Palette.Green, Color.white, 24, c.watchAdToGetLines);
            PillButton(moreCard, "NoThanks", "NO THANKS", cx: 220, cy: 282, w: 200, h: 48, Palette.PanelLight, Palette.TextDim, 18, c.noThanksGetLines);

            c.noLinesPopup = LimitPopup(screen, "NoLinesPopup", "NO LINES LEFT", "Watch a short video to get more lines\nfor this draw.", out var noCard, out _);
            PillButton(noCard, "Watch", "WATCH VIDEO", cx: 220, cy: 240, w: 260, h: 62, Palette.Green, Color.white, 24, c.watchAdToGetLines);

            c.allLinesEnteredPopup = LimitPopup(screen, "AllLinesEnteredPopup", "ALL LINES ENTERED", "Good luck in the next draw!\nThis draw's jackpot:", out var allCard, out _);
            c.allLinesEnteredJackpot = Label(allCard, "Jackpot", "0", cx: 205, cy: 240, w: 260, h: 50, size: 40, Palette.Gold);
            Ui.Picture(At(allCard, "Sats", 360, 240, 40, 40), GemArt.Sats);
        }

        /// <summary>
        /// All three limit popups share this frame and position, y 450 to 770 on the screen. The
        /// card handed back is the popup's root, so buttons added by the caller are measured from
        /// its top-left corner (x 220 is the middle) and draw over the face. The returned group
        /// covers those later children too.
        /// </summary>
        private static CanvasGroup LimitPopup(GameObject screen, string name, string title, string body, out GameObject card, out Text titleText)
        {
            var popup = At(screen, name, Width / 2, 610, 440, 320);
            var group = Ui.Group(popup);
            var shadow = Ui.Node(popup, "Shadow");
            // Negative insets reach outside the parent: the shadow is 4 units wider on each side,
            // starts 6 lower and ends 14 lower than the card.
            shadow.transform.Stretch(left: -4, top: 6, right: -4, bottom: -14);
            Ui.Fill(shadow, Palette.Shadow, 30).raycastTarget = false;
            var face = Ui.Picture(Ui.Node(popup, "Face"), PopupArt.Card, preserveAspect: false);
            // The face takes raycasts, so a press on the card beside a button does not fall
            // through to the controls or the press area behind it.
            face.raycastTarget = true;
            card = popup;
            titleText = Label(popup, "Title", title, cx: 220, cy: 62, w: 400, h: 80, size: 30, Palette.Gold);
            titleText.wrap = true;
            var text = Label(popup, "Body", body, cx: 220, cy: 142, w: 400, h: 64, size: 19, Palette.Text, bold: false);
            text.wrap = true;
            popup.SetActive(false);
            return group;
        }

        /// <summary>
        /// Layers are made from back to front: cell, lit overlay, label. The overlay is active but
        /// fully transparent, so a number starts out unselected and can be lit through its alpha.
        /// The Number component gets its references before its Pressed method is bound to the
        /// button.
        /// </summary>
        private static void NumberButton(GameObject grid, int n, float cx, float cy)
        {
            var go = At(grid, "Number " + LottoPrizes.TwoDigits(n), cx, cy, Cell, Cell);
            var bg = Ui.Picture(go, LottoArt.Cell);
            bg.raycastTarget = true;
            var lit = Ui.Picture(Ui.Node(go, "Selected"), LottoArt.CellLit);
            lit.color = Color.white with { a = 0f };
            var number = go.AddComponent<Number>();
            // The number is stored as its two-digit text, and the label and object name use the
            // same form, so the three stay in step.
            number._number = LottoPrizes.TwoDigits(n);
            number._selected = lit;
            number._numberText = Ui.Label(go, "Label", number._number, 22, Color.white, bold: true);
            var button = go.AddComponent<Button>();
            button.targetGraphic = bg;
            button.AddAction(number.Pressed);
        }

        /// <summary>
        /// Built like NumberButton, but identified by the enum value and showing an icon in place
        /// of text. The object is named after the enum member, so renaming a member also renames
        /// the object.
        /// </summary>
        private static void BonusButton(GameObject row, BonusType type, float cx, float cy)
        {
            var go = At(row, type.ToString(), cx, cy, Cell, Cell);
            var bg = Ui.Picture(go, LottoArt.Cell);
            bg.raycastTarget = true;
            var lit = Ui.Picture(Ui.Node(go, "Selected"), LottoArt.BonusCellLit);
            lit.color = Color.white with { a = 0f };
            var icon = Ui.Picture(At(go, "Icon", Cell / 2, Cell / 2, Cell * 0.7f, Cell * 0.7f), LottoArt.SymbolOf(type));
            var bonus = go.AddComponent<Bonus>();
            bonus._type = type;
            bonus._icon = icon;
            bonus._selectedBg = lit;
            var button = go.AddComponent<Button>();
            button.targetGraphic = bg;
            button.AddAction(bonus.Pressed);
        }

        /// <summary>
        /// Carries the entry line's three marks to BuildLottoScreen. The check here is the same
        /// object as line.check; loading and reset are not stored on the Line.
        /// </summary>
        private sealed record LineMarks(GameObject check, GameObject loading, GameObject reset);

        /// <summary>A line view: its number, five number cells, two symbol cells and, on the entry line, its state marks.</summary>
        public static Line MakeLine(GameObject parent, string name, float cell, bool listElement) => MakeLine(parent, name, cell, listElement, false, out _);

        /// <summary>
        /// Having the out parameter is what selects the entry line's version: this overload passes
        /// entryMarks as true, while the public one passes false and discards the null marks.
        /// </summary>
        private static Line MakeLine(GameObject parent, string name, float cell, bool listElement, out LineMarks marks) => MakeLine(parent, name, cell, listElement, true, out marks);

        private static Line MakeLine(GameObject parent, string name, float cell, bool listElement, bool entryMarks, out LineMarks marks)
        {
            // The width is the number column, seven pitches, the 12-unit gap before the symbols
            // and one cell for the marks. For cell = 50 the pitch is 54 and the width 55 + 378 +
            // 12 + 50 = 495.
            float pitch = cell + 4, w = cell * 1.1f + 7 * pitch + 12 + cell;
            var go = new GameObject(name, parent);
            // Inactive while it is being assembled, so that hooks which run on enabling find the
            // texts, images and marks in place. It is activated again just before returning.
            go.SetActive(false);
            go.transform.Place(Middle, new Vector2(w, cell + 8));
            var line = go.AddComponent<Line>();
            line.listElement = listElement;
            float size = cell * 0.44f;
            line.line_number = Label(go, "LineNumber", "1.", cx: cell * 0.55f, cy: (cell + 8) / 2, w: cell * 1.1f, h: cell, size: size, Palette.Gold);
            // x is the centre of the next cell and runs on through both loops. For cell = 50 the
            // numbers are at 82, 136, 190, 244 and 298; the loop leaves 352, the gap makes it 364,
            // and the symbols are at 364 and 418.
            float x = cell * 1.1f + pitch / 2;
            var texts = new Text[5];
            // Slots 0 to 4 are the number cells' lit overlays and 5 and 6 those of the symbols.
            // The tuple assignments below depend on this order.
            var bgs = new Image[7];
            for (int i = 0; i < 5; i++, x += pitch)
            {
                var cellGo = At(go, "Number" + (i + 1), x, (cell + 8) / 2, cell, cell);
                Ui.Picture(cellGo, LottoArt.Cell);
                bgs[i] = Ui.Picture(Ui.Node(cellGo, "Lit"), LottoArt.CellLit);
                bgs[i].color = Color.white with { a = 0f };
                texts[i] = Ui.Label(cellGo, "Text", "??", size, Color.white, bold: true);
                Ui.Node(cellGo, "Outline").SetActive(false);
            }
            x += 12;
            var bonusTexts = new Text[2];
            var bonusImages = new Image[2];
            for (int i = 0; i < 2; i++, x += pitch)
            {
                var cellGo = At(go, "Bonus" + (i + 1), x, (cell + 8) / 2, cell, cell);
                Ui.Picture(cellGo, LottoArt.Cell);
                bgs[5 + i] = Ui.Picture(Ui.Node(cellGo, "Lit"), LottoArt.BonusCellLit);
                bgs[5 + i].color = Color.white with { a = 0f };
                // The text and the symbol image fill the same cell. A fresh cell shows "??" with
                // the image hidden, so showing a symbol means switching both.
                bonusTexts[i] = Ui.Label(cellGo, "Text", "??", size, Palette.TextDim, bold: true);
                bonusImages[i] = Ui.Picture(At(cellGo, "Image", cell / 2, cell / 2, cell * 0.72f, cell * 0.72f), LottoArt.Empty);
                bonusImages[i].gameObject.SetActive(false);
                Ui.Node(cellGo, "Outline").SetActive(false);
            }
            (line.number1, line.number2, line.number3, line.number4, line.number5) = (texts[0], texts[1], texts[2], texts[3], texts[4]);
            (line._bg1, line._bg2, line._bg3, line._bg4, line._bg5, line._bgBonus1, line._bgBonus2) = (bgs[0], bgs[1], bgs[2], bgs[3], bgs[4], bgs[5], bgs[6]);
            (line.bonus1_text, line.bonus2_text, line.bonus1_image, line.bonus2_image) = (bonusTexts[0], bonusTexts[1], bonusImages[0], bonusImages[1]);

            // After the loops x is one pitch past the last symbol, so subtracting half a pitch
            // gives the end of the cells. For cell = 50 that is 472 - 27 + 30 = 475, and the
            // 40-wide tick ends at 495, the line's right edge.
            var check = At(go, "Check", x - pitch / 2 + cell * 0.6f, (cell + 8) / 2, cell * 0.8f, cell * 0.8f);
            Ui.Picture(check, PopupArt.Tick);
            check.SetActive(false);
            line.check = check;
            // Lines without entry marks return null here, so a caller that wants marks must use
            // the overload that builds them.
            marks = null;
            if (entryMarks)
            {
                // Loading and reset are centred on the same point as the tick, so the three are
                // alternatives. Tick and spinner start hidden, while the reset button is left
                // active.
                var loading = At(go, "Loading", x - pitch / 2 + cell * 0.6f, (cell + 8) / 2, cell * 0.7f, cell * 0.7f);
                Ui.Picture(loading, PopupArt.Spinner);
                loading.AddComponent<Spin>();
                loading.SetActive(false);
                var reset = At(go, "Reset", x - pitch / 2 + cell * 0.6f, (cell + 8) / 2, cell * 0.7f, cell * 0.7f);
                var resetImage = Ui.Fill(reset, Palette.Red, cell * 0.35f);
                reset.AddComponent<Button>().targetGraphic = resetImage;
                Ui.Label(reset, "Label", "X", size * 0.9f, Color.white, bold: true);
                marks = new LineMarks(check, loading, reset);
            }
            go.SetActive(true);
            return line;
        }

        // Lines list and prize table ----------------------------------------------------------------------

        private static (GameObject content, ScrollRect scroll) List(GameObject screen, float top, float bottom)
        {
            var view = Ui.Node(screen, "List");
            view.transform.Stretch(left: 20, top: top, right: 20, bottom: bottom);
            // The transparent fill gives the list a surface that takes input, so dragging also
            // works in the gaps between rows, whose own backgrounds ignore raycasts.
            Ui.Fill(view, Color.clear).raycastTarget = true;
            view.AddComponent<Mask>();
            var scroll = view.AddComponent<ScrollRect>();
            var content = new GameObject("Content", view);
            // Anchored to the top with zero height: rows are placed at negative y from there, and
            // Grow extends the content downwards as they arrive.
            content.transform.Place(new Vector2(0.5f, 1f), new Vector2(Width - 40, 0));
            scroll.content = content.transform;
            return (content, scroll);
        }

        /// <summary>
        /// Sets the scrollable height from the number of children, so it must run after the new row
        /// has been parented. Three rows of 70 give 210; without the call the list could not scroll
        /// to the new row.
        /// </summary>
        private static void Grow(GameObject content, float rowHeight)
        {
            var t = content.transform;
            t.sizeDelta = new Vector2(t.sizeDelta.X, content.childCount * rowHeight);
        }

        private static void BuildLinesScreen(GameObject screen, LottoController c)
        {
            Label(screen, "Title", "YOUR LINES", cx: Width / 2, cy: 160, w: 500, h: 50, size: 38, Palette.Gold);
            Label(screen, "Subtitle", "Lines entered for the next draw", cx: Width / 2, cy: 200, w: 500, h: 28, size: 19, Palette.TextDim, bold: false);
            var (content, scroll) = List(screen, top: 226, bottom: 130);
            const float RowHeight = 70f;
            c.linesContainer = content;
            c.linesScroll = scroll;
            // Called with the list's content as parent to append one row and return its Line,
            // still with its starting texts. The row's place comes from the child count alone, so
            // rows are to be added in order and cleared together: after removing one from the
            // middle, the next would land on the last.
            c.lineTemplate = parent =>
            {
                // Read before the holder is created, since the holder itself becomes a child. The
                // third row gets index 2 and starts at -2 * 70 - 4 = -144.
                int index = parent.childCount;
                var holder = new GameObject("Row " + (index + 1), parent);
                holder.transform.Place(new Vector2(0.5f, 1f), new Vector2(Width - 40, RowHeight - 8), new Vector2(0, -index * RowHeight - 4));
                var bg = Ui.Gradient(holder, Palette.PanelLight, Palette.Panel, 20);
                bg.outlineColor = Palette.PanelEdge;
                bg.outlineWidth = 2f;
                bg.raycastTarget = false;
                var line = MakeLine(holder, "Line", 46, listElement: true);
                Grow(parent, RowHeight);
                return line;
            };
            PillButton(screen, "PrizeTable", "PRIZE TABLE", cx: Width / 2, cy: 896, w: 280, h: 68, Palette.Gold, Palette.BackgroundBottom, 28, c.showCombos);
        }

        /// <summary>
        /// Resolves the sprite keys used inside the lifeline text of the prize table. The keys are
        /// digits here, whereas RewardSprite maps names to the same art, so a new lifeline needs an
        /// entry in both. Unknown keys give null.
        /// </summary>
        private static Sprite LifelineInline(string key) => key switch
        {
            "0" => LifelineArt.ExtraTime,
            "1" => LifelineArt.FiftyFifty,
            "2" => LifelineArt.Ask,
            "3" => LifelineArt.Switch,
            _ => null,
        };

        /// <summary>
        /// The column captions are placed on the screen, while the row contents are measured inside
        /// a list that is inset by 20. The prize block at x 400 in a row therefore lines up with
        /// the caption at 420, and moving one means moving the other.
        /// </summary>
        private static void BuildCombosScreen(GameObject screen, LottoController c)
        {
            Label(screen, "Title", "PRIZE TABLE", cx: Width / 2, cy: 160, w: 500, h: 50, size: 38, Palette.Gold);
            Label(screen, "Numbers", "NUMBERS", cx: 120, cy: 206, w: 180, h: 24, size: 16, Palette.TextDim);
            Label(screen, "Bonus", "BONUS", cx: 265, cy: 206, w: 100, h: 24, size: 16, Palette.TextDim);
            Label(screen, "Prize", "PRIZE", cx: 420, cy: 206, w: 160, h: 24, size: 16, Palette.TextDim);
            var (content, scroll) = List(screen, top: 224, bottom: 40);
            const float RowHeight = 44f;
            c.combosContainer = content;
            c.combosScroll = scroll;
            // Appends one prize tier, placed by child count like the rows of the lines list. It
            // comes with seven inactive circles and no visible prize; the caller gets the
            // CombosLine to fill in.
            c.combosTemplate = parent =>
            {
                int index = parent.childCount;
                var row = new GameObject("Tier " + (index + 1), parent);
                row.transform.Place(new Vector2(0.5f, 1f), new Vector2(Width - 40, RowHeight - 6), new Vector2(0, -index * RowHeight - 3));
                var bg = Ui.Fill(row, index % 2 == 0 ? Palette.PanelLight : Palette.Panel, 16);
                bg.raycastTarget = false;
                var combo = row.AddComponent<CombosLine>();
                combo.activeNumber = LottoArt.ActiveNumber;
                combo.activeBonus = LottoArt.ActiveBonus;
                combo.inactive = LottoArt.Inactive;
                var circles = new Image[7];
                for (int i = 0; i < 7; i++)
                {
                    // Numbers are at 40, 72, 104, 136 and 168, and the bonus circles at 230 and
                    // 262. The jump between 168 and 230 separates the two columns.
                    float x = i < 5 ? 40 + i * 32 : 230 + (i - 5) * 32;
                    circles[i] = Ui.Picture(At(row, i < 5 ? "Number" + (i + 1) : "Bonus" + (i - 4), x, (RowHeight - 6) / 2, 26, 26), LottoArt.Inactive);
                }
                (combo.number1, combo.number2, combo.number3, combo.number4, combo.number5, combo.bonus1, combo.bonus2) =
                    (circles[0], circles[1], circles[2], circles[3], circles[4], circles[5], circles[6]);

                // Cash, tokens and lifelines are three blocks in the same place, one per kind of
                // prize. All are hidden below, so filling a row includes activating the block that
                // applies.
                combo.cash = At(row, "Cash", 400, (RowHeight - 6) / 2, 180, 34);
                Ui.Picture(At(combo.cash, "Icon", 20, 17, 28, 28), GemArt.Sats);
                combo.cashText = Label(combo.cash, "Amount", "", cx: 104, cy: 17, w: 140, h: 32, size: 22, Palette.Gold, alignment: TextAnchor.MiddleLeft);
                combo.tokens = At(row, "Tokens", 400, (RowHeight - 6) / 2, 180, 34);
                Ui.Picture(At(combo.tokens, "Icon", 20, 17, 28, 28), GemArt.Diamond);
                combo.tokensText = Label(combo.tokens, "Amount", "", cx: 104, cy: 17, w: 140, h: 32, size: 22, Palette.Neon, alignment: TextAnchor.MiddleLeft);
                combo.lifelines = At(row, "Lifelines", 400, (RowHeight - 6) / 2, 180, 34);
                combo.lifelineText = Label(combo.lifelines, "Amount", "", cx: 90, cy: 17, w: 170, h: 32, size: 22, Palette.Text, alignment: TextAnchor.MiddleLeft);
                combo.lifelineText.richText = true;
                // Lets the text draw lifeline icons inline: rich text is on, and keys found in it
                // are turned into sprites by LifelineInline.
                combo.lifelineText.spriteLookup = LifelineInline;
                combo.cash.SetActive(false);
                combo.tokens.SetActive(false);
                combo.lifelines.SetActive(false);
                Grow(parent, RowHeight);
                return combo;
            };
        }

        // Draw machine ------------------------------------------------------------------------------------

        private static void BuildDrawMachine(GameObject popups, GameObject systems)
        {
            // The component lives on the systems object and not on the popup, so hiding the popup
            // does not disable the machine.
            var machine = systems.AddComponent<DrawAnimationController>();
            var popup = Ui.Node(popups, "LottoDraw");
            Ui.Gradient(popup, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            Ui.Picture(Ui.Node(popup, "Studio"), StudioArt.Beams, preserveAspect: false);
            machine.DrawAnimPopup = popup;

            Label(popup, "Title", "LOTTO DRAW", cx: Width / 2, cy: 56, w: 400, h: 50, size: 40, Palette.Gold);
            var jackpot = Panel(popup, "Jackpot", cx: Width / 2, cy: 112, w: 360, h: 48, radius: 24);
            Label(jackpot, "Caption", "JACKPOT", cx: 80, cy: 24, w: 120, h: 30, size: 18, Palette.TextDim);
            machine.jackpotAmount = Label(jackpot, "Amount", "0", cx: 220, cy: 24, w: 160, h: 40, size: 28, Palette.Gold);
            Ui.Picture(At(jackpot, "Sats", 320, 24, 30, 30), GemArt.Sats);

            // Created without an action; machine.skip is bound two lines down, which PillButton's
            // null check allows.
            var skip = PillButton(popup, "Skip", "SKIP", cx: 474, cy: 56, w: 100, h: 44, Palette.PanelLight, Palette.Text, 18, null);
            machine.skipButton = skip.gameObject;
            skip.AddAction(machine.skip);

            // The drum: its back with depth, the propellers and balls in drum units, the glass over them.
            var drum = At(popup, "Drum", Width / 2, 368, DrumSize, DrumSize);
            Ui.Picture(Ui.Node(drum, "Back"), LottoArt.DrumBack);
            // Converts simulation units to layout units. The wall's radius is drawn at 215 * 0.9 =
            // 193.5, which leaves a 21.5-unit rim inside the drum's picture.
            float scale = DrumSize / 2 * 0.9f / DrumSimulation.WallRadius;
            // Everything under this node is sized and positioned in simulation units, and the
            // scale set next converts it. Physics positions can thus be used directly, with the
            // origin at the drum's centre.
            var inside = Ui.Box(drum, "Inside", Middle, new Vector2(DrumSimulation.WallRadius * 2), Vector2.Zero);
            inside.transform.localScale = new Vector2(scale);
            foreach (var (name, hub) in new[] { ("Propeller Left", DrumSimulation.LeftHub), ("Propeller Right", DrumSimulation.RightHub) })
            {
                var p = Ui.Box(inside, name, Middle, new Vector2(DrumSimulation.BladeLength), hub);
                Ui.Picture(p, LottoArt.Propeller);
                machine.propellerRotate.Add(p.AddComponent<PhysicsBodyLink>());
            }
            // Created after the propellers, so the balls draw in front of them; the glass, a later
            // child of the drum, covers both.
            var balls = Ui.Box(inside, "Balls", Middle, new Vector2(DrumSimulation.WallRadius * 2), Vector2.Zero);
            machine.ballsContainer = balls;
            Ui.Picture(Ui.Node(drum, "Glass"), LottoArt.DrumGlass);
            // The three templates differ only in the colour of the band, so BallBands must have at
            // least three entries.
            machine.ballTemplate1 = parent => Ball(parent, LottoArt.BallBands[0]);
            machine.ballTemplate2 = parent => Ball(parent, LottoArt.BallBands[1]);
            machine.ballTemplate3 = parent => Ball(parent, LottoArt.BallBands[2]);
            machine.numberBall = LottoArt.NumberBall;
            machine.bonusBall = LottoArt.BonusBall;

            // The result row: five numbers, then the two symbols.
            var results = Panel(popup, "Results", cx: Width / 2, cy: 612, w: 500, h: 76, radius: 38);
            for (int i = 0; i < 7; i++)
            {
                // Numbers sit at 44, 106, 168, 230 and 292, and the symbols at 370 and 432, with
                // 16 extra units between the groups.
                float x = i < 5 ? 44 + i * 62 : 44 + 5 * 62 + 16 + (i - 5) * 62;
                var socket = At(results, "Socket" + (i + 1), x, 38, 56, 56);
                Ui.Picture(socket, LottoArt.Cell);
                // The ball slot is slightly larger than its socket and hides it when active. Slots
                // start inactive, so the row first shows seven empty sockets. They are added to
                // Numbers and Bonuses from left to right, so list index matches position.
                var slot = At(results, i < 5 ? "Number" + (i + 1) : "Bonus" + (i - 4), x, 38, 60, 60);
                Ui.Picture(slot, i < 5 ? LottoArt.NumberBall : LottoArt.BonusBall);
                if (i < 5)
                {
                    Ui.Label(slot, "Number", "00", 24, Shapes.Ink, bold: true);
                    machine.Numbers.Add(slot);
                }
                else
                {
                    Ui.Picture(At(slot, "Bonus", 30, 30, 36, 36), LottoArt.Empty);
                    machine.Bonuses.Add(slot);
                }
                slot.SetActive(false);
            }

            // The best line and the all-lines panel share one place; the toggle swaps them.
            var lines = At(popup, "LinesBG", Width / 2, 760, 520, 190);
            var linesBg = Ui.Gradient(lines, Palette.PanelLight, Palette.Panel, 26);
            linesBg.outlineColor = Palette.PanelEdge;
            linesBg.outlineWidth = 2.5f;
            machine.LinesBG = lines;
            var best = Ui.Node(lines, "BestLine");
            machine.bestLineGroup = Ui.Group(best);
            Label(best, "Caption", "YOUR BEST LINE", cx: 260, cy: 30, w: 400, h: 28, size: 20, Palette.TextDim);
            var glow = At(best, "Glow", 260, 100, 520, 100);
            Ui.Picture(glow, LottoArt.LineGlow, preserveAspect: false);
            glow.SetActive(false);
            machine.bestLineGlow = glow;
            machine.Bestline = MakeLine(best, "Line", LineCell, listElement: false);
            machine.Bestline.transform.anchoredPosition = new Vector2(0, -8);
            machine.whiteBg = LottoArt.CellLit;
            var all = Ui.Node(lines, "All Lines");
            // Both views stay active and overlap; this group starts at zero alpha, so the best
            // line is what shows first.
            machine.allLinesGroup = Ui.Group(all, 0f);
            for (int i = 0; i < 10; i++)
            {
                int col = i / 5, row = i % 5;
                var holder = At(all, "Line " + (i + 1), 132 + col * 256, 22 + row * 35, 250, 34);
                var mini = MakeLine(holder, "Line", 26, listElement: true);
                mini.transform.localScale = new Vector2(0.98f);
                holder.SetActive(true);
                machine.allLines.Add(mini);
            }

            // The two buttons share a place and call the same toggle; they differ in caption and
            // object name. The second starts hidden to match the best line being shown first.
            machine.showAll = PillButton(popup, "ShowAll", "SHOW ALL LINES", cx: 150, cy: 898, w: 240, h: 58, Palette.Blue, Color.white, 20, machine.showOrHideAllLines).gameObject;
            machine.hideAll = PillButton(popup, "HideAll", "BEST LINE", cx: 150, cy: 898, w: 240, h: 58, Palette.Blue, Color.white, 20, machine.showOrHideAllLines).gameObject;
            machine.hideAll.SetActive(false);
            machine.continueButton = PillButton(popup, "Continue", "CONTINUE", cx: 398, cy: 898, w: 240, h: 64, Palette.Gold, Palette.BackgroundBottom, 26, machine.goToResults).gameObject;
            machine.continueButton.SetActive(false);
            popup.SetActive(false);
        }

        /// <summary>
        /// One ball for both kinds of draw: it has an empty number label and an empty symbol, to be
        /// filled as needed. Sizes are in simulation units, because its parent lies under the
        /// scaled "Inside" node; used elsewhere, it would come out at the wrong size.
        /// </summary>
        private static DrawBall Ball(GameObject parent, Color band)
        {
            float size = DrumSimulation.BallRadius * 2;
            var go = new GameObject("Ball", parent);
            go.transform.Place(Middle, new Vector2(size));
            var ball = go.AddComponent<DrawBall>();
            ball.bg = Ui.Picture(go, LottoArt.NumberBall);
            Ui.Picture(Ui.Node(go, "Band"), LottoArt.BallBand).color = band;
            ball.numberText = Ui.Label(go, "Label", "", DrumSimulation.BallRadius * 0.8f, Shapes.Ink, bold: true);
            ball.bonusIcon = Ui.Picture(Ui.Box(go, "Symbol", Middle, new Vector2(size * 0.56f)), LottoArt.Empty);
            ball.link = go.AddComponent<PhysicsBodyLink>();
            return ball;
        }

        // Results -------------------------------------------------------------------------------------------

        private static Sprite RewardSprite(string kind) => kind switch
        {
            LottoPrizes.DiamondsKind => GemArt.Diamond,
            "50:50" => LifelineArt.FiftyFifty,
            "Switch" => LifelineArt.Switch,
            "AskTheNation" => LifelineArt.Ask,
            "ExtraTime" => LifelineArt.ExtraTime,
            _ => GemArt.Sats,
        };

        /// <summary>
        /// The group on the popup's root covers the backdrop as well as the card, so both fade
        /// together. The backdrop takes raycasts, which keeps presses away from the screens
        /// beneath.
        /// </summary>
        private static void BuildResults(GameObject popups, LottoController c)
        {
            var popup = Ui.Node(popups, "LottoResults");
            popup.AddComponent<LottoResultsPopup>();
            c.resultsPopup = Ui.Group(popup);
            Ui.Fill(Ui.Node(popup, "Dim"), Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha)).raycastTarget = true;
            var card = Ui.Box(popup, "Card", Middle, new Vector2(PopupKit.CardWidth, 600));
            // Added before the face, so the card hides its lower part. It is centred 200 units
            // above the card's middle and reaches 500 up, while the card ends at 300, so the rays
            // show above the top edge.
            Ui.Picture(Ui.Box(card, "Shine", Middle, new Vector2(600, 600), new Vector2(0, 200)), BoxRevealArt.Shine).color = Color.white with { a = 0.4f };
            Ui.Picture(Ui.Node(card, "Face"), PopupArt.Card, preserveAspect: false).raycastTarget = true;
            PopupKit.Title(card, "YOU WON!", top: 30, size: 44);
            PopupKit.Body(card, "Body", "Your lines in this draw won:", top: 100, height: 30, size: 20);
            // The area is 384 high and starts 140 below the card's top, so it ends at 524 on a
            // 600-high card. Four rows fit; a fifth would run over the claim button.
            var rows = Ui.Box(card, "Rows", new Vector2(0.5f, 1f), new Vector2(400, 4 * ResultRowHeight), new Vector2(0, -140));
            c.resultsContainer = rows;
            // Appends one win row, placed by child count, so the container should be emptied
            // before a new set is shown. The row's group starts at zero alpha and must be raised
            // for the row to be seen.
            c.resultsTemplate = parent =>
            {
                int index = parent.childCount;
                var row = new GameObject("Win " + (index + 1), parent);
                row.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, ResultRowHeight - 10), new Vector2(0, -index * ResultRowHeight));
                var win = row.AddComponent<LottoWinElement>();
                win.group = Ui.Group(row, 0f);
                var bg = Ui.Gradient(row, Palette.PanelLight, Palette.Panel, 22);
                bg.outlineColor = Palette.Gold;
                bg.outlineWidth = 2f;
                bg.raycastTarget = false;
                win.icon = Ui.Picture(At(row, "Icon", 50, (ResultRowHeight - 10) / 2, 64, 64), GemArt.Sats);
                win.amount = Label(row, "Amount", "0", cx: 200, cy: 30, w: 200, h: 40, size: 34, Palette.Text, alignment: TextAnchor.MiddleLeft);
                win.subtext = Label(row, "Subtext", "", cx: 200, cy: 64, w: 200, h: 24, size: 17, Palette.Gold, alignment: TextAnchor.MiddleLeft);
                // Shares the row with the amount and is hidden at first, so ordinary wins need no
                // extra step. Hiding acts on the inner text object, which is also the one to
                // activate.
                win.jackpotAmount = Label(row, "JackpotAmount", "", cx: 340, cy: 30, w: 110, h: 30, size: 18, Palette.TextDim, alignment: TextAnchor.MiddleRight);
                win.jackpotAmount.gameObject.SetActive(false);
                // The row receives the mapping as a function, so it can pick its icon from the
                // reward's kind. Kinds that RewardSprite does not know get the sats icon.
                win.rewardSprites = RewardSprite;
                win.jackpot = LottoArt.Jackpot;
                win.satsIcon = GemArt.Sats;
                return win;
            };
            PopupKit.Action(card, "Claim", "CLAIM", bottom: 36).AddAction(c.claimResultsPressed);
            popup.SetActive(false);
        }

        // Lobby ---------------------------------------------------------------------------------------------

        private static void LobbyBadge(GameObject lobby, LottoController c)
        {
            var entry = lobby.Find("Entries/Lotto");
            // A lobby without a lotto entry is accepted, but the controller's badge fields are
            // then not set here, so code that uses them must allow for that.
            if (entry == null) return;
            // Anchored to the entry's top-right corner and pushed 4 units beyond it. The count and
            // the tick lie on the same dot, and the badge as a whole starts hidden.
            var badge = Ui.Box(entry, "Badge", new Vector2(1f, 1f), new Vector2(24, 24), new Vector2(4, 4));
            c.notificationLobby = Ui.Picture(badge, LottoArt.RedDot);
            c.lobbyNotificationText = Ui.Label(badge, "Count", "", 14, Color.white, bold: true);
            var check = Ui.Node(badge, "Check");
            check.transform.Stretch(left: 3, top: 3, right: 3, bottom: 3);
            Ui.Picture(check, PopupArt.Tick);
            check.SetActive(false);
            c.lobbyNotificationCheck = check;
            c.redDotLobby = LottoArt.RedDot;
            c.greenDotLobby = LottoArt.GreenDot;
            badge.SetActive(false);
        }
    }

    /// <summary>The lotto screen's own hooks: shown, it resets the entry; hidden, it reports the lobby.</summary>
    public sealed class LottoScreenHooks : Behaviour
    {
        /// <summary>
        /// Runs each time the screen is activated. The null check covers activation while no
        /// controller instance is registered.
        /// </summary>
        protected override void OnEnable() => LottoController.instance?.onShowLottoScreen();
        protected override void OnDisable()
        {
            // Objects are also disabled when a scene is torn down. Checking the controller's
            // destroyed flag keeps that from being recorded as a move to the lobby.
            if (LottoController.instance != null && !LottoController.instance.destroyed) AWS.Instance?.RecordTransition("Lobby");
        }
    }

    /// <summary>Turns its object steadily (the entry line's waiting mark).</summary>
    public sealed class Spin : Behaviour
    {
        /// <summary>
        /// One full turn per second; the sign sets the direction.
        /// </summary>
        public float degreesPerSecond = -360f;
        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate.
        /// </summary>
        protected override void Update() => transform.localRotation += degreesPerSecond * Time.deltaTime;
    }

    /// <summary>The lotto's screens, machine, results and lobby badge.</summary>
    public sealed class LottoFeature : ISceneFeature
    {
        /// <summary>
        /// The returned controller is dropped, as other code can reach it through
        /// LottoController.instance.
        /// </summary>
        public void Build(SceneBuildContext scene) => LottoBuilder.Build(scene);
    }
}
