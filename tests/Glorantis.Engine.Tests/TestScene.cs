/*
 * Gives the tests a scene they can drive by hand and a renderer that remembers what it was told to
 * draw. A test makes a TestScene, places objects by canvas position, sends events through Input,
 * moves time with Step and disposes the scene at the end. A RecordingRenderer is passed to the
 * scene renderer and its lists are read afterwards. Log is shared by the whole process and each
 * live TestScene listens to it, so tests running side by side would collect each other's errors.
 */
using System.Numerics;
using Glorantis.Engine;

[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]

namespace Glorantis.Engine.Tests;

/// <summary>A fresh scene on a manual clock; steps whole frames.</summary>
public sealed class TestScene : IDisposable
{
    public ManualClock Clock { get; } = new();
    public Scene Scene { get; }
    public List<string> Errors { get; } = new();

    /// <summary>
    /// Listening starts before the scene is made, so errors logged while it is being built are kept
    /// too.
    /// </summary>
    public TestScene()
    {
        Log.WriteToConsole = false;
        Log.LineWritten += OnLog;
        Scene = new Scene(Clock);
    }

    private void OnLog(LogType type, string text) { if (type == LogType.Error) Errors.Add(text); }

    public InputSystem Input => Scene.Input;

    public void Step(int frames = 1, double dt = 0.1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Time moves before the tick, so the frame sees its own dt. Step(5) is five ticks of
            // 0.1 s, not one of 0.5 s.
            Clock.Advance(dt);
            Scene.Tick();
        }
    }

    /// <summary>An object placed by its centre in canvas pixels (y down) with a size.</summary>
    public GameObject Box(string name, float cx, float cy, float w, float h, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        // Root parent space: the canvas centred, y up.
        var parentCenter = parent == null ? new Vector2(270, 480) : InputSystem.CenterOf(parent);
        // Parent space has y up, so the vertical difference is flipped: a root box at (200, 300)
        // goes to (-70, 180). The offset is a plain difference, so the parent must already be
        // placed, and be neither scaled nor rotated.
        go.transform.Place(new(0.5f, 0.5f), new(w, h), new(cx - parentCenter.X, parentCenter.Y - cy));
        return go;
    }

    public Image ImageBox(string name, float cx, float cy, float w, float h, GameObject? parent = null)
        => Box(name, cx, cy, w, h, parent).AddComponent<Image>();

    public Button ButtonBox(string name, float cx, float cy, float w, float h, GameObject? parent = null)
    {
        var go = Box(name, cx, cy, w, h, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Dispose()
    {
        // Without this the static event would keep the object alive and feed it later tests'
        // errors. Coming first, it also leaves errors from the scene's teardown unrecorded.
        Log.LineWritten -= OnLog;
        Scene.Destroy();
    }
}

/// <summary>Records every draw call with the transform and colour it was made with.</summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// What Rect holds depends on Kind: a ring stores start, end, inner and outer, a polygon its
    /// point count, lines and triangles nothing. CanvasCenter means something only where Rect is a
    /// real area.
    /// </summary>
    public sealed record Call(string Kind, Rect Rect, Color Color, Matrix3x2 Transform, string Text = "", float Size = 0, FontWeight Weight = FontWeight.Regular);

    private Matrix3x2 _transform = Matrix3x2.Identity;
    public List<Call> Calls { get; } = new();
    public List<Rect> Clips { get; } = new();
    /// <summary>
    /// Not held at zero, so one pop too many shows as a negative depth.
    /// </summary>
    public int ClipDepth { get; private set; }
    public IFontMetrics Fonts { get; } = HeadlessFontMetrics.Instance;

    public void SetTransform(in Matrix3x2 localToCanvas) => _transform = localToCanvas;
    private void Add(string kind, Rect r, Color c, string text = "", float size = 0, FontWeight w = FontWeight.Regular)
        => Calls.Add(new Call(kind, r, c, _transform, text, size, w));

    public void FillRect(Rect r, Color color) => Add("rect", r, color);
    public void FillRoundedRect(Rect r, float radius, Color color) => Add("rounded", r, color);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add("stroke", r, color);
    /// <summary>
    /// Only the top-left colour is kept, so a test cannot see the other corners.
    /// </summary>
    public void FillGradient(Rect r, Color tl, Color tr, Color br, Color bl) => Add("gradient", r, tl);
    public void FillCircle(Vector2 c, float radius, Color color) => Add("circle", new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2), color);
    public void FillRing(Vector2 c, float inner, float outer, float start, float end, Color color)
        => Add("ring", new Rect(start, end, inner, outer), color);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add("triangle", default, color);
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colorA, Color colorB, Color colorC) => Add("triangle", default, colorA);
    public List<Vector2[]> Polygons { get; } = new();
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // The span is valid only during the call, so the points are copied.
        Polygons.Add(points.ToArray());
        Add("polygon", new Rect(points.Length, 0, 0, 0), color);
    }
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Add("line", default, color);
    public void DrawTexture(Texture texture, Rect destination, Rect uv, Color tint) => Add("texture", destination, tint);
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, FontWeight weight, Color color)
        => Add("text", new Rect(position.X, position.Y, 0, 0), color, text.ToString(), size, weight);
    /// <summary>
    /// Recorded in Calls as well, so a test can check its place among the draws. A pop does not
    /// shorten Clips, so index 0 stays the first clip pushed.
    /// </summary>
    public void PushClip(Rect localRect) { ClipDepth++; Clips.Add(localRect); Calls.Add(new Call("push", localRect, default, _transform)); }
    public void PopClip() { ClipDepth--; Calls.Add(new Call("pop", default, default, _transform)); }

    /// <summary>Where a call's rect centre lands on the canvas.</summary>
    public static Vector2 CanvasCenter(Call c) => Vector2.Transform(c.Rect.center, c.Transform);
}
