/*
 * Builds the holder for in-app messages and the two templates that fill it. The holder is made
 * once with the other popups and stored on the popups manager. A template is a function that takes
 * the holder, assembles a popup inside it and returns the MessagePopup component with its buttons
 * set. The close cross and the rating stars are painted by code and shared by all showings.
 */
using System.Numerics;
using Glorantis.Engine;
using Halvo;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>The in-app messages' holder, in the popups layer.</summary>
    public sealed class MessagesPopupsFeature : IPopupsFeature
    {
        public void Build(SceneBuildContext scene) => scene.Popups.messagesHolder = MessagesPopups.BuildHolder(scene.Popups.gameObject);
    }

    /// <summary>
    /// The in-app messages' popups: the holder with its dim backdrop, the full-screen picture whose press is the
    /// call to action, and the rating card. The service makes a fresh popup from a template for each showing.
    /// </summary>
    public static class MessagesPopups
    {
        public static readonly Vector2 PictureSize = new(440, 587);

        /// <summary>
        /// Layers are painted back to front: shadow, gold disc, then a panel disc 4 smaller, which
        /// leaves a gold ring. At 64 wide the radius is 32 and k is about 12.2, so the strokes end
        /// about 17 from the centre, well inside the ring. Every colour is multiplied by the tint
        /// so the whole picture fades together.
        /// </summary>
        public static readonly Sprite CloseCross = Sprite.Painted("message_close", new Vector2(64, 64), (r, rect, tint) =>
        {
            var c = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
            float radius = rect.width / 2;
            r.FillCircle(c + new Vector2(0, 3), radius, Palette.Shadow * tint);
            r.FillCircle(c, radius, Palette.Gold * tint);
            r.FillCircle(c, radius - 4, Palette.Panel * tint);
            float k = radius * 0.38f;
            r.DrawLine(c + new Vector2(-k, -k), c + new Vector2(k, k), 6, Palette.Text * tint);
            r.DrawLine(c + new Vector2(-k, k), c + new Vector2(k, -k), 6, Palette.Text * tint);
        });

        public static readonly Sprite RatingStars = Sprite.Painted("rating_stars", new Vector2(360, 80), (r, rect, tint) =>
        {
            // At the sprite's own 360 by 80 the step is 72, so the centres fall at 36, 108, 180,
            // 252 and 324. The outer radius is 72 * 0.46, about 33, which keeps neighbours apart;
            // taking the smaller of step and height keeps stars inside a flatter rectangle too.
            float step = rect.width / 5;
            for (var i = 0; i < 5; i++)
                Star(r, new Vector2(rect.x + step * (i + 0.5f), rect.y + rect.height / 2), Math.Min(step, rect.height) * 0.46f, tint);
        });

        /// <summary>
        /// Paints one five-pointed star as two fans over the same points, a darker one shifted by 3
        /// and then the gold one on top.
        /// </summary>
        private static void Star(IRenderer r, Vector2 c, float outer, Color tint)
        {
            Span<Vector2> points = stackalloc Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Ten points 36 degrees apart, starting at -90: i = 0 is a tip straight above the
                // centre, i = 1 an inner corner at -54 degrees, and so on alternately.
                float a = MathF.PI * i / 5 - MathF.PI / 2;
                float rad = i % 2 == 0 ? outer : outer * 0.45f;
                points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            }
            // A star is not convex: fan it from the centre in triangles.
            for (var i = 0; i < 10; i++)
                r.FillTriangle(c + new Vector2(0, 3), points[i] + new Vector2(0, 3), points[(i + 1) % 10] + new Vector2(0, 3), Palette.GoldDeep * tint);
            // The remainder closes the outline: the last triangle joins point 9 back to point 0.
            for (var i = 0; i < 10; i++)
                r.FillTriangle(c, points[i], points[(i + 1) % 10], Palette.Gold * tint);
        }

        /// <summary>The holder: hidden until a message is up; its backdrop takes the presses behind the popup.</summary>
        public static GameObject BuildHolder(GameObject popupsLayer)
        {
            var holder = Ui.Node(popupsLayer, "Messages");
            var bg = Ui.Node(holder, "BG");
            Ui.Fill(bg, Palette.Backdrop.WithAlpha(PopupsManager.BackdropAlpha));
            holder.SetActive(false);
            return holder;
        }

        /// <summary>
        /// Returns a new template on each read; the popup itself is made when the template is run
        /// with a holder.
        /// </summary>
        public static MessagePopupTemplate FullScreenImage => new(holder =>
        {
            var popup = Ui.Box(holder, "MessagePopup", Middle, PictureSize, new Vector2(0, -10));
            // Stays inactive until the message component has its button, picture and close button,
            // so the popup does not go live half built.
            popup.SetActive(false);
            var shadow = Ui.Node(popup, "Shadow");
            shadow.transform.Stretch(left: -6, top: 8, right: -6, bottom: -16);
            Ui.Fill(shadow, Palette.Shadow, 40).raycastTarget = false;
            var pictureNode = Ui.Node(popup, "Picture");
            var picture = Ui.Picture(pictureNode, null, preserveAspect: true);
            picture.raycastTarget = true;
            // There is no sprite yet, so the picture stays disabled until one has been supplied
            // and it is enabled.
            picture.enabled = false;
            var button = pictureNode.AddComponent<Button>();
            button.targetGraphic = picture;
            var message = popup.AddComponent<MessagePopup>();
            message._button = button;
            message._picture = picture;
            // Added last so that the cross lies in front of the picture, which also takes presses.
            message._close = CloseButton(popup);
            popup.SetActive(true);
            return message;
        });

        public static MessagePopupTemplate Rating => new(holder =>
        {
            var popup = Ui.Box(holder, "RatingPopup", Middle, new Vector2(CardWidth, 470));
            popup.SetActive(false);
            // Repeats the shadow and face that PopupKit gives its own cards, because the popup is
            // made here directly with Ui.Box. A change to that look has to be made in both places.
            var shadow = Ui.Node(popup, "Shadow");
            shadow.transform.Stretch(left: -4, top: 4, right: -4, bottom: -12);
            Ui.Fill(shadow, Palette.Shadow, 32).raycastTarget = false;
            Ui.Picture(Ui.Node(popup, "Face"), PopupArt.Card, preserveAspect: false);
            Ui.Picture(Ui.Box(popup, "Stars", Top, new Vector2(360, 80), new Vector2(0, -40)), RatingStars);
            Title(popup, "Enjoying Glorantis?", top: 140, size: 34);
            Body(popup, "Body", "If you like playing, a rating in the store helps other players find us. It only takes a moment!", top: 206, height: 110);
            var rate = Action(popup, "Rate", "RATE US", bottom: 40);
            var message = popup.AddComponent<MessagePopup>();
            // The picture field is left unset, since this popup has no picture to load; its call
            // to action is the RATE US button.
            message._button = rate;
            message._close = CloseButton(popup);
            popup.SetActive(true);
            return message;
        });

        /// <summary>
        /// Puts the cross at the popup's top right corner and returns its button without an action;
        /// the caller stores it on the message.
        /// </summary>
        private static Button CloseButton(GameObject popup)
        {
            var go = Ui.Box(popup, "Close", new Vector2(1, 1), new Vector2(64, 64), new Vector2(-6, -6));
            var image = Ui.Picture(go, CloseCross);
            image.raycastTarget = true;
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            return button;
        }
    }
}
