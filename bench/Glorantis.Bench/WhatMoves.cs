using Glorantis.Desktop.Rendering;
using Glorantis.Engine;

namespace Glorantis.Bench;

/// <summary>Names the objects whose drawing differs from one frame to the next: what keeps a still screen from standing still.</summary>
public static class WhatMoves
{
    public static void Print(Scene scene, Action frame, int frames)
    {
        var before = Snapshot(scene);
        var moved = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < frames; i++)
        {
            frame();
            var now = Snapshot(scene);
            foreach (var (path, list) in now)
                if (!before.TryGetValue(path, out var old) || !old.SameAs(list)) moved[path] = moved.GetValueOrDefault(path) + 1;
            foreach (var path in before.Keys)
                if (!now.ContainsKey(path)) moved[path + " (gone)"] = moved.GetValueOrDefault(path + " (gone)") + 1;
            before = now;
        }
        Console.WriteLine($"objects whose drawing changed over {frames} frames: {moved.Count}");
        foreach (var (path, n) in moved) Console.WriteLine($"  {n,4}  {path}");
    }

    private static Dictionary<string, DisplayList> Snapshot(Scene scene)
    {
        var lists = new Dictionary<string, DisplayList>(StringComparer.Ordinal);
        foreach (var root in scene.roots) Walk(root, root.name, lists);
        return lists;
    }

    private static void Walk(GameObject go, string path, Dictionary<string, DisplayList> lists)
    {
        if (!go.activeInHierarchy) return;
        var list = new DisplayList(HeadlessFontMetrics.Instance);
        list.SetTransform(go.transform.localToCanvas);
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled) g.Draw(list, go.transform.drawRect, 1f);
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) list.FillRect(default, new Color(group.alpha, 0, 0));
        if (list.Count > 1) lists[path + "#" + go.siblingIndex] = list;
        for (int i = 0; i < go.childCount; i++) Walk(go.GetChild(i), path + "/" + go.GetChild(i).name, lists);
    }
}
