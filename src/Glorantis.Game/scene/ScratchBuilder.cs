/*
 * Lays out the scratch card screen in code and hands its parts to BonusScratchController, which
 * runs the game with them. ScratchFeature.Build fetches the controller from the systems object,
 * calls ScratchBuilder.Build for the screen and BuildLobbySign for the count on the lobby entry.
 * Build makes the screen's root, then calls one private builder per area; each wires its nodes
 * into the controller's fields and binds buttons to the controller's methods or, in the win popup,
 * to the popup's own. Siblings made later draw over earlier ones, so the order of calls is also
 * the drawing order. What should not show at first is switched off here, and ScratchScreen tells
 * the controller when the screen is enabled.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "Scratch", the scratch cards' screen under the lobby's header: the banks, the card with its nine
    /// squares and its foil, the stack behind it, the auto-scratch toggle, the no-cards look, the keep-it-going
    /// offer, the jackpot and free-cards popups, and the count on the lobby's prizes entry.
    /// </summary>
    public static class ScratchBuilder
    {
        /// <summary>
        /// The card is 440 wide and its foil 396, which leaves a rim of 22 on each side that is
        /// never covered.
        /// </summary>
        public static readonly Vector2 CardSize = new(440, 440);
        public static readonly Vector2 CoverSize = new(396, 396);
        public const float SquareSize = 120f;
        /// <summary>
        /// Distance between the centres of neighbouring squares. With squares of 120 the gap is 10,
        /// and three of them span 2 * 130 + 120 = 380, so the 396 foil hides them with 8 to spare
        /// on each side. Changing either number means checking that sum again.
        /// </summary>
        public const float SquareStep = 130f;
        /// <summary>
        /// Shared by the card, the no-cards look and, 40 lower, the keep-it-going panel, so that
        /// one takes the place of another without a jump.
        /// </summary>
        public const float CardCentre = 520f;
        /// <summary>
        /// The auto-scratch lines lie 0.88 / 7 of the foil apart, about 50 units. Taken in the same
        /// units as the foil, this radius makes a stroke 60 wide, so neighbouring lines overlap; a
        /// much smaller brush would leave strips of foil between them.
        /// </summary>
        public const float BrushRadius = 30f;

        private static readonly Vector2 Middle = new(0.5f, 0.5f);

        /// <summary>The auto-scratch paths over the foil, in its unit square: rows, columns and a spiral, each clearing well past 65%.</summary>
        public static readonly IReadOnlyDictionary<string, Vector2[]> Paths = new Dictionary<string, Vector2[]>
        {
            ["rows"] = ZigZag(rows: true),
            ["columns"] = ZigZag(rows: false),
            ["spiral"] = Spiral(),
        };

        /// <summary>Builds the screen into <paramref name="parent"/>, under <paramref name="header"/> when there is one.</summary>
        public static GameObject Build(GameObject parent, BonusScratchController c, GameObject header = null)
        {
            var screen = Ui.Node(parent, "Scratch");
            // Under the lobby's header, which keeps the balances and the back button over the screen.
            if (header != null) screen.SetSiblingIndex(header.siblingIndex);
            // The background takes presses itself, so one on an empty place stops here and does
            // not fall through to the lobby behind.
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true;
            screen.AddComponent<ScratchScreen>();
            c.scratchScreen = screen;

            var title = Ui.Label(screen, "Title", "SCRATCH & WIN", 34, Palette.Gold, bold: true);
            title.transform.Place(new Vector2(0.5f, 1f), new Vector2(500, 44), new Vector2(0, -146));

            // The four banks have centres 125 apart and are 116 wide, which leaves 9 between them
            // and fits the row of 500.
            var banks = Ui.At(screen, "Banks", 270, 214, 500, 56);
            c.diamondsBank = Bank(banks, "Diamonds", GemArt.Diamond, 62);
            c.ticketsBank = Bank(banks, "Tickets", LadderArt.Ticket("all"), 187);
            c.lifelinesBank = Bank(banks, "Lifelines", LifelineArt.FiftyFifty, 312);
            c.satsBank = Bank(banks, "Sats", GemArt.Sats, 437);

            // Drawing order follows these calls: the card first, then the looks that replace it,
            // then the popups that cover everything on the screen. A new popup belongs after the
            // card area, or the card would draw over it.
            BuildCardArea(screen, c);
            BuildAutoScratch(screen, c);
            BuildNoCards(screen, c);
            BuildKeepItGoing(screen, c);
            BuildJackpotPopup(screen, c);
            BuildWinPopup(screen, c);
            BuildFreeCardsPopup(screen, c);

            // A copy, so whatever the controller does to its own list leaves the shared
            // ScratchArt.Fillers as it is.
            c._icons = new List<Sprite>(ScratchArt.Fillers);
            c.glorantisIcon = ScratchArt.Jackpot;
            c.diamondsIcon = GemArt.Diamond;
            c.satsIcon = GemArt.Sats;

            // Hides all that was built inside the screen. The free-cards popup hangs on the
            // screen's parent, so it is not covered by this and is switched off in its own
            // builder.
            screen.SetActive(false);
            return screen;
        }

        /// <summary>
        /// Makes one balance pill centred at cx in the banks row and returns its component for the
        /// controller to keep. Height 50 with a corner radius of 25 gives round ends.
        /// </summary>
        private static ScratchBankItem Bank(GameObject row, string name, Sprite icon, float cx)
        {
            var go = Ui.At(row, name, cx, 28, 116, 50);
            Ui.Fill(go, Palette.Backdrop.WithAlpha(0.55f), 25);
            var bank = go.AddComponent<ScratchBankItem>();
            // A faint copy of the icon lies under the full one at the same spot, so the bank's
            // kind can still be read when activeImg is hidden.
            var slot = Ui.At(go, "Slot", 26, 25, 40, 40);
            Ui.Picture(slot, icon).color = Color.white.WithAlpha(0.25f);
            var active = Ui.At(go, "Icon", 26, 25, 40, 40);
            bank.activeImg = Ui.Picture(active, icon);
            // The small and big amounts take up the same rectangle, so only one container can show
            // at a time without the numbers overlapping. The big one may shrink from 19 to 12 to
            // keep a long amount inside 64 units.
            var small = Ui.At(go, "Small", 80, 25, 64, 40);
            bank.smallNumberContainer = small;
            bank.smallNumberText = Ui.Label(small, "Amount", "0", 24, Palette.Text, bold: true);
            var big = Ui.At(go, "Big", 80, 25, 64, 40);
            bank.bigNumberContainer = big;
            bank.bigNumberText = Ui.Label(big, "Amount", "0", 19, Palette.Gold, bold: true);
            bank.bigNumberText.autoSize = true;
            bank.bigNumberText.minFontSize = 12;
            bank.bigNumberText.maxFontSize = 19;
            // Called last, when both containers, both texts and the icon are set, so the refresh
            // has all of its parts to work on.
            bank.refreshUI();
            return bank;
        }

        /// <summary>
        /// Builds the card from back to front: the stack of backs, the next card, the current card
        /// with squares, foil and helpers, then the line about more cards. The order of creation
        /// puts the foil over the prizes, so moving these blocks would change what the player sees.
        /// </summary>
        private static void BuildCardArea(GameObject screen, BonusScratchController c)
        {
            var main = Ui.At(screen, "MainHolder", 270, CardCentre, CardSize.X, CardSize.Y);
            c.mainHolder = main;

            var stack = Ui.Node(main, "Stack");
            // Counts down so the furthest card is made first and Card1 last, on top of the stack.
            // Insert(0) turns that round again, so backgroundCards runs from Card1, the nearest,
            // to Card7. Offsets grow with depth: i = 0 gives (6, -8) and i = 6 gives (24, -38).
            for (int i = 6; i >= 0; i--)
            {
                var back = Ui.Box(stack, "Card" + (i + 1), Middle, CardSize, new Vector2(6 + i * 3, -8 - i * 5));
                Ui.Picture(back, ScratchArt.CardBack);
                c.backgroundCards.Insert(0, back);
            }

            // Lies over the stack and under the current card, with the same size and cover art, so
            // it can be shown beneath without looking different from a fresh card.
            var next = Ui.Box(main, "NextCard", Middle, CardSize);
            Ui.Picture(next, ScratchArt.Card);
            var nextCover = Ui.Box(next, "Cover", Middle, CoverSize);
            Ui.Picture(nextCover, ScratchArt.Cover);
            next.SetActive(false);
            c.nextCard = next;

            var card = Ui.Box(main, "CurrentCard", Middle, CardSize);
            c.currentCardContainer = card.transform;
            Ui.Picture(card, ScratchArt.Card);

            var results = Ui.Box(card, "Results", Middle, new Vector2(3 * SquareStep, 3 * SquareStep));
            // The controller is given only this container, not the single squares, so the squares
            // have to stay its children.
            c.resultsContainer = results;
            for (int i = 0; i < 9; i++)
            {
                // Whole-number division picks the row and the remainder the column, from the top
                // left. For i = 0 this is (-130, 130), for i = 5 it is (130, 0) and for i = 8 it
                // is (130, -130); the minus sign is there because y grows upward.
                float x = (i % 3 - 1) * SquareStep, y = -(i / 3 - 1) * SquareStep;
                MakeSquare(results, "Square" + (i + 1), new Vector2(x, y));
            }

            // Made after the results, so the foil draws over the squares and hides them until it
            // is erased.
            var surface = Ui.Box(card, "Surface", Middle, CoverSize);
            var scratch = surface.AddComponent<ScratchCard>();
            scratch.mask = new EraseMask(CoverSize, ScratchArt.Cover);
            scratch.image = surface.AddComponent<EraseMaskImage>();
            // The image must draw the very mask that ScratchCard holds. With a mask of its own it
            // would not show what is erased from the other one.
            scratch.image.mask = scratch.mask;
            scratch.image.raycastTarget = true;
            scratch.brushRadius = BrushRadius;
            // Progress is tied to the same ScratchCard, and both the controller and the manager
            // below get this one object, so they read the same progress.
            var progress = surface.AddComponent<EraseProgress>();
            progress.Card = scratch;
            c.scratchProgress = progress;

            // The point where auto-scratch touches the foil. The path animation and the manager
            // both get this transform, one as its marker and the other as the place to scratch, so
            // it is the link between them. The sparks are its child and travel with it.
            var marker = Ui.Box(card, "FakeScratchMarker", Middle, new Vector2(8, 8));
            var sparks = Ui.Box(marker, "Particles", Middle, new Vector2(70, 70));
            Ui.Picture(sparks, LobbyArt.Spark);
            sparks.AddComponent<Spinner>();
            sparks.SetActive(false);
            c.partles = sparks;

            var manager = card.AddComponent<ScratchCardManagerGlorantis>();
            manager.Card = scratch;
            manager.Progress = progress;
            manager.placeToFakeScratch = marker.transform;
            c.scratchCardManager = manager;

            var animation = card.AddComponent<ScratchPathAnimation>();
            animation.marker = marker.transform;
            // The paths are given in fractions from 0 to 1, so the area has to be the foil itself
            // and not the larger card.
            animation.area = surface.transform;
            // Each name goes into the animation's clips and into the controller's list, so any
            // name the controller picks from there has a clip. A path added to Paths is picked up
            // here with no other change.
            foreach (var (name, points) in Paths)
            {
                animation.clips[name] = (points, 5f);
                c.animations.Add(name);
            }
            c.fakeScratchAnimation = animation;

            // The same art and size as the foil, made after it, so while it shows the card looks
            // unscratched whatever the mask beneath has lost.
            var onTop = Ui.Box(card, "CardOnTop", Middle, CoverSize);
            Ui.Picture(onTop, ScratchArt.Cover);
            onTop.SetActive(false);
            c.cardOnTop = onTop;

            var more = Ui.Box(main, "MoreCards", new Vector2(0.5f, 0f), new Vector2(300, 40), new Vector2(0, -30));
            Ui.Label(more, "Label", "MORE CARDS ARE COMING", 18, Palette.TextDim, bold: true);
            more.SetActive(false);
            c.moreCards = more;
        }

        /// <summary>
        /// Builds one square with a filler icon and a hidden prize over it, both reached through
        /// ScratchSquare. Fillers must hold at least one sprite, as the first one is read here.
        /// </summary>
        private static void MakeSquare(GameObject results, string name, Vector2 at)
        {
            var go = Ui.Box(results, name, new Vector2(0.5f, 0.5f), new Vector2(SquareSize, SquareSize), at);
            Ui.Picture(go, ScratchArt.Square, preserveAspect: false);
            var square = go.AddComponent<ScratchSquare>();
            var icon = Ui.Box(go, "Icon", Middle, new Vector2(84, 84));
            square.icon = Ui.Picture(icon, ScratchArt.Fillers[0]);
            // Raised by 12 from the middle to leave room for the amount under it.
            var token = Ui.Box(go, "Prize", Middle, new Vector2(70, 70), new Vector2(0, 12));
            square.tokenIcon = Ui.Picture(token, GemArt.Diamond);
            // The amount belongs to the prize: hidden with it.
            square.tokensText = Ui.Label(token, "Amount", "", 26, Shapes.Ink, bold: true);
            square.tokensText.transform.Place(new Vector2(0.5f, 0f), new Vector2(110, 32), new Vector2(0, -26));
            // Left active but fully transparent, so the highlight is brought up through its
            // colour's alpha; switching the object on would not make it visible.
            var selected = Ui.Node(go, "Selected");
            square.selected = Ui.Picture(selected, ScratchArt.Highlight, preserveAspect: false);
            square.selected.color = Color.white.WithAlpha(0f);
            token.SetActive(false);
        }

        private static void BuildAutoScratch(GameObject screen, BonusScratchController c)
        {
            var button = Ui.Button(screen, "AutoScratch", "AUTO SCRATCH", new Vector2(0.5f, 0f), new Vector2(290, 76), new Vector2(0, 92),
                Palette.Gold, Palette.Panel, captionSize: 28);
            button.AddAction(c.fakeScratch);
            // A group on the button's object lets the button, its caption and the ring be faded or
            // blocked together.
            c.AutoScratchButton = Ui.Group(button.gameObject);
            // The ring is 306 by 92 against the button's 290 by 76, so it stands out by 8 on every
            // side, and its radius of 46 is half the height. It takes no presses, which keeps that
            // extra edge from widening the button, and as first child it stays behind the caption.
            var on = Ui.Box(button.gameObject, "Active", Middle, new Vector2(306, 92));
            var ring = on.AddComponent<Image>();
            ring.SetRounded(46);
            ring.color = Palette.Green;
            ring.raycastTarget = false;
            on.SetSiblingIndex(0);
            var badge = Ui.Box(on, "Badge", new Vector2(1f, 1f), new Vector2(56, 30), new Vector2(-20, -2));
            Ui.Fill(badge, Palette.Green, 15).raycastTarget = false;
            Ui.Label(badge, "Label", "ON", 18, Color.white, bold: true);
            on.SetActive(false);
            c.AutoScratchActiveImg = on;
            // The button and the hint below are both put on this list, so the controller can deal
            // with them together. A control added to this strip has to be listed too if it should
            // follow them.
            c.disableForKeepItGoing.Add(button.gameObject);

            var hint = Ui.Label(screen, "Hint", "Scratch the foil to reveal your prizes", 20, Palette.TextDim);
            hint.transform.Place(new Vector2(0.5f, 0f), new Vector2(500, 30), new Vector2(0, 170));
            c.disableForKeepItGoing.Add(hint.gameObject);
        }

        /// <summary>
        /// Has the same centre and size as the main holder, so it fills the card's place. Nothing
        /// here hides the card when this shows; the controller holds both objects and must switch
        /// them.
        /// </summary>
        private static void BuildNoCards(GameObject screen, BonusScratchController c)
        {
            var none = Ui.At(screen, "NoCards", 270, CardCentre, CardSize.X, CardSize.Y);
            var back = Ui.Node(none, "Card");
            Ui.Picture(back, ScratchArt.CardBack).color = Color.white.WithAlpha(0.6f);
            var icon = Ui.Box(none, "Icon", Middle, new Vector2(150, 120), new Vector2(0, 70));
            Ui.Picture(icon, CollectableArt.ScratchCard);
            var title = Ui.Label(none, "Title", "NO CARDS LEFT", 34, Palette.Text, bold: true);
            title.transform.Place(Middle, new Vector2(400, 44), new Vector2(0, -40));
            var sub = Ui.Label(none, "Subtitle", "Free cards are on their way. Check back soon!", 20, Palette.TextDim);
            sub.transform.Place(Middle, new Vector2(380, 60), new Vector2(0, -96));
            sub.wrap = true;
            none.SetActive(false);
            c.noCardsHolder = none;
        }

        private static void BuildKeepItGoing(GameObject screen, BonusScratchController c)
        {
            var keep = Ui.At(screen, "KeepItGoing", 270, CardCentre + 40, 460, 560);
            Ui.Picture(keep, PopupArt.Card, preserveAspect: false);
            var title = Ui.Label(keep, "Title", "KEEP IT GOING!", 36, Palette.Gold, bold: true);
            title.transform.Place(new Vector2(0.5f, 1f), new Vector2(420, 50), new Vector2(0, -25));
            var sub = Ui.Label(keep, "Subtitle", "You've scratched every card. Get more now!", 21, Palette.TextDim);
            sub.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(0, -112));
            sub.wrap = true;
            var fan = Ui.Box(keep, "Cards", Middle, new Vector2(300, 140), new Vector2(0, 28));
            // Fans out three cards from left to right, the last on top: x is -66, 0 and 66, the
            // rotation -12, 0 and 12, and the middle one sits 12 higher.
            for (int i = 0; i < 3; i++)
            {
                var card = Ui.Box(fan, "Card" + (i + 1), Middle, new Vector2(130, 104), new Vector2((i - 1) * 66, i == 1 ? 12 : 0));
                card.transform.localRotation = (i - 1) * 12f;
                Ui.Picture(card, CollectableArt.ScratchCard);
            }
            var watch = Ui.Button(keep, "WatchAd", "WATCH AD", new Vector2(0.5f, 0f), new Vector2(340, 72), new Vector2(0, 150),
                Palette.Green, Color.white, captionSize: 28);
            watch.AddAction(c.watchAdForMoreCards);
            var buy = Ui.Button(keep, "UseDiamonds", "", new Vector2(0.5f, 0f), new Vector2(340, 72), new Vector2(0, 64),
                Palette.Gold, Palette.Panel, captionSize: 28);
            // The button is made with an empty caption because the text needs a picture in it.
            // Rich text and the lookup are set before the text, so the tag can be resolved when it
            // arrives. The lookup knows only the key 14, which must match the number in the tag;
            // any other key gives no picture.
            var caption = buy.GetComponentInChildren<Text>(true);
            caption.richText = true;
            caption.spriteLookup = key => key == "14" ? GemArt.Diamond : null;
            caption.text = "<sprite=14> MORE CARDS";
            buy.AddAction(c.useTokensForMoreCards);
            keep.SetActive(false);
            c.keepItGoingScreen = keep;
        }

        /// <summary>
        /// Makes the darkened backing of a popup. It takes presses, so nothing beneath can be used
        /// while the popup is up. It is returned switched on, and each caller fills it and then
        /// switches it off.
        /// </summary>
        private static GameObject Dimmed(GameObject screen, string name)
        {
            var go = Ui.Node(screen, name);
            Ui.Fill(go, Palette.Backdrop.WithAlpha(0.78f)).raycastTarget = true;
            return go;
        }

        private static void BuildJackpotPopup(GameObject screen, BonusScratchController c)
        {
            var holder = Dimmed(screen, "JackpotWin");
            var panel = Ui.At(holder, "Panel", 270, 500, 460, 520);
            Ui.Picture(panel, PopupArt.Card, preserveAspect: false);
            // Made before the icon and at the same centre, so the rays turn behind it.
            var rays = Ui.Box(panel, "Rays", Middle, new Vector2(420, 420), new Vector2(0, 50));
            Ui.Picture(rays, LobbyArt.Rays).color = Palette.Gold.WithAlpha(0.5f);
            rays.AddComponent<Spinner>();
            var icon = Ui.Box(panel, "Icon", Middle, new Vector2(190, 190), new Vector2(0, 50));
            Ui.Picture(icon, ScratchArt.Jackpot);
            c.jackpotWinIcon = icon.transform;
            var title = Ui.Label(panel, "Title", "JACKPOT!", 52, Palette.Gold, bold: true);
            title.transform.Place(new Vector2(0.5f, 1f), new Vector2(420, 64), new Vector2(0, -60));
            var claim = Ui.Button(panel, "Claim", "CLAIM", new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(0, 80),
                Palette.Green, Color.white, captionSize: 32);
            claim.AddAction(c.claimJackpot);
            holder.SetActive(false);
            c.jackpotWinHolder = holder;
        }

        private static void BuildWinPopup(GameObject screen, BonusScratchController c)
        {
            var holder = Dimmed(screen, "WinPopup");
            // The component sits on the holder, so switching its object on or off takes the dimmed
            // backing along. Claim is bound to the popup's own method here, unlike the jackpot's,
            // which goes straight to the controller.
            var popup = holder.AddComponent<ScratchWinPopup>();
            var panel = Ui.At(holder, "Panel", 270, 480, 420, 420);
            Ui.Picture(panel, PopupArt.Card, preserveAspect: false);
            var icon = Ui.Box(panel, "Icon", Middle, new Vector2(130, 130), new Vector2(0, 70));
            popup.iconImg = Ui.Picture(icon, GemArt.Diamond);
            popup.amountText = Ui.Label(panel, "Amount", "", 44, Palette.Gold, bold: true);
            popup.amountText.transform.Place(Middle, new Vector2(380, 54), new Vector2(0, -20));
            popup.subText = Ui.Label(panel, "Subtext", "", 22, Palette.Text, bold: true);
            popup.subText.transform.Place(Middle, new Vector2(380, 30), new Vector2(0, -64));
            var claim = Ui.Button(panel, "Claim", "CLAIM", new Vector2(0.5f, 0f), new Vector2(240, 72), new Vector2(0, 64), Palette.Green, Color.white, captionSize: 30);
            claim.AddAction(popup.claim);
            popup.claimButton = claim.gameObject;
            holder.SetActive(false);
            c.winPopup = popup;
        }

        private static void BuildFreeCardsPopup(GameObject screen, BonusScratchController c)
        {
            // Over the lobby too: free cards arrive on the way in.
            var holder = Dimmed(screen.parent, "FreeCardsPopup");
            var panel = Ui.At(holder, "Panel", 270, 480, 440, 440);
            Ui.Picture(panel, PopupArt.Card, preserveAspect: false);
            var icon = Ui.Box(panel, "Icon", Middle, new Vector2(190, 150), new Vector2(0, 60));
            Ui.Picture(icon, CollectableArt.ScratchCard);
            c.freeCardsPopupText = Ui.Label(panel, "Amount", "", 48, Palette.Gold, bold: true);
            c.freeCardsPopupText.transform.Place(new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(0, -50));
            var sub = Ui.Label(panel, "Subtitle", "SCRATCH CARDS", 24, Palette.Text, bold: true);
            sub.transform.Place(Middle, new Vector2(400, 34), new Vector2(0, -50));
            var ok = Ui.Button(panel, "Close", "OK", new Vector2(0.5f, 0f), new Vector2(220, 72), new Vector2(0, 70),
                Palette.Green, Color.white, captionSize: 30);
            ok.AddAction(c.closeFreeCardsPopup);
            // Needed here, since the popup is not inside the screen and would otherwise stay
            // visible in the lobby after building.
            holder.SetActive(false);
            c.freeCardsPopup = holder;
        }

        /// <summary>
        /// Puts a red count badge on the lobby's prizes entry. The entry must be built already: if
        /// it isn't found, this returns quietly and leaves the controller's lobbyAmount and
        /// lobbySign unset.
        /// </summary>
        public static void BuildLobbySign(GameObject lobby, BonusScratchController c)
        {
            var entry = lobby.Find("Entries/Prizes");
            if (entry == null) return;
            var sign = Ui.Box(entry, "ScratchSign", new Vector2(1f, 1f), new Vector2(26, 26), new Vector2(2, 2));
            // A side of 26 with radius 13 makes a circle. It takes no presses, so it doesn't block
            // the entry's corner.
            Ui.Fill(sign, Palette.Red, 13).raycastTarget = false;
            c.lobbyAmount = Ui.Label(sign, "Amount", "", 15, Color.white, bold: true);
            sign.SetActive(false);
            c.lobbySign = sign;
        }

        /// <summary>
        /// Gives the two ends of eight parallel lines, every other one reversed, so the end of one
        /// is next to the start of the following one and the marker never runs back across the
        /// foil. It runs from the initialiser of Paths and so relies on no other static field.
        /// </summary>
        private static Vector2[] ZigZag(bool rows)
        {
            const int Lines = 8;
            var points = new List<Vector2>();
            for (int i = 0; i < Lines; i++)
            {
                // Spreads the lines evenly from 0.06 to 0.94. For rows, i = 0 runs from (0.04,
                // 0.06) to (0.96, 0.06), and i = 1 comes back from (0.96, 0.186) to (0.04, 0.186).
                float across = 0.06f + 0.88f * i / (Lines - 1);
                float from = i % 2 == 0 ? 0.04f : 0.96f, to = 1f - from;
                points.Add(rows ? new Vector2(from, across) : new Vector2(across, from));
                points.Add(rows ? new Vector2(to, across) : new Vector2(across, to));
            }
            return points.ToArray();
        }

        /// <summary>
        /// Winds inward in five turns of 32 steps each, with the radius falling by 0.1 per turn.
        /// The loop includes 160 so that t reaches 1 and the path ends near the middle.
        /// </summary>
        private static Vector2[] Spiral()
        {
            var points = new List<Vector2>();
            for (int i = 0; i <= 160; i++)
            {
                float t = i / 160f;
                float angle = t * MathF.PI * 2f * 5f;
                // Goes from 0.53 down to 0.03, so the first point is (1.03, 0.5), just past the
                // foil's edge. Halfway, at i = 80, the angle is five half turns and the radius
                // 0.28, which gives (0.22, 0.5).
                float radius = 0.5f * (1f - t) + 0.03f;
                points.Add(new Vector2(0.5f + MathF.Cos(angle) * radius, 0.5f + MathF.Sin(angle) * radius));
            }
            return points.ToArray();
        }
    }

    /// <summary>Tells the controller when the screen is shown.</summary>
    public sealed class ScratchScreen : Behaviour
    {
        /// <summary>
        /// Reaches the controller through its static instance, and does nothing if there is none
        /// when the screen is enabled.
        /// </summary>
        protected override void OnEnable() => BonusScratchController.instance?.onShowScreen();
    }

    /// <summary>The scratch cards' screen and its popups, under the lobby's header.</summary>
    public sealed class ScratchFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            // The controller must already be on the systems object, as the builder writes to it at
            // once and has no fallback for null. The lobby's header and entries must be built
            // before this as well.
            var controller = scene.Systems.GetComponent<BonusScratchController>();
            var lobby = scene.Lobby.Lobby;
            scene.ScreenFlow.ScratchersScreen = ScratchBuilder.Build(lobby, controller, scene.Lobby.Header);
            ScratchBuilder.BuildLobbySign(lobby, controller);
        }
    }
}
