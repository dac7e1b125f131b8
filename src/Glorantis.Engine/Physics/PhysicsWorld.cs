using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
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

    private readonly World _world;
    private readonly List<PhysicsRotor> _rotors = new(4);
    private int _bodyCount;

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
    /// A closed circular wall: a loop of <paramref name="segments"/> edges whose flat sides lie on the circle,
    /// so the inside is never smaller than <paramref name="radius"/>.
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
    /// A kinematic propeller at <paramref name="position"/>: <paramref name="blades"/> bars of the given length
    /// (tip to tip) and width crossing at its centre, turned at <see cref="PhysicsRotor.AngularVelocity"/>.
    /// </summary>
    public PhysicsRotor AddRotor(Vector2 position, float length, float width, int blades = 2, float rotation = 0, PhysicsMaterial? material = null)
    {
        if (blades < 1) throw new ArgumentOutOfRangeException(nameof(blades), blades, "A rotor needs a blade.");
        var body = NewBody(position, rotation, PhysicsBodyKind.Kinematic);
        for (int i = 0; i < blades; i++)
        {
            var bar = PolygonTools.CreateRectangle(Scale.ToMetres(length) / 2, Scale.ToMetres(width) / 2, AVector2.Zero, MathF.PI * i / blades);
            Apply(body.CreatePolygon(bar, DensityOf(material)), material);
        }
        var rotor = new PhysicsRotor(this, body);
        _rotors.Add(rotor);
        return Track(rotor);
    }

    /// <summary>Takes a body out of the world (a drawn ball); not while a step is running.</summary>
    public void Remove(PhysicsBody body)
    {
        if (body.Removed || body.World != this) return;
        _world.Remove(body.Native);
        body.Removed = true;
        _bodyCount--;
        if (body is PhysicsRotor rotor) _rotors.Remove(rotor);
    }

    /// <summary>A random offset in a square of half-side <paramref name="amplitude"/>, from the seeded source.</summary>
    public Vector2 Jitter(float amplitude)
        => new((float)(Random.NextDouble() * 2 - 1) * amplitude, (float)(Random.NextDouble() * 2 - 1) * amplitude);

    // Stepping ---------------------------------------------------------------------------------

    void IFixedStepSystem.FixedStep(float deltaTime) => Step(deltaTime);

    /// <summary>Advances the world by one step of <paramref name="deltaTime"/> seconds; allocates nothing in steady state.</summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        for (int i = 0; i < _rotors.Count; i++) _rotors[i].Drive();
        _world.Step(deltaTime);
        StepCount++;
        SimulatedTime += deltaTime;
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
        return body;
    }

    private static float DensityOf(PhysicsMaterial? material) => (material ?? PhysicsMaterial.Default).Density;

    private static void Apply(Fixture fixture, PhysicsMaterial? material)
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
