namespace Glorantis.Engine;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down the tree; with <see cref="blocksRaycasts"/> off
/// rays pass through it, with <see cref="interactable"/> off its buttons do nothing (rays are still caught).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above it, for alpha and for gating.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>Whether the groups on this object and above let controls under it react.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var g = go; g != null; g = g.parent)
        {
            var list = g.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup cg || !cg.enabled) continue;
                if (!cg.interactable) return false;
                if (cg.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
