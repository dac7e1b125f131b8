/*
 * Checks how recorded events are queued, batched, stored and resent, by comparing what the local
 * backend received with what remains in the client and its preference store. A typical test
 * scripts the server, starts a run and calls StartSending, which uses up the timer's first call,
 * the one kept for a batch left by an earlier run. NextInterval then makes the following send due.
 * The server notes a batch before the client has handled the answer, so tests wait for the arrival
 * and then call SettleSends before they look at client state.
 */
using Glorantis.Engine;
using Halvo;
using Xunit;
using PlayerPrefs = Halvo.PlayerPrefs;

namespace Glorantis.Tests.Analytics
{
    /// <summary>The event pipeline against the real local backend: queueing, batches, the stored copy, transitions.</summary>
    public sealed class AnalyticsPipelineTests : IClassFixture<AnalyticsBackend>, IDisposable
    {
        /// <summary>
        /// Matches the sendInterval of 60 in the default rules; if that grows, NextInterval no
        /// longer makes a send due.
        /// </summary>
        private static readonly TimeSpan Interval = TimeSpan.FromSeconds(60);
        private readonly AnalyticsBackend _server;
        /// <summary>
        /// Guarded by locking the list itself, since log lines may come from other threads than the
        /// test's.
        /// </summary>
        private readonly List<(LogType type, string text)> _log = new();

        public AnalyticsPipelineTests(AnalyticsBackend server)
        {
            // xUnit creates this class anew for each test but shares the fixture, so the server
            // has to be cleared here.
            _server = server;
            _server.Reset();
            Log.LineWritten += Capture;
        }

        public void Dispose()
        {
            // The event is static: without this, finished tests would go on capturing the lines of
            // later ones.
            Log.LineWritten -= Capture;
            PlayerPrefs.Store = new MemoryKeyValueStore();
        }

        private void Capture(LogType t, string s) { lock (_log) _log.Add((t, s)); }

        /// <summary>Delivers the rules and lets the timer's first call (the stored batch's turn) happen.</summary>
        private static void StartSending(AnalyticsRun run)
        {
            // The rules come first because sending waits for them. The step after them spends the
            // first timer call, so that a later NextInterval reaches the queue itself.
            run.DeliverRules();
            TimerStep(run);
        }

        private static void NextInterval(AnalyticsRun run)
        {
            // Both parts are needed: the clock makes the send due, and the fixed step lets the
            // timer notice it.
            run.Game.DeviceClock.Advance(Interval);
            TimerStep(run);
        }

        // The timer runs on the fixed step: a frame as long as one step always runs it.
        private static void TimerStep(AnalyticsRun run) => run.Game.Step(1, Time.fixedDeltaTime);

        /// <summary>
        /// Counts accepted batches only, so a refused send does not shift the index. Wait for the
        /// arrival first, or the index is out of range.
        /// </summary>
        private List<string> Batch(int index) => _server.Batches.Batches[index].Select(e => e.eventDescription).ToList();

        [Fact]
        public void BeforeTheRulesEventsAreQueuedInMemoryOnly()
        {
            using var run = new AnalyticsRun(_server);
            run.Record("Opened");
            run.Record("Purchase");
            run.Game.Step(3);
            // Ten minutes is ten times the default interval, so a timer that ran without rules
            // would show up here.
            run.Game.DeviceClock.Advance(TimeSpan.FromMinutes(10));
            run.Game.Step(3);

            Assert.Equal(2, run.Aws.QueuedEventCount);
            Assert.Equal(new[] { "Opened", "Purchase" }, run.Events.Select(e => e.eventDescription));
            // StoredBatch asks for a save, yet nothing may be written before the rules: the key
            // may still hold an earlier run's unsent batch, which the new queue would overwrite.
            Assert.Null(run.StoredBatch);
            Assert.False(run.Aws.IsSendingBatch);
            Assert.Empty(_server.Batches.Received);
        }

