using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Pages side by side in <see cref="content"/>, one per active child; a drag moves them with the finger and
/// on release they ease to a page. A short swipe (a share of a page, <see cref="swipeThreshold"/>) is enough
/// to turn one page. The carousel's object needs a raycast target (a clear image) to catch drags between
/// pages; drags that start on buttons inside pages bubble up to it.
/// </summary>
public sealed class SnapCarousel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _content;
    private int _currentPage;
    private int _laidOutCount = -1;
    private float _laidOutStep = -1;
    private bool _dragging;
    private float _dragStartOffset;
    private int _dragStartPage;
    private Tween? _snap;

    /// <summary>The moving strip; its active children are the pages.</summary>
    public RectTransform? content
    {
        get => _content;
        set { _content = value; _laidOutCount = -1; }
    }

    public bool horizontal { get; set; } = true;
    /// <summary>Distance between page centres; 0 uses the carousel's own width (or height).</summary>
    public float pageSpacing { get; set; }
    public float snapDuration { get; set; } = 0.3f;
    public Ease snapEase { get; set; } = Ease.OutCubic;
    /// <summary>Share of a page a drag must cover to turn the page.</summary>
    public float swipeThreshold { get; set; } = 0.15f;
    /// <summary>Whether dragging past the first or last page gives way (at half strength).</summary>
    public bool elastic { get; set; } = true;
    public bool isDragging => _dragging;

    /// <summary>Raised with the new page index when the page changes (at the start of the snap).</summary>
    public UIEvent<int> OnPageChanged { get; } = new();

    public int currentPage => _currentPage;

    public int pageCount
    {
        get
        {
            if (_content == null) return 0;
            int n = 0;
            var children = _content.gameObject.ChildList;
            for (int i = 0; i < children.Count; i++) if (children[i].activeSelf) n++;
            return n;
        }
    }

    public float pageStep => pageSpacing > 0 ? pageSpacing : horizontal ? transform.rect.width : transform.rect.height;

    /// <summary>The strip's offset in pages (0 at the first page, 1.5 half way between the second and third).</summary>
    public float scrollPosition => pageStep > 0 ? -Offset / pageStep : 0;

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        if (_content == null) return;
        if (pageCount != _laidOutCount || pageStep != _laidOutStep) Refresh();
    }

    /// <summary>Lays the pages out again (after adding or removing some) and keeps the current page in view.</summary>
    public void Refresh()
    {
        if (_content == null) return;
        float step = pageStep;
        var children = _content.gameObject.ChildList;
        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var page = children[i];
            if (!page.activeSelf) continue;
            var t = page.transform;
            t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
            t.anchoredPosition = horizontal ? new Vector2(index * step, 0) : new Vector2(0, -index * step);
            index++;
        }
        _laidOutCount = index;
        _laidOutStep = step;
        int clamped = Math.Clamp(_currentPage, 0, Math.Max(0, index - 1));
        if (clamped != _currentPage) SetPage(clamped);
        if (!_dragging && (_snap == null || !_snap.IsActive)) Offset = -_currentPage * step;
    }

    /// <summary>Turns to page <paramref name="index"/> (clamped), eased unless <paramref name="animate"/> is false.</summary>
    public void GoToPage(int index, bool animate = true)
    {
        if (_content == null) return;
        int count = pageCount;
        if (count == 0) return;
        index = Math.Clamp(index, 0, count - 1);
        SetPage(index);
        _snap?.Kill();
        _snap = null;
        float target = -index * pageStep;
        if (!animate || snapDuration <= 0 || !isActiveAndEnabled) { Offset = target; return; }
        _snap = Tween.To(() => Offset, v => Offset = v, target, snapDuration).SetEase(snapEase).SetTarget(_content);
    }

    public void NextPage() => GoToPage(_currentPage + 1);
    public void PreviousPage() => GoToPage(_currentPage - 1);

    private void SetPage(int index)
    {
        if (index == _currentPage) return;
        _currentPage = index;
        OnPageChanged.Invoke(index);
    }

    private float Offset
    {
        get => _content == null ? 0 : horizontal ? _content.anchoredPosition.X : -_content.anchoredPosition.Y;
        set
        {
            if (_content == null) return;
            _content.anchoredPosition = horizontal ? _content.anchoredPosition with { X = value } : _content.anchoredPosition with { Y = -value };
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_content == null) return;
        _snap?.Kill();
        _snap = null;
        _dragging = true;
        _dragStartOffset = Offset;
        _dragStartPage = _currentPage;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        // Canvas x grows right like the strip; canvas y grows down, the same way pages follow each other.
        float moved = horizontal ? e.position.X - e.pressPosition.X : e.position.Y - e.pressPosition.Y;
        float offset = _dragStartOffset + moved;
        float min = -(pageCount - 1) * pageStep, max = 0;
        if (offset > max) offset = elastic ? max + (offset - max) * 0.5f : max;
        else if (offset < min) offset = elastic ? min + (offset - min) * 0.5f : min;
        Offset = offset;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        float step = pageStep;
        if (step <= 0) return;
        float moved = (Offset - _dragStartOffset) / step; // in pages, positive towards earlier pages
        int target;
        if (MathF.Abs(moved) < swipeThreshold) target = _dragStartPage;
        else
        {
            int whole = (int)MathF.Round(MathF.Abs(moved));
            target = _dragStartPage - Math.Sign(moved) * Math.Max(1, whole);
        }
        GoToPage(target);
    }

    public void OnScroll(PointerEventData e)
    {
        if (e.scrollDelta > 0) PreviousPage();
        else if (e.scrollDelta < 0) NextPage();
    }
}
