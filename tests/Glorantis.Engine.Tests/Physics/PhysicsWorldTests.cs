using System.Numerics;
using Glorantis.Engine.Physics;

namespace Glorantis.Engine.Tests.Physics;

public class DrumTests
{
    private const float Step = 0.02f;

    private static int[] Snapshot(Drum d)
    {
        var bits = new int[d.Balls.Length * 3];
        for (int i = 0; i < d.Balls.Length; i++)
        {
            var b = d.Balls[i].Native;
            bits[i * 3] = BitConverter.SingleToInt32Bits(b.Position.X);
            bits[i * 3 + 1] = BitConverter.SingleToInt32Bits(b.Position.Y);
            bits[i * 3 + 2] = BitConverter.SingleToInt32Bits(b.Rotation);
        }
        return bits;
    }

    [Fact]
    public void TheSameSeedAndStepGiveTheSamePositionsToTheBit()
    {
        int[] Run(int seed)
        {
            var d = new Drum(seed);
            d.Run(10f, Step, hold: Drum.SlowDownPeak);
            return Snapshot(d);
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        // The seed reaches the simulation: another one scatters the balls elsewhere.
        Assert.NotEqual(first, Run(8));
    }

    private sealed class DrumDriver : Behaviour
    {
        public Drum? Drum;
        protected override void FixedUpdate() => Drum!.SetClipSpeed(Drum.ClipSpeedAt(Drum.World.SimulatedTime, Drum.SlowDownPeak));
    }

    /// <summary>Driven by the scene's fixed step, the drum does not depend on the frame rate.</summary>
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(1 / 144.0)]
    [InlineData(0.037)]
    [InlineData(0.25)]
    public void AnyFrameRateGivesTheSameDrumAsSteppingItDirectly(double frameSeconds)
    {
        using var t = new TestScene();
        var inScene = new Drum(7);
        t.Scene.AddFixedSystem(inScene.World);
        new GameObject("Machine").AddComponent(new DrumDriver { Drum = inScene });
        while (inScene.World.SimulatedTime < 10f) t.Step(1, frameSeconds);

        var direct = new Drum(7);
        direct.RunSteps(inScene.World.StepCount, Step, hold: Drum.SlowDownPeak);
        Assert.Equal(Snapshot(direct), Snapshot(inScene));
    }

    /// <summary>The wall is kept at every step, through the speed-up and a long hold at the given clip speed.</summary>
    [Theory]
    [InlineData(1, 0.6f, 1f)]
    [InlineData(2, Drum.SlowDownPeak, 1f)]
    [InlineData(3, Drum.SlowDownPeak, 1f)]
    // Twice the drum's top speed, for margin.
    [InlineData(4, Drum.SlowDownPeak, 2f)]
    public void BallsNeverLeaveTheWallAtDrumSpeeds(int seed, float hold, float turnsPerSecond)
    {
        var d = new Drum(seed) { TurnsPerSecond = turnsPerSecond };
        // A centre may reach the corners of the wall's polygon shrunk by a radius; the solver's slop and a
        // crowd pressing on one ball add a unit or two, far from the radius a centre must cross to get out.
        float limit = (Drum.WallRadius - Drum.BallRadius) / MathF.Cos(MathF.PI / 64) + 2f;
        float worst = 0, worstAt = 0;
        d.Run(90f, Step, hold, t =>
        {
            float f = d.FurthestBall();
            if (f > worst) { worst = f; worstAt = t; }
        });
        Assert.True(worst <= limit, $"a ball centre reached {worst:0.00} from the centre at {worstAt:0.00} s; the wall allows {limit:0.00}");
        // The propellers did stir the balls: they are not all resting at the bottom.
        Assert.Contains(d.Balls, b => b.Position.Y > 0);
    }

