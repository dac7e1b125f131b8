/*
 * Builds the whole lobby screen in code and connects it to the controllers on the shared systems
 * object. LobbyFeature.Build makes an inactive lobby node and passes it to LobbyBuilder.Build,
 * which adds the controllers, creates the visual layers from back to front, and returns the pieces
 * other features need in a LobbyParts. Layers register themselves with the GameController through
 * its lists: what fades out or in when a quiz starts, and what shows or hides in the hot seat
 * look. Carousel panels, notches and dots are not made here; the carousel receives template
 * delegates and calls them later. The order of the calls in Build matters, since later siblings
 * are drawn over earlier ones.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>What the lobby builder made, for the scene builder and for tests.</summary>
    public sealed class LobbyParts
    {
        public GameObject Lobby;
        public GameObject Header;
        /// <summary>The header's counter icons, where diamonds and sats fly to.</summary>
        public RectTransform DiamondsIcon, SatsIcon;
        public GameObject Carousel;
        /// <summary>
        /// The carousel's content logic, kept apart from Snap, which is the paging component on the
        /// same object.
        /// </summary>
        public LobbyCarousel Ladders;
        public SnapCarousel Snap;
        public TransitionsController Transitions;
        public GameController Hub;
        public WalletController Wallet;
        /// <summary>
        /// Filled in while the header is being built, as are the two icon transforms, so it is null
        /// until Header has run.
        /// </summary>
        public LevelController Level;
        /// <summary>
        /// Two rigs: index 0 is rig A, the one that has a prize-selected sequence, and index 1 is
        /// rig B, which only gets a pulse.
        /// </summary>
        public Halvo.LightManager[] Lights;
    }

    /// <summary>
    /// The lobby: the studio backdrop and its lights, the header (picture, name, level bar, diamonds, sats,
    /// settings and back), the ladder carousel with the hot seat panel first, its arrows and page dots, the
    /// hot seat look, and what the lobby fades into when a ladder starts. Build it with the systems object
    /// and the lobby inactive, as the scene builder does, so every component wakes with its references set;
    /// the carousel's panels are made later, from the rules, when the first player state arrives.
    /// </summary>
    public static class LobbyBuilder
    {
        /// <summary>
        /// The layout width in design units; centred elements use half of it, 270, as their x.
        /// </summary>
        public const float Width = 540f;
        /// <summary>
        /// With the height of 704 the carousel covers y 188 to 892, and the page dots' row begins
        /// exactly at 892. Changing either number means moving the dots and the arrows' neighbours
        /// with it.
        /// </summary>
        public const float CarouselTop = 188f;
        public const float CarouselHeight = 704f;

        /// <summary>
        /// Expects the lobby to be inactive, so that components added here do not wake before their
        /// fields are assigned. The returned parts are complete only at the end, because Header
        /// writes some of them itself.
        /// </summary>
        public static LobbyParts Build(GameObject lobby, GameObject systems)
        {
            var parts = new LobbyParts { Lobby = lobby };
            var lobbyGroup = Ui.Group(lobby);

            // The controllers are looked up before being added, so a component that another
            // builder has already put on the systems object is reused rather than doubled.
            var hub = GetOrAdd<GameController>(systems);
            var wallet = GetOrAdd<WalletController>(systems);
            var sats = GetOrAdd<SatsWalletController>(systems);
            var flow = GetOrAdd<TransitionsController>(systems);
            var hotSeat = GetOrAdd<HotSeatController>(systems);
            // A static delegate shared by the hot seat rungs, which are created later by a
            // template. It is bound to this build's controller, so building another lobby points
            // it at that one's.
            HotSeatLevelLobby.highestPrize = hotSeat.getHighestPrize;
            parts.Hub = hub;
            parts.Wallet = wallet;
            parts.Transitions = flow;

            Backdrop(lobby, hub);
            parts.Lights = Bulbs(lobby);

            // Passes rig A, because that is the rig with a prize-selected sequence for the Play
            // button to start.
            var (carousel, ladders, snap) = Carousel(lobby, hub, hotSeat, parts.Lights[0]);
            parts.Carousel = carousel;
            parts.Ladders = ladders;
            parts.Snap = snap;

            var controls = Controls(lobby, ladders, hub);
            var titles = Titles(lobby, ladders, hub);
            var dots = Dots(lobby, ladders, snap);
            var cashout = MinCashout(lobby, sats, hotSeat);
            // These five groups leave the screen when a ladder starts. The backdrop, bulbs and
            // header are not in the list, so a new lobby layer that should fade has to be added
            // here.
            hub.fadeOutOnTransitionToQuiz.Add(Ui.Group(carousel));
            hub.fadeOutOnTransitionToQuiz.Add(controls);
            hub.fadeOutOnTransitionToQuiz.Add(titles);
            hub.fadeOutOnTransitionToQuiz.Add(dots);
            hub.fadeOutOnTransitionToQuiz.Add(cashout);

            // Created after the carousel and titles so that the beams and the intro are drawn over
            // them, and before the header so that the header stays on top.
            Beams(lobby, hub);
            QuizIntro(lobby, hub);
            parts.Header = Header(lobby, hub, wallet, flow, hotSeat, parts);
            HotSeatLights(lobby);

            hub.lobbyCG = lobbyGroup;
            hub.lobbySnap = snap;
            // The hub receives the carousel's operations as delegates, so it can ask for panels to
            // be built or looked up without a reference to the carousel component.
            hub.buildLobbyLadders = ladders.setLobbyLadders;
            hub.ladderAtPanel = ladders.LadderAt;
            flow.lobby = lobby;
            return parts;
        }

        private static T GetOrAdd<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

        // Layout helpers: positions in the parent's y-down space from its top-left corner, as a designer measures.

        private static GameObject At(GameObject parent, string name, float cx, float cy, float w, float h) => Ui.At(parent, name, cx, cy, w, h);

        /// <summary>
        /// Places a sprite by its centre: the position and size go to At, and the image sits on
        /// that same node, so the returned image's object can also be the parent for children
        /// measured from its corner.
        /// </summary>
        private static Image Picture(GameObject parent, string name, Sprite sprite, float cx, float cy, float w, float h)
            => Ui.Picture(At(parent, name, cx, cy, w, h), sprite);

        /// <summary>
        /// Puts the text directly on the placed box instead of on a child. Wrapping is off, so a
        /// long value runs past the box on one line, and raycasts are off, so a label over a button
        /// does not swallow the press.
        /// </summary>
        private static Text Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour,
            TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
        {
            var box = At(parent, name, cx, cy, w, h);
            var label = box.AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.color = colour;
            label.alignment = alignment;
            label.bold = bold;
            label.wrap = false;
            label.raycastTarget = false;
            return label;
        }

        /// <summary>A label with a dark copy under it; returns the front one.</summary>
        private static Text Shadowed(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size, Color colour)
        {
            var box = At(parent, name, cx, cy, w, h);
            // The shadow is created first so that the coloured text is drawn over it. Both fill
            // the same box; only the shadow is moved, 2 right and 3 down.
            var shadow = Ui.Label(box, "Shadow", text, size, Palette.Shadow, bold: true);
            shadow.transform.anchoredPosition = new Vector2(2, -3);
            shadow.wrap = false;
            var front = Ui.Label(box, "Text", text, size, colour, bold: true);
            front.wrap = false;
            // Callers get only the front label and set its text later, so the follower is given
            // both labels to keep the pair together.
            box.AddComponent<ShadowFollower>().Bind(front, shadow);
            return front;
        }

        // Backdrop and lights ---------------------------------------------------------------------------

        private static void Backdrop(GameObject lobby, GameController hub)
        {
            var bg = Ui.Node(lobby, "Background");
            Ui.Gradient(bg, Palette.BackgroundTop, Palette.BackgroundBottom);
            // A second, red gradient lies over the normal one at zero opacity. Fading it in
            // changes the backdrop without touching the gradient beneath; the studio beams, floor
            // and vignette come after it and so stay visible in both looks.
            var tint = Ui.Node(lobby, "HotSeatTint");
            Ui.Gradient(tint, Color.Hex("#6A1420"), Color.Hex("#1A0610")).raycastTarget = false;
            hub.appearWhenHotSeat.Add(Hidden(tint));
            Ui.Picture(Ui.Node(lobby, "Studio"), StudioArt.Beams, preserveAspect: false);

            Ui.Picture(At(lobby, "Floor", cx: Width / 2, cy: 860, w: Width, h: 200), LobbyArt.FloorGlow, preserveAspect: false);
            Ui.Picture(Ui.Node(lobby, "Vignette"), LobbyArt.Vignette, preserveAspect: false);
            // The swaying lights move every frame: over the still backdrop, which is then drawn as one piece.
            var sway = Ui.Node(lobby, "StudioLights");
            // The two beams lean in opposite directions and have different phases, so they do not
            // swing in step.
            SwayingBeam(sway, "Left", x: 70, y: 96, lean: 14f, phase: 0f, Palette.Neon);
            SwayingBeam(sway, "Right", x: 470, y: 96, lean: -14f, phase: 2.1f, Palette.Pink);
        }

        private static void SwayingBeam(GameObject parent, string name, float x, float y, float lean, float phase, Color colour)
        {
            var beam = new GameObject(name, parent);
            // Anchored to the parent's top left corner with the pivot at the beam's top centre, so
            // rotation swings the beam from its lamp end. The y is negated because callers measure
            // downwards and anchored positions grow upwards.
            beam.transform.Place(new Vector2(0f, 1f), new Vector2(260, 900), new Vector2(x, -y), new Vector2(0.5f, 1f));
            beam.transform.localRotation = lean;
            var image = Ui.Picture(beam, LobbyArt.Beam, preserveAspect: false);
            image.color = colour.WithAlpha(0.9f);
            var s = beam.AddComponent<SwayBeam>();
            s.amplitude = 9f;
            s.period = 11f;
            s.phase = phase;
        }

        /// <summary>Marquee bulbs down both sides and along the bottom, in two rigs that pulse in turn.</summary>
        private static Halvo.LightManager[] Bulbs(GameObject lobby)
        {
            var root = Ui.Node(lobby, "Bulbs");
            // Both rigs are stretched over the full lobby, so bulbs in either one are placed with
            // the same lobby coordinates.
            var a = new GameObject("RigA", root);
            a.transform.Stretch();
            var b = new GameObject("RigB", root);
            b.transform.Stretch();
            var rigA = a.AddComponent<Halvo.LightManager>();
            var rigB = b.AddComponent<Halvo.LightManager>();
            const float TimeOneWay = 1.4f;
            rigA._pulseSequence = new Halvo.LightSequence_Pulse { _timeOneWay = TimeOneWay, _loops = -1 };
            rigB._pulseSequence = new Halvo.LightSequence_Pulse { _timeOneWay = TimeOneWay, _loops = -1 };
            // The delay equals one way of the pulse, 1.4, which puts rig B half of a 2.8
            // there-and-back cycle behind rig A. Change the shared constant, not one of its uses,
            // to keep the rigs alternating.
            rigB._startDelay = TimeOneWay;
            // Set on rig A alone, which is why the Play buttons are given the first rig.
            rigA._prizeSelectedSequence = new Halvo.LightSequence_Wave { _loops = 4 };

            int n = 0;
            // Rows run from y 210 in steps of 40 to 850; the next, 890, is past the limit. That
            // makes 17 rows and 34 bulbs, 17 for each rig.
            for (float y = 210; y <= 880; y += 40, n++)
            {
                // The rigs swap sides on each row: L0 goes to rig A and R0 to rig B, then L1 to
                // rig B and R1 to rig A. Neighbours down a side, and the two bulbs of a row,
                // therefore belong to different rigs.
                Bulb(n % 2 == 0 ? a : b, n % 2 == 0 ? rigA : rigB, "L" + n, 10, y);
                Bulb(n % 2 == 0 ? b : a, n % 2 == 0 ? rigB : rigA, "R" + n, Width - 10, y);
            }
            return [rigA, rigB];
        }

        /// <summary>
        /// The rig object must be the one that holds the given manager, since the bulb is parented
        /// to the first and registered with the second. Registration order is top to bottom, which
        /// a sequence that walks the list will see.
        /// </summary>
        private static void Bulb(GameObject rig, Halvo.LightManager manager, string name, float x, float y)
        {
            var bulb = At(rig, name, cx: x, cy: y, w: 14, h: 14);
            Ui.Picture(bulb, LobbyArt.Bulb);
            var glow = new GameObject("Glow", bulb);
            glow.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(34, 34));
            Ui.Picture(glow, LobbyArt.BulbGlow);
            var light = bulb.AddComponent<Halvo.Lightbulb>();
            // The glow has its own group, starting at zero opacity, so it can be faded while the
            // bulb's picture under it stays drawn.
            light._glow = Ui.Group(glow, 0f);
            manager._lights.Add(light);
        }

        // Carousel --------------------------------------------------------------------------------------

        private static (GameObject, LobbyCarousel, SnapCarousel) Carousel(GameObject lobby, GameController hub, HotSeatController hotSeat, Halvo.LightManager lights)
        {
            // At takes a centre, so the top edge is turned into one: 188 + 704 / 2 = 540.
            var carousel = At(lobby, "Carousel", cx: Width / 2, cy: CarouselTop + CarouselHeight / 2, w: Width, h: CarouselHeight);
            // A clear surface catches drags between the panels.
            Ui.Fill(carousel, Color.clear);
            // Panels are created under this child, not under the carousel itself, so the snap
            // component can move them together while the drag surface stays still.
            var content = Ui.Node(carousel, "Content");
            var snap = carousel.AddComponent<SnapCarousel>();
            snap.content = content.transform;

            var ladders = carousel.AddComponent<LobbyCarousel>();
            ladders.lobbySnap = snap;
            ladders.lobbyQuizContainer = content;
            // The templates run later, when the carousel makes its panels. The closures keep the
            // hub, the lights and the carousel, so the panels need no lookup of their own.
            ladders.ladderPanelTemplate = parent => LadderPanelTemplate(parent, hub, lights, ladders);
            ladders.hotSeatPanelTemplate = parent => HotSeatPanelTemplate(parent, hub, hotSeat);
            return (carousel, ladders, snap);
        }

        /// <summary>
        /// Gives a panel the same size as the carousel, so y 0 inside a panel is y 188 in the
        /// lobby: the Play button at 660 lands at 848.
        /// </summary>
        private static GameObject PanelRoot(GameObject parent, string name)
        {
            var panel = new GameObject(name, parent);
            panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(Width, CarouselHeight));
            return panel;
        }

        /// <summary>One ladder's panel: crest and name, the level column, the Play button and the locked look.</summary>
        public static GameObject LadderPanelTemplate(GameObject parent, GameController hub, Halvo.LightManager lights, LobbyCarousel ladders)
        {
            var panel = PanelRoot(parent, "Ladder");
            var rays = Picture(panel, "Rays", LobbyArt.Rays, cx: Width / 2, cy: 44, w: 170, h: 170);
            rays.color = Palette.Gold.WithAlpha(0.55f);
            rays.gameObject.AddComponent<shineAnimation>();
            // Stands in the default ladder's crest until the panel is set to its own ladder.
            // Without a LadderAssets instance the sprite is null.
            var crest = Picture(panel, "Crest", LadderAssets.instance?.getBigLevel(LadderAssets.DefaultLadder), cx: Width / 2, cy: 42, w: 86, h: 86);
            var nameRibbon = At(panel, "Name", cx: Width / 2, cy: 92, w: 170, h: 24);
            Ui.Fill(nameRibbon, Palette.Panel.WithAlpha(0.9f), 12).outlineWidth = 0;
            var ribbonImage = nameRibbon.GetComponent<Image>();
            ribbonImage.outlineColor = Palette.Gold;
            ribbonImage.outlineWidth = 1.5f;
            ribbonImage.raycastTarget = false;
            var name = Ui.Label(nameRibbon, "Text", "", 15, Palette.Gold, bold: true);

            // Written as top plus half the height: the column covers y 110 to 630 of the panel. It
            // starts empty, and LobbyQuiz fills it from the two notch templates.
            var notches = At(panel, "Levels", cx: Width / 2, cy: 110 + 260, w: 400, h: 520);
            var notchesGroup = Ui.Group(notches);

            // Lies over the middle of the level column, from y 285 to 435. It is created after the
            // column so that it is drawn above it, and its card takes no raycasts.
            var locked = At(panel, "LockedLook", cx: Width / 2, cy: 360, w: 300, h: 150);
            var lockCard = Ui.Fill(locked, Palette.Backdrop.WithAlpha(0.82f), 22);
            lockCard.outlineColor = Palette.PanelEdge;
            lockCard.outlineWidth = 2;
            lockCard.raycastTarget = false;
            var lockIcon = Picture(locked, "Lock", LadderAssets.instance?.getChooseQuizLockClosed(LadderAssets.DefaultLadder), cx: 150, cy: 54, w: 60, h: 70);
            var lockText = Label(locked, "Text", "", cx: 150, cy: 116, w: 280, h: 30, size: 18, colour: Palette.Text);
            locked.SetActive(false);

            var play = Ui.Button(panel, "Play", "PLAY", new Vector2(0f, 1f), new Vector2(300, 72), new Vector2(Width / 2, -660), Color.white, Color.white, captionSize: 32);
            // With a centre pivot the offset of (270, -660) names the button's middle, which is
            // the same place and size as the locked button below, so one can replace the other
            // without a jump.
            play.transform.pivot = new Vector2(0.5f, 0.5f);
            var playImage = play.GetComponent<Image>();
            playImage.type = ImageType.Sprite;
            playImage.sprite = LobbyArt.PlayButton;
            // Relies on Ui.Button naming its caption child "Label". The 8 left free at the bottom
            // raises the centred caption by 4.
            var caption = play.gameObject.Find("Label");
            caption.transform.Stretch(bottom: 8);
            Shine(play.gameObject, 300);
            // Declared before the click handler because the handler captures the variable, not its
            // value. It is assigned near the end of this method, before a press can arrive, and
            // the ladder's id is read at press time.
            LadderPanel frame = null;
            play.onClick.AddListener(() =>
            {
                // A panel that is not the one in front first comes to the front.
                int own = ladders.PanelOf(frame.ladderId);
                // Pressing Play on panel 3 while panel 2 is in front only scrolls to 3 and
                // returns; a second press then starts the ladder. A negative index from PanelOf
                // skips the scrolling and goes straight to the hub.
                if (own >= 0 && own != ladders.currentPanel) { ladders.lobbySnap.GoToPage(own); return; }
                hub.playSelectedLadder();
                lights.DoPrizeSelectedSequence();
            });

            var lockedButton = At(panel, "Locked", cx: Width / 2, cy: 660, w: 300, h: 72);
            var lockedPicture = Ui.Picture(lockedButton, LobbyArt.LockedButton, preserveAspect: false);
            // The picture is the button's press surface, so it has to accept raycasts; the caption
            // and the padlock are only drawn over it.
            lockedPicture.raycastTarget = true;
            var lockedCaption = Ui.Label(lockedButton, "Label", "LOCKED", 28, Color.Hex("#E6E2FF"), bold: true);
            lockedCaption.transform.Stretch(left: 36, bottom: 8);
            // The padlock uses the silver art whichever ladder the panel shows, unlike the lock on
            // the card above, which is handed to the panel as lockIcon.
            Picture(lockedButton, "Lock", LadderAssets.instance?.getChooseQuizLockClosed("silver"), cx: 92, cy: 32, w: 30, h: 36);
            lockedButton.SetActive(false);
            var lockedPress = lockedButton.AddComponent<Button>();
            lockedPress.targetGraphic = lockedPicture;

            var quiz = panel.AddComponent<LobbyQuiz>();
            quiz.levelsContainer = notches;
            // Both templates make the same kind of notch; only the flag differs, so the quiz
            // chooses the taller look by choosing the delegate.
            quiz.topLevelTemplate = p => NotchTemplate(p, top: true);
            quiz.levelTemplate = p => NotchTemplate(p, top: false);

            frame = panel.AddComponent<LadderPanel>();
            frame.crest = crest;
            frame.ladderName = name;
            frame.playButton = play;
            frame.lockedButton = lockedButton;
            // Added only now because the handler is a method of the panel component, which did not
            // exist when the button was made.
            lockedPress.AddAction(frame.ShowHowToUnlock);
            frame.lockedLook = locked;
            frame.lockText = lockText;
            frame.notchesGroup = notchesGroup;
            frame.lockIcon = lockIcon;
            return panel;
        }

        /// <summary>A level notch; the top level's is taller and framed.</summary>
        public static GameObject NotchTemplate(GameObject parent, bool top)
        {
            float h = top ? 40 : 32;
            var notch = new GameObject("Level", parent);
            // Hangs from the top centre of the column, so the quiz can lay the notches out by
            // moving each one down from there.
            notch.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, h));
            var cg = Ui.Group(notch);
            var container = Ui.Node(notch, "Container");
            // A second group on the inner container. LevelLobby fades the notch through the outer
            // group and moveLevelLobby uses this one, so the two do not overwrite each other's
            // opacity.
            var moveGroup = Ui.Group(container);
            var bg = Ui.Picture(container, top ? LobbyArt.NotchTop : LobbyArt.NotchDefault, preserveAspect: false);
            // The picture sits on the container itself so the whole rung moves as one.
            float mid = h / 2;
            var number = Label(container, "Number", "", cx: h / 2, cy: mid, w: h, h: h, size: top ? 17 : 15, colour: Palette.Text);
            // Covers x 64 to 236 and is right-aligned, so amounts of any length end next to the
            // gem, whose left edge is at 237 on the top notch and 239 on the others.
            var diamonds = Label(container, "Diamonds", "", cx: 150, cy: mid, w: 172, h: h, size: top ? 21 : 18, colour: Palette.Text, TextAnchor.MiddleRight);
            Picture(container, "Gem", GemArt.Diamond, cx: 250, cy: mid, w: top ? 26 : 22, h: top ? 26 : 22);
            float th = top ? 24 : 21;
            // The sprite is for the default ladder until the level is given its own. The ticket
            // ends at x 315, its count covers 317 to 347, and the widest box icon starts at 352,
            // so the three do not touch.
            var ticket = Picture(container, "Ticket", TicketSprite(LadderAssets.DefaultLadder), cx: 298, cy: mid, w: 34, h: th);
            // The count rides on the ticket (just right of it), so it shows and hides with it.
            var tickets = Label(ticket.gameObject, "Count", "", cx: 51, cy: th / 2, w: 30, h: 20, size: 15, colour: Palette.Text, TextAnchor.MiddleLeft);
            var box = Picture(container, "Box", LobbyArt.BoxIcon, cx: 366, cy: mid, w: top ? 28 : 24, h: top ? 28 : 24);
            // The safe-zone shield stands just left of the rung.
            var safe = Picture(container, "SafeZone", LobbyArt.SafeZone, cx: -16, cy: mid, w: 24, h: 24).gameObject;
            safe.SetActive(false);
            var dark = Ui.Picture(Ui.Node(container, "Dark"), LobbyArt.DarkOverlay, preserveAspect: false);
            dark.fillMethod = FillMethod.Horizontal;
            dark.fillOrigin = 1;
            // At zero none of the overlay is drawn, so a new notch starts bright; raising the
            // amount darkens the notch progressively along its width.
            dark.fillAmount = 0;

            var level = notch.AddComponent<LevelLobby>();
            level._cg = cg;
            level.number = number;
            level.diamonds = diamonds;
            level.tickets = tickets;
            level.ticketImg = ticket;
            level.boxImg = box;
            level.darkOverlay = dark;
            level.bg = bg;
            // The same choice as the picture the notch was created with, so returning to the
            // default background restores the starting look. The top notch has its own default and
            // milestone art but shares the wrong-answer art.
            level.defaultBG = top ? LobbyArt.NotchTop : LobbyArt.NotchDefault;
            level.milestoneBG = top ? LobbyArt.NotchTopMilestone : LobbyArt.NotchMilestone;
            level.wrongBG = LobbyArt.NotchWrong;
            level.safeZone = safe;
            var move = notch.AddComponent<moveLevelLobby>();
            // Only the container is moved. The notch itself keeps the position the column gave it,
            // so an animation cannot disturb the layout.
            move.container = container.transform;
            move.canvasGroup = moveGroup;
            return notch;
        }

        /// <summary>The hot seat's panel: the flaming emblem, its ten questions up to the jackpot, its Play button.</summary>
        public static GameObject HotSeatPanelTemplate(GameObject parent, GameController hub, HotSeatController hotSeat)
        {
            var panel = PanelRoot(parent, "HotSeat");
            var rays = Picture(panel, "Rays", LobbyArt.Rays, cx: Width / 2, cy: 44, w: 170, h: 170);
            rays.color = LobbyArt.Fire.WithAlpha(0.6f);
            rays.gameObject.AddComponent<shineAnimation>();
            var emblem = Picture(panel, "Emblem", LobbyArt.HotSeatEmblem, cx: Width / 2, cy: 42, w: 92, h: 92);
            emblem.gameObject.AddComponent<idleMovement>();
            var ribbon = At(panel, "Name", cx: Width / 2, cy: 94, w: 170, h: 24);
            var ribbonImage = Ui.Fill(ribbon, Color.Hex("#2E0A10").WithAlpha(0.9f), 12);
            ribbonImage.outlineColor = LobbyArt.Fire;
            ribbonImage.outlineWidth = 1.5f;
            ribbonImage.raycastTarget = false;
            Ui.Label(ribbon, "Text", "HOT SEAT", 15, LobbyArt.FireCore, bold: true);

            // Covers y 122 to 582 of the panel. Ten rungs fit: one of 46, nine of 40 and nine gaps
            // of 4 make 442 of the 460 available.
            var notches = At(panel, "Levels", cx: Width / 2, cy: 122 + 230, w: 400, h: 460);
            var hot = panel.AddComponent<HotSeatLobbyQuiz>();
            hot.levelsContainer = notches;
            hot.notchSpacing = 4f;
            hot.topLevelTemplate = p => HotNotchTemplate(p, top: true);
            hot.levelTemplate = p => HotNotchTemplate(p, top: false);

            var play = Ui.Button(panel, "Play", HotSeatController.PlayNowText, new Vector2(0f, 1f), new Vector2(300, 72), new Vector2(Width / 2, -660),
                Color.white, Color.white, captionSize: 28);
            play.transform.pivot = new Vector2(0.5f, 0.5f);
            var playImage = play.GetComponent<Image>();
            playImage.type = ImageType.Sprite;
            playImage.sprite = LobbyArt.HotPlayButton;
            var caption = play.gameObject.Find("Label");
            caption.transform.Stretch(bottom: 8);
            Shine(play.gameObject, 300);
            // The dimming component gets both the button and its image. Its opacity is then set to
            // 0.55 for this button; the arrows, which also use the component, keep its own
            // default.
            play.gameObject.AddComponent<Dimmed>().Bind(play, playImage);
            play.gameObject.GetComponent<Dimmed>().dimAlpha = 0.55f;
            // The entry fee, on a tag at the button's corner.
            int cost = GameRules.instance?.rules?.hotSeat?.cost ?? 0;
            var fee = At(play.gameObject, "Cost", cx: 262, cy: 2, w: 84, h: 28);
            var feeImage = Ui.Fill(fee, Color.Hex("#2E0A10"), 14);
            feeImage.outlineColor = LobbyArt.FireCore;
            feeImage.outlineWidth = 1.5f;
            feeImage.raycastTarget = false;
            Ui.Label(fee, "Text", "<sprite name=diamond> " + CountFormat.Number(cost), 16, LobbyArt.FireCore, bold: true);
            fee.SetActive(cost > 0);
            // The hot seat mode says when a run is open ("PLAY NOW!", a countdown, "UNAVAILABLE").
            hotSeat.lobbyPlayButton = play;
            play.onClick.AddListener(hotSeat.showHotSeat);
            // The button's own caption doubles as the availability text, so the controller changes
            // what the button says by writing to it.
            hotSeat.lobbyAvailabilityText = caption.GetComponent<Text>();
            // Its Play shows only in the hot seat look.
            hub.enableWhenHotSeat.Add(play.gameObject);
            // The lobby starts in the normal look, so the button is off until the hub enables the
            // objects in its hot seat list.
            play.gameObject.SetActive(false);
            return panel;
        }

        public static GameObject HotNotchTemplate(GameObject parent, bool top)
        {
            float h = top ? 46 : 40;
            var notch = new GameObject("Level", parent);
            notch.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, h));
            var cg = Ui.Group(notch);
            var container = Ui.Node(notch, "Container");
            var moveGroup = Ui.Group(container);
            var bg = Ui.Picture(container, top ? LobbyArt.HotNotchTop : LobbyArt.HotNotchDefault, preserveAspect: false);
            float mid = h / 2;
            var number = Label(container, "Number", "", cx: 200, cy: mid, w: 300, h: h, size: top ? 21 : 18, colour: Palette.Text);
            // Shares the number's box, x 50 to 350, so just one of the two should show at a time.
            // It starts hidden here.
            var jackpot = Label(container, "Jackpot", "", cx: 200, cy: mid, w: 300, h: h, size: 24, colour: LobbyArt.FireCore);
            jackpot.gameObject.SetActive(false);
            var ticket = Picture(container, "Ticket", TicketSprite("all"), cx: 326, cy: mid, w: 36, h: 24);
            // Positioned inside the ticket, so it moves and hides with it. The ticket ends at x
            // 344 and the count begins at 345.
            var tickets = Label(ticket.gameObject, "Count", "", cx: 54, cy: 12, w: 34, h: 20, size: 15, colour: Palette.Text, TextAnchor.MiddleLeft);
            var safe = Picture(container, "SafeZone", LobbyArt.SafeZone, cx: -16, cy: mid, w: 24, h: 24).gameObject;
            safe.SetActive(false);
            if (top) Picture(container, "Coin", GemArt.Sats, cx: h / 2, cy: mid, w: h * 0.62f, h: h * 0.62f);
            var dark = Ui.Picture(Ui.Node(container, "Dark"), LobbyArt.DarkOverlay, preserveAspect: false);
            dark.fillMethod = FillMethod.Horizontal;
            dark.fillOrigin = 1;
            dark.fillAmount = 0;

            var level = notch.AddComponent<HotSeatLevelLobby>();
            level._cg = cg;
            level.number = number;
            // Only the top rung hands its jackpot label over. On the others the field is null and
            // the label made above stays inactive, so code using the field must allow for null.
            level.jackpot = top ? jackpot : null;
            level.tickets = tickets;
            level.ticketImg = ticket;
            level.safeZone = safe;
            level.bg = bg;
            level.darkOverlay = dark;
            level.defaultBG = top ? LobbyArt.HotNotchTop : LobbyArt.HotNotchDefault;
            // The top rung has no separate milestone art and keeps its normal picture in that
            // state.
            level.milestoneBG = top ? LobbyArt.HotNotchTop : LobbyArt.HotNotchMilestone;
            level.wrongBG = LobbyArt.HotNotchWrong;
            var move = notch.AddComponent<moveLevelLobby>();
            move.container = container.transform;
            move.canvasGroup = moveGroup;
            return notch;
        }

        /// <summary>A sweeping shine clipped a little inside the button's rounded ends.</summary>
        private static void Shine(GameObject button, float width)
        {
            var clip = Ui.Node(button, "ShineMask");
            // On the 300 by 72 Play buttons this leaves a window of 256 by 58, so the shine does
            // not show outside the rounded ends or on the lower edge.
            clip.transform.Stretch(left: 22, right: 22, top: 4, bottom: 10);
            clip.AddComponent<Mask>();
            var shine = new GameObject("Shine", clip);
            shine.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 80));
            Ui.Picture(shine, LobbyArt.Shine, preserveAspect: false);
            var s = shine.AddComponent<buttonShine>();
            // For a width of 300 this is 190. A 70-wide shine centred 190 from the middle has its
            // near edge at 155, beyond the window's edge at 128, so it is fully clipped there.
            s.parentWidth = width / 2 + 40;
        }

        // Arrows, fire, titles, dots --------------------------------------------------------------------

        private static CanvasGroup Controls(GameObject lobby, LobbyCarousel ladders, GameController hub)
        {
            var controls = Ui.Node(lobby, "Controls");
            var group = Ui.Group(controls);
            // Halfway down a ladder's level column: 188 + 110 + 250 = 548 in lobby coordinates. It
            // follows CarouselTop, but the 110 is the column's top inside LadderPanelTemplate and
            // has to be kept equal by hand.
            float y = CarouselTop + 110 + 250;

            // Created before the arrows so that the left arrow is drawn on top of the flames
            // behind it.
            var fire = At(controls, "SideFire", cx: 40, cy: y + 6, w: 70, h: 130);
            var flames = Ui.Node(fire, "Flames");
            var flamesGroup = Ui.Group(flames, 0f);
            // Every flame ends left of x 62, clear of the ladder's rows beside the arrow.
            Flame(flames, cx: 34, cy: 70, w: 46, h: 100, phase: 0f);
            Flame(flames, cx: 18, cy: 86, w: 30, h: 64, phase: 1.7f);
            Flame(flames, cx: 48, cy: 88, w: 24, h: 56, phase: 3.1f);
            // Only the child is switched off. SideFire sits on the parent, which stays active, so
            // the component can turn its holder on and fade the group.
            flames.SetActive(false);
            var sideFire = fire.AddComponent<SideFire>();
            sideFire.holder = flames;
            sideFire.holderGroup = flamesGroup;

            // The movement amounts have opposite signs, so each arrow nudges outwards, in the
            // direction it pages.
            var left = ArrowButton(controls, "LeftArrow", LobbyArt.ArrowLeft, cx: 40, cy: y, move: -8);
            var right = ArrowButton(controls, "RightArrow", LobbyArt.ArrowRight, cx: Width - 40, cy: y, move: 8);
            left.onClick.AddListener(ladders.PreviousPanel);
            right.onClick.AddListener(ladders.NextPanel);
            ladders.leftArrowLobby = left;
            ladders.rightArrowLobby = right;
            ladders.hotSeatSideFire = sideFire;
            return group;
        }

        private static void Flame(GameObject parent, float cx, float cy, float w, float h, float phase)
        {
            var flame = At(parent, "Flame", cx, cy, w, h);
            // Moves the pivot to the bottom centre so that scaling or turning leaves the flame's
            // base in place. The position must then be set again: for cy 70 and height 100 the
            // base goes to y -120, exactly where the box's lower edge was.
            flame.transform.pivot = new Vector2(0.5f, 0f);
            flame.transform.anchoredPosition = new Vector2(cx, -cy - h / 2);
            Ui.Picture(flame, LobbyArt.Flame, preserveAspect: false);
            var f = flame.AddComponent<Flicker>();
            f.phase = phase;
        }

        private static Button ArrowButton(GameObject parent, string name, Sprite sprite, float cx, float cy, int move)
        {
            var go = At(parent, name, cx: cx, cy: cy, w: 50, h: 50);
            var image = Ui.Picture(go, sprite);
            image.raycastTarget = true;
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            // Bound to the same image the button targets, so an arrow that cannot be used can be
            // shown faded.
            go.AddComponent<Dimmed>().Bind(button, image);
            go.AddComponent<LobbyArrowMoving>().movementAmount = move;
            return button;
        }

        private static CanvasGroup Titles(GameObject lobby, LobbyCarousel ladders, GameController hub)
        {
            var titles = Ui.Node(lobby, "Titles");
            // The outer group fades both titles when a quiz starts, while the inner groups swap
            // the normal and hot seat titles. Keeping them separate lets either fade happen
            // without undoing the other.
            var group = Ui.Group(titles);
            var normal = Ui.Node(titles, "Ladder");
            hub.hideWhenHotSeat.Add(Ui.Group(normal));
            ladders.lobbyTitle = Shadowed(normal, "Title", "", cx: Width / 2, cy: 136, w: 520, h: 44, size: 32, colour: Palette.Gold);
            ladders.lobbySubtitle = Label(normal, "Subtitle", "", cx: Width / 2, cy: 169, w: 500, h: 24, size: 17, colour: Palette.TextDim, bold: false);

            var hot = Ui.Node(titles, "HotSeat");
            // The same position as the ladder's title, so the two must not be visible together;
            // this one starts hidden and appears as the other's group is hidden.
            hub.appearWhenHotSeat.Add(Hidden(hot));
            Shadowed(hot, "Title", "HOT SEAT", cx: Width / 2, cy: 136, w: 520, h: 44, size: 34, colour: LobbyArt.Fire);
            Label(hot, "Subtitle", "Ten in a row for the sats jackpot", cx: Width / 2, cy: 169, w: 500, h: 24, size: 17, colour: Color.Hex("#FFD9A0"), bold: false);
            return group;
        }

        private static CanvasGroup Dots(GameObject lobby, LobbyCarousel ladders, SnapCarousel snap)
        {
            var row = At(lobby, "PageDots", cx: Width / 2, cy: 904, w: 400, h: 24);
            var group = Ui.Group(row);
            var dots = row.AddComponent<PageDots>();
            dots.carousel = snap;
            ladders.lobbyPaginationContainer = row;
            ladders.pageDots = dots;
            // The dots are created later, once the number of panels is known. The hot seat's is
            // larger, 16 against 12, and has its own sprite, to set its page apart.
            ladders.paginationDotTemplate = parent => DotTemplate(parent, LobbyArt.Dot, 12);
            ladders.hotSeatPaginationDotTemplate = parent => DotTemplate(parent, LobbyArt.HotDot, 16);
            return group;
        }

        private static GameObject DotTemplate(GameObject parent, Sprite sprite, float size)
        {
            var dot = new GameObject("Dot", parent);
            dot.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
            var image = Ui.Picture(dot, sprite);
            image.raycastTarget = true;
            image.color = new Color(1f, 1f, 1f, 0.35f);
            var button = dot.AddComponent<Button>();
            button.targetGraphic = image;
            // The image's colour carries the dot's faint state, 0.35 opacity, so the button's own
            // colour transition is switched off to keep it from writing over that.
            button.transition = Transition.None;
            return dot;
        }

        private static CanvasGroup MinCashout(GameObject lobby, SatsWalletController sats, HotSeatController hotSeat)
        {
            var row = At(lobby, "MinCashout", cx: Width / 2, cy: 936, w: 300, h: 26);
            var group = Ui.Group(row);
            var pill = Ui.Fill(row, Palette.Backdrop.WithAlpha(0.6f), 13);
            pill.raycastTarget = false;
            // Right-aligned and ending at x 193, so the text closes up to the coin at 196 to 216.
            // The amount starts at 224 and is left-aligned, which keeps the spacing steady as the
            // number grows.
            Label(row, "Caption", "CASH OUT FROM", cx: 118, cy: 13, w: 150, h: 26, size: 13, colour: Palette.TextDim, TextAnchor.MiddleRight);
            Picture(row, "Coin", GemArt.Sats, cx: 206, cy: 13, w: 20, h: 20);
            var amount = Label(row, "Amount", "", cx: 274, cy: 13, w: 100, h: 26, size: 15, colour: Palette.Gold, TextAnchor.MiddleLeft);
            sats.lobbyMinCashout = amount;
            // An accent under the row that the hot seat look turns from blue to orange.
            var accent = Ui.Fill(At(row, "Accent", cx: 150, cy: 25, w: 220, h: 2), HotSeatController.DefaultTint, 1);
            accent.raycastTarget = false;
            hotSeat.minCashoutGraphics.Add(accent);
            // The wallet's first reply shows the row (outside review mode).
            row.SetActive(false);
            return group;
        }

        // Leaving for the quiz --------------------------------------------------------------------------

        private static void Beams(GameObject lobby, GameController hub)
        {
            // One parent for the three beams, so the hub can switch them together while it fades
            // each image through its own list. They are fully transparent as well as inactive, so
            // activating the parent alone shows nothing until their opacity is raised.
            var beams = Ui.Node(lobby, "Beams");
            float[] xs = [90, 270, 450];
            float[] leans = [-18, 0, 18];
            for (int i = 0; i < xs.Length; i++)
            {
                var beam = new GameObject("Beam" + i, beams);
                beam.transform.Place(new Vector2(0f, 1f), new Vector2(300, 1000), new Vector2(xs[i], 0), new Vector2(0.5f, 1f));
                // The beams hang from the top edge at x 90, 270 and 450 with mirrored leans; the
                // middle one is upright and gold, the outer two neon.
                beam.transform.localRotation = leans[i];
                var image = Ui.Picture(beam, LobbyArt.Beam, preserveAspect: false);
                image.color = (i == 1 ? Palette.Gold : Palette.Neon).WithAlpha(0f);
                hub._beamMeshes.Add(image);
            }
            beams.SetActive(false);
            hub._beams = beams;
        }

        private static void QuizIntro(GameObject lobby, GameController hub)
        {
            var intro = Ui.Node(lobby, "QuizIntro");
            var group = Ui.Group(intro, 0f);
            // The intro stays active at zero opacity on top of the carousel, so without this it
            // could catch presses meant for the buttons beneath.
            group.blocksRaycasts = false;
            var rays = Picture(intro, "Rays", LobbyArt.Rays, cx: Width / 2, cy: 470, w: 520, h: 520);
            rays.color = Palette.Gold.WithAlpha(0.5f);
            rays.gameObject.AddComponent<shineAnimation>();
            Shadowed(intro, "Title", "GET READY!", cx: Width / 2, cy: 450, w: 520, h: 80, size: 56, colour: Palette.Gold);
            Label(intro, "Subtitle", "Your first question is on its way", cx: Width / 2, cy: 510, w: 500, h: 30, size: 20, colour: Palette.Text, bold: false);
            hub.fadeInOnTransitionToQuiz.Add(group);
        }

        private static void HotSeatLights(GameObject lobby)
        {
            var rig = Ui.Node(lobby, "HotSeatLights");
            var lights = new RectTransform[4];
            float[] xs = [70, 200, 340, 470];
            for (int i = 0; i < lights.Length; i++)
            {
                var arm = new GameObject("Light" + i, rig);
                // Pivoted at its top centre, so each arm swings from its lamp. The top is at y
                // 120, just under the header, which ends at 112; the four x values mirror each
                // other about the middle, 270.
                arm.transform.Place(new Vector2(0f, 1f), new Vector2(200, 820), new Vector2(xs[i], -120), new Vector2(0.5f, 1f));
                var beam = Ui.Picture(arm, LobbyArt.Beam, preserveAspect: false);
                beam.color = LobbyArt.Fire.WithAlpha(0.9f);
                Picture(arm, "Lamp", LobbyArt.Spotlight, cx: 100, cy: 18, w: 44, h: 44);
                lights[i] = arm.transform;
            }
            rig.AddComponent<hotseatLights>().lights = lights;
            // The arms are collected and handed to the component first, then the rig is switched
            // off, so it has its references when the hot seat look activates it.
            rig.SetActive(false);
        }

        // Header ----------------------------------------------------------------------------------------

        private static GameObject Header(GameObject lobby, GameController hub, WalletController wallet, TransitionsController flow,
            HotSeatController hotSeat, LobbyParts parts)
        {
            // Covers y 0 to 112 of the lobby. The method also fills in parts.Level and the two
            // icon transforms as it goes, so code needing those must run after it.
            var header = At(lobby, "Header", cx: Width / 2, cy: 56, w: Width, h: 112);
            var bar = Ui.Picture(Ui.Node(header, "Bar"), LobbyArt.HeaderBar, preserveAspect: false);
            bar.raycastTarget = true; // the header takes presses, the carousel under it does not
            // Laid over the normal bar but under the user info and buttons created later, so
            // fading it in recolours the header without covering them.
            var hot = Ui.Node(header, "HotBar");
            Ui.Picture(hot, LobbyArt.HotHeaderBar, preserveAspect: false);
            hub.appearWhenHotSeat.Add(Hidden(hot));

            // Picture, name, level and currency pills share this parent, which the flow controller
            // receives as UserInfo, so it can treat them as one block apart from the buttons.
            var user = Ui.Node(header, "UserInfo");
            var avatar = At(user, "Avatar", cx: 56, cy: 56, w: 96, h: 96);
            Picture(avatar, "Socket", LobbyArt.AvatarSocket, cx: 48, cy: 48, w: 84, h: 84);
            // Between the socket and the frame in drawing order: the frame, 96 across, overlaps
            // the edge of the 58-wide picture's surroundings. The guest picture is shown until
            // DisplayProfilePicture replaces it.
            var picture = Picture(avatar, "Picture", LoginArt.GuestAvatar, cx: 48, cy: 48, w: 58, h: 58);
            picture.gameObject.AddComponent<DisplayProfilePicture>();
            Picture(avatar, "Frame", FrameArt.Frame("gold"), cx: 48, cy: 48, w: 96, h: 96);

            var name = Label(user, "Name", "", cx: 204, cy: 30, w: 190, h: 28, size: 19, colour: Palette.Text, TextAnchor.MiddleLeft);
            name.gameObject.AddComponent<DisplayProfileName>();
            parts.Level = LevelBar(user, hub);

            var gemPill = Pill(user, "Diamonds", GemArt.Diamond, cx: 392, cy: 32, out var diamonds, out var gemIcon);
            var satsPill = Pill(user, "Sats", GemArt.Sats, cx: 392, cy: 80, out var satsText, out var satsIcon);
            parts.DiamondsIcon = gemIcon;
            parts.SatsIcon = satsIcon;
            wallet.currencyHeaderText = diamonds;
            wallet.satsHeaderText = satsText;
            // In the hot seat look the pills take their fiery frames.
            foreach (var pill in new[] { gemPill, satsPill })
            {
                // The three lists run in parallel: the image at an index goes with the default and
                // hot seat sprites at that index. An entry added to one needs a matching entry in
                // the other two.
                hotSeat.headerImages.Add(pill.GetComponent<Image>());
                hotSeat.defaultSprites.Add(LobbyArt.CurrencyPill);
                hotSeat.hotSeatSprites.Add(LobbyArt.HotCurrencyPill);
            }

            // Settings and both back buttons occupy the same spot. Settings alone starts active,
            // and the flow controller holds all three so it can decide which one shows.
            var settings = RoundButton(header, "SettingsBtn", LobbyArt.Gear, cx: 506, cy: 56);
            // The gear opens the settings screen once the scene has one.
            settings.onClick.AddListener(() => { if (flow.settingsScreen != null) flow.showSettings(); });
            var back = RoundButton(header, "BackBtn", LobbyArt.Back, cx: 506, cy: 56);
            back.onClick.AddListener(flow.goBack);
            back.gameObject.SetActive(false);
            var backChoose = RoundButton(header, "BackBtnChooseLadder", LobbyArt.Back, cx: 506, cy: 56);
            backChoose.gameObject.SetActive(false);

            flow.SettingsBtn = settings.gameObject;
            flow.UserInfo = user;
            flow.BackBtn = back.gameObject;
            flow.BackBtnChooseLadder = backChoose.gameObject;

            // The same three transforms go in both lists, so each icon takes part in the entrance
            // and in the pulsing. The two currency icons are also the targets that rewards fly to.
            var icons = header.AddComponent<lobbyAnimateIcons>();
            icons.lobby = lobby;
            icons.appearIcons.Add(gemIcon);
            icons.appearIcons.Add(satsIcon);
            icons.appearIcons.Add(settings.transform);
            icons.pulsateIcons.Add(gemIcon);
            icons.pulsateIcons.Add(satsIcon);
            icons.pulsateIcons.Add(settings.transform);
            return header;
        }

        /// <summary>
        /// Returns the pill so its frame can be swapped, and gives the caller the two parts that
        /// change or are aimed at: the amount's text and the icon's transform.
        /// </summary>
        private static GameObject Pill(GameObject parent, string name, Sprite icon, float cx, float cy, out Text amount, out RectTransform iconAt)
        {
            var pill = At(parent, name, cx: cx, cy: cy, w: 150, h: 38);
            Ui.Picture(pill, LobbyArt.CurrencyPill, preserveAspect: false);
            amount = Label(pill, "Amount", "0", cx: 74, cy: 19, w: 96, h: 34, size: 19, colour: Palette.Text);
            // Centred at x 4, so the icon sticks out 15 past the pill's left end and reaches x 23
            // inside it; the amount's box starts at 26 and stays clear.
            iconAt = Picture(pill, "Icon", icon, cx: 4, cy: 19, w: 38, h: 38).transform;
            return pill;
        }

        private static Button RoundButton(GameObject parent, string name, Sprite sprite, float cx, float cy)
        {
            var go = At(parent, name, cx: cx, cy: cy, w: 52, h: 52);
            var image = Ui.Picture(go, sprite);
            image.raycastTarget = true;
            var button = go.AddComponent<Button>();
            button.targetGraphic = image;
            return button;
        }

        private static LevelController LevelBar(GameObject user, GameController hub)
        {
            var row = At(user, "Level", cx: 204, cy: 76, w: 190, h: 28);
            var star = Picture(row, "Star", LobbyArt.LevelStar, cx: 12, cy: 14, w: 28, h: 28);
            var levelText = Label(row, "LevelText", "Lvl.1", cx: 56, cy: 14, w: 56, h: 24, size: 15, colour: Palette.Gold, TextAnchor.MiddleLeft);
            var track = At(row, "Track", cx: 136, cy: 14, w: 104, h: 16);
            Ui.Picture(track, LobbyArt.LevelTrack, preserveAspect: false);
            var fillBox = Ui.Node(track, "Fill");
            var fill = Ui.Picture(fillBox, LobbyArt.LevelFill, preserveAspect: false);
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0;
            var spark = new GameObject("Spark", fillBox);
            // Anchored to the left middle of the fill's box with a centre pivot, so its x is a
            // distance from the bar's start. Since the box spans the whole track, half the bar's
            // width puts the spark at the half-filled point.
            spark.transform.Place(new Vector2(0f, 0.5f), new Vector2(22, 22), Vector2.Zero, new Vector2(0.5f, 0.5f));
            Ui.Picture(spark, LobbyArt.Spark);
            spark.SetActive(false);

            // Shares the track's centre and is slightly larger, 110 by 30 against 104 by 16, so it
            // covers the bar when shown. It begins transparent and lets presses through.
            var reward = At(row, "Reward", cx: 136, cy: 14, w: 110, h: 30);
            var rewardGroup = Ui.Group(reward, 0f);
            rewardGroup.blocksRaycasts = false;
            Ui.Fill(reward, Palette.Backdrop.WithAlpha(0.85f), 15).raycastTarget = false;
            var rewardImage = Picture(reward, "Image", GemArt.Diamond, cx: 22, cy: 15, w: 26, h: 26);
            var rewardAmount = Label(reward, "Amount", "", cx: 70, cy: 15, w: 70, h: 28, size: 17, colour: Palette.Gold, TextAnchor.MiddleLeft);

            var level = row.AddComponent<LevelController>();
            level.slider = fill;
            level.levelText = levelText;
            level.reward = reward.transform;
            level.rewardImage = rewardImage;
            level.amount = rewardAmount;
            level.rewardCan = rewardGroup;
            level.particleSystem = spark;
            // Also given to the hub, in addition to being returned for LobbyParts, so both refer
            // to the same level controller.
            hub.levelUi = level;
            return level;
        }

        /// <summary>
        /// Falls back to LadderArt's ticket both when there is no LadderAssets instance and when
        /// that instance returns null for the id.
        /// </summary>
        private static Sprite TicketSprite(string id) => LadderAssets.instance?.getTicket(id) ?? LadderArt.Ticket(id);

        /// <summary>A canvas group that starts hidden and lets presses through (the hot seat look's parts).</summary>
        private static CanvasGroup Hidden(GameObject go)
        {
            // The object stays active and is hidden by opacity only, so showing it is a matter of
            // fading the group. Raycasts are off because an invisible layer would otherwise still
            // take presses.
            var group = Ui.Group(go, 0f);
            group.blocksRaycasts = false;
            return group;
        }
    }

    /// <summary>The lobby screen; it shares the header icons and makes them the flying rewards' targets.</summary>
    public sealed class LobbyFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var lobby = Ui.Node(scene.Layer(SceneLayer.Screens), "Lobby");
            // Switched off before LobbyBuilder runs, which relies on it: components added under an
            // inactive object do not wake until the lobby is opened with its references in place.
            lobby.SetActive(false);
            var parts = LobbyBuilder.Build(lobby, scene.Systems);
            // Published for features built afterwards; the loading screen reads the lobby object
            // from here. FlyingRewards and Popups, used below, must already be on the scene
            // context.
            scene.Lobby = parts;
            scene.HeaderIcons = new HeaderIcons(parts.DiamondsIcon, parts.SatsIcon);
            scene.FlyingRewards.headerDiamonds = parts.DiamondsIcon;
            scene.FlyingRewards.headerSats = parts.SatsIcon;
            // The hub shows the draw results, so the draw winner popup's continue is its to bind.
            parts.Hub.drawWinnerContinue = scene.Popups.drawWinnerCollect;
        }
    }
}
