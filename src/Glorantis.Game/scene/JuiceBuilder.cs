using System.Numerics;
using Glorantis.Engine;

namespace Glorantis
{
    /// <summary>
    /// The reward fly-to-target effect: an overlay above the screens that the icons fly in, the icon, scratch
    /// prize and reward box templates, and the spawner with its pictures. The targets (header counters, lobby
    /// buttons, the quiz header's tickets) are set by the features of those screens, through the build context.
    /// </summary>
    public static class JuiceBuilder
    {
        public static readonly Vector2 IconSize = new(44, 44);
        public static readonly Vector2 ScratchPrizeSize = new(110, 88);
        public static readonly Vector2 BoxSize = new(30, 30);

        public static JuiceSpawner Build(GameObject canvas, GameObject systems)
        {
            var overlay = Ui.Node(canvas, "Juice");
            var templates = new GameObject("Templates", overlay);
            templates.SetActive(false);

            var spawner = systems.AddComponent<JuiceSpawner>();
            spawner.juiceCanvas = overlay.transform;
            spawner.spawnItemTemplate = Icon(templates, "SpawnItem", IconSize);
            spawner.spawnScratchItemTemplate = Icon(templates, "SpawnScratchItem", ScratchPrizeSize);

            var box = Ui.Box(templates, "RewardsBox", new Vector2(0.5f, 0.5f), BoxSize);
            Ui.Picture(box, CollectableArt.TintableBox);
            Ui.Group(box, 0f).blocksRaycasts = false;
            spawner.rewardsBoxTemplate = box;

            spawner.diamondsImg = GemArt.Diamond;
            spawner.satsImg = GemArt.Sats;
            spawner.lottoImg = CollectableArt.LottoBall;
            spawner.scratchersImg = CollectableArt.ScratchCard;
            return spawner;
        }

        private static GameObject Icon(GameObject parent, string name, Vector2 size)
        {
            var go = Ui.Box(parent, name, new Vector2(0.5f, 0.5f), size);
            Ui.Picture(go, GemArt.Diamond).color = Color.white with { a = 0f };
            go.AddComponent<JuiceItem>();
            return go;
        }
    }

    /// <summary>The flying rewards, built before the screens so that each screen's feature can set the targets it owns.</summary>
    public sealed class FlyingRewardsFeature : ISceneFeature
    {
        public void Build(SceneBuildContext scene) => scene.FlyingRewards = JuiceBuilder.Build(scene.Layer(SceneLayer.FlyingRewards), scene.Systems);
    }
}
