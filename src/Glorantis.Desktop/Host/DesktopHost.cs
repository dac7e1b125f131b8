using System.Diagnostics;
using Glorantis.Desktop.Fonts;
using Glorantis.Desktop.Rendering;
using Glorantis.Desktop.Services;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Host;

/// <summary>
/// The desktop window and its frame loop: input → scene tick → draw, at 60 frames a second.
/// Fills in the runtime's platform services (audio, clipboard, browser, device) while it runs.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;

    /// <summary>Window sizes tried, largest first, when the screen is too small for the canvas at full size.</summary>
    private static readonly (int w, int h)[] SizeSteps = [(540, 960), (450, 800), (405, 720), (360, 640), (270, 480)];

    private static volatile bool _quitRequested;
    private static int _quitCode;

    private readonly HostOptions _options;
    private readonly FrameDrawer _drawer = new();
    private readonly RaylibInput _input = new();
    private readonly DisplayList[] _frames;
    private readonly LayerCache? _layers;
    private int _shown;

    private DesktopHost(HostOptions options, RaylibRenderer renderer, RaylibAudio? audio)
    {
        _options = options;
        Renderer = renderer;
        Audio = audio;
        _frames = [new DisplayList(renderer.Fonts), new DisplayList(renderer.Fonts)];
        // With multisampling the window's edges are smoothed, so layers are drawn at twice the size to match.
        if (options.CacheLayers) _layers = new LayerCache(supersample: options.Msaa ? 2 : 1);
    }

    /// <summary>The running host, while <see cref="Run(HostOptions, Action{Scene})"/> is in its loop.</summary>
    public static DesktopHost? Current { get; private set; }

    public RaylibRenderer Renderer { get; }
    /// <summary>The game font's metrics; the same ones the renderer draws with.</summary>
    public InterFonts Fonts => Renderer.InterFonts;
    public RaylibAudio? Audio { get; }
    public Scene? Scene { get; private set; }
    public Letterbox View { get; private set; }
    /// <summary>Frames the loop has run (each ticks the scene once).</summary>
    public long Frames { get; private set; }
    /// <summary>Frames actually drawn and presented; a frame identical to the one on screen is not drawn again.</summary>
    public long DrawnFrames { get; private set; }
    /// <summary>The frame the window shows now, as recorded.</summary>
    public DisplayList LastFrame => _frames[_shown];
    /// <summary>The layers the window draws its unchanged parts from; null when the host draws every call.</summary>
    public LayerCache? Layers => _layers;

    /// <summary>Ends the frame loop after the current frame; safe from any thread.</summary>
    public static void RequestQuit(int exitCode = ExitOk)
    {
        _quitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Opens the window, creates a scene on the loop thread, lets <paramref name="build"/> fill it, and runs it.</summary>
    public static int Run(HostOptions options, Action<Scene> build)
        => Run(options, () => new Scene(new StopwatchClock()), build);

    /// <summary>Opens the window and runs the scene <paramref name="createScene"/> returns (called on the loop thread).</summary>
    public static int Run(HostOptions options, Func<Scene> createScene) => Run(options, createScene, null);

    private static int Run(HostOptions options, Func<Scene> createScene, Action<Scene>? build)
    {
        if (!Display.IsAvailable())
        {
            options.Error.WriteLine(Display.MissingMessage);
            return ExitNoDisplay;
        }
        if (Current != null) throw new InvalidOperationException("A host window is already open.");

        InterFonts fonts;
        try { fonts = InterFonts.Load(); }
        catch (Exception e)
        {
            options.Error.WriteLine("Could not load the fonts: " + e.Message);
            return ExitFailed;
        }

        _quitRequested = false;
        _quitCode = ExitOk;
        Offscreen.Close(); // raylib has one window per process
        OpenWindow(options);
        if (!Raylib.IsWindowReady())
        {
            options.Error.WriteLine("Could not open a window.");
            return ExitFailed;
        }

        var saved = (Platform.Audio, Platform.Clipboard, Platform.Browser, Platform.Device, Text.DefaultFonts);
        var savedNotifier = Platform.Notifier;
        using var notifier = new SessionBusNotifier();
        var savedContext = SynchronizationContext.Current;
        var renderer = new RaylibRenderer(fonts);
        var audio = options.Audio ? new RaylibAudio() : null;
        var host = new DesktopHost(options, renderer, audio);
        renderer.LayerScale = host._layers?.Supersample ?? 1;
        Current = host;
        Scene? scene = null;
        try
        {
            if (audio != null) Platform.Audio = audio;
            Platform.Clipboard = new RaylibClipboard();
            Platform.Browser = new DesktopBrowser();
            Platform.Device = new DesktopDeviceInfo(DesktopDeviceInfo.QueryGraphicsDeviceName());
            Platform.Notifier = notifier;
            // Layout outside drawing (preferred sizes, wrapping) measures with the font that draws.
            Text.DefaultFonts = fonts;

            scene = createScene();
            host.Scene = scene;
            SynchronizationContext.SetSynchronizationContext(new MainThreadSynchronizationContext(scene.Dispatcher));
            build?.Invoke(scene);
            // The text the built scene shows has its atlases made on the thread pool while the first tick runs.
            AtlasPrefetch.For(scene, renderer, Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            return host.Loop(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Desktop host");
            return ExitFailed;
        }
        finally
        {
            try { scene?.Destroy(); }
            catch (Exception e) { Log.Exception(e, "Scene teardown"); }
            SynchronizationContext.SetSynchronizationContext(savedContext);
            (Platform.Audio, Platform.Clipboard, Platform.Browser, Platform.Device, Text.DefaultFonts) = saved;
            Platform.Notifier = savedNotifier;
            host._layers?.Dispose();
            renderer.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
            Current = null;
        }
    }

    private static void OpenWindow(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // our own log reports what matters (no audio, bad images)
        // Always-run keeps the loop (and network callbacks) going while minimised; the scene is told it is paused.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);

        bool explicitSize = options.WindowWidth is > 0 && options.WindowHeight is > 0;
        int w = explicitSize ? options.WindowWidth!.Value : SizeSteps[0].w;
        int h = explicitSize ? options.WindowHeight!.Value : SizeSteps[0].h;
        Raylib.InitWindow(w, h, options.Title);
        if (!Raylib.IsWindowReady()) return;
        // raylib keeps flags from an earlier window in this process (an offscreen one is hidden).
        if (!options.Hidden && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        if (!explicitSize)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            var (fw, fh) = FitWindow(mw, mh);
            if (fw != w || fh != h)
            {
                Raylib.SetWindowSize(fw, fh);
                if (mw > 0 && mh > 0) Raylib.SetWindowPosition((mw - fw) / 2, Math.Max(0, (mh - fh) / 2));
            }
        }
        Raylib.SetWindowMinSize(SizeSteps[^1].w / 2, SizeSteps[^1].h / 2);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back button
        Raylib.SetTargetFPS(options.TargetFps);
    }

    /// <summary>The largest step of the canvas size that leaves room for the desktop's bars and the title bar.</summary>
    public static (int width, int height) FitWindow(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return SizeSteps[0];
        foreach (var s in SizeSteps)
            if (s.w <= monitorWidth - 40 && s.h <= monitorHeight - 100) return s;
        return SizeSteps[^1];
    }

    private int Loop(Scene scene)
    {
        var started = Stopwatch.StartNew();
        bool screenshotPending = !string.IsNullOrEmpty(_options.ScreenshotPath);
        bool focused = true, minimized = false;
        bool redraw = true;
        long periodTicks = _options.TargetFps > 0 ? Stopwatch.Frequency / _options.TargetFps : 0;
        long frameDue = Stopwatch.GetTimestamp() + periodTicks;

        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            long frameStart = Stopwatch.GetTimestamp();
            Frames++;
            bool f = Raylib.IsWindowFocused();
            if (f != focused) { focused = f; redraw = true; scene.SetApplicationFocus(f); }
            bool m = Raylib.IsWindowMinimized();
            if (m != minimized) { minimized = m; redraw = true; scene.SetApplicationPause(m); }

            var view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (view != View) redraw = true;
            View = view;
            if (!minimized) _input.Poll(scene.Input, View);
            scene.Tick();
            RunArrivingReplies(scene, Stopwatch.GetTimestamp() + (periodTicks > 0 ? periodTicks / ReplySliceDivisor : UncappedReplySlice));
            Audio?.Update();

            if (minimized)
            {
                // Nothing to show: keep ticking slowly so queued work still completes.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                continue;
            }

            var next = _frames[1 - _shown];
            _drawer.Record(scene, next, _options.CanvasColor);
            Renderer.UpdateEraseMasks(next.Masks, View);

            if (Interlocked.Exchange(ref _capturePath, null) is { } capture)
            {
                _layers?.Prepare(next, _frames[_shown], Renderer, View);
                _shown = 1 - _shown;
                TakeScreenshot(next, capture);
                continue;
            }
            if (screenshotPending && started.Elapsed.TotalSeconds >= _options.ScreenshotAfterSeconds)
            {
                screenshotPending = false;
                _layers?.Prepare(next, _frames[_shown], Renderer, View);
                _shown = 1 - _shown;
                if (!TakeScreenshot(next, _options.ScreenshotPath!)) return ExitFailed;
                if (_options.ExitAfterScreenshot) return ExitOk;
                continue;
            }
            if (redraw || !_options.SkipUnchangedFrames || !next.SameAs(_frames[_shown]))
            {
                redraw = false;
                _layers?.Prepare(next, _frames[_shown], Renderer, View);
                _shown = 1 - _shown;
                DrawnFrames++;
                Raylib.BeginDrawing();
                _drawer.Draw(next, Renderer, View, _options.BarColor, _layers);
                RunRepliesUntilFrameEnds(scene, frameStart, periodTicks);
                Raylib.EndDrawing(); // presents, waits out the frame, polls input
            }
            else
            {
                // The window still shows this very frame: keep it, and wait out the frame as EndDrawing would.
                // Whole-millisecond sleeps run long; the next frame is due a period after this one was due, so
                // the rate stays at the cap on average.
                double left = (frameDue - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
                if (left > 0) Thread.Sleep((int)Math.Ceiling(left * 1000));
                Raylib.PollInputEvents();
                frameDue += periodTicks;
                if (frameDue < Stopwatch.GetTimestamp()) frameDue = Stopwatch.GetTimestamp() + periodTicks;
                continue;
            }
            frameDue = Stopwatch.GetTimestamp() + periodTicks;
        }
        return _quitRequested ? _quitCode : ExitOk;
    }

    /// <summary>
    /// The share of a frame's period the loop may spend, after the tick, on replies that land after the frame's
    /// drain. Calls chained one after another (each sent from the last one's callback) then cost their round
    /// trips rather than a frame each, and drawing still has the rest of the frame.
    /// </summary>
    private const int ReplySliceDivisor = 4;
    private static readonly long UncappedReplySlice = Stopwatch.Frequency / 250;

    /// <summary>
    /// While a transfer is on its way, runs the main-thread work it queues as it lands, until <paramref name="deadline"/>.
    /// Called between the frame's steps, so no callback runs inside the call that started it.
    /// </summary>
    private static void RunArrivingReplies(Scene scene, long deadline)
    {
        var dispatcher = scene.Dispatcher;
        while (!_quitRequested)
        {
            if (dispatcher.Pending == 0 && Transfers.InFlight == 0) return;
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            if (dispatcher.Pending > 0) { scene.RunQueuedWork(); continue; }
            dispatcher.Queued.WaitOne(TimeSpan.FromTicks(Math.Max(1, left * TimeSpan.TicksPerSecond / Stopwatch.Frequency)));
        }
    }

    /// <summary>
    /// The time a capped frame has left once drawn would be slept out in <see cref="Raylib.EndDrawing"/>: replies
    /// landing meanwhile run then (the drawing flushed first), so a chain of calls does not wait a frame a link.
    /// A little is left for the swap.
    /// </summary>
    private static void RunRepliesUntilFrameEnds(Scene scene, long frameStart, long periodTicks)
    {
        if (periodTicks <= 0 || (scene.Dispatcher.Pending == 0 && Transfers.InFlight == 0)) return;
        Rlgl.DrawRenderBatchActive();
        RunArrivingReplies(scene, frameStart + periodTicks - periodTicks / 8);
    }

    private string? _capturePath;

    /// <summary>Writes the next frame, as shown, to <paramref name="path"/> as PNG; the game's screenshots ask for it.</summary>
    public void RequestScreenshot(string path) => _capturePath = path;

    /// <summary>Draws this frame into a texture the window's size, shows that texture, and saves it: what is shown is what is saved.</summary>
    private bool TakeScreenshot(DisplayList frame, string path)
    {
        int w = View.WindowWidth, h = View.WindowHeight;
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            _drawer.Draw(frame, Renderer, View, _options.BarColor, _layers);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(RaylibRenderer.ToRay(_options.BarColor));
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndDrawing();

            RgbaImage.FromRenderTexture(target).SavePng(path);
            _options.Output.WriteLine("Screenshot written: " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.Error.WriteLine("Could not write the screenshot: " + e.Message);
            return false;
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
