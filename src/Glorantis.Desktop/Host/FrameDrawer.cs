using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Raylib_cs;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Host;

/// <summary>One frame's drawing into whatever target is bound: bars, canvas background, the scene.</summary>
internal sealed class FrameDrawer
{
    private int _renderErrors;

    public void Draw(Scene? scene, RaylibRenderer renderer, in Letterbox view, EColor bar, EColor canvas, Action<RaylibRenderer>? draw = null)
    {
        Raylib.ClearBackground(RaylibRenderer.ToRay(bar));
        renderer.BeginFrame(view);
        try
        {
            renderer.FillRect(new Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), canvas);
            if (scene != null) SceneRenderer.Render(scene, renderer);
            draw?.Invoke(renderer);
        }
        catch (Exception e) { ReportRenderError(e); }
        finally { renderer.EndFrame(); }
    }

    /// <summary>
    /// Records the canvas background and the scene's drawing calls without drawing them; a broken widget
    /// leaves what it recorded so far.
    /// </summary>
    public void Record(Scene scene, DisplayList list, EColor canvas)
    {
        list.Clear();
        list.SetTransform(System.Numerics.Matrix3x2.Identity);
        list.FillRect(new Rect(0, 0, Letterbox.CanvasWidth, Letterbox.CanvasHeight), canvas);
        try { SceneRenderer.Render(scene, list); }
        catch (Exception e) { ReportRenderError(e); }
    }

    /// <summary>Draws a recorded frame into whatever target is bound, through the layer cache when there is one.</summary>
    public void Draw(DisplayList list, RaylibRenderer renderer, in Letterbox view, EColor bar, LayerCache? cache = null)
    {
        Raylib.ClearBackground(RaylibRenderer.ToRay(bar));
        renderer.BeginFrame(view);
        try
        {
            if (cache != null) cache.Draw(list, renderer);
            else list.Replay(renderer);
        }
        catch (Exception e) { ReportRenderError(e); }
        finally { renderer.EndFrame(); }
    }

    private void ReportRenderError(Exception e)
    {
        // A broken widget should not take the window down; say so a few times, not every frame.
        if (++_renderErrors <= 3) Log.Exception(e, "Render");
        if (_renderErrors == 3) Log.Error("Further render errors are not logged.");
    }
}
