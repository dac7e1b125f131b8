using System.Reflection;
using Glorantis.Engine;

namespace Glorantis.Desktop.Fonts;

/// <summary>Where the font files are: beside the app (the build puts them there) or in a first-run cache.</summary>
public static class FontFiles
{
    public const string RegularFile = "Inter-Regular.ttf";
    public const string BoldFile = "Inter-Bold.ttf";
    public static readonly string[] Names = [RegularFile, BoldFile];

    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    public static string Locate()
    {
        if (HasFonts(ShippedFolder)) return ShippedFolder;
        var cache = Path.Combine(Platform.DataPath, "fonts");
        if (HasFonts(cache)) return cache;

        // The build step did not run for this output (for example a copied binary): take them from the package.
        var package = PackageAssemblyPath();
        if (package == null || !File.Exists(package))
            throw new FileNotFoundException("The Inter font files are missing beside the app and the font package was not found; rebuild with dotnet build.");
        FontPackage.ExtractTo(package, cache, Names);
        Log.Message("Fonts extracted to " + cache);
        return cache;
    }

    private static bool HasFonts(string folder)
        => File.Exists(Path.Combine(folder, RegularFile)) && File.Exists(Path.Combine(folder, BoldFile));

    private static string? PackageAssemblyPath()
    {
        foreach (var a in typeof(FontFiles).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == "InterFontPackageAssembly" && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return null;
    }
}
