using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Draws a scene's tree in order (later siblings on top): skips inactive objects, multiplies canvas group
/// alpha down the tree, clips the children of masks, and shows a pressed control slightly smaller.
/// Allocates nothing.
/// </summary>
public static class SceneRenderer
{
    public static void Render(Scene scene, IRenderer renderer)
    {
        var roots = scene.RootList;
        var none = Matrix3x2.Identity;
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i], renderer, 1f, none, false);
    }

    private static void DrawNode(GameObject go, IRenderer r, float parentAlpha, in Matrix3x2 visual, bool hasVisual)
    {
        if (!go.activeSelf || go.destroyed) return;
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
