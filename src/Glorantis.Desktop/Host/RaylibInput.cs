using System.Diagnostics;
using System.Numerics;
using Glorantis.Desktop.Input;
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;
using Raylib_cs;

namespace Glorantis.Desktop.Host;

/// <summary>Reads raylib's input state once per frame and feeds it to the scene in canvas coordinates.</summary>
public sealed class RaylibInput
{
    // A longer wait between polls means the loop was away (minimised, stalled): edges from then are stale.
    private static readonly TimeSpan MaxPollGap = TimeSpan.FromMilliseconds(250);

    private Vector2 _last;
    private bool _hasLast;
    private readonly PointerButton _primary = new();
    private readonly bool[] _queued = new bool[512];
    private readonly ButtonEdges _primaryEdges = new();
    private readonly Action<int, bool> _addEdge;
    private long _lastPoll;

    public RaylibInput() => _addEdge = (button, press) => { if (button == 1) _primaryEdges.Add(press); };

    public void Poll(InputSystem input, in Letterbox view)
    {
        var p = view.WindowToCanvas(Raylib.GetMousePosition());
        bool moved = !_hasLast || p != _last;
        _last = p;
        _hasLast = true;

        if (moved) input.PointerMove(p);
        // raylib derives its edges from the button state at each poll, so a press and release that both
        // land between two polls reach us as neither; the X server's own edges fill those in where it has them.
        _primary.Feed(input, p, WithServerEdges(new ButtonFrame(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left))));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Wheel(p, wheel);

        // A key pressed and released between two polls shows in no key state, only in the queue of presses.
        Array.Clear(_queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)_queued.Length) _queued[k] = true;

        // Escape, and a mouse's back button, are the phone's back button.
        if (Pressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Back)) input.KeyDown(Key.Escape);

        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        Repeating(input, KeyboardKey.Backspace, Key.Backspace, control);
        Repeating(input, KeyboardKey.Delete, Key.Delete, control);
        Repeating(input, KeyboardKey.Left, Key.Left, control);
        Repeating(input, KeyboardKey.Right, Key.Right, control);
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) input.KeyDown(Key.Enter, control);
        if (Pressed(KeyboardKey.Home)) input.KeyDown(Key.Home, control);
        if (Pressed(KeyboardKey.End)) input.KeyDown(Key.End, control);
        if (Pressed(KeyboardKey.Tab)) input.KeyDown(Key.Tab, control);
        if (control)
        {
            if (Pressed(KeyboardKey.V)) input.KeyDown(Key.V, true);
            if (Pressed(KeyboardKey.C)) input.KeyDown(Key.C, true);
            if (Pressed(KeyboardKey.A)) input.KeyDown(Key.A, true);
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F) continue;
            if (cp <= 0xFFFF)
            {
                if (cp is < 0xD800 or > 0xDFFF) input.TextInput((char)cp);
            }
            else if (cp <= 0x10FFFF)
            {
                int v = cp - 0x10000;
                input.TextInput((char)(0xD800 + (v >> 10)));
                input.TextInput((char)(0xDC00 + (v & 0x3FF)));
            }
        }
    }

    private ButtonFrame WithServerEdges(ButtonFrame frame)
    {
        long now = Stopwatch.GetTimestamp();
        bool fresh = _lastPoll != 0 && Stopwatch.GetElapsedTime(_lastPoll, now) < MaxPollGap;
        _lastPoll = now;
        if (!X11RawButtons.Drain(_addEdge)) return frame;
        if (!fresh) _primaryEdges.Forget();
        return _primaryEdges.Merge(frame, Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused());
    }

    private bool Pressed(KeyboardKey raw) => Raylib.IsKeyPressed(raw) || _queued[(int)raw];

    private void Repeating(InputSystem input, KeyboardKey raw, Key key, bool control)
    {
        if (Pressed(raw) || Raylib.IsKeyPressedRepeat(raw)) input.KeyDown(key, control);
    }
}
