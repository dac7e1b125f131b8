using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Input;
using Glorantis.Engine;

namespace Glorantis.Desktop.Tests;

public class ButtonEdgesTests
{
    [Theory]
    // Frames, space apart: the server's edges that arrived before the frame (P press, R release), then the
    // button's state the frame saw (u up, d down; a change is the frame's own edge); * marks the pointer outside.
    [InlineData("u PRu u", 1)]            // a click shorter than a frame
    [InlineData("u Pu Ru u", 1)]          // its two edges read in different frames
    [InlineData("u PRPRu u", 2)]          // two such clicks between two frames
    [InlineData("Pd d d Ru u", 1)]        // a held press, its edges matching the frames
    [InlineData("u Pu d Ru u", 1)]        // the server's press a frame ahead of the state
    [InlineData("u d Pd u Ru u", 1)]      // the server's edges a frame behind the state
    [InlineData("Pd Ru u", 1)]            // pressed in one frame, released in the next
    [InlineData("d RPd u", 2)]            // released and pressed again while held
    [InlineData("u Ru u", 0)]             // a lone release is no click
    [InlineData("u PRu* u", 0)]           // the pointer is outside the window
    [InlineData("u Pu* Ru u", 0)]         // the press came while the pointer was outside
    public void TheServersEdgesAddOnlyTheClicksTheFramesHid(string frames, int clicks)
    {
        using var scene = new SceneWithButton();
        var edges = new ButtonEdges();
        var button = new PointerButton();
        bool wasDown = false;

        foreach (var frame in frames.Split(' '))
        {
            bool inside = !frame.EndsWith('*');
            string f = frame.TrimEnd('*');
            foreach (char c in f[..^1]) edges.Add(c == 'P');
            bool down = f[^1] == 'd';
            var seen = new ButtonFrame(Pressed: down && !wasDown, Released: !down && wasDown, IsDown: down);
            wasDown = down;

            button.Feed(scene.Input, scene.Centre, edges.Merge(seen, inside));
            scene.Scene.Tick();
        }

        Assert.Equal(clicks, scene.Clicks);
        Assert.Equal(wasDown, button.IsDown);
    }

    /// <summary>A button in the middle of the canvas that counts its clicks.</summary>
    private sealed class SceneWithButton : IDisposable
    {
        public Scene Scene { get; } = new(new ManualClock());
        public InputSystem Input => Scene.Input;
        public Vector2 Centre { get; } = new(270, 480);
        public int Clicks;

        public SceneWithButton()
        {
            var go = new GameObject("Button");
            go.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
            go.AddComponent<Engine.Image>();
            go.AddComponent<Button>().onClick.AddListener(() => Clicks++);
        }

        public void Dispose() => Scene.Destroy();
    }
}
