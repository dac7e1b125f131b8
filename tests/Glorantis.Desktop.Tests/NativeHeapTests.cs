using Glorantis.Desktop.Host;

namespace Glorantis.Desktop.Tests;

public class NativeHeapTests
{
    [Fact]
    public void TheCHeapTakesItsThresholdsOnLinux()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("glibc tuning only");
        // A wrong entry point or parameter would make the tuning quietly do nothing.
        Assert.True(NativeHeap.Tune());
        NativeHeap.Trim(); // true or false by what was free; it must bind and not throw
    }
}
