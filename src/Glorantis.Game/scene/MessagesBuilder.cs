using System.Numerics;
using Glorantis.Engine;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// In-app messages and notifications: the message service with its holder and popup templates, the notification
    /// set-up and push components, and the banner a delivered notification shows while the game runs.
    /// </summary>
    public sealed class MessagesFeature : ISceneFeature
    {
        public static readonly Vector2 BannerSize = new(500, 112);

        public void Build(SceneBuildContext scene)
        {
            var holder = scene.Popups.messagesHolder
                ?? throw new InvalidOperationException("the messages' holder is read before the messages' popups are built: put that feature earlier in the list");

            var messaging = scene.Systems.AddComponent<Messaging>();
            messaging._parent = holder;
            messaging._fullScreenImage = MessagesPopups.FullScreenImage;
            messaging._ratingPopup = MessagesPopups.Rating;

            var setup = scene.Systems.AddComponent<LocalNotificationSetup>();
            setup._channels.Add(new NotificationChannel { Id = "default", Name = "Reminders", Description = "Gifts, spins and free cards", ImportanceLevel = NotificationChannel.Importance.Default });
            scene.Systems.AddComponent<PushController>();

            BuildBanner(scene.Layer(SceneLayer.StatusOverlays));
#if DEBUG
            NotificationDebugOverlays.Build(scene.Layer(SceneLayer.StatusOverlays));
#endif
        }

        public static NotificationBanner BuildBanner(GameObject layer)
        {
            var go = Ui.Box(layer, "NotificationBanner", new Vector2(0.5f, 1f), BannerSize, new Vector2(0, 160));
            var banner = go.AddComponent<NotificationBanner>();
            banner._group = Ui.Group(go, 0f);
            var shadow = Ui.Node(go, "Shadow");
            shadow.transform.Stretch(left: -3, top: 5, right: -3, bottom: -10);
            Ui.Fill(shadow, Palette.Shadow, 26).raycastTarget = false;
            var face = Ui.Fill(go, Palette.Panel.WithAlpha(0.97f), 24);
            face.outlineWidth = 2;
            face.outlineColor = Palette.PanelEdge;
            banner._button = go.AddComponent<Button>();
            banner._button.targetGraphic = face;

            var accent = Ui.Box(go, "Accent", new Vector2(0f, 0.5f), new Vector2(8, 80), new Vector2(14, 0));
            banner._accent = Ui.Fill(accent, Color.white, 4);
            banner._accent.raycastTarget = false;
            var icon = Ui.Box(go, "Icon", new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(34, 0));
            Ui.Picture(icon, BellArt.Bell).raycastTarget = false;

            banner._title = Ui.Label(go, "Title", "", 24, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            banner._title.transform.Stretch(left: 112, top: 14, right: 70, bottom: 60);
            banner._body = Ui.Label(go, "Body", "", 19, Palette.Text, TextAnchor.UpperLeft);
            banner._body.transform.Stretch(left: 112, top: 52, right: 22, bottom: 10);
            var when = Ui.Label(go, "When", "now", 16, Palette.TextDim, TextAnchor.MiddleRight);
            when.transform.Stretch(left: 400, top: 14, right: 20, bottom: 60);
            return banner;
        }
    }

    /// <summary>The reminder bell on the banner.</summary>
    public static class BellArt
    {
        public static readonly Sprite Bell = Sprite.Painted("bell", new Vector2(64, 64), (r, rect, tint) =>
        {
            float s = rect.width / 64f;
            Vector2 P(float x, float y) => new(rect.x + x * s, rect.y + y * s);
            r.FillCircle(P(32, 32), 31 * s, Palette.PanelLight * tint);
            var gold = Palette.Gold * tint;
            r.FillCircle(P(32, 28), 14 * s, gold);
            r.FillPolygon([P(18, 28), P(46, 28), P(50, 44), P(14, 44)], gold);
            r.FillRoundedRect(new Rect(rect.x + 11 * s, rect.y + 42 * s, 42 * s, 6 * s), 3 * s, Palette.GoldDeep * tint);
            r.FillCircle(P(32, 51), 5 * s, gold);
            r.FillCircle(P(32, 13), 3 * s, gold);
        });
    }
}
