using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Something drawn into its object's rect: an image or a text. It may also catch pointer rays.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether pointer events stop here (and bubble up from here).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Brightness factor a pressed button applies to its target graphic.</summary>
    internal float PressTint = 1f;

    /// <summary>Draws into <paramref name="rect"/> (local drawing space, y down); the transform is already set.</summary>
    public abstract void Draw(IRenderer r, Rect rect, float alpha);

    /// <summary>Whether a canvas point hits this graphic; the rect by default.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) => transform.Contains(canvasPoint);

    /// <summary>A colour with the pressed tint and the group alpha applied.</summary>
    protected Color Tint(Color c, float alpha)
    {
        float k = PressTint;
        return new Color(c.r * k, c.g * k, c.b * k, c.a * alpha);
    }
}
