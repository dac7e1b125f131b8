using Glorantis.Desktop.Host;

namespace Glorantis.Desktop.Tests;

/// <summary>Render tests need a display: skipped without one, except under CI, where that is a failure.</summary>
internal static class NeedsDisplay
{
    public static void Ensure()
    {
        if (Display.IsAvailable()) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("CI=true but there is no display: run the tests under xvfb-run.");
        Assert.Skip("No display (DISPLAY/WAYLAND_DISPLAY unset): render test skipped; run under xvfb-run to include it.");
    }
}
