namespace Glorantis.Engine;

/// <summary>Clips the children to this object's rect, for drawing and for pointer rays.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the object's own graphic is drawn as well.</summary>
    public bool showMaskGraphic { get; set; } = true;
}
