/*
 * Records what happens in the app and hands each record to listeners inside the process. Set
 * supplies the device, account and session data that RecordEvent copies into an EventData; events
 * recorded before that still go out, with a warning and blank fields. RecordTransition tells the
 * transition listeners first and then records a "Transition" event, which is what moves the
 * current location. The lists and the last location are static and last until Reset.
 */
using Glorantis.Engine;

namespace Halvo
{
    /// <summary>The framework's event record: like the game's analytics record, without a time stamp.</summary>
    public sealed class EventData
    {
        public string UID, DBID, gameName, sessionID, version, IDFA, deviceModel, os, country, location;
        public float numberInfo, numberInfo2;
        public string eventDescription, eventDescription2, eventDescription3;
    }

    /// <summary>The framework's account record; this game never fills one.</summary>
    public sealed class AccountInfo
    {
        public string UID, DBID, Country;
    }

    /// <summary>The framework's local event and transition bus; nothing of it reaches the server.</summary>
    public static class HalvoEvents
    {
        public static readonly List<Action<EventData>> onEventFiredListeners = new();
        public static readonly List<Action<string, string>> onTrasnsitionListeners = new();
        public static DeviceInfo deviceInfo;
        public static AccountInfo accountInfo;
        public static int sessionCount;
        public static string lastRecordedLocation;
        /// <summary>
        /// Distinct locations in order of first visit: Lobby, Shop, Lobby leaves Lobby, Shop.
        /// </summary>
        public static readonly List<string> allLocations = new();

        /// <summary>
        /// A null argument leaves the present value alone, so callers can supply the parts at
        /// different times, but cannot clear one this way.
        /// </summary>
        public static void Set(DeviceInfo device = null, AccountInfo account = null, int? sessions = null)
        {
            if (device != null) deviceInfo = device;
            if (account != null) accountInfo = account;
            if (sessions.HasValue) sessionCount = sessions.Value;
        }

        /// <summary>
        /// Delegates are equal when target and method match, so subscribing the same method twice
        /// has no effect. A lambda has to be kept in a variable if it is to be unsubscribed later.
        /// </summary>
        public static void Subscribe(Action<EventData> listener) { if (!onEventFiredListeners.Contains(listener)) onEventFiredListeners.Add(listener); }
        public static void Unsubscribe(Action<EventData> listener) => onEventFiredListeners.Remove(listener);
        public static void SubscribeToTransition(Action<string, string> listener) { if (!onTrasnsitionListeners.Contains(listener)) onTrasnsitionListeners.Add(listener); }
        public static void UnsubscribeToTransition(Action<string, string> listener) => onTrasnsitionListeners.Remove(listener);

        /// <summary>
        /// Omitted numbers are recorded as 0, so a listener cannot tell them from a real 0.
        /// UIDOverride replaces the account's UID whenever it is not null, even when it is empty.
        /// </summary>
        public static void RecordEvent(string location, string description, float? numberInfo = null, string description2 = null,
            float? numberInfo2 = null, string description3 = null, string UIDOverride = null)
        {
            // Updated before the listeners run, so a listener that asks for the current location
            // gets the new one.
            lastRecordedLocation = location;
            if (!allLocations.Contains(location)) allLocations.Add(location);
            if (deviceInfo == null) Debug.Log("Sending event without Device Info, make sure to Call HalvoEvents.Set()", LogLevel.Warning);
            if (accountInfo == null) Debug.Log("Sending event without Account Info, make sure to Call HalvoEvents.Set()", LogLevel.Warning);

            RecordEvent(new EventData
            {
                UID = UIDOverride ?? accountInfo?.UID ?? "",
                DBID = accountInfo?.DBID ?? "",
                country = accountInfo?.Country ?? "",
                IDFA = deviceInfo?.Idfa ?? "",
                os = deviceInfo?.OS ?? "",
                deviceModel = deviceInfo?.Model ?? "",
                gameName = HalvoCommon.GameName,
                sessionID = sessionCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                version = Platform.AppVersion,
                location = location,
                eventDescription = description,
                eventDescription2 = description2,
                eventDescription3 = description3,
                numberInfo = numberInfo ?? 0,
                numberInfo2 = numberInfo2 ?? 0,
            });
        }

        /// <summary>
        /// Meant for use after a location has been recorded; until then the location passed on is
        /// null.
        /// </summary>
        public static void RecordEventFromCurrentLocation(string description, float? numberInfo = null, string description2 = null,
            float? numberInfo2 = null, string description3 = null, string UIDOverride = null)
            => RecordEvent(lastRecordedLocation, description, numberInfo, description2, numberInfo2, description3, UIDOverride);

        /// <summary>
        /// Sends a finished record as it is and leaves lastRecordedLocation and allLocations
        /// untouched.
        /// </summary>
        public static void RecordEvent(EventData data)
        {
            Debug.Log("V:Event - " + data.eventDescription, LogLevel.Message);
            // Looping over a copy lets a listener subscribe or unsubscribe while it runs; the
            // change counts from the next event.
            foreach (var listener in onEventFiredListeners.ToArray())
            {
                // Each call has its own try, so one failing listener does not keep the record from
                // the rest.
                try { listener(data); }
                catch (Exception e) { Debug.Log("Error on event fired: " + e.Message, LogLevel.Error); }
            }
        }

        public static void RecordTransition(string newLocation)
        {
            Debug.Log("V:Transition - " + newLocation, LogLevel.Message);
            // Read before the listeners run and before RecordEvent overwrites it. Going from Lobby
            // to Shop, listeners get ("Shop", "Lobby").
            var previous = lastRecordedLocation;
            foreach (var listener in onTrasnsitionListeners.ToArray())
            {
                try { listener(newLocation, previous); }
                catch (Exception e) { Debug.Log("Error on transition event fired: " + e.Message, LogLevel.Error); }
            }
            // Comes after the listeners, so during their calls lastRecordedLocation is still the
            // old place. The previous location travels in eventDescription2.
            RecordEvent(newLocation, "Transition", null, previous);
        }

        internal static void Reset()
        {
            onEventFiredListeners.Clear();
            onTrasnsitionListeners.Clear();
            deviceInfo = null;
            accountInfo = null;
            sessionCount = 0;
            lastRecordedLocation = null;
            allLocations.Clear();
        }
    }
}
