using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Glorantis.Engine.Physics;

public enum PhysicsBodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// One body of a <see cref="PhysicsWorld"/>, read and moved in UI units (y up) and degrees
/// (counter-clockwise, as <see cref="RectTransform.localRotation"/>). Reads allocate nothing.
/// </summary>
public class PhysicsBody
{
    internal PhysicsBody(PhysicsWorld world, Body body)
    {
        World = world;
        Native = body;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }

    /// <summary>The solver's own body, for what this wrapper does not cover (joints, filters, callbacks); metres and radians.</summary>
    public Body Native { get; }

    /// <summary>What the body stands for (a ball, a peg), for code that starts from the body.</summary>
    public object? Tag { get; set; }

    public bool Removed { get; internal set; }

    public PhysicsBodyKind Kind => Native.BodyType switch
    {
        BodyType.Static => PhysicsBodyKind.Static,
        BodyType.Kinematic => PhysicsBodyKind.Kinematic,
        _ => PhysicsBodyKind.Dynamic,
    };

    public Vector2 Position
    {
        get => World.Scale.ToPixels(Native.Position);
        set => Native.Position = World.Scale.ToMetres(value);
    }

    public float Rotation
    {
        get => Native.Rotation * (180f / MathF.PI);
        set => Native.Rotation = value * (MathF.PI / 180f);
    }

    /// <summary>UI units a second.</summary>
    public Vector2 Velocity
    {
        get => World.Scale.ToPixels(Native.LinearVelocity);
        set => Native.LinearVelocity = World.Scale.ToMetres(value);
    }

    /// <summary>Degrees a second, counter-clockwise.</summary>
    public virtual float AngularVelocity
    {
        get => Native.AngularVelocity * (180f / MathF.PI);
        set => Native.AngularVelocity = value * (MathF.PI / 180f);
    }

    public bool Awake => Native.Awake;

    /// <summary>An instant push, in UI-unit kilograms a second at the centre of mass.</summary>
    public void ApplyImpulse(Vector2 impulse) => Native.ApplyLinearImpulse(World.Scale.ToMetres(impulse));

    /// <summary>A turning force for the next step, in the solver's newton-metres (a spring's pull back to rest).</summary>
    public void ApplyTorque(float newtonMetres) => Native.ApplyTorque(newtonMetres);

    /// <summary>Adds a circle collider centred <paramref name="offset"/> from the body's origin, turning with it.</summary>
    public void AddCircleCollider(Vector2 offset, float radius, PhysicsMaterial? material = null)
    {
        var scale = World.Scale;
        PhysicsWorld.Apply(Native.CreateCircle(scale.ToMetres(radius), PhysicsWorld.DensityOf(material), scale.ToMetres(offset)), material);
    }

    /// <summary>Adds a box collider centred <paramref name="offset"/> from the body's origin, turned by <paramref name="angle"/> degrees.</summary>
    public void AddBoxCollider(Vector2 offset, Vector2 size, float angle = 0, PhysicsMaterial? material = null)
    {
        var scale = World.Scale;
        var box = PolygonTools.CreateRectangle(scale.ToMetres(size.X) / 2, scale.ToMetres(size.Y) / 2, scale.ToMetres(offset), angle * (MathF.PI / 180f));
        PhysicsWorld.Apply(Native.CreatePolygon(box, PhysicsWorld.DensityOf(material)), material);
    }

    /// <summary>Removes the body from its world; safe to call twice.</summary>
    public void Remove() => World.Remove(this);
}

/// <summary>
/// A kinematic collider turned at a set speed: the world writes <see cref="AngularVelocity"/> into the
/// solver before every step, so a speed changed between steps takes effect on the next one and the
/// rotor never falls asleep under the bodies it stirs.
/// </summary>
public sealed class PhysicsRotor : PhysicsBody
{
    private float _degreesPerSecond;

    internal PhysicsRotor(PhysicsWorld world, Body body) : base(world, body) { }

    public override float AngularVelocity
    {
        get => _degreesPerSecond;
        set => _degreesPerSecond = float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A rotor speed must be a finite number of degrees a second.");
    }

    internal void Drive()
    {
        Native.AngularVelocity = _degreesPerSecond * (MathF.PI / 180f);
        if (_degreesPerSecond != 0) Native.Awake = true;
    }
}
