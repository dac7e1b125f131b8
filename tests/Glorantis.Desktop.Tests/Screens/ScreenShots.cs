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

    /// <summary>
    /// The screen drawn frame by frame through layers, as the window draws it (the screen's own animations
    /// running), and its last frame drawn directly, to hold against each other.
    /// </summary>
    public (RgbaImage layered, RgbaImage direct, int layers) ShotThroughLayers(string name, int frames = 8)
    {
        var cache = new LayerCache(stableFrames: 2);
        try
        {
            RgbaImage? layered = null;
            for (int i = 0; i < frames; i++)
            {
                Run(1f / 60f);
                layered = Glorantis.Desktop.Host.Offscreen.RenderToImage(Scene, 540, 960, cache);
            }
            ScreenShots.Save(layered!, name);
            return (layered!, Glorantis.Desktop.Host.Offscreen.RenderToImage(Scene, 540, 960), cache.LayerCount);
        }
        finally { Glorantis.Desktop.Host.Offscreen.Release(cache); }
    }

    public virtual void Dispose() => Scene.Destroy();
}

/// <summary>Pixel tests shared by the screen tests.</summary>
internal static class Pixels
{
    public static bool IsGold((byte r, byte g, byte b, byte a) p) => p.r > 200 && p.g > 150 && p.b < 110;

    /// <summary>The largest difference of a colour channel (alpha aside) between two images of one size.</summary>
    public static int LargestDifference(RgbaImage a, RgbaImage b)
    {
        int largest = 0;
        for (int i = 0; i < a.Pixels.Length; i++)
            if (i % 4 != 3) largest = Math.Max(largest, Math.Abs(a.Pixels[i] - b.Pixels[i]));
        return largest;
    }

    /// <summary>Where two images differ by more than <paramref name="tolerance"/>: the count and the bounding box, for a failure's message.</summary>
    public static string Differences(RgbaImage a, RgbaImage b, int tolerance)
    {
        int n = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.r - q.r) <= tolerance && Math.Abs(p.g - q.g) <= tolerance && Math.Abs(p.b - q.b) <= tolerance) continue;
                n++;
                (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
            }
        return n == 0 ? "no differences" : $"{n} pixels differ by more than {tolerance}, within ({x0},{y0})-({x1},{y1}), by up to {LargestDifference(a, b)}";
    }

    public static int Count(RgbaImage img, int x0, int y0, int w, int h, Func<(byte r, byte g, byte b, byte a), bool> what)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (what(img[x, y])) n++;
        return n;
    }
}
