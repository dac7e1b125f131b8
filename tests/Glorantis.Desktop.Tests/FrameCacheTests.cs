/*
 * Checks two steps between a scene and its pixels: display lists, which record a frame for replay
 * and comparison, and LayerCache, which holds the still parts of a scene as layers. PanelScene
 * offers something for each named change to act on, and Change applies one of them. The tests then
 * require the change to show both in a new recording and in the pixels drawn through the cache. A
 * cache has to see several frames of one scene before it holds layers, and it is given back
 * through Offscreen.Release.
 */
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Desktop.Tests.Screens;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Tests;

/// <summary>Frames recorded before they are drawn: the recording draws what direct drawing draws, and tells changes apart.</summary>
public class FrameCacheTests
{
    /// <summary>A panel with each kind of thing a change can touch: a rounded fill, a faded group, text, a clip, a sprite.</summary>
    private sealed class PanelScene : IDisposable
    {
        /// <summary>
        /// The order in which nodes are made matters: the spinner comes after the title and badge
        /// and before the clip, which leaves still content on both sides of the moving part.
        /// </summary>
        public PanelScene()
        {
            Scene = new Scene(new ManualClock());
            Panel = Node("Panel", null, new Vector2(0.5f, 0.5f), new Vector2(420, 360));
            var fill = Panel.AddComponent<Engine.Image>();
            fill.SetRounded(24);
            fill.color = new EColor(0.15f, 0.3f, 0.8f);
            Group = Panel.AddComponent<CanvasGroup>();
            Group.alpha = 0.9f;

            var title = Node("Title", Panel, new Vector2(0.5f, 0.2f), new Vector2(380, 60));
            Title = title.AddComponent<Text>();
            Title.text = "Cached 1,250";
            Title.fontSize = 34;
            Title.alignment = TextAnchor.MiddleCenter;

            var badge = Node("Badge", Panel, new Vector2(0.2f, 0.6f), new Vector2(80, 80));
            Badge = badge.AddComponent<Engine.Image>();
            Badge.color = new EColor(0.9f, 0.1f, 0.1f);

            // Turns a little every frame, between layers that stay.
            Spinner = Node("Spinner", Panel, new Vector2(0.5f, 0.45f), new Vector2(120, 14));
            Spinner.AddComponent<Engine.Image>().color = new EColor(1, 1, 1, 0.7f);

            Clip = Node("Clip", Panel, new Vector2(0.65f, 0.65f), new Vector2(160, 100));
            // The mask cuts its children to its rectangle without drawing anything itself.
            Clip.AddComponent<Mask>().showMaskGraphic = false;
            // At 400 wide the stripe sticks out of the 160 wide clip, so widening the clip
            // uncovers more of it.
            var stripe = Node("Stripe", Clip, new Vector2(0.5f, 0.5f), new Vector2(400, 40));
            stripe.AddComponent<Engine.Image>().SetGradient(new EColor(1, 0.8f, 0.1f), new EColor(0.1f, 0.9f, 0.3f), GradientDirection.Horizontal);
            Stripe = stripe;
        }

        public Scene Scene { get; }
        public GameObject Panel { get; }
        public CanvasGroup Group { get; }
        public Text Title { get; }
        public Engine.Image Badge { get; }
        public GameObject Clip { get; }
        public GameObject Spinner { get; }
        public GameObject Stripe { get; }

        private static GameObject Node(string name, GameObject? parent, Vector2 anchor, Vector2 size)
        {
            var go = new GameObject(name, parent);
            go.transform.Place(anchor, size);
            return go;
        }

        public void Dispose() => Scene.Destroy();
    }

    /// <summary>
    /// Records with headless font metrics, so comparing frames needs no display.
    /// </summary>
    private static DisplayList Record(Scene scene)
    {
        var list = new DisplayList(HeadlessFontMetrics.Instance);
        SceneRenderer.Render(scene, list);
        return list;
    }

    [Fact]
    public void ASceneRecordedAndReplayedDrawsTheSamePixelsAsDrawnDirectly()
    {
        NeedsDisplay.Ensure();
        using var panel = new PanelScene();
        var direct = Offscreen.Render(540, 960, r => SceneRenderer.Render(panel.Scene, r));
        var replayed = Offscreen.RenderToImage(panel.Scene, 540, 960);
        ScreenShots.Save(replayed, "frame-recorded-panel");
        // Replaying must match to the last pixel value; no tolerance is given here, unlike in the
        // layer tests.
        Assert.Equal(direct.Pixels, replayed.Pixels);
    }

    /// <summary>
    /// Each name needs a case in Change. The switch has no default, so an unknown name would leave
    /// the scene as it was and the tests would report the change as unseen.
    /// </summary>
    public static TheoryData<string> Changes => ["transform", "colour", "alpha", "text", "image", "activity", "clip"];

