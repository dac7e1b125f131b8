using System.Text.RegularExpressions;
using Glorantis.Engine;

namespace Glorantis.StandIns
{
    /// <summary>
    /// The offer-wall SDK: initialised with the app's key and a user id, it shows its own wall of partner offers
    /// (<see cref="OfferWallPanel"/>) and reports when the wall closes. The offers pay through the backend's
    /// offer-wall route, as the real service pays through the sats wallet.
    /// </summary>
    public sealed partial class OfferWallSdk
    {
        public static readonly SdkCallLog CallLog = new("offerwall.log.jsonl");

        private static OfferWallSdk _instance;
        public static OfferWallSdk Instance => _instance ??= new OfferWallSdk();

        public bool isInitialised { get; private set; }
        public string userId { get; private set; } = "";
        public int initialisations { get; private set; }
        /// <summary>The wall's own screen; set by the scene that holds it.</summary>
        public OfferWallPanel panel;

        public event Action<string> OnOfferwallClosed = delegate { };

        [GeneratedRegex("^[0-9a-f]{32}$")]
        private static partial Regex KeyPattern();

        /// <summary>Starts the SDK; a key that is not 32 lower-case hex digits fails.</summary>
        public void Init(string hash, string user, Action onSuccess, Action<string> onFailure)
        {
            if (string.IsNullOrEmpty(hash) || !KeyPattern().IsMatch(hash))
            {
                onFailure?.Invoke("invalid key");
                return;
            }
            userId = user ?? "";
            isInitialised = true;
            initialisations++;
            CallLog.Append("init", userId);
            onSuccess?.Invoke();
        }

        public void ShowOfferWall()
        {
            if (!isInitialised || panel == null) return;
            CallLog.Append("show", userId);
            panel.Open(this);
        }

        internal void Closed(string message) => OnOfferwallClosed(message);

        internal static void Reset() => _instance = null;
    }
}
