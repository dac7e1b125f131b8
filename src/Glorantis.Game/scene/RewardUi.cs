using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>Pieces the reward screens share: the screen backdrop and title, the progress bar, pill buttons, the list view.</summary>
    public static class RewardUi
    {
        public static readonly Vector2 Top = new(0.5f, 1f);
        public static readonly Vector2 Middle = new(0.5f, 0.5f);
        /// <summary>Screens slide in under the header, which keeps its back button on top.</summary>
        public const float HeaderHeight = 112f;

        /// <summary>A full screen inside the lobby, under its header, with the studio backdrop and a title.</summary>
        public static GameObject Screen(GameObject lobby, string name, string title)
        {
            var screen = Ui.Node(lobby, name);
            var header = lobby.Find("Header");
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            var floor = Ui.Box(screen, "Floor", new Vector2(0.5f, 0f), new Vector2(540, 200), new Vector2(0, 100));
            Ui.Picture(floor, LobbyArt.FloorGlow, preserveAspect: false);
            Label(screen, "Title", title, 38, Palette.Gold, Top, new Vector2(500, 50), new Vector2(0, -HeaderHeight - 40), bold: true);
            screen.SetActive(false);
            return screen;
        }

        /// <summary>An object whose centre sits at <paramref name="position"/> from an anchor point of its parent.</summary>
        public static GameObject Box(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
        {
            var go = new GameObject(name, parent);
            go.transform.Place(anchor, size, position, Middle);
            return go;
        }

        /// <summary>A label whose centre sits at <paramref name="position"/> from an anchor point of its parent.</summary>
        public static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 position,
            TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
        {
            var label = Ui.Label(parent, name, text, size, color, alignment, bold);
            label.transform.Place(anchor, box, position, Middle);
            return label;
        }

        /// <summary>A bar with its fill and its "3/5" text.</summary>
        public static loadingBar Bar(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
        {
            var go = Box(parent, name, anchor, size, position);
            Ui.Picture(go, LobbyArt.LevelTrack, preserveAspect: false);
            var fill = Ui.Picture(Ui.Node(go, "Fill"), LobbyArt.LevelFill, preserveAspect: false);
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0;
            var bar = go.AddComponent<loadingBar>();
            bar.fill = fill;
            bar.text = Ui.Label(go, "Text", "", size.Y * 0.75f, Palette.Text, bold: true);
            return bar;
        }

        /// <summary>A rounded pill button with a caption and an optional icon left of it.</summary>
        public static Button Pill(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position,
            Color top, Color bottom, Color captionColor, Sprite icon = null, float captionSize = 0)
        {
            var go = Box(parent, name, anchor, size, position);
            var image = Ui.Picture(go, RewardArt.Pill(top, bottom, size), preserveAspect: false);
            image.raycastTarget = true;
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            var label = Ui.Label(go, "Label", caption, captionSize > 0 ? captionSize : MathF.Round(size.Y * 0.4f), captionColor, bold: true);
            if (icon != null)
            {
                var glyph = Box(go, "Icon", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.56f, size.Y * 0.56f), new Vector2(size.Y * 0.55f, 1));
                Ui.Picture(glyph, icon);
                label.transform.Place(Middle, new Vector2(size.X - size.Y * 1.0f, size.Y), new Vector2(size.Y * 0.4f, 1), Middle);
            }
            return button;
        }

        public static Button GreenPill(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Sprite icon = null) =>
            Pill(parent, name, caption, anchor, size, position, LobbyArt.PlayGreen, LobbyArt.PlayGreenDeep, Color.white, icon);

        public static Button GoldPill(GameObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Sprite icon = null) =>
            Pill(parent, name, caption, anchor, size, position, Palette.Gold, Palette.GoldDeep, Palette.Panel, icon);

        /// <summary>A clipped vertical list: returns the scroll view and the column its rows go into.</summary>
        public static (ScrollRect Scroll, GameObject Content) List(GameObject parent, string name, float top, float bottom, float spacing)
        {
            var view = Ui.Node(parent, name);
            view.transform.offsetMax = new Vector2(0, -top);
            view.transform.offsetMin = new Vector2(0, bottom);
            view.AddComponent<Mask>().showMaskGraphic = false;
            var hit = Ui.Fill(view, Color.clear);
            hit.raycastTarget = true;
            var content = new GameObject("Content", view);
            content.transform.Place(Top, new Vector2(540, 0), Vector2.Zero, Top);
            var column = content.AddComponent<VerticalLayoutGroup>();
            column.spacing = spacing;
            column.paddingTop = 6;
            column.paddingBottom = 16;
            column.childAlignment = TextAnchor.UpperCenter;
            column.fitContent = true;
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = content.transform;
            return (scroll, content);
        }
    }
}
