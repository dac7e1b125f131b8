using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Keys the game reacts to; Escape is the phone's back button.</summary>
public enum Key { Escape, Enter, Backspace, Delete, Left, Right, Home, End, Tab, V, C, A }

/// <summary>
/// Pointer and keyboard input in canvas coordinates (540 x 960, y down). The host feeds it; tests call
/// it directly or click objects by path. Pointer events go to the topmost raycast target (reverse draw
/// order, through canvas groups and masks) and bubble up to the first enabled handler.
/// </summary>
public sealed partial class InputSystem
{
    /// <summary>Movement (canvas pixels) after which a press becomes a drag and no longer clicks.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Escape not taken by a back handler or a focused field.</summary>
    public static event Action? BackPressed;
    /// <summary>Any key not taken by a focused field.</summary>
    public static event Action<Key, bool>? KeyPressed;

    static InputSystem()
    {
        Scene.Destroyed += () => { BackPressed = null; KeyPressed = null; };
    }

    private readonly Scene _scene;
    private readonly PointerEventData _data = new();
    private readonly List<IBackHandler> _backHandlers = new();
    private bool _pressed;
    private Vector2 _last;
    private Component? _upHandler, _clickHandler, _dragHandler;

    internal InputSystem(Scene scene) => _scene = scene;

    public void PointerDown(Vector2 canvasPosition) => OnPointerDown(canvasPosition);
    public void PointerMove(Vector2 canvasPosition) => OnPointerMove(canvasPosition);
    public void PointerUp(Vector2 canvasPosition) => OnPointerUp(canvasPosition);
    public void Wheel(Vector2 canvasPosition, float delta) => OnWheel(canvasPosition, delta);
    public void KeyDown(Key key, bool control = false) => OnKeyDown(key, control);
    public void TextInput(char c) => OnTextInput(c);

    /// <summary>The field that takes typed text, if any.</summary>
    public ITextInputTarget? focused { get; private set; }
    public bool isPointerDown => _pressed;
    /// <summary>The handler that took the last click (null when the last click reached nobody).</summary>
    public Component? lastClickHandler { get; private set; }
    private bool lastClickWasInteractable;

    public void Focus(ITextInputTarget? target)
    {
        if (ReferenceEquals(focused, target)) return;
        var old = focused;
        focused = target;
        old?.OnFocusLost();
    }

    /// <summary>Back handlers are asked newest first before <see cref="BackPressed"/> is raised.</summary>
    public void AddBackHandler(IBackHandler handler)
    {
        _backHandlers.Remove(handler);
        _backHandlers.Add(handler);
    }

    public void RemoveBackHandler(IBackHandler handler) => _backHandlers.Remove(handler);

    // Hit testing --------------------------------------------------------------------------------