        [Fact]
        public void EventsAreStampedAndImpossibleNumbersGoAsZero()
        {
            // Batching is off so that each event reaches the single-event recorder and can be
            // checked field by field.
            _server.Rules.Json = AnalyticsBackend.RulesJson("{\"batchEvents\": false, \"sendInterval\": 60}");
            var store = new MemoryKeyValueStore();
            // The session number and the country are read from the store, so they must be there
            // before the run starts. The integer 4 is expected in the event as the text "4".
            store.SetInt("currentSessionGuid", 4);
            store.SetString("Country", "GB");
            // The odd 123 milliseconds show that the time stamp keeps its full precision and comes
            // from the device clock.
            using var run = new AnalyticsRun(_server, store, deviceUtc: new DateTime(2026, 3, 1, 10, 0, 0, 123, DateTimeKind.Utc));
            Account.DBID = "77";
            StartSending(run);

            // JSON has no notation for NaN or infinity, so both must have become 0 by the time
            // they arrive.
            run.Aws.RecordEvent("Quiz", "Answer", float.NaN, "second", float.PositiveInfinity, "third");
            run.Aws.RecordEvent("Quiz", "Plain", UIDOverride: "someone-else");
            run.Game.Until("both events arrived", () => _server.Singles.Received.Count == 2);

            var sent = _server.Singles.Received.ToList();
            // Looked up by description because two separate calls may arrive in either order.
            var answer = sent.Single(e => e.eventDescription == "Answer");
            Assert.Equal(("player-1", "77", "glorantisandroid", "4", "GB"), (answer.UID, answer.DBID, answer.gameName, answer.sessionID, answer.country));
            Assert.Equal((0f, 0f, "second", "third", "Quiz"), (answer.numberInfo, answer.numberInfo2, answer.eventDescription2, answer.eventDescription3, answer.location));
            Assert.Equal(new DateTimeOffset(2026, 3, 1, 10, 0, 0, 123, TimeSpan.Zero).ToUnixTimeMilliseconds(), answer.timeStamp);
            Assert.Equal(Platform.AppVersion, answer.version);
            var plain = sent.Single(e => e.eventDescription == "Plain");
            // The override replaces the account's UID for this one event; numbers left out arrive
            // as 0 and texts left out as null.
            Assert.Equal(("someone-else", 0f, 0f, (string)null), (plain.UID, plain.numberInfo, plain.numberInfo2, plain.eventDescription2));
        }

        [Fact]
        public void TheFirstSendOfARunSendsOnlyThePreviousRunsBatch()
        {
            var store = new MemoryKeyValueStore();
            using (var first = new AnalyticsRun(_server, store))
            {
                StartSending(first);
                first.Record("A");
                first.Record("B");
                // This read also performs the save that puts A and B into the shared store for the
                // second run.
                Assert.Equal(new[] { "A", "B" }, first.StoredDescriptions());
            } // killed before its next send

            using var run = new AnalyticsRun(_server, store);
            run.Record("Purchase"); // immediate, but recorded before the stored batch has gone
            StartSending(run);
            run.Game.Until("the stored batch arrived", () => _server.Batches.Received.Count == 1);
            run.SettleSends();
            Assert.Equal(new[] { "A", "B" }, Batch(0));
            // The new event is stored once the old batch is confirmed, and was not mixed into it.
            Assert.Equal(new[] { "Purchase" }, run.StoredDescriptions());

            // More frames without moving the clock must not bring a second send, although the
            // queue holds an immediate event.
            run.Game.Step(5);
            Assert.Single(_server.Batches.Received);
            NextInterval(run);
            run.Game.Until("the queue arrived", () => _server.Batches.Received.Count == 2);
            run.SettleSends();
            Assert.Equal(new[] { "Purchase" }, Batch(1));
            // A confirmed batch removes the stored copy; otherwise the next run would send it
            // again.
            Assert.Null(run.StoredBatch);
        }

        [Fact]
        public void AnImmediateEventSendsTheQueueAtOnce()
        {
            using var run = new AnalyticsRun(_server);
            StartSending(run);
            run.Record("Browse");
            // Purchase is in the default immediateSendEvents, so it sends the whole queue, Browse
            // included, with no interval passing.
            run.Record("Purchase");
            run.Game.Until("the batch arrived", () => _server.Batches.Received.Count == 1);
            run.SettleSends();
            Assert.Equal(new[] { "Browse", "Purchase" }, Batch(0));
            Assert.Null(run.StoredBatch);
            Assert.Equal(0, run.Aws.QueuedEventCount);
        }

