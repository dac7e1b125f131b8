using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>Connects the attribution SDK when the app starts and each time it comes back from a pause.</summary>
    public sealed class AttributionInitialiser : Behaviour
    {
        /// <summary>The attribution API key (a build setting).</summary>
        public string apiKey = "Q7M2X9K4T1B8V6N3C5Z0L2P7H4R9D1F6";

        protected override void Start() => Connect();

        protected override void OnApplicationPause(bool paused)
        {
            if (!paused) Connect();
        }

        private void Connect() => AttributionSdk.GetInstance(apiKey).Connect();
    }
}
