using System.Numerics;

namespace Glorantis.Engine;

/// <summary>A button whose face sinks: on press every child of its target moves down by <see cref="moveAmount"/>, on release back.</summary>
public class ClickButton : Button
{
    public RectTransform? targetOverride;
    public float moveAmount = 6f;
    public bool moved;

    private RectTransform? Target => targetOverride ?? targetGraphic?.transform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || moved) return;
        Shift(-moveAmount);
        moved = true;
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!IsInteractable() || !moved) return;
        Shift(moveAmount);
        moved = false;
    }

    private void Shift(float dy)
    {
        var target = Target;
        if (target == null) return;
        var children = target.gameObject.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i].transform;
            t.anchoredPosition += new Vector2(0f, dy);
        }
    }
}

/// <summary>A button that shrinks to <see cref="ClickScale"/> while pressed and grows back on release or when the app loses focus.</summary>
public class ScaleButton : Button
{
    public float ClickScale = 0.92f;
    public float duration = 0.2f;

    protected virtual RectTransform? Scaled => transform;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        ScaleTo(ClickScale);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        ScaleTo(1f);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) ScaleTo(1f);
    }

    private void ScaleTo(float scale)
    {
        var t = Scaled;
        if (t == null) return;
        Tweens.Kill(t);
        t.ScaleTo(scale, duration);
    }
}

/// <summary>As <see cref="ScaleButton"/>, acting on another object.</summary>
public sealed class ScaleObjectWhenClicked : ScaleButton
{
    public RectTransform? objectToScale;
    protected override RectTransform? Scaled => objectToScale;
}

/// <summary>Its group shows <see cref="_activeAlpha"/> while the button is usable, <see cref="_inactiveAlpha"/> otherwise.</summary>
public sealed class SetCanvasGroupByButton : Behaviour
{
    public ClickButton? _button;
    public float _activeAlpha = 1f;
    public float _inactiveAlpha = 0.5f;
    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void Update()
    {
        if (_group == null || _button == null) return;
        _group.alpha = _button.interactable ? _activeAlpha : _inactiveAlpha;
    }
}
