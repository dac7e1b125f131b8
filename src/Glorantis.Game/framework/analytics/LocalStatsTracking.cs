/*
 * Turns analytics events into running statistics and reacts when they rise. Awake loads the stored
 * totals and starts listening; events are held back until the rules arrive, when Init builds the
 * lookup from event description to increments, asks the backend for its totals and replays what
 * was held. From then on each event goes through Count and Add, which update one shared table,
 * tell listeners and check thresholds, after which the totals are stored. The backend's answer
 * comes in separately and is merged into the same table, so totals may be lifted after counting
 * has begun.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glorantis.Engine;
using Glorantis.StandIns;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis
{
    /// <summary>
    /// Counts statistics from analytics events as the first rules' statsSettings say, for this run and
    /// for the player's lifetime, keeps the lifetime totals stored, merges them with the backend's copy,
    /// and fires attribution events when an event happens or a statistic crosses a threshold.
    /// </summary>
    public sealed class LocalStatsTracking : Behaviour
    {
        /// <summary>
        /// At this limit the oldest held event makes room for the newest: the 501st pushes out the
        /// first.
        /// </summary>
        public const int MaxEventsBeforeInit = 500;
        private const string LogPrefix = "CPA Event Controller - ";

        public static LocalStatsTracking instance { get; private set; }
        /// <summary>
        /// Starting with an empty delegate lets the events be raised without a null check;
        /// ResetStatics puts an empty delegate back for the same reason.
        /// </summary>
        public static event Action OnStatsSet = delegate { };
        public static event Action<string, float, float> OnStatValueIncreased = delegate { };
        public static bool GotStats;

        public string getLifetimeStatsFunction = "Framework-GetLifetimeStats";
        public string _lifetimeStatsPrefKey = "LifetimeStats";

        private bool _initialised;
        /// <summary>
        /// True only while Init replays held events. It silences threshold events, while listeners
        /// of OnStatValueIncreased are still told.
        /// </summary>
        private bool _replaying;
        /// <summary>
        /// Set only on the tracker that subscribed, so an idle second one does not touch the
        /// subscriptions or the instance when destroyed.
        /// </summary>
        private bool _active;
        /// <summary>
        /// Session statistics and lifetime totals share this table and are told apart only by their
        /// name prefixes.
        /// </summary>
        private readonly Dictionary<string, float> _stats = new(StringComparer.Ordinal);
        // Names of the lifetime totals that were stored when the run began: they win over the server's.
        private readonly HashSet<string> _storedTotals = new(StringComparer.Ordinal);
        private StatsSettings _statsSettings;
        private List<EventProperties> _cpaEvents = new();
        private readonly List<EventData> _dataBeforeInit = new();
        /// <summary>
        /// Keyed by event description. Names are joined with their prefixes once, in
        /// BuildIncrements, so counting an event needs no string building for them.
        /// </summary>
        private Dictionary<string, Increment[]> _increments = new(StringComparer.Ordinal);
        private readonly ArrayBufferWriter<byte> _totalsBuffer = new(1024);
        private Utf8JsonWriter _totalsWriter;

        private enum Amount { One, NumberInfo, NumberInfo2 }
        private readonly record struct Increment(string SessionName, string TotalName, Amount Amount);

        /// <summary>
        /// Null until Init has run.
        /// </summary>
        public string SessionPrefix => _statsSettings?.sessionPrefix;
        public bool initialised => _initialised;
        /// <summary>The lifetime fetch has been answered (or has failed).</summary>
        public bool lifetimeAnswered { get; private set; }

        /// <summary>The statistic's value; 0 when it is unknown.</summary>
        public float GetCurrentValue(string stat) => stat != null && _stats.TryGetValue(stat, out var v) ? v : 0f;

        protected override void Awake()
        {
            if (instance != null && instance != this && !instance.destroyed)
            {
                Log.Message(LogPrefix + "a second tracker was created; it stays idle");
                enabled = false;
                return;
            }
            instance = this;
            _active = true;
            // Stored totals go in before anything is counted, so increments add to them and
            // thresholds compare against lifetime values.
            LoadStoredTotals();
            AWS.OnEventData += OnEventData;
            GameRules.OnRulesComplete += Init;
        }

        protected override void OnDestroy()
        {
            if (!_active) return;
            AWS.OnEventData -= OnEventData;
            GameRules.OnRulesComplete -= Init;
            if (instance == this) instance = null;
        }

        internal static void ResetStatics()
        {
            instance = null;
            GotStats = false;
            OnStatsSet = delegate { };
            OnStatValueIncreased = delegate { };
        }

        private static void Write(string message) => Log.Message(LogPrefix + message);

        private void Init()
        {
            GameRules.OnRulesComplete -= Init;
            if (_initialised) return;
            var rules = GameRules.instance != null ? GameRules.instance.rules : null;
            // Missing rules or settings become empty objects, so later code finds no tracked
            // statistics instead of meeting null.
            _statsSettings = rules?.statsSettings ?? new StatsSettings();
            _cpaEvents = rules?.cpaEvents ?? new List<EventProperties>();
            _increments = BuildIncrements(_statsSettings);
            // Set before the replay: an event raised by a listener during it is then counted
            // directly, not added to the list being enumerated.
            _initialised = true;
            Write("CPA event controller initialised");

            // The backend's reply arrives later through the dispatcher, whereas without a client
            // the callback runs right here, before the replay. Either way the settings it reads
            // are already in place.
            if (AWS.Instance != null)
                AWS.Instance.CallLambdaFunctionWithTypedCallback<LifetimeStatsReturnObj>(getLifetimeStatsFunction, Payloads.Base(), OnLifetimeStats);
            else
                OnLifetimeStats("no backend client", null);

            if (_dataBeforeInit.Count == 0) return;
            Write("Processing events called before init");
            // Counted now, but their attribution events belong to a time before the rules.
            _replaying = true;
            try
            {
                // Calls Count and not OnEventData, so instant attribution events are not fired for
                // held events.
                foreach (var e in _dataBeforeInit) Count(e);
            }
            finally { _replaying = false; }
            _dataBeforeInit.Clear();
        }

        private static Dictionary<string, Increment[]> BuildIncrements(StatsSettings settings)
        {
            var map = new Dictionary<string, Increment[]>(StringComparer.Ordinal);
            if (settings.trackedStats == null) return map;
            foreach (var (description, list) in settings.trackedStats)
            {
                if (description == null || list == null) continue;
                var increments = new List<Increment>(list.Count);
                foreach (var s in list)
                {
                    if (s == null) continue;
                    // Anything other than "1" or "numberInfo", null included, selects numberInfo2.
                    var amount = s.incrementBy == "1" ? Amount.One : s.incrementBy == "numberInfo" ? Amount.NumberInfo : Amount.NumberInfo2;
                    // One property feeds two statistics. With the prefixes "totalSession" and
                    // "total", LaddersCompleted gives totalSessionLaddersCompleted and
                    // totalLaddersCompleted.
                    increments.Add(new Increment(settings.sessionPrefix + s.propertyToIncrement, settings.totalPrefix + s.propertyToIncrement, amount));
                }
                map[description] = increments.ToArray();
            }
            return map;
        }

        private void OnEventData(EventData e)
        {
            if (e == null) return;
            if (!_initialised)
            {
                if (_dataBeforeInit.Count >= MaxEventsBeforeInit) _dataBeforeInit.RemoveAt(0);
                _dataBeforeInit.Add(e);
                return;
            }
            // Count catches its own exceptions, so a failure while counting does not keep the
            // instant events from firing.
            Count(e);
            FireInstantEvents(e.eventDescription);
        }

        private void Count(EventData e)
        {
            try
            {
                // Descriptions without an entry in the map end here, without a log line or a write
                // to the store.
                if (e.eventDescription == null || !_increments.TryGetValue(e.eventDescription, out var increments)) return;
                Write("_valueMapper.TryGetValue(" + e.eventDescription + ") FOUND");
                bool totalsChanged = false;
                foreach (var inc in increments)
                {
                    float amount = inc.Amount switch { Amount.One => 1f, Amount.NumberInfo => e.numberInfo, _ => e.numberInfo2 };
                    // A zero changes nothing, so it creates no entry and causes no store. Negative
                    // amounts do pass and lower the value, but Add announces only rises.
                    if (amount == 0f) continue;
                    Add(inc.SessionName, amount);
                    Add(inc.TotalName, amount);
                    totalsChanged = true;
                }
                // Stored once after all increments of the event, since each store writes the whole
                // table of totals.
                if (totalsChanged) StoreTotals();
            }
            catch (Exception ex)
            {
                Write(ex.Message);
            }
        }

        private void Add(string name, float amount)
        {
            float from = _stats.TryGetValue(name, out var v) ? v : 0f;
            float to = from + amount;
            // The new value is in the table before anyone is told, so a listener calling
            // GetCurrentValue sees it.
            _stats[name] = to;
            // Compares the results and not the amount, because a float can absorb a small
            // addition: 16777216 + 1 is still 16777216, and no rise is announced.
            if (from < to) RaiseIncreased(name, from, to);
        }

        private void RaiseIncreased(string stat, float from, float to)
        {
            // A listener's exception is logged here so that it cannot stop the threshold check
            // below or the remaining increments of the event.
            try { OnStatValueIncreased(stat, from, to); }
            catch (Exception ex) { Log.Exception(ex, "LocalStatsTracking.OnStatValueIncreased listener"); }
            if (!_replaying) FireThresholdEvents(stat, from, to);
        }

        private void FireInstantEvents(string description)
        {
            foreach (var entry in _cpaEvents)
            {
                if (entry == null || entry.property != description || entry.type != "instant") continue;
                if (entry.criteria != null)
                    foreach (var c in entry.criteria)
                    {
                        if (c == null || string.IsNullOrEmpty(c.token)) continue;
                        AttributionSdk.TrackEvent(c.token);
                        Write("Fired event related to " + entry.property + ", token: " + c.token);
                    }
                // The first matching entry ends the search, after all its criteria with a token
                // have fired; a later entry for the same description is not reached.
                return;
            }
        }

        private void FireThresholdEvents(string stat, float from, float to)
        {
            foreach (var entry in _cpaEvents)
            {
                if (entry?.criteria == null || entry.property != stat || entry.type != "threshold") continue;
                foreach (var c in entry.criteria)
                {
                    // The lower end is excluded and the upper included, so a threshold fires on
                    // the step that reaches it: 5 fires going from 4 to 5, but not from 5 to 6.
                    if (c == null || !(from < c.threshold && c.threshold <= to)) continue;
                    if (!string.IsNullOrEmpty(c.token))
                    {
                        AttributionSdk.TrackEvent(c.token);
                        Write(string.Format(CultureInfo.InvariantCulture, "Fired event related to {0}, threshold: {1}, token: {2}", entry.property, c.threshold, c.token));
                    }
                    // One criterion per entry, in list order: a step from 4 to 12 over thresholds
                    // listed as 5 and 10 fires only the 5. An empty token also ends the entry.
                    // Unlike instant events, other entries for the same statistic are still
                    // checked.
                    break;
                }
            }
        }

        // Lifetime totals -------------------------------------------------------------------------

        private void LoadStoredTotals()
        {
            var text = PlayerPrefs.GetString(_lifetimeStatsPrefKey, "");
            if (string.IsNullOrWhiteSpace(text)) return;
            if (!TryReadTable(text, out var stored, out var error))
            {
                Write("stored lifetime stats could not be read: " + error);
                return;
            }
            foreach (var (name, value) in stored)
            {
                // Written straight to the table and not through Add, so loading old totals raises
                // no listeners and crosses no thresholds.
                _stats[name] = value;
                _storedTotals.Add(name);
            }
        }

        private void OnLifetimeStats(string error, LifetimeStatsReturnObj reply)
        {
            // Set first, so it holds on every path: success, an empty or unreadable table, or an
            // error.
            lifetimeAnswered = true;
            if (error == null && reply != null)
            {
                GotStats = true;
                if (!TryReadTable(reply.dictionary, out var server, out var parseError))
                {
                    Write("server lifetime stats could not be read: " + parseError);
                    // An unreadable reply is treated like a failed call: the run goes on with the
                    // stored totals.
                    UseStoredTotals();
                    return;
                }
                if (server.Count == 0)
                {
                    Write("No Server LT stats found");
                    return;
                }
                MergeServerTotals(server);
                Write("Lifetime Stats found and deserialized");
                OnStatsSet();
                return;
            }
            UseStoredTotals();
        }

        private void UseStoredTotals()
        {
            // With nothing stored there is nothing to announce, so GotStats keeps its value and
            // OnStatsSet is not raised.
            if (_storedTotals.Count == 0) return;
            // Already counting from the stored copy since the run began.
            GotStats = true;
            Write("Lifetime Stats found and deserialized");
            OnStatsSet();
        }

        /// <summary>
        /// The server's totals fill in what the stored copy lacked, on top of what this run has counted
        /// since; stored totals and this run's session statistics stay as they are.
        /// </summary>
        private void MergeServerTotals(Dictionary<string, float> server)
        {
            var sessionPrefix = _statsSettings?.sessionPrefix;
            bool changed = false;
            foreach (var (name, value) in server)
            {
                // A total stored at 12 stays 12 even if the server says 40.
                if (_storedTotals.Contains(name)) continue;
                if (!string.IsNullOrEmpty(sessionPrefix) && name.StartsWith(sessionPrefix, StringComparison.Ordinal)) continue;
                float counted = _stats.TryGetValue(name, out var v) ? v : 0f;
                // For a total missing from the store, a server value of 40 and 3 counted in this
                // run give 43. Bypassing Add keeps the jump from firing milestones or attribution
                // events.
                _stats[name] = value + counted;
                // Marking the name as stored keeps the server's value from being added a second
                // time by another merge.
                _storedTotals.Add(name);
                changed = true;
            }
            if (changed) StoreTotals();
        }

        private void StoreTotals()
        {
            // An empty total prefix matches every name, so then all statistics are kept except
            // those with a non-empty session prefix, which the check below still recognises.
            var total = _statsSettings?.totalPrefix ?? "";
            var session = _statsSettings?.sessionPrefix;
            // With prefixes like "total" and "totalSession" a session statistic also starts with the total prefix.
            bool sessionInsideTotal = !string.IsNullOrEmpty(session) && session.Length > total.Length && session.StartsWith(total, StringComparison.Ordinal);
            _totalsBuffer.ResetWrittenCount();
            // One writer and one buffer are reused for every store, as this runs after each event
            // that changes a total.
            if (_totalsWriter == null) _totalsWriter = new Utf8JsonWriter(_totalsBuffer);
            else _totalsWriter.Reset(_totalsBuffer);
            _totalsWriter.WriteStartObject();
            foreach (var (name, value) in _stats)
            {
                if (!name.StartsWith(total, StringComparison.Ordinal)) continue;
                if (sessionInsideTotal && name.StartsWith(session, StringComparison.Ordinal)) continue;
                _totalsWriter.WriteNumber(name, AWS.Finite(value));
            }
            _totalsWriter.WriteEndObject();
            _totalsWriter.Flush();
            PlayerPrefs.SetString(_lifetimeStatsPrefKey, Encoding.UTF8.GetString(_totalsBuffer.WrittenSpan));
        }

        /// <summary>Reads a JSON object of name to number; entries that are not numbers are skipped.</summary>
        private static bool TryReadTable(string text, out Dictionary<string, float> table, out string error)
        {
            table = new Dictionary<string, float>(StringComparer.Ordinal);
            error = null;
            // Blank text and a JSON null both count as an empty table, not as an error.
            if (string.IsNullOrWhiteSpace(text)) return true;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind == JsonValueKind.Null) return true;
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    error = "not a JSON object";
                    return false;
                }
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    double d;
                    // Numbers sent as strings are accepted too, read with a decimal point whatever
                    // the device's culture.
                    if (p.Value.ValueKind == JsonValueKind.Number) d = p.Value.GetDouble();
                    else if (p.Value.ValueKind == JsonValueKind.String && double.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) d = s;
                    else continue;
                    float f = (float)d;
                    // The check follows the narrowing to float, because a valid double such as
                    // 1e39 becomes infinity there and is skipped. If a name occurs twice, the last
                    // usable value wins.
                    if (float.IsFinite(f)) table[p.Name] = f;
                }
                return true;
            }
            catch (JsonException e)
            {
                error = e.Message;
                return false;
            }
        }
    }
}
