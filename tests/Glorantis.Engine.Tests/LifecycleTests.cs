/*
 * Checks the order of behaviour callbacks, and the three ways work is put off to a later frame:
 * coroutines, delayed calls and the dispatcher that carries work over from other threads. The
 * tests write short tags to a list and compare the whole list, so a missing, extra or misplaced
 * call fails. Nothing advances on its own: t.Step runs the frames, at 0.1 s each unless a length
 * is given. Whatever is logged before the first Step therefore ran synchronously inside the call
 * that started it.
 */
using System.Collections;

namespace Glorantis.Engine.Tests;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Static, so that probes on different objects write to one ordered list. Each test
        /// replaces it first; xUnit runs the tests of one class one after another, which keeps them
        /// from mixing.
        /// </summary>
        public static List<string> Journal = new();
        public string Tag = "";
        public Action? OnUpdate;
        protected override void Awake() => Journal.Add(Tag + ".Awake");
        protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");
        protected override void Start() => Journal.Add(Tag + ".Start");
        protected override void Update() { Journal.Add(Tag + ".Update"); OnUpdate?.Invoke(); }
        protected override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
    }

    private static Probe Attach(GameObject go, string tag)
    {
        // The tag is set before the component is added, because on an active object AddComponent
        // runs Awake and OnEnable at once and both log it.
        var p = new Probe { Tag = tag };
        return go.AddComponent(p);
    }

    [Fact]
    public void RunsAwakeEnableStartUpdateLateUpdateThenDisableDestroy()
    {
        using var t = new TestScene();
        Probe.Journal = new();
        var go = new GameObject("A");
        Attach(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Probe.Journal);

        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], Probe.Journal);

        Probe.Journal.Clear();
        // Destroy tears the object down inside the call, OnDisable before OnDestroy. The step that
        // follows must add nothing.
        GameObject.Destroy(go);
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Probe.Journal);
        t.Step();
        Assert.Equal(2, Probe.Journal.Count);
    }

    [Fact]
    public void ActivationRunsDownTheTreeAndInactiveChildrenWait()
    {
        using var t = new TestScene();
        Probe.Journal = new();
        var root = new GameObject("Root");
        root.SetActive(false);
        var child = new GameObject("Child", root);
        var hidden = new GameObject("Hidden", root);
        hidden.SetActive(false);
        Attach(root, "root");
        Attach(child, "child");
        Attach(hidden, "hidden");
        // No callback has run, not even Awake, because the root is inactive and everything sits
        // below it.
        Assert.Empty(Probe.Journal);

        root.SetActive(true);
        // Each object finishes Awake and OnEnable before its child begins. Hidden is still
        // inactive itself, so it stays silent.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Probe.Journal);

        Probe.Journal.Clear();
        root.SetActive(false);
        Assert.Equal(["root.OnDisable", "child.OnDisable"], Probe.Journal);
        Assert.False(child.activeInHierarchy);
        // Deactivating the root changes only activeInHierarchy; the child's own flag stays set,
        // which is how it comes back with the root.
        Assert.True(child.activeSelf);

        Probe.Journal.Clear();
        root.SetActive(true);
        t.Step();
        // Awake runs once; Start only after the first enable, before the first Update.
        Assert.Equal(["root.OnEnable", "child.OnEnable", "root.Start", "child.Start", "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ObjectDestroyedDuringUpdateIsNotUpdatedAgain()
    {
        using var t = new TestScene();
        Probe.Journal = new();
        var killer = Attach(new GameObject("K"), "k");
        var victim = new GameObject("V");
        Attach(victim, "v");
        t.Step();
        // Set after the first step, so that both objects are past Start. The killer was added
        // first and so updates first, which destroys the victim before its turn in the same frame.
        killer.OnUpdate = () => GameObject.Destroy(victim);
        Probe.Journal.Clear();

        t.Step();
        Assert.Equal(["k.Update", "v.OnDisable", "v.OnDestroy", "k.LateUpdate"], Probe.Journal);
        Assert.True(victim.destroyed);
        Assert.Null(t.Scene.Find("V"));
    }

    [Fact]
    public void DisabledBehaviourSkipsUpdateButKeepsObjectActive()
    {
        using var t = new TestScene();
        Probe.Journal = new();
        var p = Attach(new GameObject("A"), "a");
        t.Step();
        p.enabled = false;
        // Clears the OnDisable entry that switching off has just logged, leaving only what the two
        // steps add.
        Probe.Journal.Clear();
        t.Step(2);
        Assert.Empty(Probe.Journal);
        p.enabled = true;
        t.Step();
        // Enabling again runs OnEnable but no second Start.
        Assert.Equal(["a.OnEnable", "a.Update", "a.LateUpdate"], Probe.Journal);
    }
}

public class RoutineTests
{
    /// <summary>
    /// Has no callbacks of its own; coroutines need a behaviour as their owner.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>Logs tag0 at once, then tag1.. after each wait (a null wait is the next frame).</summary>
    private static IEnumerator Record(List<string> log, string tag, params object?[]? waits)
    {
        // A lone null argument binds to the params array itself, not to an array holding one null,
        // so Record(log, "inner", null) arrives here with no array and is given one null wait.
        // With no argument at all the array is empty, and only tag0 is logged.
        waits ??= [null];
        log.Add(tag + "0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add(tag + (i + 1));
        }
    }

    [Fact]
    public void YieldNullResumesNextFrameAfterRunningToFirstYieldAtOnce()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "r", null, null));
        Assert.Equal(["r0"], log);
        t.Step();
        Assert.Equal(["r0", "r1"], log);
        t.Step();
        Assert.Equal(["r0", "r1", "r2"], log);
    }

    [Theory]
    [InlineData(false)] // from outside the routines' step
    [InlineData(true)]  // from a routine of another owner, inside the step
    public void StopAllCoroutinesStopsEveryRoutineOfItsOwnerAndNoOther(bool fromInsideAStep)
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var other = new GameObject("O").AddComponent<Host>();
        var log = new List<string>();
        foreach (var tag in new[] { "a", "b", "c" }) host.StartCoroutine(Record(log, tag, null, null));
        other.StartCoroutine(Record(log, "o", null, null));
        if (fromInsideAStep)
        {
            // Started last, so in the first step a, b, c and o have already resumed when it stops
            // the host. Only "o" is left to run in the second step.
            IEnumerator Stopper() { yield return null; host.StopAllCoroutines(); }
            other.StartCoroutine(Stopper());
        }
        else host.StopAllCoroutines();
        // Removes the tag0 entries written while starting.
        log.Clear();
        t.Step(3);
        Assert.Equal(fromInsideAStep ? ["a1", "b1", "c1", "o1", "o2"] : ["o1", "o2"], log);
    }

    /// <summary>
    /// 0.125 is exact in binary, so the waits end on the expected frame with no rounding: 8 × 0.125
    /// = 1, and at half speed 16 × 0.0625 = 1. The test checks the frame before as well, so
    /// finishing early fails too.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 8)]   // 1 s at 1/8 s per frame
    [InlineData(0.5f, false, 16)]  // scaled time runs at half speed
    [InlineData(0.5f, true, 8)]    // real time ignores the scale
    [InlineData(0f, true, 8)]
    public void WaitForSecondsScaledAndRealtime(float timeScale, bool realtime, int framesToFinish)
    {
        using var t = new TestScene();
        Time.timeScale = timeScale;
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        host.StartCoroutine(Record(log, "w", wait));
        t.Step(framesToFinish - 1, 0.125);
        Assert.Equal(["w0"], log);
        t.Step(1, 0.125);
        Assert.Equal(["w0", "w1"], log);
    }

    [Fact]
    public void ScaledWaitNeverEndsWhileTimeIsStopped()
    {
        using var t = new TestScene();
        Time.timeScale = 0f;
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "w", new WaitForSeconds(0.1f)));
        // Fifty frames are 5 s of real time, far beyond the 0.1 s wait, yet scaled time has not
        // moved.
        t.Step(50);
        Assert.Equal(["w0"], log);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckOncePerFrame()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        host.StartCoroutine(Record(log, "u", new WaitUntil(() => flag)));
        host.StartCoroutine(Record(log, "w", new WaitWhile(() => !flag)));
        t.Step(3);
        Assert.Equal(["u0", "w0"], log);
        // The lambdas capture the variable, so both see the change on the next frame. One waits
        // for true and the other waits while it is false, so they end together.
        flag = true;
        t.Step();
        Assert.Equal(["u0", "w0", "u1", "w1"], log);
    }

    [Fact]
    public void NestedRoutinesRunInlineAndStartedRoutinesAreAwaited()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Record(log, "inner", null);   // runs now, resumes with the outer
            log.Add("outer-mid");
            // The started routine logs co0 at once. Its 0.25 s wait is still open after two frames
            // (0.2 s) and has passed by the third (0.3 s).
            yield return host.StartCoroutine(Record(log, "co", new WaitForSeconds(0.25f)));
            log.Add("outer-end");
        }
        host.StartCoroutine(Outer());
        Assert.Equal(["outer-start", "inner0"], log);
        t.Step();
        Assert.Equal(["outer-start", "inner0", "inner1", "outer-mid", "co0"], log);
        t.Step(2);
        Assert.DoesNotContain("outer-end", log);
        t.Step(2);
        Assert.Equal("outer-end", log[^1]);
        // Nothing comes between the awaited routine's last entry and the outer one going on.
        Assert.Equal(log.IndexOf("co1") + 1, log.IndexOf("outer-end"));
    }

    [Fact]
    public void RoutinesStopWhenTheObjectIsDeactivatedAndCannotStartWhileInactive()
    {
        using var t = new TestScene();
        var go = new GameObject("H");
        var host = go.AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "r", null, null, null));
        t.Step();
        go.SetActive(false);
        t.Step(3);
        // Activating the object again doesn't revive the routine: r2 and r3 never appear.
        go.SetActive(true);
        t.Step(3);
        Assert.Equal(["r0", "r1"], log);

        go.SetActive(false);
        // Starting on an inactive object logs an error and returns null instead of throwing.
        Assert.Null(host.StartCoroutine(Record(log, "x")));
        Assert.Contains(t.Errors, e => e.Contains("inactive"));
    }

    [Fact]
    public void StopCoroutineFromOutsideAndExceptionsStopOnlyThatRoutine()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var log = new List<string>();
        var a = host.StartCoroutine(Record(log, "a", null, null));
        IEnumerator Boom() { yield return null; throw new InvalidOperationException("boom"); }
        host.StartCoroutine(Boom());
        // Started after Boom, so it also shows that a throwing routine doesn't end the pass over
        // those behind it.
        host.StartCoroutine(Record(log, "b", null, null));
        // a has already run to its first yield, so a0 stays in the log and only the rest is
        // cancelled.
        host.StopCoroutine(a);
        t.Step(3);
        Assert.Equal(["a0", "b0", "b1", "b2"], log);
        Assert.Contains(t.Errors, e => e.Contains("boom"));
    }
}

