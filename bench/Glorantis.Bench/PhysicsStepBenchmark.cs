using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Glorantis.Engine.Physics;

namespace Glorantis.Bench;

/// <summary>
/// One fixed step (0.02 s) of a lotto-sized drum: 56 balls inside a closed circular wall stirred by two
/// kinematic propellers at the machine's top speed, against the same drum with no balls as the floor.
/// The drums have run for 5 s first, so contacts and the broad phase are in their steady state. Two modes:
/// the default, swept against the walls; and discrete, in three sub-steps with a speed cap, which allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private const float PropellerDegreesPerSecond = 360f;

    public enum Mode { Swept, Discrete }

    [Params(Mode.Swept, Mode.Discrete)]
    public Mode Collision { get; set; }

    private PhysicsWorld _empty = null!, _drum = null!;
    private PhysicsRotor[] _emptyRotors = null!, _drumRotors = null!;

    public static int Run(ReadOnlySpan<string> options)
    {
        // In process: the bench references the windowed host, and rebuilding it per run buys nothing here.
        var job = (options.Length > 0 && options[0] == "short" ? Job.ShortRun : Job.Default)
            .WithToolchain(InProcessEmitToolchain.Instance);
        var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<PhysicsStepBenchmark>(config);
        return summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success) ? 1 : 0;
    }

    [GlobalSetup]
    public void Setup()
    {
        PhysicsWorld.ContinuousCollision = Collision == Mode.Swept;
        (_empty, _emptyRotors) = Build(balls: 0, Collision);
        (_drum, _drumRotors) = Build(balls: 56, Collision);
    }

    [GlobalCleanup]
    public void Cleanup() => PhysicsWorld.ContinuousCollision = true;

    [Benchmark(Baseline = true, Description = "empty drum, two propellers")]
    public void EmptyDrumStep() => StepOnce(_empty, _emptyRotors);

    [Benchmark(Description = "56 balls, two propellers")]
    public void DrumStep() => StepOnce(_drum, _drumRotors);

    private static void StepOnce(PhysicsWorld world, PhysicsRotor[] rotors)
    {
        // Set each step, as the draw machine does from its clip speed.
        rotors[0].AngularVelocity = PropellerDegreesPerSecond;
        rotors[1].AngularVelocity = -PropellerDegreesPerSecond;
        world.Step(Step);
    }

    private static (PhysicsWorld, PhysicsRotor[]) Build(int balls, Mode mode)
    {
        var world = new PhysicsWorld(seed: 7);
        if (mode == Mode.Discrete)
        {
            world.SubSteps = 3;
            world.MaxSpeed = 750; // half a ball's radius a step
        }
        world.AddCircularWall(Vector2.Zero, 470, segments: 64, new PhysicsMaterial(0, 0.1f, 0.4f));
        var blades = new PhysicsMaterial(0, 0.3f, 0.2f);
        var rotors = new[]
        {
            world.AddPropeller(new Vector2(-180, -140), length: 270, width: 18, blades: 2, material: blades),
            world.AddPropeller(new Vector2(180, -140), length: 270, width: 18, blades: 2, rotation: 45, material: blades),
        };
        var ball = new PhysicsMaterial(1f, 0.1f, 0.5f);
        for (int i = 0; i < balls; i++)
        {
            int x = world.Random.Next(-290, 290);
            int y = world.Random.Next(Math.Abs(x) - 290, 290 - Math.Abs(x)) + 144;
            world.AddCircle(new Vector2(x, y), 30, material: ball);
        }
        for (int i = 0; i < 250; i++) StepOnce(world, rotors);
        return (world, rotors);
    }
}
