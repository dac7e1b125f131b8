/*
 * Reads raylib render textures back into CPU memory and encodes the result as PNG.
 * FromRenderTexture produces an RgbaImage, whose constructor checks the buffer size, and SavePng
 * passes the image on to PngWriter. The writer emits the signature, then IHDR, a single IDAT and
 * IEND, with Chunk framing each one by length, tag and checksum. The checksum table is the only
 * static state and is filled when PngWriter is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Raylib_cs;

namespace Glorantis.Desktop.Rendering;

/// <summary>Pixels read back from the GPU: rows top to bottom, 4 bytes (R, G, B, A) per pixel.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, byte[] pixels)
    {
        // The indexer and the PNG writer derive offsets from Width and Height, so the length must
        // match exactly: 2 by 3 pixels need 24 bytes. The array is kept, not copied, so later
        // writes to it change the image.
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // With Width 10, x 3 and y 2 give pixel 23, so bytes 92 to 95.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public void SavePng(string path) => PngWriter.Write(path, this);

    /// <summary>Copies a render texture's pixels, flipping GL's bottom-up rows; alpha is made opaque, as the window shows it.</summary>
    internal static unsafe RgbaImage FromRenderTexture(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // The copy below assumes four bytes per pixel, so any other format is converted first.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height, row = w * 4;
            var pixels = new byte[row * h];
            var src = new ReadOnlySpan<byte>(image.Data, row * h);
            // With h = 3, output row 0 comes from source row 2, and row 2 from row 0.
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            return new RgbaImage(w, h, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }
}

/// <summary>Writes 8-bit RGBA PNG files.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, RgbaImage image)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Write(file, image);
    }

    public static void Write(Stream output, RgbaImage image)
    {
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = header[11] = header[12] = 0;
        Chunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // Disposing the stream flushes the last compressed bytes, so this block must end before
        // IDAT is written; leaveOpen keeps the buffer readable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            int row = image.Width * 4;
            var line = new byte[row + 1];
            var prev = new byte[row];
            for (int y = 0; y < image.Height; y++)
            {
                // "Up" filter: flat UI colours make rows repeat, which then compress to almost nothing.
                var cur = image.Pixels.AsSpan(y * row, row);
                line[0] = 2;
                // Differences wrap modulo 256: 5 below 10 is stored as 251. The first row is
                // compared with zeros, as PNG requires, because prev starts cleared.
                for (int i = 0; i < row; i++) line[i + 1] = (byte)(cur[i] - prev[i]);
                cur.CopyTo(prev);
                z.Write(line);
            }
        }
        // GetBuffer can return an array longer than the data, hence the slice.
        Chunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> tag = stackalloc byte[4];
        for (int i = 0; i < 4; i++) tag[i] = (byte)type[i];
        output.Write(tag);
        output.Write(data);
        // The checksum covers tag and data but not the length; the second call continues from the
        // first one's result.
        uint crc = Crc(0xFFFFFFFFu, tag);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
