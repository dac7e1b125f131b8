/*
 * Builds a small canvas in code, with a header, a row of four lobby buttons, a mystery box and a
 * reward to fly from, then lets JuiceBuilder add the overlay and spawner and points the spawner's
 * targets at these boxes. Tests spawn through Spawner, move time on with Run or Game.Step, and
 * read the result from Flying, Boxes and At. Disposing the rig disposes the frame stepper, so each
 * test needs a rig of its own.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis.Tests.Juice
{
    /// <summary>The effect's overlay and spawner as the scene builds them, with stand-in header and lobby targets.</summary>
    public sealed class JuiceRig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the stepper exists by the time
        /// the first GameObject is made.
        /// </summary>
        public readonly FrameStepper Game = new();
        public readonly GameObject Systems;
        public readonly GameObject Canvas;
        public readonly JuiceSpawner Spawner;
        public readonly RectTransform Origin;
        public readonly RectTransform Diamonds, Sats, Ticket, MysteryBox;
        public readonly RectTransform Lifelines, Draws, Lotto, Scratchers;
        public readonly GameObject Buttons;

        public JuiceRig()
        {
            Systems = new GameObject("Systems");
            Systems.AddComponent<LadderAssets>();
            Canvas = new GameObject("Canvas");
            Canvas.transform.Stretch();
            var header = Ui.Box(Canvas, "Header", new Vector2(0.5f, 1f), new Vector2(540, 112));
            Diamonds = Ui.Box(header, "Diamonds", new Vector2(1f, 0.5f), new Vector2(38, 38), new Vector2(-150, 20)).transform;
            Sats = Ui.Box(header, "Sats", new Vector2(1f, 0.5f), new Vector2(38, 38), new Vector2(-150, -24)).transform;
            Ticket = Ui.Box(header, "Ticket", new Vector2(0f, 0.5f), new Vector2(60, 36), new Vector2(60, 0)).transform;
            Buttons = Ui.Box(Canvas, "Buttons", new Vector2(0.5f, 0f), new Vector2(540, 100), new Vector2(0, 50));
            Lifelines = Button("Lifelines", -200);
            Draws = Button("Draws", -70);
            Lotto = Button("Lotto", 70);
            Scratchers = Button("Scratchers", 200);
            MysteryBox = Ui.Box(Canvas, "MysteryBox", new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(40, 160)).transform;
            Origin = Ui.Box(Canvas, "Reward", new Vector2(0.5f, 0.5f), new Vector2(120, 120), new Vector2(0, -40)).transform;

            Spawner = JuiceBuilder.Build(Canvas, Systems);
            // A fixed seed makes the random choices drawn from it repeat from run to run, which
            // the test of the four scatter quarters needs.
            Spawner.random = new System.Random(7);
            Spawner.headerDiamonds = Diamonds;
            Spawner.headerSats = Sats;
            Spawner.ladderTicket = Ticket;
            Spawner.lobbyLifelines = Lifelines;
            Spawner.lobbyDraws = Draws;
            Spawner.lobbyLotto = Lotto;
            Spawner.lobbyScratchers = Scratchers;
            Spawner.mysteryBoxImg = MysteryBox;
        }

        /// <summary>
        /// Places a button x units from the middle of the row. The four share one parent, so a test
        /// can see a highlighted button change its place among its siblings.
        /// </summary>
        private RectTransform Button(string name, float x)
        {
            var go = Ui.Box(Buttons, name, new Vector2(0.5f, 0.5f), new Vector2(90, 80), new Vector2(x, 0));
            Ui.Fill(go, Palette.Panel, 12);
            return go.transform;
        }

        public GameObject Overlay => Spawner.juiceCanvas.gameObject;

        /// <summary>The icons and boxes now flying, newest last.</summary>
        public List<JuiceItem> Flying => Overlay.children.Select(c => c.GetComponent<JuiceItem>()).Where(i => i != null && i.flying).ToList();
        /// <summary>
        /// Unlike Flying, this keeps boxes that have landed, so a test can check a box at rest and
        /// see that the next spawn uses it again.
        /// </summary>
        public List<JuiceBox> Boxes => Overlay.children.Select(c => c.GetComponent<JuiceBox>()).Where(b => b != null).ToList();

        /// <summary>
        /// Rounds to the nearest whole number of frames, so successive calls can drift slightly
        /// from the sum of their seconds, and less than half a frame steps nothing.
        /// </summary>
        public void Run(float seconds) => Game.Step((int)MathF.Round(seconds / FrameStepper.FrameSeconds));

        public static Vector2 At(RectTransform t) => JuiceSpawner.WorldPosition(t);

        public void Dispose() => Game.Dispose();
    }
}
