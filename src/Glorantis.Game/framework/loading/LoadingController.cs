/*
 * Carries the player from a finished login to the lobby. LoginManager.OnLoginComplete starts a run
 * with two coroutines side by side: RulesAndChecks fetches the rules and sends the init-check
 * request, while Bar watches the flags those steps set and raises the events. The loader-done
 * methods, from GetStateLoaded to RewardsLoaded, each set a flag and add a text, and all but the
 * last ask the next controller to load. The flags are polled once a frame, and the texts pass
 * through a queue that FillBar drains.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// Runs the launch sequence: version config and clock, rules, init checks, then the loader chain,
    /// with a bar that fills frame by frame and ten status texts. Each run has a generation, so routines
    /// of an older run end quietly and each event is raised once per run.
    /// </summary>
    public sealed class LoadingController : Behaviour
    {
        /// <summary>
        /// Share of the bar that one text is worth. A run queues ten texts, so 10 × 0.1 fills it;
        /// with nine the fill would stop near 0.9 and Bar would go on waiting for 0.99.
        /// </summary>
        public const float ItemPercentage = 0.1f;

        public static LoadingController instance { get; private set; }
        /// <summary>
        /// Starts as an empty delegate so it can be raised without a null check when nobody
        /// listens.
        /// </summary>
        public static event Action OnUserLoaded = delegate { };
        public static event Action OnLoadingFinished = delegate { };

        public GameObject loadingScreen;
        public GameObject lobby;
        public Image loadingBar;
        public Text barText;
        public DeviceChecker deviceChecker;
        public StringVar _email;

        public float speed = 0.7f;
        public float loadingItemPercentage = ItemPercentage;
        /// <summary>
        /// Target fill, summed per text shown. It is not capped here and can pass 1; FillBar limits
        /// it on use.
        /// </summary>
        public float amountLoaded;
        public Queue<string> loadTexts = new();
        /// <summary>
        /// True while FillBar drains the queue, which keeps addToLoadingBar from starting a second
        /// filler on the same bar.
        /// </summary>
        public bool addingToBar;
        public string initChecksFunction = "Framework-InitCheck";

        public bool loadedAWS, loadedGameRules, initCheckDone, doingInitChecks;
        public bool loadedGetState, scratchersDone, lottoDone, hotseatDone, rewardsDone;

        private CanvasGroup _fader;
        private int _generation;
        private Coroutine _filler;

        public int generation => _generation;

        protected override void Awake()
        {
            instance = this;
            // Adds the group when the screen has none, so later code can use _fader without a null
            // check.
            _fader = loadingScreen.GetComponent<CanvasGroup>() ?? loadingScreen.AddComponent<CanvasGroup>();
            AWS.OnClockCorrected += OnClockCorrected;
            // A quick time reply can be handled while the scene is still waking, before this listens.
            if (AWS.Instance != null && AWS.Instance.clockCorrected) loadedAWS = true;
            GameRules.OnRulesComplete += OnRulesComplete;
            LoginManager.OnLoginComplete += StartLoadingSequence;
        }

        /// <summary>
        /// Unsubscribes first, since the publishers' events are static and would go on calling a
        /// destroyed controller. The static events here are cleared only by the current instance,
        /// so an older copy going away cannot drop a newer one's listeners.
        /// </summary>
        protected override void OnDestroy()
        {
            AWS.OnClockCorrected -= OnClockCorrected;
            GameRules.OnRulesComplete -= OnRulesComplete;
            LoginManager.OnLoginComplete -= StartLoadingSequence;
            if (instance != this) return;
            instance = null;
            OnUserLoaded = delegate { };
            OnLoadingFinished = delegate { };
        }

        private void OnClockCorrected() => loadedAWS = true;
        private void OnRulesComplete() => loadedGameRules = true;

        public bool isLoadingScreenActive() => loadingScreen != null && loadingScreen.activeSelf;

        /// <summary>True once <see cref="OnUserLoaded"/> has fired, for listeners that start after it.</summary>
        public bool userLoaded { get; private set; }

        public bool AllLoaded => initCheckDone && loadedGameRules && loadedAWS && loadedGetState
                                 && scratchersDone && lottoDone && hotseatDone && rewardsDone;

        /// <summary>
        /// Begins a new run, even on top of an unfinished one: raising _generation makes older
        /// coroutines and replies drop out at their next check.
        /// </summary>
        public void StartLoadingSequence()
        {
            // loadedAWS is left alone on purpose of order: nothing in a run asks for the clock
            // again, so resetting it would leave RulesAndChecks waiting.
            initCheckDone = doingInitChecks = loadedGameRules = loadedGetState = false;
            scratchersDone = lottoDone = hotseatDone = rewardsDone = false;
            // A finished run leaves speed at 2, so the slow pace is restored here.
            speed = 0.7f;
            _generation++;
            // Stops a fade-out left from the previous run, which would otherwise pull the alpha
            // down again.
            Tweens.Kill(_fader);
            _fader.blocksRaycasts = true;
            _fader.alpha = 1f;
            loadingScreen.SetActive(true);
            StartCoroutine(RulesAndChecks(_generation));
        }

        private IEnumerator RulesAndChecks(int run)
        {
            loadingScreen.SetActive(true);
            _fader.alpha = 1f;
            // Bar empties the queue and zeroes the amount, so it has to start before this routine
            // adds its first text.
            StartCoroutine(Bar(run));

            // The rules are fetched only once both the version config and the corrected clock are
            // there. Each wait compares the run after its yield, because a new run may have begun
            // while this one was suspended.
            while (GameConfigLoader.config == null || !loadedAWS)
            {
                yield return null;
                if (run != _generation) yield break;
            }
            addToLoadingBar("Loading cash vault.");
            GameRules.instance.FetchGameRules();

            while (!loadedGameRules)
            {
                yield return null;
                if (run != _generation) yield break;
            }
            if (!doingInitChecks)
            {
                doingInitChecks = true;
                SendInitChecks(run);
            }
        }

        /// <summary>
        /// Captures run in the callback so the reply can be matched with the run that asked. An
        /// email shorter than two characters, such as "a", is sent as "guest", and so is an absent
        /// one.
        /// </summary>
        private void SendInitChecks(int run)
        {
            var email = _email?.Value ?? "";
            var request = new InitChecksRequest
            {
                UID = Account.UID,
                email = email.Length < 2 ? "guest" : email,
                version = Platform.AppVersion,
                IDFA = deviceChecker?.DeviceInfo?.Idfa ?? "",
                guest = Account.loginType == Account.LoginType.Guest,
                deviceModel = Platform.Device.Model,
            };
            AWS.Instance.CallLambdaFunctionWithTypedCallback<InitChecksResponse>(initChecksFunction, request,
                (error, reply) => OnInitCheckReturned(run, error, reply));
        }

        private void OnInitCheckReturned(int run, string error, InitChecksResponse reply)
        {
            // A reply of an older run still tells the truth about the player, but the current run sent its own.
            if (run != _generation) return;
            // An empty reply is turned into an error text so both cases share one failure path.
            // That path leaves initCheckDone false, so Bar keeps waiting until
            // StartLoadingSequence begins a new run.
            if (error == null && reply == null) error = "empty init-check reply";
            if (error != null)
            {
                Log.Error("init failed " + error);
                PopupsManager.ShowError("OnInitCheckReturned", error);
                return;
            }

            Account.showAds = reply.showAds;
            Log.Message(string.Format(CultureInfo.InvariantCulture, "Showing Ads -> {0}", reply.showAds));
            Halvo.Debug.Log(string.Format(CultureInfo.InvariantCulture, "Is a debug user -> {0}", reply.isDebugUser), LogLevel.Info);
            if (reply.guestID != null && reply.guestID.Length > 1) LoginManager.instance?.OnGuestIDReceived(reply.guestID);
            Halvo.PlayerPrefs.SetString("DBID", reply.DBID ?? "");
            Account.DBID = reply.DBID ?? "";
            // Nothing waits for the separate lookup, so the stored country can still change after
            // loading has moved on.
            if (reply.country != null) Halvo.PlayerPrefs.SetString("Country", reply.country);
            else LookUpCountry();
            if (reply.newUser2) OnboardingController.show();
            // Set after the account fields above, because Bar raises OnUserLoaded on seeing it and
            // listeners may read them.
            initCheckDone = true;
            doingInitChecks = false;
        }

        private void LookUpCountry()
        {
            var body = JsonSerializer.Serialize(new CountryLookupRequest { UID = StandIns.InstallIdentity.DeviceUniqueIdentifier }, AWS.JsonOptions);
            var request = WebRequest.Post(BackendEndpoints.Current.WalletHost.TrimEnd('/') + "/live/geo", body);
            // A failed request, unreadable JSON or an empty country leaves the stored value as it
            // was.
            request.Send(gameObject.scene.Dispatcher, r =>
            {
                if (r.result != WebRequestResult.Success) { Log.Message(r.error); return; }
                try
                {
                    var reply = JsonSerializer.Deserialize<CountryLookupResponse>(r.data, AWS.JsonOptions);
                    if (!string.IsNullOrEmpty(reply?.country)) Halvo.PlayerPrefs.SetString("Country", reply.country);
                }
                catch (JsonException) { Log.Message("country lookup reply could not be read"); }
            });
        }

        private IEnumerator Bar(int run)
        {
            amountLoaded = 0;
            addingToBar = false;
            // A stopped filler does not reach its own closing lines, so its state is reset by
            // hand; with addingToBar left true, no new filler would start.
            if (_filler != null) StopCoroutine(_filler);
            _filler = null;
            loadingBar.fillAmount = 0;
            loadTexts = new Queue<string>();
            addToLoadingBar("Loading cash vault");

            while (!loadedGameRules) { yield return null; if (run != _generation) yield break; }
            addToLoadingBar("Loading cash vault..");

            while (!initCheckDone) { yield return null; if (run != _generation) yield break; }
            addToLoadingBar("Finishing up.");
            addToLoadingBar("Finishing up..");
            // Set before the event, so a handler that reads userLoaded already sees true.
            userLoaded = true;
            OnUserLoaded();

            while (!AllLoaded) { yield return null; if (run != _generation) yield break; }
            // The rest fills faster: 2 × 0.007 = 0.014 a frame, against 0.0049 before.
            speed = 2f;

            while (loadingBar.fillAmount < 0.99f) { yield return null; if (run != _generation) yield break; }
            loadingBar.fillAmount = 1f;
            if (lobby != null) lobby.SetActive(true);
            // The fade lasts 0.7 s, matched by the two waits below (0.2 + 0.5). The lobby is
            // already active underneath, but the screen goes on blocking input until the waits are
            // over.
            _fader.FadeTo(0f, 0.7f);
            PopupsManager.instance?.hideLoading();
            OnLoadingFinished();

            yield return new WaitForSeconds(0.2f);
            yield return new WaitForSeconds(0.5f);
            // A new run may have shown the screen again during the waits, and this one must not
            // hide it.
            if (run != _generation) yield break;
            _fader.blocksRaycasts = false;
            loadingScreen.SetActive(false);
            AWS.Instance?.RecordEvent("Lobby", "Lobby_Ready");
        }

        public void addToLoadingBar(string text)
        {
            loadTexts.Enqueue(text);
            if (!addingToBar) _filler = StartCoroutine(FillBar());
        }

        /// <summary>
        /// Shows one text per step and moves the bar by a fixed amount per frame, so its pace
        /// follows the frame rate. At speed 0.7 that is 0.0049, and the first step of 0.1 takes 21
        /// frames.
        /// </summary>
        private IEnumerator FillBar()
        {
            addingToBar = true;
            while (loadTexts.Count > 0)
            {
                barText.text = loadTexts.Dequeue();
                amountLoaded += loadingItemPercentage;
                // An eleventh text would raise the sum to 1.1; the cap keeps the loop from waiting
                // for a fill above 1.
                float target = MathF.Min(amountLoaded, 1f);
                while (loadingBar.fillAmount < target)
                {
                    loadingBar.fillAmount += speed * 0.007f;
                    yield return null;
                }
            }
            addingToBar = false;
            _filler = null;
        }

        // Loader-done calls: they run whenever their replies come, not only while loading shows.
        public void GetStateLoaded()
        {
            // The flag is set before the next controller is called, so a reply handled at once
            // finds this step done.
            loadedGetState = true;
            addToLoadingBar("Finishing up...");
            BonusScratchController.instance?.loadCards();
        }

        public void ScratchersLoaded()
        {
            scratchersDone = true;
            addToLoadingBar("Finishing up....");
            LottoController.instance?.loadState();
        }

        public void LottoLoaded()
        {
            lottoDone = true;
            addToLoadingBar("Finishing up.....");
            HotSeatController.instance?.getHotSeat();
        }

        public void HotseatLoaded()
        {
            hotseatDone = true;
            addToLoadingBar("Almost there");
            GlorantisRewardsController.instance?.getRewards();
        }

        public void RewardsLoaded()
        {
            // End of the chain: no further controller is called, and Bar can finish once AllLoaded
            // is true.
            rewardsDone = true;
            addToLoadingBar("Almost there.");
        }
    }
}
