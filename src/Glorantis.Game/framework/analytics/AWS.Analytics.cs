using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Glorantis.Engine;
using PlayerPrefs = Halvo.PlayerPrefs;

[assembly: InternalsVisibleTo("Glorantis.Bench")]

namespace Glorantis
{
    /// <summary>
    /// The analytics pipeline: every event is stamped, handed to local listeners, and then queued for a
    /// batch or sent alone as the first game rules say. The queue (with any batch still in flight) is
    /// mirrored in the preferences, so what was not confirmed by the server goes out in the next run.
    /// </summary>
    public sealed partial class AWS
    {
        public const string GameName = "glorantisandroid";
        public const string BatchedEventsKey = "BatchedEvents";
        /// <summary>The id of the batch whose events lead the stored copy, kept so the next run resends it under that id.</summary>
        public const string BatchedEventsIdKey = "BatchedEventsId";
        /// <summary>Most events kept when a failed batch goes back to the queue; the oldest go first.</summary>
        public const int MaxQueuedEvents = 1000;
        public const string AppLaunchLocation = "App_Launch";

        public static event Action<EventData> OnEventData = delegate { };
        public static event Action<string, string> OnAppTransition = delegate { };

        public string recordEventFunctionName = "Framework-RecordEvent";
        public string batchRecordEventFunctionName = "Framework-RecordEventBatch";

        /// <summary>The current screen location; empty until the first transition.</summary>
        public string LastTransitionEventLocation = "";

        private AWSEventSettings _awsEventSettings;
        private HashSet<string> _immediateSendEvents;
        private List<EventData> _batchedEvents = new();
        // The batch the server has not confirmed yet; it stays in the stored copy until it has.
        private List<EventData> _inFlight = new();
        // The batch id of the events in flight; after a failure, of the events that lead the queue. A resend
        // under the same id may carry newer events behind them, and the server counts only those.
        private string _inFlightId;
        private string _queueLeadId;
        // The stored copy lags the queue by at most one frame; it is written at the frame's end, pause and quit.
        private bool _storedCopyDirty;
        private bool _sending;
        private bool _sendWhenConfirmed;
        private DateTime _lastSendTime = DateTime.MinValue;
        private bool _hasSentCachedEvents;
        private bool _loadingHooked;
        private readonly EventBatchJson _storedCopy = new();
        private int _sessionIdCount = int.MinValue;
        private string _sessionIdText;

        /// <summary>The first rules' settings, or null before them.</summary>
        public AWSEventSettings awsEventSettings => _awsEventSettings;
        public int QueuedEventCount => _batchedEvents.Count;
        public int InFlightEventCount => _inFlight.Count;
        public bool IsSendingBatch => _sending;
        /// <summary>The id the batch in flight is sent under, or null.</summary>
        public string InFlightBatchId => _sending ? _inFlightId : null;

        partial void AnalyticsAwake() => GameRules.OnRulesComplete += OnSettingsRetrieved;

        partial void AnalyticsDestroy()
        {
            SaveQueuedEvents();
            GameRules.OnRulesComplete -= OnSettingsRetrieved;
            LoadingController.OnLoadingFinished -= RecordAppInitialised;
        }

        protected override void OnEnable()
        {
            if (_loadingHooked) return;
            _loadingHooked = true;
            LoadingController.OnLoadingFinished += RecordAppInitialised;
        }

        protected override void LateUpdate() => SaveQueuedEvents();

        protected override void OnApplicationPause(bool paused)
        {
            if (paused) SaveQueuedEvents();
        }

        // The send timer runs on the fixed step, so it keeps its pace whatever the frame rate.
        protected override void FixedUpdate()
        {
            var settings = _awsEventSettings;
            if (settings == null) return;
            var now = DeviceClock.UtcNow;
            // A clock set back counts as due, so the timer cannot stall until it catches up.
            if (now >= _lastSendTime && (now - _lastSendTime).TotalSeconds < settings.sendInterval) return;
            SendBatchedEvents();
            _lastSendTime = now;
        }

        internal static void ResetAnalyticsStatics()
        {
            OnEventData = delegate { };
            OnAppTransition = delegate { };
        }

