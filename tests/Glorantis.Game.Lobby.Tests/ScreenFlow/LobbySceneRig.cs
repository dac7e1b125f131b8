using System.Numerics;
using System.Text.Json;
using Glorantis.Backend.Data.Rules;
using Glorantis.Engine;

namespace Glorantis.Tests.ScreenFlow
{
    /// <summary>
    /// The lobby as the scene builder makes it, headless on a manual clock, with the shipped game rules
    /// (optionally edited) and no backend: the carousel is built as the first player state would build it.
    /// </summary>
    internal sealed class LobbySceneRig : IDisposable
    {
        public LobbySceneRig(Action<GameRulesResponse> editRules = null, int playerLevel = 1, bool build = true)
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            Halvo.PlayerPrefs.SetInt(LevelController.levelString, playerLevel);
            Frames = new FrameStepper();
            var systems = new GameObject("Systems");
            systems.SetActive(false);
            systems.AddComponent<LadderAssets>();
            Rules = JsonSerializer.Deserialize<GameRulesResponse>(GameRulesDocument.Default.Json, AWS.JsonOptions);
            editRules?.Invoke(Rules);
            systems.AddComponent<GameRules>().rules = Rules;
            var canvas = new GameObject("Canvas");
            canvas.transform.Stretch();
            // As the scene builder does: built hidden, then shown, so each component wakes wired.
            Lobby = Ui.Node(canvas, "Lobby");
            Lobby.SetActive(false);
            Parts = LobbyBuilder.Build(Lobby, systems);
            systems.SetActive(true);
            Lobby.SetActive(true);
            Step();
            if (build) Build();
        }

        public FrameStepper Frames { get; }
        public GameRulesResponse Rules { get; }
        public GameObject Lobby { get; }
        public LobbyParts Parts { get; }
        public Scene Scene => Frames.Scene;
        public LobbyCarousel Ladders => Parts.Ladders;
        public SnapCarousel Snap => Parts.Snap;

        /// <summary>What the first get-state reply does: builds the carousel, which turns to the first ladder a frame later.</summary>
        public void Build()
        {
            Parts.Hub.setLobbyLadders();
            Settle();
        }

        public void Step(int frames = 1) => Frames.Step(frames);

        /// <summary>Lets a snap run out (the carousel eases over 0.3 s).</summary>
        public void Settle() => Frames.Step(40);

        public GameObject Find(string path) => Scene.Find("Canvas/Lobby/" + path) ?? throw new InvalidOperationException("No object at " + path);

        /// <summary>A point in the carousel's middle row, in canvas pixels.</summary>
        public static Vector2 Middle(float x) => new(x, 560);

        public void Dispose()
        {
            Frames.Dispose();
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
        }
    }
}
