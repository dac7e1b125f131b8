using System.Collections;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Calls the hub makes into components that arrive with later work (quiz, frames, screen flow, cash-prize
    /// claim, the host). Each is skipped while unset; the component sets it when created.
    /// </summary>
    public static class GameLinks
    {
        /// <summary>True once the started ladder's first question has arrived; by default, once the start reply has.</summary>
        public static Func<bool> isNextQuestionLoaded;
        public static Action getUserFrames;
        public static Action<bool> toggleSettingsIcon;
        /// <summary>Opens the cash-prize claim: (claim type, amount).</summary>
        public static Action<string, float> cashOut;
        public static Action quitApplication;

        public static void Reset()
        {
            isNextQuestionLoaded = null;
            getUserFrames = quitApplication = null;
            toggleSettingsIcon = null;
            cashOut = null;
        }
    }

    /// <summary>
    /// The game-state hub: holds the player's server-owned state between screens, fetches it with the
    /// get-state call and hands each part of the reply on in a fixed order, shows the draw wins with their
    /// sats held back, paces interstitials between ladders and starts a ladder with the lobby exit sequence.
    /// </summary>
    public sealed class GameController : Behaviour
    {
        public const float ExitFadeSeconds = 1f;
        public const float ExitHoldSeconds = 3f;
        public const float LobbyFadeSeconds = 0.3f;
        public const float ExitSettleSeconds = 1f;
        /// <summary>With no first question by then (from the Play press) the lobby comes back.</summary>
        public const float FirstQuestionTimeoutSeconds = 15f;
        public const int SatsIconsPerWin = 20;
        public const string LaddersPlayedKey = "laddersPlayed";
        public const string NoFirstQuestionError = "The first question did not arrive.";

        public static GameController instance { get; private set; }

        public static List<LadderState> drawStates = new();
        public static List<DrawResults> drawResults = new();

        public static event Action<RulesLadder_v2> OnLadderReady = delegate { };
        public static event Action OnLobbyFadeOutStart = delegate { };
        public static event Action<RulesLadder_v2> OnLobbyExitSequenceComplete = delegate { };
        public static event Action<LifelineInfo[]> OnLifeLinesChanged = delegate { };

        public string getStateFunction = "GlorantisAndroid-getState";
        public string startLadderFunction = "GlorantisAndroid-startLadder";

        public string currentLadder = "";
        public RulesLadder_v2 currentLadderObj;
        public HighScores highScores;
        public LeaderboardWin leaderboardWin;
        public Dictionary<string, BuyBackInfo> buyBackInfo;
        public levelInfo level;
        public LevelController levelUi;
        public int laddersPlayed;
        public string ladderToLoad = "";
        public bool isWinner;
        public bool gettingstate;
        /// <summary>The game's web site, home of the legal pages; the backend's host when empty.</summary>
        public string webSite;

        /// <summary>The draw-winner popup's continue button; found in the popup ("Content/Collect") when unset.</summary>
        public Button drawWinnerContinue;
        /// <summary>Where the won sats fly from; the continue button when unset.</summary>
        [NotWired("the icons start from the continue button when no point is given")]
        public RectTransform drawWinnerSpawnPoint;

        // Lobby exit: the lobby builder sets these; a missing one skips its visual.
        public List<CanvasGroup> fadeOutOnTransitionToQuiz = new();
        public List<CanvasGroup> fadeInOnTransitionToQuiz = new();
        public CanvasGroup lobbyCG;
        /// <summary>The light beams' pictures: their alpha is faded.</summary>
        public List<Graphic> _beamMeshes = new();
        public GameObject _beams;

        // Carousel: the lobby owns its panels; the hub asks it to build once and reads its pages.
        public SnapCarousel lobbySnap;
        /// <summary>Builds the panels from the rules' ladders (the lobby's carousel sets it).</summary>
        public Action buildLobbyLadders;
        /// <summary>The ladder a panel plays, or null (the hot seat panel); the rules' order when unset.</summary>
        public Func<int, RulesLadder_v2> ladderAtPanel;
        public bool lobbyLaddersSetUp;
        public List<CanvasGroup> appearWhenHotSeat = new();
        public List<CanvasGroup> hideWhenHotSeat = new();
        public List<GameObject> enableWhenHotSeat = new();

        private LifelineInfo[] _lifelines = [];
        private readonly Stack<WinResult> _winningDraws = new();
        private WinResult _shownWin;
        private int _totalWinAmount;
        private bool _stateArrived;

        private bool _exitRunning;
        private int _play;
        private bool _startReplyArrived;
        private string _startError;

        /// <summary>The lifeline stock; replacing it raises <see cref="OnLifeLinesChanged"/>.</summary>
        public LifelineInfo[] lifelines
        {
            get => _lifelines;
            set
            {
                _lifelines = value ?? [];
                OnLifeLinesChanged(_lifelines);
            }
        }

        /// <summary>The draw wins not yet shown, the next one on top.</summary>
        public IReadOnlyCollection<WinResult> winningDraws => _winningDraws;
        public int totalWinAmount => _totalWinAmount;
        public bool isExitSequenceRunning => _exitRunning;

        protected override void Awake()
        {
            instance = this;
            LoadingController.OnUserLoaded += getState;
            LoadingController.OnLoadingFinished += checkGDPR;
            // The display settings of a phone (sleep, sync, lights) have no counterpart on this host.
            StandIns.AnalyticsSdk.Initialise();
        }

        protected override void Start()
        {
            // The draw winner popup's continue button is the hub's to bind (the scene sets it; a rig may not).
            drawWinnerContinue?.AddAction(() => continueDrawResults(drawWinnerSpawnPoint ?? drawWinnerContinue.rectTransform), overwriteAll: true);
        }

        protected override void OnDisable()
        {
            // The exit routine stops with the object; never leave the lobby faded and locked.
            if (_exitRunning) EndExitSequence();
        }

        protected override void OnDestroy()
        {
            LoadingController.OnUserLoaded -= getState;
            LoadingController.OnLoadingFinished -= checkGDPR;
            if (instance != this) return;
            instance = null;
            drawStates = new List<LadderState>();
            drawResults = new List<DrawResults>();
            OnLadderReady = delegate { };
            OnLobbyFadeOutStart = delegate { };
            OnLobbyExitSequenceComplete = delegate { };
            OnLifeLinesChanged = delegate { };
            GameLinks.Reset();
        }

        // Loading ------------------------------------------------------------------------------------

        private void checkGDPR()
        {
            bool serve = AdController.ShouldServeGDPRCheck;
            Halvo.Debug.Log("ShouldServeGDPRCheck: " + (serve ? "True" : "False"), Halvo.LogLevel.Message);
            if (serve) PopupsManager.instance?.showGDPR();
            else OnboardingController.instance?.triggerOnboarding();
        }

        // Get-state ----------------------------------------------------------------------------------

        /// <summary>Sends the get-state call unless one is in flight.</summary>
        public void getState()
        {
            if (gettingstate) return;
            gettingstate = true;
            SendGetState(new GetStateRequest { UID = Halvo.Account.UID });
        }

        /// <summary>After the draws page: empties the results on the server. Bypasses the in-flight guard.</summary>
        public void clearDrawResults()
        {
            SendGetState(new GetStateRequest { UID = Halvo.Account.UID, clearDrawResults = true });
            PopupsManager.instance?.showLoading();
        }

        public void skipOnboardingAndGetState()
        {
            if (gettingstate) return;
            gettingstate = true;
            SendGetState(new GetStateRequest { UID = Halvo.Account.UID, skippingOnboarding = true });
            PopupsManager.instance?.showLoading();
        }

        private void SendGetState(GetStateRequest request)
        {
            if (AWS.Instance == null) { getStateReturned("no backend client", null); return; }
            AWS.Instance.CallLambdaFunctionWithTypedCallback<GetStateResponse>(getStateFunction, request, getStateReturned);
        }

        /// <summary>Hands each part of the reply on, in order; a failure on the way stops there.</summary>
        public void getStateReturned(string error, GetStateResponse reply)
        {
            gettingstate = false;
            PopupsManager.instance?.hideLoading();
            if (error == null && reply == null) error = "empty get-state reply";
            if (error != null)
            {
                Log.Error("getstate failed " + error);
                PopupsManager.ShowError("getStateReturned", error);
                return;
            }

            try
            {
                SatsWalletController.instance?.getWallet();
                WalletController.instance?.SetDiamonds(reply.diamonds);
                lifelines = reply.lifelines;
                highScores = reply.highScores;
                leaderboardWin = reply.leaderboardWin;
                buyBackInfo = reply.buyBackInfo;
                level = reply.levelInfo;
                _stateArrived = true;
                levelUi?.setLevel();
                drawStates = reply.draws ?? new List<LadderState>();
                drawResults = reply.drawResults ?? new List<DrawResults>();
                setLobbyLadders();
                StageDrawWins(reply);

                if (!string.IsNullOrEmpty(ladderToLoad))
                {
                    ladderToLoad = "";
                    GameLinks.getUserFrames?.Invoke();
                    if (OnboardingController.isOnboardingActive) OnboardingController.instance?.continueFinalPart();
                }
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
            }
        }

        // Draw wins ----------------------------------------------------------------------------------

        private void StageDrawWins(GetStateResponse reply)
        {
            var wins = reply.winningDraws;
            bool any = reply.drawWinner && wins != null && wins.Length > 0;
            var wallet = SatsWalletController.instance;
            if (!any)
            {
                // Wins still on show keep their sats held back.
                if (isWinner) return;
                if (wallet != null) { wallet.wonJackpot = false; wallet.jackpotAmount = 0; }
                return;
            }

            foreach (var win in wins)
                if (win != null && !IsStaged(win)) _winningDraws.Push(win);
            _totalWinAmount = 0;
            foreach (var win in _winningDraws) _totalWinAmount += win.jackpot;

            if (isWinner)
            {
                // Merged into the wins on show: everything not yet dismissed stays out of the header.
                if (wallet != null) { wallet.wonJackpot = true; wallet.jackpotAmount = _totalWinAmount + (_shownWin?.jackpot ?? 0); }
                return;
            }
            if (_winningDraws.Count == 0) return;
            isWinner = true;
            if (wallet != null) { wallet.wonJackpot = true; wallet.jackpotAmount = _totalWinAmount; }
            ShowWinningDraws();
        }

        private bool IsStaged(WinResult win)
        {
            if (SameDraw(_shownWin, win)) return true;
            foreach (var staged in _winningDraws)
                if (SameDraw(staged, win)) return true;
            return false;
        }

        private static bool SameDraw(WinResult a, WinResult b)
            => a != null && b != null && a.nextRefresh == b.nextRefresh && string.Equals(a.id, b.id, StringComparison.Ordinal);

        private void ShowWinningDraws()
        {
            var win = _winningDraws.Pop();
            _totalWinAmount -= win.jackpot;
            _shownWin = win;
            var location = string.IsNullOrEmpty(win.id) ? "" : char.ToUpperInvariant(win.id[0]) + win.id[1..];
            AWS.Instance?.RecordEvent(location, "Raffle_Won", win.jackpot, null, win.tickets);
            AWS.Instance?.RecordEvent(location, "Sat_Collected", win.jackpot);
            PopupsManager.instance?.showDrawWinner(win);
        }

        /// <summary>The draw-winner popup's continue: the dismissed win's sats reach the header.</summary>
        public void continueDrawResults(RectTransform spawnPoint)
        {
            var wallet = SatsWalletController.instance;
            if (isWinner && _winningDraws.Count > 0)
            {
                PopupsManager.instance?.MoveWinnerOfScreen();
                JuiceSpawner.instance?.spawnSats(SatsIconsPerWin, spawnPoint);
                if (wallet != null) wallet.jackpotAmount = _totalWinAmount;
                wallet?.getWallet();
                ShowWinningDraws();
                return;
            }
            PopupsManager.instance?.hideDrawWinner();
            isWinner = false;
            _shownWin = null;
            JuiceSpawner.instance?.spawnSats(SatsIconsPerWin, spawnPoint);
            if (wallet != null) { wallet.wonJackpot = false; wallet.jackpotAmount = 0; }
            wallet?.getWallet();
        }

        public void continueLeaderboardWin()
        {
            PopupsManager.instance?.hideLeaderboardWin();
            GameLinks.cashOut?.Invoke("leaderboard", leaderboardWin?.amount ?? 0);
        }

        // After a ladder -----------------------------------------------------------------------------

        public void getStateAfterLadder()
        {
            getStateAndLoadLadder(currentLadder);
            AudioController.instance?.stopEffects();
            AudioController.instance?.playLobby();
            AWS.Instance?.RecordTransition("Lobby");
            GameLinks.toggleSettingsIcon?.Invoke(true);
        }

        /// <summary>Counts an ended ladder, may show an interstitial, then refreshes with the after-ladder steps.</summary>
        public void getStateAndLoadLadder(string ladderID)
        {
            laddersPlayed++;
            int stored = Halvo.PlayerPrefs.GetInt(LaddersPlayedKey, 0) + 1;
            Halvo.PlayerPrefs.SetInt(LaddersPlayedKey, stored);

            var rules = GameRules.instance?.rules;
            var ads = AdController.instance;
            bool due = InterstitialDue(Halvo.Account.showAds, rules?.adBetweenXLadders ?? 0, laddersPlayed,
                () => ads != null && ads.IsAnInterstitialLoaded(), rules?.thresholdAdLadders ?? 0, stored);
            if (!due)
            {
                RefreshAfterLadder(ladderID);
                return;
            }

            AWS.Instance?.RecordEvent("Ladder", "Ad_Started_Inter", SessionTracker.Inters, ads.interstitialNetworkName);
            ads.ShowInterstitial(() =>
            {
                AWS.Instance?.RecordEvent("Ladder", "Ad_Finished_Inter", SessionTracker.Inters, ads.interstitialNetworkName);
                RefreshAfterLadder(ladderID);
                ads.loadAds();
            }, () =>
            {
                // An advert that could not be shown must not hold the refresh back.
                RefreshAfterLadder(ladderID);
                ads.loadAds();
            });
        }

        /// <summary>
        /// The interstitial rule between ladders, tested in this order: adverts on for the account, a cadence X
        /// that is not 0, the run's ladder count a multiple of X, an advert loaded, the stored count above the threshold.
        /// </summary>
        public static bool InterstitialDue(bool showAds, int everyX, int runCount, Func<bool> loaded, int threshold, int storedCount)
            => showAds && everyX != 0 && runCount % everyX == 0 && loaded() && threshold < storedCount;

        private void RefreshAfterLadder(string ladderID)
        {
            ladderToLoad = ladderID;
            PopupsManager.instance?.showLoading();
            getState();
        }

        // Lifelines and look-ups ---------------------------------------------------------------------

        public void setLifelines(LifelineInfo[] stock) => lifelines = stock;

        public void Add1Lifeline(string id)
        {
            foreach (var l in _lifelines)
                if (l != null && l.id == id) { l.amount++; return; }
        }

        public void resetLifelines()
        {
            foreach (var l in _lifelines)
                if (l != null) l.amount = 0;
        }

        public int getTicketsEnteredForDraw(string id)
        {
            if (!_stateArrived || drawStates == null) return 0;
            if (id == "all")
            {
                int sum = 0;
                foreach (var d in drawStates) if (d != null) sum += d.tickets;
                return sum;
            }
            foreach (var d in drawStates)
                if (d != null && d.id == id) return d.tickets;
            return 0;
        }

        public int getHighScoreForCurrentLadder()
            => string.IsNullOrEmpty(currentLadder) || highScores == null ? 0 : highScores.Of(currentLadder);

        public BuyBackInfo getBuyBackInfoForLadder(string ladder)
            => ladder != null && buyBackInfo != null && buyBackInfo.TryGetValue(ladder, out var info) ? info : null;

        public void CloseApp() => GameLinks.quitApplication?.Invoke();

        // Legal pages --------------------------------------------------------------------------------

        public void goToTAndCs() => OpenPage("/qarvex-terms");
        public void goToPrivacyPolicy() => OpenPage("/privacy-policy");
        public void goToOfficialRules() => OpenPage("/qarvex-gamerules/");
        public void goToFAQs() => OpenPage("/qarvex-faqs");

        private void OpenPage(string path)
        {
            var site = string.IsNullOrEmpty(webSite) ? BackendEndpoints.Current.WalletHost : webSite;
            ExternalLinks.Open(site.TrimEnd('/') + path);
        }

        // Carousel -----------------------------------------------------------------------------------

        /// <summary>Builds the carousel from the rules once; later replies leave it alone.</summary>
        public void setLobbyLadders()
        {
            if (lobbyLaddersSetUp || buildLobbyLadders == null) return;
            buildLobbyLadders();
            lobbyLaddersSetUp = true;
        }

        /// <summary>How far panel <paramref name="position"/> is from the carousel's centre (x, canvas pixels).</summary>
        public Vector2 getLobbyLadderDistance(int position)
        {
            if (lobbySnap == null) return Vector2.Zero;
            return new Vector2((position - lobbySnap.scrollPosition) * lobbySnap.pageStep, 0f);
        }

        /// <summary>The header's hot seat look, faded in as the hot seat panel comes into view.</summary>
        public void showPercentageHotSeat(float percentageShow, float percentageHide)
        {
            foreach (var g in appearWhenHotSeat)
                if (g != null) { g.alpha = percentageShow; g.blocksRaycasts = percentageShow != 0f; }
            foreach (var g in hideWhenHotSeat)
                if (g != null) { g.alpha = percentageHide; g.blocksRaycasts = percentageHide != 0f; }

            if (enableWhenHotSeat.Count == 0 || enableWhenHotSeat[0] == null) return;
            bool on = enableWhenHotSeat[0].activeSelf;
            if (percentageShow < 0.7f && on)
            {
                foreach (var go in enableWhenHotSeat) go?.SetActive(false);
                HotSeatController.instance?.OnHotSeatEnabled(false);
            }
            else if (percentageShow >= 0.7f && !on)
            {
                foreach (var go in enableWhenHotSeat) go?.SetActive(true);
                HotSeatController.instance?.OnHotSeatEnabled(true);
            }
        }

        /// <summary>While loading still shows, opens the lobby on the hot seat panel.</summary>
        public void goToHotSeatLobby()
        {
            if (LoadingController.instance == null || !LoadingController.instance.isLoadingScreenActive()) return;
            lobbySnap?.GoToPage(0);
        }

        // Starting a ladder --------------------------------------------------------------------------

        /// <summary>The lobby's Play button: starts the ladder of the current panel and leaves the lobby.</summary>
        public void playSelectedLadder()
        {
            if (_exitRunning) return;
            var ladder = LadderOfPanel(lobbySnap?.currentPage ?? 0);
            if (ladder == null) return;
            currentLadderObj = ladder;

            int play = ++_play;
            _startReplyArrived = false;
            _startError = null;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<StartLadderResponse>(startLadderFunction,
                Payloads.StartLadder(ladder.id),
                (error, reply) => startLadderReturned(play, error, reply));

            _exitRunning = true;
            StartCoroutine(ladderSelectedSequence(play));
            currentLadder = ladder.id;
            if (lobbySnap != null) lobbySnap.enabled = false;
        }

        private RulesLadder_v2 LadderOfPanel(int panel)
        {
            if (ladderAtPanel != null) return ladderAtPanel(panel);
            var ladders = GameRules.instance?.rules?.laddersV2;
            if (panel < 1 || ladders == null || panel > ladders.Count) return null;
            return ladders[panel - 1];
        }

        private void startLadderReturned(int play, string error, StartLadderResponse reply)
        {
            if (error == null && reply == null) error = "empty start-ladder reply";
            if (error != null)
            {
                Log.Message("ERROR");
                Log.Message(error);
                if (play == _play) _startError = error;
                return;
            }
            // A reply for a Play whose sequence has already given up starts nothing.
            if (play != _play || !_exitRunning) return;
            Log.Message("ladder ready");
            _startReplyArrived = true;
            OnLadderReady(currentLadderObj);
        }

        /// <summary>The first question could not be fetched: the exit sequence gives up as for a failed start.</summary>
        public void ladderStartFailed(string error) { if (_exitRunning) _startError = error ?? NoFirstQuestionError; }

        private bool FirstQuestionLoaded() => GameLinks.isNextQuestionLoaded?.Invoke() ?? _startReplyArrived;

        private IEnumerator ladderSelectedSequence(int play)
        {
            float started = Time.time;
            AudioController.instance?.playLadderSelected();
            SetBeamsAlpha(1f);
            _beams?.SetActive(true);
            foreach (var g in fadeOutOnTransitionToQuiz) if (g != null) { Tweens.Kill(g); g.FadeTo(0f, ExitFadeSeconds); }
            foreach (var g in fadeInOnTransitionToQuiz) if (g != null) { Tweens.Kill(g); g.FadeTo(1f, ExitFadeSeconds); }

            while (Time.time - started < ExitHoldSeconds && _startError == null) yield return null;
            while (!FirstQuestionLoaded())
            {
                if (_startError != null || Time.time - started >= FirstQuestionTimeoutSeconds)
                {
                    var error = _startError ?? NoFirstQuestionError;
                    EndExitSequence();
                    GameLinks.toggleSettingsIcon?.Invoke(true);
                    AudioController.instance?.playLobby();
                    PopupsManager.ShowError("startLadderReturned", error);
                    yield break;
                }
                yield return null;
            }

            OnLobbyFadeOutStart();
            if (lobbyCG != null) { Tweens.Kill(lobbyCG); lobbyCG.FadeTo(0f, LobbyFadeSeconds); }
            foreach (var b in _beamMeshes) if (b != null) { Tweens.Kill(b); b.FadeTo(0f, LobbyFadeSeconds); }
            yield return new WaitForSeconds(LobbyFadeSeconds);

            _beams?.SetActive(false);
            OnLobbyExitSequenceComplete(currentLadderObj);
            GameLinks.toggleSettingsIcon?.Invoke(false);
            yield return new WaitForSeconds(ExitSettleSeconds);
            if (play == _play) EndExitSequence();
        }

        /// <summary>Puts the lobby back for its next showing: alphas, beams, a draggable carousel.</summary>
        private void EndExitSequence()
        {
            _exitRunning = false;
            if (lobbyCG != null) { Tweens.Kill(lobbyCG); lobbyCG.alpha = 1f; }
            foreach (var g in fadeOutOnTransitionToQuiz) if (g != null) { Tweens.Kill(g); g.alpha = 1f; }
            foreach (var g in fadeInOnTransitionToQuiz) if (g != null) { Tweens.Kill(g); g.alpha = 0f; }
            SetBeamsAlpha(0f);
            _beams?.SetActive(false);
            if (lobbySnap != null) lobbySnap.enabled = true;
        }

        private void SetBeamsAlpha(float alpha)
        {
            foreach (var b in _beamMeshes)
                if (b != null) { Tweens.Kill(b); b.color = b.color with { a = alpha }; }
        }
    }
}
