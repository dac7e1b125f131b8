/*
 * Checks the raylib renderer by the pixels it leaves. Most tests pass Draw a lambda of drawing
 * calls, get an image back and sample points that must be painted and points that must have stayed
 * black. The last test goes through a ticked scene and Offscreen.RenderToImage instead, to cover
 * the letterbox as well. Coordinates are canvas units on a 540 by 960 canvas, with y growing
 * downwards.
 */
using System.Numerics;
using Glorantis.Desktop.Host;
using Glorantis.Desktop.Rendering;
using Glorantis.Desktop.Tests.Screens;
using Glorantis.Engine;
using EColor = Glorantis.Engine.Color;

namespace Glorantis.Desktop.Tests;

/// <summary>Draws through the raylib renderer into a render texture (hidden window) and checks pixels.</summary>
public class RenderTests
{
    private static readonly EColor Red = new(1, 0, 0);
    private static readonly EColor Green = new(0, 1, 0);
    private static readonly EColor Blue = new(0, 0, 1);

    /// <summary>
    /// The display check comes first, so that a skip happens before any rendering starts. At the
    /// default size one canvas unit is one pixel, which lets tests draw and sample with the same
    /// numbers.
    /// </summary>
    private static RgbaImage Draw(Action<RaylibRenderer> draw, int width = 540, int height = 960)
    {
        NeedsDisplay.Ensure();
        return Offscreen.Render(width, height, draw);
    }

    /// <summary>
    /// Compares each colour channel on its own, with the tolerance included, and ignores alpha. A
    /// tolerance of 0 asks for the exact colour.
    /// </summary>
    private static void AssertPixel(RgbaImage img, int x, int y, (byte r, byte g, byte b) expected, int tolerance = 8)
    {
        var p = img[x, y];
        bool ok = Math.Abs(p.r - expected.r) <= tolerance && Math.Abs(p.g - expected.g) <= tolerance && Math.Abs(p.b - expected.b) <= tolerance;
        Assert.True(ok, $"pixel ({x},{y}) is ({p.r},{p.g},{p.b}), expected ({expected.r},{expected.g},{expected.b})");
    }

    /// <summary>
    /// The sum must pass 96, an average of 32 a channel, so the faintest edge pixels do not count
    /// as ink.
    /// </summary>
    private static bool Lit(RgbaImage img, int x, int y) { var p = img[x, y]; return p.r + p.g + p.b > 96; }

    private static readonly (byte, byte, byte) R = (255, 0, 0), G = (0, 255, 0), B = (0, 0, 255), K = (0, 0, 0), W = (255, 255, 255);

    [Fact]
    public void FilledRectCoversExactlyItsPixels()
    {
        var img = Draw(r => r.FillRect(new Rect(100, 200, 50, 40), Red));
        AssertPixel(img, 125, 220, R);
        // The rectangle owns pixels 100 to 149 across and 200 to 239 down. Its first and last
        // pixels must be pure red, and the neighbours at 99, 150, 199 and 240 untouched.
        AssertPixel(img, 100, 200, R, 0);
        AssertPixel(img, 149, 239, R, 0);
        foreach (var (x, y) in new[] { (99, 220), (150, 220), (125, 199), (125, 240), (400, 800) }) AssertPixel(img, x, y, K, 0);
    }

    /// <summary>
    /// Each row holds a name, a point that must be green and a point that must stay black. A name
    /// needs its case in DrawShape, or nothing is drawn and the first point fails. The black points
    /// sit close to the shape: (102, 102) is about 54 from the rounded corner's centre at (140,
    /// 140), beyond its radius of 40.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Shapes => new()
    {
        { "rounded", new(200, 150), new(102, 102) },     // inside / cut-off corner
        { "stroke", new(103, 200), new(200, 200) },      // on the inner band / the hollow middle
        { "stroke-outside", new(103, 200), new(97, 200) }, // the band never grows past the rect
        { "circle", new(315, 480), new(310, 520) },
        { "triangle", new(120, 120), new(180, 180) },
        { "triangle-reversed", new(120, 120), new(180, 180) },
        { "polygon", new(270, 480), new(270, 390) },
        { "line", new(250, 503), new(250, 508) },
        { "ring", new(320, 480), new(270, 480) },        // on the band / in the hole
        { "pie-first-quarter", new(300, 450), new(300, 510) }, // 0..90 degrees: the upper right, not the lower right
        { "pie-last-quarter", new(240, 450), new(300, 450) },  // 270..360: the upper left
    };

