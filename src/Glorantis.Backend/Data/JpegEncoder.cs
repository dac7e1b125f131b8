/*
 * Turns an RGBA pixel buffer into a complete JPEG file held in memory. Encode writes the headers
 * first, then walks the picture in 8x8 blocks; each block is split into one luma and two chroma
 * planes, passed through Transform to quantised coefficients, and handed to EncodeBlock, which
 * sends Huffman codes to a BitWriter. The tables used for encoding are the very ones WriteHeaders
 * puts in the file, so a reader can undo each step. Static tables are shared between calls, while
 * the previous DC values and pending bits belong to one Encode call.
 */
namespace Glorantis.Backend.Data;

/// <summary>
/// A small baseline JPEG encoder (YCbCr, no subsampling, the standard tables of the format's annex), enough for
/// the pictures the backend draws itself. Input is straight RGBA, row by row from the top; alpha is ignored.
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Maps a scan position to its place in a row-by-row block, row * 8 + column: ZigZag[2] is 8,
    /// so the third coefficient sent is row 1, column 0. Transform and WriteQuant must both use it,
    /// or divisors and coefficients would no longer match.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Kept row by row, as Transform indexes it with the natural position; only WriteQuant reorders
    /// it. Entries are divisors, so none may be zero.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry i counts the codes of length i + 1, and the counts must add up to the length of the
    /// matching value list: here 1 + 5 + 6 * 1 = 12, the size of DcValues.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];

    /// <summary>
    /// Each value packs a run of zeros in the high four bits and an amplitude size in the low four,
    /// as EncodeBlock builds its symbol. Their order decides which code each one gets, so it can't
    /// be sorted.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private sealed class Huffman
    {
        public readonly ushort[] Code = new ushort[256];
        public readonly byte[] Length = new byte[256];

        /// <summary>
        /// Assigns codes in counting order, with a shift at each longer length. For DcLumaBits,
        /// value 0 gets 00, values 1 to 5 get 010 to 110, then 7 is shifted to 14 and value 6 gets
        /// 1110. A symbol not listed keeps length 0 and would write no bits.
        /// </summary>
        public Huffman(byte[] bits, byte[] values)
        {
            int code = 0, k = 0;
            for (int len = 1; len <= 16; len++)
            {
                for (int i = 0; i < bits[len - 1]; i++)
                {
                    Code[values[k]] = (ushort)code;
                    Length[values[k]] = (byte)len;
                    k++;
                    code++;
                }
                code <<= 1;
            }
        }
    }

    /// <summary>
    /// Static fields are initialised in textual order, so these must stay below the count and value
    /// arrays they read.
    /// </summary>
    private static readonly Huffman DcLuma = new(DcLumaBits, DcValues), DcChroma = new(DcChromaBits, DcValues);
    private static readonly Huffman AcLuma = new(AcLumaBits, AcLumaValues), AcChroma = new(AcChromaBits, AcChromaValues);

    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        using var output = new MemoryStream();
        WriteHeaders(output, width, height);
        var bits = new BitWriter(output);
        var block = new float[3][];
        for (int c = 0; c < 3; c++) block[c] = new float[64];
        var dc = new int[3];
        var coefficients = new int[64];
        for (int by = 0; by < height; by += 8)
        for (int bx = 0; bx < width; bx += 8)
        {
            for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                // Past the right or bottom edge the last column or row is repeated: at width 10
                // the second block starts at 8, and x from 2 to 7 all read column 9.
                int px = Math.Min(bx + x, width - 1), py = Math.Min(by + y, height - 1);
                int i = (py * width + px) * 4;
                float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
                // Luma is shifted from 0..255 to -128..127 for the transform. The chroma sums
                // below are already centred on zero, so they take no offset.
                block[0][y * 8 + x] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                block[1][y * 8 + x] = -0.168736f * r - 0.331264f * g + 0.5f * b;
                block[2][y * 8 + x] = 0.5f * r - 0.418688f * g - 0.081312f * b;
            }
            for (int c = 0; c < 3; c++)
            {
                Transform(block[c], c == 0 ? LumaQuant : ChromaQuant, coefficients);
                EncodeBlock(bits, coefficients, ref dc[c], c == 0 ? DcLuma : DcChroma, c == 0 ? AcLuma : AcChroma);
            }
        }
        // Must come before the end marker, or up to seven pending bits would be missing from the
        // last block.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    // A separable 8x8 forward DCT: rows, then columns; quantised, in zig-zag order.
    private static void Transform(float[] block, byte[] quant, int[] output)
    {
        Span<double> rows = stackalloc double[64];
        for (int y = 0; y < 8; y++)
        for (int u = 0; u < 8; u++)
        {
            double sum = 0;
            for (int x = 0; x < 8; x++) sum += block[y * 8 + x] * Cos[x * 8 + u];
            rows[y * 8 + u] = sum;
        }
        for (int k = 0; k < 64; k++)
        {
            int natural = ZigZag[k], v = natural / 8, u = natural % 8;
            double sum = 0;
            for (int y = 0; y < 8; y++) sum += rows[y * 8 + u] * Cos[y * 8 + v];
            double cu = u == 0 ? 1 / Math.Sqrt(2) : 1, cv = v == 0 ? 1 / Math.Sqrt(2) : 1;
            // The factors scale the two passes into one transform. A flat block of 100 sums to
            // 6400, times 0.25 and 1/2 gives 800, and the luma divisor 16 leaves 50.
            output[k] = (int)Math.Round(0.25 * cu * cv * sum / quant[natural]);
        }
    }

    private static readonly double[] Cos = MakeCos();

    private static double[] MakeCos()
    {
        var table = new double[64];
        for (int x = 0; x < 8; x++)
        for (int u = 0; u < 8; u++)
            table[x * 8 + u] = Math.Cos((2 * x + 1) * u * Math.PI / 16);
        return table;
    }

    private static void EncodeBlock(BitWriter bits, int[] zz, ref int previousDc, Huffman dcTable, Huffman acTable)
    {
        // Only the change from the previous block of the same component is sent, so the caller
        // keeps one previous value per component, starting at 0.
        int diff = zz[0] - previousDc;
        previousDc = zz[0];
        int size = Category(diff);
        bits.Write(dcTable.Code[size], dcTable.Length[size]);
        if (size > 0) bits.Write(Amplitude(diff, size), size);

        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (zz[k] == 0) { run++; continue; }
            // A symbol holds a run of 15 at most, so longer runs first spend sixteen zeros each on
            // 0xF0. With 18 zeros before a 3, one 0xF0 goes out, run becomes 2, size is 2 and the
            // symbol is 0x22.
            while (run > 15)
            {
                bits.Write(acTable.Code[0xF0], acTable.Length[0xF0]);
                run -= 16;
            }
            size = Category(zz[k]);
            int symbol = (run << 4) | size;
            bits.Write(acTable.Code[symbol], acTable.Length[symbol]);
            bits.Write(Amplitude(zz[k], size), size);
            run = 0;
        }
        // One end-of-block code stands for all trailing zeros; it is left out when the last
        // coefficient is nonzero, as the block is then already full.
        if (run > 0) bits.Write(acTable.Code[0x00], acTable.Length[0x00]);
    }

    private static int Category(int v)
    {
        v = Math.Abs(v);
        int n = 0;
        while (v > 0) { n++; v >>= 1; }
        return n;
    }

    /// <summary>
    /// Negative values are moved into the lower half of the size's range: at size 3, 5 is sent as
    /// 101 and -5 becomes -5 + 8 - 1 = 2, sent as 010.
    /// </summary>
    private static int Amplitude(int v, int size) => v >= 0 ? v : v + (1 << size) - 1;

    private static void WriteHeaders(Stream o, int width, int height)
    {
        o.Write([0xFF, 0xD8]);
        o.Write([0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        WriteQuant(o, 0, LumaQuant);
        WriteQuant(o, 1, ChromaQuant);
        // Height goes before width, both high byte first in 16 bits, hence the 65535 limit in
        // Encode. The first component uses quantisation table 0 and the other two table 1.
        o.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        WriteHuffman(o, 0x00, DcLumaBits, DcValues);
        WriteHuffman(o, 0x10, AcLumaBits, AcLumaValues);
        WriteHuffman(o, 0x01, DcChromaBits, DcValues);
        WriteHuffman(o, 0x11, AcChromaBits, AcChromaValues);
        o.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);
    }

    private static void WriteQuant(Stream o, byte id, byte[] table)
    {
        o.Write([0xFF, 0xDB, 0, 67, id]);
        for (int k = 0; k < 64; k++) o.WriteByte(table[ZigZag[k]]);
    }

    private static void WriteHuffman(Stream o, byte classAndId, byte[] bits, byte[] values)
    {
        // The segment length counts its own two bytes, the id byte, 16 counts and the values, but
        // not the marker: 31 for a DC table.
        int length = 2 + 1 + 16 + values.Length;
        o.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        o.Write(bits);
        o.Write(values);
    }

    private sealed class BitWriter(Stream output)
    {
        private int _buffer, _count;

        public void Write(int value, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8) Emit();
            }
        }

        public void Flush()
        {
            while (_count != 0) Write(1, 1);
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            // A 0xFF inside the scan would read as a marker, so a zero byte follows it.
            if (_buffer == 0xFF) output.WriteByte(0);
            _buffer = 0;
            _count = 0;
        }
    }
}
