using System.Collections.Concurrent;
using Glorantis.Desktop.Fonts;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Raylib_cs;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Host;

/// <summary>
/// Draws into render textures through a hidden window, for render tests and thumbnails. GL work must stay
/// on the thread that owns the context, so every call runs on one dedicated thread and waits for it.
/// Not for use while a <see cref="DesktopHost"/> window is open in the same process.
/// </summary>
public static class Offscreen
{
    private static readonly object Gate = new();
    private static BlockingCollection<Action>? _work;
    private static Thread? _thread;
    private static RaylibRenderer? _renderer;
    private static readonly FrameDrawer Drawer = new();
    private static DisplayList? _list;
    private static readonly Dictionary<LayerCache, (DisplayList shown, DisplayList next)> CachedFrames = new();

    /// <summary>The scene's canvas drawn into a width x height target (letterboxed like the window).</summary>
    public static RgbaImage RenderToImage(Scene scene, int width, int height)
        => Render(width, height, scene, null, new EColor(0, 0, 0), new EColor(0.05f, 0.05f, 0.07f));

    /// <summary>Whatever <paramref name="draw"/> draws on a cleared canvas, in canvas coordinates.</summary>
    public static RgbaImage Render(int width, int height, Action<RaylibRenderer> draw, EColor? background = null)
    {
        var bg = background ?? new EColor(0, 0, 0);
        return Render(width, height, null, draw, bg, bg);
    }

    /// <summary>
    /// The scene drawn as the window draws it with layers: each call is one frame, compared with the one this
    /// <paramref name="cache"/> drew before. Release the cache with <see cref="Release"/>.
    /// </summary>
    public static RgbaImage RenderToImage(Scene scene, int width, int height, LayerCache cache)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var canvas = new EColor(0, 0, 0);
        var bar = new EColor(0.05f, 0.05f, 0.07f);
        return Invoke(() =>
        {
            bool first = !CachedFrames.TryGetValue(cache, out var frames);
            if (first) frames = (new DisplayList(_renderer!.Fonts), new DisplayList(_renderer!.Fonts));
            var view = Letterbox.Fit(width, height);
            Drawer.Record(scene, frames.next, canvas);
            cache.Prepare(frames.next, first ? null : frames.shown, _renderer!, view);
            CachedFrames[cache] = (frames.next, frames.shown);
            var target = Raylib.LoadRenderTexture(width, height);
            try
            {
                Raylib.BeginTextureMode(target);
                Drawer.Draw(frames.next, _renderer!, view, bar, cache);
                Raylib.EndTextureMode();
                return RgbaImage.FromRenderTexture(target);
            }
            finally { Raylib.UnloadRenderTexture(target); }
        });
    }

    /// <summary>Frees a cache's textures on the thread that made them.</summary>
    public static void Release(LayerCache cache) => Invoke(() =>
    {
        CachedFrames.Remove(cache);
        cache.Dispose();
        return true;
    });

    /// <summary>The renderer's fonts, for measuring in tests.</summary>
    public static InterFonts Fonts => Invoke(() => _renderer!.InterFonts);

    private static RgbaImage Render(int width, int height, Scene? scene, Action<RaylibRenderer>? draw, EColor canvas, EColor bar)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        return Invoke(() =>
        {
            bool recorded = scene != null && draw == null;
            if (recorded)
            {
                // A scene is drawn as the window draws it: recorded first, then replayed.
                _list ??= new DisplayList(_renderer!.Fonts);
                Drawer.Record(scene!, _list, canvas);
                _renderer!.UpdateEraseMasks(_list.Masks, Letterbox.Fit(width, height));
            }
            var target = Raylib.LoadRenderTexture(width, height);
            try
            {
                Raylib.BeginTextureMode(target);
                if (recorded)
                {
                    Drawer.Draw(_list!, _renderer!, Letterbox.Fit(width, height), bar);
                }
                else Drawer.Draw(scene, _renderer!, Letterbox.Fit(width, height), bar, canvas, draw);
                Raylib.EndTextureMode();
                return RgbaImage.FromRenderTexture(target);
            }
            finally { Raylib.UnloadRenderTexture(target); }
        });
    }

    private static T Invoke<T>(Func<T> work)
    {
        var queue = EnsureStarted();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private static BlockingCollection<Action> EnsureStarted()
    {
        lock (Gate)
        {
            if (_work != null) return _work;
            if (DesktopHost.Current != null) throw new InvalidOperationException("A host window is open; draw offscreen through it instead.");
            if (!Display.IsAvailable()) throw new InvalidOperationException(Display.MissingMessage);

            var queue = new BlockingCollection<Action>();
            var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var thread = new Thread(() =>
            {
                try
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Error); // our own log reports what matters (no audio, bad images)
                    Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                    Raylib.InitWindow(64, 64, "Glorantis offscreen");
                    if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a hidden window.");
                    _renderer = new RaylibRenderer(InterFonts.Load());
                    ready.SetResult();
                }
                catch (Exception e) { ready.SetException(e); return; }
                foreach (var item in queue.GetConsumingEnumerable()) item();
                _renderer.Dispose();
                Raylib.CloseWindow();
            }) { IsBackground = true, Name = "Offscreen GL" };
            thread.Start();
            ready.Task.GetAwaiter().GetResult();
            _thread = thread;
            _work = queue;
            return queue;
        }
    }

    /// <summary>Closes the hidden window; the next call opens a new one.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (_work == null) return;
            _work.CompleteAdding();
            _thread?.Join();
            _work = null;
            _thread = null;
            _renderer = null;
            _list = null;
            CachedFrames.Clear();
        }
    }
}
