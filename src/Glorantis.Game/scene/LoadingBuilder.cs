/*
 * Builds the loading screen as a tree of UI nodes and wires up the controller that runs it.
 * LoadingBuilder.Build makes the nodes under the given canvas and hands back the bar image and
 * status text through out parameters; LoadingFeature.Build calls it, then puts a LoadingController
 * on the shared systems object and gives it those references. The lobby must already be built,
 * because its root object is read from the scene context.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The loading screen: studio backdrop, the title, the bar and its status text.</summary>
    public static class LoadingBuilder
    {
        public static GameObject Build(GameObject canvas, out Image bar, out Text status)
        {
            var loading = Ui.Node(canvas, "Loading");
            Ui.Group(loading);
            var bg = Ui.Node(loading, "Background");
            Ui.Gradient(bg, Palette.BackgroundTop, Palette.BackgroundBottom).raycastTarget = true; // covers the lobby
            Ui.Picture(Ui.Node(loading, "Beams"), StudioArt.Beams, preserveAspect: false);

            var title = Ui.Box(loading, "Title", new Vector2(0.5f, 0.62f), new Vector2(500, 120));
            // Made before the gold label so that it is drawn beneath it, moved 3 right and 4 down.
            Ui.Label(title, "Shadow", "GLORANTIS", 68, Palette.Shadow, bold: true).transform.anchoredPosition = new Vector2(3, -4);
            Ui.Label(title, "Text", "GLORANTIS", 68, Palette.Gold, bold: true);
            var tagline = Ui.Box(loading, "Tagline", new Vector2(0.5f, 0.555f), new Vector2(480, 40));
            Ui.Label(tagline, "Text", "Climb the ladder. Win real prizes.", 22, Palette.TextDim);

            var track = Ui.Box(loading, "Bar", new Vector2(0.5f, 0.2f), new Vector2(400, 26));
            Ui.Fill(track, Palette.Panel, 13).outlineWidth = 0;
            var trackImage = track.GetComponent<Image>();
            trackImage.outlineColor = Palette.PanelEdge;
            trackImage.outlineWidth = 2;
            var fill = Ui.Node(track, "Fill");
            // The inset of 3 keeps the fill inside the track's 2-wide outline: a 400 by 26 track
            // leaves 394 by 20.
            fill.transform.Stretch(left: 3, top: 3, right: 3, bottom: 3);
            bar = Ui.Picture(fill, StudioArt.BarFill, preserveAspect: false);
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillAmount = 0;

            var statusBox = Ui.Box(loading, "Status", new Vector2(0.5f, 0.2f), new Vector2(480, 36), new Vector2(0, -40));
            status = Ui.Label(statusBox, "Text", "", 22, Palette.Text);
            return loading;
        }
    }

    /// <summary>The loading screen and its controller, which opens the lobby when the player's state is in.</summary>
    public sealed class LoadingFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            var screen = LoadingBuilder.Build(scene.Layer(SceneLayer.Screens), out var bar, out var status);
            var loading = scene.Systems.AddComponent<LoadingController>();
            loading.loadingScreen = screen;
            // Needs scene.Lobby to be set already, so LobbyFeature has to build before this
            // feature does.
            loading.lobby = scene.Lobby.Lobby;
            loading.loadingBar = bar;
            loading.barText = status;
            loading.deviceChecker = scene.Device;
            loading._email = new Halvo.StringVar { name = "email", StartingValue = "" };
            scene.Loading = loading;
        }
    }
}
