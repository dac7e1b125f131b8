/*
 * Creates named child objects, places them, and gives them images, text, buttons and canvas
 * groups. Node, Box and At make and place an object; Fill, Gradient, Picture and Group work on one
 * that exists; Panel, Label and Button combine these. An Image or CanvasGroup already on the
 * object is reused, so a second call changes the first look instead of adding another on top.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Small builders for screen objects, so each screen's builder reads like its layout.</summary>
    public static class Ui
    {
        /// <summary>An empty object filling its parent.</summary>
        public static GameObject Node(GameObject parent, string name)
        {
            // Stretch without margins gives the full parent area; a caller may place or stretch
            // the object again afterwards.
            var go = new GameObject(name, parent);
            go.transform.Stretch();
            return go;
        }

        /// <summary>An object anchored at a point of its parent (0..1, y up) with a size and offset.</summary>
        public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
        {
            var go = new GameObject(name, parent);
            go.transform.Place(anchor, size, position);
            return go;
        }

        /// <summary>An object placed by its centre in top-down terms: x from the parent's left, y from its top.</summary>
        public static GameObject At(GameObject parent, string name, float cx, float cy, float w, float h)
        {
            var go = new GameObject(name, parent);
            // The anchor is the parent's top left corner and y points up, so the top-down y is
            // negated: centre (100, 232) becomes offset (100, -232). The middle pivot makes that
            // point the object's centre.
            go.transform.Place(new Vector2(0f, 1f), new Vector2(w, h), new Vector2(cx, -cy), new Vector2(0.5f, 0.5f));
            return go;
        }

        /// <summary>
        /// A radius of 0 leaves existing rounding as it is. The raycast setting isn't touched
        /// either, so callers that need a surface to catch presses set it themselves.
        /// </summary>
        public static Image Fill(GameObject go, Color color, float radius = 0)
        {
            var image = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            image.color = color;
            if (radius > 0) image.SetRounded(radius);
            return image;
        }

        /// <summary>
        /// Writes the corner radius every time, so unlike in Fill a radius of 0 makes a rounded
        /// image square again.
        /// </summary>
        public static Image Gradient(GameObject go, Color top, Color bottom, float radius = 0)
        {
            var image = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            image.SetGradient(top, bottom, GradientDirection.Vertical);
            image.cornerRadius = radius;
            return image;
        }

        /// <summary>
        /// Turns raycasts off even on an Image that had them on, so a picture meant to be pressed
        /// needs raycastTarget set after this call. Pass preserveAspect false for backgrounds that
        /// must stretch to their box.
        /// </summary>
        public static Image Picture(GameObject go, Sprite sprite, bool preserveAspect = true)
        {
            var image = go.GetComponent<Image>() ?? go.AddComponent<Image>();
            image.sprite = sprite;
            image.preserveAspect = preserveAspect;
            image.raycastTarget = false;
            return image;
        }

        /// <summary>A full-size panel with a solid or rounded background.</summary>
        public static GameObject Panel(GameObject parent, string name, Color color, float radius = 0)
        {
            var go = Node(parent, name);
            Fill(go, color, radius);
            return go;
        }

        /// <summary>
        /// The text gets its own child filling the parent, which callers often place again.
        /// Raycasts are off so that a caption does not take the press meant for the button under
        /// it.
        /// </summary>
        public static Text Label(GameObject parent, string name, string text, float size, Color color,
            TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
        {
            var go = Node(parent, name);
            var label = go.AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.color = color;
            label.alignment = alignment;
            label.bold = bold;
            label.raycastTarget = false;
            return label;
        }

        /// <summary>A rounded button with a centred caption named "Label".</summary>
        public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position,
            Color background, Color captionColor, float captionSize = 26)
        {
            var go = Box(parent, name, anchor, size, position);
            // Half the height as radius gives round ends: a button 56 high gets 28.
            var image = Fill(go, background, size.Y / 2);
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            Label(go, "Label", caption, captionSize, captionColor, bold: true);
            return button;
        }

        /// <summary>
        /// Sets the alpha on an existing group too, so calling it again with the default brings a
        /// faded object back to 1.
        /// </summary>
        public static CanvasGroup Group(GameObject go, float alpha = 1f)
        {
            var group = go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();
            group.alpha = alpha;
            return group;
        }
    }
}
