/*
 * Builds two separate pieces of interface: the advert layer and the consent popups. AdvertBuilder
 * puts an AdvertOverlay on a root node and hands it a panel and a toast, both finished but
 * inactive, so showing them is up to the components. ConsentFeature creates both privacy popups
 * under the popup manager's object and stores them in its fields. In both pieces a component is
 * added before its buttons, since the buttons are bound to that instance's methods.
 */
using System.Numerics;
using Glorantis.Engine;
using Glorantis.StandIns;
using Halvo;

namespace Glorantis
{
    /// <summary>
    /// Builds "Advert" (the advert stand-in's full-screen house card and the advert notice), drawn above every
    /// other screen.
    /// </summary>
    public static class AdvertBuilder
    {
        public const string HouseTitle = "Play the Hot Seat tonight!";
        /// <summary>
        /// The line break is part of the text; the body label also wraps, so a longer line folds
        /// within its 460 width.
        /// </summary>
        public const string HouseBody = "Climb the ladder, beat the clock\nand win real prizes.";

        /// <summary>
        /// Anchors are fractions of the parent, with y at 1 along the top edge. Offsets from the
        /// top or right edge are therefore negative to move inwards, and those from the bottom are
        /// positive.
        /// </summary>
        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Vector2 TopLeft = new(0f, 1f);
        private static readonly Vector2 TopRight = new(1f, 1f);

        public static AdvertOverlay Build(GameObject layer)
        {
            var root = Ui.Node(layer, "Advert");
            var overlay = root.AddComponent<AdvertOverlay>();
            // The panel is made before the toast, which makes the toast the later sibling under
            // the shared root.
            overlay.panel = BuildPanel(root);
            overlay.toast = BuildToast(root);
            return overlay;
        }

