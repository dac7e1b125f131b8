namespace Glorantis.Engine.Physics;

/// <summary>
/// Puts its object where its body is, after each frame's fixed steps: the world's origin is the anchor
/// point of the object's parent (a drum's centre), so the world's units are the parent's. Destroying the
/// object takes the body out of the world, as a ball that leaves the machine does.
/// </summary>
public sealed class PhysicsBodyLink : Behaviour
{
    public PhysicsBody? body;

    /// <summary>Follow the body's rotation too (a ball's label turns with it).</summary>
    public bool followRotation = true;

    protected override void Start() => Follow();
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var b = body;
        if (b == null || b.Removed) return;
        transform.anchoredPosition = b.Position;
        if (followRotation) transform.localRotation = b.Rotation;
    }

    protected override void OnDestroy() => body?.Remove();
}
