/*
 * Builds three full-size cards on the status layer and gives them to a StatusChecker on the
 * systems object. StatusOverlaysFeature then stores that checker in scene.Status. The cards all
 * come from Overlay, differ in their name, texts and button, and start inactive, so none is seen
 * until it is switched on.
 */
using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The three blocking overlays: update required, game not live, network down.</summary>
    public static class StatusOverlaysBuilder
    {
        /// <summary>Puts the overlays straight into <paramref name="layer"/>, which holds nothing else.</summary>
        public static StatusChecker Build(GameObject layer, GameObject systems)
        {
            // Lives on the systems object and not on an overlay, so switching the overlays off
            // does not switch the checker off.
            var checker = systems.AddComponent<StatusChecker>();

            var update = Overlay(layer, "Update", "Update required",
                "A new version of Glorantis is ready.\nUpdate to keep playing.", "UPDATE", out var updateButton);
            checker.updatePopup = update;
            // The update button gets its behaviour from a component on its own object, while the
            // try-again button is handed to the checker as a plain button.
            checker.updateButton = updateButton.gameObject.AddComponent<OpenExternalLinkButton>();

            // A null action means no button: the player has nothing to press, and the overlay
            // stays until code hides it.
            checker.livePopup = Overlay(layer, "NotLive", "We'll be right back",
                "Glorantis is taking a short break.\nPlease come back soon.", null, out _);

            // Added last, so it covers the other two if more than one is active.
            checker.networkDown = Overlay(layer, "NetworkDown", "No connection",
                "Check your internet connection\nand try again.", "TRY AGAIN", out var tryAgain);
            checker.tryAgain = tryAgain;
            return checker;
        }

        /// <summary>
        /// Sets button to null when action is null, so a caller that passes null must not use the
        /// result.
        /// </summary>
        private static GameObject Overlay(GameObject parent, string name, string title, string body, string action, out Button button)
        {
            var overlay = Ui.Node(parent, name);
            // Opaque: it blocks everything under it, and shows none of it, so no popup left open beneath reads as stacked.
            Ui.Fill(overlay, Palette.Backdrop);
            var card = Ui.Box(overlay, "Content", new Vector2(0.5f, 0.5f), new Vector2(440, 300));
            // Fill returns the card's own Image, so the outline follows the same rounded shape.
            var cardImage = Ui.Fill(card, Palette.Panel, 28);
            cardImage.outlineColor = Palette.PanelEdge;
            cardImage.outlineWidth = 3;
            Ui.Label(Ui.Box(card, "Title", new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(0, -60)), "Text", title, 32, Palette.Gold, bold: true);
            Ui.Label(Ui.Box(card, "Body", new Vector2(0.5f, 0.5f), new Vector2(400, 100), new Vector2(0, 10)), "Text", body, 22, Palette.Text);
            button = action == null ? null
                : Ui.Button(card, "Action", action, new Vector2(0.5f, 0f), new Vector2(240, 60), new Vector2(0, 60), Palette.Gold, Palette.BackgroundBottom);
            // The parts are complete before the overlay is switched off, and references to them
            // stay valid while it is inactive.
            overlay.SetActive(false);
            return overlay;
        }
    }

    public sealed class StatusOverlaysFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => scene.Status = StatusOverlaysBuilder.Build(scene.Layer(SceneLayer.StatusOverlays), scene.Systems);
    }
}
