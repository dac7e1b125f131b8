using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Keys the game reacts to; Escape is the phone's back button.</summary>
public enum Key { Escape, Enter, Backspace, Delete, Left, Right, Home, End, Tab, V, C, A }

/// <summary>
/// Pointer and keyboard input in canvas coordinates (540 x 960, y down). The host feeds it; tests call
/// it directly or click objects by path.
/// </summary>
public sealed partial class InputSystem
{
    private readonly Scene _scene;
    internal InputSystem(Scene scene) => _scene = scene;

    public void PointerDown(Vector2 canvasPosition) => OnPointerDown(canvasPosition);
    public void PointerMove(Vector2 canvasPosition) => OnPointerMove(canvasPosition);
    public void PointerUp(Vector2 canvasPosition) => OnPointerUp(canvasPosition);
    public void Wheel(Vector2 canvasPosition, float delta) => OnWheel(canvasPosition, delta);
    public void KeyDown(Key key, bool control = false) => OnKeyDown(key, control);
    public void TextInput(char c) => OnTextInput(c);

    partial void OnPointerDown(Vector2 p);
    partial void OnPointerMove(Vector2 p);
    partial void OnPointerUp(Vector2 p);
    partial void OnWheel(Vector2 p, float delta);
    partial void OnKeyDown(Key key, bool control);
    partial void OnTextInput(char c);
}
