using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>The attribution SDK: an instance per API key that connects, and event tracking by token.</summary>
    public sealed class AttributionSdk
    {
        public static readonly SdkCallLog CallLog = new("attribution.log.jsonl");
        private static readonly Dictionary<string, AttributionSdk> Instances = new(StringComparer.Ordinal);

        private AttributionSdk(string apiKey) => this.apiKey = apiKey;

        public string apiKey { get; }
        public bool connected { get; private set; }
        public int connections { get; private set; }

        /// <summary>The SDK's instance for the key; the same one on every call with that key.</summary>
        public static AttributionSdk GetInstance(string apiKey)
        {
            if (string.IsNullOrEmpty(apiKey)) throw new ArgumentException("The attribution SDK needs an API key.", nameof(apiKey));
            if (!Instances.TryGetValue(apiKey, out var sdk)) Instances[apiKey] = sdk = new AttributionSdk(apiKey);
            return sdk;
        }

        public void Connect()
        {
            connected = true;
            connections++;
            CallLog.Append("connect", key: Masked(apiKey));
        }

        /// <summary>Tracks the event with this token; an empty token tracks nothing.</summary>
        public static void TrackEvent(string token)
        {
            if (string.IsNullOrEmpty(token)) return;
            CallLog.Append("trackEvent", token);
        }

        // The key is a build setting, but it still does not belong in a log.
        private static string Masked(string key) => key.Length <= 4 ? "****" : "****" + key[^4..];

        internal static void Reset() => Instances.Clear();
    }
}
