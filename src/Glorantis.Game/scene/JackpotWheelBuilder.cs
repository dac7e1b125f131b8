/*
 * Assembles the jackpot wheel's objects in code and hands the finished parts to one
 * glorJackpotWheelController on the systems object. The feature class at the end calls Build,
 * which adds the controller first because the lobby button and the popup attach its methods to
 * their buttons. The wheel screen needs no controller: its spin button calls the JackpotWheel
 * component on the same screen. Sibling order decides what covers what, so the screen and toast
 * slot themselves in below the lobby's header. The screen, lobby button, popup and toast are all
 * left inactive, for other code to switch on.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds the jackpot wheel: the wheel screen under the lobby's header (rim, turning disc of wedges and
    /// spokes, hub, pointer, spin button), the lobby's wheel button with its countdown, the offer popup and
    /// the toast of other players' jackpots, and the controller that runs them from the sats wallet.
    /// </summary>
    public static class JackpotWheelBuilder
    {
        /// <summary>
        /// Measured downwards from the top of the screen. The turning rays and the wheel's holder
        /// both use it, so moving the wheel keeps the two concentric.
        /// </summary>
        public const float WheelCentre = 500f;
        /// <summary>
        /// The disc is 50 smaller than its 460 holder, which leaves a band 25 wide on each side
        /// where the rim stays visible.
        /// </summary>
        public static readonly Vector2 DiscSize = new(410, 410);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>
        /// Without a header, the screen and the toast stay where they were added among the lobby's
        /// children. BuildLobbyButton returns nothing because it fills the controller's lobby
        /// fields itself, while the other helpers return the part that is stored here.
        /// </summary>
        public static glorJackpotWheelController Build(GameObject lobby, GameObject popups, GameObject systems, GameObject header = null)
        {
            var c = systems.AddComponent<glorJackpotWheelController>();
            var screen = BuildScreen(lobby, header);
            c.wheelScreen = screen;
            BuildLobbyButton(lobby, c);
            c.wheelPopup = BuildPopup(popups, c);
            c.toastNotification = BuildToast(lobby, header);
            return c;
        }

        public static GameObject BuildScreen(GameObject parent, GameObject header = null)
        {
            var screen = Ui.Node(parent, "JackpotWheel");
            // Taking the header's index pushes the header one place later, so it is drawn over the
            // screen. With the header at 3, the screen becomes 3 and the header 4; the toast,
            // built afterwards, reads the new index, takes 4 and moves the header to 5. That puts
            // the toast above the screen but still below the header.
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            // The background takes raycasts so that presses on empty parts of the screen do not
            // reach the lobby beneath.
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            var group = Ui.Group(screen);
            var wheel = screen.AddComponent<JackpotWheel>();
            wheel._screenCG = group;

            // Created before the title and the wheel so that the rays turn behind them.
            var particles = Ui.At(screen, "Particles", 270, WheelCentre, 760, 760);
            Ui.Picture(particles, LobbyArt.Rays).color = Palette.Gold.WithAlpha(0.35f);
            particles.AddComponent<Spinner>().speed = 12f;
            wheel._bgParticles = particles;

            var title = Ui.Label(screen, "Title", "JACKPOT WHEEL", 40, Palette.Gold, bold: true);
            title.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 50), new Vector2(0, -140));
            var sub = Ui.Label(screen, "Subtitle", "Spin to win free sats!", 22, Palette.TextDim);
            sub.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 30), new Vector2(0, -192));

            var holder = Ui.At(screen, "Wheel", 270, WheelCentre, 460, 460);
            wheel._wheelContainer = holder.transform;
            Ui.Picture(Ui.Node(holder, "Rim"), WheelArt.Rim);
            var disc = Ui.Box(holder, "Disc", Middle, DiscSize);
            var spokes = Ui.Node(disc, "Spokes");
            var generator = spokes.AddComponent<SpokeGenerator>();
            generator.color = Palette.Gold;
            wheel._segmentsContainer = disc.transform;
            wheel._spokeGenerator = generator;
            // This is a method, not a ready-made object: the wheel gets a factory to call with the
            // disc. No wedge exists when this builder returns.
            wheel._segmentTemplate = MakeWedge;
            // The hub is a sibling that follows the disc, not a child of it. Wedges added to the
            // disc later therefore still draw beneath the hub, and the hub does not turn with
            // them.
            var hub = Ui.Box(holder, "Hub", Middle, new Vector2(96, 96));
            Ui.Picture(hub, WheelArt.Hub);

            // The pointer turns about the disc at its top, above the rim.
            var pointer = new GameObject("Pointer", holder);
            // The pivot lies 0.72 of the way up a 90 high picture and sits on the holder's top
            // edge, so about 25 of the pointer stands above that edge and 65 hangs below it.
            // Changing the pivot moves both the picture and the point it swings about.
            pointer.transform.Place(new Vector2(0.5f, 1f), new Vector2(60, 90), new Vector2(0, 0), new Vector2(0.5f, 0.72f));
            Ui.Picture(pointer, WheelArt.Pointer);
            wheel._pointerHandle = pointer.AddComponent<WheelPointer>();

            var fireworks = Ui.Node(holder, "Fireworks");
            for (int i = 0; i < 10; i++)
            {
                // Ten sparks at 36 degree steps close the circle, with radii cycling through 250,
                // 270 and 290 so the ring looks uneven. Spark 5 (i = 4) is at radius 270 and 144
                // degrees. Y is negated on the next line to turn the circle's downward Y into the
                // layout's upward offset.
                var at = Shapes.OnCircle(Vector2.Zero, 250f + (i % 3) * 20f, i * 36f);
                var spark = Ui.Box(fireworks, "Spark" + (i + 1), Middle, new Vector2(46, 46), new Vector2(at.X, -at.Y));
                Ui.Picture(spark, LobbyArt.Spark).color = i % 2 == 0 ? Palette.Gold : Palette.Pink;
                spark.AddComponent<Spinner>().speed = 200f + i * 20f;
            }
            // Switching off the parent hides all the sparks together, so the wheel needs only this
            // one object to start or stop them.
            fireworks.SetActive(false);
            wheel._fireworks = fireworks;

            var spin = Ui.Button(screen, "Spin", "SPIN", new Vector2(0.5f, 0f), new Vector2(280, 84), new Vector2(0, 110), Palette.Gold, Palette.Panel, captionSize: 36);
            spin.AddAction(wheel.SpinWheel);
            wheel.spinButton = spin.gameObject;

            wheel.coinSprites = [WheelArt.Coin1, WheelArt.Coin2, WheelArt.Coin3];
            // The list holds the title, the whole wheel and the spin button, in that order. The
            // subtitle is not in it, so whatever is done to these transforms leaves the subtitle
            // alone.
            wheel.appearInOrder.AddRange([title.transform, holder.transform, spin.transform]);
            screen.SetActive(false);
            return screen;
        }

        /// <summary>One wedge filling the disc: its start edge first, then its colour, highlight, coin, amount and jackpot art.</summary>
        public static WheelSegment MakeWedge(GameObject disc)
        {
            // Counted before the new wedge is added, so with only the spokes present the first
            // wedge gets 0, the next 1, and so on. Adding another fixed child to the disc would
            // shift every colour.
            int index = disc.childCount - 1; // the spokes come first
            var go = Ui.Node(disc, "Wedge");
            var view = go.AddComponent<WheelSegment>();
            Ui.Box(go, "Edge", new Vector2(0.5f, 1f), new Vector2(2, 2));
            var bg = Ui.Node(go, "BG").AddComponent<WedgeGraphic>();
            // The double remainder wraps the index in both directions. On a disc with no spokes
            // the first index is -1, which a single remainder would leave negative and out of
            // range; here it selects the last colour.
            bg.color = WheelArt.WedgeColours[((index % WheelArt.WedgeColours.Length) + WheelArt.WedgeColours.Length) % WheelArt.WedgeColours.Length];
            bg.raycastTarget = false;
            view.BG = bg;
            var highlight = Ui.Node(go, "Highlight");
            var glow = highlight.AddComponent<WedgeGraphic>();
            // A translucent white wedge over the background, so highlighting brightens the wedge
            // whatever its colour. It is a separate object that starts off, which leaves BG's own
            // colour untouched.
            glow.color = Color.white.WithAlpha(0.45f);
            glow.raycastTarget = false;
            highlight.SetActive(false);
            view.highlight = highlight;
            var icon = Ui.Box(go, "Icon", Middle, new Vector2(74, 74));
            view._icon = Ui.Picture(icon, WheelArt.Coin1);
            view._text = Ui.Label(go, "Amount", "", 26, Color.white, bold: true);
            view._text.transform.Place(Middle, new Vector2(90, 32));
            // The two jackpot pictures share the wedge with the coin and amount and start hidden,
            // so a new wedge shows as an ordinary prize until its fields are set.
            var min = Ui.Box(go, "Min", Middle, new Vector2(90, 70));
            Ui.Picture(min, WheelArt.JackpotMin);
            min.SetActive(false);
            view.min = min;
            var max = Ui.Box(go, "Max", Middle, new Vector2(90, 70));
            Ui.Picture(max, WheelArt.JackpotMax);
            max.SetActive(false);
            view.max = max;
            return view;
        }

        /// <summary>The lobby button's scale: the side slots beside the ladder are narrower than the button's art.</summary>
        public const float SideScale = 0.8f;

        private static void BuildLobbyButton(GameObject lobby, glorJackpotWheelController c)
        {
            var at = LobbyEntriesBuilder.Slots.JackpotWheel;
            var button = Ui.At(lobby, "JackpotWheelButton", at.X, at.Y, 76, 76);
            // Scaled to fit beside the ladder's rows, clear of them and of the screen's edge.
            button.transform.localScale = new Vector2(SideScale);
            // Over the lobby's entries, under the screens that open over the lobby.
            var entries = lobby.Find("Entries");
            // One place after the entries draws the button over them. If the lobby has no Entries
            // child, the button keeps the place it was created in.
            if (entries != null) button.SetSiblingIndex(entries.siblingIndex + 1);
            var picture = Ui.Picture(Ui.Node(button, "Icon"), WheelArt.LobbyInactive);
            // The picture is on a child, so it must take raycasts for presses to reach the Button
            // on the parent.
            picture.raycastTarget = true;
            var press = button.AddComponent<Button>();
            press.targetGraphic = picture;
            press.AddAction(c.showJackpotWheel);
            var label = Ui.Label(button, "Label", "", 12, Palette.Text, bold: true);
            label.transform.Place(new Vector2(0.5f, 0f), new Vector2(84, 16), new Vector2(0, -4), new Vector2(0.5f, 1f));
            // With wrapping off, a long countdown shrinks from 12 down to 8 instead of breaking
            // onto a second line.
            label.wrap = false;
            label.autoSize = true;
            label.minFontSize = 8;
            label.maxFontSize = label.fontSize;
            var badge = Ui.Box(button, "Video", new Vector2(1f, 1f), new Vector2(30, 24), new Vector2(4, 4));
            Ui.Picture(badge, WheelArt.VideoBadge);
            badge.SetActive(false);
            c.lobbyImg = picture;
            c.lobbyText = label;
            c.RVLobby = badge;
            c.activeLobby = WheelArt.LobbyActive;
            c.inactiveLobby = WheelArt.LobbyInactive;
            button.SetActive(false);
        }

        private static GameObject BuildPopup(GameObject popups, glorJackpotWheelController c)
        {
            var popup = Ui.Node(popups, "JackpotWheelPopup");
            // The dimmed backdrop takes raycasts, so the lobby cannot be pressed around the card
            // while the popup is open.
            Ui.Fill(popup, Palette.Backdrop.WithAlpha(0.78f)).raycastTarget = true;
            Ui.Group(popup);
            var main = Ui.At(popup, "Main", 270, 470, 440, 470);
            Ui.Picture(main, PopupArt.Card, preserveAspect: false);
            var title = Ui.Label(main, "Title", "JACKPOT WHEEL", 32, Palette.Gold, bold: true);
            title.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, 44), new Vector2(0, -22));
            var icon = Ui.Box(main, "Wheel", Middle, new Vector2(190, 190), new Vector2(0, 30));
            Ui.Picture(icon, WheelArt.LobbyActive);
            var text = Ui.Label(main, "Text", "Your free spin is ready. Watch a video and spin for sats!", 21, Palette.Text);
            text.transform.Place(new Vector2(0.5f, 0f), new Vector2(380, 60), new Vector2(0, 110));
            var close = Ui.Button(main, "Close", "X", new Vector2(1f, 1f), new Vector2(52, 52), new Vector2(-12, -12), Palette.Red, Color.white, captionSize: 26);
            close.AddAction(c.wheelPopupDismissed);
            // The button belongs to the popup rather than the card, so the animation can move the
            // two separately. The leading spaces in the caption make room for the video badge at
            // its left.
            var cta = Ui.Button(popup, "Spin", "     WATCH & SPIN", new Vector2(0.5f, 0.5f), new Vector2(320, 80), new Vector2(0, -290), Palette.Green, Color.white, captionSize: 28);
            var video = Ui.Box(cta.gameObject, "Video", new Vector2(0f, 0.5f), new Vector2(36, 28), new Vector2(40, 0));
            Ui.Picture(video, WheelArt.VideoBadge);
            // The popup has its own entry point on the controller, apart from the lobby button's
            // showJackpotWheel, so the controller can tell which way the player came.
            cta.AddAction(c.showJackpotWheelFromPopup);
            var animation = popup.AddComponent<JackpotWheelPopupAnimation>();
            animation.mainPopup = main.transform;
            animation.cta = cta.transform;
            popup.SetActive(false);
            return popup;
        }

        /// <summary>Under the header, over whatever screen is open on the lobby.</summary>
        private static JackpotWheelToast BuildToast(GameObject lobby, GameObject header)
        {
            var toast = Ui.At(lobby, "JackpotToast", 270, 186, 520, 92);
            if (header != null) toast.SetSiblingIndex(header.siblingIndex);
            var toastView = toast.AddComponent<JackpotWheelToast>();
            var content = Ui.Node(toast, "Content");
            // The panel ignores raycasts, so presses pass through it to the screen beneath while a
            // toast is showing.
            Ui.Fill(content, Palette.Panel.WithAlpha(0.96f), 22).raycastTarget = false;
            var icon = Ui.At(content, "Icon", 50, 46, 64, 64);
            Ui.Picture(icon, WheelArt.LobbyActive);
            toastView.title = Ui.Label(content, "Title", "", 20, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
            toastView.title.transform.Place(new Vector2(0f, 1f), new Vector2(300, 30), new Vector2(92, -10), new Vector2(0f, 1f));
            toastView.subtitle = Ui.Label(content, "Subtitle", "", 17, Palette.Text, TextAnchor.MiddleLeft);
            // The subtitle runs from 92 to 402 and the amount pill starts at 462 - 45 = 417. Long
            // messages shrink as far as 11 to stay clear of the pill.
            toastView.subtitle.transform.Place(new Vector2(0f, 1f), new Vector2(310, 40), new Vector2(92, -42), new Vector2(0f, 1f));
            toastView.subtitle.richText = true;
            toastView.subtitle.autoSize = true;
            toastView.subtitle.minFontSize = 11;
            toastView.subtitle.maxFontSize = 17;
            var pill = Ui.At(content, "Amount", 462, 46, 90, 40);
            Ui.Fill(pill, Palette.Backdrop.WithAlpha(0.6f), 20).raycastTarget = false;
            toastView.amount = Ui.Label(pill, "Text", "", 20, Palette.Gold, bold: true);
            toastView.content = content.transform;
            toast.SetActive(false);
            return toastView;
        }
    }

    /// <summary>The jackpot wheel's screen, lobby button, popup and toast.</summary>
    public sealed class JackpotWheelFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // The lobby, its header and the popups layer must already be in the context.
            var c = JackpotWheelBuilder.Build(scene.Lobby.Lobby, scene.Layer(SceneLayer.Popups), scene.Systems, scene.Lobby.Header);
            scene.ScreenFlow.JackpotWheelScreen = c.wheelScreen;
            var wallet = scene.Systems.GetComponent<SatsWalletController>();
            // The wallet is linked only if its controller is already on the systems object. If
            // this feature runs first, the link is skipped without an error.
            if (wallet != null) wallet.glorJackpotWheelController = c;
        }
    }
}