    private static void Change(PanelScene p, string change)
    {
        switch (change)
        {
            // Half a unit is enough: a recording has to tell even such small moves apart.
            case "transform": p.Badge.transform.anchoredPosition += new Vector2(0.5f, 0); break;
            // Only blue moves, from 0.1 to 0.12, about 5 levels out of 255.
            case "colour": p.Badge.color = new EColor(0.9f, 0.1f, 0.12f); break;
            case "alpha": p.Group.alpha = 0.8f; break;
            // The new text is as long as the old and differs only in its last digit, so the
            // content itself has to be compared.
            case "text": p.Title.text = "Cached 1,251"; break;
            case "image": p.Badge.sprite = Sprite.Painted("dot", new Vector2(80, 80), (r, rect, tint) => r.FillCircle(rect.center, 30, tint)); break;
            case "activity": p.Stripe.SetActive(false); break;
            case "clip": p.Clip.transform.sizeDelta += new Vector2(60, 0); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameIsTheSameUntilSomethingChangesAndThenDiffers(string change)
    {
        using var panel = new PanelScene();
        var first = Record(panel.Scene);
        // Two empty recordings would also be the same, so the first must hold something.
        Assert.True(first.Count > 5);
        Assert.True(Record(panel.Scene).SameAs(first), "an unchanged scene recorded a different frame");
        Change(panel, change);
        Assert.False(Record(panel.Scene).SameAs(first), $"a change of {change} went unseen");
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void LayersDrawWhatDirectDrawingDrawsAndEachKindOfChangeRedrawsThem(string change)
    {
        NeedsDisplay.Ensure();
        using var panel = new PanelScene();
        // With stableFrames at 2, layers can form within the few warm-up frames below.
        var cache = new LayerCache(stableFrames: 2, minWeight: 0);
        try
        {
            RgbaImage Frame()
            {
                // Only Frame turns the spinner. A direct render made right after it shows the same
                // angle, so the two images can be compared; another Frame in between would break
                // that.
                panel.Spinner.transform.localRotation += 7f;
                return Offscreen.RenderToImage(panel.Scene, 540, 960, cache);
            }
            for (int i = 0; i < 4; i++) Frame();
            // The spinner keeps moving, so the panel is held in layers before and after it.
            Assert.True(cache.LayerCount >= 2, $"{cache.LayerCount} layers");
            long built = cache.LayersBuilt;
            var still = Frame();
            // The spinner moved in this frame, yet no layer was built: the layers around it were
            // reused.
            Assert.Equal(built, cache.LayersBuilt);
            Assert.True(Pixels.LargestDifference(still, Offscreen.RenderToImage(panel.Scene, 540, 960)) <= 2, "layers differ from direct drawing");

            Change(panel, change);
            // The first frame after the change must already be right; the cache gets no extra
            // frames to notice it.
            var cached = Frame();
            var direct = Offscreen.RenderToImage(panel.Scene, 540, 960);
            ScreenShots.Save(cached, "frame-cache-" + change);
            Assert.True(Pixels.LargestDifference(still, direct) > 40, $"the {change} change is not visible");
            Assert.True(Pixels.LargestDifference(cached, direct) <= 2, $"after a change of {change} the layers show the old frame");
            // Once the change has settled the panel is in layers again, and they still draw it right.
            for (int i = 0; i < 3; i++) Frame();
            Assert.True(cache.LayerCount >= 1, "nothing is held in layers after the change settled");
            // Arguments are evaluated from left to right, so Frame turns the spinner before the
            // direct render and both images show the same angle.
            Assert.True(Pixels.LargestDifference(Frame(), Offscreen.RenderToImage(panel.Scene, 540, 960)) <= 2, "the new layers differ from direct drawing");
        }
        finally { Offscreen.Release(cache); }
    }

    /// <summary>
    /// An opaque backdrop, then a spinner, then bars at the top and bottom only: the backdrop's layer replaces
    /// what is under it and the bars' layer is laid down only where its tiles hold something.
    /// </summary>
    [Fact]
    public void AnOpaqueBackdropAndASparseLayerDrawWhatDirectDrawingDraws()
    {
        NeedsDisplay.Ensure();
        var scene = new Scene(new ManualClock());
        var cache = new LayerCache(stableFrames: 2, minWeight: 0);
        try
        {
            static GameObject Box(string name, Vector2 anchor, Vector2 size, EColor colour)
            {
                var go = new GameObject(name);
                go.transform.Place(anchor, size);
                go.AddComponent<Engine.Image>().color = colour;
                return go;
            }
            // Made first, so it is drawn beneath the rest. It covers the whole canvas in opaque
            // colours, so nothing under it can show through.
            var back = new GameObject("Back");
            back.transform.Stretch();
            back.AddComponent<Engine.Image>().SetGradient(new EColor(0.1f, 0.1f, 0.3f), new EColor(0.4f, 0.1f, 0.2f), GradientDirection.Vertical);
            var spinner = Box("Spinner", new Vector2(0.5f, 0.5f), new Vector2(300, 20), new EColor(1, 1, 1, 0.6f));
            // This bar is partly transparent, so its layer has to blend with what lies below to
            // match direct drawing.
            Box("Top", new Vector2(0.5f, 0.05f), new Vector2(500, 70), new EColor(0.9f, 0.7f, 0.1f, 0.8f));
            Box("Bottom", new Vector2(0.3f, 0.95f), new Vector2(130, 50), new EColor(0.1f, 0.8f, 0.5f));

            RgbaImage Frame()
            {
                spinner.transform.localRotation += 11f;
                return Offscreen.RenderToImage(scene, 540, 960, cache);
            }
            for (int i = 0; i < 5; i++) Frame();
            Assert.True(cache.LayerCount >= 2, $"{cache.LayerCount} layers");
            var cached = Frame();
            // The backdrop alone covers the canvas once, and laying down the bars' layer in full
            // would bring the figure to about 2. The bars themselves cover 41,500 of 518,400
            // pixels, about 8 percent, which leaves room for tiles only partly filled.
            Assert.True(cache.CanvasesLastFrame < 1.6f, $"{cache.CanvasesLastFrame:F2} canvases laid down");
            Assert.True(Pixels.LargestDifference(cached, Offscreen.RenderToImage(scene, 540, 960)) <= 2, "tiled layers differ from direct drawing");
        }
        finally
        {
            Offscreen.Release(cache);
            scene.Destroy();
        }
    }
}