    [Fact]
    public void BallsThatStartOverlappingAreSeparatedBySettling()
    {
        var d = new Drum(5, placeAsTheMachineDoes: false); // all 56 in a 110-unit square: nearly every pair overlaps
        float before = d.WorstOverlap();
        Assert.True(before > Drum.BallRadius, $"the start should overlap heavily, worst {before:0.0}");

        d.Run(6f, Step, hold: 0); // speed-up then still: the balls come to rest on the floor and on each other
        d.SetClipSpeed(0);
        d.Run(4f, Step, hold: 0);

        float after = d.WorstOverlap();
        Assert.True(after <= 1.5f, $"after settling two balls still overlap by {after:0.00} units");
        Assert.True(d.FurthestBall() <= (Drum.WallRadius - Drum.BallRadius) / MathF.Cos(MathF.PI / 64) + 2f);
    }

    /// <summary>
    /// Without the sweep (whose arrays are the solver's own), the wrapper and the discrete solver allocate
    /// nothing a step; sub-steps and the speed cap then keep every centre inside the wall.
    /// </summary>
    [Fact]
    public void WithoutTheSweepSteadyStateStepsAllocateNothingAndStayInside()
    {
        PhysicsWorld.ContinuousCollision = false;
        try
        {
            var d = new Drum(9);
            d.World.SubSteps = 3;
            d.World.MaxSpeed = Drum.MaxSpeed;
            d.Run(5f, Step, hold: Drum.SlowDownPeak);
            long before = GC.GetAllocatedBytesForCurrentThread();
            float furthest = 0;
            for (int i = 0; i < 1500; i++)
            {
                d.SetClipSpeed(Drum.SlowDownPeak);
                d.World.Step(Step);
                furthest = MathF.Max(furthest, d.FurthestBall());
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Sinking is bounded, well short of the radius a centre would have to cross to get out.
            Assert.True(furthest < Drum.WallRadius - Drum.BallRadius / 2, $"a ball centre reached {furthest:0.0}");
        }
        finally { PhysicsWorld.ContinuousCollision = true; }
    }

    [Fact]
    public void TheMachinesOwnScatterIsSeparatedToo()
    {
        var d = new Drum(11);
        Assert.True(d.WorstOverlap() > 1.5f, "the machine's scatter should start with overlapping balls");
        d.Run(2f, Step, hold: 0);
        d.Run(6f, Step, hold: 0);
        Assert.True(d.WorstOverlap() <= 1.5f, $"worst overlap {d.WorstOverlap():0.00}");
    }
}

public class PhysicsWorldTests
{
    [Fact]
    public void AFreeFallFollowsGravityInUiUnits()
    {
        var world = new PhysicsWorld(1, pixelsPerMetre: 50);
        var ball = world.AddCircle(new Vector2(0, 1000), 10);
        for (int i = 0; i < 50; i++) world.Step(0.02f);

        // 1 s under 9.81 m/s² at 50 units a metre: about 245 units down, moving at about 490 units a second.
        Assert.Equal(new Vector2(0, -9.81f * 50), world.Gravity);
        Assert.InRange(1000 - ball.Position.Y, 245 * 0.97f, 245 * 1.03f);
        Assert.InRange(-ball.Velocity.Y, 490 * 0.98f, 490 * 1.02f);
        Assert.Equal(0, ball.Position.X);
    }

    [Fact]
    public void ARotorTurnsAtTheSpeedSetBeforeEachStep()
    {
        var world = new PhysicsWorld(1);
        var rotor = world.AddPropeller(Vector2.Zero, length: 100, width: 10, blades: 3);
        rotor.AngularVelocity = 90;
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        Assert.Equal(90, rotor.Rotation, 2);

        rotor.AngularVelocity = -180;
        for (int i = 0; i < 25; i++) world.Step(0.02f);
        Assert.Equal(0, rotor.Rotation, 2);
        Assert.Equal(PhysicsBodyKind.Kinematic, rotor.Kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => rotor.AngularVelocity = float.NaN);
    }

