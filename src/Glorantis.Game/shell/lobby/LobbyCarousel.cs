using System.Collections;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The lobby's ladder carousel: the hot seat panel first, then one panel per ladder of the rules' ladders,
    /// with a page dot each. Each panel's ladder is kept in a list made as the panels are made, so a hot seat
    /// panel that removes itself or a ladder id without rules shifts no other panel onto the wrong ladder.
    /// The title, subtitle, arrows and side fire follow the current panel.
    /// </summary>
    public sealed class LobbyCarousel : Behaviour
    {
        /// <summary>One page of the carousel: the hot seat's (no ladder) or a ladder's.</summary>
        public sealed class Panel
        {
            public GameObject gameObject;
            public RulesLadder_v2 ladder;
            public LobbyQuiz quiz;
            public HotSeatLobbyQuiz hotSeat;
            public LadderPanel frame;
            public bool isHotSeat => hotSeat != null;
        }

        public const float LockCheckSeconds = 0.25f;

        public static LobbyCarousel instance { get; private set; }

        public SnapCarousel lobbySnap;
        public GameObject lobbyQuizContainer;
        public GameObject lobbyPaginationContainer;
        public Func<GameObject, GameObject> ladderPanelTemplate;
        public Func<GameObject, GameObject> hotSeatPanelTemplate;
        public Func<GameObject, GameObject> paginationDotTemplate;
        public Func<GameObject, GameObject> hotSeatPaginationDotTemplate;
        public Text lobbyTitle;
        public Text lobbySubtitle;
        public Button leftArrowLobby;
        public Button rightArrowLobby;
        public SideFire hotSeatSideFire;
        public PageDots pageDots;
        public bool lobbyLaddersSetUp;

        /// <summary>Raised with the new panel after the title, arrows and fire have followed it.</summary>
        public static event Action<int> OnPanelChanged = delegate { };

        private readonly List<Panel> _panels = new();
        private Action<int> _onPage;
        private Action _checkLocks;
        private int _lastLevel = int.MinValue;

        public IReadOnlyList<Panel> panels => _panels;
        public int panelCount => _panels.Count;
        public int currentPanel => lobbySnap?.currentPage ?? 0;
        /// <summary>The hot seat panel's index, or −1 when the rules hold no hot seat ladder.</summary>
        public int hotSeatPanel
        {
            get
            {
                for (int i = 0; i < _panels.Count; i++) if (_panels[i].isHotSeat) return i;
                return -1;
            }
        }

        protected override void Awake()
        {
            instance = this;
            EnsureHooks();
        }

        // The hub may build the carousel before the lobby (and so this component) has woken.
        private void EnsureHooks()
        {
            _onPage ??= updateLobbyLadderUI;
            _checkLocks ??= RefreshLocks;
        }

        protected override void OnEnable()
        {
            EnsureHooks();
            RefreshLocks();
            InvokeRepeating(_checkLocks, LockCheckSeconds, LockCheckSeconds);
        }

        protected override void OnDisable() => CancelInvoke(_checkLocks);

        protected override void OnDestroy()
        {
            if (instance != this) return;
            instance = null;
            OnPanelChanged = delegate { };
        }

        // Building ------------------------------------------------------------------------------------

        /// <summary>Builds the panels once, from the rules' ladders; later calls change nothing.</summary>
        public void setLobbyLadders()
        {
            if (lobbyLaddersSetUp) return;
            EnsureHooks();
            if (lobbySnap != null) lobbySnap.enabled = false;
            Clear(lobbyQuizContainer);
            Clear(lobbyPaginationContainer);
            _panels.Clear();
            pageDots?.Clear();

            if (hotSeatPanelTemplate != null && lobbyQuizContainer != null)
            {
                var go = hotSeatPanelTemplate(lobbyQuizContainer);
                var hot = go.GetComponent<HotSeatLobbyQuiz>();
                hot?.setLadder(0);
                if (!go.destroyed) _panels.Add(new Panel { gameObject = go, hotSeat = hot });
            }

            var ladders = GameRules.instance?.rules?.laddersV2;
            if (ladders != null && ladderPanelTemplate != null && lobbyQuizContainer != null)
            {
                foreach (var ladder in ladders)
                {
                    if (ladder == null) continue;
                    var go = ladderPanelTemplate(lobbyQuizContainer);
                    go.name = "Ladder_" + ladder.id;
                    var quiz = go.GetComponent<LobbyQuiz>();
                    quiz?.setLadder(ladder.id, _panels.Count);
                    if (go.destroyed) continue;
                    var frame = go.GetComponent<LadderPanel>();
                    frame?.Show(quiz?._ladder ?? ladder);
                    _panels.Add(new Panel { gameObject = go, ladder = quiz?._ladder ?? ladder, quiz = quiz, frame = frame });
                }
            }

            // Positions follow the panels that are left, and each gets its dot.
            for (int i = 0; i < _panels.Count; i++)
            {
                var p = _panels[i];
                if (p.quiz != null) p.quiz._lobbyPos = i;
                if (p.hotSeat != null) p.hotSeat._lobbyPos = i;
                var template = p.isHotSeat ? hotSeatPaginationDotTemplate ?? paginationDotTemplate : paginationDotTemplate;
                if (template != null && lobbyPaginationContainer != null) pageDots?.Add(template(lobbyPaginationContainer));
            }
            _lastLevel = int.MinValue;
            RefreshLocks();

            if (lobbySnap != null)
            {
                lobbySnap.enabled = true;
                lobbySnap.Refresh();
                lobbySnap.OnPageChanged.RemoveListener(_onPage);
                lobbySnap.OnPageChanged.AddListener(_onPage);
            }
            lobbyLaddersSetUp = true;
            SettleOnFirstLadder();
        }

        /// <summary>One frame after building, the carousel turns to the first ladder (past the hot seat).</summary>
        private void SettleOnFirstLadder()
        {
            int first = FirstLadderPanel;
            if (lobbySnap == null) return;
            if (isActiveAndEnabled && first != lobbySnap.currentPage)
            {
                StartCoroutine(NextFrame(first));
                return;
            }
            // Built while the lobby is hidden: it opens on the first ladder with nothing to watch.
            if (first != lobbySnap.currentPage) lobbySnap.GoToPage(first, animate: false);
            else updateLobbyLadderUI(first);
        }

        private IEnumerator NextFrame(int page)
        {
            yield return null;
            lobbySnap.GoToPage(page);
        }

        private int FirstLadderPanel
        {
            get
            {
                for (int i = 0; i < _panels.Count; i++) if (!_panels[i].isHotSeat) return i;
                return 0;
            }
        }

        private static void Clear(GameObject container)
        {
            if (container == null) return;
            for (int i = container.childCount - 1; i >= 0; i--) Destroy(container.GetChild(i));
        }

        /// <summary>The arrows' operations.</summary>
        public void PreviousPanel() => lobbySnap?.PreviousPage();
        public void NextPanel() => lobbySnap?.NextPage();

        // Look-ups ------------------------------------------------------------------------------------

        /// <summary>The ladder panel <paramref name="panel"/> plays; null for the hot seat panel or no panel.</summary>
        public RulesLadder_v2 LadderAt(int panel) => panel >= 0 && panel < _panels.Count ? _panels[panel].ladder : null;

        public bool IsHotSeatPanel(int panel) => panel >= 0 && panel < _panels.Count && _panels[panel].isHotSeat;

        /// <summary>The panel of a ladder id, or −1.</summary>
        public int PanelOf(string ladderId)
        {
            for (int i = 0; i < _panels.Count; i++)
                if (_panels[i].ladder != null && _panels[i].ladder.id == ladderId) return i;
            return -1;
        }

        public Panel PanelObject(int panel) => panel >= 0 && panel < _panels.Count ? _panels[panel] : null;

        // Panel change --------------------------------------------------------------------------------

        /// <summary>The carousel's page-changed listener: title, arrows, dots and side fire follow panel <paramref name="p"/>.</summary>
        public void updateLobbyLadderUI(int p)
        {
            var ladder = LadderAt(p);
            if (ladder != null)
            {
                if (lobbyTitle != null) lobbyTitle.text = ladder.title ?? "";
                if (lobbySubtitle != null) lobbySubtitle.text = ladder.subtitle ?? "";
            }
            // On the hot seat panel the title keeps the ladder's text; the hot seat look covers it.
            if (leftArrowLobby != null) leftArrowLobby.interactable = p > 0;
            if (rightArrowLobby != null) rightArrowLobby.interactable = p < _panels.Count - 1;
            pageDots?.Highlight(p);

            int hot = hotSeatPanel;
            if (hotSeatSideFire != null)
            {
                if (hot >= 0 && p == hot + 1) hotSeatSideFire.showFire();
                else hotSeatSideFire.hideFire();
            }
            OnPanelChanged(p);
        }

        // Locks ---------------------------------------------------------------------------------------

        /// <summary>The level the header shows; the stored level before the level display exists.</summary>
        public static int PlayerLevel()
        {
            var levelUi = GameController.instance?.levelUi;
            if (levelUi != null && levelUi.shownLevel > 0) return levelUi.shownLevel;
            return Halvo.PlayerPrefs.GetInt(LevelController.levelString, 1);
        }

        private void RefreshLocks()
        {
            int level = PlayerLevel();
            if (level == _lastLevel) return;
            _lastLevel = level;
            for (int i = 0; i < _panels.Count; i++) _panels[i].frame?.RefreshLock(level);
        }
    }
}
