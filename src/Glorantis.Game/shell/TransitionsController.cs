using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The screen flow over the lobby: keeps the name of the screen the player is on, slides screens in and
    /// out sideways (the jackpot wheel fades), sets the header's buttons for the screen, walks back on the
    /// header's back button or Escape, and reports every change of screen as a transition once a login path
    /// has completed. The quiz is not one of its screens: it is entered from the lobby while the name stays
    /// "lobby".
    /// </summary>
    public sealed class TransitionsController : Behaviour, IBackHandler
    {
        public const float SlideSeconds = 0.3f;

        public const string Lobby = "lobby";
        public const string Settings = "settings";
        public const string Info = "info";
        public const string Rewards = "rewards";
        public const string YourCode = "your Code";
        public const string RedeemCode = "redeem Code";
        public const string Leaderboard = "leaderboard";
        public const string Lotto = "lotto";
        public const string LottoLines = "lottolines";
        public const string Combos = "combos";
        public const string Scratch = "scratch";
        public const string JackpotWheel = "jackpotwheel";
        public const string Achievements = "achievements";
        public const string Draw = "draw";
        public const string Gifts = "gifts";
        public const string Shop = "shop";

        /// <summary>Every screen name, the lobby first.</summary>
        public static readonly string[] ScreenNames =
        [
            Lobby, Settings, Info, Rewards, YourCode, RedeemCode, Leaderboard, Lotto, LottoLines, Combos, Scratch, JackpotWheel,
            Achievements, Draw, Gifts, Shop,
        ];

        public static TransitionsController instance { get; private set; }

        // What the screens of later parts tell the flow; each is unset (false, or nothing) until its part exists.
        /// <summary>A ladder quiz is being played.</summary>
        public static Func<bool> isQuizActive;
        /// <summary>The reward-track screen is up.</summary>
        public static Func<bool> isRewardsScreenActive;
        public static Func<bool> isLottoActive;
        public static Func<bool> isScratchActive;
        /// <summary>Plays the scratch screen's exit, which ends with <see cref="goBackScratchers"/>; unset, back leaves at once.</summary>
        public static Action scratchExit;
        public static Action openYourCodeScreen;
        public static Action openUseCodeScreen;

        public string currentScreen = "";
        /// <summary>Where "settings" and "your Code" go back to.</summary>
        public string lastScreen = "";

        // Header.
        public GameObject SettingsBtn;
        public GameObject UserInfo;
        public GameObject BackBtn;
        public GameObject BackBtnChooseLadder;

        // Screens (absent ones are skipped: their names still change).
        public GameObject settingsScreen;
        [NotWired("set by the feature that builds that screen")]
        public GameObject infoScreen;
        public GameObject rewardsScreen;
        public GameObject yourCodeScreen;
        public GameObject redeemCodeScreen;
        public GameObject leaderboardScreen;
        public GameObject LottoScreen;
        public GameObject LottoLinesScreen;
        public GameObject lottoCombosScreen;
        public GameObject ScratchersScreen;
        public GameObject JackpotWheelScreen;
        public GameObject achievementScreen;
        public GameObject drawScreen;
        public GameObject giftScreen;
        public GameObject hotSeat;
        public GameObject shopScreen;

        /// <summary>The screens' reference resolution: its width plus 1 is the slide distance.</summary>
        public Vector2 ScreensScaler = RectTransform.ReferenceResolution;
        /// <summary>Escape goes back only while this (the lobby) shows.</summary>
        public GameObject lobby;

        private bool _enabledOnce;
        private Action _onLoginComplete;
        private Action<bool> _toggleSettings;

        public float slideDistance => ScreensScaler.X + 1f;

        protected override void Awake()
        {
            instance = this;
            _onLoginComplete = () => AWS.Instance?.RecordTransition("Lobby");
            _toggleSettings = toggleSettingsIcon;
            GameLinks.toggleSettingsIcon = _toggleSettings;
        }

        protected override void OnEnable()
        {
            gameObject.scene.Input.AddBackHandler(this);
            if (_enabledOnce) return;
            _enabledOnce = true;
            LoginManager.OnLoginComplete += _onLoginComplete;
            currentScreen = Lobby;
            refreshHeaders();
        }

        protected override void OnDisable() => gameObject.scene.Input.RemoveBackHandler(this);

        protected override void OnDestroy()
        {
            LoginManager.OnLoginComplete -= _onLoginComplete;
            if (GameLinks.toggleSettingsIcon == _toggleSettings) GameLinks.toggleSettingsIcon = null;
            if (instance != this) return;
            instance = null;
            isQuizActive = isRewardsScreenActive = isLottoActive = isScratchActive = null;
            scratchExit = openYourCodeScreen = openUseCodeScreen = null;
        }

        private static bool QuizActive => isQuizActive?.Invoke() ?? false;

        // Openers -------------------------------------------------------------------------------------

        public void showSettings()
        {
            if (currentScreen != Lobby || QuizActive) return;
            lastScreen = currentScreen;
            Enter(Settings, settingsScreen, -1);
        }

        public void showSettingsInfo()
        {
            if (currentScreen != Settings) return;
            Enter(Info, infoScreen, 1);
        }

        public void showRewards()
        {
            if (currentScreen != Lobby || QuizActive) return;
            lastScreen = currentScreen;
            Enter(Rewards, rewardsScreen, 1);
        }

        public void ShowYourCode()
        {
            if (QuizActive) return;
            lastScreen = currentScreen;
            openYourCodeScreen?.Invoke();
            Enter(YourCode, yourCodeScreen, 1);
        }

        public void ShowUseCode()
        {
            if (currentScreen != YourCode) return;
            openUseCodeScreen?.Invoke();
            Enter(RedeemCode, redeemCodeScreen, 1);
        }

        public void ShowLeaderBoard()
        {
            if (currentScreen != Lobby || QuizActive) return;
            Enter(Leaderboard, leaderboardScreen, -1);
        }

        public void ShowLotto() => Enter(Lotto, LottoScreen, 1);
        public void ShowLottoLines() => Enter(LottoLines, LottoLinesScreen, 1);
        public void ShowLottoCombos() => Enter(Combos, lottoCombosScreen, 1);
        public void ShowScratchers() => Enter(Scratch, ScratchersScreen, 1);
        public void ShowAchievementScreen() => Enter(Achievements, achievementScreen, 1);
        public void ShowDrawScreen() => Enter(Draw, drawScreen, 1);
        public void ShowGiftScreen() => Enter(Gifts, giftScreen, 1);

        public void ShowShop()
        {
            if (currentScreen != Lobby || QuizActive) return;
            Enter(Shop, shopScreen, 1);
        }

        public void ShowJackpotWheel()
        {
            SetScreen(JackpotWheel);
            FadeIn(JackpotWheelScreen);
        }

        /// <summary>Slides the hot seat screen in; the name and the header stay as they are.</summary>
        public void ShowHotSeat() => SlideIn(hotSeat, 1);

        public void HideHotSeat()
        {
            SlideOut(hotSeat, 1);
            AWS.Instance?.RecordTransition("Lobby");
        }

        public void forceLobby() => SetScreen(Lobby);

        public void toggleSettingsIcon(bool show) => SettingsBtn?.SetActive(show);

        private void Enter(string name, GameObject screen, int side)
        {
            SetScreen(name);
            SlideIn(screen, side);
        }

        // Back ----------------------------------------------------------------------------------------

        /// <summary>The header's back button (and Escape): leaves the current screen for its back target.</summary>
        public void goBack()
        {
            switch (currentScreen)
            {
                case Settings: Leave(settingsScreen, -1, lastScreen); break;
                case Info: Leave(infoScreen, 1, Settings); break;
                case Rewards: Leave(rewardsScreen, 1, Lobby); break;
                case YourCode: Leave(yourCodeScreen, 1, lastScreen); break;
                case RedeemCode: Leave(redeemCodeScreen, 1, YourCode); break;
                case Leaderboard: Leave(leaderboardScreen, -1, Lobby); break;
                case Lotto: Leave(LottoScreen, 1, Lobby); break;
                case LottoLines: Leave(LottoLinesScreen, 1, Lotto); break;
                case Combos: Leave(lottoCombosScreen, 1, LottoLines); break;
                case Achievements: Leave(achievementScreen, 1, Lobby); break;
                case Draw: Leave(drawScreen, 1, Lobby); break;
                case Gifts: Leave(giftScreen, 1, Lobby); break;
                case Shop: Leave(shopScreen, 1, Lobby); break;
                case Scratch:
                    // The scratch screen plays its own exit and then calls goBackScratchers.
                    if (scratchExit != null) scratchExit();
                    else goBackScratchers();
                    break;
                case JackpotWheel: goBackJackpotWheel(); break;
                default: refreshHeaders(); break;
            }
        }

        public void goBackScratchers()
        {
            SetScreen(Lobby);
            SlideOut(ScratchersScreen, 1);
        }

        public void goBackJackpotWheel()
        {
            SetScreen(Lobby);
            var screen = JackpotWheelScreen;
            if (screen == null) return;
            var group = Ui.Group(screen);
            Tweens.Kill(group);
            group.FadeTo(0f, SlideSeconds).OnComplete(() => screen.SetActive(false));
        }

        private void Leave(GameObject screen, int side, string backTo)
        {
            // "settings" and "your Code" go back to where they were opened from; when that is the screen
            // being left (your Code opened from settings overwrote it), back ends in the lobby, never in a loop.
            if (string.IsNullOrEmpty(backTo) || backTo == currentScreen) backTo = Lobby;
            SetScreen(backTo);
            SlideOut(screen, side);
        }

        public bool OnBack()
        {
            if (lobby != null && !lobby.activeInHierarchy) return false;
            if (currentScreen == Lobby || currentScreen == "") return false;
            goBack();
            return true;
        }

        // Header and reports --------------------------------------------------------------------------

        private void SetScreen(string name)
        {
            currentScreen = name ?? "";
            refreshHeaders();
        }

        public void refreshHeaders()
        {
            RecordTransition(currentScreen);
            if (currentScreen == Lobby) SetHeader(settings: true, back: false);
            else if (IsScreenName(currentScreen)) SetHeader(settings: false, back: true);
        }

        private void SetHeader(bool settings, bool back)
        {
            SettingsBtn?.SetActive(settings);
            UserInfo?.SetActive(true);
            BackBtn?.SetActive(back);
            BackBtnChooseLadder?.SetActive(false);
        }

        public static bool IsScreenName(string name) => Array.IndexOf(ScreenNames, name) >= 0;

        private static void RecordTransition(string name)
        {
            if (!LoginManager.IsInitComplete) return;
            AWS.Instance?.RecordTransition(LocationOf(name));
        }

        /// <summary>The analytics location of a screen name: the lobby by what is on top of it, others capitalised.</summary>
        public static string LocationOf(string name)
        {
            if (name == Lobby) return LobbyLocation("Lobby");
            return string.IsNullOrEmpty(name) ? "" : char.ToUpperInvariant(name[0]) + name[1..];
        }

        /// <summary>Where the player is: the screen name as stored, or on the lobby what is on top of it.</summary>
        public string getCurrentLocation() => currentScreen == Lobby ? LobbyLocation("lobby") : currentScreen;

        private static string LobbyLocation(string lobbyName)
        {
            if (QuizActive) return "Quiz";
            if (isRewardsScreenActive?.Invoke() ?? false) return "Rewards";
            if (isLottoActive?.Invoke() ?? false) return "Lotto";
            if (isScratchActive?.Invoke() ?? false) return "Scratch";
            return lobbyName;
        }

        // Slides --------------------------------------------------------------------------------------

        private void SlideIn(GameObject screen, int side)
        {
            if (screen == null) return;
            var t = screen.transform;
            Tweens.Kill(t);
            t.anchoredPosition = new Vector2(side * slideDistance, 0f);
            screen.SetActive(true);
            t.MoveTo(Vector2.Zero, SlideSeconds);
        }

        private void SlideOut(GameObject screen, int side)
        {
            if (screen == null) return;
            var t = screen.transform;
            Tweens.Kill(t);
            t.MoveTo(new Vector2(side * slideDistance, 0f), SlideSeconds).OnComplete(() => screen.SetActive(false));
        }

        private static void FadeIn(GameObject screen)
        {
            if (screen == null) return;
            var group = Ui.Group(screen);
            Tweens.Kill(group);
            group.alpha = 0f;
            screen.SetActive(true);
            group.FadeTo(1f, SlideSeconds);
        }
    }
}
