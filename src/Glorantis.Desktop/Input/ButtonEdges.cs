using Glorantis.Desktop.Host;

namespace Glorantis.Desktop.Input;

/// <summary>
/// One button's presses and releases as they happened, kept between frames to make good what a frame's
/// button state hides: a press and its release both inside one frame (or a release and a new press while
/// held) leave the state as it was. Edges are matched to the frames that show them loosely, since they come
/// from another source than the frame's state, a little earlier or later.
/// </summary>
public sealed class ButtonEdges
{
    // Enough for a few quick clicks between two frames; older ones have long been settled by the state.
    private const int Kept = 8;
    private readonly List<bool> _edges = new(Kept); // true for a press, oldest first

    public void Add(bool press)
    {
        if (_edges.Count == Kept) _edges.RemoveAt(0);
        _edges.Add(press);
    }

    public void Forget() => _edges.Clear();

    /// <summary>
    /// The frame, with a press and a release added when the edges since the last frame hold a pair its state
    /// hid. A frame that shows an edge of its own already tracks the button: what is pending is that same
    /// edge, so it is dropped. Edges while the pointer is outside the window were not meant for it.
    /// </summary>
    public ButtonFrame Merge(ButtonFrame frame, bool pointerInside)
    {
        if (frame.Pressed || frame.Released || !pointerInside)
        {
            _edges.Clear();
            return frame;
        }
        // Up all frame: a press and then its release went unseen. Held all frame: a release and a new press.
        bool opening = !frame.IsDown;
        int first = _edges.IndexOf(opening);
        int closing = first < 0 ? -1 : _edges.IndexOf(!opening, first + 1);
        if (closing < 0) return frame;
        _edges.RemoveRange(0, closing + 1);
        return frame with { Pressed = true, Released = true };
    }
}