        /// <summary>Takes the first rules' event settings; later rules change nothing.</summary>
        public void OnSettingsRetrieved()
        {
            GameRules.OnRulesComplete -= OnSettingsRetrieved;
            if (_awsEventSettings != null) return;
            var block = GameRules.instance != null ? GameRules.instance.rules?.awsEventSettings : null;
            _awsEventSettings = block == null
                ? new AWSEventSettings { batchEvents = true, sendInterval = 60, immediateSendEvents = new List<string>() }
                : new AWSEventSettings { batchEvents = block.batchEvents, sendInterval = block.sendInterval, immediateSendEvents = block.immediateSendEvents ?? new List<string>() };
            _immediateSendEvents = new HashSet<string>(_awsEventSettings.immediateSendEvents, StringComparer.Ordinal);

            foreach (var e in _batchedEvents)
            {
                if (!_immediateSendEvents.Contains(e.eventDescription)) continue;
                SendBatchedEvents();
                _lastSendTime = DeviceClock.UtcNow;
                break;
            }
        }

        public void RecordEvent(string location, string description, float? numberInfo = null, string description2 = null,
            float? numberInfo2 = null, string description3 = null, string UIDOverride = null)
        {
            var e = BuildEvent(location, description, numberInfo, description2, numberInfo2, description3, UIDOverride);
            try { OnEventData(e); }
            catch (Exception ex) { Log.Exception(ex, "AWS.OnEventData listener"); }

            var settings = _awsEventSettings;
            if (settings == null)
            {
                Enqueue(e);
                return;
            }
            if (!settings.batchEvents)
            {
                CallLambdaFunctionWithoutCallback(recordEventFunctionName, e);
                return;
            }
            Enqueue(e);
            if (_immediateSendEvents.Contains(e.eventDescription)) SendBatchedEvents();
        }

        public void RecordEventFromCurrentLocation(string description, float? numberInfo = null, string description2 = null,
            float? numberInfo2 = null, string description3 = null, string UIDOverride = null)
            => RecordEvent(LastTransitionEventLocation, description, numberInfo, description2, numberInfo2, description3, UIDOverride);

        public void RecordTransition(string newLocation)
        {
            if (newLocation == LastTransitionEventLocation) return;
            var previous = LastTransitionEventLocation;
            if (string.IsNullOrEmpty(previous)) previous = LastTransitionEventLocation = AppLaunchLocation;
            RecordEvent(newLocation, "Transition", description2: previous);
            try { OnAppTransition(newLocation, previous); }
            catch (Exception ex) { Log.Exception(ex, "AWS.OnAppTransition listener"); }
            LastTransitionEventLocation = newLocation;
        }

        /// <summary>
        /// Sends what is due. The first call of a run sends only the batch the previous run stored; later
        /// calls send the queue, unless a batch is still waiting for the server.
        /// </summary>
        public void SendBatchedEvents()
        {
            if (!_hasSentCachedEvents)
            {
                _hasSentCachedEvents = true;
                var cached = ReadStoredBatch();
                if (cached is { Count: > 0 })
                {
                    _inFlight.AddRange(cached);
                    _inFlightId = StoredBatchId() ?? NewBatchId();
                    SendInFlight();
                }
                StoreBatchedEvents();
                return;
            }
            if (_sending)
            {
                // Those events wait behind the batch in flight; they go as soon as it is confirmed.
                _sendWhenConfirmed = true;
                return;
            }
            if (_batchedEvents.Count == 0) return;
            (_inFlight, _batchedEvents) = (_batchedEvents, _inFlight);
            _inFlightId = _queueLeadId ?? NewBatchId();
            _queueLeadId = null;
            SendInFlight();
        }

        private void Enqueue(EventData e)
        {
            _batchedEvents.Add(e);
            if (!_hasSentCachedEvents) return;
            _storedCopy.Append(e);
            _storedCopyDirty = true;
        }

        /// <summary>Writes the stored copy if an event was queued since it was last written.</summary>
        internal void SaveQueuedEvents()
        {
            if (!_storedCopyDirty) return;
            _storedCopyDirty = false;
            PlayerPrefs.SetString(BatchedEventsKey, _storedCopy.ToJsonText());
            var leadId = _sending || _inFlight.Count > 0 ? _inFlightId : _queueLeadId;
            if (leadId == null) PlayerPrefs.DeleteKey(BatchedEventsIdKey);
            else PlayerPrefs.SetString(BatchedEventsIdKey, leadId);
        }

        private static string NewBatchId() => Guid.NewGuid().ToString("N");

        private static string StoredBatchId()
        {
            var id = PlayerPrefs.GetString(BatchedEventsIdKey, "");
            return id.Length is > 0 and <= 64 ? id : null;
        }

