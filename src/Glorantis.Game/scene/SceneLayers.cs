using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>The scene's layers under the canvas; each is one object, made once, named after its layer.</summary>
    public enum SceneLayer
    {
        Screens,
        Overlays,
        Popups,
        FlyingRewards,
        StatusOverlays,
        Sheets,
        Adverts,
    }

    public static class SceneLayers
    {
        /// <summary>Bottom to top: a later layer draws over an earlier one and takes presses first.</summary>
        public static readonly IReadOnlyList<(SceneLayer Layer, string Holds)> Order =
        [
            (SceneLayer.Screens, "full screens: lobby, quiz, rewards, loading, login"),
            (SceneLayer.Overlays, "what covers a screen without being a popup: the splash, the account-found card"),
            (SceneLayer.Popups, "the popups, with the busy overlay, the error popup and the blocker kept on top"),
            (SceneLayer.FlyingRewards, "reward icons flying to their counters and the notice of sats won, over any popup that paid them"),
            (SceneLayer.StatusOverlays, "update required, not live, network down: they stop the game"),
            (SceneLayer.Sheets, "the platform's own sheets (sign-in provider), over the game's overlays"),
            (SceneLayer.Adverts, "a showing advert covers everything"),
        ];

        /// <summary>Makes every layer under the canvas, in order.</summary>
        public static Dictionary<SceneLayer, GameObject> Make(GameObject canvas)
        {
            var layers = new Dictionary<SceneLayer, GameObject>();
            foreach (var (layer, _) in Order) layers[layer] = Ui.Node(canvas, layer.ToString());
            return layers;
        }
    }
}
