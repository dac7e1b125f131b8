/*
 * Builds objects for the juice pools by copying a fixed list of properties by hand. Make creates
 * the root, then CopyInto walks the template tree depth first and fills each new object from its
 * counterpart. Components other than Image, Text and CanvasGroup are not carried over, so
 * JuiceSpawner adds JuiceItem or JuiceBox to the result itself.
 */
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Copies a template object (its layout, images, texts and groups, and its children) under a parent, active.</summary>
    public static class TemplateCopy
    {
        /// <summary>
        /// Both arguments must exist: template is read at once, and JuiceSpawner checks it and the
        /// canvas before calling.
        /// </summary>
        public static GameObject Make(GameObject template, GameObject parent)
        {
            var copy = new GameObject(template.name, parent);
            CopyInto(template, copy);
            return copy;
        }

        /// <summary>
        /// Expects a newly made target, since components are added without looking for existing
        /// ones. A property not listed here keeps its default in the copy.
        /// </summary>
        private static void CopyInto(GameObject from, GameObject to)
        {
            var s = from.transform;
            var d = to.transform;
            d.anchorMin = s.anchorMin;
            d.anchorMax = s.anchorMax;
            d.pivot = s.pivot;
            d.sizeDelta = s.sizeDelta;
            d.anchoredPosition = s.anchoredPosition;
            d.localScale = s.localScale;
            d.localRotation = s.localRotation;

            var image = from.GetComponent<Image>();
            if (image != null)
            {
                var i = to.AddComponent<Image>();
                i.color = image.color;
                i.sprite = image.sprite; // may switch the type to sprite, so the type comes after
                i.type = image.type;
                i.cornerRadius = image.cornerRadius;
                i.gradientColors = image.gradientColors;
                i.gradientDirection = image.gradientDirection;
                i.preserveAspect = image.preserveAspect;
                i.fillMethod = image.fillMethod;
                i.fillOrigin = image.fillOrigin;
                i.fillAmount = image.fillAmount;
                i.fillClockwise = image.fillClockwise;
                i.outlineColor = image.outlineColor;
                i.outlineWidth = image.outlineWidth;
                i.raycastTarget = image.raycastTarget;
            }
            var text = from.GetComponent<Text>();
            if (text != null)
            {
                var t = to.AddComponent<Text>();
                t.text = text.text;
                t.fontSize = text.fontSize;
                t.color = text.color;
                t.alignment = text.alignment;
                t.bold = text.bold;
                t.wrap = text.wrap;
                t.raycastTarget = text.raycastTarget;
            }
            var group = from.GetComponent<CanvasGroup>();
            if (group != null)
            {
                var g = to.AddComponent<CanvasGroup>();
                g.alpha = group.alpha;
                g.interactable = group.interactable;
                g.blocksRaycasts = group.blocksRaycasts;
                g.ignoreParentGroups = group.ignoreParentGroups;
            }
            // Children are made in template order, which keeps their drawing order.
            for (int c = 0; c < from.childCount; c++)
            {
                var child = from.GetChild(c);
                var made = new GameObject(child.name, to);
                CopyInto(child, made);
                // Set by the parent's loop, so a hidden child stays hidden while the root's own
                // flag is never copied; a switched-off template still gives a usable copy.
                made.SetActive(child.activeSelf);
            }
        }
    }
}
