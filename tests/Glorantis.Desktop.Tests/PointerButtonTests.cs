using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests;

public class PointerButtonTests
{
    [Theory]
    // down before, the frame's press edge, release edge, state at its end → what the scene is told
    [InlineData(false, false, false, false, "")]
    [InlineData(false, true, false, true, "down")]
    [InlineData(true, false, false, true, "")]
    [InlineData(true, false, true, false, "up")]
    [InlineData(false, true, true, false, "down up")]     // a click shorter than a frame
    [InlineData(true, true, true, true, "up down")]       // released and pressed again within a frame
    [InlineData(false, false, false, true, "down")]       // a press whose edge was missed
    [InlineData(true, false, false, false, "up")]         // a release whose edge was missed (minimised)
    public void EachFrameBecomesDownsAndUpsInOrder(bool downBefore, bool pressed, bool released, bool isDown, string expected)
    {
        using var scene = new SceneWithButton();
        var button = new PointerButton();
        if (downBefore) button.Feed(scene.Input, scene.BesideTheButton, new ButtonFrame(true, false, true));
        scene.Events.Clear();

        button.Feed(scene.Input, scene.BesideTheButton, new ButtonFrame(pressed, released, isDown));

        Assert.Equal(expected, string.Join(" ", scene.Events));
        Assert.Equal(isDown, button.IsDown);
    }

    [Fact]
    public void AZeroLengthClickClicksTheButton()
    {
        using var scene = new SceneWithButton();
        var button = new PointerButton();
        button.Feed(scene.Input, scene.Centre, new ButtonFrame(Pressed: true, Released: true, IsDown: false));
        scene.Scene.Tick();
        Assert.Equal(1, scene.Clicks);
        Assert.False(scene.Input.isPointerDown);
    }

    /// <summary>A button in the middle of the canvas that counts its clicks, over a target that records downs and ups.</summary>
    private sealed class SceneWithButton : IDisposable
    {
        public Scene Scene { get; } = new(new ManualClock());
        public InputSystem Input => Scene.Input;
        public Vector2 Centre { get; } = new(270, 480);
        public Vector2 BesideTheButton { get; } = new(270 + 150, 480);
        public List<string> Events { get; } = new();
        public int Clicks;

        public SceneWithButton()
        {
            var target = new GameObject("Target");
            target.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 200));
            target.AddComponent<Engine.Image>();
            target.AddComponent<Probe>().Events = Events;
            // The button takes its own presses; the probe hears the ones beside it.
            var go = new GameObject("Button");
            go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
            go.AddComponent<Engine.Image>();
            go.AddComponent<Button>().onClick.AddListener(() => Clicks++);
        }

        public void Dispose() => Scene.Destroy();
    }

    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }
}