public class InvokeTests
{
    private sealed class Host : Behaviour { }

    [Fact]
    public void InvokeFiresOnceWhenItsScaledDelayHasPassed()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        int calls = 0;
        host.Invoke(() => calls++, 0.35f);
        // Three frames reach 0.3 s, short of 0.35; the fourth reaches 0.4 and fires the call.
        t.Step(3);
        Assert.Equal(0, calls);
        t.Step();
        Assert.Equal(1, calls);
        t.Step(10);
        Assert.Equal(1, calls);
        Assert.False(host.IsInvoking());
    }

    /// <summary>
    /// Even with no delay the call never runs inside Invoke itself, so the caller can finish its
    /// own work first.
    /// </summary>
    [Fact]
    public void InvokeWithZeroDelayWaitsForTheNextFrame()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        int calls = 0;
        host.Invoke(() => calls++, 0f);
        Assert.Equal(0, calls);
        t.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void InvokeRepeatingKeepsItsRateUntilCancelled()
    {
        using var t = new TestScene();
        var host = new GameObject("H").AddComponent<Host>();
        var at = new List<int>();
        // Kept in a variable because IsInvoking and CancelInvoke are given the delegate to find
        // the call by.
        Action tick = () => at.Add(Time.frameCount);
        host.InvokeRepeating(tick, 0.25f, 0.5f);
        t.Step(13);
        // Due at 0.25, 0.75, 1.25: frames 3, 8, 13 at 0.1 s per frame.
        Assert.Equal([3, 8, 13], at);
        Assert.True(host.IsInvoking(tick));
        host.CancelInvoke(tick);
        // Ten more frames pass 1.75 and 2.25 s, where two more calls would have been due.
        t.Step(10);
        Assert.Equal(3, at.Count);
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationButNotDestruction()
    {
        using var t = new TestScene();
        var go = new GameObject("H");
        var host = go.AddComponent<Host>();
        int calls = 0;
        host.Invoke(() => calls++, 0.15f);
        go.SetActive(false);
        // 0.15 s has passed by the second frame, and the call fires although the object is
        // inactive. That differs from coroutines, which deactivation stops.
        t.Step(2);
        Assert.Equal(1, calls);

        go.SetActive(true);
        host.Invoke(() => calls++, 0.15f);
        // Destroying the owner drops its pending call, so the count stays at 1.
        GameObject.Destroy(go);
        t.Step(3);
        Assert.Equal(1, calls);
    }
}

