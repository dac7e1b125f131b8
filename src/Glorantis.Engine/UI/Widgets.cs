using System.Numerics;

namespace Glorantis.Engine;

/// <summary>The screen the game is shown on, in pixels; the desktop window keeps the phone's shape.</summary>
public static class Screen
{
    public static float width { get; set; } = RectTransform.ReferenceResolution.X;
    public static float height { get; set; } = RectTransform.ReferenceResolution.Y;
    /// <summary>The area clear of notches and rounded corners; the whole screen here.</summary>
    public static Rect safeArea => new(0, 0, width, height);
    public static float ratio => height > 0 ? width / height : 0f;
}

/// <summary>The reference resolution a canvas is laid out for.</summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = RectTransform.ReferenceResolution;
}

/// <summary>A 2D edge collider's points, in its object's space.</summary>
public sealed class EdgeCollider2D : Behaviour
{
    public Vector2[] points = [];
}

/// <summary>Picks the canvas's reference resolution by the screen's shape, from tablets to tall phones.</summary>
public sealed class SetCanvasForTablet : Behaviour
{
    public Vector2 resolutionTablet = new(1350, 600);
    public Vector2 resolutionTabletAndroid = new(1100, 600);
    public Vector2 resolutionIphone8 = new(975, 600);
    public Vector2 resolutionAndroidTall = new(850, 600);

    protected override void Awake()
    {
        var safe = Screen.safeArea;
        Log.Message("Set canvas ratio = " + Screen.ratio.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " ratio safe " + (safe.width / safe.height).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var scaler = GetComponent<CanvasScaler>();
        var chosen = Choose(Screen.ratio);
        if (scaler != null && chosen is { } resolution) scaler.referenceResolution = resolution;
    }

    /// <summary>The resolution for a width / height ratio, or none to keep the scene's.</summary>
    public Vector2? Choose(float r) =>
        r > 0.7f ? resolutionTablet
        : r > 0.6f ? resolutionTabletAndroid
        : r >= 0.56f ? resolutionIphone8
        : r >= 0.47f ? resolutionAndroidTall
        : null;
}

/// <summary>On a tablet-shaped screen, lowers its rectangle's top edge.</summary>
public sealed class MoveDownIfTablet : Behaviour
{
    public float moveDownAmount = 50f;

    protected override void Awake()
    {
        if (Screen.ratio > 0.6f) transform.offsetMax -= new Vector2(0f, moveDownAmount);
    }
}

/// <summary>A circle of <see cref="NumEdges"/> points, a little wider on tall screens.</summary>
public sealed class GenerateCollider : Behaviour
{
    public int NumEdges = 32;
    public float Radius = 100f;
    private bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        Radius += Widening(Screen.ratio);
        var collider = GetComponent<EdgeCollider2D>() ?? gameObject.AddComponent<EdgeCollider2D>();
        collider.points = Points(NumEdges, Radius);
    }

    public static float Widening(float r) => r < 0.48f ? 25f : r < 0.5f ? 18f : r == 0.5f ? 15f : 0f;

    public static Vector2[] Points(int edges, float radius)
    {
        var points = new Vector2[Math.Max(0, edges)];
        for (int i = 0; i < points.Length; i++)
        {
            float a = 2f * MathF.PI * i / edges;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }
}

/// <summary>After every frame's updates, turns its up direction towards the target.</summary>
public sealed class LookAt2D : Behaviour
{
    public RectTransform? _target;

    protected override void LateUpdate()
    {
        if (_target == null) return;
        var from = transform.CanvasBounds().center;
        var to = _target.CanvasBounds().center;
        var d = to - from;
        if (d == Vector2.Zero) return;
        // Canvas y runs down; rotations are counter-clockwise as seen, with 0 pointing up.
        transform.localRotation = MathF.Atan2(-d.X, -d.Y) * 180f / MathF.PI;
    }
}

/// <summary>Turns about z for as long as it is shown, one full turn per <see cref="duration"/>.</summary>
public sealed class RotateWhenActive : Behaviour
{
    public bool linear;
    public float duration = 0.75f;
    private float _shownAt, _from;

    protected override void OnEnable()
    {
        _shownAt = Time.time;
        _from = transform.localRotation;
    }

