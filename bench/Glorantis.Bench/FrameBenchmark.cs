/*
 * Checks that a busy scene stays under a fixed time per frame and allocates nothing. Run calls
 * Measure twice with the same frame count, once without a builder and once with BuildScene, and
 * turns the second result into the exit code. Measure creates the scene first and then calls the
 * builder, which is handed no scene, and reads its counters only after the warm-up. BuildScene
 * makes the object tree, then starts endless tweens on its items and endless Spinner routines on
 * its panels, so the load stays the same for the whole measurement.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>
/// Times scene.Tick() plus a full drawing walk per frame on a 500-object scene with running tweens and
/// routines, against an empty scene in the same run, and counts the bytes allocated per frame.
/// </summary>
public static class FrameBenchmark
{
    private const int Objects = 500;
    private const int TweenCount = 50;
    private const int RoutineCount = 20;
    /// <summary>
    /// At 1/60 s a frame this is about 33 simulated seconds, many times the longest tween leg (1.1
    /// s) and the half-second wait, so first-time work is over before counting starts.
    /// </summary>
    private const int WarmupFrames = 2_000;

    public static int Run(ReadOnlySpan<string> options)
    {
        // A missing or unreadable argument falls back to 10,000 frames.
        int frames = options.Length > 0 && int.TryParse(options[0], out var f) ? f : 10_000;
        Log.WriteToConsole = false;

        var empty = Measure(frames, build: null);
        var full = Measure(frames, BuildScene);

        Console.WriteLine($"frames measured          {frames:N0} (after {WarmupFrames:N0} warm-up)");
        Console.WriteLine($"empty scene              {empty.MsPerFrame:F4} ms/frame, {empty.BytesPerFrame:F1} B/frame");
        Console.WriteLine($"500 objects, 50 tweens,  {full.MsPerFrame:F4} ms/frame, {full.BytesPerFrame:F1} B/frame");
        Console.WriteLine($"  20 routines            objects {full.ObjectCount}, draw calls/frame {full.CallsPerFrame:F0}");
        // The floor of 1e-9 keeps the ratio finite if the empty scene measures as zero.
        Console.WriteLine($"ratio to empty           {full.MsPerFrame / Math.Max(empty.MsPerFrame, 1e-9):F1}x");
        // The byte test is exact: a single allocation anywhere in the measured frames makes the
        // average non-zero and fails the run.
        bool ok = full.MsPerFrame < 0.5 && full.BytesPerFrame == 0;
        Console.WriteLine(ok ? "target met: under 0.5 ms and 0 B per frame" : "TARGET MISSED: want under 0.5 ms and 0 B per frame");
        return ok ? 0 : 1;
    }

    private readonly record struct Result(double MsPerFrame, double BytesPerFrame, double CallsPerFrame, int ObjectCount);

    /// <summary>
    /// Returns averages per measured frame; a null build leaves the scene empty and reports 0
    /// objects.
    /// </summary>
    private static Result Measure(int frames, Func<int>? build)
    {
        var clock = new ManualClock();
        var scene = new Scene(clock);
        int objects = build?.Invoke() ?? 0;
        var renderer = new NullRenderer();
        const double step = 1.0 / 60.0;

        for (int i = 0; i < WarmupFrames; i++) HeadlessFrames.Frame(scene, clock, renderer, step);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees what the finalizers have just let go, so leftovers of the
        // build and warm-up are less likely to cause a collection during the timing.
        GC.Collect();
        // The renderer has been counting since the warm-up, so only the difference from this value
        // belongs to the measured frames.
        long calls0 = renderer.Calls;
        // Counts this thread only, which is the one that ticks and draws; allocations on other
        // threads do not show.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) HeadlessFrames.Frame(scene, clock, renderer, step);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        long calls = renderer.Calls - calls0;
        scene.Destroy();
        return new Result(ms / frames, (double)bytes / frames, (double)calls / frames, objects);
    }

    /// <summary>A canvas of panels, each under its own group with nested groups, masks and mixed widgets.</summary>
    private static int BuildScene()
    {
        int count = 0;
        // The fixed seed gives the same colours on each run, so results stay comparable.
        var rng = new Random(7);
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        count++;
        var animatable = new List<GameObject>();
        var hosts = new List<Spinner>();

        int panel = 0;
        // A full group is 13 objects (itself, 10 items, 2 captions) and a full panel 53. Nine
        // panels and the canvas make 478; the tenth panel is cut off by the inner loop conditions
        // at exactly 500. That leaves 376 items in animatable and 10 hosts.
        while (count < Objects)
        {
            var p = new GameObject("Panel" + panel, canvas);
            // Rows run from y = 380 down to -380 in steps of 95; the tenth panel wraps round and
            // lies over the first.
            p.transform.Place(new(0.5f, 0.5f), new(480, 180), new(0, 380 - 95 * (panel % 9)));
            p.AddComponent<CanvasGroup>().alpha = 0.9f;
            p.AddComponent<Image>().SetRounded(16);
            if (panel % 3 == 0) p.AddComponent<Mask>();
            count++;
            for (int g = 0; g < 4 && count < Objects; g++)
            {
                var group = new GameObject("Group" + g, p);
                group.transform.Place(new(0.125f + 0.25f * g, 0.5f), new(110, 160));
                group.AddComponent<CanvasGroup>().alpha = 0.8f;
                count++;
                for (int k = 0; k < 10 && count < Objects; k++)
                {
                    var item = new GameObject("Item" + k, group);
                    item.transform.Place(new(0.5f, 1f - k * 0.1f), new(100, 14), pivot: new(0.5f, 1f));
                    count++;
                    // Ten items per full group give three plain images, three filled images, two
                    // labels and two buttons.
                    switch (k % 4)
                    {
                        case 0:
                            item.AddComponent<Image>().color = new Color((float)rng.NextDouble(), 0.5f, 0.8f);
                            break;
                        case 1:
                            var bar = item.AddComponent<Image>();
                            // k = 1 and 9 become radial, k = 5 horizontal.
                            bar.fillMethod = k % 8 == 1 ? FillMethod.Radial360 : FillMethod.Horizontal;
                            bar.fillAmount = 0.6f;
                            break;
                        case 2:
                            var label = item.AddComponent<Text>();
                            label.fontSize = 12;
                            label.text = "Prize <b>" + CountFormat.Number(k * 1250) + "</b> <color=#FFCC00>sats</color>";
                            break;
                        default:
                            var b = item.AddComponent<Image>();
                            b.SetGradient(Color.white, Color.gray);
                            item.AddComponent<Button>();
                            var caption = new GameObject("Caption", item).AddComponent<Text>();
                            caption.transform.Stretch();
                            caption.text = "PLAY";
                            caption.alignment = TextAnchor.MiddleCenter;
                            // The caption is an extra object and must be counted too. It can carry
                            // count one past the limit, as the loops check only before each item.
                            count++;
                            break;
                    }
                    animatable.Add(item);
                }
            }
            var host = p.AddComponent<Spinner>();
            hosts.Add(host);
            panel++;
        }

        for (int i = 0; i < TweenCount; i++)
        {
            // Spreads the tweens evenly over the items: with 376 items, i = 1 takes index 7 and i
            // = 49 takes index 368. No item is picked twice as long as there are at least
            // TweenCount of them.
            var go = animatable[i * animatable.Count / TweenCount];
            switch (i % 5)
            {
                case 0: go.transform.MoveXTo(30, 0.8f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: go.transform.ScaleTo(1.1f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 2:
                    // Each item was given an Image or a Text, so a graphic is there to fade.
                    var g = go.GetComponent<Graphic>()!;
                    g.FadeTo(0.3f, 1.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 3:
                    // Labels have no Image and are rotated instead. For example i = 3 picks index
                    // 22, the third item of its group and so a label, while i = 8 picks index 60,
                    // an image.
                    if (go.GetComponent<Image>() is { } img) img.FillTo(1f, 0.9f).SetLoops(-1);
                    else go.transform.RotateTo(10, 0.5f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    // The move and the rotation run together for 0.3 s, then a 0.2 s pause
                    // follows, so one loop lasts 0.5 s.
                    Tween.Sequence()
                        .Append(go.transform.MoveYTo(go.transform.anchoredPosition.Y + 5, 0.3f))
                        .Join(go.transform.RotateTo(5, 0.3f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1);
                    break;
            }
        }

        for (int i = 0; i < RoutineCount; i++)
        {
            // With 10 hosts and 20 routines each host gets two. i and i + 10 have the same parity,
            // so both are of the same kind: even hosts run EveryFrame twice, odd ones
            // EveryHalfSecond twice.
            var host = hosts[i % hosts.Count];
            host.StartCoroutine(i % 2 == 0 ? host.EveryFrame() : host.EveryHalfSecond());
        }
        return count;
    }

    /// <summary>A behaviour with per-frame work and routines, as screens have.</summary>
    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One shared wait object is yielded each time; creating one per yield would allocate
        /// during the measured frames and break the zero-byte target.
        /// </summary>
        private static readonly WaitForSeconds Half = new(0.5f);
        private int _ticks;

        protected override void Update() => _ticks++;

        public IEnumerator EveryFrame()
        {
            // Never ends by itself, so the iterator is allocated once at StartCoroutine and the
            // routine keeps running through the measurement.
            while (true)
            {
                _ticks++;
                yield return null;
            }
        }

        public IEnumerator EveryHalfSecond()
        {
            while (true)
            {
                transform.localRotation = -transform.localRotation;
                yield return Half;
            }
        }
    }
}