    [Fact]
    public void ABallRestsOnAStaticBoxAndFallsThroughOnceTheBoxIsRemoved()
    {
        var world = new PhysicsWorld(1);
        var floor = world.AddBox(new Vector2(0, -20), new Vector2(400, 40), PhysicsBodyKind.Static);
        var ball = world.AddCircle(new Vector2(0, 100), 20);
        var wedge = world.AddPolygon(new Vector2(100, 100), [new(-20, -20), new(20, -20), new(0, 20)]);
        for (int i = 0; i < 100; i++) world.Step(0.02f);
        Assert.InRange(ball.Position.Y, 19f, 21f);
        // Its points are around the body's origin, the base 20 below; two polygon skins of a unit each lie between.
        Assert.InRange(wedge.Position.Y, 20f, 22.5f);
        Assert.Equal(3, world.BodyCount);

        floor.Remove();
        floor.Remove();
        Assert.True(floor.Removed);
        Assert.Equal(2, world.BodyCount);
        for (int i = 0; i < 25; i++) world.Step(0.02f);
        Assert.True(ball.Position.Y < 0, "with the floor gone the ball falls");
    }

    [Fact]
    public void AWorldInTheSceneStepsOnTheFixedStepAndLinkedObjectsFollowTheirBodies()
    {
        using var t = new TestScene();
        var world = new PhysicsWorld(1);
        t.Scene.AddFixedSystem(world);
        var drum = new GameObject("Drum");
        var ballObject = new GameObject("Ball 7", drum);
        var link = ballObject.AddComponent<PhysicsBodyLink>();
        link.body = world.AddCircle(new Vector2(50, 0), 10);

        t.Step(10, 0.05); // 0.5 s: 25 steps of 0.02
        Assert.Equal(25, world.StepCount);
        Assert.Equal(link.body.Position, ballObject.transform.anchoredPosition);
        Assert.True(ballObject.transform.anchoredPosition.Y < -100);

        GameObject.Destroy(ballObject);
        Assert.True(link.body.Removed);
        Assert.Equal(0, world.BodyCount);
        t.Step(1, 0.05);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void APinnedPointerIsKnockedByThePegsOfATurningWheelAndStaysOnItsPin()
    {
        var world = new PhysicsWorld(3);
        var wheel = world.AddRotor(Vector2.Zero);
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.PI * 2 * (i + 0.5f) / 12; // none starts under the pointer
            wheel.AddCircleCollider(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 200, 8);
        }
        wheel.AngularVelocity = -120;
        // A pointer hanging from a pin above the rim, its tip reaching into the pegs' path.
        var pivot = new Vector2(0, 250);
        var pointer = world.AddBox(pivot - new Vector2(0, 30), new Vector2(12, 60));
        world.Pin(pointer, pivot);

        float widest = 0, pinDrift = 0;
        for (int i = 0; i < 150; i++)
        {
            // A damped spring pulls the pointer back to hanging straight (soft enough for the step to follow).
            pointer.ApplyTorque(-0.5f * pointer.Rotation * (MathF.PI / 180f) - 0.02f * pointer.AngularVelocity * (MathF.PI / 180f));
            world.Step(0.02f);
            widest = MathF.Max(widest, MathF.Abs(pointer.Rotation));
            pinDrift = MathF.Max(pinDrift, MathF.Abs(Vector2.Distance(pointer.Position, pivot) - 30));
        }
        Assert.True(widest > 10, $"the pegs should knock the pointer aside; it turned at most {widest:0.0} degrees");
        Assert.True(widest < 120, $"the spring should hold the pointer near rest; it turned {widest:0.0} degrees");
        Assert.True(pinDrift < 2, $"the pin let the pointer drift {pinDrift:0.00} units");
        Assert.Equal(-120 * 3, wheel.Rotation, 1);
    }

    [Fact]
    public void JitterComesFromTheSeededSource()
    {
        var a = new PhysicsWorld(42);
        var b = new PhysicsWorld(42);
        for (int i = 0; i < 5; i++)
        {
            var j = a.Jitter(3);
            Assert.Equal(j, b.Jitter(3));
            Assert.InRange(j.X, -3, 3);
            Assert.InRange(j.Y, -3, 3);
        }
    }
}
