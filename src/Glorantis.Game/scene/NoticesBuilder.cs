using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The sats toast: a card under the lobby header that tells the player sats have come in. It lies over the
    /// popups with the flying rewards, since a prize popup is often what paid the sats, and never takes a press.
    /// </summary>
    public static class NoticesBuilder
    {
        public const string WonBitcoinTitle = "You won Bitcoin!";
        public const string WonBitcoinBody = "Your new sats are in your wallet.";
        public const string HaveBitcoinTitle = "You have Bitcoin!";
        public const string HaveBitcoinBody = "Your sats keep adding up. Keep playing!";

        public static readonly Vector2 Size = new(480, 96);
        /// <summary>Just below the header, clear of its counters.</summary>
        public static readonly Vector2 Position = new(0, -128);

        public static ToastNotification BuildSatsToast(GameObject layer)
        {
            var go = Ui.Box(layer, "SatsToast", new Vector2(0.5f, 1f), Size, Position);
            // Under the icons, which fly through it to the header.
            go.SetSiblingIndex(0);
            var toast = go.AddComponent<ToastNotification>();
            toast._canvasGroup = Ui.Group(go, 0f);
            toast._canvasGroup.blocksRaycasts = false;
            toast._canvasGroup.interactable = false;

            var face = Ui.Fill(go, Palette.Panel.WithAlpha(0.96f), 28);
            face.raycastTarget = false;
            face.outlineWidth = 2;
            face.outlineColor = Palette.Gold;

            var icon = Ui.Box(go, "Icon", new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(18, 0));
            Ui.Picture(icon, GemArt.Sats);

            // Text starts after the icon and keeps the card's rounded edge clear on the right.
            toast._title = Ui.Label(go, "Title", "", 26, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            toast._title.transform.Stretch(left: 94, top: 12, right: 24, bottom: 48);
            toast._body = Ui.Label(go, "Body", "", 19, Palette.Text, TextAnchor.MiddleLeft);
            toast._body.transform.Stretch(left: 94, top: 48, right: 24, bottom: 12);

            toast._notificationTexts.Add(new ToastNotificationText { _name = WalletController.WonBitcoinToast, _title = WonBitcoinTitle, _body = WonBitcoinBody });
            toast._notificationTexts.Add(new ToastNotificationText { _name = WalletController.HaveBitcoinToast, _title = HaveBitcoinTitle, _body = HaveBitcoinBody });
            go.SetActive(false);
            return toast;
        }

        public static readonly Vector2 SuccessSize = new(440, 300);

        /// <summary>
        /// The success notice: a card in the middle of the screen with an icon over a title and a text. Like
        /// the toast it lies under the flying icons and never takes a press.
        /// </summary>
        public static SuccessPopup BuildSuccessPopup(GameObject layer)
        {
            var go = Ui.Box(layer, "SuccessPopup", new Vector2(0.5f, 0.5f), SuccessSize, new Vector2(0, 40));
            go.SetSiblingIndex(1);
            var group = Ui.Group(go);
            group.blocksRaycasts = false;
            group.interactable = false;
            Ui.Picture(go, PopupArt.Card, preserveAspect: false);
            var glow = Ui.Box(go, "Glow", new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, 40));
            Ui.Picture(glow, LobbyArt.Rays).color = Palette.Gold.WithAlpha(0.3f);

            var popup = go.AddComponent<SuccessPopup>();
            var icon = Ui.Box(go, "Icon", new Vector2(0.5f, 1f), new Vector2(110, 110), new Vector2(0, -26));
            popup._icon = Ui.Picture(icon, null);
            popup._title = Ui.Label(go, "Title", "", 32, Palette.Gold, bold: true);
            popup._title.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, 44), new Vector2(0, -146));
            popup._description = Ui.Label(go, "Description", "", 22, Palette.Text);
            popup._description.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, 80), new Vector2(0, -196));
            popup._description.wrap = true;
            go.SetActive(false);
            return popup;
        }
    }

    /// <summary>The notices: the wallet's sats toast and the success notice.</summary>
    public sealed class NoticesFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var layer = scene.Layer(SceneLayer.FlyingRewards);
            scene.Lobby.Wallet.satsToastNotification = NoticesBuilder.BuildSatsToast(layer).gameObject;
            NoticesBuilder.BuildSuccessPopup(layer);
        }
    }
}
