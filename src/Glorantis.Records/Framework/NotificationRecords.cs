using System.Collections.Generic;
using System.Text.Json.Serialization;

namespace Glorantis
{
    /// <summary>The reply of the notification configurations call.</summary>
    public sealed class ScheduledNotifications
    {
        public List<NotificationConfig> notifications;
        /// <summary>Seconds since 1970 UTC; 0 when the server sent none.</summary>
        public long InitTime;
    }

    public sealed class NotificationConfig
    {
        public string guid;
        public NotificationContent content;
        public NotificationSchedule scheduling;
        /// <summary>Client: the platform id of the instance scheduled in this run, as decimal text.</summary>
        public string ScheduledId = "";
        /// <summary>Client: an instance was handed to the platform in this run.</summary>
        public bool Scheduled;
    }

    public sealed class NotificationContent
    {
        public string title;
        public bool formatTitleWithName;
        public string body;
        public bool formatBodyWithName;
        public string subtitle;
        public bool formatSubtitleWithName;
        public string color;
        public string smallIcon;
        public string largeIcon;
        public List<NotificationKeyValuePair> data;
    }

    public sealed class NotificationKeyValuePair
    {
        public string key;
        public string value;
    }

    public sealed class NotificationSchedule
    {
        public const int None = -1, Delay = 0, LocalTime = 1, UTCTime = 2;

        public string channelId = "default";
        public int fireTimeType;
        /// <summary>Seconds, for Delay.</summary>
        public int fireTimeDelay;
        /// <summary>Milliseconds since 1970 UTC, for LocalTime and UTCTime.</summary>
        public long fireTimeDateTime;
        public int repeatTime;
        public string scheduleType;
        public NotificationActions inGameActions;
    }

    public sealed class NotificationActions
    {
        public List<string> transitionIncludes;
        public List<string> transitionExcludes;
        public List<string> events;
        public List<StatValue> stats;
        public bool Completed;
        /// <summary>Seconds since 1970 UTC.</summary>
        public long CompleteTime;
        public List<TrackedEvents> EventsBeingTracked;

        public sealed class StatValue
        {
            public string stat;
            public float value;
            public bool ConditionMet;
        }

        public sealed class TrackedEvents
        {
            public string key;
            public bool eventFired;
        }
    }

    public sealed class NotificationChannel
    {
        public enum Importance { None = 0, Low = 2, Default = 3, High = 4 }

        public string Id;
        public string Name;
        public string Description;
        public Importance ImportanceLevel = Importance.Default;
    }

    public sealed class UpdatePushPayload : BasePayload
    {
        public SetPushTokenRequest data;
    }

    public sealed class SetPushTokenRequest
    {
        public string pushToken;
        public bool isIOS;

        /// <summary>Never written out by a log line that prints the record.</summary>
        public override string ToString() => "SetPushTokenRequest";
    }
}
