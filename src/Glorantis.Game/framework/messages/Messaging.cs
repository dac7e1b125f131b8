/*
 * Drives message popups from events that Awake subscribes to and OnDestroy releases. When loading
 * finishes, OnLoadingFinished asks the server for messages; OnMessages stores them in
 * _pendingMessages, waits until the statistics are settled, and SetUp then prepares them and runs
 * a first OnAppTransition. Each later transition picks at most one pending message and hands it to
 * Show, which builds a picture or rating popup through Place inside the shared holder _parent. A
 * push takes a shorter path: OnMessageData and FetchById lead straight to Show, past the
 * conditions, filters and seen counts of the pending list. The popup's buttons call back into
 * Claim, ToTheStore or SendClicked.
 */
using Glorantis;
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>
    /// The in-app message service: fetches the player's messages once the game has loaded, marks their conditions
    /// as the statistics move, and at each screen transition shows at most one of them. A push can name a message,
    /// which is then fetched and shown at once. Nobody calls it: it works from the events it hears.
    /// </summary>
    public sealed class Messaging : Behaviour
    {
        public const string MessagesFunction = "Framework-Messages-2";
        public const string ClaimFunction = "Framework-ClaimInstantReward";
        public const string RateUsEvent = "Rate_Us";
        public static readonly string InitLocationKey = MessageShowLocation.Init;
        public static readonly string AnyLocationKey = MessageShowLocation.Any;

        public static Messaging instance { get; private set; }

        /// <summary>
        /// In seconds of Time.time. It limits only the full fetch in OnLoadingFinished; a push
        /// fetch ignores it.
        /// </summary>
        public float _minTimeBetweenPolls = 300f;
        /// <summary>
        /// The holder that popups are made in. Place gives up without it, and showing or hiding a
        /// popup means switching this object on or off.
        /// </summary>
        public GameObject _parent;
        public MessagePopupTemplate _fullScreenImage;
        public MessagePopupTemplate _ratingPopup;
        /// <summary>The store page the rating message opens.</summary>
        public string _storeRatingLink = "https://play.glorantis.example/store/apps/details?id=com.glorantis.android";

        /// <summary>
        /// Time.time of the last full fetch. Zero means none has been made yet, so a stamp must be
        /// above zero.
        /// </summary>
        private float _timeLastMessageChecked;
        internal List<Message> _pendingMessages = new();
        /// <summary>
        /// Keeps a later fetch from adding OnAppTransition a second time, which would handle each
        /// transition twice.
        /// </summary>
        private bool _appTransitionListenerCreated;
        private List<string> _forbiddenMessageLocations = new();
        /// <summary>
        /// The guid of a push whose fetch has not been answered. It bridges the time before loading
        /// finishes and is cleared by the reply in FetchById.
        /// </summary>
        internal string _messageDataFromPush;
        private bool _hasDoneInitMessageCheck;
        /// <summary>
        /// True between a message reply that came before the statistics and the SetUp that follows.
        /// Both OnStatsSet and WaitForStats can end the wait, and this flag lets only the first of
        /// them run SetUp.
        /// </summary>
        private bool _waitingForStats;

        /// <summary>The popup on show, or null.</summary>
        public MessagePopup current { get; private set; }

        public static bool HasRated
        {
            get => HalvoCommonPrefs.HasRated;
            set => HalvoCommonPrefs.HasRated = value;
        }

        protected override void Awake()
        {
            instance = this;
            LoadingController.OnLoadingFinished += OnLoadingFinished;
            LocalStatsTracking.OnStatValueIncreased += OnStatValueIncreased;
            PushController.OnMessageData += OnMessageData;
            _parent?.SetActive(false);
        }

        protected override void OnDestroy()
        {
            LoadingController.OnLoadingFinished -= OnLoadingFinished;
            LocalStatsTracking.OnStatValueIncreased -= OnStatValueIncreased;
            PushController.OnMessageData -= OnMessageData;
            // Subscribed only while OnMessages waits for statistics. Removing a handler that is
            // not there does nothing, so no check is needed.
            LocalStatsTracking.OnStatsSet -= OnStatsSet;
            if (_appTransitionListenerCreated) AWS.OnAppTransition -= OnAppTransition;
            // A newer Messaging may already have taken the static reference in its Awake, so only
            // the current holder clears it.
            if (instance == this) instance = null;
        }

        internal static void ResetStatics() => instance = null;

        // Fetch --------------------------------------------------------------------------------------

        private void OnLoadingFinished()
        {
            try
            {
                Debug.Log("GETTING MESSAGES", LogLevel.Info);
                // Rules without a list give an empty one, which forbids no location. The copy
                // keeps this list separate from the one in the rules.
                _forbiddenMessageLocations = GameRules.instance?.rules?.forbiddenMessageLocations is { } forbidden ? new List<string>(forbidden) : new List<string>();
                // From here on OnMessageData may fetch a push at once. A push heard earlier is
                // only stored, and is picked up at the end of this method.
                _hasDoneInitMessageCheck = true;
                // With the default 300 seconds, a fetch at 50 makes a loading that finishes at 200
                // skip the request, while one at 350 sends it. The stamp is set when the request
                // goes out, so a failed request also counts.
                if (_timeLastMessageChecked <= 0 || Time.time - _timeLastMessageChecked >= _minTimeBetweenPolls)
                {
                    // At Time.time 0 the smallest positive float is stored instead, as zero would
                    // read as "never fetched" and defeat the interval.
                    _timeLastMessageChecked = Math.Max(Time.time, float.Epsilon);
                    AWS.Instance.CallLambdaFunctionWithTypedCallback<UserMessage>(MessagesFunction, Glorantis.Payloads.Base(), OnMessages);
                }
                if (!string.IsNullOrEmpty(_messageDataFromPush)) FetchById(_messageDataFromPush);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                Debug.Log("Messages Failed to load: " + e.Message, LogLevel.Error);
                AWS.Instance?.RecordEventFromCurrentLocation("Init_Error", description2: "Messaging", description3: e.Message);
            }
        }

        private void OnMessages(string error, UserMessage reply)
        {
            // On an error the previous pending list is kept and no wait or SetUp is started.
            if (error != null)
            {
                Debug.Log("Error retrieveing messages: " + error, LogLevel.Error);
                return;
            }
            _pendingMessages = reply?.messages ?? new List<Message>();
            // The loops over this list use each message without a null check, so empty entries
            // from the reply have to go first.
            _pendingMessages.RemoveAll(m => m == null);
            if (!_appTransitionListenerCreated)
            {
                AWS.OnAppTransition += OnAppTransition;
                _appTransitionListenerCreated = true;
            }
            // Conditions are measured against statistics, so SetUp must not run on values that
            // have not arrived. If a wait is already running, nothing new is started: its SetUp
            // will work on the list just stored.
            if (StatsSettled) SetUp();
            else if (!_waitingForStats)
            {
                _waitingForStats = true;
                LocalStatsTracking.OnStatsSet += OnStatsSet;
                StartCoroutine(WaitForStats());
            }
        }

        // The lifetime fetch may end without raising OnStatsSet (no totals anywhere, or an error): that settles them too.
        private static bool StatsSettled => LocalStatsTracking.GotStats || LocalStatsTracking.instance?.lifetimeAnswered == true;

        /// <summary>
        /// Looks once a frame for the case where the statistics settle without the event. If the
        /// event came first, the flag is already down and the loop ends without a second SetUp.
        /// </summary>
        private System.Collections.IEnumerator WaitForStats()
        {
            while (_waitingForStats && !StatsSettled) yield return null;
            if (_waitingForStats) OnStatsSet();
        }

        private void OnStatsSet()
        {
            // The subscription serves one wait only; OnMessages adds it again for the next.
            LocalStatsTracking.OnStatsSet -= OnStatsSet;
            if (!_waitingForStats) return;
            _waitingForStats = false;
            SetUp();
        }

        internal void SetUp()
        {
            for (var i = 0; i < _pendingMessages.Count; i++)
            {
                bool finished = _pendingMessages[i].SetRecurringConditions(SessionPrefix, StatValue, out var log);
                if (log != null) Debug.Log(log);
                // Stepping the index back after the removal makes the loop visit the message that
                // moved into this slot, which would otherwise be skipped.
                if (finished) _pendingMessages.RemoveAt(i--);
            }
            // The list usually arrives after the player has reached a screen, so a transition from
            // the init key to the last known location is played by hand. This gives messages a
            // chance now instead of at the next real transition.
            OnAppTransition(AWS.Instance?.LastTransitionEventLocation ?? "", InitLocationKey);
        }

        private static string SessionPrefix => LocalStatsTracking.instance?.SessionPrefix;
        /// <summary>
        /// Without a tracker each statistic reads as 0, so filters are then compared with 0.
        /// </summary>
        private static float StatValue(string stat) => LocalStatsTracking.instance?.GetCurrentValue(stat) ?? 0f;

        private void OnStatValueIncreased(string stat, float from, float to)
        {
            foreach (var message in _pendingMessages) message.StatCrossed(stat, from, to);
        }

        // Transitions --------------------------------------------------------------------------------

        private void OnAppTransition(string to, string from)
        {
            // The two checks here hold back the whole list, and nothing is counted as seen. The
            // messages stay pending for a later transition.
            if (_forbiddenMessageLocations.Contains(to)) return;
            if (OnboardingController.isOnboardingActive) return;
            Message chosen = null;
            foreach (var message in _pendingMessages)
            {
                if (!message.ConditionsMet || message.SeenMaxTimes || !message.CanShowAtTransition(to, from) || !FiltersPass(message)) continue;
                // The lowest priority number wins, and the strict comparison keeps the earlier
                // message on a tie. With priorities 5, 2 and 2 in list order, the second message
                // is chosen.
                if (chosen == null || message.priority < chosen.priority) chosen = message;
            }
            if (chosen == null) return;
            Debug.Log("showing message" + chosen.guid);
            Show(chosen, fromPush: false);
            // Counted at the moment of choice: for a picture message Show has only started a
            // coroutine, which may still be downloading.
            chosen.IncrementRecurringSeenCount(SessionPrefix, StatValue, out var log);
            if (log != null) Debug.Log(log);
            // Removal waits until the loop over the list has ended, because changing a list while
            // enumerating it throws.
            if (chosen.LeavesAfterShowing) _pendingMessages.Remove(chosen);
        }

        /// <summary>
        /// All filters must pass. A missing list or an empty entry restricts nothing.
        /// </summary>
        internal static bool FiltersPass(Message message)
        {
            if (message.filters == null) return true;
            foreach (var filter in message.filters)
                if (filter != null && !IsValid(filter)) return false;
            return true;
        }

        public static bool IsValid(MessageFilters filter)
        {
            float value = StatValue(filter.prop);
            // The mean is worked out from two totals: 30 spent over 4 purchases gives 7.5. With no
            // purchases the division is skipped and the statistic stored under "meanSpend" itself
            // is used.
            if (filter.prop == "meanSpend")
            {
                float n = StatValue("totalPurchaseCount");
                if (n > 0) value = StatValue("totalMoneySpent") / n;
            }
            // A filter without an operator fails, which keeps its message from being chosen.
            return filter.op != null && value.CheckOperand(filter.op, filter.value);
        }

        // Showing ------------------------------------------------------------------------------------

        private void Show(Message message, bool fromPush)
        {
            var type = message.info?.clickAction?.type;
            switch (type)
            {
                case "externalLink":
                case "Reward":
                case "RV":
                    StartCoroutine(ShowPicturePopup(message, type, fromPush));
                    break;
                case "rate":
                    ShowRating(message, fromPush);
                    break;
                default:
                    // An unknown or missing action type shows nothing. FetchById has put up the
                    // loading display for a push, so every path that ends without a popup must
                    // take it down again.
                    if (fromPush) PopupsManager.instance?.hideLoading();
                    break;
            }
        }

        private System.Collections.IEnumerator ShowPicturePopup(Message message, string type, bool fromPush)
        {
            // The picture is kept on the message after the first download, so a message shown
            // again skips the request. Show has already matched a click action type, so info is
            // not null here.
            if (message.info.Sprite is not Sprite)
            {
                if (!WebAddress.IsHttp(message.info.imageURL, out _))
                {
                    Debug.Log("Message picture address is not http: " + message.info.imageURL);
                    if (fromPush) PopupsManager.instance?.hideLoading();
                    yield break;
                }
                var request = WebRequest.Get(message.info.imageURL).SendWebRequest();
                yield return request;
                // Bytes are decoded only after a successful request. A failed request and an
                // undecodable picture both give null and share the exit below.
                var texture = request.result == WebRequestResult.Success ? Texture.FromPng(request.data) : null;
                if (texture == null)
                {
                    // The plus binds tighter than the null operator: a request error is logged
                    // alone, and the sentence with the address only when there is no error text.
                    Debug.Log(request.error ?? "Message picture is not a PNG: " + message.info.imageURL);
                    if (fromPush) PopupsManager.instance?.hideLoading();
                    yield break;
                }
                message.info.Sprite = Sprite.FromTexture(message.guid, texture);
            }
            var picture = (Sprite)message.info.Sprite;
            var popup = Place(_fullScreenImage);
            if (popup == null)
            {
                if (fromPush) PopupsManager.instance?.hideLoading();
                yield break;
            }
            var guid = message.guid;
            string destination;
            switch (type)
            {
                case "externalLink":
                    destination = message.info.clickAction.URL;
                    // HideHolder becomes the popup's close action, which runs before the popup
                    // destroys itself. The click report is passed separately here, while the two
                    // reward kinds send theirs from Claim.
                    popup.SetButton_ExternalLink(destination, guid, picture, HideHolder, () => SendClicked(guid));
                    break;
                case "Reward":
                    destination = "InstantReward";
                    popup.SetButton_InstantReward(Claim, guid, picture, HideHolder);
                    break;
                default:
                    destination = "RewardedVideo";
                    popup.SetButton_RewardedVideo(Claim, guid, picture, HideHolder);
                    break;
            }
            // The holder is switched on only once the button is wired, so the download happens
            // with nothing new on screen.
            _parent?.SetActive(true);
            PopupsManager.instance?.hideLoading();
            AWS.Instance?.RecordEvent(guid, "Popup_Shown", description2: destination, description3: guid);
            SendSeen(guid);
        }

        private void ShowRating(Message message, bool fromPush)
        {
            var guid = message.guid;
            // A player who has already rated gets no popup, yet the message is still reported as
            // seen at the end.
            bool rated = HasRated;
            if (!rated)
            {
                var popup = Place(_ratingPopup);
                if (popup != null)
                {
                    popup.SetRateUsCallbacks(() => ToTheStore(guid), Dismissed);
                    _parent?.SetActive(true);
                }
                PopupsManager.instance?.hideLoading();
                AWS.Instance?.RecordEvent(guid, "Popup_Shown", description2: _storeRatingLink, description3: RateUsEvent);
            }
            else if (fromPush) PopupsManager.instance?.hideLoading();
            SendSeen(guid);
        }

        private void ToTheStore(string guid)
        {
            HasRated = true;
            // The rating button does not close its popup, so the holder is hidden here. The popup
            // object stays in current until Place destroys it for a later message.
            HideHolder();
            Platform.Browser.Open(_storeRatingLink);
            AWS.Instance?.RecordEventFromCurrentLocation("Popup_Clicked", numberInfo: 1, description2: _storeRatingLink, description3: RateUsEvent);
            SendClicked(guid);
        }

        /// <summary>
        /// Runs through the popup's close action. The event matches the one in ToTheStore except
        /// for numberInfo, 0 for a dismissal and 1 for a visit to the store.
        /// </summary>
        private void Dismissed()
        {
            HideHolder();
            AWS.Instance?.RecordEventFromCurrentLocation("Popup_Clicked", numberInfo: 0, description2: _storeRatingLink, description3: RateUsEvent);
        }

        private MessagePopup Place(MessagePopupTemplate template)
        {
            if (template == null || _parent == null) return null;
            // One popup at a time: a newer message replaces one still up.
            if (current != null && !current.gameObject.destroyed) GameObject.Destroy(current.gameObject);
            current = template.Make(_parent);
            return current;
        }

        private void HideHolder() => _parent?.SetActive(false);

        // Reports and the claim ----------------------------------------------------------------------

        private static void SendSeen(string guid) =>
            AWS.Instance?.CallLambdaFunctionWithoutCallback(MessagesFunction, new MessageSeenPayload { UID = Account.UID, guid = guid });

        private static void SendClicked(string guid) =>
            AWS.Instance?.CallLambdaFunctionWithoutCallback(MessagesFunction, new MessageClickedPayload { UID = Account.UID, guid = guid });

        private bool _claiming;

        /// <summary>True while a claim is in flight; the popup ignores presses meanwhile.</summary>
        public bool claiming => _claiming;

        private void Claim(string guid)
        {
            if (_claiming) return;
            _claiming = true;
            SendClicked(guid);
            PopupsManager.instance?.showLoading();
            // Remembered now because a push may replace current before the reply comes; the
            // callback must destroy the popup that was claimed, not its successor.
            var popup = current;
            AWS.Instance.CallLambdaFunctionWithTypedCallback<MessageWalletResponse>(ClaimFunction,
                new InstantRewardPayload { UID = Account.UID, messageGuid = guid }, (error, reply) =>
                {
                    // Lowered before the error check, so after a failed claim the popup is still
                    // up and accepts another press.
                    _claiming = false;
                    PopupsManager.instance?.hideLoading();
                    if (error != null)
                    {
                        Debug.Log(error, LogLevel.Info);
                        return;
                    }
                    HideHolder();
                    // The claimed popup is done with; a later message places its own.
                    if (popup != null && !popup.gameObject.destroyed) GameObject.Destroy(popup.gameObject);
                    // A zero amount or a missing lifeline list leaves that balance alone. For the
                    // last wallet the amount only signals that it should be loaded again; its
                    // value is not used.
                    if (reply.diamonds != 0) WalletController.instance?.SetDiamonds(reply.diamonds);
                    if (reply.lifelines != null)
                    {
                        var list = new List<LifelineInfo>();
                        foreach (var (id, amount) in reply.lifelines)
                        {
                            Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of {1} ", amount, id));
                            list.Add(new LifelineInfo { id = id, amount = amount });
                        }
                        GameController.instance?.setLifelines(list.ToArray());
                    }
                    if (reply.currentWalletAmount != 0) SatsWalletController.instance?.getWallet();
                });
        }

        // Push ---------------------------------------------------------------------------------------

        private void OnMessageData(string guid)
        {
            _messageDataFromPush = guid;
            var here = AWS.Instance?.LastTransitionEventLocation ?? "";
            // Before the first loading, or in a forbidden location, the guid is only kept, and the
            // next OnLoadingFinished fetches it.
            if (_hasDoneInitMessageCheck && !_forbiddenMessageLocations.Contains(here)) FetchById(guid);
        }

        private void FetchById(string guid)
        {
            if (string.IsNullOrEmpty(guid)) return;
            PopupsManager.instance?.showLoading();
            AWS.Instance.CallLambdaFunctionWithTypedCallback<UserMessage>(MessagesFunction,
                new GetMessageByGUIDPayload { UID = Account.UID, guid = guid }, (error, reply) =>
                {
                    // Cleared on failure as well, so a push that cannot be fetched is not retried
                    // at the next loading.
                    _messageDataFromPush = null;
                    // Only the first message of the reply is used. An error, a missing list and an
                    // empty list all end as null.
                    var message = error == null && reply?.messages is { Count: > 0 } list ? list[0] : null;
                    if (message == null)
                    {
                        PopupsManager.instance?.hideLoading();
                        return;
                    }
                    Show(message, fromPush: true);
                });
        }
    }

    /// <summary>Makes one message popup inside the holder; the scene builder sets how.</summary>
    public sealed class MessagePopupTemplate
    {
        public MessagePopupTemplate(Func<GameObject, MessagePopup> make) => Make = make;
        public Func<GameObject, MessagePopup> Make { get; }
    }
}