        private static AdvertPanel BuildPanel(GameObject root)
        {
            var go = Ui.Node(root, "Panel");
            Ui.Gradient(go, Palette.BackgroundTop, Palette.BackgroundBottom); // catches every press behind the advert
            var panel = go.AddComponent<AdvertPanel>();
            panel.group = Ui.Group(go);
            Ui.Picture(Ui.Node(go, "Beams"), StudioArt.Beams, preserveAspect: false);

            var tag = Ui.Box(go, "Tag", TopLeft, new Vector2(64, 32), new Vector2(52, -44));
            Ui.Picture(tag, AdvertSdkArt.AdTag);
            var sponsor = Ui.Label(go, "Sponsor", "Sponsored by Glorantis", 16, Palette.TextDim, TextAnchor.MiddleLeft);
            sponsor.transform.Place(TopLeft, new Vector2(260, 32), new Vector2(220, -44));

            // Top right: the countdown ring until the close button takes its place.
            var countdown = Ui.Box(go, "Countdown", TopRight, new Vector2(56, 56), new Vector2(-48, -48));
            // The corner radius of 28 is half of the 56 side, which turns the square into a disc.
            // The same halving rounds the ends of the progress track (6 of 12) and the toast (32
            // of 64).
            Ui.Fill(countdown, Palette.Panel, 28).raycastTarget = false;
            Ui.Picture(Ui.Node(countdown, "Ring"), AdvertSdkArt.Ring);
            // "5" is only the starting text; the panel keeps the label so that the number can be
            // rewritten as time runs.
            panel.countdownLabel = Ui.Label(countdown, "Seconds", "5", 24, Palette.Text, bold: true);
            panel.countdown = countdown;

            // Size, anchor and offset equal those of the countdown, so the swap happens in place;
            // move both together.
            var close = Ui.Box(go, "Close", TopRight, new Vector2(56, 56), new Vector2(-48, -48));
            var closeImage = Ui.Picture(close, AdvertSdkArt.Close);
            closeImage.raycastTarget = true;
            var closeButton = close.AddComponent<Button>();
            closeButton.targetGraphic = closeImage;
            closeButton.AddAction(panel.Close);
            // Starts hidden, so the advert opens with the countdown in this corner. The panel
            // holds both objects in order to swap them.
            close.SetActive(false);
            panel.closeButton = close;

            // The card itself.
            var logo = Ui.Box(go, "Logo", Top, new Vector2(150, 150), new Vector2(0, -110));
            Ui.Picture(logo, LoginArt.Emblem);
            var seat = Ui.Box(go, "HotSeat", Middle, new Vector2(360, 360), new Vector2(0, 80));
            Ui.Picture(seat, AdvertSdkArt.HotSeat);
            var title = Ui.Label(go, "Title", HouseTitle, 40, Palette.Gold, bold: true);
            title.transform.Place(Middle, new Vector2(500, 60), new Vector2(0, -140));
            // Lets a longer title shrink from 40 down to 24 to fit the 500 by 60 box.
            title.autoSize = true;
            title.maxFontSize = 40;
            title.minFontSize = 24;
            var body = Ui.Label(go, "Body", HouseBody, 24, Palette.Text);
            body.transform.Place(Middle, new Vector2(460, 80), new Vector2(0, -204));
            body.wrap = true;

            var play = Ui.Box(go, "Play", Bottom, new Vector2(300, 72), new Vector2(0, 150));
            var playImage = Ui.Picture(play, LobbyArt.HotPlayButton, preserveAspect: false);
            // Turned on explicitly because this picture is the button's target and has to receive
            // presses; the decorative fills here turn it off.
            playImage.raycastTarget = true;
            var playButton = play.AddComponent<Button>();
            playButton.targetGraphic = playImage;
            playButton.AddAction(panel.Clicked);
            Ui.Label(play, "Label", "PLAY NOW", 28, Palette.Text, bold: true);

            // The bottom strip: what the advert is for, and how far it has run.
            panel.statusLabel = Ui.Label(go, "Status", AdvertPanel.RewardedStatus, 20, Palette.TextDim);
            panel.statusLabel.transform.Place(Bottom, new Vector2(500, 32), new Vector2(0, 84));
            var track = Ui.Box(go, "Progress", Bottom, new Vector2(440, 12), new Vector2(0, 52));
            Ui.Fill(track, Palette.PanelLight, 6).raycastTarget = false;
            var fill = Ui.Fill(Ui.Node(track, "Fill"), Palette.Gold);
            // The bar grows through fillAmount, from 0 to 1, and not by resizing: at 0.5 half of
            // the 440-wide track is covered. It starts empty.
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            fill.raycastTarget = false;
            panel.progressFill = fill;

            // Hidden only once it is fully wired; the caller gets the component of an inactive
            // object.
            go.SetActive(false);
            return panel;
        }

        private static AdvertToast BuildToast(GameObject root)
        {
            var go = Ui.Box(root, "Toast", Bottom, new Vector2(360, 64), new Vector2(0, 150));
            var toast = go.AddComponent<AdvertToast>();
            toast.group = Ui.Group(go);
            // The notice sits at the same bottom offset, 150, as the panel's play button. With
            // raycasts off for the whole group, presses go through it to whatever lies beneath.
            toast.group.blocksRaycasts = false;
            var face = Ui.Fill(go, Palette.Panel.WithAlpha(0.94f), 32);
            face.raycastTarget = false;
            face.outlineWidth = 2;
            face.outlineColor = Palette.PanelEdge;
            toast.label = Ui.Label(go, "Label", AdvertToast.NoVideoText, 22, Palette.Text, bold: true);
            go.SetActive(false);
            return toast;
        }
    }

