using Raylib_cs;
using RColor = Raylib_cs.Color;
using Op = Glorantis.Desktop.Rendering.DisplayList.Op;

namespace Glorantis.Desktop.Rendering;

/// <summary>
/// Keeps runs of drawing calls that stayed the same for a few frames in render textures, so a frame draws
/// what animates plus a few full-window layers instead of every shape and glyph again. A call counts as
/// changed when its own arguments changed or the transform or clip it is drawn under did, so a layer is
/// dropped the frame anything under it moves, recolours, fades, retexts, changes image or (de)activates.
/// Layers hold premultiplied colour and are laid over the frame where their run stood, so the result is the
/// same as drawing the run directly. Every call must come from the thread that owns the GL context.
/// </summary>
public sealed class LayerCache : IDisposable
{
    private sealed class Layer
    {
        public int Start, End;
        public float Weight;
        /// <summary>Canvas area its calls can touch: only that part is laid over the frame.</summary>
        public Glorantis.Engine.Rect Bounds;
        /// <summary>Which tiles of the canvas its calls can touch: only those are laid over the frame.</summary>
        public readonly bool[] Tiles = new bool[TileColumns * TileRows];
        /// <summary>It covers the whole canvas with opaque colour, so it replaces what lies under it.</summary>
        public bool Opaque;
        public bool Built;
        public RenderTexture2D Target;
    }

    /// <summary>Canvas pixels a side of a tile: layers are laid down tile by tile, skipping the empty ones.</summary>
    internal const int TileSize = 60;
    private const int MaxSpare = 2;
    internal const int TileColumns = (int)(Letterbox.CanvasWidth / TileSize), TileRows = (int)(Letterbox.CanvasHeight / TileSize);

    private readonly int _supersample, _maxLayers, _stableFrames;
    private readonly float _minWeight;
    private readonly List<Layer> _layers = new(); // in call order, never overlapping
    private readonly List<Layer> _spare = new();
    private readonly List<(int start, int end, float weight)> _runs = new();
    private int[] _age = new int[1024], _nextAge = new int[1024];
    private float[] _weights = new float[1024];
    private bool[] _seen = new bool[1024];
    private Glorantis.Engine.Rect[] _bounds = new Glorantis.Engine.Rect[1024];
    private bool[] _clipChanged = new bool[64];
    private int _targetWidth, _targetHeight;

    /// <param name="supersample">Layers drawn at this multiple of the window's size and filtered down (anti-aliasing).</param>
    /// <param name="maxLayers">Full-window textures kept at most.</param>
    /// <param name="stableFrames">Frames a call must stay the same before it is cached.</param>
    /// <param name="minWeight">
    /// What a run must draw to be worth a layer, in canvases' worth of pixels (a layer costs about one canvas to lay
    /// down); shapes and glyphs off screen or clipped away weigh little.
    /// </param>
    public LayerCache(int supersample = 1, int maxLayers = 4, int stableFrames = 3, float minWeight = 0.5f)
    {
        _supersample = Math.Max(1, supersample);
        _maxLayers = Math.Max(1, maxLayers);
        _stableFrames = Math.Max(1, stableFrames);
        _minWeight = Math.Max(0f, minWeight) * Letterbox.CanvasWidth * Letterbox.CanvasHeight;
    }

    /// <summary>The multiple of the window's size layers are drawn at.</summary>
    public int Supersample => _supersample;

    /// <summary>Layers drawn and laid over the frame now.</summary>
    public int LayerCount
    {
        get
        {
            int n = 0;
            foreach (var layer in _layers) if (layer.Built) n++;
            return n;
        }
    }
    /// <summary>Layers drawn since the cache was made; a still screen stops adding to it.</summary>
    public long LayersBuilt { get; private set; }

