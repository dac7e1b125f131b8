/*
 * Turns server configurations into scheduled notifications and reports the guid of a notification
 * the player opened. Init stores the configurations, attaches a NotificationLoader to the device
 * service, and starts InGameConditions for those that have in-game requirements.
 * TryScheduleNotification then finds a configuration, has the loader work out its text and fire
 * time, registers it and writes the platform id back into the configuration. InGameConditions
 * records when requirements were completed, and the loader counts delays from that moment. Opened
 * notifications come back by two routes, a tap during play through ForwardIntent and the one that
 * opened the game through CheckForLastNotification, and both raise the guid on HalvoCommon. Init
 * must come first: before it, scheduling returns false and intent checks are stashed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glorantis;
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Halvo.Notifications
{
    /// <summary>
    /// The local notification package: the server's configurations by id, built into platform notifications and
    /// handed to the device's service on their channel; the data of the notification that opened the game.
    /// </summary>
    public static class LocalNotification
    {
        /// <summary>The debug log keeps this many characters, the newest.</summary>
        public const int MaxDebugLogLength = 16 * 1024;

        /// <summary>
        /// Null until Init, and that null is the "not ready" test used by the methods below.
        /// </summary>
        public static NotificationLoader Loader { get; private set; }
        private static ScheduledNotifications _scheduledNotifications;
        private static string _userName = "";
        /// <summary>
        /// Intent checks asked for before Loader exists; Init runs them once, in the order they
        /// came.
        /// </summary>
        private static readonly List<Action> _actionsAwaitingInit = new();
        private static readonly StringBuilder _debugLogs = new();

        public static string DebugLogs => _debugLogs.ToString();
        /// <summary>
        /// Null before Init, which the debug panel uses as its signal to keep waiting.
        /// </summary>
        public static List<NotificationConfig> DebugConfigs => _scheduledNotifications?.notifications;

        /// <summary>
        /// May be called again: the old set's listeners and the old loader are detached before the
        /// new ones take over. Null data or a null list becomes an empty set.
        /// </summary>
        public static void Init(ScheduledNotifications data, List<NotificationChannel> channels)
        {
            data ??= new ScheduledNotifications();
            data.notifications ??= new List<NotificationConfig>();
            // Only a zero InitTime is filled in, in whole Unix seconds, so a time supplied with
            // the data is kept.
            if (data.InitTime == 0) data.InitTime = DateTimeOffset.FromUnixTimeMilliseconds(DesktopNotifications.NowMs(DeviceClock.UtcNow)).ToUnixTimeSeconds();
            // Has to run before the next line, because it finds what to stop through the old
            // _scheduledNotifications.
            StopListening();
            _scheduledNotifications = data;
            Log("init time: " + DateTimeOffset.FromUnixTimeSeconds(data.InitTime).UtcDateTime.ToString("u", CultureInfo.InvariantCulture));
            // The tap event is static, so an old loader left attached would go on hearing every
            // tap beside the new one.
            Loader?.Detach();
            Loader = new NotificationLoader(DesktopNotifications.Open());
            Log("loader set");
            foreach (var config in data.notifications)
                if (config?.scheduling?.inGameActions != null) InGameConditions.Listen(config.scheduling.inGameActions);
            foreach (var channel in channels ?? new List<NotificationChannel>()) Loader.CreateChannel(channel);
            Log("create notifications");
            Loader.OnIntentDataReceived += ForwardIntent;
            if (_actionsAwaitingInit.Count > 0)
            {
                // The list is copied and emptied before the calls run, so an action that adds to
                // it cannot disturb the loop. Loader is already set, so these checks now go
                // through to the service.
                var held = _actionsAwaitingInit.ToArray();
                _actionsAwaitingInit.Clear();
                foreach (var action in held) action();
                Log("calling stashed actions");
            }
            // Comes after the stashed calls, so they get to read the opening notification first.
            CheckForLastNotification();
        }

        /// <summary>
        /// Handles a tap during play. Data without a guid, or data that cannot be read, raises
        /// nothing.
        /// </summary>
        private static void ForwardIntent(string intentData)
        {
            var guid = ReadKey(intentData, "guid");
            if (guid != null) HalvoCommon.RaiseMessageData(guid);
        }

        /// <summary>
        /// Returns the stored object itself, so changes made by callers stay in the set. If two
        /// configurations share a guid, the first one is used.
        /// </summary>
        private static NotificationConfig Find(string id)
        {
            if (_scheduledNotifications?.notifications == null) return null;
            foreach (var config in _scheduledNotifications.notifications)
                if (config != null && config.guid == id) return config;
            return null;
        }

        /// <summary>
        /// False means nothing was registered: unknown id, no loader, no usable fire time, a time
        /// not in the future, or no id from the service. The configuration is marked as scheduled
        /// only after the service has returned an id.
        /// </summary>
        public static bool TryScheduleNotification(string id)
        {
            var config = Find(id);
            if (config == null || Loader == null) return false;
            var notification = Loader.CreateNotificationFromConfig(config, _userName);
            if (notification == null) return false;
            // One instant: the fire time as UTC milliseconds against the device's UTC now.
            if (notification.fireUtcMs <= DesktopNotifications.NowMs(DeviceClock.UtcNow)) return false;
            var platformId = Loader.RegisterNotification(notification, config.scheduling?.channelId ?? "default");
            if (platformId == null) return false;
            // Kept as culture-neutral text so that ClearScheduled can parse it back to the same
            // number.
            config.ScheduledId = platformId.Value.ToString(CultureInfo.InvariantCulture);
            config.Scheduled = true;
            return true;
        }

        public static bool TryScheduleNotificationNow(string id)
        {
            var config = Find(id);
            if (config == null) return false;
            config.scheduling ??= new NotificationSchedule();
            // Overwrites the timing in the stored configuration, so later scheduling of this id
            // uses the ten-second delay too. The delay counts from the moment StartMoment picks,
            // as for any other delay.
            config.scheduling.fireTimeType = NotificationSchedule.Delay;
            config.scheduling.fireTimeDelay = 10;
            return TryScheduleNotification(id);
        }

        public static void ClearScheduled(string id)
        {
            var config = Find(id);
            if (config == null || Loader == null || string.IsNullOrEmpty(config.ScheduledId)) return;
            // Accepts plain digits only. If the text does not parse, the service is not called,
            // but the configuration is still reset below.
            if (int.TryParse(config.ScheduledId, NumberStyles.None, CultureInfo.InvariantCulture, out var platformId))
                Loader.RemoveScheduledNotification(platformId);
            config.ScheduledId = "";
            config.Scheduled = false;
        }

        public static void RemoveAllScheduled() => Loader?.RemoveAllScheduled();

        /// <summary>
        /// In seconds, and used only by configurations of the delay type. A notification already
        /// registered keeps its fire time, since that was computed when it was created.
        /// </summary>
        public static void ChangeNotifiationTimeDelay(string id, int timeDelay)
        {
            var config = Find(id);
            if (config?.scheduling != null) config.scheduling.fireTimeDelay = timeDelay;
        }

        /// <summary>
        /// Reads the flag in the configuration and does not ask the service. An unknown id gives
        /// false.
        /// </summary>
        public static bool isNotificationScheduled(string id) => Find(id)?.Scheduled ?? false;

        public static void ClearDelivered()
        {
            if (Platform.IsEditor || Loader == null) return;
            Loader.RemoveAllDelivered();
        }

        public static void CheckForLastNotification()
        {
            Log("checking for last notification");
            // The key may be missing from the data, in which case the value arrives as null and
            // nothing is raised.
            CheckForIntentData("guid", value => { if (value != null) HalvoCommon.RaiseMessageData(value); });
        }

        public static void CheckForIntentData(string key, Action<string> callback)
        {
            Log("Checking for intent data: " + key);
            if (Loader == null)
            {
                Log("loader not ready, stashing call");
                // The closure repeats this same call from Init, when the loader exists. Until then
                // the callback has not run.
                _actionsAwaitingInit.Add(() => CheckForIntentData(key, callback));
                return;
            }
            Log("checking loader");
            Loader.CheckForIntentData(key, callback);
        }

        public static void Log(string text)
        {
            _debugLogs.Append('\n').Append(text);
            // Cuts from the front so the newest text survives. With 16,380 characters held, a
            // 10-character line plus its break makes 16,391, and the oldest 7 are removed.
            if (_debugLogs.Length > MaxDebugLogLength) _debugLogs.Remove(0, _debugLogs.Length - MaxDebugLogLength);
            Debug.Log(text);
        }

        /// <summary>The key's value in a JSON object of texts; null when absent or when the text is not such an object.</summary>
        internal static string ReadKey(string json, string key)
        {
            if (string.IsNullOrEmpty(json)) return null;
            try
            {
                // All values must be texts. In {"guid":"a","n":5} the number makes the whole read
                // fail, so even "guid" gives null.
                var map = JsonSerializer.Deserialize<Dictionary<string, string>>(json);
                return map != null && map.TryGetValue(key, out var value) ? value : null;
            }
            catch (JsonException e)
            {
                Log("notification data is not readable: " + e.Message);
                return null;
            }
        }

        /// <summary>Only the literal "{0}" is replaced, so a server text with other braces never throws.</summary>
        internal static string Format(string text, bool withName, string name) =>
            text == null ? "" : withName ? text.Replace("{0}", name ?? "", StringComparison.Ordinal) : text;

        private static void StopListening()
        {
            if (_scheduledNotifications?.notifications == null) return;
            foreach (var config in _scheduledNotifications.notifications)
                if (config?.scheduling?.inGameActions != null) InGameConditions.Stop(config.scheduling.inGameActions);
        }

        /// <summary>
        /// Listeners are stopped while the configurations are still known; clearing the set first
        /// would leave StopListening with nothing to go through.
        /// </summary>
        internal static void ResetStatics()
        {
            StopListening();
            Loader?.Detach();
            Loader = null;
            _scheduledNotifications = null;
            _userName = "";
            _actionsAwaitingInit.Clear();
            _debugLogs.Clear();
            InGameConditions.Reset();
        }
    }

    /// <summary>Resumes read the opening notification again and clear the shown ones.</summary>
    public static class NotifcationScheduler
    {
        public static void OnPause(bool pause)
        {
            // Only a resume does anything; going into pause returns at once.
            if (pause) return;
            LocalNotification.CheckForLastNotification();
            LocalNotification.ClearDelivered();
        }
    }

    /// <summary>The platform adapter: each operation is one call of the device's notification service.</summary>
    public sealed class NotificationLoader
    {
        private readonly DesktopNotifications _service;

        /// <summary>The data text of a notification delivered while the game runs and then tapped.</summary>
        public event Action<string> OnIntentDataReceived = delegate { };

        internal NotificationLoader(DesktopNotifications service)
        {
            _service = service;
            // Paired with Detach. The static event holds a reference to this loader until it is
            // detached.
            NotificationBanner.Tapped += OnTapped;
        }

        internal void Detach() => NotificationBanner.Tapped -= OnTapped;

        private void OnTapped(StoredNotification item)
        {
            // The text "null" is what IntentData writes for a notification without data, so it is
            // treated like a real null.
            if (item?.intentData != null && item.intentData != "null") OnIntentDataReceived(item.intentData);
        }

        public void CreateChannel(NotificationChannel channel) => _service.CreateChannel(channel?.Id);

        /// <summary>
        /// Missing content or scheduling is replaced by defaults. The result is null when the fire
        /// time type is none of the three known ones, and the caller must check for that.
        /// </summary>
        public StoredNotification CreateNotificationFromConfig(NotificationConfig config, string name, DateTime? fromTimeOverride = null)
        {
            var content = config.content ?? new NotificationContent();
            var schedule = config.scheduling ?? new NotificationSchedule();
            var item = new StoredNotification
            {
                key = config.guid,
                title = LocalNotification.Format(content.title, content.formatTitleWithName, name),
                body = LocalNotification.Format(content.body, content.formatBodyWithName, name),
                // Read as the package reads it, so a bad colour is white here too.
                color = ColorExtensions.HexToColor(content.color) is var c ? Hex(c) : "#FFFFFF",
                channel = schedule.channelId ?? "default",
                repeatSeconds = schedule.repeatTime > 0 ? schedule.repeatTime : 0,
                intentData = IntentData(content.data),
            };
            // All three kinds end as UTC milliseconds. A delay of 3600 from a 10:00 start gives
            // 11:00. A local time whose number reads 10:00 means 10:00 on the device's clock, so
            // at two hours ahead of UTC it becomes 08:00 UTC. A UTC time is taken as it stands.
            long? fire = schedule.fireTimeType switch
            {
                NotificationSchedule.Delay => DesktopNotifications.NowMs(StartMoment(schedule, fromTimeOverride).AddSeconds(schedule.fireTimeDelay)),
                // Milliseconds read as a local clock reading, then turned into the instant it names.
                NotificationSchedule.LocalTime => DesktopNotifications.NowMs(DateTime.SpecifyKind(
                    DateTimeOffset.FromUnixTimeMilliseconds(schedule.fireTimeDateTime).DateTime, DateTimeKind.Local).ToUniversalTime()),
                NotificationSchedule.UTCTime => schedule.fireTimeDateTime,
                _ => null,
            };
            if (fire == null)
            {
                LocalNotification.Log("Fire Time: none");
                return null;
            }
            item.fireUtcMs = fire.Value;
            LocalNotification.Log("Fire Time: " + DateTimeOffset.FromUnixTimeMilliseconds(fire.Value).LocalDateTime.ToString("T", CultureInfo.InvariantCulture));
            return item;
        }

        /// <summary>
        /// Picks the start of a delay: a given time first, then the moment the in-game conditions
        /// were completed, otherwise now. The "onClose" type ignores the completion time and counts
        /// from now.
        /// </summary>
        private static DateTime StartMoment(NotificationSchedule schedule, DateTime? fromTimeOverride)
        {
            // ToUniversalTime treats a time of unspecified kind as local, so callers should set
            // the kind.
            if (fromTimeOverride is { } given) return given.ToUniversalTime();
            var actions = schedule.inGameActions;
            // CompleteTime is in Unix seconds. If the delay since then has already run out, the
            // fire time lies in the past and TryScheduleNotification refuses it.
            if (actions is { Completed: true } && schedule.scheduleType != "onClose")
                return DateTimeOffset.FromUnixTimeSeconds(actions.CompleteTime).UtcDateTime;
            return DeviceClock.UtcNow;
        }

        private static string IntentData(List<NotificationKeyValuePair> data)
        {
            if (data == null || data.Count == 0) return "null";
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            // A pair without a key is skipped, and for a repeated key the last value wins.
            foreach (var pair in data)
                if (pair?.key != null) map[pair.key] = pair.value;
            return JsonSerializer.Serialize(map);
        }

        /// <summary>
        /// Expects channels from 0 to 1 and drops the fraction: 0.5 times 255 is 127.5, written as
        /// 7F. Alpha is left out.
        /// </summary>
        private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
            $"#{(int)(c.r * 255):X2}{(int)(c.g * 255):X2}{(int)(c.b * 255):X2}");

        public int? RegisterNotification(StoredNotification notification, string channelId)
        {
            // Replaces the channel chosen when the notification was built, so the argument
            // decides.
            notification.channel = channelId;
            return _service.Register(notification);
        }

        public void RemoveScheduledNotification(int id) => _service.Remove(id);
        public void RemoveAllScheduled() => _service.RemoveAll();
        public void RemoveAllDelivered() => _service.RemoveAllDelivered();

        public void CheckForIntentData(string key, Action<string> callback)
        {
            LocalNotification.Log("CheckForIntentData Function");
            var opened = _service.lastIntent;
            // With no opening notification the callback is not called at all, so callers cannot
            // rely on getting an answer.
            if (opened == null) return;
            LocalNotification.Log("Outside notification is " + opened.title);
            if (opened.intentData == null || opened.intentData == "null")
            {
                LocalNotification.Log("skippin cause notification data is null =");
                // Taken from the service even though there is nothing to pass on; the callback is
                // not called here either.
                _service.TakeLastIntent();
                return;
            }
            LocalNotification.Log(string.Format(CultureInfo.InvariantCulture, "inside notification is {0}, data is {1}", opened.title, opened.intentData));
            // Taken whichever key was asked for. The callback then gets the value, or null when
            // the key is absent.
            var data = _service.TakeLastIntent();
            callback?.Invoke(LocalNotification.ReadKey(data, key));
        }
    }

    /// <summary>The in-game conditions of a configuration: events seen on the framework bus and statistics crossed.</summary>
    internal static class InGameConditions
    {
        /// <summary>
        /// The requirements still open. The two subscriptions below exist only while this list has
        /// entries.
        /// </summary>
        private static readonly List<NotificationActions> Listening = new();

        public static void Listen(NotificationActions actions)
        {
            // Requirements already completed, or with neither events nor statistics, are never
            // listened to.
            if (actions.Completed) return;
            bool events = actions.events is { Count: > 0 }, stats = actions.stats is { Count: > 0 };
            if (!events && !stats) return;
            // Builds fresh records, so event progress starts from nothing at each Listen, while
            // ConditionMet on the statistics is left as it is.
            if (events) actions.EventsBeingTracked = actions.events.Select(e => new NotificationActions.TrackedEvents { key = e }).ToList();
            if (Listening.Count == 0)
            {
                HalvoEvents.Subscribe(OnEvent);
                HalvoCommon.OnStatValueIncreased += OnStat;
            }
            Listening.Add(actions);
        }

        public static void Stop(NotificationActions actions)
        {
            // Does nothing for an entry that was not listening, and keeps the subscriptions while
            // others remain.
            if (!Listening.Remove(actions) || Listening.Count > 0) return;
            HalvoEvents.Unsubscribe(OnEvent);
            HalvoCommon.OnStatValueIncreased -= OnStat;
        }

        public static void Reset()
        {
            Listening.Clear();
            HalvoEvents.Unsubscribe(OnEvent);
            HalvoCommon.OnStatValueIncreased -= OnStat;
        }

        private static void OnEvent(EventData data)
        {
            // Loops over a copy because Complete may call Stop, which removes the entry from
            // Listening.
            foreach (var actions in Listening.ToArray())
            {
                // One event marks one record. If the same key is listed twice, the event has to
                // come twice.
                var tracked = actions.EventsBeingTracked?.FirstOrDefault(t => !t.eventFired && t.key == data.eventDescription);
                if (tracked == null) continue;
                tracked.eventFired = true;
                Complete(actions);
            }
        }

        private static void OnStat(string stat, float from, float to)
        {
            foreach (var actions in Listening.ToArray())
            {
                var entry = actions.stats?.FirstOrDefault(s => !s.ConditionMet && s.stat == stat);
                if (entry == null) continue;
                // Met only when the change crosses the threshold. For a value of 10, a rise from 8
                // to 10 counts, while one from 10 to 12 does not, as it started at the threshold.
                if (from < entry.value && entry.value <= to)
                {
                    entry.ConditionMet = true;
                    Complete(actions);
                    LocalNotification.Log("stat threshold matched for: " + entry.value.ToString(CultureInfo.InvariantCulture));
                }
                else LocalNotification.Log("stat changed for value: " + entry.value.ToString(CultureInfo.InvariantCulture) + " but threshold not met");
            }
        }

        /// <summary>
        /// Called after each mark. Both groups must be finished, and a group that is missing or
        /// empty counts as finished.
        /// </summary>
        private static void Complete(NotificationActions actions)
        {
            bool stats = actions.stats == null || actions.stats.All(s => s.ConditionMet);
            bool events = actions.EventsBeingTracked == null || actions.EventsBeingTracked.All(t => t.eventFired);
            if (!stats || !events) return;
            // StartMoment counts delays from this time, so it is written before Completed is set.
            actions.CompleteTime = DateTimeOffset.FromUnixTimeMilliseconds(DesktopNotifications.NowMs(DeviceClock.UtcNow)).ToUnixTimeSeconds();
            actions.Completed = true;
            // Ends tracking for this entry; when it was the last one, Stop also drops both
            // subscriptions.
            Stop(actions);
        }
    }
}
