/*
 * Times the recording of analytics events with and without a stored copy, then the write of that
 * copy at three queue sizes. Each measurement makes its own Pipeline, which replaces the static
 * preference store and builds a scene, and disposes of it afterwards. No frame is ticked, so the
 * frame's-end write does not run by itself; StoredWrite calls it directly. Events must stay queued
 * throughout, and Measure throws if the count does not match.
 */
using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// The cost of recording an analytics event with batching on (the event is appended to the stored copy's
/// bytes; the text is written once at the frame's end), against the same events recorded before the rules
/// (memory only) as the floor; then the frame's-end write alone and one more event at growing queue sizes.
/// </summary>
public static class RecordEventBench
{
    public static int Run(ReadOnlySpan<string> args)
    {
        // An argument that is not a whole number is ignored and the default of 10,000 is used.
        int events = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        Log.WriteToConsole = false;

        // Both results are dropped; these runs only get the two paths compiled before the timed
        // ones.
        Measure(1_000, mirrored: false);
        Measure(1_000, mirrored: true); // warm-up
        var floor = Measure(events, mirrored: false);
        var batched = Measure(events, mirrored: true);
        Console.WriteLine($"recordevent: {events} events, batching on, stored copy written at the frame's end");
        Console.WriteLine($"  before the rules (memory only)    {floor.us:0.00} us/event  {floor.bytes:0} B/event");
        Console.WriteLine($"  batching with the stored copy     {batched.us:0.00} us/event  {batched.bytes:0} B/event (queue 0 to {events})");
        Console.WriteLine($"  ratio to the floor                {batched.us / floor.us:0.0}x time");

        Console.WriteLine("  stored copy write by queue size:");
        Console.WriteLine("    queue     frame's-end write  per queued event  one more event   text bytes");
        double? baseline = null;
        foreach (var size in new[] { 100, 1_000, 10_000 })
        {
            var (rewriteUs, appendUs, chars) = StoredWrite(size);
            // Set by the first size, 100, and then kept. If 100 events take 50 us and 10,000 take
            // 6,000 us, that is 0.5 and 0.6 us per event, printed as x1.20; a value near 1 means
            // the write grows in step with the queue.
            baseline ??= rewriteUs / size;
            // Microseconds times 1,000 over the size gives nanoseconds per event; characters are
            // doubled because a .NET string holds two bytes for each.
            Console.WriteLine($"    {size,6}  {rewriteUs,11:0.0} us  {rewriteUs * 1000 / size,9:0} ns  {appendUs,12:0.0} us  {chars * 2,11:N0}  (x{rewriteUs / size / baseline:0.00} per event vs 100)");
        }
        return 0;
    }

    private sealed class Pipeline : IDisposable
    {
        /// <summary>
        /// A field initializer, so the scene exists before the constructor body creates its first
        /// object.
        /// </summary>
        public readonly Scene Scene = new(new ManualClock(), new ManualDeviceClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)));
        public readonly AWS Aws;

        public Pipeline(bool mirrored)
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Halvo.Account.UID = "bench-player-0001";
            var root = new GameObject("Managers");
            Aws = root.AddComponent<AWS>();
            // Without rules the events stay in memory only, which is the floor case.
            if (!mirrored) return;
            var rules = root.AddComponent<GameRules>();
            // The recorded event name is not in the immediate list, and the manual clocks are not
            // advanced, so the events are left to pile up in the queue. The rules have to be set
            // before OnSettingsRetrieved is called.
            rules.rules = new GameRulesResponse
            {
                awsEventSettings = new AWSEventSettings { batchEvents = true, sendInterval = 86_400, immediateSendEvents = new List<string> { "Purchase" } },
            };
            Aws.OnSettingsRetrieved();
            Aws.SendBatchedEvents(); // the run's first send: nothing stored yet, the copy starts mirroring the queue
        }

        public void Record(int i) => Aws.RecordEvent("Lobby", "Ladder_Started", i, "bronze", 0.5f * i, null);

        public void Dispose() => Scene.Destroy();
    }

    private static (double us, double bytes) Measure(int events, bool mirrored)
    {
        using var p = new Pipeline(mirrored);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < events; i++) p.Record(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the average: if events had been sent along the way, the run would have timed
        // something other than queuing.
        if (p.Aws.QueuedEventCount != events) throw new InvalidOperationException("events were sent or lost");
        return (sw.Elapsed.TotalMicroseconds / events, (double)bytes / events);
    }

    private static (double rewriteUs, double appendUs, int chars) StoredWrite(int size)
    {
        using var p = new Pipeline(mirrored: true);
        for (int i = 0; i < size; i++) p.Record(i);
        // Fewer repeats for longer queues: 2,000 at 100 events, 200 at 1,000 and 20 at 10,000, so
        // each size handles about 200,000 events.
        int reps = Math.Max(20, 200_000 / size);
        // An untimed first write, which also makes the stored text available for its length to be
        // read.
        p.Aws.StoreBatchedEvents();
        int chars = Halvo.PlayerPrefs.GetString(AWS.BatchedEventsKey).Length;
        var sw = Stopwatch.StartNew();
        for (int r = 0; r < reps; r++) p.Aws.StoreBatchedEvents();
        double rewrite = sw.Elapsed.TotalMicroseconds / reps;

        // Few enough that the queue stays at about this size.
        int more = Math.Max(5, size / 20);
        sw.Restart();
        for (int i = 0; i < more; i++) p.Record(size + i);
        double append = sw.Elapsed.TotalMicroseconds / more;
        return (rewrite, append, chars);
    }
}
