/*
 * Plays back a lotto draw whose results are already known. ShowDrawAnimation stores the results,
 * builds a seeded DrumSimulation, makes the balls and starts two coroutines: speedUp raises the
 * shared rotation value, and drawNumbers takes the balls out on a timer, refreshing the best line
 * after each. FixedUpdate passes rotation on to the propellers. A showing reaches its continue
 * button through drawNumbers or through skip; goToResults then closes the popup, stops the drum
 * and hands control to LottoController. Each DrawBall gives itself a start position and a physics
 * body when it starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using Glorantis.Engine.Physics;

namespace Glorantis
{
    /// <summary>
    /// The lotto draw machine: stages a draw the server has made. All 56 balls tumble in a physics drum stirred
    /// by propellers; the five numbers and then the two symbols come out one by one, and the best line follows.
    /// </summary>
    public sealed class DrawAnimationController : Behaviour
    {
        /// <summary>
        /// The first ball's 5 seconds are waited in drawNumbers as Three and then Two, so those
        /// waits have to change together with FirstBallSeconds. The other two constants feed
        /// BallGap and AfterLast directly.
        /// </summary>
        public const float FirstBallSeconds = 5f, BallEverySeconds = 2f, ContinueAfterLastSeconds = 1.5f;
        /// <summary>
        /// Clip speeds set half a second apart by speedUp, the first after 0.5 s, so 0.6 is reached
        /// about 3 s in, well before the first ball leaves at 5 s.
        /// </summary>
        public static readonly float[] SpeedUpSteps = [0.35f, 0.40f, 0.45f, 0.50f, 0.55f, 0.6f];
        /// <summary>
        /// Clip speeds set 0.3 s apart by slowDown. The first is above the 0.6 that speedUp ends
        /// on, so the propellers surge briefly before they die down.
        /// </summary>
        public static readonly float[] SlowDownSteps = [1.0f, 0.7f, 0.4f, 0.1f];

        public static DrawAnimationController instance { get; private set; }

        /// <summary>The three ball looks; each makes a ball in the given container.</summary>
        public Func<GameObject, DrawBall> ballTemplate1, ballTemplate2, ballTemplate3;
        public GameObject ballsContainer;
        public GameObject DrawAnimPopup;
        /// <summary>The propellers' pictures; each follows its rotor.</summary>
        public List<PhysicsBodyLink> propellerRotate = new();
        public List<GameObject> Numbers = new();
        public List<GameObject> Bonuses = new();
        public Line Bestline;
        public GameObject bestLineGlow;
        public Sprite whiteBg;
        public Text jackpotAmount;
        public GameObject continueButton, skipButton;
        public GameObject LinesBG;
        public CanvasGroup allLinesGroup, bestLineGroup;
        /// <summary>Rows of the all-lines panel, one per possible line.</summary>
        public List<Line> allLines = new();
        public GameObject showAll, hideAll;
        public Sprite numberBall, bonusBall;

        /// <summary>
        /// The draw's numbers and, below, its symbols, in the order they come out.
        /// ShowDrawAnimation keeps the caller's lists rather than copies, so they must not change
        /// while a draw is showing.
        /// </summary>
        public List<int> _drawResults = new();
        public List<BonusType> _bonusResults = new();
        public List<LineResponse> _lines = new();
        /// <summary>
        /// Ball objects in the order they were made, drawn ones first. A ball taken out is
        /// destroyed but keeps its entry, so the indexes of later balls stay valid.
        /// </summary>
        public readonly List<GameObject> balls = new(64);
        /// <summary>
        /// Along with AlreadyDrawnBonuses this is also the progress counter: the two counts added
        /// together give the next ball to take out, which is where skip carries on.
        /// </summary>
        public readonly List<int> AlreadyDrawnNumbers = new(5);
        public readonly List<string> AlreadyDrawnBonuses = new(2);
        public LineResponse bestLine;
        public int maxM, maxD;
        /// <summary>
        /// Current clip speed in propeller turns a second. The coroutines only write it; the drum
        /// picks it up at the next fixed step, where 0.6 becomes 216 degrees a second.
        /// </summary>
        public float rotation;
        public bool showingLines;

        private DrumSimulation _drum;
        /// <summary>
        /// Value of the global PhysicsWorld.ContinuousCollision from before the drum was made, put
        /// back by StopDrum.
        /// </summary>
        private bool _sweepBefore = true;
        private BestLine.State _best = BestLine.State.None;
        /// <summary>
        /// Resting position of LinesBG, read once on the first toggle before any tween moves it.
        /// Reading it later could catch the panel in mid-slide and let its home drift.
        /// </summary>
        private Vector2 _linesHome;
        private bool _linesHomeKnown;
        private static readonly WaitForSeconds Half = new(0.5f), Slow = new(0.3f), BallGap = new(BallEverySeconds),
            Three = new(3f), Two = new(2f), AfterLast = new(ContinueAfterLastSeconds), LinesDelay = new(0.4f);

        public DrumSimulation drum => _drum;
        public bool isShowing => DrawAnimPopup != null && DrawAnimPopup.activeSelf;
        public int bestLineIndex => _best.index;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            StopDrum();
            // Cleared only if it still points here, so destroying an old controller does not wipe
            // out one that has since taken its place.
            if (instance == this) instance = null;
        }

        protected override void FixedUpdate()
        {
            if (_drum != null) updatePropellersSpeed();
        }

        public void ShowDrawAnimation(List<int> drawResults, List<BonusType> bonusResults, List<LineResponse> lines, long date)
        {
            // A new showing ends the last one first.
            StopAllCoroutines();
            // Has to run before _sweepBefore is read further down. Otherwise the value saved would
            // be the false left by the previous showing, and the real setting would be lost.
            StopDrum();
            _drawResults = drawResults ?? new List<int>();
            _bonusResults = bonusResults ?? new List<BonusType>();
            _lines = lines ?? new List<LineResponse>();
            bestLine = null;
            maxD = 0;
            maxM = 0;
            // The best-line state carries over from one refresh to the next, so a new draw must
            // start from None or the last draw's winner would be fed into it.
            _best = BestLine.State.None;
            continueButton?.SetActive(false);
            var jackpot = LottoPrizes.JackpotText();
            if (jackpotAmount != null && jackpot != null) jackpotAmount.text = jackpot;

            showingLines = false;
            foreach (var slot in Numbers) slot?.SetActive(false);
            foreach (var slot in Bonuses) slot?.SetActive(false);
            AlreadyDrawnNumbers.Clear();
            AlreadyDrawnBonuses.Clear();
            // StopDrum returns early when there is no drum, so the list is cleared here as well;
            // TakeOut needs index 0 to be this draw's first ball.
            balls.Clear();
            if (ballsContainer != null)
                for (int i = ballsContainer.childCount - 1; i >= 0; i--) Destroy(ballsContainer.GetChild(i));
            ResetLinesPanel();
            FillAllLines();

            // Swept collisions build garbage every step; the drum's sub-steps and speed cap keep balls in without them.
            _sweepBefore = PhysicsWorld.ContinuousCollision;
            PhysicsWorld.ContinuousCollision = false;
            // Needed before MakeBalls, which picks templates from the drum's random source and
            // hands the drum to each ball.
            _drum = new DrumSimulation(SeedOf(_drawResults, _bonusResults));
            if (propellerRotate.Count > 0 && propellerRotate[0] != null) propellerRotate[0].body = _drum.Left;
            if (propellerRotate.Count > 1 && propellerRotate[1] != null) propellerRotate[1].body = _drum.Right;
            gameObject.scene.AddFixedSystem(_drum.World);
            MakeBalls();

            skipButton?.SetActive(true);
            DrawAnimPopup?.SetActive(true);
            rotation = 0;
            updatePropellersSpeed();
            StartCoroutine(speedUp());
            StartCoroutine(drawNumbers());
            RefreshBestLine();
        }

        // The same draw stages the same way: the seed comes from what was drawn.
        private static int SeedOf(List<int> numbers, List<BonusType> bonus)
        {
            int seed = 17;
            foreach (var n in numbers) seed = unchecked(seed * 31 + n);
            foreach (var b in bonus) seed = unchecked(seed * 31 + (int)b + 100);
            return seed;
        }

        private void MakeBalls()
        {
            // Drawn numbers and then drawn symbols go first, so that entry k of balls is the k-th
            // to come out. The loops after them add the remaining numbers and symbols, skipping
            // those already made.
            foreach (var n in _drawResults) MakeBall(n);
            foreach (var b in _bonusResults) MakeBall(b);
            for (int n = 1; n <= LottoPrizes.HighestNumber; n++)
                if (!_drawResults.Contains(n)) MakeBall(n);
            for (int b = 0; b < LottoPrizes.Symbols; b++)
                if (!_bonusResults.Contains((BonusType)b)) MakeBall((BonusType)b);
        }

        private DrawBall randomTemplate()
        {
            // Taken from the drum's seeded source, so the same draw also gets the same ball looks.
            // A template that is not set falls back to ballTemplate1, and with that missing too
            // the result is null and the ball is skipped.
            var pick = _drum.Random.Next(3);
            var template = pick == 0 ? ballTemplate1 : pick == 1 ? ballTemplate2 : ballTemplate3;
            return (template ?? ballTemplate1)?.Invoke(ballsContainer);
        }

        private void MakeBall(int number)
        {
            var ball = randomTemplate();
            if (ball == null) return;
            ball.gameObject.name = "Ball " + number.ToString(CultureInfo.InvariantCulture);
            ball.setInfo(LottoPrizes.TwoDigits(number), numberBall, null);
            Place(ball);
        }

        private void MakeBall(BonusType symbol)
        {
            var ball = randomTemplate();
            if (ball == null) return;
            ball.gameObject.name = "Ball " + symbol;
            // The "00" label stays hidden as long as the symbol has a sprite, because setInfo
            // shows either the icon or the text.
            ball.setInfo("00", bonusBall, LottoSprites.SpriteOf(symbol));
            Place(ball);
        }

        private void Place(DrawBall ball)
        {
            var t = ball.transform;
            t.anchoredPosition = Vector2.Zero;
            t.localScale = Vector2.One;
            // Must be set before the ball's getReady runs, since a ball without a drum returns
            // early there and gets no body.
            ball.drum = _drum;
            balls.Add(ball.gameObject);
        }

        public void updatePropellersSpeed() => _drum?.SetClipSpeed(rotation);

        private IEnumerator speedUp()
        {
            yield return Half;
            for (int i = 0; i < SpeedUpSteps.Length; i++)
            {
                if (i > 0) yield return Half;
                rotation = SpeedUpSteps[i];
            }
        }

        private IEnumerator slowDown()
        {
            // A random delay of up to 0.3 s from the seeded source. The steps and the final wait
            // add 1.2 s, so the propellers stop 1.2 to 1.5 s after the last ball, by about the
            // time the continue button appears.
            yield return new WaitForSeconds((float)(_drum?.Random.NextDouble() ?? 0) * 0.3f);
            for (int i = 0; i < SlowDownSteps.Length; i++)
            {
                if (i > 0) yield return Slow;
                rotation = SlowDownSteps[i];
            }
            yield return Slow;
            rotation = 0;
        }

        private IEnumerator drawNumbers()
        {
            yield return Three;
            yield return Two;
            // With five numbers and two symbols the balls leave at 5, 7, 9, 11, 13, 15 and 17 s,
            // and the continue button follows at about 18.5 s. The last ball skips the gap so that
            // slowDown starts at once.
            int appearances = _drawResults.Count + _bonusResults.Count;
            for (int k = 0; k < appearances; k++)
            {
                TakeOut(k);
                StartCoroutine(waitAndRefreshLine());
                if (k < appearances - 1) yield return BallGap;
            }
            StartCoroutine(slowDown());
            yield return AfterLast;
            skipButton?.SetActive(false);
            continueButton?.SetActive(true);
        }

        // Ball k of the list is the k-th to come out: the numbers first, then the symbols.
        private void TakeOut(int k)
        {
            // The ball may be absent or already gone; the result is still shown and recorded, so
            // the outcome never depends on the physics objects.
            if (k < balls.Count && balls[k] != null && !balls[k].destroyed) Destroy(balls[k]);
            if (k < _drawResults.Count)
            {
                showNumber(k, _drawResults[k]);
                AlreadyDrawnNumbers.Add(_drawResults[k]);
            }
            else
            {
                // Symbols are counted on from the numbers: with five numbers, k = 6 is symbol 1,
                // the second one.
                var symbol = _bonusResults[k - _drawResults.Count];
                showBonus(k - _drawResults.Count, symbol);
                AlreadyDrawnBonuses.Add(symbol.ToString());
            }
        }

        private void showNumber(int slot, int number)
        {
            // A panel with fewer slots than results leaves the extra ones unshown instead of
            // failing.
            if (slot >= Numbers.Count || Numbers[slot] == null) return;
            var go = Numbers[slot];
            var label = go.Find("Number")?.GetComponent<Text>();
            if (label != null) label.text = LottoPrizes.TwoDigits(number);
            Pop(go);
        }

        private void showBonus(int slot, BonusType symbol)
        {
            if (slot >= Bonuses.Count || Bonuses[slot] == null) return;
            var go = Bonuses[slot];
            var image = go.Find("Bonus")?.GetComponent<Image>();
            if (image != null) image.sprite = LottoSprites.SpriteOf(symbol);
            Pop(go);
        }

        // The slot's appearing: it lands from a larger size.
        private static void Pop(GameObject go)
        {
            go.SetActive(true);
            var t = go.transform;
            // An earlier scale tween on this slot would fight the new one for the same value.
            Tweens.Kill(t);
            t.localScale = new Vector2(1.6f);
            t.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }

        private IEnumerator waitAndRefreshLine()
        {
            // The slot's pop takes 0.35 s, so the best line changes only after the ball has
            // settled into place.
            yield return Half;
            RefreshBestLine();
        }

        public void RefreshBestLine()
        {
            _best = BestLine.Refresh(_best, _lines, AlreadyDrawnNumbers, AlreadyDrawnBonuses, LottoPrizes.rules?.prizeAmounts);
            maxM = _best.maxM;
            maxD = _best.maxD;
            // A negative index means that no line leads yet. Otherwise it counts from zero into
            // _lines, and the view shows it one higher.
            bestLine = _best.index >= 0 ? _lines[_best.index] : null;
            // The drawn lists have grown, so the rows are filled again to light their new matches.
            FillAllLines();
            if (Bestline == null) return;
            Bestline.resetLine(whiteBg);
            bestLineGlow?.SetActive(bestLine != null);
            if (bestLine == null)
            {
                Bestline.setAsEmptyLine();
                if (Bestline.line_number != null) Bestline.line_number.text = "";
                return;
            }
            ShowLine(Bestline, bestLine, _best.index + 1);
        }

        /// <summary>
        /// Reads a fixed count of numbers and symbols from the line, so a shorter line would throw;
        /// FillAllLines checks IsWhole before calling. A symbol lights only if its name is spelled
        /// exactly as the BonusType name that TakeOut recorded.
        /// </summary>
        private void ShowLine(Line view, LineResponse line, int number)
        {
            for (int p = 1; p <= LottoPrizes.Numbers; p++)
            {
                int n = line.numbers[p - 1];
                view.setNumber(p, LottoPrizes.TwoDigits(n), AlreadyDrawnNumbers.Contains(n));
            }
            for (int p = 1; p <= LottoPrizes.Bonuses; p++)
            {
                var name = line.bonus[p - 1];
                view.setBonus(p, LottoSprites.SpriteOf(LottoPrizes.BonusFrom(name)), AlreadyDrawnBonuses.Contains(name));
            }
            view.setLineNumber(number);
            view.setVisible();
        }

        private void FillAllLines()
        {
            for (int i = 0; i < allLines.Count; i++)
            {
                var row = allLines[i];
                if (row == null) continue;
                // Rows beyond the player's lines, and rows whose line is not whole, are hidden.
                // Row i always stands for line i, so a broken line leaves a gap and the numbering
                // holds.
                bool has = i < _lines.Count && LottoPrizes.IsWhole(_lines[i]);
                row.gameObject.SetActive(has);
                if (has) ShowLine(row, _lines[i], i + 1);
            }
        }

        /// <summary>Skip: every ball out, the final best line, the propellers stopped and continue shown.</summary>
        public void skip()
        {
            // This also cancels any pending waitAndRefreshLine, which is why the best line is
            // refreshed directly below.
            StopAllCoroutines();
            int appearances = _drawResults.Count + _bonusResults.Count;
            // Carries on from the first ball still inside: after three of five numbers, k runs 3
            // to 6. Calling it again takes out nothing.
            for (int k = AlreadyDrawnNumbers.Count + AlreadyDrawnBonuses.Count; k < appearances; k++) TakeOut(k);
            rotation = 0;
            updatePropellersSpeed();
            RefreshBestLine();
            skipButton?.SetActive(false);
            continueButton?.SetActive(true);
        }

        public void goToResults()
        {
            DrawAnimPopup?.SetActive(false);
            StopAllCoroutines();
            StopDrum();
            LottoController.instance?.continueDrawAnimation();
        }

        private void StopDrum()
        {
            // Makes repeated calls harmless, as when goToResults is followed by OnDestroy, and
            // keeps _sweepBefore from being written back without a drum.
            if (_drum == null) return;
            // The scene is reached through this object, so the world is removed only while the
            // object still exists.
            if (gameObject != null && !destroyed) gameObject.scene.RemoveFixedSystem(_drum.World);
            foreach (var ball in balls)
                if (ball != null && !ball.destroyed) Destroy(ball);
            balls.Clear();
            _drum = null;
            PhysicsWorld.ContinuousCollision = _sweepBefore;
        }

        public void showOrHideAllLines()
        {
            if (LinesBG == null) return;
            var t = LinesBG.transform;
            if (!_linesHomeKnown) { _linesHome = t.anchoredPosition; _linesHomeKnown = true; }
            Tweens.Kill(t);
            if (!showingLines)
            {
                t.anchoredPosition = _linesHome - new Vector2(0, 200);
                t.MoveTo(_linesHome, 0.4f);
                showingLines = true;
                showAll?.SetActive(false);
                hideAll?.SetActive(true);
                StartCoroutine(swapAlphas(bestLineGroup, allLinesGroup));
            }
            else
            {
                // Dips 40 units and returns, 0.2 s each way; waitAndShowBestLine waits the same
                // 0.4 s before it swaps the groups.
                t.MoveTo(_linesHome - new Vector2(0, 40), 0.2f).OnComplete(() => t.MoveTo(_linesHome, 0.2f));
                showingLines = false;
                showAll?.SetActive(true);
                hideAll?.SetActive(false);
                StartCoroutine(waitAndShowBestLine());
            }
        }

        private IEnumerator waitAndShowBestLine()
        {
            yield return LinesDelay;
            yield return swapAlphas(allLinesGroup, bestLineGroup);
        }

        private static IEnumerator swapAlphas(CanvasGroup hide, CanvasGroup appear)
        {
            float x = 0;
            // Clicks move to the incoming group before the fade begins, so the outgoing one cannot
            // be pressed while it disappears.
            if (appear != null) appear.blocksRaycasts = true;
            if (hide != null) hide.blocksRaycasts = false;
            while (x < 1)
            {
                // Advances per frame, not per second: seven frames take x to 1.05. That
                // overshoots, so the exact end values are set after the loop.
                x += 0.15f;
                if (hide != null) hide.alpha = 1 - x;
                if (appear != null) appear.alpha = x;
                yield return null;
            }
            if (hide != null) hide.alpha = 0;
            if (appear != null) appear.alpha = 1;
        }

        private void ResetLinesPanel()
        {
            if (allLinesGroup != null) { allLinesGroup.alpha = 0; allLinesGroup.blocksRaycasts = false; }
            if (bestLineGroup != null) { bestLineGroup.alpha = 1; bestLineGroup.blocksRaycasts = true; }
            showAll?.SetActive(true);
            hideAll?.SetActive(false);
            // Before the first toggle the home is unknown and the panel has not been moved, so
            // there is nothing to put back.
            if (LinesBG != null && _linesHomeKnown) { Tweens.Kill(LinesBG.transform); LinesBG.transform.anchoredPosition = _linesHome; }
        }
    }

    /// <summary>One ball of the machine: its label, its look, and its body in the drum once it runs.</summary>
    public sealed class DrawBall : Behaviour
    {
        /// <summary>
        /// Only stored by setInfo; getReady writes it to the label.
        /// </summary>
        public string number;
        public Text numberText;
        public Image bg;
        public Image bonusIcon;
        public PhysicsBodyLink link;
        public DrumSimulation drum;

        public void setInfo(string text, Sprite spritebg, Sprite bonus)
        {
            number = text;
            if (bg != null && spritebg != null) bg.sprite = spritebg;
            // A symbol sprite decides what kind of ball this is: with one the icon shows and the
            // text hides, without one the reverse.
            bool symbol = bonus != null;
            if (bonusIcon != null)
            {
                bonusIcon.sprite = bonus;
                bonusIcon.gameObject.SetActive(symbol);
            }
            numberText?.gameObject.SetActive(!symbol);
        }

        protected override void Start() => getReady();

        /// <summary>
        /// Each call takes another start position from the seeded source and adds another body, so
        /// it should run once per ball. Without a drum only the label is set.
        /// </summary>
        public void getReady()
        {
            if (numberText != null) numberText.text = number;
            if (drum == null) return;
            // For x = -200 the random part of y runs from -90 to 89, which puts the ball between
            // 54 and 233.
            var at = drum.NextStart();
            transform.anchoredPosition = at;
            Log.Message("position of ball " + number + " is " + at.X.ToString(CultureInfo.InvariantCulture) + " " + at.Y.ToString(CultureInfo.InvariantCulture));
            var body = drum.AddBall(at);
            body.Tag = this;
            // From here on the picture follows the body.
            if (link != null) link.body = body;
        }
    }
}