    protected override void Update()
    {
        float t = (Time.time - _shownAt) / Math.Max(0.0001f, duration);
        int turns = (int)t;
        float e = t - turns;
        transform.localRotation = _from + 360f * (turns + (linear ? e : Easing.Evaluate(Ease.OutQuad, e)));
    }
}

/// <summary>One full turn about z on request (a button's reset look).</summary>
public sealed class ResetButtonAnim : Behaviour
{
    public void rotate()
    {
        var t = transform;
        t.RotateTo(t.localRotation + 360f, 0.5f);
    }
}

/// <summary>Grows to 1.2 and back, a second each way with a second's rest, for as long as it is shown.</summary>
public sealed class animateGrow : Behaviour
{
    private float _shownAt;

    protected override void OnEnable()
    {
        _shownAt = Time.time;
        transform.localScale = Vector2.One;
    }

    protected override void Update()
    {
        var s = new Vector2(ScaleAt(Time.time - _shownAt));
        if (transform.localScale != s) transform.localScale = s;
    }

    public static float ScaleAt(float t)
    {
        float c = t % 4f;
        return c < 1f ? 1f + 0.2f * c : c < 2f ? 1.2f : c < 3f ? 1.2f - 0.2f * (c - 2f) : 1f;
    }
}

public enum AspectRatioType
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
    FitInBounds = 3,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Lays its children out left to right, top to bottom, in cells of one size.</summary>
public sealed class GridLayoutGroup : Behaviour
{
    public Vector2 cellSize = new(100, 100);
    public GridConstraint constraint;
    public int constraintCount = 1;

    protected override void LateUpdate()
    {
        float width = transform.rect.width;
        int columns = constraint == GridConstraint.FixedColumnCount ? Math.Max(1, constraintCount)
            : Math.Max(1, (int)(width / Math.Max(1f, cellSize.X)));
        int n = gameObject.childCount;
        for (int i = 0; i < n; i++)
        {
            var t = gameObject.GetChild(i).transform;
            int col = i % columns, row = i / columns;
            var at = new Vector2(col * cellSize.X, -row * cellSize.Y);
            if (t.anchoredPosition != at || t.sizeDelta != cellSize) t.Place(new Vector2(0f, 1f), cellSize, at);
        }
    }
}

/// <summary>Sizes its grid's cells so the rows or columns it fixes fill its frame.</summary>
public sealed class Grid_SetCellSize : Behaviour
{
    public bool _fixedRows;
    public int _rows = 1;
    public bool _fixedColumns;
    public int _columns = 1;
    public int _maxChildCount;
    public AspectRatioType _aspectRatioType;
    public float _elementAspectRatio = 1f;
    private bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        _done = true;
        var grid = GetComponent<GridLayoutGroup>();
        if (grid == null || (!_fixedRows && !_fixedColumns)) return;
        grid.cellSize = CellSize(gameObject.childCount, transform.rect.width, transform.rect.height, grid);
    }

    /// <summary>The cell size for <paramref name="children"/> children in a frame of the given size; sets the grid's constraint.</summary>
    public Vector2 CellSize(int children, float frameWidth, float frameHeight, GridLayoutGroup grid)
    {
        int n = children > 0 ? children : _maxChildCount;
        if (!_fixedRows)
        {
            grid.constraint = GridConstraint.FixedColumnCount;
            grid.constraintCount = _columns;
        }
        else
        {
            grid.constraint = GridConstraint.Flexible;
            grid.constraintCount = _rows;
        }
        int columns = _fixedColumns ? _columns : (int)MathF.Ceiling(n / (float)Math.Max(1, _rows));
        int rows = _fixedRows ? _rows : (int)MathF.Ceiling(n / (float)Math.Max(1, _columns));
        float w = frameWidth / Math.Max(1, columns), h = frameHeight / Math.Max(1, rows);
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, "width: {0}, height: {1}", w, h));
        switch (_aspectRatioType)
        {
            case AspectRatioType.WidthControlsHeight: h = w * _elementAspectRatio; break;
            case AspectRatioType.HeightControlsWidth: w = h * _elementAspectRatio; break;
            case AspectRatioType.FitInBounds:
                if (_elementAspectRatio > 1f) Log.Message("Aspect ratio should be <= 1 for fit in bounds");
                if (w < h) h = w * _elementAspectRatio;
                else w = h * _elementAspectRatio;
                break;
        }
        return new Vector2(w, h);
    }
}