    /// <summary>The object of the topmost raycast target at a canvas point, or null.</summary>
    public GameObject? FindTopmostAt(Vector2 canvasPoint)
    {
        var roots = _scene.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(roots[i], canvasPoint, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? HitNode(GameObject go, Vector2 p, bool blocks)
    {
        if (!go.activeSelf || go.destroyed) return null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.enabled:
                    blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
                    break;
                case Mask m when m.enabled:
                    if (!go.transform.Contains(p)) return null;
                    break;
                case GraphicRaycaster gr when !gr.enabled:
                    return null;
            }
        }
        var children = go.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], p, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && !g.destroyed && g.Raycast(p)) return go;
        return null;
    }

    /// <summary>The first enabled component implementing <typeparamref name="T"/> on the object or its ancestors.</summary>
    public static Component? FindHandler<T>(GameObject? from) where T : class
    {
        for (var g = from; g != null; g = g.parent)
        {
            var c = FindOn<T>(g);
            if (c != null) return c;
        }
        return null;
    }

    private static Component? FindOn<T>(GameObject g) where T : class
    {
        var comps = g.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is T && !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled)) return c;
        }
        return null;
    }

    // Pointer ------------------------------------------------------------------------------------

    private void OnPointerDown(Vector2 p)
    {
        if (_pressed) OnPointerUp(_last);
        var hit = FindTopmostAt(p);
        _pressed = true;
        _last = p;
        _data.ResetUsed();
        _data.position = p;
        _data.pressPosition = p;
        _data.delta = Vector2.Zero;
        _data.dragging = false;
        _data.eligibleForClick = true;
        _data.scrollDelta = 0;
        _data.hitObject = hit;
        _data.pressObject = hit;

        if (focused is Component field && (hit == null || !IsSelfOrAncestor(field.gameObject, hit))) Focus(null);

        _upHandler = FindHandler<IPointerUpHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit);
        if (FindHandler<IPointerDownHandler>(hit) is IPointerDownHandler down) Deliver(down, static (h, e) => h.OnPointerDown(e));
    }

    private void OnPointerMove(Vector2 p)
    {
        if (!_pressed) return;
        _data.delta = p - _last;
        _data.position = p;
        _last = p;
        if (!_data.dragging && _dragHandler != null && Vector2.Distance(p, _data.pressPosition) >= DragThreshold)
        {
            _data.dragging = true;
            _data.eligibleForClick = false;
            if (_upHandler is Selectable pressed && _upHandler != _dragHandler) pressed.CancelPress();
            if (FindOn<IBeginDragHandler>(_dragHandler.gameObject) is IBeginDragHandler begin) Deliver(begin, static (h, e) => h.OnBeginDrag(e));
        }
        if (_data.dragging && _dragHandler is IDragHandler drag && !_dragHandler.destroyed) Deliver(drag, static (h, e) => h.OnDrag(e));
    }

    private void OnPointerUp(Vector2 p)
    {
        if (!_pressed) return;
        if (p != _last) OnPointerMove(p);
        _data.delta = Vector2.Zero;
        var hit = FindTopmostAt(p);
        _data.hitObject = hit;
        _pressed = false;
        lastClickHandler = null;

        if (_upHandler is IPointerUpHandler up && !_upHandler.destroyed) Deliver(up, static (h, e) => h.OnPointerUp(e));
        if (_data.eligibleForClick && _clickHandler is IPointerClickHandler click && !_clickHandler.destroyed
            && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _clickHandler))
        {
            lastClickHandler = _clickHandler;
            // Judged before the click runs: a button may close its own popup.
            lastClickWasInteractable = _clickHandler is not Selectable sel || sel.IsInteractable();
            Deliver(click, static (h, e) => h.OnPointerClick(e));
        }
        if (_data.dragging && _dragHandler != null && FindOn<IEndDragHandler>(_dragHandler.gameObject) is IEndDragHandler end)
            Deliver(end, static (h, e) => h.OnEndDrag(e));
        _data.dragging = false;
        _upHandler = _clickHandler = _dragHandler = null;
    }

    private void OnWheel(Vector2 p, float delta)
    {
        var hit = FindTopmostAt(p);
        if (FindHandler<IScrollHandler>(hit) is not IScrollHandler scroll) return;
        var e = new PointerEventData { position = p, scrollDelta = delta, hitObject = hit };
        try { scroll.OnScroll(e); }
        catch (Exception ex) { Log.Exception(ex, "OnScroll"); }
    }

    private void Deliver<T>(T handler, Action<T, PointerEventData> call)
    {
        try { call(handler, _data); }
        catch (Exception e) { Log.Exception(e, $"{handler!.GetType().Name} pointer handler"); }
    }

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject go)
    {
        for (var g = go; g != null; g = g.parent) if (g == ancestor) return true;
        return false;
    }

    // Keyboard -----------------------------------------------------------------------------------

    private void OnKeyDown(Key key, bool control)
    {
        if (focused != null)
        {
            // Back first closes the keyboard, as on a phone.
            if (key == Key.Escape) { Focus(null); return; }
            try { focused.OnKey(key, control); }
            catch (Exception e) { Log.Exception(e, "Text field key"); }
            return;
        }
        if (key == Key.Escape)
        {
            for (int i = _backHandlers.Count - 1; i >= 0; i--)
            {
                if (i >= _backHandlers.Count) continue;
                try { if (_backHandlers[i].OnBack()) return; }
                catch (Exception e) { Log.Exception(e, "Back handler"); return; }
            }
            try { BackPressed?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "BackPressed"); }
        }
        try { KeyPressed?.Invoke(key, control); }
        catch (Exception e) { Log.Exception(e, "KeyPressed"); }
    }

    private void OnTextInput(char c)
    {
        if (focused == null || char.IsControl(c)) return;
        try { focused.OnTextInput(c); }
        catch (Exception e) { Log.Exception(e, "Text field input"); }
    }

    // Test helpers -------------------------------------------------------------------------------

    /// <summary>The centre of an object's rect on the canvas.</summary>
    public static Vector2 CenterOf(GameObject go) => go.transform.LocalToCanvas(go.transform.drawRect.center);

    /// <summary>
    /// Presses and releases at the object's centre through the real hit test; true when a click reached an
    /// interactable handler on the object, its children or its parents (false when covered or switched off).
    /// </summary>
    public bool Click(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        var at = CenterOf(go);
        PointerDown(at);
        PointerUp(at);
        var h = lastClickHandler;
        if (h == null) return false;
        if (!lastClickWasInteractable) return false;
        return IsSelfOrAncestor(h.gameObject, go) || IsSelfOrAncestor(go, h.gameObject);
    }

    /// <summary>Clicks the object at a scene path, e.g. "Canvas/Lobby/Play"; throws when there is none.</summary>
    public bool Click(string path)
    {
        var go = _scene.Find(path) ?? throw new InvalidOperationException($"No object at '{path}'.");
        return Click(go);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in even steps to <paramref name="to"/> and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        for (int i = 1; i <= steps; i++) PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        PointerUp(to);
    }
}
