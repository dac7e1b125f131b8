using System.Numerics;
using Glorantis.Engine.Physics;

namespace Glorantis
{
    /// <summary>
    /// The lotto drum's physics, in the drum's own units (its centre at the origin, y up): a closed circular wall,
    /// two kinematic propellers low in the drum turning against each other at the machine's clip speed, and a
    /// dynamic ball for each ball of the showing. Discrete collisions in sub-steps with a speed cap keep the balls
    /// inside without the sweep's per-step garbage.
    /// </summary>
    public sealed class DrumSimulation
    {
        public const float WallRadius = 470f;
        public const float BallRadius = 34f;
        /// <summary>Propeller turns a second at clip speed 1.</summary>
        public const float TurnsPerSecondAtClipSpeedOne = 1f;
        public const int SubSteps = 3;
        /// <summary>Half a ball's radius a 0.02 s step.</summary>
        public const float MaxSpeed = BallRadius / 2 / 0.02f;

        public static readonly Vector2 LeftHub = new(-180, -140), RightHub = new(180, -140);
        public const float BladeLength = 270f, BladeWidth = 18f;

        private static readonly PhysicsMaterial Wall = new(0, 0.1f, 0.4f);
        private static readonly PhysicsMaterial Blade = new(0, 0.3f, 0.2f);
        private static readonly PhysicsMaterial Ball = new(1f, 0.1f, 0.5f);

        public DrumSimulation(int seed)
        {
            World = new PhysicsWorld(seed) { SubSteps = SubSteps, MaxSpeed = MaxSpeed };
            World.AddCircularWall(Vector2.Zero, WallRadius, segments: 64, Wall);
            Left = World.AddPropeller(LeftHub, length: BladeLength, width: BladeWidth, blades: 2, material: Blade);
            Right = World.AddPropeller(RightHub, length: BladeLength, width: BladeWidth, blades: 2, rotation: 45, material: Blade);
        }

        public PhysicsWorld World { get; }
        public PhysicsRotor Left { get; }
        public PhysicsRotor Right { get; }

        /// <summary>The seeded source of the showing: where balls start and when the slow-down begins.</summary>
        public Random Random => World.Random;

        public PhysicsBody AddBall(Vector2 at) => World.AddCircle(at, BallRadius, material: Ball);

        /// <summary>Where the machine drops a ball: x from -290 to 289, y within the diamond centred 144 above the middle.</summary>
        public Vector2 NextStart()
        {
            int x = Random.Next(-290, 290);
            int y = Random.Next(Math.Abs(x) - 290, 290 - Math.Abs(x)) + 144;
            return new Vector2(x, y);
        }

        /// <summary>Both propellers follow the clip speed; they turn against each other.</summary>
        public void SetClipSpeed(float clipSpeed)
        {
            float degrees = clipSpeed * TurnsPerSecondAtClipSpeedOne * 360f;
            Left.AngularVelocity = degrees;
            Right.AngularVelocity = -degrees;
        }
    }
}