public class DispatcherTests
{
    [Fact]
    public void WorkFromAnotherThreadRunsOnTheNextTickOnTheMainThread()
    {
        using var t = new TestScene();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => t.Scene.Dispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Waiting for the worker makes sure the work is queued before the asserts. It must not
        // have run yet, as only a frame drains the queue.
        worker.Join();
        Assert.Equal(-1, ranOn);
        Assert.Equal(1, t.Scene.Dispatcher.Pending);
        t.Step();
        Assert.Equal(mainThread, ranOn);
    }

    /// <summary>
    /// Work queued during a drain is left for the next one. Otherwise a callback that queues itself
    /// again would keep the frame from ever ending.
    /// </summary>
    [Fact]
    public void WorkQueuedWhileDrainingWaitsForTheNextFrame()
    {
        using var t = new TestScene();
        var log = new List<string>();
        t.Scene.Dispatcher.Enqueue(() =>
        {
            log.Add("first@" + Time.frameCount);
            t.Scene.Dispatcher.Enqueue(() => log.Add("second@" + Time.frameCount));
        });
        t.Step();
        Assert.Equal(["first@1"], log);
        t.Step();
        Assert.Equal(["first@1", "second@2"], log);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheRestStillRun()
    {
        using var t = new TestScene();
        bool ran = false;
        t.Scene.Dispatcher.Enqueue(() => throw new InvalidOperationException("bad reply"));
        // Queued behind the failing callback, so it runs only if the drain goes on past the
        // exception.
        t.Scene.Dispatcher.Enqueue(() => ran = true);
        t.Step();
        Assert.True(ran);
        Assert.Contains(t.Errors, e => e.Contains("bad reply"));
    }

    /// <summary>
    /// Answers without a network, and only once the gate task completes, so the test decides how
    /// long a request stays in flight.
    /// </summary>
    private sealed class GatedTransport(Task gate) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            await gate.WaitAsync(ct);
            return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("{}") };
        }
    }

    // A headless host lets real time pass only while a transfer is in flight; it must stay counted
    // until its callback is queued, or frames would race past a reply that is about to land.
    [Fact]
    public void AWebRequestStaysInFlightUntilItsCallbackIsQueued()
    {
        var reply = new TaskCompletionSource();
        var dispatcher = new MainThreadDispatcher();
        // The count is static, so the test compares against its starting value instead of zero.
        int before = Transfers.InFlight;
        WebRequest.SetTransport(new GatedTransport(reply.Task));
        try
        {
            WebRequest.Get("http://127.0.0.1:9/gate").Send(dispatcher, _ => { });
            Assert.True(Transfers.InFlight > before);
            // While the gate is closed nothing may be queued; 50 ms gives a premature callback
            // time to show.
            Assert.False(dispatcher.Queued.WaitOne(50));

            reply.SetResult();
            Assert.True(dispatcher.Queued.WaitOne(5000), "the callback was never queued");
            // The callback is queued before the count drops, on another thread, so the test has to
            // wait for the count instead of reading it once.
            Assert.True(SpinWait.SpinUntil(() => Transfers.InFlight == before, 5000), "the transfer never ended");
            // Nothing drains this dispatcher, so the callback is still waiting in it.
            Assert.Equal(1, dispatcher.Pending);
        }
        finally { WebRequest.SetTransport(new SocketsHttpHandler()); }
    }
}
