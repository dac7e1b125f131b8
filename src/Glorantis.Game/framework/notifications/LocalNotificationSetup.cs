using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo.Notifications;

namespace Glorantis
{
    /// <summary>
    /// Fetches the notification configurations at every loading finish, starts the package with them, and gives
    /// the game three static calls to schedule, clear and retime notifications by id. Until the package has
    /// started these only write the log, so callers can already use them.
    /// </summary>
    public sealed class LocalNotificationSetup : Behaviour
    {
        /// <summary>The package behind the static calls; null until it has started.</summary>
        internal static ILocalNotificationPackage package;

        public bool _initOnStartup;
        public bool _useLocalConfig;
        public string _notificationsLambda = "Framework-Notifications";
        public ScheduledNotifications _scheduledNotifications_Android = new();
        public List<NotificationChannel> _channels = new();

        private bool _started;

        protected override void Awake()
        {
            if (!_useLocalConfig) LoadingController.OnLoadingFinished += Init;
        }

        protected override void OnEnable()
        {
            if (_started) return;
            _started = true;
            if (_initOnStartup) Init();
        }

        protected override void OnDestroy() => LoadingController.OnLoadingFinished -= Init;

        protected override void OnApplicationPause(bool paused) => NotifcationScheduler.OnPause(paused);

        public void Init()
        {
            if (_useLocalConfig)
            {
                Start(_scheduledNotifications_Android);
                return;
            }
            AWS.Instance?.CallLambdaFunctionWithTypedCallback<ScheduledNotifications>(_notificationsLambda, Payloads.Base(), (error, reply) =>
            {
                if (error != null)
                {
                    Halvo.Debug.Log("Error while trying to get notifications " + error, Halvo.LogLevel.Error);
                    return;
                }
                Start(reply);
            });
        }

        private void Start(ScheduledNotifications configs)
        {
            LocalNotification.Init(configs, _channels);
            package = Package.Instance;
        }

        /// <summary>Cancels each id's pending notification and schedules it again from the server's configuration.</summary>
        public static void SetNotification(params string[] ids)
        {
            foreach (var id in ids)
            {
                Halvo.Debug.Log("Setting " + id + " notification");
                package?.ClearScheduled(id);
                package?.TryScheduleNotification(id);
                Halvo.Debug.Log("Finished setting " + id + " notification");
            }
        }

        /// <summary>Cancels every scheduled notification of the app, once the package has started.</summary>
        public static void ClearNotifications() => package?.RemoveAllScheduled();

        /// <summary>Cancels only the given ids, leaving the other callers' reminders alone.</summary>
        public static void ClearNotifications(params string[] ids)
        {
            foreach (var id in ids) package?.ClearScheduled(id);
        }

        /// <summary>The configuration's delay in seconds, until the next fetch.</summary>
        public static void ChangeNotifiationTimeDelay(string id, int timeDelay) => package?.ChangeNotifiationTimeDelay(id, timeDelay);

        public static bool isNotificationScheduled(string id) => LocalNotification.isNotificationScheduled(id);

        internal static void ResetStatics()
        {
            package = null;
            LocalNotification.ResetStatics();
            DesktopNotifications.ResetStatics();
            NotificationBanner.ResetStatics();
            Halvo.Messaging.ResetStatics();
        }

        private sealed class Package : ILocalNotificationPackage
        {
            public static readonly Package Instance = new();
            public void ClearScheduled(string id) => LocalNotification.ClearScheduled(id);
            public void TryScheduleNotification(string id) => LocalNotification.TryScheduleNotification(id);
            public void RemoveAllScheduled() => LocalNotification.RemoveAllScheduled();
            public void ChangeNotifiationTimeDelay(string id, int timeDelay) => LocalNotification.ChangeNotifiationTimeDelay(id, timeDelay);
        }
    }

    /// <summary>What the static calls need of the notification package.</summary>
    internal interface ILocalNotificationPackage
    {
        void ClearScheduled(string id);
        void TryScheduleNotification(string id);
        void RemoveAllScheduled();
        void ChangeNotifiationTimeDelay(string id, int timeDelay);
    }

    /// <summary>
    /// Push registration and the push-opened message: sends the push token once the player has loaded, and turns a
    /// push naming a message into <see cref="OnMessageData"/>.
    /// </summary>
    public sealed class PushController : Behaviour
    {
        public const string MessageDataProp = "messageGUID";
        public const string PushTokenFunction = "Framework-UserMetadata";
        private const float ReadyPollSeconds = 1f;

        /// <summary>False until the player has loaded; the analytics calls of the day streak wait for it.</summary>
        public static bool IsReady { get; internal set; }

        /// <summary>Raised with the message id of a received push that carries one.</summary>
        public static event Action<string> OnMessageData;

        private bool _started;
        private PushService _service;

        internal static void RaiseMessageData(string messageId) => OnMessageData?.Invoke(messageId);

        protected override void OnEnable()
        {
            if (_started) return;
            _started = true;
            IsReady = false;
            LoadingController.OnUserLoaded += SetReady;
            // The player may have loaded before this component started.
            if (LoadingController.instance != null && LoadingController.instance.userLoaded) IsReady = true;
            _service = PushService.Open(gameObject.scene.Dispatcher);
            _service.CheckDependencies(status =>
            {
                if (status != PushService.Available)
                {
                    Halvo.Debug.Log("Push service dependencies not resolved: " + status, Halvo.LogLevel.Warning);
                    return;
                }
                _service.TokenReceived += OnTokenReceived;
                _service.MessageReceived += OnMessageReceived;
            });
        }

        protected override void OnDestroy()
        {
            LoadingController.OnUserLoaded -= SetReady;
            if (_service == null) return;
            _service.TokenReceived -= OnTokenReceived;
            _service.MessageReceived -= OnMessageReceived;
        }

        private static void SetReady() => IsReady = true;

        private void OnTokenReceived(string token)
        {
            Halvo.Debug.Log("Received a registration token", Halvo.LogLevel.Info);
            StartCoroutine(SendToken(token));
        }

        private System.Collections.IEnumerator SendToken(string token)
        {
            while (!IsReady) yield return new WaitForSeconds(ReadyPollSeconds);
            Halvo.Debug.Log("Sending the push token");
            var payload = new UpdatePushPayload { UID = Halvo.Account.UID, data = new SetPushTokenRequest { pushToken = token, isIOS = false } };
            AWS.Instance?.CallLambdaFunctionWithCallback(PushTokenFunction, payload, error =>
            {
                Halvo.Debug.Log("Server Return -" + (error ?? ""));
                if (error == null) _service.Listen(token);
            });
        }

        private static void OnMessageReceived(string from, IReadOnlyDictionary<string, string> data)
        {
            Halvo.Debug.Log("Received a new message from: " + from);
            if (data != null && data.TryGetValue(MessageDataProp, out var guid)) RaiseMessageData(guid);
        }

        internal static void ResetStatics()
        {
            IsReady = false;
            OnMessageData = null;
            PushService.ResetStatics();
        }
    }
}
