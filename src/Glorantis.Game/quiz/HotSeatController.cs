/*
 * Takes the player from the lobby entry through a paid run and back, sending each action to the
 * server and moving on when its reply comes. A run goes from OnStartReturned through the reel and
 * the countdown to the ladder, then loops over showQuestion, an answer or a time-out,
 * OnNextQuestion and AfterVerdict. AfterVerdict leads back to the ladder, to a second chance, or
 * to the win or loss popup. response carries the next question from one step to the following one,
 * and canAnswer lets one answer or time-out through per question. A lost run closes inside the
 * reply to "get", which finishing marks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The hot seat mode: a paid run up a fixed ladder. The lobby entry tells when a run is open ("get", a step of
    /// the loading chain); a run pays, turns the prize reel onto the server's jackpot, counts down and then
    /// alternates the ladder screen and a question until the top is won or a wrong answer ends it.
    /// </summary>
    public sealed class HotSeatController : Behaviour
    {
        public const string PlayNowText = "PLAY NOW!";
        public const string UnavailableText = "UNAVAILABLE";
        public const string Location = "Instant_Win";
        public const string ErrorContext = "OnHotSeatReturned";
        public const float VerdictSeconds = 2f;
        public const float StopButtonDelay = 2.5f;
        public const float MaxBackoffSeconds = 60f;
        public const int MaxBuyBacks = 2;

        public static readonly Color HotSeatTint = new(254 / 255f, 118 / 255f, 0f, 1f);
        public static readonly Color DefaultTint = new(0f, 158 / 255f, 1f, 1f);

        public static HotSeatController instance { get; private set; }

        public string lambdaFunction = "GlorantisAndroid-hotSeat";

        // The lobby's hot seat entry.
        [NotWired("set when the carousel makes the hot seat panel from the rules")]
        public Button lobbyPlayButton;
        [NotWired("set when the carousel makes the hot seat panel from the rules")]
        public Text lobbyAvailabilityText;

        // The header's hot seat look: each image takes the sprite at its index.
        public List<Image> headerImages = new();
        public List<Sprite> hotSeatSprites = new();
        public List<Sprite> defaultSprites = new();
        public List<Graphic> minCashoutGraphics = new();
        /// <summary>The header's sats button, which keeps its own four looks; told which one to show.</summary>
        public SatsHeader satsHeader;

        // The four screens of the hot seat panel.
        public GameObject mainScreen, spinnerScreen, ladderScreen, quizScreen;
        public Button playButton;
        public Text playCostText, jackpotText;
        public GameObject spinButton, spinButtonHolder;
        public Button stopButton;
        public CanvasGroup stopButtonHolder;
        public Text counterText;
        public ReelAnimation reel;
        public Text topLevelNumber, topLevelPrize;
        public GameObject levelContainer;
        public Func<GameObject, HotSeatLevel> levelTemplate;
        public ScrollRect scroll;
        public Button continueButton;
        public Text questionNumber, questionText;
        public Answer[] answers = new Answer[4];
        public Timer timer;
        public GameObject questionArea, resultsArea, correctHeader, incorrectHeader, timeUpHeader;
        public Text correctHeaderText;
        public GameObject coinRain, lightsObject;
        public RectTransform topPrizeAnchor;
        public SecondChanceController secondChance;

        /// <summary>The last successful reply of the run ("start", "nextQuestion", "buyBack", "finish").</summary>
        public HotSeatResponse response;
        /// <summary>The last availability ("get"), kept apart so a "get" during a run leaves the run as it is.</summary>
        public HotSeatResponse availability;
        /// <summary>
        /// Counts from 1, so the level being played is at index currentLevel - 1 of the ladder. A
        /// start sets it to 1 and a correct verdict raises it, also past the top: after winning 15
        /// levels it is 16.
        /// </summary>
        public int currentLevel = 1;
        /// <summary>
        /// Counts the starts the server accepted; InterstitialDue takes its remainder to decide
        /// which runs end with an advert.
        /// </summary>
        public int sessionPlays;
        /// <summary>
        /// Buy-backs the server granted in this run; a start sets it back to 0.
        /// </summary>
        public int buybackTimes;
        /// <summary>
        /// Set by continueYouLose before its "get". OnHotSeatReturned clears it on success and on
        /// failure, so that a later "get" does not close a run again.
        /// </summary>
        public bool finishing;
        /// <summary>
        /// Set when a passed level gave tickets, so that closing a lost run also reloads the game
        /// state. A won run reloads it anyway and just clears this.
        /// </summary>
        public bool needToGetLadderState;
        public bool canAnswer;
        /// <summary>
        /// Tells the two uses of spinButtonPressed apart: false means the call starts the reel,
        /// true means it stops it.
        /// </summary>
        public bool spinning;
        [NotWired("the answer chosen for the question on screen; empty on a time-out")]
        public Answer selectedAnswer;
        public string lastQuestion = "";
        public DateTime nextTime;
        /// <summary>A "get" after the countdown's end that still says closed waits longer before asking again.</summary>
        public float backoffSeconds;

        /// <summary>
        /// The ladder rows now on screen, kept so that the next setLadderUI can destroy them before
        /// it builds new ones.
        /// </summary>
        private readonly List<HotSeatLevel> _notches = new();
        private Coroutine _countdown;
        private Coroutine _verdict;
        private Tween _scrollTween;
        /// <summary>
        /// These waits have fixed lengths and are made once for the coroutines to share; the
        /// lobby's retry, whose length grows, makes its own.
        /// </summary>
        private static readonly WaitForSeconds Tick = new(0.1f);
        private static readonly WaitForSeconds Second = new(1f);
        private static readonly WaitForSeconds Short = new(0.3f);
        private static readonly WaitForSeconds Ripple = new(0.05f);
        private static readonly WaitForSeconds Verdict = new(VerdictSeconds);
        private static readonly WaitForSeconds StopDelay = new(StopButtonDelay);
        private static readonly WaitForSeconds Staging = new(2.75f);

        /// <summary>
        /// 0 while the rules or their ladder are absent, which ScrollTarget turns into a scroll
        /// target of 0.
        /// </summary>
        public static int Levels => GameRules.instance?.rules?.hotSeat?.ladder?.levels?.Count ?? 0;
        private static HotSeat Rules => GameRules.instance?.rules?.hotSeat;

        /// <summary>
        /// A static constructor runs once per process, so the handler is added once however many
        /// controllers scenes create.
        /// </summary>
        static HotSeatController()
        {
            // The question views and the second chance reach the hot seat through these; a new scene binds them again.
            Scene.Destroyed += () =>
            {
                Answer.hotSeatCanAnswer = null;
                Answer.hotSeatAnswerSelected = null;
                SecondChanceController.hotSeatBuyBack = SecondChanceController.hotSeatBuyBackExit = null;
            };
        }

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            // A newer controller may already have taken the place in its Awake; the check leaves
            // that one registered.
            if (instance == this) instance = null;
        }

        /// <summary>
        /// The last "get" comes first, then the run's last reply, and 0 before either has arrived.
        /// </summary>
        public int getHighestPrize() => availability?.highestPrize ?? response?.highestPrize ?? 0;

        /// <summary>
        /// The main screen does not count, because nothing has been paid there yet.
        /// </summary>
        public bool isPlaying => ladderScreen != null && (spinnerScreen?.activeSelf == true || ladderScreen.activeSelf || quizScreen?.activeSelf == true);

        /// <summary>
        /// The way each server action of the hot seat goes out. The answer is filled in for
        /// "nextQuestion" and stays null for the other actions; the busy overlay is left to the
        /// callers.
        /// </summary>
        private void Call(string action, Action<string, HotSeatResponse> reply, string answer = null) =>
            AWS.Instance.CallLambdaFunctionWithTypedCallback(lambdaFunction,
                new HotSeatRequest { UID = Halvo.Account.UID, action = action, answer = answer }, reply);

        private static bool Failed(string what, string error, HotSeatResponse reply)
        {
            // A missing reply without an error is made into an error, so after a result of false
            // the caller can read the reply without a null check. A result of true means the
            // failure has been logged and shown, and the caller has just its own clean-up to do.
            if (error == null && reply == null) error = "empty hot seat reply";
            if (error == null) return false;
            Log.Error(what + " hotseat error: " + error);
            PopupsManager.ShowError(ErrorContext, error);
            return true;
        }

        // Availability --------------------------------------------------------------------------------

        /// <summary>Its step of the loading chain, the end of the lobby countdown, and the close of a run: is a run open?</summary>
        public void getHotSeat()
        {
            // Off while the request is under way. A reply that allows play turns it on again;
            // after a failed request it stays off.
            if (lobbyPlayButton != null) lobbyPlayButton.interactable = false;
            Call("get", OnHotSeatReturned);
        }

        public void OnHotSeatReturned(string error, HotSeatResponse reply)
        {
            if (Failed("get", error, reply))
            {
                // A lost run being closed must not leave the busy overlay up, nor the dead run on screen.
                if (finishing)
                {
                    finishing = false;
                    PopupsManager.instance?.hideLoading();
                    TransitionsController.instance?.HideHotSeat();
                }
                return;
            }
            // Reports this step to the loading chain, which happens for a good reply and not for a
            // failed one.
            LoadingController.instance?.HotseatLoaded();
            if (finishing)
            {
                // Lowered before CloseRun, whose interstitial may end long after this method has
                // returned.
                finishing = false;
                CloseRun();
            }
            availability = reply;

            // A countdown from an earlier reply would go on writing its text and later ask again
            // on its own, so it ends before this reply sets the entry's state.
            StopLobbyCountdown();
            if (reply.canPlay)
            {
                // An open run ends the series of growing waits; the next closed period begins
                // again with the shortest one.
                backoffSeconds = 0f;
                if (lobbyPlayButton != null) lobbyPlayButton.interactable = true;
                if (lobbyAvailabilityText != null) lobbyAvailabilityText.text = PlayNowText;
                int cost = Rules?.cost ?? 0;
                long diamonds = WalletController.instance?.currency3 ?? 0;
                // The lobby turns to the hot seat by itself when the player can pay for a run and
                // is not in the onboarding.
                if (!OnboardingController.isOnboardingActive && diamonds >= cost) GameController.instance?.goToHotSeatLobby();
            }
            else
            {
                if (lobbyPlayButton != null) lobbyPlayButton.interactable = false;
                // The time is in milliseconds since 1970 in UTC. 0 means that no opening time is
                // known, so the entry reads UNAVAILABLE, no countdown starts, and nothing here
                // asks again.
                if (reply.nextTime != 0)
                {
                    nextTime = DateTimeOffset.FromUnixTimeMilliseconds(reply.nextTime).UtcDateTime;
                    _countdown = StartCoroutine(LobbyCountdown());
                }
                else if (lobbyAvailabilityText != null) lobbyAvailabilityText.text = UnavailableText;
            }

            // A "get" can carry a win that is still to be claimed, whether or not a new run is
            // open.
            if (reply.cashout > 0) GameLinks.cashOut?.Invoke("hotseat", reply.cashout);
        }

        private void StopLobbyCountdown()
        {
            if (_countdown != null) StopCoroutine(_countdown);
            _countdown = null;
        }

        /// <summary>The countdown's text: whole total hours, minutes and seconds; a span at or below 0 reads "00:00:00".</summary>
        public static string CountdownText(TimeSpan span)
        {
            if (span <= TimeSpan.Zero) return "00:00:00";
            // Hours are not wrapped into days: 90061.9 seconds floors to 90061 and reads
            // "25:01:01". A span of half a second reads "00:00:00" although CountdownRunning still
            // says true for it.
            long total = (long)Math.Floor(span.TotalSeconds);
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
        }

        /// <summary>The countdown runs until the span is at or below 0.</summary>
        public static bool CountdownRunning(TimeSpan span) => span > TimeSpan.Zero;

        private IEnumerator LobbyCountdown()
        {
            // The loop looks ten times a second but writes the text when the whole second changes.
            // No real key equals this start value, so the first pass writes at once.
            long shown = long.MinValue;
            while (true)
            {
                var span = nextTime - CurrentTime.GetCurrentTime();
                long key = span <= TimeSpan.Zero ? 0 : (long)Math.Floor(span.TotalSeconds);
                if (key != shown && lobbyAvailabilityText != null) lobbyAvailabilityText.text = CountdownText(span);
                shown = key;
                if (!CountdownRunning(span)) break;
                yield return Tick;
            }
            // Asked again at the end; while the server still says closed, each ask waits longer.
            yield return new WaitForSeconds(1f + backoffSeconds);
            // Raised after the wait that used it. With the server still closed, the waits are 1,
            // 3, 5, 9, 17 and 33 seconds, then 61 each time, because the doubled value is capped
            // at 60.
            backoffSeconds = Math.Min(MaxBackoffSeconds, backoffSeconds <= 0f ? 2f : backoffSeconds * 2f);
            // This coroutine is about to end, so its handle is dropped before the reply can reach
            // StopLobbyCountdown.
            _countdown = null;
            getHotSeat();
        }

        /// <summary>The header's look while the lobby's hot seat panel is in view.</summary>
        public void OnHotSeatEnabled(bool enabled)
        {
            var sprites = enabled ? hotSeatSprites : defaultSprites;
            // Stops at the shorter of the two lists; images beyond it keep the sprite they have.
            for (int i = 0; i < headerImages.Count && i < sprites.Count; i++)
                if (headerImages[i] != null && sprites[i] != null) headerImages[i].sprite = sprites[i];
            if (satsHeader != null)
            {
                // Whether the sats button can be pressed and whether the hot seat is in view
                // together choose one of the four looks. A header without a button counts as
                // usable.
                bool usable = satsHeader.button == null || satsHeader.button.interactable;
                if (enabled) { if (usable) satsHeader.setActiveHotseat(); else satsHeader.setInactiveHotseat(); }
                else if (usable) satsHeader.setActive();
                else satsHeader.setInactive();
            }
            var tint = enabled ? HotSeatTint : DefaultTint;
            foreach (var g in minCashoutGraphics)
                if (g != null) g.color = tint;
        }

        // Main screen and start ---------------------------------------------------------------------------

        private void ShowOnly(GameObject screen)
        {
            // Sets all four screens, so a caller need not know which one was up. A screen that is
            // not wired is skipped.
            foreach (var s in new[] { mainScreen, spinnerScreen, ladderScreen, quizScreen }) s?.SetActive(s == screen);
        }

        /// <summary>The lobby's hot seat button: the main screen with the cost and the highest jackpot.</summary>
        public void showHotSeat()
        {
            if (Rules == null)
            {
                PopupsManager.ShowError(ErrorContext, "The hot seat is not available");
                return;
            }
            ShowOnly(mainScreen);
            int cost = Rules.cost;
            if (playCostText != null) playCostText.text = CountFormat.Number(cost);
            // The cost is compared with the wallet as it is now, and a missing wallet counts as 0.
            // The button is set again each time the screen opens.
            if (playButton != null) playButton.interactable = (WalletController.instance?.currency3 ?? 0) >= cost;
            if (jackpotText != null) jackpotText.text = CountFormat.Number(getHighestPrize()) + "!";
            TransitionsController.instance?.ShowHotSeat();
            AWS.Instance?.RecordTransition(Location);
        }

        /// <summary>The main screen's close: back to the lobby before paying.</summary>
        public void closeHotSeat() => TransitionsController.instance?.HideHotSeat();

        public void startHotSeat()
        {
            PopupsManager.instance?.showLoading();
            Call("start", OnStartReturned);
        }

        public void OnStartReturned(string error, HotSeatResponse reply)
        {
            // Hidden before the checks, so that no failure path leaves the overlay over the main
            // screen.
            PopupsManager.instance?.hideLoading();
            if (Failed("start", error, reply)) return;
            // The reel cannot be filled without prizes. The check comes before response and the
            // counters change, so a refused start leaves them as they were.
            if (reply.prizes == null || reply.prizes.Count == 0)
            {
                // Called for its log entry and popup; the result is known to be true.
                Failed("start", "the hot seat sent no prizes", null);
                return;
            }
            response = reply;
            buybackTimes = 0;
            sessionPlays++;
            // The balance comes from the reply; the cost is not subtracted here.
            WalletController.instance?.SetDiamonds(reply.diamonds);

            // Puts the spinner screen back to its state before a spin, since an earlier run leaves
            // the holder hidden and the counter showing.
            stopButton?.gameObject.SetActive(false);
            spinButton?.SetActive(true);
            spinButtonHolder?.SetActive(true);
            counterText?.gameObject.SetActive(false);
            reel?.setPrizesAndInitialValues(reply.prizes);
            ShowOnly(spinnerScreen);
            // Must be false before spinButtonPressed is called below, or that call would count as
            // the stop press and hand over the jackpot at once.
            spinning = false;
            currentLevel = 1;
            AudioController.instance?.playLadderStart();
            spinButtonPressed();
            AWS.Instance?.RecordEvent(Location, "Ladder_Started", reply.jackpot);
            AWS.Instance?.RecordEvent(Location, "Diamonds_Used", Rules?.cost ?? 0);
        }

        /// <summary>The spin button starts the reel (pressed for the player at the start); the stop button gives it the jackpot.</summary>
        public void spinButtonPressed()
        {
            if (!spinning)
            {
                // The stop button is made active inside a hidden holder, so it stays out of sight
                // until ShowStopButton fades the holder in.
                stopButtonHolder?.gameObject.SetActive(false);
                stopButton?.gameObject.SetActive(true);
                spinButton?.SetActive(false);
                spinning = true;
                reel?.startAnimation();
                StartCoroutine(ShowStopButton());
            }
            else
            {
                spinButtonHolder?.SetActive(false);
                stopButtonHolder?.gameObject.SetActive(false);
                // The start reply already fixed the jackpot. The moment of the press decides when
                // the reel gets it, not what it is.
                reel?.prizeReturned(response?.jackpot ?? 0);
            }
        }

        private IEnumerator ShowStopButton()
        {
            yield return StopDelay;
            // If the reel has its stop flag set by the end of the delay, no stop button is
            // offered.
            if (stopButtonHolder == null || reel == null || reel.stop) yield break;
            stopButtonHolder.alpha = 0f;
            stopButtonHolder.gameObject.SetActive(true);
            stopButtonHolder.FadeTo(1f, 0.3f);
        }

        public void reelAnimationFinished() => StartCoroutine(Countdown());

        private IEnumerator Countdown()
        {
            // Builds the ladder while the spinner screen still covers it, so it is ready when the
            // three seconds are over.
            setLadderUI();
            counterText?.gameObject.SetActive(true);
            for (int n = 3; n >= 1; n--)
            {
                if (counterText != null) counterText.text = "STARTING IN " + n + "...";
                yield return Second;
            }
            ShowOnly(ladderScreen);
            StartCoroutine(moveScrollToLevel());
            if (continueButton != null) continueButton.gameObject.SetActive(true);
        }

        // Ladder screen -----------------------------------------------------------------------------------

        public void setLadderUI()
        {
            var levels = Rules?.ladder?.levels ?? new List<HotSeatLevelRules>();
            if (topLevelNumber != null) topLevelNumber.text = "Question " + levels.Count.ToString(CultureInfo.InvariantCulture);
            if (topLevelPrize != null) topLevelPrize.text = CountFormat.Number((long)(response?.jackpot ?? 0));
            // The rows are rebuilt from nothing on each call, because each one is told the current
            // level when it is made.
            foreach (var n in _notches) if (n != null) Destroy(n.gameObject);
            _notches.Clear();
            if (levelTemplate == null || levelContainer == null) return;
            // The top level has its own labels, so the rows begin with the one below it and go
            // down: 15 levels give indexes 13 to 0. With one level or none the loop does not run.
            for (int i = levels.Count - 2; i >= 0; i--)
            {
                var level = levels[i];
                if (level == null) continue;
                var notch = levelTemplate(levelContainer);
                notch.gameObject.name = "Level " + level.number.ToString(CultureInfo.InvariantCulture);
                notch.transform.localScale = Vector2.One;
                // A level that gives tickets is marked as a milestone, by the same test
                // AfterVerdict uses to show the reward.
                notch.setInfo(level.number, level.prizes != null && level.prizes.tickets > 0, currentLevel);
                _notches.Add(notch);
            }
        }

        /// <summary>(currentLevel − k) / a from the bottom, a = levels − 1 (k = 1 below half way); clamped, and 0 for one level.</summary>
        public static float ScrollTarget(int currentLevel, int levelCount)
        {
            int a = levelCount - 1;
            if (a <= 0) return 0f;
            // The division is whole. With 15 levels a is 14 and half way is 7: level 3 gives (3 -
            // 1) / 14, about 0.14, level 7 gives 7 / 14 = 0.5, and level 15 gives 15 / 14, clamped
            // to 1.
            int k = currentLevel < a / 2 ? 1 : 0;
            return Math.Clamp((currentLevel - k) / (float)a, 0f, 1f);
        }

        public IEnumerator moveScrollToLevel()
        {
            yield return Tick;
            if (scroll == null) yield break;
            // Two tweens would write the same scroll position against each other, so the earlier
            // one goes first. At level 1 of 15 the target is 0 from the bottom, so the view moves
            // to 1.
            _scrollTween?.Kill();
            // The view measures from the top, the target from the bottom.
            float to = 1f - ScrollTarget(currentLevel, Levels);
            _scrollTween = Tween.To(() => scroll.verticalScroll, v => scroll.verticalScroll = v, to, 0.5f).SetTarget(scroll);
        }

        // Questions ---------------------------------------------------------------------------------------

        /// <summary>The ladder screen's continue: the question that came with the last reply.</summary>
        public void showQuestion()
        {
            var q = response?.nextQuestion;
            // A reply may come without a question; the ladder screen then stays as it is.
            if (q == null) return;
            Log.Message("hot seat quiz show question");
            if (questionNumber != null) questionNumber.text = "Question " + currentLevel.ToString(CultureInfo.InvariantCulture);
            if (questionText != null) questionText.text = q.QuestionText ?? "";
            // The answers arrive as one string split at semicolons. With four buttons, "A;B;C"
            // leaves the fourth one empty, and a fifth part would be dropped.
            var parts = (q.Answers ?? "").Split(';');
            for (int i = 0; i < answers.Length; i++) answers[i]?.setAnswer(i < parts.Length ? parts[i] : "");
            // Clears the headers of the previous verdict before the screen is shown.
            questionArea?.SetActive(true);
            resultsArea?.SetActive(false);
            correctHeader?.SetActive(false);
            incorrectHeader?.SetActive(false);
            timeUpHeader?.SetActive(false);
            ShowOnly(quizScreen);
            timer?.startTimer();
            // Opened once the texts are set and the timer runs; until then answerSelected and
            // timerFinished do nothing.
            canAnswer = true;
            AudioController.instance?.stopEffectsImmediate();
            AudioController.instance?.playQuestion();
            StartCoroutine(AnswerRipple());
            lastQuestion = q.QuestionText ?? "";
            AWS.Instance?.RecordEvent(Location, "Question_Started", null, lastQuestion);
        }

        private IEnumerator AnswerRipple()
        {
            foreach (var a in answers) if (a?.group != null) a.group.alpha = 0f;
            // The buttons start 0.05 seconds apart, so the last of four begins 0.15 seconds after
            // the first. No wait follows the last one.
            for (int i = 0; i < answers.Length; i++)
            {
                var a = answers[i];
                if (a == null) continue;
                if (a.group != null) a.group.FadeTo(1f, 0.2f);
                a.PlayRipple();
                if (i < answers.Length - 1) yield return Ripple;
            }
        }

        public void answerSelected(Answer answer, string text)
        {
            if (!canAnswer) return;
            // Closed before the request goes out, so a second press or the timer cannot send
            // another answer while the reply is pending. The button is kept because checkAnswer
            // marks it when the verdict comes.
            canAnswer = false;
            selectedAnswer = answer;
            timer?.stopTimer();
            Call("nextQuestion", OnNextQuestion, text);
        }

        public void timerFinished()
        {
            if (!canAnswer) return;
            canAnswer = false;
            // No chosen button is how checkAnswer recognises a time-out. The server gets
            // "timerEnd" in place of an answer, and the time-up header shows at once without
            // waiting for the reply.
            selectedAnswer = null;
            timer?.stopTimer();
            Call("nextQuestion", OnNextQuestion, "timerEnd");
            questionArea?.SetActive(false);
            resultsArea?.SetActive(true);
            timeUpHeader?.SetActive(true);
        }

        protected override void OnApplicationPause(bool paused)
        {
            // Coming back to the app with a question open counts as a time-out, however much time
            // was left.
            if (!paused && quizScreen != null && quizScreen.activeInHierarchy && canAnswer) timerFinished();
        }

        public void OnNextQuestion(string error, HotSeatResponse reply)
        {
            if (Failed("next question", error, reply))
            {
                // Nothing can be answered now, so the run ends as a loss.
                showLose();
                return;
            }
            // Stored now because it also holds the next question, which showQuestion reads after
            // the verdict and the ladder.
            response = reply;
            AudioController.instance?.stopEffectsImmediate();
            checkAnswer(reply);
            _verdict = StartCoroutine(AfterVerdict(reply.correct));
        }

        private Answer AnswerWithText(string text)
        {
            // Buttons without an answer hold an empty text, so an empty search would find one of
            // them. The match is exact, and the first button wins if two share a text.
            if (string.IsNullOrEmpty(text)) return null;
            foreach (var a in answers) if (a != null && a._answer == text) return a;
            return null;
        }

        public void checkAnswer(HotSeatResponse reply)
        {
            if (reply.correct)
            {
                selectedAnswer?.setCorrect();
                questionArea?.SetActive(false);
                resultsArea?.SetActive(true);
                correctHeader?.SetActive(true);
                if (correctHeaderText != null) correctHeaderText.text = "CORRECT ANSWER: <color=#FFCC00>" + (selectedAnswer?.letter ?? "") + "</color>";
                AWS.Instance?.RecordEvent(Location, "Question_Correct", null, lastQuestion);
                AudioController.instance?.playCorrect();
                return;
            }
            // timerFinished has already put up the results area and its header, so this branch
            // marks the right answer and leaves the areas alone.
            if (selectedAnswer == null)
            {
                AnswerWithText(reply.correctAnswer)?.setCorrect();
                AWS.Instance?.RecordEvent(Location, "Question_Incorrect", null, lastQuestion, null, "Timeout");
                AudioController.instance?.playTimesup();
                return;
            }
            // The chosen button gets the wrong look first, then the right one is found by its
            // text; if no button has that text, none is marked.
            selectedAnswer.setIncorrect();
            questionArea?.SetActive(false);
            resultsArea?.SetActive(true);
            incorrectHeader?.SetActive(true);
            AnswerWithText(reply.correctAnswer)?.setCorrect();
            AWS.Instance?.RecordEvent(Location, "Question_Incorrect", null, lastQuestion, null, "Wrong");
            AudioController.instance?.playWrong();
        }

        private IEnumerator AfterVerdict(bool correct)
        {
            yield return Verdict;
            _verdict = null;
            var levels = Rules?.ladder?.levels;
            int count = levels?.Count ?? 0;
            if (correct)
            {
                // currentLevel is still the level just answered. With 15 levels, a correct answer
                // at 15 opens the win popup; at 5, index 4 is the level whose tickets are looked
                // up.
                if (currentLevel >= count) PopupsManager.instance?.showYouWin(true);
                else
                {
                    var level = levels[currentLevel - 1];
                    int tickets = level?.prizes?.tickets ?? 0;
                    if (tickets > 0)
                    {
                        PopupsManager.instance?.showHotSeatMilestoneRewards(tickets);
                        needToGetLadderState = true;
                    }
                }
                // Raised after the lookup above, which needs the old value, and before the ladder
                // is drawn with the new one.
                currentLevel++;
                ShowLadderAtLevel();
            }
            else if (buybackTimes < MaxBuyBacks)
            {
                secondChance?.TriggerAnimateInHotSeat(currentLevel - 1);
            }
            else showLose();
        }

        private void ShowLadderAtLevel()
        {
            // Rebuilt before it is shown, so that the rows of the previous level do not appear.
            setLadderUI();
            ShowOnly(ladderScreen);
            StartCoroutine(moveScrollToLevel());
        }

        // Milestone, buy-back, win and loss -----------------------------------------------------------------

        public void doubleMilestoneRewards()
        {
            var ads = AdController.instance;
            // Without a loaded advert the popup just closes and no doubling is asked for.
            if (ads == null || !ads.IsARewardVideoLoaded())
            {
                PopupsManager.instance?.hideHotSeatMilestoneRewards();
                return;
            }
            ads.ShowRewardedVideo(() =>
            {
                PopupsManager.instance?.showLoading();
                // Asked from the advert's own callback. An error is logged without a popup, and
                // the reward popup closes either way, so the run goes on.
                Call("doubleMilestone", (error, _) =>
                {
                    PopupsManager.instance?.hideLoading();
                    if (error != null) Log.Error("double milestone hotseat error: " + error);
                    PopupsManager.instance?.hideHotSeatMilestoneRewards();
                });
            }, null);
        }

        public void dontDoubleMilestoneRewads() => PopupsManager.instance?.hideHotSeatMilestoneRewards();

        /// <summary>The second chance's advert was watched: a new question at the same level.</summary>
        public void buyBackHotSeat()
        {
            PopupsManager.instance?.showLoading();
            Call("buyBack", OnBuyBack);
        }

        private void OnBuyBack(string error, HotSeatResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            if (Failed("buy back", error, reply))
            {
                // The second chance is gone and no question waits: the run ends as a loss.
                showLose();
                return;
            }
            // Brings the new question. currentLevel is not touched, so the same level is played
            // again, and the buy-back is counted only now that the server granted it.
            response = reply;
            buybackTimes++;
            ShowLadderAtLevel();
            AWS.Instance?.RecordEvent(Location, "BuyBack_Used");
        }

        /// <summary>The second chance declined: the run is lost.</summary>
        public void buyBackExit() => showLose();

        private void showLose()
        {
            // Shuts the gate so that a late timer or a return to the app cannot send another
            // answer for a lost run. The run itself is closed later, by continueYouLose.
            canAnswer = false;
            PopupsManager.instance?.showYouLose(true);
        }

        public IEnumerator continueYouWin()
        {
            // The popup gets 0.3 seconds to go before the busy overlay comes up; OnFinish takes
            // the overlay down.
            PopupsManager.instance?.hideYouWin();
            yield return Short;
            PopupsManager.instance?.showLoading();
            Call("finish", OnFinish);
        }

        private void OnFinish(string error, HotSeatResponse reply)
        {
            PopupsManager.instance?.hideLoading();
            if (Failed("finish", error, reply))
            {
                // The prize was recorded with the last answer: back in the lobby, the next "get" offers its claim.
                TransitionsController.instance?.HideHotSeat();
                getHotSeat();
                return;
            }
            response = reply;
            AWS.Instance?.RecordEvent(Location, "Ladder_Completed", reply.cashout);
            StartCoroutine(WinStaging());
        }

        private IEnumerator WinStaging()
        {
            coinRain?.SetActive(true);
            lightsObject?.SetActive(true);
            // The coins and lights have the screen to themselves for 2.75 seconds. The wallet is
            // then read again as the sats fly, and one more second passes before the panel closes.
            yield return Staging;
            if (topPrizeAnchor != null) JuiceSpawner.instance?.spawnSats(10, topPrizeAnchor);
            SatsWalletController.instance?.getWallet();
            yield return Second;
            lightsObject?.SetActive(false);
            coinRain?.SetActive(false);
            TransitionsController.instance?.HideHotSeat();
            // The milestones' tickets and the won run's records show in the game state.
            needToGetLadderState = false;
            GameController.instance?.getState();
            // Availability is asked for after the interstitial, or at once when none is due, so
            // the lobby entry is brought up to date last.
            WithInterstitial(getHotSeat);
        }

        public IEnumerator continueYouLose()
        {
            PopupsManager.instance?.hideYouLose();
            yield return Short;
            PopupsManager.instance?.showLoading();
            // Must be set before the request, because the reply reads it to decide whether to
            // close the run. The overlay stays up across the request and any interstitial until
            // CloseRun or the failure path hides it.
            finishing = true;
            getHotSeat();
        }

        private void CloseRun()
        {
            // The panel goes while the overlay still covers the screen; the overlay follows once
            // the interstitial is over.
            TransitionsController.instance?.HideHotSeat();
            WithInterstitial(() =>
            {
                PopupsManager.instance?.hideLoading();
                if (!needToGetLadderState) return;
                needToGetLadderState = false;
                GameController.instance?.getState();
            });
        }

        /// <summary>Every Nth run of the app's life ends with an interstitial, when one is loaded.</summary>
        public bool InterstitialDue()
        {
            int every = Rules?.interEveryXPlays ?? 0;
            // With a setting of 3, runs 3, 6 and 9 are due. A setting of 0 or missing rules turn
            // the adverts off, and testing that first also keeps the remainder from dividing by
            // zero.
            return every > 0 && sessionPlays % every == 0 && AdController.instance?.IsAnInterstitialLoaded() == true;
        }

        private void WithInterstitial(Action then)
        {
            // InterstitialDue is true only with an AdController present, so the instance needs no
            // check here. When none is due, the next step runs at once.
            if (InterstitialDue()) AdController.instance.ShowInterstitial(then, null);
            else then();
        }
    }
}
