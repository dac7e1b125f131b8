using System.Numerics;
using Glorantis.Engine.Physics;

namespace Glorantis.Engine.Tests.Physics;

/// <summary>
/// A lotto drum as the draw machine stages it: 56 balls scattered over a diamond above the centre, a closed
/// circular wall and two propellers low in the drum, turned by the machine's clip speeds.
/// </summary>
public sealed class Drum
{
    public const int BallCount = 56;
    public const float WallRadius = 470;
    public const float BallRadius = 30;
    /// <summary>Propeller turns a second at clip speed 1.</summary>
    public const float TurnsPerSecondAtClipSpeedOne = 1f;
    /// <summary>Half a ball's radius a step: across the drum in just over a second.</summary>
    public const float MaxSpeed = BallRadius / 2 / 0.02f;

    // The machine's propeller clip speeds: speed-up from 0.5 s, held at 0.6, then the slow-down's peak.
    public static readonly float[] SpeedUp = [0.35f, 0.40f, 0.45f, 0.50f, 0.55f, 0.6f];
    public const float SlowDownPeak = 1.0f;

    public readonly PhysicsWorld World;
    public readonly PhysicsBody[] Balls = new PhysicsBody[BallCount];
    public readonly PhysicsRotor Left, Right;
    public float TurnsPerSecond = TurnsPerSecondAtClipSpeedOne;

    public Drum(int seed, bool placeAsTheMachineDoes = true)
    {
        World = new PhysicsWorld(seed);
        World.AddCircularWall(Vector2.Zero, WallRadius, segments: 64, new PhysicsMaterial(0, 0.1f, 0.4f));
        var blades = new PhysicsMaterial(0, 0.3f, 0.2f);
        Left = World.AddPropeller(new Vector2(-180, -140), length: 270, width: 18, blades: 2, material: blades);
        Right = World.AddPropeller(new Vector2(180, -140), length: 270, width: 18, blades: 2, rotation: 45, material: blades);
        var ball = new PhysicsMaterial(1f, 0.1f, 0.5f);
        for (int i = 0; i < BallCount; i++)
        {
            // As the machine places a ball: x from -290 to 289, y within the diamond, 144 above the centre.
            int x = World.Random.Next(-290, 290);
            int y = World.Random.Next(Math.Abs(x) - 290, 290 - Math.Abs(x)) + 144;
            var at = placeAsTheMachineDoes ? new Vector2(x, y) : World.Jitter(40) + new Vector2(0, 100);
            Balls[i] = World.AddCircle(at, BallRadius, material: ball);
        }
    }

    /// <summary>Sets both propellers from a clip speed; they turn against each other.</summary>
    public void SetClipSpeed(float clipSpeed)
    {
        float degrees = clipSpeed * TurnsPerSecond * 360f;
        Left.AngularVelocity = degrees;
        Right.AngularVelocity = -degrees;
    }

    /// <summary>The clip speed at <paramref name="t"/> seconds into a showing, through the speed-up and then <paramref name="hold"/>.</summary>
    public static float ClipSpeedAt(float t, float hold)
    {
        if (t < 0.5f) return 0;
        int step = (int)((t - 0.5f) / 0.5f);
        return step < SpeedUp.Length ? SpeedUp[step] : (t < 5f ? SpeedUp[^1] : hold);
    }

    /// <summary>Runs <paramref name="seconds"/> of fixed steps, calling <paramref name="afterStep"/> after each.</summary>
    public void Run(float seconds, float step, float hold, Action<float>? afterStep = null)
        => RunSteps((int)MathF.Round(seconds / step), step, hold, afterStep);

    public void RunSteps(int steps, float step, float hold, Action<float>? afterStep = null)
    {
        for (int i = 0; i < steps; i++)
        {
            SetClipSpeed(ClipSpeedAt(World.SimulatedTime, hold));
            World.Step(step);
            afterStep?.Invoke(World.SimulatedTime);
        }
    }

    /// <summary>The largest amount by which two live balls overlap, in UI units.</summary>
    public float WorstOverlap()
    {
        float worst = 0;
        for (int i = 0; i < Balls.Length; i++)
        {
            if (Balls[i].Removed) continue;
            for (int j = i + 1; j < Balls.Length; j++)
            {
                if (Balls[j].Removed) continue;
                float overlap = 2 * BallRadius - Vector2.Distance(Balls[i].Position, Balls[j].Position);
                if (overlap > worst) worst = overlap;
            }
        }
        return worst;
    }

    /// <summary>The furthest any live ball's centre is from the drum's centre.</summary>
    public float FurthestBall()
    {
        float worst = 0;
        foreach (var b in Balls)
            if (!b.Removed) worst = MathF.Max(worst, b.Position.Length());
        return worst;
    }
}
