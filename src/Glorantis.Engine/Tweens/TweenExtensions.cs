/*
 * Builds ready-made tweens for widget properties, each passing a getter, a setter, an end value
 * and a duration to Tween.To. Each one is also tied to the widget it animates through SetTarget,
 * and that target is what TweenSystem matches when it kills tweens or asks whether something is
 * tweening.
 */
using System.Numerics;

namespace Glorantis.Engine;

/// <summary>Ready-made tweens of the widgets' properties; each is targeted at what it animates.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The group's setter clamps to 0..1, so an end value of 1.5 shows as 1.
    /// </summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration)
        => Tween.To(() => group.alpha, a => group.alpha = a, alpha, duration).SetTarget(group);

    /// <summary>The graphic's colour alpha (an image or a text).</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration)
        => Tween.To(() => graphic.color.a, a => graphic.color = graphic.color with { a = a }, alpha, duration).SetTarget(graphic);

    /// <summary>
    /// Writes all four channels, so a FadeTo running on the same graphic competes with it over
    /// alpha.
    /// </summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration)
        => Tween.To(() => graphic.color, c => graphic.color = c, color, duration).SetTarget(graphic);

    public static Tween FillTo(this Image image, float amount, float duration)
        => Tween.To(() => image.fillAmount, f => image.fillAmount = f, amount, duration).SetTarget(image);

    /// <summary>Moves the anchored position.</summary>
    public static Tween MoveTo(this RectTransform t, Vector2 position, float duration)
        => Tween.To(() => t.anchoredPosition, p => t.anchoredPosition = p, position, duration).SetTarget(t);

    /// <summary>
    /// Re-reads the position on every write and replaces X alone, so it can run beside MoveYTo;
    /// MoveTo writes both axes and would clash.
    /// </summary>
    public static Tween MoveXTo(this RectTransform t, float x, float duration)
        => Tween.To(() => t.anchoredPosition.X, v => t.anchoredPosition = t.anchoredPosition with { X = v }, x, duration).SetTarget(t);

    public static Tween MoveYTo(this RectTransform t, float y, float duration)
        => Tween.To(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, y, duration).SetTarget(t);

    public static Tween ScaleTo(this RectTransform t, Vector2 scale, float duration)
        => Tween.To(() => t.localScale, s => t.localScale = s, scale, duration).SetTarget(t);

    /// <summary>
    /// Uniform scale: 2 becomes (2, 2).
    /// </summary>
    public static Tween ScaleTo(this RectTransform t, float scale, float duration) => t.ScaleTo(new Vector2(scale), duration);

    /// <summary>Rotates about z to <paramref name="degrees"/> (no wrapping: 720 turns twice).</summary>
    public static Tween RotateTo(this RectTransform t, float degrees, float duration)
        => Tween.To(() => t.localRotation, r => t.localRotation = r, degrees, duration).SetTarget(t);
}
