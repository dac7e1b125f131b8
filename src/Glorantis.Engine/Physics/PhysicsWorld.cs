using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Glorantis.Engine.Physics;

/// <summary>
/// A 2D rigid-body world in UI units (y up). It is stepped by the scene's fixed step once added with
/// <see cref="Scene.AddFixedSystem"/>, or by <see cref="Step"/> directly in tests and tools. With the same
/// seed, the same bodies made in the same order and the same step, every run gives the same positions to the
/// bit: the solver is single-threaded float code, and all randomness comes from <see cref="Random"/>.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>Earth gravity, in metres a second squared, pointing down.</summary>
    public const float StandardGravity = 9.81f;

    /// <summary>
    /// Sweeps bodies against static and kinematic colliders between steps, so that neither speed nor a crowd
    /// pressed by a propeller can push one into a wall. On by default. The solver builds a small array for
    /// every swept pair (about 9 KB a step for a full drum); with it off a step allocates nothing, and
    /// <see cref="SubSteps"/> and <see cref="MaxSpeed"/> bound how deep a body may sink instead. The solver
    /// keeps this for the whole process, so it is one switch for every world.
    /// </summary>
    public static bool ContinuousCollision
    {
        get => Settings.ContinuousPhysics;
        set => Settings.ContinuousPhysics = value;
    }

    private readonly World _world;
    private readonly List<PhysicsRotor> _rotors = new(4);
    private readonly List<PhysicsBody> _dynamic = new(64);
    private float _maxSpeed = float.PositiveInfinity;
    private int _subSteps = 1;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = Settings.VelocityIterations,
        PositionIterations = Settings.PositionIterations,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        AutoClearForces = true,
    };
    private int _bodyCount;
    private Body? _ground;

    public PhysicsWorld(int seed, float pixelsPerMetre = PhysicsScale.DefaultPixelsPerMetre)
    {
        Scale = new PhysicsScale(pixelsPerMetre);
        Seed = seed;
        Random = new Random(seed);
        _world = new World(new AVector2(0, -StandardGravity));
    }

    public PhysicsScale Scale { get; }
    public int Seed { get; }

    /// <summary>The world's seeded random source: initial jitter and any other chance in the simulation.</summary>
    public Random Random { get; }

    /// <summary>UI units a second squared; y up, so the default points down.</summary>
    public Vector2 Gravity
    {
        get => Scale.ToPixels(_world.Gravity);
        set => _world.Gravity = Scale.ToMetres(value);
    }

    public int BodyCount => _bodyCount;

    /// <summary>Solver passes a step: velocity passes resolve impacts, position passes push overlaps apart (8 and 3 by default).</summary>
    public int VelocityIterations { get => _iterations.VelocityIterations; set => _iterations.VelocityIterations = Math.Max(1, value); }
    public int PositionIterations { get => _iterations.PositionIterations; set => _iterations.PositionIterations = Math.Max(1, value); }

    /// <summary>
    /// Solver steps per <see cref="Step"/>, each a part of it. More parts keep a crowd driven by kinematic
    /// colliders out of the walls (each part sinks less and is corrected again) at that many times the cost.
    /// </summary>
    public int SubSteps
    {
        get => _subSteps;
        set => _subSteps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one solver step.");
    }

    /// <summary>
    /// Fastest a dynamic body may move, UI units a second; none by default. Without the sweep a body sinks into
    /// what it hits by up to one step's travel, so a cap of half a radius a step keeps a ball's centre well
    /// inside a thin wall, whatever knocks it.
    /// </summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set => _maxSpeed = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The speed cap must be positive.");
    }

    public int StepCount { get; private set; }
    public float SimulatedTime { get; private set; }

    /// <summary>The solver's own world, for what this wrapper does not cover; metres and radians.</summary>
    public World Native => _world;

    // Bodies -----------------------------------------------------------------------------------

    public PhysicsBody AddCircle(Vector2 position, float radius, PhysicsBodyKind kind = PhysicsBodyKind.Dynamic, PhysicsMaterial? material = null)
    {
        var body = NewBody(position, 0, kind);
        Apply(body.CreateCircle(Scale.ToMetres(radius), DensityOf(material)), material);
        return Track(new PhysicsBody(this, body));
    }

    /// <summary>A convex polygon, its points relative to <paramref name="position"/> (at most 8 points).</summary>
    public PhysicsBody AddPolygon(Vector2 position, ReadOnlySpan<Vector2> points, PhysicsBodyKind kind = PhysicsBodyKind.Dynamic,
        float rotation = 0, PhysicsMaterial? material = null)
    {
        var body = NewBody(position, rotation, kind);
        Apply(body.CreatePolygon(ToVertices(points), DensityOf(material)), material);
        return Track(new PhysicsBody(this, body));
    }

    public PhysicsBody AddBox(Vector2 position, Vector2 size, PhysicsBodyKind kind = PhysicsBodyKind.Dynamic, float rotation = 0,
        PhysicsMaterial? material = null)
    {
        var body = NewBody(position, rotation, kind);
        Apply(body.CreatePolygon(PolygonTools.CreateRectangle(Scale.ToMetres(size.X) / 2, Scale.ToMetres(size.Y) / 2), DensityOf(material)), material);
        return Track(new PhysicsBody(this, body));
    }

    /// <summary>A static closed outline through <paramref name="points"/> (world positions); bodies collide with its edges from either side.</summary>
    public PhysicsBody AddLoop(ReadOnlySpan<Vector2> points, PhysicsMaterial? material = null)
    {
        var body = NewBody(Vector2.Zero, 0, PhysicsBodyKind.Static);
        Apply(body.CreateLoopShape(ToVertices(points)), material);
        return Track(new PhysicsBody(this, body));
    }

    /// <summary>A static open line through <paramref name="points"/> (world positions).</summary>
    public PhysicsBody AddChain(ReadOnlySpan<Vector2> points, PhysicsMaterial? material = null)
    {
        var body = NewBody(Vector2.Zero, 0, PhysicsBodyKind.Static);
        Apply(body.CreateChainShape(ToVertices(points)), material);
        return Track(new PhysicsBody(this, body));
    }

    /// <summary>
    /// A closed circular wall: a loop of <paramref name="segments"/> edges whose flat sides touch the circle,
    /// so the inside is never smaller than <paramref name="radius"/>. One smooth outline, with no seams for a
    /// ball to catch on.
    /// </summary>
    public PhysicsBody AddCircularWall(Vector2 centre, float radius, int segments = 64, PhysicsMaterial? material = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A wall needs at least three sides.");
        // Corners sit outside the circle so that each edge's midpoint touches it.
        float corner = radius / MathF.Cos(MathF.PI / segments);
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * corner;
        }
        return AddLoop(points, material);
    }

    /// <summary>
    /// A kinematic body turned at <see cref="PhysicsRotor.AngularVelocity"/>, with no colliders yet: give it
    /// some with <see cref="PhysicsBody.AddCircleCollider"/> and <see cref="PhysicsBody.AddBoxCollider"/>
    /// (a wheel's pegs).
    /// </summary>
    public PhysicsRotor AddRotor(Vector2 position, float rotation = 0)
    {
        var rotor = new PhysicsRotor(this, NewBody(position, rotation, PhysicsBodyKind.Kinematic));
        _rotors.Add(rotor);
        return Track(rotor);
    }

    /// <summary>
    /// A rotor with <paramref name="blades"/> bars of the given length (tip to tip) and width crossing at its
    /// centre: a drum's propeller.
    /// </summary>
    public PhysicsRotor AddPropeller(Vector2 position, float length, float width, int blades = 2, float rotation = 0, PhysicsMaterial? material = null)
    {
        if (blades < 1) throw new ArgumentOutOfRangeException(nameof(blades), blades, "A propeller needs a blade.");
        var rotor = AddRotor(position, rotation);
        for (int i = 0; i < blades; i++) rotor.AddBoxCollider(Vector2.Zero, new Vector2(length, width), 180f * i / blades, material);
        return rotor;
    }

    /// <summary>
    /// Pins <paramref name="body"/> to the world at <paramref name="pivot"/> (world position): it can only turn
    /// about that point (a wheel's pointer). The joint is the solver's own, for limits and a motor.
    /// </summary>
    public RevoluteJoint Pin(PhysicsBody body, Vector2 pivot)
    {
        _ground ??= _world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        var joint = new RevoluteJoint(_ground, body.Native, Scale.ToMetres(pivot), useWorldCoordinates: true);
        _world.Add(joint);
        return joint;
    }

    /// <summary>Takes a body out of the world (a drawn ball); not while a step is running.</summary>
    public void Remove(PhysicsBody body)
    {
        if (body.Removed || body.World != this) return;
        _world.Remove(body.Native);
        body.Removed = true;
        _bodyCount--;
        if (body is PhysicsRotor rotor) _rotors.Remove(rotor);
        else _dynamic.Remove(body);
    }

    /// <summary>A random offset in a square of half-side <paramref name="amplitude"/>, from the seeded source.</summary>
    public Vector2 Jitter(float amplitude)
        => new((float)(Random.NextDouble() * 2 - 1) * amplitude, (float)(Random.NextDouble() * 2 - 1) * amplitude);

    // Stepping ---------------------------------------------------------------------------------

    void IFixedStepSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <summary>
    /// Advances the world by <paramref name="deltaTime"/> seconds. Nothing here allocates; in steady state only
    /// the solver's sweep does (see <see cref="ContinuousCollision"/>).
    /// </summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        for (int i = 0; i < _rotors.Count; i++) _rotors[i].Drive();
        float sub = deltaTime / _subSteps;
        for (int k = 0; k < _subSteps; k++)
        {
            _world.Step(sub, ref _iterations);
            if (float.IsFinite(_maxSpeed)) LimitSpeeds();
        }
        StepCount++;
        SimulatedTime += deltaTime;
    }

    private void LimitSpeeds()
    {
        float max = Scale.ToMetres(_maxSpeed), maxSquared = max * max;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var body = _dynamic[i].Native;
            var v = body.LinearVelocity;
            float squared = v.LengthSquared();
            if (squared > maxSquared) body.LinearVelocity = v * (max / MathF.Sqrt(squared));
        }
    }

    private Body NewBody(Vector2 position, float rotation, PhysicsBodyKind kind)
    {
        var type = kind switch
        {
            PhysicsBodyKind.Static => BodyType.Static,
            PhysicsBodyKind.Kinematic => BodyType.Kinematic,
            _ => BodyType.Dynamic,
        };
        return _world.CreateBody(Scale.ToMetres(position), rotation * (MathF.PI / 180f), type);
    }

    private T Track<T>(T body) where T : PhysicsBody
    {
        _bodyCount++;
        if (body.Native.BodyType == BodyType.Dynamic) _dynamic.Add(body);
        return body;
    }

    internal static float DensityOf(PhysicsMaterial? material) => (material ?? PhysicsMaterial.Default).Density;

    internal static void Apply(Fixture fixture, PhysicsMaterial? material)
    {
        var m = material ?? PhysicsMaterial.Default;
        fixture.Friction = m.Friction;
        fixture.Restitution = m.Restitution;
    }

    private Vertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(Scale.ToMetres(p));
        return v;
    }
}