    /// <summary>
    /// Compares <paramref name="frame"/> with the frame drawn before it, drops the layers it invalidates and draws
    /// the layers it can now keep. Call before the frame's target is bound (it binds its own).
    /// </summary>
    public void Prepare(DisplayList frame, DisplayList? previous, RaylibRenderer renderer, in Letterbox view)
    {
        renderer.UpdateEraseMasks(frame.Masks);
        int w = view.WindowWidth * _supersample, h = view.WindowHeight * _supersample;
        if (w != _targetWidth || h != _targetHeight)
        {
            DropAll();
            Unload(_spare);
            _spare.Clear();
            (_targetWidth, _targetHeight) = (w, h);
        }
        Age(frame, previous);
        Choose(frame);
        var layerView = new Letterbox(w, h, view.Scale * _supersample, view.OffsetX * _supersample, view.OffsetY * _supersample);
        // One layer a frame at most, so a screen settling after a change does not pay for all of them in one
        // frame; the others are drawn call by call until their turn.
        foreach (var layer in _layers)
        {
            if (layer.Built) continue;
            Build(layer, frame, renderer, layerView);
            break;
        }
        (_age, _nextAge) = (_nextAge, _age);
    }

    /// <summary>Draws <paramref name="frame"/> into the bound target, each layer in place of the calls it holds.</summary>
    public void Draw(DisplayList frame, RaylibRenderer renderer)
    {
        int i = 0;
        foreach (var layer in _layers)
        {
            if (!layer.Built) continue;
            frame.Replay(renderer, i, layer.Start, stateOnly: false, _seen);
            renderer.DrawLayer(layer.Target.Texture, layer.Tiles, layer.Opaque);
            frame.Replay(renderer, layer.Start, layer.End, stateOnly: true);
            i = layer.End;
        }
        frame.Replay(renderer, i, frame.Count, stateOnly: false, _seen);
        _drawnCount = frame.Count;
    }

    private int _drawnCount;

    /// <summary>
    /// Roughly how much the last frame laid down, in canvases' worth of pixels: the calls drawn directly (by their
    /// clipped bounds) and the tiles of the layers. What the rasteriser has to fill, whatever else runs beside it.
    /// Worked out when asked, from what the last frame kept.
    /// </summary>
    public float CanvasesLastFrame
    {
        get
        {
            int i = 0;
            float area = 0;
            foreach (var layer in _layers)
            {
                if (!layer.Built) continue;
                area += Spread(i, layer.Start);
                foreach (bool tile in layer.Tiles) if (tile) area += TileSize * TileSize;
                i = layer.End;
            }
            area += Spread(i, _drawnCount);
            return area / (Letterbox.CanvasWidth * Letterbox.CanvasHeight);
        }
    }

    private float Spread(int start, int end)
    {
        float sum = 0;
        for (int k = start; k < end && k < _weights.Length; k++) if (_seen[k]) sum += _weights[k];
        return sum;
    }

    /// <summary>
    /// How many frames each call has stayed the same, matching calls with the previous frame one for one when the
    /// count is unchanged, else by the common start and end; and the layers moved with their calls or dropped.
    /// </summary>
    private void Age(DisplayList frame, DisplayList? previous)
    {
        int n = frame.Count, m = previous?.Count ?? 0;
        if (_nextAge.Length < n) _nextAge = new int[Math.Max(n, _nextAge.Length * 2)];
        int prefix = 0, suffixStart = n, shift = n - m;
        if (previous != null && n == m) prefix = n;
        else if (previous != null)
        {
            while (prefix < n && prefix < m && frame.SameCall(prefix, previous, prefix)) prefix++;
            int s = 0;
            while (s < n - prefix && s < m - prefix && frame.SameCall(n - 1 - s, previous, m - 1 - s)) s++;
            suffixStart = n - s;
        }

        bool transformChanged = false;
        int depth = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i < prefix ? i : i >= suffixStart ? i - shift : -1;
            bool changed = j < 0 || !frame.SameCall(i, previous!, j);
            bool enclosing = depth > 0 && _clipChanged[depth - 1];
            switch (frame.OpAt(i))
            {
                case Op.Transform:
                    transformChanged = changed;
                    break;
                case Op.PushClip:
                    changed |= transformChanged || enclosing;
                    if (depth == _clipChanged.Length) Array.Resize(ref _clipChanged, depth * 2);
                    _clipChanged[depth++] = changed;
                    break;
                case Op.PopClip:
                    changed |= enclosing;
                    if (depth > 0) depth--;
                    break;
                default:
                    changed |= transformChanged || enclosing;
                    break;
            }
            _nextAge[i] = changed ? 0 : _age[j] + 1;
        }

