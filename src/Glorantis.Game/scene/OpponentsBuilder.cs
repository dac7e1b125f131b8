using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The opponent pool and the older ladder screen's live members on the systems object. The older screen's
    /// own object is made hidden and stays so: no live screen opens it.
    /// </summary>
    public sealed class OpponentsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene)
        {
            scene.Systems.AddComponent<PVPAnimationController>();
            var ladder = scene.Systems.AddComponent<LadderScreen>();
            ladder.loginManager = scene.Login;
            ladder.ladderScreen = Ui.Node(scene.Layer(SceneLayer.Screens), "OlderLadder");
            ladder.ladderScreen.SetActive(false);
        }
    }
}
