/*
 * Finds what changes on screen by drawing every active object into its own display list after each
 * frame and comparing it with the list from the frame before. Print runs the caller's frame
 * delegate and keeps the counts, Snapshot starts at the scene's roots, and Walk descends through
 * the children. The areas dictionary is shared by all snapshots, so an object that has gone still
 * has its last size to print.
 */
using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>Names the objects whose drawing differs from one frame to the next: what keeps a still screen from standing still.</summary>
public static class WhatMoves
{
    public static void Print(Scene scene, Action frame, int frames)
    {
        var areas = new Dictionary<string, float>(StringComparer.Ordinal);
        var before = Snapshot(scene, areas);
        var moved = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < frames; i++)
        {
            frame();
            var now = Snapshot(scene, areas);
            // An object with no earlier list counts as changed, so one that has just appeared is
            // reported too.
            foreach (var (path, list) in now)
                if (!before.TryGetValue(path, out var old) || !old.SameAs(list)) moved[path] = moved.GetValueOrDefault(path) + 1;
            // Counted once per disappearance, since the next comparison starts from the snapshot
            // that already lacks it.
            foreach (var path in before.Keys)
                if (!now.ContainsKey(path)) moved[path + " (gone)"] = moved.GetValueOrDefault(path + " (gone)") + 1;
            before = now;
        }
        Console.WriteLine($"objects whose drawing changed over {frames} frames: {moved.Count}");
        // Area in canvases' worth of pixels, before clipping: what an object can cost to fill each frame.
        foreach (var (path, n) in moved) Console.WriteLine($"  {n,4}  {areas.GetValueOrDefault(path.Replace(" (gone)", "", StringComparison.Ordinal)),6:F3}  {path}");
    }

    private static Dictionary<string, DisplayList> Snapshot(Scene scene, Dictionary<string, float> areas)
    {
        var lists = new Dictionary<string, DisplayList>(StringComparer.Ordinal);
        foreach (var root in scene.roots) Walk(root, root.name, lists, areas);
        return lists;
    }

    private static void Walk(GameObject go, string path, Dictionary<string, DisplayList> lists, Dictionary<string, float> areas)
    {
        if (!go.activeInHierarchy) return;
        var list = new DisplayList(HeadlessFontMetrics.Instance);
        // The transform is recorded along with the drawing, so an object that only moves still
        // differs.
        list.SetTransform(go.transform.localToCanvas);
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled) g.Draw(list, go.transform.drawRect, 1f);
        var group = go.GetComponent<CanvasGroup>();
        // The group's alpha is stored as the red of an empty rectangle, so a fade shows up as a
        // difference.
        if (group != null) list.FillRect(default, new Color(group.alpha, 0, 0));
        if (list.Count > 1)
        {
            lists[path + "#" + go.siblingIndex] = list;
            var m = go.transform.localToCanvas;
            var r = go.transform.drawRect;
            // The determinant's size is the factor by which the transform scales area: doubling
            // both sides gives 4, a pure rotation 1, and a mirrored object stays positive.
            float scale = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
            areas[path + "#" + go.siblingIndex] = r.width * r.height * scale / (Desktop.Rendering.Letterbox.CanvasWidth * Desktop.Rendering.Letterbox.CanvasHeight);
        }
        for (int i = 0; i < go.childCount; i++) Walk(go.GetChild(i), path + "/" + go.GetChild(i).name, lists, areas);
    }
}
