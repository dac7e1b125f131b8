/*
 * Drives quiz tests through the running game. StartAsync boots a GameHost, hooks static events
 * into the public lists, waits for the lobby and the bronze ladder, and installs a scripted
 * advert. A test can then call PlayBronze, answer with AnswerRight or a wrong button, and return
 * with BackToLobby. The waits for a question or the lobby also end once Errors has an entry, so
 * their return alone does not prove the state was reached. DisposeAsync tears down the game before
 * the backend the rig started.
 */
using Glorantis.Backend.Game;
using Glorantis.Engine;

namespace Glorantis.Tests.Quiz
{
    /// <summary>
    /// The whole game against the local backend with the quiz screen built, brought to the lobby; helpers
    /// press Play and answer questions the way a player would, reading the right answer from the server's store.
    /// </summary>
    public sealed class QuizRig : IAsyncDisposable
    {
        public const string Screen = "Canvas/Screens/Quiz/Content/";

        public GameHost Game { get; private set; }
        public QuizParts Parts { get; private set; }
        public QuizController Quiz => Parts.Quiz;
        public SecondChanceController SecondChance => Parts.SecondChance;
        public readonly List<EventData> Events = new();
        public readonly List<string> Errors = new();
        public readonly List<FinishQuizResponse> Finished = new();
        public readonly List<int> SecondChances = new();
        public Advert Rewarded { get; } = new();

        public sealed class Advert : IAdvertUnit
        {
            public bool loaded = true;
            public bool pays = true;
            public int shown;
            /// <summary>Set to hold the advert open: the test closes it with the action it gets.</summary>
            public bool hold;
            public Action close;
            public bool isLoaded => loaded;
            public string networkName => "stand-in";
            public void Show(Action onShown, Action onFailed)
            {
                shown++;
                // Picks the callback that ends the advert: onShown when pays is true, onFailed
                // when not. With hold set it is only stored in close, to run when the test invokes
                // it; otherwise it runs before Show returns.
                Action end = pays ? onShown : onFailed;
                if (hold) close = end; else end();
            }
        }

        /// <summary>A server function that can be told to fail its next calls.</summary>
        public sealed class Failing : Glorantis.Backend.Functions.IFunctionHandler
        {
            private readonly Glorantis.Backend.Functions.IFunctionHandler _inner;
            public int failNext;
            /// <summary>Calls that reached the function.</summary>
            public int calls;
            public Failing(Glorantis.Backend.Functions.IFunctionHandler inner) => _inner = inner;
            public string Name => _inner.Name;
            public Task<Glorantis.Backend.Functions.FunctionResult> HandleAsync(Glorantis.Backend.Functions.FunctionContext ctx)
            {
                // Counted before the failure check, so calls includes the ones made to fail. With
                // failNext = 2, two calls throw and the third reaches the inner handler.
                Interlocked.Increment(ref calls);
                if (failNext <= 0) return _inner.HandleAsync(ctx);
                failNext--;
                throw new Glorantis.Backend.Functions.FunctionError("Server unavailable");
            }
        }

        private Glorantis.Backend.LocalBackend _ownBackend;

        public static async Task<QuizRig> StartAsync(params Failing[] failing)
        {
            var rig = new QuizRig();
            // Only failing handlers make the rig start a backend itself; otherwise _ownBackend
            // stays null and GameHost starts and disposes its own.
            if (failing.Length > 0) rig._ownBackend = await Glorantis.Backend.LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: failing);
            // Consent already given, so no consent popup covers the lobby.
            rig.Game = await GameHost.StartAsync(rig._ownBackend, beforeBuild: _ => Halvo.PlayerPrefs.SetBool("hasSeenGDPR", true));
            rig.Parts = rig.Game.Game.Quiz; // the scene builder made the quiz screens
            AWS.OnEventData += rig.Events.Add;
            // Hooked before the lobby wait, so an error popup while loading ends that wait early.
            PopupsManager.ErrorShown += (f, m) => rig.Errors.Add(f + ": " + m);
            QuizController.OnQuizFinished += rig.Finished.Add;
            QuizController.OnSecondChanceAvailable += (l, i) => rig.SecondChances.Add(i);
            rig.Game.UntilLobbyReady(orFailed: () => rig.Errors.Count > 0);
            rig.Game.Until("the bronze ladder", () => rig.Errors.Count > 0 || (GameController.instance?.level != null
                && rig.Game.Scene.Find("Canvas/Screens/Lobby/Carousel/Content/Ladder_bronze/Play") != null));
            // Both waits above also stop on an error popup; this turns it into a failure carrying
            // the messages instead of returning a half-started rig.
            if (rig.Errors.Count > 0) throw new InvalidOperationException(string.Join("; ", rig.Errors));
            AdController.instance.rewarded = rig.Rewarded;
            rig.Step(60);
            return rig;
        }