    private static void DrawShape(IRenderer r, string shape)
    {
        switch (shape)
        {
            case "rounded": r.FillRoundedRect(new Rect(100, 100, 200, 200), 40, Green); break;
            case "stroke":
            case "stroke-outside": r.StrokeRoundedRect(new Rect(100, 100, 200, 200), 20, 6, Green); break;
            case "circle": r.FillCircle(new Vector2(270, 480), 50, Green); break;
            case "triangle": r.FillTriangle(new(100, 100), new(200, 100), new(100, 200), Green); break;
            // The same three corners in the opposite winding; a renderer that culls by winding
            // would lose one of the two triangles.
            case "triangle-reversed": r.FillTriangle(new(100, 100), new(100, 200), new(200, 100), Green); break;
            case "polygon":
                Span<Vector2> hex = stackalloc Vector2[6];
                // Corners lie every 60 degrees on a radius of 80, starting at (350, 480). The flat
                // top edge is near y = 411, so the sample at y = 390 is above it.
                for (int i = 0; i < 6; i++) hex[i] = new Vector2(270 + 80 * MathF.Cos(i * MathF.PI / 3), 480 + 80 * MathF.Sin(i * MathF.PI / 3));
                r.FillPolygon(hex, Green);
                break;
            case "line": r.DrawLine(new(50, 500), new(450, 500), 10, Green); break;
            case "ring": r.FillRing(new Vector2(270, 480), 40, 60, 0, 360, Green); break;
            // An inner radius of 0 makes the ring a pie. Angles run clockwise from the top, as the
            // sampled quarters show.
            case "pie-first-quarter": r.FillRing(new Vector2(270, 480), 0, 60, 0, 90, Green); break;
            case "pie-last-quarter": r.FillRing(new Vector2(270, 480), 0, 60, 270, 360, Green); break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFillInsideAndNotOutside(string shape, Vector2 inside, Vector2 outside)
    {
        var img = Draw(r => DrawShape(r, shape));
        AssertPixel(img, (int)inside.X, (int)inside.Y, G, 40);
        AssertPixel(img, (int)outside.X, (int)outside.Y, K, 40);
    }

    [Fact]
    public void GradientCornersHaveTheirColours()
    {
        // The colours go round clockwise from the top left: red, green, blue, white.
        var img = Draw(r => r.FillGradient(new Rect(0, 0, 540, 960), Red, Green, Blue, new EColor(1, 1, 1)));
        AssertPixel(img, 1, 1, R, 12);
        AssertPixel(img, 538, 1, G, 12);
        AssertPixel(img, 538, 958, B, 12);
        AssertPixel(img, 1, 958, W, 12);
    }

    [Fact]
    public void ClipsCutAndNest()
    {
        var img = Draw(r =>
        {
            r.PushClip(new Rect(100, 100, 200, 200));
            // Nested clips intersect: 100..300 with 150..350 leaves 150..300 on both axes.
            r.PushClip(new Rect(150, 150, 200, 200));
            r.FillRect(new Rect(0, 0, 540, 960), Red);   // only 150..300 survives
            r.PopClip();
            r.FillRect(new Rect(0, 400, 540, 100), Green); // outside the outer clip: cut entirely
            r.FillRect(new Rect(100, 100, 20, 20), Blue);  // inside the outer clip again
            r.PopClip();
            r.FillRect(new Rect(0, 600, 50, 50), Blue);    // no clip left
        });
        AssertPixel(img, 175, 175, R);
        AssertPixel(img, 299, 299, R);
        // This point is inside the outer clip only and the next inside the inner rectangle only,
        // so each clip is shown to cut on its own.
        AssertPixel(img, 140, 140, K);
        AssertPixel(img, 320, 320, K);
        AssertPixel(img, 270, 450, K);
        AssertPixel(img, 110, 110, B);
        AssertPixel(img, 25, 625, B);
    }

    [Fact]
    public void ClipFollowsTheTransform()
    {
        var img = Draw(r =>
        {
            r.SetTransform(Matrix3x2.CreateTranslation(200, 300));
            // The clip is placed by the transform in force when it is pushed, here at 200..240 by
            // 300..340. Going back to identity afterwards must not move it.
            r.PushClip(new Rect(0, 0, 40, 40));
            r.SetTransform(Matrix3x2.Identity);
            r.FillRect(new Rect(0, 0, 540, 960), Red);
            r.PopClip();
        });
        AssertPixel(img, 220, 320, R);
        AssertPixel(img, 190, 320, K);
        AssertPixel(img, 220, 345, K);
    }

    [Fact]
    public void TransformsMoveRotateAndScaleWhatIsDrawn()
    {
        var img = Draw(r =>
        {
            // A bar along +x, turned a quarter clockwise about (270, 480), points down.
            r.SetTransform(Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(270, 480));
            r.FillRect(new Rect(0, -5, 100, 10), Red);
            // Each call replaces the transform rather than adding to the last. In these products
            // the left matrix applies first, so the square is scaled and then moved.
            r.SetTransform(Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(20, 700));
            r.FillRect(new Rect(0, 0, 20, 20), Blue); // covers 20..60 x 700..740
        });
        AssertPixel(img, 270, 550, R);
        AssertPixel(img, 320, 480, K);
        AssertPixel(img, 55, 735, B);
        AssertPixel(img, 65, 735, K);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]   // half-size window: a smaller atlas
    [InlineData(1080, 1920)] // double-size window: a larger atlas
    public void TextInkStaysInsideItsMeasuredBox(int width, int height)
    {
        // Needed here as well as in Draw, because the fonts are used before Draw gets to make the
        // check.
        NeedsDisplay.Ensure();
        var fonts = Offscreen.Fonts;
        const float size = 40;
        var origin = new Vector2(100, 300);
        float w = fonts.Measure("Hello", size, FontWeight.Regular);
        float h = fonts.LineHeight(size);
        var img = Draw(r => r.DrawText("Hello", origin, size, FontWeight.Regular, new EColor(1, 1, 1)), width, height);

        // Pixels per canvas unit: 0.5, 1 or 2 for the three sizes. Dividing by it takes each pixel
        // back to the units the text was measured in.
        float s = width / 540f;
        int inside = 0, outside = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                if (!Lit(img, x, y)) continue;
                float cx = x / s, cy = y / s;
                // Two units of slack on each side allow for soft glyph edges.
                bool inBox = cx >= origin.X - 2 && cx <= origin.X + w + 2 && cy >= origin.Y - 2 && cy <= origin.Y + h + 2;
                if (inBox) inside++; else outside++;
            }
        // Ink grows with the area, so the floor does too: 37.5, 150 and 600 pixels at the three
        // scales.
        Assert.True(inside > 150 * s * s, $"only {inside} lit pixels inside the box");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void BoldTextHasMoreInkThanRegular()
    {
        int Ink(FontWeight weight)
        {
            var img = Draw(r => r.DrawText("Glorantis", new Vector2(40, 400), 48, weight, new EColor(1, 1, 1)));
            int n = 0;
            // The text is white on black, so the red channel alone tells how much of each pixel is
            // covered. Even a fully white canvas would sum to about 132 million, within an int.
            for (int i = 0; i < img.Pixels.Length; i += 4) n += img.Pixels[i];
            return n;
        }
        Assert.True(Ink(FontWeight.Bold) > Ink(FontWeight.Regular) * 1.2);
    }

    [Fact]
    public void TextureDrawsUprightAndHonoursUv()
    {
        // 8 x 8 image: red on top, blue below.
        var px = new byte[8 * 8 * 4];
        // The first 32 pixels, the top four rows, get red and the rest blue; alpha is full
        // throughout.
        for (int i = 0; i < 64; i++) { px[i * 4 + (i < 32 ? 0 : 2)] = 255; px[i * 4 + 3] = 255; }
        using var ms = new MemoryStream();
        PngWriter.Write(ms, new RgbaImage(8, 8, px));
        var texture = Texture.FromPng(ms.ToArray())!;
        var img = Draw(r =>
        {
            r.DrawTexture(texture, new Rect(100, 100, 200, 200), new Rect(0, 0, 1, 1), new EColor(1, 1, 1));
            // The source rectangle is in fractions of the image and takes its lower half, so this
            // copy must be blue even near its top.
            r.DrawTexture(texture, new Rect(350, 100, 100, 100), new Rect(0, 0.5f, 1, 0.5f), new EColor(1, 1, 1));
        });
        AssertPixel(img, 200, 110, R, 20);
        AssertPixel(img, 200, 290, B, 20);
        AssertPixel(img, 400, 130, B, 20);
        Assert.NotNull(texture.NativeHandle);
    }

    [Fact]
    public void UndecodableTextureDrawsNothingAndDoesNotThrow()
    {
        // Only the first two bytes match a PNG signature, so decoding fails although the texture
        // claims a size of 4 by 4.
        var broken = new Texture([0x89, (byte)'P', 1, 2, 3, 4, 5, 6, 7, 8], 4, 4);
        var img = Draw(r => r.DrawTexture(broken, new Rect(0, 0, 540, 960), new Rect(0, 0, 1, 1), new EColor(1, 1, 1)));
        AssertPixel(img, 270, 480, K, 0);
    }

    [Fact]
    public void SceneIsDrawnLetterboxedWithBars()
    {
        using (var rig = new ScreenRig())
        {
            var scene = rig.Scene;
            var box = new GameObject("Box");
            box.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
            box.AddComponent<Image>().color = Red;
            scene.Tick();
            var img = Offscreen.RenderToImage(scene, 1080, 960); // 270-pixel bars on both sides
            AssertPixel(img, 540, 480, R);
            // This is canvas x = 100, left of the box, which spans 170 to 370.
            AssertPixel(img, 270 + 100, 480, K);       // canvas background
            AssertPixel(img, 100, 480, (13, 13, 18), 3); // bar colour
            AssertPixel(img, 1000, 100, (13, 13, 18), 3);
        }
    }
}
