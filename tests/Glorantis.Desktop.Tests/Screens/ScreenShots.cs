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

/// <summary>A headless scene on a manual clock that the real renderer draws: the base of the screen rigs.</summary>
internal class ScreenRig : IDisposable
{
    private readonly Glorantis.Engine.ManualClock _clock = new();

    /// <summary>Every render test starts here, so one check skips them all where no window can open.</summary>
    public ScreenRig()
    {
        NeedsDisplay.Ensure();
        Scene = new Glorantis.Engine.Scene(_clock);
    }

    public Glorantis.Engine.Scene Scene { get; }

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            _clock.Advance(1f / 60f);
            Scene.Tick();
        }
    }

    public RgbaImage Shot(string name)
    {
        var img = Glorantis.Desktop.Host.Offscreen.RenderToImage(Scene, 540, 960);
        ScreenShots.Save(img, name);
        return img;
    }

    public virtual void Dispose() => Scene.Destroy();
}

/// <summary>Pixel tests shared by the screen tests.</summary>
internal static class Pixels
{
    public static bool IsGold((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 150 && p.b < 110;

    public static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (what(img[x, y])) n++;
        return n;
    }
}
