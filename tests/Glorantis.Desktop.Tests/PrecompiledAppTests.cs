using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Glorantis.Desktop.Tests;

/// <summary>A Release build of the app on linux-x64 ships the code its launch runs already compiled.</summary>
public class PrecompiledAppTests
{
    private static string AppFolder => Path.GetDirectoryName(typeof(PrecompiledAppTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GlorantisApp").Value!)!;

    private static bool Precompiled(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0;
    }

    [Theory]
    [InlineData("Glorantis.Engine.dll", true)]
    [InlineData("Glorantis.Game.dll", true)]
    [InlineData("Glorantis.Desktop.dll", true)]
    [InlineData("Glorantis.Backend.dll", true)]
    [InlineData("Raylib-cs.dll", true)]
    [InlineData("Microsoft.Data.Sqlite.dll", true)]
    // The app's own few methods are left to the JIT: their image would be copied over the compiler's output each build.
    [InlineData("Glorantis.App.dll", false)]
    public void TheReleaseAppsAssembliesArePrecompiled(string file, bool expected)
    {
        if (!AppFolder.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
            || RuntimeInformation.RuntimeIdentifier != "linux-x64")
            Assert.Skip("Only Release builds on linux-x64 precompile.");
        Assert.Equal(expected, Precompiled(Path.Combine(AppFolder, file)));
        // The test's own copies stay plain IL: only the app and the start-up probes precompile.
        var own = Path.Combine(AppContext.BaseDirectory, file);
        if (File.Exists(own)) Assert.False(Precompiled(own));
    }
}
