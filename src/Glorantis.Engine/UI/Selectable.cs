using System.Numerics;

namespace Glorantis.Engine;

public enum Transition { Scale, Darken, None }

/// <summary>A control that reacts to presses: interactable flag, target graphic and a pressed look.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) Release();
        }
    }

    /// <summary>The graphic the pressed look darkens; the object's own graphic unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public Transition transition { get; set; } = Transition.Scale;
    public float pressedScale { get; set; } = 0.95f;
    public float pressedDarken { get; set; } = 0.8f;

    public bool isPressed { get; private set; }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>The extra scale the renderer applies about the pivot while pressed (1 otherwise).</summary>
    internal float VisualScale => isPressed && transition == Transition.Scale ? pressedScale : 1f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        if (transition == Transition.Darken && targetGraphic != null) targetGraphic.PressTint = pressedDarken;
    }

    public virtual void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    /// <summary>The press turned into a drag of something behind: show the normal look again.</summary>
    internal void CancelPress() => Release();

    private void Release()
    {
        if (!isPressed) return;
        isPressed = false;
        if (_targetGraphic != null) _targetGraphic.PressTint = 1f;
    }
}

/// <summary>Invokes <see cref="onClick"/> on a click while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
