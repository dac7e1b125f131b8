/*
 * Writes a small image with PngWriter and reads it back through two decoders, the engine's for the
 * size and raylib's for every byte.
 */
using Glorantis.Desktop.Rendering;
using Raylib_cs;

namespace Glorantis.Desktop.Tests;

public class PngWriterTests
{
    [Fact]
    public unsafe void WrittenPngDecodesToTheSamePixels()
    {
        const int w = 7, h = 5;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Each channel follows a different formula, so swapped axes or channels would
                // show. The largest values, 180, 200, 24 and 255, fit a byte.
                px[i] = (byte)(x * 30); px[i + 1] = (byte)(y * 50); px[i + 2] = (byte)(x * y); px[i + 3] = (byte)(255 - x);
            }
        using var ms = new MemoryStream();
        PngWriter.Write(ms, new RgbaImage(w, h, px));
        var bytes = ms.ToArray();

        var texture = Glorantis.Engine.Texture.FromPng(bytes);
        Assert.NotNull(texture);
        Assert.Equal((w, h), (texture!.width, texture.height));

        // raylib's decoder needs no window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            // The format is checked first because the comparison below reads four bytes a pixel,
            // 140 in all, straight from native memory. That copy must be made before the image is
            // unloaded.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal(px, new ReadOnlySpan<byte>(image.Data, px.Length).ToArray());
        }
        finally { Raylib.UnloadImage(image); }
    }
}
