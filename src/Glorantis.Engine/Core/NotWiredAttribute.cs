namespace Glorantis.Engine;

/// <summary>
/// Marks a reference field that no builder sets on purpose: it is filled at run time, or only by a
/// screen that this build does not have. The wiring check skips it; every other reference field of a
/// built component must be set.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotWiredAttribute : Attribute
{
    public NotWiredAttribute(string why) => Why = why;

    public string Why { get; }
}
