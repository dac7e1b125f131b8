/*
 * Checks how a scene turns frames of uneven length into fixed steps: how many run, what the clock
 * reads inside them, and where they fall between Start and Update. A test creates a TestScene,
 * attaches Stepper behaviours and advances frames with t.Step(frames, seconds). The steppers
 * record what they see during the callback, and the test compares that record afterwards. Time is
 * static, so settings such as the step length or the scale are made after the scene exists and
 * before the first frame.
 */
namespace Glorantis.Engine.Tests;

public class FixedStepTests
{
    private sealed class Stepper : Behaviour
    {
        public List<string>? Journal;
        public string Tag = "";
        public int FixedCalls;
        /// <summary>
        /// Copied inside the callback, because the Time properties go back to frame values before
        /// the test can read them.
        /// </summary>
        public float SeenDelta, SeenTime, SeenFixedTime;
        public bool Throw;
        protected override void Start() => Journal?.Add(Tag + ".Start");
        protected override void FixedUpdate()
        {
            // Counted before the throw below, so a failing call still shows in the total.
            FixedCalls++;
            SeenDelta = Time.deltaTime;
            SeenTime = Time.time;
            SeenFixedTime = Time.fixedTime;
            Journal?.Add(Tag + ".FixedUpdate");
            if (Throw) throw new InvalidOperationException("boom");
        }
        protected override void Update() => Journal?.Add(Tag + ".Update");
    }