        [Fact]
        public void AFailedSendKeepsTheEventsAndTheStoredCopy()
        {
            using var run = new AnalyticsRun(_server);
            StartSending(run);
            // Set after StartSending and before Purchase, which triggers the send at once.
            _server.Batches.Fail = true;
            run.Record("A");
            run.Record("Purchase");
            // Proves that a send has started; without it SettleSends could return immediately and
            // the test would pass for the wrong reason.
            Assert.True(run.Aws.IsSendingBatch);
            run.SettleSends();

            Assert.Equal(2, run.Aws.QueuedEventCount);
            Assert.Equal(new[] { "A", "Purchase" }, run.StoredDescriptions());
            run.Record("C");
            // Later events go behind the returned ones, so the order of recording survives a
            // failure.
            Assert.Equal(new[] { "A", "Purchase", "C" }, run.StoredDescriptions());

            _server.Batches.Fail = false;
            NextInterval(run);
            run.Game.Until("the retry arrived", () => _server.Batches.Received.Count == 1);
            run.SettleSends();
            // The retry carries the returned events and the newer one as a single batch.
            Assert.Equal(new[] { "A", "Purchase", "C" }, Batch(0));
            Assert.Null(run.StoredBatch);
            // The text comes from the error that the scripted handler throws; a refused send must
            // not put it in the log.
            lock (_log) Assert.DoesNotContain(_log, l => l.text.Contains("not taken now"));
        }

        [Fact]
        public void AFailedBatchBackInTheQueueKeepsTheNewestThousand()
        {
            using var run = new AnalyticsRun(_server);
            // 1100 events against a limit of 1000 means that the oldest 100, E0 to E99, are lost,
            // which leaves E100 to E1099.
            for (int i = 0; i < 1100; i++) run.Record("E" + i);
            StartSending(run);
            // The store is empty, so the first timer call had nothing to send, and the send
            // refused here is the queue's own first one.
            _server.Batches.Fail = true;
            NextInterval(run);
            Assert.True(run.Aws.IsSendingBatch);
            run.SettleSends();

            Assert.Equal(AWS.MaxQueuedEvents, run.Aws.QueuedEventCount);
            var stored = run.StoredDescriptions();
            Assert.Equal(("E100", "E1099"), (stored[0], stored[^1]));
        }

        [Fact]
        public void WhileABatchIsInFlightItsEventsAreNotSentAgain()
        {
            // Keeps the first batch unanswered while the test records more events and makes the
            // timer due.
            _server.Batches.Delay = TimeSpan.FromMilliseconds(600);
            using var run = new AnalyticsRun(_server);
            StartSending(run);
            run.Record("A");
            run.Record("Purchase");
            run.Record("B");
            run.Record("Purchase");
            NextInterval(run); // the timer is due too
            // The stored copy covers the two events in flight as well as the two waiting, so a
            // quit at this moment would lose none of them.
            Assert.Equal(new[] { "A", "Purchase", "B", "Purchase" }, run.StoredDescriptions());
            // Neither the second Purchase nor the due timer may start another send or add to the
            // one in flight.
            Assert.Equal(2, run.Aws.InFlightEventCount);

            // No further NextInterval is needed: the second batch follows once the first has been
            // answered.
            run.Game.Until("both batches arrived", () => _server.Batches.Received.Count == 2);
            run.SettleSends();
            Assert.Equal(new[] { "A", "Purchase" }, Batch(0));
            Assert.Equal(new[] { "B", "Purchase" }, Batch(1));
            Assert.Null(run.StoredBatch);
        }

        [Fact]
        public void TheSendTimerKeepsToTheFixedStepSoStoppedTimeHoldsTheBatch()
        {
            using var run = new AnalyticsRun(_server);
            StartSending(run);
            run.Record("A");
            Time.timeScale = 0;
            // The device clock passes the interval, but at time scale 0 the fixed step does not
            // run, so the timer cannot see that it is due.
            NextInterval(run);
            run.Game.Step(10);
            Assert.False(run.Aws.IsSendingBatch);
            Assert.Equal(1, run.Aws.QueuedEventCount);

            Time.timeScale = 1;
            // The clock is not moved again, as the interval already ran out while time stood
            // still.
            TimerStep(run);
            run.Game.Until("the queue arrived", () => _server.Batches.Received.Count == 1);
            Assert.Equal(new[] { "A" }, Batch(0));
        }

