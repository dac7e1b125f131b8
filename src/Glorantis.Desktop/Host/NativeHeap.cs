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

    /// <summary>Returns the heap's free pages to the system (those between blocks in use too); false where that is not possible.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallocTrim(0) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}

/// <summary>
/// Trims the C heap every few seconds, off the main thread. Textures freed and made again as screens change leave free pages between
/// blocks in use, which the heap keeps; over many ladders they add up.
/// </summary>
public sealed class NativeHeapTrim : Glorantis.Engine.ISceneSystem
{
    private const long EveryMs = 10_000;
    private long _next = Environment.TickCount64 + EveryMs;

    public void Tick()
    {
        long now = Environment.TickCount64;
        if (now < _next) return;
        _next = now + EveryMs;
        // A walk of the whole heap: on the pool, so no frame waits for it.
        ThreadPool.UnsafeQueueUserWorkItem(static _ => NativeHeap.Trim(), null);
    }
}