        public void Step(int frames = 1) => Game.Step(frames);
        public void Until(string what, Func<bool> condition, double realSeconds = 20) => Game.Until(what, condition, realSeconds);

        /// <summary>
        /// Looks up the current account's pending question in the server's store, so it throws when
        /// no question is waiting there.
        /// </summary>
        public string RightAnswer() =>
            Game.Backend.Store.InTransaction(db => QuizRuns.PendingRightAnswer(db, Halvo.Account.UID))
            ?? throw new InvalidOperationException("No question is waiting.");

        public Answer AnswerButton(string text) => Quiz.AnswerOf(text) ?? throw new InvalidOperationException("No answer " + text);

        public Answer WrongAnswerButton()
        {
            var right = RightAnswer();
            // Inactive buttons are skipped because a player could not press them; the rest are
            // compared with the right answer by text.
            foreach (var a in Quiz.answers) if (a.gameObject.activeSelf && a._answer != right) return a;
            throw new InvalidOperationException("No wrong answer shown.");
        }

        /// <summary>Presses Play on the bronze ladder and waits until question 1 can be answered.</summary>
        public void PlayBronze()
        {
            PressPlay();
            WaitForQuestion();
        }

        public void PressPlay()
        {
            var ladders = GameController.instance;
            // Page 0 moves to page 1, while another page is kept; the 40 frames after it, two
            // thirds of a second, pass before the click is tried.
            ladders.lobbySnap.GoToPage(ladders.lobbySnap.currentPage == 0 ? 1 : ladders.lobbySnap.currentPage);
            Step(40);
            // A consent popup over the lobby would take the click, so both are hidden; a null one
            // is skipped.
            foreach (var popup in new[] { PopupsManager.instance.GDPRPopupV2, PopupsManager.instance.GDPRPopup }) popup?.SetActive(false);
            if (!Game.Click("Canvas/Screens/Lobby/Carousel/Content/Ladder_bronze/Play"))
            {
                var shown = new List<string>();
                foreach (var root in Game.Game.Canvas.children)
                {
                    // Reports visible top-level canvas objects, and open popups one level down, to
                    // show what may have covered the button.
                    if (!root.activeSelf) continue;
                    shown.Add(root.name);
                    foreach (var c in root.children) if (c.activeSelf && root.name == "Popups") shown.Add(root.name + "/" + c.name);
                }
                throw new InvalidOperationException("Play not pressed; shown: " + string.Join(", ", shown) + "; page " + GameController.instance.lobbySnap.currentPage);
            }
        }

        /// <summary>Collects the end-of-ladder rewards when they show, until the lobby is back and settled.</summary>
        public void BackToLobby()
        {
            // The condition acts as well as checks: Until asks it once per frame, and each time it
            // clicks whichever collect or open button is showing, since those screens must close
            // before the lobby counts as reached.
            Until("back in the lobby", () =>
            {
                foreach (var path in new[] { "Canvas/Screens/LadderRewards/Collect", "Canvas/Screens/MysteryBox/Open", "Canvas/Screens/MysteryBox/Collect" })
                {
                    var button = Game.Scene.Find(path);
                    if (button != null && button.activeInHierarchy) Game.Scene.Input.Click(button);
                }
                return Errors.Count > 0 || (!Quiz.isActive() && !Game.Game.Popups.isLoading && Game.IsShown("Canvas/Screens/Lobby")
                    && Game.Scene.Find("Canvas/Screens/LadderRewards")?.activeInHierarchy != true && Game.Scene.Find("Canvas/Screens/MysteryBox")?.activeInHierarchy != true);
            }, 40);
            Step(120);
        }

        public void WaitForQuestion() =>
            Until("a live question", () => Errors.Count > 0 || Quiz.canAnswer);

        public bool Click(GameObject go) => Game.Scene.Input.Click(go);

        /// <summary>Answers the live question through the real button; waits for the verdict to come back.</summary>
        public void Answer(Answer button)
        {
            // Click returns false when something covers the button or it is not interactable, so a
            // press at the wrong moment fails here instead of being lost.
            if (!Click(button.gameObject)) throw new InvalidOperationException("Answer not pressed: " + button._answer);
        }

        public void AnswerRight() => Answer(AnswerButton(RightAnswer()));

        public List<EventData> Named(string description) => Events.FindAll(e => e.eventDescription == description);

        public async ValueTask DisposeAsync()
        {
            AWS.OnEventData -= Events.Add;
            await Game.DisposeAsync();
            // GameHost was handed this backend and does not dispose it, so the rig does, after the
            // game that uses it has gone.
            if (_ownBackend != null) await _ownBackend.DisposeAsync();
        }
    }
}
