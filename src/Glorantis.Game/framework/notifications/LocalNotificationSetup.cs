using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The game's three calls to schedule, clear and retime local notifications by id. Until the notification
    /// package is started these only write the log, so callers can already use them.
    /// </summary>
    public sealed class LocalNotificationSetup : Behaviour
    {
        /// <summary>The package behind the static calls; null until it has started.</summary>
        internal static ILocalNotificationPackage package;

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

        internal static void ResetStatics() => package = null;
    }

    /// <summary>What the static calls need of the notification package.</summary>
    internal interface ILocalNotificationPackage
    {
        void ClearScheduled(string id);
        void TryScheduleNotification(string id);
        void RemoveAllScheduled();
        void ChangeNotifiationTimeDelay(string id, int timeDelay);
    }

    /// <summary>Push registration and the push-opened message; ready once the player has loaded.</summary>
    public sealed class PushController : Behaviour
    {
        /// <summary>False until the player has loaded; the analytics calls of the day streak wait for it.</summary>
        public static bool IsReady { get; internal set; }

        /// <summary>Raised with the message id of a received push that carries one.</summary>
        public static event Action<string> OnMessageData;

        internal static void RaiseMessageData(string messageId) => OnMessageData?.Invoke(messageId);

        internal static void ResetStatics()
        {
            IsReady = false;
            OnMessageData = null;
        }
    }
}
