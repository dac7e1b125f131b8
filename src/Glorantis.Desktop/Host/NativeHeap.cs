using System.Runtime.InteropServices;

namespace Glorantis.Desktop.Host;

/// <summary>
/// The C heap under the renderer and the embedded backend. glibc raises its mmap threshold to the largest block
/// freed so far (up to 32 MB): after one font atlas or layer texture is freed, every later texture of that size
/// is carved from the main heap, whose freed middle is never given back. Fixed thresholds keep large blocks
/// mapped on their own (returned to the system when freed) and the heap's free top trimmed.
/// </summary>
public static partial class NativeHeap
{
    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;
    private const int Threshold = 128 * 1024;

    /// <summary>Sets the thresholds; call once at start-up, before the window and the backend allocate. False where the C library has no such tuning.</summary>
    public static bool Tune()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(MMmapThreshold, Threshold) == 1 && MallOpt(MTrimThreshold, Threshold) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
