using System.Numerics;

namespace Glorantis.Engine;

/// <summary>
/// Lines up the active children one after another (left to right, or top to bottom) with padding and
/// spacing; optionally stretches them across and sizes this object to fit them. Runs in LateUpdate.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public float spacing { get; set; }
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    /// <summary>Where the row (or column) sits across its axis and along it when shorter than the rect.</summary>
    public TextAnchor childAlignment { get; set; }
    /// <summary>Stretches the children across the axis to fill the rect less padding.</summary>
    public bool expandChildrenAcross { get; set; }
    /// <summary>Sizes this object along the axis to fit the children (for scroll content).</summary>
    public bool fitContent { get; set; }

    protected abstract bool Horizontal { get; }

    protected override void LateUpdate() => Arrange();

    /// <summary>Arranges at once (LateUpdate does it every frame anyway).</summary>
    public void Arrange()
    {
        var children = gameObject.ChildList;
        bool h = Horizontal;
        float along = 0;
        int n = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!children[i].activeSelf) continue;
            var s = children[i].transform.sizeDelta;
            along += h ? s.X : s.Y;
            n++;
        }
        if (n > 0) along += spacing * (n - 1);

        if (fitContent)
        {
            var size = transform.sizeDelta;
            float want = along + (h ? paddingLeft + paddingRight : paddingTop + paddingBottom);
            var next = h ? size with { X = want } : size with { Y = want };
            if (next != size) transform.sizeDelta = next;
        }

        var rect = transform.rect; // y up, origin at the pivot
        float innerW = rect.width - paddingLeft - paddingRight;
        float innerH = rect.height - paddingTop - paddingBottom;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float free = (h ? innerW : innerH) - along;
        float lead = (h ? col : row) switch { 1 => free / 2f, 2 => free, _ => 0f };
        float cursor = lead;
        float left = rect.x + paddingLeft, top = rect.yMax - paddingTop;

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.activeSelf) continue;
            var t = child.transform;
            var size = t.sizeDelta;
            if (expandChildrenAcross) size = h ? size with { Y = innerH } : size with { X = innerW };
            // Child placed by its centre, in this object's space, through a centre anchor and pivot.
            float cx, cy;
            if (h)
            {
                cx = left + cursor + size.X / 2f;
                cy = row switch { 1 => top - innerH / 2f, 2 => top - innerH + size.Y / 2f, _ => top - size.Y / 2f };
                cursor += size.X + spacing;
            }
            else
            {
                cy = top - cursor - size.Y / 2f;
                cx = col switch { 1 => left + innerW / 2f, 2 => left + innerW - size.X / 2f, _ => left + size.X / 2f };
                cursor += size.Y + spacing;
            }
            // The anchor point is the parent's centre; the parent rect's centre is (rect.x + w/2, rect.y + h/2).
            var pos = new Vector2(cx - (rect.x + rect.width / 2f), cy - (rect.y + rect.height / 2f))
                      + (t.pivot - new Vector2(0.5f)) * size;
            if (t.anchorMin != new Vector2(0.5f) || t.anchorMax != new Vector2(0.5f)) { t.anchorMin = t.anchorMax = new Vector2(0.5f); }
            if (t.sizeDelta != size) t.sizeDelta = size;
            if (t.anchoredPosition != pos) t.anchoredPosition = pos;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => true;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Horizontal => false;
}
