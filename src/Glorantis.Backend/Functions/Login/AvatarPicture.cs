/*
 * Draws a test user's avatar in memory and returns it as PNG bytes. For is the cached way in: on a
 * miss, Draw fills an RGBA buffer and Png.Encode compresses it and wraps it in chunks. Draw takes
 * several samples per pixel and asks InGlyphs whether each falls on a letter, which InGlyphs looks
 * up in the bitmaps of Glyph. The picture cache and the checksum table are static, so they are
 * shared by all callers.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;

namespace Glorantis.Backend.Functions.Login;

/// <summary>
/// The provider's profile pictures: a coloured disc with the person's initials in white, drawn here and
/// encoded as an RGBA PNG. Each picture is made once per size.
/// </summary>
public static class AvatarPicture
{
    public const int Size = 200;

    /// <summary>
    /// Keyed by user id alone, which is enough while For draws at the one Size; a second size would
    /// have to become part of the key.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Concurrent first calls may each draw the picture, but one result is stored and returned to
    /// them all. Callers share that array, so they must not change it.
    /// </summary>
    public static byte[] For(TestUser user) => Cache.GetOrAdd(user.UserId, _ => Png.Encode(Draw(user, Size), Size, Size));

    /// <summary>Straight RGBA, row by row from the top.</summary>
    public static byte[] Draw(TestUser user, int size)
    {
        // A new array is zeroed, so pixels skipped below stay fully transparent.
        var pixels = new byte[size * size * 4];
        // Colour is packed as red, green, blue and a low byte that is not read: 0xE8590CFF gives r
        // = 0xE8, g = 0x59, b = 0x0C.
        byte r = (byte)(user.Colour >> 24), g = (byte)(user.Colour >> 16), b = (byte)(user.Colour >> 8);
        const int ss = 4; // samples per axis for smooth edges
        float c = size / 2f, radius = size / 2f - 1;

        // Two letters of a 5x7 grid, side by side with one cell between them.
        var initials = user.Initials.ToUpperInvariant();
        // At size 200 a cell is 11 pixels, so two initials are 11 * (10 + 1) = 121 wide, with left
        // = 39.5 and top = 61.5.
        float cell = size * 0.055f;
        float textWidth = cell * (5 * initials.Length + (initials.Length - 1));
        float left = c - textWidth / 2, top = c - cell * 3.5f;

        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inDisc = 0, inText = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // The half step puts each sample in the middle of its sub-cell, at 0.125, 0.375,
                // 0.625 and 0.875 of the pixel.
                float px = x + (sx + 0.5f) / ss, py = y + (sy + 0.5f) / ss;
                float dx = px - c, dy = py - c;
                if (dx * dx + dy * dy > radius * radius) continue;
                inDisc++;
                if (InGlyphs(initials, px - left, py - top, cell)) inText++;
            }
            if (inDisc == 0) continue;
            // Divided by the samples inside the disc, not all 16, so the rim keeps its full colour
            // and only alpha carries the partial coverage. The check above rules out division by
            // zero.
            float k = inText / (float)inDisc;
            int i = (y * size + x) * 4;
            // A soft light from the top-left lifts the flat disc a little.
            float light = 1f + 0.12f * (1f - (x + y) / (float)size);
            // The light factor exceeds 1 towards the top-left, so a bright channel could pass 255
            // and must be clamped before the byte cast.
            pixels[i] = Mix(Clamp(r * light), 255, k);
            pixels[i + 1] = Mix(Clamp(g * light), 255, k);
            pixels[i + 2] = Mix(Clamp(b * light), 255, k);
            // Integer division: 8 of 16 samples inside give alpha 127, and all 16 give 255.
            pixels[i + 3] = (byte)(255 * inDisc / (ss * ss));
        }
        return pixels;
    }

    private static byte Clamp(float v) => (byte)Math.Clamp(v, 0, 255);
    /// <summary>
    /// The difference is taken as an int, so it may be negative; k from 0 to 1 keeps the result
    /// between a and b.
    /// </summary>
    private static byte Mix(byte a, byte b, float k) => (byte)(a + (b - a) * k);

    /// <summary>
    /// Takes x and y relative to the text's top-left corner. A letter owns six columns, the sixth
    /// being the gap: with cell 11, x = 70 is column 6, the first column of the second letter.
    /// </summary>
    internal static bool InGlyphs(string text, float x, float y, float cell)
    {
        // Tested before the casts, which truncate towards zero and would turn a slightly negative
        // position into column or row 0.
        if (x < 0 || y < 0) return false;
        int col = (int)(x / cell), row = (int)(y / cell);
        if (row >= 7) return false;
        int letter = col / 6, inLetter = col % 6;
        if (letter >= text.Length || inLetter == 5) return false;
        var rows = Glyph(text[letter]);
        // Column 0 shifts by 4 to reach the leftmost bit, column 4 by 0. A character without a
        // glyph has empty rows, so it takes up width but draws nothing.
        return (rows[row] >> (4 - inLetter) & 1) == 1;
    }

    // 5x7 capitals, one byte per row, the high bit of five on the left.
    private static ReadOnlySpan<byte> Glyph(char ch) => ch switch
    {
        'A' => [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        'B' => [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        'C' => [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E],
        'D' => [0x1E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1E],
        'E' => [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F],
        'F' => [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        'G' => [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F],
        'H' => [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        'I' => [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E],
        'J' => [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        'K' => [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11],
        'L' => [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        'M' => [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11],
        'N' => [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        'O' => [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        'P' => [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        'Q' => [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D],
        'R' => [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        'S' => [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E],
        'T' => [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        'U' => [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E],
        'V' => [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        'W' => [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A],
        'X' => [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        'Y' => [0x11, 0x11, 0x0A, 0x04, 0x04, 0x04, 0x04],
        'Z' => [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        _ => [0, 0, 0, 0, 0, 0, 0],
    };

    /// <summary>A minimal PNG encoder: one IDAT of unfiltered rows, 8-bit RGBA.</summary>
    public static class Png
    {
        private static readonly uint[] CrcTable = MakeCrcTable();

        public static byte[] Encode(byte[] rgba, int width, int height)
        {
            using var raw = new MemoryStream();
            // The compressor must be disposed before raw is read, because that flushes the last
            // block and the zlib trailer; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(rgba, y * width * 4, width * 4);
                }

            using var png = new MemoryStream();
            png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8;  // bit depth
            header[9] = 6;  // colour type: RGBA
            // Compression, filter and interlace method; 0 for the last means no interlacing.
            header[10] = header[11] = header[12] = 0;
            Chunk(png, "IHDR", header);
            // GetBuffer avoids a copy but may be longer than what was written, hence the cut to
            // Length.
            Chunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
            Chunk(png, "IEND", []);
            return png.ToArray();
        }

        /// <summary>
        /// Writes length, type, data and checksum, with both numbers big-endian as PNG requires.
        /// The length counts the data alone, and type must have four ASCII characters.
        /// </summary>
        private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            s.Write(word);
            Span<byte> typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
            s.Write(typeBytes);
            s.Write(data);
            // The checksum covers type and data but not the length; feeding the first result into
            // the second call treats both spans as one run.
            uint crc = Crc(Crc(0xFFFFFFFF, typeBytes), data) ^ 0xFFFFFFFF;
            BinaryPrimitives.WriteUInt32BigEndian(word, crc);
            s.Write(word);
        }

        private static uint Crc(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        private static uint[] MakeCrcTable()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // Eight steps of the reflected CRC-32 polynomial, one per bit: entry 0 stays 0,
                // and entry 128 shifts down to 1 and ends as 0xEDB88320.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
