namespace Glorantis
{
    /// <summary>The day streak, counted when the systems wake.</summary>
    public sealed class DayStreakFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => scene.Systems.AddComponent<Halvo.DayStreakTracker>();
    }
}
