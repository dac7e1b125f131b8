/*
 * Lays out the rewards screen shown at the end of a ladder and fills a LadderRewardsController
 * with references to its parts. Build makes the backdrop and titles, calls Row three times for the
 * prizes, then adds the confetti and the collect button. The controller sits on the systems
 * object, so deactivating the screen does not deactivate it. No button gets an action here: the
 * controller and the row components receive the buttons themselves.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// Builds "LadderRewards", the end-of-ladder rewards screen (closed): a title, the three prize rows
    /// (diamonds, box, tickets) each with its double button and doubled mark, confetti and the collect button,
    /// and the <see cref="LadderRewardsController"/> on the systems object.
    /// </summary>
    public static class LadderRewardsBuilder
    {
        /// <summary>
        /// Rows are spaced by height plus gap, 124 + 18 = 142 from centre to centre.
        /// </summary>
        public const float RowWidth = 470f, RowHeight = 124f, RowGap = 18f;

        private static readonly Vector2 Top = new(0.5f, 1f);
        private static readonly Vector2 Bottom = new(0.5f, 0f);
        private static readonly Vector2 Middle = new(0.5f, 0.5f);
        private static readonly Vector2 Left = new(0f, 0.5f);
        private static readonly Vector2 Right = new(1f, 0.5f);

        private static Sprite _ticket;
        /// <summary>
        /// Made on first use and then kept in a static field, so later builds reuse the same ticket
        /// sprite.
        /// </summary>
        private static Sprite TicketIcon => _ticket ??= LadderArt.Ticket("all");

        /// <param name="quizScreen">The quiz screen that the rewards replace; a rig without one may leave it out.</param>
        public static LadderRewardsController Build(GameObject canvas, GameObject systems, GameObject quizScreen = null)
        {
            var screen = Ui.Node(canvas, "LadderRewards");
            Ui.Gradient(screen, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true; // covers the quiz
            var glow = Ui.Box(screen, "Glow", Top, new Vector2(540, 540), new Vector2(0, -40));
            Ui.Picture(glow, BoxRevealArt.Shine).color = Color.white with { a = 0.55f };

            var title = Ui.Label(screen, "Title", "YOU WON!", 54, Palette.Gold, bold: true);
            title.transform.Place(Top, new Vector2(500, 70), new Vector2(0, -150));
            var sub = Ui.Label(screen, "Subtitle", "Watch a video to double a prize!", 22, Palette.TextDim);
            sub.transform.Place(Top, new Vector2(500, 36), new Vector2(0, -208));

            var rows = Ui.Node(screen, "Rows");
            var controller = systems.AddComponent<LadderRewardsController>();
            // The index sets the row's position and the delay staggers its appearance by 0.1 per
            // row. Piles needs at least six entries for this picture.
            controller._diamondsReward = Row(rows, "Diamonds", GemArt.Piles[5], prefix: "", caption: "Diamonds", isBox: false, delay: 0f, index: 0);
            controller._boxReward = Row(rows, "Box", CollectableArt.TintableBox, prefix: "Lvl. ", caption: "Lucky Crate", isBox: true, delay: 0.1f, index: 1);
            controller._ticketsReward = Row(rows, "Tickets", TicketIcon, prefix: "x", caption: "Draw entries", isBox: false, delay: 0.2f, index: 2);
            // Added after the rows because it collects their double buttons. It gets the subtitle
            // and the three buttons together, so the line about doubling can follow whether any
            // offer is left.
            var offer = screen.AddComponent<DoubleOfferSubtitle>();
            offer.subtitle = sub.gameObject;
            foreach (var row in new[] { controller._diamondsReward, controller._boxReward, controller._ticketsReward })
                offer.offers.Add(row._doubleBtn.gameObject);

            // Created after the rows and before the collect button, so confetti falls over the
            // prizes but behind the button.
            var confetti = Ui.Node(screen, "Confetti");
            confetti.AddComponent<ConfettiRain>();
            controller.confetti = confetti;

            var collect = Ui.Button(screen, "Collect", "COLLECT", Bottom, new Vector2(300, 84), new Vector2(0, 130), Palette.Gold, Palette.Panel, captionSize: 34);
            controller.collectButton = collect;

            controller._rewardsScreen = screen;
            // The screen passed in wins; otherwise a child of the canvas named Quiz is looked up.
            // In a rig with neither, the field may end up null.
            controller._quizScreen = quizScreen ?? canvas.Find("Quiz");
            screen.SetActive(false);
            return controller;
        }

        private static LadderRewardUI Row(GameObject rows, string name, Sprite icon, string prefix, string caption, bool isBox, float delay, int index)
        {
            // Centres three rows on the middle one: index 0 is at 142, index 1 at 0 and index 2 at
            // -142. The 1 is the middle index, so another number of rows needs a different one.
            float y = (1 - index) * (RowHeight + RowGap);
            var row = Ui.Box(rows, name, Middle, new Vector2(RowWidth, RowHeight), new Vector2(0, y));
            var ui = row.AddComponent<LadderRewardUI>();
            // The row starts fully transparent, so an active screen shows no prize until something
            // raises this group's alpha.
            ui.group = Ui.Group(row, 0f);
            var panel = Ui.Node(row, "Panel");
            Ui.Fill(panel, Palette.PanelLight, 26).raycastTarget = false;
            var edge = Ui.Node(row, "Edge");
            // The fill is clear, so only the outline is drawn. Its corner radius of 26 must match
            // the panel's or the border will part from the panel at the corners.
            var edgeImage = Ui.Fill(edge, Color.clear, 26);
            edgeImage.outlineColor = Palette.PanelEdge;
            edgeImage.outlineWidth = 2.5f;
            edgeImage.raycastTarget = false;

            var iconGo = Ui.Box(row, "Icon", Left, new Vector2(96, 96), new Vector2(40, 0));
            // Rows of each kind store their picture in boxImg; isBox alone marks the crate row.
            ui.boxImg = Ui.Picture(iconGo, icon);
            ui.isBox = isBox;

            ui._amountText = Ui.Label(row, "Amount", "0", 38, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            ui._amountText.transform.Place(Left, new Vector2(170, 48), new Vector2(176, 14));
            var cap = Ui.Label(row, "Caption", caption, 19, Palette.TextDim, TextAnchor.MiddleLeft);
            cap.transform.Place(Left, new Vector2(170, 28), new Vector2(176, -24));
            ui._counterPrefix = prefix;

            var button = Ui.Button(row, "Double", "DOUBLE", Right, new Vector2(164, 60), new Vector2(-20, 0), Palette.Green, Color.white, captionSize: 22);
            var video = Ui.Box(button.gameObject, "Video", new Vector2(0.5f, 1f), new Vector2(74, 22), new Vector2(0, 6));
            Ui.Fill(video, Palette.Pink, 11).raycastTarget = false;
            Ui.Label(video, "Label", "x2 VIDEO", 13, Color.white, bold: true);
            ui._doubleBtn = button;
            // Relies on Ui.Button naming its caption child Label and giving it a Text; without
            // that child this line throws. The video badge has a Label of its own, one level
            // further down, so the lookup must reach the button's caption and not that one.
            ui._btnText = button.gameObject.Find("Label").GetComponent<Text>();

            // The mark is a gold pill with the word under it on the panel, never on the pill's edge.
            var doubled = Ui.Box(row, "Doubled", Right, new Vector2(120, 70), new Vector2(-42, 0));
            var pill = Ui.Box(doubled, "Pill", new Vector2(0.5f, 1f), new Vector2(120, 48));
            Ui.Fill(pill, Palette.Gold, 24).raycastTarget = false;
            Ui.Label(pill, "Label", "x2", 32, Palette.Panel, bold: true);
            var stamp = Ui.Label(doubled, "Stamp", "DOUBLED", 14, Palette.Gold, bold: true);
            stamp.transform.Place(new Vector2(0.5f, 0f), new Vector2(120, 18));
            // Hidden at first because the mark sits on the same side of the row as the double
            // button.
            doubled.SetActive(false);
            ui._doubled = doubled;
            ui.appearDelay = delay;
            return ui;
        }
    }

    /// <summary>The end-of-ladder rewards screen, over the quiz it replaces.</summary>
    public sealed class LadderRewardsFeature : ISceneFeature
    {
        /// <summary>
        /// Needs scene.Quiz to be set already. The returned controller is dropped here, but it
        /// stays reachable as a component of the systems object.
        /// </summary>
        public void Build(SceneBuildContext scene) => LadderRewardsBuilder.Build(scene.Layer(SceneLayer.Screens), scene.Systems, scene.Quiz.Screen);
    }
}
