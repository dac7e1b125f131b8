using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.Desktop.Host;

/// <summary>What a frame saw of one mouse button: its press and release edges and where it ended up.</summary>
public readonly record struct ButtonFrame(bool Pressed, bool Released, bool IsDown);

/// <summary>
/// Turns each frame's view of the primary button into pointer downs and ups, in the order they happened,
/// so a press and its release inside one frame still make a click, and a release or press whose edge was
/// missed (the window was minimised, focus moved) is made good by the button's state rather than left
/// half done.
/// </summary>
public sealed class PointerButton
{
    private bool _down;

    /// <summary>Whether the scene was last told the button is down.</summary>
    public bool IsDown => _down;

    public void Feed(InputSystem input, Vector2 position, ButtonFrame frame)
    {
        if (_down)
        {
            if (!frame.Released && frame.IsDown) return;
            Up(input, position);
            // Released and pressed again within the frame (a quick second click).
            if (frame.Pressed && frame.IsDown) Down(input, position);
        }
        else
        {
            if (!frame.Pressed && !frame.IsDown) return;
            Down(input, position);
            // Pressed and released within the frame.
            if (frame.Released || !frame.IsDown) Up(input, position);
        }
    }

    private void Down(InputSystem input, Vector2 p) { _down = true; input.PointerDown(p); }
    private void Up(InputSystem input, Vector2 p) { _down = false; input.PointerUp(p); }
}
