using System.Diagnostics;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>Measures whole frames from inside the host's loop once the screen is ready: time and bytes between Updates.</summary>
public sealed class WindowFrameProbe : Behaviour
{
    public const int Frames = 3_000;
    public Func<bool> ready = () => true;
    public double ms, bytes;
    private int _frame = -1;
    private long _t0, _b0;

    protected override void Update()
    {
        if (_frame < 0)
        {
            if (!ready()) return;
            _frame = 0;
        }
        _frame++;
        if (_frame == 300)
        {
            _t0 = Stopwatch.GetTimestamp();
            _b0 = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (_frame == 300 + Frames)
        {
            ms = Stopwatch.GetElapsedTime(_t0).TotalMilliseconds / Frames;
            bytes = (GC.GetAllocatedBytesForCurrentThread() - _b0) / (double)Frames;
            Glorantis.Desktop.Host.DesktopHost.RequestQuit();
        }
    }
}
