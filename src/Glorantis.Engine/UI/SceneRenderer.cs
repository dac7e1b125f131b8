namespace Glorantis.Engine;

/// <summary>Draws a scene's tree in order (later siblings on top) through a renderer.</summary>
public static class SceneRenderer
{
    public static void Render(Scene scene, IRenderer renderer)
    {
        // Filled in with the widgets.
    }
}
