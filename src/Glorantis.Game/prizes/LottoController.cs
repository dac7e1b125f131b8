/*
 * Runs the lotto from server replies: each reply replaces the held lines, limits and draw time,
 * and the screen is redrawn from them. When the count-down reaches the draw it asks for the state
 * again. A reply that carries results waits until the screen is active, then passes through the
 * draw machine, the results and the claim, whose reply is applied like a fresh state. The
 * coroutine handles and _outcomeShowing keep one count-down and one staging going at a time. Picks
 * build up in _currentNumbers and _currentBonus until addLine sends them, and limits are decided
 * by LottoLimits from the held counts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// The lotto: the lines entered for the coming draw, the count-down to it, the line limits and the lobby badge,
    /// and, once a draw has passed, the machine, the results and the claim. Every call goes to the one server
    /// function. One step of the loading chain.
    /// </summary>
    public sealed class LottoController : Behaviour
    {
        /// <summary>
        /// Its length also sizes the text buffer in ShowCountdown, so a longer prefix needs no
        /// other change there.
        /// </summary>
        public const string DrawingInPrefix = "DRAWING IN\n";
        public const float PopupFadeSeconds = 0.3f;

        public static LottoController instance { get; private set; }

        /// <summary>
        /// Requests differ by their action: "get", "add", "adSeen" or "claim".
        /// </summary>
        public string lambdaFunction = "GlorantisAndroid-Lotto";

        // Screen and entry ----------------------------------------------------------------------------
        public GameObject lottoScreen;
        /// <summary>
        /// The entry line: refreshLine paints the current pick on it, and lineAddedAnimation slides
        /// it out and back in.
        /// </summary>
        public Line _line;
        public GameObject lineLoading, lineCheck, lineReset;
        public GameObject luckyDipBtn, submitBtn;
        public Text nextDrawText, linesEnteredText, linesAvailableText, moreLinesTitle;
        public List<Text> headerJackpotAmount = new();
        public CanvasGroup moreLinesPopup, noLinesPopup, allLinesEnteredPopup;
        public Text allLinesEnteredJackpot;
        /// <summary>
        /// Blocked not just when the lines are full: addLine also blocks these groups, undimmed,
        /// while its request is out.
        /// </summary>
        public List<CanvasGroup> hideIfFullLines = new();
        public GameObject addMoreLinesTrigger;
        /// <summary>Width the entry line slides by (the screens' reference width).</summary>
        public float ScreensScaler = 540f;

        // Lines list, prize table, results -----------------------------------------------------------
        public GameObject linesContainer;
        /// <summary>
        /// Gets the container the row belongs in and returns the new row; setLines does nothing
        /// while this is null.
        /// </summary>
        public Func<GameObject, Line> lineTemplate;
        public ScrollRect linesScroll;
        public GameObject combosContainer;
        /// <summary>
        /// The list the prize table was last built from, compared by reference in SetCombos to
        /// avoid needless rebuilds.
        /// </summary>
        private List<LottoPrize> _combosShown;
        public Func<GameObject, CombosLine> combosTemplate;
        public ScrollRect combosScroll;
        public CanvasGroup resultsPopup;
        public GameObject resultsContainer;
        public Func<GameObject, LottoWinElement> resultsTemplate;

        // Lobby badge ----------------------------------------------------------------------------------
        public Image notificationLobby;
        public Text lobbyNotificationText;
        public GameObject lobbyNotificationCheck;
        public Sprite redDotLobby;
        public Sprite greenDotLobby;

        /// <summary>
        /// Non-null means an outcome is waiting, which blocks entry and turns the lobby badge
        /// green. ApplyState replaces it on each reply, so a reply without results ends the wait.
        /// </summary>
        public LottoResults lottoResults;
        /// <summary>
        /// The rows of the results popup in the order shown. NewRow fills it, showResults reveals
        /// the rows and claimWinningsAnimation celebrates them.
        /// </summary>
        public List<LottoWinElement> winElements = new();
        /// <summary>
        /// Does two jobs: it swallows repeated presses while a claim is out, and it tells
        /// OnClaimReturned to play the celebration. The claim after a draw without a prize leaves
        /// it false.
        /// </summary>
        public bool claimingWinnings;
        /// <summary>
        /// Picked numbers as text, in the order picked. They are matched as strings, so callers
        /// must use the form TwoDigits gives, or the same number could be held twice.
        /// </summary>
        public List<string> _currentNumbers = new();
        public List<BonusType> _currentBonus = new();

        /// <summary>
        /// Replaced whole by a server reply and never edited in place here, so a line counts only
        /// once the server has returned it.
        /// </summary>
        private List<LineResponse> _lines = new();
        private List<LineResponse> _drawnLines = new();
        private int _maxLines;
        private DateTime _nextDraw;
        /// <summary>
        /// Null means no count-down is running; OnEnable relies on that to avoid starting a second
        /// one.
        /// </summary>
        private Coroutine nextDrawCountdown;
        /// <summary>
        /// True from a reply until the count-down has run out, so that OnEnable resumes a pending
        /// count-down but not a finished one.
        /// </summary>
        private bool _hasNextDraw;
        /// <summary>
        /// The seconds last written to the label. It starts at -1 so that a first value of 0 is
        /// still written.
        /// </summary>
        private long _shownSeconds = -1;
        /// <summary>
        /// How many replies in a row named a draw time already past; it sets how long the reload
        /// waits.
        /// </summary>
        private int _pastDrawReplies;
        /// <summary>
        /// Set while showDrawAnimation waits for the screen, so that further replies do not start a
        /// second wait.
        /// </summary>
        private Coroutine _drawRoutine;
        // From the machine's start until the claim is booked: a reply in between does not stage the draw again.
        private bool _outcomeShowing;
        /// <summary>
        /// Shared, so the count-down loop does not allocate a new wait on each pass.
        /// </summary>
        private static readonly WaitForSeconds Tick = new(0.1f);
        private readonly System.Random _dip = new();

        public IReadOnlyList<LineResponse> lines => _lines;
        /// <summary>Lines the player may still enter now.</summary>
        public int maxLines => _maxLines;
        public DateTime nextDraw => _nextDraw;
        public bool outcomeShowing => _outcomeShowing;
        /// <summary>The lines of the draw whose outcome waits, as this client held them.</summary>
        public IReadOnlyList<LineResponse> drawnLines => _drawnLines;

        protected override void Awake() => instance = this;

        // Routines stop with the object; the count-down picks up again when it is shown.
        protected override void OnEnable()
        {
            // setNextDrawCountdown starts no routine while the object is inactive, so a draw time
            // received then is picked up here.
            if (_hasNextDraw && nextDrawCountdown == null) nextDrawCountdown = StartCoroutine(nextDrawCountDown());
        }

        protected override void OnDisable()
        {
            nextDrawCountdown = null;
            // Clearing the handle lets the next ApplyState start waiting for the screen again; a
            // stale handle would hold the staging back for good.
            _drawRoutine = null;
        }

        protected override void OnDestroy()
        {
            // The check keeps a late destroy from clearing an instance that has since taken over.
            if (instance == this) instance = null;
        }

        /// <summary>
        /// Can be null, so callers read it with ?. and a fallback.
        /// </summary>
        private static LottoRules rules => LottoPrizes.rules;

        // State ------------------------------------------------------------------------------------------

        /// <summary>Its step of the loading chain, and the count-down's reload: asks for the lotto state.</summary>
        public void loadState()
        {
            // The lines stay until a reply replaces them, so a failed get keeps what the player entered.
            AWS.Instance.CallLambdaFunctionWithTypedCallback<LottoResponse>(lambdaFunction,
                new LottoRequest { UID = Halvo.Account.UID, action = "get" }, OnGetLottoReturned);
        }

        /// <summary>The "get" reply. The loading chain goes on whatever the outcome.</summary>
        public void OnGetLottoReturned(string err, LottoResponse response)
        {
            LoadingController.instance?.LottoLoaded();
            SetCombos();
            // The count-down's reload shows the loading popup only while the screen is active, and
            // the same test applies to hiding it.
            if (isActive()) PopupsManager.instance?.hideLoading();
            // A missing reply becomes an error here, because ApplyState reads the response without
            // a null check.
            if (err == null && response == null) err = "empty lotto reply";
            if (err != null)
            {
                Log.Error("get lotto failed: " + err);
                PopupsManager.ShowError("OnGetLottoReturned", err);
                return;
            }
            ApplyState(response);
        }

        /// <summary>
        /// Takes over a full state from a "get" or "claim" reply. The fields must be set before
        /// reset, setLines and the badge run, since those read _lines, _maxLines and lottoResults
        /// rather than the response.
        /// </summary>
        private void ApplyState(LottoResponse response)
        {
            // The reply that brings a draw's outcome already holds the next draw's lines (none yet): the machine
            // stages the outcome over the lines that were in the draw, the ones this client last held.
            if (response.results != null && lottoResults == null && !_outcomeShowing) _drawnLines = new List<LineResponse>(_lines);
            lottoResults = response.results;
            _lines = response.lines ?? new List<LineResponse>();
            setNextDrawCountdown(response.nextDraw);
            _maxLines = response.maxLines;
            // An inactive screen is skipped here; onShowLottoScreen does the same reset when the
            // screen is opened.
            if (isActive()) reset(false);
            setLines();
            // Null leaves the labels with the text they already had.
            var jackpot = LottoPrizes.JackpotText();
            if (jackpot != null)
                foreach (var label in headerJackpotAmount)
                    if (label != null) label.text = jackpot;
            // Starts the staging only when an outcome is there, no routine is already waiting for
            // the screen and none is being shown. Without these checks each further reply would
            // stage the same draw again.
            if (lottoResults != null && _drawRoutine == null && !_outcomeShowing) _drawRoutine = StartCoroutine(showDrawAnimation());
            refreshLobbyNotification();
        }

        public bool isActive() => lottoScreen != null && lottoScreen.activeInHierarchy;

        /// <summary>
        /// Waits frame by frame until the lotto screen is active, then hands the outcome to the
        /// machine, or straight to showResults when it can't be staged.
        /// </summary>
        private IEnumerator showDrawAnimation()
        {
            while (!isActive()) yield return null;
            _drawRoutine = null;
            // Read after the wait, not before, since a reply may have replaced or cleared the
            // outcome in the meantime.
            var results = lottoResults;
            if (results == null || _outcomeShowing) yield break;
            // Set before anything is staged, and on the fallback path too, because showResults and
            // the claim run under it.
            _outcomeShowing = true;
            var machine = DrawAnimationController.instance;
            // The pattern also catches a null list. It guards the two indexed reads below, and
            // missing results skip the machine but still reach the results and the claim.
            if (results.winningBonus is not { Count: >= LottoPrizes.Bonuses } || results.winningNumbers == null || machine == null)
            {
                Log.Error("lotto results hold fewer than two winning symbols: the draw is not staged");
                StartCoroutine(showResults());
                yield break;
            }
            var symbols = new List<BonusType>
            {
                LottoPrizes.BonusFrom(results.winningBonus[0]),
                LottoPrizes.BonusFrom(results.winningBonus[1]),
            };
            machine.ShowDrawAnimation(results.winningNumbers, symbols, _drawnLines, 0);
        }

        /// <summary>Builds the lines list, newest on top.</summary>
        public void setLines()
        {
            if (linesContainer == null || lineTemplate == null) return;
            // Counts down so that the remaining indexes stay valid even if a destroyed child
            // leaves the list at once.
            for (int i = linesContainer.childCount - 1; i >= 0; i--) Destroy(linesContainer.GetChild(i));
            // n is the one-based line number shown. With three lines the rows are 3, 2, 1, read
            // from _lines[2], _lines[1] and _lines[0].
            for (int n = _lines.Count; n >= 1; n--)
            {
                var row = lineTemplate(linesContainer);
                var line = _lines[n - 1];
                // A null entry still gets its numbered row, with null numbers and symbols.
                row.setAllInfo(n, line?.numbers, line?.bonus);
            }
            ScrollToTop(linesScroll);
        }

        private static void ScrollToTop(ScrollRect scroll)
        {
            if (scroll == null) return;
            // Stops any movement first, so that it cannot carry the list away from the top again.
            scroll.StopMovement();
            scroll.verticalScroll = 0f;
        }

        // Count-down ----------------------------------------------------------------------------------

        /// <summary>Restarts the one count-down to the next draw.</summary>
        public void setNextDrawCountdown(long ms)
        {
            // The server's time is in Unix milliseconds. It is kept as UTC and compared with
            // CurrentTime in the same way throughout.
            _nextDraw = DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
            _hasNextDraw = true;
            // Any reply with a draw still ahead sets the count to 0. Two replies in a row with a
            // past draw take it to 1 and then 2.
            _pastDrawReplies = LottoCountdown.Running(_nextDraw - CurrentTime.GetCurrentTime()) ? 0 : _pastDrawReplies + 1;
            if (nextDrawCountdown != null) StopCoroutine(nextDrawCountdown);
            // With the object disabled nothing starts now; _hasNextDraw is already set, so
            // OnEnable will start it.
            nextDrawCountdown = isActiveAndEnabled ? StartCoroutine(nextDrawCountDown()) : null;
        }

        /// <summary>
        /// Measures the time left against the clock on each pass instead of subtracting ticks, so
        /// late or skipped ticks add no drift. Once the draw time passes it waits if needed and
        /// loads the state, whose reply starts the next count-down.
        /// </summary>
        private IEnumerator nextDrawCountDown()
        {
            while (true)
            {
                var span = _nextDraw - CurrentTime.GetCurrentTime();
                ShowCountdown(span);
                // Tested after the label is written, so the last value is shown before the loop
                // ends.
                if (!LottoCountdown.Running(span)) break;
                yield return Tick;
            }
            // A reply whose draw time has already passed would ask again at once, every time: back off.
            var wait = LottoCountdown.RetrySeconds(_pastDrawReplies);
            if (wait > 0) yield return new WaitForSecondsRealtime(wait);
            nextDrawCountdown = null;
            // Cleared before the request goes out: if the object is hidden and shown while the
            // reply is pending, OnEnable must not restart an expired count-down and send a second
            // request.
            _hasNextDraw = false;
            if (isActive()) PopupsManager.instance?.showLoading();
            loadState();
        }

        private void ShowCountdown(TimeSpan span)
        {
            var seconds = LottoCountdown.ShownSeconds(span);
            // The loop runs about ten times a second, but the label changes only with the second.
            // While the label is missing, _shownSeconds stays untouched, so the value is written
            // once there is one.
            if (seconds == _shownSeconds || nextDrawText == null) return;
            _shownSeconds = seconds;
            Span<char> text = stackalloc char[DrawingInPrefix.Length + Countdown.MaxLength];
            // Write returns the length it used, and just that part of the buffer becomes the
            // label's text.
            nextDrawText.SetText(text[..LottoCountdown.Write(text, DrawingInPrefix, seconds)]);
        }

        // Lobby badge ----------------------------------------------------------------------------------

        /// <summary>A green check while an outcome waits, else the lines left on a red dot, else nothing.</summary>
        public void refreshLobbyNotification()
        {
            // A waiting outcome takes precedence over lines left, so the count is not shown until
            // the claim has gone through.
            if (lottoResults != null)
            {
                ShowBadge(greenDotLobby, "");
                lobbyNotificationCheck?.SetActive(true);
                return;
            }
            lobbyNotificationCheck?.SetActive(false);
            if (_maxLines > 0) ShowBadge(redDotLobby, _maxLines.ToString(CultureInfo.InvariantCulture));
            else notificationLobby?.gameObject.SetActive(false);
        }

        private void ShowBadge(Sprite sprite, string text)
        {
            if (notificationLobby != null)
            {
                // A missing sprite keeps the current one, and the badge is still shown.
                if (sprite != null) notificationLobby.sprite = sprite;
                notificationLobby.gameObject.SetActive(true);
            }
            if (lobbyNotificationText != null) lobbyNotificationText.text = text;
        }

        // Entry and limits -----------------------------------------------------------------------------

        public int getNextLineNumber() => _lines.Count + 1;

        /// <summary>
        /// Empties the pick and redraws the entry area from the held lines and limits. fromAddLine
        /// is passed on to the limit decision, so that it can tell a line just added from a plain
        /// refresh.
        /// </summary>
        public void reset(bool fromAddLine)
        {
            _currentBonus = new List<BonusType>();
            _currentNumbers = new List<string>();
            _line?.setLineNumber(getNextLineNumber());
            lineCheck?.SetActive(false);
            lineLoading?.SetActive(false);
            lineReset?.SetActive(true);
            refreshLine();
            if (linesEnteredText != null)
                linesEnteredText.text = _lines.Count.ToString(CultureInfo.InvariantCulture) + "/" + LottoPrizes.cap.ToString(CultureInfo.InvariantCulture) + " LINES\nENTERED";
            if (linesAvailableText != null)
                linesAvailableText.text = "YOU HAVE <color=#FFA600>" + _maxLines.ToString(CultureInfo.InvariantCulture) + "</color> LINES LEFT";
            // Tells listeners that the pick is now empty; randomize uses the same event to
            // announce a filled one.
            new RandomNumbersEvent { _currentNumbers = new List<string>(), _currentBonus = new List<BonusType>() }.FireEvent();
            Hide(moreLinesPopup);
            Hide(noLinesPopup);
            // Must follow the two hides, since this call may fade one of those popups in.
            checkIfNeedMoreLines(fromAddLine);
        }

        /// <summary>
        /// The popup is tested as well as lottoResults because a claim's reply can clear the
        /// results while the popup is still up for the celebration. Entry counts as waiting until
        /// it closes.
        /// </summary>
        public LottoLimit limit(bool fromAddLine) => LottoLimits.Decide(_lines.Count, LottoPrizes.cap, _maxLines,
            (resultsPopup != null && resultsPopup.gameObject.activeSelf) || lottoResults != null, fromAddLine);

        /// <summary>
        /// Starts from an unblocked screen with the trigger hidden, and each case then adds its own
        /// popup and blocking. That way nothing remains from the previous limit.
        /// </summary>
        public void checkIfNeedMoreLines(bool fromAddLine)
        {
            unblockUI();
            addMoreLinesTrigger?.SetActive(false);
            switch (limit(fromAddLine))
            {
                case LottoLimit.OutcomeWaiting:
                    Hide(allLinesEnteredPopup);
                    return;
                case LottoLimit.CapReached:
                    var jackpot = LottoPrizes.JackpotText();
                    if (allLinesEnteredJackpot != null && jackpot != null) allLinesEnteredJackpot.text = jackpot;
                    FadeIn(allLinesEnteredPopup);
                    blockUI(true);
                    return;
                case LottoLimit.Open:
                    Hide(allLinesEnteredPopup);
                    // After reset the popup is already hidden, so this fade is for direct calls,
                    // such as the one from the trigger button.
                    if (moreLinesPopup != null && moreLinesPopup.gameObject.activeSelf)
                    {
                        Tweens.Kill(moreLinesPopup);
                        var popup = moreLinesPopup;
                        popup.FadeTo(0f, PopupFadeSeconds).OnComplete(() => popup.gameObject.SetActive(false));
                    }
                    return;
                case LottoLimit.MoreLinesOffer:
                    Hide(allLinesEnteredPopup);
                    if (moreLinesTitle != null)
                        moreLinesTitle.text = "Continue to receive\n" + (rules?.linesToAdd ?? 0).ToString(CultureInfo.InvariantCulture) + " more lines!";
                    FadeIn(moreLinesPopup);
                    return;
                // Covers the remaining limit: entry is blocked and the trigger is the way back to
                // more lines.
                default:
                    Hide(allLinesEnteredPopup);
                    FadeIn(noLinesPopup);
                    blockUI(true);
                    addMoreLinesTrigger?.SetActive(true);
                    return;
            }
        }

        private static void FadeIn(CanvasGroup popup)
        {
            if (popup == null) return;
            // An earlier fade is stopped first; otherwise it would go on changing the alpha set
            // here.
            Tweens.Kill(popup);
            popup.alpha = 0f;
            popup.gameObject.SetActive(true);
            popup.FadeTo(1f, PopupFadeSeconds);
        }

        private static void Hide(CanvasGroup popup)
        {
            if (popup == null) return;
            Tweens.Kill(popup);
            popup.gameObject.SetActive(false);
        }

        /// <summary>
        /// Turns off input on the groups. With fade they also drop to 0.3 alpha, which marks a
        /// limit; addLine passes false for its short wait.
        /// </summary>
        public void blockUI(bool fade)
        {
            foreach (var group in hideIfFullLines)
            {
                if (group == null) continue;
                group.interactable = false;
                if (fade) group.alpha = 0.3f;
            }
        }

        public void unblockUI()
        {
            foreach (var group in hideIfFullLines)
            {
                if (group == null) continue;
                group.alpha = 1f;
                group.interactable = true;
            }
        }

        /// <summary>
        /// Toggles a number. True means it was added; false means it was taken out, or refused
        /// because the line or the list of lines is full. Pressing a picked number therefore
        /// returns false even though the pick changed.
        /// </summary>
        public bool numberPressed(string number)
        {
            if (_lines.Count >= LottoPrizes.cap) return false;
            if (_currentNumbers.Remove(number))
            {
                refreshLine();
                return false;
            }
            if (_currentNumbers.Count >= LottoPrizes.Numbers) return false;
            _currentNumbers.Add(number);
            refreshLine();
            return true;
        }

        /// <summary>
        /// Toggles a symbol by the same rules as numberPressed, with its own limit, so a full set
        /// of numbers does not block symbols.
        /// </summary>
        public bool bonusPressed(BonusType type)
        {
            if (_lines.Count >= LottoPrizes.cap) return false;
            if (_currentBonus.Remove(type))
            {
                refreshLine();
                return false;
            }
            if (_currentBonus.Count >= LottoPrizes.Bonuses) return false;
            _currentBonus.Add(type);
            refreshLine();
            return true;
        }

        public bool lineFull => _currentNumbers.Count == LottoPrizes.Numbers && _currentBonus.Count == LottoPrizes.Bonuses;

        /// <summary>
        /// Fills the gaps in the pick and keeps what the player chose: with two numbers picked,
        /// both stay and the rest are drawn. A full line is thrown away and drawn afresh.
        /// </summary>
        public void randomize()
        {
            if (lineFull)
            {
                _currentNumbers = new List<string>();
                _currentBonus = new List<BonusType>();
            }
            while (_currentNumbers.Count < LottoPrizes.Numbers)
            {
                // The upper bound of Next is exclusive, hence the + 1. Repeats are drawn again, so
                // the loop ends only if there are at least as many numbers as a line needs.
                var n = LottoPrizes.TwoDigits(_dip.Next(1, LottoPrizes.HighestNumber + 1));
                if (!_currentNumbers.Contains(n)) _currentNumbers.Add(n);
            }
            while (_currentBonus.Count < LottoPrizes.Bonuses)
            {
                // The cast needs the enum's values to run from 0 to Symbols - 1 without gaps.
                var b = (BonusType)_dip.Next(0, LottoPrizes.Symbols);
                if (!_currentBonus.Contains(b)) _currentBonus.Add(b);
            }
            // Listeners get copies, because later presses edit the two pick lists in place.
            new RandomNumbersEvent { _currentNumbers = new List<string>(_currentNumbers), _currentBonus = new List<BonusType>(_currentBonus) }.FireEvent();
            refreshLine();
            AWS.Instance?.RecordEvent("Lotto", "Line_Random");
        }

        public void refreshLine()
        {
            if (_line != null)
            {
                for (int p = 1; p <= LottoPrizes.Numbers; p++)
                {
                    // Slots count from 1 and the list from 0. With two numbers picked, slots 1 and
                    // 2 show them and the others show "??".
                    if (p <= _currentNumbers.Count) _line.setNumber(p, _currentNumbers[p - 1], true);
                    else _line.setNumber(p, "??", false);
                }
                for (int p = 1; p <= LottoPrizes.Bonuses; p++)
                {
                    if (p <= _currentBonus.Count) _line.setBonus(p, LottoSprites.SpriteOf(_currentBonus[p - 1]), true);
                    else _line.setBonusInactive(p);
                }
            }
            // Exactly one of the two buttons is offered: submit for a full line, lucky dip for
            // anything less.
            submitBtn?.SetActive(lineFull);
            luckyDipBtn?.SetActive(!lineFull);
        }

        // Adding lines ---------------------------------------------------------------------------------

        public void addLine()
        {
            var numbers = new List<int>(_currentNumbers.Count);
            // The text form is for display and matching; the server gets plain integers, so "07"
            // goes out as 7.
            foreach (var n in _currentNumbers) numbers.Add(int.Parse(n, CultureInfo.InvariantCulture));
            var bonus = new List<string>(_currentBonus.Count);
            foreach (var b in _currentBonus) bonus.Add(b.ToString());
            AWS.Instance.CallLambdaFunctionWithTypedCallback<LottoResponse>(lambdaFunction,
                new LottoRequest { UID = Halvo.Account.UID, action = "add", numbers = numbers, bonus = bonus }, OnAddLineReturned);
            // Blocks entry while the request is out, so that the pick shown stays the one that was
            // sent.
            blockUI(false);
            lineReset?.SetActive(false);
            lineCheck?.SetActive(false);
            lineLoading?.SetActive(true);
        }

        public void OnAddLineReturned(string err, LottoResponse response)
        {
            PopupsManager.instance?.hideLoading();
            if (err == null && response == null) err = "empty lotto reply";
            // Tested before the general error because this refusal is an expected answer: the
            // player gets a notice and an empty line, and nothing is logged.
            if (err == LottoLinesText.AlreadyAdded)
            {
                PopupsManager.instance?.showAndHideLineAlreadyEntered();
                reset(false);
                return;
            }
            if (err != null)
            {
                Log.Error("add line lotto failed: " + err);
                PopupsManager.ShowError("OnAddLineReturned", err);
                return;
            }
            _lines = response.lines ?? new List<LineResponse>();
            _maxLines = response.maxLines;
            setNextDrawCountdown(response.nextDraw);
            // The pick is not cleared here but by the animation, once the line has left the
            // screen. The list and badge below are updated at once.
            StartCoroutine(lineAddedAnimation());
            setLines();
            AWS.Instance?.RecordEvent("Lotto", "Line_Submitted", _lines.Count);
            refreshLobbyNotification();

            var ads = AdController.instance;
            // Uses the count that already includes the new line. rules may be null, in which case
            // null is passed for the line list.
            if (ads != null && LottoLimits.InterstitialAfterAdd(Halvo.Account.showAds, rules?.showAdOnLines, _lines.Count, ads.IsAnInterstitialLoaded))
            {
                AWS.Instance?.RecordEvent("Lotto", "Ad_Started_Inter", SessionTracker.Inters, ads.interstitialNetworkName);
                ads.ShowInterstitial(() =>
                {
                    AWS.Instance?.RecordEvent("Lotto", "Ad_Finished_Inter", SessionTracker.Inters, ads.interstitialNetworkName);
                    ads.loadAds();
                }, null);
            }
        }

        /// <summary>
        /// The check shrinks from six times its size to normal in 0.5 s. At 0.6 s the line slides
        /// out to the left, at 1.35 s it is reset out of view and placed on the right, and it is
        /// back in place at about 2.1 s.
        /// </summary>
        private IEnumerator lineAddedAnimation()
        {
            lineLoading?.SetActive(false);
            if (lineCheck != null)
            {
                lineCheck.transform.localScale = new Vector2(6, 6);
                lineCheck.SetActive(true);
                lineCheck.transform.ScaleTo(1f, 0.5f);
            }
            yield return new WaitForSeconds(0.6f);
            // One unit more than the slide width, 541 with the default 540, so the line ends up
            // fully outside.
            float d = ScreensScaler + 1;
            if (_line != null) _line.transform.MoveXTo(-d, 0.75f);
            yield return new WaitForSeconds(0.75f);
            // Done while the line is out of sight, so the player does not see the numbers vanish.
            // It also unblocks entry or shows the popup for the new limit.
            reset(true);
            if (_line != null)
            {
                // A slide still running would overwrite the position set next.
                Tweens.Kill(_line.transform);
                _line.transform.anchoredPosition = _line.transform.anchoredPosition with { X = d };
            }
            yield return null;
            if (_line != null) _line.transform.MoveXTo(0f, 0.75f);
            yield return new WaitForSeconds(0.75f);
        }

        public void watchAdToGetLines()
        {
            var ads = AdController.instance;
            if (ads != null && ads.IsARewardVideoLoaded())
            {
                // Read once before the advert starts, so the start and finish events name the same
                // network.
                var network = ads.rewardedNetworkName;
                AWS.Instance?.RecordEvent("Lotto", "Ad_Started_Rewarded", SessionTracker.Rewarded, network);
                ads.ShowRewardedVideo(() =>
                {
                    // The lines are requested from the finish callback, not when the advert opens.
                    getMoreLines("adSeen");
                    AWS.Instance?.RecordEvent("Lotto", "Ad_Finished_Rewarded", SessionTracker.Rewarded, network);
                }, null);
                return;
            }
            PopupsManager.instance?.showLoading();
            StartCoroutine(waitforAd());
        }

        // No advert to show: the lines are granted anyway.
        private IEnumerator waitforAd()
        {
            PopupsManager.instance?.hideLoading();
            AWS.Instance?.RecordEvent("Lotto", "Ad_Skipped_Rewarded", SessionTracker.Rewarded);
            getMoreLines("adSeen");
            yield break;
        }

        /// <summary>
        /// Declining leaves entry blocked but shows the trigger, whose press runs the limit check
        /// again and can bring the offer back.
        /// </summary>
        public void noThanksGetLines()
        {
            moreLinesPopup?.gameObject.SetActive(false);
            blockUI(true);
            addMoreLinesTrigger?.SetActive(true);
        }

        public void addMoreLinesTriggerPressed() => checkIfNeedMoreLines(false);

        /// <summary>
        /// Sends the given action and shows the loading popup, which OnGetMoreLinesReturned hides
        /// on success and failure alike.
        /// </summary>
        public void getMoreLines(string action)
        {
            AWS.Instance.CallLambdaFunctionWithTypedCallback<LottoResponse>(lambdaFunction,
                new LottoRequest { UID = Halvo.Account.UID, action = action }, OnGetMoreLinesReturned);
            PopupsManager.instance?.showLoading();
        }

        public void OnGetMoreLinesReturned(string err, LottoResponse response)
        {
            PopupsManager.instance?.hideLoading();
            if (err == null && response == null) err = "empty lotto reply";
            if (err != null)
            {
                Log.Error("add line lotto failed: " + err);
                PopupsManager.ShowError("OnGetMoreLinesReturned", err);
                return;
            }
            _lines = response.lines ?? new List<LineResponse>();
            _maxLines = response.maxLines;
            setNextDrawCountdown(response.nextDraw);
            WalletController.instance?.SetDiamonds(response.diamonds);
            setLines();
            // Runs after _lines and _maxLines are replaced, so the limit check sees the new
            // allowance and can open entry again.
            reset(false);
            refreshLobbyNotification();
        }

        public void showLines() => TransitionsController.instance?.ShowLottoLines();
        public void hideLines() { }
        public void showCombos() => TransitionsController.instance?.ShowLottoCombos();

        public void onShowLottoScreen()
        {
            // Replies that arrive while the screen is inactive skip the reset, so the entry area
            // is brought up to date on opening.
            reset(false);
            AWS.Instance?.RecordTransition("Lotto");
        }

        public void OnScreenDisable()
        {
            lottoScreen?.SetActive(false);
            AWS.Instance?.RecordTransition("Lobby");
        }

        // Results and claims ---------------------------------------------------------------------------

        public void continueDrawAnimation() => StartCoroutine(showResults());

        /// <summary>
        /// Null results and zero amounts count as no prize. The tests match those that create rows
        /// in showResults, so a kind of prize added to one must be added to the other.
        /// </summary>
        public static bool HasPrize(LottoResults r)
        {
            if (r == null) return false;
            if (r.satsWon > 0 || r.diamondsWon > 0) return true;
            if (r.lifeLinesWon != null)
                foreach (var amount in r.lifeLinesWon.Values)
                    if (amount > 0) return true;
            return false;
        }

        private IEnumerator showResults()
        {
            if (resultsContainer != null)
                for (int i = resultsContainer.childCount - 1; i >= 0; i--) Destroy(resultsContainer.GetChild(i));
            yield return null;
            // Read after the frame's wait, since the outcome may have gone by then; in that case
            // the flag is released so a later one can be staged.
            var results = lottoResults;
            if (results == null)
            {
                _outcomeShowing = false;
                yield break;
            }
            if (!HasPrize(results))
            {
                // A draw without a prize is claimed too, through this callback. It bypasses
                // claimResultsPressed, so no celebration follows.
                PopupsManager.instance?.showYouDidntWin(claimWinnings);
                yield break;
            }
            winElements = new List<LottoWinElement>();
            if (results.satsWon > 0)
            {
                var row = NewRow();
                if (results.jackpotWin) row?.setJackpotWin(results.satsWon);
                else row?.setCashWin(results.satsWon);
            }
            if (results.lifeLinesWon != null)
                foreach (var (id, amount) in results.lifeLinesWon)
                    if (amount > 0) NewRow()?.setLifelinesWin(id, amount);
            if (results.diamondsWon > 0) NewRow()?.setDiamondsWin(results.diamondsWon);
            if (resultsPopup != null)
            {
                Tweens.Kill(resultsPopup);
                resultsPopup.alpha = 0f;
                resultsPopup.gameObject.SetActive(true);
                resultsPopup.FadeTo(1f, PopupFadeSeconds);
            }
            yield return new WaitForSeconds(PopupFadeSeconds);
            // Rows appear one after another, 0.5 s apart, after the 0.3 s fade: the first at 0.8
            // s, the second at 1.3 s.
            foreach (var row in winElements)
            {
                yield return new WaitForSeconds(0.5f);
                row.Appear();
            }
        }

        private LottoWinElement NewRow()
        {
            // Without a template or container there is no row, which is why callers use ?. on the
            // result.
            if (resultsTemplate == null || resultsContainer == null) return null;
            var row = resultsTemplate(resultsContainer);
            winElements.Add(row);
            return row;
        }

        /// <summary>
        /// The button's entry to the claim: it sets the flag that blocks further presses until the
        /// reply and asks for the celebration.
        /// </summary>
        public void claimResultsPressed()
        {
            if (claimingWinnings) return;
            claimingWinnings = true;
            claimWinnings();
        }

        /// <summary>
        /// Sends the diamonds and lifelines of the held results. With no results held, it sends 0
        /// diamonds and null lifelines.
        /// </summary>
        public void claimWinnings()
        {
            var results = lottoResults;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<LottoResponse>(lambdaFunction,
                new LottoRequest
                {
                    UID = Halvo.Account.UID,
                    action = "claim",
                    diamondsWon = results?.diamondsWon ?? 0,
                    lifeLinesWon = results?.lifeLinesWon,
                }, OnClaimReturned);
            PopupsManager.instance?.showLoading();
        }

        /// <summary>The claim's own reply: the celebration plays only on its success; a failure leaves the popup for a retry.</summary>
        public void OnClaimReturned(string err, LottoResponse response)
        {
            SetCombos();
            PopupsManager.instance?.hideLoading();
            // Copied before the flag is cleared: the clearing allows another press after a
            // failure, while the copy decides about the celebration.
            bool celebrate = claimingWinnings;
            claimingWinnings = false;
            if (err == null && response == null) err = "empty lotto reply";
            if (err != null)
            {
                Log.Error("claim lotto failed: " + err);
                PopupsManager.ShowError("OnClaimReturned", err);
                // With no results popup up (no prize) the outcome can be staged again by the next reply.
                if (resultsPopup == null || !resultsPopup.gameObject.activeSelf) _outcomeShowing = false;
                return;
            }
            if (celebrate) StartCoroutine(claimWinningsAnimation(response.lifelines, response.diamonds));
            // Must come before ApplyState, which stages an outcome only while this is false.
            _outcomeShowing = false;
            ApplyState(response);
        }

        /// <summary>
        /// Celebrates each row for 0.8 s and only then updates the diamonds and lifelines. With two
        /// rows the balances change at 1.6 s and the popup closes at 2.4 s.
        /// </summary>
        private IEnumerator claimWinningsAnimation(LifelineInfo[] lifelines, long diamonds)
        {
            var juice = JuiceSpawner.instance;
            foreach (var row in winElements)
            {
                if (row == null) continue;
                if (row.type == LottoPrizes.DiamondsKind)
                {
                    juice?.spawnDiamonds(10, row.transform);
                    AWS.Instance?.RecordEvent("Lotto", "Diamonds_Won", row.amountNum, null, diamonds);
                }
                else if (row.type == LottoPrizes.Cash)
                {
                    juice?.spawnSats(10, row.transform);
                    AWS.Instance?.RecordEvent("Lotto", "Sats_Won", row.amountNum);
                    // Sats are fetched again from their own wallet, whereas the diamond total
                    // comes with the claim's reply and is set after the rows.
                    SatsWalletController.instance?.getWallet();
                }
                yield return new WaitForSeconds(0.8f);
            }
            WalletController.instance?.SetDiamonds(diamonds);
            GameController.instance?.setLifelines(lifelines);
            yield return new WaitForSeconds(0.8f);
            resultsPopup?.gameObject.SetActive(false);
            // ApplyState's reset ran while the popup was still up and so saw an outcome waiting.
            // With the popup closed, this one can open entry or show the real limit.
            reset(false);
        }

        /// <summary>The prize table: by kind (ordinal), then amount, largest first; equal tiers keep the rules' order.</summary>
        public void SetCombos()
        {
            if (combosContainer == null || combosTemplate == null) return;
            var prizes = rules?.prizeAmounts;
            // Every get reply lands here; the table is rebuilt only when the rules brought a new one.
            if (prizes != null && ReferenceEquals(prizes, _combosShown) && combosContainer.childCount > 0) return;
            for (int i = combosContainer.childCount - 1; i >= 0; i--) Destroy(combosContainer.GetChild(i));
            _combosShown = prizes;
            // Without rules the old rows are already gone and the table stays empty; as
            // _combosShown is null too, a later list is built in full.
            if (prizes == null) return;
            // Null tiers are dropped and a missing type sorts first, as empty text. LINQ's sort is
            // stable, which keeps equal tiers in order.
            foreach (var tier in prizes.Where(p => p != null).OrderBy(p => p.type ?? "", StringComparer.Ordinal).ThenByDescending(p => p.amount))
            {
                // Cash tiers show amountSats and are listed whatever their amount; other kinds
                // need an amount above 0.
                if (tier.type == LottoPrizes.Cash) combosTemplate(combosContainer).setInfo(tier.correctNumbers, tier.correctBonuses, tier.type, tier.amountSats);
                else if (tier.amount > 0) combosTemplate(combosContainer).setInfo(tier.correctNumbers, tier.correctBonuses, tier.type, tier.amount);
            }
            ScrollToTop(combosScroll);
        }
    }

    /// <summary>The server's exact refusal of a repeated line.</summary>
    public static class LottoLinesText
    {
        /// <summary>
        /// OnAddLineReturned compares the whole error text with this, so any difference in wording
        /// or case would turn the notice into a general error.
        /// </summary>
        public const string AlreadyAdded = "line already added";
    }
}
