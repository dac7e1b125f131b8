/*
 * Checks that building the scene leaves no public scene reference null, using WiringCheck to walk
 * the finished objects. One test runs it over the started game and expects an empty list. Another
 * adds a deliberately incomplete feature after the ordinary ones and expects just its two gaps,
 * which shows that an empty list means something. The last reads a shared reference from a context
 * on which no feature has been built and expects an exception.
 */
using Glorantis.Engine;
using Xunit;

namespace Glorantis.Tests.SceneBuild
{
    /// <summary>The built scene's wiring: every reference a builder owes is set, and the check itself notices a gap.</summary>
    public sealed class SceneWiringTests
    {
        [Fact]
        public async Task EveryReferenceOfTheBuiltSceneIsSet()
        {
            await using var game = await GameHost.StartAsync();
            var unset = WiringCheck.UnsetReferences(game.Scene.roots);
            Assert.True(unset.Count == 0, "left unset by the builders:\n  " + string.Join("\n  ", unset));
        }

        /// <summary>A feature that forgets its needle and leaves a hole in its marks.</summary>
#pragma warning disable CS0649 // the needle and the spare are left unset on purpose
        private sealed class Gauge : Behaviour
        {
            public Text needle;
            public Image face;
            public List<Image> marks = new();
            [NotWired("a test of the opt-out")]
            public GameObject spare;
        }
#pragma warning restore CS0649

        private sealed class GaugeFeature : ISceneFeature
        {
            public void Build(SceneBuildContext scene)
            {
                var go = Ui.Node(scene.Layer(SceneLayer.Overlays), "Gauge");
                var gauge = go.AddComponent<Gauge>();
                gauge.face = Ui.Fill(go, Color.white);
                gauge.marks.Add(gauge.face);
                // The null follows a valid element, so the list itself is set and the gap must be
                // reported by index, as marks[1].
                gauge.marks.Add(null);
            }
        }

        [Fact]
        public void TheCheckNamesWhatAFeatureLeftUnset()
        {
            Halvo.PlayerPrefs.Store = new MemoryKeyValueStore();
            using var frames = new FrameStepper();
            GameSceneBuilder.Build([.. GameSceneBuilder.Features, new GaugeFeature()]);

            var unset = WiringCheck.UnsetReferences(frames.Scene.roots);

            // face is set and spare opts out, so neither is listed. The exact match also requires
            // the ordinary features to leave nothing unset.
            Assert.Equal(["Canvas/Overlays/Gauge: Gauge.needle", "Canvas/Overlays/Gauge: Gauge.marks[1]"], unset);
        }

        [Fact]
        public void ASharedReferenceReadBeforeItsFeatureFailsNamingIt()
        {
            using var frames = new FrameStepper();
            var scene = SceneBuildContext.Create(new GameObject("Canvas"), new GameObject("Systems"));

            var e = Assert.Throws<InvalidOperationException>(() => scene.HeaderIcons);
            Assert.Contains("the lobby", e.Message);
            Assert.NotNull(scene.BusyOverlay); // made with the context, before any feature
        }
    }
}