        private void SendInFlight()
        {
            _sending = true;
            // Written now, not at the frame's end: a quit before then must resend these under the same id.
            if (_hasSentCachedEvents) PlayerPrefs.SetString(BatchedEventsIdKey, _inFlightId);
            try
            {
                CallLambdaFunctionWithCallback(batchRecordEventFunctionName, new EventDataBatch { events = _inFlight, batchId = _inFlightId }, OnBatchAnswered);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e, "Sending the analytics batch");
                OnBatchAnswered("not sent");
            }
        }

        private void OnBatchAnswered(string error)
        {
            _sending = false;
            if (error == null)
            {
                _inFlight.Clear();
                _inFlightId = null;
                StoreBatchedEvents();
                if (_sendWhenConfirmed)
                {
                    _sendWhenConfirmed = false;
                    SendBatchedEvents();
                }
                return;
            }

            Log.Warning("An analytics batch of " + _inFlight.Count + " events was not confirmed; it stays queued.");
            _sendWhenConfirmed = false;
            _batchedEvents.InsertRange(0, _inFlight);
            // The failed batch leads the queue, so the next send starts with it and keeps its id; if the oldest
            // must go, that send is no longer the batch the server may have stored, and it goes as a new one.
            int over = _batchedEvents.Count - MaxQueuedEvents;
            _queueLeadId = over > 0 ? null : _inFlightId;
            _inFlight.Clear();
            _inFlightId = null;
            if (over > 0) _batchedEvents.RemoveRange(0, over);
            StoreBatchedEvents();
        }

        /// <summary>Rewrites the stored copy: the batch in flight, then the queue; no key when both are empty.</summary>
        internal void StoreBatchedEvents()
        {
            _storedCopy.Clear();
            _storedCopyDirty = false;
            if (!_hasSentCachedEvents) return;
            _storedCopy.AppendAll(_inFlight);
            _storedCopy.AppendAll(_batchedEvents);
            if (_storedCopy.Count == 0)
            {
                PlayerPrefs.DeleteKey(BatchedEventsKey);
                PlayerPrefs.DeleteKey(BatchedEventsIdKey);
                return;
            }
            _storedCopyDirty = true;
            SaveQueuedEvents();
        }

        private static List<EventData> ReadStoredBatch()
        {
            var text = PlayerPrefs.GetString(BatchedEventsKey, "");
            if (string.IsNullOrWhiteSpace(text)) return null;
            try
            {
                var events = JsonSerializer.Deserialize<List<EventData>>(text, JsonOptions);
                events?.RemoveAll(static e => e == null);
                return events;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Warning("The stored analytics batch could not be read (" + e.GetType().Name + "); it was dropped.");
                PlayerPrefs.DeleteKey(BatchedEventsKey);
                return null;
            }
        }

        private void RecordAppInitialised() => RecordEvent("Loading", "App_Initialised");

        private EventData BuildEvent(string location, string description, float? numberInfo, string description2,
            float? numberInfo2, string description3, string UIDOverride)
        {
            var device = deviceChecker != null ? deviceChecker.DeviceInfo : null;
            return new EventData
            {
                UID = UIDOverride ?? Halvo.Account.UID,
                DBID = Halvo.Account.DBID,
                gameName = GameName,
                sessionID = SessionIdText(),
                version = Platform.AppVersion,
                IDFA = device?.Idfa,
                deviceModel = device?.Model,
                os = device?.OS,
                country = Halvo.Account.Country,
                location = location,
                numberInfo = Finite(numberInfo ?? 0f),
                numberInfo2 = Finite(numberInfo2 ?? 0f),
                eventDescription = description,
                eventDescription2 = description2,
                eventDescription3 = description3,
                timeStamp = UnixMilliseconds(DeviceClock.UtcNow),
            };
        }

        private string SessionIdText()
        {
            int count = SessionTracker.CurrentSessionCount;
            if (count != _sessionIdCount)
            {
                _sessionIdCount = count;
                _sessionIdText = count.ToString(CultureInfo.InvariantCulture);
            }
            return _sessionIdText;
        }

        /// <summary>JSON has no NaN or infinity; such a number goes as 0.</summary>
        internal static float Finite(float value) => float.IsFinite(value) ? value : 0f;

        internal static long UnixMilliseconds(DateTime utc)
            => (DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    }
}
