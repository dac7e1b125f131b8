/*
 * Supplies device facts by forwarding most properties to a RuntimeDeviceInfo and adding a graphics
 * device name given at construction. QueryGraphicsDeviceName can obtain that name by loading the
 * system's GL library and calling glGetString directly. It needs a current GL context, so it has
 * to run after the window is opened.
 */
using System.Runtime.InteropServices;
using Glorantis.Engine;

namespace Glorantis.Desktop.Services;

/// <summary>The runtime's device facts plus the graphics device the window was opened on.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly RuntimeDeviceInfo _runtime = new();

    public DesktopDeviceInfo(string graphicsDeviceName) => GraphicsDeviceName = graphicsDeviceName;

    public string Model => _runtime.Model;
    public string OperatingSystem => _runtime.OperatingSystem;
    public string DeviceName => _runtime.DeviceName;
    public int ProcessorCount => _runtime.ProcessorCount;
    public string ProcessorType => _runtime.ProcessorType;
    public long SystemMemoryMb => _runtime.SystemMemoryMb;
    public string GraphicsDeviceName { get; }
    public int GraphicsMemoryMb => 0;

    /// <summary>The GL renderer string of the current context, or "OpenGL" when the driver does not say.</summary>
    public static unsafe string QueryGraphicsDeviceName()
    {
        const int GL_RENDERER = 0x1F01;
        try
        {
            foreach (var name in GlLibraryNames())
            {
                // A name that does not load is skipped, so on Linux the unversioned library is
                // tried after libGL.so.1.
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
                {
                    // The returned string belongs to the driver: it is copied into a managed
                    // string and must not be freed.
                    var s = ((delegate* unmanaged<int, byte*>)fn)(GL_RENDERER);
                    var text = s == null ? null : Marshal.PtrToStringUTF8((nint)s);
                    if (!string.IsNullOrWhiteSpace(text)) return text.Trim();
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        return "OpenGL";
    }

    private static string[] GlLibraryNames()
    {
        // The System prefix is needed because the OperatingSystem property hides the type of that
        // name inside this class.
        if (System.OperatingSystem.IsWindows()) return ["opengl32.dll"];
        if (System.OperatingSystem.IsMacOS()) return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
