using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// A cover that a round brush wipes away: the strokes, kept for the host to replay onto its own copy of the
/// cover (a render texture in the window), and a coarse grid of covered cells that says how much is cleared.
/// Local units, y down, from (0, 0) to <see cref="size"/>. Steady strokes allocate nothing.
/// </summary>
public sealed class EraseMask
{
    /// <summary>One dab of the brush.</summary>
    public readonly record struct Stamp(Vector2 centre, float radius);

    private readonly bool[] _cleared;
    private Stamp[] _dabs = new Stamp[2048];
    private int _clearedCells;

    public EraseMask(Vector2 size, Sprite? cover, float cellSize = 4f)
    {
        this.size = size;
        this.cover = cover;
        this.cellSize = MathF.Max(1f, cellSize);
        columns = Math.Max(1, (int)MathF.Ceiling(size.X / this.cellSize));
        rows = Math.Max(1, (int)MathF.Ceiling(size.Y / this.cellSize));
        _cleared = new bool[columns * rows];
    }

    public Vector2 size { get; }
    /// <summary>What the cover looks like before it is wiped.</summary>
    public Sprite? cover { get; }
    public float cellSize { get; }
    public int columns { get; }
    public int rows { get; }

    /// <summary>Share of the grid's cells wiped, 0 to 1.</summary>
    public float progress => _clearedCells / (float)_cleared.Length;
    /// <summary>The whole cover was taken off at once.</summary>
    public bool cleared { get; private set; }
    /// <summary>Counts covers laid: a host repaints its copy when this moves.</summary>
    public int generation { get; private set; }
    /// <summary>Changes with every visible change (a dab, a reset, a clear), so an unchanged frame is seen as such.</summary>
    public int version { get; private set; }
    /// <summary>Dabs since the cover was laid, oldest first.</summary>
    public ReadOnlySpan<Stamp> dabs => _dabs.AsSpan(0, dabCount);
    public int dabCount { get; private set; }
    /// <summary>The host's copy of the cover; null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Lays the whole cover again.</summary>
    public void Restart()
    {
        Array.Clear(_cleared);
        _clearedCells = 0;
        dabCount = 0;
        cleared = false;
        generation++;
        version++;
    }

    /// <summary>Takes the whole cover off at once.</summary>
    public void ClearAll()
    {
        if (cleared) return;
        cleared = true;
        Array.Fill(_cleared, true);
        _clearedCells = _cleared.Length;
        version++;
    }

    /// <summary>Whether the cell under a local point is still covered.</summary>
    public bool IsCovered(Vector2 p)
    {
        int cx = (int)(p.X / cellSize), cy = (int)(p.Y / cellSize);
        if (cx < 0 || cy < 0 || cx >= columns || cy >= rows) return false;
        return !_cleared[cy * columns + cx];
    }

    /// <summary>One dab; a cell is wiped once the brush covers its centre.</summary>
    public void Dab(Vector2 centre, float radius)
    {
        // Once every cell is wiped there is nothing left to take off: dabs stop piling up.
        if (cleared || radius <= 0 || _clearedCells == _cleared.Length) return;
        if (dabCount == _dabs.Length) Array.Resize(ref _dabs, _dabs.Length * 2);
        _dabs[dabCount++] = new Stamp(centre, radius);
        version++;
        int x0 = Math.Max(0, (int)((centre.X - radius) / cellSize)), x1 = Math.Min(columns - 1, (int)((centre.X + radius) / cellSize));
        int y0 = Math.Max(0, (int)((centre.Y - radius) / cellSize)), y1 = Math.Min(rows - 1, (int)((centre.Y + radius) / cellSize));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f) * cellSize - centre.Y;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f) * cellSize - centre.X;
                int i = y * columns + x;
                if (_cleared[i] || dx * dx + dy * dy > r2) continue;
                _cleared[i] = true;
                _clearedCells++;
            }
        }
    }

    /// <summary>
    /// A stroke from one pointer sample to the next: dabs close enough together that a fast drag leaves a
    /// solid track rather than a row of holes. The start is taken to be dabbed already.
    /// </summary>
    public void Stroke(Vector2 from, Vector2 to, float radius)
    {
        if (cleared || radius <= 0) return;
        float length = Vector2.Distance(from, to);
        float step = MathF.Max(0.5f, radius * 0.4f);
        int n = Math.Max(1, (int)MathF.Ceiling(length / step));
        for (int i = 1; i <= n; i++) Dab(Vector2.Lerp(from, to, i / (float)n), radius);
    }
}

/// <summary>Draws an <see cref="EraseMask"/>'s cover into its rect: what is not yet wiped.</summary>
public sealed class EraseMaskImage : Graphic
{
    public EraseMask? mask { get; set; }

    public override void Draw(IRenderer r, Rect rect, float alpha)
    {
        if (mask == null || mask.cleared) return;
        r.DrawEraseMask(mask, rect, Tint(color, alpha));
    }
}
