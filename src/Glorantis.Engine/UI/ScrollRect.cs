using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Scrolls <see cref="content"/> inside this object's rect by drag and wheel, with inertia after a fling and
/// a spring back when pulled past an end. The content is expected to be anchored and pivoted at its top
/// (vertical) or left (horizontal) edge; position 0 shows its start. Add a <see cref="Mask"/> to clip it and a
/// raycast target (a clear image) on this object to catch drags between rows.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartPosition;
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? content { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public bool inertia { get; set; } = true;
    /// <summary>Seconds the spring takes to pull back inside.</summary>
    public float elasticity { get; set; } = 0.1f;
    /// <summary>Canvas pixels per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public UIEvent<Vector2> onValueChanged { get; } = new();
    public Vector2 velocity => _velocity;
    public bool isDragging => _dragging;

    /// <summary>How far the content can move: its size past the viewport's, never negative.</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content == null) return Vector2.Zero;
            var view = transform.rect;
            var c = content.rect;
            return new Vector2(MathF.Max(0, c.width - view.width), MathF.Max(0, c.height - view.height));
        }
    }

    /// <summary>0 at the top, 1 at the bottom (the reverse of engines that measure from the bottom).</summary>
    public float verticalScroll
    {
        get { var r = scrollRange.Y; return r > 0 && content != null ? Math.Clamp(content.anchoredPosition.Y / r, 0, 1) : 0; }
        set { if (content != null) SetPosition(content.anchoredPosition with { Y = Math.Clamp(value, 0, 1) * scrollRange.Y }); }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float horizontalScroll
    {
        get { var r = scrollRange.X; return r > 0 && content != null ? Math.Clamp(-content.anchoredPosition.X / r, 0, 1) : 0; }
        set { if (content != null) SetPosition(content.anchoredPosition with { X = -Math.Clamp(value, 0, 1) * scrollRange.X }); }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPosition = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        // Canvas y is down, anchored y is up: dragging up (negative canvas delta) scrolls on (positive y).
        var moved = e.position - e.pressPosition;
        var target = _dragStartPosition + new Vector2(horizontal ? moved.X : 0, vertical ? -moved.Y : 0);
        var overshoot = Overshoot(target);
        // Past an end the content follows at half the finger's movement.
        target -= overshoot * 0.5f;
        var dt = Time.unscaledDeltaTime;
        var before = content.anchoredPosition;
        SetPosition(target);
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, (target - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var delta = vertical ? new Vector2(0, -e.scrollDelta * scrollSensitivity) : new Vector2(e.scrollDelta * scrollSensitivity, 0);
        var p = content.anchoredPosition + delta;
        SetPosition(p - Overshoot(p));
    }

    protected override void LateUpdate()
    {
        if (content == null || _dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0) return;
        var p = content.anchoredPosition;
        var over = Overshoot(p);
        if (over != Vector2.Zero)
        {
            // Ease back inside over about `elasticity` seconds.
            float k = MathF.Min(1f, dt / MathF.Max(0.01f, elasticity));
            _velocity = Vector2.Zero;
            var next = p - over * k;
            if ((over * (1 - k)).LengthSquared() < 0.01f) next = p - over;
            SetPosition(next);
            return;
        }
        if (!inertia || _velocity == Vector2.Zero) return;
        _velocity *= MathF.Pow(decelerationRate, dt);
        if (_velocity.LengthSquared() < 1f) { _velocity = Vector2.Zero; return; }
        SetPosition(p + _velocity * dt);
    }

    /// <summary>How far a content position lies outside the allowed range (zero inside).</summary>
    private Vector2 Overshoot(Vector2 p)
    {
        var range = scrollRange;
        float ox = 0, oy = 0;
        if (horizontal)
        {
            // Moving left shows more: x runs from 0 down to -range.
            if (p.X > 0) ox = p.X; else if (p.X < -range.X) ox = p.X + range.X;
        }
        if (vertical)
        {
            if (p.Y < 0) oy = p.Y; else if (p.Y > range.Y) oy = p.Y - range.Y;
        }
        return new Vector2(ox, oy);
    }

    private void SetPosition(Vector2 p)
    {
        if (content == null || content.anchoredPosition == p) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(new Vector2(horizontalScroll, verticalScroll));
    }
}