        /// <summary>
        /// Broken JSON and an object in place of a list must each leave a warning, while an empty
        /// text and an empty list are dropped silently. In all four cases the events of the new run
        /// must still be sent.
        /// </summary>
        [Theory]
        [InlineData("[{\"UID\": \"x\", \"numberInfo\": ", true)]
        [InlineData("{\"events\": []}", true)]
        [InlineData("", false)]
        [InlineData("[]", false)]
        public void AStoredBatchThatIsNotAListIsDroppedAndThePipelineGoesOn(string stored, bool warned)
        {
            var store = new MemoryKeyValueStore();
            store.SetString(AWS.BatchedEventsKey, stored);
            using var run = new AnalyticsRun(_server, store);
            run.Record("A");
            StartSending(run);
            run.Game.Step(5);

            Assert.Empty(_server.Batches.Received);
            // The unusable text has been replaced by the new queue, so it cannot come back in the
            // next run.
            Assert.Equal(new[] { "A" }, run.StoredDescriptions());
            // Compares in both directions, so a warning in the silent cases fails the test too.
            lock (_log) Assert.Equal(warned, _log.Any(l => l.type == LogType.Warning && l.text.StartsWith("The stored analytics batch could not be read", StringComparison.Ordinal)));

            NextInterval(run);
            run.Game.Until("the queue arrived", () => _server.Batches.Received.Count == 1);
            Assert.Equal(new[] { "A" }, Batch(0));
        }

        [Fact]
        public void WithoutBatchingEachEventGoesAloneAndOnlyTheEarlyQueueIsABatch()
        {
            _server.Rules.Json = AnalyticsBackend.RulesJson("{\"batchEvents\": false, \"sendInterval\": 60, \"immediateSendEvents\": [\"Purchase\"]}");
            using var run = new AnalyticsRun(_server);
            // Recorded before the client knows that batching is off, so this event goes into the
            // queue and later leaves as a batch.
            run.Record("Early");
            StartSending(run);
            // Kept to show that the two events recorded next bypass the stored batch.
            var storedAfterFirstCall = run.StoredBatch;
            run.Record("Purchase");
            run.Record("Late");
            Assert.Equal(storedAfterFirstCall, run.StoredBatch);
            run.Game.Until("the single events arrived", () => _server.Singles.Received.Count == 2);
            // Purchase is listed as immediate, but without batching it travels alone and does not
            // push out the early queue.
            Assert.Empty(_server.Batches.Received);

            NextInterval(run);
            run.Game.Until("the early queue arrived", () => _server.Batches.Received.Count == 1);
            run.SettleSends();
            Assert.Equal(new[] { "Early" }, Batch(0));
            // The single calls may finish in either order, so they are sorted; descending puts
            // Purchase before Late.
            Assert.Equal(new[] { "Purchase", "Late" }, _server.Singles.Received.Select(e => e.eventDescription).OrderByDescending(d => d));
            Assert.Null(run.StoredBatch);
        }

        /// <summary>
        /// A missing block gives batching, 60 seconds and no immediate events. A null list becomes
        /// an empty one, and an interval written as the text "30" is read as the number 30.
        /// </summary>
        [Theory]
        [InlineData(null, true, 60, new string[0])]
        [InlineData("{\"batchEvents\": false, \"sendInterval\": 5, \"immediateSendEvents\": null}", false, 5, new string[0])]
        [InlineData("{\"batchEvents\": true, \"sendInterval\": \"30\", \"immediateSendEvents\": [\"Win\", \"Purchase\"]}", true, 30, new[] { "Win", "Purchase" })]
        public void TheFirstRulesSettleTheSettingsForTheRun(string block, bool batch, int interval, string[] immediate)
        {
            _server.Rules.Json = AnalyticsBackend.RulesJson(block);
            using var run = new AnalyticsRun(_server);
            run.DeliverRules();
            // This second document changes the interval and the immediate list in every case, so
            // applying it would show.
            _server.Rules.Json = AnalyticsBackend.RulesJson("{\"batchEvents\": true, \"sendInterval\": 999, \"immediateSendEvents\": [\"Other\"]}");
            run.DeliverRules();

            var s = run.Aws.awsEventSettings;
            Assert.Equal((batch, interval), (s.batchEvents, s.sendInterval));
            Assert.Equal(immediate, s.immediateSendEvents);
        }

