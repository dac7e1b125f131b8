using System.Collections.Generic;

namespace Glorantis
{
    /// <summary>One analytics event; its fields are the JSON keys, in wire order.</summary>
    public sealed class EventData
    {
        public string UID;
        public string DBID;
        public string gameName;
        public string sessionID;
        public string version;
        public string IDFA;
        public string deviceModel;
        public string os;
        public string country;
        public string location;
        public float numberInfo;
        public float numberInfo2;
        public string eventDescription;
        public string eventDescription2;
        public string eventDescription3;
        /// <summary>Milliseconds since 1970-01-01 UTC by the device clock.</summary>
        public long timeStamp;
    }

    /// <summary>The body of a batch send.</summary>
    public sealed class EventDataBatch
    {
        public List<EventData> events;
        /// <summary>The same on every send of one batch, so a resend after a lost reply is counted once.</summary>
        public string batchId;
    }

    /// <summary>The backend's lifetime statistics: <see cref="dictionary"/> is a JSON object of name to number, as text.</summary>
    public sealed class LifetimeStatsReturnObj
    {
        public string dictionary;
    }
}