    /// <summary>The advert layer: the house advert and its notice cover everything while they show.</summary>
    public sealed class AdvertsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => AdvertBuilder.Build(scene.Layer(SceneLayer.Adverts));
    }

    /// <summary>
    /// The consent popups with their components: the live popup's two ticks and continue (dimmed until both
    /// are ticked), the older popup's accept and decline.
    /// </summary>
    public sealed class ConsentFeature : IPopupsFeature
    {
        /// <summary>
        /// The variable card is used twice: the second popup's call overwrites it, so parts added
        /// after that call land in the older popup. Keep each popup's parts below its own creation
        /// call.
        /// </summary>
        public void Build(SceneBuildContext scene)
        {
            var pm = scene.Popups;
            var root = pm.gameObject;
            pm.GDPRPopupV2 = PopupKit.Slide(root, "GDPRPopupV2", height: 560, out var card);
            var v2 = pm.GDPRPopupV2.AddComponent<GDPRv2>();
            PopupKit.Picture(card, "Icon", PopupArt.Shield, top: 18, size: 96);
            PopupKit.Title(card, "Your privacy matters", top: 116);
            PopupKit.Body(card, "Body", "We show adverts to keep Glorantis free. Choose how we may use your data. You can change this later in Settings.", top: 176, height: 110);
            // The tick objects are kept by the component, while each box's press calls the
            // matching toggle method. The rows are 50 high and start 62 apart (300 and 362), which
            // leaves 12 between them.
            v2.adsTick = TickRow(card, "AdsTick", "Show me adverts that fit my interests", top: 300, v2.toggleAds);
            v2.ageTick = TickRow(card, "AgeTick", "I confirm that I am 16 or older", top: 362, v2.toggleAge);
            var buttons = Ui.Box(card, "Buttons", PopupKit.Bottom, new Vector2(PopupKit.CardWidth, 100), new Vector2(0, 20));
            // Continue has a box of its own so that this group dims and blocks just that button,
            // not the ticks. Alpha 0.25 and interactable false match the two ticks, which start
            // hidden; a change to one starting state needs the other.
            v2.buttons = Ui.Group(buttons, 0.25f);
            v2.buttons.interactable = false;
            PopupKit.Action(buttons, "Continue", "CONTINUE", bottom: 18).AddAction(v2.continuePopup, true);

            pm.GDPRPopup = PopupKit.Fade(root, "GDPRPopup", height: 440, out card);
            var older = pm.GDPRPopup.AddComponent<GDPRpopup>();
            PopupKit.Picture(card, "Icon", PopupArt.Shield, top: 18, size: 96);
            PopupKit.Title(card, "Your privacy matters", top: 116);
            PopupKit.Body(card, "Body", "May we use your data to show adverts that fit your interests?", top: 180, height: 90);
            // Both answers go through OnGDPRSubmit, true for accept and false for decline; the
            // lambdas are there to supply that argument.
            PopupKit.Action(card, "Accept", "ACCEPT", bottom: 110).AddAction(() => older.OnGDPRSubmit(true), true);
            PopupKit.SecondAction(card, "Decline", "NO THANKS", bottom: 30).AddAction(() => older.OnGDPRSubmit(false), true);
        }

        /// <summary>A tick box and its caption; returns the tick, hidden until pressed.</summary>
        private static GameObject TickRow(GameObject card, string name, string text, float top, Action toggle)
        {
            // The distance from the card's top is negated because y grows upwards: top 300 becomes
            // an offset of -300.
            var row = Ui.Box(card, name, PopupKit.Top, new Vector2(400, 50), new Vector2(0, -top));
            var box = Ui.Box(row, "Box", new Vector2(0, 0.5f), new Vector2(40, 40));
            Ui.Picture(box, PopupArt.TickBox).raycastTarget = true;
            // The button is on the box and not on the row, so pressing the caption does not toggle
            // the tick.
            box.AddComponent<Button>().AddAction(toggle, true);
            var tick = Ui.Node(box, "Tick");
            Ui.Picture(tick, PopupArt.Tick);
            tick.SetActive(false);
            var label = Ui.Label(row, "Label", text, 20, Palette.Text, TextAnchor.MiddleLeft);
            // An inset of 56 keeps the caption clear of the 40-wide box.
            label.transform.Stretch(left: 56);
            return tick;
        }
    }
}
