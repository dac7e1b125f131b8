using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The pieces every popup card is made of, measured from the card's edges: a slide or fade popup with its
    /// backdrop and card, a title, body text, a picture and pill buttons.
    /// </summary>
    public static class PopupKit
    {
        public const float CardWidth = 460f;

        public static readonly Vector2 Top = new(0.5f, 1f);
        public static readonly Vector2 Bottom = new(0.5f, 0f);
        public static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>A slide popup (closed): "BG" (the dimmed backdrop, which also catches presses) and "Content" (the card).</summary>
        public static GameObject Slide(GameObject popups, string name, float height, out GameObject card, bool plainCard = false)
        {
            var popup = Ui.Node(popups, name);
            var bg = Ui.Node(popup, "BG");
            Ui.Fill(bg, Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha));
            card = Ui.Box(popup, "Content", Middle, new Vector2(CardWidth, height));
            if (!plainCard) CardLook(card);
            popup.SetActive(false);
            return popup;
        }

        /// <summary>A fade popup (closed): a canvas group over its dim backdrop and card.</summary>
        public static GameObject Fade(GameObject popups, string name, float height, out GameObject card)
        {
            var popup = Ui.Node(popups, name);
            Ui.Group(popup);
            Ui.Fill(Ui.Node(popup, "Dim"), Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha));
            card = Ui.Box(popup, "Card", Middle, new Vector2(CardWidth, height));
            CardLook(card);
            popup.SetActive(false);
            return popup;
        }

        private static void CardLook(GameObject card)
        {
            var shadow = Ui.Node(card, "Shadow");
            shadow.transform.Stretch(left: -4, top: 4, right: -4, bottom: -12);
            Ui.Fill(shadow, Palette.Shadow, 32).raycastTarget = false;
            Ui.Picture(Ui.Node(card, "Face"), PopupArt.Card, preserveAspect: false);
        }

        public static Text Title(GameObject card, string text, float top, float size = 34)
            => Label(card, "Title", text, size: size, top: top, height: size * 1.6f, colour: Palette.Gold, bold: true);

        public static Text Body(GameObject card, string name, string text, float top, float height, float size = 22)
            => Label(card, name, text, size: size, top: top, height: height, colour: Palette.Text);

        /// <summary>A label in a box whose top edge is <paramref name="top"/> below the card's top.</summary>
        public static Text Label(GameObject card, string name, string text, float size, float top, float height, Color colour, bool bold = false)
        {
            var box = Ui.Box(card, name, Top, new Vector2(CardWidth - 50, height), new Vector2(0, -top));
            return Ui.Label(box, "Text", text, size, colour, bold: bold);
        }

        /// <summary>A square picture whose top edge is <paramref name="top"/> below the card's top.</summary>
        public static Image Picture(GameObject card, string name, Sprite sprite, float top, float size)
            => Ui.Picture(Ui.Box(card, name, Top, new Vector2(size, size), new Vector2(0, -top)), sprite);

        /// <summary>A pill button whose bottom edge is <paramref name="bottom"/> above the card's bottom.</summary>
        public static Button Action(GameObject card, string name, string caption, float bottom, Color? background = null, Color? captionColour = null)
        {
            var button = Ui.Button(card, name, caption, Bottom, new Vector2(280, 64), new Vector2(0, bottom),
                background ?? Palette.Gold, captionColour ?? Palette.BackgroundBottom);
            var image = button.GetComponent<Image>();
            image.outlineColor = background == null ? Palette.GoldDeep : Palette.PanelEdge;
            image.outlineWidth = 3;
            return button;
        }

        /// <summary>The quieter second button of a card.</summary>
        public static Button SecondAction(GameObject card, string name, string caption, float bottom)
            => Action(card, name, caption, bottom, Palette.PanelLight, Palette.Text);
    }
}