        for (int k = _layers.Count - 1; k >= 0; k--)
        {
            var layer = _layers[k];
            int oldStart = layer.Start, oldEnd = layer.End;
            bool kept = previous != null && n == m;
            if (!kept && previous != null)
            {
                if (oldEnd <= prefix) kept = true;
                else if (oldStart >= suffixStart - shift) { kept = true; layer.Start += shift; layer.End += shift; }
            }
            for (int i = layer.Start; kept && i < layer.End; i++)
                if (i >= n || _nextAge[i] == 0) kept = false;
            if (!kept) Drop(k);
        }
    }

    /// <summary>New layers for the heaviest runs that stayed the same, within the budget of layers.</summary>
    private void Choose(DisplayList frame)
    {
        _runs.Clear();
        int n = frame.Count, next = 0;
        if (_weights.Length < n)
        {
            _weights = new float[Math.Max(n, _weights.Length * 2)];
            _seen = new bool[_weights.Length];
            _bounds = new Glorantis.Engine.Rect[_weights.Length];
        }
        frame.Weigh(_weights, _seen, _bounds);
        // A run of unchanged calls may take in the layers it meets; it replaces them when that saves a layer.
        for (int i = 0; i < n;)
        {
            bool atLayer = next < _layers.Count && i == _layers[next].Start;
            if (!atLayer && _nextAge[i] < _stableFrames) { i++; continue; }
            int start = i, layersIn = 0;
            float weight = 0, fresh = 0;
            while (i < n)
            {
                if (next < _layers.Count && i == _layers[next].Start)
                {
                    weight += _layers[next].Weight;
                    layersIn++;
                    i = _layers[next++].End;
                }
                else if (_nextAge[i] >= _stableFrames)
                {
                    weight += _weights[i];
                    fresh += _weights[i++];
                }
                else break;
            }
            if (layersIn == 0 ? weight >= _minWeight : layersIn >= 2 || (fresh > 0 && fresh >= _minWeight)) _runs.Add((start, i, weight));
        }
        _runs.Sort((a, b) => b.weight.CompareTo(a.weight));
        foreach (var (start, end, weight) in _runs)
        {
            for (int k = _layers.Count - 1; k >= 0; k--)
                if (_layers[k].Start >= start && _layers[k].End <= end) Drop(k);
            if (_layers.Count >= _maxLayers)
            {
                int lightest = 0;
                for (int k = 1; k < _layers.Count; k++) if (_layers[k].Weight < _layers[lightest].Weight) lightest = k;
                // Only a clearly heavier run is worth drawing a layer again.
                if (weight <= 2 * _layers[lightest].Weight) break;
                Drop(lightest);
            }
            var layer = _spare.Count > 0 ? Take(_spare) : new Layer();
            (layer.Start, layer.End, layer.Weight) = (start, end, weight);
            layer.Bounds = Union(start, end);
            MarkTiles(layer, frame);
            int at = 0;
            while (at < _layers.Count && _layers[at].Start < start) at++;
            _layers.Insert(at, layer);
        }
    }

    /// <summary>The layers held and the runs of the last frame drawn directly, for tuning.</summary>
    public string Describe(DisplayList frame)
    {
        var sb = new System.Text.StringBuilder();
        float canvas = Letterbox.CanvasWidth * Letterbox.CanvasHeight;
        foreach (var l in _layers)
        {
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"layer {l.Start}..{l.End} weight {l.Weight / canvas:F2} tiles {l.Tiles.Count(t => t)}/{l.Tiles.Length}{(l.Opaque ? " opaque" : "")} {l.Target.Texture.Width}x{l.Target.Texture.Height}");
            foreach (var g in Enumerable.Range(l.Start, Math.Max(0, Math.Min(l.End, frame.Count) - l.Start)).GroupBy(frame.OpAt))
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $" {g.Key}:{g.Count()}");
            sb.Append('\n');
        }
        sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"spares {_spare.Count(l => l.Target.Id != 0)} with textures\n");
        int n = frame.Count, next = 0;
        for (int i = 0; i < n;)
        {
            if (next < _layers.Count && i == _layers[next].Start) { i = _layers[next++].End; continue; }
            int limit = next < _layers.Count ? _layers[next].Start : n;
            bool stable = _age[i] >= _stableFrames;
            int start = i;
            float weight = 0;
            while (i < limit && (_age[i] >= _stableFrames) == stable) weight += _weights[i++];
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{(stable ? "stable" : "moving")} {start}..{i} weight {weight / canvas:F3}\n");
            if (weight / canvas > 0.1f)
                for (int k = start; k < i; k++)
                    sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"    {k} {frame.OpAt(k)} age {_age[k]} weight {_weights[k] / canvas:F3}\n");
        }
        return sb.ToString();
    }

    private void Build(Layer layer, DisplayList frame, RaylibRenderer renderer, in Letterbox layerView)
    {
        if (layer.Target.Id == 0)
        {
            layer.Target = ColourTarget(_targetWidth, _targetHeight);
            Raylib.SetTextureFilter(layer.Target.Texture, TextureFilter.Bilinear);
        }
        layer.Built = true;
        LayersBuilt++;
        Raylib.BeginTextureMode(layer.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual; coverage adds up as "over" does, which leaves the colour premultiplied.
        RaylibRenderer.BlendIntoLayer();
        renderer.BeginFrame(layerView);
        renderer.InLayer = true;
        try
        {
            frame.Replay(renderer, 0, layer.Start, stateOnly: true);
            frame.Replay(renderer, layer.Start, layer.End, stateOnly: false, _seen);
        }
        finally { renderer.InLayer = false; }
        renderer.EndFrame();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A render target with a colour texture only: flat drawing never tests depth, and a depth buffer the
    /// size of a supersampled window would double what each layer holds.
    /// </summary>
    private static unsafe RenderTexture2D ColourTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    private Glorantis.Engine.Rect Union(int start, int end)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = start; i < end; i++)
        {
            var b = _bounds[i];
            if (b.width <= 0 || b.height <= 0) continue;
            x0 = MathF.Min(x0, b.x); y0 = MathF.Min(y0, b.y);
            x1 = MathF.Max(x1, b.x + b.width); y1 = MathF.Max(y1, b.y + b.height);
        }
        return x1 > x0 && y1 > y0 ? new Glorantis.Engine.Rect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    private void MarkTiles(Layer layer, DisplayList frame)
    {
        Array.Clear(layer.Tiles);
        layer.Opaque = false;
        for (int i = layer.Start; i < layer.End; i++)
        {
            var b = _bounds[i];
            if (b.width <= 0 || b.height <= 0) continue;
            layer.Opaque |= frame.CoversCanvasOpaquely(i, b);
            // A pixel's worth around, as the scissor and filtering can reach that far.
            int c0 = Math.Clamp((int)MathF.Floor((b.x - 1) / TileSize), 0, TileColumns - 1);
            int c1 = Math.Clamp((int)MathF.Floor((b.x + b.width + 1) / TileSize), 0, TileColumns - 1);
            int r0 = Math.Clamp((int)MathF.Floor((b.y - 1) / TileSize), 0, TileRows - 1);
            int r1 = Math.Clamp((int)MathF.Floor((b.y + b.height + 1) / TileSize), 0, TileRows - 1);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) layer.Tiles[r * TileColumns + c] = true;
        }
    }

    /// <summary>A spare layer, one that still holds a texture first.</summary>
    private static Layer Take(List<Layer> from)
    {
        int at = from.Count - 1;
        for (int i = from.Count - 1; i >= 0; i--)
            if (from[i].Target.Id != 0) { at = i; break; }
        var layer = from[at];
        from.RemoveAt(at);
        return layer;
    }

    private void Drop(int index)
    {
        var layer = _layers[index];
        _layers.RemoveAt(index);
        layer.Built = false;
        // A couple of textures are kept for the next layers (a settling screen swaps a few at a time); more
        // would only hold memory.
        int kept = 0;
        foreach (var spare in _spare) if (spare.Target.Id != 0) kept++;
        if (kept >= MaxSpare && layer.Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(layer.Target);
            layer.Target = default;
        }
        _spare.Add(layer);
    }

    private void DropAll()
    {
        for (int k = _layers.Count - 1; k >= 0; k--) Drop(k);
    }

    private static void Unload(List<Layer> layers)
    {
        foreach (var layer in layers)
        {
            if (layer.Target.Id != 0) Raylib.UnloadRenderTexture(layer.Target);
            layer.Target = default;
        }
    }

    public void Dispose()
    {
        DropAll();
        Unload(_spare);
        _spare.Clear();
    }
}
