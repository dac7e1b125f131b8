using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Anchored layout as the design speaks it: anchors and pivot in 0..1, anchored position and size in
/// reference pixels, y up. Drawing and hit-testing use a y-down canvas space of 540 x 960; the matrix
/// from local (pivot origin, y down) to canvas is cached and rebuilt only when something changed.
/// </summary>
public sealed class RectTransform
{
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100), _localScale = Vector2.One;
    private float _rotation;
    private bool _dirty = true;
    private Matrix3x2 _localToCanvas;
    private Rect _rect;

    internal RectTransform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public RectTransform? parent => gameObject.parent?.transform;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector2 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Degrees about z, counter-clockwise as seen, like the design's rotations.</summary>
    public float localRotation { get => _rotation; set { _rotation = value; MarkDirty(); } }

    /// <summary>The rect in the object's own space (y up, origin at the pivot).</summary>
    public Rect rect { get { Refresh(); return _rect; } }
    public float width => rect.width;
    public float height => rect.height;

    /// <summary>From local drawing space (origin at pivot, y down) to the y-down canvas.</summary>
    public Matrix3x2 localToCanvas { get { Refresh(); return _localToCanvas; } }

    /// <summary>The local rect in drawing space (y down): what widgets draw into.</summary>
    public Rect drawRect
    {
        get
        {
            var r = rect;
            return new Rect(r.x, -(r.y + r.height), r.width, r.height);
        }
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _pivot = new(0.5f, 0.5f);
        _sizeDelta = new(-(left + right), -(top + bottom));
        _anchoredPosition = new((left - right) / 2, (bottom - top) / 2);
        MarkDirty();
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1, y up) with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        MarkDirty();
        return this;
    }

    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        return Matrix3x2.Invert(localToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);
    }

    public Vector2 LocalToCanvas(Vector2 localDrawPoint) => Vector2.Transform(localDrawPoint, localToCanvas);

    /// <summary>True when a canvas point lies inside the drawn rect.</summary>
    public bool Contains(Vector2 canvasPoint) => drawRect.Contains(CanvasToLocal(canvasPoint));

    /// <summary>Axis-aligned bounds of the drawn rect on the canvas (used for clipping).</summary>
    public Rect CanvasBounds()
    {
        var r = drawRect;
        var m = localToCanvas;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new(r.xMax, r.yMin), m);
        c[2] = Vector2.Transform(new(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new(r.xMin, r.yMax), m);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    internal void MarkDirtyForce()
    {
        _dirty = false;
        MarkDirty();
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var children = gameObject.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var p = parent;
        Rect parentRect = p?.rect ?? new Rect(-ReferenceResolution.X / 2, -ReferenceResolution.Y / 2, ReferenceResolution.X, ReferenceResolution.Y);

        float w = parentRect.width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X;
        float h = parentRect.height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;
        _rect = new Rect(-_pivot.X * w, -_pivot.Y * h, w, h);

        float refX = parentRect.x + parentRect.width * (_anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X);
        float refY = parentRect.y + parentRect.height * (_anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        var posUp = new Vector2(refX + _anchoredPosition.X, refY + _anchoredPosition.Y);

        var local = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(-_rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(posUp.X, -posUp.Y);
        // The root's parent space is the canvas centred on its middle.
        var parentMatrix = p?.localToCanvas ?? Matrix3x2.CreateTranslation(ReferenceResolution.X / 2, ReferenceResolution.Y / 2);
        _localToCanvas = local * parentMatrix;
        _dirty = false;
    }
}
