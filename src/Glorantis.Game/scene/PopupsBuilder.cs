using System.Numerics;
using Glorantis.Engine;
using static Glorantis.PopupKit;

namespace Glorantis
{
    /// <summary>A feature made only of popups: it stands on nothing but the popups manager, so a popups rig can build it alone.</summary>
    public interface IPopupsFeature : ISceneFeature;

    /// <summary>
    /// The popups layer: the <see cref="PopupsManager"/> on it, and the busy overlay, the error popup and the
    /// input blocker, which stay over every feature's popups. Each feature builds its own popups into the layer.
    /// </summary>
    public static class PopupsBuilder
    {
        public const int StampCount = CodesPopupsFeature.StampCount;
        public const float CardWidth = PopupKit.CardWidth;

        /// <summary>Puts the manager on the layer and makes what every feature shares: the busy overlay and the error popup.</summary>
        public static PopupsManager BuildLayer(GameObject layer)
        {
            var pm = layer.AddComponent<PopupsManager>();
            pm.loadingPopup = BuildBusyOverlay(layer);
            pm.errorPopup = BuildError(layer, pm);
            pm.block = Ui.Node(layer, "Block");
            Ui.Fill(pm.block, Color.clear); // catches every press while the screen is blocked
            pm.block.SetActive(false);
            return pm;
        }

        /// <summary>The overlay, the error popup and the blocker go last, over the popups the features added.</summary>
        public static void KeepOnTop(PopupsManager pm)
        {
            pm.loadingPopup.SetAsLastSibling();
            pm.errorPopup.SetAsLastSibling();
            pm.block.SetAsLastSibling();
        }

        /// <summary>Every feature's popups on their own under <paramref name="canvas"/>, for rigs that draw or drive popups without the whole scene.</summary>
        public static PopupsManager Build(GameObject canvas)
        {
            var scene = SceneBuildContext.Create(canvas, systems: null);
            foreach (var feature in GameSceneBuilder.Features.OfType<IPopupsFeature>()) feature.Build(scene);
            scene.Finish();
            return scene.Popups;
        }

        private static GameObject BuildBusyOverlay(GameObject root)
        {
            var overlay = Ui.Node(root, "LoadingPopup");
            Ui.Fill(overlay, Palette.Backdrop.WithAlpha(0.6f)); // catches presses while a call is under way
            var spinner = Ui.Box(overlay, "Spinner", Middle, new Vector2(110, 110));
            Ui.Picture(spinner, PopupArt.Spinner);
            spinner.AddComponent<Spinner>();
            var label = Ui.Box(overlay, "Label", Middle, new Vector2(300, 40), new Vector2(0, -86));
            Ui.Label(label, "Text", "Please wait…", 22, Palette.TextDim);
            overlay.SetActive(false);
            return overlay;
        }

        private static GameObject BuildError(GameObject root, PopupsManager pm)
        {
            var popup = Slide(root, "ErrorPopup", height: 400, out var card);
            Picture(card, "Icon", PopupArt.ErrorBadge, top: 12, size: 110);
            Title(card, "Oops!", top: 122, size: 44);
            Body(card, "Body", "Something went wrong.\nCheck your connection and try again.", top: 184, height: 90);
            Action(card, "Close", "OK", bottom: 34).AddAction(pm.hideError);
            return popup;
        }
    }
}
