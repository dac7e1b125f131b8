/*
 * Checks tweens from their curves, delays and loops to sequences, killing by target and allocation
 * per frame. A test opens a TestScene, starts tweens on local variables or on widget properties,
 * and moves time on with t.Step(count, seconds), so results depend on the steps given and not on
 * the real clock. Tweens register themselves when created, which is why many tests never keep the
 * returned object; the static Tweens class finds, counts and kills them. Values are read between
 * steps, and callbacks are watched through counters, flags or a log.
 */
using System.Numerics;

namespace Glorantis.Engine.Tests;

public class TweenTests
{
    // Frames of 1/8 s keep the sums exact.
    private const double Frame = 0.125;

    /// <summary>
    /// Halfway, OutQuad gives 1 - 0.5 x 0.5 = 0.75 and so 7.5 of 10, and InQuad gives 0.25.
    /// InOutQuad at a quarter gives 2 x 0.0625 = 0.125, hence 1.25.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]   // the default curve
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 1.25f)]
    [InlineData(Ease.OutBounce, 1f, 10f)]
    public void ValueFollowsTheCurve(Ease ease, float atSeconds, float expected)
    {
        using var t = new TestScene();
        float v = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(ease);
        // The cast drops any fraction, so the times in the cases must be multiples of 1/8 s; 0.5
        // gives 4 frames.
        t.Step((int)(atSeconds / Frame), Frame);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndEveryCurveStartsAtZeroAndEndsAtOne()
    {
        using var t = new TestScene();
        float v = 0;
        Assert.Equal(Ease.OutQuad, Tween.To(() => v, x => v = x, 1f, 1f).ease);
        // Going through the enum's values puts a newly added curve under the same end-point rule
        // without a change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        // Only the ends are pinned to 0 and 1; a curve such as OutBack may overshoot on the way,
        // so its results must not be clamped.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void DelayHoldsTheStartAndTheStartValueIsReadWhenItBegins()
    {
        using var t = new TestScene();
        float v = 0;
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        t.Step(2, Frame);
        v = 2f; // changed during the delay: the tween starts from here
        t.Step(2, Frame);
        // Four frames use up the 0.5 s delay exactly, and the value is still the one written from
        // outside.
        Assert.Equal(2f, v, 3);
        t.Step(4, Frame);
        // Halfway from 2 to 10 is 6. Had the start been read when the tween was created, the
        // result would be 5.
        Assert.Equal(6f, v, 3);
    }

    /// <summary>
    /// The loop count is the total number of plays, so two plays of 1 s finish at 2.0. At 1.25 the
    /// second play is a quarter through: Yoyo has come back from 10 to 7.5, Restart has climbed
    /// again from 0 to 2.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 0.5, 5f)]
    [InlineData(LoopType.Yoyo, 1.25, 7.5f)]   // on its way back
    [InlineData(LoopType.Yoyo, 2.0, 0f)]      // two plays end where it began
    [InlineData(LoopType.Restart, 1.25, 2.5f)]
    [InlineData(LoopType.Restart, 2.0, 10f)]
    public void LoopsRestartOrYoyo(LoopType type, double atSeconds, float expected)
    {
        using var t = new TestScene();
        float v = 0;
        int completions = 0;
        var tw = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        t.Step((int)(atSeconds / Frame), Frame);
        Assert.Equal(expected, v, 3);
        Assert.Equal(atSeconds >= 2.0, !tw.IsActive);
        // Completion belongs to the tween as a whole: the end of the first play must not call it.
        Assert.Equal(atSeconds >= 2.0 ? 1 : 0, completions);
    }

    [Fact]
    public void InfiniteLoopsNeverComplete()
    {
        using var t = new TestScene();
        float v = 0;
        bool done = false;
        var tw = Tween.To(() => v, x => v = x, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // 100 frames make 12.5 s, or 25 plays of half a second.
        t.Step(100, Frame);
        Assert.True(tw.IsActive);
        Assert.False(done);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void RealtimeTweensRunWhileTimeIsStopped(bool realtime, float expected)
    {
        using var t = new TestScene();
        Time.timeScale = 0f;
        float v = 0;
        // A realtime tween ignores timeScale, so four frames still bring it halfway, to 5, while
        // the ordinary one stays at 0.
        Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetRealtime(realtime);
        t.Step(4, Frame);
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void ATweenMadeDuringAFrameTakesItsFirstStepNextFrame()
    {
        using var t = new TestScene();
        float v = 0;
        // Queueing the creation on the dispatcher makes it happen inside the next step rather than
        // between steps.
        t.Scene.Dispatcher.Enqueue(() => Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear));
        t.Step(1, Frame);
        Assert.Equal(0f, v);
        t.Step(1, Frame);
        Assert.Equal(1.25f, v, 3);
    }

    [Fact]
    public void CompletionIsCalledOnceAndTheFinalValueIsExact()
    {
        using var t = new TestScene();
        float v = 0;
        int calls = 0;
        // 0.3 s is no multiple of the frame, so the third frame, at 0.375, runs past the end. The
        // value must still land on the target itself, which is why it is compared without a
        // tolerance, and the remaining 17 frames must not call back again.
        Tween.To(() => v, x => v = x, 3f, 0.3f).SetEase(Ease.OutElastic).OnComplete(() => calls++);
        t.Step(20, Frame);
        Assert.Equal(1, calls);
        Assert.Equal(3f, v);
        // A finished tween also has to leave the list of running ones.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void SequenceAppendsJoinsInsertsAndCallsBackInOrder()
    {
        using var t = new TestScene();
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        // On the sequence's own time line a runs from 0 to 0.5 and b from 0.5 to 1. Join starts c
        // together with b, the tween appended before it, so c ends at 0.75. The interval fills 1
        // to 1.25. Insert places its callback at the absolute time 0.25, which lies inside the
        // sequence and so doesn't lengthen it.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"after-a a={a} b={b}"))
            .Append(Tween.To(() => b, x => b = x, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(() => c, x => c = x, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("end"))
            .Insert(0.25f, Tween.Delay(0f, () => log.Add("inserted")))
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(1.25f, seq.duration, 4);

        t.Step(2, Frame); // 0.25
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(0f, b);
        Assert.Equal(["inserted"], log);

        t.Step(2, Frame); // 0.5
        // The logged values fix the order within one frame: a has reached its end before the
        // callback runs, and b has not moved yet.
        Assert.Equal(["inserted", "after-a a=1 b=0"], log);
        t.Step(2, Frame); // 0.75: b halfway, c (joined, 0.25 s) done
        Assert.Equal(0.5f, b, 3);
        Assert.Equal(1f, c, 3);
        t.Step(2, Frame); // 1.0
        Assert.Equal(1f, b, 3);
        Assert.DoesNotContain("end", log);
        t.Step(2, Frame); // 1.25
        // Both fall on 1.25 s: the last callback inside the sequence comes before the sequence's
        // own completion.
        Assert.Equal(["inserted", "after-a a=1 b=0", "end", "complete"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void SequenceChildrenOnOnePropertyHandOver()
    {
        using var t = new TestScene();
        float v = 0;
        // Both children drive v, so the second has to read its start when its turn comes. Read at
        // creation it would be 0, and the child would run from 0 to 0 instead of coming back from
        // 10.
        Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 10f, 0.25f).SetEase(Ease.Linear))
            .Append(Tween.To(() => v, x => v = x, 0f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2);
        t.Step(3, Frame); // 0.375: on the way back
        Assert.Equal(5f, v, 3);
        t.Step(1, Frame); // 0.5: first pass over
        Assert.Equal(0f, v, 3);
        t.Step(1, Frame); // second pass restarts from 0 towards 10
        Assert.Equal(5f, v, 3);
        t.Step(10, Frame);
        Assert.Equal(0f, v, 3);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweensAndSkipsTheirCompletion()
    {
        using var t = new TestScene();
        var go = new GameObject("G");
        var group = go.AddComponent<CanvasGroup>();
        var other = new GameObject("O").AddComponent<CanvasGroup>();
        bool completed = false;
        group.FadeTo(0f, 1f).OnComplete(() => completed = true);
        go.transform.MoveTo(new Vector2(100, 0), 1f);
        other.FadeTo(0f, 1f);
        t.Step(2, Frame);

        // Kill returns how many tweens it stopped. The fade is bound to the group component, so
        // the move on the same object survives this call and is what the next one counts.
        Assert.Equal(1, Tweens.Kill(group));
        Assert.Equal(1, Tweens.Kill(go)); // an object's kill includes its transform's tweens
        float alpha = group.alpha, x = go.transform.anchoredPosition.X;
        t.Step(4, Frame);
        Assert.Equal(alpha, group.alpha);
        Assert.Equal(x, go.transform.anchoredPosition.X);
        Assert.False(completed);
        // The other group shows that the kill was selective: its fade has gone on and is still
        // registered.
        Assert.True(other.alpha < 1f && Tweens.IsTweening(other));
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndCallsBack()
    {
        using var t = new TestScene();
        var image = new GameObject("I").AddComponent<Image>();
        int calls = 0;
        image.FillTo(0.2f, 1f).OnComplete(() => calls++);
        t.Step(1, Frame);
        // Completing writes the end value and calls back during the kill itself, with no frame in
        // between; the ten steps afterwards show that the tween is gone and can't call a second
        // time.
        Tweens.Kill(image, complete: true);
        Assert.Equal(0.2f, image.fillAmount, 4);
        Assert.Equal(1, calls);
        t.Step(10, Frame);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void KillByTargetReachesIntoSequences()
    {
        using var t = new TestScene();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var seq = Tween.Sequence().Append(a.MoveXTo(100, 1f)).Join(b.MoveXTo(100, 1f));
        t.Step(2, Frame);
        // Only the child that moves a is removed. The sequence keeps running for b, which is why b
        // gets ahead although both started with the same move.
        Tweens.Kill(a);
        float ax = a.anchoredPosition.X;
        t.Step(2, Frame);
        Assert.Equal(ax, a.anchoredPosition.X);
        Assert.True(b.anchoredPosition.X > ax);
        Assert.True(seq.IsActive);

        // A child whose object is destroyed drops out quietly; the rest plays on.
        GameObject.Destroy(b.gameObject);
        t.Step(10, Frame);
        Assert.False(seq.IsActive);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedStopsQuietly()
    {
        using var t = new TestScene();
        var go = new GameObject("G");
        var image = go.AddComponent<Image>();
        bool completed = false;
        var tw = image.FadeTo(0f, 1f).OnComplete(() => completed = true);
        // One frame lets the fade get under way first, so the destruction hits a running tween. It
        // then ends without its completion callback, unlike a kill with complete set.
        t.Step(1, Frame);
        GameObject.Destroy(go);
        t.Step(10, Frame);
        Assert.False(tw.IsActive);
        Assert.False(completed);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        using var t = new TestScene();
        float v = 0;
        var tw = Tween.To(() => v, x => v = x, 8f, 1f).SetEase(Ease.Linear);
        t.Step(2, Frame);
        tw.Pause();
        // Paused time must not count. After 0.25 s the value is 2, and the next 0.25 s of play
        // brings it to 4; had the four paused frames counted, the tween would have reached its end
        // at 8.
        t.Step(4, Frame);
        Assert.Equal(2f, v, 3);
        tw.Play();
        t.Step(2, Frame);
        Assert.Equal(4f, v, 3);
    }

    [Fact]
    public void WidgetTweensAnimateTheirProperties()
    {
        using var t = new TestScene();
        var go = new GameObject("G");
        var image = go.AddComponent<Image>();
        var text = new GameObject("T").AddComponent<Text>();
        var tr = go.transform;
        // Five tweens run side by side on different properties, and half of a linear second puts
        // each at its midpoint. The expected values also rest on the widgets' defaults, for
        // instance a scale of 1 going to 2 gives 1.5.
        image.ColorTo(Color.black, 1f).SetEase(Ease.Linear);
        text.FadeTo(0f, 1f).SetEase(Ease.Linear);
        tr.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        tr.RotateTo(90f, 1f).SetEase(Ease.Linear);
        tr.MoveYTo(-40f, 1f).SetEase(Ease.Linear);
        t.Step(4, Frame);
        Assert.Equal(0.5f, image.color.r, 3);
        Assert.Equal(0.5f, text.color.a, 3);
        Assert.Equal(new Vector2(1.5f), tr.localScale);
        Assert.Equal(45f, tr.localRotation, 3);
        Assert.Equal(-20f, tr.anchoredPosition.Y, 3);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var t = new TestScene();
        var go = new GameObject("G");
        var image = go.AddComponent<Image>();
        var group = go.AddComponent<CanvasGroup>();
        image.FadeTo(0f, 1f).SetLoops(-1, LoopType.Yoyo);
        group.FadeTo(0f, 0.7f).SetLoops(-1);
        go.transform.MoveTo(new(50, 50), 0.9f).SetLoops(-1, LoopType.Yoyo);
        image.ColorTo(Color.red, 0.5f).SetLoops(-1);
        // The static lambda captures nothing, so the callback brings no closure of its own into
        // the test.
        Tween.Sequence().Append(go.transform.ScaleTo(2f, 0.3f)).AppendInterval(0.2f).AppendCallback(static () => { }).SetLoops(-1);
        // Half a second of warm-up keeps one-time allocations out of the count. The measured 300
        // frames last 5 s, long enough for all these loops to wrap round several times, so
        // restarting must be free of allocations too.
        t.Step(30, 1 / 60.0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(300, 1 / 60.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
