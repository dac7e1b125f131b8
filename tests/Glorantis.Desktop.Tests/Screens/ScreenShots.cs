using Glorantis.Desktop.Rendering;

namespace Glorantis.Desktop.Tests.Screens;

/// <summary>Where render tests leave what they drew, for a person to look at.</summary>
internal static class ScreenShots
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), "glorantis-shots");

    public static string Save(RgbaImage image, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        image.SavePng(path);
        return path;
    }

    /// <summary>Average brightness of a block of pixels, 0..255.</summary>
    public static double Brightness(RgbaImage img, int x0, int y0, int w, int h)
    {
        long sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++) { var p = img[x, y]; sum += (p.r + p.g + p.b) / 3; }
        return sum / (double)(w * h);
    }
}
