using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Draws a scene's tree in order (later siblings on top): skips inactive objects, multiplies canvas group
/// alpha down the tree, clips the children of masks, and shows a pressed control slightly smaller.
/// A canvas that overrides sorting is drawn after the rest, by its layer and order. Allocates nothing once
/// the list of such canvases has grown to its size.
/// </summary>
public static class SceneRenderer
{
    private struct Deferred
    {
        public GameObject Node;
        public Canvas Canvas;
        public float Alpha;
        public Matrix3x2 Visual;
        public bool HasVisual;
    }

    // Drawing is on the main thread only, so one list serves every frame.
    private static readonly List<Deferred> _deferred = new();
    private static bool _drawingDeferred;

    public static void Render(Scene scene, IRenderer renderer)
    {
        var roots = scene.RootList;
        var none = Matrix3x2.Identity;
        _deferred.Clear();
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], renderer, 1f, none, false);
        if (_deferred.Count == 0) return;
        SortDeferred();
        _drawingDeferred = true;
        try
        {
            for (int i = 0; i < _deferred.Count; i++)
            {
                var d = _deferred[i];
                DrawNode(d.Node, renderer, d.Alpha, d.Visual, d.HasVisual);
            }
        }
        finally
        {
            _drawingDeferred = false;
            _deferred.Clear();
        }
    }

    // Insertion sort: stable (tree order within one order) and allocation-free; the list is a handful long.
    private static void SortDeferred()
    {
        for (int i = 1; i < _deferred.Count; i++)
        {
            var item = _deferred[i];
            int j = i - 1;
            while (j >= 0 && Compare(_deferred[j].Canvas, item.Canvas) > 0)
            {
                _deferred[j + 1] = _deferred[j];
                j--;
            }
            _deferred[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int byLayer = a.LayerRank.CompareTo(b.LayerRank);
        return byLayer != 0 ? byLayer : a.sortingOrder.CompareTo(b.sortingOrder);
    }

    private static void DrawNode(GameObject go, IRenderer r, float parentAlpha, in Matrix3x2 visual, bool hasVisual)
    {
        if (!go.activeSelf || go.destroyed) return;
        if (!_drawingDeferred && go.parent != null)
        {
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null && canvas.Sorts)
            {
                _deferred.Add(new Deferred { Node = go, Canvas = canvas, Alpha = parentAlpha, Visual = visual, HasVisual = hasVisual });
                return;
            }
        }
        float alpha = parentAlpha;
        Mask? mask = null;
        float pressScale = 1f;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    break;
                case Mask m when m.enabled:
                    mask = m;
                    break;
                case Selectable s:
                    pressScale = s.VisualScale;
                    break;
            }
        }

        var t = go.transform;
        var matrix = t.localToCanvas;
        var adjust = visual;
        bool adjusted = hasVisual;
        if (pressScale != 1f && Matrix3x2.Invert(matrix, out var inverse))
        {
            // Scale about the pivot (the local origin), and carry the change to the whole subtree.
            var own = inverse * Matrix3x2.CreateScale(pressScale) * matrix;
            adjust = hasVisual ? own * visual : own;
            adjusted = true;
        }
        if (adjusted) matrix *= adjust;

        var rect = t.drawRect;
        bool transformSet = false;
        if (alpha > 0f && (mask == null || mask.showMaskGraphic))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.enabled || g.destroyed) continue;
                if (!transformSet) { r.SetTransform(matrix); transformSet = true; }
                g.Draw(r, rect, alpha);
            }
        }

        var children = go.ChildList;
        if (children.Count == 0) return;
        if (mask != null)
        {
            r.SetTransform(matrix);
            r.PushClip(rect);
        }
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], r, alpha, adjust, adjusted);
        if (mask != null) r.PopClip();
    }
}