        [Fact]
        public void TransitionsRecordChangesOnlyAndStartFromAppLaunch()
        {
            using var run = new AnalyticsRun(_server);
            var raised = new List<(string to, string from)>();
            AWS.OnAppTransition += (to, from) => raised.Add((to, from));

            run.Aws.RecordTransition("Lobby");
            // Repeating the current location must neither raise the event nor record one.
            run.Aws.RecordTransition("Lobby");
            // Takes its location from the last transition, so it is recorded under Lobby.
            run.Aws.RecordEventFromCurrentLocation("Tapped");
            run.Aws.RecordTransition("Quiz");

            Assert.Equal(new[] { ("Lobby", "App_Launch"), ("Quiz", "Lobby") }, raised);
            Assert.Equal(new[] { ("Lobby", "Transition", "App_Launch"), ("Lobby", "Tapped", null), ("Quiz", "Transition", "Lobby") },
                run.Events.Select(e => (e.location, e.eventDescription, e.eventDescription2)));
            Assert.Equal("Quiz", run.Aws.LastTransitionEventLocation);
        }

        [Fact]
        public void AQuitRightAfterRecordingKeepsEveryEvent()
        {
            var store = new MemoryKeyValueStore();
            using (var first = new AnalyticsRun(_server, store))
            {
                StartSending(first);
                for (int i = 0; i < 50; i++) first.Record("E" + i);
            } // quit in the same frame: no frame's end has written the stored copy

            // Reads the store directly, because StoredBatch would ask for a save first and hide a
            // missing write.
            var stored = System.Text.Json.JsonSerializer.Deserialize<List<EventData>>(store.GetString(AWS.BatchedEventsKey) ?? "", AWS.JsonOptions);
            Assert.Equal(Enumerable.Range(0, 50).Select(i => "E" + i), stored.Select(e => e.eventDescription));
        }

        /// <summary>
        /// A stable id lets a receiver tell a resend from a new batch, so it has to survive
        /// failures, added events and a restart. Two sends are refused in the first run, the second
        /// run delivers the stored batch, and C then goes out under a new id.
        /// </summary>
        [Fact]
        public void ABatchKeepsItsIdOnEveryResendAcrossRunsAndTheNextBatchHasItsOwn()
        {
            var store = new MemoryKeyValueStore();
            using (var first = new AnalyticsRun(_server, store))
            {
                StartSending(first);
                first.Record("A");
                _server.Batches.Fail = true;
                NextInterval(first);
                first.SettleSends();
                // B joins after the first refusal, yet the batch of A and B is expected under the
                // id that A was first sent with.
                first.Record("B");
                NextInterval(first);
                first.SettleSends();
            } // quit with the batch unconfirmed

            _server.Batches.Fail = false;
            using var run = new AnalyticsRun(_server, store);
            StartSending(run);
            run.Game.Until("the stored batch arrived", () => _server.Batches.Received.Count == 1);
            run.SettleSends();
            run.Record("C");
            NextInterval(run);
            run.Game.Until("the next batch arrived", () => _server.Batches.Received.Count == 2);
            run.SettleSends();

            var ids = _server.Batches.Ids.ToList();
            // Two refused sends and two accepted ones make four ids, although only two batches
            // were received.
            Assert.Equal(4, ids.Count);
            Assert.All(ids, id => Assert.False(string.IsNullOrEmpty(id)));
            Assert.Equal(new[] { ids[0], ids[0], ids[0] }, ids.Take(3));
            Assert.NotEqual(ids[0], ids[3]);
            Assert.Equal(new[] { "A", "B" }, Batch(0));
            Assert.Equal(new[] { "C" }, Batch(1));
            // The stored id goes with the confirmed batch, so a later batch cannot pick it up.
            Assert.False(store.HasKey(AWS.BatchedEventsIdKey));
        }
    }
}
