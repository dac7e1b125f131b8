using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Glorantis.Engine.Physics;

/// <summary>
/// UI units (reference pixels, y up) to the solver's metres and back. The solver is tuned for bodies of
/// 0.1 to 10 m, so a 30-unit ball at 100 units a metre is a 0.3 m ball; every conversion goes through here.
/// </summary>
public readonly struct PhysicsScale
{
    public const float DefaultPixelsPerMetre = 100f;

    public PhysicsScale(float pixelsPerMetre)
    {
        if (!(pixelsPerMetre > 0) || !float.IsFinite(pixelsPerMetre))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerMetre), pixelsPerMetre, "The scale must be a positive number of units a metre.");
        PixelsPerMetre = pixelsPerMetre;
        MetresPerPixel = 1f / pixelsPerMetre;
    }

    public float PixelsPerMetre { get; }
    public float MetresPerPixel { get; }

    public float ToMetres(float pixels) => pixels * MetresPerPixel;
    public float ToPixels(float metres) => metres * PixelsPerMetre;

    internal AVector2 ToMetres(Vector2 pixels) => new(pixels.X * MetresPerPixel, pixels.Y * MetresPerPixel);
    internal Vector2 ToPixels(AVector2 metres) => new(metres.X * PixelsPerMetre, metres.Y * PixelsPerMetre);
}

/// <summary>How a collider feels: density (kg/m²), friction (0..1) and bounce (0..1).</summary>
public readonly record struct PhysicsMaterial(float Density = 1f, float Friction = 0.2f, float Restitution = 0.3f)
{
    public static PhysicsMaterial Default => new(1f, 0.2f, 0.3f);
}
