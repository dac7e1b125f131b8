using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Host;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class HostOptions
{
    public string Title { get; init; } = "Glorantis";
    /// <summary>Window size in pixels; when unset the canvas size, or a smaller step of it that fits the screen.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; } = true;
    public bool Msaa { get; init; } = true;
    /// <summary>Leaves a frame identical to the one on screen undrawn (still ticking the scene and polling input).</summary>
    public bool SkipUnchangedFrames { get; init; } = true;
    /// <summary>Draws the parts of a frame that stayed the same from layers kept in textures.</summary>
    public bool CacheLayers { get; init; } = true;
    /// <summary>Opens the window hidden (screenshots and tests on a desktop); drawing is the same.</summary>
    public bool Hidden { get; init; }
    /// <summary>Opens the audio device; without it the game is silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Writes a PNG of the window this many real seconds after start.</summary>
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfterSeconds { get; init; } = 3;
    public bool ExitAfterScreenshot { get; init; } = true;

    /// <summary>The bars beside or above the canvas when the window's shape differs from it.</summary>
    public EColor BarColor { get; init; } = new(0.05f, 0.05f, 0.07f);
    /// <summary>Behind everything the scene draws.</summary>
    public EColor CanvasColor { get; init; } = new(0f, 0f, 0f);

    public TextWriter Output { get; init; } = Console.Out;
    public TextWriter Error { get; init; } = Console.Error;
}
