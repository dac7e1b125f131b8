using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Desktop.Services;

/// <summary>
/// Opens absolute http and https addresses in the system browser. The address goes to the opener as one
/// argument, never through a shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopBrowser() : this(StartProcess) { }

    /// <param name="start">Launches the opener; replaced in tests.</param>
    public DesktopBrowser(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool Open(string url)
    {
        if (!WebAddress.IsHttp(url, out var uri)) return false;
        try { return _start(StartInfoFor(uri!)); }
        catch (Exception e)
        {
            Log.Warning("Could not open the browser: " + e.Message);
            return false;
        }
    }

    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        psi.RedirectStandardOutput = psi.RedirectStandardError = false;
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }
}
