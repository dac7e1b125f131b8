namespace Glorantis.Backend.Functions;

internal static class NotYet
{
    /// <summary>The answer to an operation this backend does not play yet.</summary>
    public static FunctionError Error() => new("Not available yet");
}