    private sealed class StepSystem(List<string> journal) : IFixedStepSystem
    {
        /// <summary>
        /// The invariant culture keeps the entry "system 0.02" on machines that write a decimal
        /// comma.
        /// </summary>
        public void FixedStep(float deltaTime) => journal.Add("system " + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Frame lengths in seconds, and the fixed steps run so far after each frame.</summary>
    [Theory]
    [InlineData(0.02, new[] { 0.013, 0.013, 0.013, 0.013, 0.013 }, new[] { 0, 1, 1, 2, 3 })]
    [InlineData(0.02, new[] { 0.05, 0.05, 0.05, 0.05 }, new[] { 2, 5, 7, 10 })]
    [InlineData(0.02, new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(0.02, new[] { 0.1, 0.007, 0.033 }, new[] { 5, 5, 7 })]
    [InlineData(0.02, new[] { 0.0, 0.0199, 0.0001 }, new[] { 0, 0, 1 })]
    [InlineData(1 / 60.0, new[] { 0.1, 0.1 }, new[] { 6, 12 })]
    // A 2 s stall counts as one clamped third of a second: 16 steps and the rest carried.
    [InlineData(0.02, new[] { 2.0, 0.01 }, new[] { 16, 17 })]
    // A tiny step hits the per-frame cap and the excess is dropped, not carried into the next frame.
    [InlineData(0.001, new[] { 0.3, 0.0105 }, new[] { Scene.MaxFixedStepsPerFrame, Scene.MaxFixedStepsPerFrame + 10 })]
    public void OddFrameLengthsRunTheStepsTheirTimeAllows(double fixedStep, double[] frames, int[] stepsAfterEachFrame)
    {
        using var t = new TestScene();
        Time.fixedDeltaTime = (float)fixedStep;
        var s = new GameObject("S").AddComponent<Stepper>();
        var counts = new List<int>();
        foreach (var f in frames)
        {
            // One frame per entry, with the running total noted after each. At a 0.02 step, five
            // frames of 0.013 add up to 0.013, 0.026, 0.039, 0.052 and 0.065, which gives 0, 1, 1,
            // 2 and 3 steps.
            t.Step(1, f);
            counts.Add(s.FixedCalls);
        }
        Assert.Equal(stepsAfterEachFrame, counts);
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Sixty frames of 1/60 s make one real second, so scale 0.5 leaves 0.5 s, or 25 steps of 0.02.
    /// The sum lands right on a step boundary, where a rounding loss would show as one step too
    /// few.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 25)]
    [InlineData(2f, 100)]
    public void TheFixedStepRunsOnScaledTime(float timeScale, int expectedSteps)
    {
        using var t = new TestScene();
        var s = new GameObject("S").AddComponent<Stepper>();
        Time.timeScale = timeScale;
        t.Step(60, 1 / 60.0);
        Assert.Equal(expectedSteps, s.FixedCalls);
        Assert.Equal(expectedSteps, t.Scene.FixedStepCount);
    }

    [Fact]
    public void InsideFixedUpdateTimeReadsTheFixedStep()
    {
        using var t = new TestScene();
        Time.fixedDeltaTime = 0.025f;
        var s = new GameObject("S").AddComponent<Stepper>();
        t.Step(3, 0.03); // 0.09 s: three steps, the last ending at 0.075

        Assert.Equal(3, s.FixedCalls);
        Assert.Equal(0.025f, s.SeenDelta);
        Assert.Equal(0.075f, s.SeenFixedTime, 5);
        Assert.Equal(s.SeenFixedTime, s.SeenTime);
        // Once the frame is over, the clock reads frame time again (0.03 and 0.09), while
        // fixedTime stays at the last step's end. The 0.015 s between them is carried, not yet
        // stepped.
        Assert.False(Time.inFixedTimeStep);
        Assert.Equal(0.03f, Time.deltaTime, 5);
        Assert.Equal(0.09f, Time.time, 5);
        Assert.Equal(0.075f, Time.fixedTime, 5);
    }

    [Fact]
    public void FixedStepsRunAfterStartAndBeforeUpdateWithSystemsAfterBehaviours()
    {
        using var t = new TestScene();
        var journal = new List<string>();
        new GameObject("A").AddComponent(new Stepper { Journal = journal, Tag = "a" });
        new GameObject("B").AddComponent(new Stepper { Journal = journal, Tag = "b" });
        t.Scene.AddFixedSystem(new StepSystem(journal));

        // 0.04 s holds two steps. Each step goes through all behaviours and then the system before
        // the next one begins, so the entries interleave instead of grouping by object.
        t.Step(1, 0.04);
        Assert.Equal(["a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate", "system 0.02",
            "a.FixedUpdate", "b.FixedUpdate", "system 0.02",
            "a.Update", "b.Update"], journal);
    }

    [Fact]
    public void AThrowingFixedUpdateIsLoggedAndTheOthersGoOn()
    {
        using var t = new TestScene();
        var bad = new GameObject("Bad").AddComponent(new Stepper { Throw = true });
        var good = new GameObject("Good").AddComponent<Stepper>();
        t.Step(1, 0.04);
        Assert.Equal(2, bad.FixedCalls);
        Assert.Equal(2, good.FixedCalls);
        // One error for each failing call: two steps, two entries. The flag checked below must be
        // cleared even when a callback throws.
        Assert.Equal(2, t.Errors.Count);
        Assert.Contains("Stepper.FixedUpdate", t.Errors[0]);
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void DisabledOrDestroyedBehavioursGetNoFixedUpdate()
    {
        using var t = new TestScene();
        var off = new GameObject("Off").AddComponent<Stepper>();
        var gone = new GameObject("Gone").AddComponent<Stepper>();
        var on = new GameObject("On").AddComponent<Stepper>();
        t.Step(1, 0.02);
        off.enabled = false;
        GameObject.Destroy(gone.gameObject);
        t.Step(2, 0.02);
        off.enabled = true;
        t.Step(1, 0.02);
        // Off runs in frames 1 and 4, Gone only in frame 1, and On in all four.
        Assert.Equal((2, 1, 4), (off.FixedCalls, gone.FixedCalls, on.FixedCalls));
    }

    [Fact]
    public void AFixedStepMustBePositive()
    {
        using var t = new TestScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0);
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "value <= 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = float.NaN);
        // The setter must reject a value before storing it, so the default is still in place.
        Assert.Equal(Time.DefaultFixedDeltaTime, Time.fixedDeltaTime);
    }
}
