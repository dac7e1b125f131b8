using System.Numerics;

namespace Glorantis.Engine;

/// <summary>One pointer's state as handed to the handlers, in canvas coordinates (y down).</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous pointer event.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>Wheel steps, positive away from the user.</summary>
    public float scrollDelta { get; internal set; }
    /// <summary>The topmost raycast target under the pointer at the last event.</summary>
    public GameObject? hitObject { get; internal set; }
    /// <summary>The topmost raycast target when the pointer went down.</summary>
    public GameObject? pressObject { get; internal set; }
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void ResetUsed() => used = false;
}

public interface IEventHandler { }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>Receives the back button (Escape); the newest registered handler that takes it wins.</summary>
public interface IBackHandler
{
    /// <summary>True when it handled the press.</summary>
    bool OnBack();
}

/// <summary>Takes typed text while it has the focus (an input field).</summary>
public interface ITextInputTarget
{
    void OnTextInput(char c);
    void OnKey(Key key, bool control);
    void OnFocusLost();
}
