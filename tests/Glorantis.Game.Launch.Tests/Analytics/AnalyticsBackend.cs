/*
 * Runs a local backend whose analytics functions the tests script, and drives the game's analytics
 * client against it. A test sets the fields of the handlers, the backend calls them, and the test
 * reads what they received from concurrent queues. AnalyticsRun points static state (preference
 * store, endpoints, account) at that backend before it builds the scene, and its Game stepper then
 * advances the frames. The usual order is Reset, a new run, DeliverRules, then recording events
 * and stepping until a condition holds. Because the state is static, two runs alive at once would
 * share it.
 */
using System.Collections.Concurrent;
using Glorantis.Backend;
using Glorantis.Backend.Functions;
using Glorantis.Engine;
using Halvo;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis.Tests.Analytics
{
    /// <summary>
    /// The real local backend with scripted analytics functions: the rules document, the batch and
    /// single-event recorders (which can fail or answer late) and the lifetime statistics.
    /// </summary>
    public sealed class AnalyticsBackend : IAsyncDisposable, Xunit.IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has finished; Endpoints reads it and so must come later.
        /// </summary>
        public LocalBackend Backend { get; private set; }
        public readonly RulesHandler Rules = new();
        public readonly BatchHandler Batches = new();
        public readonly SingleHandler Singles = new();
        public readonly LifetimeHandler Lifetime = new();

        /// <summary>
        /// Passes the same handler objects that the fields expose, so a script set by a test takes
        /// effect on the next call without a restart.
        /// </summary>
        public async ValueTask InitializeAsync()
            => Backend = await LocalBackend.StartTemporaryAsync(seed: 7, extraHandlers: new IFunctionHandler[] { Rules, Batches, Singles, Lifetime });

        /// <summary>
        /// The null check covers a start that failed before Backend was assigned.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            if (Backend != null) await Backend.DisposeAsync();
        }

        /// <summary>Forgets what earlier tests scripted and received.</summary>
        public void Reset()
        {
            // The handlers live as long as the fixture, so each scripted value must go back to its
            // default here. A new handler field that tests change needs a line here too, or its
            // value leaks into the next test.
            Rules.Json = RulesJson();
            Batches.Received.Clear();
            Batches.Ids.Clear();
            Batches.Fail = false;
            Batches.Delay = TimeSpan.Zero;
            Singles.Received.Clear();
            Lifetime.Dictionary = "{}";
            Lifetime.Fail = false;
            Lifetime.Calls = 0;
        }

        /// <summary>
        /// Builds a new object per call, so one run's timeout does not alter the endpoints of
        /// another.
        /// </summary>
        public BackendEndpoints Endpoints(TimeSpan timeout)
        {
            var e = BackendEndpoints.ForLocal(Backend.BaseUrl, Backend.Settings.IdentityPoolId, Backend.Settings.Region,
                Backend.Settings.ProviderTestSecret);
            e.CallTimeout = timeout;
            return e;
        }

        /// <summary>A rules document with the analytics blocks; the arguments are raw JSON values.</summary>
        public static string RulesJson(string awsEventSettings = "{\"batchEvents\": true, \"sendInterval\": 60, \"immediateSendEvents\": [\"Purchase\"]}",
            string statsSettings = "null", string cpaEvents = "null", float sessionGracePeriod = 1800)
        {
            // Null leaves the key out of the document, which is a different case from the text
            // "null" that the other two blocks default to. RulesJson(null) gives {"statsSettings":
            // null, "cpaEvents": null, "sessionGracePeriod": 1800}.
            var aws = awsEventSettings == null ? "" : "\"awsEventSettings\": " + awsEventSettings + ",";
            // The invariant culture keeps the decimal point: 0.5 written as 0,5 would break the
            // JSON.
            return "{" + aws + "\"statsSettings\": " + statsSettings + ", \"cpaEvents\": " + cpaEvents
                   + ", \"sessionGracePeriod\": " + sessionGracePeriod.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        }

        public sealed class RulesHandler : FunctionHandler<BasePayloadRecord, FunctionResult>
        {
            /// <summary>
            /// Volatile because the test writes it while the backend may read it on another thread.
            /// </summary>
            public volatile string Json = RulesJson();
            public override string Name => "GameSettings";
            protected override FunctionResult Handle(BasePayloadRecord r, FunctionContext ctx) => FunctionResult.Raw(Json);
        }

        public sealed class BatchHandler : AsyncFunctionHandler<EventDataBatch, Dictionary<string, string>>
        {
            /// <summary>
            /// Holds accepted batches in order of arrival; a refused send leaves its id in Ids but
            /// nothing here.
            /// </summary>
            public readonly ConcurrentQueue<List<EventData>> Received = new();
            /// <summary>The batch id of every send, refused ones included.</summary>
            public readonly ConcurrentQueue<string> Ids = new();
            public volatile bool Fail;
            /// <summary>
            /// Read at the start of Handle, so it must be set before the send it should slow down.
            /// </summary>
            public TimeSpan Delay;
            public override string Name => "Framework-RecordEventBatch";

            /// <summary>
            /// Copies the queue on each read, so the list a test holds does not change while more
            /// batches arrive.
            /// </summary>
            public List<List<EventData>> Batches => Received.ToList();
            public List<string> Descriptions => Received.SelectMany(b => b).Select(e => e.eventDescription).ToList();

            protected override async Task<Dictionary<string, string>> Handle(EventDataBatch r, FunctionContext ctx)
            {
                // A call cancelled during this wait leaves neither an id nor events behind.
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, ctx.Cancellation);
                // Must stay ahead of the failure check, or refused sends would be missing and
                // resends could not be compared by id.
                Ids.Enqueue(r.batchId);
                if (Fail) throw new FunctionError("events are not taken now");
                // A batch without a list still counts as one received batch, and Descriptions can
                // flatten it without meeting null.
                Received.Enqueue(r.events ?? new List<EventData>());
                return new Dictionary<string, string>();
            }
        }

        public sealed class SingleHandler : FunctionHandler<EventData, Dictionary<string, string>>
        {
            public readonly ConcurrentQueue<EventData> Received = new();
            public override string Name => "Framework-RecordEvent";
            protected override Dictionary<string, string> Handle(EventData r, FunctionContext ctx)
            {
                Received.Enqueue(r);
                return new Dictionary<string, string>();
            }
        }

        public sealed class LifetimeHandler : FunctionHandler<BasePayloadRecord, LifetimeStatsReturnObj>
        {
            /// <summary>
            /// The statistics travel as JSON text inside the reply object, so a test can script an
            /// empty or odd text here and leave the reply itself well formed.
            /// </summary>
            public volatile string Dictionary = "{}";
            public volatile bool Fail;
            public int Calls;
            public override string Name => "Framework-GetLifetimeStats";
            protected override LifetimeStatsReturnObj Handle(BasePayloadRecord r, FunctionContext ctx)
            {
                // Counted before the failure check, so refused calls are included; the increment
                // is atomic because calls may overlap.
                Interlocked.Increment(ref Calls);
                if (Fail) throw new FunctionError("no statistics today");
                return new LifetimeStatsReturnObj { dictionary = Dictionary };
            }
        }

        /// <summary>
        /// Request type of the rules and lifetime handlers. Neither reads its fields, so the
        /// answers are the same for every player.
        /// </summary>
        public sealed class BasePayloadRecord { public string gameName; public string UID; }
    }

    /// <summary>
    /// One run of the app: a headless scene with the backend client and the rules fetcher over a
    /// preference store that outlives the run when the test hands the same one to the next run.
    /// </summary>
    public sealed class AnalyticsRun : IDisposable
    {
        private readonly GameObject _root;
        private bool _disposed;

        /// <summary>
        /// The store and the endpoints are set before the components are added, so whatever those
        /// read on start-up belongs to this run. Without a store the run begins with an empty one,
        /// as on a fresh install.
        /// </summary>
        public AnalyticsRun(AnalyticsBackend server, IKeyValueStore store = null, DateTime? deviceUtc = null, double callTimeoutSeconds = 5)
        {
            PlayerPrefs.Store = store ?? new MemoryKeyValueStore();
            BackendEndpoints.Current = server.Endpoints(TimeSpan.FromSeconds(callTimeoutSeconds));
            Game = new FrameStepper(deviceUtc);
            Account.UID = "player-1";
            _root = new GameObject("Managers");
            Aws = _root.AddComponent<AWS>();
            Rules = _root.AddComponent<GameRules>();
            AWS.OnEventData += e => Events.Add(e);
        }

        public FrameStepper Game { get; }
        public AWS Aws { get; }
        public GameRules Rules { get; }
        /// <summary>
        /// Reads the static property, so once a later run has set its own store this returns that
        /// one.
        /// </summary>
        public IKeyValueStore Store => PlayerPrefs.Store;
        /// <summary>Every event recorded in this run, as local listeners heard it.</summary>
        public List<EventData> Events { get; } = new();

        /// <summary>
        /// Puts the component on the object that holds AWS and GameRules. Add it before
        /// DeliverRules if it has to hear the rules arrive.
        /// </summary>
        public T Add<T>() where T : Behaviour, new() => _root.AddComponent<T>();

        /// <summary>Fetches the rules from the backend and steps frames until they have been handed out.</summary>
        public void DeliverRules()
        {
            // The counter is local and the handler is attached before the fetch, so a second call
            // waits for its own answer and is not satisfied by the first.
            int done = 0;
            GameRules.OnRulesComplete += () => done++;
            Rules.FetchGameRules();
            Game.Until("the rules arrived", () => done > 0);
        }

        /// <summary>
        /// The null fills the second description, which sits between the two numbers in
        /// RecordEvent.
        /// </summary>
        public void Record(string description, float? number = null, float? number2 = null, string location = "Lobby")
            => Aws.RecordEvent(location, description, number, null, number2);

        /// <summary>The stored copy as the frame's end leaves it.</summary>
        public string StoredBatch
        {
            get
            {
                // Reading this property writes to the store: it saves the queue first, so a test
                // need not step a frame. Null means that the key is absent.
                Aws.SaveQueuedEvents();
                return PlayerPrefs.HasKey(AWS.BatchedEventsKey) ? PlayerPrefs.GetString(AWS.BatchedEventsKey) : null;
            }
        }

        public List<string> StoredDescriptions()
        {
            var text = StoredBatch;
            // An absent copy becomes an empty list; use StoredBatch where a test must tell the two
            // apart.
            if (text == null) return new List<string>();
            return System.Text.Json.JsonSerializer.Deserialize<List<EventData>>(text, AWS.JsonOptions).Select(e => e.eventDescription).ToList();
        }

        /// <summary>Steps frames until no batch is waiting for the server.</summary>
        public void SettleSends() => Game.Until("the batch was answered", () => !Aws.IsSendingBatch);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try { Game.Dispose(); }
            finally
            {
                // Runs even if the stepper throws, so later code does not keep calling this run's
                // server. The preference store is left in place, because a test may hand it to the
                // next run.
                BackendEndpoints.Current = new BackendEndpoints();
            }
        }
    }
}
