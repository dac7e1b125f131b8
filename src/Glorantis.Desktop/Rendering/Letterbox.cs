using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// How the 540 x 960 canvas sits in a window: scaled to fit, centred, bars on the two spare sides.
/// Offsets are whole pixels so that text and edges land on the pixel grid.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight, float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 540f;
    public const float CanvasHeight = 960f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float ox = MathF.Floor((w - CanvasWidth * scale) / 2f);
        float oy = MathF.Floor((h - CanvasHeight * scale) / 2f);
        return new Letterbox(w, h, scale, ox, oy);
    }

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>Window pixels to canvas units (for input); points in the bars map outside 0..540 x 0..960.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Matrix3x2 CanvasToWindowMatrix => new(Scale, 0, 0, Scale, OffsetX, OffsetY);

    /// <summary>The canvas's area in the window, in whole pixels.</summary>
    public (int x, int y, int width, int height) CanvasPixels
    {
        get
        {
            int x0 = (int)MathF.Round(OffsetX), y0 = (int)MathF.Round(OffsetY);
            int x1 = (int)MathF.Round(OffsetX + CanvasWidth * Scale), y1 = (int)MathF.Round(OffsetY + CanvasHeight * Scale);
            return (x0, y0, Math.Min(x1, WindowWidth) - x0, Math.Min(y1, WindowHeight) - y0);
        }
    }
}
