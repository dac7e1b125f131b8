/*
 * Puts a provider-neutral offer wall, with its notices as events, in front of the offer-wall SDK's
 * shared instance. A caller runs Init with an account present, hooks the close notice through
 * SetupListeners and then calls ShowContent. Init's success and the SDK's close callback come back
 * through the base class's Raise methods to whoever subscribed.
 */
using Glorantis.Engine;
using Glorantis.StandIns;

namespace Halvo
{
    /// <summary>The framework's offer-wall provider: readiness, start, showing and the wall's notices.</summary>
    public abstract class OfferWall : Behaviour
    {
        /// <summary>
        /// The empty starting delegate lets the Raise methods invoke each event without a null
        /// check.
        /// </summary>
        public event Action OnInitComplete = delegate { };
        public event Action OnPlacementClosed = delegate { };
        public event Action OnCurrencyEarned = delegate { };
        public event Action OnPlacementReady = delegate { };
        public event Action OnPlacementShowStart = delegate { };

        protected readonly string thisClassName;

        /// <summary>
        /// GetType yields the concrete class, so a log line from SdkOfferWall starts with
        /// "SdkOfferWall - ".
        /// </summary>
        protected OfferWall() => thisClassName = GetType().Name;

        public abstract bool IsContentReady();
        public abstract void Init(bool init);
        public abstract void ShowContent();
        public abstract void SetupListeners();
        public abstract void CleanupListeners();

        protected void Log(string msg) => Debug.Log(thisClassName + " - " + msg, LogLevel.Message);

        /// <summary>
        /// C# lets only the declaring class invoke an event, so subclasses must go through these
        /// methods.
        /// </summary>
        protected void RaiseInitComplete() => OnInitComplete();
        protected void RaisePlacementClosed() => OnPlacementClosed();
        // The SDK provider raises only the two above; the others stay for providers that have them.
        protected void RaiseCurrencyEarned() => OnCurrencyEarned();
        protected void RaisePlacementReady() => OnPlacementReady();
        protected void RaisePlacementShowStart() => OnPlacementShowStart();
    }

    /// <summary>The provider over the offer-wall SDK.</summary>
    public sealed class SdkOfferWall : OfferWall
    {
        /// <summary>The SDK's key for this app (a build setting).</summary>
        public string hash = "5d1c7e9a2b4f60838a17c2e4f9b06d3a";

        /// <summary>
        /// Kept in a field because unsubscribing needs a delegate equal to the one added.
        /// </summary>
        private Action<string> _closed;

        public override bool IsContentReady() => OfferWallSdk.Instance.isInitialised;

        public override void Init(bool init)
        {
            var sdk = OfferWallSdk.Instance;
            // The id follows the account: UID 42 gives "glorantisandroid_42", and a changed UID
            // fails the check below and starts the SDK again.
            var user = "glorantisandroid_" + Account.UID;
            Glorantis.DebugDev.Log("Offerwall user id " + user);
            // The SDK starts once; a later loading finish only reports it ready again.
            if (sdk.isInitialised && sdk.userId == user)
            {
                RaiseInitComplete();
                return;
            }
            // Completion is raised only from the success callback; a failure is just logged, so
            // subscribers hear nothing.
            sdk.Init(hash, user, () =>
            {
                Log("Init complete");
                RaiseInitComplete();
            }, _ => Glorantis.DebugDev.Log("Init FAIL"));
        }

        public override void ShowContent() => OfferWallSdk.Instance.ShowOfferWall();

        public override void SetupListeners()
        {
            var sdk = OfferWallSdk.Instance;
            _closed ??= message =>
            {
                Log("Offerwall closed. msg: " + message);
                RaisePlacementClosed();
            };
            // Removing first keeps a single subscription when this runs twice, so one close raises
            // one notice.
            sdk.OnOfferwallClosed -= _closed;
            sdk.OnOfferwallClosed += _closed;
        }

        public override void CleanupListeners() { }

        protected override void OnDestroy()
        {
            if (_closed != null) OfferWallSdk.Instance.OnOfferwallClosed -= _closed;
        }
    }
}
