/*
 * Runs a quiz ladder as a chain of server replies and coroutines. A ready ladder requests its
 * first question; nextQuestionReturned then either shows a question, plays the move to the next
 * level, or offers a second chance. DisplayQuestion waits until NotchEntry has finished the entry
 * animation, and opens canAnswer as its last step before play. An answer, a timeout, a walk-away
 * or a switch closes that gate again before anything else is requested or shown. The ladder ends
 * through FinishQuiz, whose reply leads to the rewards screen or straight back to the lobby.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Plays one ladder, question by question: the server sends each question, judges each answer by its
    /// text and computes the prizes at the end. The screen shows the question against the countdown, plays
    /// the verdict, climbs the progress notches, hands a wrong answer to the second chance and the prizes
    /// to the end-of-ladder rewards. Lives on the systems object so its routines outlive the screen's hiding.
    /// </summary>
    public sealed class QuizController : Behaviour
    {
        /// <summary>
        /// Sent in place of an answer's text when time runs out, so the server judges a timeout
        /// through the same call as an answer.
        /// </summary>
        public const string TimerEnd = "timerEnd";
        public const float FadeInSeconds = 1f;
        public const float SlideSeconds = 1f;
        public const float AnswerSlideSeconds = 0.5f;
        public const float SecondChanceDelay = 2f;

        public static QuizController instance { get; private set; }

        /// <summary>
        /// The events start with an empty delegate, so they can be raised without a null check;
        /// OnDestroy puts the empty delegate back instead of null.
        /// </summary>
        public static event Action OnFirstQuestionDisplayed = delegate { };
        public static event Action<FinishQuizResponse> OnQuizFinished = delegate { };
        public static event Action<RulesLadder_v2, int> OnSecondChanceAvailable = delegate { };

        public string nextQuestionFunction = "GlorantisAndroid-nextQuestion";
        public string useLifelineFunction = "GlorantisAndroid-useLifeline";
        public string finishQuizFunction = "GlorantisAndroid-finishQuiz";

        // Scene parts.
        public GameObject quizScreen;
        public CanvasGroup quizCG;
        public GameObject contentWrapper;
        public Text questionNumberText;
        public Text questionText;
        /// <summary>The question's panel, which slides in with the header and carries the text's group.</summary>
        public RectTransform questionMover;
        public CanvasGroup questionTextCG;
        public GameObject answersContainer;
        public CanvasGroup answersCG;
        public Answer[] answers = new Answer[4];
        public CanvasGroup lifelinesCG;
        public GameObject lifelinesContainer;
        /// <summary>Makes one lifeline button under the container (the scene's template).</summary>
        public Func<GameObject, Lifeline> lifelineTemplate;
        public QuizHeader header;
        public Timer timer;
        public GameObject questionContainer;
        public GameObject resultsContainer, correctResult, wrongResult, timesUpResult;
        public GameObject notchContainer;
        /// <summary>Top level first: level index i is the notch at (count − 1 − i).</summary>
        public List<LadderProgressNotch> progressNotches = new();
        public GameObject confetti;
        /// <summary>
        /// Seconds between one answer starting its slide and the next. Awake builds the wait object
        /// from it, so a later change has no effect.
        /// </summary>
        public float waitTime = 0.15f;
        public float notchAnimationInterval = 0.05f;

        // State.
        public RulesLadder_v2 currentLadderObj;
        /// <summary>
        /// Zero-based level being played. It rises only after a correct answer, so a switch or a
        /// continue stays on the same level, and it equals the level count once the ladder is won.
        /// </summary>
        public int _currentQuestionIndex;
        /// <summary>
        /// The rules entry (prizes, diamonds) for the level on screen; the question's text and
        /// answers are in nextQuestion.
        /// </summary>
        public RulesLevel_v2 currentQuestion;
        /// <summary>
        /// Despite the name, this is also the question now on screen: it is replaced when a verdict
        /// or switch brings a new one, and cleared on a wrong answer. Non-null is what
        /// isNextQuestionLoaded reports.
        /// </summary>
        public Question nextQuestion;
        public string lastQuestion = "";
        /// <summary>
        /// Null when a wrong verdict arrives means the time ran out, which is how
        /// nextQuestionReturned tells a timeout from a wrong pick.
        /// </summary>
        [NotWired("the answer picked, at run time")]
        public Answer selectedAnswer;
        /// <summary>
        /// The gate for answering, timing out, walking away and using lifelines. Each move that
        /// ends the question clears it first, so a second press or a late timer finds it closed.
        /// </summary>
        public bool canAnswer;
        public bool isBuyingBack;
        /// <summary>
        /// True from the press until the request is sent, including any advert; _lifelineInFlight
        /// then covers the wait for the reply.
        /// </summary>
        public bool usingLifeline;
        /// <summary>
        /// Carries the used mark of a switch over to the rebuilt buttons, as the pressed button is
        /// destroyed with the old question.
        /// </summary>
        public bool usedSwitch;
        public bool hasTransitionedToQuiz;
        public LifelineInfo[] lifelines = [];
        public LevelPrizes_v2 _prizesToCollect;

        /// <summary>
        /// Resting positions captured in Awake; the header and question panel return to them
        /// whenever they slide out.
        /// </summary>
        private float _headerStartX, _questionStartX;
        /// <summary>
        /// Set until the first question arrives. A failure in that time returns the player to the
        /// lobby instead of ending a ladder in play.
        /// </summary>
        private bool _awaitingFirst;
        private bool _awaitingVerdict;
        private bool _lifelineInFlight;
        /// <summary>
        /// Blocks a second finish request while one is pending; the reply clears it, whether it
        /// succeeded or failed.
        /// </summary>
        private bool _finishing;
        private Lifeline _pressedLifeline;
        private readonly List<Lifeline> _lifelineButtons = new();
        private WaitForSeconds _waitAnswer, _waitNotch;
        private static readonly WaitForSeconds Wait02 = new(0.2f), Wait03 = new(0.3f), Wait05 = new(0.5f), Wait06 = new(0.6f),
            Wait08 = new(0.8f), Wait1 = new(1f), Wait15 = new(1.5f), Wait2 = new(2f);
        /// <summary>
        /// Held in fields so that OnDestroy can remove what Awake registered and recognise its own
        /// hooks in GameLinks and TransitionsController.
        /// </summary>
        private Func<bool> _loaded, _active;
        private Action<RulesLadder_v2> _onLadderReady, _onExitComplete;
        private Action _onFadeOut, _onContinue, _onCollect, _onRewards;

        private static float OffScreenX => RectTransform.ReferenceResolution.X;

        protected override void Awake()
        {
            instance = this;
            // Positions are read before any slide has moved the panels; reading them later could
            // store a mid-slide value as the resting place.
            if (header != null) _headerStartX = header.transform.anchoredPosition.X;
            if (questionMover != null) _questionStartX = questionMover.anchoredPosition.X;
            _waitAnswer = new WaitForSeconds(waitTime);
            _waitNotch = new WaitForSeconds(notchAnimationInterval);
            _loaded = isNextQuestionLoaded;
            GameLinks.isNextQuestionLoaded = _loaded;
            _active = isActive;
            TransitionsController.isQuizActive = _active;
            _onLadderReady = OnLadderReady;
            _onFadeOut = OnLobbyFadeoutStart;
            _onExitComplete = AnimateToQuiz;
            _onContinue = OnWatchAdForContinueSuccess;
            _onCollect = FinishQuiz;
            _onRewards = OnRewardsCollected;
            GameController.OnLadderReady += _onLadderReady;
            GameController.OnLobbyFadeOutStart += _onFadeOut;
            GameController.OnLobbyExitSequenceComplete += _onExitComplete;
            SecondChanceController.OnAdWatchedForContinue += _onContinue;
            SecondChanceController.OnCollectToMilestone += _onCollect;
            LadderRewardsController.OnAllRewardsCollected += _onRewards;
            if (timer != null) timer.timeUp = timerFinished;
            quizScreen?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            GameController.OnLadderReady -= _onLadderReady;
            GameController.OnLobbyFadeOutStart -= _onFadeOut;
            GameController.OnLobbyExitSequenceComplete -= _onExitComplete;
            SecondChanceController.OnAdWatchedForContinue -= _onContinue;
            SecondChanceController.OnCollectToMilestone -= _onCollect;
            LadderRewardsController.OnAllRewardsCollected -= _onRewards;
            // The hook is cleared only if it is still this controller's, so one set since by
            // another controller survives.
            if (GameLinks.isNextQuestionLoaded == _loaded) GameLinks.isNextQuestionLoaded = null;
            if (TransitionsController.isQuizActive == _active) TransitionsController.isQuizActive = null;
            // Only the current instance resets the static events; otherwise a replaced controller
            // being destroyed would drop the subscribers of its successor.
            if (instance != this) return;
            instance = null;
            OnFirstQuestionDisplayed = delegate { };
            OnQuizFinished = delegate { };
            OnSecondChanceAvailable = delegate { };
        }

        // Queries -------------------------------------------------------------------------------------

        public bool isNextQuestionLoaded() => nextQuestion != null;
        public bool isActive() => quizScreen != null && quizScreen.activeSelf;
        public string GetQuestionText() => nextQuestion?.QuestionText ?? "";
        public int questionNumber => _currentQuestionIndex + 1;

        // Ladder start and entry ----------------------------------------------------------------------

        private void OnLadderReady(RulesLadder_v2 ladder)
        {
            AWS.Instance?.RecordEvent(ladder?.id, "Ladder_Started");
            // Nothing of an earlier ladder may run on into this one.
            StopAllCoroutines();
            // Also cancels the delayed HideConfetti left by a ladder just won, which is why the
            // confetti is switched off directly on the next line.
            CancelInvoke();
            HideConfetti();
            canAnswer = false;
            usingLifeline = usedSwitch = _lifelineInFlight = _awaitingVerdict = isBuyingBack = false;
            currentLadderObj = ladder;
            hasTransitionedToQuiz = false;
            _currentQuestionIndex = 0;
            _finishing = false;
            // Makes isNextQuestionLoaded report false until this ladder's first reply arrives.
            nextQuestion = null;
            if (header != null) { Tweens.Kill(header.transform); header.transform.anchoredPosition = header.transform.anchoredPosition with { X = _headerStartX }; }
            if (questionMover != null) { Tweens.Kill(questionMover); questionMover.anchoredPosition = questionMover.anchoredPosition with { X = _questionStartX }; }
            HideResults();
            // Must be set before the request, as the error branch of the reply reads it.
            _awaitingFirst = true;
            getNextQuestion("", false);
        }

        /// <summary>
        /// Serves three requests: an empty answer asks for the first question, an answer's text or
        /// TimerEnd asks for a verdict, and an empty answer with buyingBack asks to continue after
        /// a wrong one. The flag is kept in isBuyingBack because the reply handler needs to know
        /// which it was.
        /// </summary>
        public void getNextQuestion(string answer, bool buyingBack)
        {
            isBuyingBack = buyingBack;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<NextQuestionResponse>(nextQuestionFunction,
                new NextQuestionRequest { UID = Halvo.Account.UID, ladder = currentLadderObj?.id, answer = answer ?? "", buyingBack = buyingBack },
                nextQuestionReturned);
        }

        private void ShowScreenParts(bool shown)
        {
            questionContainer?.SetActive(shown);
            notchContainer?.SetActive(shown);
            answersContainer?.SetActive(shown);
        }

        public void OnLobbyFadeoutStart()
        {
            if (quizScreen == null) return;
            // Alpha drops to zero before the screen is activated, so the fade starts from nothing.
            if (quizCG != null) { Tweens.Kill(quizCG); quizCG.alpha = 0f; }
            quizScreen.SetActive(true);
            ShowScreenParts(false);
            quizCG?.FadeTo(1f, FadeInSeconds);
        }

        public void AnimateToQuiz(RulesLadder_v2 ladder)
        {
            try
            {
                // Notches are shrunk before they are painted, so their states are already right
                // when NotchEntry pops them in. The ladder painted is currentLadderObj, which
                // OnLadderReady must have set.
                foreach (var notch in progressNotches) notch?.Hide();
                UpdateLadderProgressUI();
                StartCoroutine(NotchEntry());
                answersContainer?.SetActive(false);
                questionContainer?.SetActive(false);
                timer?.gameObject.SetActive(false);
                quizScreen?.SetActive(true);
                contentWrapper?.SetActive(true);
            }
            catch (Exception e)
            {
                // A failure in the entry is logged and goes no further, so it does not reach
                // whoever raised the event.
                Log.Message(e.Message);
            }
        }

        private IEnumerator NotchEntry()
        {
            int levels = LevelCount(currentLadderObj);
            // The list is top level first, so counting down brings in level 1 first and climbs.
            // With 15 notches and 10 levels, indices 14 to 5 animate and 4 to 0 are skipped.
            for (int i = progressNotches.Count - 1; i >= 0; i--)
            {
                // Notches beyond the ladder's levels stay hidden.
                if (progressNotches.Count - 1 - i >= levels) continue;
                progressNotches[i]?.AnimateIn();
                yield return _waitNotch;
            }
            yield return Wait02;
            // Releases DisplayQuestion, which may have been waiting since the first question's
            // reply came in during the animation.
            hasTransitionedToQuiz = true;
        }

        // Replies ---------------------------------------------------------------------------------------

        public void nextQuestionReturned(string error, NextQuestionResponse reply)
        {
            // An empty reply without an error is turned into one, so both take the same failure
            // path.
            if (string.IsNullOrEmpty(error) && reply == null) error = "empty next question reply";
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error("next question failed " + error);
                PopupsManager.instance?.hideLoading();
                if (_awaitingFirst)
                {
                    // Nothing was shown yet: the lobby takes the player back as for a failed start.
                    _awaitingFirst = false;
                    GameController.instance?.ladderStartFailed(error);
                    return;
                }
                PopupsManager.ShowError("nextQuestionReturned", error);
                // A continue or a verdict that never came leaves no way on: end the ladder with what it pays.
                if (isBuyingBack || _awaitingVerdict)
                {
                    isBuyingBack = false;
                    _awaitingVerdict = false;
                    FinishQuiz();
                }
                return;
            }

            _awaitingFirst = false;
            _awaitingVerdict = false;
            lifelines = reply.lifelines ?? [];
            GameController.instance?.setLifelines(lifelines);
            // Taken and cleared together, so the flag cannot colour a later reply.
            bool buyingBack = isBuyingBack;
            isBuyingBack = false;

            // No correct answer in the reply means there is no verdict: it is the first question
            // or a continue. A continue still has the old question on screen, so it plays the
            // slide-out first.
            if (string.IsNullOrEmpty(reply.correctAnswer))
            {
                nextQuestion = reply.nextQuestion;
                if (buyingBack) StartCoroutine(QuestionTransitionSequence(true));
                else startNextQuestion();
                return;
            }

            AudioController.instance?.stopEffectsImmediate();
            // Read before nextQuestion is replaced, so the event carries the index of the question
            // just answered.
            int answeredIndex = nextQuestion?.questionIndex ?? _currentQuestionIndex;
            if (reply.correct)
            {
                AWS.Instance?.RecordEvent(currentLadderObj?.id, "Question_Correct", answeredIndex, lastQuestion);
                nextQuestion = reply.nextQuestion;
                // Keeps the prizes of the level just passed for the transition, which uses them
                // after the index has moved on.
                _prizesToCollect = currentQuestion?.prizes;
                StartCoroutine(QuestionTransitionSequence(false));
                return;
            }

            var right = AnswerOf(reply.correctAnswer);
            // On a timeout, timerFinished has already shown the time's-up panel, so only the right
            // answer is marked and no result panel is opened here.
            if (selectedAnswer == null)
            {
                right?.setCorrect();
                AWS.Instance?.RecordEvent(null, "Question_Incorrect", answeredIndex, lastQuestion, null, "Timeout");
                AudioController.instance?.playTimesup();
            }
            else
            {
                selectedAnswer.setIncorrect();
                right?.setCorrect();
                AWS.Instance?.RecordEvent(null, "Question_Incorrect", answeredIndex, lastQuestion, null, "Wrong");
                AudioController.instance?.playWrong();
                ShowResult(wrongResult);
            }
            nextQuestion = null;
            // UpdateLadderProgressUI repaints this notch as Current if the player buys a continue.
            NotchAt(_currentQuestionIndex)?.Set(LadderProgressNotch.QuestionState.Wrong, LevelAt(_currentQuestionIndex), _currentQuestionIndex + 1);
            StartCoroutine(OfferSecondChance());
        }

        private IEnumerator OfferSecondChance()
        {
            // The verdict stays visible for two seconds before the offer. From there the second
            // chance screen leads on through its events, to OnWatchAdForContinueSuccess or to
            // FinishQuiz.
            yield return Wait2;
            OnSecondChanceAvailable(currentLadderObj, _currentQuestionIndex);
            contentWrapper?.SetActive(false);
        }

        /// <summary>The first of answers 1 to 4 whose text is exactly this one, or none.</summary>
        public Answer AnswerOf(string text)
        {
            if (text == null) return null;
            // The activeSelf test leaves out buttons that startNextQuestion hid for want of an
            // answer.
            for (int i = 0; i < answers.Length; i++)
                if (answers[i] != null && answers[i].gameObject.activeSelf && string.Equals(answers[i]._answer, text, StringComparison.Ordinal))
                    return answers[i];
            return null;
        }

        // Showing a question ----------------------------------------------------------------------------

        public void startNextQuestion()
        {
            try
            {
                AWS.Instance?.RecordTransition("Quiz");
                if (questionText != null) questionText.text = nextQuestion.QuestionText ?? "";
                // Answers arrive in one string split at semicolons: "A;B;C" fills three buttons
                // and hides the fourth. A null string gives a single empty part, which hides all
                // the buttons.
                var parts = (nextQuestion.Answers ?? "").Split(';');
                for (int i = 0; i < answers.Length; i++)
                {
                    if (answers[i] == null) continue;
                    // A question with fewer answers hides the buttons it has no answer for.
                    bool has = i < parts.Length && parts[i].Length > 0;
                    answers[i].gameObject.SetActive(has);
                    answers[i].setAnswer(has ? parts[i] : "");
                }
                if (questionNumberText != null) questionNumberText.text = "QUESTION " + (_currentQuestionIndex + 1).ToString(CultureInfo.InvariantCulture);
                // LevelAt gives null outside the ladder, and the header then gets zero diamonds
                // and null prizes.
                currentQuestion = LevelAt(_currentQuestionIndex);
                header?.Set(currentQuestion?.diamonds ?? 0, currentQuestion?.prizes);
                // Leaves the lifeline row at zero alpha; AnswersIn fades it back in with the last
                // answer to move.
                setLifelines();
                HideResults();
                StartCoroutine(DisplayQuestion());
                // DisplayQuestion reads this only after its waits, so setting it after the start
                // of the routine is early enough.
                lastQuestion = nextQuestion.QuestionText ?? "";
            }
            catch (Exception e)
            {
                Log.Message(e.Message + "\n" + e.StackTrace);
            }
        }

        /// <summary>
        /// Brings the parts in by turns: header and question, answers and lifelines, then the
        /// timer. Input opens only at the end, so a press during the slides does nothing.
        /// </summary>
        private IEnumerator DisplayQuestion()
        {
            while (!hasTransitionedToQuiz) yield return null;

            UpdateLadderProgressUI();
            questionContainer?.SetActive(true);
            header?.SetPrizeHighlight(false);
            if (questionTextCG != null) { Tweens.Kill(questionTextCG); questionTextCG.alpha = 1f; }
            if (header != null)
            {
                header.gameObject.SetActive(true);
                header.updateLayout();
                Tweens.Kill(header.transform);
                header.transform.MoveXTo(0f, SlideSeconds).SetEase(Ease.OutExpo);
            }
            if (questionMover != null) { Tweens.Kill(questionMover); questionMover.MoveXTo(0f, SlideSeconds).SetEase(Ease.OutExpo); }
            AudioController.instance?.stopEffectsImmediate();
            AudioController.instance?.playQuestionBGLoop();
            yield return Wait1;

            // The container must be active before AnswersIn, or the slides would play unseen.
            answersContainer?.SetActive(true);
            yield return AnswersIn();
            yield return Wait08;

            timer?.gameObject.SetActive(true);
            // The timer pops in at level 1; at later levels AnimateRefresh has already prepared it
            // during the transition. The test is on the index, so a switch or continue at level 1
            // comes through here again and raises the event again.
            if (_currentQuestionIndex == 0 && timer != null)
            {
                timer.resetUI();
                timer.transform.localScale = Vector2.Zero;
                timer.transform.ScaleTo(1f, 0.6f).SetEase(Ease.OutExpo);
                OnFirstQuestionDisplayed();
                yield return Wait06;
            }
            timer?.startTimer();
            // Opened after the countdown starts, so timerFinished and answerSelected act only on a
            // running question.
            canAnswer = true;
            yield return null;
            AWS.Instance?.RecordEvent(currentLadderObj?.id, "Question_Started", null, lastQuestion);
        }

        private IEnumerator AnswersIn()
        {
            if (answersCG != null) { Tweens.Kill(answersCG); answersCG.alpha = 1f; }
            for (int i = 0; i < answers.Length; i++)
            {
                var a = answers[i];
                if (a == null) continue;
                Tweens.Kill(a.transform);
                // Every answer is parked one reference width to the right before any moves, so
                // none is seen at its old place.
                a.transform.anchoredPosition = a.transform.anchoredPosition with { X = OffScreenX };
                if (a.group != null) a.group.alpha = 1f;
            }
            // Slides in from the last answer to the first. With four answers and 0.15 s between
            // them, the first starts at 0.45 s and lands at 0.95 s, within the 0.8 s pause that
            // DisplayQuestion adds afterwards.
            for (int i = answers.Length - 1; i >= 0; i--)
            {
                answers[i]?.transform.MoveXTo(0f, AnswerSlideSeconds).SetEase(Ease.OutQuad);
                // The first answer ends the loop without a trailing wait and brings in the
                // lifelines, even when its slot is null.
                if (i == 0)
                {
                    if (lifelinesCG != null) { Tweens.Kill(lifelinesCG); lifelinesCG.FadeTo(1f, 0.3f); }
                    break;
                }
                yield return _waitAnswer;
            }
        }

        private IEnumerator AnswersOut()
        {
            for (int i = 0; i < answers.Length; i++)
                answers[i]?.transform.MoveXTo(OffScreenX, AnswerSlideSeconds).SetEase(Ease.OutQuad);
            // The two half seconds cover the answers' 0.5 s slide and the header's and question's
            // 1 s slide, which start just before.
            yield return Wait05;
            yield return Wait05;
        }

        /// <summary>
        /// With continueForm false it celebrates a correct answer, climbs a level and checks for
        /// the end of the ladder. With it true, all that is skipped and the same level is replaced
        /// by a new question.
        /// </summary>
        private IEnumerator QuestionTransitionSequence(bool continueForm)
        {
            if (!continueForm)
            {
                selectedAnswer?.setCorrect();
                // The other answers are hidden, leaving the picked one marked as correct.
                for (int i = 0; i < answers.Length; i++)
                    if (answers[i] != null && answers[i] != selectedAnswer) answers[i].setHidden();
                if (lifelinesCG != null) { Tweens.Kill(lifelinesCG); lifelinesCG.FadeTo(0.3f, 0.3f); }
                AudioController.instance?.playCorrect();
                ShowResult(correctResult);
                yield return Wait06;

                // From here on the index means the next level, so the level just passed is reached
                // only through _prizesToCollect.
                _currentQuestionIndex++;
                var prizes = _prizesToCollect;
                int tickets = prizes?.tickets?.amount ?? 0;
                // A positive count proves that prizes and tickets are not null, so the draw can be
                // read without checks.
                if (tickets > 0)
                {
                    string draw = prizes.tickets.draw;
                    AWS.Instance?.RecordEvent(currentLadderObj?.id, "Raffle_Entered", tickets, draw,
                        GameController.instance?.getTicketsEnteredForDraw(draw) ?? 0);
                }
                if (tickets > 0 || (prizes?.boxlevel ?? 0) > 0)
                {
                    header?.SetPrizeHighlight(true);
                    questionTextCG?.FadeTo(0.3f, 0.3f);
                    yield return Wait03;
                    if (header != null) yield return header.AnimateRewards();
                }

                // The index has already risen: on a 15-level ladder, the fifteenth correct answer
                // makes it 15 and ends the ladder here, before any new question is shown.
                if (_currentQuestionIndex >= LevelCount(GameRules.GetLadderV2(CurrentLadderId())))
                {
                    AWS.Instance?.RecordEvent(Capitalised(CurrentLadderId()), "Ladder_Completed");
                    confetti?.SetActive(true);
                    yield return Wait15;
                    youWinContinue();
                    // Invoke keeps running after this routine has ended; OnLadderReady cancels it
                    // if another ladder starts within the five seconds.
                    Invoke(HideConfetti, 5f);
                    yield break;
                }
            }

            if (header != null) { Tweens.Kill(header.transform); header.transform.MoveXTo(_headerStartX, SlideSeconds).SetEase(Ease.OutExpo); }
            if (questionMover != null) { Tweens.Kill(questionMover); questionMover.MoveXTo(_questionStartX, SlideSeconds).SetEase(Ease.OutExpo); }
            yield return AnswersOut();
            // The timer is refreshed between questions, after the answers have left and before
            // DisplayQuestion starts the countdown.
            if (timer != null) yield return timer.AnimateRefresh();
            UpdateLadderProgressUI();
            yield return null;
            startNextQuestion();
        }

        private void HideConfetti() => confetti?.SetActive(false);

        // The player's moves ------------------------------------------------------------------------------

        public void timerFinished()
        {
            // Called by the timer and by OnApplicationPause. The gate makes the call harmless once
            // an answer is in.
            if (!canAnswer) return;
            canAnswer = false;
            selectedAnswer = null;
            // Marks the reply as a verdict, so that a failed call ends the ladder instead of
            // leaving the player on a closed question.
            _awaitingVerdict = true;
            getNextQuestion(TimerEnd, false);
            // Only the question panel is hidden; the answers stay, so the right one can be marked
            // when the verdict arrives.
            questionContainer?.SetActive(false);
            ShowResult(timesUpResult);
        }

        /// <summary>
        /// The answer's text goes to the server and no verdict is guessed here; the button is
        /// remembered so the reply can mark it right or wrong.
        /// </summary>
        public void answerSelected(Answer answer, string text)
        {
            if (!canAnswer) return;
            canAnswer = false;
            selectedAnswer = answer;
            timer?.stopTimer();
            _awaitingVerdict = true;
            getNextQuestion(text, false);
        }

        /// <summary>
        /// Leaves with the prizes earned so far, as the server computes them. It works only while a
        /// question is open, so it cannot overtake a pending verdict.
        /// </summary>
        public void walkAway()
        {
            if (!canAnswer) return;
            canAnswer = false;
            AudioController.instance?.stopEffectsImmediate();
            timer?.stopTimer();
            FinishQuiz();
        }

        public void youWinContinue()
        {
            var popups = PopupsManager.instance;
            if (popups?.youWinPopup != null && popups.youWinPopup.activeSelf) popups.hideAnimatedPopup(popups.youWinPopup);
            FinishQuiz();
        }

        public void OnWatchAdForContinueSuccess()
        {
            // Undoes the hiding done by OfferSecondChance, so the old question is back on screen
            // to slide out when the reply comes.
            contentWrapper?.SetActive(true);
            getNextQuestion("", true);
            HideResults();
            questionContainer?.SetActive(true);
        }

        // Finishing ---------------------------------------------------------------------------------------

        public void FinishQuiz()
        {
            // The collect event, a win, a walk-away and a failed verdict can all lead here, and
            // only the first of them sends a request.
            if (_finishing) return;
            _finishing = true;
            canAnswer = false;
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<FinishQuizResponse>(finishQuizFunction,
                Payloads.StartLadder(currentLadderObj?.id), FinishQuizReturned);
        }

        public void FinishQuizReturned(string error, FinishQuizResponse reply)
        {
            _finishing = false;
            if (string.IsNullOrEmpty(error) && reply == null) error = "empty finish reply";
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(error);
                // No prizes to show: the player goes back to the lobby, which reloads what the server holds.
                PopupsManager.instance?.hideLoading();
                PopupsManager.ShowError("FinishQuizReturned", error);
                EndLadder();
                return;
            }

            AudioController.instance?.stopQuestionBGLoop();
            // Clears the question, so isNextQuestionLoaded turns false once the ladder is over.
            nextQuestion = null;
            string ladder = CurrentLadderId();
            // The index reaches the level count only when each level was answered correctly. Any
            // other end is recorded as failed, with the one-based level: index 3 is sent as 4.
            if (_currentQuestionIndex != LevelCount(GameRules.GetLadderV2(ladder)))
                AWS.Instance?.RecordEvent(ladder, "Ladder_Failed", _currentQuestionIndex + 1);
            // A reply without prizes becomes an empty set, which goes past the rewards and ends
            // the ladder directly.
            var prizes = reply.prizes ?? new FinishQuizPrizes();
            if (prizes.diamonds > 0)
                AWS.Instance?.RecordEvent(ladder, "Diamonds_Won", prizes.diamonds, null, WalletController.instance?.currency3 ?? 0);
            // With prizes, the quiz screen stays up behind the rewards until OnRewardsCollected
            // closes it.
            if (prizes.diamonds != 0 || prizes.boxLevel != 0 || (prizes.tickets != null && prizes.tickets.Count > 0))
            {
                OnQuizFinished(reply);
                // The rewards screen opens on the finish; it takes the reply from here rather than listening.
                LadderRewardsController.instance?.QuizFinished(reply);
                return;
            }
            EndLadder();
        }

        /// <summary>
        /// The ending without a rewards screen, after an empty or failed finish: the game
        /// controller works out the next state and the quiz screen closes.
        /// </summary>
        private void EndLadder()
        {
            canAnswer = false;
            nextQuestion = null;
            GameController.instance?.getStateAfterLadder();
            quizScreen?.SetActive(false);
        }

        public void OnRewardsCollected()
        {
            quizScreen?.SetActive(false);
            SecondChanceController.quizInstance?.Hide();
        }

        // Notches ------------------------------------------------------------------------------------------

        public void UpdateLadderProgressUI()
        {
            // Repaints each level from the index alone. At index 2 of 5, levels 0 and 1 are
            // complete, 2 is current, and 3 and 4 are incomplete; a Wrong notch is overwritten
            // too.
            var levels = currentLadderObj?.levels;
            if (levels == null) return;
            for (int i = 0; i < levels.Count; i++)
            {
                var state = i < _currentQuestionIndex ? LadderProgressNotch.QuestionState.Complete
                    : i == _currentQuestionIndex ? LadderProgressNotch.QuestionState.Current
                    : LadderProgressNotch.QuestionState.Incomplete;
                NotchAt(i)?.Set(state, levels[i], i + 1);
            }
            notchContainer?.SetActive(true);
        }

        public LadderProgressNotch NotchAt(int levelIndex)
        {
            // Turns a level index around to suit the top-first list: with 15 notches, level 0 is
            // at 14 and level 14 at 0. Level 15 would give -1 and returns null.
            int at = progressNotches.Count - 1 - levelIndex;
            return at >= 0 && at < progressNotches.Count ? progressNotches[at] : null;
        }

        // Leaving the app ----------------------------------------------------------------------------------

        protected override void OnApplicationPause(bool paused)
        {
            // Acts on the return to the app, not on leaving it: coming back to an open question
            // counts as a timeout. usingLifeline exempts the time in which a lifeline's advert may
            // have paused the app.
            if (paused) return;
            if (!isActive() || !canAnswer || usingLifeline) return;
            timer?.stopTimer();
            timerFinished();
        }

        // Lifelines ------------------------------------------------------------------------------------------

        /// <summary>Rebuilds the lifeline buttons from the stock, for each question shown.</summary>
        public void setLifelines()
        {
            _lifelineButtons.Clear();
            if (lifelinesContainer == null || lifelineTemplate == null) return;
            // Counts down so that the remaining indices stay valid if a child leaves the container
            // at once.
            for (int i = lifelinesContainer.childCount - 1; i >= 0; i--)
            {
                // Switched off first, so the row's layout never counts a button on its way out.
                var old = lifelinesContainer.GetChild(i);
                old.SetActive(false);
                old.name = "Removed";
                Destroy(old);
            }
            foreach (var info in lifelines)
            {
                if (info == null) continue;
                var button = lifelineTemplate(lifelinesContainer);
                if (button == null) continue;
                button.gameObject.name = "Lifeline " + info.id;
                button.transform.localScale = Vector2.One;
                button.setInfo(info.id, info.amount);
                _lifelineButtons.Add(button);
                // After a switch the new Switch button is shown as used for the replacement
                // question. Clearing the flag makes it available again when the next question
                // rebuilds the row.
                if (info.id == "Switch" && usedSwitch)
                {
                    usedSwitch = false;
                    button.setUsed();
                }
            }
            if (lifelinesCG != null) { Tweens.Kill(lifelinesCG); lifelinesCG.alpha = 0f; }
        }

        public Lifeline LifelineButton(string id)
        {
            foreach (var b in _lifelineButtons) if (b != null && b.id == id) return b;
            return null;
        }

        public void lifelinePressed(string id) => lifelinePressed(id, LifelineButton(id));

        public void lifelinePressed(string id, Lifeline button)
        {
            // A press is dropped while another is being paid for, while its reply is pending, or
            // when the question is closed.
            if (usingLifeline || _lifelineInFlight || !canAnswer) return;
            if (!RulesList(id)) return;
            // A kind missing from the stock is refused, but one listed with amount 0 goes on and
            // is paid for with an advert.
            var stock = StockOf(id);
            if (stock == null) return;

            // The countdown stands still from the press until the reply is handled or the use is
            // abandoned.
            timer?.stopTimer();
            Log.Message(stock.amount.ToString(CultureInfo.InvariantCulture));
            // Set before the advert opens, because OnApplicationPause reads it when the player
            // comes back.
            usingLifeline = true;
            _pressedLifeline = button;
            if (stock.amount <= 0)
            {
                var ads = AdController.instance;
                if (ads == null || !ads.IsARewardVideoLoaded()) { LifelineAbandoned(); return; }
                // The first callback sends the use once the advert is rewarded; the second lets
                // the question go on without it.
                ads.ShowRewardedVideo(() =>
                {
                    Log.Message("Wathcinging Ad");
                    PopupsManager.instance?.showLoading();
                    useLifeline(id, true);
                }, LifelineAbandoned);
            }
            else
            {
                Log.Message("Not watching Ad");
                PopupsManager.instance?.showLoading();
                useLifeline(id, false);
            }
        }

        /// <summary>No use happened (an advert closed without reward): the question goes on.</summary>
        private void LifelineAbandoned()
        {
            usingLifeline = false;
            _pressedLifeline = null;
            // Also reached from a failed reply, when the question may be closed already; the timer
            // must not restart then.
            if (canAnswer) timer?.resumeTimer();
        }

        public void useLifeline(string id, bool watchedAd)
        {
            Log.Message("watchedAd " + (watchedAd ? "True" : "False"));
            // Raised before usingLifeline is lowered, so no gap lets a second press through.
            _lifelineInFlight = true;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<UseLifelineResponse>(useLifelineFunction,
                new UseLifelineRequest { UID = Halvo.Account.UID, ladder = GameController.instance?.currentLadder ?? currentLadderObj?.id, lifeline = id, watchedAd = watchedAd },
                useLifelineReturned);
            usingLifeline = false;
        }

        public void useLifelineReturned(string error, UseLifelineResponse reply)
        {
            _lifelineInFlight = false;
            // The button is taken and the field cleared before any branch, so no path leaves a
            // stale button for the next press.
            var button = _pressedLifeline;
            _pressedLifeline = null;
            PopupsManager.instance?.hideLoading();
            if (string.IsNullOrEmpty(error) && reply == null) error = "empty lifeline reply";
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error("use lifeline failed " + error);
                PopupsManager.ShowError("useLifelineReturned", error);
                LifelineAbandoned();
                return;
            }
            // The question may have been answered meanwhile; its effect no longer applies.
            if (!canAnswer) return;
            switch (reply.lifeline)
            {
                case "50:50":
                    button?.setUsed();
                    fiftyFifty(reply.hideAnswers);
                    timer?.resumeTimer();
                    break;
                case "ExtraTime":
                    button?.setUsed();
                    // The ten seconds are added while the countdown is stopped, and only then does
                    // it run on.
                    timer?.addSeconds(10);
                    timer?.resumeTimer();
                    break;
                case "AskTheNation":
                    button?.setUsed();
                    askTheNation(reply.percentages);
                    timer?.resumeTimer();
                    break;
                case "Switch":
                    // The button is not marked here because setLifelines will replace it. The gate
                    // closes and the timer stays stopped until DisplayQuestion starts both afresh,
                    // and the new stock must be in place before startNextQuestion rebuilds the
                    // row.
                    usedSwitch = true;
                    canAnswer = false;
                    nextQuestion = reply.nextQuestion;
                    lifelines = reply.lifelines ?? [];
                    StartCoroutine(SwitchQuestion());
                    break;
                // An unknown kind has no effect, but the timer still has to resume.
                default:
                    LifelineAbandoned();
                    break;
            }
        }

        /// <summary>The replacement question comes in like any other, at the same level.</summary>
        private IEnumerator SwitchQuestion()
        {
            // A quicker exit than between levels: the 0.4 s slides and the answers' 0.5 s slide
            // all fit in the half-second wait. The index does not change.
            if (header != null) { Tweens.Kill(header.transform); header.transform.MoveXTo(_headerStartX, 0.4f).SetEase(Ease.OutQuad); }
            if (questionMover != null) { Tweens.Kill(questionMover); questionMover.MoveXTo(_questionStartX, 0.4f).SetEase(Ease.OutQuad); }
            for (int i = 0; i < answers.Length; i++)
                answers[i]?.transform.MoveXTo(OffScreenX, AnswerSlideSeconds).SetEase(Ease.OutQuad);
            yield return Wait05;
            startNextQuestion();
        }

        public void fiftyFifty(List<string> hideAnswers)
        {
            if (hideAnswers == null) return;
            // A text that matches no visible answer is skipped.
            foreach (var text in hideAnswers) AnswerOf(text)?.setHidden();
        }

        public void askTheNation(List<AnswerPercentage> percentages)
        {
            if (percentages == null) return;
            foreach (var p in percentages) if (p != null) AnswerOf(p.answer)?.showPercentage(p.percentage);
        }

        private bool RulesList(string id)
        {
            // Without loaded rules no kind is listed, so lifelinePressed ignores the press before
            // it stops the timer.
            var list = GameRules.instance?.rules?.lifelines;
            if (list == null) return false;
            foreach (var l in list) if (l != null && l.name == id) return true;
            return false;
        }

        private LifelineInfo StockOf(string id)
        {
            // Null means the kind is not in the stock at all, which lifelinePressed treats
            // differently from an amount of 0.
            foreach (var l in lifelines) if (l != null && l.id == id) return l;
            return null;
        }

        // Helpers -------------------------------------------------------------------------------------------

        private string CurrentLadderId()
        {
            // The game controller's ladder id comes first, then the ladder being played; the
            // result is an empty string, not null, when neither has one.
            var id = GameController.instance?.currentLadder;
            return string.IsNullOrEmpty(id) ? currentLadderObj?.id ?? "" : id;
        }

        private RulesLevel_v2 LevelAt(int index)
        {
            // Returns null for an index outside the ladder or a ladder without levels, so callers
            // need no range check of their own.
            var levels = currentLadderObj?.levels;
            return levels != null && index >= 0 && index < levels.Count ? levels[index] : null;
        }

        /// <summary>
        /// A null ladder or level list counts as zero levels, in which case NotchEntry brings in no
        /// notch.
        /// </summary>
        private static int LevelCount(RulesLadder_v2 ladder) => ladder?.levels?.Count ?? 0;

        /// <summary>
        /// Raises only the first letter, independent of the device's culture: "easy" becomes
        /// "Easy". Null or empty gives an empty string.
        /// </summary>
        public static string Capitalised(string id)
            => string.IsNullOrEmpty(id) ? "" : char.ToUpperInvariant(id[0]) + id.Substring(1);

        /// <summary>
        /// Switches off the three panels but not their container, which ShowResult turns on and
        /// leaves on.
        /// </summary>
        private void HideResults()
        {
            correctResult?.SetActive(false);
            wrongResult?.SetActive(false);
            timesUpResult?.SetActive(false);
        }

        private void ShowResult(GameObject result)
        {
            if (result == null) return;
            resultsContainer?.SetActive(true);
            result.SetActive(true);
            // An earlier pop on the same panel is stopped before the scale is reset to 0.6, or
            // both tweens would drive the scale at once.
            Tweens.Kill(result.transform);
            result.transform.localScale = new Vector2(0.6f);
            result.transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }
    }

}
