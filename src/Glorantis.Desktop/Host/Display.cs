namespace Glorantis.Desktop.Host;

/// <summary>Whether a window can be opened at all; raylib aborts the process when it cannot.</summary>
public static class Display
{
    public const string MissingMessage = "No display found: set DISPLAY or run under xvfb-run.";

    public static bool IsAvailable()
        => IsAvailable(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <param name="needsDisplayVariable">True where windows come from an X or Wayland server named in the environment.</param>
    public static bool IsAvailable(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable) return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}
